using System.Buffers.Binary;
using System.Text;

namespace Native.Setting;

/// <summary>
/// The binary layout of the save file: a little-endian 32-bit pair count, then each key and value as a
/// 7-bit variable-length byte count followed by UTF-8 bytes.
/// </summary>
internal static class SettingFileFormat
{
    // Lone surrogates become U+FFFD instead of failing the whole save.
    static readonly UTF8Encoding WriteEncoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    // Our writer only emits valid UTF-8, so anything else means the file was damaged.
    static readonly UTF8Encoding ReadEncoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    const int MaxPrefixBytes = 5;

    // BinaryWriter already writes this layout: a little-endian int, and strings as a 7-bit byte count then the bytes.
    public static byte[] Encode(IReadOnlyCollection<KeyValuePair<string, string>> pairs)
    {
        var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, WriteEncoding, leaveOpen: true))
        {
            writer.Write(pairs.Count);
            foreach (var (key, value) in pairs)
            {
                writer.Write(key);
                writer.Write(value);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a whole file. Succeeds only when the count and every pair are intact; bytes after the last
    /// pair are ignored. A key can repeat (two keys that differ only in unpaired surrogates encode alike);
    /// the reader keeps them all and the store lets the last one win. On failure <paramref name="problem"/> says where the damage starts.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out List<KeyValuePair<string, string>> pairs, out string problem)
    {
        pairs = new List<KeyValuePair<string, string>>();
        problem = "";
        if (data.Length < 4)
        {
            problem = $"file is {data.Length} bytes, too short for the pair count";
            return false;
        }
        int count = BinaryPrimitives.ReadInt32LittleEndian(data);
        if (count < 0)
        {
            problem = $"negative pair count {count}";
            return false;
        }

        int position = 4;
        for (int i = 0; i < count; i++)
        {
            if (!TryReadString(data, ref position, out string key, out problem)
                || !TryReadString(data, ref position, out string value, out problem))
            {
                problem = $"pair {i} of {count}: {problem}";
                return false;
            }
            pairs.Add(new KeyValuePair<string, string>(key, value));
        }
        return true;
    }

    static bool TryReadString(ReadOnlySpan<byte> data, ref int position, out string text, out string problem)
    {
        text = "";
        problem = "";
        uint length = 0;
        int shift = 0;
        for (int n = 0; ; n++)
        {
            if (n == MaxPrefixBytes)
            {
                problem = $"length prefix at byte {position} is longer than {MaxPrefixBytes} bytes";
                return false;
            }
            if (position >= data.Length)
            {
                problem = $"file ends inside a length prefix at byte {position}";
                return false;
            }
            byte b = data[position++];
            if (n == MaxPrefixBytes - 1 && b > 0x0F)
            {
                problem = $"length prefix ending at byte {position - 1} does not fit 32 bits";
                return false;
            }
            length |= (uint)(b & 0x7F) << shift;
            shift += 7;
            if ((b & 0x80) == 0) break;
        }

        if (length > (uint)(data.Length - position))
        {
            problem = $"string of {length} bytes at byte {position} runs past the end of the {data.Length}-byte file";
            return false;
        }
        try
        {
            text = ReadEncoding.GetString(data.Slice(position, (int)length));
        }
        catch (DecoderFallbackException)
        {
            problem = $"string at byte {position} is not valid UTF-8";
            return false;
        }
        position += (int)length;
        return true;
    }
}
