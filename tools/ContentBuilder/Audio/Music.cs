/*
 * Renders the two background loops as mono sample buffers, one note at a time. Menu and Battle
 * each create a Loop a whole number of bars long, walk a chord table bar by bar to add the
 * accompaniment, then add a tune given in bars and beats counted from zero. A note is a voice
 * function of time, which Loop.Add samples and sums into the buffer at once, so layers can be
 * added in any order. Reverb and then Normalize must come after the last note, because both read
 * the whole buffer.
 */
using static TileLegion.ContentBuilder.Audio.Synth;

namespace TileLegion.ContentBuilder.Audio;

/// <summary>
/// The two music loops. Notes are written into a circular buffer, so a note that rings past the end
/// continues at the start; the reverb runs twice round the loop for the same reason. The loop point is
/// therefore seamless.
/// </summary>
public static class Music
{
    /// <summary>
    /// Buf is a plain running sum that may pass 1 while notes pile up; Normalize brings the
    /// finished piece down to its peak.
    /// </summary>
    sealed class Loop(double seconds)
    {
        public readonly float[] Buf = new float[Len(seconds)];

        /// <summary>
        /// Calls voice once per sample, in rising time order, and finishes before returning. Hat
        /// relies on that order for its previous noise value, and lambdas that capture a loop
        /// variable rely on being run at once.
        /// </summary>
        public void Add(double start, double dur, double gain, Func<double, double> voice)
        {
            int s0 = Len(start), n = Len(dur);
            for (int i = 0; i < n; i++)
            {
                // In the 24 s menu loop, a pad that starts at 21 s and lasts 3.8 s lays its last
                // 0.8 s over the opening.
                int j = (s0 + i) % Buf.Length;
                Buf[j] += (float)(voice(i / Rate) * gain);
            }
        }
    }

    // ---- voices: t is the time since the note started --------------------------------------------------

    /// <summary>Harp / marimba: harmonics that die faster the higher they are.</summary>
    static double Pluck(double t, double f, double decay)
    {
        double a = Math.Min(1, t / 0.003), v = 0;
        for (int k = 1; k <= 6; k++)
        {
            // Harmonics only get higher with k, so the first one past 16 kHz ends the sum, well
            // below the 22,050 Hz where aliasing starts.
            if (f * k > 16000) break;
            // Harmonic k has a time constant of decay / k: with decay 0.9 the fundamental fades
            // over 0.9 s, the sixth harmonic over 0.15 s.
            v += Sine(f * k * t) * Math.Exp(-t * k / decay) / Math.Pow(k, 1.3);
        }
        return a * v;
    }

    static double Pad(double t, double f, double dur)
    {
        // Attack and release take 1.2 s together, so the hold is the rest and the envelope closes
        // at dur. A dur below 1.2 would clamp the hold to zero and the envelope would outlast the
        // note.
        double e = Ahr(t, 0.5, Math.Max(0, dur - 1.2), 0.7);
        // The copies detuned by 0.4 % up and down beat slowly against the middle tone, which gives
        // the pad its movement.
        double v = Tri(f * t) + Tri(f * 1.004 * t) * 0.8 + Tri(f * 0.996 * t + 0.3) * 0.8 + Sine(f * 2 * t) * 0.3;
        return v * e * (0.85 + 0.15 * Sine(0.4 * t));
    }

    static double Flute(double t, double f, double dur, Synth s)
    {
        double vib = 0.004 * Sine(5.2 * t) * Math.Min(1, t / 0.3);
        double ph = f * t * (1 + vib);
        double e = Ahr(t, 0.06, Math.Max(0, dur - 0.2), 0.14);
        // Every call draws a new noise value for the breath, so the result depends on how often s
        // was used before; give each note its own Synth.
        return (Sine(ph) + 0.25 * Sine(2 * ph) + 0.08 * Sine(3 * ph) + 0.04 * s.Noise()) * e;
    }

    /// <summary>
    /// Decay scales with dur, so short and long notes keep the same general shape.
    /// </summary>
    static double Bass(double t, double f, double dur) =>
        (Sine(f * t) + 0.35 * Sine(2 * f * t) + 0.1 * Sine(3 * f * t)) * Env(t, 0.006, dur * 0.6, dur);

    static double Brass(double t, double f, double dur)
    {
        double e = Ahr(t, 0.03, Math.Max(0, dur - 0.12), 0.09);
        // Falls from 1 towards 0.25, dulling the tone after the attack. At 0.25 the fifth harmonic
        // is scaled by 0.25 squared, about 0.06, while the fundamental keeps its full level.
        double bright = 0.25 + 0.75 * Math.Exp(-t / 0.12);
        double v = 0;
        for (int k = 1; k <= 10; k++)
        {
            if (f * k > 12000) break;
            v += Sine(f * k * t * (k % 2 == 0 ? 1.002 : 1)) / k * Math.Pow(bright, (k - 1) * 0.5);
        }
        return v * e;
    }

    static double Lead(double t, double f, double dur)
    {
        double vib = 0.006 * Sine(6 * t) * Math.Min(1, t / 0.25);
        double ph = f * t * (1 + vib);
        double e = Ahr(t, 0.015, Math.Max(0, dur - 0.08), 0.06);
        // The limit of 7 leaves the square with harmonics 1, 3, 5 and 7.
        return (Square(ph, f, 7) * 0.5 + Tri(ph) * 0.6) * e;
    }

    static double Kick(double t) => Sine(GlidePhase(t, 150, 45, 0.12)) * Env(t, 0.001, 0.12, 0.35);

    /// <summary>
    /// Inside this class this method is chosen over the one of the same name in Synth. It needs
    /// positive f0 and f1 that differ, since equal values make k zero and the division undefined.
    /// </summary>
    static double GlidePhase(double t, double f0, double f1, double dur)
    {
        double k = Math.Log(f1 / f0) / dur;
        double tt = Math.Min(t, dur);
        // Integral of the gliding frequency, which keeps the phase continuous. Kick goes from 150
        // to 45 Hz in 0.12 s: k is about -10.03 and the glide covers about 10.5 turns.
        double ph = f0 * (Math.Exp(k * tt) - 1) / k;
        return t > dur ? ph + f1 * (t - dur) : ph;
    }

    static double Snare(double t, Synth s) => (s.Noise() * 0.8 * Env(t, 0.001, 0.07, 0.22) + Sine(190 * t) * Env(t, 0.001, 0.04, 0.22) * 0.6);

    /// <summary>
    /// The caller holds prev between samples; each hit starts with its own prev at 0 and its own
    /// Synth.
    /// </summary>
    static double Hat(double t, Synth s, ref double prev)
    {
        double n = s.Noise(), v = n - prev; prev = n; // first difference: cheap high-pass
        return v * Env(t, 0.0005, 0.018, 0.06);
    }

    static double Tom(double t, double f) => Sine(GlidePhase(t, f * 1.5, f, 0.08)) * Env(t, 0.001, 0.14, 0.4);

    // ---- the pieces ------------------------------------------------------------------------------------

    /// <summary>Main menu: 80 bpm, 8 bars in F major, harp arpeggios, warm pad, a flute tune in the second half.</summary>
    public static float[] Menu()
    {
        const double beat = 60.0 / 80, bar = beat * 4;
        var L = new Loop(bar * 8);
        // chords as MIDI notes: F, Dm, Bb, C, F, Am, Bb, C
        int[][] chords = [[53, 57, 60], [50, 53, 57], [46, 50, 53], [48, 52, 55], [53, 57, 60], [45, 48, 52], [46, 50, 53], [48, 52, 55]];
        int[] arp = [0, 1, 2, 3, 4, 3, 2, 1];
        for (int b = 0; b < 8; b++)
        {
            var ch = chords[b];
            double t0 = b * bar;
            foreach (var n in ch) L.Add(t0, bar + 0.8, 0.035, t => Pad(t, MidiHz(n + 12), bar + 0.8));
            L.Add(t0, bar * 0.5, 0.2, t => Bass(t, MidiHz(ch[0] - 12), bar * 0.5));
            L.Add(t0 + bar * 0.5, bar * 0.5, 0.16, t => Bass(t, MidiHz(ch[0] - 12 + 7), bar * 0.5));
            for (int k = 0; k < 8; k++)
            {
                int idx = arp[k];
                // Indexes 3 and 4 reuse the two lowest chord notes an octave higher. For 53, 57,
                // 60 the bar plays 65, 69, 72, 77, 81, 77, 72, 69.
                int note = idx < 3 ? ch[idx] + 12 : ch[idx - 3] + 24;
                L.Add(t0 + k * beat / 2, 1.6, 0.16, t => Pluck(t, MidiHz(note), 0.9));
            }
            for (int k = 0; k < 8; k++)
            {
                // b * 8 + k numbers the eighths of the piece, so each hat has its own seed and
                // every build gives the same noise.
                var hs = new Synth(7000 + b * 8 + k); double prev = 0;
                L.Add(t0 + k * beat / 2, 0.06, k % 2 == 0 ? 0.05 : 0.03, t => Hat(t, hs, ref prev));
            }
        }
        // flute: (bar, beat, length in beats, midi)
        (double Bar, double Beat, double Len, int Note)[] tune =
        [
            (4, 0, 1.5, 72), (4, 1.5, 0.5, 74), (4, 2, 2, 77),
            (5, 0, 1, 76), (5, 1, 1, 74), (5, 2, 2, 72),
            (6, 0, 1.5, 70), (6, 1.5, 0.5, 72), (6, 2, 1, 74), (6, 3, 1, 77),
            (7, 0, 3, 79), (7, 3, 1, 76),
            (0, 0, 2, 69), (0, 2, 2, 72), (1, 0, 3, 74), (2, 0, 2, 70), (2, 2, 2, 74), (3, 0, 3, 72),
        ];
        foreach (var (bb, bt, ln, n) in tune)
        {
            double dur = ln * beat;
            var fs = new Synth(1100 + n + (int)(bb * 10));
            // Bars 0 to 3 carry a quieter line than bars 4 to 7. The envelope is already zero for
            // the extra 0.2 s.
            L.Add(bb * bar + bt * beat, dur + 0.2, bb < 4 ? 0.16 : 0.22, t => Flute(t, MidiHz(n), dur, fs));
        }
        var wet = Reverb(L.Buf, 0.55, 0.84, wrap: true);
        // Normalize is used instead of Finish, whose fades would leave a dip at the loop point.
        return Normalize(wet, 0.8);
    }

    /// <summary>Battle: 128 bpm, 12 bars in A minor, drums, driving bass, brass stabs and a heroic lead.</summary>
    public static float[] Battle()
    {
        const double beat = 60.0 / 128, bar = beat * 4;
        var L = new Loop(bar * 12);
        // Am F C G | Am F G E | F G Am Am
        int[][] chords =
        [
            [57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62],
            [57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 56, 59],
            [53, 57, 60], [55, 59, 62], [57, 60, 64], [57, 60, 64],
        ];
        for (int b = 0; b < 12; b++)
        {
            var ch = chords[b];
            double t0 = b * bar;
            // The last bar drops the kick on 2.5 and the snare on 3 to make room for the toms.
            bool fill = b == 11;
            // drums
            foreach (double k in fill ? new[] { 0.0, 1.5, 2.0 } : new[] { 0.0, 1.5, 2.0, 2.5 })
                L.Add(t0 + k * beat, 0.35, 0.55, Kick);
            foreach (double k in fill ? new[] { 1.0 } : new[] { 1.0, 3.0 })
            {
                var ss = new Synth(5000 + b * 4 + (int)k);
                L.Add(t0 + k * beat, 0.22, 0.32, t => Snare(t, ss));
            }
            for (int k = 0; k < 8; k++)
            {
                var hs = new Synth(6000 + b * 8 + k); double prev = 0;
                L.Add(t0 + k * beat / 2, 0.06, k % 2 == 1 ? 0.1 : 0.06, t => Hat(t, hs, ref prev));
            }
            if (fill)
            {
                double[] toms = [220, 196, 165, 147, 131, 110];
                // Six sixteenths from beat 2.5 to 3.75. The last tom starts 1.76 s into a 1.875 s
                // bar and rings for 0.4 s, so it spills over the loop's start.
                for (int k = 0; k < 6; k++) L.Add(t0 + 2.5 * beat + k * beat / 4, 0.4, 0.35, t => Tom(t, toms[k]));
            }
            // bass: eighth notes on the root with an octave jump
            for (int k = 0; k < 8; k++)
            {
                // Eighths 3 and 7 jump up: a root of 57 gives 33, and 45 on the jumps.
                int n = ch[0] - 24 + (k % 4 == 3 ? 12 : 0);
                L.Add(t0 + k * beat / 2, beat / 2, 0.2, t => Bass(t, MidiHz(n), beat / 2 * 0.9));
            }
            // brass stabs on 1 and the 'and' of 2
            foreach (double k in new[] { 0.0, 1.5 })
                foreach (var n in ch)
                    L.Add(t0 + k * beat, beat * 0.9, 0.08, t => Brass(t, MidiHz(n), beat * 0.7));
            foreach (var n in ch) L.Add(t0 + 3 * beat, beat * 1.1, 0.04, t => Brass(t, MidiHz(n + 12), beat));
        }
        // lead from bar 4: (bar, beat, beats, midi)
        (double Bar, double Beat, double Len, int Note)[] tune =
        [
            (4, 0, 1.5, 69), (4, 1.5, 0.5, 72), (4, 2, 1, 76), (4, 3, 1, 74),
            (5, 0, 1.5, 72), (5, 1.5, 0.5, 69), (5, 2, 2, 65),
            (6, 0, 1, 67), (6, 1, 1, 71), (6, 2, 1, 74), (6, 3, 1, 79),
            (7, 0, 3, 76), (7, 3, 0.5, 74), (7, 3.5, 0.5, 71),
            (8, 0, 1.5, 72), (8, 1.5, 0.5, 74), (8, 2, 2, 77),
            (9, 0, 1.5, 79), (9, 1.5, 0.5, 77), (9, 2, 2, 74),
            (10, 0, 4, 76),
            (11, 0, 2, 81),
        ];
        foreach (var (bb, bt, ln, n) in tune)
        {
            double dur = ln * beat;
            L.Add(bb * bar + bt * beat, dur + 0.1, 0.17, t => Lead(t, MidiHz(n), dur));
        }
        var wet = Reverb(L.Buf, 0.45, 0.78, wrap: true);
        return Normalize(wet, 0.8);
    }
}
