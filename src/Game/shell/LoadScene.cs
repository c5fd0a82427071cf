using System.Collections;

namespace Gloop.Game.Shell;

/// <summary>The policy scene's launch path: with the notice accepted before ("Policy" not 0) it shows the loading
/// indicator and goes on after 2 real seconds; otherwise it shows the notice and waits for the user.</summary>
public sealed class LoadScene : Behaviour
{
    public GameObject? Loading;
    public GameObject? PrivacyPanel;

    protected override void OnEnable() => StartCoroutine(Check());

    IEnumerator Check()
    {
        if (Settings.GetInt(SettingKeys.LaunchPrivacyAccepted) != 0)
        {
            PrivacyPanel?.SetActive(false);
            Loading?.SetActive(true);
            yield return new WaitForSecondsRealtime(2f);
            LoadMyScene(1);
        }
        else PrivacyPanel?.SetActive(true);
    }

    public void LoadNow() => LoadMyScene(1);

    public void LoadMyScene(int sceneNumber)
    {
        Settings.SetInt(SettingKeys.CurrentPhase, 3);
        Loading?.SetActive(true);
        SceneManager.LoadSceneAsync(sceneNumber);
    }

    public void AcceptPolicy()
    {
        Settings.SetInt(SettingKeys.LaunchPrivacyAccepted, 1);
        HidePolicy();
        Loading?.SetActive(true);
        LoadMyScene(1);
    }

    public void ShowPolicy() => PrivacyPanel?.SetActive(true);
    public void HidePolicy() => PrivacyPanel?.SetActive(false);

    public void VisitWebsite()
    {
        ShellLinks.Open(ShellLinks.Website);
        AcceptPolicy();
    }

    public void TermsOfUse() => ShellLinks.Open(ShellLinks.TermsOfUse);
}
