namespace Gloop.Engine;

/// <summary>Stacks the children from the top down with <see cref="spacing"/> between them; their heights are kept,
/// their widths fill the group when <see cref="childControlWidth"/> is on.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;

    public override void LayoutNow() => Stack(1, spacing, childControlWidth);
}
