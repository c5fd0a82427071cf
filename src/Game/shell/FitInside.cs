using System.Numerics;

namespace Gloop.Game.Shell;

/// <summary>Scales a panel down (never up) so it fits inside its parent with a margin: popups stay whole in
/// small or wide windows.</summary>
public sealed class FitInside : Behaviour
{
    public float margin = 30f;

    protected override void OnEnable() => Fit();
    protected override void LateUpdate() => Fit();

    void Fit()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform p) return;
        var own = rt.LayoutRect().size;
        var room = p.LayoutRect().size - new Vector2(margin * 2, margin * 2);
        if (own.X <= 0 || own.Y <= 0) return;
        float k = MathF.Min(1f, MathF.Min(room.X / own.X, room.Y / own.Y));
        k = MathF.Max(0.2f, k);
        var s = rt.localScale;
        if (MathF.Abs(s.X - k) > 1e-4f || MathF.Abs(s.Y - k) > 1e-4f) rt.localScale = new Vector3(k, k, 1f);
    }
}
