/*
 * Creates candy-styled panels, labels, buttons and grids in code. Node makes the bare UI object,
 * Panel and Label put a graphic on it, and the button methods combine these with a Button and a
 * click handler. Apart from At, the methods do not choose a position, so a caller places the
 * result afterwards. The shadow picture is the one cached piece: it is drawn once and then shared
 * through the asset registry.
 */
using System.Numerics;
using Gloop.Engine;

namespace Gloop.Game.Scenes;

/// <summary>The rounded candy controls the classic scenes are built from.</summary>
public static class ClassicUI
{
    public static readonly Color Ink = new(0.36f, 0.2f, 0.48f, 1f);
    public static readonly Color PanelColor = new(1f, 1f, 1f, 0.88f);
    public static readonly Color Pink = new(1f, 0.45f, 0.66f, 1f);
    public static readonly Color Mint = new(0.36f, 0.84f, 0.72f, 1f);
    public static readonly Color Lilac = new(0.66f, 0.55f, 0.95f, 1f);

    /// <summary>
    /// The base of every control here; the new node becomes a child of the given parent.
    /// </summary>
    public static RectTransform Node(string name, Transform parent) => GameObject.CreateUI(name, parent).rectTransform!;

    public static Image Panel(string name, Transform parent, Color color, float radius)
    {
        var img = Node(name, parent).gameObject.AddComponent<Image>();
        img.color = color; img.cornerRadius = radius;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Node(name, parent).gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.color = color; t.alignment = align;
        return t;
    }

    /// <summary>A rounded button with a word on it.</summary>
    public static Button TextButton(string name, Transform parent, string word, Color color, Vector2 size, Action click, float fontSize = 56)
    {
        // Corner radius and shine both follow from the height. A height of 120 gives a radius of
        // 60 and a shine inset 36 at the sides, 60 below and 12 above, leaving a strip 48 high in
        // the upper half.
        var img = Panel(name, parent, color, size.Y / 2);
        img.rectTransform.sizeDelta = size;
        var shine = Panel("Shine", img.transform, new Color(1, 1, 1, 0.28f), size.Y / 4);
        // The shine is only decoration, so it must not catch the pointer in place of the button
        // under it.
        shine.raycastTarget = false;
        shine.rectTransform.Stretch(size.Y * 0.3f, size.Y * 0.5f, size.Y * 0.3f, size.Y * 0.1f);
        var label = Label("Label", img.transform, word, fontSize, Color.white);
        label.rectTransform.Stretch();
        var b = img.gameObject.AddComponent<Button>();
        b.onClick.AddListener(click);
        return b;
    }

    /// <summary>A button showing a picture (a candy ball), with an optional caption under it.</summary>
    public static Button PictureButton(string name, Transform parent, Texture2D picture, Vector2 size, Action click, string? caption = null)
    {
        var rt = Node(name, parent);
        rt.sizeDelta = size;
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = new Color(1, 1, 1, 0.001f); // catches the pointer over the whole cell
        var pic = Node("Picture", rt).gameObject.AddComponent<Image>();
        pic.sprite = Sprite.Create(picture); pic.preserveAspect = true; pic.raycastTarget = false;
        // Keeps 46 units free at the bottom, the same height as the caption below; change both
        // together. Only null means no caption, so an empty string still reserves the strip.
        pic.rectTransform.Stretch(0, caption != null ? 46 : 0, 0, 0);
        if (caption != null)
        {
            var t = Label("Caption", rt, caption, 34, Ink);
            // The anchors span the full width, so a width of 0 in sizeDelta means exactly as wide
            // as the cell.
            t.rectTransform.anchorMin = new Vector2(0, 0); t.rectTransform.anchorMax = new Vector2(1, 0);
            t.rectTransform.pivot = new Vector2(0.5f, 0); t.rectTransform.sizeDelta = new Vector2(0, 46); t.rectTransform.anchoredPosition = Vector2.Zero;
        }
        var b = rt.gameObject.AddComponent<Button>();
        // The button's visual feedback goes to the picture, since the hit area is almost invisible
        // and would show none.
        b.targetGraphic = pic;
        b.onClick.AddListener(click);
        return b;
    }

    /// <summary>A round button with a glyph, for close and home.</summary>
    public static Button RoundButton(string name, Transform parent, string glyph, Color color, float size, Action click)
    {
        // Half the size as radius turns the square panel into a circle, and the glyph scales
        // along: a size of 100 gives a 55-unit glyph.
        var img = Panel(name, parent, color, size / 2);
        img.rectTransform.sizeDelta = new Vector2(size, size);
        var t = Label("Label", img.transform, glyph, size * 0.55f, Color.white);
        t.rectTransform.Stretch();
        var b = img.gameObject.AddComponent<Button>();
        b.onClick.AddListener(click);
        return b;
    }

    /// <summary>Places a node by anchor, size and offset (and returns it).</summary>
    public static T At<T>(this T c, Vector2 anchor, Vector2 size, Vector2 offset) where T : Component
    {
        ((RectTransform)c.transform).Place(anchor, size, offset);
        // Returning the component with its own type lets a control be created and placed in one
        // expression. The cast above throws if the component is not on a UI node.
        return c;
    }

    /// <summary>A grid of cells inside a node.</summary>
    public static GridLayoutGroup Grid(RectTransform parent, Vector2 cell, Vector2 spacing, int columns, RectOffset padding = default)
    {
        // The layout goes on the given node itself, so that node's children become the cells.
        // Leaving out the padding means none.
        var g = parent.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = cell; g.spacing = spacing; g.columns = columns; g.padding = padding;
        return g;
    }

    /// <summary>A soft round shadow picture (black with a fading alpha).</summary>
    public static Texture2D ShadowPicture()
    {
        // A picture made earlier is returned as it is, so all callers share one texture and a
        // change to it shows everywhere. The name must match the one registered at the end, or it
        // would be redrawn on each call.
        if (Assets.Made<Texture2D>("Textures/Classic Shadow") is { } made) return made;
        const int n = 128;
        var t = new Texture2D(n, n) { name = "Classic Shadow", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Maps pixel centres to -1..1, which keeps the picture symmetric. The fade is 1 at
                // the middle and 0 from the inscribed circle outwards, so the corners are clear.
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float a = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy));
                // Squaring the fade softens the rim: halfway out, 0.5 becomes 0.25 × 0.45 = 0.11
                // alpha, against about 0.44 in the middle. The tint is a dark purple.
                t.SetPixel(x, y, new Color(0.35f, 0.15f, 0.4f, a * a * 0.45f));
            }
        // The pixels are applied before the texture is registered, so later callers get the
        // finished picture.
        t.Apply();
        Assets.Register("Textures/Classic Shadow", t);
        return t;
    }
}
