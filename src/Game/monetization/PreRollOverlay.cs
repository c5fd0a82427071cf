using System.Numerics;
using Gloop.Game.Platform;

namespace Gloop.Game.Monetization;

/// <summary>The pre-roll overlay of <see cref="PlayGameAds"/>: a soft pill "Ad coming up…" that fades in, stays and
/// fades out again, then hides itself. It does not catch touches, so play goes on under it.</summary>
public sealed class PreRollOverlay : Behaviour
{
    public const float Seconds = 2.6f;
    float _age;
    Image? _pill;
    Text? _text;

    /// <summary>A pre-roll overlay on the ad canvas (hidden).</summary>
    public static GameObject Create()
    {
        var overlay = HouseAdOverlay.Instance;
        var rt = HouseAdArt.UI("PreRoll", overlay.transform).Place(new Vector2(0.5f, 1f), new Vector2(640, 120), new Vector2(0, -260));
        var pill = HouseAdArt.Panel(rt, new Color(0.3f, 0.18f, 0.44f, 0.85f), 60);
        pill.raycastTarget = false;
        var text = HouseAdArt.Label(rt, "Text", "Ad coming up…", 50, Color.white, new Vector2(0.5f, 0.5f), new Vector2(640, 120), Vector2.Zero, bold: true);
        var c = rt.gameObject.AddComponent<PreRollOverlay>();
        c._pill = pill; c._text = text;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    public void Restart() { _age = 0; Apply(); }

    protected override void Update()
    {
        _age += Time.unscaledDeltaTime;
        if (_age >= Seconds) { gameObject.SetActive(false); return; }
        Apply();
    }

    void Apply()
    {
        float a = MathF.Min(1f, MathF.Min(_age / 0.3f, (Seconds - _age) / 0.3f));
        if (_pill != null) _pill.alpha = a;
        if (_text != null) _text.alpha = a;
    }
}
