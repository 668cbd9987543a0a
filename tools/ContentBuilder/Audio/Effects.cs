/*
 * Builds short sound effects from oscillators, filtered noise and bell tones. Each public method
 * sets up its own noise source or filters and hands Render a formula, which Render calls once per
 * sample with the index and the time in seconds. Filters and noise carry state from one sample to
 * the next, so a formula must run in order and exactly once per sample. Layers are simply added,
 * so sums can go beyond 1. Delayed layers are written by passing t minus their start time.
 */
using static TileLegion.ContentBuilder.Audio.Synth;

namespace TileLegion.ContentBuilder.Audio;

/// <summary>The one-shot effects. Each returns exactly Len(seconds) samples of mono audio, not yet normalised.</summary>
public static class Effects
{
    static float[] Render(double seconds, Func<int, double, double> f)
    {
        var o = new float[Len(seconds)];
        // Calls f in rising order from time 0, which the filters and noise sources captured by the
        // callers depend on; running it in parallel or twice would change the sound.
        for (int i = 0; i < o.Length; i++) o[i] = (float)f(i, i / Rate);
        return o;
    }

    /// <summary>A bell: a few inharmonic partials, each decaying at its own rate.</summary>
    static double Bell(double t, double f, double decay)
    {
        // Callers delay a bell by passing t minus its start, so negative times are normal and mean
        // silence.
        if (t < 0) return 0;
        // Ramps up over 2 ms, since starting at full level could be heard as a click.
        double a = Math.Min(1, t / 0.002);
        // Higher partials fade sooner, so the tone starts bright and ends nearly pure. With a
        // decay of 0.16 the time constants are 0.16, 0.096, 0.056 and 0.032 s.
        return a * (Sine(f * t) * Math.Exp(-t / decay)
                  + 0.45 * Sine(f * 2.01 * t) * Math.Exp(-t / (decay * 0.6))
                  + 0.22 * Sine(f * 3.03 * t) * Math.Exp(-t / (decay * 0.35))
                  + 0.12 * Sine(f * 4.17 * t) * Math.Exp(-t / (decay * 0.2)));
    }

    /// <summary>Phase of a sine whose frequency glides exponentially from f0 to f1 over 'dur'.</summary>
    public static float[] Click()
    {
        var s = new Synth(2001);
        return Render(0.09, (i, t) =>
            Sine(GlidePhase(t, 1500, 700, 0.03)) * Env(t, 0.0008, 0.018, 0.09) * 0.9
            + s.Noise() * Env(t, 0.0002, 0.004, 0.02) * 0.35
            + Sine(420 * t) * Env(t, 0.001, 0.03, 0.09) * 0.3);
    }

    public static float[] Swap()
    {
        var s = new Synth(2009);
        var f = new Svf();
        return Render(0.26, (i, t) =>
        {
            // The filter frequency follows half a sine: 500 at the start, 3700 at 0.1 s, back to
            // 500 at 0.2 s. The Min holds it there for the rest, where the sine would otherwise go
            // negative.
            double sweep = 500 + 3200 * Math.Sin(Math.PI * Math.Min(1, t / 0.2));
            var (_, band, _) = f.Step(s.Noise(), sweep, 2.5);
            return band * Ahr(t, 0.05, 0.06, 0.14) * 0.8 + Sine(GlidePhase(t, 300, 520, 0.2)) * Env(t, 0.01, 0.06, 0.26) * 0.25;
        });
    }

    public static float[] InvalidSwap()
    {
        var lp = new Svf();
        return Render(0.34, (i, t) =>
        {
            double a = t < 0.13 ? Square(GlidePhase(t, 330, 300, 0.13), 330, 9) * Env(t, 0.003, 0.05, 0.13) : 0;
            // The second, lower buzz starts at 0.15 s, 20 ms after the first ends, and its glide
            // and envelope run on their own clock from zero.
            double t2 = t - 0.15;
            double b = t2 >= 0 ? Square(GlidePhase(t2, 247, 200, 0.18), 247, 9) * Env(t2, 0.003, 0.07, 0.19) : 0;
            return lp.Step(a + b, 1800, 0.8).Low * 0.8;
        });
    }

    public static float[] Dissolve()
    {
        var s = new Synth(2002);
        // A quick upward glide makes the pop, and two bells follow at 20 and 50 ms. Their pitches
        // are a fifth apart (1975.5 / 1318.5 is about 1.5).
        return Render(0.42, (i, t) =>
            Sine(GlidePhase(t, 380, 1400, 0.07)) * Env(t, 0.001, 0.035, 0.12) * 0.7
            + Bell(t - 0.02, 1318.5, 0.16) * 0.45 + Bell(t - 0.05, 1975.5, 0.12) * 0.3
            + s.Noise() * Env(t, 0.0005, 0.01, 0.05) * 0.15);
    }

    /// <summary>Rising chimes for a chain of dissolves; longer chains get more and higher notes plus a shimmer.</summary>
    public static float[] Combo(int level)
    {
        double[][] notes =
        [
            [76, 79, 83],            // E5 G5 B5
            [79, 83, 86, 91],        // G5 B5 D6 G6
            [72, 76, 79, 84, 88, 91], // C5 .. G6: the big one
        ];
        // Level is used directly as an index, so only 0, 1 and 2 are valid; anything else throws.
        var seq = notes[level];
        // The length must leave room for the last note to ring: at level 2 the sixth note starts
        // at 5 * 0.07 = 0.35 s of 1.0 s.
        double step = level == 2 ? 0.07 : 0.075, len = level == 0 ? 0.55 : level == 1 ? 0.7 : 1.0;
        var s = new Synth(2003 + level);
        var hp = new OnePole(4000);
        return Render(len, (i, t) =>
        {
            double v = 0;
            // Later notes ring longer and louder, so the run builds up: the first has decay 0.22
            // and weight 0.5, the sixth 0.42 and 0.9.
            for (int k = 0; k < seq.Length; k++) v += Bell(t - k * step, MidiHz(seq[k]), 0.22 + 0.04 * k) * (0.5 + 0.08 * k);
            if (level > 0)
            {
                double sh = hp.High(s.Noise()) * Ahr(t - 0.05, 0.1, 0.1, len - 0.3) * (level == 2 ? 0.35 : 0.2);
                v += sh * (0.6 + 0.4 * Sine(t * 23));
            }
            // The low C enters one step after the last chime has started, at 6 * 0.07 = 0.42 s.
            if (level == 2) v += Saw(MidiHz(60) * t, MidiHz(60), 8) * Ahr(t - seq.Length * step, 0.02, 0.2, 0.4) * 0.25;
            return v;
        });
    }

    public static float[] Explosion()
    {
        var s = new Synth(2006);
        var f = new Svf();
        return Render(1.1, (i, t) =>
        {
            // The cutoff falls from 6150 towards 150, passing about 2360 at 0.18 s, so a bright
            // blast sinks into a rumble.
            double cut = 6000 * Math.Exp(-t / 0.18) + 150;
            var (low, _, _) = f.Step(s.Noise(), cut, 0.9);
            double thump = Sine(GlidePhase(t, 120, 38, 0.4)) * Env(t, 0.002, 0.22, 1.1);
            return low * Env(t, 0.002, 0.32, 1.1) * 1.3 + thump * 1.1 + s.Noise() * Env(t, 0.0005, 0.012, 0.05) * 0.6;
        });
    }

    public static float[] Laser()
    {
        var f = new Svf();
        var s = new Synth(2008);
        return Render(0.7, (i, t) =>
        {
            double ph = GlidePhase(t, 220, 1760, 0.18);
            // The second saw runs 1% faster than the first, and the slow drift between them
            // thickens the tone.
            double saw = Saw(ph, 220 + 1500 * Math.Min(1, t / 0.18), 20) + 0.6 * Saw(ph * 1.01, 220, 20);
            // The distance from 0.12 s makes the cutoff rise and then fall, with its peak of 5600
            // at that moment.
            double cut = 600 + 5000 * Math.Exp(-Math.Abs(t - 0.12) / 0.1);
            var (low, band, _) = f.Step(saw, cut, 6);
            double zap = (band * 0.6 + low * 0.4) * Env(t, 0.004, 0.22, 0.7);
            double shimmer = Sine(2637 * t + 0.002 * Sine(37 * t)) * Env(t - 0.1, 0.02, 0.18, 0.6) * 0.2;
            return zap * 0.7 + shimmer + s.Noise() * Env(t, 0.001, 0.03, 0.1) * 0.15;
        });
    }

    public static float[] BossWarning()
    {
        var lp = new Svf();
        return Render(2.4, (i, t) =>
        {
            // two-tone war horn over slow drum hits
            double note = (int)(t / 0.6) % 2 == 0 ? 45 : 44; // A2 / G#2
            // The note changes every 0.6 s, so the 2.4 s hold four blasts: 45, 44, 45, 44. The
            // horn's envelope times add up to the same 0.6 s, which hides the jump in phase at
            // each change. A new beat length must be applied to all of them.
            double f0 = MidiHz(note);
            double tn = t % 0.6;
            double horn = (Saw(f0 * t, f0, 16) + 0.5 * Saw(f0 * 1.005 * t, f0, 16)) * Ahr(tn, 0.05, 0.38, 0.17);
            horn = lp.Step(horn, 500 + 1400 * Ahr(tn, 0.12, 0.2, 0.28), 1.2).Low;
            double tb = t % 0.6;
            double drum = Sine(GlidePhase(tb, 90, 45, 0.25)) * Env(tb, 0.002, 0.16, 0.6);
            // Stays at 1 until 2.0 s and then falls in a straight line to 0 at the end; at 2.2 s
            // it is 0.5.
            double fade = Math.Min(1, (2.4 - t) / 0.4);
            return (horn * 0.8 + drum * 0.9) * fade;
        });
    }

    // ---- unit sounds -------------------------------------------------------------------------------

    public static float[] SwordSlash()
    {
        var s = new Synth(3001);
        var f = new Svf();
        return Render(0.32, (i, t) =>
        {
            // The noise band drops fast from 5900 towards 700, which gives the swish its falling
            // pitch.
            var (_, band, _) = f.Step(s.Noise(), 5200 * Math.Exp(-t / 0.08) + 700, 3);
            return band * Ahr(t, 0.02, 0.03, 0.12) * 1.1 + Bell(t - 0.04, 2793, 0.06) * 0.18;
        });
    }

    public static float[] BowShot()
    {
        var s = new Synth(3002);
        var f = new Svf();
        return Render(0.36, (i, t) =>
        {
            double twang = (Tri(GlidePhase(t, 196, 180, 0.2)) * 0.7 + Sine(392 * t) * 0.3) * Env(t, 0.001, 0.07, 0.36);
            // Here the noise band climbs, from 2500 to 4500 within 0.1 s, for the arrow leaving
            // after the string's twang.
            var (_, band, _) = f.Step(s.Noise(), 2500 + 2000 * Math.Min(1, t / 0.1), 2);
            return twang * 0.8 + band * Ahr(t - 0.02, 0.03, 0.05, 0.15) * 0.6;
        });
    }

    public static float[] SpellCast()
    {
        var s = new Synth(3003);
        return Render(0.5, (i, t) =>
        {
            double ph = GlidePhase(t, 500, 1300, 0.35);
            // The modulator is driven by the same gliding phase, so it stays at 2.5 times the
            // carrier's pitch and the timbre holds while the note rises.
            double fm = Sine(ph + 0.35 * Sine(ph * 2.5)) * Ahr(t, 0.04, 0.1, 0.3);
            return fm * 0.6 + Bell(t - 0.12, 1568, 0.14) * 0.3 + s.Noise() * Ahr(t, 0.08, 0.05, 0.2) * 0.08;
        });
    }

    public static float[] AxeChop()
    {
        var s = new Synth(3004);
        var f = new Svf();
        return Render(0.36, (i, t) =>
        {
            var (_, band, _) = f.Step(s.Noise(), 1600 * Math.Exp(-t / 0.1) + 300, 2);
            double whoosh = band * Ahr(t, 0.04, 0.02, 0.08) * 1.0;
            double tt = t - 0.1;
            // The blow lands 0.1 s in, after the whoosh; the guard keeps the glide and envelopes
            // from running on negative time.
            double thud = tt < 0 ? 0 : Sine(GlidePhase(tt, 140, 60, 0.1)) * Env(tt, 0.001, 0.07, 0.26) + s.Noise() * Env(tt, 0.0005, 0.01, 0.05) * 0.5;
            return whoosh + thud * 0.9;
        });
    }

    public static float[] MonsterClaw()
    {
        var s = new Synth(3005);
        var f = new Svf();
        return Render(0.34, (i, t) =>
        {
            // The 31 Hz wobble moves the level between 0.2 and 1.0, which turns a plain low saw
            // into a rough growl.
            double growl = Saw(GlidePhase(t, 110, 80, 0.3), 110, 12) * (0.6 + 0.4 * Sine(31 * t)) * Ahr(t, 0.02, 0.12, 0.15);
            var (_, band, _) = f.Step(s.Noise(), 3000 * Math.Exp(-t / 0.06) + 900, 2.5);
            return growl * 0.45 + band * Ahr(t, 0.01, 0.03, 0.08) * 0.9;
        });
    }

    public static float[] Hit()
    {
        var s = new Synth(3006);
        var lp = new Svf();
        return Render(0.18, (i, t) =>
            Sine(GlidePhase(t, 180, 70, 0.08)) * Env(t, 0.001, 0.05, 0.18) * 0.9
            + lp.Step(s.Noise(), 3500, 0.8).Low * Env(t, 0.0005, 0.018, 0.1) * 0.9);
    }

    public static float[] SoldierDeath()
    {
        var s = new Synth(3007);
        var lp = new Svf();
        return Render(0.6, (i, t) =>
            Tri(GlidePhase(t, 520, 180, 0.35)) * Env(t, 0.005, 0.16, 0.6) * 0.5
            + lp.Step(s.Noise(), 1200, 0.7).Low * Ahr(t, 0.02, 0.05, 0.3) * 0.8
            + Bell(t - 0.05, 659.3, 0.2) * 0.2);
    }

    public static float[] MonsterDeath()
    {
        var s = new Synth(3008);
        var lp = new Svf();
        return Render(0.7, (i, t) =>
            Saw(GlidePhase(t, 160, 55, 0.5), 160, 10) * (0.7 + 0.3 * Sine(19 * t)) * Env(t, 0.01, 0.22, 0.7) * 0.5
            + lp.Step(s.Noise(), 900, 0.7).Low * Ahr(t - 0.1, 0.03, 0.1, 0.35) * 0.9);
    }

    /// <summary>A boss stamps onto the field: three ground-shaking steps, then a roar.</summary>
    public static float[] BossEnters()
    {
        var s = new Synth(4001);
        var lp = new Svf();
        var formant = new Svf();
        return Render(1.6, (i, t) =>
        {
            double steps = 0;
            foreach (double at in new[] { 0.0, 0.32, 0.64 })
            {
                double tt = t - at;
                // Steps start 0.32 s apart but may last 0.5 s, so neighbours overlap and are
                // summed: at 0.4 s both the first and the second sound.
                if (tt < 0 || tt > 0.5) continue;
                steps += Sine(GlidePhase(tt, 75, 32, 0.25)) * Env(tt, 0.002, 0.14, 0.5);
            }
            double rumble = lp.Step(s.Noise(), 220, 0.7).Low * Env(t, 0.01, 0.5, 1.6) * 1.5;
            double tr = t - 0.55;
            double roar = 0;
            // The roar begins at 0.55 s, shortly before the third step at 0.64 s. Its filter is
            // not stepped until then, so it starts from its initial state.
            if (tr >= 0)
            {
                double f0 = 85 + 25 * Math.Sin(Math.PI * Math.Min(1, tr / 0.9));
                double src = Saw(f0 * tr, f0, 30) * (0.75 + 0.25 * Sine(23 * tr)) + s.Noise() * 0.3;
                var (_, band, _) = formant.Step(src, 450 + 500 * Math.Sin(Math.PI * Math.Min(1, tr / 0.9)), 3);
                roar = band * Ahr(tr, 0.12, 0.5, 0.4);
            }
            return steps * 1.1 + rumble + roar * 1.2;
        });
    }

    public static float[] SoldierSpawn()
    {
        var s = new Synth(4002);
        var hp = new OnePole(3000);
        // A rising glide and two bells a fifth apart, at 0.1 and 0.16 s, make the arrival sound
        // bright.
        return Render(0.5, (i, t) =>
            Sine(GlidePhase(t, 400, 1200, 0.15)) * Env(t, 0.005, 0.08, 0.3) * 0.5
            + Bell(t - 0.1, 1046.5, 0.15) * 0.35 + Bell(t - 0.16, 1568, 0.13) * 0.3
            + hp.High(s.Noise()) * Ahr(t, 0.05, 0.05, 0.25) * 0.2);
    }

    public static float[] MonsterSpawn()
    {
        var s = new Synth(4003);
        var f = new Svf();
        return Render(0.75, (i, t) =>
        {
            // The cutoff swells from 200 to at most 1100 and sinks back, so the sound creeps in
            // instead of striking.
            var (low, band, _) = f.Step(s.Noise(), 200 + 900 * Ahr(t, 0.3, 0.05, 0.35), 4);
            return (band * 0.8 + low * 0.4) * Ahr(t, 0.2, 0.15, 0.4) + Sine(GlidePhase(t, 70, 50, 0.7)) * Ahr(t, 0.1, 0.3, 0.3) * 0.5;
        });
    }
}
