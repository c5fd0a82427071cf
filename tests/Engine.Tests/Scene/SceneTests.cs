/*
 * Exercises scene loading through SceneManager, object lookup by path and the Assets library, on a
 * headless host stepped by hand. LoadNow swaps the scene at once, while LoadScene and
 * LoadSceneAsync leave the swap to a later Step, so tests check state before and after stepping.
 * WithScenes and PathScene build the shared starting points. The static calls act on the world of
 * the newest host, so a host has to be made first.
 */
namespace Gloop.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// The order of registration gives the build index: Launch is 0, Menu 1 and Play 2. Tests that
    /// load by number or check buildIndex depend on it.
    /// </summary>
    static HeadlessHost WithScenes()
    {
        var host = new HeadlessHost();
        SceneManager.Register("Launch", s => new GameObject("LaunchThing"));
        SceneManager.Register("Menu", s => new GameObject("MenuThing"));
        SceneManager.Register("Play", s => { new GameObject("PlayThing"); });
        return host;
    }

    [Fact]
    public void ScenesLoadByNameAndBuildPositionAtTheEndOfTheFrame()
    {
        var host = WithScenes();
        SceneManager.LoadNow(0);
        Assert.Equal("Launch", SceneManager.GetActiveScene().name);
        SceneManager.LoadScene("Play");
        // The request alone changes nothing; the old scene stays active until the step below ends.
        Assert.Equal("Launch", SceneManager.GetActiveScene().name);
        host.Step();
        Assert.Equal("Play", SceneManager.GetActiveScene().name);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Assert.Null(GameObject.Find("LaunchThing"));
        Assert.NotNull(GameObject.Find("PlayThing"));
        SceneManager.LoadScene(1);
        host.Step();
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Equal(3, SceneManager.sceneCountInBuildSettings);
    }

    [Fact]
    public void ActiveSceneChangedReportsTheOldAndNewScenes()
    {
        var host = WithScenes();
        var seen = new List<string>();
        // The old scene is null on the first load, which is why the first entry reads "->Launch".
        SceneManager.activeSceneChanged += (o, n) => seen.Add($"{o?.name ?? "-"}>{n.name}");
        SceneManager.LoadNow("Launch");
        SceneManager.LoadScene("Menu");
        host.Step();
        Assert.Equal(new[] { "->Launch", "Launch>Menu" }, seen);
    }

    [Fact]
    public void BackgroundLoadingHoldsActivationBackAndReportsProgress()
    {
        var host = WithScenes();
        SceneManager.LoadNow("Launch");
        var op = SceneManager.LoadSceneAsync("Menu")!;
        // Set before the first step, so that no step can activate the scene while the test is
        // still watching its progress.
        op.allowSceneActivation = false;
        var progress = new List<float>();
        bool completed = false;
        op.completed += _ => completed = true;
        for (int i = 0; i < 20; i++) { host.Step(); progress.Add(op.progress); }
        Assert.Equal("Launch", SceneManager.GetActiveScene().name);
        Assert.False(op.isDone);
        Assert.False(completed);
        // Progress stops at 0.9 while activation is held back, and reaches 1 only once the scene
        // has been activated.
        Assert.Equal(0.9f, progress[^1], 3);
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First)); // never goes back
        // The first step must not reach 0.9 already, so the load is seen to spread over several
        // steps.
        Assert.True(progress[0] < 0.9f);
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.True(completed);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void ASequenceCanWaitForABackgroundLoad()
    {
        var host = WithScenes();
        SceneManager.LoadNow("Launch");
        // The load destroys the objects of Launch, so the runner of the sequence sits on a kept
        // object; otherwise it would go before the line after the yield could run.
        var keeper = new GameObject("Keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var r = keeper.AddComponent<Runner>();
        bool done = false;
        System.Collections.IEnumerator Load()
        {
            var op = SceneManager.LoadSceneAsync("Play")!;
            yield return op;
            done = true;
        }
        r.StartCoroutine(Load());
        Assert.True(host.StepUntil(() => done, 30));
        Assert.Equal("Play", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void KeptObjectsAndSettingsSurviveASceneChangeButSceneObjectsDoNot()
    {
        var host = WithScenes();
        SceneManager.LoadNow("Launch");
        var kept = new GameObject("Manager");
        var child = new GameObject("ManagerChild");
        child.transform.SetParent(kept.transform);
        GameObject.DontDestroyOnLoad(child); // keeps its whole root
        var r = kept.AddComponent<Runner>();
        int ticks = 0;
        System.Collections.IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        r.StartCoroutine(Tick());
        // Taken while Launch is active, because a lookup by name would no longer find the object
        // after the change.
        var sceneThing = GameObject.Find("LaunchThing")!;
        Settings.SetInt("credits", 12);
        SceneManager.LoadScene("Menu");
        host.Step();
        // Counted after the scene change, so the two steps that follow must add exactly two ticks,
        // one for each frame.
        int before = ticks;
        host.Step(2);
        Assert.False(kept.IsDestroyed);
        Assert.Same(child, GameObject.Find("ManagerChild"));
        Assert.True(sceneThing.IsDestroyed);
        Assert.Equal(before + 2, ticks); // its sequences keep running
        Assert.Equal(12, Settings.GetInt("credits"));
    }

    [Fact]
    public void UnknownScenesAreLoggedAndChangeNothing()
    {
        var host = WithScenes();
        SceneManager.LoadNow("Launch");
        SceneManager.LoadScene("Nowhere");
        // Three scenes are registered, so valid indexes run from 0 to 2; 7 and -1 try both sides
        // of that range.
        SceneManager.LoadScene(7);
        SceneManager.LoadScene(-1);
        // The asynchronous call returns null for an unknown name, so callers must check before
        // they use the operation.
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        // Stepping gives a wrongly accepted request the time to take effect before the active
        // scene is checked.
        host.Step(2);
        Assert.Equal("Launch", SceneManager.GetActiveScene().name);
        Assert.True(host.Logged("Scene 'Nowhere' couldn't be loaded", LogLevel.Error));
        Assert.True(host.Logged("invalid scene index 7", LogLevel.Error));
        Assert.True(host.Logged("invalid scene index -1", LogLevel.Error));
    }

    [Fact]
    public void ASceneBuilderThatThrowsIsLoggedAndTheSceneStillActivates()
    {
        var host = new HeadlessHost();
        // Throws after making an object, so the build stops halfway. LoadNow logs the exception
        // instead of passing it on, and the scene becomes active all the same.
        SceneManager.Register("Broken", s => { new GameObject("Half"); throw new InvalidOperationException("no"); });
        SceneManager.LoadNow("Broken");
        Assert.Equal("Broken", SceneManager.GetActiveScene().name);
        Assert.True(host.Logged("Building scene 'Broken' failed", LogLevel.Error));
        // One more frame shows that the loop still runs with a half-built scene active.
        host.Step();
    }

    /// <summary>Canvas / Menu / (Tabs / Slimes, hidden Tabs / Slimes), Footer / Slimes, and a hidden Pop / Slimes.</summary>
    static (GameObject tabSlimes, GameObject footerSlimes, GameObject hiddenTabSlimes) PathScene()
    {
        // Making the host is enough to give the objects below a fresh world, so the reference is
        // not kept.
        _ = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        var menu = new GameObject("Menu"); menu.transform.SetParent(canvas.transform);
        // The hidden Tabs is made before the shown one, so a search that stopped at the first
        // match by name would run into it and fail.
        var hiddenTabs = new GameObject("Tabs"); hiddenTabs.transform.SetParent(menu.transform);
        var hiddenTabSlimes = new GameObject("Slimes"); hiddenTabSlimes.transform.SetParent(hiddenTabs.transform);
        // Hiding the parent is enough to hide its Slimes, which was not switched off itself.
        hiddenTabs.SetActive(false);
        var tabs = new GameObject("Tabs"); tabs.transform.SetParent(menu.transform);
        var tabSlimes = new GameObject("Slimes"); tabSlimes.transform.SetParent(tabs.transform);
        var footer = new GameObject("Footer"); footer.transform.SetParent(menu.transform);
        var footerSlimes = new GameObject("Slimes"); footerSlimes.transform.SetParent(footer.transform);
        return (tabSlimes, footerSlimes, hiddenTabSlimes);
    }

    [Theory]
    [InlineData("Menu/Tabs/Slimes", "tab")]          // from a parent at any depth, past the hidden twin
    [InlineData("Canvas/Menu/Tabs/Slimes", "tab")]   // the whole path from the root
    [InlineData("Tabs/Slimes", "tab")]
    [InlineData("Footer/Slimes", "footer")]
    [InlineData("Slimes", "tab")]                    // a bare name: the first shown one
    [InlineData("Menu/Slimes", null)]                // not its parent
    [InlineData("Canvas/Tabs/Slimes", null)]         // the parts are parent to child, none left out
    [InlineData("Tabs/Slimes/", null)]
    [InlineData("", null)]
    public void Objects_are_found_by_a_path_of_parent_names(string path, string? expected)
    {
        var (tab, footer, _) = PathScene();
        var hit = GameObject.FindByPath(path);
        // An expected null goes through Assert.Same too, and passes only when the lookup found
        // nothing.
        Assert.Same(expected switch { "tab" => tab, "footer" => footer, _ => null }, hit);
    }

    [Fact]
    public void A_path_finds_no_hidden_object()
    {
        var (tab, _, hiddenTwin) = PathScene();
        // With the shown Tabs switched off, both branches that fit the path are hidden and the
        // lookup has nothing to return.
        tab.transform.parent!.gameObject.SetActive(false);
        Assert.Null(GameObject.FindByPath("Menu/Tabs/Slimes"));
        // Showing the other branch makes the same path lead to a different object, so the answer
        // follows what is active at the time of the call.
        hiddenTwin.transform.parent!.gameObject.SetActive(true);
        Assert.Same(hiddenTwin, GameObject.FindByPath("Menu/Tabs/Slimes"));
    }
}

public class AssetLibraryTests
{
    /// <summary>Made only answers with what is already in the library: it never runs a provider (so it is safe to
    /// ask before deciding where to make an asset), while Load makes it once and keeps it.</summary>
    [Fact]
    public void MadeNeverRunsAProviderAndLoadRunsItOnce()
    {
        new HeadlessHost();
        int made = 0;
        // The counter tells how often the provider ran: 0 after Made, and still 1 after two calls
        // to Load.
        Assets.RegisterProvider("Audio/Test", () => { made++; return new AudioClip("Test", new float[8], 1, 48000); });
        Assert.Null(Assets.Made<AudioClip>("Audio/Test"));
        Assert.Equal(0, made);
        var clip = Assets.Load<AudioClip>("Audio/Test");
        Assert.NotNull(clip);
        Assert.Same(clip, Assets.Made<AudioClip>("Audio/Test"));
        Assert.Same(clip, Assets.Load<AudioClip>("Audio/Test"));
        Assert.Equal(1, made);
        // The name is in the library but holds an AudioClip, so asking for another type gives null
        // rather than a cast error.
        Assert.Null(Assets.Made<Material>("Audio/Test"));
        Assert.Null(Assets.Made<AudioClip>(""));
    }
}
