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

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size => ParentRect() is var p ? (anchorMax - anchorMin) * p.size + sizeDelta : default;

    /// <summary>This rectangle in its own unscaled parent space (canvas units).</summary>
    public Rect rect { get { var r = CanvasRectUnscaled(); return new Rect(-pivot.X * r.width, -pivot.Y * r.height, r.width, r.height); } }

    Rect ParentRect()
    {
        if (parent is RectTransform pr && gameObject.GetComponent<Canvas>() == null) return pr.CanvasRect();
        var cv = gameObject.GetComponent<Canvas>();
        if (cv != null) return new Rect(0, 0, cv.CanvasSize.X, cv.CanvasSize.Y);
        return new Rect(0, 0, Screen.width, Screen.height);
    }

    Rect CanvasRectUnscaled()
    {
        if (gameObject.GetComponent<Canvas>() is { } cv) return new Rect(0, 0, cv.CanvasSize.X, cv.CanvasSize.Y);
        var p = ParentRect();
        var size = (anchorMax - anchorMin) * p.size + sizeDelta;
        var amin = new Vector2(p.x, p.y) + anchorMin * p.size;
        var amax = new Vector2(p.x, p.y) + anchorMax * p.size;
        var refPoint = amin + (amax - amin) * pivot;
        var pivotPos = refPoint + anchoredPosition;
        var min = pivotPos - pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>This rectangle in canvas units (origin bottom left of the canvas), with the local scale of this
    /// element and its UI ancestors applied about their pivots.</summary>
    public Rect CanvasRect()
    {
        var r = CanvasRectUnscaled();
        var s = new Vector2(localScale.X, localScale.Y);
        if (s != Vector2.One)
        {
            var pv = new Vector2(r.x, r.y) + pivot * r.size;
            var mn = pv + (new Vector2(r.x, r.y) - pv) * s;
            r = new Rect(mn.X, mn.Y, r.width * s.X, r.height * s.Y);
        }
        if (gameObject.GetComponent<Canvas>() == null && parent is RectTransform pr && pr.gameObject.GetComponent<Canvas>() == null)
        {
            // Scale of the ancestors acts about each ancestor's pivot.
            var (ps, origin) = pr.AncestorScale();
            if (ps != Vector2.One)
            {
                var mn = origin + (new Vector2(r.x, r.y) - origin) * ps;
                r = new Rect(mn.X, mn.Y, r.width * ps.X, r.height * ps.Y);
            }
        }
        return r;
    }

    (Vector2 scale, Vector2 origin) AncestorScale()
    {
        var r = CanvasRectUnscaled();
        var pv = new Vector2(r.x, r.y) + pivot * r.size;
        var s = new Vector2(localScale.X, localScale.Y);
        if (parent is RectTransform pr && pr.gameObject.GetComponent<Canvas>() == null && gameObject.GetComponent<Canvas>() == null)
        {
            var (ps, po) = pr.AncestorScale();
            pv = po + (pv - po) * ps;
            s *= ps;
        }
        return (s, pv);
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
