using Gloop.Game.Platform;


namespace Gloop.Game.Monetization;

/// <summary>Small shared functions of the monetization layer.</summary>
public static class AdConstants
{

    /// <summary>The device reports any network reachability (false when forced offline).</summary>
    public static bool InternetAvailable => NetworkReachability.IsReachable;

    /// <summary>The policy notice of the launch scene was accepted.</summary>
    public static bool PolicyAccepted => Settings.GetInt(SettingKeys.PrivacyPolicy) == 1;

    public static void AcceptPolicy()
    {
        Settings.SetInt(SettingKeys.PrivacyPolicy, 1);
        Settings.Save();
    }

#if DEBUG
    const bool DebugBuild = true;
#else
    const bool DebugBuild = false;
#endif

    /// <summary>A debug build, or debug mode switched on by the hidden gesture.</summary>
    public static bool IsDebugBuild => DebugBuild || Settings.GetInt(SettingKeys.DevMode) == 1;

    /// <summary>False on the very first call ever (which remembers it), true on every later call, across launches.</summary>
    public static bool ShowAppOpenAfterwards
    {
        get
        {
            if (Settings.HasKey(SettingKeys.ShowAppOpen)) return true;
            Settings.SetInt(SettingKeys.ShowAppOpen, 1);
            Settings.Save();
            return false;
        }
    }

    public static void SwitchToDebugMode()
    {
        Settings.SetInt(SettingKeys.DevMode, 1);
        MobileToast.Show("Debug Mode Enabled", false);
        Settings.Save();
    }

    /// <summary>The house network's published test unit ids; banner and MREC share one.</summary>
    public static string? GetNetworkTestID(AdFormat format) => format switch
    {
        AdFormat.Banner or AdFormat.MREC => "house-test/banner",
        AdFormat.Interstitial => "house-test/interstitial",
        AdFormat.Rewarded => "house-test/rewarded",
        AdFormat.AppOpen => "house-test/app-open",
        AdFormat.NativeAd => "house-test/native",
        _ => null,
    };
}
