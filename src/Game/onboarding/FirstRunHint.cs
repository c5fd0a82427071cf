using System.Numerics;
using Gloop.Game.Shell;
using Gloop.Game.Slimes;

namespace Gloop.Game.Onboarding;

/// <summary>A short hint the first time the app runs: how to squish, pinch and shake. It sits above the slime scene's
/// bottom bar, or under the top controls when the window is too low for that, shrunk as far as needed so that it
/// covers no control (nor a banner) and leaves the middle of the slime free; it follows the window's size and a
/// banner coming or going. It fades out after the first squish, and that it was seen is kept in the settings, so
/// it never comes back.</summary>
public sealed class FirstRunHint : Behaviour
{
    public const string Lines = "Drag to squish the slime\nRight button: pinch and stretch\nHold Left Shift to shake it";

    /// <summary>Seconds the hint takes to fade once the slime was squished.</summary>
    public float fadeSeconds = 0.4f;
    Graphic[] _parts = Array.Empty<Graphic>();
    float[] _alpha = Array.Empty<float>();
    float _fade = -1;
    /// <summary>Canvas units kept between the hint and a control or the window's edge.</summary>
    public float margin = 20f;
    /// <summary>The smallest the hint is shrunk to before it may reach into the slime's middle.</summary>
    public float minScale = 0.6f;
    /// <summary>The middle of the slime kept free: this share of the window's width and height around its centre
    /// (above a banner).</summary>
    public Vector2 middleShare = new(0.4f, 0.3f);
    /// <summary>Design size of the hint (canvas units at scale 1).</summary>
    public static readonly Vector2 Size = new(900, 250);
    (int w, int h, float inset, float topInset) _placedFor;
    int _nextPlace;
    readonly List<Selectable> _controls = new();
    readonly List<HoverHint> _counters = new();
    readonly List<Rect> _obstacles = new();

    /// <summary>Adds the hint panel (hidden when it was seen before) to the canvas.</summary>
    public static FirstRunHint Build(Transform canvas)
    {
        var shadowGo = GameObject.CreateUI("FirstRunHint", canvas);
        var rt = shadowGo.rectTransform!.Place(new Vector2(0.5f, 0f), Size, new Vector2(0, 300), new Vector2(0.5f, 0f));
        var shadow = shadowGo.AddComponent<Image>();
        shadow.color = new Color(0.25f, 0.1f, 0.35f, 0.2f); shadow.cornerRadius = 60; shadow.raycastTarget = false;
        var panel = GameObject.CreateUI("Panel", rt);
        panel.rectTransform!.Place(new Vector2(0.5f, 0.5f), Size - new Vector2(16, 16), new Vector2(0, 6));
        var img = panel.AddComponent<Image>();
        img.color = new Color(1f, 0.98f, 1f, 0.96f); img.cornerRadius = 52; img.raycastTarget = false;
        var label = GameObject.CreateUI("Label", panel.transform);
        label.rectTransform!.Stretch();
        var text = label.AddComponent<Text>();
        text.text = Lines; text.fontSize = 50; text.color = new Color(0.35f, 0.2f, 0.5f, 1f);
        var hint = shadowGo.AddComponent<FirstRunHint>();
        hint._parts = new Graphic[] { shadow, img, text };
        return hint;
    }

    protected override void Start()
    {
        if (Settings.GetInt(SettingKeys.SquishHintSeen) == 1) { gameObject.SetActive(false); return; }
        _alpha = new float[_parts.Length];
        for (int i = 0; i < _parts.Length; i++) _alpha[i] = _parts[i].color.a;
    }

    /// <summary>After the controls are laid out for this frame (and the banner's room applied): the hint's place,
    /// again whenever the window's size or a banner changes, and twice a second for controls that moved.</summary>
    protected override void LateUpdate()
    {
        var key = (Screen.width, Screen.height, Gloop.Game.Platform.HouseAdOverlay.BottomInset, Gloop.Game.Platform.HouseAdOverlay.TopInset);
        bool changed = key != _placedFor;
        if (!changed && Time.frameCount < _nextPlace) return;
        _placedFor = key;
        // After a change, once more on the next frame: the controls that follow the banner may move after this call.
        _nextPlace = Time.frameCount + (changed ? 1 : 30);
        Place();
    }

    /// <summary>Puts the hint at the largest scale (1 down to <see cref="minScale"/>) where it overlaps no control and
    /// stays out of the slime's middle: above the bottom controls first, else under the top ones. When nothing fits,
    /// the smallest hint over the bottom controls, which may reach into the middle but never covers a control.</summary>
    public void Place()
    {
        if (transform is not RectTransform rt || rt.Canvas is not { } canvas) return;
        float k = canvas.scaleFactor;
        if (k <= 0 || Screen.width <= 0 || Screen.height <= 0) return;
        float w = Screen.width / k, h = Screen.height / k;
        float bottom = Gloop.Game.Platform.HouseAdOverlay.BottomInset, top = Gloop.Game.Platform.HouseAdOverlay.TopInset;
        CollectObstacles(k);
        float midH = (h - bottom - top) * middleShare.Y, midW = w * middleShare.X;
        float midY = bottom + (h - bottom - top) / 2f;
        var middle = new Rect((w - midW) / 2f, midY - midH / 2f, midW, midH);

        for (float s = 1f; s >= minScale - 1e-3f; s -= 0.05f)
        {
            if (Fit(s, w, bottom, h - top, middle, fromBottom: true, out float y) || Fit(s, w, bottom, h - top, middle, fromBottom: false, out y))
            {
                Put(rt, s, y);
                return;
            }
        }
        var none = new Rect(0, 0, 0, 0);
        if (Fit(minScale, w, bottom, h - top, none, fromBottom: true, out float low)) Put(rt, minScale, low);
    }

    static void Put(RectTransform rt, float scale, float y)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = Size;
        rt.localScale = new Vector3(scale, scale, 1f);
        rt.anchoredPosition = new Vector2(0, y);
    }

    /// <summary>The lowest (or highest) place of a hint of scale <paramref name="s"/>, centred across the window
    /// between <paramref name="low"/> and <paramref name="high"/>, that touches no obstacle nor the middle.</summary>
    bool Fit(float s, float w, float low, float high, Rect middle, bool fromBottom, out float y)
    {
        float hw = Size.X * s, hh = Size.Y * s;
        float x = (w - hw) / 2f;
        y = 0;
        if (hw + 2 * margin > w) return false;
        const float step = 5f;
        for (float t = 0; ; t += step)
        {
            float cy = fromBottom ? low + margin + t : high - margin - hh - t;
            if (cy < low + margin - 0.01f || cy + hh > high - margin + 0.01f) return false;
            var r = new Rect(x, cy, hw, hh);
            if (fromBottom ? r.y > middle.yMax && middle.width > 0 : r.yMax < middle.y && middle.width > 0) return false;
            if (middle.width > 0 && Overlap(r, middle, 0)) continue;
            bool clear = true;
            foreach (var o in _obstacles) if (Overlap(r, o, margin)) { clear = false; break; }
            if (!clear) continue;
            y = cy;
            return true;
        }
    }

    static bool Overlap(Rect a, Rect b, float gap) =>
        a.x < b.xMax + gap && b.x < a.xMax + gap && a.y < b.yMax + gap && b.y < a.yMax + gap;

    /// <summary>Every control shown on the scene's canvases, and the counters that tell what they are on hover, in
    /// canvas units.</summary>
    void CollectObstacles(float k)
    {
        _obstacles.Clear();
        _controls.Clear();
        SceneManager.FindAll(false, _controls);
        foreach (var c in _controls)
            if (c.isActiveAndEnabled && c.transform is RectTransform crt && !IsMine(crt)) Add(crt.ScreenRect(), k);
        _counters.Clear();
        SceneManager.FindAll(false, _counters);
        foreach (var c in _counters)
            if (c.isActiveAndEnabled && c.transform is RectTransform crt) Add(crt.ScreenRect(), k);
    }

    void Add(Rect screen, float k)
    {
        if (screen.width <= 1 || screen.height <= 1) return;
        _obstacles.Add(new Rect(screen.x / k, screen.y / k, screen.width / k, screen.height / k));
    }

    bool IsMine(Transform t)
    {
        for (var p = t; p != null; p = p.parent) if (p == transform) return true;
        return false;
    }

    /// <summary>A sheet of the slime scene is open (making, sharing, the user's slimes): it has the user's attention,
    /// so the hint keeps out of sight until it closes.</summary>
    bool SheetOpen()
    {
        if (Creation.CreationPanel.IsOpen) return true;
        _shares.Clear();
        SceneManager.FindAll(false, _shares);
        foreach (var p in _shares) if (p.IsOpen) return true;
        _lists.Clear();
        SceneManager.FindAll(false, _lists);
        foreach (var p in _lists) if (p.IsOpen) return true;
        return false;
    }

    readonly List<Creation.SharePanel> _shares = new();
    readonly List<Creation.UserSlimePanel> _lists = new();

    protected override void Update()
    {
        bool hidden = SheetOpen();
        foreach (var part in _parts) if (part.enabled == hidden) part.enabled = !hidden;
        if (_fade < 0)
        {
            // The first squish: a real finger moved the slime.
            if (Slimer.instance is { isFingerActive: true })
            {
                Settings.SetInt(SettingKeys.SquishHintSeen, 1);
                Settings.Save();
                _fade = 0;
            }
            return;
        }
        _fade += Time.unscaledDeltaTime;
        float k = fadeSeconds > 0 ? Math.Clamp(1f - _fade / fadeSeconds, 0f, 1f) : 0f;
        for (int i = 0; i < _parts.Length; i++)
        {
            var c = _parts[i].color; c.a = _alpha[i] * k; _parts[i].color = c;
        }
        if (k <= 0) gameObject.SetActive(false);
    }
}
