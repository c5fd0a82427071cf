namespace Gloop.Game.Content;

/// <summary>Rain: a hiss of many far drops whose colour and strength drift over tens of seconds, a low rumble
/// under it, and near drops one by one: small ones high and short, larger ones lower, louder and rising in pitch
/// with a little splash, each at its own place between the speakers; now and then a heavy drip from the eaves.
/// The rain's strength sets how many drops fall (about 60 to 220 a second).</summary>
public sealed class RainAmbience : AmbienceSynth
{
    Drift _strength, _tone;
    Svf _hissL, _hissR;
    Smooth2 _rumbleL, _rumbleR;
    double _nextDrop, _nextDrip;
    float _rumbleCoef;

    public RainAmbience(int seed, float trim) : base(seed, trim)
    {
        _strength = new Drift(0.4f, 1f, 3f, 12f, 3f, ref Rng);
        _tone = new Drift(2600f, 5200f, 3f, 10f, 2f, ref Rng);
    }

    protected override void Prepare() => _rumbleCoef = OnePole(320);

    protected override void Frame(out float left, out float right)
    {
        float k = _strength.Step(ref Rng, Rate);
        float c = Coef(_tone.Step(ref Rng, Rate));
        if (--_nextDrop <= 0) { _nextDrop = Gap(60 + 160 * k); Drop(); }
        if (--_nextDrip <= 0) { _nextDrip = Gap(0.5f); Drip(); }
        float hl = _hissL.BandPass(White(), c, 1.3f), hr = _hissR.BandPass(White(), c, 1.3f);
        float ll = _rumbleL.Step(White(), _rumbleCoef), lr = _rumbleR.Step(White(), _rumbleCoef);
        // The hiss follows the strength less than the drops do, so a light minute is not much quieter than a heavy one.
        float v = 0.6f + 0.4f * k;
        left = (hl * 0.16f + ll * 0.9f) * v;
        right = (hr * 0.16f + lr * 0.9f) * v;
    }

    void Drop()
    {
        // Mostly small drops: the size is skewed towards zero.
        float size = Rng.Next() * Rng.Next();
        float f = 7500f * MathF.Pow(0.28f, size) * Rng.Range(0.85f, 1.15f);
        float decay = 0.0012f + 0.006f * size;
        float amp = (0.06f + 0.55f * size) * Rng.Range(0.4f, 1f);
        float pan = Rng.Range(-1f, 1f);
        Strike(f, MathF.PI * f * decay, decay, amp, pan, size > 0.4f ? Rng.Range(1.1f, 1.5f) : 1f);
        if (size > 0.35f) Strike(Rng.Range(4000f, 8000f), 0.9f, 0.006f + 0.01f * size, amp * 0.5f, pan, 1, 0.0015f);
    }

    void Drip()
    {
        float f = Rng.Range(850f, 1700f), decay = Rng.Range(0.01f, 0.018f);
        float pan = Rng.Range(-0.9f, 0.9f);
        Strike(f, MathF.PI * f * decay, decay, Rng.Range(0.25f, 0.5f), pan, Rng.Range(1.4f, 1.9f));
        Strike(Rng.Range(3500f, 6000f), 1f, 0.012f, 0.15f, pan, 1, 0.002f);
    }
}
