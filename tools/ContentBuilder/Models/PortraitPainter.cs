using System.Numerics;
using TileLegion.ContentBuilder.Art.Raster;
using Colour = TileLegion.ContentBuilder.Art.Raster.Rgba;
using TileLegion.Engine.Graphics;

namespace TileLegion.ContentBuilder.Models;

/// <summary>
/// Paints a hero's card portrait from its battle mesh in one pose: head and shoulders seen from a little to the side,
/// lit like the battle's unit shader (flat facets, cool sky, warm sun), with an ink outline so it reads on any frame.
/// A software rasteriser with a depth buffer at four times the size, then shrunk: the same bytes on every machine.
/// </summary>
public static class PortraitPainter
{
    const int Supersample = 4;
    /// <summary>Toward the light in the portrait's view: from above, in front and from the side the figure turns to.</summary>
    static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.8f, 0.9f, -0.1f));
    static readonly Colour Ink = Colour.Hex("#2A1A12");

    /// <summary>
    /// The portrait, <paramref name="size"/> pixels square. The model faces +x; it is turned by
    /// <paramref name="yawDegrees"/> and seen from +x looking back along -x, +z to the right.
    /// </summary>
    public static Canvas Paint(MeshData mesh, Vector3[] pose, int size, float yawDegrees = -28f, int outline = 3)
    {
        var rot = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0f, 0f);
        var p = pose.Select(v => Vector3.Transform(v, rot)).ToArray();
        float minY = p.Min(v => v.Y), maxY = p.Max(v => v.Y);
        float height = maxY - minY;
        // head and shoulders: the top part of the figure, centred on the head's column
        float top = maxY + height * 0.04f, span = height * 0.62f;
        var headZ = p.Where(v => v.Y > maxY - height * 0.3f).Select(v => v.Z).DefaultIfEmpty(0f).Average();
        int big = size * Supersample;
        float scale = big / span;
        Vector3 ToScreen(Vector3 v) => new((v.Z - headZ) * scale + big / 2f, (top - v.Y) * scale, v.X);

        var color = new Vector4[big * big];
        var depth = new float[big * big];
        Array.Fill(depth, float.NegativeInfinity);
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (p[idx[t]], p[idx[t + 1]], p[idx[t + 2]]);
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            // faces are lit on the side the viewer sees, as the shader's screen-space facets are
            if (n.X < 0) n = -n;
            int ci = idx[t] * 4;
            var albedo = new Vector3(mesh.Colors[ci], mesh.Colors[ci + 1], mesh.Colors[ci + 2]) / 255f;
            Fill(ToScreen(a), ToScreen(b), ToScreen(c), new Vector4(Shade(albedo, n), 1f), big, color, depth);
        }

        var fine = new Canvas(big, big);
        for (int y = 0; y < big; y++)
            for (int x = 0; x < big; x++)
            {
                var c = color[y * big + x];
                if (c.W > 0) fine.Set(x, y, new Colour(c.X, c.Y, c.Z, 1f));
            }
        var figure = fine.Shrunk(0, 0, big, big, Supersample);
        return WithOutline(figure, outline);
    }

    /// <summary>The shader's shading of a facet: a soft terminator, a sky from above and a warm sun.</summary>
    static Vector3 Shade(Vector3 albedo, Vector3 n)
    {
        var lit = FlatLighting.Shade(albedo, n, Light);
        return Vector3.Clamp(lit * 1.08f, Vector3.Zero, Vector3.One);
    }


    /// <summary>Fills a triangle at pixel centres, keeping the nearest surface (larger x is nearer the viewer).</summary>
    static void Fill(Vector3 a, Vector3 b, Vector3 c, Vector4 colour, int side, Vector4[] target, float[] depth)
    {
        float area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-9f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(side - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(side - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = Edge(b, c, px, py) / area, w1 = Edge(c, a, px, py) / area, w2 = Edge(a, b, px, py) / area;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * side + x;
                if (z <= depth[i]) continue;
                depth[i] = z;
                target[i] = colour;
            }
    }

    static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);

    /// <summary>The figure over an ink rim <paramref name="width"/> pixels wide round its silhouette.</summary>
    static Canvas WithOutline(Canvas figure, int width)
    {
        int w = figure.Width, h = figure.Height;
        var rim = new Canvas(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float cover = 0f;
                for (int dy = -width; dy <= width && cover < 1f; dy++)
                    for (int dx = -width; dx <= width; dx++)
                    {
                        int sx = x + dx, sy = y + dy;
                        if (sx < 0 || sy < 0 || sx >= w || sy >= h || dx * dx + dy * dy > width * width) continue;
                        cover = MathF.Max(cover, figure.AlphaAt(sx, sy));
                    }
                if (cover > 0f) rim.Set(x, y, Ink.WithA(cover));
            }
        rim.Draw(figure, 0, 0);
        return rim;
    }
}
