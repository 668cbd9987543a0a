using Raylib_cs;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// An off-screen colour and depth target a camera draws into and the UI shows as a texture. Made, drawn and freed
/// on the window's thread only.
/// </summary>
public sealed class RenderTarget : IDisposable
{
    RenderTexture2D _target;

    RenderTarget(RenderTexture2D target, string name)
    {
        _target = target;
        // the UI draws textures with y from the top, and a GL target is stored bottom row first
        Texture = new Texture(target.Texture, name);
    }

    public int Width => _target.Texture.Width;
    public int Height => _target.Texture.Height;
    /// <summary>The colour buffer, for raw images to show.</summary>
    public Texture Texture { get; }
    internal RenderTexture2D Handle => _target;

    /// <summary>A target of the given size, or null where there is no window to make one in.</summary>
    public static RenderTarget? Create(int width, int height, string name)
    {
        if (width <= 0 || height <= 0 || !GraphicsContext.IsCurrent) return null;
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return null;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return new RenderTarget(target, name);
    }

    /// <summary>The colour buffer as straight 8-bit RGBA, top row first.</summary>
    public unsafe byte[] ReadPixels()
    {
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        Raylib.UnloadImage(image);
        return bytes;
    }

    public void Dispose()
    {
        if (_target.Id == 0) return;
        if (GraphicsContext.IsCurrent) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
