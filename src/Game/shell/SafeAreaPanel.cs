using System.Numerics;

namespace Gloop.Game.Shell;

/// <summary>Fits a UI panel into the screen's safe area and keeps room for the banner at the top or the bottom.</summary>
public sealed class SafeAreaPanel : Behaviour
{
    public BannerPosition bannerPosition = BannerPosition.Bottom;
    public float size = 150f;
    public bool IsTestingEnable;
    public GameObject? BannerPlaceTop;
    public GameObject? BannerPlaceBottom;

    RectTransform? _panel;
    // The panel's own height change, before any room for the banner: the room is taken from it once, however often
    // the safe area changes.
    float _baseHeight;

    /// <summary>Whether the program runs in a development environment instead of on a device. A desktop build is
    /// the device: false.</summary>
    public static bool InEditor;

    protected override void Awake()
    {
        BannerPlaceTop?.SetActive(false);
        BannerPlaceBottom?.SetActive(false);
        _panel = transform as RectTransform;
        _baseHeight = _panel?.sizeDelta.Y ?? 0;
        UpdateSafeArea(Screen.safeArea);
    }

    protected override void OnEnable() => SafeAreaDetection.OnSafeAreaChange += UpdateSafeArea;
    protected override void OnDisable() => SafeAreaDetection.OnSafeAreaChange -= UpdateSafeArea;

    public void UpdateSafeArea(Rect safeArea)
    {
        var panel = _panel ?? transform as RectTransform;
        if (panel == null) return;
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        bool online = AppPlatform.Services.NetworkReachable;
        if (online) panel.anchorMin = new Vector2(safeArea.x / w, safeArea.y / h);
        panel.anchorMax = new Vector2((safeArea.x + safeArea.width) / w, (safeArea.y + safeArea.height) / h);
        var sd = panel.sizeDelta;
        sd.Y = _baseHeight;
        panel.sizeDelta = sd;
        if ((!online || InEditor) && !IsTestingEnable) return;
        if (bannerPosition == BannerPosition.Top)
        {
            panel.pivot = new Vector2(0.5f, 0f);
            BannerPlaceTop?.SetActive(true);
            BannerPlaceBottom?.SetActive(false);
        }
        else
        {
            panel.pivot = new Vector2(0.5f, 1f);
            BannerPlaceTop?.SetActive(false);
            BannerPlaceBottom?.SetActive(true);
        }
        sd.Y = _baseHeight - size;
        panel.sizeDelta = sd;
    }
}
