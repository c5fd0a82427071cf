
namespace Gloop.Game.Content;

/// <summary>The looping ambiences of the ambient mixer, synthesised: rain, waves, fire, wind, fizz and night. Every
/// loop is seamless: noise beds are folded over a crossfade, drops, crackles and chirps are added with wrap-around,
/// and the slow swells run a whole number of times per loop. Each is brought to the same integrated loudness. They are
/// made on a worker thread once per run.</summary>
public static class AmbientSounds
{
    public const double LoopSeconds = 8.0;
    public static readonly string[] Names = { "Rain", "Waves", "Fire", "Wind", "Fizz", "Night" };
    public static readonly string[] Pictures = { ShellArt.Rain, ShellArt.Wave, ShellArt.Fire, ShellArt.Wind, ShellArt.Fizz, ShellArt.Moon };

    static Task<AudioClip[]>? _making;

    /// <summary>Starts making all ambiences in the background (once).</summary>
    public static void StartMaking() => _making ??= Task.Run(() =>
    {
        var clips = new AudioClip[Names.Length];
        Parallel.For(0, Names.Length, i => clips[i] = Make(Names[i]));
        return clips;
    });

    /// <summary>The clips once made, else null.</summary>
    public static AudioClip[]? Ready
    {
        get
        {
            if (_making == null || !_making.IsCompleted) return null;
            try { return _making.GetAwaiter().GetResult(); }
            catch (Exception e) { Log.Exception(e, "Making the ambient sounds failed"); _making = Task.FromResult(Array.Empty<AudioClip>()); return Array.Empty<AudioClip>(); }
        }
    }

    public static AudioClip Make(string name)
    {
        int n = Synth.Samples(LoopSeconds);
        int fold = Synth.Samples(0.5);
        var rng = new SeededRandom(name.Length * 7919 + name[0]);
        double[] s = name switch
        {
            "Rain" => Rain(n, fold, ref rng),
            "Waves" => Waves(n, fold, ref rng),
            "Fire" => Fire(n, fold, ref rng),
            "Wind" => Wind(n, fold, ref rng),
            "Fizz" => Fizz(n, fold, ref rng),
            "Night" => Night(n, fold, ref rng),
            _ => throw new ArgumentException("No ambience named " + name),
        };
        return new AudioClip("Ambient " + name, FinishAmbience(s), 1, Synth.Rate);
    }

    /// <summary>Every ambience has this integrated loudness, so one slider position sounds as loud on each.</summary>
    public const double AmbienceLufs = -16;

    /// <summary>Finishes a loop at <see cref="AmbienceLufs"/>: the level is found by measuring the loudness of a
    /// first finish, and the loop's soft knee keeps the peaks under 0.8 (about −2 dB).</summary>
    static float[] FinishAmbience(double[] s)
    {
        const double rms = 0.16, peak = 0.8;
        var first = Synth.FinishLoop((double[])s.Clone(), rms, peak);
        double now = Loudness.Integrated(first);
        if (double.IsNegativeInfinity(now)) return first;
        return Synth.FinishLoop(s, rms * Math.Pow(10, (AmbienceLufs - now) / 20), peak);
    }

    /// <summary>Noise filtered by a state-variable band-pass, folded into a loop.</summary>
    static double[] Bed(int n, int fold, ref SeededRandom rng, Func<int, double> freq, double q, int kind)
    {
        var body = new double[n + fold];
        var f = new Synth.Svf();
        double brown = 0;
        for (int i = 0; i < body.Length; i++)
        {
            double w = Synth.White(ref rng);
            brown = brown * 0.985 + w * 0.12;
            var (low, band, high) = f.Step(kind == 3 ? brown : w, freq(i % n), q);
            body[i] = kind switch { 0 => low, 1 => band, 2 => high, _ => low };
        }
        return Synth.FoldLoop(body, n);
    }

    /// <summary>White noise through a fixed biquad, filtered as a loop (seamless by itself).</summary>
    static double[] Noise(int n, ref SeededRandom rng, Synth.Biquad filter)
    {
        var s = new double[n];
        for (int i = 0; i < n; i++) s[i] = Synth.White(ref rng);
        Synth.FilterLoop(s, filter);
        return s;
    }

    static double[] Rain(int n, int fold, ref SeededRandom rng)
    {
        var s = Noise(n, ref rng, Synth.Biquad.BandPass(5200, 0.6));
        var rumble = Bed(n, fold, ref rng, _ => 400, 0.7, 0);
        for (int i = 0; i < n; i++) s[i] = s[i] * 0.9 + rumble[i] * 0.5;
        // Drops: short decaying knocks at random pitches.
        for (int k = 0; k < 900; k++)
        {
            int at = (int)(rng.NextDouble() * n);
            double f = 1800 + rng.NextDouble() * 4000, amp = 0.15 + rng.NextDouble() * 0.5;
            var g = new double[Synth.Samples(0.02)];
            for (int i = 0; i < g.Length; i++) { double t = i / (double)Synth.Rate; g[i] = Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t / 0.004) * amp; }
            Synth.AddWrapped(s, at, g);
        }
        return s;
    }

    static double[] Waves(int n, int fold, ref SeededRandom rng)
    {
        var s = Bed(n, fold, ref rng, i => 500 + 350 * Swell(i, n, 2), 0.7, 0);
        var hiss = Noise(n, ref rng, Synth.Biquad.BandPass(2500, 0.5));
        for (int i = 0; i < n; i++)
        {
            double sw = Swell(i, n, 2);
            s[i] = s[i] * (0.25 + sw) + hiss[i] * 0.35 * sw * sw;
        }
        return s;
    }

    static double[] Fire(int n, int fold, ref SeededRandom rng)
    {
        var s = Bed(n, fold, ref rng, _ => 220, 0.7, 3);
        var roar = Noise(n, ref rng, Synth.Biquad.BandPass(900, 0.8));
        for (int i = 0; i < n; i++) s[i] = s[i] * 1.4 + roar[i] * (0.3 + 0.15 * Swell(i, n, 3));
        for (int k = 0; k < 420; k++)
        {
            int at = (int)(rng.NextDouble() * n);
            double amp = Math.Pow(rng.NextDouble(), 2) * 2.2;
            var g = new double[Synth.Samples(0.006)];
            // Softened above 7 kHz: white-noise crackles would peak far above their samples between them.
            var soft = Synth.Biquad.LowPass(7000);
            for (int i = 0; i < g.Length; i++) g[i] = soft.Process(Synth.White(ref rng) * Math.Exp(-i / (double)Synth.Rate / 0.0012) * amp);
            Synth.AddWrapped(s, at, g);
        }
        return s;
    }

    static double[] Wind(int n, int fold, ref SeededRandom rng)
    {
        var s = Bed(n, fold, ref rng, i => 380 + 520 * Swell(i, n, 2) + 160 * Swell(i, n, 5), 2.2, 1);
        for (int i = 0; i < n; i++) s[i] *= 0.35 + 0.9 * Swell(i, n, 1);
        return s;
    }

    static double[] Fizz(int n, int _, ref SeededRandom rng)
    {
        var s = Noise(n, ref rng, Synth.Biquad.HighPass(6000));
        for (int i = 0; i < n; i++) s[i] *= 0.25;
        // Tiny bubbles popping: rising chirps.
        for (int k = 0; k < 1600; k++)
        {
            int at = (int)(rng.NextDouble() * n);
            double f0 = 2200 + rng.NextDouble() * 3800, amp = 0.1 + rng.NextDouble() * 0.35;
            var g = new double[Synth.Samples(0.012)];
            for (int i = 0; i < g.Length; i++)
            {
                double t = i / (double)Synth.Rate;
                g[i] = Math.Sin(2 * Math.PI * f0 * t * (1 + 40 * t)) * Math.Exp(-t / 0.003) * amp;
            }
            Synth.AddWrapped(s, at, g);
        }
        return s;
    }

    static double[] Night(int n, int fold, ref SeededRandom rng)
    {
        var s = Bed(n, fold, ref rng, _ => 300, 0.7, 0);
        for (int i = 0; i < n; i++) s[i] *= 0.35;
        // Crickets: trains of short 4.6 kHz pulses, a chirp every ~0.6 s from three insects.
        for (int c = 0; c < 3; c++)
        {
            double f = 4300 + c * 260, period = 0.55 + c * 0.17;
            int chirps = (int)(LoopSeconds / period);
            for (int k = 0; k < chirps; k++)
            {
                int at = (int)(k * period * Synth.Rate + c * 3100);
                var g = new double[Synth.Samples(0.12)];
                for (int i = 0; i < g.Length; i++)
                {
                    double t = i / (double)Synth.Rate;
                    double pulse = Math.Max(0, Math.Sin(2 * Math.PI * 32 * t));
                    g[i] = Math.Sin(2 * Math.PI * f * t) * pulse * pulse * Synth.Hann(t / 0.12) * 0.6;
                }
                Synth.AddWrapped(s, at, g);
            }
        }
        return s;
    }

    /// <summary>A smooth 0..1 swell that runs <paramref name="times"/> times per loop (so it wraps seamlessly).</summary>
    static double Swell(int i, int n, int times)
    {
        double x = Math.Sin(Math.PI * times * i / (double)n);
        return x * x;
    }
}
