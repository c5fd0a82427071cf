namespace Gloop.Engine;

/// <summary>Scenes registered by name and build position; immediate and background loading;
/// the active-scene-changed notification; objects kept across changes.</summary>
public static class SceneManager
{
    internal sealed record Entry(string Name, int Index, Action<Scene> Build);


    /// <summary>Raised after a new scene became active: (old scene, new scene).</summary>
    public static event Action<Scene?, Scene>? activeSceneChanged { add => S.activeSceneChanged += value; remove => S.activeSceneChanged -= value; }

    public static int sceneCountInBuildSettings => S.Registered.Count;

    internal static Scene? ActiveSceneOrNull => S._active;

    public static Scene GetActiveScene() => S._active ??= NewEmptyScene();

    static Scene NewEmptyScene() => new("Untitled", -1) { isLoaded = true };

    internal static Scene KeptScene => S.Kept;


    /// <summary>Registers a scene at the next build position.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        if (S.Registered.Any(e => e.Name == name)) throw new ArgumentException($"Scene '{name}' registered twice");
        S.Registered.Add(new Entry(name, S.Registered.Count, build));
    }

    public static string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < S.Registered.Count ? S.Registered[buildIndex].Name : null;

    static Entry? Lookup(string name)
    {
        var e = S.Registered.FirstOrDefault(x => x.Name == name);
        if (e == null) Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
        return e;
    }

    static Entry? Lookup(int index)
    {
        if (index >= 0 && index < S.Registered.Count) return S.Registered[index];
        Log.Error($"Cannot load scene: invalid scene index {index} (build has {S.Registered.Count} scenes)");
        return null;
    }

    /// <summary>Loads a scene; it replaces the active one at the end of this frame.</summary>
    public static void LoadScene(string name) { var e = Lookup(name); if (e != null) { S._pendingImmediate = e; S._askedAt = System.Diagnostics.Stopwatch.GetTimestamp(); } }
    public static void LoadScene(int buildIndex) { var e = Lookup(buildIndex); if (e != null) { S._pendingImmediate = e; S._askedAt = System.Diagnostics.Stopwatch.GetTimestamp(); } }

    // When the scene change now under way was asked for, and how long its build took (for the line its first frame logs).

    /// <summary>Called by the loop after a frame is drawn: the first frame of a scene that replaced another logs how long
    /// it took from the request (the frame that asked, the build and the scene's first frame).</summary>
    internal static void NoteDrawn()
    {
        if (S._changedTo == null) return;
        if (S._askedAt != 0)
            Log.Info($"Scene '{S._changedTo}' drawn {System.Diagnostics.Stopwatch.GetElapsedTime(S._askedAt).TotalMilliseconds:F0} ms after it was asked for (built in {S._builtMs:F0} ms)");
        S._changedTo = null;
        S._askedAt = 0;
    }

    /// <summary>Loads a scene in the background; it activates once loaded and allowed. Null for an unknown scene.</summary>
    public static AsyncOperation? LoadSceneAsync(string name) => StartAsync(Lookup(name));
    public static AsyncOperation? LoadSceneAsync(int buildIndex) => StartAsync(Lookup(buildIndex));

    static AsyncOperation? StartAsync(Entry? e)
    {
        if (e == null) return null;
        var op = new AsyncOperation();
        // One frame between the request and the build: the frame that shows the loading sign (a longer wait only
        // delays the new scene).
        S._pendingAsync = (e, op, 1);
        S._askedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        return op;
    }

    /// <summary>Loads a scene now (start-up and tests).</summary>
    public static Scene LoadNow(string name)
    {
        MainThread.Assert("Loading a scene");
        var e = Lookup(name) ?? throw new ArgumentException($"Unknown scene '{name}'");
        return Activate(e);
    }

    public static Scene LoadNow(int buildIndex)
    {
        var e = Lookup(buildIndex) ?? throw new ArgumentException($"Unknown scene index {buildIndex}");
        return Activate(e);
    }

    /// <summary>Called by the loop at the end of every frame.</summary>
    internal static void ProcessPending()
    {
        if (S._pendingAsync is { } pa)
        {
            if (pa.framesLeft > 0)
            {
                pa.op.progress = Math.Min(0.9f, pa.op.progress + 0.3f);
                S._pendingAsync = pa with { framesLeft = pa.framesLeft - 1 };
            }
            else
            {
                pa.op.progress = 0.9f;
                if (pa.op.allowSceneActivation)
                {
                    S._pendingAsync = null;
                    Activate(pa.entry);
                    pa.op.Complete();
                }
            }
        }
        if (S._pendingImmediate is { } e)
        {
            S._pendingImmediate = null;
            Activate(e);
        }
    }

    static Scene Activate(Entry e)
    {
        var old = S._active;
        if (old != null)
        {
            foreach (var r in old.roots.ToArray()) Lifecycle.DestroyNow(r);
            old.roots.Clear();
            old.isLoaded = false;
        }
        var scene = new Scene(e.Name, e.Index);
        S._active = scene;
        long buildStart = System.Diagnostics.Stopwatch.GetTimestamp();
        try { e.Build(scene); }
        catch (Exception ex) { Log.Exception(ex, $"Building scene '{e.Name}' failed"); }
        scene.isLoaded = true;
        S._builtMs = System.Diagnostics.Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;
        S._changedTo = old != null ? e.Name : null;
        Log.Info($"Scene '{e.Name}' loaded");
        try { S.activeSceneChanged?.Invoke(old, scene); }
        catch (Exception ex) { Log.Exception(ex, "activeSceneChanged handler failed"); }
        return scene;
    }

    internal static void MoveToKept(GameObject root)
    {
        if (root.scene == S.Kept) return;
        root.scene?.RemoveRoot(root);
        SetScene(root, S.Kept);
        S.Kept.AddRoot(root);
    }

    /// <summary>
    /// Each object stores its own scene, so the whole tree has to be updated.
    /// </summary>
    static void SetScene(GameObject go, Scene s)
    {
        go.scene = s;
        foreach (var c in go.transform.children) SetScene(c.gameObject, s);
    }

    /// <summary>All live root objects: the active scene's, then the kept ones.</summary>
    public static IEnumerable<GameObject> AllRoots()
    {
        if (S._active != null) foreach (var r in S._active.roots) if (!r.destroyed) yield return r;
        foreach (var r in S.Kept.roots) if (!r.destroyed) yield return r;
    }

    internal static GameObject? FindObject(string name, bool includeInactive)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var r in AllRoots().ToArray())
        {
            var hit = FindBelow(r.transform, name, includeInactive);
            if (hit != null) return hit.gameObject;
        }
        return null;
    }

    internal static GameObject? FindObjectByPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var names = path.Split('/');
        if (names.Any(n => n.Length == 0)) return null;
        foreach (var r in AllRoots().ToArray())
        {
            var hit = FindPathBelow(r.transform, names);
            if (hit != null) return hit.gameObject;
        }
        return null;
    }

    // Depth first over shown objects: the first whose name is the path's last and whose parents, nearest first,
    // carry the names before it.
    static Transform? FindPathBelow(Transform t, string[] names)
    {
        if (!t.gameObject.activeSelf || t.gameObject.destroyed) return null;
        if (t.gameObject.name == names[^1] && ParentsMatch(t, names)) return t;
        foreach (var c in t.children)
        {
            var hit = FindPathBelow(c, names);
            if (hit != null) return hit;
        }
        return null;
    }

    static bool ParentsMatch(Transform t, string[] names)
    {
        var p = t.parent;
        for (int i = names.Length - 2; i >= 0; i--)
        {
            if (p == null || p.gameObject.name != names[i]) return false;
            p = p.parent;
        }
        return true;
    }

    static Transform? FindBelow(Transform t, string name, bool includeInactive)
    {
        // Checking the object's own flag is enough, because the walk starts at a root and has
        // already stopped at an inactive ancestor.
        if (!includeInactive && !t.gameObject.activeSelf) return null;
        if (t.gameObject.name == name) return t;
        foreach (var c in t.children)
        {
            var hit = FindBelow(c, name, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every live component of type T in the active scene and the kept objects.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        into.Clear();
        if (S._active != null) foreach (var r in S._active.roots) if (!r.destroyed) r.GetComponentsInChildren(includeInactive, into);
        foreach (var r in S.Kept.roots) if (!r.destroyed) r.GetComponentsInChildren(includeInactive, into);
        return into;
    }

    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>This part of the state of one <see cref="EngineWorld"/>.</summary>
    internal sealed class WorldPart
    {
        internal Action<Scene?, Scene>? activeSceneChanged;
        internal readonly List<Entry> Registered = new();
        internal Scene? _active;
        internal readonly Scene Kept = new("KeptAcrossScenes", -1) { isLoaded = true };
        internal Entry? _pendingImmediate;
        internal (Entry entry, AsyncOperation op, int framesLeft)? _pendingAsync;
        internal long _askedAt;
        internal double _builtMs;
        internal string? _changedTo;
    }
}
