using System.Numerics;
using Raylib_cs;
using TileLegion.Engine.Graphics;
using Rect = TileLegion.Engine.Core.Rect;

namespace TileLegion.Engine.Text;

/// <summary>Immediate drawing of a line of text in the UI font (developer overlays), in raylib's top-left pixels.</summary>
public static class TextDrawing
{
    static readonly List<StyledChar> Chars = new();
    static readonly List<PlacedGlyph> Glyphs = new();
    static readonly TextLayout Layout = new();

    /// <summary>Makes the developer overlay draw its labels with the UI font.</summary>
    public static void Install() => DebugOverlay.TextDrawer ??= Draw;

    /// <summary>Draws text with its top-left corner at <paramref name="topLeft"/> (pixels from the window's top left).</summary>
    public static void Draw(string text, Vector2 topLeft, float size, Core.Color color) => DrawWrapped(text, topLeft, float.PositiveInfinity, size, color);

    /// <summary>Width and height of text as <see cref="DrawWrapped"/> would lay it out.</summary>
    public static Vector2 Measure(string text, float width, float size)
    {
        var font = Font.Default;
        if (font == null) return new Vector2(Raylib.MeasureText(text, (int)size), size * 1.2f);
        font.Request(text);
        Markup.Parse(text, Core.Color.White, size, false, Chars);
        bool wrap = float.IsFinite(width);
        Layout.Build(Chars, font, new Rect(0, -100000, wrap ? width : 100000, 100000), TextAnchor.UpperLeft, wrap, Glyphs);
        return Layout.PreferredSize;
    }

    /// <summary>
    /// Draws text broken into lines no wider than <paramref name="width"/> pixels (a word longer than a line, such as
    /// a path, is broken inside); returns the height the lines took.
    /// </summary>
    public static float DrawWrapped(string text, Vector2 topLeft, float width, float size, Core.Color color)
    {
        var font = Font.Default;
        if (font == null)
        {
            Raylib.DrawText(text, (int)topLeft.X, (int)topLeft.Y, (int)size, color.ToRaylib());
            return size * 1.2f;
        }
        font.Request(text);
        Markup.Parse(text, color, size, false, Chars);
        bool wrap = float.IsFinite(width);
        Layout.Build(Chars, font, new Rect(0, -100000, wrap ? width : 100000, 100000), TextAnchor.UpperLeft, wrap, Glyphs);
        Rlgl.SetTexture(font.TextureId);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (var g in Glyphs)
        {
            var c = g.Color.ToRaylib();
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            float x0 = topLeft.X + g.Min.X, x1 = topLeft.X + g.Max.X;
            float y0 = topLeft.Y - g.Max.Y, y1 = topLeft.Y - g.Min.Y;     // layout is y up, the screen y down
            Rlgl.TexCoord2f(g.UvMin.X, g.UvMin.Y); Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(g.UvMin.X, g.UvMax.Y); Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(g.UvMax.X, g.UvMax.Y); Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(g.UvMax.X, g.UvMin.Y); Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return Layout.PreferredSize.Y;
    }
}
