using System.Numerics;

namespace Gloop.Game.Scenes;

/// <summary>The onboarding hand: circles slowly over the slime and presses it every 1.6 s
/// (its depth scale dips below 0.9, which the slime reads as a press).</summary>
public sealed class DemoHand : Behaviour
{
    public float period = 1.6f;
    public float pressDepth = 0.3f;
    Vector2 _home;
    bool _haveHome;
    float _t;

    protected override void OnEnable()
    {
        if (transform is RectTransform rt && !_haveHome) { _home = rt.anchoredPosition; _haveHome = true; }
        _t = 0;
    }

    protected override void Update()
    {
        _t += Time.deltaTime;
        float phase = _t / period % 1f;
        // Pressed in the middle half of every cycle, with a smooth dip.
        float press = phase is > 0.25f and < 0.75f ? MathF.Sin((phase - 0.25f) * 2f * MathF.PI) : 0f;
        float z = 1f - pressDepth * press;
        float xy = 1f - 0.15f * press;
        transform.localScale = new Vector3(xy, xy, z);
        if (transform is RectTransform rt)
        {
            float a = _t / (period * 4f) * 2f * MathF.PI;
            rt.anchoredPosition = _home + new Vector2(MathF.Cos(a) * 120f, MathF.Sin(a) * 60f);
        }
    }
}
