
namespace Gloop.Game.Catalogue;

/// <summary>The first-run demo of the slime scene: a short series of super slimes with page dots and back/next
/// buttons, the hint hand pressing the slime. Next past the last slime ends it (when the launch flow has set
/// "CurrentPhase" to 1 or 3): the hint stops, the demo's end panel shows and "DemoDone" becomes 1.
/// <see cref="Skip"/> leaves it at any time.</summary>
public sealed class DemoManager : Behaviour
{
    public const string DemoDoneKey = "DemoDone", CurrentPhaseKey = "CurrentPhase";

    public int[] SlimeIndexes = Array.Empty<int>();
    public GameObject?[] Dots = Array.Empty<GameObject?>();
    public GameObject? SlimePlayPanel;
    public GameObject? BackButton;
    public GameObject? SlimeDemo;
    public Slimer? SlimeManager;
    public int slimeID;
    /// <summary>Shows the name of the slime on show (may be left empty).</summary>
    public Text? PageLabel;

    /// <summary>True while the demo's panel is up.</summary>
    public bool running => SlimePlayPanel != null && SlimePlayPanel.activeSelf;

    public void LoadFirstSlime()
    {
        slimeID = 0;
        SlimePlayPanel?.SetActive(true);
        SlimeManager?.ShowOnboardPanel();
        HideMarks();
        BackButton?.SetActive(false);
        if (SlimeIndexes.Length > 0)
        {
            Play(SlimeIndexes[0]);
            Mark(0);
        }
    }

    public void LoadNextSlime()
    {
        // Past the end stays one past the end, however often next is pressed.
        slimeID = Math.Min(slimeID + 1, SlimeIndexes.Length);
        if (slimeID < SlimeIndexes.Length)
        {
            HideMarks();
            Play(SlimeIndexes[slimeID]);
            Mark(slimeID);
            BackButton?.SetActive(true);
            return;
        }
        int phase = Settings.GetInt(CurrentPhaseKey, 0);
        if (phase is 1 or 3) Finish();
    }

    public void LoadPreviousSlime()
    {
        if (slimeID <= 0) return;
        // After the end the step back lands on the last slime, never outside the list.
        slimeID = Math.Min(slimeID - 1, SlimeIndexes.Length - 1);
        if (slimeID < 0) { slimeID = 0; return; }
        HideMarks();
        Play(SlimeIndexes[slimeID]);
        Mark(slimeID);
        if (slimeID == 0) BackButton?.SetActive(false);
    }

    public void LoadSlimeData() => SlimePlayPanel?.SetActive(false);

    /// <summary>Leaves the demo now: the slime on show stays, the demo does not come back.</summary>
    public void Skip()
    {
        LoadSlimeData();
        SlimeDemo?.SetActive(false);
        SlimeManager?.StopAnimation();
        Settings.SetInt(DemoDoneKey, 1);
    }

    /// <summary>Closes the end panel.</summary>
    public void CloseDemoPanel() => SlimeDemo?.SetActive(false);

    void Finish()
    {
        SlimeManager?.StopAnimation();
        SlimePlayPanel?.SetActive(false);
        SlimeDemo?.SetActive(true);
        Settings.SetInt(DemoDoneKey, 1);
    }

    void Play(int n)
    {
        if (PageLabel != null) PageLabel.text = SlimeSwitcher.NameOf(n);
        if (SlimeManager == null) return;
        try { SlimeManager.PlaySlimeWithIndex(n); }
        catch (Exception e) { Log.Error($"The demo could not show slime {n}: {e.Message}"); }
    }

    void HideMarks()
    {
        foreach (var d in Dots) MarkOf(d)?.SetActive(false);
    }

    void Mark(int k)
    {
        if (k >= 0 && k < Dots.Length) MarkOf(Dots[k])?.SetActive(true);
    }

    static GameObject? MarkOf(GameObject? dot) => dot != null && dot.transform.childCount > 0 ? dot.transform.GetChild(0).gameObject : null;
}
