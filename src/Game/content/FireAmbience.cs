namespace Gloop.Game.Content;

/// <summary>Fire: a low roar that flickers, crackles that come in bursts (a few to thirty-odd a second, each a
/// short snap of noise, some in quick runs from one log), the odd louder pop of a knot, and now and then a hiss of
/// sap. The crackles are spread over the whole width; the roar is a separate stream in each speaker.</summary>
public sealed class FireAmbience : AmbienceSynth
{
    Drift _flicker, _crackle;
    Svf _roarL, _roarR;
    Smooth2 _lowL, _lowR, _roarTopL, _roarTopR;
    Svf _sap;
    float _brownL, _brownR, _lowCoef, _roarCoef, _roarTop, _sapCoef;
    double _nextCrackle, _nextPop, _nextSap;
    int _runLeft, _sapLeft, _sapLength;
    double _runGap;
    float _runPan, _sapGl, _sapGr;

    public FireAmbience(int seed, float trim) : base(seed, trim)
    {
        _flicker = new Drift(0.45f, 1f, 0.08f, 0.5f, 0.07f, ref Rng);
        _crackle = new Drift(4f, 34f, 1f, 5f, 0.6f, ref Rng);
    }

    protected override void Prepare()
    {
        _lowCoef = OnePole(260);
        _roarCoef = Coef(850);
        _roarTop = OnePole(1400);
        _sapCoef = Coef(4200);
    }

    protected override void Frame(out float left, out float right)
    {
        float fl = _flicker.Step(ref Rng, Rate);
        float rate = _crackle.Step(ref Rng, Rate);
        if (--_nextCrackle <= 0)
        {
            _nextCrackle = Gap(rate);
            if (Rng.Next() < 0.2f) { _runLeft = Rng.Range(3, 9); _runPan = Rng.Range(-0.9f, 0.9f); _runGap = 0; }
            else Crackle(Rng.Range(-0.95f, 0.95f), 1f);
        }
        if (_runLeft > 0 && --_runGap <= 0)
        {
            _runLeft--;
            _runGap = Rng.Range(0.004f, 0.02f) * Rate;
            Crackle(Math.Clamp(_runPan + Rng.Range(-0.1f, 0.1f), -1f, 1f), 0.8f);
        }
        if (--_nextPop <= 0)
        {
            _nextPop = Gap(0.7f);
            float f = Rng.Range(300f, 900f), decay = Rng.Range(0.008f, 0.02f), pan = Rng.Range(-0.8f, 0.8f);
            Strike(f, MathF.PI * f * decay, decay, Rng.Range(0.2f, 0.45f), pan, Rng.Range(0.7f, 0.95f));
            Strike(Rng.Range(2000f, 5000f), 1.2f, 0.002f, 0.4f, pan, 1, 0.0004f);
        }
        if (--_nextSap <= 0)
        {
            _nextSap = Gap(0.08f);
            _sapLength = _sapLeft = (int)(Rng.Range(0.6f, 2.5f) * Rate);
            (_sapGl, _sapGr) = Place(Rng.Range(-0.8f, 0.8f));
        }
        // The roar: brown noise (leaky sums of white, their corner near 150 Hz: a rumble that small speakers still
        // play, not a sway of the cone) under a broad band of white, flickering together.
        _brownL = _brownL * 0.98f + White() * 0.12f;
        _brownR = _brownR * 0.98f + White() * 0.12f;
        float ll = _lowL.Step(_brownL, _lowCoef), lr = _lowR.Step(_brownR, _lowCoef);
        // The roar keeps out of the top, where the crackles snap.
        float rl = _roarTopL.Step(_roarL.BandPass(White(), _roarCoef, 1.4f), _roarTop), rr = _roarTopR.Step(_roarR.BandPass(White(), _roarCoef, 1.4f), _roarTop);
        left = ll * 0.3f * (0.6f + 0.4f * fl) + rl * 0.35f * fl;
        right = lr * 0.3f * (0.6f + 0.4f * fl) + rr * 0.35f * fl;
        if (_sapLeft > 0)
        {
            float x = 1f - _sapLeft / (float)_sapLength;
            float env = MathF.Sin(MathF.PI * x);
            float s = _sap.BandPass(White(), _sapCoef, 0.5f) * 0.04f * env * env;
            left += s * _sapGl; right += s * _sapGr;
            _sapLeft--;
        }
    }

    void Crackle(float pan, float scale)
    {
        float size = Rng.Next();
        float amp = (0.08f + 0.45f * size * size) * scale;
        Strike(Rng.Range(1500f, 7000f) * (1.2f - 0.4f * size), 1.6f, 0.0007f + 0.0025f * size, amp, pan, 1, Rng.Range(0.0001f, 0.0005f));
    }
}
