/*
 * Checks the sprite atlases below the fixture's Committed folder, and the content builder's PNG
 * encoder. The atlas tests load the layout with the builder's AtlasFile and compare it with the
 * sheet image, with the engine's own parser, or with lists of sprite names and insets that must be
 * there. The encoder test needs no files: it encodes generated pixels and decodes them again
 * through Raylib.
 */
using Xunit;
using Raylib_cs;
using TileLegion.ContentBuilder.Art;

namespace TileLegion.Engine.Tests.Content;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("content")]
public sealed class AtlasTests(ContentFixture content)
{
    public static TheoryData<string> Folders() =>
        new("UICommon", "ProfessionalIcon", "PropIcon", "TreasureUIForm", "SoldierUIForm", "ShopUIForm", "TalentUIForm", "CommonIcon", "GameUIForm");

    string Dir(string folder) => Path.Combine(content.Committed, "Sprites", folder);

    [Theory]
    [MemberData(nameof(Folders))]
    public void Atlas_rectangles_lie_on_the_sheet_without_overlap(string folder)
    {
        var atlas = AtlasFile.Load(Path.Combine(Dir(folder), folder + ".spriteatlas"));
        Assert.Equal(folder + ".png", atlas.Texture);
        var img = Raylib.LoadImage(Path.Combine(Dir(folder), atlas.Texture));
        // Raylib images live in native memory, so they are unloaded in the finally block even when
        // an assertion throws.
        try
        {
            Assert.InRange(img.Width, 1, Atlas.MaxSide);
            Assert.InRange(img.Height, 1, Atlas.MaxSide);
            // Sprites are looked up by name, and the overlap check below skips pairs with equal
            // names, so it relies on the names being distinct.
            Assert.Equal(atlas.Sprites.Count, atlas.Sprites.Select(s => s.Name).Distinct().Count());
            foreach (var s in atlas.Sprites)
            {
                Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.W <= img.Width && s.Y + s.H <= img.Height, $"{s.Name} is off the sheet");
                Assert.Equal(4, s.Border.Length);
                // Border entries 0 and 2 are taken off the width, 1 and 3 off the height. The
                // strict comparison leaves at least one pixel to stretch between them.
                Assert.True(s.Border[0] + s.Border[2] < s.W && s.Border[1] + s.Border[3] < s.H, $"{s.Name}: insets leave no middle");
            }
            // The ordinal comparison visits each pair once and never compares a sprite with
            // itself. Rectangles that only touch pass: one at X 0 with width 10 and one at X 10 do
            // not overlap.
            foreach (var a in atlas.Sprites)
                foreach (var b in atlas.Sprites)
                    if (string.CompareOrdinal(a.Name, b.Name) < 0)
                        Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a.Name} overlaps {b.Name}");
        }
        finally { Raylib.UnloadImage(img); }
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_engine_reads_every_atlas_as_written(string folder)
    {
        string file = Path.Combine(Dir(folder), folder + ".spriteatlas");
        var ours = AtlasFile.Load(file);
        // The engine gets the asset path for the name and the committed file's text for the
        // content; the texture path it reports must lie in the same asset folder.
        var layout = TileLegion.Engine.Graphics.SpriteAtlas.ParseLayout($"Assets/AssetBundleRes/Main/Sprites/{folder}/{folder}.spriteatlas", File.ReadAllText(file));
        Assert.Equal($"Assets/AssetBundleRes/Main/Sprites/{folder}/{folder}.png", layout.TexturePath);
        // Zip stops at the shorter list, so without this count check missing entries at the end
        // would go unnoticed. The loop below also requires the same order.
        Assert.Equal(ours.Sprites.Count, layout.Entries.Count);
        foreach (var (a, e) in ours.Sprites.Zip(layout.Entries))
        {
            Assert.Equal(a.Name, e.Name);
            Assert.Equal((a.X, a.Y, a.W, a.H), ((int)e.Rect.X, (int)e.Rect.Y, (int)e.Rect.Width, (int)e.Rect.Height));
            Assert.Equal((a.Border[0], a.Border[1], a.Border[2], a.Border[3]), ((int)e.Border.X, (int)e.Border.Y, (int)e.Border.Z, (int)e.Border.W));
        }
    }

    /// <summary>
    /// Each row holds a folder and a comma-separated list of names, which the test splits again.
    /// </summary>
    public static TheoryData<string, string> Required()
    {
        var d = new TheoryData<string, string>();
        foreach (var id in new[] { "1", "2", "4", "8" }) d.Add("ProfessionalIcon", id);
        foreach (var id in new[] { "1", "2", "3", "4" }) d.Add("PropIcon", id);
        // The names come from the builder's own list, so a treasure added there is demanded here
        // too.
        d.Add("TreasureUIForm", string.Join(",", IconsStep.TreasureIds));
        d.Add("SoldierUIForm", "quality1,quality2,quality3,quality4,quality5,agree,refuse");
        d.Add("ShopUIForm", "box1,box2,box3,box4,box5");
        // Seven colours, each with a normal and a pressed button, give 14 names.
        d.Add("UICommon", string.Join(",", new[] { "gray", "blue", "green", "mint", "purple", "brown", "red" }.SelectMany(c => new[] { $"btn_{c}", $"btn_{c}_pressed" })));
        d.Add("GameUIForm", "tile_0,tile_1,tile_2,tile_3,tile_4,boom_mark_0,fireball_0,laser,coin_0");
        return d;
    }

    [Theory]
    [MemberData(nameof(Required))]
    public void Sprites_the_game_loads_by_name_are_present(string folder, string names)
    {
        var atlas = AtlasFile.Load(Path.Combine(Dir(folder), folder + ".spriteatlas"));
        var have = atlas.Sprites.Select(s => s.Name).ToHashSet();
        // Collects the missing names first, so that one failure reports all of them for the row.
        var missing = names.Split(',').Where(n => !have.Contains(n)).ToList();
        Assert.True(missing.Count == 0, $"{folder} lacks " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_nine_slice_of_the_skin_has_insets()
    {
        var atlas = AtlasFile.Load(Path.Combine(Dir("UICommon"), "UICommon.spriteatlas"));
        string[] sliced = ["panel_main", "popup_frame", "btn_red", "btn_red_pressed", "tab_on", "slider_track", "progress_bg", "progress_fill_green", "badge_count", "toast_bg"];
        // All four insets must be above zero; a single zero would leave that side without a fixed
        // edge when the sprite is stretched.
        Assert.All(sliced, n => Assert.True(atlas[n].Border.All(b => b > 0), $"{n} has a zero inset"));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 9)]
    public void Png_writer_round_trips_through_the_engine_decoder(int w, int h)
    {
        // every row filter gets used by a mix of smooth and noisy rows
        var rnd = new Random(w * 31 + h);
        // The random seed depends only on the size, so a failing case repeats with the same
        // pixels.
        var rgba = new byte[w * h * 4];
        // i / (w * 4) is the row of byte i. Even rows hold a ramp that wraps at 256, odd rows hold
        // noise; with w = 3 a row has 12 bytes, so byte 13 is noise.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (i / (w * 4)) % 2 == 0 ? (byte)(i * 7) : (byte)rnd.Next(256);
        var png = TileLegion.ContentBuilder.Art.Raster.Png.Encode(w, h, rgba);
        var img = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            Assert.Equal(w, img.Width);
            Assert.Equal(h, img.Height);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    // Pixels are stored row by row, four bytes each: with w = 3, pixel (2, 1)
                    // starts at (3 + 2) * 4 = 20.
                    int i = (y * w + x) * 4;
                    Assert.Equal((rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]), (c.R, c.G, c.B, c.A));
                }
        }
        finally { Raylib.UnloadImage(img); }
    }
}
