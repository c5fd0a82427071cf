using System.Numerics;

namespace Gloop.Engine;

/// <summary>Places the active children of its object, every frame after the per-frame work (and on
/// <see cref="LayoutNow"/>). Children are anchored at the group's top left corner.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding;
    /// <summary>Grows or shrinks the group's own rectangle along its stacking direction to fit the children
    /// (a scroll view's content).</summary>
    public bool fitContent;
    protected readonly List<RectTransform> items = new();

    protected internal override void OnEnable() => LayoutNow();
    protected internal override void LateUpdate() => LayoutNow();

    protected RectTransform Self => (RectTransform)transform;

    protected void Gather()
    {
        items.Clear();
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform rt && rt.gameObject.activeSelf && rt.gameObject.GetComponent<LayoutIgnore>() == null) items.Add(rt);
    }

    /// <summary>Positions the children now.</summary>
    public abstract void LayoutNow();

    /// <summary>Stacks the children along one axis (0: from the left, 1: from the top down) with
    /// <paramref name="spacing"/> between them; their sizes along it are kept, and across it they keep theirs or,
    /// with <paramref name="fillAcross"/>, fill the group inside its padding.</summary>
    protected void Stack(int axis, float spacing, bool fillAcross)
    {
        if (transform is not RectTransform self) return;
        Gather();
        var rect = self.LayoutRect();
        float inner = axis == 0 ? rect.height - padding.top - padding.bottom : rect.width - padding.left - padding.right;
        float at = axis == 0 ? padding.left : padding.top;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var size = c.LayoutRect().size;
            float along = axis == 0 ? size.X : size.Y;
            float across = fillAcross ? inner : axis == 0 ? size.Y : size.X;
            if (axis == 0) PlaceChild(c, at, padding.top, along, across);
            else PlaceChild(c, padding.left, at, across, along);
            at += along + (i < items.Count - 1 ? spacing : 0);
        }
        if (fitContent) FitOwn(axis, at + (axis == 0 ? padding.right : padding.bottom));
    }

    /// <summary>Puts a child's top left corner at (x, y) below and right of the group's top left corner.</summary>
    protected static void PlaceChild(RectTransform c, float x, float y, float w, float h)
    {
        c.anchorMin = c.anchorMax = new Vector2(0, 1);
        c.sizeDelta = new Vector2(w, h);
        c.anchoredPosition = new Vector2(x + c.pivot.X * w, -(y + (1 - c.pivot.Y) * h));
    }

    /// <summary>Sets the group's own size along one axis (0 width, 1 height) whatever its anchors.</summary>
    protected void FitOwn(int axis, float size)
    {
        var self = Self;
        var parentSize = self.parent is RectTransform p ? p.LayoutRect().size : new Vector2(Screen.width, Screen.height);
        var sd = self.sizeDelta;
        if (axis == 0) sd.X = size - (self.anchorMax.X - self.anchorMin.X) * parentSize.X;
        else sd.Y = size - (self.anchorMax.Y - self.anchorMin.Y) * parentSize.Y;
        if (sd == self.sizeDelta) return;
        self.sizeDelta = sd;
        // A group inside another that has already placed its children this frame: the outer one places them again,
        // so the rows after this one move at once instead of overlapping it for a frame.
        if (self.parent?.gameObject.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } outer) outer.LayoutNow();
    }
}
