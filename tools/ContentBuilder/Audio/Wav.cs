/*
 * Converts between sample arrays and 16-bit PCM WAV bytes in memory. Encode writes a fixed 44-byte
 * header followed by the samples, while Decode walks the chunks, skips those it does not know and
 * returns at the first data chunk.
 */
namespace TileLegion.ContentBuilder.Audio;

/// <summary>16-bit PCM RIFF/WAVE files.</summary>
public static class Wav
{
    /// <summary>
    /// Synth.Rate is taken from this constant. Encode does not resample, so passing another rate
    /// changes pitch and speed.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>Writes interleaved samples in -1..1 (already limited; values are clamped, never wrapped).</summary>
    public static byte[] Encode(float[] samples, int channels, int rate = Rate)
    {
        int dataBytes = samples.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        // 36 counts what follows the size field before the samples: 4 for WAVE, 24 for the fmt
        // chunk, 8 for the data header. The u8 literals write bare bytes, where a string would get
        // a length prefix.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels);
        w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        // 1.0 becomes 32767; -1.2 would be -39320 and is held at -32767.
        foreach (var s in samples) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32767, 32767));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Format and samples of a 16-bit PCM file; throws on anything else.</summary>
    public static (int Channels, int Rate, short[] Samples) Decode(byte[] b)
    {
        using var r = new BinaryReader(new MemoryStream(b));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("not RIFF");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("not WAVE");
        int channels = 0, rate = 0, bits = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            string id = new(r.ReadChars(4));
            int len = r.ReadInt32();
            // Chunks are padded to even length: a len of 5 moves on by 6.
            long next = r.BaseStream.Position + len + (len & 1);
            if (id == "fmt ")
            {
                if (r.ReadInt16() != 1) throw new InvalidDataException("not PCM");
                channels = r.ReadInt16(); rate = r.ReadInt32(); r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
            }
            else if (id == "data")
            {
                // bits stays 0 until a fmt chunk is read, so data that comes first is rejected
                // here too.
                if (bits != 16 || channels == 0) throw new InvalidDataException("expected 16-bit PCM before data");
                if (r.BaseStream.Position + len > r.BaseStream.Length) throw new InvalidDataException("truncated data");
                var s = new short[len / 2];
                for (int i = 0; i < s.Length; i++) s[i] = r.ReadInt16();
                return (channels, rate, s);
            }
            // Also steps over any extra bytes at the end of a longer fmt chunk.
            r.BaseStream.Position = next;
        }
        throw new InvalidDataException("no data chunk");
    }
}
