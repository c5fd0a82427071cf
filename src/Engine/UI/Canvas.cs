using System.Numerics;

namespace Gloop.Engine;

/// <summary>Root of a UI tree drawn over the scene, scaled from a reference resolution to the window
/// (geometric mean of the width and height ratios with <see cref="matchWidthOrHeight"/> 0.5).</summary>
public sealed class Canvas : TrackedBehaviour<Canvas>
{
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 scales by width, 1 by height, between blends logarithmically.</summary>
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    public static IReadOnlyList<Canvas> allCanvases => All;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            float lw = MathF.Log2(Screen.width / referenceResolution.X), lh = MathF.Log2(Screen.height / referenceResolution.Y);
            return MathF.Pow(2, lw + (lh - lw) * matchWidthOrHeight);
        }
    }

    /// <summary>Size of the canvas in canvas units.</summary>
    public Vector2 CanvasSize => new(Screen.width / scaleFactor, Screen.height / scaleFactor);
}
