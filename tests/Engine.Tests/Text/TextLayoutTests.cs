/*
 * Checks where TextLayout puts glyphs, using a font of plain blocks so that positions can be
 * worked out by hand. Lay parses the markup, builds the layout and returns the placed glyphs;
 * Boxes writes out the lower left corner of each. Y points up, so later lines have smaller values.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Text;
using Xunit;

namespace TileLegion.Engine.Tests.Text;

/// <summary>Every glyph 10 units wide and tall, advancing 10, measured at size 10; "m" is missing.</summary>
sealed class BlockFont : IGlyphSource
{
    public int BaseSize => 10;

    public bool TryGetGlyph(int codepoint, out GlyphMetrics glyph)
    {
        // Spaces advance 10 like the rest but have no size, so they move the pen and get no quad.
        glyph = codepoint == 'm' ? default : new GlyphMetrics(10, 0, 0, TextLayout.IsSpace(codepoint) ? 0 : 10, TextLayout.IsSpace(codepoint) ? 0 : 10, Vector2.Zero, Vector2.One);
        return codepoint != 'm';
    }
}

public sealed class TextLayoutTests
{
    static List<PlacedGlyph> Lay(string text, Rect rect, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = true, float size = 10)
    {
        var chars = new List<StyledChar>();
        Markup.Parse(text, Color.White, size, true, chars);
        var glyphs = new List<PlacedGlyph>();
        // Line height is the text size times this, so 12 at size 10.
        new TextLayout { LineSpacing = 1.2f }.Build(chars, new BlockFont(), rect, anchor, wrap, glyphs);
        return glyphs;
    }

    static string Boxes(List<PlacedGlyph> g) => string.Join(" ", g.Select(q => $"{q.Min.X:0.#},{q.Min.Y:0.#}"));

    /// <summary>
    /// A 10-high box in a 12-high line leaves 1 above and below, so the first one spans 99 down to
    /// 89. Centred, "ab" starts at (200 - 20) / 2 = 90. The m takes no room, and spaces at the end
    /// of a line do not count for right alignment.
    /// </summary>
    [Theory]
    // rect 0..200 x 0..100 (y up); line height 12, glyph box centred in it: top of the first glyph at 100 - 1
    [InlineData("ab c", TextAnchor.UpperLeft, "0,89 10,89 30,89")]
    [InlineData("a<color=red>b</color> \tc", TextAnchor.UpperLeft, "0,89 10,89 40,89")]
    [InlineData("amb", TextAnchor.UpperLeft, "0,89 10,89")]
    [InlineData("ab", TextAnchor.MiddleCenter, "90,45 100,45")]
    [InlineData("ab", TextAnchor.LowerRight, "180,1 190,1")]
    [InlineData("a\nb", TextAnchor.UpperLeft, "0,89 0,77")]
    [InlineData("ab  ", TextAnchor.UpperRight, "180,89 190,89")]
    public void Visible_characters_get_one_quad_each_in_local_space(string text, TextAnchor anchor, string expected)
    {
        Assert.Equal(expected, Boxes(Lay(text, new Rect(0, 0, 200, 100), anchor)));
    }

    /// <summary>
    /// "aaa bbb" needs 70 of the 65, so it breaks at the space. The Chinese comma may not start a
    /// line, so 二 goes down with it, and 二，三 at 30 does not fit 25. A word with no place to break
    /// is cut after the 3 letters that fit 35.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 65, "0,89 10,89 20,89 0,77 10,77 20,77 0,65 10,65 20,65")]
    [InlineData("一二三四五", 25, "0,89 10,89 0,77 10,77 0,65")]
    [InlineData("一二，三", 25, "0,89 0,77 10,77 0,65")]
    [InlineData("aaaaaa", 35, "0,89 10,89 20,89 0,77 10,77 20,77")]
    public void Lines_break_at_spaces_and_between_chinese_characters(string text, float width, string expected)
    {
        Assert.Equal(expected, Boxes(Lay(text, new Rect(0, 0, width, 100))));
    }

    [Fact]
    public void Sizes_scale_glyphs_and_share_a_baseline()
    {
        var g = Lay("a<size=20>b</size>", new Rect(0, 0, 200, 100));
        Assert.Equal(new Vector2(10, 10), g[0].Max - g[0].Min);
        Assert.Equal(new Vector2(20, 20), g[1].Max - g[1].Min);
        Assert.Equal(g[0].Min.Y, g[1].Min.Y);
        Assert.Equal(10, g[1].Min.X);
    }

    [Fact]
    public void Without_wrapping_a_long_line_stays_whole()
    {
        // The line is 50 wide in a rect of 20, yet its 4 visible characters stay on the first
        // line.
        Assert.Equal(4, Lay("ab cd", new Rect(0, 0, 20, 100), wrap: false).Count(q => q.Min.Y == 89));
    }
}
