using System.Globalization;

namespace Gloop.Game;

/// <summary>Every key the game keeps in the settings store, named once. The strings are those of the files already
/// on users' disks, so none may change; keys differ in case where the stored files do ("policy" and "Policy" are two
/// keys). The window's size and place are the desktop host's (<c>WindowPlacement</c>: "WindowWidth", "WindowHeight",
/// "WindowX", "WindowY", "WindowFullscreen").</summary>
public static class SettingKeys
{
    // ---- sound ----
    /// <summary>1 while the sound is switched off in the settings panel.</summary>
    public const string Audio = "Audio";

    // ---- privacy and prompts ----
    /// <summary>1 once the menu's privacy notice was accepted.</summary>
    public const string MenuPrivacyAccepted = "policy";
    /// <summary>1 once the notice of the launch path or the settings panel's privacy link was accepted.</summary>
    public const string LaunchPrivacyAccepted = "Policy";
    /// <summary>1 once the ad layer's privacy policy was accepted.</summary>
    public const string PrivacyPolicy = "PrivacyPolicy";
    /// <summary>1 once the rating was given from the menu or the game header (the rate button hides).</summary>
    public const string RatePref = "RatePref";
    /// <summary>1 once the launch-count rating prompt led to the store (it asks no more).</summary>
    public const string RateUs = "RateUs";
    /// <summary>1 once the classic menu's store link was followed.</summary>
    public const string Rate = "rate";
    /// <summary>1 once the store page was opened to rate the app from the slime scene.</summary>
    public const string Rating = "Rating";
    /// <summary>Menu visits counted towards the rating prompt.</summary>
    public const string RandomPop = "RandomPop";

    // ---- the slime on show and the first run ----
    /// <summary>The number of the slime the slime scene opens with.</summary>
    public const string PlayingSlimeIndex = "PlayingSlimeIndex";
    /// <summary>1 once the first-run tour is over.</summary>
    public const string DemoDone = "DemoDone";
    /// <summary>The first-run tour's phase.</summary>
    public const string CurrentPhase = "CurrentPhase";
    /// <summary>1 once the squish hint was seen.</summary>
    public const string SquishHintSeen = "SquishHintSeen";
    /// <summary>The menu's scroll position.</summary>
    public const string MenuScroll = "_Container";

    // ---- balances and unlocks ----
    /// <summary>The menu's coin balance.</summary>
    public const string Coins = "coins";
    /// <summary>The slime scene's credits.</summary>
    public const string Credits = "credits";
    /// <summary>The list of bought items.</summary>
    public const string PurchasedItem = "PurchasedItem";

    /// <summary>The lock of a built-in slime that a rewarded video or coins open (1 = open); also the lock object's
    /// name.</summary>
    public static string SlimeLock(int number) => "SlimeLock_" + number.ToString(CultureInfo.InvariantCulture);

    // ---- versions ----
    /// <summary>The app version that last ran.</summary>
    public const string AppVersion = "appVersion";
    /// <summary>When the app first ran.</summary>
    public const string FirstRunTime = "FirstRunTime";
    /// <summary>Set by versions before the version key existed.</summary>
    public const string SlimeName = "slimeName";

    // ---- sharing ----
    public const string ShareCount = "ShareCount", ShareExCount = "ShareExCount";
    /// <summary>The store's app-details address (the app's id is added as "id").</summary>
    public const string StoreLink = "StoreLink";

    // ---- addresses of the menus ----
    public const string WebsiteUrl = "WebsiteUrl", TermsUrl = "TermsUrl";
    public const string MenuPrivacyUrl = "MenuPrivacyUrl", FooterPrivacyUrl = "FooterPrivacyUrl", SettingsPrivacyUrl = "SettingsPrivacyUrl";

    // ---- ads ----
    /// <summary>1 in the developer mode of the ad layer.</summary>
    public const string DevMode = "DevMode";
    /// <summary>Set after the first start, from when on the app-open ad shows.</summary>
    public const string ShowAppOpen = "ShowAppOpen";
    /// <summary>Set on the ad manager's first start.</summary>
    public const string FirstTimeHack = "FirstTimeHack";
    /// <summary>The stored remote settings of the ads (JSON).</summary>
    public const string AdsRemoteStore = "AdsSettings_Key";
    /// <summary>The house consent's status and whether ads may be personalised.</summary>
    public const string HouseConsentStatus = "HouseConsent.Status", HouseConsentPersonalized = "HouseConsent.Personalized";
}
