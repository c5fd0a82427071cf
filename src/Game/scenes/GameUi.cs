/*
 * Creates ready-made UI and scene pieces, adding new objects to the running scene and returning
 * the component or transform the caller goes on to adjust. The two button makers build on Panel:
 * its image is the background, an icon or label becomes a child, and the Button goes on the
 * panel's own object. CameraWithBackdrop sets up the world behind the canvas and leaves later
 * changes of the window's shape to FitToView.
 */
using System.Numerics;
using Gloop.Engine;

namespace Gloop.Game.Scenes;

/// <summary>Building blocks of the side-game scenes: rounded panels, round icon buttons, pill buttons and labels in the
/// one font, on a 1080 × 1920 canvas.</summary>
public static class GameUi
{
    public static readonly Color Ink = new(0.36f, 0.22f, 0.5f, 1f);
    public static readonly Color Pink = new(1f, 0.45f, 0.65f, 1f);
    public static readonly Color Mint = new(0.3f, 0.8f, 0.68f, 1f);
    public static readonly Color Sky = new(0.38f, 0.64f, 0.98f, 1f);
    public static readonly Color Lilac = new(0.66f, 0.5f, 0.95f, 1f);
    public static readonly Color Sun = new(1f, 0.72f, 0.2f, 1f);
    public static readonly Color Glass = new(1f, 1f, 1f, 0.82f);

    public static RectTransform UI(string name, Transform parent) => GameObject.CreateUI(name, parent).rectTransform!;

    /// <summary>A canvas with its event system.</summary>
    public static Transform Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        var c = go.AddComponent<Gloop.Engine.Canvas>();
        c.sortingOrder = sortingOrder;
        go.layer = 5;
        // A live event system is reused, so a second canvas doesn't bring another. The IsDestroyed
        // test covers a reference that is still set although its object is gone.
        if (EventSystem.current == null || EventSystem.current.IsDestroyed) new GameObject("EventSystem").AddComponent<EventSystem>();
        return go.transform;
    }

    public static Image Panel(Transform parent, string name, Color color, float radius, bool raycast = true)
    {
        var rt = UI(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color; img.cornerRadius = radius; img.raycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// The label is stretched over its parent, so the alignment decides where the words sit; a
    /// caller that wants a smaller box places the returned text again.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = UI(name, parent).Stretch();
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.color = color; t.alignment = align;
        return t;
    }

    /// <summary>
    /// Raycasts are off so that a tap on the picture reaches the button beneath it. Without a tint
    /// the image stays white, which leaves the texture's own colours unchanged.
    /// </summary>
    public static Image Icon(Transform parent, string name, Texture2D tex, float size, Color? tint = null)
    {
        var rt = UI(name, parent).Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = Sprite.Create(tex); img.color = tint ?? Color.white; img.raycastTarget = false; img.preserveAspect = true;
        return img;
    }

    /// <summary>A round coloured button with a white icon.</summary>
    public static Button RoundButton(Transform parent, string name, string icon, Color color, Vector2 anchor, Vector2 offset, Action click, float size = 140)
    {
        // A corner radius of half the side turns the square into a circle: 70 for the default 140.
        var bg = Panel(parent, name, color, size / 2);
        bg.rectTransform.Place(anchor, new Vector2(size, size), offset, new Vector2(0.5f, 0.5f));
        Icon(bg.transform, "Icon", GameArt.Icon(icon), size * 0.56f);
        var b = bg.gameObject.AddComponent<Button>();
        b.onClick.AddListener(click);
        return b;
    }

    /// <summary>A rounded button with a word on it.</summary>
    public static Button PillButton(Transform parent, string name, string text, Color color, Vector2 anchor, Vector2 size, Vector2 offset, Action click)
    {
        // Half the height as radius gives fully round ends, whatever the width.
        var bg = Panel(parent, name, color, size.Y / 2);
        bg.rectTransform.Place(anchor, size, offset, new Vector2(0.5f, 0.5f));
        Label(bg.transform, "Label", text, size.Y * 0.42f, Color.white);
        var b = bg.gameObject.AddComponent<Button>();
        b.onClick.AddListener(click);
        return b;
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
        // Pixels per unit are chosen so that the picture is 10 units high, the camera's full view
        // height (twice 5): a picture 1920 pixels high gets 192. FitToView then has to enlarge it
        // only when the view is wider than the picture.
        sr.sprite = new Sprite(backdrop, new Rect(0, 0, backdrop.width, backdrop.height), new Vector2(0.5f, 0.5f), backdrop.height / 10f);
        sr.sortingOrder = -100;
        bg.AddComponent<FitToView>();
        return cam;
    }
}
