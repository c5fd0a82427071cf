using Gloop.Game.Platform;


namespace Gloop.Game.Scenes;

/// <summary>A layer stretched over the canvas whose bottom edge stays above the banner strip: content anchored to its
/// bottom (the play scenes' bottom bars and buttons) is never covered by a banner, and drops back to the window's edge
/// when the banner goes away. Both canvases use the same reference size, so the overlay's inset applies one to one.
/// With a camera given, the scene's world view is kept above the strip the same way (its viewport starts there), so a
/// whole scene moves up together and nothing of it slides under the banner or over its own bottom controls.</summary>
public sealed class BannerRoom : Behaviour
{
    /// <summary>The camera whose viewport leaves the strip free, or none.</summary>
    public Camera? world;
    [NonSerialized] float _applied = float.NaN;
    [NonSerialized] int _screenH;

    /// <summary>A new room on <paramref name="canvas"/>.</summary>
    public static RectTransform Create(Transform canvas, Camera? world = null)
    {
        var rt = UiKit.UI("BannerRoom", canvas).Stretch();
        var room = rt.gameObject.AddComponent<BannerRoom>();
        room.world = world;
        room.Apply();
        return rt;
    }

    protected override void Start() => Apply();
    protected override void LateUpdate() => Apply();

    /// <summary>Canvas units kept free at the bottom now.</summary>
    public float Inset => float.IsNaN(_applied) ? 0 : _applied;

    void Apply()
    {
        float inset = HouseAdOverlay.BottomInset;
        if ((inset == _applied && Screen.height == _screenH) || transform is not RectTransform rt) return;
        _applied = inset; _screenH = Screen.height;
        rt.Stretch(0, inset, 0, 0);
        if (world == null || world.IsDestroyed) return;
        float canvasH = rt.Canvas?.CanvasSize.Y ?? 0;
        float k = canvasH > 0 ? Math.Clamp(inset / canvasH, 0f, 0.5f) : 0f;
        world.rect = new Rect(0, k, 1, 1 - k);
    }
}
