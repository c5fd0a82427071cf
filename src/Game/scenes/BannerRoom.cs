using Gloop.Engine;
using Gloop.Game.Sdk;

namespace Gloop.Game.Scenes;

/// <summary>A layer stretched over the canvas whose bottom edge stays above the banner strip: content anchored to its
/// bottom (the play scenes' bottom bars and buttons) is never covered by a banner, and drops back to the window's edge
/// when the banner goes away. Both canvases use the same reference size, so the overlay's inset applies one to one.</summary>
public sealed class BannerRoom : Behaviour
{
    [NonSerialized] float _applied = float.NaN;

    /// <summary>A new room on <paramref name="canvas"/>.</summary>
    public static RectTransform Create(Transform canvas)
    {
        var rt = GameUi.UI("BannerRoom", canvas).Stretch();
        rt.gameObject.AddComponent<BannerRoom>().Apply();
        return rt;
    }

    protected override void Start() => Apply();
    protected override void LateUpdate() => Apply();

    /// <summary>Canvas units kept free at the bottom now.</summary>
    public float Inset => float.IsNaN(_applied) ? 0 : _applied;

    void Apply()
    {
        float inset = HouseAdOverlay.BottomInset;
        if (inset == _applied || transform is not RectTransform rt) return;
        _applied = inset;
        rt.Stretch(0, inset, 0, 0);
    }
}
