using Raylib_cs;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Graphics;

/// <summary>A GPU texture and the asset path it came from.</summary>
public sealed class Texture : IAsset
{
    public Texture(Texture2D handle, string assetPath)
    {
        Handle = handle;
        AssetPath = assetPath;
    }

    public Texture2D Handle { get; }
    public int Width => Handle.Width;
    public int Height => Handle.Height;
    public string AssetPath { get; }

    /// <summary>Loads an image file into a texture with bilinear filtering (needs the GL context).</summary>
    public static Texture Load(string path)
    {
        var handle = Raylib.LoadTexture(path);
        Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
        return new Texture(handle, path);
    }
}
