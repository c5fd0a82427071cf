using System.Numerics;

namespace Gloop.Engine;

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
