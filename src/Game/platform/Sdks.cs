namespace Gloop.Game.Platform;

/// <summary>The SDKs the monetization layer talks to, by role. On a desktop they are the local implementations
/// (house ads, the in-window consent form, the analytics file, the remote-configuration file); tests put their
/// own in place.</summary>
public static class Sdks
{
    static readonly DesktopAnalyticsSdk Analytics = new();

    public static IAppAnalyticsSdk AppAnalytics { get; set; } = Analytics;
    public static IGameAnalyticsSdk GameAnalytics { get; set; } = Analytics;
    public static IEventAnalyticsSdk EventAnalytics { get; set; } = Analytics;
    public static IAttributionSdk Attribution { get; set; } = Analytics;
    /// <summary>The engine's analytics event call (custom events of the scenes, e.g. "CreateCancel", "Share").</summary>
    public static IEngineAnalytics EngineAnalytics { get; set; } = new FileEngineAnalytics();
    public static IRemoteConfigService RemoteConfig { get; set; } = new FileRemoteConfig();
    public static IConsentSdk Consent { get; set; } = new HouseConsentSdk();
    public static IAdNetworkSdk AdNetwork { get; set; } = new HouseAdNetworkSdk();
    public static IAdMediationSdk AdMediation { get; set; } = new HouseAdMediationSdk();

    /// <summary>Back to the desktop implementations (tests, a fresh start).</summary>
    public static void ResetToDesktop()
    {
        AppAnalytics = Analytics; GameAnalytics = Analytics; EventAnalytics = Analytics; Attribution = Analytics;
        EngineAnalytics = new FileEngineAnalytics();
        RemoteConfig = new FileRemoteConfig();
        Consent = new HouseConsentSdk();
        AdNetwork = new HouseAdNetworkSdk();
        AdMediation = new HouseAdMediationSdk();
    }
}
