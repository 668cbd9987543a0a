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
    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_located_font_covers_the_five_languages()
    {
        var source = FontLocator.Find();
        Assert.NotNull(source);
        Assert.True(source.Value.CoversChinese, $"{source.Value.Path} has no Chinese: install fonts-wqy-microhei");
        var font = Font.Default!;
        const string sample = "开始战斗 開始戰鬥 ¡Comienza! ¿año? Começar ação pão ÀÉÎÕÜ";
        font.Request(sample);
        foreach (var rune in sample.EnumerateRunes())
        {
            if (rune.Value == ' ') continue;
            Assert.True(font.TryGetGlyph(rune.Value, out var g), $"missing {rune}");
            Assert.True(g.Advance > 0 && g.Width > 0, $"empty {rune}");
        }
    }

    [Fact]
    public void A_face_extracted_from_a_collection_is_a_standalone_font()
    {
        var path = FontLocator.Find()!.Value.Path;
        var data = File.ReadAllBytes(path);
        var face = FontFile.ExtractFace(data, 0);
        if (!path.EndsWith(".ttc")) { Assert.Same(data, face); return; }
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, face[..4]);
        int tables = face[4] << 8 | face[5];
        for (int i = 0; i < tables; i++)
        {
            int r = 12 + 16 * i;
            int offset = face[r + 8] << 24 | face[r + 9] << 16 | face[r + 10] << 8 | face[r + 11];
            int length = face[r + 12] << 24 | face[r + 13] << 16 | face[r + 14] << 8 | face[r + 15];
            Assert.InRange(offset + length, 0, face.Length);
            Assert.Equal(0, offset & 3);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => FontFile.ExtractFace(data, 99));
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
        if (program == "fc-match") return $"{Dejavu}|0|DejaVu Sans";
        bool simplified = args[0] == ":lang=zh-cn";
        return string.Concat(fonts.Where(f => simplified ? f.Sc : f.Tc).Select(f => $"{f.File}|{f.Face}|{f.Family}\n"));
    };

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
        var latin = FontLocator.Find().GetValueOrDefault() with { CoversChinese = false, Family = "Latin" };
        var warnings = new List<string>();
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
