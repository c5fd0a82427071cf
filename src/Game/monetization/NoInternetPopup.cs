using System.Numerics;
using Gloop.Game.Platform;

namespace Gloop.Game.Monetization;

/// <summary>The popup shown after a scene change while the device is offline: it pauses play and sound (as set),
/// hides the banners, and its Retry button closes it once the connection is back.</summary>
public sealed class NoInternetPopup : Behaviour
{
    /// <summary>
    /// Scene changes in the first 3 seconds of real time are not checked: one at 2.9 s returns
    /// early, one at 3.0 s goes on.
    /// </summary>
    public const float QuietSeconds = 3f;
    public GameObject? Popup;
    public bool PauseTimeScale = true;
    public bool MuteAudioListner = true;
    Action<Scene?, Scene>? _listener;

    protected override void OnEnable()
    {
        // The delegate is kept in a field because OnDisable must remove the same instance; a new
        // lambda there would not match.
        _listener ??= (_, _) => CheckInternet();
        SceneManager.activeSceneChanged += _listener;
    }

    protected override void OnDisable() { if (_listener != null) SceneManager.activeSceneChanged -= _listener; }

    public void CheckInternet()
    {
        if (Time.realtimeSinceStartup < QuietSeconds) return;
        if (!AdsRemoteSettings.Instance.ShowInternetPopup) return;
        if (AdConstants.InternetAvailable) return;
        ShowPopup(true);
        if (AdsManager.Instance is { } ads)
        {
            // Both states are read before the hide calls, so they record what was up beforehand.
            ads.BannerWasActive = ads.BannerStatus;
            ads.MrecWasActive = ads.MrecStatus;
            ads.HideBanner();
            ads.HideMREC();
        }
    }

    public void Retry()
    {
        if (!AdConstants.InternetAvailable) { ShowToast(); return; }
        ShowPopup(false);
        AdsManager.Instance?.ResumeAllBanners();
    }

    public void ShowPopup(bool value)
    {
        // Escape over the popup asks whether to leave: the popup may have no other way out.
        if (value) Shell.QuitAsk.Ensure();
        Popup ??= Build();
        Popup.SetActive(value);
        if (PauseTimeScale) Time.timeScale = value ? 0f : 1f;
        if (MuteAudioListner) AudioListener.pause = value;
    }

    public void ShowToast()
    {
        string lang = "en";
        // If the language lookup throws, "en" stays and the plain toast is shown.
        try { lang = AppPlatform.Services.PreferredLanguage; } catch (Exception) { }
        if (lang.StartsWith("en", StringComparison.OrdinalIgnoreCase)) { MobileToast.Show("No Internet Connection!", false); return; }
        // OpenWifiSettings always throws here, so other languages reach the same toast through the
        // catch.
        try { OpenWifiSettings(); }
        catch (Exception) { MobileToast.Show("No Internet Connection!", false); }
    }

    /// <summary>A desktop has no Wi-Fi picker to open; the caller shows the toast instead.</summary>
    public void OpenWifiSettings() => throw new PlatformNotSupportedException("There is no Wi-Fi network picker on this system");

    /// <summary>The popup panel, on its own canvas above the ads.</summary>
    GameObject Build()
    {
        var go = GameObject.CreateUI("NoInternetPopup");
        go.layer = 5;
        // The panel must outlive scene changes, since it opens on one and the field keeps pointing
        // to it.
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<Canvas>().sortingOrder = HouseAdOverlay.SortingOrder + 20;
        var dim = HouseAdArt.UI("Dim", go.transform).Stretch();
        dim.gameObject.AddComponent<Image>().color = new Color(0.25f, 0.16f, 0.36f, 0.7f);
        var card = HouseAdArt.UI("Card", dim).Place(new Vector2(0.5f, 0.5f), new Vector2(860, 900), Vector2.Zero);
        HouseAdArt.Panel(card, new Color(1f, 0.97f, 0.99f, 1f), 64);
        // A little signal sign: three arcs drawn as rounded bars over a dot.
        var sign = HouseAdArt.UI("Signal", card).Place(new Vector2(0.5f, 1f), new Vector2(300, 220), new Vector2(0, -60));
        for (int i = 0; i < 3; i++)
        {
            // Bars widen and rise with i: widths 90, 170, 250 at heights 70, 120, 170.
            var bar = HouseAdArt.UI("Bar" + i, sign).Place(new Vector2(0.5f, 0f), new Vector2(90 + i * 80, 34), new Vector2(0, 70 + i * 50));
            HouseAdArt.Panel(bar, i == 0 ? new Color(0.56f, 0.62f, 0.92f, 1f) : new Color(0.8f, 0.78f, 0.9f, 1f), 17).raycastTarget = false;
        }
        var dot = HouseAdArt.UI("Dot", sign).Place(new Vector2(0.5f, 0f), new Vector2(44, 44), new Vector2(0, 22));
        HouseAdArt.Panel(dot, new Color(1f, 0.45f, 0.68f, 1f), 22).raycastTarget = false;
        var ink = new Color(0.32f, 0.2f, 0.45f, 1f);
        HouseAdArt.Label(card, "Title", "No internet", 72, ink, new Vector2(0.5f, 1f), new Vector2(780, 100), new Vector2(0, -300), bold: true);
        HouseAdArt.Label(card, "Body", "Gloop needs a connection for a moment. Check your Wi-Fi or cable, then try again.",
            42, new Color(0.4f, 0.3f, 0.52f, 1f), new Vector2(0.5f, 1f), new Vector2(740, 200), new Vector2(0, -420));
        HouseAdArt.CtaButton(card, "Retry", new Color(1f, 0.45f, 0.68f, 1f), new Vector2(0.5f, 0f), new Vector2(520, 140), new Vector2(0, 80), Retry).name = "Retry";
        // Returned hidden; ShowPopup then sets the visibility.
        go.SetActive(false);
        return go;
    }
}
