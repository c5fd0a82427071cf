using System.Numerics;

namespace Gloop.Game.Shell;

/// <summary>Keeps a picture square and centred inside the area its anchors give it (round icons stay round in any
/// card size).</summary>
public sealed class SquareInParent : Behaviour
{
    protected override void OnEnable() => Fit();
    protected override void LateUpdate() => Fit();

    void Fit()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform p) return;
        var ps = p.LayoutRect().size;
        var area = (rt.anchorMax - rt.anchorMin) * ps;
        float side = MathF.Min(area.X, area.Y);
        var sd = new Vector2(side - area.X, side - area.Y);
        if (Vector2.DistanceSquared(sd, rt.sizeDelta) > 0.01f) rt.sizeDelta = sd;
        if (rt.anchoredPosition != Vector2.Zero) rt.anchoredPosition = Vector2.Zero;
    }
}
