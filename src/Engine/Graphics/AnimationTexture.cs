using System.Numerics;
using System.Text;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// Baked vertex animation: one texel per vertex (column) and one row per sampled frame, each texel four half floats
/// (object-space x, y, z and a spare 1). Rows are sampled every <see cref="FrameStep"/> seconds.
/// </summary>
public sealed class AnimationTexture
{
    /// <summary>Seconds between two rows.</summary>
    public const float FrameStep = 0.02f;

    public int Width { get; }
    public int Height { get; }
    /// <summary>Raw half-float bits, 4 per texel, row 0 first.</summary>
    public ushort[] Texels { get; }

    public AnimationTexture(int width, int height, ushort[] texels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height}");
        if (texels.Length != width * height * 4) throw new ArgumentException("four halves per texel", nameof(texels));
        Width = width; Height = height; Texels = texels;
    }

    /// <summary>The stored position of a vertex in a row (after half-float rounding).</summary>
    public Vector3 Position(int row, int vertex)
    {
        int o = (row * Width + vertex) * 4;
        return new Vector3((float)BitConverter.UInt16BitsToHalf(Texels[o]),
                           (float)BitConverter.UInt16BitsToHalf(Texels[o + 1]),
                           (float)BitConverter.UInt16BitsToHalf(Texels[o + 2]));
    }

    public void SetPosition(int row, int vertex, Vector3 p)
    {
        int o = (row * Width + vertex) * 4;
        Texels[o] = BitConverter.HalfToUInt16Bits((Half)p.X);
        Texels[o + 1] = BitConverter.HalfToUInt16Bits((Half)p.Y);
        Texels[o + 2] = BitConverter.HalfToUInt16Bits((Half)p.Z);
        Texels[o + 3] = BitConverter.HalfToUInt16Bits(Half.One);
    }

    const uint Magic = 0x4156_4C54; // "TLVA"
    const int Version = 1;

    /// <summary>Binary form: magic, version, width, height, then the raw half texels (little-endian).</summary>
    public void Write(Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic); w.Write(Version); w.Write(Width); w.Write(Height);
        foreach (var h in Texels) w.Write(h);
    }

    public static AnimationTexture Read(Stream stream)
    {
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        if (r.ReadUInt32() != Magic) throw new InvalidDataException("not an animation texture");
        int version = r.ReadInt32();
        if (version != Version) throw new InvalidDataException($"animation texture version {version} is not supported");
        int width = r.ReadInt32(), height = r.ReadInt32();
        if (width is <= 0 or > 16384 || height is <= 0 or > 16384) throw new InvalidDataException($"bad animation texture size {width} x {height}");
        var bytes = r.ReadBytes(width * height * 8);
        if (bytes.Length != width * height * 8) throw new EndOfStreamException("animation texture cut short");
        var texels = new ushort[width * height * 4];
        Buffer.BlockCopy(bytes, 0, texels, 0, bytes.Length);
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < texels.Length; i++) texels[i] = (ushort)(texels[i] << 8 | texels[i] >> 8);
        return new AnimationTexture(width, height, texels);
    }

    public static AnimationTexture Load(string path)
    {
        using var f = File.OpenRead(path);
        return Read(f);
    }

    /// <summary>Uploads it as an RGBA16F data texture (window thread only).</summary>
    public DataTexture Upload() => DataTexture.CreateHalf(Width, Height, Texels);
}
