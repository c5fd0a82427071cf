using Gloop.Game.Monetization;


namespace Gloop.Game.Shell;

/// <summary>The addresses the menus open and the scene names they load, kept as settings with these defaults
/// (a settings value of the wrong kind falls back to the default, logged once).</summary>
public static class ShellLinks
{
    public const string DefaultWebsite = "https://gloop.example/";
    public const string DefaultTerms = "https://gloop.example/terms";
    public const string DefaultPrivacy = "https://gloop.example/privacy";

    /// <summary>The publisher's website (settings key "WebsiteUrl").</summary>
    public static string Website => Text(SettingKeys.WebsiteUrl, DefaultWebsite);
    /// <summary>The terms-of-use page (settings key "TermsUrl").</summary>
    public static string TermsOfUse => Text(SettingKeys.TermsUrl, DefaultTerms);
    /// <summary>The privacy-policy page of the menus (settings key "MenuPrivacyUrl"); the ad manager keeps its own.</summary>
    public static string MenuPrivacy => Text(SettingKeys.MenuPrivacyUrl, AdsManager.Instance?.PrivacyPolicy ?? DefaultPrivacy);
    /// <summary>The privacy-policy page of the footer (settings key "FooterPrivacyUrl").</summary>
    public static string FooterPrivacy => Text(SettingKeys.FooterPrivacyUrl, AdsManager.Instance?.PrivacyPolicy ?? DefaultPrivacy);
    /// <summary>The privacy-policy page of the settings panel (settings key "SettingsPrivacyUrl").</summary>
    public static string SettingsPrivacy => Text(SettingKeys.SettingsPrivacyUrl, AdsManager.Instance?.PrivacyPolicy ?? DefaultPrivacy);
    /// <summary>The store page of this app, the one address every Rate button opens (settings key "StoreLink"; by
    /// default the ad manager builds it from the package identifier).</summary>
    public static string RateUsLink => Text(SettingKeys.StoreLink, AdsManager.Instance?.RateUsLink ?? AdsManager.DefaultRateUsLink);
    public static string MoreGames => AdsManager.Instance?.MoreGames ?? "https://gloop.example/games";

    static string Text(string key, string def)
    {
        var s = Settings.GetString(key, def);
        return string.IsNullOrWhiteSpace(s) ? def : s;
    }

    /// <summary>Hands an address to the browser (as a link of the app's own: no app-open ad on the way back);
    /// false, logged, when it could not be opened. Never throws.</summary>
    public static bool Open(string url)
    {
        bool ok = AdsManager.OpenLink(url);
        if (!ok) Log.Warning("Could not open " + url);
        return ok;
    }

    /// <summary>Loads a scene by name when it is registered; otherwise shows "Coming soon" and stays.</summary>
    public static bool LoadIfRegistered(string scene, bool async = true)
    {
        if (!IsRegistered(scene))
        {
            Log.Info($"The scene \"{scene}\" is not in this build yet");
            AppPlatform.Services.Toast("Coming soon");
            return false;
        }
        if (async) SceneManager.LoadSceneAsync(scene);
        else SceneManager.LoadScene(scene);
        return true;
    }

    public static bool IsRegistered(string scene)
    {
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings; i++)
            if (SceneManager.NameOf(i) == scene) return true;
        return false;
    }
}
