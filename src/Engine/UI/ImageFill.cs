/*
 * Cuts a rectangle down to a filled share and adds the result to a UIMesh, as one smaller
 * rectangle for a straight fill or a fan of triangles round the centre for a radial one. Both
 * paths take each vertex's texture coordinates from its place in the full rectangle, so the
 * picture is cropped, not squeezed. Nothing is kept between calls.
 */
using System.Numerics;
using Rect = TileLegion.Engine.Core.Rect;

namespace TileLegion.Engine.UI;

/// <summary>Meshes of partly filled images (bars and cool-down wipes).</summary>
internal static class ImageFill
{
    public static void Linear(UIMesh mesh, Rect r, Vector2 uv0, Vector2 uv1, Raylib_cs.Color color, float amount, bool vertical, int origin)
    {
        if (amount <= 0f) return;
        var min = r.Min;
        var max = r.Max;
        if (!vertical)
        {
            float w = r.Width * amount;
            // Origin 1 pins the right edge: width 200 at amount 0.25 moves min.X to 50 left of
            // max.X. Other values pin the left.
            if (origin == 1) min.X = max.X - w; else max.X = min.X + w;
        }
        else
        {
            float h = r.Height * amount;
            if (origin == 1) min.Y = max.Y - h; else max.Y = min.Y + h;
        }
        mesh.AddRect(min, max, UvAt(r, uv0, uv1, new Vector2(min.X, max.Y)), UvAt(r, uv0, uv1, new Vector2(max.X, min.Y)), color);
    }

    public static void Radial(UIMesh mesh, Rect r, Vector2 uv0, Vector2 uv1, Raylib_cs.Color color, float amount, int origin, bool clockwise)
    {
        if (amount <= 0f || r.Width <= 0 || r.Height <= 0) return;
        if (amount >= 1f) { mesh.AddRect(r.Min, r.Max, uv0, uv1, color); return; }
        const float Tau = MathF.PI * 2f;
        float start = (origin & 3) switch { 0 => MathF.PI / 2f, 1 => 0f, 2 => -MathF.PI / 2f, _ => MathF.PI };
        float sweep = amount * Tau;
        float dir = clockwise ? -1f : 1f;
        var c = r.Center;
        var half = r.Size * 0.5f;

        // Corners inside the swept range, in sweep order.
        Span<float> deltas = stackalloc float[4];
        int n = 0;
        Span<Vector2> corners = [new(r.XMax, r.YMax), new(r.XMin, r.YMax), new(r.XMin, r.YMin), new(r.XMax, r.YMin)];
        foreach (var k in corners)
        {
            float a = MathF.Atan2(k.Y - c.Y, k.X - c.X);
            float d = (dir * (a - start)) % Tau;
            // The remainder keeps the dividend's sign, so a negative turn is wrapped into 0..Tau
            // before it is compared with the sweep.
            if (d < 0) d += Tau;
            // Strict bounds leave out corners lying on the start or end edge, which would add
            // empty triangles. A clockwise quarter of a square from the top keeps just the
            // top-right corner, at 45 degrees, giving two triangles.
            if (d > 0 && d < sweep)
            {
                int j = n++;
                while (j > 0 && deltas[j - 1] > d) { deltas[j] = deltas[j - 1]; j--; }
                deltas[j] = d;
            }
        }
        var centre = new UIVertex(c, UvAt(r, uv0, uv1, c), color);
        var prev = Edge(c, half, start);
        for (int i = 0; i <= n; i++)
        {
            // The extra last pass closes the fan at the sweep's end.
            float d = i < n ? deltas[i] : sweep;
            var next = Edge(c, half, start + dir * d);
            mesh.AddTriangle(centre, new UIVertex(prev, UvAt(r, uv0, uv1, prev), color), new UIVertex(next, UvAt(r, uv0, uv1, next), color));
            prev = next;
        }
    }

    static Vector2 Edge(Vector2 c, Vector2 half, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(d.Y);
        // The nearer of the two side distances is where the ray leaves the rectangle.
        return c + d * MathF.Min(tx, ty);
    }

    /// <summary>
    /// uv0 belongs to the top-left corner; v runs down while y runs up.
    /// </summary>
    static Vector2 UvAt(Rect r, Vector2 uv0, Vector2 uv1, Vector2 p) =>
        new(uv0.X + (p.X - r.XMin) / r.Width * (uv1.X - uv0.X), uv0.Y + (r.YMax - p.Y) / r.Height * (uv1.Y - uv0.Y));
}
