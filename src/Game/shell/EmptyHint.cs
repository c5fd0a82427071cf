namespace Gloop.Game.Shell;

/// <summary>Shows a hint while a list is empty and hides it as soon as the list has an entry.</summary>
public sealed class EmptyHint : Behaviour
{
    public Transform? content;
    Image? _img;

    protected override void Awake() => _img = GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (content == null) return;
        bool empty = true;
        foreach (var c in content.Children)
            if (c.gameObject.activeSelf && c.gameObject.GetComponent<LayoutIgnore>() == null) { empty = false; break; }
        // Hidden by its graphics, not by its object, so this keeps watching.
        foreach (var g in gameObject.GetComponentsInChildren<Graphic>(true)) g.enabled = empty;
        _ = _img;
    }
}
