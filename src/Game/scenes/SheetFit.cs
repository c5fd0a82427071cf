using System.Numerics;
using Gloop.Game.Platform;

namespace Gloop.Game.Scenes;

/// <summary>Keeps a world-space play area (the bubble sheet) in the band the canvas leaves free between its top and
/// bottom controls. In tall windows the camera's usual view already leaves that room and nothing changes; in wide,
/// low windows the header and the buttons take a larger share of the height, so the camera widens its view (the
/// area gets smaller on the screen) and the area moves to the band's middle.</summary>
public sealed class SheetFit : Behaviour
{
    /// <summary>Canvas units the controls take at the top and at the bottom.</summary>
    public float topRoom = 300f, bottomRoom = 410f;
    /// <summary>World height the area needs, margins included.</summary>
    public float worldHeight = 6.3f;
    /// <summary>The camera's usual half height and the area's usual height.</summary>
    public float baseSize = 5f, baseY;
    public Canvas? canvas;

    [NonSerialized] int _w, _h;
    [NonSerialized] float _inset = float.NaN;

    protected override void Start() => Fit();
    protected override void LateUpdate() => Fit();

    /// <summary>The camera half height and the area's world y for a canvas <paramref name="canvasHeight"/> units high.</summary>
    public static (float size, float y) For(float canvasHeight, float top, float bottom, float worldHeight, float baseSize, float baseY)
    {
        float free = (canvasHeight - top - bottom) / canvasHeight;
        if (free <= 0.05f) free = 0.05f;
        float size = worldHeight / (2f * free);
        if (size <= baseSize) return (baseSize, baseY);
        // The band's middle, in world units from the view's middle (canvas units scale by 2 * size / height).
        float y = (bottom - top) / 2f * (2f * size / canvasHeight);
        return (size, y);
    }

    void Fit()
    {
        // A banner strip takes the bottom of the window: the camera's view and the controls both sit above it
        // (BannerRoom), so the band is measured in the canvas height that is left.
        float inset = HouseAdOverlay.BottomInset;
        if (Screen.width == _w && Screen.height == _h && inset == _inset) return;
        var cam = Camera.main;
        if (cam == null || canvas == null) return;
        _w = Screen.width; _h = Screen.height; _inset = inset;
        float height = Math.Max(1f, canvas.CanvasSize.Y - inset);
        var (size, y) = For(height, topRoom, bottomRoom, worldHeight, baseSize, baseY);
        cam.orthographicSize = size;
        var p = transform.position;
        transform.position = new Vector3(p.X, y, p.Z);
    }
}
