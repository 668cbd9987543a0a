using Raylib_cs;

namespace TileLegion.Engine.Graphics;

/// <summary>Texel formats of data textures: four 32-bit floats or four half floats per texel.</summary>
public enum DataTextureFormat { Float32, Half16 }

/// <summary>
/// An RGBA float or half-float texture holding data rather than colour: point filtering, no mipmaps, raw upload.
/// Must be created, updated and disposed on the window's thread.
/// </summary>
public sealed unsafe class DataTexture : IDisposable
{
    public int Width { get; }
    public int Height { get; }
    public DataTextureFormat Format { get; }
    public uint Id { get; private set; }

    DataTexture(int width, int height, DataTextureFormat format, uint id)
    {
        Width = width; Height = height; Format = format; Id = id;
    }

    PixelFormat PixelFormat => PixelFormatOf(Format);

    static PixelFormat PixelFormatOf(DataTextureFormat format) => format == DataTextureFormat.Float32
        ? PixelFormat.UncompressedR32G32B32A32
        : PixelFormat.UncompressedR16G16B16A16;

    /// <summary>A float texture, zero-filled.</summary>
    public static DataTexture CreateFloat(int width, int height) => Create(width, height, DataTextureFormat.Float32, null);

    /// <summary>A float texture from texels (4 floats each, row by row from row 0).</summary>
    public static DataTexture CreateFloat(int width, int height, ReadOnlySpan<float> texels)
    {
        CheckLength(width, height, texels.Length);
        fixed (float* p = texels) return Create(width, height, DataTextureFormat.Float32, p);
    }

    /// <summary>A half-float texture from raw half bits (4 per texel, row by row from row 0).</summary>
    public static DataTexture CreateHalf(int width, int height, ReadOnlySpan<ushort> halfBits)
    {
        CheckLength(width, height, halfBits.Length);
        fixed (ushort* p = halfBits) return Create(width, height, DataTextureFormat.Half16, p);
    }

    /// <summary>Uploads whole rows starting at <paramref name="firstRow"/> (4 floats per texel).</summary>
    public void UpdateRows(int firstRow, int rowCount, ReadOnlySpan<float> texels)
    {
        if (Format != DataTextureFormat.Float32) throw new InvalidOperationException("not a float texture");
        if (rowCount <= 0) return;
        if (firstRow < 0 || firstRow + rowCount > Height) throw new ArgumentOutOfRangeException(nameof(rowCount));
        if (texels.Length < rowCount * Width * 4) throw new ArgumentException("too few texels", nameof(texels));
        fixed (float* p = texels) Rlgl.UpdateTexture(Id, 0, firstRow, Width, rowCount, PixelFormat, p);
    }

    public void Dispose()
    {
        if (Id != 0) Rlgl.UnloadTexture(Id);
        Id = 0;
    }

    static DataTexture Create(int width, int height, DataTextureFormat format, void* data)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height}");
        byte[]? zeros = data == null ? new byte[width * height * (format == DataTextureFormat.Float32 ? 16 : 8)] : null;
        uint id;
        fixed (byte* z = zeros)
            id = Rlgl.LoadTexture(data != null ? data : z, width, height, PixelFormatOf(format), 1);
        if (id == 0) throw new InvalidOperationException($"cannot create a {width} x {height} {format} texture");
        // Data is read with texelFetch; nearest filtering also keeps any sampler lookup exact.
        Rlgl.TextureParameters(id, 0x2801 /* GL_TEXTURE_MIN_FILTER */, 0x2600 /* GL_NEAREST */);
        Rlgl.TextureParameters(id, 0x2800 /* GL_TEXTURE_MAG_FILTER */, 0x2600);
        Rlgl.TextureParameters(id, 0x2802 /* GL_TEXTURE_WRAP_S */, 0x812F /* GL_CLAMP_TO_EDGE */);
        Rlgl.TextureParameters(id, 0x2803 /* GL_TEXTURE_WRAP_T */, 0x812F);
        return new DataTexture(width, height, format, id);
    }

    static void CheckLength(int width, int height, int length)
    {
        if (length < width * height * 4) throw new ArgumentException($"{length} values for {width} x {height} texels");
    }
}
