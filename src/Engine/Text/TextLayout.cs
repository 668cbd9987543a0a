/*
 * Turns styled characters into positioned quads in two passes. Build first has BreakLines split
 * the text into _lines, with AddLine measuring each one, then sums their heights to place the
 * block by its anchor and walks down the lines emitting glyphs. Both passes scale advances by
 * character size over font.BaseSize, so measured and drawn widths agree. _lines and PreferredSize
 * describe only the latest Build, so read the size before laying out other text.
 */
using System.Numerics;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Text;

/// <summary>
/// The order matters: Build takes value % 3 as the column and value / 3 as the row, so MiddleRight
/// (5) is column 2, row 1.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A glyph placed by a layout: its quad in local space (y up), texture coordinates and colour.</summary>
public struct PlacedGlyph
{
    public Vector2 Min, Max;
    /// <summary>
    /// UvMin.Y goes with the quad's top edge, Max.Y, as TextDrawing pairs them.
    /// </summary>
    public Vector2 UvMin, UvMax;
    public Color Color;
    public int DisplayIndex;
}

/// <summary>
/// Lays styled characters out in a rectangle: lines broken at spaces (and between Chinese characters)
/// when wrapping, explicit line breaks, alignment. White space and missing glyphs produce no quad.
/// Working lists are reused between calls.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// End is exclusive. Width leaves out trailing spaces; Size is the largest character size,
    /// before LineSpacing.
    /// </summary>
    struct Line { public int Start, End; public float Width, Size; }

    readonly List<Line> _lines = new();

    public float LineSpacing = 1.2f;

    /// <summary>Size the text needs (width of the widest line, total height).</summary>
    public Vector2 PreferredSize { get; private set; }

    public void Build(List<StyledChar> chars, IGlyphSource font, Rect rect, TextAnchor anchor, bool wrap, List<PlacedGlyph> output)
    {
        output.Clear();
        BreakLines(chars, font, wrap ? rect.Width : float.PositiveInfinity);
        float total = 0, widest = 0;
        foreach (var l in _lines) { total += l.Size * LineSpacing; widest = MathF.Max(widest, l.Width); }
        PreferredSize = new Vector2(widest, total);
        int column = (int)anchor % 3, row = (int)anchor / 3;
        float top = row switch { 0 => rect.YMax, 1 => rect.YMax - (rect.Height - total) * 0.5f, _ => rect.YMin + total };
        float inv = 1f / font.BaseSize;
        foreach (var line in _lines)
        {
            // The extra spacing is split evenly above and below: size 20 at 1.2 gives height 24,
            // so the box bottom lies 22 under top.
            float lineHeight = line.Size * LineSpacing;
            float x = column switch { 0 => rect.XMin, 1 => rect.XMin + (rect.Width - line.Width) * 0.5f, _ => rect.XMax - line.Width };
            // Glyph boxes of every size share one baseline: the bottom of the line's largest em box.
            float boxBottom = top - (lineHeight - line.Size) * 0.5f - line.Size;
            for (int i = line.Start; i < line.End; i++)
            {
                var c = chars[i];
                // A missing glyph moves x by nothing, matching the zero advance BreakLines counts
                // for it.
                if (!font.TryGetGlyph(c.Codepoint, out var g)) continue;
                float s = c.Size * inv;
                if (!IsSpace(c.Codepoint) && g.Width > 0 && g.Height > 0)
                {
                    float boxTop = boxBottom + c.Size;
                    var min = new Vector2(x + g.OffsetX * s, boxTop - (g.OffsetY + g.Height) * s);
                    var max = new Vector2(min.X + g.Width * s, boxTop - g.OffsetY * s);
                    output.Add(new PlacedGlyph { Min = min, Max = max, UvMin = g.UvMin, UvMax = g.UvMax, Color = c.Color, DisplayIndex = c.DisplayIndex });
                }
                x += g.Advance * s;
            }
            top -= lineHeight;
        }
    }

    void BreakLines(List<StyledChar> chars, IGlyphSource font, float maxWidth)
    {
        _lines.Clear();
        int start = 0, lastBreak = -1;
        float width = 0, size = 0;
        float inv = 1f / font.BaseSize;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                // An empty line has no characters to give it a height, so the line break's own
                // size is passed along.
                AddLine(chars, start, i, size > 0 ? size : c.Size, font);
                start = i + 1; lastBreak = -1; width = 0; size = 0;
                continue;
            }
            float advance = font.TryGetGlyph(c.Codepoint, out var g) ? g.Advance * c.Size * inv : 0;
            if (i > start && CanBreakBefore(chars, i)) lastBreak = i;
            // Requiring i > start keeps at least one character on each wrapped line, however
            // narrow the rectangle. Spaces may overhang, since AddLine trims them.
            if (width + advance > maxWidth && i > start && !IsSpace(c.Codepoint))
            {
                // With no break point the word is cut at i. Example: width 50, advances of 10,
                // "aaa bbbb": the second b overflows, the cut is at 4, and the first b is measured
                // again below as the new line's start.
                int cut = lastBreak > start ? lastBreak : i;
                AddLine(chars, start, cut, 0, font);
                start = cut;
                while (start < chars.Count && IsSpace(chars[start].Codepoint) && chars[start].Codepoint != '\n') start++;
                lastBreak = -1;
                width = 0;
                size = 0;
                for (int k = start; k < i; k++)
                {
                    width += font.TryGetGlyph(chars[k].Codepoint, out var gk) ? gk.Advance * chars[k].Size * inv : 0;
                    size = MathF.Max(size, chars[k].Size);
                }
            }
            width += advance;
            size = MathF.Max(size, c.Size);
        }
        // Empty text still gets one line, and a final line break opens an empty last line.
        if (start < chars.Count || _lines.Count == 0 || chars.Count > 0 && chars[^1].Codepoint == '\n')
            AddLine(chars, start, chars.Count, 0, font);
    }

    void AddLine(List<StyledChar> chars, int start, int end, float emptySize, IGlyphSource font)
    {
        float inv = 1f / font.BaseSize;
        float width = 0, size = 0;
        int visibleEnd = end;
        while (visibleEnd > start && IsSpace(chars[visibleEnd - 1].Codepoint)) visibleEnd--;   // trailing spaces take no room
        for (int k = start; k < end; k++)
        {
            size = MathF.Max(size, chars[k].Size);
            if (k < visibleEnd && font.TryGetGlyph(chars[k].Codepoint, out var g)) width += g.Advance * chars[k].Size * inv;
        }
        // Reached when the range is empty; the clamp lets a last line after a final line break
        // borrow that character's size.
        if (size == 0) size = emptySize > 0 ? emptySize : (chars.Count > 0 ? chars[Math.Min(start, chars.Count - 1)].Size : 0);
        _lines.Add(new Line { Start = start, End = end, Width = width, Size = size });
    }

    static bool CanBreakBefore(List<StyledChar> chars, int i)
    {
        // Needs i of at least 1. The space rule comes first, so punctuation after a space may
        // start a line, but otherwise closing punctuation stays with the character before it.
        int prev = chars[i - 1].Codepoint, cur = chars[i].Codepoint;
        if (IsSpace(prev) && !IsSpace(cur)) return true;
        if (IsClosingPunctuation(cur)) return false;
        return IsWide(cur) || IsWide(prev) && !IsSpace(cur);
    }

    public static bool IsSpace(int cp) => cp is ' ' or '\t' or '\n' or '\r' or 0x3000 or 0xA0;

    /// <summary>
    /// Hangul syllables (from 0xAC00) fall outside these ranges, so Korean words wrap at spaces.
    /// </summary>
    static bool IsWide(int cp) => cp >= 0x2E80 && cp <= 0x9FFF || cp >= 0xF900 && cp <= 0xFAFF || cp >= 0xFF00 && cp <= 0xFFEF;

    static bool IsClosingPunctuation(int cp) => cp is '，' or '。' or '！' or '？' or '：' or '；' or '、' or '）' or '》' or '」' or '】' or ',' or '.' or '!' or '?' or ':' or ';' or ')';
}
