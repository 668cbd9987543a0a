namespace TileLegion.ContentBuilder.Audio;

/// <summary>
/// Small deterministic synthesiser: oscillators, envelopes, filters and a reverb over float buffers.
/// Randomness comes only from the seeded noise source.
/// </summary>
public sealed class Synth(int seed)
{
    public const double Rate = Wav.Rate;
    uint _state = (uint)seed * 2654435761u + 1;

    public static int Len(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>White noise in -1..1 (xorshift32).</summary>
    public float Noise()
    {
        _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
        return (_state / (float)uint.MaxValue) * 2f - 1f;
    }

    // ---- waveforms of phase in cycles -----------------------------------------------------------------

    public static double Sine(double ph) => Math.Sin(2 * Math.PI * ph);

    /// <summary>
    /// Phase (in turns) of a tone gliding exponentially from f0 to f1 over dur seconds and holding f1 after that, so the
    /// oscillator keeps turning once the glide is over.
    /// </summary>
    public static double GlidePhase(double t, double f0, double f1, double dur)
    {
        double k = Math.Log(f1 / f0) / dur;
        double tt = Math.Min(t, dur);
        double ph = Math.Abs(k) < 1e-9 ? f0 * tt : f0 * (Math.Exp(k * tt) - 1) / k;
        return t > dur ? ph + f1 * (t - dur) : ph;
    }
    public static double Tri(double ph) { double f = ph - Math.Floor(ph); return 4 * Math.Abs(f - 0.5) - 1; }

    /// <summary>Band-limited saw by summing harmonics up to a cut-off, so high notes do not alias.</summary>
    public static double Saw(double ph, double freq, int maxHarm = 24) => Harmonics(ph, freq, maxHarm, 1) * (2 / Math.PI);

    /// <summary>Band-limited square: the odd harmonics only.</summary>
    public static double Square(double ph, double freq, int maxHarm = 24) => Harmonics(ph, freq, maxHarm, 2) * (4 / Math.PI);

    /// <summary>Sum of sin(k ph) / k for k = 1, 1 + step, ... up to the last harmonic below 0.45 of the rate.</summary>
    static double Harmonics(double ph, double freq, int maxHarm, int step)
    {
        int n = Math.Max(1, Math.Min(maxHarm, (int)(Rate * 0.45 / Math.Max(freq, 1))));
        double s = 0;
        for (int k = 1; k <= n; k += step) s += Math.Sin(2 * Math.PI * k * ph) / k;
        return s;
    }

    public static double MidiHz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    // ---- envelopes -----------------------------------------------------------------------------------

    /// <summary>Attack, then exponential decay with the given time constant; a short release ends at 'len'.</summary>
    public static double Env(double t, double attack, double decay, double len)
    {
        if (t < 0 || t >= len) return 0;
        double a = attack <= 0 ? 1 : Math.Min(1, t / attack);
        double d = Math.Exp(-Math.Max(0, t - attack) / decay);
        double rel = Math.Min(1, (len - t) / 0.01);
        return a * d * rel;
    }

    /// <summary>Attack, hold at 1, release, smooth at both ends (raised cosine).</summary>
    public static double Ahr(double t, double attack, double hold, double release)
    {
        if (t < 0) return 0;
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        t -= attack;
        if (t < hold) return 1;
        t -= hold;
        if (t < release) return 0.5 + 0.5 * Math.Cos(Math.PI * t / release);
        return 0;
    }

    // ---- filters ---------------------------------------------------------------------------------------

    /// <summary>Chamberlin state-variable filter; cut-off may change per sample.</summary>
    public sealed class Svf
    {
        double _low, _band;
        public (double Low, double Band, double High) Step(double x, double cutoff, double q)
        {
            double f = 2 * Math.Sin(Math.PI * Math.Min(cutoff, Rate / 6) / Rate);
            double damp = 1 / Math.Max(q, 0.5);
            _low += f * _band;
            double high = x - _low - damp * _band;
            _band += f * high;
            return (_low, _band, high);
        }
    }

    public sealed class OnePole(double cutoff)
    {
        readonly double _a = Math.Exp(-2 * Math.PI * cutoff / Rate);
        double _y;
        public double Low(double x) => _y = x * (1 - _a) + _y * _a;
        public double High(double x) => x - Low(x);
    }

    /// <summary>
    /// Schroeder-style reverb (four combs, two all-passes). Run over the buffer twice when 'wrap' is set,
    /// so a loop's tail flows into its own start.
    /// </summary>
    public static float[] Reverb(float[] dry, double wet, double room = 0.8, bool wrap = false)
    {
        int[] combs = [1557, 1617, 1491, 1422];
        int[] alls = [225, 556];
        var cb = combs.Select(n => new double[n]).ToArray();
        var ci = new int[4];
        var cl = new double[4];
        var ab = alls.Select(n => new double[n]).ToArray();
        var ai = new int[2];
        int n = dry.Length, passes = wrap ? 2 : 1;
        var o = new float[n];
        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < n; i++)
            {
                double x = dry[i] * 0.25, acc = 0;
                for (int k = 0; k < 4; k++)
                {
                    double y = cb[k][ci[k]];
                    cl[k] = y * 0.7 + cl[k] * 0.3; // damping
                    cb[k][ci[k]] = x + cl[k] * room;
                    ci[k] = (ci[k] + 1) % cb[k].Length;
                    acc += y;
                }
                for (int k = 0; k < 2; k++)
                {
                    double bufout = ab[k][ai[k]];
                    double v = -acc + bufout;
                    ab[k][ai[k]] = acc + bufout * 0.5;
                    ai[k] = (ai[k] + 1) % ab[k].Length;
                    acc = v;
                }
                if (pass == passes - 1) o[i] = (float)(dry[i] + acc * wet);
            }
        return o;
    }

    /// <summary>Scales to the given peak (below full scale) and rounds off the very start and end.</summary>
    public static float[] Finish(float[] raw, double peak = 0.89, double fadeIn = 0.002, double fadeOut = 0.02)
    {
        // glides and thumps leave a slow offset behind; a gentle DC blocker (about 35 Hz) takes it out
        var s = new float[raw.Length];
        double px = 0, py = 0;
        for (int i = 0; i < raw.Length; i++) { py = raw[i] - px + 0.995 * py; px = raw[i]; s[i] = (float)py; }
        double max = 1e-9;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        double g = peak / max;
        int fi = Len(fadeIn), fo = Len(fadeOut);
        var o = new float[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            double e = 1;
            if (i < fi) e = i / (double)fi;
            if (i > s.Length - fo) e = Math.Min(e, (s.Length - i) / (double)fo);
            o[i] = (float)(s[i] * g * e);
        }
        return o;
    }

    /// <summary>Peak normalisation only, for loops whose ends must meet without a fade.</summary>
    public static float[] Normalize(float[] s, double peak)
    {
        // a loop can lose its offset exactly by subtracting the mean, which keeps the seam intact
        double mean = s.Average(v => (double)v), max = 1e-9;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v - mean));
        return s.Select(v => (float)((v - mean) * peak / max)).ToArray();
    }
}
