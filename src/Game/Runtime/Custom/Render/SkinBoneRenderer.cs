using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;

namespace Native;

/// <summary>
/// Inspection tool: rebuilds a skinned mesh on the processor and shows it in this object's mesh filter. Key A skins
/// it with the live bones of its skinned-mesh renderer, key B from baked textures: two texels per vertex in
/// <see cref="_weight"/> (the weights, then the bone indices) and four per bone in <see cref="_matrix"/> (the rows of
/// the bone's matrix as columns act on points). It reads every array again per vertex, so it belongs on authored
/// objects of a developer scene, never in play.
/// </summary>
public sealed class SkinBoneRenderer : Behaviour
{
    public PixelTexture? _weight;
    public PixelTexture? _matrix;
    /// <summary>The clip the textures were baked from; kept for the record, nothing reads it.</summary>
    public string _clip = "";
    [NotSerialized] public Mesh? _mesh;
    [NotSerialized] public SkinnedMeshRenderer? _renderer;
    readonly List<Matrix4x4> _bindPoses = new();

    protected override void Start() => ReadBindPoses();

    /// <summary>Takes the mesh's bind poses (again, after a new mesh was set).</summary>
    public void ReadBindPoses()
    {
        _bindPoses.Clear();
        if (_mesh != null) _bindPoses.AddRange(_mesh.BindPoses);
    }

    /// <summary>Bone <paramref name="index"/>'s skinning matrix: the bind pose, then the bone's place in the world.</summary>
    public Matrix4x4 Get(int index) => _bindPoses[index] * _renderer!.Bones[index].LocalToWorldMatrix;

    /// <summary>
    /// Bone <paramref name="index"/>'s matrix from the matrix texture: texel 4 x index + r holds row r of the matrix as it
    /// acts on column points, which is column r of the engine's row-vector matrix.
    /// </summary>
    public Matrix4x4 GetFromTexture(int index)
    {
        var m = new Matrix4x4();
        for (int r = 0; r < 4; r++)
        {
            var c = _matrix!.GetPixel(4 * index + r, 0);
            m[0, r] = c.R; m[1, r] = c.G; m[2, r] = c.B; m[3, r] = c.A;
        }
        return m;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.A)) SkinWithBones();
        else if (Input.GetKeyDown(Key.B)) SkinFromTextures();
    }

    /// <summary>The mesh skinned with its renderer's live bones, shown in the mesh filter.</summary>
    public Mesh? SkinWithBones()
    {
        if (_mesh == null || _renderer == null) return null;
        var weights = _mesh.BoneWeights;
        return Show(i =>
        {
            var w = weights[i];
            return (new Vector4(w.Weight0, w.Weight1, w.Weight2, w.Weight3), (w.BoneIndex0, w.BoneIndex1, w.BoneIndex2, w.BoneIndex3), Get);
        });
    }

    /// <summary>The mesh skinned from the weight and matrix textures, shown in the mesh filter.</summary>
    public Mesh? SkinFromTextures()
    {
        if (_mesh == null || _weight == null || _matrix == null) return null;
        return Show(i =>
        {
            var w = _weight.GetPixel(2 * i, 0);
            var b = _weight.GetPixel(2 * i + 1, 0);
            // halves round to even, as a GPU would
            return (new Vector4(w.R, w.G, w.B, w.A), (Bone(b.R), Bone(b.G), Bone(b.B), Bone(b.A)), GetFromTexture);
        });
    }

    static int Bone(float channel) => (int)Math.Round(channel, MidpointRounding.ToEven);

    Mesh Show(Func<int, (Vector4 Weights, (int, int, int, int) Bones, Func<int, Matrix4x4> Matrix)> influence)
    {
        var source = _mesh!;
        var skinned = new Vector3[source.VertexCount];
        // skinning places vertices in the world, and the mesh filter draws its mesh from this object's place
        var toLocal = Transform.WorldToLocalMatrix;
        for (int i = 0; i < skinned.Length; i++)
        {
            var (w, (b0, b1, b2, b3), matrix) = influence(i);
            var v = source.Vertices[i];
            var world = w.X * Vector3.Transform(v, matrix(b0)) + w.Y * Vector3.Transform(v, matrix(b1))
                      + w.Z * Vector3.Transform(v, matrix(b2)) + w.W * Vector3.Transform(v, matrix(b3));
            skinned[i] = Vector3.Transform(world, toLocal);
        }
        var mesh = new Mesh { Name = source.Name, Vertices = skinned, Uv = (Vector2[])source.Uv.Clone(), Colors = (Color[])source.Colors.Clone() };
        mesh.SetTriangles(source.Triangles, 0);
        mesh.RecalculateTangents();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
        return mesh;
    }
}
