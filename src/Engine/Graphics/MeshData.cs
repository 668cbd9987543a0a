using System.Numerics;
using System.Text;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// An indexed triangle mesh on the CPU: positions, RGBA8 vertex colours and 16-bit indices. For animated meshes the
/// vertex index is also the column of the vertex in the animation texture.
/// </summary>
public sealed class MeshData
{
    public Vector3[] Positions { get; }
    /// <summary>Four bytes (r, g, b, a) per vertex.</summary>
    public byte[] Colors { get; }
    public ushort[] Indices { get; }

    public MeshData(Vector3[] positions, byte[] colors, ushort[] indices)
    {
        if (colors.Length != positions.Length * 4) throw new ArgumentException("four colour bytes per vertex", nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must form triangles", nameof(indices));
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException($"index {i} past {positions.Length} vertices", nameof(indices));
        Positions = positions; Colors = colors; Indices = indices;
    }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// The mesh without the reversed copies of two-faced triangles (the second of two triangles on the same vertices
    /// wound the other way), for views that never see those faces from behind.
    /// </summary>
    public MeshData WithoutBackFaceTwins()
    {
        var seen = new HashSet<(int, int, int)>();
        var kept = new List<ushort>(Indices.Length);
        for (int t = 0; t < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            if (seen.Contains(Rotated(a, c, b))) continue;
            seen.Add(Rotated(a, b, c));
            kept.AddRange(Indices.AsSpan(t, 3));
        }
        return new MeshData(Positions, Colors, kept.ToArray());
    }

    // the same triangle whichever vertex comes first
    static (int, int, int) Rotated(int a, int b, int c)
        => a <= b && a <= c ? (a, b, c) : b <= a && b <= c ? (b, c, a) : (c, a, b);

    /// <summary>Most vertices a mesh with 16-bit indices can address.</summary>
    const int MaxVertices = 65536;

    /// <summary>
    /// The mesh with each triangle on three vertices of its own, coloured as <see cref="FlatLighting.Shade"/> lights
    /// its face (normal from its winding, counter-clockwise in front) from <paramref name="towardLight"/>: what a
    /// shader lighting each pixel of a flat face would show. In parts of at most 21,845 triangles (16-bit indices).
    /// </summary>
    public IEnumerable<MeshData> FlatShaded(Vector3 towardLight)
    {
        const int trianglesPerPart = MaxVertices / 3;
        var l = Vector3.Normalize(towardLight);
        for (int first = 0; first < TriangleCount; first += trianglesPerPart)
        {
            int count = Math.Min(trianglesPerPart, TriangleCount - first);
            var positions = new Vector3[count * 3];
            var colors = new byte[count * 12];
            var indices = new ushort[count * 3];
            for (int t = 0; t < count; t++)
            {
                int source = (first + t) * 3;
                Vector3 a = Positions[Indices[source]], b = Positions[Indices[source + 1]], c = Positions[Indices[source + 2]];
                var cross = Vector3.Cross(b - a, c - a);
                var normal = cross.LengthSquared() > 0f ? Vector3.Normalize(cross) : Vector3.UnitY;
                for (int k = 0; k < 3; k++)
                {
                    int v = Indices[source + k], to = t * 3 + k;
                    positions[to] = Positions[v];
                    indices[to] = (ushort)to;
                    var albedo = new Vector3(Colors[v * 4], Colors[v * 4 + 1], Colors[v * 4 + 2]) / 255f;
                    var lit = Vector3.Clamp(FlatLighting.Shade(albedo, normal, l), Vector3.Zero, Vector3.One) * 255f;
                    colors[to * 4] = (byte)MathF.Round(lit.X);
                    colors[to * 4 + 1] = (byte)MathF.Round(lit.Y);
                    colors[to * 4 + 2] = (byte)MathF.Round(lit.Z);
                    colors[to * 4 + 3] = Colors[v * 4 + 3];
                }
            }
            yield return new MeshData(positions, colors, indices);
        }
    }

    const uint Magic = 0x534D4C54; // "TLMS"
    const int Version = 1;

    /// <summary>Binary form: magic, version, vertex and index counts, float3 positions, RGBA8 colours, u16 indices.</summary>
    public void Write(Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic); w.Write(Version); w.Write(Positions.Length); w.Write(Indices.Length);
        foreach (var p in Positions) { w.Write(p.X); w.Write(p.Y); w.Write(p.Z); }
        w.Write(Colors);
        foreach (var i in Indices) w.Write(i);
    }

    public static MeshData Read(Stream stream)
    {
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        if (r.ReadUInt32() != Magic) throw new InvalidDataException("not a mesh file");
        int version = r.ReadInt32();
        if (version != Version) throw new InvalidDataException($"mesh version {version} is not supported");
        int vertices = r.ReadInt32(), indices = r.ReadInt32();
        if (vertices is < 0 or > 65536 || indices < 0 || indices > 3 * 1 << 20) throw new InvalidDataException($"bad mesh sizes {vertices}/{indices}");
        var positions = new Vector3[vertices];
        for (int i = 0; i < vertices; i++) positions[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var colors = r.ReadBytes(vertices * 4);
        if (colors.Length != vertices * 4) throw new EndOfStreamException("mesh colours cut short");
        var idx = new ushort[indices];
        for (int i = 0; i < indices; i++) idx[i] = r.ReadUInt16();
        return new MeshData(positions, colors, idx);
    }

    public static MeshData Load(string path)
    {
        using var f = File.OpenRead(path);
        return Read(f);
    }
}
