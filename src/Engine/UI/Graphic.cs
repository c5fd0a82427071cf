namespace Gloop.Engine;

/// <summary>A visible UI element. With <see cref="raycastTarget"/> it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    public RectTransform rectTransform => (RectTransform)transform;
    /// <summary>Alpha multiplier (fade tweens, canvas groups).</summary>
    public float alpha = 1f;
    /// <summary>State tint of a button or other control (pressed, disabled), multiplied into the colour.</summary>
    public Color tint = Color.white;

    /// <summary>The colour to draw with: <see cref="color"/> × <see cref="tint"/>, alpha × <see cref="alpha"/>.</summary>
    public Color drawColor { get { var c = color * tint; c.a *= alpha; return c; } }
}
