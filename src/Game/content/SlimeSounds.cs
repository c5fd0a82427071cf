using System.Runtime.CompilerServices;
using static Gloop.Game.Content.Synth;

namespace Gloop.Game.Content;

/// <summary>The synthesised sounds of the slime and the menus, mono at 48 kHz. Six movement loops (index = a
/// slime record's <c>SoundIndex</c>) that loop without a click, and one-shots for touch start and stop, bubble,
/// pop, drip, pour, UI click and coin. Every clip is a pure function of its name and seed; peaks stay at or below
/// 0.8, the movement loops share one loudness and the mean is removed. Clips are registered as "Audio/" + name.</summary>
public static class SlimeSounds
{
    public const int DefaultSeed = 4242;

    // Movement sound indices (SoundIndex of a slime record).
    public const int WetSquish = 0, Crackle = 1, StickyPull = 2, FoamFizz = 3, BeadCrunch = 4, JellyWobble = 5;

    /// <summary>Names of the movement loops by index.</summary>
    public static readonly string[] MovementNames = { "Move Squish", "Move Crackle", "Move Sticky", "Move Foam", "Move Crunch", "Move Jelly" };

    public const string TouchStartName = "Touch Start", TouchStopName = "Touch Stop", BubbleName = "Bubble", PopName = "Pop",
        DripName = "Drip", PourName = "Pour", UiClickName = "UI Click", CoinName = "Coin";

    const double LoopPeak = 0.8, LoopRms = 0.12, OneShotPeak = 0.8;

    sealed record Entry(string Name, bool Loop, Func<int, float[]> Make);

    static readonly Entry[] Entries =
    {
        new(MovementNames[WetSquish], true, MakeWetSquish),
        new(MovementNames[Crackle], true, MakeCrackle),
        new(MovementNames[StickyPull], true, MakeStickyPull),
        new(MovementNames[FoamFizz], true, MakeFoamFizz),
        new(MovementNames[BeadCrunch], true, MakeBeadCrunch),
        new(MovementNames[JellyWobble], true, MakeJellyWobble),
        new(TouchStartName, false, MakeTouchStart),
        new(TouchStopName, false, MakeTouchStop),
        new(BubbleName, false, MakeBubble),
        new(PopName, false, MakePop),
        new(DripName, false, MakeDrip),
        new(PourName, false, MakePour),
        new(UiClickName, false, MakeUiClick),
        new(CoinName, false, MakeCoin),
    };

    static readonly Dictionary<string, Entry> ByName = Entries.ToDictionary(e => e.Name, StringComparer.Ordinal);

    /// <summary>Every sound name, movement loops first (in index order).</summary>
    public static IReadOnlyList<string> AllNames { get; } = Entries.Select(e => e.Name).ToArray();

    public static bool IsLoop(string name) => ByName.TryGetValue(name, out var e) && e.Loop;

    // Sounds of the app's seed that took longer than 50 ms to make keep their samples in memory.
    static readonly GeneratedCache<float> Cache = new("sound", typeof(SlimeSounds), DefaultSeed, thresholdMs: 50);

    /// <summary>The samples of a sound (mono, 48 kHz). Same name and seed, same samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GenerateSamples(string name, int seed = DefaultSeed)
    {
        if (!ByName.TryGetValue(name, out var e)) throw new ArgumentException($"No generated sound named '{name}'", nameof(name));
        return Cache.GetOrMake(name, seed, e, static (entry, s) => entry.Make(s));
    }

    /// <summary>A new clip of the sound, named <paramref name="name"/>.</summary>
    public static AudioClip Create(string name, int seed = DefaultSeed) => new(name, GenerateSamples(name, seed), 1, Rate);

    /// <summary>The clip from the asset library ("Audio/" + name), made and registered there when missing.</summary>
    public static AudioClip Get(string name)
    {
        var clip = Assets.Load<AudioClip>("Audio/" + name);
        if (clip != null) return clip;
        clip = Create(name);
        Assets.Register("Audio/" + name, clip);
        return clip;
    }

    /// <summary>The six movement loops, index = <c>SoundIndex</c>.</summary>
    public static AudioClip[] MovementClips() => MovementNames.Select(Get).ToArray();

    /// <summary>Movement loop <paramref name="index"/>; null outside 0..5.</summary>
    public static AudioClip? Movement(int index) => index >= 0 && index < MovementNames.Length ? Get(MovementNames[index]) : null;

    public static AudioClip TouchStart() => Get(TouchStartName);
    public static AudioClip TouchStop() => Get(TouchStopName);
    public static AudioClip Bubble() => Get(BubbleName);
    public static AudioClip Pop() => Get(PopName);
    public static AudioClip Drip() => Get(DripName);
    public static AudioClip Pour() => Get(PourName);
    public static AudioClip UiClick() => Get(UiClickName);
    public static AudioClip Coin() => Get(CoinName);

    // ---- grains ---------------------------------------------------------------------------------------

    /// <summary>Noise through a band-pass whose centre glides from f0 to f1 (exponentially), with an
    /// attack–decay envelope: the basic wet squelch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static double[] Squelch(ref SeededRandom rng, double seconds, double f0, double f1, double q, double attack, double decay, double lowShare = 0.3)
    {
        int n = Samples(seconds);
        var g = new double[n];
        var svf = new Svf();
        var lp = new Svf();
        double f = f0, ratio = Math.Pow(f1 / f0, 1.0 / Math.Max(1, n));
        for (int i = 0; i < n; i++, f *= ratio)
        {
            double t = (double)i / Rate, x = t / seconds;
            double w = White(ref rng);
            double band = svf.BandPass(w, f, q);
            double low = lp.LowPass(w, f * 0.5, 0.8) * lowShare;
            g[i] = (band * 3 + low) * AttackDecay(t, attack, decay) * Hann(0.5 + 0.5 * x);
        }
        return g;
    }

    /// <summary>A click: the ringing of a resonator at <paramref name="freq"/> struck once, decaying over
    /// <paramref name="decay"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static double[] Click(double freq, double decay, double q)
    {
        int n = Samples(decay * 6) + 8;
        var g = new double[n];
        var svf = new Svf();
        for (int i = 0; i < n; i++)
        {
            double impulse = i == 0 ? 1 : i == 1 ? -0.5 : 0;
            g[i] = svf.BandPass(impulse, freq, q) * q * 0.35 * Math.Exp(-(double)i / Rate / decay);
        }
        g[n - 1] = 0;
        return g;
    }

    /// <summary>A rising sine chirp (a bubble closing): frequency f0 → f0·(1 + rise) with an exponential decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static double[] Chirp(double f0, double rise, double seconds, double decay, double attack = 0.002)
    {
        int n = Samples(seconds);
        var g = new double[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double f = f0 * (1 + rise * (1 - Math.Exp(-t / (seconds * 0.35))));
            phase += 2 * Math.PI * f / Rate;
            g[i] = Math.Sin(phase) * AttackDecay(t, attack, decay) * (1 - Math.Pow(t / seconds, 4));
        }
        return g;
    }

    /// <summary>A soft continuous bed of noise (low-passed pink noise, gently swelling), folded into a loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static double[] Bed(ref SeededRandom rng, int loop, double lowFreq, double highFreq, double gain, double swellHz)
    {
        int x = Samples(0.25);
        var body = new double[loop + x];
        var pink = new Pink();
        var lp = Biquad.LowPass(highFreq);
        var hp = Biquad.HighPass(lowFreq);
        double ph = rng.NextDouble() * Math.PI * 2;
        for (int i = 0; i < body.Length; i++)
        {
            double swell = 0.7 + 0.3 * Math.Sin(ph + 2 * Math.PI * swellHz * i / Rate);
            body[i] = hp.Process(lp.Process(pink.Next(ref rng))) * gain * swell;
        }
        // Let the filters settle before the part that is kept.
        return FoldLoop(body, loop);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Mix(double[] dst, double[] src, double gain = 1)
    {
        for (int i = 0; i < dst.Length && i < src.Length; i++) dst[i] += src[i] * gain;
    }

    /// <summary>Rounds off the top end (nothing sharp or hissy above about 8 kHz) and finishes the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Soften(double[] loop, double rms, double peak, double cutoff = 8000)
    {
        FilterLoop(loop, Biquad.LowPass(cutoff, 0.6));
        return FinishLoop(loop, rms, peak);
    }

    // ---- movement loops --------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeWetSquish(int seed)
    {
        var rng = new SeededRandom(seed ^ 0x101);
        int n = Samples(3.0);
        var loop = Bed(ref rng, n, 80, 900, 0.25, 0.7);
        double t = rng.Range(0.03f, 0.08f); // events start off the loop point; their tails wrap around it
        while (t < 3.0)
        {
            double len = rng.Range(0.14f, 0.36f);
            bool up = rng.Next() < 0.5f;
            double f0 = rng.Range(300f, 600f), f1 = f0 * rng.Range(1.8f, 3.2f);
            var g = Squelch(ref rng, len, up ? f0 : f1, up ? f1 : f0, rng.Range(3f, 7f), 0.015, len * 0.4);
            AddWrapped(loop, Samples(t), g, rng.Range(0.5f, 1f));
            t += rng.Range(0.08f, 0.2f);
        }
        return Soften(loop, LoopRms, LoopPeak);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeCrackle(int seed)
    {
        var rng = new SeededRandom(seed ^ 0x202);
        int n = Samples(3.0);
        var loop = Bed(ref rng, n, 1500, 7000, 0.05, 1.3);
        // Clusters of tiny clicks (air pockets bursting), plus a sparse scatter between them.
        double t = rng.Range(0.03f, 0.08f); // events start off the loop point; their tails wrap around it
        while (t < 3.0)
        {
            int clicks = rng.Range(4, 16);
            double span = rng.Range(0.03f, 0.09f);
            for (int k = 0; k < clicks; k++)
            {
                var g = Click(rng.Range(1500f, 5000f), rng.Range(0.0008f, 0.003f), rng.Range(4f, 10f));
                AddWrapped(loop, Samples(t + rng.NextDouble() * span), g, Math.Pow(rng.NextDouble(), 2) * 0.9 + 0.1);
            }
            t += rng.Range(0.09f, 0.22f);
        }
        for (int k = 0; k < 160; k++)
            AddWrapped(loop, rng.Range(0, n), Click(rng.Range(2200f, 6000f), rng.Range(0.0006f, 0.0018f), 6), rng.Range(0.1f, 0.45f));
        return Soften(loop, LoopRms, LoopPeak);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeStickyPull(int seed)
    {
        var rng = new SeededRandom(seed ^ 0x303);
        int n = Samples(3.5);
        var loop = Bed(ref rng, n, 60, 600, 0.2, 0.4);
        double t = rng.Range(0.03f, 0.08f); // events start off the loop point; their tails wrap around it
        while (t < 3.5)
        {
            double len = rng.Range(0.4f, 0.8f);
            // The stretch: a slow, resonant downward glide that swells, then a small suction pop as it lets go.
            var g = Squelch(ref rng, len, rng.Range(800f, 1100f), rng.Range(220f, 320f), rng.Range(6f, 10f), len * 0.45, len * 0.35, 0.5);
            AddWrapped(loop, Samples(t), g, rng.Range(0.6f, 1f));
            var pop = Chirp(rng.Range(500f, 700f), -0.6, 0.05, 0.012);
            AddWrapped(loop, Samples(t + len * 0.8), pop, rng.Range(0.25f, 0.45f));
            // Tacky little ticks while it stretches.
            for (int k = 0; k < 8; k++)
                AddWrapped(loop, Samples(t + rng.NextDouble() * len), Click(rng.Range(900f, 2200f), 0.002, 5), rng.Range(0.1f, 0.3f));
            t += rng.Range(0.45f, 0.8f);
        }
        return Soften(loop, LoopRms, LoopPeak);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeFoamFizz(int seed)
    {
        var rng = new SeededRandom(seed ^ 0x404);
        int n = Samples(3.0);
        var loop = Bed(ref rng, n, 3500, 11000, 0.12, 0.9);
        // Hundreds of tiny bubbles popping: very short rising chirps, high and quiet.
        int count = 1300;
        for (int k = 0; k < count; k++)
        {
            double f = rng.Range(2200f, 6500f);
            var g = Chirp(f, rng.Range(0.2f, 0.6f), rng.Range(0.003f, 0.008f), 0.002, 0.0004);
            AddWrapped(loop, rng.Range(0, n), g, Math.Pow(rng.NextDouble(), 1.5) * 0.35 + 0.05);
        }
        // A few larger bubbles lower down.
        for (int k = 0; k < 40; k++)
            AddWrapped(loop, rng.Range(0, n), Chirp(rng.Range(900f, 1800f), 0.5, 0.02, 0.006), rng.Range(0.15f, 0.35f));
        return Soften(loop, LoopRms, LoopPeak, 10000);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeBeadCrunch(int seed)
    {
        var rng = new SeededRandom(seed ^ 0x505);
        int n = Samples(3.0);
        var loop = Bed(ref rng, n, 100, 1200, 0.12, 0.8);
        double t = rng.Range(0.03f, 0.08f); // events start off the loop point; their tails wrap around it
        while (t < 3.0)
        {
            // One crunch: beads knocking against each other in a quick cluster, with a woody "tock" at its start.
            double span = rng.Range(0.06f, 0.13f);
            int clicks = rng.Range(18, 40);
            for (int k = 0; k < clicks; k++)
            {
                double at = span * Math.Pow(rng.NextDouble(), 1.6);
                var g = Click(rng.Range(700f, 2600f), rng.Range(0.002f, 0.007f), rng.Range(6f, 14f));
                AddWrapped(loop, Samples(t + at), g, rng.Range(0.2f, 0.8f) * (1 - 0.6 * at / span));
            }
            AddWrapped(loop, Samples(t), Click(rng.Range(1100f, 1700f), 0.012, 18), 0.7);
            AddWrapped(loop, Samples(t), Squelch(ref rng, 0.12, 500, 900, 3, 0.01, 0.05), 0.3);
            t += rng.Range(0.15f, 0.3f);
        }
        return Soften(loop, LoopRms, LoopPeak);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeJellyWobble(int seed)
    {
        var rng = new SeededRandom(seed ^ 0x606);
        int n = Samples(2.4);
        var loop = Bed(ref rng, n, 60, 500, 0.15, 0.5);
        double t = rng.Range(0.03f, 0.08f); // events start off the loop point; their tails wrap around it
        while (t < 2.4)
        {
            double len = rng.Range(0.3f, 0.5f);
            double f0 = rng.Range(140f, 260f); // high enough to be heard on small laptop speakers
            int m = Samples(len);
            var g = new double[m];
            double phase = 0, wob = rng.Range(9f, 14f);
            for (int i = 0; i < m; i++)
            {
                double tt = (double)i / Rate;
                // A boing: the pitch settles from a little above, with a wobbling vibrato and tremolo.
                double f = f0 * (1 + 0.35 * Math.Exp(-tt / 0.06)) * (1 + 0.05 * Math.Sin(2 * Math.PI * wob * tt));
                phase += 2 * Math.PI * f / Rate;
                double trem = 0.75 + 0.25 * Math.Sin(2 * Math.PI * wob * tt + 1);
                g[i] = (Math.Sin(phase) + 0.25 * Math.Sin(2 * phase) + 0.1 * Math.Sin(3 * phase)) * AttackDecay(tt, 0.01, len * 0.35) * trem * (1 - tt / len);
            }
            AddWrapped(loop, Samples(t), g, rng.Range(0.55f, 0.9f));
            AddWrapped(loop, Samples(t), Squelch(ref rng, len * 0.6, 450, 900, 4, 0.01, len * 0.2), 0.35);
            t += rng.Range(0.25f, 0.45f);
        }
        return Soften(loop, LoopRms, LoopPeak);
    }

    // ---- one-shots ------------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeTouchStart(int seed)
    {
        var rng = new SeededRandom(seed ^ 0x707);
        var s = Squelch(ref rng, 0.28, 420, 1600, 5, 0.006, 0.07);
        var thump = Chirp(150, -0.3, 0.12, 0.035);
        Mix(s, thump, 0.5);
        return FinishOneShot(s, OneShotPeak);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeTouchStop(int seed)
    {
        var rng = new SeededRandom(seed ^ 0x808);
        var s = Squelch(ref rng, 0.34, 1500, 340, 6, 0.02, 0.09);
        var pop = Chirp(600, -0.55, 0.06, 0.015);
        var full = new double[s.Length];
        Mix(full, s);
        int at = Samples(0.22);
        for (int i = 0; i < pop.Length && at + i < full.Length; i++) full[at + i] += pop[i] * 0.45;
        return FinishOneShot(full, OneShotPeak);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeBubble(int seed)
    {
        var s = Chirp(360, 1.4, 0.22, 0.07, 0.003);
        var low = Chirp(180, 1.4, 0.22, 0.05, 0.003);
        Mix(s, low, 0.25);
        return FinishOneShot(s, OneShotPeak);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakePop(int seed)
    {
        var rng = new SeededRandom(seed ^ 0x909);
        int n = Samples(0.12);
        var s = new double[n];
        var hp = Biquad.HighPass(1500);
        for (int i = 0; i < Samples(0.004); i++) s[i] = hp.Process(White(ref rng)) * (1 - i / (double)Samples(0.004));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double f = 250 + 850 * Math.Exp(-t / 0.012);
            phase += 2 * Math.PI * f / Rate;
            s[i] += Math.Sin(phase) * AttackDecay(t, 0.0008, 0.025) * 0.8;
        }
        return FinishOneShot(s, OneShotPeak, 0.0003, 0.01);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeDrip(int seed)
    {
        var rng = new SeededRandom(seed ^ 0xA0A);
        int n = Samples(0.4);
        var s = new double[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // A drop: the pitch jumps up quickly as the cavity closes, then rings away.
            double f = 520 + 1250 * (1 - Math.Exp(-t / 0.018));
            phase += 2 * Math.PI * f / Rate;
            s[i] = Math.Sin(phase) * AttackDecay(t, 0.002, 0.07);
        }
        var splash = Squelch(ref rng, 0.05, 2500, 4000, 2, 0.001, 0.012);
        Mix(s, splash, 0.25);
        return FinishOneShot(s, OneShotPeak);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakePour(int seed)
    {
        var rng = new SeededRandom(seed ^ 0xB0B);
        double len = 2.0;
        int n = Samples(len);
        var s = new double[n];
        var svf = new Svf();
        var pink = new Pink();
        double wob = rng.NextDouble() * 6;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double env = Math.Min(1, t / 0.15) * Math.Min(1, (len - t) / 0.35);
            double f = 650 + 350 * Math.Sin(wob + t * 7.3) * Math.Sin(wob * 2 + t * 2.9);
            s[i] = svf.BandPass(pink.Next(ref rng), f, 2.5) * 2.5 * env;
        }
        for (int k = 0; k < 70; k++)
        {
            int at = rng.Range(Samples(0.05), n - Samples(0.2));
            var g = Chirp(rng.Range(220f, 700f), rng.Range(0.6f, 1.4f), rng.Range(0.03f, 0.08f), 0.02);
            double env = Math.Min(1, at / (double)Samples(0.15)) * Math.Min(1, (n - at) / (double)Samples(0.35));
            for (int i = 0; i < g.Length; i++) s[at + i] += g[i] * rng.Range(0.2f, 0.5f) * env;
        }
        return FinishOneShot(s, OneShotPeak, 0.01, 0.05);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeUiClick(int seed)
    {
        int n = Samples(0.06);
        var s = new double[n];
        var lp = Biquad.LowPass(6000);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double env = AttackDecay(t, 0.0006, 0.008);
            s[i] = lp.Process((Math.Sin(2 * Math.PI * 1750 * t) + 0.35 * Math.Sin(2 * Math.PI * 3500 * t)) * env);
        }
        return FinishOneShot(s, 0.6, 0.0003, 0.01);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeCoin(int seed)
    {
        int n = Samples(0.65);
        var s = new double[n];
        void Note(double start, double freq, double decay, double gain)
        {
            int i0 = Samples(start);
            for (int i = i0; i < n; i++)
            {
                double t = (double)(i - i0) / Rate;
                double env = AttackDecay(t, 0.002, decay);
                s[i] += gain * env * (Math.Sin(2 * Math.PI * freq * t) + 0.3 * Math.Sin(2 * Math.PI * 2 * freq * t) * Math.Exp(-t / 0.05)
                    + 0.12 * Math.Sin(2 * Math.PI * 3 * freq * t) * Math.Exp(-t / 0.03));
            }
        }
        // B5 then E6: the classic bright two-note chime, the second note ringing on.
        Note(0, 987.77, 0.06, 0.8);
        Note(0.075, 1318.51, 0.16, 1.0);
        return FinishOneShot(s, OneShotPeak, 0.0005, 0.03);
    }
}
