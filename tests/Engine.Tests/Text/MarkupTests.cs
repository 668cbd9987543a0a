/*
 * Checks how Markup.Parse turns a string into one StyledChar per shown code point, with its
 * colour, size and place in the shown text. Valid colour and size tags set the style until their
 * closing tag, which gives back the style around them. Bold tags are dropped, and tags that are
 * unknown, malformed or unopened stay as plain characters.
 */
using TileLegion.Engine.Core;
using TileLegion.Engine.Text;
using Xunit;

namespace TileLegion.Engine.Tests.Text;

public sealed class MarkupTests
{
    /// <summary>
    /// Writes each character with just what differs from the base of white and size 40; [..7] keeps
    /// "#RRGGBB" and drops the alpha. A red b at size 20 reads "b#FF0000@20".
    /// </summary>
    static string Describe(List<StyledChar> chars) =>
        string.Join(" ", chars.Select(c => $"{char.ConvertFromUtf32(c.Codepoint)}{(c.Color == Color.White ? "" : c.Color.ToHex()[..7])}{(c.Size == 40 ? "" : "@" + c.Size)}"));

    [Theory]
    [InlineData("a<color=#FF0000>b</color>c", "a b#FF0000 c")]
    [InlineData("<color=red>a<size=20>b</size>c</color>d", "a#FF0000 b#FF0000@20 c#FF0000 d")]
    [InlineData("<color=\"#0f0\">x</color>", "x#00FF00")]
    [InlineData("<size=60>大</size>小", "大@60 小")]
    [InlineData("<b>bold</b>", "b o l d")]
    [InlineData("1 < 2 > 0", "1   <   2   >   0")]
    [InlineData("<color=nope>x</color>", "< c o l o r = n o p e > x < / c o l o r >")]
    [InlineData("</size>x", "< / s i z e > x")]
    [InlineData("<unknown>x", "< u n k n o w n > x")]
    [InlineData("", "")]
    public void Markup_sets_colour_and_size_and_keeps_anything_else_as_text(string text, string expected)
    {
        var chars = new List<StyledChar>();
        Markup.Parse(text, Color.White, 40, richText: true, chars);
        Assert.Equal(expected, Describe(chars));
        // DisplayIndex counts shown characters, not places in the source, so tags leave no gaps.
        Assert.Equal(Enumerable.Range(0, chars.Count), chars.Select(c => c.DisplayIndex));
    }

    [Fact]
    public void Without_rich_text_tags_are_shown_as_typed()
    {
        var chars = new List<StyledChar>();
        Markup.Parse("<color=red>a</color>", Color.White, 40, richText: false, chars);
        // 11 characters of opening tag, the a, and 8 of closing tag.
        Assert.Equal(20, chars.Count);
        Assert.Equal("abc", Markup.Strip("a<color=red>b</color>c"));
    }

    [Fact]
    public void The_base_alpha_fades_marked_up_colours_too()
    {
        var chars = new List<StyledChar>();
        Markup.Parse("<color=#FF000080>a</color>", new Color(1, 1, 1, 0.5f), 40, true, chars);
        // 0x80 is 128, so the tag's alpha times the base one is 0.5 * 128 / 255, about 0.251.
        Assert.Equal(0.5f * 128 / 255f, chars[0].Color.A, 3);
    }

    // Lone surrogates can't travel through attribute arguments, so the cases are built from code units.
    public static TheoryData<int[], string> LoneSurrogates => new()
    {
        { new[] { 'a', 0xD800, 'b' }, "a\uFFFDb" },
        { new[] { 0xDC00 }, "\uFFFD" },
        { new[] { 0xD83D, 0xDE00, '!' }, "\uD83D\uDE00!" },
    };

    [Theory]
    [MemberData(nameof(LoneSurrogates))]
    public void A_lone_surrogate_shows_as_the_replacement_mark(int[] units, string expected)
    {
        var chars = new List<StyledChar>();
        // A surrogate pair makes one character; a half without its partner becomes U+FFFD, as
        // ConvertFromUtf32 throws on a bare surrogate.
        Markup.Parse(new string(units.Select(u => (char)u).ToArray()), Color.White, 40, true, chars);
        Assert.Equal(expected, string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))));
    }
}
