namespace Gloop.Engine;

/// <summary>Lines the children up from the left with <see cref="spacing"/> between them; their widths are kept,
/// their heights fill the group when <see cref="childControlHeight"/> is on.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlHeight = true;

    public override void LayoutNow() => Stack(0, spacing, childControlHeight);
}
