/*
 * Tests MeshCombiner, which merges the meshes under a root into one object, and the bar in the
 * developer scene that is re-skinned on key presses. The plain tests build small hierarchies with
 * Piece, step the inherited Host and inspect the merged mesh, logs and surviving objects. The
 * GLFact tests run on the GL thread with their own rendering TestHost, load the scene and compare
 * bar vertices with computed positions or count drawn pixels. One further test scans the asset
 * files to keep the tools confined to that scene.
 */
using System.Numerics;
using Native;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Render;

/// <summary>The mesh merge and the re-skinning tools, on their own and in the developer scene that shows them.</summary>
public sealed class MeshToolsTests : FrameworkTest
{
    const string Scene = "Assets/Scenes/MeshTools.scene";

    /// <summary>
    /// A null mesh still gets a MeshFilter, and a null scale means one. With no material names the
    /// piece gets no MeshRenderer at all, so it can add geometry without adding a material.
    /// </summary>
    static GameObject Piece(Transform parent, string name, Mesh? mesh, Vector3 position, Vector3? scale = null, params string[] materials)
    {
        var piece = new GameObject(name);
        piece.Transform.SetParent(parent, false);
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalScale = scale ?? Vector3.One;
        piece.AddComponent<MeshFilter>().SharedMesh = mesh;
        if (materials.Length > 0) piece.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return piece;
    }

    /// <summary>A mesh of loose vertices, for counts only.</summary>
    static Mesh Points(int count) => new() { Vertices = new Vector3[count] };

    /// <summary>
    /// Rounding to three decimals absorbs float error from the transforms. The set ignores order
    /// and collapses duplicates, such as box corners shared by several faces, so vertex counts need
    /// their own assertion.
    /// </summary>
    static HashSet<(float, float, float)> Rounded(IEnumerable<Vector3> points) =>
        points.Select(p => (MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3))).ToHashSet();

    [Fact]
    public void Merging_keeps_every_piece_where_it_stood_scaled_children_too_and_collects_their_materials()
    {
        var root = new GameObject("Pieces");
        root.Transform.Position = new Vector3(3, 0, 1);
        root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        var box = InspectionSample.BoxMesh(Vector3.One, Color.White);
        var a = Piece(root.Transform, "A", box, new Vector3(0, 0.5f, 0), null, "Materials/A");
        var b = Piece(root.Transform, "B", box, new Vector3(2, 1, 0), new Vector3(1, 3, 1), "Materials/B");
        // Inactive and without a renderer: its geometry must still be merged, but it brings no
        // material. NoMesh and Empty below must add nothing.
        var hidden = Piece(root.Transform, "Hidden", box, new Vector3(-2, 0, 0));
        hidden.SetActive(false);
        Piece(root.Transform, "NoMesh", null, Vector3.Zero);
        Piece(root.Transform, "Empty", new Mesh(), Vector3.Zero);
        // World positions have to be taken before the merge, because the merge destroys the root
        // and its pieces.
        var before = Rounded(new[] { a, b, hidden }.SelectMany(p => box.Vertices.Select(v => p.Transform.TransformPoint(v))));
        var tool = root.AddComponent<MeshCombiner>();
        Host.Step();

        var merged = tool.CombineWithTransform()!;
        // The root is checked only after another frame has run, which gives its destruction time
        // to take effect.
        Host.Step();

        Assert.True(root.IsDestroyed);
        Assert.Equal(MeshCombiner.CombinedObjectName, merged.Name);
        var mesh = merged.GetComponent<MeshFilter>()!.Mesh!;
        // Three submeshes, one for each piece with geometry, against two materials below, since
        // the hidden piece has no renderer. The small vertex total keeps 16-bit indices.
        Assert.Equal((MeshCombiner.CombinedMeshName, 3 * box.VertexCount, 3, IndexFormat.UInt16),
            (mesh.Name, mesh.VertexCount, mesh.SubMeshCount, mesh.IndexFormat));
        Assert.Equal(before, Rounded(mesh.Vertices.Select(v => merged.Transform.TransformPoint(v))));
        Assert.Equal(["Materials/A", "Materials/B"], merged.GetComponent<MeshRenderer>()!.SharedMaterials);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Nothing_to_merge_logs_the_error_and_leaves_no_object_behind()
    {
        var root = new GameObject("Pieces");
        Piece(root.Transform, "NoMesh", null, Vector3.Zero);
        Piece(root.Transform, "Empty", new Mesh(), Vector3.Zero);
        var tool = root.AddComponent<MeshCombiner>();
        Host.Step();
        // A null result goes with one logged error and an untouched root; the exact list below
        // also fails on any extra error.
        Assert.Null(tool.CombineWithTransform());
        Host.Step();
        Assert.Null(GameObject.Find(MeshCombiner.CombinedObjectName));
        Assert.False(root.IsDestroyed);
        Assert.Equal(["没有找到可合并的网格"], Errors);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 40000 + 25535 = 65535 still fits 16-bit
    /// indices, while one more vertex makes 65536 and switches to 32-bit.
    /// </summary>
    [Theory]
    [InlineData(40000, 25535, IndexFormat.UInt16)]
    [InlineData(40000, 25536, IndexFormat.UInt32)]
    public void Past_65535_vertices_the_merged_mesh_takes_32_bit_indices_and_says_so(int first, int second, IndexFormat format)
    {
        var root = new GameObject("Pieces");
        Piece(root.Transform, "A", Points(first), Vector3.Zero);
        Piece(root.Transform, "B", Points(second), Vector3.Zero);
        var tool = root.AddComponent<MeshCombiner>();
        // Switches off the removal of the source root, which the last assertion of this test
        // relies on.
        tool.destroyOriginalRoot = false;
        var merged = tool.CombineWithTransform()!;
        Assert.Equal(format, merged.GetComponent<MeshFilter>()!.Mesh!.IndexFormat);
        var lines = Logged.Where(e => e.Message.StartsWith("启用32位索引")).Select(e => e.Message).ToList();
        // The notice must appear exactly once in the 32-bit case and not at all in the 16-bit
        // case, so the whole filtered list is compared.
        Assert.Equal(format == IndexFormat.UInt32 ? ["启用32位索引，总顶点数: " + (first + second)] : [], lines);
        Assert.False(root.IsDestroyed);
    }

    [Fact]
    public void Scale_compensation_scales_vertices_and_leaves_a_unit_scale_alone()
    {
        var mesh = InspectionSample.BoxMesh(Vector3.One, Color.White);
        // A copy is needed because the compensation changes the mesh in place, and both
        // comparisons start from the unscaled vertices.
        var original = mesh.Vertices.ToArray();
        MeshCombiner.ApplyScaleCompensation(mesh, Vector3.One);
        Assert.Equal(original, mesh.Vertices);
        MeshCombiner.ApplyScaleCompensation(mesh, new Vector3(2, 1, 1));
        Assert.Equal(original.Select(v => v * new Vector3(2, 1, 1)), mesh.Vertices);
        // The unit box spans -0.5 to 0.5, so doubling x gives -1 to 1 there. This also shows that
        // the bounds follow the scaled vertices.
        Assert.Equal((new Vector3(-1, -0.5f, -0.5f), new Vector3(1, 0.5f, 0.5f)), (mesh.BoundsMin, mesh.BoundsMax));
    }

    [Fact]
    public void The_tools_sit_only_in_the_developer_scene_never_in_the_launch_scene_or_a_template()
    {
        string assets = Path.Combine(Paths.RepoRoot, "Assets");
        var files = Directory.EnumerateFiles(assets, "*.scene", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(assets, "*.prefab", SearchOption.AllDirectories)).ToList();
        // Guards against an empty or misdirected search, which would otherwise say nothing about
        // the launch scene.
        Assert.Contains(files, f => f.EndsWith("Launch.scene"));
        // Looks for the component type names in the raw file text, so renaming either class or its
        // namespace means changing these strings too. Separators are normalised so that the paths
        // match Scene on Windows as well.
        var holders = files.Where(f => new[] { "Native.MeshCombiner", "Native.SkinBoneRenderer" }.Any(File.ReadAllText(f).Contains))
            .Select(f => Path.GetRelativePath(Paths.RepoRoot, f).Replace('\\', '/')).ToList();
        Assert.Equal([Scene], holders);
    }

    /// <summary>The bar's top ring in the world: its centre, from the mesh the bar's filter shows.</summary>
    static Vector3 TopCentre(GameObject bar)
    {
        // Relies on the bar mesh storing its top ring as the last four vertices; a different
        // vertex order would make this average the wrong points.
        var mesh = bar.GetComponent<MeshFilter>()!.Mesh!;
        var top = mesh.Vertices.Skip(mesh.VertexCount - 4).Select(v => bar.Transform.TransformPoint(v)).ToList();
        return top.Aggregate(Vector3.Zero, (s, v) => s + v) / top.Count;
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>Where the top of a bar of this height, bent at its middle by an angle about z, ends up.</summary>
    static Vector3 BentTop(Vector3 foot, float height, float degrees)
    {
        // The lower half stays upright and the upper half turns about the joint. For height 2.4
        // and -40 degrees the joint is 1.2 above the foot and the top lands about 0.77 to +x and
        // 2.12 up; for 60 degrees it is about 1.04 to -x and 1.8 up.
        var joint = foot + new Vector3(0, height / 2, 0);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        return joint + Vector3.Transform(new Vector3(0, height / 2, 0), turn);
    }

    [GLFact]
    public void The_developer_scene_shows_the_merged_pieces_and_the_bar_re_skinned_by_its_bones_and_by_its_textures() => GlThread.Run(() =>
    {
        using var host = new TestHost(render: true);
        host.LoadScene(Scene);
        host.Step(3);
        host.SaveScreenshot("meshtools-before");
        var bar = GameObject.Find("Bar")!;
        var foot = bar.Transform.Position;
        // Zero degrees puts the expected top straight above the foot, which confirms the unbent
        // starting pose before any key is pressed.
        AssertNear(BentTop(foot, 2.4f, 0), TopCentre(bar));

        var pieces = GameObject.Find("Pieces")!;
        var merged = pieces.GetComponent<MeshCombiner>()!.CombineWithTransform()!;
        // Three boxes of 24 vertices, four for each of the six faces.
        Assert.Equal(3 * 24, merged.GetComponent<MeshFilter>()!.Mesh!.VertexCount);

        // A: the live bones, with the upper one bent back
        var bone1 = bar.Transform.Find("Bone0/Bone1")!;
        // Bending the bone alone is not the trigger: the key tap below asks for the re-skin, and
        // the steps after it let the input and the new mesh through.
        bone1.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -40f * MathF.PI / 180f);
        host.Scripted.Tap(Key.A);
        host.Step(3);
        Assert.True(pieces.IsDestroyed);
        AssertNear(BentTop(foot, 2.4f, -40), TopCentre(bar));
        host.SaveScreenshot("meshtools-merged-skinned-by-bones");

        // B: the pose baked into the textures, whatever the bones do now
        host.Scripted.Tap(Key.B);
        host.Step(3);
        // The live bone is still at -40 degrees here, so reaching the 60 degree position shows
        // that the result comes from the textures and not from the bones.
        AssertNear(BentTop(foot, 2.4f, 60), TopCentre(bar));
        host.SaveScreenshot("meshtools-skinned-from-textures");
        Assert.Empty(Errors);
    });
    /// <summary>A square sheet of <paramref name="side"/> by <paramref name="side"/> vertices in the x-y plane, its front toward the inspection camera.</summary>
    static Mesh Sheet(int side, float size, Color tint)
    {
        // Needs a side of at least 2, because the positions divide by side - 1. Vertices run row
        // by row from the lower left corner and the sheet is centred on its own origin.
        var vertices = new Vector3[side * side];
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                vertices[y * side + x] = new Vector3(size * (x / (side - 1f) - 0.5f), size * (y / (side - 1f) - 0.5f), 0);
        var triangles = new List<int>();
        for (int y = 0; y + 1 < side; y++)
            for (int x = 0; x + 1 < side; x++)
            {
                int a = y * side + x, up = a + side;
                // Both triangles of a cell run counter-clockwise seen from +z. Reversing the order
                // would turn the front of the sheet away.
                triangles.AddRange([a, up + 1, up, a, a + 1, up + 1]);
            }
        var mesh = new Mesh { Vertices = vertices, Colors = Enumerable.Repeat(tint, vertices.Length).ToArray() };
        mesh.SetTriangles(triangles.ToArray(), 0);
        return mesh;
    }

    [GLFact]
    public void A_merge_past_16_bit_indices_draws_through_the_inspection_camera_and_a_mirrored_piece_still_faces_it() => GlThread.Run(() =>
    {
        using var host = new TestHost(render: true);
        host.LoadScene(Scene);
        host.Step(2);
        // Hides the scene's own objects so that they cannot add to or cover the pixels counted
        // below.
        GameObject.Find("Pieces")!.SetActive(false);
        GameObject.Find("Bar")!.SetActive(false);
        // two sheets of one mesh side by side before the camera, the right one mirrored; 80,000 vertices together
        var root = new GameObject("Sheets") { Layer = 9 };
        root.Transform.Position = new Vector3(0, 1.4f, 0);
        var sheet = Sheet(200, 1.6f, new Color(0.1f, 0.85f, 0.15f));
        Piece(root.Transform, "Plain", sheet, new Vector3(-1.1f, 0, 0)).Layer = 9;
        // An x scale of -1 reverses the triangle winding once it is baked into the vertices, so
        // the merge must turn the order back for this sheet to keep facing the camera.
        Piece(root.Transform, "Mirrored", sheet, new Vector3(1.1f, 0, 0), new Vector3(-1, 1, 1)).Layer = 9;
        var tool = root.AddComponent<MeshCombiner>();
        host.Step();

        var merged = tool.CombineWithTransform()!;
        host.Step(3);

        Assert.Equal(2 * 200 * 200, merged.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
        var target = GameObject.Find("InspectionCamera")!.GetComponent<Camera>()!.TargetTexture!;
        var rgba = target.ReadPixels();
        var green = new int[2];
        // Four bytes make a pixel, so i / 4 is the pixel number and its remainder by the width is
        // the column, which picks the left or right counter. A pixel counts as green when green
        // exceeds both red and blue by more than 60.
        for (int i = 0; i < rgba.Length; i += 4)
            if (rgba[i + 1] > rgba[i] + 60 && rgba[i + 1] > rgba[i + 2] + 60) green[i / 4 % target.Width < target.Width / 2 ? 0 : 1]++;
        host.SaveScreenshot("meshtools-merged-sheets");
        // The first condition demands a visible sheet in each half, at least a fortieth of the
        // whole target; the second keeps the halves within 25 percent of one another, so a missing
        // or partly drawn sheet fails.
        Assert.True(green.Min() > target.Width * target.Height / 40 && green.Max() < 1.25f * green.Min(), $"sheet pixels left and right: {green[0]}, {green[1]}");
        Assert.Empty(Errors);
    });
}
