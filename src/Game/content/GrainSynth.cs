using System.Runtime.CompilerServices;

namespace Gloop.Game.Content;

/// <summary>A movement sound made of grains while it plays, never a loop: random micro-clicks (a struck band-pass,
/// 0.3–3 ms), clusters of them, noise-driven bloops and squelches (noise through a gliding resonant band-pass) and
/// bubble pops (a high-Q ring whose pitch rises or falls), over a low body of filtered noise that swells at random.
/// Each grain's time, pitch, length and level are drawn afresh. <see cref="Speed"/> (the fingers' speed, 1 ≈ 450 px
/// a second on a phone-sized window) drives, on a gentle logarithmic curve (<see cref="DriveOf"/>), the grains'
/// density, their brightness and the level; several fingers add their speeds. At most <see cref="MaxGrains"/> grains
/// sound at once, so the density and the level stay bounded however many fingers move. Runs on the sound thread:
/// allocates nothing after construction.</summary>
public sealed class GrainSynth : IAudioGenerator
{
    /// <summary>What a family of slime sounds is made of. Rates are grains a second at drive 0 and at drive 1;
    /// frequencies in Hz; lengths in seconds; gains relative to each other within the family.</summary>
    public sealed record Recipe
    {
        public float ClickRate0, ClickRate1, ClickLow = 1500, ClickHigh = 6000, ClickDecayShort = 0.0004f, ClickDecayLong = 0.002f, ClickQ = 4, ClickGain = 0.5f;
        public float ClusterRate0, ClusterRate1, ClusterSpan = 0.06f, ClusterLow = 700, ClusterHigh = 2600, ClusterDecayShort = 0.002f, ClusterDecayLong = 0.006f, ClusterQ = 8, ClusterGain = 0.5f;
        public int ClusterMin = 6, ClusterMax = 16;
        public float BloopRate0, BloopRate1, BloopLow = 300, BloopHigh = 900, BloopGlideLow = 0.5f, BloopGlideHigh = 2f, BloopShort = 0.03f, BloopLong = 0.12f, BloopQ = 5, BloopGain = 1;
        public float PopRate0, PopRate1, PopLow = 500, PopHigh = 1500, PopRise = 0.5f, PopDecayShort = 0.006f, PopDecayLong = 0.02f, PopQ = 25, PopGain = 0.5f;
        public float BodyGain = 0.3f, BodyLow = 200, BodyHigh = 600, BodySwellHz = 3;
        /// <summary>Brings the family to the loudness the others have (found by measuring integrated loudness).</summary>
        public float Trim = 1;
    }

    /// <summary>Grains that may sound at once.</summary>
    public const int MaxGrains = 96;
    /// <summary>The speed whose drive is 1 (about 1,100 px a second); faster adds nothing.</summary>
    public const float FullSpeed = 2.5f;

    enum Kind : byte { None, Click, Bloop, Pop }

    struct Grain
    {
        public Kind Kind;
        public int Age, Excite, Attack;
        public float Amp, Env, Decay, Freq, Glide, Damp;
        public float Low, Band;
    }

    readonly Recipe _r;
    readonly Grain[] _grains = new Grain[MaxGrains];
    SeededRandom _rng;
    float _speed, _drive, _presence, _dc, _top1, _top2;
    double _nextClick, _nextCluster, _nextBloop, _nextPop;
    int _clusterLeft;
    double _clusterGap;
    float _bodyLow, _bodyLow2, _swell, _swellTarget;
    int _swellLeft;
    long _started;

    public GrainSynth(Recipe recipe, int seed)
    {
        _r = recipe;
        _rng = new SeededRandom(seed);
        Restart();
    }

    public Recipe Parts => _r;
    public int Channels => 1;

    /// <summary>The fingers' speed now (sum over the fingers that move; 1 ≈ 450 px a second). Any thread.</summary>
    public float Speed
    {
        get => Volatile.Read(ref _speed);
        set => Volatile.Write(ref _speed, float.IsFinite(value) ? Math.Clamp(value, 0f, 50f) : 0f);
    }

    /// <summary>Grains started since the sound began (for measuring the density).</summary>
    public long Started => _started;

    /// <summary>The drive of a speed: log-shaped, so a slow drag already has a good part of the sound of a fast one.</summary>
    public static float DriveOf(float speed) => speed <= 0 ? 0 : MathF.Min(1f, MathF.Log(1f + 4f * speed) / MathF.Log(1f + 4f * FullSpeed));

    /// <summary>The level the drive gives (before the channel's volume): a slow drag about 1 dB under a fast one.</summary>
    public static float LevelOf(float drive) => 0.85f + 0.15f * drive;

    /// <summary>The channel's volume is heard on a gentle curve: a volume of 0.1 (a slow drag) plays 4 dB under
    /// full, not 20; silence stays silence.</summary>
    public float GainOf(float volume) => volume <= 0 ? 0 : MathF.Pow(MathF.Min(volume, 1f), VolumeCurve);

    /// <summary>The exponent of <see cref="GainOf"/>.</summary>
    public const float VolumeCurve = 0.2f;

    /// <summary>Below this speed the grains thin out to nothing (the slime at rest is silent).</summary>
    public const float RestSpeed = 0.04f;

    /// <summary>No sample goes above this (−2 dB of full scale; with the gentle top cut after it the true peak stays under −1 dB); louder grains bend softly towards it.</summary>
    public const float Peak = 0.79f;
    const float KneeStart = 0.6f;

    static float Knee(float x) => SoftKnee.Bend(x, KneeStart, Peak);

    /// <summary>Silence, the drive at rest; the random draws go on from where they were (no start sounds like the last).</summary>
    public void Restart()
    {
        Array.Clear(_grains);
        _drive = 0; _presence = 0; _dc = _top1 = _top2 = 0; _clusterLeft = 0;
        _nextClick = _nextCluster = _nextBloop = _nextPop = 0;
        _bodyLow = _bodyLow2 = 0; _swell = _swellTarget = 0.6f; _swellLeft = 0;
        _started = 0;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Samples until the next grain of a layer with <paramref name="rate"/> grains a second (exponential gaps).</summary>
    double Gap(float rate, int sampleRate)
    {
        if (rate <= 0.01f) return sampleRate * 0.25; // look again in a quarter second
        double u = Math.Max(1e-6, _rng.NextDouble());
        return -Math.Log(u) * sampleRate / rate;
    }

    /// <summary>Band-pass coefficient for a centre frequency (the state-variable filter's 2·sin(π·f/rate)).</summary>
    static float Coef(float freq, int rate)
    {
        float x = MathF.PI * MathF.Min(freq, rate / 6.5f) / rate;
        return 2 * x * (1 - x * x / 6);
    }

    void Spawn(Kind kind, float freq, float decaySeconds, float q, float amp, float glidePerSecond, int attackSamples, int rate)
    {
        int slot = -1;
        float quietest = float.MaxValue;
        for (int i = 0; i < _grains.Length; i++)
        {
            if (_grains[i].Kind == Kind.None) { slot = i; break; }
            if (_grains[i].Env * _grains[i].Amp < quietest) { quietest = _grains[i].Env * _grains[i].Amp; slot = i; }
        }
        ref var g = ref _grains[slot];
        g = default;
        g.Kind = kind;
        g.Freq = freq;
        g.Damp = 1f / MathF.Max(q, 0.5f);
        g.Amp = amp;
        g.Env = attackSamples > 0 ? 0 : 1;
        g.Attack = attackSamples;
        g.Decay = MathF.Exp(-1f / MathF.Max(1, decaySeconds * rate));
        g.Glide = MathF.Pow(MathF.Max(glidePerSecond, 1e-3f), 1f / rate);
        g.Excite = kind == Kind.Click ? Math.Max(2, rate / 8000) : kind == Kind.Pop ? 1 : int.MaxValue;
        _started++;
    }

    /// <summary>Grains of a sparse layer are louder: a slow drag has fewer grains, not only quieter ones.</summary>
    static float Sparse(float rate0, float rate1, float d) => rate1 <= 0 ? 1 : MathF.Sqrt(rate1 / MathF.Max(0.01f, Lerp(rate0, rate1, d)));

    void SpawnClick(float low, float high, float shortDecay, float longDecay, float q, float gain, float bright, int rate)
    {
        float f = low * MathF.Pow(high / low, _rng.Next()) * bright;
        // Faster is brighter: the clicks rise in pitch and come forward.
        float level = gain * bright * MathF.Sqrt(bright) * (0.25f + 0.75f * _rng.Next() * _rng.Next() + 0.25f * _rng.Next());
        Spawn(Kind.Click, f, Lerp(shortDecay, longDecay, _rng.Next()), q * _rng.Range(0.7f, 1.3f), level, 1, 0, rate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> data, int frames, int rate)
    {
        var r = _r;
        float speed = Speed;
        float target = DriveOf(speed), presence = MathF.Min(1f, speed / RestSpeed);
        // The drive rises with the fingers within about 30 ms, so no grain layer switches on abruptly, and falls over
        // about 150 ms, so a frame without a move (or a turn of the finger) leaves no hole.
        float rise = 1f - MathF.Exp(-1f / (0.03f * rate)), fall = 1f - MathF.Exp(-1f / (0.15f * rate));
        float bodyCoefLow = Coef(r.BodyLow, rate), bodyCoefHigh = Coef(r.BodyHigh, rate);
        float dcCoef = 1f - MathF.Exp(-2f * MathF.PI * 15f / rate);
        float topCoef = 1f - MathF.Exp(-2f * MathF.PI * 10000f / rate);
        for (int i = 0; i < frames; i++)
        {
            _drive += (target - _drive) * (target > _drive ? rise : fall);
            _presence += (presence - _presence) * (presence > _presence ? rise : fall);
            float d = _drive;
            float bright = 0.8f + 0.4f * d;

            // Layers: each draws its next grain after an exponential gap at its rate for the drive now.
            if (--_nextClick <= 0)
            {
                _nextClick = Gap(Lerp(r.ClickRate0, r.ClickRate1, d), rate);
                if (r.ClickRate1 > 0) SpawnClick(r.ClickLow, r.ClickHigh, r.ClickDecayShort, r.ClickDecayLong, r.ClickQ, r.ClickGain * Sparse(r.ClickRate0, r.ClickRate1, d), bright, rate);
            }
            if (--_nextCluster <= 0)
            {
                _nextCluster = Gap(Lerp(r.ClusterRate0, r.ClusterRate1, d), rate);
                if (r.ClusterRate1 > 0) { _clusterLeft = _rng.Range(r.ClusterMin, r.ClusterMax + 1); _clusterGap = 0; }
            }
            if (_clusterLeft > 0 && --_clusterGap <= 0)
            {
                _clusterLeft--;
                _clusterGap = r.ClusterSpan * rate / Math.Max(1, r.ClusterMax) * 2 * _rng.NextDouble();
                SpawnClick(r.ClusterLow, r.ClusterHigh, r.ClusterDecayShort, r.ClusterDecayLong, r.ClusterQ, r.ClusterGain * Sparse(r.ClusterRate0, r.ClusterRate1, d), bright, rate);
            }
            if (--_nextBloop <= 0)
            {
                _nextBloop = Gap(Lerp(r.BloopRate0, r.BloopRate1, d), rate);
                if (r.BloopRate1 > 0)
                {
                    float len = Lerp(r.BloopShort, r.BloopLong, _rng.Next());
                    float f = Lerp(r.BloopLow, r.BloopHigh, _rng.Next()) * (0.9f + 0.2f * d);
                    float glide = Lerp(r.BloopGlideLow, r.BloopGlideHigh, _rng.Next());
                    // The glide ratio over the bloop's length, as a factor a second.
                    float perSecond = MathF.Pow(glide, 1f / len);
                    int attack = (int)(len * rate * _rng.Range(0.15f, 0.35f));
                    Spawn(Kind.Bloop, f, len * 0.35f, r.BloopQ * _rng.Range(0.8f, 1.25f), r.BloopGain * Sparse(r.BloopRate0, r.BloopRate1, d) * _rng.Range(0.5f, 1f), perSecond, attack, rate);
                }
            }
            if (--_nextPop <= 0)
            {
                _nextPop = Gap(Lerp(r.PopRate0, r.PopRate1, d), rate);
                if (r.PopRate1 > 0)
                {
                    float decay = Lerp(r.PopDecayShort, r.PopDecayLong, _rng.Next());
                    float f = Lerp(r.PopLow, r.PopHigh, _rng.Next()) * bright;
                    float perSecond = MathF.Pow(1f + r.PopRise, 1f / (decay * 3));
                    Spawn(Kind.Pop, f, decay, r.PopQ, r.PopGain * Sparse(r.PopRate0, r.PopRate1, d) * _rng.Range(0.35f, 1f), perSecond, 0, rate);
                }
            }

            float sum = 0;
            for (int k = 0; k < _grains.Length; k++)
            {
                ref var g = ref _grains[k];
                if (g.Kind == Kind.None) continue;
                float input = 0;
                if (g.Excite > 0) { input = _rng.Next() * 2 - 1; if (g.Kind != Kind.Bloop) g.Excite--; }
                if (g.Kind == Kind.Pop && g.Age == 0) input = 4;
                float c = Coef(g.Freq, rate);
                g.Low += c * g.Band;
                float high = input - g.Low - g.Damp * g.Band;
                g.Band += c * high;
                if (g.Attack > 0) { g.Env += (1 - g.Env) / g.Attack; g.Attack--; }
                else g.Env *= g.Decay;
                g.Freq *= g.Glide;
                g.Age++;
                sum += g.Band * g.Damp * g.Amp * g.Env;
                if (g.Attack == 0 && g.Env < 1e-4f) g.Kind = Kind.None;
            }

            // The body: brown-ish noise through two low-pass poles that open with the drive, swelling at random.
            if (--_swellLeft <= 0)
            {
                _swellLeft = (int)(rate / MathF.Max(0.5f, r.BodySwellHz) * _rng.Range(0.5f, 1.5f));
                _swellTarget = _rng.Range(0.25f, 1f);
            }
            _swell += (_swellTarget - _swell) * (4f / rate * r.BodySwellHz);
            float bc = Lerp(bodyCoefLow, bodyCoefHigh, d) * 0.5f;
            _bodyLow += bc * ((_rng.Next() * 2 - 1) - _bodyLow);
            _bodyLow2 += bc * (_bodyLow - _bodyLow2);
            float body = _bodyLow2 * r.BodyGain * _swell * 6f / MathF.Sqrt(MathF.Max(bc, 1e-4f)) * 0.05f;

            // A gentle high-pass (about 15 Hz) keeps the body's drift from becoming an offset.
            float x = (sum + body) * r.Trim * LevelOf(d) * _presence;
            _dc += (x - _dc) * dcCoef;
            // Then the knee, and two gentle low-pass poles near 10 kHz that never overshoot, so the top octave
            // (which no grain needs) adds no peaks between the samples.
            _top1 += (Knee(x - _dc) - _top1) * topCoef;
            _top2 += (_top1 - _top2) * topCoef;
            data[i] = _top2;
        }
    }
}
