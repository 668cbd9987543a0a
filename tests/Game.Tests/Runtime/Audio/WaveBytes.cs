/*
 * Writes a whole PCM wave file into memory, a 44-byte header and then the samples, so that a test
 * needs no sound file on disk.
 */
namespace TileLegion.Game.Tests.Runtime.Audio;

/// <summary>A short 16-bit mono tone as the bytes of a .wav file.</summary>
public static class WaveBytes
{
    public static byte[] Tone(float seconds = 0.2f, float hz = 440f, int rate = 22050)
    {
        int frames = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        // Counts the bytes after this field: 36 of header plus two per frame. The defaults give
        // 4410 frames, so 8856.
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(Math.Sin(2 * Math.PI * hz * i / rate) * 8000));
        w.Flush();
        return ms.ToArray();
    }
}
