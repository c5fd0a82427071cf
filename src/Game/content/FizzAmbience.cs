namespace Gloop.Game.Content;

/// <summary>Fizz: a glass of something sparkling. Micro-bubbles burst one by one (about 150 to 600 a second as the
/// fizz comes and goes), each a tiny ring that rises in pitch as it closes, high and short for the small ones; now
/// and then a run of them bursts together in one spot, and a larger bubble pops lower down. Under them a soft
/// high hiss. Every bubble has its own place between the speakers.</summary>
public sealed class FizzAmbience : AmbienceSynth
{
    Drift _fizz;
    Smooth2 _lowL, _lowR;
    float _hissCoef;
    double _nextBubble, _nextRun, _nextLarge;
    int _runLeft;
    double _runGap;
    float _runPan;

    public FizzAmbience(int seed, float trim) : base(seed, trim) => _fizz = new Drift(0.3f, 1f, 2.5f, 9f, 1.5f, ref Rng);

    protected override void Prepare() => _hissCoef = OnePole(5000);

    protected override void Frame(out float left, out float right)
    {
        float k = _fizz.Step(ref Rng, Rate);
        if (--_nextBubble <= 0) { _nextBubble = Gap(150 + 450 * k); Bubble(Rng.Range(-1f, 1f), 1f); }
        if (--_nextRun <= 0) { _nextRun = Gap(0.4f + 1.2f * k); _runLeft = Rng.Range(8, 30); _runPan = Rng.Range(-0.9f, 0.9f); _runGap = 0; }
        if (_runLeft > 0 && --_runGap <= 0)
        {
            _runLeft--;
            _runGap = Rng.Range(0.001f, 0.008f) * Rate;
            Bubble(Math.Clamp(_runPan + Rng.Range(-0.15f, 0.15f), -1f, 1f), 0.8f);
        }
        if (--_nextLarge <= 0)
        {
            _nextLarge = Gap(1.5f + 2f * k);
            float f = Rng.Range(900f, 2200f), decay = Rng.Range(0.006f, 0.014f);
            Strike(f, MathF.PI * f * decay, decay, Rng.Range(0.15f, 0.35f), Rng.Range(-1f, 1f), Rng.Range(1.5f, 2.2f));
        }
        // The hiss: white noise less its lows (a one-pole high-pass twice), so only the top fizzes.
        float wl = White(), wr = White();
        float hl = wl - _lowL.Step(wl, _hissCoef), hr = wr - _lowR.Step(wr, _hissCoef);
        left = hl * 0.05f * (0.4f + 0.6f * k);
        right = hr * 0.05f * (0.4f + 0.6f * k);
    }

    void Bubble(float pan, float scale)
    {
        float size = Rng.Next();
        float f = 9000f * MathF.Pow(0.3f, size) * Rng.Range(0.9f, 1.1f);
        float decay = 0.0008f + 0.0035f * size;
        float amp = (0.03f + 0.25f * Rng.Next() * Rng.Next()) * scale;
        Strike(f, MathF.PI * f * decay, decay, amp, pan, Rng.Range(1.3f, 2.2f));
    }
}
