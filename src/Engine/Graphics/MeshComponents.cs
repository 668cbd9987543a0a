using TileLegion.Engine.Core;

namespace TileLegion.Engine.Graphics;

/// <summary>Holds the mesh of a scene object; <see cref="Mesh"/> is what tools replace, <see cref="SharedMesh"/> what was authored.</summary>
public sealed class MeshFilter : Component
{
    [NotSerialized] public Mesh? SharedMesh;
    [NotSerialized] Mesh? _mesh;

    /// <summary>The object's own mesh; setting it replaces the shared one too.</summary>
    public Mesh? Mesh
    {
        get => _mesh ?? SharedMesh;
        set { _mesh = value; SharedMesh = value; }
    }
}

/// <summary>
/// Draws the object's <see cref="MeshFilter"/> mesh in its vertex colours, seen by the cameras with an off-screen
/// target whose culling mask holds the object's layer. The materials (asset paths, one per sub-mesh) are kept for
/// the tools that merge meshes.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    static readonly List<MeshRenderer> Shown = new();

    public string[] SharedMaterials = [];

    /// <summary>Renderers switched on in an active hierarchy.</summary>
    public static IReadOnlyList<MeshRenderer> All => Shown;

    protected override void OnEnable() => Shown.Add(this);
    protected override void OnDisable() => Shown.Remove(this);

    internal static void ResetAll() => Shown.Clear();
}

/// <summary>A mesh deformed by bones: the bones' transforms in the order the mesh's bone weights and bind poses count them.</summary>
public sealed class SkinnedMeshRenderer : Behaviour
{
    [NotSerialized] public Mesh? SharedMesh;
    [NotSerialized] public Transform[] Bones = [];
}

/// <summary>A texture kept on the CPU for tools that read its texels, e.g. baked bone data; texel (0, 0) is the first of the first row.</summary>
public sealed class PixelTexture(int width, int height)
{
    readonly Color[] _pixels = new Color[width * height];

    public int Width { get; } = width;
    public int Height { get; } = height;

    public Color GetPixel(int x, int y) => _pixels[y * Width + x];
    public void SetPixel(int x, int y, Color c) => _pixels[y * Width + x] = c;
}
