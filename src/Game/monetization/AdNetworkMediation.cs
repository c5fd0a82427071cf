/*
 * Serves ads through a mediation SDK that holds the loaded ads itself, so the state here is unit
 * ids, banner flags and retry counters. Initialize configures and starts the SDK; OnSdkStarted
 * then copies the ids from AdsManager, subscribes to the full-screen events and requests the first
 * ads. The banner is created on demand, and its load results go to AdsManager's callbacks, which
 * switch between this banner and the direct network's. Hiding a full-screen ad requests the next
 * one, and a failed load requests again after a growing delay.
 */
using System.Collections;
using Gloop.Game.Platform;

namespace Gloop.Game.Monetization;

/// <summary>The adapter of the ad-mediation SDK: one unit id per format (banner, interstitial, rewarded); failed loads
/// are retried after 2, 4, 8, 16, 32 and then 64 s. SDK events only queue work on the main thread.</summary>
public sealed class AdNetworkMediation : AdNetworkBase
{
    /// <summary>
    /// Empty until OnSdkStarted fills them; the request methods and InitializeBannerAds do nothing
    /// for an empty id.
    /// </summary>
    public string BannerID = "", InterstitialID = "", RewardedID = "";
    /// <summary>
    /// BannerCreated lasts from creation to DestroyBanner. BannerLoaded follows the latest load
    /// result, and AdsManager.ShowBanner falls back to the direct network while it is false.
    /// </summary>
    public bool BannerCreated, BannerLoaded;
    /// <summary>
    /// Failed loads since HasInterstitial or HasRewarded last found an ad ready; a successful load
    /// alone does not reset them.
    /// </summary>
    public int interAttempt, rewardAttempt;

    /// <summary>The delays of the retries scheduled so far, in seconds (diagnostics and tests).</summary>
    public readonly List<float> RetryDelays = new();

    IAdMediationSdk? _sdk;
    bool _startSubscribed, _fullScreenSubscribed;
    /// <summary>
    /// Kept in fields because unsubscribing needs the same delegate that was added.
    /// </summary>
    Action? _onStarted;
    Action<string, MediationAdInfo>? _bannerLoaded, _bannerPaid;
    Action<string, string>? _bannerFailed;

    IAdMediationSdk Sdk => _sdk ??= Sdks.AdMediation;
    static AdsManager? Ads => AdsManager.Instance;

    public override void Initialize()
    {
        var ads = Ads;
        if (ads == null) return;
        var sdk = Sdk;
        Safe("Starting the mediation SDK", () =>
        {
            if (ads.TestAds && ads.GetAdvertisingID() is { } id) sdk.SetTestDeviceAdvertisingIdentifiers(new[] { id });
            if (!_startSubscribed)
            {
                _startSubscribed = true;
                _onStarted = () => Queue(OnSdkStarted);
                sdk.SdkInitialized += _onStarted;
            }
            if (AdConstants.IsDebugBuild) sdk.SetVerboseLogging(true);
            // Age flag, consent and key are handed over before InitializeSdk so that the SDK
            // starts with them.
            sdk.SetIsAgeRestrictedUser(ads.IsForFamily);
            sdk.SetHasUserConsent(ads.PersonalizedAds);
            sdk.SetSdkKey(ads.MediationSdkKey);
            sdk.InitializeSdk();
        });
    }

    void OnSdkStarted()
    {
        var ads = Ads;
        isInitialized = true;
        if (ads != null)
        {
            // The ids must be in place before SetUpFullScreen, whose requests return on an empty
            // id and whose handlers compare against them.
            BannerID = ads.MediationBanner ?? "";
            InterstitialID = ads.MediationInterstitial ?? "";
            RewardedID = ads.MediationRewarded ?? "";
        }
        SetUpFullScreen();
        Safe("Starting the mediation impression listener", Sdks.GameAnalytics.StartMediationImpressionListener);
        AdsManager.RaiseMediationInitSuccess();
    }

    protected override void OnDisable()
    {
        // Clearing the flag lets a later Initialize subscribe again. The full-screen handlers stay
        // attached, but Queue drops their work once this adapter is destroyed.
        if (isInitialized && _startSubscribed && _onStarted != null) { Sdk.SdkInitialized -= _onStarted; _startSubscribed = false; }
    }

    void SetUpFullScreen()
    {
        var sdk = Sdk;
        if (!_fullScreenSubscribed)
        {
            // A repeated start must not attach these handlers twice, or one ad would be reported
            // twice. The events carry a unit id, so each handler first checks that it is the one
            // used here.
            _fullScreenSubscribed = true;
            sdk.RewardedAdHidden += (id, info) => Queue(() => { if (id != RewardedID) return; AnalyticsManager.ReportPlacementEvent(AdNetwork.Mediation, AdFormat.Rewarded); RequestRewardedAd(); });
            sdk.RewardedAdLoadFailed += (id, e) => Queue(() => { if (id == RewardedID) OnRewardedFailed(e); });
            sdk.RewardedAdRevenuePaid += (id, info) => Queue(() => { if (id == RewardedID) AnalyticsManager.ReportRevenue_Mediation(info, AdFormat.Rewarded); });
            sdk.RewardedAdReceivedReward += (id, info) => Queue(() => { if (id == RewardedID) Ads?.InvokeReward(); });
            sdk.InterstitialHidden += (id, info) => Queue(() =>
            {
                if (id != InterstitialID) return;
                // Reported before InvokeReward, which clears the pending reward that
                // InterstitialType looks at; in the other order a RewardedInt would be counted as
                // a plain Interstitial.
                AnalyticsManager.ReportPlacementEvent(AdNetwork.Mediation, Ads?.InterstitialType ?? AdFormat.Interstitial);
                Ads?.InvokeReward();
                RequestInterstitial();
            });
            sdk.InterstitialLoadFailed += (id, e) => Queue(() => { if (id == InterstitialID) OnInterstitialFailed(e); });
            sdk.InterstitialRevenuePaid += (id, info) => Queue(() => { if (id == InterstitialID) AnalyticsManager.ReportRevenue_Mediation(info, AdFormat.Interstitial); });
        }
        RequestRewardedAd();
        RequestInterstitial();
    }

    // ---------------------------------------------------------------- banner

    public void InitializeBannerAds()
    {
        if (BannerCreated) return;
        var ads = Ads;
        if (ads == null) return;
        if (string.IsNullOrEmpty(BannerID)) { MonetizationLogger.LogWarning("Mediation banner: no unit id"); return; }
        var sdk = Sdk;
        Safe("Creating the mediation banner", () =>
        {
            sdk.CreateBanner(BannerID, ads.MediationBannerPos);
            sdk.StartBannerAutoRefresh(BannerID);
            sdk.SetBannerExtraParameter(BannerID, "adaptive_banner", "true");
            sdk.SetBannerBackgroundColor(BannerID, new Color(0, 0, 0, 1));
            // BannerCreated is tested inside the queued work because DestroyBanner may run between
            // the event and its turn in the queue.
            _bannerLoaded = (id, info) => Queue(() => { if (id != BannerID || !BannerCreated) return; BannerLoaded = true; Ads?.OnMediationBannerLoaded?.Invoke(); });
            _bannerFailed = (id, e) => Queue(() => { if (id != BannerID || !BannerCreated) return; BannerLoaded = false; Ads?.OnMediationBannerFailed?.Invoke(); });
            // No BannerCreated test here, so revenue that arrives after the banner was destroyed
            // still counts.
            _bannerPaid = (id, info) => Queue(() => { if (id == BannerID) AnalyticsManager.ReportRevenue_Mediation(info, AdFormat.Banner); });
            sdk.BannerLoaded += _bannerLoaded;
            sdk.BannerLoadFailed += _bannerFailed;
            sdk.BannerRevenuePaid += _bannerPaid;
            // Set after the create call, so if that throws the flag stays false and the next
            // AdsManager.ShowBanner tries again.
            BannerCreated = true;
            bool landscape = Screen.width > Screen.height;
            // The 320 width applies to Half in landscape; in portrait, Half is left at the SDK's
            // width.
            if (landscape && ads.BannerSize == BannerWidth.Half) sdk.SetBannerWidth(BannerID, 320);
        });
    }

    public void ShowBanner() => Safe("Showing the mediation banner", () => Sdk.ShowBanner(BannerID));

    public void HideBanner()
    {
        // AdsManager.HideBanner calls this whether or not a banner exists, hence the test.
        if (isInitialized && BannerCreated) Safe("Hiding the mediation banner", () => Sdk.HideBanner(BannerID));
    }

    public void DestroyBanner()
    {
        if (!isInitialized) return;
        BannerLoaded = false;
        if (!BannerCreated) return;
        // Lowered before the SDK call so that load events already queued are ignored. The handlers
        // are removed too, or creating the banner again would leave two sets attached.
        BannerCreated = false;
        var sdk = Sdk;
        if (_bannerLoaded != null) sdk.BannerLoaded -= _bannerLoaded;
        if (_bannerFailed != null) sdk.BannerLoadFailed -= _bannerFailed;
        if (_bannerPaid != null) sdk.BannerRevenuePaid -= _bannerPaid;
        Safe("Destroying the mediation banner", () => sdk.DestroyBanner(BannerID));
    }

    // ---------------------------------------------------------------- interstitial and rewarded

    public void RequestInterstitial()
    {
        if (string.IsNullOrEmpty(InterstitialID)) return;
        Safe("Loading a mediation interstitial", () => Sdk.LoadInterstitial(InterstitialID));
    }

    public void RequestRewardedAd()
    {
        if (string.IsNullOrEmpty(RewardedID)) return;
        Safe("Loading a mediation rewarded ad", () => Sdk.LoadRewardedAd(RewardedID));
    }

    /// <summary>Seconds before the retry after the n-th failed load in a row: 2^min(6, n).</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Min(6, Math.Max(0, attempt)));

    void OnInterstitialFailed(string error)
    {
        // Counted before the delay is computed, so the first failure waits RetryDelay(1) = 2 s,
        // the fifth 32 s, and the sixth and later ones 64 s.
        interAttempt++;
        float delay = RetryDelay(interAttempt);
        RetryDelays.Add(delay);
        MonetizationLogger.Log($"Mediation interstitial failed to load ({error}); again in {delay} s");
        StartCoroutine(After(delay, RequestInterstitial));
    }

    void OnRewardedFailed(string error)
    {
        rewardAttempt++;
        float delay = RetryDelay(rewardAttempt);
        RetryDelays.Add(delay);
        MonetizationLogger.Log($"Mediation rewarded ad failed to load ({error}); again in {delay} s");
        StartCoroutine(After(delay, RequestRewardedAd));
    }

    static IEnumerator After(float seconds, Action a)
    {
        // Real time, so a paused or slowed game clock does not hold back the retry.
        yield return new WaitForSecondsRealtime(seconds);
        a();
    }

    public override bool HasInterstitial(bool doRequest)
    {
        if (!isInitialized) return false;
        // Stays false if the SDK call throws, because Safe swallows the exception; the failure
        // then counts as no ad ready.
        bool ready = false;
        Safe("Asking for a mediation interstitial", () => ready = Sdk.IsInterstitialReady(InterstitialID));
        if (!ready) { if (doRequest) RequestInterstitial(); return false; }
        // A ready ad ends the run of failures, so the next failed load waits 2 s again.
        interAttempt = 0;
        return true;
    }

    public override bool HasRewarded(bool doRequest)
    {
        if (!isInitialized) return false;
        bool ready = false;
        Safe("Asking for a mediation rewarded ad", () => ready = Sdk.IsRewardedAdReady(RewardedID));
        if (!ready) { if (doRequest) RequestRewardedAd(); return false; }
        rewardAttempt = 0;
        return true;
    }

    /// <summary>
    /// Does not test readiness; AdsManager asks HasInterstitial first. The reward and the next load
    /// follow from the InterstitialHidden event.
    /// </summary>
    public void ShowInterstitial() => Safe("Showing a mediation interstitial", () => Sdk.ShowInterstitial(InterstitialID));
    /// <summary>
    /// The reward follows from RewardedAdReceivedReward, the next load from RewardedAdHidden.
    /// </summary>
    public void ShowRewardedAd() => Safe("Showing a mediation rewarded ad", () => Sdk.ShowRewardedAd(RewardedID));
}
