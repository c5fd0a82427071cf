namespace Gloop.Game.Content;

/// <summary>Waves on a beach, no two swells alike: each swell draws its own length (5.5–12 s), height, the moment
/// it breaks and where along the beach it breaks (it travels sideways as it comes in). The water's rumble rises
/// and brightens with the swell, the break throws up a hiss of foam that fizzes with small bubbles and washes away
/// over a second or two, and a far surf murmurs under it all. The rumble and the foam are separate streams in each
/// speaker, weighted towards where the swell is.</summary>
public sealed class WavesAmbience : AmbienceSynth
{
    Drift _far, _foamTone;
    Smooth2 _rumbleL, _rumbleR, _farL, _farR;
    Svf _foamL, _foamR;
    float _farCoef;
    // The swell now: samples into it, its length, where it breaks, how high, where it starts and ends.
    int _t, _length, _break;
    float _height, _from, _fromPan, _toPan, _surge, _foam, _foamLeft, _tail, _onset, _onsetCoef, _foamDecay, _wash;
    double _nextBubble;

    public WavesAmbience(int seed, float trim) : base(seed, trim)
    {
        _far = new Drift(0.6f, 1f, 3f, 9f, 2f, ref Rng);
        _foamTone = new Drift(2200f, 4200f, 1f, 4f, 0.8f, ref Rng);
        _surge = 0.3f;
    }

    protected override void Prepare()
    {
        _farCoef = OnePole(420);
        _onsetCoef = 1f - MathF.Exp(-1f / (0.25f * Rate));
        if (_length == 0) NextSwell();
    }

    void NextSwell()
    {
        _t = 0;
        _length = (int)(Rng.Range(5.5f, 12f) * Rate);
        _break = (int)(_length * Rng.Range(0.38f, 0.62f));
        _height = Rng.Range(0.4f, 1f);
        _from = _surge;
        _fromPan = Rng.Range(-0.7f, 0.7f);
        _toPan = Math.Clamp(_fromPan + Rng.Range(-0.8f, 0.8f), -0.9f, 0.9f);
        // The wash after the break: most of it gone by the end of the swell.
        _wash = MathF.Exp(-2.8f / MathF.Max(1, _length - _break));
        _foamDecay = MathF.Exp(-1f / (Rng.Range(0.7f, 1.8f) * Rate));
    }

    protected override void Frame(out float left, out float right)
    {
        if (_t >= _length) NextSwell();
        if (_t < _break)
        {
            // Building: a smooth rise from where the last swell left off to this one's height.
            float x = _t / (float)_break;
            float s = x * x * (3 - 2 * x);
            _surge = _from + (_height - _from) * s;
        }
        else _surge = 0.12f + (_surge - 0.12f) * _wash;
        // The foam rushes in over about half a second at the break, then dies away (the last swell's foam goes on dying
        // while the next one builds).
        if (_t == _break) { _tail = _foam; _onset = 0; _foamLeft = _height; }
        if (_t >= _break) _onset += (1f - _onset) * _onsetCoef;
        _foamLeft *= _foamDecay;
        _tail *= _foamDecay;
        _foam = MathF.Max(_onset * _foamLeft, _tail);
        _t++;

        float along = _t / (float)_length;
        float pan = _fromPan + (_toPan - _fromPan) * along;
        var (gl, gr) = Place(pan);
        // Weighted towards the swell's place but never empty on the other side: 0.75..1.45 of each side.
        float wl = 0.75f + gl * 0.7f, wr = 0.75f + gr * 0.7f;

        float rc = OnePole(180 + 650 * _surge);
        float rl = _rumbleL.Step(White(), rc), rr = _rumbleR.Step(White(), rc);
        float rumble = 0.25f + 0.9f * _surge;
        float far = _far.Step(ref Rng, Rate) * 0.35f;
        float fl = _farL.Step(White(), _farCoef), fr = _farR.Step(White(), _farCoef);
        float fc = Coef(_foamTone.Step(ref Rng, Rate));
        float hl = _foamL.BandPass(White(), fc, 1.1f), hr = _foamR.BandPass(White(), fc, 1.1f);
        float foam = _foam * 0.28f;
        left = rl * rumble * wl + fl * far + hl * foam * wl;
        right = rr * rumble * wr + fr * far + hr * foam * wr;

        if (_foam > 0.02f && --_nextBubble <= 0)
        {
            _nextBubble = Gap(300 * _foam);
            float f = Rng.Range(2000f, 7000f), decay = Rng.Range(0.0008f, 0.003f);
            Strike(f, MathF.PI * f * decay, decay, Rng.Range(0.02f, 0.1f) * _foam, Math.Clamp(pan + Rng.Range(-0.6f, 0.6f), -1f, 1f), Rng.Range(1.2f, 1.8f));
        }
    }
}
