using Raylib_cs;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Graphics;

/// <summary>A GPU texture loaded from an image file (or made in code). Create and unload it on the window's thread.</summary>
public sealed class Texture : IAsset
{
    public Texture(Texture2D handle, string assetPath)
    {
        Handle = handle;
        AssetPath = assetPath;
    }

    /// <summary>The raylib texture; its id is 0 when there was no GL context (headless loads keep the size only).</summary>
    public Texture2D Handle { get; private set; }
    public int Width => Handle.Width;
    public int Height => Handle.Height;
    public string AssetPath { get; }
    public string? SubName => null;
    public bool IsUploaded => Handle.Id != 0;
    public bool IsUnloaded { get; private set; }

    /// <summary>Uploads decoded pixels. Off the window's thread, or without a window, the texture keeps its size but has no GPU object.</summary>
    public static Texture FromImage(Image image, string assetPath)
    {
        Texture2D handle;
        if (GraphicsContext.IsCurrent)
        {
            handle = Raylib.LoadTextureFromImage(image);
            // UI art is drawn scaled to the window, so it is filtered rather than shown as blocky pixels.
            Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
        }
        else handle = new Texture2D { Id = 0, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };
        return new Texture(handle, assetPath);
    }

    /// <summary>Loads an image file into a texture with bilinear filtering (needs the GL context).</summary>
    public static Texture Load(string path)
    {
        var handle = Raylib.LoadTexture(path);
        Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
        return new Texture(handle, path);
    }

    public void Unload()
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (Handle.Id != 0 && GraphicsContext.IsCurrent) Raylib.UnloadTexture(Handle);
        Handle = default;
    }

    public override string ToString() => $"Texture({AssetPath}, {Width}x{Height})";
}
