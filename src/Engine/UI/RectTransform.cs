using System.Numerics;

namespace Gloop.Engine;

/// <summary>Placement of a UI element in its parent's rectangle: anchors (0..1 of the parent), pivot (0..1 of itself),
/// anchored position (pivot relative to the anchors' reference point) and size delta, in canvas units
/// (the 1080 × 1920 reference canvas scaled to the window).</summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    internal RectTransform(GameObject go) : base(go) { }

    internal void CopyFrom(RectTransform o)
    {
        anchorMin = o.anchorMin; anchorMax = o.anchorMax; pivot = o.pivot; anchoredPosition = o.anchoredPosition; sizeDelta = o.sizeDelta;
    }

    /// <summary>Stretches over the whole parent with optional insets.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1) with a size and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        anchorMin = anchorMax = anchor; this.pivot = pivot ?? anchor; sizeDelta = size; anchoredPosition = offset;
        return this;
    }

    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = this; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>The rectangle's size in canvas units (before scale).</summary>
    public Vector2 Size => LayoutRect().size;

    /// <summary>This rectangle in its own unscaled parent space (canvas units).</summary>
    public Rect rect { get { var r = LayoutRect(); return new Rect(-pivot.X * r.width, -pivot.Y * r.height, r.width, r.height); } }

    bool IsCanvasRoot => gameObject.GetComponent<Canvas>() != null;

    /// <summary>The rectangle in canvas units with no scale applied anywhere (origin bottom left of the canvas):
    /// the parent's layout rectangle, the anchors, the pivot, the anchored position and the size delta.</summary>
    public Rect LayoutRect()
    {
        if (gameObject.GetComponent<Canvas>() is { } cv) { var cs = cv.CanvasSize; return new Rect(0, 0, cs.X, cs.Y); }
        Rect p = parent is RectTransform pr ? pr.LayoutRect() : new Rect(0, 0, Screen.width, Screen.height);
        var size = (anchorMax - anchorMin) * p.size + sizeDelta;
        var pmin = new Vector2(p.x, p.y);
        var amin = pmin + anchorMin * p.size;
        var amax = pmin + anchorMax * p.size;
        var pivotPos = amin + (amax - amin) * pivot + anchoredPosition;
        var min = pivotPos - pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The pivot in unscaled canvas units.</summary>
    Vector2 LayoutPivot() { var r = LayoutRect(); return new Vector2(r.x, r.y) + pivot * r.size; }

    /// <summary>A point in unscaled canvas units moved by the local scale of this element and of every UI ancestor
    /// below the canvas, each about its own pivot.</summary>
    public Vector2 ApplyScales(Vector2 p)
    {
        for (Transform? t = this; t is RectTransform rt && !rt.IsCanvasRoot; t = t.parent)
        {
            var s = new Vector2(rt.localScale.X, rt.localScale.Y);
            if (s == Vector2.One) continue;
            var pv = rt.LayoutPivot();
            p = pv + (p - pv) * s;
        }
        return p;
    }

    /// <summary>A screen point (pixels) in unscaled canvas units, the space of <see cref="LayoutRect"/>:
    /// undoes the canvas scale factor and the local scales of this element and its UI ancestors.</summary>
    public Vector2 ScreenToLayout(Vector2 screen)
    {
        float k = Canvas?.scaleFactor ?? 1f;
        var p = screen / k;
        // Undo the scales from the outermost ancestor inwards.
        var chain = new List<RectTransform>();
        for (Transform? t = this; t is RectTransform rt && !rt.IsCanvasRoot; t = t.parent) chain.Add(rt);
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var rt = chain[i];
            var s = new Vector2(rt.localScale.X, rt.localScale.Y);
            if (s == Vector2.One || s.X == 0 || s.Y == 0) continue;
            var pv = rt.LayoutPivot();
            p = pv + (p - pv) / s;
        }
        return p;
    }

    /// <summary>This rectangle in canvas units (origin bottom left of the canvas), with the local scale of this
    /// element and its UI ancestors applied about their pivots.</summary>
    public Rect CanvasRect()
    {
        var r = LayoutRect();
        var a = ApplyScales(new Vector2(r.x, r.y));
        var b = ApplyScales(new Vector2(r.xMax, r.yMax));
        var mn = Vector2.Min(a, b); var mx = Vector2.Max(a, b);
        return new Rect(mn.X, mn.Y, mx.X - mn.X, mx.Y - mn.Y);
    }

    /// <summary>This rectangle in screen pixels (origin bottom left).</summary>
    public Rect ScreenRect()
    {
        var r = CanvasRect();
        float k = Canvas?.scaleFactor ?? 1f;
        return new Rect(r.x * k, r.y * k, r.width * k, r.height * k);
    }

    /// <summary>The pivot in screen pixels.</summary>
    public Vector2 ScreenPosition { get { var r = ScreenRect(); return new Vector2(r.x, r.y) + pivot * r.size; } }

    public bool ContainsScreenPoint(Vector2 p) => ScreenRect().Contains(p);
}
