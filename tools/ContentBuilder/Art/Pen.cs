using TileLegion.ContentBuilder.Art.Raster;

namespace TileLegion.ContentBuilder.Art;

/// <summary>
/// Draws in a 128 x 128 design space onto any canvas region, so one motif serves every icon size.
/// </summary>
public sealed class Pen(Canvas canvas, float ox = 0, float oy = 0, float scale = 1)
{
    /// <summary>A pen on a sub-square of this one: design point (dx, dy) becomes its origin, scaled by k.</summary>
    public Pen Sub(float dx, float dy, float k) => new(canvas, X(dx), Y(dy), scale * k);

    public Shape T(Shape s) => s.Scale(0, 0, scale).Move(ox, oy);

    public float X(float x) => ox + x * scale;
    public float Y(float y) => oy + y * scale;

    /// <summary>Full cartoon part: outline and shaded body (optional drop shadow).</summary>
    public void Part(Shape s, Rgba c, bool shadow = false) => Toon.Part(canvas, T(s), c, scale, shadow);

    /// <summary>Shaded body only.</summary>
    public void Body(Shape s, Rgba c) => Toon.Body(canvas, T(s), c, scale);

    public void Flat(Shape s, Paint p, float opacity = 1, float soft = 1) => canvas.Fill(T(s), p, opacity, soft * scale);

    public void Flat(Shape s, Rgba c, float opacity = 1, float soft = 1) => canvas.Fill(T(s), c, opacity, MathF.Max(1, soft * scale));

    public void Outline(Shape s, Rgba fillColor, float width = 3.5f) => canvas.Fill(T(s).Grow(width * scale), Palette.OutlineOf(fillColor));

    public void Shadow(Shape s) => Toon.Shadow(canvas, T(s), scale);

    public void Glint(float x, float y, float r, float opacity = 0.85f) => Toon.Glint(canvas, X(x), Y(y), r * scale, scale, opacity);

    public void Glow(Shape s, Rgba c, float radius, float opacity = 0.6f) => Toon.Glow(canvas, T(s), c, radius * scale, opacity);

    /// <summary>Radial gradient in design coordinates.</summary>
    public Paint Radial(float cx, float cy, float r, Rgba inner, Rgba outer) => Paint.Radial(X(cx), Y(cy), r * scale, inner, outer);
}
