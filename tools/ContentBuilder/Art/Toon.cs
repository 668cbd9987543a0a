using TileLegion.ContentBuilder.Art.Raster;

namespace TileLegion.ContentBuilder.Art;

/// <summary>
/// The house look for any solid part: soft drop shadow, ink outline, top-lit gradient, a darker band
/// along the bottom and a pale band along the top. Sizes scale with 'unit' (1 = a 128 px icon).
/// </summary>
public static class Toon
{
    public static void Shadow(Canvas c, Shape s, float unit = 1f, float opacity = 0.35f)
        => c.Fill(s.Grow(3 * unit).Move(0, 4 * unit), Palette.Shadow, opacity, 5 * unit);

    /// <summary>The full treatment: shadow, outline and body.</summary>
    public static void Part(Canvas c, Shape s, Rgba color, float unit = 1f, bool shadow = false)
    {
        if (shadow) Shadow(c, s, unit);
        c.Fill(s.Grow(3.5f * unit), Palette.OutlineOf(color));
        Body(c, s, color, unit);
    }

    /// <summary>Shaded fill without the outline, for parts that sit inside another part's outline.</summary>
    public static void Body(Canvas c, Shape s, Rgba color, float unit = 1f)
    {
        c.Fill(s, Paint.Vertical(s.Y0, s.Y1, color.Lighten(0.28f), color.Darken(0.12f)));
        float band = MathF.Max(2f, MathF.Min(s.Height * 0.16f, 9f * unit));
        // bottom shade: inside the shape but not inside the shape lifted by 'band'
        c.Fill(s.Subtract(s.Move(0, -band)), color.Darken(0.32f), 0.55f);
        // top light: inside the slightly shrunken shape but not inside the shape lowered by 'band'
        var inner = s.Grow(-1.5f * unit);
        c.Fill(inner.Subtract(s.Move(0, band * 0.8f)), Rgba.White, 0.42f);
    }

    /// <summary>A small elliptical glint, the mark of a glossy surface.</summary>
    public static void Glint(Canvas c, float x, float y, float r, float unit = 1f, float opacity = 0.85f)
    {
        c.Fill(Shape.Ellipse(x, y, r, r * 0.62f).Rotate(x, y, -30), Rgba.White, opacity, 1.2f * unit);
    }

    /// <summary>Soft coloured halo behind a shape (magic, rarity).</summary>
    public static void Glow(Canvas c, Shape s, Rgba color, float radius, float opacity = 0.6f)
        => c.Fill(s.Grow(radius * 0.3f), color, opacity, radius);
}
