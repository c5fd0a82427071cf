using Gloop.Engine;

namespace Gloop.Game.Monetization;

/// <summary>The one place the app talks to about ads. For now a stand-in that only logs what it is asked,
/// with the operations the scenes call; the ad layer grows behind these same operations.</summary>
public sealed class AdsManager : Behaviour
{
    public const string Version = "2.3.0";
    public static AdsManager? Instance;

    public bool PersonalizedAds = true;
    public bool IsForFamily;
    public bool TestAds;
    public string PrivacyPolicy = "https://gloop.example/privacy";
    public string MoreGames = "https://gloop.example/games";
    public string textToShare = "Squish a slime with me in Gloop!";
    public bool BannerStatus, MrecStatus;
    public Action? OnRewardComplete;

    protected override void Awake()
    {
        if (Instance != null && Instance != this) { GameObject.Destroy(gameObject); return; }
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    static void Note(string what) => Log.Info("AdsManager (stand-in): " + what);

    public void ShowBanner() { BannerStatus = true; Note("ShowBanner"); }
    public void HideBanner() { BannerStatus = false; Note("HideBanner"); }
    public void DestroyBanner() { BannerStatus = false; Note("DestroyBanner"); }
    public void ShowMREC() { MrecStatus = true; Note("ShowMREC"); }
    public void HideMREC() { MrecStatus = false; Note("HideMREC"); }
    public void DestroyMREC() { MrecStatus = false; Note("DestroyMREC"); }
    public void HideAllBanners() => Note("HideAllBanners");
    public void ResumeAllBanners() => Note("ResumeAllBanners");
    public void ShowInterstitial(string placementName) => Note("ShowInterstitial " + placementName);
    /// <summary>Interstitial that rewards when closed; with no ads here the reward runs at once.</summary>
    public void ShowInterstitial(Action onReward, string placementName) { Note("ShowInterstitial with reward " + placementName); onReward?.Invoke(); }
    /// <summary>Rewarded ad; with no ad network yet the reward runs at once so unlocks stay usable.</summary>
    public void ShowRewarded(Action UserReward, string placementName) { Note("ShowRewarded " + placementName); UserReward?.Invoke(); }
    public bool HasRewarded => true;
    public bool HasAnyRewarded => true;
    public void Initialize_Consent() => Note("Initialize_Consent");
    public void VisitWebsite() { Note("VisitWebsite"); Gloop.Engine.Platform.Services.OpenUrl(PrivacyPolicy); }
    public string RateUsLink => "https://gloop.example/store/gloop";

    /// <summary>Device memory in GB, rounded up to one decimal; measured once.</summary>
    public float RamSize = -1;
    public float Ram()
    {
        if (RamSize < 0) RamSize = (float)(Math.Ceiling(Gloop.Engine.Platform.Services.SystemMemoryMb / 102.4) / 10.0);
        return RamSize;
    }

    /// <summary>Reports the device memory as whole GB (1 to 8) to event analytics and as the first custom dimension.</summary>
    public void ReportDeviceInfo()
    {
        int g = Math.Clamp((int)Math.Ceiling(Ram()), 0, 8);
        string text = g + "GB";
        AnalyticsManager.ReportCustomEvent(AnalyticsType.Extras, new[] { "Ram", text });
        Gloop.Game.Sdk.Sdks.GameAnalytics.SetCustomDimension01(text);
    }
}
