/*
 * Supplies the colour that Canvas.Fill asks for at the centre of each pixel a shape covers. The
 * gradient paints turn the position into a number t, by projection onto a line or by distance from
 * a centre, and Sample blends the two stops around it. Coordinates are those of the canvas, not
 * relative to the shape.
 */
namespace TileLegion.ContentBuilder.Art.Raster;

/// <summary>Colour as a function of pixel position.</summary>
public abstract class Paint
{
    public abstract Rgba At(float x, float y);

    public static implicit operator Paint(Rgba c) => new SolidPaint(c);

    public static Paint Vertical(float y0, float y1, Rgba top, Rgba bottom) => new LinearPaint(0, y0, 0, y1, [(0, top), (1, bottom)]);

    public static Paint Linear(float x0, float y0, float x1, float y1, params (float T, Rgba C)[] stops) => new LinearPaint(x0, y0, x1, y1, stops);

    public static Paint Radial(float cx, float cy, float r, Rgba inner, Rgba outer) => new RadialPaint(cx, cy, r, [(0, inner), (1, outer)]);

    public static Paint Radial(float cx, float cy, float r, params (float T, Rgba C)[] stops) => new RadialPaint(cx, cy, r, stops);

    /// <summary>
    /// Stops must be non-empty and ascend by T; a t beyond either end takes the end colour. The
    /// first stop at or above t is chosen, so the divisor is above zero even when two stops share a
    /// T.
    /// </summary>
    internal static Rgba Sample((float T, Rgba C)[] stops, float t)
    {
        if (t <= stops[0].T) return stops[0].C;
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].T)
                return Rgba.Lerp(stops[i - 1].C, stops[i].C, (t - stops[i - 1].T) / (stops[i].T - stops[i - 1].T));
        return stops[^1].C;
    }
}

public sealed class SolidPaint(Rgba c) : Paint
{
    public override Rgba At(float x, float y) => c;
}

public sealed class LinearPaint(float x0, float y0, float x1, float y1, (float T, Rgba C)[] stops) : Paint
{
    /// <summary>
    /// The floor on the squared length avoids dividing by zero when both end points coincide; t is
    /// then 0 everywhere.
    /// </summary>
    readonly float _dx = x1 - x0, _dy = y1 - y0, _l2 = MathF.Max((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0), 1e-6f);
    public override Rgba At(float x, float y) => Sample(stops, ((x - x0) * _dx + (y - y0) * _dy) / _l2);
}

public sealed class RadialPaint(float cx, float cy, float r, (float T, Rgba C)[] stops) : Paint
{
    public override Rgba At(float x, float y) => Sample(stops, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);
}
