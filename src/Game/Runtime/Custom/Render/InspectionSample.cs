using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;

namespace Native;

/// <summary>
/// Gives a developer scene's object the geometry the inspection tools work on: a coloured box in its mesh filter, or
/// a bar of two bones ("Bone0" under the object, "Bone1" under it) skinned across its middle, wired to the object's
/// skinned-mesh renderer and <see cref="SkinBoneRenderer"/>, whose textures are baked with the upper bone bent by
/// <see cref="BakedBend"/> degrees.
/// </summary>
public sealed class InspectionSample : Behaviour
{
    public const string Box = "Box", SkinnedBar = "SkinnedBar";

    public string Shape = Box;
    public Vector3 Size = Vector3.One;
    public Color Tint = Color.White;
    /// <summary>Rings of the bar above its foot.</summary>
    public int Segments = 8;
    public float BakedBend = 60f;

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.SharedMesh = Shape == SkinnedBar ? BuildBar() : BoxMesh(Size, Tint);
    }

    /// <summary>
    /// A box centred on the origin, four corners a face so every face keeps its own flat shade, wound as the battle's
    /// meshes are for their back faces to be culled.
    /// </summary>
    public static Mesh BoxMesh(Vector3 size, Color tint)
    {
        var h = size / 2f;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            int o = vertices.Count;
            var c = normal * h;
            vertices.AddRange([c - u - v, c + u - v, c + u + v, c - u + v]);
            triangles.AddRange([o, o + 1, o + 2, o, o + 2, o + 3]);
        }
        Face(Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(-Vector3.UnitX, new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z));
        Face(Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(-Vector3.UnitY, new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0));
        Face(Vector3.UnitZ, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0));
        Face(-Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        var mesh = new Mesh { Name = "Box", Vertices = vertices.ToArray(), Colors = Enumerable.Repeat(tint, vertices.Count).ToArray() };
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    Mesh BuildBar()
    {
        var bone0 = Transform.Find("Bone0") ?? throw new InvalidOperationException($"{GameObject.Name} has no Bone0");
        var bone1 = bone0.Find("Bone1") ?? throw new InvalidOperationException($"{GameObject.Name} has no Bone0/Bone1");
        float height = Size.Y, half = Size.X / 2f, joint = bone1.LocalPosition.Y;
        var vertices = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var colors = new List<Color>();
        var corners = new[] { new Vector2(-half, -half), new Vector2(half, -half), new Vector2(half, half), new Vector2(-half, half) };
        for (int ring = 0; ring <= Segments; ring++)
        {
            float y = height * ring / Segments;
            // the two bones share the vertices a ring either side of the joint
            float upper = Math.Clamp((y - joint) / (2f * height / Segments) + 0.5f, 0f, 1f);
            foreach (var c in corners)
            {
                vertices.Add(new Vector3(c.X, y, c.Y));
                weights.Add(new BoneWeight(0, 1, 0, 0, 1f - upper, upper, 0f, 0f));
                colors.Add(Color.Lerp(Tint, Color.White, 0.45f * y / height));
            }
        }
        var triangles = new List<int>();
        for (int ring = 0; ring < Segments; ring++)
            for (int side = 0; side < 4; side++)
            {
                int a = ring * 4 + side, b = ring * 4 + (side + 1) % 4, c = a + 4, d = b + 4;
                triangles.AddRange([a, b, c, b, d, c]);
            }
        int top = Segments * 4;
        triangles.AddRange([0, 2, 1, 0, 3, 2, top, top + 1, top + 2, top, top + 2, top + 3]);
        var world = Transform.LocalToWorldMatrix;
        var mesh = new Mesh
        {
            Name = "SkinnedBar", Vertices = vertices.ToArray(), Colors = colors.ToArray(), BoneWeights = weights.ToArray(),
            // from the mesh (this object's space) into each bone's space as they stand now
            BindPoses = [world * Inverse(bone0.LocalToWorldMatrix), world * Inverse(bone1.LocalToWorldMatrix)],
        };
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();

        var skinned = GetComponent<SkinnedMeshRenderer>() ?? GameObject.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = mesh;
        skinned.Bones = [bone0, bone1];
        if (GetComponent<SkinBoneRenderer>() is { } tool)
        {
            tool._mesh = mesh;
            tool._renderer = skinned;
            tool.ReadBindPoses();
            Bake(tool, mesh, bone1);
        }
        return mesh;
    }

    /// <summary>The weight and matrix textures of the bar with its upper bone bent by <see cref="BakedBend"/>.</summary>
    void Bake(SkinBoneRenderer tool, Mesh mesh, Transform bone1)
    {
        var rest = bone1.LocalRotation;
        bone1.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, BakedBend * MathF.PI / 180f) * rest;
        var matrix = new PixelTexture(4 * mesh.BindPoses.Length, 1);
        for (int b = 0; b < mesh.BindPoses.Length; b++)
        {
            var m = tool.Get(b);
            for (int r = 0; r < 4; r++) matrix.SetPixel(4 * b + r, 0, new Color(m[0, r], m[1, r], m[2, r], m[3, r]));
        }
        bone1.LocalRotation = rest;
        var weight = new PixelTexture(2 * mesh.VertexCount, 1);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var w = mesh.BoneWeights[i];
            weight.SetPixel(2 * i, 0, new Color(w.Weight0, w.Weight1, w.Weight2, w.Weight3));
            weight.SetPixel(2 * i + 1, 0, new Color(w.BoneIndex0, w.BoneIndex1, w.BoneIndex2, w.BoneIndex3));
        }
        tool._weight = weight;
        tool._matrix = matrix;
    }

    static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
}
