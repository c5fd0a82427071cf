using System.Collections;
using Gloop.Game.Platform;
using Gloop.Game.Scenes;

namespace Gloop.Game.Monetization;

/// <summary>The one place the app talks to about ads: a process-wide singleton made in the launch scene that
/// survives every scene change. It owns the two ad adapters, decides which serves a request, paces interstitials
/// and app-open ads, routes rewards back to the caller and runs the ad start-up after consent. It sets up what it
/// needs by itself (main-thread queue, adapters, remote settings, the ad overlay), so a scene only adds it.</summary>
public sealed class AdsManager : Behaviour
{
    public const string Version = "2.3.0";
    public const string AdvertisingIdFile = "advertising-id.txt";

    public static AdsManager? Instance { get => Singleton<AdsManager>.Value; set => Singleton<AdsManager>.Value = value; }

    public bool PersonalizedAds = true;
    public bool IsForFamily;
    public bool TestAds;
    public AdNetworkDirect? DirectNetwork;
    public AdNetworkMediation? MediationNetwork;
    public FetchAdsRemoteSettings? RemoteSettings;

    public string[] BannerIDs = { "gloop-banner-main", "gloop-banner-backup", "gloop-banner-last" };
    public string[] MrecIDs = { "gloop-mrec-main", "gloop-mrec-backup" };
    public string[] InterstitialIDs = { "gloop-interstitial-main", "gloop-interstitial-backup" };
    public string[] RewardedIDs = { "gloop-rewarded-main", "gloop-rewarded-backup" };
    public string[] AppOpenIDs = { "gloop-appopen-main", "gloop-appopen-backup" };
    /// <summary>Key of the mediation SDK; the environment variable GLOOP_MEDIATION_KEY replaces it.</summary>
    public string MediationSdkKey = Environment.GetEnvironmentVariable("GLOOP_MEDIATION_KEY") ?? "house-mediation-demo";
    public string MediationBanner = "gloop-med-banner", MediationInterstitial = "gloop-med-interstitial", MediationRewarded = "gloop-med-rewarded";

    public BannerWidth BannerSize = BannerWidth.Full;
    public AdPosition BannerPos = AdPosition.Bottom;
    public AdPosition MrecPos = AdPosition.BottomLeft;

    public string PrivacyPolicy = "https://gloop.example/privacy";
    public string MoreGames = "https://gloop.example/games";
    public string textToShare = "Squish a slime with me in Gloop!";
    /// <summary>The store page, with {0} for the app's package identifier.</summary>
    public string StorePageFormat = DefaultStorePageFormat;
    public string PackageIdentifier = DefaultPackageIdentifier;
    public const string DefaultStorePageFormat = "https://gloop.example/store/{0}", DefaultPackageIdentifier = "app.gloop.desktop";

    public bool BannerStatus, MrecStatus;
    public bool BannerWasActive, MrecWasActive;
    public Action? OnMediationBannerLoaded, OnMediationBannerFailed;
    public Action? OnRewardComplete;
    public static event Action? OnDirectInitSuccess, OnMediationInitSuccess;

    public float InterstitialTimer;
    public bool ReadyForAppOpen;
    public float AppOpenTimer;
    public int NextAppOpenDelay = 5;
    public float RamSize = -1;

    // The hidden debug switch: more than DebugFingers fingers held for DebugHoldSeconds within DebugWindowSeconds of
    // the very first start.
    public int DebugFingers = 4;
    public float DebugHoldSeconds = 3f, DebugWindowSeconds = 30f;
    bool _watchGesture;
    float _watchAge, _held;
    Coroutine? _startup;

    // ---------------------------------------------------------------- life

    protected override void Awake()
    {
        if (!Singleton<AdsManager>.FirstStays(this)) { GameObject.Destroy(gameObject); return; }
        GameObject.DontDestroyOnLoad(gameObject);
        // On a phone the log would be switched off outside debug builds; the desktop keeps its log file for support.
        DirectNetwork ??= GetComponent<AdNetworkDirect>() ?? AddComponent<AdNetworkDirect>();
        MediationNetwork ??= GetComponent<AdNetworkMediation>() ?? AddComponent<AdNetworkMediation>();
        RemoteSettings ??= GetComponent<FetchAdsRemoteSettings>() ?? AddComponent<FetchAdsRemoteSettings>();
        if (GetComponent<AppOpenAdapter>() == null) AddComponent<AppOpenAdapter>();
        if (GetComponent<NoInternetPopup>() == null) AddComponent<NoInternetPopup>();
        _sceneChanged ??= (_, scene) => PlaceInPlayAds(scene);
        SceneManager.activeSceneChanged += _sceneChanged;
        _foregroundChanged ??= OnResume;
        AppFocus.Foreground += _foregroundChanged;
        _focusChanged ??= OnFocus;
        AppFocus.Changed += _focusChanged;
    }

    Action<bool>? _foregroundChanged, _focusChanged;

    /// <summary>The window was restored after being minimised or hidden (the desktop's resume from pause): when
    /// armed, that counts once as a return to the foreground.</summary>
    void OnResume(bool visible)
    {
        if (!visible || !ReadyForAppOpen || Instance != this) return;
        ReadyForAppOpen = false;
        OnAppStateChanged(true);
    }

    /// <summary>The user came back to the window on screen (from the page of a link the app opened, say): the
    /// return from that link is over.</summary>
    void OnFocus(bool focused)
    {
        if (focused && AppFocus.InForeground) _backFromOwnLink = false;
    }

    bool _backFromOwnLink;

    /// <summary>Opens an address the app itself offers (store page, privacy page, more games ...) in the browser:
    /// the app-open gap starts again and the coming back from that page shows no app-open ad. False when the
    /// address could not be handed to the browser.</summary>
    public static bool OpenLink(string url)
    {
        if (Instance is { IsDestroyed: false } ads)
        {
            ads.ExtendAppOpenTime();
            ads._backFromOwnLink = true;
        }
        try { return AppPlatform.Services.OpenUrl(url); }
        catch (Exception e)
        {
            MonetizationLogger.LogError($"Opening {url} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Scenes where play goes on: each gets the in-play interstitial with its pre-roll.</summary>
    public static readonly string[] PlayScenes = { SlimeSceneBuilder.SceneName, ClassicPlaySceneBuilder.SceneName, PictureSlimeScene.SceneName, BubbleWrapScene.SceneName, SoapBubblesScene.SceneName, CoinRubScene.SceneName };
    Action<Scene?, Scene>? _sceneChanged;
    GameObject? _preRoll;

    void PlaceInPlayAds(Scene scene)
    {
        if (Instance != this || Array.IndexOf(PlayScenes, scene.name) < 0) return;
        try
        {
            if (_preRoll == null || _preRoll.IsDestroyed) _preRoll = PreRollOverlay.Create();
            var go = new GameObject("PlayGameAds");
            go.AddComponent<PlayGameAds>().black = _preRoll;
        }
        catch (Exception e) { MonetizationLogger.LogError("The in-play ads could not be placed: " + e.Message); }
    }

    protected override void OnEnable()
    {
        if (Instance != this) return;
        if (!Settings.HasKey(SettingKeys.FirstTimeHack))
        {
            Settings.SetInt(SettingKeys.FirstTimeHack, 1);
            Settings.Save();
            _watchGesture = true; // a desktop touch screen gives real fingers; the mouse never gives that many
            _watchAge = _held = 0;
        }
    }

    protected override void Start()
    {
        if (Instance != this) return;
        Screen.sleepTimeout = -1;
        ThreadDispatcher.Initialize();
        AdsRemoteSettings.Initialize();
        HouseConsentSdk.PrivacyPolicyUrl = PrivacyPolicy;
        _ = HouseAdOverlay.Instance;
        try { Sdks.GameAnalytics.Initialize(); }
        catch (Exception e) { MonetizationLogger.LogError("Game analytics failed to start: " + e.Message); }
    }

    protected override void OnDestroy()
    {
        if (_sceneChanged != null) SceneManager.activeSceneChanged -= _sceneChanged;
        if (_focusChanged != null) AppFocus.Changed -= _focusChanged;
        if (_foregroundChanged != null) AppFocus.Foreground -= _foregroundChanged;
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (!_watchGesture) return;
        float dt = Time.unscaledDeltaTime;
        _watchAge += dt;
        if (_watchAge > DebugWindowSeconds) { _watchGesture = false; return; }
        int down = 0;
        var fingers = Input.fingers;
        for (int i = 0; i < fingers.Count; i++) if (fingers[i].Set) down++;
        if (down > DebugFingers)
        {
            _held += dt;
            if (_held > DebugHoldSeconds) { _watchGesture = false; AdConstants.SwitchToDebugMode(); }
        }
    }

    internal static void RaiseDirectInitSuccess() => OnDirectInitSuccess?.Invoke();
    internal static void RaiseMediationInitSuccess() => OnMediationInitSuccess?.Invoke();

    static float Now => Time.time;

    // ---------------------------------------------------------------- consent and start-up

    public void Initialize_Consent()
    {
        ConsentManager.GatherConsent(TestAds, IsForFamily, (status, message) =>
        {
            MonetizationLogger.Log($"Consent: {status}, {message}");
            if (IsDestroyed) return; // the answer came after the manager was gone
            PersonalizedAds = status == ConsentStatus.NotRequired;
            if (_startup != null) StopCoroutine(_startup);
            _startup = StartCoroutine(Initialize_AdNetworks());
        });
    }

    public IEnumerator Retry_Consent()
    {
        ConsentManager.GatherConsent(TestAds, IsForFamily, (status, message) => MonetizationLogger.Log($"Consent retry: {status}, {message}"));
        while (ConsentManager.IsFetching) yield return null;
    }

    /// <summary>The start-up sequence, one step a second: connection, consent retry, remote settings, the direct
    /// network, app analytics, and the mediation SDK when the device has the memory for it.</summary>
    public IEnumerator Initialize_AdNetworks()
    {
        while (!AdConstants.InternetAvailable) yield return new WaitForSecondsRealtime(5f);
        if (ConsentManager.ConsentStillRequired) yield return StartCoroutine(Retry_Consent());
        yield return new WaitForSecondsRealtime(1f);
        Step("Fetching the remote settings", () => RemoteSettings?.Initialize());
        yield return new WaitForSecondsRealtime(1f);
        Step("Starting the direct network", () => DirectNetwork?.Initialize());
        yield return new WaitForSecondsRealtime(1f);
        Step("Starting app analytics", CloudAnalyticsManager.Initialize);
        yield return new WaitForSecondsRealtime(1f);
        if (ShouldStartMediation()) Step("Starting the mediation SDK", () => MediationNetwork?.Initialize());
        OnMediationBannerLoaded = () =>
        {
            DirectNetwork?.HideBanner();
            if (BannerStatus) MediationNetwork?.ShowBanner(); else MediationNetwork?.HideBanner();
        };
        OnMediationBannerFailed = () =>
        {
            MediationNetwork?.HideBanner();
            if (BannerStatus) DirectNetwork?.ShowBanner(); else DirectNetwork?.HideBanner();
        };
        Step("Reporting the device", ReportDeviceInfo);
        _startup = null;
    }

    /// <summary>More than 2 GB, or at least 1 GB with the remote setting for small devices.</summary>
    public bool ShouldStartMediation()
    {
        float ram = Ram();
        return ram > 2.0f || (ram >= 1.0f && AdsRemoteSettings.Instance.ShowMediationOn2GB);
    }

    static void Step(string what, Action a)
    {
        try { a(); }
        catch (Exception e) { MonetizationLogger.LogError($"{what} failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>Reports the device memory as whole GB (0 to 8) to event analytics and as the first custom dimension.</summary>
    public void ReportDeviceInfo()
    {
        int g = Math.Clamp((int)Math.Ceiling(Ram()), 0, 8);
        string text = g + "GB";
        AnalyticsManager.ReportCustomEvent(AnalyticsType.Extras, new[] { "Ram", text });
        Sdks.GameAnalytics.SetCustomDimension01(text);
    }

    // ---------------------------------------------------------------- banner

    public MediationBannerPosition MediationBannerPos => MediationBannerPosOf(BannerPos);

    static readonly MediationBannerPosition[] MediationPositions =
    {
        MediationBannerPosition.TopCenter, MediationBannerPosition.BottomCenter, MediationBannerPosition.TopLeft,
        MediationBannerPosition.TopRight, MediationBannerPosition.BottomLeft, MediationBannerPosition.BottomRight,
        MediationBannerPosition.Centered,
    };

    public static MediationBannerPosition MediationBannerPosOf(AdPosition p)
    {
        int i = (int)p;
        return i >= 0 && i < MediationPositions.Length ? MediationPositions[i] : MediationBannerPosition.BottomCenter;
    }

    public void ShowBanner()
    {
        BannerStatus = true;
        var med = MediationNetwork;
        if (med != null)
        {
            if (med.BannerCreated)
            {
                if (med.BannerLoaded) { med.ShowBanner(); return; }
            }
            else if (med.isInitialized) med.InitializeBannerAds();
        }
        DirectNetwork?.ShowBanner();
    }

    public void HideBanner()
    {
        BannerStatus = false;
        MediationNetwork?.HideBanner();
        DirectNetwork?.HideBanner();
    }

    public void DestroyBanner()
    {
        BannerStatus = false;
        MediationNetwork?.DestroyBanner();
        DirectNetwork?.DestroyBanner();
    }

    public void RepositionBanner(AdPosition position, BannerWidth width)
    {
        if (position == BannerPos && width == BannerSize) return;
        BannerPos = position;
        BannerSize = width;
        MediationNetwork?.DestroyBanner();
        DirectNetwork?.DestroyBanner();
    }

    public void ShowMREC() { MrecStatus = true; DirectNetwork?.ShowMREC(); }
    public void HideMREC() { MrecStatus = false; DirectNetwork?.HideMREC(); }
    public void DestroyMREC() { MrecStatus = false; DirectNetwork?.DestroyMREC(); }

    public void RepositionMREC(AdPosition position)
    {
        if (position == MrecPos) return;
        MrecPos = position;
        DestroyMREC();
    }

    public void HideAllBanners()
    {
        BannerWasActive = BannerStatus;
        MrecWasActive = MrecStatus;
        HideBanner();
        HideMREC();
    }

    public void ResumeAllBanners()
    {
        if (BannerWasActive) ShowBanner();
        if (MrecWasActive) ShowMREC();
    }

    // ---------------------------------------------------------------- interstitial

    public bool ReadyForNextInterstitial => Now > InterstitialTimer;

    public bool HasInterstitial =>
        ((MediationNetwork?.HasInterstitial(false) ?? false) || (DirectNetwork?.HasInterstitial(false) ?? false)) && Now > InterstitialTimer;

    public void ExtendInterstitialTime() => InterstitialTimer = Now + AdsRemoteSettings.Instance.NextInterstitialDelay;
    public void ResetInterstitialTime() => InterstitialTimer = 0;

    public AdFormat InterstitialType => OnRewardComplete != null ? AdFormat.RewardedInt : AdFormat.Interstitial;

    /// <summary>Paced interstitial requests so far (diagnostics and tests).</summary>
    public int InterstitialRequests { get; private set; }

    public void ShowInterstitial(string placementName)
    {
        InterstitialRequests++;
        AnalyticsManager.PlacementName = placementName ?? "";
        OnRewardComplete = null;
        PlainInterstitial();
    }

    /// <summary>A paced interstitial on the way to what a press asked for: <paramref name="then"/> runs when the ad
    /// closes, or at once when none shows (none due, none loaded, or the ad could not open), so the press is never
    /// lost to the ad.</summary>
    public void ShowInterstitial(string placementName, Action then)
    {
        ShowInterstitial(placementName);
        var overlay = HouseAdOverlay.Current;
        if (overlay != null) overlay.WhenNoFullScreen(then);
        else then();
    }

    /// <summary>An interstitial that skips the pacing and runs <paramref name="onReward"/> when it is closed.</summary>
    public void ShowInterstitial(Action onReward, string placementName)
    {
        AnalyticsManager.PlacementName = placementName ?? "";
        OnRewardComplete = onReward;
        InterstitialTimer = 0;
        PlainInterstitial();
    }

    void PlainInterstitial()
    {
        if (!HasInterstitial) return;
        ExtendInterstitialTime();
        if (MediationNetwork != null && MediationNetwork.HasInterstitial(true)) MediationNetwork.ShowInterstitial();
        else if (DirectNetwork != null && DirectNetwork.HasInterstitial(true)) DirectNetwork.ShowInterstitial();
    }

    public void ShowInterstitial_Static(string placementName)
    {
        AnalyticsManager.PlacementName = placementName ?? "";
        if (Now > InterstitialTimer && DirectNetwork != null && DirectNetwork.HasInterstitial(true))
        {
            ExtendInterstitialTime();
            DirectNetwork.ShowInterstitial();
        }
    }

    public void ShowInterstitial_Static(Action onReward, string placementName)
    {
        AnalyticsManager.PlacementName = placementName ?? "";
        OnRewardComplete = onReward;
        if (DirectNetwork != null && DirectNetwork.HasInterstitial(true))
        {
            ExtendInterstitialTime();
            DirectNetwork.ShowInterstitial();
        }
    }

    // ---------------------------------------------------------------- rewarded

    public void ShowRewarded(Action UserReward, string placementName)
    {
        if (!AdConstants.InternetAvailable)
        {
            MobileToast.Show("Sorry, No Internet Connection!", true);
            return;
        }
        OnRewardComplete = UserReward;
        AnalyticsManager.PlacementName = placementName ?? "";
        if (MediationNetwork != null && MediationNetwork.HasRewarded(true)) { ExtendInterstitialTime(); MediationNetwork.ShowRewardedAd(); }
        else if (DirectNetwork != null && DirectNetwork.HasRewarded(true)) { ExtendInterstitialTime(); DirectNetwork.ShowRewardedAd(); }
        else if ((MediationNetwork?.HasInterstitial(false) ?? false) || (DirectNetwork?.HasInterstitial(false) ?? false)) ShowInterstitial(UserReward, placementName ?? "");
        else
        {
            // Nothing to watch: say so, and leave no reward waiting for an ad that never comes.
            OnRewardComplete = null;
            MobileToast.Show(NoVideoText, false);
        }
    }

    public const string NoVideoText = "No video right now, try again later";

    public bool HasRewarded => (MediationNetwork?.HasRewarded(false) ?? false) || (DirectNetwork?.HasRewarded(false) ?? false);

    public bool HasAnyRewarded => HasRewarded
        || (MediationNetwork?.HasInterstitial(false) ?? false) || (DirectNetwork?.HasInterstitial(false) ?? false);

    /// <summary>Runs the pending reward once: it is cleared before it runs, so an ad that reports twice, or a
    /// reward that throws, never pays twice. A throwing reward is logged.</summary>
    public void InvokeReward()
    {
        var reward = OnRewardComplete;
        OnRewardComplete = null;
        if (reward == null) return;
        try { reward(); }
        catch (Exception e) { MonetizationLogger.LogError($"The reward failed: {e.GetType().Name}: {e.Message}"); }
    }

    // ---------------------------------------------------------------- app-open

    /// <summary>The direct SDK's app-state notification (worker thread): a return to the foreground queues an app-open ad.</summary>
    public void OnAppStateChanged(bool foreground)
    {
        if (foreground) ThreadDispatcher.Enqueue(() =>
        {
            if (IsDestroyed) return;
            // Back from a page the app opened itself: that is no return to greet with an ad.
            if (_backFromOwnLink) { _backFromOwnLink = false; return; }
            ShowAppOpen();
        });
    }

    public void ShowAppOpen()
    {
        if (IsForFamily) return;
        if (Now > AppOpenTimer)
        {
            AppOpenTimer = Now + NextAppOpenDelay;
            DirectNetwork?.ShowAppOpen();
        }
    }

    public void SetAppOpenAutoShow(bool value) { if (DirectNetwork != null) DirectNetwork.ShowAppOpenOnLoad = value; }
    public void ExtendAppOpenTime() => AppOpenTimer = Now + NextAppOpenDelay;

    // ---------------------------------------------------------------- links and device

    public void VisitWebsite()
    {
        if (!OpenLink(PrivacyPolicy)) MobileToast.Show("The privacy page could not be opened", false);
    }

    public string RateUsLink => StorePage(StorePageFormat, PackageIdentifier);
    /// <summary>The store page of the default settings, for when there is no ad manager.</summary>
    public static string DefaultRateUsLink => StorePage(DefaultStorePageFormat, DefaultPackageIdentifier);
    static string StorePage(string format, string id) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, id);

    /// <summary>Device memory in GB rounded up to one decimal (3789 MB gives 3.8), measured once.</summary>
    public float Ram()
    {
        if (RamSize == -1)
        {
            int mb = 0;
            try { mb = AppPlatform.Services.SystemMemoryMb; }
            catch (Exception e) { MonetizationLogger.LogWarning("The memory size is unknown: " + e.Message); }
            RamSize = (float)(Math.Ceiling(mb / 102.4) / 10.0);
        }
        return RamSize;
    }

    /// <summary>The advertising id of this install: a random id made once and kept in the data folder; null when it
    /// cannot be read or made.</summary>
    public string? GetAdvertisingID()
    {
        var path = Path.Combine(AppPlatform.DataFolder, AdvertisingIdFile);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParse(text, out var g)) return g.ToString("D");
                MonetizationLogger.LogWarning("The stored advertising id is damaged; a new one is made");
            }
            var id = Guid.NewGuid().ToString("D");
            AtomicFile.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MonetizationLogger.LogWarning("No advertising id: " + e.Message);
            return null;
        }
    }

    /// <summary>The host activity of a phone; a desktop has none.</summary>
    public object? GetAndroidContext() => null;
}
