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

    Texture2D _handle;
    byte[]? _pendingPixels;

    /// <summary>
    /// The raylib texture. A texture decoded where there was no GL context (a headless test, another thread) keeps
    /// its pixels and uploads them the first time it is asked for on the window's thread; until then the id is 0.
    /// </summary>
    public Texture2D Handle
    {
        get
        {
            if (_pendingPixels != null && GraphicsContext.IsCurrent) UploadPending();
            return _handle;
        }
        private set => _handle = value;
    }
    public int Width => Handle.Width;
    public int Height => Handle.Height;
    public string AssetPath { get; }
    public string? SubName => null;
    public bool IsUploaded => Handle.Id != 0;
    public bool IsUnloaded { get; private set; }

    /// <summary>Uploads decoded pixels. Off the window's thread, or without a window, the texture keeps its size but has no GPU object.</summary>
    public static Texture FromImage(Image image, string assetPath)
    {
        if (GraphicsContext.IsCurrent) return new Texture(Upload(image), assetPath);
        var texture = new Texture(new Texture2D { Id = 0, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format }, assetPath);
        unsafe
        {
            int size = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
            if (image.Data != null && size > 0) texture._pendingPixels = new ReadOnlySpan<byte>(image.Data, size).ToArray();
        }
        return texture;
    }

    static Texture2D Upload(Image image)
    {
        var handle = Raylib.LoadTextureFromImage(image);
        // UI art is drawn scaled to the window, so it is filtered rather than shown as blocky pixels.
        Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
        return handle;
    }

    unsafe void UploadPending()
    {
        var pixels = _pendingPixels!;
        _pendingPixels = null;
        if (IsUnloaded) return;
        fixed (byte* p = pixels)
            _handle = Upload(new Image { Data = p, Width = _handle.Width, Height = _handle.Height, Mipmaps = 1, Format = _handle.Format });
    }

    public void Unload()
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        _pendingPixels = null;
        if (_handle.Id != 0 && GraphicsContext.IsCurrent) Raylib.UnloadTexture(_handle);
        _handle = default;
    }

    public override string ToString() => $"Texture({AssetPath}, {Width}x{Height})";
}
