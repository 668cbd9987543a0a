using System.Numerics;

namespace TileLegion.Engine.Graphics;

/// <summary>Up to four bones a vertex follows, with their weights.</summary>
public readonly record struct BoneWeight(int BoneIndex0, int BoneIndex1, int BoneIndex2, int BoneIndex3,
                                         float Weight0, float Weight1, float Weight2, float Weight3);

/// <summary>Width of a mesh's indices once uploaded: 16 bits hold at most 65,536 vertices.</summary>
public enum IndexFormat { UInt16, UInt32 }

/// <summary>
/// An editable triangle mesh on the CPU for tools that build or rework geometry: positions with optional normals,
/// tangents, colours, texture coordinates and bone weights, bind poses (row vectors, as everywhere in the engine) and
/// one triangle list per sub-mesh. Drawing goes through <see cref="ToMeshDataParts"/>.
/// </summary>
public sealed class Mesh
{
    List<int[]> _subMeshes = [[]];

    public string Name { get; set; } = "";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector4[] Tangents { get; set; } = [];
    public Core.Color[] Colors { get; set; } = [];
    public Vector2[] Uv { get; set; } = [];
    public BoneWeight[] BoneWeights { get; set; } = [];
    /// <summary>Per bone: from the mesh's space to the bone's space in the bind pose.</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];
    public IndexFormat IndexFormat { get; set; } = IndexFormat.UInt16;
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public int VertexCount => Vertices.Length;

    /// <summary>Sub-meshes; raising the count adds empty ones, lowering it drops the last ones.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value));
            while (_subMeshes.Count < value) _subMeshes.Add([]);
            if (_subMeshes.Count > value) _subMeshes.RemoveRange(value, _subMeshes.Count - value);
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("indices must form triangles", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)Vertices.Length) throw new ArgumentException($"index {i} past {Vertices.Length} vertices", nameof(triangles));
        _subMeshes[subMesh] = triangles;
    }

    /// <summary>Every sub-mesh's triangles in order.</summary>
    public int[] Triangles => _subMeshes.SelectMany(t => t).ToArray();

    /// <summary>A copy that shares no array with this one.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh
        {
            Name = Name, Vertices = (Vector3[])Vertices.Clone(), Normals = (Vector3[])Normals.Clone(),
            Tangents = (Vector4[])Tangents.Clone(), Colors = (Core.Color[])Colors.Clone(), Uv = (Vector2[])Uv.Clone(),
            BoneWeights = (BoneWeight[])BoneWeights.Clone(), BindPoses = (Matrix4x4[])BindPoses.Clone(), IndexFormat = IndexFormat,
        };
        copy._subMeshes = _subMeshes.Select(t => (int[])t.Clone()).ToList();
        copy.BoundsMin = BoundsMin;
        copy.BoundsMax = BoundsMax;
        return copy;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Vertex normals as the area-weighted mean of the faces round each vertex.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        var t = Triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            var n = Vector3.Cross(Vertices[t[k + 1]] - Vertices[t[k]], Vertices[t[k + 2]] - Vertices[t[k]]);
            normals[t[k]] += n; normals[t[k + 1]] += n; normals[t[k + 2]] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }

    /// <summary>Tangents along the texture's u direction (along the first edge of each face where there are no coordinates).</summary>
    public void RecalculateTangents()
    {
        var tangents = new Vector3[Vertices.Length];
        var t = Triangles;
        bool hasUv = Uv.Length == Vertices.Length;
        for (int k = 0; k < t.Length; k += 3)
        {
            int a = t[k], b = t[k + 1], c = t[k + 2];
            Vector3 e1 = Vertices[b] - Vertices[a], e2 = Vertices[c] - Vertices[a];
            var dir = e1;
            if (hasUv)
            {
                Vector2 d1 = Uv[b] - Uv[a], d2 = Uv[c] - Uv[a];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) > 1e-12f) dir = (e1 * d2.Y - e2 * d1.Y) / det;
            }
            tangents[a] += dir; tangents[b] += dir; tangents[c] += dir;
        }
        Tangents = tangents.Select(v => v.LengthSquared() > 0 ? new Vector4(Vector3.Normalize(v), 1f) : new Vector4(1, 0, 0, 1)).ToArray();
    }

    /// <summary>
    /// Replaces this mesh's contents with the given meshes, each placed by its matrix (normals turned with it):
    /// all into one sub-mesh, or one sub-mesh per source sub-mesh.
    /// </summary>
    public void CombineMeshes(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform)> parts, bool mergeSubMeshes)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Core.Color>();
        var uv = new List<Vector2>();
        var subMeshes = new List<int[]>();
        var merged = new List<int>();
        bool allNormals = parts.All(p => p.Mesh.Normals.Length == p.Mesh.VertexCount);
        bool allColors = parts.All(p => p.Mesh.Colors.Length == p.Mesh.VertexCount);
        bool allUv = parts.All(p => p.Mesh.Uv.Length == p.Mesh.VertexCount);
        foreach (var (mesh, matrix) in parts)
        {
            int offset = vertices.Count;
            vertices.AddRange(mesh.Vertices.Select(v => Vector3.Transform(v, matrix)));
            if (allNormals) normals.AddRange(mesh.Normals.Select(n => SafeNormal(Vector3.TransformNormal(n, matrix))));
            if (allColors) colors.AddRange(mesh.Colors);
            if (allUv) uv.AddRange(mesh.Uv);
            // a mirroring placement turns the faces inside out unless each triangle is wound the other way
            bool mirrored = matrix.GetDeterminant() < 0;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var shifted = mesh.GetTriangles(s).Select(i => i + offset).ToArray();
                if (mirrored) ReverseWinding(shifted);
                if (mergeSubMeshes) merged.AddRange(shifted);
                else subMeshes.Add(shifted);
            }
        }
        Vertices = vertices.ToArray();
        Normals = normals.ToArray();
        Colors = colors.ToArray();
        Uv = uv.ToArray();
        Tangents = [];
        BoneWeights = [];
        BindPoses = [];
        _subMeshes = mergeSubMeshes ? [merged.ToArray()] : subMeshes.Count > 0 ? subMeshes : [[]];
        RecalculateBounds();
    }

    static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;

    static void ReverseWinding(int[] triangles)
    {
        for (int k = 0; k + 2 < triangles.Length; k += 3) (triangles[k + 1], triangles[k + 2]) = (triangles[k + 2], triangles[k + 1]);
    }

    /// <summary>Most vertices one drawable addresses with its 16-bit indices.</summary>
    public const int MaxDrawableVertices = 65536;

    /// <summary>
    /// The mesh placed by <paramref name="placement"/> as drawables (white where it has no colours): its triangles in
    /// order, in as many parts as it takes for none to address more than <see cref="MaxDrawableVertices"/> vertices,
    /// so a merged mesh of any size can be drawn. A mirroring placement winds each triangle the other way, so the
    /// faces that were in front stay in front.
    /// </summary>
    public List<MeshData> ToMeshDataParts(Matrix4x4 placement)
    {
        bool mirrored = placement.GetDeterminant() < 0;
        var parts = new List<MeshData>();
        var triangles = Triangles;
        // where each vertex of the mesh sits in the part being filled, -1 while it is not in it
        var inPart = new int[Vertices.Length];
        Array.Fill(inPart, -1);
        var taken = new List<int>();
        var indices = new List<ushort>();
        for (int k = 0; k + 2 < triangles.Length; k += 3)
        {
            if (taken.Count + 3 > MaxDrawableVertices)
            {
                parts.Add(Part(taken, indices, placement));
                foreach (int v in taken) inPart[v] = -1;
                taken.Clear();
                indices.Clear();
            }
            for (int j = 0; j < 3; j++)
            {
                int v = triangles[k + (mirrored && j > 0 ? 3 - j : j)];
                if (inPart[v] < 0)
                {
                    inPart[v] = taken.Count;
                    taken.Add(v);
                }
                indices.Add((ushort)inPart[v]);
            }
        }
        if (indices.Count > 0) parts.Add(Part(taken, indices, placement));
        return parts;
    }

    MeshData Part(List<int> vertices, List<ushort> indices, Matrix4x4 placement)
    {
        var positions = new Vector3[vertices.Count];
        var colors = new byte[vertices.Count * 4];
        for (int i = 0; i < vertices.Count; i++)
        {
            positions[i] = Vector3.Transform(Vertices[vertices[i]], placement);
            PutColor(colors, i, vertices[i]);
        }
        return new MeshData(positions, colors, indices.ToArray());
    }

    void PutColor(byte[] colors, int at, int vertex)
    {
        var c = vertex < Colors.Length ? Colors[vertex] : Core.Color.White;
        colors[4 * at] = Byte(c.R); colors[4 * at + 1] = Byte(c.G); colors[4 * at + 2] = Byte(c.B); colors[4 * at + 3] = Byte(c.A);
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
