namespace Gloop.Game.Content;

/// <summary>A summer night: a soft dark breeze, crickets and a frog far off. Four crickets sing at once, each at
/// its own pitch (3.8–5.4 kHz), place, distance and rhythm (chirps of two to six pulses, a chirp every 0.35–1.2 s
/// with a little unevenness); each sings for a while, falls silent, and when it starts again it is sometimes
/// another cricket somewhere else. Now and then a frog croaks a few times.</summary>
public sealed class NightAmbience : AmbienceSynth
{
    struct Cricket
    {
        public float Freq, Phase, Gl, Gr, Level, PulseHz, Period, Gate, GateTarget;
        public int Pulses, T, Chirp, BoutLeft;
    }

    readonly Cricket[] _crickets = new Cricket[4];
    Drift _breeze, _breezeTone;
    Smooth2 _bedL, _bedR;
    float _gateCoef;
    double _nextFrog, _croakGap;
    int _croaksLeft;
    float _frogPan, _frogPitch;

    public NightAmbience(int seed, float trim) : base(seed, trim)
    {
        _breeze = new Drift(0.5f, 1f, 3f, 10f, 2f, ref Rng);
        _breezeTone = new Drift(300f, 650f, 3f, 10f, 2f, ref Rng);
        for (int i = 0; i < _crickets.Length; i++)
        {
            NewCricket(ref _crickets[i], i);
            _crickets[i].GateTarget = i < 3 ? 1 : 0;
            _crickets[i].Gate = _crickets[i].GateTarget;
            _crickets[i].BoutLeft = (int)(Rng.Range(2f, 20f) * 48000);
        }
        _nextFrog = 6 * 48000;
    }

    /// <summary>A new cricket in place <paramref name="slot"/>: even places sing on the left half, odd ones on the
    /// right, so the crickets never all crowd to one side.</summary>
    void NewCricket(ref Cricket c, int slot)
    {
        c.Freq = Rng.Range(3800f, 5400f);
        (c.Gl, c.Gr) = Place((slot % 2 == 0 ? -1 : 1) * Rng.Range(0.15f, 1f));
        c.Level = Rng.Range(0.25f, 1f);
        c.PulseHz = Rng.Range(22f, 40f);
        c.Pulses = Rng.Range(2, 7);
        c.Period = Rng.Range(0.35f, 1.2f);
        c.T = 0;
        c.Chirp = 0;
    }

    protected override void Prepare() => _gateCoef = 1f - MathF.Exp(-1f / (0.6f * Rate));

    protected override void Frame(out float left, out float right)
    {
        float b = _breeze.Step(ref Rng, Rate);
        float bc = OnePole(_breezeTone.Step(ref Rng, Rate));
        left = _bedL.Step(White(), bc) * 0.4f * b;
        right = _bedR.Step(White(), bc) * 0.4f * b;

        for (int i = 0; i < _crickets.Length; i++)
        {
            ref var c = ref _crickets[i];
            if (--c.BoutLeft <= 0)
            {
                bool singing = c.GateTarget > 0;
                c.GateTarget = singing ? 0 : 1;
                c.BoutLeft = (int)((singing ? Rng.Range(2f, 12f) : Rng.Range(6f, 30f)) * Rate);
                if (!singing && Rng.Next() < 0.4f) NewCricket(ref c, i);
            }
            c.Gate += (c.GateTarget - c.Gate) * _gateCoef;
            if (c.Gate < 1e-4f) continue;
            // A chirp: Pulses pulses at PulseHz, each a sine² swell of the tone, then quiet until the next chirp,
            // which comes a little early or late.
            if (c.T == 0) c.Chirp = Math.Max(1, (int)(c.Period * Rng.Range(0.9f, 1.1f) * Rate));
            float t = c.T / (float)Rate;
            float pulse = 0;
            if (t * c.PulseHz < c.Pulses)
            {
                float s = MathF.Sin(MathF.PI * (t * c.PulseHz % 1f));
                pulse = s * s;
            }
            if (++c.T >= c.Chirp) c.T = 0;
            c.Phase += 2 * MathF.PI * c.Freq / Rate;
            if (c.Phase > 2 * MathF.PI) c.Phase -= 2 * MathF.PI;
            if (pulse > 0)
            {
                float y = MathF.Sin(c.Phase) * pulse * c.Level * c.Gate * 0.16f;
                left += y * c.Gl; right += y * c.Gr;
            }
        }

        if (--_nextFrog <= 0)
        {
            _nextFrog = Gap(0.06f);
            _croaksLeft = Rng.Range(2, 6);
            _frogPan = Rng.Range(-1f, 1f) > 0 ? Rng.Range(0.5f, 0.95f) : Rng.Range(-0.95f, -0.5f);
            _frogPitch = Rng.Range(260f, 420f);
            _croakGap = 0;
        }
        if (_croaksLeft > 0 && --_croakGap <= 0)
        {
            _croaksLeft--;
            _croakGap = Rng.Range(0.25f, 0.45f) * Rate;
            Strike(_frogPitch * Rng.Range(0.95f, 1.05f), 9f, 0.05f, 0.5f, _frogPan, 0.92f, 0.06f, 0.015f);
        }
    }
}
