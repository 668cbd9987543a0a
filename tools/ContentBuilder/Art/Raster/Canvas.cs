namespace TileLegion.ContentBuilder.Art.Raster;

/// <summary>An RGBA float image (premultiplied) that shapes are painted onto with anti-aliasing.</summary>
public sealed class Canvas
{
    public readonly int Width, Height;
    readonly float[] _px; // premultiplied r, g, b, a

    public Canvas(int width, int height)
    {
        Width = width; Height = height;
        _px = new float[width * height * 4];
    }

    public Canvas(int width, int height, Rgba fill) : this(width, height)
    {
        for (int i = 0; i < width * height; i++)
        {
            _px[i * 4] = fill.R * fill.A; _px[i * 4 + 1] = fill.G * fill.A; _px[i * 4 + 2] = fill.B * fill.A; _px[i * 4 + 3] = fill.A;
        }
    }

    /// <summary>
    /// Paints the shape. 'soft' is the width of the edge ramp in pixels: 1 gives a crisp anti-aliased edge,
    /// larger values give blurred shadows and glows.
    /// </summary>
    public void Fill(Shape s, Paint p, float opacity = 1f, float soft = 1f)
    {
        float pad = soft + 1;
        int x0 = Math.Max(0, (int)MathF.Floor(s.X0 - pad)), y0 = Math.Max(0, (int)MathF.Floor(s.Y0 - pad));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(s.X1 + pad)), y1 = Math.Min(Height, (int)MathF.Ceiling(s.Y1 + pad));
        if (x0 >= x1 || y0 >= y1) return;
        // rows are independent, so the parallel loop gives the same bytes as a serial one
        Parallel.For(y0, y1, y =>
        {
            float fy = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float fx = x + 0.5f;
                float cov = Math.Clamp(0.5f - s.Dist(fx, fy) / soft, 0f, 1f);
                if (cov <= 0) continue;
                var c = p.At(fx, fy);
                Blend(x, y, c.R, c.G, c.B, c.A * cov * opacity);
            }
        });
    }

    void Blend(int x, int y, float r, float g, float b, float a)
    {
        if (a <= 0) return;
        int i = (y * Width + x) * 4;
        float k = 1 - a;
        _px[i] = r * a + _px[i] * k;
        _px[i + 1] = g * a + _px[i + 1] * k;
        _px[i + 2] = b * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    /// <summary>Sets one pixel to a colour whose channels are already multiplied by its alpha.</summary>
    public void SetPremultiplied(int x, int y, float r, float g, float b, float a)
    {
        int i = (y * Width + x) * 4;
        _px[i] = r; _px[i + 1] = g; _px[i + 2] = b; _px[i + 3] = a;
    }

    /// <summary>Sets one pixel to a straight-alpha colour, replacing what was there.</summary>
    public void Set(int x, int y, Rgba c) => SetPremultiplied(x, y, c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    /// <summary>Coverage of one pixel, 0 clear to 1 opaque.</summary>
    public float AlphaAt(int x, int y) => _px[(y * Width + x) * 4 + 3];

    /// <summary>Composites another canvas at (dx, dy) with "over".</summary>
    public void Draw(Canvas src, int dx, int dy, float opacity = 1f)
    {
        for (int y = 0; y < src.Height; y++)
        {
            int ty = y + dy;
            if (ty < 0 || ty >= Height) continue;
            for (int x = 0; x < src.Width; x++)
            {
                int tx = x + dx;
                if (tx < 0 || tx >= Width) continue;
                int si = (y * src.Width + x) * 4, di = (ty * Width + tx) * 4;
                float a = src._px[si + 3] * opacity;
                if (a <= 0) continue;
                float k = 1 - a;
                _px[di] = src._px[si] * opacity + _px[di] * k;
                _px[di + 1] = src._px[si + 1] * opacity + _px[di + 1] * k;
                _px[di + 2] = src._px[si + 2] * opacity + _px[di + 2] * k;
                _px[di + 3] = a + _px[di + 3] * k;
            }
        }
    }

    /// <summary>A region of this canvas shrunk by a whole factor: each pixel is the mean of the block it covers.</summary>
    public Canvas Shrunk(int x0, int y0, int w, int h, int factor)
    {
        var o = new Canvas(w / factor, h / factor);
        float k = 1f / (factor * factor);
        for (int y = 0; y < o.Height; y++)
            for (int x = 0; x < o.Width; x++)
            {
                int di = (y * o.Width + x) * 4;
                for (int j = 0; j < factor; j++)
                    for (int i = 0; i < factor; i++)
                    {
                        int si = ((y0 + y * factor + j) * Width + x0 + x * factor + i) * 4;
                        for (int ch = 0; ch < 4; ch++) o._px[di + ch] += _px[si + ch] * k;
                    }
            }
        return o;
    }

    /// <summary>
    /// Copies the edge pixels of the rectangle one pixel outwards, so bilinear sampling at a sprite's border
    /// on a packed sheet picks up the sprite's own colour instead of its neighbour's or transparent padding.
    /// </summary>
    public void Extrude(int x, int y, int w, int h)
    {
        void Copy(int sx, int sy, int dx, int dy)
        {
            if (dx < 0 || dy < 0 || dx >= Width || dy >= Height) return;
            Array.Copy(_px, (sy * Width + sx) * 4, _px, (dy * Width + dx) * 4, 4);
        }
        for (int i = 0; i < w; i++) { Copy(x + i, y, x + i, y - 1); Copy(x + i, y + h - 1, x + i, y + h); }
        for (int j = -1; j <= h; j++)
        {
            int sy = Math.Clamp(y + j, y, y + h - 1);
            Copy(x, sy, x - 1, y + j);
            Copy(x + w - 1, sy, x + w, y + j);
        }
    }

    /// <summary>Straight-alpha 8-bit RGBA, rows top to bottom.</summary>
    public byte[] ToRgba8()
    {
        var o = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            float a = _px[i * 4 + 3];
            if (a <= 1f / 512) continue;
            float inv = 1f / a;
            o[i * 4] = Q(_px[i * 4] * inv);
            o[i * 4 + 1] = Q(_px[i * 4 + 1] * inv);
            o[i * 4 + 2] = Q(_px[i * 4 + 2] * inv);
            o[i * 4 + 3] = Q(a);
        }
        return o;
    }

    static byte Q(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void SavePng(string path) => Png.Write(path, Width, Height, ToRgba8());
}
