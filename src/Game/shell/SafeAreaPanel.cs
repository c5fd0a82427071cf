using System.Numerics;
using Gloop.Game.Platform;

namespace Gloop.Game.Shell;

/// <summary>Fits a UI panel into the screen's safe area and makes room for the banner at the top or the bottom while
/// one is shown. The room opens when a banner comes and closes when it has been gone a moment (not for the gap of a
/// refresh), easing over <see cref="EaseSeconds"/>, and never moves while a finger or mouse button is down, so the
/// layout does not shift under a press.</summary>
public sealed class SafeAreaPanel : Behaviour
{
    /// <summary>Seconds the banner's room takes to open or close.</summary>
    public const float EaseSeconds = 0.25f;
    /// <summary>Seconds a banner may be away (between two refreshes) before its room closes.</summary>
    public const float KeepSeconds = 1.5f;

    public BannerPosition bannerPosition = BannerPosition.Bottom;
    public float size = 150f;
    /// <summary>Keeps the room whether or not a banner shows (to look at the layout with a banner).</summary>
    public bool IsTestingEnable;
    public GameObject? BannerPlaceTop;
    public GameObject? BannerPlaceBottom;

    RectTransform? _panel;
    // The panel's own height change, before any room for the banner: the room is taken from it once, however often
    // the safe area changes.
    float _baseHeight;
    Rect _safe;
    /// <summary>Room taken now (eased towards <see cref="size"/> or 0), and how long the banner has been away.</summary>
    float _room, _away;

    /// <summary>Whether the program runs in a development environment instead of on a device. A desktop build is
    /// the device: false.</summary>
    public static bool InEditor;

    /// <summary>Canvas units kept for the banner now.</summary>
    public float Room => _room;

    protected override void Awake()
    {
        _panel = transform as RectTransform;
        _baseHeight = _panel?.sizeDelta.Y ?? 0;
        // A banner already up when the panel is made gets its room at once: nothing to ease from.
        _room = BannerWanted() ? size : 0;
        UpdateSafeArea(Screen.safeArea);
    }

    protected override void OnEnable() => SafeAreaDetection.OnSafeAreaChange += UpdateSafeArea;
    protected override void OnDisable() => SafeAreaDetection.OnSafeAreaChange -= UpdateSafeArea;

    /// <summary>Whether a banner wants room now: one is shown on this panel's side (or the room is forced for a look).</summary>
    bool BannerWanted()
    {
        if (IsTestingEnable) return true;
        if (!AppPlatform.Services.NetworkReachable || InEditor) return false;
        return (bannerPosition == BannerPosition.Top ? HouseAdOverlay.TopInset : HouseAdOverlay.BottomInset) > 0;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        bool wanted = BannerWanted();
        _away = wanted ? 0 : _away + dt;
        float target = wanted || (_room > 0 && _away < KeepSeconds && AppPlatform.Services.NetworkReachable) ? size : 0;
        if (target == _room) return;
        // Never under a press: the control under the finger must still be there when it lifts.
        if (Input.touchCount > 0 || Input.GetMouseButton(0)) return;
        float step = size * dt / EaseSeconds;
        _room = target > _room ? MathF.Min(target, _room + step) : MathF.Max(target, _room - step);
        Apply();
    }

    public void UpdateSafeArea(Rect safeArea)
    {
        _safe = safeArea;
        Apply();
    }

    void Apply()
    {
        var panel = _panel ?? transform as RectTransform;
        if (panel == null) return;
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        bool online = AppPlatform.Services.NetworkReachable;
        if (online) panel.anchorMin = new Vector2(_safe.x / w, _safe.y / h);
        panel.anchorMax = new Vector2((_safe.x + _safe.width) / w, (_safe.y + _safe.height) / h);
        bool top = bannerPosition == BannerPosition.Top;
        if (_room > 0) panel.pivot = top ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f);
        var sd = panel.sizeDelta;
        sd.Y = _baseHeight - _room;
        panel.sizeDelta = sd;
        Strip(BannerPlaceTop, top);
        Strip(BannerPlaceBottom, !top);
    }

    /// <summary>The strip behind the banner: shown with the room, as tall as the room is now.</summary>
    void Strip(GameObject? strip, bool ours)
    {
        if (strip == null) return;
        bool on = ours && _room > 0;
        if (strip.activeSelf != on) strip.SetActive(on);
        if (on && strip.transform is RectTransform rt) rt.sizeDelta = new Vector2(rt.sizeDelta.X, _room);
    }
}
