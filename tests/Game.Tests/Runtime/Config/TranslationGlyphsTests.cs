using System.Text;
using TileLegion.Engine.Text;
using TileLegion.Game.Tests.Data;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Config;

/// <summary>Every text of every language draws with the font the game ships, on a machine with no fonts of its own.</summary>
public sealed class TranslationGlyphsTests : IDisposable
{
    readonly TestHost _host = new();

    public void Dispose()
    {
        Font.FindFallback = FontLocator.FindCovering;
        _host.Dispose();
    }

    [Fact]
    public void The_shipped_font_has_a_glyph_for_every_character_of_every_translation()
    {
        // The machine's fonts hidden: what the shipped face lacks would show as nothing.
        Font.FindFallback = _ => null;
        var font = Font.FromFile(Font.ShippedPath()!);
        var texts = ConfigFixture.Shipped().Build().TbTranslate.DataList.SelectMany(DataQueries.Columns).ToList();
        foreach (var (_, text) in texts) font.Request(text);

        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (language, text) in texts)
            foreach (var rune in text.EnumerateRunes().Where(r => !Rune.IsWhiteSpace(r)))
                if (!font.TryGetGlyph(rune.Value, out var glyph) || glyph.Advance <= 0)
                    missing.Add($"{rune} (U+{rune.Value:X4}) in {language} \"{text}\"");

        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
