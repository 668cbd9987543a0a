/*
 * Describes shapes as a distance function plus a bounding box, which Canvas.Fill turns into pixel
 * coverage. Factories build the basic forms; combinations and transforms return a new Shape whose
 * function calls those of its operands, so a chain runs in full for each pixel tested. Transforms
 * leave the inner function alone and map the queried point back into its space, while the box is
 * moved forward. Instances are never changed after construction.
 */
namespace TileLegion.ContentBuilder.Art.Raster;

/// <summary>
/// A signed-distance shape in pixel space (negative inside). Distances are exact for the primitives and
/// bounded for the combinations, which is all anti-aliasing and outlines need.
/// </summary>
public sealed class Shape
{
    /// <summary>
    /// Canvas.Fill calls this from parallel rows, so a function passed in must not alter shared
    /// state.
    /// </summary>
    public readonly Func<float, float, float> Dist;
    /// <summary>
    /// Fill visits only pixels in this box plus a small margin for the edge. A box that is too
    /// small cuts the shape off; one that is too large only costs time.
    /// </summary>
    public readonly float X0, Y0, X1, Y1;

    public Shape(Func<float, float, float> dist, float x0, float y0, float x1, float y1)
    {
        Dist = dist; X0 = x0; Y0 = y0; X1 = x1; Y1 = y1;
    }

    public float Width => X1 - X0;
    public float Height => Y1 - Y0;

    // ---- primitives -------------------------------------------------------------------------

    public static Shape Circle(float cx, float cy, float r) =>
        new((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, cx - r, cy - r, cx + r, cy + r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        // Scaling by the smaller radius makes the value exact along the short axis but too small
        // along the long one. With rx = 40 and ry = 10, a point 10 pixels past the right tip has u
        // = 1.25 and reads 2.5.
        float m = MathF.Min(rx, ry);
        return new((x, y) =>
        {
            float u = (x - cx) / rx, v = (y - cy) / ry;
            return (MathF.Sqrt(u * u + v * v) - 1f) * m;
        }, cx - rx, cy - ry, cx + rx, cy + ry);
    }

    public static Shape RoundRect(float x, float y, float w, float h, float r)
    {
        float hx = w / 2, hy = h / 2, cx = x + hx, cy = y + hy;
        // The radius cannot exceed half the shorter side: a 20 x 10 box asked for 8 gets 5 and
        // becomes a pill.
        r = MathF.Min(r, MathF.Min(hx, hy));
        return new((px, py) =>
        {
            // Folds the point into one quadrant and measures from the box inset by r. Outside the
            // inset box the root gives the distance; inside it the root is 0 and the larger,
            // negative q counts. The centre of a 20 x 10 box reads -5 for any allowed r.
            float qx = MathF.Abs(px - cx) - hx + r, qy = MathF.Abs(py - cy) - hy + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }, x, y, x + w, y + h);
    }

    public static Shape Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0);

    /// <summary>A stroke of radius r around the segment a-b.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float r)
    {
        float dx = bx - ax, dy = by - ay, len2 = dx * dx + dy * dy;
        return new((x, y) =>
        {
            float px = x - ax, py = y - ay;
            // Position of the nearest point along the segment, held to its ends, which rounds the
            // caps. If a and b coincide, t stays 0 and the result is a circle.
            float t = len2 <= 0 ? 0 : Math.Clamp((px * dx + py * dy) / len2, 0, 1);
            float ex = px - dx * t, ey = py - dy * t;
            return MathF.Sqrt(ex * ex + ey * ey) - r;
        }, MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r);
    }

    /// <summary>Any simple polygon (points in order, either winding).</summary>
    public static Shape Polygon(params (float X, float Y)[] pts)
    {
        // Coordinates are copied, so later changes to the caller's array have no effect. At least
        // one point is needed, as Min and Max throw on an empty array.
        var xs = pts.Select(p => p.X).ToArray();
        var ys = pts.Select(p => p.Y).ToArray();
        int n = pts.Length;
        return new((x, y) =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                float ex = xs[j] - xs[i], ey = ys[j] - ys[i];
                float wx = x - xs[i], wy = y - ys[i];
                float e2 = ex * ex + ey * ey;
                float t = e2 <= 0 ? 0 : Math.Clamp((wx * ex + wy * ey) / e2, 0, 1);
                float bx = wx - ex * t, by = wy - ey * t;
                // Squared distances are compared so that one square root after the loop is enough.
                d = MathF.Min(d, bx * bx + by * by);
                // Toggles for each edge crossed by a ray to the right, so an odd count means
                // inside. Using > for both ends counts a corner lying at the ray's height
                // consistently and skips horizontal edges, which also keeps the divisor from being
                // zero.
                if ((ys[i] > y) != (ys[j] > y) && x < (xs[j] - xs[i]) * (y - ys[i]) / (ys[j] - ys[i]) + xs[i])
                    inside = !inside;
            }
            float s = MathF.Sqrt(d);
            return inside ? -s : s;
        }, xs.Min(), ys.Min(), xs.Max(), ys.Max());
    }

    /// <summary>Regular star or polygon (inner == outer gives a polygon with 'points' corners).</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float rotDeg = -90)
    {
        // Equal radii give one corner per point; otherwise outer and inner corners alternate, so a
        // five-pointed star has ten.
        bool star = Math.Abs(inner - outer) > 1e-3f;
        int n = star ? points * 2 : points;
        var pts = new (float, float)[n];
        for (int i = 0; i < n; i++)
        {
            // With y pointing down, the default of -90 degrees puts the first corner at the top.
            double a = (rotDeg + 360.0 * i / n) * Math.PI / 180.0;
            float r = star && (i & 1) == 1 ? inner : outer;
            pts[i] = (cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
        }
        return Polygon(pts);
    }

    // ---- combinations -----------------------------------------------------------------------

    public Shape Union(Shape o) => new((x, y) => MathF.Min(Dist(x, y), o.Dist(x, y)),
        MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    /// <summary>
    /// Needs at least one shape; a single one is returned as it is.
    /// </summary>
    public static Shape Union(params Shape[] shapes) => shapes.Skip(1).Aggregate(shapes[0], (a, b) => a.Union(b));

    /// <summary>Union with a rounded seam of radius k, so glued parts read as one cartoon volume.</summary>
    public Shape SmoothUnion(Shape o, float k) => new((x, y) =>
    {
        float a = Dist(x, y), b = o.Dist(x, y);
        // h runs from 0 where only o counts to 1 where only this shape counts, blending where the
        // distances differ by less than k.
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0, 1);
        // The last term deepens the seam, by k / 4 at most: where both distances are 0 and k = 4,
        // the result is -1, so the joint is filled.
        return b + (a - b) * h - k * h * (1 - h);
    }, MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    /// <summary>
    /// Negating o's distance swaps its inside and outside. A point at -3 here and -1 in o gives
    /// max(-3, 1) = 1, which is outside. Cutting adds no area, so the box is kept.
    /// </summary>
    public Shape Subtract(Shape o) => new((x, y) => MathF.Max(Dist(x, y), -o.Dist(x, y)), X0, Y0, X1, Y1);

    /// <summary>
    /// Boxes that do not overlap give inverted bounds, with X0 above X1 or Y0 above Y1.
    /// </summary>
    public Shape Intersect(Shape o) => new((x, y) => MathF.Max(Dist(x, y), o.Dist(x, y)),
        MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    /// <summary>Grows (positive) or shrinks (negative) the shape by k pixels.</summary>
    public Shape Grow(float k) => new((x, y) => Dist(x, y) - k, X0 - k, Y0 - k, X1 + k, Y1 + k);

    /// <summary>A band of half-width w along the outline.</summary>
    public Shape Ring(float w) => new((x, y) => MathF.Abs(Dist(x, y)) - w, X0 - w, Y0 - w, X1 + w, Y1 + w);

    /// <summary>
    /// The point is shifted back by the offset while the box goes forward; both must change
    /// together.
    /// </summary>
    public Shape Move(float dx, float dy) => new((x, y) => Dist(x - dx, y - dy), X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);

    /// <summary>Rotation about (cx, cy) by degrees, clockwise on screen (y points down).</summary>
    public Shape Rotate(float cx, float cy, float deg)
    {
        double a = deg * Math.PI / 180.0;
        float c = (float)Math.Cos(a), s = (float)Math.Sin(a);
        // bounds: rotate the corners
        float[] bx = [X0, X1, X1, X0], by = [Y0, Y0, Y1, Y1];
        // The new box encloses the four turned corners, so it may be looser than the shape: a
        // circle of radius 5 turned by 45 degrees gets a box about 14.1 wide instead of 10.
        float nx0 = float.MaxValue, ny0 = float.MaxValue, nx1 = float.MinValue, ny1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float px = bx[i] - cx, py = by[i] - cy;
            float rx = cx + px * c - py * s, ry = cy + px * s + py * c;
            nx0 = MathF.Min(nx0, rx); ny0 = MathF.Min(ny0, ry); nx1 = MathF.Max(nx1, rx); ny1 = MathF.Max(ny1, ry);
        }
        return new((x, y) =>
        {
            float px = x - cx, py = y - cy;
            // Turns the point by the opposite angle, hence the signs of s are reversed from those
            // used for the corners.
            return Dist(cx + px * c + py * s, cy - px * s + py * c);
        }, nx0, ny0, nx1, ny1);
    }

    /// <summary>Uniform scale about (cx, cy).</summary>
    public Shape Scale(float cx, float cy, float k) => new((x, y) => Dist(cx + (x - cx) / k, cy + (y - cy) / k) * k,
        cx + (X0 - cx) * k, cy + (Y0 - cy) * k, cx + (X1 - cx) * k, cy + (Y1 - cy) * k);

    /// <summary>Mirror about the vertical line x = cx.</summary>
    public Shape MirrorX(float cx) => new((x, y) => Dist(2 * cx - x, y), 2 * cx - X1, Y0, 2 * cx - X0, Y1);
}
