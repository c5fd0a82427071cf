using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Shell;

namespace Gloop.Game.Scenes;

/// <summary>The one kit every screen is built from: rounded panels, labels in the one font, pictures, candy buttons,
/// sliders and modal cards. Sizes are canvas units of the 1080 × 1920 reference canvas. The shell, the side games and
/// the classic scenes differ only in their colours (<see cref="ShellColors"/>, <see cref="GameColors"/>,
/// <see cref="ClassicColors"/>) and in the buttons they use.</summary>
public static class UiKit
{
    public static readonly UiPalette ShellColors = new(Ink: new(0.4f, 0.24f, 0.55f, 1f), Pink: new(1f, 0.5f, 0.72f, 1f),
        Mint: new(0.42f, 0.85f, 0.72f, 1f), Lilac: new(0.7f, 0.55f, 1f, 1f), Sky: new(0.45f, 0.7f, 1f, 1f), Sun: new(1f, 0.72f, 0.3f, 1f),
        Card: new(1f, 1f, 1f, 0.94f)) { SoftInk = new(0.55f, 0.42f, 0.68f, 1f), Dim = new(0.25f, 0.12f, 0.35f, 0.45f) };

    public static readonly UiPalette GameColors = new(Ink: new(0.36f, 0.22f, 0.5f, 1f), Pink: new(1f, 0.45f, 0.65f, 1f),
        Mint: new(0.3f, 0.8f, 0.68f, 1f), Lilac: new(0.66f, 0.5f, 0.95f, 1f), Sky: new(0.38f, 0.64f, 0.98f, 1f), Sun: new(1f, 0.72f, 0.2f, 1f),
        Card: new(1f, 1f, 1f, 0.82f));

    /// <summary>The classic scenes have no blue or yellow of their own; they borrow the side games'.</summary>
    public static readonly UiPalette ClassicColors = GameColors with { Ink = new(0.36f, 0.2f, 0.48f, 1f), Pink = new(1f, 0.45f, 0.66f, 1f),
        Mint = new(0.36f, 0.84f, 0.72f, 1f), Lilac = new(0.66f, 0.55f, 0.95f, 1f), Card = new(1f, 1f, 1f, 0.88f) };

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

    /// <summary>A canvas with its event system.</summary>
    public static Transform Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        var c = go.AddComponent<Gloop.Engine.Canvas>();
        c.sortingOrder = sortingOrder;
        go.layer = 5;
        if (EventSystem.current == null || EventSystem.current.IsDestroyed) new GameObject("EventSystem").AddComponent<EventSystem>();
        return go.transform;
    }

    /// <summary>A rounded rectangle.</summary>
    public static Image Panel(Transform parent, string name, Color color, float radius, bool raycast = true)
    {
        var img = UI(name, parent).gameObject.AddComponent<Image>();
        img.color = color; img.cornerRadius = radius; img.raycastTarget = raycast;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = UI(name, parent).gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.color = color; t.alignment = align; t.bold = bold;
        return t;
    }

    /// <summary>A picture that keeps its aspect and lets the pointer through.</summary>
    public static Image Icon(Transform parent, string name, Sprite sprite, Color? tint = null)
    {
        var img = UI(name, parent).gameObject.AddComponent<Image>();
        img.sprite = sprite; img.color = tint ?? Color.white; img.raycastTarget = false; img.preserveAspect = true;
        return img;
    }

    /// <summary>One of the shell's pictures (<see cref="ShellArt"/>).</summary>
    public static Image Icon(Transform parent, string name, string art, Color? tint = null) => Icon(parent, name, ShellArt.Get(art), tint);

    /// <summary>A square picture of the given size in the middle of its parent.</summary>
    public static Image Icon(Transform parent, string name, Texture2D tex, float size, Color? tint = null)
    {
        var img = Icon(parent, name, Sprite.Create(tex), tint);
        img.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        return img;
    }

    /// <summary>Makes a panel a button calling <paramref name="click"/>.</summary>
    static Button Clickable(Component target, Action? click)
    {
        var b = target.gameObject.AddComponent<Button>();
        if (click != null) b.onClick.AddListener(click);
        return b;
    }

    /// <summary>The shell's button: a rounded candy rectangle with an optional icon on the left and a word; clicks
    /// play the UI click sound.</summary>
    public static Button Button(Transform parent, string name, string? text, string? icon, Color color, float radius, Action? click,
        float fontSize = 48, Color? textColor = null)
    {
        var bg = Panel(parent, name, color, radius);
        var go = bg.gameObject;
        var b = Clickable(bg, click);
        b.pressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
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

    /// <summary>The shell's round button with only a picture.</summary>
    public static Button RoundButton(Transform parent, string name, string icon, Color color, float size, Action? click)
    {
        var b = Button(parent, name, null, icon, color, size / 2, click);
        ((RectTransform)b.transform).sizeDelta = new Vector2(size, size);
        return b;
    }

    /// <summary>The side games' round coloured button with a white icon (<see cref="GameArt"/>), placed by anchor and offset.</summary>
    public static Button RoundButton(Transform parent, string name, string icon, Color color, Vector2 anchor, Vector2 offset, Action click, float size = 140)
    {
        var bg = Panel(parent, name, color, size / 2);
        bg.rectTransform.Place(anchor, new Vector2(size, size), offset, new Vector2(0.5f, 0.5f));
        Icon(bg.transform, "Icon", GameArt.Icon(icon), size * 0.56f);
        return Clickable(bg, click);
    }

    /// <summary>The side games' rounded button with a word on it, placed by anchor and offset.</summary>
    public static Button PillButton(Transform parent, string name, string text, Color color, Vector2 anchor, Vector2 size, Vector2 offset, Action click)
    {
        var bg = Panel(parent, name, color, size.Y / 2);
        bg.rectTransform.Place(anchor, size, offset, new Vector2(0.5f, 0.5f));
        Label(bg.transform, "Label", text, size.Y * 0.42f, Color.white).rectTransform.Stretch();
        return Clickable(bg, click);
    }

    /// <summary>The classic scenes' rounded button with a word on it and a shine across its top.</summary>
    public static Button TextButton(Transform parent, string name, string word, Color color, Vector2 size, Action click, float fontSize = 56)
    {
        var img = Panel(parent, name, color, size.Y / 2);
        img.rectTransform.sizeDelta = size;
        var shine = Panel(img.transform, "Shine", new Color(1, 1, 1, 0.28f), size.Y / 4, raycast: false);
        shine.rectTransform.Stretch(size.Y * 0.3f, size.Y * 0.5f, size.Y * 0.3f, size.Y * 0.1f);
        Label(img.transform, "Label", word, fontSize, Color.white).rectTransform.Stretch();
        return Clickable(img, click);
    }

    /// <summary>The classic scenes' round button with a glyph, for close and home.</summary>
    public static Button GlyphButton(Transform parent, string name, string glyph, Color color, float size, Action click)
    {
        var img = Panel(parent, name, color, size / 2);
        img.rectTransform.sizeDelta = new Vector2(size, size);
        Label(img.transform, "Label", glyph, size * 0.55f, Color.white).rectTransform.Stretch();
        return Clickable(img, click);
    }

    /// <summary>A button showing a picture (a candy ball), with an optional caption under it.</summary>
    public static Button PictureButton(Transform parent, string name, Texture2D picture, Vector2 size, Action click, string? caption = null)
    {
        var rt = UI(name, parent);
        rt.sizeDelta = size;
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = new Color(1, 1, 1, 0.001f); // catches the pointer over the whole cell
        var pic = Icon(rt, "Picture", Sprite.Create(picture));
        pic.rectTransform.Stretch(0, caption != null ? 46 : 0, 0, 0);
        if (caption != null)
        {
            var t = Label(rt, "Caption", caption, 34, ClassicColors.Ink);
            t.rectTransform.anchorMin = new Vector2(0, 0); t.rectTransform.anchorMax = new Vector2(1, 0);
            t.rectTransform.pivot = new Vector2(0.5f, 0); t.rectTransform.sizeDelta = new Vector2(0, 46); t.rectTransform.anchoredPosition = Vector2.Zero;
        }
        var b = Clickable(rt, click);
        b.targetGraphic = pic;
        return b;
    }

    /// <summary>A horizontal slider with a rounded track, a coloured fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, float min, float max, float value, Color fill)
    {
        var track = Panel(parent, name, new Color(0.93f, 0.88f, 0.98f, 1f), 24);
        var go = track.gameObject;
        var area = UI("FillArea", go.transform).Stretch(0, 0, 0, 0);
        var f = Panel(area, "Fill", fill, 24, raycast: false);
        f.rectTransform.anchorMin = Vector2.Zero; f.rectTransform.anchorMax = new Vector2(0, 1); f.rectTransform.sizeDelta = Vector2.Zero;
        var handleArea = UI("HandleArea", go.transform).Stretch(24, 0, 24, 0);
        var h = Panel(handleArea, "Handle", Color.white, 34, raycast: false);
        // The handle's anchors span the track's height: 20 more makes it a 68-unit disc on a 48-unit track.
        h.rectTransform.sizeDelta = new Vector2(68, 20);
        var knob = Panel(h.transform, "Dot", fill, 18, raycast: false);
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
        var dim = Panel(parent, name, ShellColors.Dim, 0);
        dim.rectTransform.Stretch();
        var m = dim.gameObject.AddComponent<Modal>();
        m.level = level;
        var card = Panel(dim.transform, "Card", new Color(1f, 0.98f, 1f, 1f), 60);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        card.gameObject.AddComponent<FitInside>().margin = 40;
        return (dim.gameObject, card.rectTransform);
    }

    /// <summary>Places a node by anchor, size and offset (and returns it).</summary>
    public static T At<T>(this T c, Vector2 anchor, Vector2 size, Vector2 offset) where T : Component
    {
        ((RectTransform)c.transform).Place(anchor, size, offset);
        return c;
    }

    /// <summary>A grid of cells inside a node.</summary>
    public static GridLayoutGroup Grid(RectTransform parent, Vector2 cell, Vector2 spacing, int columns, RectOffset padding = default)
    {
        var g = parent.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = cell; g.spacing = spacing; g.columns = columns; g.padding = padding;
        return g;
    }

    /// <summary>The scene's sound board with a few channels.</summary>
    public static SoundBoard Sounds(int channels = 8)
    {
        var board = new GameObject("Sounds").AddComponent<SoundBoard>();
        board.MakeChannels(channels);
        return board;
    }

    /// <summary>An orthographic camera 10 units high and a backdrop picture filling the view behind everything.</summary>
    public static Camera CameraWithBackdrop(Texture2D backdrop, Color clear)
    {
        var camGo = new GameObject("MainCamera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true; cam.orthographicSize = 5f; cam.backgroundColor = clear; cam.farClipPlane = 100f;
        var bg = new GameObject("Backdrop");
        bg.transform.position = new Vector3(0, 0, 20);
        var sr = bg.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(backdrop, new Rect(0, 0, backdrop.width, backdrop.height), new Vector2(0.5f, 0.5f), backdrop.height / 10f);
        sr.sortingOrder = -100;
        bg.AddComponent<FitToView>();
        return cam;
    }

    /// <summary>A soft round shadow picture (black with a fading alpha).</summary>
    public static Texture2D ShadowPicture()
    {
        if (Assets.Made<Texture2D>("Textures/Classic Shadow") is { } made) return made;
        const int n = 128;
        var t = new Texture2D(n, n) { name = "Classic Shadow", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float a = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy));
                t.SetPixel(x, y, new Color(0.35f, 0.15f, 0.4f, a * a * 0.45f));
            }
        t.Apply();
        Assets.Register("Textures/Classic Shadow", t);
        return t;
    }
}
