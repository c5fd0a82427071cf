namespace Gloop.Game.Content;

/// <summary>How loud a sound is to the ear: integrated loudness after ITU-R BS.1770 (K-weighting, 400 ms blocks
/// overlapping by 75 %, an absolute gate at −70 LUFS and a relative gate 10 LU under the mean) and the true peak
/// (the peak of the signal between its samples, found by 4× oversampling). Mono or interleaved stereo at 48 kHz.
/// Used to bring every generated sound to its family's loudness under a true-peak ceiling.</summary>
public static class Loudness
{
    /// <summary>Integrated loudness in LUFS (−∞ for silence) of <paramref name="s"/>.</summary>
    public static double Integrated(ReadOnlySpan<float> s, int channels = 1)
    {
        channels = Math.Max(1, channels);
        int frames = s.Length / channels;
        // Mean square of each K-weighted channel in 100 ms steps; a block is four steps. A sound shorter than a
        // block is one block as long as the sound (a short event is as loud as it sounds while it lasts).
        int step = frames < 4 * 4800 ? Math.Max(1, frames / 4) : 4800;
        int steps = frames / step;
        if (steps == 0) steps = 1;
        var power = new double[steps];
        for (int c = 0; c < channels; c++)
        {
            var k = new KWeighting();
            for (int j = 0; j < steps; j++)
            {
                double e = 0;
                int from = j * step, to = Math.Min(frames, from + step);
                for (int i = from; i < to; i++) { double y = k.Process(s[i * channels + c]); e += y * y; }
                power[j] += e / step;
            }
        }
        int blocks = Math.Max(1, steps - 3);
        var block = new double[blocks];
        for (int b = 0; b < blocks; b++)
        {
            double p = 0; int m = 0;
            for (int j = b; j < b + 4 && j < steps; j++) { p += power[j]; m++; }
            block[b] = p / Math.Max(1, m);
        }
        static double Lufs(double p) => p > 0 ? -0.691 + 10 * Math.Log10(p) : double.NegativeInfinity;
        double sum = 0; int n = 0;
        foreach (var p in block) if (Lufs(p) > -70) { sum += p; n++; }
        if (n == 0) return double.NegativeInfinity;
        double gate = Lufs(sum / n) - 10;
        sum = 0; n = 0;
        foreach (var p in block) if (Lufs(p) > gate) { sum += p; n++; }
        return n == 0 ? double.NegativeInfinity : Lufs(sum / n);
    }

    /// <summary>The true peak (linear, 1 = full scale): the largest magnitude of the signal 4× oversampled.</summary>
    public static double TruePeak(ReadOnlySpan<float> s, int channels = 1)
    {
        channels = Math.Max(1, channels);
        int frames = s.Length / channels;
        const int taps = 12, phases = 4;
        double max = 0;
        for (int c = 0; c < channels; c++)
            for (int i = 0; i < frames; i++)
            {
                double x0 = Math.Abs(s[i * channels + c]);
                if (x0 > max) max = x0;
                for (int ph = 1; ph < phases; ph++)
                {
                    double t = ph / (double)phases, v = 0;
                    for (int k = -taps + 1; k <= taps; k++)
                    {
                        int j = i + k;
                        if (j < 0 || j >= frames) continue;
                        double x = k - t;
                        double w = 0.5 + 0.5 * Math.Cos(Math.PI * x / (taps + 1));
                        v += s[j * channels + c] * Sinc(x) * w;
                    }
                    if (Math.Abs(v) > max) max = Math.Abs(v);
                }
            }
        return max;
    }

    static double Sinc(double x) => Math.Abs(x) < 1e-9 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);

    /// <summary>Decibels of a linear level (true peak in dBTP).</summary>
    public static double Db(double linear) => linear > 0 ? 20 * Math.Log10(linear) : double.NegativeInfinity;

    /// <summary>Scales <paramref name="s"/> in place to <paramref name="lufs"/>, then lower if needed so its true
    /// peak stays under <paramref name="ceilingDbtp"/>. Returns the gain applied.</summary>
    public static double Match(Span<float> s, double lufs, double ceilingDbtp, int channels = 1)
    {
        double now = Integrated(s, channels);
        if (double.IsNegativeInfinity(now)) return 1;
        double g = Math.Pow(10, (lufs - now) / 20);
        double tp = TruePeak(s, channels) * g;
        double ceiling = Math.Pow(10, ceilingDbtp / 20);
        if (tp > ceiling) g *= ceiling / tp;
        for (int i = 0; i < s.Length; i++) s[i] = (float)(s[i] * g);
        return g;
    }

    /// <summary>The K-weighting of BS.1770 at 48 kHz: a high shelf (+4 dB above about 1.5 kHz, the head's effect)
    /// and a high-pass near 38 Hz.</summary>
    public struct KWeighting
    {
        double _x1, _x2, _y1, _y2, _z1, _z2, _w1, _w2;

        public double Process(double x)
        {
            double y = 1.53512485958697 * x - 2.69169618940638 * _x1 + 1.19839281085285 * _x2 + 1.69065929318241 * _y1 - 0.73248077421585 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            double z = y - 2 * _z1 + _z2 + 1.99004745483398 * _w1 - 0.99007225036621 * _w2;
            _z2 = _z1; _z1 = y; _w2 = _w1; _w1 = z;
            return z;
        }
    }
}
