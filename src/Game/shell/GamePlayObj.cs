using Gloop.Game.Monetization;
using Gloop.Game.Scenes;


namespace Gloop.Game.Shell;

/// <summary>The header bar of the play scenes: home (through a paced interstitial: the menu opens when the ad
/// closes, or at once without one), rate and more games.</summary>
public sealed class GamePlayObj : Behaviour
{
    public GameObject? RateBtn;

    protected override void Start()
    {
        if (Settings.GetInt(SettingKeys.RatePref) == 1) RateBtn?.SetActive(false);
        if (SceneManager.GetActiveScene().name != SlimeSceneBuilder.SceneName)
        {
            try { AdsManager.Instance?.ShowBanner(); }
            catch (Exception e) { Log.Exception(e, "Asking for the banner failed"); }
        }
    }

    public void HomeClick() => GoHomeThroughInterstitial(() => SceneManager.LoadScene(MenuSceneBuilder.SceneName));

    /// <summary>On the way home from a play scene: asks the ad manager for an interstitial (it paces them and
    /// shows nothing when none is due or loaded) and goes home with <paramref name="goHome"/> when the ad closes,
    /// or at once when none shows. A failure of the ad is logged and the way home still runs.</summary>
    public static void GoHomeThroughInterstitial(Action goHome)
    {
        var ads = AdsManager.Instance;
        if (ads == null || ads.IsDestroyed) { goHome(); return; }
        try { ads.ShowInterstitial("HomeLoading", goHome); }
        catch (Exception e)
        {
            Log.Exception(e, "Asking for an interstitial failed");
            goHome();
        }
    }

    public void RateUs_Click()
    {
        ShellLinks.Open(ShellLinks.RateUsLink);
        Settings.SetInt(SettingKeys.RatePref, 1);
        RateBtn?.SetActive(false);
    }

    public void MoreGames_Click() => ShellLinks.Open(ShellLinks.MoreGames);
}
