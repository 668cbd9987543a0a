/*
 * Checks the committed sound clips against the catalog in SoundsStep, and the Wav decoder against
 * damaged input. The theories take their ids from Clips, look the definition up with Def and get
 * the samples through Read, so a clip added to the catalog is tested without a change here. The
 * shared ContentFixture supplies the committed folder. Length, level and the two ends of a clip
 * are judged on the decoded samples, and loops follow other rules at their ends than one-shot
 * sounds.
 */
using Xunit;
using Raylib_cs;
using TileLegion.ContentBuilder.Audio;

namespace TileLegion.Engine.Tests.Content;

[Collection("content")]
public sealed class AudioClipTests(ContentFixture content)
{
    public static TheoryData<int> Clips() => new(SoundsStep.Catalog.Select(d => d.Id));

    /// <summary>
    /// Single throws when an id is listed twice, so a duplicate in the catalog fails the theories.
    /// </summary>
    static SoundDef Def(int id) => SoundsStep.Catalog.Single(d => d.Id == id);

    short[] Read(SoundDef def, out int channels, out int rate)
    {
        var (ch, r, samples) = Wav.Decode(File.ReadAllBytes(Path.Combine(content.Committed, def.RelativePath)));
        channels = ch; rate = r;
        return samples;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_decodes_at_its_intended_length_and_format(int id)
    {
        var def = Def(id);
        var samples = Read(def, out int channels, out int rate);
        Assert.Equal(1, channels);
        Assert.Equal(44100, rate);
        // Frames can be compared with the sample count because the clip is mono: one frame is one
        // sample.
        Assert.Equal(def.Frames, samples.Length);

        // the engine's own decoder must agree
        var wave = Raylib.LoadWave(Path.Combine(content.Committed, def.RelativePath));
        // LoadWave keeps its samples in native memory, so they must be released even when an
        // assertion throws.
        try
        {
            Assert.Equal((uint)def.Frames, wave.SampleCount);
            Assert.Equal(44100u, wave.SampleRate);
            Assert.Equal(16u, wave.SampleSize);
        }
        finally { Raylib.UnloadWave(wave); }
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_audible_and_never_clips(int id)
    {
        var samples = Read(Def(id), out _, out _);
        // Widened to int first, because Math.Abs on the short -32768 throws an OverflowException.
        int peak = samples.Max(s => Math.Abs((int)s));
        double rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.InRange(peak, 16000, 32000);      // loud enough, with headroom below full scale
        Assert.True(rms > 1000, $"rms {rms:0} is close to silence");
        // The peak check lets 32000 itself through, so what is left to catch is two equal
        // neighbours at exactly that level.
        int flatTops = 0;
        for (int i = 1; i < samples.Length; i++)
            if (Math.Abs((int)samples[i]) >= 32000 && samples[i] == samples[i - 1]) flatTops++;
        Assert.Equal(0, flatTops);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_ends_cleanly(int id)
    {
        var def = Def(id);
        var s = Read(def, out _, out _);
        if (def.Loop)
        {
            // the jump from the last sample back to the first must look like any other step in the music
            var steps = Enumerable.Range(1, s.Length - 1).Select(i => Math.Abs(s[i] - s[i - 1])).Order().ToArray();
            // The steps are sorted ascending, so this index has 99% of them below it: 44100
            // samples give 44099 steps and index 43658.
            int p99 = steps[(int)(steps.Length * 0.99)];
            Assert.True(Math.Abs(s[0] - s[^1]) <= p99, $"loop seam {Math.Abs(s[0] - s[^1])} > p99 step {p99}");
            // and the music keeps its level across the seam instead of fading out and in
            double Rms(int from, int n) => Math.Sqrt(Enumerable.Range(from, n).Average(i => (double)s[i] * s[i]));
            // A quarter of a second, 11025 samples. A loop must be at least this long, or the
            // windows would index outside the array.
            int win = 44100 / 4;
            double whole = Rms(0, s.Length), head = Rms(0, win), tail = Rms(s.Length - win, win);
            Assert.True(head > whole * 0.3 && tail > whole * 0.3, $"level dips at the loop point: head {head:0}, tail {tail:0}, whole {whole:0}");
            // a standing offset in a streamed loop thumps whenever the music starts or stops
            Assert.InRange(s.Average(v => (double)v), -30, 30);
        }
        else
        {
            // A one-shot starts from silence and returns to it, so both ends must lie within 300
            // of zero, under 1% of full scale, or a click is heard.
            Assert.InRange(Math.Abs((int)s[0]), 0, 300);
            Assert.InRange(Math.Abs((int)s[^1]), 0, 300);
        }
    }

    [Fact]
    public void Every_clip_the_game_plays_itself_exists_with_its_group()
    {
        (int Id, int Group)[] required = [(1001, 1), (1002, 1), (2001, 2), (2002, 2), (2003, 2), (2004, 2), (2005, 2), (2006, 2), (2007, 2), (2008, 2), (5001, 5)];
        foreach (var (id, group) in required)
        {
            // A missing id gives null and the message below, while a duplicate id throws here.
            var def = SoundsStep.Catalog.SingleOrDefault(d => d.Id == id);
            Assert.True(def != null, $"no clip {id}");
            Assert.Equal(group, def!.Group);
            Assert.True(File.Exists(Path.Combine(content.Committed, "Audios", group.ToString(), id + ".wav")));
        }
        // Integer division: id 2008 gives group 2, which is also the folder its file is looked up
        // in above.
        Assert.All(SoundsStep.Catalog, d => Assert.Equal(d.Id / 1000, d.Group));
    }

    [Fact]
    public void Decoder_rejects_files_that_are_not_16_bit_pcm()
    {
        var good = Wav.Encode([0.1f, -0.1f], 1);
        var eightBit = (byte[])good.Clone();
        // Offset 34 of a standard WAV header is the low byte of the bits per sample, so 16 becomes
        // 8 and nothing else changes.
        eightBit[34] = 8;
        // Drops one 16-bit sample, so the header promises more data than the file holds.
        var truncated = good[..^2];
        var notRiff = (byte[])good.Clone();
        notRiff[0] = (byte)'X';
        // The untouched bytes must decode, or the rejections below could come from a bad encoding
        // instead of the damage.
        Assert.Equal(2, Wav.Decode(good).Samples.Length);
        Assert.Throws<InvalidDataException>(() => Wav.Decode(eightBit));
        Assert.Throws<InvalidDataException>(() => Wav.Decode(truncated));
        Assert.Throws<InvalidDataException>(() => Wav.Decode(notRiff));
    }
}
