/*
 * Drives the ad layer by hand. The ad operations go through the current AdsManager, looked up anew
 * at each call, and do nothing when there is none; consent and the offline switch work without it.
 * Update reads the same manager, the consent status and the reachability, and writes them to
 * Status.
 */
using Gloop.Game.Platform;


namespace Gloop.Game.Monetization;

/// <summary>The developer panel of the ad layer: one button per ad operation, a reward counter, and a live line of
/// what the adapters have ready.</summary>
public sealed class TestAds : Behaviour
{
    public Text? RewardCounter;
    public Text? Status;
    public int rewardCount;
    float _nextStatus;

    static AdsManager? Ads => AdsManager.Instance;

    public void ShowConsentForm()
    {
        var ads = Ads;
        // Without a manager both flags fall back to false. GatherConsent drops the call while
        // another gathering runs, and then no message is logged.
        ConsentManager.GatherConsent(ads?.TestAds ?? false, ads?.IsForFamily ?? false, (_, message) => MonetizationLogger.Log(message));
    }

    public void ShowInterstitial() => Ads?.ShowInterstitial("TestAds");

    public void ShowRewarded() => Ads?.ShowRewarded(() =>
    {
        // Runs only when the manager calls back with the reward, so asking for an ad does not
        // itself raise the count.
        rewardCount++;
        if (RewardCounter != null) RewardCounter.text = "Reward Count : " + rewardCount;
    }, "TestAds_Count");

    public void BannerShow() => Ads?.ShowBanner();
    public void BannerHide() => Ads?.HideBanner();
    public void BannerDestroy() => Ads?.DestroyBanner();
    public void MrecShow() => Ads?.ShowMREC();
    public void MrecHide() => Ads?.HideMREC();
    public void MrecDestroy() => Ads?.DestroyMREC();
    public void ShowAppOpen() => Ads?.ShowAppOpen();

    /// <summary>Switches the forced-offline mode (desktop only: shows the offline paths).</summary>
    public void ToggleOffline()
    {
        NetworkReachability.ForceOffline = !NetworkReachability.ForceOffline;
        MobileToast.Show(NetworkReachability.ForceOffline ? "Offline now (forced)" : "Online again", false);
    }

    /// <summary>Forgets the consent answer so the form comes again at the next gathering.</summary>
    public void ForgetConsent()
    {
        Settings.DeleteKey(SettingKeys.HouseConsentStatus);
        Settings.DeleteKey(SettingKeys.HouseConsentPersonalized);
        Settings.Save();
        // Swapped in after the keys are deleted, so later reads of Sdks.Consent reach a new
        // object, not one that may still hold the answer.
        Sdks.Consent = new HouseConsentSdk();
        MobileToast.Show("Consent answer forgotten", false);
    }

    protected override void Update()
    {
        if (Status == null || Time.unscaledTime < _nextStatus) return;
        // Unscaled time keeps the line refreshing, at most twice a second, even while the consent
        // form or the offline popup holds timeScale at 0.
        _nextStatus = Time.unscaledTime + 0.5f;
        var ads = Ads;
        if (ads == null) { Status.text = "No ad manager"; return; }
        var d = ads.DirectNetwork; var m = ads.MediationNetwork;
        Status.text =
            $"Direct: {(d is { isInitialized: true } ? "ready" : "starting")}   Mediation: {(m is { isInitialized: true } ? "ready" : "off")}\n" +
            $"Interstitial {(ads.HasInterstitial ? "ready" : "not ready")}   Rewarded {(ads.HasRewarded ? "ready" : "not ready")}\n" +
            $"Consent: {Sdks.Consent.ConsentStatus}   {(NetworkReachability.IsReachable ? "Online" : "Offline")}";
    }
}
