namespace Gloop.Engine;

/// <summary>Behaviour attached to a scene object. Override the calls it needs.</summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    internal bool destroyed;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool startQueued;
    internal long order = Lifecycle.NextOrder();

    public bool IsDestroyed => destroyed || gameObject == null || gameObject.destroyed;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>When created (the object is active for the first time).</summary>
    protected internal virtual void Awake() { }
    /// <summary>When enabled.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Before the first frame (before the first <see cref="Update"/>).</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame.</summary>
    protected internal virtual void Update() { }
    /// <summary>After all per-frame work of the frame.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>When disabled.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>When destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    public override string ToString() => $"{GetType().Name} on '{gameObject?.name}'";
}
