namespace Gloop.Engine;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; the check graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    bool _isOn;
    ToggleGroup? _group;
    /// <summary>Shown while on (its enabled flag follows the state).</summary>
    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (_group != null) { _group.Register(this); if (_isOn) _group.TurnedOn(this); }
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }
    public void SetIsOnWithoutNotify(bool v) => Set(v, false);

    void Set(bool v, bool notify)
    {
        if (_isOn == v) { UpdateGraphic(); return; }
        // In a group that must keep one on, the toggle that is on cannot be switched off by itself.
        if (!v && _group != null && !_group.allowSwitchOff && notify && _switchingByUser && !OtherOn()) return;
        _isOn = v;
        if (v) _group?.TurnedOn(this);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(v);
    }

    bool _switchingByUser;
    bool OtherOn() { if (_group == null) return false; foreach (var t in _group.toggles) if (t != this && t.isOn) return true; return false; }

    void UpdateGraphic() { if (graphic != null) graphic.enabled = _isOn; }

    protected internal override void Awake() { base.Awake(); if (_group != null) _group.Register(this); UpdateGraphic(); }
    protected internal override void OnDestroy() => _group?.Unregister(this);

    public void OnPointerDown(PointerEventData e) => SetPressed(true);
    public void OnPointerUp(PointerEventData e) => SetPressed(false);
    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _switchingByUser = true;
        try { isOn = !_isOn; }
        finally { _switchingByUser = false; }
    }
}
