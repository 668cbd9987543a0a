/*
 * Tests the trimming of glyph quads in two ways. The first test builds a two-cell alpha image by
 * hand and checks the rectangle computed for each cell. The second renders the atlas characters
 * twice with the same program, quad and camera, once with the atlas's own ink rectangles and once
 * with rectangles spanning whole cells, and compares the pixels. Rendering needs a GL context, so
 * it goes through GlThread, which hands back plain colour arrays.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TileLegion.Engine.Graphics;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Engine.Tests.Graphics;

/// <summary>
/// Glyph quads keep to the ink of their atlas cell: the inked rectangles of a small atlas, and numbers drawn with them
/// against the same numbers drawn over whole cells.
/// </summary>
public class GlyphAtlasTests
{
    const int Cell = 8;

    /// <summary>
    /// Rectangles are left, bottom, right, top as shares of the cell, with V counted from the
    /// bottom although rows are given from the top. For (3, 4) the texel spans V 3/8 to 4/8, and
    /// one texel of margin makes that 2/8 to 5/8.
    /// </summary>
    public static TheoryData<string, (int X, int Y)[], Vector4> InkCases => new()
    {
        // one texel at column 3, row 4 from the top, and a texel round it
        { "one texel", [(3, 4)], new Vector4(2f / Cell, 2f / Cell, 5f / Cell, 5f / Cell) },
        { "a stroke", [(2, 1), (2, 2), (5, 6)], new Vector4(1f / Cell, 0f, 7f / Cell, 1f) },
        { "ink at the cell's edges stays inside the cell", [(0, 0), (7, 7)], new Vector4(0f, 0f, 1f, 1f) },
        { "no ink", [], Vector4.Zero },
    };

    [Theory]
    [MemberData(nameof(InkCases))]
    public void A_cell_keeps_to_its_ink_and_the_texel_round_it(string name, (int X, int Y)[] inked, Vector4 expected)
    {
        // two cells side by side; the second is full of ink, which must not widen the first
        var alpha = new byte[2 * Cell * Cell];
        for (int y = 0; y < Cell; y++)
            for (int x = Cell; x < 2 * Cell; x++) alpha[y * 2 * Cell + x] = 255;
        // An alpha of 40 out of 255 must already count as ink, so faint edges are not cut off.
        foreach (var (x, y) in inked) alpha[y * 2 * Cell + x] = 40;
        var rects = GlyphAtlas.InkRects(alpha, 2 * Cell, Cell, 2);
        Assert.True(expected == rects[0], $"{name}: {rects[0]}");
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), rects[1]);
    }

    /// <summary>
    /// Sequential layout keeps the fields in this order. Three floats of position and five more
    /// make 32 bytes, the size of two Vector4 values, with the unused floats filling up the second.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Glyph
    {
        public Vector3 Pos;
        public float Cell, Scale, Critical, Unused0, Unused1;
    }

    [GLFact]
    public void Numbers_drawn_over_their_ink_look_as_over_whole_cells()
    {
        const int size = 512;
        var camera = new PerspectiveCamera { Position = new Vector3(0, 0, 10), Target = Vector3.Zero, FovY = 40f, ScreenWidth = size, ScreenHeight = size };
        // every character once, normal and critical, at the size of a hit at battle distance
        var glyphs = Enumerable.Range(0, GlyphAtlas.Characters.Length).Select(i => new Glyph
        {
            Pos = new Vector3(-3f + i % 8 * 0.85f, 2.4f - i / 8 * 1.5f, 0f), Cell = i, Scale = 1.5f, Critical = i % 2,
        }).ToArray();
        // The path can be null, and the atlas is then built without font data.
        string? font = TileLegion.Engine.Text.Font.ShippedPath();
        var (trimmed, whole) = GlThread.Run(() =>
        {
            using var atlas = GlyphAtlas.Build(font != null ? File.ReadAllBytes(font) : null);
            // A rectangle from 0 to 1 for each character switches trimming off, which gives the
            // reference picture.
            using var cells = GlyphAtlas.InkTextureOf(Enumerable.Repeat(new Vector4(0f, 0f, 1f, 1f), GlyphAtlas.Characters.Length).ToArray());
            using var program = ShaderProgram.Builtin(InstancedShaders.Glyph);
            using var quad = new GpuMesh(new MeshData(
                [new(-0.2f, -0.2f, 0f), new(0.2f, -0.2f, 0f), new(-0.2f, 0.2f, 0f), new(0.2f, 0.2f, 0f)], new byte[16], [0, 2, 1, 1, 2, 3]));
            return (Draw(atlas.InkTexture), Draw(cells));

            Raylib_cs.Color[] Draw(DataTexture ink)
            {
                var material = new TileLegion.Engine.Graphics.Material(program) { Transparent = true };
                material.SetTexture("_Atlas", atlas.Texture.Id);
                material.SetTexture("_Ink", ink);
                material.SetInt("_AtlasColumns", GlyphAtlas.Columns);
                material.SetInt("_AtlasRows", GlyphAtlas.Rows);
                using var batch = new RecordBatch<Glyph>(quad, material);
                var target = Raylib.LoadRenderTexture(size, size);
                try
                {
                    Raylib.BeginTextureMode(target);
                    // The ink count below recognises untouched pixels by this colour, so the two
                    // must change together.
                    Raylib.ClearBackground(new Raylib_cs.Color(60, 110, 50, 255));
                    camera.Begin();
                    batch.Upload(glyphs);
                    batch.Draw(camera.View, camera.ViewProjection);
                    camera.End();
                    Raylib.EndTextureMode();
                    // The pixels have to be read before the finally block unloads the target.
                    return CapturedFrame.FromRenderTexture(target).Colors();
                }
                finally { Raylib.UnloadRenderTexture(target); }
            }
        });
        int inked = whole.Count(c => c.R != 60 || c.G != 110 || c.B != 50);
        // Two blank pictures would agree perfectly, so the comparison only means something once
        // enough pixels are known to be drawn.
        Assert.True(inked > 20_000, $"only {inked} pixels of ink");
        // A pixel differs when at least one channel is off by more than 2 of 255, which leaves
        // room for rounding; not one such pixel is allowed.
        int differing = Enumerable.Range(0, whole.Length).Count(i =>
            Math.Abs(whole[i].R - trimmed[i].R) > 2 || Math.Abs(whole[i].G - trimmed[i].G) > 2 || Math.Abs(whole[i].B - trimmed[i].B) > 2);
        Assert.Equal(0, differing);
    }
}
