using System.Numerics;
using TileLegion.Engine.Graphics;

namespace TileLegion.ContentBuilder.Models;

/// <summary>An 8-bit RGBA colour for vertex colours.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    public Rgba Scale(float f) => new(C(R * f), C(G * f), C(B * f), A);
    static byte C(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}

/// <summary>Faces of a box that another part always covers, so they can be left out.</summary>
[Flags]
public enum Hidden { None = 0, Bottom = 1, Top = 2 }

/// <summary>
/// Builds a rigid low-poly model from simple solids, each solid following one bone. Every solid gets its own vertices
/// (so each keeps its own colour); faces are lit flat by the shader, so no normals are stored.
/// Models face +x with +y up, so their right hand is on +z.
/// </summary>
public sealed class ModelKit
{
    readonly List<Vector3> _pos = new();
    readonly List<byte> _col = new();
    readonly List<ushort> _idx = new();
    readonly List<int> _vb = new();
    readonly List<Bone> _bones = new();

    public int AddBone(string name, int parent, Vector3 pivot)
    {
        _bones.Add(new Bone(name, parent, pivot));
        return _bones.Count - 1;
    }

    public int Bone(string name)
    {
        for (int i = 0; i < _bones.Count; i++) if (_bones[i].Name == name) return i;
        throw new ArgumentException($"no bone {name}");
    }

    public int TriangleCount => _idx.Count / 3;

    int Vertex(int bone, Vector3 p, Rgba c)
    {
        _pos.Add(p); _col.Add(c.R); _col.Add(c.G); _col.Add(c.B); _col.Add(c.A); _vb.Add(bone);
        return _pos.Count - 1;
    }

    /// <summary>A loose vertex for hand-made surfaces (terrain); returns its index.</summary>
    public int RawVertex(int bone, Vector3 p, Rgba c) => Vertex(bone, p, c);
    public void RawTriangle(int a, int b, int c) => Tri(a, b, c);

    void Tri(int a, int b, int c) { _idx.Add((ushort)a); _idx.Add((ushort)b); _idx.Add((ushort)c); }
    void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

    static Matrix4x4 Place(Vector3 center, Quaternion? rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center);

    /// <summary>A box; the top face can be scaled (taper) and shifted along x (lean) for wedges and robes.</summary>
    public void Box(int bone, Vector3 center, Vector3 size, Rgba color, Quaternion? rotation = null,
                    float taperX = 1f, float taperZ = 1f, float topShiftX = 0f, Hidden hidden = Hidden.None)
    {
        var m = Place(center, rotation);
        var h = size / 2f;
        int v0 = _pos.Count;
        for (int i = 0; i < 8; i++)
        {
            bool top = (i & 4) != 0;
            float x = ((i & 1) != 0 ? h.X : -h.X) * (top ? taperX : 1f) + (top ? topShiftX : 0f);
            float z = ((i & 2) != 0 ? h.Z : -h.Z) * (top ? taperZ : 1f);
            Vertex(bone, Vector3.Transform(new Vector3(x, top ? h.Y : -h.Y, z), m), color);
        }
        // faces: bottom, top, -z, +z, -x, +x
        if ((hidden & Hidden.Bottom) == 0) Quad(v0 + 0, v0 + 1, v0 + 3, v0 + 2);
        if ((hidden & Hidden.Top) == 0) Quad(v0 + 4, v0 + 6, v0 + 7, v0 + 5);
        Quad(v0 + 0, v0 + 4, v0 + 5, v0 + 1);
        Quad(v0 + 2, v0 + 3, v0 + 7, v0 + 6);
        Quad(v0 + 0, v0 + 2, v0 + 6, v0 + 4);
        Quad(v0 + 1, v0 + 5, v0 + 7, v0 + 3);
    }

    /// <summary>
    /// A prism or frustum along its local +y from the base centre: n sides, bottom and top radii (a top radius of 0 makes a
    /// cone with one apex), optional caps.
    /// </summary>
    public void Prism(int bone, Vector3 baseCenter, float rBottom, float rTop, float height, int sides, Rgba color,
                      Quaternion? rotation = null, bool caps = true, float phase = 0f, Vector3? squash = null)
    {
        var m = Place(baseCenter, rotation);
        var s = squash ?? Vector3.One;
        int b0 = _pos.Count;
        for (int i = 0; i < sides; i++)
        {
            float a = phase + i * MathF.Tau / sides;
            Vertex(bone, Vector3.Transform(new Vector3(MathF.Cos(a) * rBottom * s.X, 0, MathF.Sin(a) * rBottom * s.Z), m), color);
        }
        if (rTop <= 0f)
        {
            int apex = Vertex(bone, Vector3.Transform(new Vector3(0, height, 0), m), color);
            for (int i = 0; i < sides; i++) Tri(b0 + i, apex, b0 + (i + 1) % sides);
        }
        else
        {
            int t0 = _pos.Count;
            for (int i = 0; i < sides; i++)
            {
                float a = phase + i * MathF.Tau / sides;
                Vertex(bone, Vector3.Transform(new Vector3(MathF.Cos(a) * rTop * s.X, height, MathF.Sin(a) * rTop * s.Z), m), color);
            }
            for (int i = 0; i < sides; i++) Quad(b0 + i, t0 + i, t0 + (i + 1) % sides, b0 + (i + 1) % sides);
            if (caps) for (int i = 1; i < sides - 1; i++) Tri(t0, t0 + i + 1, t0 + i);
        }
        if (caps) for (int i = 1; i < sides - 1; i++) Tri(b0, b0 + i, b0 + i + 1);
    }

    static readonly Vector3[] IcoVerts = BuildIco();
    static readonly int[] IcoFaces =
    {
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    };

    static Vector3[] BuildIco()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new[]
        {
            new Vector3(-1, t, 0), new Vector3(1, t, 0), new Vector3(-1, -t, 0), new Vector3(1, -t, 0),
            new Vector3(0, -1, t), new Vector3(0, 1, t), new Vector3(0, -1, -t), new Vector3(0, 1, -t),
            new Vector3(t, 0, -1), new Vector3(t, 0, 1), new Vector3(-t, 0, -1), new Vector3(-t, 0, 1),
        };
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]);
        return v;
    }

    /// <summary>A 20-face ball with per-axis radii; <paramref name="flattenBelow"/> squashes the lower half (a dome).</summary>
    public void Ball(int bone, Vector3 center, Vector3 radii, Rgba color, Quaternion? rotation = null, float flattenBelow = 1f, Rgba? bottomColor = null)
    {
        var m = Place(center, rotation);
        int v0 = _pos.Count;
        foreach (var u in IcoVerts)
        {
            var p = u * radii;
            if (p.Y < 0) p.Y *= flattenBelow;
            Vertex(bone, Vector3.Transform(p, m), u.Y < -0.3f && bottomColor is { } bc ? bc : color);
        }
        for (int i = 0; i < IcoFaces.Length; i += 3) Tri(v0 + IcoFaces[i], v0 + IcoFaces[i + 1], v0 + IcoFaces[i + 2]);
    }

    /// <summary>An eight-face diamond (cheap gems, drops, puffs, eyes).</summary>
    public void Diamond(int bone, Vector3 center, Vector3 radii, Rgba color, Quaternion? rotation = null)
    {
        var m = Place(center, rotation);
        int v0 = _pos.Count;
        Vector3[] d = { new(1, 0, 0), new(0, 0, 1), new(-1, 0, 0), new(0, 0, -1), new(0, 1, 0), new(0, -1, 0) };
        foreach (var u in d) Vertex(bone, Vector3.Transform(u * radii, m), color);
        for (int i = 0; i < 4; i++)
        {
            Tri(v0 + i, v0 + 4, v0 + (i + 1) % 4);
            Tri(v0 + i, v0 + (i + 1) % 4, v0 + 5);
        }
    }

    /// <summary>A flat two-triangle card facing +x (eyes, emblems, bow strings): height along y, width along z.</summary>
    public void Card(int bone, Vector3 center, float height, float width, Rgba color, Quaternion? rotation = null)
    {
        var m = Place(center, rotation);
        int a = Vertex(bone, Vector3.Transform(new Vector3(0, -height / 2, -width / 2), m), color);
        int b = Vertex(bone, Vector3.Transform(new Vector3(0, -height / 2, width / 2), m), color);
        int c = Vertex(bone, Vector3.Transform(new Vector3(0, height / 2, width / 2), m), color);
        int d = Vertex(bone, Vector3.Transform(new Vector3(0, height / 2, -width / 2), m), color);
        Quad(a, d, c, b);
    }

    /// <summary>A flat single triangle (flags, feathers, slash tips).</summary>
    public void Triangle(int bone, Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        int i = Vertex(bone, a, color), j = Vertex(bone, b, color), k = Vertex(bone, c, color);
        Tri(i, j, k);
    }

    /// <summary>A flat ring in the x-z plane, facing up (inner and outer radius), with separate inner and outer colours.</summary>
    public void Ring(int bone, Vector3 center, float rInner, float rOuter, int segments, Rgba inner, Rgba outer, float outerLift = 0f)
    {
        int v0 = _pos.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Vertex(bone, center + d * rInner, inner);
            Vertex(bone, center + d * rOuter + new Vector3(0, outerLift, 0), outer);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = v0 + 2 * i, b = v0 + 2 * ((i + 1) % segments);
            Quad(a, b, b + 1, a + 1);
        }
    }

    /// <summary>A curved ribbon through points: each point gives an inner and an outer edge vertex.</summary>
    public void Ribbon(int bone, IReadOnlyList<(Vector3 Inner, Vector3 Outer, Rgba Color)> points)
    {
        int v0 = _pos.Count;
        foreach (var (a, b, c) in points) { Vertex(bone, a, c); Vertex(bone, b, c); }
        for (int i = 0; i + 1 < points.Count; i++) Quad(v0 + 2 * i, v0 + 2 * i + 1, v0 + 2 * i + 3, v0 + 2 * i + 2);
    }

    /// <summary>
    /// The mesh with a reversed copy of every triangle that has an edge no other triangle shares (cards, flags, open
    /// tubes), so that it still shows from behind when back faces are culled. The copies reuse the vertices, so the
    /// vertex shader does no extra work for them.
    /// </summary>
    public static MeshData WithBackFacesOnOpenSurfaces(MeshData mesh)
    {
        var edges = new Dictionary<(int, int), int>();
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                var key = Edge(idx[t + e], idx[t + (e + 1) % 3]);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        var result = new List<ushort>(idx);
        for (int t = 0; t < idx.Length; t += 3)
        {
            bool open = false;
            for (int e = 0; e < 3; e++) open |= edges[Edge(idx[t + e], idx[t + (e + 1) % 3])] == 1;
            if (open) result.AddRange(new[] { idx[t], idx[t + 2], idx[t + 1] });
        }
        return new MeshData(mesh.Positions, mesh.Colors, result.ToArray());
    }

    static (int, int) Edge(int a, int b) => a < b ? (a, b) : (b, a);

    public RigidModel Build()
    {
        if (_pos.Count > 65535) throw new InvalidOperationException("too many vertices for 16-bit indices");
        var mesh = new MeshData(_pos.ToArray(), _col.ToArray(), _idx.ToArray());
        return new RigidModel(mesh, _bones.ToArray(), _vb.ToArray());
    }
}

/// <summary>Small helpers for writing procedural clips.</summary>
public static class Motion
{
    public static float Deg(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>Rotation from angles in degrees about x, y and z, applied z first (the engine's Euler order).</summary>
    public static Quaternion Rot(float xDeg, float yDeg, float zDeg) => Quaternion.CreateFromYawPitchRoll(Deg(yDeg), Deg(xDeg), Deg(zDeg));

    public static float Smooth(float t) { t = Math.Clamp(t, 0f, 1f); return t * t * (3f - 2f * t); }

    /// <summary>Eased keyframes: (time, value) pairs sorted by time; holds the ends.</summary>
    public static float Keys(float t, params (float T, float V)[] keys)
    {
        if (t <= keys[0].T) return keys[0].V;
        for (int i = 1; i < keys.Length; i++)
            if (t <= keys[i].T)
            {
                float u = (t - keys[i - 1].T) / Math.Max(1e-6f, keys[i].T - keys[i - 1].T);
                return keys[i - 1].V + (keys[i].V - keys[i - 1].V) * Smooth(u);
            }
        return keys[^1].V;
    }

    /// <summary>A loop-safe wave: sin of the phase through the clip.</summary>
    public static float Wave(float t, float period, float phase = 0f) => MathF.Sin((t / period + phase) * MathF.Tau);
}
