namespace Gloop.Engine;

/// <summary>A behaviour whose enabled instances the engine keeps in one list per kind, in the order they were
/// enabled (cameras, lights, renderers, canvases, colliders, animators): added when enabled, removed when disabled
/// or destroyed; each <see cref="EngineWorld"/> has its own lists.</summary>
public abstract class TrackedBehaviour<T> : Behaviour where T : TrackedBehaviour<T>
{
    /// <summary>The enabled instances, in the order they were enabled.</summary>
    internal static List<T> All => EngineWorld.Current.Part<WorldPart>().all;

    protected internal override void OnEnable() { var all = All; if (!all.Contains((T)this)) all.Add((T)this); }
    protected internal override void OnDisable() => All.Remove((T)this);
    protected internal override void OnDestroy() => All.Remove((T)this);

    /// <summary>The enabled instances of this kind in one world.</summary>
    internal sealed class WorldPart { internal readonly List<T> all = new(); }
}
