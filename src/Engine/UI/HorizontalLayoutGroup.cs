namespace Gloop.Engine;

/// <summary>Lines the children up from the left with <see cref="spacing"/> between them; their widths are kept,
/// their heights fill the group when <see cref="childControlHeight"/> is on.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlHeight = true;

    public override void LayoutNow()
    {
        if (transform is not RectTransform self) return;
        Gather();
        float inner = self.LayoutRect().height - padding.top - padding.bottom;
        float x = padding.left;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var size = c.LayoutRect().size;
            float h = childControlHeight ? inner : size.Y;
            PlaceChild(c, x, padding.top, size.X, h);
            x += size.X + (i < items.Count - 1 ? spacing : 0);
        }
        if (fitContent) FitOwn(0, x + padding.right);
    }
}
