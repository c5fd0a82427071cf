using System.Collections;
using Gloop.Game.Modes;
using Gloop.Game.Shell;
using Gloop.Game.Slimes;

namespace Gloop.Game.Catalogue;

/// <summary>The slime scene's launcher: reads the slime number the menu stored and, after half a second of real
/// time, starts it as a super slime (numbers below 200) or as a tickle slime (200 and above, tickle slime
/// number modulo 200). It switches the scene objects between the two views (each has its own object and light;
/// they share the camera) and, on the first visit, starts the first-run demo.</summary>
public sealed class SlimeTypeHandler : Behaviour
{
    public const int TickleBase = 200;
    public const float SuperCameraSize = 4.5f, TickleCameraSize = 7f;

    /// <summary>The super slime's view size: the one the slime fitted to the window (so the sheet covers it),
    /// else 4.5.</summary>
    float SuperSize => SuperSlime != null && SuperSlime.initialCameraSize > 0 ? SuperSlime.initialCameraSize : SuperCameraSize;

    public static SlimeTypeHandler? instance { get => Singleton<SlimeTypeHandler>.Value; set => Singleton<SlimeTypeHandler>.Value = value; }

    public GameObject? mainMneu;
    public GameObject? Loading;
    public GameObject? meshObjectSS, cameraObjectSS, lightObjectSS;
    public GameObject? meshObjectTS, lightObjectTS;
    public SlimeManager? TickleSlimeManager;
    public Slimer? SuperSlime;
    public GameLauncher gameLauncher = GameLauncher.SuperSlime;
    /// <summary>The first-run demo, started after the chosen slime when "DemoDone" is not 1.</summary>
    public DemoManager? demo;

    /// <summary>The squish hint of the super slime (how to squish, pinch and shake): hidden in the tickle view and
    /// while the tour runs, back with the super slime until it has been seen.</summary>
    public GameObject? squishHint;

    /// <summary>The view on show now.</summary>
    public GameLauncher shown { get; private set; } = GameLauncher.None;
    /// <summary>The number the start-up sequence played (or tried to), −1 before it ran.</summary>
    public int startedNumber { get; private set; } = -1;
    /// <summary>True once the start-up sequence has finished.</summary>
    public bool started { get; private set; }

    /// <summary>The tickle view is on show, or is the one the start-up sequence is about to open: the super slime's
    /// own buttons stay away from it.</summary>
    public bool tickleView => shown == GameLauncher.TickleSlime || (!started && StoredNumber() >= TickleBase);

    protected override void Awake()
    {
        Loading?.SetActive(true);
        Singleton<SlimeTypeHandler>.LastWins(this);
        // The scene is ready when the chosen slime has started, half a second after the first frame.
        SceneReadiness.Expect();
        int n = StoredNumber();
        // The super slime starts up showing the chosen one already, so that nothing jumps when it is played.
        if (n >= 0 && n < TickleBase && Boot.Options.Slime == null && SuperSlime != null)
        {
            int at = Array.FindIndex(SuperSlime.slimeData, r => r != null && r.MyTexture == n);
            if (at >= 0) SuperSlime.currentSlime = at;
        }
        StartCoroutine(LoadSelectedSlime(n));
    }

    protected override void OnDestroy()
    {
        Singleton<SlimeTypeHandler>.Release(this);
    }

    protected override void LateUpdate()
    {
        // The super slime's idle hint, when it showed at the switch, does not stay over a tickle slime.
        if (shown == GameLauncher.TickleSlime && SuperSlime?.OnboardPanel is { activeSelf: true } onboard) onboard.SetActive(false);
        if (squishHint == null || squishHint.IsDestroyed || Settings.GetInt(SettingKeys.SquishHintSeen) == 1) return;
        bool tour = demo != null && (demo.running || (demo.SlimeDemo != null && demo.SlimeDemo.activeSelf));
        bool want = shown != GameLauncher.TickleSlime && !tour;
        if (squishHint.activeSelf != want) squishHint.SetActive(want);
    }

    protected override void Start()
    {
        SetCameraSize(SuperSize);
        LoadSlimeByType(gameLauncher);
    }

    /// <summary>The number to open: the command line's choice, else "PlayingSlimeIndex" (0 when absent or not an
    /// integer).</summary>
    public static int StoredNumber()
    {
        if (Boot.Options.Slime is int wanted) return wanted;
        return Settings.GetInt(SettingKeys.PlayingSlimeIndex, 0);
    }

    /// <summary>The start-up sequence: half a second of real time, then the slime.</summary>
    public IEnumerator LoadSelectedSlime(int n)
    {
        yield return new WaitForSecondsRealtime(0.5f);
        startedNumber = n;
        try
        {
            if (n >= TickleBase) PlayTickleSlimeIndex(n);
            else PlaySuperSlimeIndex(n);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Starting slime {n} failed");
        }
        Loading?.SetActive(false);
        started = true;
        SceneReadiness.MarkReady();
        StartDemoIfFirstVisit();
    }

    void StartDemoIfFirstVisit()
    {
        if (Settings.GetInt(SettingKeys.DemoDone, 0) == 1)
        {
            // The demonstration ended in an earlier run: the idle hint may run from now on.
            GameConstants.IsDemo = false;
            return;
        }
        // The tour shows super slimes: it waits for the first visit that opens one (a chosen tickle slime stays).
        if (demo == null || Boot.Options.Slime != null || shown != GameLauncher.SuperSlime) return;
        try { demo.StartWith(startedNumber); }
        catch (Exception e) { Log.Exception(e, "Starting the demo failed"); }
    }

    public void PlaySuperSlimeIndex(int n)
    {
        if (SuperSlime == null) throw new InvalidOperationException("The slime scene has no super slime");
        SuperSlime.PlaySlimeWithIndex(n);
        LoadSuperSlime();
        UnloadTickleSlime();
        mainMneu?.SetActive(false);
        AddRequiredComponent(n);
    }

    /// <summary>Number 27 gets its picture flowing upward (<see cref="MoveOffset"/>); other numbers add nothing,
    /// and a flow added earlier stops.</summary>
    public void AddRequiredComponent(int n)
    {
        var target = SuperSlime != null ? SuperSlime.gameObject : meshObjectSS;
        if (target == null) return;
        var flow = target.GetComponent<MoveOffset>();
        if (n == 27)
        {
            if (flow == null) flow = target.AddComponent<MoveOffset>();
            // Every switch gives the slime a fresh copy of its material: scroll the one on show.
            flow.mat = target.GetComponent<MeshRenderer>()?.sharedMaterial;
            flow.enabled = true;
        }
        else if (flow != null) flow.enabled = false;
    }

    public void PlayTickleSlimeIndex(int n)
    {
        int index = n % TickleBase;
        var manager = TickleSlimeManager;
        if (manager == null) throw new InvalidOperationException("The slime scene has no tickle slime");
        if (index < 0 || index >= manager.slimes.Length)
        {
            // Nothing to show: the view and the slime on show stay as they are.
            Log.Error($"There is no tickle slime {index} (slime number {n}); {manager.slimes.Length} tickle slimes exist");
            return;
        }
        LoadTickleSlime();
        UnloadSuperSlime();
        Log.Debug("Slime number " + n + " plays tickle slime " + index);
        manager.SetSlime(index);
        SetCameraSize(TickleCameraSize);
    }

    public void LoadSuperSlime()
    {
        meshObjectSS?.SetActive(true);
        cameraObjectSS?.SetActive(true);
        lightObjectSS?.SetActive(true);
        shown = GameLauncher.SuperSlime;
    }

    public void UnloadSuperSlime()
    {
        meshObjectSS?.SetActive(false);
        lightObjectSS?.SetActive(false);
    }

    public void LoadTickleSlime()
    {
        meshObjectTS?.SetActive(true);
        lightObjectTS?.SetActive(true);
        shown = GameLauncher.TickleSlime;
    }

    public void UnloadTickleSlime()
    {
        meshObjectTS?.SetActive(false);
        lightObjectTS?.SetActive(false);
        SetCameraSize(SuperSize);
    }

    public void LoadSlimeByType(GameLauncher t)
    {
        switch (t)
        {
            case GameLauncher.TickleSlime: LoadTickleSlime(); UnloadSuperSlime(); break;
            case GameLauncher.SuperSlime: LoadSuperSlime(); UnloadTickleSlime(); break;
        }
    }

    void SetCameraSize(float size)
    {
        var cam = cameraObjectSS?.GetComponent<Camera>();
        if (cam != null) cam.orthographicSize = size;
    }
}
