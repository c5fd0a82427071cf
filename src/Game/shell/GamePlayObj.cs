
namespace Gloop.Game.Shell;

/// <summary>The header bar of the play scenes: home (with an interstitial that the load does not wait for),
/// rate and more games.</summary>
public sealed class GamePlayObj : Behaviour
{
    public GameObject? RateBtn;

    protected override void Start()
    {
        if (Settings.GetInt("RatePref") == 1) RateBtn?.SetActive(false);
        if (SceneManager.GetActiveScene().name != ShellLinks.SlimeScene)
        {
            try { AdsManager.Instance?.ShowBanner(); }
            catch (Exception e) { Log.Error("Asking for the banner failed: " + e.Message); }
        }
    }

    public void HomeClick()
    {
        AskHomeInterstitial();
        SceneManager.LoadScene(ShellLinks.MainScene);
    }

    /// <summary>On the way home from a play scene: asks the ad manager for an interstitial (it paces them and
    /// shows nothing when none is due or loaded). A failure is logged; going home never waits for it.</summary>
    public static void AskHomeInterstitial()
    {
        try { AdsManager.Instance?.ShowInterstitial("HomeLoading"); }
        catch (Exception e) { Log.Error("Asking for an interstitial failed: " + e.Message); }
    }

    public void RateUs_Click()
    {
        ShellLinks.Open(ShellLinks.RateUsLink);
        Settings.SetInt("RatePref", 1);
        RateBtn?.SetActive(false);
    }

    public void MoreGames_Click() => ShellLinks.Open(ShellLinks.MoreGames);
}
