using System.Numerics;
using Gloop.Game.Scenes;

namespace Gloop.Game.Platform;

/// <summary>Where the house-ad network draws: its own canvas above every scene ("House Ads", kept across scene
/// changes). Banners and medium rectangles are slots anchored at a screen position; one full-screen ad at a time
/// covers the window and takes all input. A full-screen ad asked for while a finger is down waits until every finger
/// is up, so it never jumps over the slime mid-squish. Clicking an ad opens the mode it promotes. Main thread only.</summary>
public sealed class HouseAdOverlay : Behaviour
{
    public const string ObjectName = "House Ads";
    public const int SortingOrder = 900;
    /// <summary>Height of a banner strip in canvas units (a 50-unit phone banner; the menu's safe-area panel leaves this much).</summary>
    public const float BannerHeight = 120f;
    public const float InterstitialCloseDelay = 2.5f, AppOpenCloseDelay = 1.5f, RewardedSeconds = 5f;

    static HouseAdOverlay? _instance { get => Singleton<HouseAdOverlay>.Value; set => Singleton<HouseAdOverlay>.Value = value; }
    public static HouseAdOverlay? Current => _instance != null && !_instance.IsDestroyed ? _instance : null;

    /// <summary>The overlay, made on first use.</summary>
    public static HouseAdOverlay Instance
    {
        get
        {
            if (Current is { } o) return o;
            var go = GameObject.CreateUI(ObjectName);
            var canvas = go.AddComponent<Canvas>();
            canvas.sortingOrder = SortingOrder;
            go.layer = 5;
            var es = go.AddComponent<EventSystem>();
            es.enabled = false;
            GameObject.DontDestroyOnLoad(go);
            _instance = go.AddComponent<HouseAdOverlay>();
            _instance._ownEvents = es;
            // Banners below, full-screen ads above them, whatever order they come in.
            _instance._slotLayer = HouseAdArt.UI("Banners", go.transform).Stretch();
            _instance._fullLayer = HouseAdArt.UI("FullScreen", go.transform).Stretch();
            return _instance;
        }
    }

    RectTransform? _slotLayer, _fullLayer;
    EventSystem? _ownEvents;
    readonly List<HouseAdSlot> _slots = new();
    FullScreen? _full, _pending;
    readonly List<Action> _afterFullScreen = new();

    /// <summary>What the next rewarded ad's reward opens ("Glow"), said on the ad so that it never reads as a
    /// reward for the slime or mode the ad itself promotes; empty when the caller did not say.</summary>
    public static string RewardFor = "";

    /// <summary>Canvas units the shown banners take at the bottom and at the top of the window.</summary>
    public static float BottomInset { get; private set; }
    public static float TopInset { get; private set; }

    /// <summary>A full-screen ad is on screen (or waiting for the fingers to lift).</summary>
    public bool IsShowingFullScreen => _full != null || _pending != null;
    public string? FullScreenTitle => _full?.Promotion.Title;
    public HouseFullScreenKind? FullScreenKind => _full?.Kind;
    public IReadOnlyList<HouseAdSlot> Slots => _slots;

    protected override void Awake() => Singleton<HouseAdOverlay>.LastWins(this);
    protected override void OnDestroy() { Singleton<HouseAdOverlay>.Release(this); BottomInset = TopInset = 0; }

    // ---------------------------------------------------------------- slots

    /// <summary>A new banner or medium-rectangle slot (hidden until shown).</summary>
    public HouseAdSlot CreateSlot(bool mrec, Vector2 anchor, float width)
    {
        var slot = new HouseAdSlot(this, mrec, anchor, width);
        _slots.Add(slot);
        return slot;
    }

    internal void Remove(HouseAdSlot slot) { _slots.Remove(slot); UpdateInsets(); }

    internal void UpdateInsets()
    {
        float bottom = 0, top = 0;
        foreach (var s in _slots)
        {
            if (!s.Visible || s.IsMrec) continue;
            if (s.Anchor.Y <= 0.01f) bottom = MathF.Max(bottom, BannerHeight);
            else if (s.Anchor.Y >= 0.99f) top = MathF.Max(top, BannerHeight);
        }
        BottomInset = bottom; TopInset = top;
    }

    internal Transform Root => _slotLayer != null ? _slotLayer : transform;

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time (main thread).</summary>
    internal void AfterRealSeconds(float seconds, Action action) => StartCoroutine(AfterReal(seconds, action));

    static System.Collections.IEnumerator AfterReal(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }
    /// <summary>Where other overlays of the ad layer go (above banners and full-screen ads).</summary>
    public Transform TopLayer => transform;

    // ---------------------------------------------------------------- full screen

    sealed class FullScreen
    {
        public HouseFullScreenKind Kind;
        public HousePromotion Promotion = null!;
        public Action? Opened, Reward, Closed;
        public GameObject? Root;
        public Text? Countdown;
        public GameObject? Close;
        public float Age;
        public bool Rewarded;
    }

    /// <summary>Shows a full-screen ad; false when one is already up. <paramref name="opened"/>,
    /// <paramref name="reward"/> and <paramref name="closed"/> run on the main thread.</summary>
    public bool ShowFullScreen(HouseFullScreenKind kind, HousePromotion promotion, Action? opened, Action? reward, Action? closed)
    {
        if (IsShowingFullScreen) return false;
        _pending = new FullScreen { Kind = kind, Promotion = promotion, Opened = opened, Reward = reward, Closed = closed };
        if (!FingerDown()) Open();
        return true;
    }

    static bool FingerDown()
    {
        foreach (var f in Input.fingers) if (f.Set) return true;
        return Input.GetMouseButton(0) || Input.GetMouseButton(1);
    }

    void Open()
    {
        var fs = _pending!;
        _pending = null;
        _full = fs;
        fs.Root = BuildFullScreen(fs);
        Run(fs.Opened, "opened");
    }

    /// <summary>Closes the full-screen ad as its close button does.</summary>
    public void CloseFullScreen()
    {
        var fs = _full;
        if (fs == null) return;
        _full = null;
        if (fs.Root != null) GameObject.DestroyImmediate(fs.Root);
        Run(fs.Closed, "closed");
        RunAfterFullScreen();
    }

    /// <summary>Runs <paramref name="action"/> once no full-screen ad is up or waiting: at once when none is, else
    /// right after the last one closes. This is how a press that led to an ad still does what it asked for.</summary>
    public void WhenNoFullScreen(Action action)
    {
        if (!IsShowingFullScreen) { Run(action, "after the ad"); return; }
        _afterFullScreen.Add(action);
    }

    void RunAfterFullScreen()
    {
        if (IsShowingFullScreen || _afterFullScreen.Count == 0) return;
        var waiting = _afterFullScreen.ToArray();
        _afterFullScreen.Clear();
        foreach (var a in waiting) Run(a, "after the ad");
    }

    protected override void Update()
    {
        SdkMainThread.Pump();
        if (_ownEvents != null) _ownEvents.enabled = EventSystem.current == null || EventSystem.current == _ownEvents;
        if (_pending != null && _full == null && !FingerDown()) Open();
        var fs = _full;
        if (fs == null) { RunAfterFullScreen(); return; }
        fs.Age += Time.unscaledDeltaTime;
        switch (fs.Kind)
        {
            case HouseFullScreenKind.Rewarded:
                if (!fs.Rewarded)
                {
                    int left = (int)MathF.Ceiling(RewardedSeconds - fs.Age);
                    if (left <= 0)
                    {
                        fs.Rewarded = true;
                        if (fs.Countdown != null) fs.Countdown.text = "Reward earned!";
                        Run(fs.Reward, "reward");
                    }
                    else if (fs.Countdown != null) fs.Countdown.text = "Reward in " + Digits(left);
                }
                break;
            default:
                float delay = fs.Kind == HouseFullScreenKind.AppOpen ? AppOpenCloseDelay : InterstitialCloseDelay;
                bool canClose = fs.Age >= delay;
                if (fs.Close != null && fs.Close.activeSelf != canClose) fs.Close.SetActive(canClose);
                if (fs.Countdown != null) fs.Countdown.text = canClose ? "" : "Close in " + Digits((int)MathF.Ceiling(delay - fs.Age));
                break;
        }
    }

    static readonly string[] SmallNumbers = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
    static string Digits(int n) => n is >= 0 and < 10 ? SmallNumbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static void Run(Action? a, string what)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"House ad: the '{what}' answer failed"); }
    }

    /// <summary>Opens what a promotion points to (after closing a full-screen ad).</summary>
    internal void Follow(HousePromotion p)
    {
        CloseFullScreen();
        if (p.LockKey != null && Settings.GetInt(p.LockKey) != 1 && SceneExists(MenuSceneBuilder.SceneName))
        {
            AppPlatform.Services.Toast($"Unlock {p.Title} with a video in the menu");
            if (SceneManager.GetActiveScene().name != MenuSceneBuilder.SceneName) SceneManager.LoadScene(MenuSceneBuilder.SceneName);
            return;
        }
        if (!SceneExists(p.Scene)) { Log.Warning($"House ad '{p.Title}': the scene '{p.Scene}' is not part of this build"); return; }
        if (p.Slime is { } n) { Settings.SetInt(SettingKeys.PlayingSlimeIndex, n); Settings.Save(); }
        Log.Info($"House ad '{p.Title}' clicked: opening {p.Scene}");
        SceneManager.LoadScene(p.Scene);
    }

    static bool SceneExists(string name)
    {
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings; i++) if (SceneManager.NameOf(i) == name) return true;
        return false;
    }

    GameObject BuildFullScreen(FullScreen fs)
    {
        var p = fs.Promotion;
        var root = HouseAdArt.UI("HouseAd " + fs.Kind, _fullLayer != null ? _fullLayer : transform).Stretch();
        var dim = root.gameObject.AddComponent<Image>();
        dim.color = new Color(0.22f, 0.14f, 0.32f, 0.82f); // catches every touch under the ad

        var card = HouseAdArt.UI("Card", root).Place(new Vector2(0.5f, 0.5f), new Vector2(900, 1380), new Vector2(0, -20));
        // A low window shrinks the card evenly, clear of the countdown above it and the close button.
        card.gameObject.AddComponent<Shell.FitInside>().margin = 140;
        HouseAdArt.Panel(card, HouseAdArt.Pastel(p.Accent), 64);
        var header = fs.Kind switch
        {
            HouseFullScreenKind.AppOpen => "Welcome back to Gloop!",
            HouseFullScreenKind.Rewarded => RewardFor.Length > 0 ? "Watch this ad to unlock " + RewardFor : "Watch this ad for your reward",
            _ => "Try this next",
        };
        HouseAdArt.Label(card, "Header", header, 46, new Color(0.42f, 0.3f, 0.55f, 1f), new Vector2(0.5f, 1f), new Vector2(820, 80), new Vector2(0, -40));
        var pic = HouseAdArt.UI("Picture", card).Place(new Vector2(0.5f, 1f), new Vector2(760, 760), new Vector2(0, -130));
        HouseAdArt.Picture(pic, p, 760, 760);
        HouseAdArt.Label(card, "Title", p.Title, 82, new Color(0.3f, 0.18f, 0.42f, 1f), new Vector2(0.5f, 1f), new Vector2(840, 110), new Vector2(0, -905), bold: true);
        HouseAdArt.Label(card, "Line", p.Line, 46, new Color(0.42f, 0.32f, 0.52f, 1f), new Vector2(0.5f, 1f), new Vector2(800, 120), new Vector2(0, -1010));
        HouseAdArt.CtaButton(card, p.Action, p.Accent, new Vector2(0.5f, 0f), new Vector2(620, 150), new Vector2(0, 56), () => Follow(p));
        HouseAdArt.AdBadge(card, new Vector2(0f, 1f), new Vector2(36, -36));

        var count = HouseAdArt.Label(root, "Countdown", "", 44, Color.white, new Vector2(0.5f, 1f), new Vector2(700, 90), new Vector2(0, -40));
        fs.Countdown = count;
        var close = HouseAdArt.RoundButton(root, "Close", "×", new Vector2(1f, 1f), new Vector2(-36, -36), CloseFullScreen);
        fs.Close = close;
        if (fs.Kind != HouseFullScreenKind.Rewarded) close.SetActive(false);
        return root.gameObject;
    }

    /// <summary>Removes every ad (tests, a fresh start).</summary>
    internal static void ResetForTests()
    {
        if (Current is { } o) GameObject.DestroyImmediate(o.gameObject);
        _instance = null;
        BottomInset = TopInset = 0;
    }
}
