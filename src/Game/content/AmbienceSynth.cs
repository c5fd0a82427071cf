using System.Runtime.CompilerServices;

namespace Gloop.Game.Content;

/// <summary>An ambience made while it plays, in stereo, never a loop. Each kind (<see cref="RainAmbience"/>,
/// <see cref="WavesAmbience"/>, …) makes one frame at a time from its own beds of noise (a separate noise stream in
/// each channel, so the two sides share a colour but not their moments) and from short events struck in a shared
/// pool (drops, bubbles, crackles: a resonator struck by an impulse or a burst of noise, with a pitch glide and a
/// place between the speakers of its own), steered by slow random drifts that never come round the same way
/// twice. The sum is brought to the ambiences' loudness by the kind's trim and held there by a slow leveller (it
/// follows the K-weighted loudness of about the last 20 seconds and turns the kind up or down by at most 3 dB, so a
/// calm minute of wind is as loud as a wild one while a swell or a gust still rises over its neighbours), then, per channel: a gentle
/// high-pass near 15 Hz, a soft knee that never lets a sample past <see cref="Peak"/> and two gentle low-pass
/// poles near 14 kHz that keep the true peak under −1 dBTP. Same seed, same sound. Runs on the sound thread:
/// allocates nothing after construction.</summary>
public abstract class AmbienceSynth : IAudioGenerator
{
    /// <summary>Events that may sound at once; a new one takes the place of the quietest.</summary>
    public const int MaxEvents = 64;
    /// <summary>No sample goes above this (about −2 dB of full scale).</summary>
    public const float Peak = 0.79f;
    const float KneeStart = 0.62f;

    struct Event
    {
        public bool On;
        public int Noise, Age;
        public float Impulse, Freq, Glide, Damp, Out, Env, Decay, Attack, AttackStep, Gl, Gr, Low, Band;
    }

    /// <summary>A slow random value: every few seconds (between <c>MinSeconds</c> and <c>MaxSeconds</c>) it picks a
    /// new target between <c>Low</c> and <c>High</c> and glides there with a time constant of <c>Smooth</c> seconds.</summary>
    protected struct Drift
    {
        public float Value, Target, Low, High, MinSeconds, MaxSeconds, Smooth;
        int _left, _rate;
        float _coef;

        public Drift(float low, float high, float minSeconds, float maxSeconds, float smooth, ref SeededRandom rng)
        {
            Low = low; High = high; MinSeconds = minSeconds; MaxSeconds = maxSeconds; Smooth = smooth;
            Value = Target = rng.Range(low, high);
            _left = 0; _rate = 0; _coef = 0;
        }

        public float Step(ref SeededRandom rng, int rate)
        {
            if (_rate != rate) { _rate = rate; _coef = 1f - MathF.Exp(-1f / MathF.Max(1f, Smooth * rate)); _left = (int)(rng.Range(0, MaxSeconds) * rate); }
            if (--_left <= 0)
            {
                Target = rng.Range(Low, High);
                _left = Math.Max(1, (int)(rng.Range(MinSeconds, MaxSeconds) * rate));
            }
            Value += (Target - Value) * _coef;
            return Value;
        }
    }

    /// <summary>A two-pole state-variable filter (Chamberlin) in single precision; the coefficient is
    /// <see cref="Coef"/> of the centre frequency.</summary>
    protected struct Svf
    {
        public float Low, Band;

        /// <summary>The band-pass output, 0 dB at the centre.</summary>
        public float BandPass(float x, float coef, float damp)
        {
            Low += coef * Band;
            float high = x - Low - damp * Band;
            Band += coef * high;
            return Band * damp;
        }

        public float LowPass(float x, float coef, float damp)
        {
            Low += coef * Band;
            float high = x - Low - damp * Band;
            Band += coef * high;
            return Low;
        }
    }

    /// <summary>Two one-pole low-pass steps (12 dB an octave, no overshoot).</summary>
    protected struct Smooth2
    {
        public float A, B;

        public float Step(float x, float coef)
        {
            A += (x - A) * coef;
            B += (A - B) * coef;
            return B;
        }
    }

    /// <summary>The loudness the leveller holds a kind at over both channels (LUFS, ungated).</summary>
    public const double LevelLufs = -13;
    /// <summary>The leveller's memory: it follows the loudness of about the last 20 seconds.</summary>
    public const float LevelSeconds = 20;
    /// <summary>The most the leveller turns a kind up or down (dB).</summary>
    public const float LevelRangeDb = 3;

    protected SeededRandom Rng;
    readonly Event[] _events = new Event[MaxEvents];
    readonly float _trim;
    // The leveller: K-weighted power of both channels, its slow mean and the gain that brings it to LevelLufs.
    Loudness.KWeighting _kl, _kr;
    double _power = Math.Pow(10, (LevelLufs + 0.691) / 10), _blockPower;
    int _blockLeft;
    float _level = 1, _levelTarget = 1;
    float _dcL, _dcR;
    Smooth2 _topL, _topR;
    float _dcCoef, _topCoef;
    long _frames, _bent, _struck;
    // One past the highest slot in use: the pool is filled from the bottom, so the loop over it stays short.
    int _high;

    protected AmbienceSynth(int seed, float trim)
    {
        Rng = new SeededRandom(seed);
        _trim = trim;
    }

    public int Channels => 2;
    /// <summary>The mixer's sample rate, as of the last block rendered.</summary>
    protected int Rate { get; private set; }
    /// <summary>Frames made so far.</summary>
    public long Frames => _frames;
    /// <summary>Samples (either channel) the soft knee bent so far: a measure of how often it is needed.</summary>
    public long Bent => _bent;
    /// <summary>Whether the leveller works (the trims are found with it off, so that it rests near unity).</summary>
    public bool Levelling { get; set; } = true;
    /// <summary>Events struck so far (drops, bubbles, crackles).</summary>
    public long Struck => _struck;

    /// <summary>An ambience has no beginning to go back to: a restart goes on from where it was, with new draws.</summary>
    public void Restart() { }

    /// <summary>The coefficient of <see cref="Svf"/> for a centre frequency (2·sin(π·f/rate), kept below a sixth
    /// of the rate, where the filter is stable).</summary>
    protected float Coef(float freq)
    {
        float x = MathF.PI * Math.Clamp(freq, 10f, Rate / 6.5f) / Rate;
        return 2 * x * (1 - x * x / 6);
    }

    /// <summary>The coefficient of a one-pole low-pass with a corner at <paramref name="freq"/>.</summary>
    protected float OnePole(float freq) => 1f - MathF.Exp(-2f * MathF.PI * freq / Rate);

    /// <summary>White noise in [−1, 1).</summary>
    protected float White() => Rng.Next() * 2 - 1;

    /// <summary>Samples until the next event of a layer with <paramref name="perSecond"/> events a second
    /// (exponential gaps: a Poisson process, so the events never fall into a beat).</summary>
    protected double Gap(float perSecond)
    {
        if (perSecond <= 0.001f) return Rate;
        double u = Math.Max(1e-6, Rng.NextDouble());
        return -Math.Log(u) * Rate / perSecond;
    }

    /// <summary>Left and right gains of a place (−1 left … 1 right) at constant power.</summary>
    protected static (float left, float right) Place(float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Strikes a resonator at <paramref name="freq"/> (Hz) with quality <paramref name="q"/>: an impulse
    /// (a ring whose peak is about <paramref name="amp"/>) or, with <paramref name="noiseSeconds"/>, a burst of noise
    /// (a hiss or splash, 0 dB at the centre). Its level falls by e every <paramref name="decay"/> seconds after an
    /// attack of <paramref name="attack"/> seconds; its pitch is multiplied by <paramref name="glide"/> over one
    /// decay time; it sits at <paramref name="pan"/>.</summary>
    protected void Strike(float freq, float q, float decay, float amp, float pan, float glide = 1, float noiseSeconds = 0, float attack = 0)
    {
        int slot = -1;
        float quietest = float.MaxValue;
        for (int i = 0; i < _events.Length; i++)
        {
            if (!_events[i].On) { slot = i; break; }
            float level = _events[i].Env * _events[i].Out;
            if (level < quietest) { quietest = level; slot = i; }
        }
        ref var e = ref _events[slot];
        if (slot >= _high) _high = slot + 1;
        e = default;
        e.On = true;
        e.Freq = freq;
        e.Damp = 1f / MathF.Max(q, 0.5f);
        e.Noise = (int)(noiseSeconds * Rate);
        e.Impulse = e.Noise > 0 ? 0 : 1;
        e.Out = e.Noise > 0 ? amp * e.Damp : amp;
        int attackSamples = (int)(attack * Rate);
        e.Env = attackSamples > 0 ? 0 : 1;
        e.Attack = attackSamples;
        e.AttackStep = attackSamples > 0 ? 1f / attackSamples : 0;
        e.Decay = MathF.Exp(-1f / MathF.Max(1f, decay * Rate));
        e.Glide = MathF.Pow(MathF.Max(glide, 1e-3f), 1f / MathF.Max(1f, decay * Rate));
        (e.Gl, e.Gr) = Place(pan);
        _struck++;
    }

    /// <summary>Events sounding now (for the tests of the pool's bounds).</summary>
    public int Sounding
    {
        get { int n = 0; foreach (var e in _events) if (e.On) n++; return n; }
    }

    /// <summary>Makes one frame of the kind's sound (before the trim and the finish).</summary>
    protected abstract void Frame(out float left, out float right);

    /// <summary>The kind's coefficients for a new sample rate (called before the first frame at a rate).</summary>
    protected virtual void Prepare() { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> data, int frames, int rate)
    {
        if (rate != Rate)
        {
            Rate = rate;
            _dcCoef = 1f - MathF.Exp(-2f * MathF.PI * 15f / rate);
            _topCoef = 1f - MathF.Exp(-2f * MathF.PI * 12000f / rate);
            Prepare();
        }
        frames = Math.Min(frames, data.Length / 2);
        float trim = _trim, dcCoef = _dcCoef, topCoef = _topCoef;
        bool levelled = Levelling && rate == 48000; // the K-weighting's coefficients are those of 48 kHz
        int block = rate / 10;
        double memory = 1 - Math.Exp(-0.1 / LevelSeconds);
        double target = Math.Pow(10, (LevelLufs + 0.691) / 10);
        float levelStep = 1f / (0.5f * rate);
        for (int i = 0; i < frames; i++)
        {
            Frame(out float l, out float r);
            Events(ref l, ref r);
            l *= trim; r *= trim;
            l *= _level; r *= _level;
            _dcL += (l - _dcL) * dcCoef; _dcR += (r - _dcR) * dcCoef;
            l -= _dcL; r -= _dcR;
            if (MathF.Abs(l) > KneeStart) { _bent++; l = SoftKnee.Bend(l, KneeStart, Peak); }
            if (MathF.Abs(r) > KneeStart) { _bent++; r = SoftKnee.Bend(r, KneeStart, Peak); }
            l = _topL.Step(l, topCoef);
            r = _topR.Step(r, topCoef);
            data[2 * i] = l;
            data[2 * i + 1] = r;
            if (levelled) Level(l, r, block, memory, target, levelStep);
        }
        _frames += frames;
    }

    /// <summary>The leveller, from the finished sound: its K-weighted power less the leveller's own gain (so the
    /// gain follows the sound, not itself), a slow mean of it, and the gain towards <see cref="LevelLufs"/>.</summary>
    void Level(float l, float r, int block, double memory, double target, float levelStep)
    {
        double kl = _kl.Process(l), kr = _kr.Process(r);
        _blockPower += kl * kl + kr * kr;
        if (--_blockLeft <= 0)
        {
            if (_blockLeft == 0) _power += (_blockPower / block / (_level * (double)_level) - _power) * memory;
            _blockLeft = block;
            _blockPower = 0;
            float g = (float)Math.Sqrt(target / Math.Max(_power, 1e-12));
            float range = MathF.Pow(10, LevelRangeDb / 20);
            _levelTarget = Math.Clamp(g, 1 / range, range);
        }
        _level += Math.Clamp(_levelTarget - _level, -levelStep, levelStep);
    }

    void Events(ref float left, ref float right)
    {
        float l = 0, r = 0;
        var events = _events;
        int top = 0;
        for (int k = 0; k < _high; k++)
        {
            ref var e = ref events[k];
            if (!e.On) continue;
            top = k + 1;
            float input = e.Impulse;
            e.Impulse = 0;
            if (e.Noise > 0) { input = White(); e.Noise--; }
            float c = Coef(e.Freq);
            e.Low += c * e.Band;
            float high = input - e.Low - e.Damp * e.Band;
            e.Band += c * high;
            if (e.Attack > 0) { e.Env = MathF.Min(1f, e.Env + e.AttackStep); e.Attack--; }
            else e.Env *= e.Decay;
            e.Freq *= e.Glide;
            float y = e.Band * e.Out * e.Env;
            l += y * e.Gl; r += y * e.Gr;
            if (e.Attack == 0 && e.Noise == 0 && e.Env < 2e-4f) e.On = false;
        }
        _high = top;
        left += l; right += r;
    }
}
