/*
 * Computes layout rectangles and paints with raylib in y-down window pixels, keeping no state;
 * callers size things by the scale from GameArea, and ToYUp converts a finished rectangle for
 * comparison with the y-up pointer.
 */
using System.Numerics;
using Raylib_cs;
using TileLegion.Engine.Text;
using EColor = TileLegion.Engine.Core.Color;

namespace TileLegion.Engine.Host;

/// <summary>Drawing shared by the simulated advert and the banner: the game's framed area and a few shapes, in window pixels.</summary>
static class HostDrawing
{
    public const float ReferenceWidth = 1080, ReferenceHeight = 1920;

    /// <summary>The rectangle the game's UI fills (letterboxed at 9:16) and the pixels per reference unit.</summary>
    public static (Rectangle area, float scale) GameArea(int width, int height)
    {
        // The smaller ratio wins so that both sides fit: a 1920x1080 window gives min(1.78,
        // 0.5625), an area of 607.5x1080 starting at x = 656.25.
        float scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        float w = ReferenceWidth * scale, h = ReferenceHeight * scale;
        return (new Rectangle((width - w) / 2, (height - h) / 2, w, h), scale);
    }

    /// <summary>
    /// The y-up origin is the rectangle's bottom edge: Y 900 and height 100 in a 1080 window give
    /// 80.
    /// </summary>
    public static Core.Rect ToYUp(this Rectangle r, int windowHeight) => new(r.X, windowHeight - r.Y - r.Height, r.Width, r.Height);

    public static void Centered(string text, Rectangle box, float size, EColor color)
    {
        // Measured at the same wrap width as it is drawn, or the centring offsets would not match
        // the lines.
        var m = TextDrawing.Measure(text, box.Width, size);
        TextDrawing.DrawWrapped(text, new Vector2(box.X + (box.Width - m.X) / 2, box.Y + (box.Height - m.Y) / 2), box.Width, size, color);
    }

    public static void Button(Rectangle r, Color face, Color shade, string label, float size, EColor text)
    {
        float lift = MathF.Max(3, r.Height * 0.08f);
        // Drawn first, so the face leaves only a strip of it visible, reaching below r by the
        // lift.
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + lift, r.Width, r.Height), 0.5f, 10, shade);
        Raylib.DrawRectangleRounded(r, 0.5f, 10, face);
        Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Height * 0.25f, r.Y + r.Height * 0.08f, r.Width - r.Height * 0.5f, r.Height * 0.16f), 1f, 8,
            new Color(255, 255, 255, 46));
        Centered(label, r, size, text);
    }

    /// <summary>
    /// Keep d under half the shorter side, or a dimension turns negative.
    /// </summary>
    public static Rectangle Inset(Rectangle r, float d) => new(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);
}
