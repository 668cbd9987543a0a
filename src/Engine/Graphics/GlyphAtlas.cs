using System.Numerics;
using Raylib_cs;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// A grid of outlined white characters for number overlays: cell i holds character i of <see cref="Characters"/>, so
/// the digits are cells 0 to 9 and the letters follow from cell 10 (K is 20, M 22, B 11). Each glyph stands centred
/// in its square cell and is at most about 0.7 of a cell wide.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    public const string Characters = "0123456789ABCDEFGHIJKLMNOPQRSTUV";
    public const int Columns = 8, Rows = 4;

    public Texture2D Texture { get; private set; }

    GlyphAtlas(Texture2D texture) { Texture = texture; }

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
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (own) Raylib.UnloadFont(font);
        // numbers are never much smaller than a cell on screen, so plain bilinear filtering is enough and cheap to fill
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new GlyphAtlas(texture);
    }

    public void Dispose()
    {
        if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
        Texture = default;
    }
}
