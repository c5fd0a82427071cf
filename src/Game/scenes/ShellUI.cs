using System.Numerics;
using Gloop.Engine;

namespace Gloop.Game.Scenes;

/// <summary>Building blocks of the shell's screens: rounded panels, labels, candy buttons with an icon and a word,
/// pills, sliders. Sizes are canvas units of the 1080 × 1920 reference canvas.</summary>
public static class ShellUI
{
    public static readonly Color Ink = new(0.4f, 0.24f, 0.55f, 1f);
    public static readonly Color SoftInk = new(0.55f, 0.42f, 0.68f, 1f);
    public static readonly Color Pink = new(1f, 0.5f, 0.72f, 1f);
    public static readonly Color Lilac = new(0.7f, 0.55f, 1f, 1f);
    public static readonly Color Mint = new(0.42f, 0.85f, 0.72f, 1f);
    public static readonly Color Sky = new(0.45f, 0.7f, 1f, 1f);
    public static readonly Color Sun = new(1f, 0.72f, 0.3f, 1f);
    public static readonly Color Card = new(1f, 1f, 1f, 0.94f);
    public static readonly Color Dim = new(0.25f, 0.12f, 0.35f, 0.45f);

    public static RectTransform UI(string name, Transform parent) => GameObject.CreateUI(name, parent).rectTransform!;

    /// <summary>Adds a component with its fields filled before it is switched on, as a scene file would give them
    /// (a component added to an active object is enabled at once, before the caller could set anything).</summary>
    public static T Add<T>(GameObject go, Action<T> set) where T : Component, new()
    {
        bool was = go.activeSelf;
        if (was) go.SetActive(false);
        var c = go.AddComponent<T>();
        set(c);
        if (was) go.SetActive(true);
        return c;
    }

    /// <summary>The breathing effect with its range.</summary>
    public static scaleEffect Breathe(GameObject go, float range) => Add<scaleEffect>(go, e => e.RangeEffect = range);

    /// <summary>A rounded rectangle.</summary>
    public static Image Panel(Transform parent, string name, Color color, float radius)
    {
        var rt = UI(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = UI(name, parent);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.color = color; t.alignment = align; t.bold = bold;
        return t;
    }

    public static Image Icon(Transform parent, string name, string art, Color? tint = null)
    {
        var rt = UI(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = ShellArt.Get(art);
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.color = tint ?? Color.white;
        return img;
    }

    /// <summary>A button: a rounded candy rectangle with an optional icon on the left and a word; clicks play the
    /// UI click sound.</summary>
    public static Button Button(Transform parent, string name, string? text, string? icon, Color color, float radius, Action? click,
        float fontSize = 48, Color? textColor = null)
    {
        var bg = Panel(parent, name, color, radius);
        var go = bg.gameObject;
        var b = go.AddComponent<Button>();
        b.pressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        if (click != null) b.onClick.AddListener(click);
        go.AddComponent<ClickSound>();
        bool hasText = !string.IsNullOrEmpty(text);
        if (icon != null)
        {
            var ic = Icon(go.transform, "Icon", icon);
            if (hasText) ic.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(fontSize * 1.5f, fontSize * 1.5f), new Vector2(fontSize * 0.6f, 0), new Vector2(0, 0.5f));
            else ic.rectTransform.Stretch(18, 18, 18, 18);
        }
        if (hasText)
        {
            var t = Label(go.transform, "Text", text!, fontSize, textColor ?? Color.white, TextAnchor.MiddleCenter, bold: true);
            t.wrap = false;
            t.rectTransform.Stretch(icon != null ? fontSize * 2.2f : 16, 0, 16, 0);
        }
        return b;
    }

    /// <summary>A round button with only a picture.</summary>
    public static Button RoundButton(Transform parent, string name, string icon, Color color, float size, Action? click)
    {
        var b = Button(parent, name, null, icon, color, size / 2, click);
        ((RectTransform)b.transform).sizeDelta = new Vector2(size, size);
        return b;
    }

    /// <summary>A horizontal slider with a rounded track, a coloured fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, float min, float max, float value, Color fill)
    {
        var track = Panel(parent, name, new Color(0.93f, 0.88f, 0.98f, 1f), 24);
        var go = track.gameObject;
        var area = UI("FillArea", go.transform).Stretch(0, 0, 0, 0);
        var f = Panel(area, "Fill", fill, 24);
        f.raycastTarget = false;
        f.rectTransform.anchorMin = Vector2.Zero; f.rectTransform.anchorMax = new Vector2(0, 1); f.rectTransform.sizeDelta = Vector2.Zero;
        var handleArea = UI("HandleArea", go.transform).Stretch(24, 0, 24, 0);
        var h = Panel(handleArea, "Handle", Color.white, 34);
        h.raycastTarget = false;
        // The handle's anchors span the track's height: 20 more makes it a 68-unit disc on a 48-unit track.
        h.rectTransform.sizeDelta = new Vector2(68, 20);
        var knob = Panel(h.transform, "Dot", fill, 18);
        knob.raycastTarget = false;
        knob.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(36, 36), Vector2.Zero);
        var s = go.AddComponent<Slider>();
        s.minValue = min; s.maxValue = max;
        s.fillRect = f.rectTransform;
        s.handleRect = h.rectTransform;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A modal panel: a dim full-screen backdrop that catches the pointer, with a rounded card in the middle.</summary>
    public static (GameObject root, RectTransform card) ModalCard(Transform parent, string name, Vector2 size, int level)
    {
        var dim = Panel(parent, name, Dim, 0);
        dim.rectTransform.Stretch();
        var m = dim.gameObject.AddComponent<Modal>();
        m.level = level;
        var card = Panel(dim.transform, "Card", new Color(1f, 0.98f, 1f, 1f), 60);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        card.gameObject.AddComponent<FitInside>().margin = 40;
        return (dim.gameObject, card.rectTransform);
    }
}
