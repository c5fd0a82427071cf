using System.Runtime.CompilerServices;
using static Gloop.Game.Content.Synth;

namespace Gloop.Game.Content;

/// <summary>The synthesised sounds of the slime and the menus, mono at 48 kHz. Six movement sounds (index = a
/// slime record's <c>SoundIndex</c>) made of grains while they play (<see cref="GrainSynth"/>, one recipe per
/// family), and one-shots for touch start and stop, bubble, pop, drip (short noise-driven events brought to their
/// integrated loudness under a true-peak ceiling), pour, UI click and coin. Every clip is a pure function of its name
/// and seed (a movement sound's samples are 4 s of a fast drag). Clips are registered as "Audio/" + name.</summary>
public static class SlimeSounds
{
    public const int DefaultSeed = 4242;

    // Movement sound indices (SoundIndex of a slime record).
    public const int WetSquish = 0, Crackle = 1, StickyPull = 2, FoamFizz = 3, BeadCrunch = 4, JellyWobble = 5;

    /// <summary>Names of the movement loops by index.</summary>
    public static readonly string[] MovementNames = { "Move Squish", "Move Crackle", "Move Sticky", "Move Foam", "Move Crunch", "Move Jelly" };

    public const string TouchStartName = "Touch Start", TouchStopName = "Touch Stop", BubbleName = "Bubble", PopName = "Pop",
        DripName = "Drip", PourName = "Pour", UiClickName = "UI Click", CoinName = "Coin";

    const double OneShotPeak = 0.8;

    sealed record Entry(string Name, bool Loop, Func<int, float[]> Make);

    // The slime's one-shots as data, made by MakeShot.
    static readonly Dictionary<string, Shot> Shots = new(StringComparer.Ordinal)
    {
        // The press: a short wet squelch rising through the mids over a noise thump low enough to feel and high
        // enough for small speakers, with a tiny click as the finger meets the surface.
        [TouchStartName] = new(0x707, PressLufs, new Layer[] { new Squelching(0.05, 480, 1300, 4, 0.002, 0.014, 0.2), new Squelching(0.05, 320, 220, 2.5, 0.001, 0.012, 0.8, 0.9), new Clicking(2600, 0.0007, 4, 0.4) }),
        // The lift: a suction release at once, a bright tick and a squelch falling away.
        [TouchStopName] = new(0x808, LiftLufs, new Layer[] { new Squelching(0.045, 1700, 450, 6, 0.001, 0.011, 0.3), new Clicking(3200, 0.0006, 5, 0.7), new Clicking(1400, 0.0015, 8, 0.4) }),
        // A bubble closing: a noise-driven ring whose pitch rises quickly. The bubble channel plays it at a pitch of
        // 0.5 to 0.7, so it is made short and high: heard, it lasts 45–65 ms and rises from about 420 Hz.
        [BubbleName] = new(0x777, BubbleLufs, new Layer[] { new Squelching(0.033, 700, 1800, 14, 0.0025, 0.011, 0), new Clicking(3000, 0.0005, 6, 0.3) }),
        // A pop: a hiss of air for two milliseconds, then a short ring falling in pitch.
        [PopName] = new(0x909, PopLufs, new Layer[] { new Squelching(0.025, 1200, 650, 8, 0.0005, 0.006, 0.1), new Hissing(0.002, 2000, 0.8) }),
        // A drop: a noise-struck ring jumping up in pitch as the cavity closes, with a little splash.
        [DripName] = new(0xA0A, DripLufs, new Layer[] { new Squelching(0.05, 700, 1900, 16, 0.002, 0.014, 0), new Squelching(0.03, 3000, 4500, 2, 0.0008, 0.006, 0, 0.3) }),
    };

    // The movement sounds in index order, the slime's one-shots (from the table above), then the rest.
    static readonly Entry[] Entries = MovementNames.Select((n, i) => new Entry(n, true, s => MakeMovement(i, s)))
        .Concat(new[] { TouchStartName, TouchStopName, BubbleName, PopName, DripName }.Select(n => new Entry(n, false, s => MakeShot(Shots[n], s))))
        .Concat(new Entry[] { new(PourName, false, MakePour), new(UiClickName, false, MakeUiClick), new(CoinName, false, MakeCoin) })
        .ToArray();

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
    /// <summary>A movement sound is made by a <see cref="GrainSynth"/> while it plays; every other sound is samples.</summary>
    public static AudioClip Create(string name, int seed = DefaultSeed)
    {
        int m = Array.IndexOf(MovementNames, name);
        if (m >= 0) return new AudioClip(name, new GrainSynth(MovementRecipes[m], seed ^ (0x101 * (m + 1))), Rate);
        return new(name, GenerateSamples(name, seed), 1, Rate);
    }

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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Mix(double[] dst, double[] src, double gain = 1)
    {
        for (int i = 0; i < dst.Length && i < src.Length; i++) dst[i] += src[i] * gain;
    }

    // ---- movement sounds -------------------------------------------------------------------------------

    /// <summary>Integrated loudness of every movement sound at a fast drag (before the channel's volume).</summary>
    public const double MovementLufs = -22;
    /// <summary>No generated sound's true peak goes above this.</summary>
    public const double CeilingDbtp = -1;
    /// <summary>The fingers' speed of a fast drag (about 1,000 px a second) and of a slow one (about 100).</summary>
    public const float FastSpeed = 2.2f, SlowSpeed = 0.22f;

    /// <summary>What each family's movement sound is made of, by index.</summary>
    public static readonly GrainSynth.Recipe[] MovementRecipes =
    {
        // Wet squish: squelches over a soft low body, with wet micro-clicks and the odd small pop.
        new()
        {
            BodyGain = 0.55f, BodyLow = 220, BodyHigh = 650, BodySwellHz = 4,
            BloopRate0 = 5, BloopRate1 = 24, BloopLow = 260, BloopHigh = 950, BloopGlideLow = 0.4f, BloopGlideHigh = 2.8f, BloopShort = 0.03f, BloopLong = 0.13f, BloopQ = 4.5f, BloopGain = 1.1f,
            ClickRate0 = 12, ClickRate1 = 70, ClickLow = 1400, ClickHigh = 6500, ClickDecayShort = 0.0004f, ClickDecayLong = 0.0018f, ClickQ = 3, ClickGain = 0.9f,
            PopRate0 = 1, PopRate1 = 7, PopLow = 600, PopHigh = 1600, PopRise = 0.6f, PopDecayShort = 0.006f, PopDecayLong = 0.016f, PopGain = 0.35f,
            Trim = 1.763f,
        },
        // Crackle: dense bright clicks, bursts of them, little body.
        new()
        {
            BodyGain = 0.15f, BodyLow = 300, BodyHigh = 900, BodySwellHz = 6,
            ClickRate0 = 40, ClickRate1 = 240, ClickLow = 2000, ClickHigh = 8000, ClickDecayShort = 0.0003f, ClickDecayLong = 0.0012f, ClickQ = 4, ClickGain = 1,
            ClusterRate0 = 2, ClusterRate1 = 12, ClusterMin = 4, ClusterMax = 14, ClusterSpan = 0.05f, ClusterLow = 1800, ClusterHigh = 6000, ClusterDecayShort = 0.0004f, ClusterDecayLong = 0.0015f, ClusterQ = 5, ClusterGain = 1,
            BloopRate0 = 1, BloopRate1 = 5, BloopLow = 400, BloopHigh = 1000, BloopGain = 0.4f,
            Trim = 3.378f,
        },
        // Sticky: slow downward stretches, suction pops as it lets go, tacky ticks.
        new()
        {
            BodyGain = 0.6f, BodyLow = 150, BodyHigh = 420, BodySwellHz = 2,
            BloopRate0 = 3, BloopRate1 = 15, BloopLow = 650, BloopHigh = 1200, BloopGlideLow = 0.25f, BloopGlideHigh = 0.45f, BloopShort = 0.08f, BloopLong = 0.2f, BloopQ = 8, BloopGain = 0.9f,
            PopRate0 = 3, PopRate1 = 14, PopLow = 400, PopHigh = 900, PopRise = -0.5f, PopDecayShort = 0.006f, PopDecayLong = 0.015f, PopQ = 18, PopGain = 0.6f,
            ClickRate0 = 8, ClickRate1 = 45, ClickLow = 1200, ClickHigh = 4000, ClickDecayShort = 0.0008f, ClickDecayLong = 0.003f, ClickQ = 5, ClickGain = 0.8f,
            Trim = 2.466f,
        },
        // Foam: hundreds of tiny bubbles popping high up, a fizzing top, a few larger bubbles.
        new()
        {
            BodyGain = 0.12f, BodyLow = 2500, BodyHigh = 6000, BodySwellHz = 5,
            PopRate0 = 60, PopRate1 = 420, PopLow = 1800, PopHigh = 6500, PopRise = 0.5f, PopDecayShort = 0.0015f, PopDecayLong = 0.005f, PopQ = 14, PopGain = 0.6f,
            ClickRate0 = 15, ClickRate1 = 100, ClickLow = 3000, ClickHigh = 8000, ClickDecayShort = 0.0003f, ClickDecayLong = 0.001f, ClickQ = 3, ClickGain = 0.6f,
            BloopRate0 = 2, BloopRate1 = 9, BloopLow = 900, BloopHigh = 1800, BloopGlideLow = 1.3f, BloopGlideHigh = 2f, BloopShort = 0.015f, BloopLong = 0.04f, BloopQ = 10, BloopGain = 0.5f,
            Trim = 2.749f,
        },
        // Crunch: beads knocking in quick clusters (woody, mid-range), loose bright ticks, a wet tock now and then.
        new()
        {
            BodyGain = 0.3f, BodyLow = 200, BodyHigh = 700, BodySwellHz = 5,
            ClusterRate0 = 3, ClusterRate1 = 13, ClusterMin = 10, ClusterMax = 28, ClusterSpan = 0.09f, ClusterLow = 700, ClusterHigh = 2800, ClusterDecayShort = 0.002f, ClusterDecayLong = 0.006f, ClusterQ = 10, ClusterGain = 1,
            ClickRate0 = 10, ClickRate1 = 55, ClickLow = 2000, ClickHigh = 6000, ClickDecayShort = 0.0005f, ClickDecayLong = 0.002f, ClickQ = 6, ClickGain = 0.7f,
            BloopRate0 = 2, BloopRate1 = 6, BloopLow = 400, BloopHigh = 900, BloopShort = 0.03f, BloopLong = 0.07f, BloopGain = 0.6f,
            Trim = 4.558f,
        },
        // Jelly: wobbly low bloops that ring, boings of noise-struck rings, soft wet clicks.
        new()
        {
            BodyGain = 0.6f, BodyLow = 120, BodyHigh = 320, BodySwellHz = 3,
            BloopRate0 = 3, BloopRate1 = 11, BloopLow = 160, BloopHigh = 420, BloopGlideLow = 0.7f, BloopGlideHigh = 1.5f, BloopShort = 0.08f, BloopLong = 0.22f, BloopQ = 12, BloopGain = 1.3f,
            PopRate0 = 2, PopRate1 = 10, PopLow = 280, PopHigh = 750, PopRise = 0.6f, PopDecayShort = 0.015f, PopDecayLong = 0.035f, PopQ = 30, PopGain = 0.6f,
            ClickRate0 = 8, ClickRate1 = 40, ClickLow = 1500, ClickHigh = 5000, ClickDecayShort = 0.0005f, ClickDecayLong = 0.002f, ClickQ = 4, ClickGain = 0.6f,
            Trim = 3.007f,
        },
    };

    /// <summary><paramref name="seconds"/> of movement sound <paramref name="index"/> at a steady finger speed.</summary>
    public static float[] RenderMovement(int index, float speed, double seconds, int seed = DefaultSeed)
    {
        var g = new GrainSynth(MovementRecipes[index], seed ^ (0x101 * (index + 1)));
        var s = new float[Samples(seconds)];
        g.Speed = speed;
        // Let the drive settle first, as a finger already moving would have it.
        var warm = new float[Samples(0.2)];
        g.Render(warm, warm.Length, Rate);
        for (int at = 0; at < s.Length; at += 1024) g.Render(s.AsSpan(at, Math.Min(1024, s.Length - at)), Math.Min(1024, s.Length - at), Rate);
        return s;
    }

    static float[] MakeMovement(int index, int seed) => RenderMovement(index, FastSpeed, 4.0, seed);

    // ---- one-shots ------------------------------------------------------------------------------------

    // Loudness of each one-shot (LUFS over its own length): well under the movement sound, so a bubble or a
    // touch is a detail in the squish rather than a beep over it.
    const double PressLufs = -31, LiftLufs = -29, BubbleLufs = -27, PopLufs = -29, DripLufs = -27;

    /// <summary>Finishes a one-shot (fades, no offset) and brings it to <paramref name="lufs"/> under the ceiling.</summary>
    static float[] FinishShot(double[] s, double lufs)
    {
        var o = FinishOneShot(s, OneShotPeak, 0.0003, 0.004);
        Loudness.Match(o, lufs, CeilingDbtp);
        return o;
    }

    /// <summary>A layer of a one-shot, mixed in at <c>Gain</c> over the first layer's length.</summary>
    abstract record Layer(double Gain);
    /// <summary>A squelch (<see cref="Squelch"/>): noise through a band gliding from <c>From</c> to <c>To</c> Hz.</summary>
    sealed record Squelching(double Seconds, double From, double To, double Q, double Attack, double Decay, double LowShare, double Gain = 1) : Layer(Gain);
    /// <summary>A click (<see cref="Click"/>): a resonator struck once.</summary>
    sealed record Clicking(double Freq, double Decay, double Q, double Gain) : Layer(Gain);
    /// <summary>A hiss of air: white noise above <c>AboveHz</c>, fading out over <c>Seconds</c>.</summary>
    sealed record Hissing(double Seconds, double AboveHz, double Gain) : Layer(Gain);
    /// <summary>A one-shot: its layers, drawn from the seed mixed with <c>Salt</c>, brought to <c>Lufs</c>.</summary>
    sealed record Shot(int Salt, double Lufs, Layer[] Layers);

    /// <summary>Makes a one-shot of the table: its layers in order (the first sets the length), finished at its loudness.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeShot(Shot shot, int seed)
    {
        var rng = new SeededRandom(seed ^ shot.Salt);
        double[]? s = null;
        foreach (var layer in shot.Layers)
        {
            double[] g = layer switch
            {
                Squelching q => Squelch(ref rng, q.Seconds, q.From, q.To, q.Q, q.Attack, q.Decay, q.LowShare),
                Clicking c => Click(c.Freq, c.Decay, c.Q),
                Hissing h => Hiss(ref rng, h.Seconds, h.AboveHz),
                _ => throw new ArgumentException("No layer of kind " + layer.GetType().Name),
            };
            s ??= new double[g.Length];
            Mix(s, g, layer.Gain);
        }
        return FinishShot(s ?? Array.Empty<double>(), shot.Lufs);
    }

    /// <summary>White noise above <paramref name="aboveHz"/>, fading out linearly over <paramref name="seconds"/>.</summary>
    static double[] Hiss(ref SeededRandom rng, double seconds, double aboveHz)
    {
        var hp = Biquad.HighPass(aboveHz);
        var g = new double[Samples(seconds)];
        for (int i = 0; i < g.Length; i++) g[i] = hp.Process(White(ref rng)) * (1 - i / (double)g.Length);
        return g;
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
