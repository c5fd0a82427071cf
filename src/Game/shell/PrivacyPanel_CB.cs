using Gloop.Game.Monetization;


namespace Gloop.Game.Shell;

/// <summary>The policy notice panel: shown until accepted; closed without accepting, it comes back once,
/// 5 s after it was first shown.</summary>
public sealed class PrivacyPanel_CB : Behaviour
{
    public GameObject? PPPanel;
    public UIEvent OnAcceptPolicy = new();

    protected override void Awake() => ShowPolicy();

    public void ShowPolicy()
    {
        if (Settings.GetInt(SettingKeys.PrivacyPolicy) == 1)
        {
            OnAcceptPolicy.Invoke();
            PPPanel?.SetActive(false);
        }
        else
        {
            PPPanel?.SetActive(true);
            Invoke(CallPP, 5f);
        }
    }

    /// <summary>Brings the notice back if it was closed without accepting (an accepted notice stays closed).</summary>
    public void CallPP()
    {
        if (Settings.GetInt(SettingKeys.PrivacyPolicy) != 1) PPPanel?.SetActive(true);
    }

    public void AcceptOurPrivacyPolicy()
    {
        try { AdsManager.Instance?.Initialize_Consent(); }
        catch (Exception e) { Log.Exception(e, "Starting consent failed"); }
        AdConstants.AcceptPolicy();
        OnAcceptPolicy.Invoke();
        Settings.SetInt(SettingKeys.PrivacyPolicy, 1);
        PPPanel?.SetActive(false);
    }

    public void VisitWebsite() => ShellLinks.Open(AdsManager.Instance?.PrivacyPolicy ?? ShellLinks.DefaultPrivacy);
}
