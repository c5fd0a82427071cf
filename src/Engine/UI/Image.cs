namespace Gloop.Engine;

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
    /// <summary>When above 0, only a band of this width (canvas units) inside the edge of a plain rectangle is drawn:
    /// a frame.</summary>
    public float outlineWidth;
}
