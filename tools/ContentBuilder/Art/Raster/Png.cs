/*
 * Encodes straight-alpha RGBA bytes, rows top to bottom, as a PNG and writes it to disk. Encode
 * filters each row, compresses all rows as one zlib stream and wraps it in the IHDR, IDAT and IEND
 * chunks, in the order the format demands. Chunk frames each of these with its length and a
 * checksum taken from CrcTable.
 */
using System.IO.Compression;

namespace TileLegion.ContentBuilder.Art.Raster;

/// <summary>
/// Minimal PNG writer (8-bit RGBA). Output depends only on the pixels: fixed filter choice per row,
/// no timestamps or text chunks, and the runtime's bundled zlib at its smallest-size level.
/// </summary>
public static class Png
{
    static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(string path, int w, int h, byte[] rgba)
    {
        // The full path is taken first so that a bare file name still yields a directory to
        // create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(w, h, rgba));
    }

    public static byte[] Encode(int w, int h, byte[] rgba)
    {
        int stride = w * 4;
        // Each row carries one extra leading byte that tells the decoder which filter was used.
        var raw = new byte[(stride + 1) * h];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int row = y * stride, prev = row - stride;
            long bestScore = long.MaxValue; byte bestFilter = 0;
            // Tries the five PNG filters and keeps the one with the smallest score; on a tie the
            // lower filter number wins, because the comparison is strict.
            for (byte f = 0; f < 5; f++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // Neighbours are the same channel one pixel left, above and above-left, read
                    // from the unfiltered input; those outside the image count as 0.
                    int a = i >= 4 ? rgba[row + i - 4] : 0;
                    int b = y > 0 ? rgba[prev + i] : 0;
                    int c = i >= 4 && y > 0 ? rgba[prev + i - 4] : 0;
                    int x = rgba[row + i];
                    int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                    // The difference wraps modulo 256, as the decoder's addition does: 3 - 5 is
                    // stored as 254 and scores 2, its size as a signed byte.
                    byte v = (byte)(x - pred);
                    candidate[i] = v;
                    score += v < 128 ? v : 256 - v;
                }
                if (score < bestScore) { bestScore = score; bestFilter = f; Array.Copy(candidate, best, stride); }
            }
            raw[y * (stride + 1)] = bestFilter;
            Array.Copy(best, 0, raw, y * (stride + 1) + 1, stride);
        }

        byte[] idat;
        using (var ms = new MemoryStream())
        {
            // The compressor must be disposed before ToArray, since closing it writes the last
            // block and the checksum.
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
            idat = ms.ToArray();
        }

        using var o = new MemoryStream();
        o.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)w); BE(ihdr, 4, (uint)h);
        ihdr[8] = 8; ihdr[9] = 6; // 8-bit RGBA
        Chunk(o, "IHDR", ihdr);
        Chunk(o, "IDAT", idat);
        Chunk(o, "IEND", []);
        return o.ToArray();
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 15 the estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void Chunk(Stream o, string type, byte[] data)
    {
        var head = new byte[8];
        BE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        o.Write(head);
        o.Write(data);
        // The checksum covers the type and the data but not the length, hence the start at index
        // 4.
        uint crc = 0xFFFFFFFF;
        for (int i = 4; i < 8; i++) crc = CrcTable[(crc ^ head[i]) & 255] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 255] ^ (crc >> 8);
        var tail = new byte[4];
        BE(tail, 0, crc ^ 0xFFFFFFFF);
        o.Write(tail);
    }

    /// <summary>
    /// PNG stores integers with the highest byte first.
    /// </summary>
    static void BE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
