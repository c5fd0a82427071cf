using System.Numerics;
using Gloop.Game.Platform;

namespace Gloop.Game.Scenes;

/// <summary>Keeps a world-space play area (the bubble sheet) in the band the canvas leaves free between its top and
/// bottom controls, as large as that band allows. The sheet's cells are laid out again in the grid shape (6 × 8 upright,
/// up to 16 × 3 in wide, low windows) that lets them come out largest, and the sheet is scaled to fill the band.
/// Only when even the lowest grid would not fit does the camera widen its view. An upright window keeps the first
/// shape at its own size, the camera widening only if the band is too low for it.</summary>
public sealed class SheetFit : Behaviour
{
    /// <summary>Canvas units the controls take at the top and at the bottom.</summary>
    public float topRoom = 300f, bottomRoom = 410f;
    /// <summary>World height the area needs, margins included.</summary>
    public float worldHeight = 6.3f;
    /// <summary>The camera's usual half height and the area's usual height.</summary>
    public float baseSize = 5f, baseY;
    /// <summary>World units kept free around the sheet inside the band, and the largest scale the sheet takes.</summary>
    public float margin = 0.35f, maxScale = 1.6f;
    /// <summary>Controls standing beside the top of the band (the Record button under the header): canvas units they
    /// take in from each side, and how far down from the canvas top they reach. The sheet either stays between them or
    /// starts below them, whichever lets it come out larger.</summary>
    public float sideRoom, sideDepth;
    public Canvas? canvas;
    /// <summary>Lays the cells out in a grid of (columns, rows) and gives the sheet's unscaled world size, margins included.</summary>
    [NonSerialized] public Func<int, int, Vector2>? arrange;
    /// <summary>The grid shapes the cells may take.</summary>
    [NonSerialized] public (int columns, int rows)[] shapes = Array.Empty<(int, int)>();

    [NonSerialized] int _w, _h;
    [NonSerialized] float _inset = float.NaN;

    /// <summary>The grid shape chosen last.</summary>
    public (int columns, int rows) Shape { get; private set; }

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

    /// <summary>Of the grid shapes, the one whose sheet (sizes from <paramref name="sizeOf"/>) scales largest into a
    /// band <paramref name="bandW"/> × <paramref name="bandH"/> world units, and that scale (at most <paramref name="maxScale"/>).</summary>
    public static ((int columns, int rows) shape, float scale) Choose(IReadOnlyList<(int columns, int rows)> shapes, Func<int, int, Vector2> sizeOf, float bandW, float bandH, float maxScale)
    {
        var best = shapes[0]; float bestScale = -1;
        foreach (var s in shapes)
        {
            var size = sizeOf(s.columns, s.rows);
            float k = MathF.Min(bandW / size.X, bandH / size.Y);
            // A shape must beat the one before clearly, so that a window near a boundary does not flip between two.
            if (k > bestScale * 1.02f) { best = s; bestScale = k; }
        }
        return (best, MathF.Min(bestScale, maxScale));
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
        var canvasSize = canvas.CanvasSize;
        float height = Math.Max(1f, canvasSize.Y - inset);
        // An upright window keeps the upright sheet at its own size: the camera's usual view already has room for it.
        if (arrange == null || shapes.Length == 0 || canvasSize.X <= height)
        {
            if (arrange != null && shapes.Length > 0) { arrange(shapes[0].columns, shapes[0].rows); Shape = shapes[0]; }
            transform.localScale = Vector3.One;
            var (size0, y0) = For(height, topRoom, bottomRoom, worldHeight, baseSize, baseY);
            cam.orthographicSize = size0;
            var p0 = transform.position;
            transform.position = new Vector3(p0.X, y0, p0.Z);
            return;
        }
        // The camera widens only if the lowest grid does not fit the band at its own size.
        float lowest = float.MaxValue;
        foreach (var (c, r) in shapes) lowest = MathF.Min(lowest, arrange(c, r).Y);
        var (size, _) = For(height, topRoom, bottomRoom, lowest, baseSize, baseY);
        cam.orthographicSize = size;
        float unit = 2f * size / height; // world units per canvas unit
        float best = -1, bestTop = topRoom;
        (int, int) bestShape = shapes[0];
        foreach (var (top, side) in new[] { (topRoom, sideRoom), (MathF.Max(topRoom, sideDepth), 0f) })
        {
            float bandH = (height - top - bottomRoom) * unit;
            float bandW = (canvasSize.X - 2 * side) * unit - 2 * margin;
            if (bandH <= 0 || bandW <= 0) continue;
            var (shape, scale) = Choose(shapes, arrange, bandW, bandH, maxScale);
            if (scale > best * 1.02f) { best = scale; bestTop = top; bestShape = shape; }
        }
        if (best <= 0) best = 1;
        arrange(bestShape.Item1, bestShape.Item2);
        Shape = bestShape;
        transform.localScale = new Vector3(best, best, 1);
        float y = (bottomRoom - bestTop) / 2f * unit;
        var p = transform.position;
        transform.position = new Vector3(p.X, y, p.Z);
    }
}
