using System.Numerics;

namespace Gloop.Engine;

/// <summary>Moves <see cref="content"/> inside <see cref="viewport"/> by dragging and by the mouse wheel,
/// kept inside its bounds. Normalized positions: 0 shows the bottom (left) end, 1 the top (right) end.</summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    /// <summary>Canvas units per wheel step.</summary>
    public float scrollSensitivity = 40f;
    public UIEvent<Vector2> onValueChanged = new();
    public bool isDragging { get; private set; }

    RectTransform View => viewport ?? (RectTransform)transform;

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    float Normalized(int axis)
    {
        if (content == null) return 0;
        var v = View.LayoutRect(); var c = content.LayoutRect();
        float hidden = Get(c.size, axis) - Get(v.size, axis);
        if (hidden <= 0.001f) return axis == 1 ? 1 : 0;
        // How far the content's lower (left) edge lies beyond the view's: 0 shows the bottom (left) end,
        // the whole hidden part shows the top (right) end.
        float d = axis == 1 ? v.y - c.y : v.x - c.x;
        return Mathf.Clamp01(d / hidden);
    }

    void SetNormalized(int axis, float n)
    {
        if (content == null || !float.IsFinite(n)) return;
        n = Mathf.Clamp01(n);
        var v = View.LayoutRect(); var c = content.LayoutRect();
        float hidden = Get(c.size, axis) - Get(v.size, axis);
        float want;
        if (axis == 1) { want = hidden <= 0 ? v.yMax - c.height : v.y - n * hidden; Move(0, want - c.y); }
        else { want = hidden <= 0 ? v.x : v.x - n * hidden; Move(want - c.x, 0); }
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    void Move(float dx, float dy)
    {
        if (content == null || (dx == 0 && dy == 0)) return;
        content.anchoredPosition += new Vector2(dx, dy);
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Moves the content by a distance in canvas units, then keeps it inside the bounds.</summary>
    public void ScrollBy(Vector2 d)
    {
        if (content == null) return;
        if (!horizontal) d.X = 0;
        if (!vertical) d.Y = 0;
        var v = View.LayoutRect(); var c = content.LayoutRect();
        float dx = d.X, dy = d.Y;
        if (horizontal)
        {
            float hidden = c.width - v.width;
            float x = c.x + dx;
            x = hidden <= 0 ? v.x : Math.Clamp(x, v.x - hidden, v.x);
            dx = x - c.x;
        }
        if (vertical)
        {
            float hidden = c.height - v.height;
            float y = c.y + dy;
            y = hidden <= 0 ? v.yMax - c.height : Math.Clamp(y, v.y - hidden, v.y);
            dy = y - c.y;
        }
        Move(dx, dy);
    }

    float Scale() => (transform as RectTransform)?.Canvas?.scaleFactor ?? 1f;

    public void OnBeginDrag(PointerEventData e) => isDragging = true;
    public void OnDrag(PointerEventData e) => ScrollBy(e.delta / Scale());
    public void OnEndDrag(PointerEventData e) => isDragging = false;

    /// <summary>The wheel turned up (positive) shows what lies above.</summary>
    public void OnScroll(PointerEventData e, Vector2 wheel)
    {
        var d = new Vector2(wheel.X, -wheel.Y);
        if (vertical && !horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = -d.X; d.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0; }
        ScrollBy(d * scrollSensitivity);
    }
}
