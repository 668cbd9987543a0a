/*
 * Holds the colour value used by the paints and the canvas, with its conversions to and from hex
 * text and the blends that derive one colour from another. Results are not clamped except in
 * ToHex.
 */
using System.Globalization;

namespace TileLegion.ContentBuilder.Art.Raster;

/// <summary>A straight-alpha colour with float channels in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex)
    {
        var h = hex.TrimStart('#');
        // Eight digits from 80000000 upwards parse as a negative int; the & 255 after each shift
        // removes the copied sign bits. With eight digits, alpha comes last.
        int v = int.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if (h.Length == 8) return new Rgba((v >> 24 & 255) / 255f, (v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f);
        return new Rgba((v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f);
    }

    public static readonly Rgba White = new(1, 1, 1);

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Rgba WithA(float a) => this with { A = a };
    /// <summary>Towards black, keeping a little saturation so shadows stay warm rather than grey.</summary>
    public Rgba Darken(float k) => new(R * (1 - k), G * (1 - k * 1.05f), B * (1 - k * 1.1f) , A);
    /// <summary>
    /// Blue moves only 90% as far towards white, which leaves a warm tint.
    /// </summary>
    public Rgba Lighten(float k) => new(R + (1 - R) * k, G + (1 - G) * k, B + (1 - B) * k * 0.9f, A);

    /// <summary>
    /// Alpha is dropped from the text.
    /// </summary>
    public string ToHex() => string.Create(CultureInfo.InvariantCulture,
        $"#{To8(R):X2}{To8(G):X2}{To8(B):X2}");

    static int To8(float v) => (int)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
