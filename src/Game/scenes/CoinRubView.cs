using System.Numerics;
using Gloop.Game.Modes;
using Gloop.Game.Shell;

namespace Gloop.Game.Scenes;

/// <summary>The coin rub's pictures: the big coin wobbles while it is rubbed, the bar shows the way to the next award,
/// and "+5" rises and fades at each award while the header counter follows at once.</summary>
public sealed class CoinRubView : Behaviour
{
    public CoinsGenerator? generator;
    public Transform? coin;
    public Image? fill;
    public Text? plus;
    public GameManager? header;
    [NonSerialized] float _plusT = -1, _wobble;
    [NonSerialized] bool _hooked;

    protected override void Update()
    {
        if (generator == null) return;
        if (!_hooked) { _hooked = true; generator.Awarded += OnAward; }
        float dt = Time.deltaTime;
        if (fill != null) fill.fillAmount = generator.startCheck ? generator.Progress : MathF.Max(0, fill.fillAmount - dt * 2);
        if (generator.startCheck && generator.changingPosition) _wobble += dt * 14;
        if (coin != null)
        {
            float sx = 1 - 0.12f * MathF.Abs(MathF.Sin(_wobble));
            coin.localScale = new Vector3(sx, 1 + 0.02f * MathF.Sin(_wobble * 2), 1);
        }
        if (_plusT >= 0 && plus != null)
        {
            _plusT += dt;
            float k = _plusT / 0.9f;
            plus.rectTransform.anchoredPosition = new Vector2(0, 160 * k);
            var c = plus.color; c.a = 1 - k * k; plus.color = c;
            if (k >= 1) { _plusT = -1; plus.gameObject.SetActive(false); }
        }
    }

    void OnAward(int total)
    {
        header?.RefreshNow();
        if (plus == null) return;
        plus.gameObject.SetActive(true);
        _plusT = 0;
    }

    protected override void OnDestroy() { if (generator != null) generator.Awarded -= OnAward; }
}
