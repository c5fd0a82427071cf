namespace Gloop.Game.Shell;

/// <summary>The menu's privacy notice shows until the user accepted it ("policy" 1), but not in the visit whose
/// consent form asked about privacy already: it waits for a later start.</summary>
public sealed class PrivacyPopStart : Behaviour
{
    protected override void Awake()
    {
        if (Settings.GetInt(SettingKeys.MenuPrivacyAccepted) == 1 || Prompts.AskedThisVisit(Prompts.Privacy)) gameObject.SetActive(false);
    }
}
