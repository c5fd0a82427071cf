namespace Gloop.Game.Shell;

/// <summary>The launch-count rating prompt: a counter for the run (starting at 1) grows by one at each start of
/// the component; at every multiple of 4 it drops back to 2 and the prompt shows, so it opens at the 3rd start
/// and then every second one, until the user went to the store from it; at most one rating question is asked in a
/// visit (<see cref="Prompts"/>).</summary>
public sealed class RateUs : Behaviour
{
    public GameObject? oth;
    public static int counter = 1;

    protected override void Start() => CounterRule();

    public void CounterRule()
    {
        if (Settings.GetInt(SettingKeys.RateUs) == 1) return;
        counter++;
        Log.Info("RateUs counter " + counter);
        if (counter % 4 == 0)
        {
            counter = 2;
            // One rating question a visit: left out when the popup rotation asked it already.
            if (Prompts.TryAsk(Prompts.Rating)) oth?.SetActive(true);
        }
    }

    public void HideAllPanel() => oth?.SetActive(false);

    public void GoingToStore()
    {
        Settings.SetInt(SettingKeys.RateUs, 1);
        ShellLinks.Open(ShellLinks.RateUsLink);
        HideAllPanel();
    }
}
