using System.Numerics;

namespace Gloop.Engine;

/// <summary>A scene object: name, active flag, layer, a transform and components.</summary>
public sealed class GameObject
{
    static int _nextId = 1;

    public string name;
    public int layer;
    public string tag = "Untagged";
    public readonly int id;
    public Transform transform { get; }
    internal readonly List<Component> components = new();
    /// <summary>
    /// The object's own flag only; whether it is really active also depends on its ancestors, see
    /// activeInHierarchy.
    /// </summary>
    bool _activeSelf = true;
    internal Scene? scene;
    internal bool destroyed;
    internal bool keepAcrossScenes;

    public GameObject(string name = "GameObject") : this(name, SceneManager.GetActiveScene()) { }

    internal GameObject(string name, Scene? scene, bool ui = false)
    {
        // Increment returns the new value, so with a start of 1 the first object gets id 2.
        id = Interlocked.Increment(ref _nextId);
        this.name = name;
        transform = ui ? new RectTransform(this) : new Transform(this);
        // The transform is listed as a component too, so GetComponent finds it like the others.
        components.Add(transform);
        this.scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>A UI object: its transform is a <see cref="RectTransform"/>.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent?.gameObject.scene ?? SceneManager.GetActiveScene(), ui: true);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    public RectTransform? rectTransform => transform as RectTransform;

    public bool activeSelf => _activeSelf;
    /// <summary>
    /// Worked out on each read by walking up the parents, so one inactive or destroyed ancestor
    /// makes the whole branch inactive.
    /// </summary>
    public bool activeInHierarchy => _activeSelf && (transform.parent == null || transform.parent.gameObject.activeInHierarchy) && !destroyed;
    public Scene? Scene => scene;
    public bool IsDestroyed => destroyed;

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        // Compares the effective state before and after the change. Under an inactive parent both
        // are false, so only the flag changes and no component is called; the calls follow when
        // the parent is switched on.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) Lifecycle.PropagateActive(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// The type needs a public parameterless constructor and must derive from Component, otherwise
    /// this throws.
    /// </summary>
    public Component AddComponent(Type t) => AddComponent((Component)Activator.CreateInstance(t)!);

    public Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A scene object has exactly one transform");
        // The owner must be set before Lifecycle.Added, which reads it and, on an active object,
        // runs Awake and OnEnable before this method returns. Start comes later, from RunStarts.
        c.gameObject = this;
        components.Add(c);
        Lifecycle.Added(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface or a base class; the match added earliest wins.
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type t)
    {
        foreach (var c in components) if (t.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Searches depth first, this object before its children, and returns the first match. An
    /// inactive object is passed over unless includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var ch in transform.children)
        {
            var r = ch.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// Appends to the given list without clearing it, which lets the recursion and
    /// SceneManager.FindAll gather several trees in one list. Parents come before their children,
    /// and an inactive branch is cut off at its top.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        if (!includeInactive && !activeInHierarchy) return into;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var ch in transform.children) ch.gameObject.GetComponentsInChildren(includeInactive, into);
        return into;
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>First active object in the active scenes (and kept objects) with this name; null for an empty name.</summary>
    public static GameObject? Find(string name) => SceneManager.FindObject(name, includeInactive: false);

    /// <summary>The first shown object at a path of names, "TabBar/SlimesTab": the last name is the object's, each
    /// one before it its parent's, and the first may be at any depth (a whole path from a root works as well). Null
    /// when no shown object matches or the path is empty or has an empty name.</summary>
    public static GameObject? FindByPath(string path) => SceneManager.FindObjectByPath(path);

    /// <summary>Like <see cref="Find"/> but also finds inactive objects.</summary>
    public static GameObject? FindIncludingInactive(string name) => SceneManager.FindObject(name, includeInactive: true);

    /// <summary>Destroys the object (and its children) at the end of the frame.</summary>
    public static void Destroy(GameObject? go) { if (go != null) Lifecycle.QueueDestroy(go); }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? c) { if (c != null) Lifecycle.QueueDestroy(c); }

    /// <summary>
    /// Runs OnDisable and OnDestroy inside this call, so the object is already destroyed when it
    /// returns.
    /// </summary>
    public static void DestroyImmediate(GameObject? go) { if (go != null) Lifecycle.DestroyNow(go); }

    /// <summary>Keeps the (root) object alive across scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        // Scenes own whole trees through their roots, so passing a child keeps everything under
        // its topmost ancestor.
        var root = go.transform.root.gameObject;
        root.keepAcrossScenes = true;
        SceneManager.MoveToKept(root);
    }

    /// <summary>Deep copy of a template: children, components and their field values; new ids.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => Cloner.Clone(template, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        // If the copy is active, its Awake and OnEnable run inside Clone, before the position and
        // rotation below are applied; Start sees the final placement.
        var go = Cloner.Clone(template, parent, false);
        go.transform.position = position;
        go.transform.rotation = rotation;
        return go;
    }

    public override string ToString() => $"GameObject({name})";
}
