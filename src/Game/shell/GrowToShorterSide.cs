using System.Numerics;

namespace Gloop.Game.Shell;

/// <summary>Grows an element of a panel drawn for an upright window when that panel stands scaled down to the height
/// of a wide window: the element then keeps the share of the window's shorter side it has upright (the splash's
/// mascot is as large in a landscape window as in a portrait one), growing by at most <see cref="max"/>.</summary>
public sealed class GrowToShorterSide : Behaviour
{
    /// <summary>The upright panel, fitted into its parent (by <see cref="FitInside"/>).</summary>
    public RectTransform? panel;
    public float max = 1.8f;

    protected override void LateUpdate()
    {
        if (panel == null || panel.parent is not RectTransform room) return;
        var r = room.LayoutRect().size;
        float shown = panel.LayoutRect().width * panel.localScale.X;
        if (shown <= 0) return;
        float g = Math.Clamp(MathF.Min(r.X, r.Y) / shown, 1f, max);
        var s = transform.localScale;
        if (MathF.Abs(s.X - g) > 1e-4f || MathF.Abs(s.Y - g) > 1e-4f) transform.localScale = new Vector3(g, g, 1f);
    }
}
