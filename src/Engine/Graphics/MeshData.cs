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
    /// A coarser copy for far away: the smallest parts (groups of triangles joined by shared vertices, such as eyes,
    /// buckles and thin handles) are left out, smallest first, as long as together they make at most
    /// <paramref name="areaFraction"/> of the surface. Vertices stay where they are, so animation columns still match;
    /// the ones left unused are never fetched.
    /// </summary>
    public MeshData WithoutSmallestParts(float areaFraction)
    {
        var parent = new int[VertexCount];
        for (int i = 0; i < parent.Length; i++) parent[i] = i;
        int Root(int v) { while (parent[v] != v) v = parent[v] = parent[parent[v]]; return v; }
        for (int t = 0; t < Indices.Length; t += 3)
        {
            int a = Root(Indices[t]);
            parent[Root(Indices[t + 1])] = a;
            parent[Root(Indices[t + 2])] = a;
        }
        var area = new Dictionary<int, double>();
        double total = 0;
        for (int t = 0; t < Indices.Length; t += 3)
        {
            var p = Positions[Indices[t]];
            double a = 0.5 * Vector3.Cross(Positions[Indices[t + 1]] - p, Positions[Indices[t + 2]] - p).Length();
            int root = Root(Indices[t]);
            area[root] = area.GetValueOrDefault(root) + a;
            total += a;
        }
        var dropped = new HashSet<int>();
        double budget = areaFraction * total, used = 0;
        foreach (var (root, a) in area.OrderBy(kv => kv.Value).ThenBy(kv => kv.Key))
        {
            if (used + a > budget || dropped.Count == area.Count - 1) break;
            used += a;
            dropped.Add(root);
        }
        var kept = new List<ushort>(Indices.Length);
        for (int t = 0; t < Indices.Length; t += 3)
            if (!dropped.Contains(Root(Indices[t]))) kept.AddRange(Indices.AsSpan(t, 3));
        return new MeshData(Positions, Colors, kept.ToArray());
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
