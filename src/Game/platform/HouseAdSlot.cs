using System.Numerics;

namespace Gloop.Game.Platform;

/// <summary>A banner strip or a medium rectangle of the house-ad overlay: anchored at a screen position, showing one
/// promotion, hidden or shown, then destroyed. A click on it opens what it promotes. Each promotion put in counts as
/// one impression once it has been on screen for <see cref="ViewSeconds"/> without a break (<see cref="Viewed"/>):
/// a banner loaded while hidden, or covered at once by another, is no impression.</summary>
public sealed class HouseAdSlot
{
    public const float MrecWidth = 720f, MrecHeight = 600f;
    public const float ViewSeconds = 1f;

    /// <summary>Raised on the main thread, once per promotion put in, when it has been seen.</summary>
    public event Action? Viewed;
    int _fill, _showing;
    bool _counted;
    readonly HouseAdOverlay _overlay;
    public bool IsMrec { get; }
    public Vector2 Anchor { get; }
    /// <summary>
    /// Used for banners only; Build gives a medium rectangle its constant size whatever width was
    /// passed in.
    /// </summary>
    public float Width { get; }
    public bool Visible { get; private set; }
    public bool Destroyed { get; private set; }
    public HousePromotion? Promotion { get; private set; }
    RectTransform? _root;

    internal HouseAdSlot(HouseAdOverlay overlay, bool mrec, Vector2 anchor, float width)
    {
        _overlay = overlay; IsMrec = mrec; Anchor = anchor; Width = width;
    }

    /// <summary>The slot's rectangle on screen (tests), or null while hidden.</summary>
    public Rect? ScreenRect => Visible && _root != null ? _root.ScreenRect() : null;

    /// <summary>Puts a (new) promotion into the slot.</summary>
    public void Fill(HousePromotion p)
    {
        if (Destroyed) return;
        Promotion = p;
        _fill++; _counted = false;
        if (_root != null) { GameObject.DestroyImmediate(_root.gameObject); _root = null; }
        Build();
        if (Visible) WatchView();
    }

    public void SetVisible(bool v)
    {
        if (Destroyed) return;
        bool was = Visible;
        Visible = v;
        if (v && _root == null && Promotion != null) Build();
        _root?.gameObject.SetActive(v);
        _overlay.UpdateInsets();
        if (v && !was) WatchView();
        else if (!v) _showing++;
    }

    /// <summary>Counts the promotion on show once it stayed on screen for the whole view time.</summary>
    void WatchView()
    {
        if (_counted || Promotion == null) return;
        int fill = _fill, showing = ++_showing;
        _overlay.AfterRealSeconds(ViewSeconds, () =>
        {
            if (Destroyed || _counted || fill != _fill || showing != _showing || !Visible) return;
            _counted = true;
            try { Viewed?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "House ad: counting an impression failed"); }
        });
    }

    public void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true; Visible = false;
        // The object may already be gone, for example with its parent, hence the IsDestroyed
        // check.
        if (_root != null && !_root.gameObject.IsDestroyed) GameObject.DestroyImmediate(_root.gameObject);
        _root = null;
        _overlay.Remove(this);
    }

    void Build()
    {
        // The click handlers capture this local, so a click follows the promotion that was drawn
        // even if Promotion changes later.
        var p = Promotion!;
        float w = IsMrec ? MrecWidth : Width, h = IsMrec ? MrecHeight : HouseAdOverlay.BannerHeight;
        var rt = HouseAdArt.UI(IsMrec ? "HouseAd MREC" : "HouseAd Banner", _overlay.Root).Place(Anchor, new Vector2(w, h), Vector2.Zero, Anchor);
        _root = rt;
        var bg = HouseAdArt.Panel(rt, HouseAdArt.Pastel(p.Accent), IsMrec ? 40 : 28);
        rt.gameObject.AddComponent<Button>().onClick.AddListener(() => _overlay.Follow(p));
        bg.raycastTarget = true;
        var ink = new Color(0.3f, 0.18f, 0.42f, 1f);
        if (IsMrec)
        {
            var pic = HouseAdArt.UI("Picture", rt).Place(new Vector2(0.5f, 1f), new Vector2(660, 330), new Vector2(0, -30), new Vector2(0.5f, 1f));
            HouseAdArt.Picture(pic, p, 660, 330);
            HouseAdArt.Label(rt, "Title", p.Title, 56, ink, new Vector2(0.5f, 1f), new Vector2(660, 70), new Vector2(0, -372), bold: true);
            HouseAdArt.Label(rt, "Line", p.Line, 32, ink, new Vector2(0.5f, 1f), new Vector2(660, 50), new Vector2(0, -442));
            HouseAdArt.CtaButton(rt, p.Action, p.Accent, new Vector2(0.5f, 0f), new Vector2(360, 84), new Vector2(0, 20), () => _overlay.Follow(p));
            HouseAdArt.AdBadge(rt, new Vector2(0f, 1f), new Vector2(16, -16));
        }
        else
        {
            var pic = HouseAdArt.UI("Picture", rt).Place(new Vector2(0f, 0.5f), new Vector2(96, 96), new Vector2(14, 0));
            HouseAdArt.Picture(pic, p, 96, 96);
            // Takes off 126 on the left (14 margin, 96 picture, 16 gap) and 240 on the right (210
            // button, 20 margin, 10 gap); a width of 1080 leaves 714 for text.
            float textW = w - 126 - 240;
            HouseAdArt.Label(rt, "Title", p.Title, 40, ink, new Vector2(0f, 0.5f), new Vector2(textW, 52), new Vector2(126, 20), bold: true, anchorText: TextAnchor.MiddleLeft);
            HouseAdArt.Label(rt, "Line", p.Line, 25, ink, new Vector2(0f, 0.5f), new Vector2(textW, 38), new Vector2(126, -26), anchorText: TextAnchor.MiddleLeft);
            HouseAdArt.CtaButton(rt, p.Action, p.Accent, new Vector2(1f, 0.5f), new Vector2(210, 72), new Vector2(-20, 0), () => _overlay.Follow(p));
            HouseAdArt.AdBadge(rt, new Vector2(0f, 1f), new Vector2(8, -8), small: true);
        }
        // New objects take over the slot's state, so filling a hidden slot does not make it
        // appear.
        rt.gameObject.SetActive(Visible);
    }
}
