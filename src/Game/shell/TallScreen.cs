namespace Gloop.Game.Shell;

/// <summary>The shift of top panels on tall screens: the height-to-width ratio taken to two decimals (ties to the even
/// digit) of 2.0 or more moves the panel down by <see cref="Shift"/> canvas units.</summary>
public static class TallScreen
{
    public const float Shift = 108f;

    public static double Ratio(int width, int height) => width <= 0 ? 0 : Math.Round((double)height / width, 2, MidpointRounding.ToEven);

    public static bool Shifts(int width, int height) => Ratio(width, height) >= 2.0;

    /// <summary>Moves a panel down by the shift when the screen is tall; true when it moved.</summary>
    public static bool Apply(Gloop.Engine.RectTransform? panel, int width, int height)
    {
        if (panel == null || !Shifts(width, height)) return false;
        panel.anchoredPosition = new System.Numerics.Vector2(panel.anchoredPosition.X, panel.anchoredPosition.Y - Shift);
        return true;
    }
}
