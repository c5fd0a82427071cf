using System.Runtime.CompilerServices;
namespace Gloop.Game.Content;

/// <summary>Small sound-synthesis kit for the generated sounds: noise colours, a state-variable filter whose
/// frequency may change every sample (for sweeps), biquad filters, envelopes, seamless loop folding and level
/// finishing (DC removal, peak normalisation). Works in doubles, mono.</summary>
public static class Synth
{
    public const int Rate = 48000;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>White noise in [−1, 1).</summary>
    public static double White(ref SeededRandom rng) => rng.NextDouble() * 2 - 1;

    /// <summary>Chamberlin state-variable filter (two-pole), stable for centre frequencies below about a sixth of
    /// the sample rate; <see cref="Step"/> returns low-pass, band-pass and high-pass outputs of one sample.</summary>
    public struct Svf
    {
        double _low, _band;

        public (double low, double band, double high) Step(double input, double freq, double q)
        {
            // f = 2·sin(π·freq/rate); the argument stays below 0.49, where three terms of the series are exact
            // to better than 0.1 %.
            double x = Math.PI * Math.Min(freq, Rate / 6.5) / Rate;
            double f = 2 * x * (1 - x * x / 6 * (1 - x * x / 20));
            double damp = 1 / Math.Max(q, 0.5);
            _low += f * _band;
            double high = input - _low - damp * _band;
            _band += f * high;
            return (_low, _band, high);
        }

        /// <summary>Band-pass with 0 dB gain at the centre.</summary>
        public double BandPass(double input, double freq, double q) => Step(input, freq, q).band / Math.Max(q, 0.5);
        public double LowPass(double input, double freq, double q = 0.707) => Step(input, freq, q).low;
        public double HighPass(double input, double freq, double q = 0.707) => Step(input, freq, q).high;
    }

    /// <summary>RBJ biquad with fixed coefficients.</summary>
    public struct Biquad
    {
        double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public static Biquad LowPass(double freq, double q = 0.707) => Make(freq, q, 0);
        public static Biquad HighPass(double freq, double q = 0.707) => Make(freq, q, 1);
        /// <summary>Band-pass with 0 dB peak gain.</summary>
        public static Biquad BandPass(double freq, double q) => Make(freq, q, 2);

        static Biquad Make(double freq, double q, int kind)
        {
            double w = 2 * Math.PI * Math.Min(freq, Rate * 0.45) / Rate, cs = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
            double b0, b1, b2, a0 = 1 + alpha, a1 = -2 * cs, a2 = 1 - alpha;
            switch (kind)
            {
                case 0: b0 = (1 - cs) / 2; b1 = 1 - cs; b2 = (1 - cs) / 2; break;
                case 1: b0 = (1 + cs) / 2; b1 = -(1 + cs); b2 = (1 + cs) / 2; break;
                default: b0 = alpha; b1 = 0; b2 = -alpha; break;
            }
            return new Biquad { _b0 = b0 / a0, _b1 = b1 / a0, _b2 = b2 / a0, _a1 = a1 / a0, _a2 = a2 / a0 };
        }

        public double Process(double x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }

    /// <summary>Pink-ish noise (Paul Kellet's economy filter on white noise), about [−1, 1].</summary>
    public struct Pink
    {
        double _b0, _b1, _b2;
        public double Next(ref SeededRandom rng)
        {
            double w = White(ref rng);
            _b0 = 0.99765 * _b0 + w * 0.0990460;
            _b1 = 0.96300 * _b1 + w * 0.2965164;
            _b2 = 0.57000 * _b2 + w * 1.0526913;
            return (_b0 + _b1 + _b2 + w * 0.1848) * 0.25;
        }
    }

    /// <summary>Attack–decay envelope: linear rise over <paramref name="attack"/> seconds, then exponential decay
    /// with time constant <paramref name="decay"/>.</summary>
    public static double AttackDecay(double t, double attack, double decay)
        => t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Smooth bump over [0, 1] (raised sine), 0 outside.</summary>
    public static double Hann(double x) => x <= 0 || x >= 1 ? 0 : 0.5 - 0.5 * Math.Cos(2 * Math.PI * x);

    /// <summary>Adds a grain into a loop buffer, wrapping past the end, so the loop stays seamless.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddWrapped(double[] loop, int start, double[] grain, double gain = 1)
    {
        int n = loop.Length;
        for (int i = 0; i < grain.Length; i++)
        {
            int k = (start + i) % n;
            if (k < 0) k += n;
            loop[k] += grain[i] * gain;
        }
    }

    /// <summary>Turns a sound of length loopLength + crossfade into a seamless loop of loopLength samples: its
    /// head is crossfaded (equal power) with the tail that runs past the loop's end, so the last sample of the
    /// loop is followed naturally by the first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double[] FoldLoop(double[] body, int loopLength)
    {
        int x = body.Length - loopLength;
        if (x < 1) throw new ArgumentException("The body must be longer than the loop");
        var o = new double[loopLength];
        Array.Copy(body, o, loopLength);
        for (int i = 0; i < x && i < loopLength; i++)
        {
            double a = (i + 0.5) / x * Math.PI / 2;
            o[i] = body[i] * Math.Sin(a) + body[loopLength + i] * Math.Cos(a);
        }
        return o;
    }

    /// <summary>Filters a loop as if it repeated forever: one pass warms the filter up on the loop itself, the
    /// second pass is kept, so the filter's state at the start equals its state at the end and the seam stays
    /// smooth.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FilterLoop(double[] loop, Biquad filter)
    {
        foreach (var v in loop) filter.Process(v);
        for (int i = 0; i < loop.Length; i++) loop[i] = filter.Process(loop[i]);
    }

    /// <summary>Finishes a loop: removes the mean (a constant shift keeps it seamless), brings the loudness to
    /// <paramref name="rms"/> and rounds off the few peaks above 0.75·<paramref name="peak"/> with a soft knee, so
    /// sparse sounds (crackles) are as loud as dense ones and nothing exceeds <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FinishLoop(double[] s, double rms, double peak)
    {
        double mean = s.Average();
        double sq = 0;
        for (int i = 0; i < s.Length; i++) { s[i] -= mean; sq += s[i] * s[i]; }
        double now = Math.Sqrt(sq / Math.Max(1, s.Length));
        double g = now > 1e-12 ? rms / now : 0;
        double knee = peak * 0.75, room = peak - knee;
        var o = new float[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            double v = s[i] * g, a = Math.Abs(v);
            if (a > knee) v = Math.Sign(v) * (knee + room * Math.Tanh((a - knee) / room));
            o[i] = (float)v;
        }
        // The soft knee is odd-symmetric, so it leaves no offset worth speaking of; remove what rounding left.
        double m2 = 0;
        foreach (var v in o) m2 += v;
        m2 /= Math.Max(1, o.Length);
        for (int i = 0; i < o.Length; i++) o[i] = (float)Math.Clamp(o[i] - m2, -peak, peak);
        return o;
    }

    /// <summary>Finishes a one-shot: short fades at both ends, the mean removed with a window (so both ends stay
    /// at zero), peak scaled to <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FinishOneShot(double[] s, double peak, double fadeIn = 0.001, double fadeOut = 0.006)
    {
        int fi = Math.Max(1, Samples(fadeIn)), fo = Math.Max(1, Samples(fadeOut));
        for (int i = 0; i < fi && i < s.Length; i++) s[i] *= (double)i / fi;
        for (int i = 0; i < fo && i < s.Length; i++) s[s.Length - 1 - i] *= (double)i / fo;
        double wsum = 0, sum = 0;
        for (int i = 0; i < s.Length; i++) { double w = Hann((i + 0.5) / s.Length); wsum += w; sum += s[i]; }
        if (wsum > 0)
        {
            double k = sum / wsum;
            for (int i = 0; i < s.Length; i++) s[i] -= k * Hann((i + 0.5) / s.Length);
        }
        return Normalise(s, peak);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Normalise(double[] s, double peak)
    {
        double max = 0;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        double g = max > 1e-12 ? peak / max : 0;
        var o = new float[s.Length];
        for (int i = 0; i < s.Length; i++) o[i] = (float)(s[i] * g);
        return o;
    }
}
