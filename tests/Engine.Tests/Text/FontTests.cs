/*
 * Checks how fonts are found, read and turned into glyphs and label meshes. Font keeps its default
 * font, its fallback finder and its one-time warning in static state, so tests reset what they
 * rely on, and FontTests puts the finder and the default back on disposal. A font takes in new
 * characters through Request, and EnsureGlyphs brings its texture up to date. FontLocator is fed
 * made-up fontconfig answers, so its choice does not depend on the machine.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Text;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using static TileLegion.Engine.Tests.UI.Ui;

namespace TileLegion.Engine.Tests.Text;

public sealed class FontTests : IDisposable
{
    readonly TestHost _host = new();

    /// <summary>Uses the shipped font with the machine's fonts hidden, or with the given one as the only fallback; read here or ahead on a worker.</summary>
    static Font ShippedFont(FontSource? fallback = null, bool readAhead = false)
    {
        // The finder has to be in place before the default is read again, or the machine's own
        // fonts could fill in for characters the shipped one lacks.
        Font.FindFallback = _ => fallback;
        Font.ResetDefault();
        if (readAhead) Font.PrepareDefault();
        var font = Font.Default!;
        Assert.Equal(Font.ShippedPath(), font.AssetPath);
        return font;
    }

    public void Dispose()
    {
        // The finder and the default font outlive this test, so the real ones must be back for
        // whatever runs next.
        Font.FindFallback = FontLocator.FindCovering;
        Font.ResetDefault();
        _host.Dispose();
    }

    [Fact]
    public void The_shipped_font_covers_the_five_languages_on_a_machine_without_fonts()
    {
        var font = ShippedFont();
        const string sample = "开始战斗 開始戰鬥 ¡Comienza! ¿año? Começar ação pão ÀÉÎÕÜ";
        font.Request(sample);
        foreach (var rune in sample.EnumerateRunes())
        {
            // A space has an advance but nothing to draw, so the width check would fail on it.
            if (rune.Value == ' ') continue;
            Assert.True(font.TryGetGlyph(rune.Value, out var g), $"missing {rune}");
            Assert.True(g.Advance > 0 && g.Width > 0, $"empty {rune}");
        }
    }

    [Fact]
    public void The_font_read_ahead_on_a_worker_has_the_glyphs_the_one_read_here_has_and_takes_new_ones_alike()
    {
        var here = ShippedFont();
        var ahead = ShippedFont(readAhead: true);
        // The first font stays usable after the default is reset, which lets the two be compared;
        // this makes sure the second was really read anew.
        Assert.NotSame(here, ahead);
        foreach (var c in "Ag9€，…")
        {
            Assert.True(here.TryGetGlyph(c, out var a), $"missing {c}");
            Assert.True(ahead.TryGetGlyph(c, out var b), $"missing {c} read ahead");
            Assert.Equal(a, b);
        }
        ahead.Request("开始战斗");
        Assert.True(ahead.TryGetGlyph('战', out var g) && g.Width > 0, "a character asked for later is missing");
    }

    [GLTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_uploaded_atlas_carries_its_whole_mip_chain(bool readAhead) => GlThread.Run(() =>
    {
        var font = ShippedFont(readAhead: readAhead);
        font.Request("Batalla 开始战斗");
        // Has to run on the GL thread, and before TextureId and AtlasTexture are read, since it
        // uploads the atlas.
        font.EnsureGlyphs();
        Assert.NotEqual(0u, font.TextureId);
        // down to one pixel, so text drawn at any fraction of its base size samples a level of about its own size
        var (width, height, levels) = font.AtlasTexture;
        // Halving the longer side down to 1 takes log2 steps, plus the full-size level: a 1024 x
        // 512 atlas would have 10 + 1 = 11.
        Assert.Equal((int)Math.Log2(Math.Max(width, height)) + 1, levels);
    });

    const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [SystemFontFact(DejaVu)]
    public void A_character_the_shipped_font_lacks_comes_from_the_machine_fallback_and_is_left_out_without_one()
    {
        const int snowman = 0x2603;
        var alone = ShippedFont();
        alone.Request("☃ 战");
        Assert.False(alone.TryGetGlyph(snowman, out _));
        Assert.True(alone.TryGetGlyph('战', out _));

        var helped = ShippedFont(new FontSource(DejaVu, 0, "DejaVu Sans", false));
        helped.Request("☃ 战");
        Assert.True(helped.TryGetGlyph(snowman, out var g) && g.Width > 0, "the fallback face did not fill in");
        Assert.True(helped.TryGetGlyph('战', out _));
    }

    [Fact]
    public void A_face_taken_out_of_a_collection_is_the_standalone_font_it_was_made_from()
    {
        var ttf = File.ReadAllBytes(Font.ShippedPath()!);
        // A one-face collection around the shipped file: its header first, every table offset moved past it.
        int tables = ttf[4] << 8 | ttf[5];
        var ttc = new byte[16 + ttf.Length];
        "ttcf"u8.CopyTo(ttc);
        // The low bytes of big-endian fields: major version 1, one face, and that face starting at
        // byte 16, right after this header.
        ttc[5] = 1; ttc[11] = 1; ttc[15] = 16;
        ttf.CopyTo(ttc, 16);
        for (int i = 0; i < tables; i++)
        {
            // A font has a 12-byte header, then table records of 16 bytes with the offset 8 bytes
            // in, so the first offset is at 16 + 12 + 8 = 36.
            int r = 16 + 12 + 16 * i + 8;
            int offset = (ttc[r] << 24 | ttc[r + 1] << 16 | ttc[r + 2] << 8 | ttc[r + 3]) + 16;
            ttc[r] = (byte)(offset >> 24); ttc[r + 1] = (byte)(offset >> 16); ttc[r + 2] = (byte)(offset >> 8); ttc[r + 3] = (byte)offset;
        }
        // Equal bytes mean the extraction also takes the 16 back off the table offsets.
        Assert.Equal(ttf, FontFile.ExtractFace(ttc, 0));
        // A file that is no collection comes back as the same array, not a copy.
        Assert.Same(ttf, FontFile.ExtractFace(ttf, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => FontFile.ExtractFace(ttc, 1));
    }

    [Fact]
    public void A_label_has_one_quad_per_visible_character_and_grows_the_glyph_set_for_new_text()
    {
        var canvas = RootCanvas(scaled: false);
        var rt = Node("label", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 200));
        var label = Label(rt, "<color=#FF0000>战</color> 斗 ab", 40, Color.White, Engine.Text.TextAnchor.UpperLeft);
        label.Rebuild();
        Assert.Equal("战 斗 ab", label.DisplayedText);
        var mesh = label.Mesh.Vertices;
        // 战, 斗, a and b get a quad of four corners, 16 vertices in all; the two spaces get none.
        Assert.Equal(4, label.Glyphs.Count);
        Assert.Equal(16, mesh.Length);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(new Vector2(label.Glyphs[i].Min.X, label.Glyphs[i].Max.Y), mesh[4 * i].Position);       // top-left
            Assert.Equal(new Vector2(label.Glyphs[i].Max.X, label.Glyphs[i].Min.Y), mesh[4 * i + 2].Position);   // bottom-right
        }
        Assert.Equal((byte)255, mesh[0].Color.R);
        Assert.Equal((byte)0, mesh[0].Color.G);
        Assert.True(mesh[4].Position.X > mesh[1].Position.X, "the space moves the next quad on");

        // Version goes up when new characters come in, here for 龘, and must stay put when the same
        // text is built again.
        int version = label.UsedFont!.Version;
        label.Text = "龘";       // a character no text had before
        _host.Step();
        label.Rebuild();
        Assert.True(label.UsedFont.Version > version);
        Assert.Single(label.Glyphs);
        int settled = label.UsedFont.Version;
        _host.Step();
        label.Rebuild();
        Assert.Equal(settled, label.UsedFont.Version);       // no new characters, no rebuild
    }
}

public sealed class FontLocatorTests
{
    const string Wqy = "/fonts/wqy-microhei.ttc", Noto = "/fonts/NotoSansCJK-Regular.ttc", Sc = "/fonts/gbsn00lp.ttf", Dejavu = "/fonts/DejaVuSans.ttf";

    /// <summary>fontconfig's answers for a machine with the given fonts: (file, face, family, simplified, traditional).</summary>
    static Func<string, string[], string?> Machine(params (string File, int Face, string Family, bool Sc, bool Tc)[] fonts) => (program, args) =>
    {
        // fc-match names one default font; other calls list the fonts of a language, one
        // "file|face|family" to a line.
        if (program == "fc-match") return $"{Dejavu}|0|DejaVu Sans";
        bool simplified = args[0] == ":lang=zh-cn";
        return string.Concat(fonts.Where(f => simplified ? f.Sc : f.Tc).Select(f => $"{f.File}|{f.Face}|{f.Family}\n"));
    };

    /// <summary>
    /// With both families there, wqy wins although it is listed second. With noto alone, face 3 is
    /// listed first but lacks simplified, so face 2 is taken. A font with simplified only still
    /// counts as Chinese, and with none listed the fc-match answer is used, marked as not Chinese.
    /// </summary>
    public static TheoryData<string, string, int, bool> Machines => new()
    {
        { "wqy+noto", Wqy, 0, true },
        { "noto", Noto, 2, true },
        { "simplified-only", Sc, 0, true },
        { "none", Dejavu, 0, false },
    };

    [Theory, MemberData(nameof(Machines))]
    public void The_preferred_font_covers_both_scripts_and_falls_back_to_latin(string machine, string file, int face, bool chinese)
    {
        var run = machine switch
        {
            "wqy+noto" => Machine((Noto, 2, "Noto Sans CJK SC", true, true), (Wqy, 0, "WenQuanYi Micro Hei", true, true), (Wqy, 1, "WenQuanYi Micro Hei Mono", true, true)),
            "noto" => Machine((Noto, 3, "Noto Sans CJK TC", false, true), (Noto, 2, "Noto Sans CJK SC", true, true)),
            "simplified-only" => Machine((Sc, 0, "AR PL SungtiL GB", true, false)),
            _ => Machine(),
        };
        var found = FontLocator.Find(run, path => path.StartsWith("/fonts/"));
        Assert.Equal((file, face, chinese), (found!.Value.Path, found.Value.FaceIndex, found.Value.CoversChinese));
    }

    [Fact]
    public void No_fontconfig_and_no_font_files_means_no_font()
    {
        Assert.Null(FontLocator.Find((_, _) => null, _ => false));
    }

    [Fact]
    public void A_latin_only_font_is_used_with_one_warning()
    {
        // The shipped file does cover Chinese; the false given here is what marks it as Latin
        // only.
        var latin = new FontSource(Font.ShippedPath()!, 0, "Latin", false);
        var warnings = new List<string>();
        // The warning is given once and then held back, so without this an earlier test could have
        // used it up.
        Font.ResetWarning();
        using (Log.Listen(e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }))
        {
            var a = Font.Open(latin);
            var b = Font.Open(latin);
            Assert.NotNull(a);
            Assert.False(b!.CoversChinese);
        }
        Assert.Single(warnings);
        Assert.Contains("no Chinese font", warnings[0]);
    }
}

/// <summary>A test that needs a given font file of the machine; skipped where it is not installed.</summary>
public sealed class SystemFontFactAttribute : FactAttribute
{
    public SystemFontFactAttribute(string file)
    {
        // xUnit skips a test whose Skip is set and shows the text as the reason; left null, the
        // test runs.
        if (!File.Exists(file)) Skip = file + " is not installed";
    }
}
