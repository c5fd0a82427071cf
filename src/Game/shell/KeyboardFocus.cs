using System.Numerics;

namespace Gloop.Game.Shell;

/// <summary>Keyboard use of every canvas: the arrow keys move a visible focus ring to the nearest control in that
/// direction, Tab and Shift+Tab step through the controls in order, Enter or Space presses the focused one (a
/// slider takes Left and Right), Escape closes the popup on top when its scene did not. Only controls of the panel on
/// top count while one is open, and the first of a newly opened one takes the focus; a focused control inside a
/// scroll view is scrolled into sight. The ring hides when the mouse or a finger is used. One instance serves every
/// scene (<see cref="Ensure"/>); a gamepad reaches it through the same keys.</summary>
public sealed class KeyboardFocus : Behaviour
{
    public static KeyboardFocus? instance { get => Singleton<KeyboardFocus>.Value; set => Singleton<KeyboardFocus>.Value = value; }

    /// <summary>The ring is two bands: dark outside, white inside. Whatever lies behind, one of the two stands out
    /// from it by a contrast of at least 4:1.</summary>
    public Color ringColor = new(0.14f, 0.05f, 0.28f, 1f);
    public Color ringInnerColor = Color.white;
    /// <summary>Width of each band, canvas units; the ring stands off the control by <see cref="ringGap"/>.</summary>
    public float ringWidth = 5f;
    public float ringGap = 3f;

    public Selectable? Focused { get; private set; }

    /// <summary>The ring shows (the keyboard or a gamepad was used since the last press of the mouse or a finger).</summary>
    public bool RingShown => _ring != null && !_ring.IsDestroyed && _ring.gameObject.activeSelf;
    RectTransform? _ring;
    Image? _ringImage, _innerImage;
    long _lastOpening;
    bool _keyboardMode;
    readonly List<Selectable> _all = new();
    readonly List<Selectable> _candidates = new();
    readonly List<Canvas> _canvases = new();

    /// <summary>The one keyboard focus, made on first use and kept across scenes.</summary>
    public static KeyboardFocus Ensure()
    {
        if (instance != null && !instance.IsDestroyed) return instance;
        var go = new GameObject("Keyboard Focus");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<KeyboardFocus>();
    }

    protected override void Awake()
    {
        if (!Singleton<KeyboardFocus>.FirstStays(this)) GameObject.Destroy(this);
    }

    protected override void OnDestroy() => Singleton<KeyboardFocus>.Release(this);

    RectTransform Ring()
    {
        if (_ring != null && !_ring.IsDestroyed) return _ring;
        var go = GameObject.CreateUI("FocusRing");
        go.AddComponent<LayoutIgnore>();
        _ringImage = go.AddComponent<Image>();
        _ringImage.color = ringColor;
        _ringImage.outlineWidth = ringWidth;
        _ringImage.raycastTarget = false;
        var inner = GameObject.CreateUI("Inner", go.transform);
        _innerImage = inner.AddComponent<Image>();
        _innerImage.color = ringInnerColor;
        _innerImage.outlineWidth = ringWidth;
        _innerImage.raycastTarget = false;
        inner.rectTransform!.Stretch(ringWidth, ringWidth, ringWidth, ringWidth);
        _ring = go.rectTransform!;
        go.SetActive(false);
        return _ring;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) || Input.touchCount > 0) { _keyboardMode = false; Hide(); return; }
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        Vector2? dir = null;
        if (Input.GetKeyDown(KeyCode.UpArrow)) dir = new Vector2(0, 1);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) dir = new Vector2(0, -1);
        else if ((Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow)) && !LeftRightTaken())
        {
            if (Input.GetKeyDown(KeyCode.LeftArrow)) dir = new Vector2(-1, 0);
            else if (Input.GetKeyDown(KeyCode.RightArrow)) dir = new Vector2(1, 0);
        }

        if (Focused != null && !Usable(Focused)) Focused = null;
        FollowTopPanel();
        // A field being edited takes the keys; Tab leaves it.
        if (EditedField() is { } field)
        {
            if (!Input.GetKeyDown(KeyCode.Tab)) return;
            if (Focused != field) Focused = field;
            EventSystem.current?.SetSelectedGameObject(null);
        }
        if (Focused is Slider sl && dir is { } sd && sd.Y == 0)
        {
            float step = (sl.maxValue - sl.minValue) / 10f;
            sl.value += sd.X * (sl.wholeNumbers ? MathF.Max(1, MathF.Round(step)) : step);
            _keyboardMode = true;
            ShowRing();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Tab)) { _keyboardMode = true; Step(shift ? -1 : 1); }
        else if (dir is { } d) { _keyboardMode = true; Move(d); }
        else if (Focused != null && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)))
        {
            _keyboardMode = true;
            // The Return that just ended an edit in the focused field is not a press of it too.
            if (Focused is InputField { endEditFrame: var f } && f == Time.frameCount) return;
            Press(Focused);
        }
    }

    /// <summary>A popup that has just opened takes the focus to its first control; when it closes, the focus goes
    /// back to the controls under it.</summary>
    void FollowTopPanel()
    {
        var top = Modal.Top;
        long opening = top?.Opening ?? 0;
        if (opening == _lastOpening) return;
        _lastOpening = opening;
        if (top == null) { Focused = null; Hide(); return; }
        var list = Candidates();
        if (list.Count == 0) { Focused = null; Hide(); return; }
        Focused = top.firstFocus is { } first && list.Contains(first) ? first : list[0];
        if (_keyboardMode) ShowRing(); else Hide();
    }

    protected override void LateUpdate()
    {
        // Escape closes the popup on top unless the scene's own Escape already did something with a popup this
        // frame (or opened this one).
        if (Input.GetKeyDown(KeyCode.Escape) && Modal.Top is { } top && !Modal.ChangedThisFrame) top.Close();
        if (Focused != null && !Usable(Focused)) { Focused = null; Hide(); }
        if (Focused != null && RingShown) Place();
    }

    /// <summary>Controls that can take the focus now: those of the popup on top, or else of every canvas (by
    /// sorting order) outside any popup; in tree order.</summary>
    public List<Selectable> Candidates()
    {
        _candidates.Clear();
        var top = Modal.Top;
        if (top != null)
        {
            _all.Clear();
            top.gameObject.GetComponentsInChildren(false, _all);
            foreach (var s in _all) if (Usable(s)) _candidates.Add(s);
            return _candidates;
        }
        _canvases.Clear();
        foreach (var c in Canvas.allCanvases) if (c.isActiveAndEnabled && c.transform.parent == null) _canvases.Add(c);
        _canvases.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        foreach (var c in _canvases)
        {
            _all.Clear();
            c.gameObject.GetComponentsInChildren(false, _all);
            foreach (var s in _all) if (Usable(s) && InsideNoModal(s)) _candidates.Add(s);
        }
        return _candidates;
    }

    /// <summary>The slime scene switches slimes with Left and Right: while no popup is open, those keys are its own.</summary>
    static bool LeftRightTaken()
    {
        if (Modal.Top != null) return false;
        foreach (var sw in SceneManager.FindAll<Catalogue.SlimeSwitcher>()) if (sw.isActiveAndEnabled) return true;
        return false;
    }

    static InputField? EditedField() =>
        EventSystem.current?.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true } f ? f : null;

    static bool InsideNoModal(Selectable s)
    {
        for (Transform? t = s.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Modal>() is { } m && m.isActiveAndEnabled) return false;
        return true;
    }

    static bool Usable(Selectable s)
    {
        if (s.IsDestroyed || !s.IsInteractable()) return false;
        if (s.transform is not RectTransform rt) return false;
        var r = rt.ScreenRect();
        return r.width > 1 && r.height > 1;
    }

    void Step(int by)
    {
        var list = Candidates();
        if (list.Count == 0) return;
        int i = Focused != null ? list.IndexOf(Focused) : -1;
        i = i < 0 ? (by > 0 ? 0 : list.Count - 1) : ((i + by) % list.Count + list.Count) % list.Count;
        SetFocus(list[i]);
    }

    void Move(Vector2 d)
    {
        var list = Candidates();
        if (list.Count == 0) return;
        if (Focused == null || !list.Contains(Focused)) { SetFocus(list[0]); return; }
        var from = Centre(Focused);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in list)
        {
            if (s == Focused) continue;
            var delta = Centre(s) - from;
            float along = Vector2.Dot(delta, d);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * delta.Y - d.Y * delta.X);
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) SetFocus(best);
        else ShowRing();
    }

    static Vector2 Centre(Selectable s)
    {
        // The place in the scroll content, not on the screen, so cards below the view are still "below".
        var r = ((RectTransform)s.transform).ScreenRect();
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    public void SetFocus(Selectable s)
    {
        Focused = s;
        Reveal(s);
        ShowRing();
    }

    static void Press(Selectable s)
    {
        switch (s)
        {
            case Button b: SlimeSoundManager.Click(); b.onClick.Invoke(); break;
            case Toggle t: t.isOn = !t.isOn; break;
            case InputField f: f.ActivateInputField(); break;
        }
    }

    /// <summary>Scrolls the nearest scroll view so the control is inside its viewport.</summary>
    static void Reveal(Selectable s)
    {
        for (Transform? t = s.transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<ScrollRect>() is not { } sr) continue;
            var view = (sr.viewport ?? (RectTransform)sr.transform).ScreenRect();
            var r = ((RectTransform)s.transform).ScreenRect();
            float k = (sr.transform as RectTransform)?.Canvas?.scaleFactor ?? 1f;
            float margin = 24f * k;
            float dy = 0;
            if (r.yMax + margin > view.yMax) dy = -(r.yMax + margin - view.yMax);
            else if (r.y - margin < view.y) dy = view.y - (r.y - margin);
            if (dy != 0) sr.ScrollBy(new Vector2(0, dy / k));
            return;
        }
    }

    void ShowRing()
    {
        if (Focused == null) return;
        Ring().gameObject.SetActive(true);
        Place();
    }

    void Place()
    {
        if (Focused == null || Focused.transform is not RectTransform target) return;
        // A control that covers its parent exactly (a lock over a card) is framed by the parent's ring, so the
        // ring stays behind everything it frames.
        var tr = target.ScreenRect();
        while (target.parent is RectTransform up && up.gameObject.GetComponent<Canvas>() == null)
        {
            var ur = up.ScreenRect();
            if (MathF.Abs(ur.width - tr.width) > 1.5f || MathF.Abs(ur.height - tr.height) > 1.5f || MathF.Abs(ur.x - tr.x) > 1.5f || MathF.Abs(ur.y - tr.y) > 1.5f) break;
            target = up;
        }
        // The ring is a frame in the control's own parent, drawn over its siblings, a little larger than the control.
        var ring = Ring();
        if (ring.parent != target.parent) ring.SetParent(target.parent, false);
        if (ring.parent is { } p && ring.GetSiblingIndex() != p.childCount - 1) ring.SetAsLastSibling();
        float grow = ringGap + ringWidth * 2;
        ring.anchorMin = target.anchorMin; ring.anchorMax = target.anchorMax; ring.pivot = target.pivot;
        ring.anchoredPosition = target.anchoredPosition + (target.pivot * 2 - Vector2.One) * grow; // same centre
        ring.sizeDelta = target.sizeDelta + new Vector2(grow * 2, grow * 2);
        ring.localScale = target.localScale;
        ring.localRotation = target.localRotation;
        float radius = target.gameObject.GetComponent<Image>() is { } img ? img.cornerRadius : 0f;
        if (_ringImage != null) _ringImage.cornerRadius = radius + grow;
        if (_innerImage != null) _innerImage.cornerRadius = radius + grow - ringWidth;
    }

    public void Hide()
    {
        if (RingShown) _ring!.gameObject.SetActive(false);
    }
}
