using Gloop.Game.Slimes;


namespace Gloop.Game.Catalogue;

/// <summary>The first-run demo of the slime scene: a short series of super slimes with page dots and back/next
/// buttons, the hint hand pressing the slime. Next past the last slime ends it (when the launch flow has set
/// "CurrentPhase" to 1 or 3): the hint stops, the demo's end panel shows and "DemoDone" becomes 1.
/// <see cref="Skip"/> leaves it at any time. The tour starts on the slime the user picked (<see cref="StartWith"/>)
/// and its card names the slime on show by the name of its menu card, also when the arrows change it.</summary>
public sealed class DemoManager : Behaviour
{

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

    int _labelled = int.MinValue;

    /// <summary>Starts the tour on <paramref name="picked"/>, the super slime the user chose: it comes first and the
    /// tour's other slimes follow in their order (as many pages as there are dots).</summary>
    public void StartWith(int picked)
    {
        if (picked >= 0 && Array.IndexOf(SlimeIndexes, picked) != 0)
        {
            var order = new List<int> { picked };
            foreach (int n in SlimeIndexes) if (n != picked) order.Add(n);
            int pages = Math.Max(SlimeIndexes.Length, 1);
            SlimeIndexes = order.Take(pages).ToArray();
        }
        LoadFirstSlime();
    }

    static DemoManager? _current;

    /// <summary>The tour's panel or its end card is on screen: in-play ads hold back then.</summary>
    public static bool TourShowing => _current is { IsDestroyed: false } d && (d.running || (d.SlimeDemo != null && d.SlimeDemo.activeInHierarchy));

    protected override void Awake() => _current = this;

    protected override void OnDestroy() { if (_current == this) _current = null; }

    protected override void LateUpdate()
    {
        // The card follows the slime on show, also when the arrows or the keys changed it.
        if (running && SlimeManager != null && SlimeManager.currentSlime != _labelled) Label(SlimeManager.currentSlime);
    }

    void Label(int n)
    {
        _labelled = n;
        if (PageLabel != null) PageLabel.text = SlimeSwitcher.NameOf(n);
    }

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
        int phase = Settings.GetInt(SettingKeys.CurrentPhase, 0);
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
        Settings.SetInt(SettingKeys.DemoDone, 1);
    }

    /// <summary>Closes the end panel.</summary>
    public void CloseDemoPanel() => SlimeDemo?.SetActive(false);

    void Finish()
    {
        SlimeManager?.StopAnimation();
        SlimePlayPanel?.SetActive(false);
        SlimeDemo?.SetActive(true);
        Settings.SetInt(SettingKeys.DemoDone, 1);
    }

    void Play(int n)
    {
        Label(n);
        if (SlimeManager == null) return;
        try { SlimeManager.PlaySlimeWithIndex(n); }
        catch (Exception e) { Log.Exception(e, $"The demo could not show slime {n}"); }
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
