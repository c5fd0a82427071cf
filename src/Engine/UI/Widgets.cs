using System.Numerics;
using System.Reflection;

namespace Gloop.Engine;

/// <summary>A copied template gets its own copy of a field of this kind (see <see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/>).</summary>
public interface ICloneableField
{
    /// <summary>A copy for the clone; <paramref name="remap"/> turns references into the template into references into the copy.</summary>
    object CloneWith(Func<object?, object?> remap);
}

/// <summary>A list of listeners a control calls (a button's click, a slider's change). Copies of a template
/// get their own list, with listeners on components of the template moved to the copies.</summary>
public class UIEvent : ICloneableField
{
    readonly List<Action> _listeners = new();
    public void AddListener(Action a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var a in _listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Error($"UI listener {a.Method.DeclaringType?.Name}.{a.Method.Name} failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    public object CloneWith(Func<object?, object?> remap)
    {
        var c = (UIEvent)Activator.CreateInstance(GetType())!;
        foreach (var a in _listeners) c._listeners.Add((Action)remap(a)!);
        return c;
    }
}

/// <summary>Listeners that get a value (a slider's value, a toggle's state, a text field's text).</summary>
public class UIEvent<T> : ICloneableField
{
    readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var a in _listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Log.Error($"UI listener {a.Method.DeclaringType?.Name}.{a.Method.Name} failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    public object CloneWith(Func<object?, object?> remap)
    {
        var c = (UIEvent<T>)Activator.CreateInstance(GetType())!;
        foreach (var a in _listeners) c._listeners.Add((Action<T>)remap(a)!);
        return c;
    }
}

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

/// <summary>A push button: <see cref="onClick"/> on a click (press and release over it); pressed tint while held.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEvent onClick = new();

    public void OnPointerDown(PointerEventData e) => SetPressed(true);
    public void OnPointerUp(PointerEventData e) => SetPressed(false);
    public void OnPointerClick(PointerEventData e) { if (IsInteractable()) onClick.Invoke(); }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along it.
/// The fill rectangle's anchors and the handle's anchors follow the value.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler
{
    float _value;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public UIEvent<float> onValueChanged = new();

    /// <summary>The value, always inside the range (also when the range changed after it was set).</summary>
    public float value { get => Clamp(_value); set => Set(value, true); }

    float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0 : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        v = Clamp(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void Awake() { base.Awake(); Set(_value, false); UpdateVisuals(); }

    bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            Vector2 mn = Vector2.Zero, mx = Vector2.One;
            if (Reversed) Axis(ref mn, axis, 1 - n); else Axis(ref mx, axis, n);
            fillRect.anchorMin = mn; fillRect.anchorMax = mx;
        }
        if (handleRect != null)
        {
            Vector2 mn = Vector2.Zero, mx = Vector2.One;
            float at = Reversed ? 1 - n : n;
            Axis(ref mn, axis, at); Axis(ref mx, axis, at);
            handleRect.anchorMin = mn; handleRect.anchorMax = mx;
        }
    }

    static void Axis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    void FromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        // The handle's travel area is its parent, or the fill's parent, or the slider itself.
        var area = (handleRect?.parent ?? fillRect?.parent) as RectTransform ?? (RectTransform)transform;
        var t = NormalizedIn(area, screen);
        float n = Mathf.Clamp01(Vertical ? t.Y : t.X);
        if (Reversed) n = 1 - n;
        normalizedValue = n;
    }

    public void OnPointerDown(PointerEventData e) { SetPressed(true); FromPointer(e.position); }
    public void OnPointerUp(PointerEventData e) => SetPressed(false);
    public void OnBeginDrag(PointerEventData e) => FromPointer(e.position);
    public void OnDrag(PointerEventData e) => FromPointer(e.position);
}

/// <summary>Keeps at most one of its toggles on (and, without <see cref="allowSwitchOff"/>, exactly one).</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    internal readonly List<Toggle> toggles = new();

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void TurnedOn(Toggle on)
    {
        foreach (var t in toggles.ToArray()) if (t != on && t.isOn) t.isOn = false;
    }

    public bool AnyTogglesOn() { foreach (var t in toggles) if (t.isOn) return true; return false; }
    public IEnumerable<Toggle> ActiveToggles() { foreach (var t in toggles) if (t.isOn) yield return t; }
}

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

/// <summary>A one-line text field. While selected it takes typed text (<see cref="Input.inputString"/>), Backspace,
/// Delete, the arrow keys, Home and End; Return ends the edit. Shows <see cref="placeholder"/> while empty.</summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    string _text = "";
    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>0 means no limit.</summary>
    public int characterLimit;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    /// <summary>Characters before the caret.</summary>
    public int caretPosition { get; private set; }
    public bool isFocused { get; private set; }

    public string text { get => _text; set => SetText(value, true); }
    public void SetTextWithoutNotify(string v) => SetText(v, false);

    void SetText(string? v, bool notify)
    {
        v ??= "";
        if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
        caretPosition = Math.Clamp(caretPosition, 0, v.Length);
        if (v == _text) { Show(); return; }
        _text = v;
        if (caretPosition > _text.Length) caretPosition = _text.Length;
        Show();
        if (notify) onValueChanged.Invoke(_text);
    }

    void Show()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }

    protected internal override void Awake() { base.Awake(); Show(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable() && EventSystem.current != null && EventSystem.current.currentSelectedGameObject != gameObject)
            EventSystem.current.SetSelectedGameObject(gameObject);
    }

    public void OnSelect()
    {
        if (!IsInteractable()) return;
        isFocused = true;
        caretPosition = _text.Length;
    }

    public void OnDeselect()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(_text);
    }

    /// <summary>Selects the field for typing.</summary>
    public void ActivateInputField() => EventSystem.current?.SetSelectedGameObject(gameObject);

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (EventSystem.current?.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        isFocused = false;
    }

    protected internal override void Update()
    {
        if (!isFocused) return;
        if (!IsInteractable() || EventSystem.current?.currentSelectedGameObject != gameObject) { isFocused = false; return; }
        var s = Input.inputString;
        if (s.Length > 0)
        {
            var typed = new System.Text.StringBuilder();
            foreach (var ch in s) if (!char.IsControl(ch)) typed.Append(ch);
            if (typed.Length > 0)
            {
                int room = characterLimit > 0 ? characterLimit - _text.Length : int.MaxValue;
                var add = typed.ToString();
                if (add.Length > room) add = add[..Math.Max(0, room)];
                if (add.Length > 0)
                {
                    int at = caretPosition;
                    var nt = _text.Insert(at, add);
                    SetText(nt, true);
                    caretPosition = Math.Min(at + add.Length, _text.Length);
                }
            }
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && caretPosition > 0)
        {
            int at = caretPosition;
            // A character outside the basic plane is two UTF-16 units: remove both.
            int n = at >= 2 && char.IsLowSurrogate(_text[at - 1]) && char.IsHighSurrogate(_text[at - 2]) ? 2 : 1;
            SetText(_text.Remove(at - n, n), true);
            caretPosition = at - n;
        }
        if (Input.GetKeyDown(KeyCode.Delete) && caretPosition < _text.Length)
        {
            int at = caretPosition;
            int n = at + 1 < _text.Length && char.IsHighSurrogate(_text[at]) && char.IsLowSurrogate(_text[at + 1]) ? 2 : 1;
            SetText(_text.Remove(at, n), true);
            caretPosition = at;
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) caretPosition = Math.Max(0, caretPosition - 1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) caretPosition = Math.Min(_text.Length, caretPosition + 1);
        if (Input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) caretPosition = _text.Length;
        if (Input.GetKeyDown(KeyCode.Return)) EventSystem.current?.SetSelectedGameObject(null);
    }
}

/// <summary>Space kept free inside a layout group, in canvas units.</summary>
public struct RectOffset
{
    public float left, right, top, bottom;
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
}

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
        self.sizeDelta = sd;
    }
}

/// <summary>Marks a child that its layout group leaves where it is.</summary>
public sealed class LayoutIgnore : Component { }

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

/// <summary>Cells of <see cref="cellSize"/> in rows from the top left, as many columns as fit
/// (or <see cref="columns"/> when set).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    /// <summary>Fixed column count; 0 fits as many as the width allows.</summary>
    public int columns;

    public int ColumnCount
    {
        get
        {
            if (columns > 0) return columns;
            if (transform is not RectTransform self) return 1;
            float inner = self.LayoutRect().width - padding.left - padding.right;
            return Math.Max(1, (int)MathF.Floor((inner + spacing.X) / (cellSize.X + spacing.X) + 1e-4f));
        }
    }

    public override void LayoutNow()
    {
        if (transform is not RectTransform) return;
        Gather();
        int cols = ColumnCount;
        for (int i = 0; i < items.Count; i++)
        {
            int col = i % cols, row = i / cols;
            PlaceChild(items[i], padding.left + col * (cellSize.X + spacing.X), padding.top + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
        if (fitContent)
        {
            int rows = (items.Count + cols - 1) / cols;
            FitOwn(1, padding.top + padding.bottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        }
    }
}
