using System.Collections;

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

/// <summary>A component that can be switched on and off and runs timed sequences.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject != null && gameObject.activeInHierarchy && awoken) Lifecycle.EnabledChanged(this, value);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy && !destroyed;

    /// <summary>Starts a timed sequence owned by this component.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? c) { if (c != null) Coroutines.Stop(c); }
    public void StopAllCoroutines() => Coroutines.StopAll(this);

    /// <summary>Calls a method after a delay of scaled seconds.</summary>
    public void Invoke(Action action, float seconds) => StartCoroutine(InvokeLater(action, seconds));
    static IEnumerator InvokeLater(Action a, float s) { yield return new WaitForSeconds(s); a(); }
}
