/*
 * Checks instanced drawing from the CPU record to the final pixel, and how batches are split,
 * sorted and stored. The pixel tests pass records to Render, which builds the quad, its two-row
 * animation texture and an unlit material, draws through an InstanceBatch and returns the colours.
 * World points are then turned into pixels with the same camera's WorldToScreen. Other tests go
 * through InstancedRenderer with files from a temporary folder, or use an InstanceBatch without
 * drawing. Whatever touches the GPU runs inside GlThread.Run, and the assertions mostly follow on
 * plain results that outlive the GL objects.
 */
using System.Numerics;
using Raylib_cs;
using TileLegion.Engine.Graphics;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Engine.Tests.Graphics;

/// <summary>
/// Draws instances of a unit quad through the real unit shader into a small render texture and reads the pixels back:
/// the record packing on the CPU must match what the shader reads. The quad's animation texture has two rows: row 0
/// puts it left of the origin (x -2..-1), row 1 right of it (x 1..2); y runs 0..1.
/// </summary>
public class InstancedDrawTests
{
    const int Size = 64;

    /// <summary>
    /// Black is the cleared background, so expecting it means that nothing was drawn at that point.
    /// </summary>
    static readonly Raylib_cs.Color Red = new(255, 0, 0, 255), Black = new(0, 0, 0, 255), White = new(255, 255, 255, 255);

    /// <summary>
    /// Each case lists records and world points at z = 0 with the colour expected there. Most pair
    /// a point that must be covered with one that must be empty, so a field that is ignored fails
    /// as well as one misread. For "scale", row 1 spans x 1..2 and y 0..1, so doubling gives x 2..4
    /// and y 0..2: (3, 1.5) is red and (1.2, 0.5) empty. Half way between the rows the centre is at
    /// (-1.5 + 1.5) / 2 = 0.
    /// </summary>
    public static TheoryData<string, InstanceRecord[], (float X, float Y, Raylib_cs.Color C)[]> Cases => new()
    {
        { "row 1", new[] { Rec(uvY: 0.5f) }, new[] { (1.5f, 0.5f, Red), (-1.5f, 0.5f, Black) } },
        { "row 0", new[] { Rec(uvY: 0f) }, new[] { (-1.5f, 0.5f, Red), (1.5f, 0.5f, Black) } },
        { "fade start shows the last row", new[] { Rec(uvY: 0.5f, last: 0f, lerp: 0f) }, new[] { (-1.5f, 0.5f, Red), (1.5f, 0.5f, Black) } },
        { "half way between rows", new[] { Rec(uvY: 0.5f, last: 0f, lerp: 0.5f) }, new[] { (0f, 0.5f, Red), (1.5f, 0.5f, Black), (-1.5f, 0.5f, Black) } },
        { "position", new[] { Rec(uvY: 0f, pos: new Vector3(0, 1.5f, 0)) }, new[] { (-1.5f, 2f, Red), (-1.5f, 0.5f, Black) } },
        { "scale", new[] { Rec(uvY: 0.5f, scale: 2f) }, new[] { (3f, 1.5f, Red), (1.2f, 0.5f, Black) } },
        // roll 90 degrees turns (x, y) into (-y, x)
        { "roll", new[] { Rec(uvY: 0.5f, rot: new Vector3(0, 0, MathF.PI / 2)) }, new[] { (-0.5f, 1.5f, Red), (1.5f, 0.5f, Black) } },
        // roll first, then yaw half a turn mirrors x: the other order would put it at (-0.5, -1.5)
        { "roll then yaw", new[] { Rec(uvY: 0.5f, rot: new Vector3(0, MathF.PI, MathF.PI / 2)) }, new[] { (0.5f, 1.5f, Red), (-0.5f, 1.5f, Black) } },
        { "flash", new[] { Rec(uvY: 0.5f, flash: 1f) }, new[] { (1.5f, 0.5f, White) } },
        { "faded out", new[] { Rec(uvY: 0.5f, alpha: 0f) }, new[] { (1.5f, 0.5f, Black) } },
        { "alpha above 1 is opaque", new[] { Rec(uvY: 0.5f, alpha: 3f) }, new[] { (1.5f, 0.5f, Red) } },
        { "second instance", new[] { Rec(uvY: 0f), Rec(uvY: 0.5f, pos: new Vector3(0, 1.5f, 0)) }, new[] { (-1.5f, 0.5f, Red), (1.5f, 2f, Red), (1.5f, 0.5f, Black) } },
        { "instance 399 of a 64-wide texture", Crowd(400), new[] { (1.5f, -1.5f, Red), (-1.5f, -1.5f, Black) } },
    };

    /// <summary>
    /// Unless told otherwise the last row equals the current one and the blend is complete, so a
    /// case changes just the field it names. The arguments are reordered here for short calls; the
    /// constructor takes the position first.
    /// </summary>
    static InstanceRecord Rec(float uvY, float? last = null, float lerp = 1f, Vector3 pos = default, Vector3 rot = default,
                              float scale = 1f, float flash = 0f, float alpha = 1f)
        => new(pos, uvY, rot, scale, last ?? uvY, lerp, flash, alpha);

    /// <summary>
    /// Puts n - 1 instances far off the screen and leaves the last alone in view. If the shader
    /// computed the wrong texel for a high instance number, it would read one of the others and the
    /// expected pixel would stay black.
    /// </summary>
    static InstanceRecord[] Crowd(int n)
    {
        var r = new InstanceRecord[n];
        for (int i = 0; i < n; i++) r[i] = Rec(uvY: 0f, pos: new Vector3(100f + i, 0, 0));
        // The last record uses row 1 and is lowered by 2, so it covers x 1..2 and y -2..-1. A
        // record is 12 floats, or three texels, so number 399 starts at texel 1197: row 18, column
        // 45 of a 64-wide texture.
        r[n - 1] = Rec(uvY: 0.5f, pos: new Vector3(0, -2f, 0));
        return r;
    }

    [GLTheory]
    [MemberData(nameof(Cases))]
    public void The_shader_reads_each_field_of_the_record(string name, InstanceRecord[] records, (float X, float Y, Raylib_cs.Color C)[] expected)
    {
        // From 10 units away with a 40 degree lens the view is about 7.3 units high, so a unit is
        // nearly 9 pixels. The probes at the middle of a quad stay clear of its edges.
        var camera = new PerspectiveCamera { Position = new Vector3(0, 0, 10), Target = Vector3.Zero, FovY = 40f, ScreenWidth = Size, ScreenHeight = Size };
        var pixels = GlThread.Run(() => Render(records, camera, eachInstance: false));
        foreach (var (x, y, c) in expected)
        {
            var (screen, _) = camera.WorldToScreen(new Vector3(x, y, 0));
            // Rows run from the top and the fractions are cut off, which gives the pixel that
            // contains the point.
            var got = pixels[(int)screen.Y * Size + (int)screen.X];
            Assert.True(Near(c, got), $"{name}: at ({x}, {y}) expected {c}, got {got}");
        }
    }

    [GLFact]
    public void One_draw_per_instance_gives_the_same_picture()
    {
        var camera = new PerspectiveCamera { Position = new Vector3(0, 0, 10), Target = Vector3.Zero, FovY = 40f, ScreenWidth = Size, ScreenHeight = Size };
        // Mixes a plain record, a raised one with half a flash and a lowered one half way between
        // rows, so a field taken from the wrong instance changes the picture.
        var records = new[] { Rec(0f), Rec(0.5f, pos: new Vector3(0, 1.5f, 0), flash: 0.5f), Rec(0.5f, 0f, 0.5f, new Vector3(0, -2, 0)) };
        // The last argument picks the path: false draws the batch at once, true draws one instance
        // after another.
        var (a, b) = GlThread.Run(() => (Render(records, camera, false), Render(records, camera, true)));
        Assert.Equal(a, b);
        // Two blank images would be equal too, so some clearly red pixel must exist.
        Assert.Contains(a, p => p.R > 200 && p.G < 50);
    }

    [GLFact]
    public void Raylib_draws_inside_the_camera_land_where_the_camera_projects()
    {
        // The camera is off to the side, looks down and aims at 0.4 of the screen height. A
        // projection that ignored any of these would still pass with a centred view.
        var camera = new PerspectiveCamera { Position = new Vector3(2, 3, 10), Target = new Vector3(0, 0.5f, 0), FovY = 40f, TargetScreenY = 0.4f, ScreenWidth = Size, ScreenHeight = Size };
        var pixels = GlThread.Run(() =>
        {
            var rt = Raylib.LoadRenderTexture(Size, Size);
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(Black);
            // Begin puts the camera's matrices in place for Raylib's own drawing, so the cube has
            // to be drawn before End.
            camera.Begin();
            Raylib.DrawCube(new Vector3(1.5f, 0.5f, 0), 0.8f, 0.8f, 0.8f, Red);
            camera.End();
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(rt.Texture);
            // OpenGL stores a render texture bottom row first, while WorldToScreen counts from the
            // top.
            Raylib.ImageFlipVertical(ref img);
            var at = (Func<Vector3, Raylib_cs.Color>)(p =>
            {
                var s = camera.WorldToScreen(p).Screen;
                return Raylib.GetImageColor(img, (int)s.X, (int)s.Y);
            });
            // Both colours are read before the image is unloaded, because the lambda looks into
            // its memory. The second point mirrors the first in x, so a flipped view would show
            // the cube there.
            var result = (at(new Vector3(1.5f, 0.5f, 0)), at(new Vector3(-1.5f, 0.5f, 0)));
            Raylib.UnloadImage(img);
            Raylib.UnloadRenderTexture(rt);
            return result;
        });
        Assert.True(pixels.Item1.R > 100 && pixels.Item1.G < 60, $"cube pixel {pixels.Item1}");
        Assert.True(Near(Black, pixels.Item2), $"empty pixel {pixels.Item2}");
    }

    [GLFact]
    public void A_pair_whose_files_are_missing_stays_invisible_without_failing_the_frame()
    {
        var dir = Directory.CreateTempSubdirectory("tl-gfx").FullName;
        try
        {
            var (drawable, added) = GlThread.Run(() =>
            {
                using var assets = new GraphicsAssets(dir);
                using var renderer = new InstancedRenderer(assets);
                // Written once with a backslash and once with a slash: both spellings must lead to
                // the same pair, or one model would be loaded and batched twice.
                int pair = renderer.Pair("Assets\\Missing.mesh", "Assets/Missing.mat");
                Assert.Equal(pair, renderer.Pair("Assets/Missing.mesh", "Assets/Missing.mat"));
                var camera = new PerspectiveCamera { Position = new Vector3(0, 5, -5), Target = Vector3.Zero, ScreenWidth = Size, ScreenHeight = Size };
                renderer.BeginFrame(camera);
                // Add reports whether the record was taken. For a pair that cannot be drawn it
                // must return false and not throw.
                bool ok = renderer.Add(pair, Rec(0f));
                var rt = Raylib.LoadRenderTexture(Size, Size);
                Raylib.BeginTextureMode(rt);
                // Draw still has to run through, with nothing in the frame to draw.
                renderer.Draw(camera);
                Raylib.EndTextureMode();
                Raylib.UnloadRenderTexture(rt);
                return (renderer.IsDrawable(pair), ok);
            });
            Assert.False(drawable);
            Assert.False(added);
        }
        finally { Directory.Delete(dir, true); }
    }

    [GLTheory]
    [InlineData(false, 2)]   // opaque: a near band with both faces of the card, a far band with its front only
    [InlineData(true, 1)]    // transparent: drawn without culling, one band
    public void Far_opaque_instances_draw_without_the_back_faces_of_flat_parts(bool transparent, int batches)
    {
        var dir = Directory.CreateTempSubdirectory("tl-gfx").FullName;
        try
        {
            // a one-unit-high card with its reversed copy
            var card = new MeshData(
                new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 1), new Vector3(0, 1, 0) },
                new byte[16], new ushort[] { 0, 3, 2, 0, 2, 1, 0, 2, 3, 0, 1, 2 });
            Directory.CreateDirectory(Path.Combine(dir, "Assets"));
            using (var f = File.Create(Path.Combine(dir, "Assets/Card.mesh"))) card.Write(f);
            // The two cases differ in these flags: the opaque card culls back faces, the
            // transparent one shows both sides and therefore needs no far copy.
            File.WriteAllText(Path.Combine(dir, "Assets/Card.mat"), new MaterialFile { Transparent = transparent, CullBackFaces = !transparent }.ToJson());
            var seen = GlThread.Run(() =>
            {
                using var assets = new GraphicsAssets(dir);
                using var renderer = new InstancedRenderer(assets) { CullingEnabled = false };
                int pair = renderer.Pair("Assets/Card.mesh", "Assets/Card.mat");
                // The camera sits at the origin, so a record's distance is simply the length of
                // its position.
                renderer.BeginFrame(new PerspectiveCamera { Position = Vector3.Zero, Target = Vector3.UnitX, ScreenWidth = Size, ScreenHeight = Size });
                // 17 heights away stays near, 19 goes far; a record twice the size is near again at 19
                renderer.Add(pair, InstanceRecord.At(new Vector3(17, 0, 0), 0f, 1f));
                // The limit is tested between 17 and 19 card heights and scales with the record:
                // at 19 units a card of scale 2 is just 9.5 of its own heights away, so it stays
                // near.
                renderer.Add(pair, InstanceRecord.At(new Vector3(19, 0, 0), 0f, 1f));
                renderer.Add(pair, InstanceRecord.At(new Vector3(0, 0, 19), 0f, 2f));
                // No drawing is needed, as the records are sorted into batches when added. The
                // sizes are copied out here, before the renderer is disposed.
                return renderer.Batches.Select(b => (b.Length, b.Mesh.TriangleCount)).ToList();
            });
            // The opaque batches are the near one, with 2 records and all 4 triangles, then the
            // far one, with 1 record and the 2 front triangles. The transparent batch holds all 3
            // records.
            Assert.Equal(batches, seen.Count);
            if (transparent) Assert.Equal((3, 4), seen[0]);
            else Assert.Equal(new[] { (2, 4), (1, 2) }, seen);
        }
        finally { Directory.Delete(dir, true); }
    }

    [GLFact]
    public void An_empty_frame_keeps_the_instance_texture_and_a_bigger_one_grows_it()
    {
        var sides = GlThread.Run(() =>
        {
            using var program = ShaderProgram.Builtin(InstancedShaders.Unit);
            using var gpu = new GpuMesh(new MeshData(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new byte[12], new ushort[] { 0, 1, 2 }));
            var material = new TileLegion.Engine.Graphics.Material(program);
            using var batch = new InstanceBatch(gpu, material);
            var seen = new List<(int Side, uint Texture, int MaterialSide)>();
            void Frame(int n)
            {
                // The batch is emptied and refilled per frame, while its texture lives on from one
                // frame to the next.
                batch.Clear();
                for (int i = 0; i < n; i++) batch.Add(Rec(0f));
                batch.Upload();
                // Also reads the size the material passes to the shader. It has to follow the
                // texture, or the shader would look for records at the wrong texels.
                seen.Add((batch.CurrentSize, batch.Texture?.Id ?? 0, material.GetInt("_Size")));
            }
            // At three texels a record, 341 records need 1023 of the 1024 texels in a 32 by 32
            // texture. One more needs 1026 and forces the side to 64. The empty frame and the one
            // with 10 records show that it never shrinks in between.
            Frame(341); Frame(0); Frame(342); Frame(10);
            return seen;
        });
        Assert.Equal(new[] { 32, 32, 64, 64 }, sides.Select(s => s.Side));
        // Equal ids mean that the texture was used again and not replaced by one of the same size.
        Assert.Equal(sides[0].Texture, sides[1].Texture);
        Assert.Equal(sides[2].Texture, sides[3].Texture);
        Assert.All(sides, s => Assert.Equal(s.Side, s.MaterialSide));
    }

    [GLFact]
    public void Sorting_front_to_back_keeps_each_record_whole_and_puts_the_nearest_first()
    {
        var order = GlThread.Run(() =>
        {
            using var program = ShaderProgram.Builtin(InstancedShaders.Unit);
            using var gpu = new GpuMesh(new MeshData(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new byte[12], new ushort[] { 0, 1, 2 }));
            using var batch = new InstanceBatch(gpu, new TileLegion.Engine.Graphics.Material(program));
            // more records than the batch's first array holds, each marked by its distance in its scale
            float[] distances = Enumerable.Range(0, 100).Select(i => (float)((i * 37) % 100 + 1)).ToArray();
            // 37 and 100 share no factor, so the formula yields each distance from 1 to 100 once,
            // in scrambled order: 1, 38, 75, 12 and so on.
            foreach (float d in distances) batch.Add(Rec(0f, pos: new Vector3(d, 0f, 0f), scale: d));
            batch.SortFrontToBack(Vector3.Zero);
            // Copied to an array while the batch still exists.
            return batch.Records.ToArray().Select(r => (r.Pos.X, r.Scale)).ToArray();
        });
        Assert.Equal(Enumerable.Range(1, 100).Select(i => (float)i), order.Select(o => o.X));
        // Position and scale were set to the same number, so they still agree only if a record
        // moved as a whole.
        Assert.All(order, o => Assert.Equal(o.X, o.Scale));
    }

    /// <summary>
    /// Allows 3 steps per channel for rounding on the GPU. Alpha is not compared.
    /// </summary>
    static bool Near(Raylib_cs.Color a, Raylib_cs.Color b) => Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3;

    /// <summary>
    /// Draws the records once over black and returns the pixels from the top row down. It needs a
    /// current GL context, so callers wrap it in GlThread.Run.
    /// </summary>
    static Raylib_cs.Color[] Render(InstanceRecord[] records, PerspectiveCamera camera, bool eachInstance)
    {
        var mesh = new MeshData(
            new[] { new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(0.5f, 1, 0), new Vector3(-0.5f, 1, 0) },
            Enumerable.Range(0, 4).SelectMany(_ => new byte[] { 255, 0, 0, 255 }).ToArray(),
            new ushort[] { 0, 1, 2, 0, 2, 3 });
        var anim = new AnimationTexture(4, 2, new ushort[4 * 2 * 4]);
        for (int v = 0; v < 4; v++)
        {
            // The mesh itself is centred on x = 0 and the rows shift it by 1.5 to either side. A
            // quad drawn from the mesh's own positions would thus appear where no row puts it.
            anim.SetPosition(0, v, mesh.Positions[v] + new Vector3(-1.5f, 0, 0));
            anim.SetPosition(1, v, mesh.Positions[v] + new Vector3(1.5f, 0, 0));
        }
        using var program = ShaderProgram.Builtin(InstancedShaders.Unit);
        using var gpu = new GpuMesh(mesh);
        using var animTex = anim.Upload();
        var material = new TileLegion.Engine.Graphics.Material(program);
        material.SetTexture("_AnimTex", animTex);
        material.SetFloat("_Animated", 1f);
        // Lighting is switched off so the vertex red reaches the screen unchanged and can be
        // compared with fixed colours.
        material.SetFloat("_Unlit", 1f);
        material.SetFloat("_Opacity", 1f);
        material.SetVector("_LightDir", Vector3.UnitY);
        using var batch = new InstanceBatch(gpu, material);
        foreach (var r in records) batch.Add(r);

        var rt = Raylib.LoadRenderTexture(Size, Size);
        try
        {
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(Black);
            camera.Begin();
            // Upload must come after the last Add and before the draw, because the shader reads
            // the records from the texture it fills.
            batch.Upload();
            if (eachInstance) batch.DrawEach(camera.ViewProjection); else batch.Draw(camera.ViewProjection);
            camera.End();
            Raylib.EndTextureMode();
            return CapturedFrame.FromRenderTexture(rt).Colors();
        }
        finally { Raylib.UnloadRenderTexture(rt); }
    }
}
