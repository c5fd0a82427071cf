/*
 * Checks when the engine loop makes a component's life-cycle calls, how activity, parenting and
 * destruction change them, and how objects are found, ordered and placed. Recorder writes its
 * calls into one static journal; a test steps a HeadlessHost frame by frame and compares the
 * journal, usually filtered by tag, with the expected sequence. NewHost has to run before Make,
 * because it clears what an earlier test left in the journal. Make builds a tagged recorder whose
 * fields are set before its first call.
 */
using System.Collections;

namespace Gloop.Engine.Tests;

/// <summary>Records its calls into a shared journal as "name:Call".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Shared by all recorders, so the order of calls across different objects can be compared.
    /// This only works while tests don't run in parallel.
    /// </summary>
    public static readonly List<string> Journal = new();
    /// <summary>
    /// A recorder added without Make keeps the empty tag, so its entries start with a colon, as in
    /// ":Awake". One test finds its spawned component that way.
    /// </summary>
    public string Tag = "";
    /// <summary>
    /// Holds the name of the call that should throw, spelled like the method ("Start"); null means
    /// that none does.
    /// </summary>
    public string? ThrowIn;
    public Action<Recorder>? OnUpdate;

    void Note(string call)
    {
        // The entry is written before the throw, so a failing call still shows up in the journal.
        Journal.Add($"{Tag}:{call}");
        if (ThrowIn == call) throw new InvalidOperationException("boom in " + call);
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    /// <summary>
    /// The callback runs after the entry is written, and not at all when ThrowIn is "Update",
    /// because Note has thrown by then.
    /// </summary>
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests
{
    static HeadlessHost NewHost() { Recorder.Journal.Clear(); return new HeadlessHost(); }

    static Recorder Make(string tag, GameObject? go = null, string? throwIn = null)
    {
        go ??= new GameObject(tag);
        // Set the fields before the calls run: add to an inactive object, then activate.
        bool was = go.activeSelf;
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Tag = tag; r.ThrowIn = throwIn;
        // Puts back the state the caller's object had instead of forcing it active. For an active
        // object this is the moment when Awake and OnEnable run, now with the tag and ThrowIn in
        // place.
        go.SetActive(was);
        return r;
    }

    /// <summary>
    /// The colon keeps tag "v1" from matching "v10:Start". The slice drops the tag and the colon:
    /// for "a:Start" it begins at index 2 and gives "Start".
    /// </summary>
    static List<string> Of(string tag) => Recorder.Journal.Where(j => j.StartsWith(tag + ":")).Select(j => j[(tag.Length + 1)..]).ToList();

    [Fact]
    public void CallsRunInTheDocumentedOrderOverAnObjectsLife()
    {
        var host = NewHost();
        var r = Make("a");
        Assert.Equal(new[] { "Awake", "OnEnable" }, Of("a"));
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Of("a"));
        // Deactivating adds OnDisable at once, and the step while inactive adds nothing.
        // Activating again adds OnEnable, but no second Awake or Start.
        r.gameObject.SetActive(false);
        host.Step();
        r.gameObject.SetActive(true);
        // The object stays alive until the end of the next step, so that step still adds Update
        // and LateUpdate before OnDisable and OnDestroy.
        GameObject.Destroy(r.gameObject);
        Assert.False(r.IsDestroyed); // destroyed at the end of the frame, not at once
        host.Step();
        Assert.True(r.IsDestroyed);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, Of("a"));
    }

    [Fact]
    public void WithinAPhaseObjectsRunInCreationOrder()
    {
        var host = NewHost();
        Make("one"); Make("two"); Make("three");
        Recorder.Journal.Clear();
        host.Step();
        var updates = Recorder.Journal.Where(j => j.EndsWith(":Update")).ToList();
        Assert.Equal(new[] { "one:Update", "two:Update", "three:Update" }, updates);
        var starts = Recorder.Journal.Where(j => j.EndsWith(":Start")).ToList();
        Assert.Equal(new[] { "one:Start", "two:Start", "three:Start" }, starts);
        // Every start comes before every update, and every update before any after-all-work call.
        Assert.True(Recorder.Journal.IndexOf("three:Start") < Recorder.Journal.IndexOf("one:Update"));
        // Creation order was checked above, so the entry of "three" is the last update and stands
        // for the whole phase.
        Assert.True(Recorder.Journal.IndexOf("three:Update") < Recorder.Journal.IndexOf("one:LateUpdate"));
    }

    [Fact]
    public void AComponentAddedDuringAFrameIsCreatedAndEnabledAtOnceAndStartsBeforeItsFirstUpdate()
    {
        var host = NewHost();
        var spawner = Make("spawner");
        Recorder? child = null;
        spawner.OnUpdate = s =>
        {
            // The callback runs again in the second step; without this check it would add another
            // untagged recorder and the entries starting with a colon would double.
            if (child != null) return;
            child = s.gameObject.AddComponent<Recorder>();
            // Runs while the spawner's Update is still going on, which shows that both calls
            // happen inside AddComponent.
            Assert.Equal(new[] { ":Awake", ":OnEnable" }, Recorder.Journal.Where(j => j.StartsWith(":")).ToArray());
        };
        host.Step();
        Assert.NotNull(child);
        // It got no per-frame call in the frame it was added...
        Assert.DoesNotContain(":Update", Recorder.Journal);
        host.Step();
        var calls = Recorder.Journal.Where(j => j.StartsWith(":")).ToList();
        Assert.Equal(new[] { ":Awake", ":OnEnable", ":Start", ":Update", ":LateUpdate" }, calls);
    }

    [Fact]
    public void ADisabledComponentGetsNoPerFrameCalls()
    {
        var host = NewHost();
        var r = Make("d");
        host.Step();
        r.enabled = false;
        // Cleared after disabling, so the OnDisable entry is dropped and the last list begins with
        // OnEnable.
        Recorder.Journal.Clear();
        host.Step(3);
        Assert.Equal(new string[0], Of("d"));
        r.enabled = true;
        host.Step();
        // There is no Start here, because it already ran in the first step and runs once per
        // component.
        Assert.Equal(new[] { "OnEnable", "Update", "LateUpdate" }, Of("d"));
    }

    [Fact]
    public void AComponentDisabledBeforeItsFirstFrameStartsOnlyWhenEnabled()
    {
        var host = NewHost();
        var r = Make("late");
        // Disabling before the first step adds OnDisable and leaves Start pending through the two
        // frames that follow.
        r.enabled = false;
        host.Step(2);
        Assert.DoesNotContain("Start", Of("late"));
        r.enabled = true;
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate" }, Of("late"));
    }

    [Fact]
    public void AnInactiveObjectsComponentsAreCreatedWhenItFirstBecomesActive()
    {
        var host = NewHost();
        var go = new GameObject("sleeper");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Setting the tag after AddComponent is early enough, because an inactive object holds
        // Awake back until it is activated.
        r.Tag = "s";
        host.Step();
        Assert.Empty(Of("s"));
        go.SetActive(true);
        // No step lies between the activation and this check: SetActive itself makes both calls.
        Assert.Equal(new[] { "Awake", "OnEnable" }, Of("s"));
    }

    [Fact]
    public void HidingAParentDisablesTheChildrenAndShowingItEnablesThemAgain()
    {
        var host = NewHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        Make("c", child);
        host.Step();
        Recorder.Journal.Clear();
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // activeSelf is the object's own flag and ignores its parents; activeInHierarchy also
        // needs every parent to be active.
        Assert.True(child.activeSelf);
        // A frame while hidden must add nothing, so the single Update and LateUpdate in the list
        // come from the step after showing the parent.
        host.Step();
        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update", "LateUpdate" }, Of("c"));
    }

    [Fact]
    public void DestroyingObjectsDuringTheFrameIsSafe()
    {
        var host = NewHost();
        // Created before the killer, so the victims have already had their update when they are
        // destroyed in the middle of the frame.
        var victims = Enumerable.Range(0, 5).Select(i => Make("v" + i)).ToList();
        var killer = Make("k");
        killer.OnUpdate = k =>
        {
            foreach (var v in victims) GameObject.Destroy(v.gameObject);
            GameObject.Destroy(k.gameObject);
            GameObject.Destroy(k.gameObject); // twice is harmless
        };
        host.Step();
        // Two more frames run over the loop's lists after the objects have left them.
        host.Step(2);
        Assert.All(victims, v => Assert.True(v.IsDestroyed));
        Assert.Null(GameObject.Find("v0"));
        Assert.Single(Of("v0"), "OnDestroy");
        // The loop catches and logs what components throw, so a failure during the destruction
        // would show only in the log.
        Assert.DoesNotContain(host.LogLines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void DestroyImmediateInsideAnUpdateSkipsTheDestroyedOnesLaterInTheSameFrame()
    {
        var host = NewHost();
        var first = Make("first");
        var second = Make("second");
        host.Step();
        Recorder.Journal.Clear();
        // "first" was created earlier, so its Update runs ahead of the one "second" was due to get
        // in the same frame.
        first.OnUpdate = _ => GameObject.DestroyImmediate(second.gameObject);
        host.Step();
        Assert.DoesNotContain("Update", Of("second"));
        Assert.Contains("OnDestroy", Of("second"));
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void AComponentThrowingInAnyCallIsLoggedWithItsNamesAndTheLoopGoesOn(string call)
    {
        var host = NewHost();
        // For "Awake" and "OnEnable" the throw already happens in here, so activating an object
        // must log the exception and not pass it on to the caller.
        var bad = Make("bad", new GameObject("Troublemaker"), throwIn: call);
        var good = Make("good");
        host.Step(2);
        // Deactivating and then destroying brings the "OnDisable" and "OnDestroy" cases to their
        // throwing call.
        bad.gameObject.SetActive(false);
        GameObject.Destroy(bad.gameObject);
        host.Step(2);
        Assert.True(host.Logged($"Recorder on 'Troublemaker' failed in {call}", LogLevel.Error), string.Join("\n", host.LogLines));
        Assert.True(host.Logged("boom in " + call));
        // The healthy component went on getting its calls.
        Assert.Equal(4, Of("good").Count(c => c == "Update"));
    }

    [Fact]
    public void FindIgnoresAnEmptyNameAndHiddenObjectsButFindsBelowKeptObjects()
    {
        var host = NewHost();
        // Gives Find("") a real candidate, so the null below shows that an empty name is refused
        // and not merely missing.
        var a = new GameObject("");
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        var kept = new GameObject("Kept");
        var deep = new GameObject("Deep");
        deep.transform.SetParent(kept.transform);
        GameObject.DontDestroyOnLoad(kept);
        Assert.Null(GameObject.Find(""));
        Assert.Null(GameObject.Find(null!));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(hidden, GameObject.FindIncludingInactive("Hidden"));
        Assert.Same(deep, GameObject.Find("Deep"));
        Assert.Same(deep.transform, kept.transform.Find("Deep"));
    }

    [Fact]
    public void FindBelowAnObjectByPathOrDepthFirst()
    {
        var host = NewHost();
        var root = new GameObject("Root");
        GameObject Under(string n, GameObject p) { var g = new GameObject(n); g.transform.SetParent(p.transform, false); return g; }
        var panel = Under("Panel", root);
        // The inner call runs first, so Row becomes Panel's first child and the second Label comes
        // after it. The depth-first search below depends on that order.
        var first = Under("Label", Under("Row", panel));
        var second = Under("Label", panel);
        second.SetActive(false);
        Assert.Same(first.transform, root.transform.Find("Panel/Row/Label"));
        Assert.Null(root.transform.Find("Panel/Nope/Label"));
        Assert.Null(root.transform.Find("Label")); // not a direct child
        Assert.Same(first.transform, root.transform.FindDeep("Label")); // depth first: Row's child comes before Panel's later child
        Assert.Null(root.transform.FindDeep(""));
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndSiblingIndexMovesThem()
    {
        var host = NewHost();
        var p = new GameObject("p");
        var kids = Enumerable.Range(0, 3).Select(i => { var g = new GameObject("k" + i); g.transform.SetParent(p.transform); return g; }).ToArray();
        Assert.Equal(new[] { "k0", "k1", "k2" }, p.transform.Children.Select(c => c.gameObject.name));
        kids[2].transform.SetAsFirstSibling();
        Assert.Equal(new[] { "k2", "k0", "k1" }, p.transform.Children.Select(c => c.gameObject.name));
        // Moving k2 to the front pushes k1 from index 1 to 2.
        Assert.Equal(2, kids[1].transform.GetSiblingIndex());
        // k0 is a child of p, so this would make a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => p.transform.SetParent(kids[0].transform));
    }

    [Fact]
    public void WorldMatricesFollowParents()
    {
        var host = NewHost();
        var p = new GameObject("p");
        p.transform.localPosition = new(10, 0, 0);
        p.transform.localScale = new(2, 2, 2);
        p.transform.localRotation = Mathf.Euler(0, 0, 90);
        var c = new GameObject("c");
        c.transform.SetParent(p.transform, false);
        c.transform.localPosition = new(1, 0, 0);
        // Scale, then rotation, then translation: (1,0,0) doubles to (2,0,0), a quarter turn about
        // z makes it (0,2,0), and the parent's position adds up to (10,2,0).
        AssertNear(new(10, 2, 0), c.transform.position);
        // Setting the world position works back to a local one, here (0,5,0): doubled and turned
        // it is (-10,0,0), which cancels the parent's (10,0,0).
        c.transform.position = new(0, 0, 0);
        AssertNear(new(0, 0, 0), c.transform.position);
        p.transform.localPosition = new(0, 0, 5);
        AssertNear(new(-10, 0, 5), c.transform.position); // moved with its parent
    }

    /// <summary>
    /// Compares by distance, because the rotation's sines and cosines leave small float errors that
    /// an exact comparison would trip over.
    /// </summary>
    internal static void AssertNear(System.Numerics.Vector3 want, System.Numerics.Vector3 got, float eps = 1e-3f)
        => Assert.True((want - got).Length() < eps, $"expected {want}, got {got}");
}
