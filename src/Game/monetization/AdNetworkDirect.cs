/*
 * Loads and shows ads from one network for AdsManager, holding at most one current ad or view per
 * format. Initialize starts the SDK, and OnInitialized then preloads full-screen ads, while banner
 * and MREC views are requested when first shown. A request takes a unit id from ChooseId, records
 * it as the format's impression and starts the load; a failed load raises the format's index and
 * tries again until the list ends, when the index returns to 0. Load and ad callbacks go through
 * Queue, so the shared fields change on the main thread. Rewards are handed back through
 * AdsManager.InvokeReward.
 */
using Gloop.Game.Platform;


namespace Gloop.Game.Monetization;

/// <summary>The adapter of the direct ad network: banner, medium rectangle, interstitial, rewarded and app-open ads,
/// each walking its ordered list of unit ids when a load fails. SDK events only queue work on the main thread.</summary>
public sealed class AdNetworkDirect : AdNetworkBase
{
    public IAdBannerView? bannerView, mrecView;
    public IFullScreenAd? interstitialAd, rewardedAd, appOpenAd;
    /// <summary>
    /// Place in the unit-id list of the current or next request. A failed load adds one; closing a
    /// full-screen ad, destroying the banner or MREC, or reaching the end of the list sets it back
    /// to 0, so the first id gets the first chance again.
    /// </summary>
    public int bannerIndex, mrecIndex, interIndex, rewardIndex, appOpenIndex;
    public bool m_IsShowingAppOpenAd;
    /// <summary>
    /// Whether a banner is wanted on screen, which is not the same as one being loaded.
    /// </summary>
    public bool BannerStatus;
    public bool LoadingAppOpen;
    /// <summary>
    /// One-shot wish to show the next app-open ad that loads. It survives failed loads, so a later
    /// id can still fulfil it.
    /// </summary>
    public bool ShowAppOpenOnLoad;
    /// <summary>
    /// Latest request per format. Handlers copy it to a local when attached, so revenue arriving
    /// after a newer request is still booked to the ad that earned it.
    /// </summary>
    public AdImpressionData bannerImp, mrecImp, interImp, rewardedImp, appOpenImp;
    public string interAdUnitId = "", rewardAdUnitId = "";

    // A load in flight per format: asking again meanwhile does not start a second load (two answers would move
    // the waterfall twice).
    bool _interLoading, _rewardLoading;
    IAdNetworkSdk? _sdk;
    bool _subscribed;

    IAdNetworkSdk Sdk => _sdk ??= Sdks.AdNetwork;
    static AdsManager? Ads => AdsManager.Instance;

    public override void Initialize()
    {
        var sdk = Sdk;
        Safe("Starting the ad network", () =>
        {
            sdk.SetAppPauseOnFullScreenAd(true);
            // With this off, ad events may arrive on other threads, which is why the handlers here
            // wrap their work in Queue.
            sdk.SetRaiseAdEventsOnMainThread(false);
            sdk.Initialize(() => Queue(OnInitialized));
            if (!_subscribed)
            {
                // A repeated Initialize must not add a second handler, which would report each
                // app-state change twice.
                _subscribed = true;
                // Passed on without Queue because OnAppStateChanged enqueues its own work.
                sdk.AppStateChanged += foreground => Ads?.OnAppStateChanged(foreground);
            }
        });
    }

    void OnInitialized()
    {
        // Raised before the start event goes out, since ShowBanner, ShowMREC and the Has methods
        // refuse to work without it.
        isInitialized = true;
        RequestRewardedAd();
        RequestInterstitial();
        if (Ads is { IsForFamily: false }) RequestAppOpenAd();
        AdsManager.RaiseDirectInitSuccess();
    }

    /// <summary>The unit id for a request of the format at the list index, or null when none may be requested.</summary>
    string? ChooseId(AdFormat format, string[]? ids, int index)
    {
        var ads = Ads;
        if (ads == null) return null;
        // Test mode ignores list and index, so every step of the waterfall asks for the same test
        // id.
        if (ads.TestAds) return AdConstants.GetNetworkTestID(format == AdFormat.MREC ? AdFormat.Banner : format);
        if (ids == null || index < 0 || index >= ids.Length) return null;
        var id = ids[index];
        if (string.IsNullOrEmpty(id)) { MonetizationLogger.LogWarning($"{format}: unit id {index} is empty; no request"); return null; }
        return id;
    }

    static int Count(string[]? ids) => ids?.Length ?? 0;

    public AdRequest CreateAdRequest()
    {
        var r = new AdRequest();
        if (Ads is { PersonalizedAds: true }) r.Extras["npa"] = "0";
        return r;
    }

    // ---------------------------------------------------------------- banner

    public void ShowBanner()
    {
        if (!isInitialized) return;
        // Set before the request, or the Loaded handler would find it false and hide the new
        // banner.
        BannerStatus = true;
        if (bannerView != null) Safe("Showing the banner", bannerView.Show);
        else RequestBanner();
    }

    public void RequestBanner()
    {
        var ads = Ads;
        if (ads == null) return;
        var id = ChooseId(AdFormat.Banner, ads.BannerIDs, bannerIndex);
        if (id == null) return;
        // Full takes the SDK's full width, the other setting a fixed 320; the SDK derives the
        // adaptive size from that width.
        int width = ads.BannerSize == BannerWidth.Full ? Sdk.FullWidth : 320;
        var size = Sdk.AdaptiveBannerSize(width);
        // Once the field no longer holds the old view, its late events fail the view == bannerView
        // test and cannot hide the new banner or advance bannerIndex.
        DestroyView(ref bannerView);
        bannerImp = new AdImpressionData(bannerIndex, id, AdFormat.Banner);
        var view = Sdk.CreateBannerView(id, size, ads.BannerPos);
        bannerView = view;
        Safe("Listening to banner impressions", () => Sdks.GameAnalytics.AddImpressionListener("direct", id, "Banner"));
        var imp = bannerImp;
        // HideBanner may have run during the load; the view is then hidden but kept for the next
        // ShowBanner.
        view.Loaded += () => Queue(() => { if (view == bannerView && !BannerStatus) view.Hide(); });
        view.LoadFailed += e => Queue(() => OnBannerFailed(view, e));
        view.Paid += v => Queue(() => AnalyticsManager.ReportRevenue_Direct(v, imp));
        Safe("Loading a banner", () => view.Load(CreateAdRequest()));
    }

    void OnBannerFailed(IAdBannerView view, string error)
    {
        if (view != bannerView) return;
        MonetizationLogger.Log($"Banner {bannerIndex} failed to load: {error}");
        // With three ids, failures at 0 and 1 request ids 1 and 2; a failure at 2 makes the index
        // 3, equal to the count, so the view is destroyed and the next ShowBanner starts at id 0.
        bannerIndex++;
        if (bannerIndex < Count(Ads?.BannerIDs)) RequestBanner();
        else
        {
            DestroyView(ref bannerView);
            bannerIndex = 0;
            BannerStatus = false;
        }
    }

    public void HideBanner()
    {
        if (bannerView != null) Safe("Hiding the banner", bannerView.Hide);
        BannerStatus = false;
    }

    public void DestroyBanner()
    {
        DestroyView(ref bannerView);
        bannerIndex = 0;
        BannerStatus = false;
    }

    /// <summary>
    /// Empties the field before calling Destroy, so the reference is gone even if Destroy throws
    /// and Safe logs it.
    /// </summary>
    static void DestroyView(ref IAdBannerView? view)
    {
        var v = view;
        view = null;
        if (v != null) Safe("Destroying an ad view", v.Destroy);
    }

    // ---------------------------------------------------------------- MREC

    public void ShowMREC()
    {
        if (!isInitialized) return;
        if (mrecView != null) Safe("Showing the MREC", mrecView.Show);
        else RequestMREC();
    }

    public void RequestMREC()
    {
        var ads = Ads;
        if (ads == null) return;
        var id = ChooseId(AdFormat.MREC, ads.MrecIDs, mrecIndex);
        if (id == null) return;
        DestroyView(ref mrecView);
        mrecImp = new AdImpressionData(mrecIndex, id, AdFormat.MREC);
        var view = Sdk.CreateBannerView(id, AdSize.MediumRectangle, ads.MrecPos);
        mrecView = view;
        Safe("Listening to MREC impressions", () => Sdks.GameAnalytics.AddImpressionListener("direct", id, "MREC"));
        var imp = mrecImp;
        // The wish to show an MREC is kept in AdsManager.MrecStatus, not in this class, so that
        // flag decides whether a finished load stays visible.
        view.Loaded += () => Queue(() => { if (view == mrecView && Ads is { MrecStatus: false }) view.Hide(); });
        view.LoadFailed += e => Queue(() => OnMrecFailed(view, e));
        view.Paid += v => Queue(() => AnalyticsManager.ReportRevenue_Direct(v, imp));
        Safe("Loading an MREC", () => view.Load(CreateAdRequest()));
    }

    void OnMrecFailed(IAdBannerView view, string error)
    {
        if (view != mrecView) return;
        MonetizationLogger.Log($"MREC {mrecIndex} failed to load: {error}");
        mrecIndex++;
        // At the end of the list the manager clears MrecStatus and calls back into DestroyMREC
        // here, which drops the view and resets the index. Calling DestroyMREC directly would
        // leave MrecStatus true.
        if (mrecIndex < Count(Ads?.MrecIDs)) RequestMREC();
        else if (Ads is { } ads) ads.DestroyMREC();
        else DestroyMREC();
    }

    public void HideMREC() { if (mrecView != null) Safe("Hiding the MREC", mrecView.Hide); }

    public void DestroyMREC()
    {
        DestroyView(ref mrecView);
        mrecIndex = 0;
    }

    // ---------------------------------------------------------------- interstitial

    public void RequestInterstitial()
    {
        if (_interLoading) return;
        var id = ChooseId(AdFormat.Interstitial, Ads?.InterstitialIDs, interIndex);
        if (id == null) return;
        interAdUnitId = id;
        // The ad still held may be one that CanShowAd refused, so it is released before its
        // replacement loads.
        DestroyAd(ref interstitialAd);
        interImp = new AdImpressionData(interIndex, id, AdFormat.Interstitial);
        _interLoading = true;
        Safe("Loading an interstitial", () => Sdk.LoadInterstitial(id, CreateAdRequest(), (ad, error) => Queue(() => OnInterstitialLoaded(ad, error))));
    }

    void OnInterstitialLoaded(IFullScreenAd? ad, string? error)
    {
        // Cleared first because the failure branch calls RequestInterstitial, which returns at
        // once while the flag is up.
        _interLoading = false;
        if (ad == null || error != null)
        {
            MonetizationLogger.Log($"Interstitial {interIndex} failed to load: {error ?? "no ad"}");
            // After the last id fails, loading stops with the index at 0 until a caller such as
            // HasInterstitial(true) starts a new round.
            interIndex++;
            if (interIndex < Count(Ads?.InterstitialIDs)) RequestInterstitial();
            else interIndex = 0;
            return;
        }
        interstitialAd = ad;
        var imp = interImp;
        ad.Paid += v => Queue(() => AnalyticsManager.ReportRevenue_Direct(v, imp));
        // The type is read when the queued work runs: RewardedInt while a reward is pending,
        // otherwise Interstitial.
        ad.ImpressionRecorded += () => Queue(() => AnalyticsManager.ReportPlacementEvent(AdNetwork.Direct, Ads?.InterstitialType ?? AdFormat.Interstitial));
        ad.Closed += () => Queue(() => OnInterstitialClosed(ad));
        ad.FailedToShow += e => Queue(() => OnFullScreenFailed(ad, e));
        Safe("Listening to interstitial impressions", () => Sdks.GameAnalytics.AddImpressionListener("direct", ad.AdUnitId, "Interstitial"));
    }

    void OnInterstitialClosed(IFullScreenAd ad)
    {
        // An interstitial can stand in for a rewarded ad, so closing it pays the pending reward;
        // with none pending this does nothing.
        Ads?.InvokeReward();
        interIndex = 0;
        if (ad == interstitialAd) interstitialAd = null;
        RequestInterstitial();
    }

    /// <summary>
    /// The field still holding the ad tells which format failed. The index stays, so the same unit
    /// id is loaded again; an ad already replaced matches neither field and is just logged.
    /// </summary>
    void OnFullScreenFailed(IFullScreenAd ad, string error)
    {
        MonetizationLogger.LogWarning("A full-screen ad failed to show: " + error);
        if (ad == interstitialAd) { interstitialAd = null; RequestInterstitial(); }
        else if (ad == rewardedAd) { rewardedAd = null; RequestRewardedAd(); }
    }

    /// <summary>
    /// CanShowAd is asked on each call because a loaded ad can stop being showable. With doRequest
    /// a load starts for later, but this call still returns false.
    /// </summary>
    public override bool HasInterstitial(bool doRequest)
    {
        if (!isInitialized) return false;
        if (interstitialAd != null && interstitialAd.CanShowAd()) return true;
        if (doRequest) RequestInterstitial();
        return false;
    }

    public void ShowInterstitial()
    {
        if (interstitialAd != null) Safe("Showing an interstitial", () => interstitialAd.Show());
    }

    // ---------------------------------------------------------------- rewarded

    public void RequestRewardedAd()
    {
        if (_rewardLoading) return;
        var id = ChooseId(AdFormat.Rewarded, Ads?.RewardedIDs, rewardIndex);
        if (id == null) return;
        rewardAdUnitId = id;
        DestroyAd(ref rewardedAd);
        rewardedImp = new AdImpressionData(rewardIndex, id, AdFormat.Rewarded);
        _rewardLoading = true;
        Safe("Loading a rewarded ad", () => Sdk.LoadRewarded(id, CreateAdRequest(), (ad, error) => Queue(() => OnRewardedLoaded(ad, error))));
    }

    void OnRewardedLoaded(IFullScreenAd? ad, string? error)
    {
        _rewardLoading = false;
        if (ad == null || error != null)
        {
            MonetizationLogger.Log($"Rewarded ad {rewardIndex} failed to load: {error ?? "no ad"}");
            rewardIndex++;
            if (rewardIndex < Count(Ads?.RewardedIDs)) RequestRewardedAd();
            else rewardIndex = 0;
            return;
        }
        rewardedAd = ad;
        var imp = rewardedImp;
        ad.Paid += v => Queue(() => AnalyticsManager.ReportRevenue_Direct(v, imp));
        ad.ImpressionRecorded += () => Queue(() => AnalyticsManager.ReportPlacementEvent(AdNetwork.Direct, AdFormat.Rewarded));
        // Closing pays nothing; the reward comes from the Show callback in ShowRewardedAd. An ad
        // closed without that callback leads to a new load and no reward.
        ad.Closed += () => Queue(() =>
        {
            rewardIndex = 0;
            if (ad == rewardedAd) rewardedAd = null;
            RequestRewardedAd();
        });
        ad.FailedToShow += e => Queue(() => OnFullScreenFailed(ad, e));
        Safe("Listening to rewarded impressions", () => Sdks.GameAnalytics.AddImpressionListener("direct", ad.AdUnitId, "Rewarded"));
    }

    public override bool HasRewarded(bool doRequest)
    {
        if (!isInitialized) return false;
        if (rewardedAd != null && rewardedAd.CanShowAd()) return true;
        if (doRequest) RequestRewardedAd();
        return false;
    }

    public void ShowRewardedAd()
    {
        var ad = rewardedAd;
        if (ad == null) return;
        Safe("Showing a rewarded ad", () => ad.Show(() => Queue(() => Ads?.InvokeReward())));
    }

    // ---------------------------------------------------------------- app-open

    public void RequestAppOpenAd()
    {
        var id = ChooseId(AdFormat.AppOpen, Ads?.AppOpenIDs, appOpenIndex);
        if (id == null) return;
        // Stays up until the answer is handled, so ShowAppOpen does not start another load
        // meanwhile.
        LoadingAppOpen = true;
        appOpenImp = new AdImpressionData(appOpenIndex, id, AdFormat.AppOpen);
        DestroyAd(ref appOpenAd);
        bool landscape = Screen.width > Screen.height;
        Safe("Loading an app-open ad", () => Sdk.LoadAppOpen(id, landscape, CreateAdRequest(), (ad, error) => Queue(() => OnAppOpenLoaded(ad, error))));
    }

    void OnAppOpenLoaded(IFullScreenAd? ad, string? error)
    {
        LoadingAppOpen = false;
        if (ad == null || error != null)
        {
            MonetizationLogger.Log($"App-open ad {appOpenIndex} failed to load: {error ?? "no ad"}");
            LoadNextAppOpen();
            return;
        }
        appOpenAd = ad;
        var imp = appOpenImp;
        ad.Opened += () => Queue(() => m_IsShowingAppOpenAd = true);
        ad.Closed += () => Queue(() =>
        {
            appOpenIndex = 0;
            m_IsShowingAppOpenAd = false;
            if (ad == appOpenAd) DestroyAd(ref appOpenAd);
            RequestAppOpenAd();
            // Brings back the banners that HideAllBanners noted as wanted when the ad was shown.
            Ads?.ResumeAllBanners();
        });
        ad.FailedToShow += e => Queue(() => { MonetizationLogger.LogWarning("The app-open ad failed to show: " + e); LoadNextAppOpen(); });
        ad.Paid += v => Queue(() => AnalyticsManager.ReportRevenue_Direct(v, imp));
        if (ShowAppOpenOnLoad)
        {
            // Cleared before showing so later loads just wait. This path skips the gap timer of
            // AdsManager.ShowAppOpen.
            ShowAppOpenOnLoad = false;
            ShowAppOpen();
        }
    }

    public void ShowAppOpen()
    {
        // While an ad is open a second call must stop here: HideAllBanners would run again and
        // overwrite the remembered banner states with false.
        if (!isInitialized || m_IsShowingAppOpenAd) return;
        if (appOpenAd != null)
        {
            Ads?.HideAllBanners();
            var ad = appOpenAd;
            Safe("Showing the app-open ad", () => ad.Show());
        }
        else if (!LoadingAppOpen) RequestAppOpenAd();
    }

    /// <summary>
    /// Handles failed loads and failed shows alike. With two ids, a failure at 0 requests id 1; a
    /// failure at 1 makes the index 2, so it returns to 0 and loading waits for the next request.
    /// </summary>
    public void LoadNextAppOpen()
    {
        m_IsShowingAppOpenAd = false;
        DestroyAd(ref appOpenAd);
        appOpenIndex++;
        if (appOpenIndex < Count(Ads?.AppOpenIDs)) RequestAppOpenAd();
        else appOpenIndex = 0;
    }

    static void DestroyAd(ref IFullScreenAd? ad)
    {
        var a = ad;
        ad = null;
        if (a != null) Safe("Destroying an ad", a.Destroy);
    }
}
