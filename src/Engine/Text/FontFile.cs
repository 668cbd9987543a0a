/*
 * Repackages one face of a font collection by writing a new header, table directory and table
 * data. ExtractFace walks the face's table records once, giving each table a new offset while
 * noting its old place, then writes the tables in that same order. Numbers are big-endian, read
 * through U32 and U16.
 */
namespace TileLegion.Engine.Text;

/// <summary>Font file helpers: one face of a collection rebuilt as a standalone font, for loaders that read only offset 0.</summary>
public static class FontFile
{
    /// <summary>Face <paramref name="index"/> of a .ttc/.otc as standalone .ttf/.otf bytes; other files are returned unchanged.</summary>
    public static byte[] ExtractFace(byte[] data, int index)
    {
        if (data.Length < 12 || data[0] != 't' || data[1] != 't' || data[2] != 'c' || data[3] != 'f') return data;
        int faces = U32(data, 8);
        if (index < 0 || index >= faces) throw new ArgumentOutOfRangeException(nameof(index), $"the collection has {faces} faces");
        int offset = U32(data, 12 + 4 * index);
        int tables = U16(data, offset + 4);
        // Table data starts after the 12-byte header and one 16-byte record per table: 10 tables
        // give a first offset of 172.
        int pos = 12 + 16 * tables;
        var directory = new byte[16 * tables];
        var blobs = new (int Source, int Length)[tables];
        for (int i = 0; i < tables; i++)
        {
            int record = offset + 12 + 16 * i;
            int source = U32(data, record + 8), length = U32(data, record + 12);
            // U32 yields a signed int, so values from 0x80000000 up arrive negative and are
            // rejected here.
            if (source < 0 || length < 0 || source + length > data.Length) throw new InvalidDataException("font table outside the file");
            Array.Copy(data, record, directory, 16 * i, 8);              // tag and checksum
            directory[16 * i + 8] = (byte)(pos >> 24);
            directory[16 * i + 9] = (byte)(pos >> 16);
            directory[16 * i + 10] = (byte)(pos >> 8);
            directory[16 * i + 11] = (byte)pos;
            Array.Copy(data, record + 12, directory, 16 * i + 12, 4);    // length
            blobs[i] = (source, length);
            // Rounds up to a multiple of four (13 becomes 16); this must match the zero padding
            // written below, or later offsets would drift.
            pos += (length + 3) & ~3;
        }
        var output = new MemoryStream(pos);
        output.Write(data, offset, 12);
        output.Write(directory);
        foreach (var (source, length) in blobs)
        {
            output.Write(data, source, length);
            for (int p = length; (p & 3) != 0; p++) output.WriteByte(0);
        }
        return output.ToArray();
    }

    static int U32(byte[] b, int o) => b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3];
    static int U16(byte[] b, int o) => b[o] << 8 | b[o + 1];
}
