using System.Numerics;

namespace Gloop.Engine;

/// <summary>Base of the controls: interactable flag and the state tint of the target graphic.</summary>
public abstract class Selectable : Behaviour
{
    bool _interactable = true;
    /// <summary>Drawn with the control's state tint; defaults to a graphic on the same object.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    protected bool isPointerDown;

    /// <summary>A control that is not interactable ignores the pointer (it still covers what lies below it).</summary>
    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) isPointerDown = false; UpdateTint(); }
    }

    protected internal override void Awake() { targetGraphic ??= GetComponent<Graphic>(); UpdateTint(); }
    protected internal override void OnEnable() => UpdateTint();
    protected internal override void OnDisable() { isPointerDown = false; UpdateTint(); }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled;

    protected void UpdateTint()
    {
        if (gameObject == null) return;
        targetGraphic ??= GetComponent<Graphic>(); // the graphic may be added after the control
        if (targetGraphic == null) return;
        targetGraphic.tint = !_interactable ? disabledColor : isPointerDown ? pressedColor : normalColor;
    }

    protected void SetPressed(bool down) { isPointerDown = down && IsInteractable(); UpdateTint(); }

    /// <summary>Screen point in the unscaled canvas space of this control's rectangle (0..1 across it).</summary>
    protected Vector2 NormalizedIn(RectTransform area, Vector2 screen)
    {
        var p = area.ScreenToLayout(screen);
        var r = area.LayoutRect();
        return new Vector2(r.width > 0 ? (p.X - r.x) / r.width : 0, r.height > 0 ? (p.Y - r.y) / r.height : 0);
    }
}
