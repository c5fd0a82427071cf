namespace Gloop.Engine;

/// <summary>A behaviour whose enabled instances the engine keeps in one list per kind, in the order they were
/// enabled (cameras, lights, renderers, canvases, colliders, animators): added when enabled, removed when disabled
/// or destroyed, emptied when the engine is reset.</summary>
public abstract class TrackedBehaviour<T> : Behaviour where T : TrackedBehaviour<T>
{
    static readonly List<T> _all = new();

    /// <summary>The enabled instances, in the order they were enabled.</summary>
    internal static List<T> All => _all;

    protected internal override void OnEnable() { if (!_all.Contains((T)this)) _all.Add((T)this); }
    protected internal override void OnDisable() => _all.Remove((T)this);
    protected internal override void OnDestroy() => _all.Remove((T)this);
    internal static void ResetAll() => _all.Clear();
}
