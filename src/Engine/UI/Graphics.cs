using System.Numerics;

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

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite or a plain (rounded) rectangle, optionally filled in part.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0..1 of the image shown when <see cref="type"/> is Filled.</summary>
    public float fillAmount = 1f;
    public bool preserveAspect;
    /// <summary>Corner radius in canvas units for plain rectangles (no sprite).</summary>
    public float cornerRadius;
}

/// <summary>A raw texture shown in a rectangle (for photos and camera pictures).</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0, 0, 1, 1);
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the bundled font, in canvas units.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 48;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    public bool bold;
    public Text() { raycastTarget = false; }
}
