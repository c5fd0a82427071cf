/*
 * Contract for loading and showing banners, interstitials and rewarded ads, each addressed by its
 * unit id. Load and show calls return nothing, so their outcome comes back through the events.
 * Those arrive on worker threads, so a listener that touches the UI has to post to the main thread
 * first.
 */
namespace Gloop.Game.Platform;

/// <summary>The ad-mediation SDK: one unit id per format, events on worker threads.</summary>
public interface IAdMediationSdk
{
    void SetTestDeviceAdvertisingIdentifiers(string[] ids);
    void SetVerboseLogging(bool on);
    void SetIsAgeRestrictedUser(bool restricted);
    void SetHasUserConsent(bool consent);
    void SetSdkKey(string key);
    void InitializeSdk();
    event Action? SdkInitialized;

    /// <summary>
    /// The position is given only here; no other member moves a banner, while its width and
    /// background colour have setters of their own.
    /// </summary>
    void CreateBanner(string adUnitId, MediationBannerPosition position);
    void StartBannerAutoRefresh(string adUnitId);
    void SetBannerExtraParameter(string adUnitId, string key, string value);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void SetBannerWidth(string adUnitId, float width);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);
    event Action<string, MediationAdInfo>? BannerLoaded;
    event Action<string, string>? BannerLoadFailed;
    event Action<string, MediationAdInfo>? BannerRevenuePaid;

    void LoadInterstitial(string adUnitId);
    /// <summary>
    /// Answers for a unit id, as no ad object is handed out to ask.
    /// </summary>
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);
    event Action<string, MediationAdInfo>? InterstitialLoaded;
    event Action<string, string>? InterstitialLoadFailed;
    event Action<string, MediationAdInfo>? InterstitialHidden;
    event Action<string, MediationAdInfo>? InterstitialRevenuePaid;

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);
    event Action<string, MediationAdInfo>? RewardedAdLoaded;
    event Action<string, string>? RewardedAdLoadFailed;
    event Action<string, MediationAdInfo>? RewardedAdHidden;
    event Action<string, MediationAdInfo>? RewardedAdRevenuePaid;
    /// <summary>
    /// Separate from RewardedAdHidden, which tells only that the ad closed, not that a reward was
    /// earned.
    /// </summary>
    event Action<string, MediationAdInfo>? RewardedAdReceivedReward;
}
