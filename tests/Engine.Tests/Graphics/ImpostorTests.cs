/*
 * Checks how far units are laid out as pictures in an atlas, then how those pictures look on
 * screen beside the mesh they replace. The layout tests work on the CPU alone and feed
 * ImpostorLayout hand-made clips or a small leaning box. The drawn tests write a small model into
 * a temporary folder, call Render on the GL thread with pictures off or on, and compare pixels.
 * Render makes its own assets and renderer per call, so nothing baked carries over. The last test
 * keeps one renderer alive over nine frames instead, to see when it bakes again.
 */
using System.Numerics;
using Raylib_cs;
using TileLegion.Engine.Graphics;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Engine.Tests.Graphics;

/// <summary>
/// Far units drawn as baked pictures: which frame and facing a record shows, that every cell holds its whole pose, and
/// that a picture lands on the screen where the unit's mesh would, in its colours, with the record's flash and fade.
/// </summary>
public class ImpostorTests
{
    /// <summary>
    /// The end row is exclusive: Clip(1, 0, 4) owns rows 0 to 3, and the next clip may start at 4.
    /// </summary>
    static AnimationClipInfo Clip(int id, int start, int end) => new(id, true, start, end, (end - start) * AnimationTexture.FrameStep);

    /// <summary>
    /// Fields in order: name, texture rows, clips, step, most frames per clip, then the expected
    /// row of each frame and frame of each row. In "two clips" rows 4 to 9 at step 3 bake rows 4
    /// and 7, so row 6 shows frame 3, being one row from 7 and two from 4. A tie goes to the later
    /// frame: with no clips and step 2, row 1 shows frame 1.
    /// </summary>
    public static TheoryData<string, int, AnimationClipInfo[]?, int, int, int[], int[]> FrameCases => new()
    {
        // each clip starts a new frame and no row borrows a pose from the next clip
        { "two clips", 10, new[] { Clip(1, 0, 4), Clip(2, 4, 10) }, 3, 99, new[] { 0, 3, 4, 7 }, new[] { 0, 0, 1, 1, 2, 2, 3, 3, 3, 3 } },
        { "no clips", 5, null, 2, 99, new[] { 0, 2, 4 }, new[] { 0, 1, 1, 2, 2 } },
        { "rows outside every clip", 8, new[] { Clip(1, 2, 5) }, 2, 99, new[] { 0, 2, 4, 5, 7 }, new[] { 0, 0, 1, 2, 2, 3, 4, 4 } },
        { "one row per frame", 3, new[] { Clip(1, 0, 3) }, 1, 99, new[] { 0, 1, 2 }, new[] { 0, 1, 2 } },
        { "clip past the texture is cut", 4, new[] { Clip(1, 0, 2), Clip(2, 2, 9) }, 4, 99, new[] { 0, 2 }, new[] { 0, 0, 1, 1 } },
        // a slow 12-row clip capped at 3 frames takes every 4th row; the quick 2-row clip keeps the step
        { "frames per clip capped", 14, new[] { Clip(1, 0, 12), Clip(2, 12, 14) }, 1, 3, new[] { 0, 4, 8, 12, 13 }, new[] { 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 3, 4 } },
    };

    [Theory]
    [MemberData(nameof(FrameCases))]
    public void Every_row_shows_the_nearest_frame_of_its_own_clip(string name, int height, AnimationClipInfo[]? clips, int step,
                                                                int maxPerClip, int[] rowOfFrame, int[] frameOfRow)
    {
        // The two results run in opposite directions: the first is indexed by texture row and
        // gives a frame, the second is indexed by frame and gives a texture row.
        var (frames, rows) = ImpostorLayout.Frames(height, clips, step, maxPerClip);
        Assert.True(rowOfFrame.SequenceEqual(rows), $"{name}: baked rows {string.Join(",", rows)}");
        Assert.True(frameOfRow.SequenceEqual(frames), $"{name}: frames {string.Join(",", frames)}");
    }

    /// <summary>
    /// Zero rows leave nothing to bake and a step of zero would not advance, so either must throw
    /// rather than return an empty layout.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(10, 0)]
    public void Frames_refuse_an_empty_texture_or_step(int height, int step)
        => Assert.Throws<ArgumentOutOfRangeException>(() => ImpostorLayout.Frames(height, null, step));

    /// <summary>A 1 x 2 x 1 box whose top leans a unit toward +x in every odd row.</summary>
    static AnimationTexture LeaningBox(int rows)
    {
        // The array holds four ushorts per vertex and row, which SetPosition then fills.
        var anim = new AnimationTexture(8, rows, new ushort[8 * rows * 4]);
        for (int r = 0; r < rows; r++)
            for (int v = 0; v < 8; v++)
            {
                // The vertex number encodes the corner: bit 0 is the side in x, bit 1 the side in
                // z, bit 2 the top.
                bool top = (v & 4) != 0;
                // Only top corners get the lean, so in an odd row the top spans x 0.5 to 1.5 while
                // the base stays at -0.5 to 0.5. Poses that differ this much would show a cell
                // sized from the wrong row.
                anim.SetPosition(r, v, new Vector3(((v & 1) != 0 ? 0.5f : -0.5f) + (top ? r % 2 : 0), top ? 2f : 0f, (v & 2) != 0 ? 0.5f : -0.5f));
            }
        return anim;
    }

    [Fact]
    public void Each_cell_holds_its_whole_pose_with_a_clear_border_and_no_cell_overlaps_another()
    {
        var anim = LeaningBox(6);
        const float ppu = 20f;
        // With no clips and a step of 1 each of the 6 rows is a frame of its own, and 8 directions
        // make 48 cells.
        var layout = ImpostorLayout.Create(anim, 8, null, 0.6f, ppu, directions: 8, step: 1);
        Assert.Equal(6 * 8, layout.CellCount);
        // The same tilt must go to Axes as to Create, because the rectangles are measured along
        // these two axes.
        var (right, up, _) = ImpostorLayout.Axes(0.6f);
        for (int f = 0; f < layout.RowOfFrame.Length; f++)
            for (int d = 0; d < 8; d++)
            {
                int c = layout.CellIndex(f, d);
                var rect = layout.PlaneRects[c];
                // Direction d is d eighths of a full turn about the vertical axis. The pose is
                // turned here exactly as the cell is expected to show it.
                var rot = Quaternion.CreateFromYawPitchRoll(d * MathF.Tau / 8, 0, 0);
                for (int v = 0; v < 8; v++)
                {
                    var p = Vector3.Transform(anim.Position(layout.RowOfFrame[f], v), rot);
                    float a = Vector3.Dot(p, right), b = Vector3.Dot(p, up);
                    // PlaneRects holds the minimum in X and Y and the maximum in Z and W, in world
                    // units. One texel is 1 / 20 = 0.05 units, so each corner must stay at least
                    // that far inside, which keeps the border texels clear.
                    Assert.InRange(a, rect.X + 1f / ppu, rect.Z - 1f / ppu);
                    Assert.InRange(b, rect.Y + 1f / ppu, rect.W - 1f / ppu);
                }
                var (x, y, w, h) = layout.AtlasRects[c];
                // a texel is the same size across and up, in every cell
                Assert.Equal(w / ppu, rect.Z - rect.X, 4);
                Assert.Equal(h / ppu, rect.W - rect.Y, 4);
                Assert.True(x >= 0 && y >= 0 && x + w <= layout.AtlasWidth && y + h <= layout.AtlasHeight, $"cell {c} outside the atlas");
            }
        var rects = layout.AtlasRects;
        // Compares each pair of cells once. The strict comparisons let cells share an edge but not
        // a texel.
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(rects[i].X < rects[j].X + rects[j].Width && rects[j].X < rects[i].X + rects[i].Width &&
                             rects[i].Y < rects[j].Y + rects[j].Height && rects[j].Y < rects[i].Y + rects[i].Height, $"cells {i} and {j} overlap");
        // a leaning top reaches further than the box's corners
        Assert.Equal(MathF.Sqrt(1.5f * 1.5f + 0.25f), layout.Radius, 3);
    }

    [Fact]
    public void A_small_atlas_takes_fewer_frames_and_one_too_small_for_a_single_picture_is_refused()
    {
        // Forty rows give the layout enough frames to drop when the side is limited.
        var anim = LeaningBox(40);
        var roomy = ImpostorLayout.Create(anim, 8, null, 0.6f, 20f, step: 1, maxSide: 4096);
        var tight = ImpostorLayout.Create(anim, 8, null, 0.6f, 20f, step: 1, maxSide: 256);
        Assert.Equal(40, roomy.RowOfFrame.Length);
        // The limit has to be met by dropping frames, since the scale of 20 texels per unit is
        // given by the caller.
        Assert.True(tight.RowOfFrame.Length < 40 && tight.AtlasHeight <= 256 && tight.AtlasWidth <= 256,
                    $"{tight.RowOfFrame.Length} frames in {tight.AtlasWidth} x {tight.AtlasHeight}");
        // Dropping frames cannot help once a single cell is larger than the atlas, so the call
        // must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => ImpostorLayout.Create(anim, 8, null, 0.6f, 20f, maxSide: 32));
    }

    // ---- drawn: the picture against the mesh ----

    const int Size = 128;
    /// <summary>
    /// Dark and unlike both model colours, so IsUnit can tell the unit from the background by
    /// colour difference alone.
    /// </summary>
    static readonly Raylib_cs.Color Sky = new(20, 30, 40, 255);

    /// <summary>A red body with a blue nose toward +x; row 1 raises the nose above the head.</summary>
    static string WriteNosedUnit()
    {
        // The caller owns this folder and deletes it in its finally block.
        var dir = Directory.CreateTempSubdirectory("tl-imp").FullName;
        var pos = new List<Vector3>();
        var col = new List<byte>();
        var idx = new List<ushort>();
        // Takes the centre and the full size of a box, and appends 8 vertices in one flat colour
        // and 12 triangles to the shared lists.
        void Box(Vector3 c, Vector3 s, byte r, byte g, byte b)
        {
            // Indices count from the first vertex of this box, so the lists may already hold
            // another one.
            int v0 = pos.Count;
            for (int i = 0; i < 8; i++)
            {
                pos.Add(c + new Vector3((i & 1) != 0 ? s.X : -s.X, (i & 4) != 0 ? s.Y : -s.Y, (i & 2) != 0 ? s.Z : -s.Z) / 2f);
                col.AddRange(new[] { r, g, b, (byte)255 });
            }
            // Six faces of four corners, wound counter-clockwise seen from outside. The material
            // culls back faces, so a reversed face would vanish from the mesh and the picture. The
            // first, 0 1 3 2, is the underside.
            int[] q = { 0, 1, 3, 2, 4, 6, 7, 5, 0, 4, 5, 1, 2, 3, 7, 6, 0, 2, 6, 4, 1, 5, 7, 3 };
            for (int f = 0; f < 6; f++)
            {
                // Splits the quad along the diagonal from its first to its third corner.
                int a = q[4 * f], b2 = q[4 * f + 1], c2 = q[4 * f + 2], d = q[4 * f + 3];
                foreach (int k in new[] { a, b2, c2, a, c2, d }) idx.Add((ushort)(v0 + k));
            }
        }
        // The body must come first: the animation below tells body from nose by vertex number, 0
        // to 7 being the body.
        Box(new Vector3(0, 0.75f, 0), new Vector3(0.6f, 1.5f, 0.6f), 220, 40, 40);
        Box(new Vector3(0.7f, 1.1f, 0), new Vector3(0.8f, 0.35f, 0.35f), 40, 60, 230);
        var mesh = new MeshData(pos.ToArray(), col.ToArray(), idx.ToArray());
        var anim = new AnimationTexture(pos.Count, 2, new ushort[pos.Count * 2 * 4]);
        for (int v = 0; v < pos.Count; v++)
        {
            anim.SetPosition(0, v, pos[v]);
            // Row 1 moves the nose from (0.7, 1.1) to (0, 1.9). Its underside is then at 1.725,
            // clear of the body's top at 1.5, so the two rows cannot be mistaken for each other.
            anim.SetPosition(1, v, v < 8 ? pos[v] : pos[v] + new Vector3(-0.7f, 0.8f, 0));
        }
        Directory.CreateDirectory(Path.Combine(dir, "Assets"));
        using (var f = File.Create(Path.Combine(dir, "Assets/U.mesh"))) mesh.Write(f);
        using (var f = File.Create(Path.Combine(dir, "Assets/U.vat"))) anim.Write(f);
        // Paths in the material are relative to the folder that is handed to GraphicsAssets, not
        // to the material file.
        var mat = new MaterialFile { CullBackFaces = true };
        mat.Floats["_Opacity"] = 1f;
        mat.Textures["_AnimTex"] = "Assets/U.vat";
        File.WriteAllText(Path.Combine(dir, "Assets/U.mat"), mat.ToJson());
        return dir;
    }

    /// <summary>
    /// Each row is a clip of its own. Since a clip starts a new frame, both rows get a picture
    /// whatever step the renderer uses.
    /// </summary>
    static readonly AnimationClipInfo[] NosedClips = { Clip(1, 0, 1), Clip(2, 1, 2) };

    /// <summary>
    /// The frame through a far camera, drawn inside a render target (as a test or an off-screen pass would), optionally
    /// with a grey ground (written on first use) and without the unit.
    /// </summary>
    static Raylib_cs.Color[] Render(string dir, bool pictures, InstanceRecord? record, bool ground = false)
    {
        using var assets = new GraphicsAssets(dir);
        // The same scene is drawn either way and this switch alone decides between mesh and
        // picture. Culling is off so that a missing unit points at the drawing and not at the
        // visibility test.
        using var renderer = new InstancedRenderer(assets) { CullingEnabled = false, Impostors = pictures };
        int pair = renderer.Pair("Assets/U.mesh", "Assets/U.mat", NosedClips);
        if (ground)
        {
            string path = Path.Combine(dir, "Assets/Ground.mesh");
            // Several renders share one folder, so the ground is written by the first that needs
            // it.
            if (!File.Exists(path))
            {
                // Both windings of the quad are listed, so the ground shows whichever way its
                // faces are culled.
                var quad = new MeshData(new[] { new Vector3(-30, 0, -30), new Vector3(-30, 0, 30), new Vector3(30, 0, 30), new Vector3(30, 0, -30) },
                                        Enumerable.Repeat((byte)150, 16).ToArray(), new ushort[] { 0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2 });
                using var f = File.Create(path);
                quad.Write(f);
            }
            renderer.AddScenery("Assets/Ground.mesh");
        }
        // Looks along +x and down by about 36 degrees from 50 units away. The 5 degree lens shows
        // roughly 4.3 units over 128 pixels, about 30 pixels per unit, and its rays are nearly
        // parallel, which suits comparison with a flat picture.
        var camera = new PerspectiveCamera { Position = new Vector3(-40f, 30f, 0f), Target = new Vector3(0f, 0.8f, 0f), FovY = 5f, ScreenWidth = Size, ScreenHeight = Size };
        var rt = Raylib.LoadRenderTexture(Size, Size);
        try
        {
            // The target is bound before the renderer runs. Any pass of its own that Draw makes
            // for baking must therefore hand this target back, which the green square drawn
            // afterwards proves.
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(Sky);
            renderer.BeginFrame(camera);
            // Without a record the frame holds just the background, for use as a baseline.
            if (record is { } r) renderer.Add(pair, r);
            renderer.Draw(camera);
            // drawing after the frame must still land in this target
            Raylib.DrawRectangle(0, 0, 4, 4, Raylib_cs.Color.Green);
            Raylib.EndTextureMode();
            // Read back after EndTextureMode, when drawing to the target is complete. Pixels are
            // row by row from the top, so pixel (x, y) is at y * Size + x.
            return CapturedFrame.FromRenderTexture(rt).Colors();
        }
        finally { Raylib.UnloadRenderTexture(rt); }
    }

    /// <summary>Whether pixel i differs from the sky (the marker square in the top-left corner aside).</summary>
    static bool IsUnit(Raylib_cs.Color[] pixels, int i)
    {
        // The limit of 30 is on the sum of three channel differences, so slight rounding or
        // blending noise still counts as sky.
        var c = pixels[i];
        bool marker = i % Size < 4 && i / Size < 4;
        return !marker && Math.Abs(c.R - Sky.R) + Math.Abs(c.G - Sky.G) + Math.Abs(c.B - Sky.B) > 30;
    }

    /// <summary>
    /// At yaw 0 the nose points along +x, away from the camera; -90 degrees turns it to +z, the
    /// right of the screen. A uvY of 0.5 selects row 1 of the two. The last case asks for row 1 but
    /// has a blend of 0 from row 0, so the nose must still be low.
    /// </summary>
    public static TheoryData<string, InstanceRecord> Poses => new()
    {
        { "facing away", InstanceRecord.At(Vector3.Zero, 0f, 1f) },
        { "facing right", InstanceRecord.At(Vector3.Zero, -MathF.PI / 2, 1f) },
        { "facing the camera", InstanceRecord.At(new Vector3(0f, 0f, 0.3f), MathF.PI, 1f) },
        { "half turned, larger", InstanceRecord.At(new Vector3(0.5f, 0f, -0.2f), MathF.PI * 0.75f, 1.4f) },
        { "nose raised", InstanceRecord.At(Vector3.Zero, -MathF.PI / 2, 1f, uvY: 0.5f) },
        { "cross-fade not begun shows the last row", new InstanceRecord(Vector3.Zero, 0.5f, new Vector3(0, -MathF.PI / 2, 0), 1f, 0f, 0f, 0f, 1f) },
    };

    [GLTheory]
    [MemberData(nameof(Poses))]
    public void A_far_unit_picture_covers_the_pixels_of_its_mesh_in_its_colours(string name, InstanceRecord record)
    {
        var dir = WriteNosedUnit();
        try
        {
            var (mesh, picture) = GlThread.Run(() => (Render(dir, false, record), Render(dir, true, record)));
            // sky, red body or blue nose: the picture must put the same part on the same pixel
            int Part(Raylib_cs.Color[] p, int i) => !IsUnit(p, i) ? 0 : p[i].B > p[i].R ? 2 : 1;
            // Pixels covered in at least one image are counted in "either", those showing the same
            // part in both in "same". Sky in both is skipped, or the large background would hide a
            // bad match.
            int either = 0, same = 0;
            long diff = 0;
            for (int i = 0; i < mesh.Length; i++)
            {
                int a = Part(mesh, i), b = Part(picture, i);
                if (a == 0 && b == 0) continue;
                either++;
                if (a != b) continue;
                same++;
                diff += Math.Abs(mesh[i].R - picture[i].R) + Math.Abs(mesh[i].G - picture[i].G) + Math.Abs(mesh[i].B - picture[i].B);
            }
            // Guards the share below, which two empty images would pass as 0 >= 0.
            Assert.True(either > 300, $"{name}: the unit covers only {either} pixels");
            // Leaves 15 percent for outlines, where a texel and a triangle edge fall on different
            // pixels: of 1000 covered pixels, up to 150 may disagree.
            Assert.True(same >= 0.85 * either, $"{name}: the picture and the mesh agree on {same} of {either} pixels");
            // The mean difference per channel over the matching pixels, out of 255. "same" cannot
            // be zero here, because the two checks above already require at least 255.
            Assert.True(diff / (3.0 * same) < 20, $"{name}: colours differ by {diff / (3.0 * same):F1} on average");
            // Pixel (1, 1) lies inside the 4 by 4 marker drawn after the unit.
            Assert.Equal(Raylib_cs.Color.Green, picture[Size + 1]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [GLFact]
    public void The_ground_does_not_cut_the_feet_off_a_picture()
    {
        var dir = WriteNosedUnit();
        try
        {
            var record = InstanceRecord.At(Vector3.Zero, MathF.PI, 1f);
            // The ground alone is the baseline that Lowest subtracts. The marker is equal in all
            // three images and so drops out.
            var (ground, mesh, picture) = GlThread.Run(() => (Render(dir, false, null, true), Render(dir, false, record, true), Render(dir, true, record, true)));
            // Row numbers grow downward, so the largest row that differs from the bare ground is
            // where the feet end. It returns -1 when nothing differs.
            int Lowest(Raylib_cs.Color[] p)
            {
                int lowest = -1;
                for (int i = 0; i < p.Length; i++)
                    if (Math.Abs(p[i].R - ground[i].R) + Math.Abs(p[i].G - ground[i].G) + Math.Abs(p[i].B - ground[i].B) > 30) lowest = Math.Max(lowest, i / Size);
                return lowest;
            }
            int meshRow = Lowest(mesh), pictureRow = Lowest(picture);
            Assert.True(meshRow > 0, "the unit is not on the screen");
            // A picture is a flat card standing in for a solid, so a depth test against the ground
            // could hide its lower rows. One row is allowed for rounding.
            Assert.True(Math.Abs(meshRow - pictureRow) <= 1, $"the mesh reaches down to row {meshRow}, the picture to row {pictureRow}");
        }
        finally { Directory.Delete(dir, true); }
    }

    [GLFact]
    public void A_picture_flashes_white_and_fades_in_like_the_mesh()
    {
        var dir = WriteNosedUnit();
        try
        {
            // The last two numbers of a record are flash and alpha: 1 and 1 for a fully white
            // unit, 0 and 0 for one not yet faded in.
            var (plain, flashed, faded) = GlThread.Run(() => (
                Render(dir, true, InstanceRecord.At(Vector3.Zero, 0f, 1f)),
                Render(dir, true, new InstanceRecord(Vector3.Zero, 0f, Vector3.Zero, 1f, 0f, 1f, 1f, 1f)),
                Render(dir, true, new InstanceRecord(Vector3.Zero, 0f, Vector3.Zero, 1f, 0f, 1f, 0f, 0f))));
            // The plain image decides which pixels belong to the unit, and the other two are
            // judged on those. It must not be empty, as Assert.All passes on an empty list.
            var unit = Enumerable.Range(0, plain.Length).Where(i => IsUnit(plain, i)).ToArray();
            Assert.NotEmpty(unit);
            Assert.All(unit, i => Assert.True(flashed[i].R > 245 && flashed[i].G > 245 && flashed[i].B > 245, $"pixel {i} is {flashed[i]}"));
            Assert.All(unit, i => Assert.False(IsUnit(faded, i), $"faded-out pixel {i} is {faded[i]}"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [GLFact]
    public void Pictures_are_baked_one_pair_a_frame_and_again_when_the_lens_enlarges_them_or_the_camera_tilts()
    {
        var dir = WriteNosedUnit();
        try
        {
            // A second mesh path makes a second pair, while equal content makes both atlases the
            // same size, which the byte check relies on.
            File.Copy(Path.Combine(dir, "Assets/U.mesh"), Path.Combine(dir, "Assets/U2.mesh"));
            // lens in degrees and camera height, frame by frame
            (float Fov, float Height)[] frames = { (5f, 30f), (5f, 30f), (5f, 30f), (4.5f, 32f), (3.5f, 32f), (3.5f, 32f), (3.5f, 45f), (3.5f, 45f), (3.5f, 45f) };
            var (bytes, bakes) = GlThread.Run(() =>
            {
                using var assets = new GraphicsAssets(dir);
                // Kept for all nine frames, since the pictures it holds from earlier frames are
                // what is tested.
                using var renderer = new InstancedRenderer(assets) { CullingEnabled = false };
                int a = renderer.Pair("Assets/U.mesh", "Assets/U.mat", NosedClips);
                int b = renderer.Pair("Assets/U2.mesh", "Assets/U.mat", NosedClips);
                var seen = new List<long>();
                var baked = new List<int>();
                int count = 0;
                // Counts bakes by the start of the log message. Changing that text in the renderer
                // makes the counts fall to zero and this test fail.
                using var listen = TileLegion.Engine.Core.Log.Listen(e => { if (e.Message.StartsWith("[InstancedRenderer] pictures of ")) count++; });
                var rt = Raylib.LoadRenderTexture(Size, Size);
                foreach (var (fov, height) in frames)
                {
                    var camera = new PerspectiveCamera { Position = new Vector3(-40f, height, 0f), Target = new Vector3(0f, 0.8f, 0f), FovY = fov, ScreenWidth = Size, ScreenHeight = Size };
                    Raylib.BeginTextureMode(rt);
                    renderer.BeginFrame(camera);
                    renderer.Add(a, InstanceRecord.At(Vector3.Zero, 0f, 1f));
                    renderer.Add(b, InstanceRecord.At(new Vector3(0f, 0f, 1f), 0f, 1f));
                    // Reset just before Draw, so the count covers the bakes of this one frame.
                    count = 0;
                    renderer.Draw(camera);
                    Raylib.EndTextureMode();
                    seen.Add(renderer.PictureAtlasBytes);
                    baked.Add(count);
                }
                Raylib.UnloadRenderTexture(rt);
                return (seen, baked);
            });
            // one pair a frame at first; 5 to 4.5 degrees (a ninth larger) and 36 to 38 degrees of pitch keep the
            // pictures; 3.5 degrees (over a quarter larger) bakes both again, and so does raising the camera to 48 degrees
            Assert.Equal(new[] { 1, 1, 0, 0, 1, 1, 1, 1, 0 }, bakes);
            // The second frame adds an equal atlas for the other pair, so the total doubles. The
            // slight lens and height change in frame 4 leaves it as it was.
            Assert.True(bytes[0] > 0 && bytes[1] == 2 * bytes[0] && bytes[3] == bytes[1], $"atlas bytes: {string.Join(", ", bytes)}");
            // The larger pictures need more texels. The total rises in two steps because the pairs
            // are baked again in successive frames.
            Assert.True(bytes[4] > bytes[3] && bytes[5] > bytes[4], $"atlas bytes after the lens change: {string.Join(", ", bytes)}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
