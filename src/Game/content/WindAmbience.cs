namespace Gloop.Game.Content;

/// <summary>Wind: gusts that rise and fall at random (a shared gust, and each side's own share of it, so a gust
/// sweeps from one side to the other), heard as noise through a resonant band that opens and brightens with the
/// gust over a low buffeting; now and then a whistle round a corner, a narrow tone that drifts in pitch, swells
/// and fades over a few seconds at a place of its own.</summary>
public sealed class WindAmbience : AmbienceSynth
{
    Drift _gust, _sideL, _sideR, _q, _whistlePitch;
    Svf _bandL, _bandR, _whistle;
    Smooth2 _lowL, _lowR;
    float _lowCoef, _wl, _wr;
    double _nextWhistle;
    int _whistleLeft, _whistleLength;

    public WindAmbience(int seed, float trim) : base(seed, trim)
    {
        _gust = new Drift(0.2f, 1f, 1.2f, 4.5f, 1f, ref Rng);
        _sideL = new Drift(0.55f, 1f, 1f, 4f, 0.7f, ref Rng);
        _sideR = new Drift(0.55f, 1f, 1f, 4f, 0.7f, ref Rng);
        _q = new Drift(1.2f, 3.2f, 2f, 7f, 1.5f, ref Rng);
        _whistlePitch = new Drift(0.85f, 1.15f, 0.5f, 2f, 0.6f, ref Rng);
        _nextWhistle = 4 * 48000;
    }

    protected override void Prepare() => _lowCoef = OnePole(110);

    protected override void Frame(out float left, out float right)
    {
        float g = _gust.Step(ref Rng, Rate);
        float gl = g * _sideL.Step(ref Rng, Rate), gr = g * _sideR.Step(ref Rng, Rate);
        float damp = 1f / _q.Step(ref Rng, Rate);
        float bl = _bandL.BandPass(White(), Coef(260 + 1000 * gl), damp), br = _bandR.BandPass(White(), Coef(260 + 1000 * gr), damp);
        float ll = _lowL.Step(White(), _lowCoef), lr = _lowR.Step(White(), _lowCoef);
        // The level follows the gust less than the colour does, so a calm minute is not much quieter than a wild one.
        float vl = 0.45f + 0.55f * gl, vr = 0.45f + 0.55f * gr;
        left = (bl * 0.3f + ll * 0.9f) * vl;
        right = (br * 0.3f + lr * 0.9f) * vr;

        float pitch = _whistlePitch.Step(ref Rng, Rate);
        if (_whistleLeft <= 0 && --_nextWhistle <= 0)
        {
            _nextWhistle = Gap(0.06f);
            _whistleLength = _whistleLeft = (int)(Rng.Range(2.5f, 7f) * Rate);
            _whistleBase = Rng.Range(520f, 1300f);
            (_wl, _wr) = Place(Rng.Range(-0.9f, 0.9f));
        }
        if (_whistleLeft > 0)
        {
            float x = 1f - _whistleLeft / (float)_whistleLength;
            float env = MathF.Sin(MathF.PI * x);
            float w = _whistle.BandPass(White(), Coef(_whistleBase * pitch * (0.9f + 0.2f * g)), 1f / 40f) * 0.5f * env * env * (0.4f + 0.6f * g);
            left += w * _wl; right += w * _wr;
            _whistleLeft--;
        }
    }

    float _whistleBase = 800;
}
