namespace Gloop.Engine;

/// <summary>Stacks the children from the top down with <see cref="spacing"/> between them; their heights are kept,
/// their widths fill the group when <see cref="childControlWidth"/> is on.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;

    public override void LayoutNow()
    {
        if (transform is not RectTransform self) return;
        Gather();
        float inner = self.LayoutRect().width - padding.left - padding.right;
        float y = padding.top;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var size = c.LayoutRect().size;
            float w = childControlWidth ? inner : size.X;
            PlaceChild(c, padding.left, y, w, size.Y);
            y += size.Y + (i < items.Count - 1 ? spacing : 0);
        }
        if (fitContent) FitOwn(1, y + padding.bottom);
    }
}
