using System.Numerics;

namespace Gloop.Game.Shell;

/// <summary>Keyboard use of a canvas: the arrow keys move a visible focus ring to the nearest control in that
/// direction, Tab and Shift+Tab step through the controls in order, Enter or Space presses the focused one (a
/// slider takes Left and Right). Only controls of the panel on top count while one is open; a focused control
/// inside a scroll view is scrolled into sight. The ring hides when the mouse or a finger is used.</summary>
public sealed class KeyboardFocus : Behaviour
{
    public Color ringColor = new(0.55f, 0.35f, 0.95f, 0.95f);
    public float ringWidth = 12f;

    public Selectable? Focused { get; private set; }
    RectTransform? _ring;
    Image? _ringImage;
    readonly List<Selectable> _all = new();
    readonly List<Selectable> _candidates = new();

    protected override void Awake()
    {
        var go = GameObject.CreateUI("FocusRing", transform);
        go.AddComponent<LayoutIgnore>();
        _ringImage = go.AddComponent<Image>();
        _ringImage.color = ringColor;
        _ringImage.raycastTarget = false;
        _ring = go.rectTransform;
        go.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) || Input.touchCount > 0) { Hide(); return; }
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        Vector2? dir = null;
        if (Input.GetKeyDown(KeyCode.UpArrow)) dir = new Vector2(0, 1);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) dir = new Vector2(0, -1);
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) dir = new Vector2(-1, 0);
        else if (Input.GetKeyDown(KeyCode.RightArrow)) dir = new Vector2(1, 0);

        if (Focused != null && !Usable(Focused)) Focused = null;
        if (Focused is Slider sl && dir is { } sd && sd.Y == 0)
        {
            float step = (sl.maxValue - sl.minValue) / 10f;
            sl.value += sd.X * (sl.wholeNumbers ? MathF.Max(1, MathF.Round(step)) : step);
            ShowRing();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Tab)) Step(shift ? -1 : 1);
        else if (dir is { } d) Move(d);
        else if (Focused != null && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))) Press(Focused);
    }

    protected override void LateUpdate()
    {
        if (Focused != null && !Usable(Focused)) { Focused = null; Hide(); }
        if (Focused != null && _ring != null && _ring.gameObject.activeSelf) Place();
    }

    /// <summary>Controls that can take the focus now, in tree order.</summary>
    public List<Selectable> Candidates()
    {
        _candidates.Clear();
        var top = Modal.Top;
        var root = top != null ? top.gameObject : gameObject;
        _all.Clear();
        root.GetComponentsInChildren(false, _all);
        foreach (var s in _all) if (Usable(s) && (top != null || InsideNoModal(s))) _candidates.Add(s);
        return _candidates;
    }

    static bool InsideNoModal(Selectable s)
    {
        for (Transform? t = s.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Modal>() is { } m && m.isActiveAndEnabled) return false;
        return true;
    }

    static bool Usable(Selectable s)
    {
        if (s.IsDestroyed || !s.IsInteractable() || s is InputField) return false;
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
        if (_ring == null || Focused == null) return;
        _ring.gameObject.SetActive(true);
        Place();
    }

    void Place()
    {
        if (_ring == null || Focused == null || Focused.transform is not RectTransform target) return;
        // A control that covers its parent exactly (a lock over a card) is framed by the parent's ring, so the
        // ring stays behind everything it frames.
        var tr = target.ScreenRect();
        while (target.parent is RectTransform up && up.gameObject.GetComponent<Canvas>() == null)
        {
            var ur = up.ScreenRect();
            if (MathF.Abs(ur.width - tr.width) > 1.5f || MathF.Abs(ur.height - tr.height) > 1.5f || MathF.Abs(ur.x - tr.x) > 1.5f || MathF.Abs(ur.y - tr.y) > 1.5f) break;
            target = up;
        }
        // The ring sits just behind the control, in the same parent, a little larger: it shows as a frame.
        if (_ring.parent != target.parent) _ring.SetParent(target.parent, false);
        if (_ring.GetSiblingIndex() != target.GetSiblingIndex() - 1)
        {
            _ring.SetSiblingIndex(target.GetSiblingIndex());
            if (_ring.GetSiblingIndex() > target.GetSiblingIndex()) _ring.SetSiblingIndex(target.GetSiblingIndex());
        }
        _ring.anchorMin = target.anchorMin; _ring.anchorMax = target.anchorMax; _ring.pivot = target.pivot;
        _ring.anchoredPosition = target.anchoredPosition;
        _ring.sizeDelta = target.sizeDelta + new Vector2(ringWidth * 2, ringWidth * 2);
        _ring.localScale = target.localScale;
        float radius = target.gameObject.GetComponent<Image>() is { } img ? img.cornerRadius : 0f;
        if (_ringImage != null) _ringImage.cornerRadius = radius + ringWidth;
    }

    public void Hide()
    {
        if (_ring != null && _ring.gameObject.activeSelf) _ring.gameObject.SetActive(false);
    }
}
