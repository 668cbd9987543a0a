using System.Numerics;
using Raylib_cs;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// A grid of outlined white characters for number overlays: cell i holds character i of <see cref="Characters"/>, so
/// the digits are cells 0 to 9 and the letters follow from cell 10 (K is 20, M 22, B 11). Each glyph stands centred
/// in its square cell and is at most about 0.7 of a cell wide. <see cref="Ink"/> gives the part of each cell its glyph
/// covers, so that a glyph's quad need not cover the clear rest of its cell.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    public const string Characters = "0123456789ABCDEFGHIJKLMNOPQRSTUV";
    public const int Columns = 8, Rows = 4;

    public Texture2D Texture { get; private set; }

    /// <summary>
    /// Per cell, the rectangle that holds its glyph's ink as fractions of the cell: (left, bottom, right, top), y up from
    /// the cell's bottom edge.
    /// </summary>
    public Vector4[] Ink { get; }

    /// <summary><see cref="Ink"/> as a float texture one texel per cell, for shaders that place glyph quads.</summary>
    public DataTexture InkTexture { get; }

    GlyphAtlas(Texture2D texture, Vector4[] ink)
    {
        Texture = texture;
        Ink = ink;
        InkTexture = InkTextureOf(ink);
    }

    /// <summary>Rectangles of cells as a float texture, one texel per cell (window thread only).</summary>
    public static DataTexture InkTextureOf(ReadOnlySpan<Vector4> rects) =>
        DataTexture.CreateFloat(rects.Length, 1, System.Runtime.InteropServices.MemoryMarshal.Cast<Vector4, float>(rects));

    /// <summary>Renders the atlas from TrueType font data (window thread only); raylib's own font when there is none.</summary>
    public static GlyphAtlas Build(byte[]? ttf, int cellPixels = 64)
    {
        int fontSize = cellPixels * 7 / 8;
        var codepoints = Characters.Select(c => (int)c).ToArray();
        var font = ttf != null ? Raylib.LoadFontFromMemory(".ttf", ttf, fontSize, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        bool own = ttf != null && font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        var image = Raylib.GenImageColor(Columns * cellPixels, Rows * cellPixels, new Color(0, 0, 0, 0));
        var outline = new Color(40, 16, 12, 255);
        float thick = cellPixels / 16f;
        for (int i = 0; i < Characters.Length; i++)
        {
            string text = Characters[i].ToString();
            var size = Raylib.MeasureTextEx(font, text, fontSize, 0);
            var at = new Vector2(i % Columns * cellPixels + (cellPixels - size.X) / 2f, i / Columns * cellPixels + (cellPixels - size.Y) / 2f);
            for (int a = 0; a < 16; a++)
            {
                var offset = new Vector2(MathF.Cos(a * MathF.PI / 8f), MathF.Sin(a * MathF.PI / 8f)) * thick;
                Raylib.ImageDrawTextEx(ref image, font, text, at + offset, fontSize, 0, outline);
            }
            Raylib.ImageDrawTextEx(ref image, font, text, at, fontSize, 0, Color.White);
        }
        var ink = InkOf(image, cellPixels);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (own) Raylib.UnloadFont(font);
        // numbers are never much smaller than a cell on screen, so plain bilinear filtering is enough and cheap to fill
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new GlyphAtlas(texture, ink);
    }

    static unsafe Vector4[] InkOf(Image image, int cellPixels)
    {
        var colors = Raylib.LoadImageColors(image);
        try
        {
            var alpha = new byte[image.Width * image.Height];
            for (int i = 0; i < alpha.Length; i++) alpha[i] = colors[i].A;
            return InkRects(alpha, image.Width, cellPixels, Characters.Length);
        }
        finally { Raylib.UnloadImageColors(colors); }
    }

    /// <summary>
    /// The inked rectangle of each of the first <paramref name="cells"/> cells of an atlas whose coverage is given
    /// row by row from the top (<paramref name="width"/> texels a row), as fractions of the cell, y up: every texel
    /// with any coverage and one texel round them, where bilinear filtering still blends some ink in. A cell without
    /// ink gets an empty rectangle.
    /// </summary>
    public static Vector4[] InkRects(ReadOnlySpan<byte> alpha, int width, int cellPixels, int cells)
    {
        int columns = width / cellPixels;
        var rects = new Vector4[cells];
        for (int i = 0; i < cells; i++)
        {
            int cx = i % columns * cellPixels, cy = i / columns * cellPixels;
            int left = cellPixels, top = cellPixels, right = -1, bottom = -1;
            for (int y = 0; y < cellPixels; y++)
            for (int x = 0; x < cellPixels; x++)
            {
                if (alpha[(cy + y) * width + cx + x] == 0) continue;
                left = Math.Min(left, x); right = Math.Max(right, x);
                top = Math.Min(top, y); bottom = Math.Max(bottom, y);
            }
            if (right < 0) continue;
            float c = cellPixels;
            rects[i] = new Vector4(Math.Max(left - 1, 0) / c, 1f - Math.Min(bottom + 2, cellPixels) / c,
                                   Math.Min(right + 2, cellPixels) / c, 1f - Math.Max(top - 1, 0) / c);
        }
        return rects;
    }

    public void Dispose()
    {
        if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
        Texture = default;
        InkTexture.Dispose();
    }
}
