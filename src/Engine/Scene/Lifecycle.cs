using System.Reflection;

namespace Gloop.Engine;

/// <summary>Drives the component calls: when created, when enabled, before the first frame, every frame,
/// after all per-frame work, when disabled, when destroyed. Within a phase, components run in creation order.</summary>
internal static class Lifecycle
{
    static long _order;
    internal static long NextOrder() => Interlocked.Increment(ref _order);

    // Which calls a type overrides, for every world (filled once per type).
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool update, bool late)> Overrides = new();

    internal static int UpdaterCount => S.Updaters.Count;


    static (bool update, bool late) OverridesOf(Type t)
    {
        if (Overrides.TryGetValue(t, out var v)) return v;
        const BindingFlags F = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        // GetMethod returns the most derived version, so a declaring type of Component means there
        // is no override. A class that overrides only LateUpdate gives (false, true) and never
        // enters Updaters.
        bool u = t.GetMethod("Update", F, Type.EmptyTypes)?.DeclaringType is { } du && du != typeof(Component);
        bool l = t.GetMethod("LateUpdate", F, Type.EmptyTypes)?.DeclaringType is { } dl && dl != typeof(Component);
        v = (u, l);
        Overrides[t] = v;
        return v;
    }

    internal static void Call(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{c.gameObject?.name}' failed in {what}"); }
    }

    /// <summary>A component was added to an object.</summary>
    internal static void Added(Component c)
    {
        MainThread.Assert("Adding a component");
        if (c is Behaviour b)
        {
            var (u, l) = OverridesOf(b.GetType());
            if (u) S.Updaters.Add(b);
            if (l) S.LateUpdaters.Add(b);
        }
        if (c.gameObject.activeInHierarchy) Activate(c);
    }

    static void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, x => x.Awake(), "Awake");
            if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c is Behaviour b)
        {
            if (b.enabled && !b.enabledCalled)
            {
                b.enabledCalled = true;
                Call(b, x => x.OnEnable(), "OnEnable");
                if (!b.started && !b.startQueued) { b.startQueued = true; S.PendingStart.Add(b); }
            }
        }
    }

    static void Deactivate(Component c)
    {
        if (c is Behaviour b && b.enabledCalled)
        {
            b.enabledCalled = false;
            // Sequences are stopped before OnDisable, and also when the component has not yet had
            // its Start.
            Coroutines.StopAll(b);
            Call(b, x => x.OnDisable(), "OnDisable");
        }
    }

    internal static void EnabledChanged(Behaviour b, bool on)
    {
        if (on) Activate(b); else Deactivate(b);
    }

    /// <summary>
    /// Expects the flag of the object to be changed already. Components of the object are called
    /// before those of its children.
    /// </summary>
    internal static void PropagateActive(GameObject go, bool active)
    {
        // Index loops (no copies): the calls may add components or children, which then get their turn too;
        // a child whose own flag is off, or that left this object meanwhile, is skipped.
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (go.activeInHierarchy != active) return; // a call changed the object's state again
            var c = comps[i];
            if (active) Activate(c); else Deactivate(c);
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var ch = kids[i].gameObject;
            if (ch.activeSelf && !ch.destroyed) PropagateActive(ch, active);
        }
    }

    static bool Runnable(Behaviour b) => !b.destroyed && b.enabledCalled && b.enabled && !b.gameObject.destroyed && b.gameObject.activeInHierarchy;

    /// <summary>"Before the first frame" calls for everything enabled since the last frame, in creation order.
    /// A component that is disabled again before its turn is dropped; enabling it queues it anew.</summary>
    internal static void RunStarts()
    {
        for (int round = 0; round < 16 && S.PendingStart.Count > 0; round++)
        {
            var batch = S.PendingStart.ToArray();
            S.PendingStart.Clear();
            foreach (var b in batch)
            {
                b.startQueued = false;
                if (b.started || !Runnable(b)) continue;
                b.started = true;
                Call(b, x => x.Start(), "Start");
            }
        }
    }

    internal static void RunUpdates() => RunPhase(S.Updaters, static b => b.Update(), "Update");
    internal static void RunLateUpdates() => RunPhase(S.LateUpdaters, static b => b.LateUpdate(), "LateUpdate");

    static void RunPhase(List<Behaviour> list, Action<Behaviour> call, string what)
    {
        var snapshot = S.Snapshot;
        int n = snapshot.Copy(list);
        bool anyDead = false;
        for (int i = 0; i < n; i++)
        {
            var b = snapshot.Take(i);
            if (b.destroyed) { anyDead = true; continue; }
            if (!b.started || !Runnable(b)) continue;
            try { call(b); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} on '{b.gameObject?.name}' failed in {what}"); }
        }
        if (anyDead) list.RemoveAll(static b => b.destroyed);
    }

    internal static void QueueDestroy(GameObject go) { if (!go.destroyed && !S.DestroyQueue.Contains(go)) S.DestroyQueue.Add(go); }
    internal static void QueueDestroy(Component c)
    {
        if (c is Transform) { QueueDestroy(c.gameObject); return; }
        if (!c.destroyed && !S.DestroyComponentQueue.Contains(c)) S.DestroyComponentQueue.Add(c);
    }

    /// <summary>End of frame: destroy what was queued, then give parked starts another chance.</summary>
    internal static void FlushDestroys()
    {
        while (S.DestroyQueue.Count > 0 || S.DestroyComponentQueue.Count > 0)
        {
            var objs = S.DestroyQueue.ToArray(); S.DestroyQueue.Clear();
            foreach (var go in objs) DestroyNow(go);
            var comps = S.DestroyComponentQueue.ToArray(); S.DestroyComponentQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
        }
    }

    internal static void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        // Children go first, from a copy of the list, because destroying them changes it.
        foreach (var ch in go.transform.children.ToArray()) DestroyNow(ch.gameObject);
        bool active = go.activeInHierarchy;
        foreach (var c in go.components.ToArray())
        {
            if (active) Deactivate(c);
            // A component that never woke gets no OnDestroy. One that did gets OnDisable first, if
            // it was enabled.
            if (c.awoken) Call(c, x => x.OnDestroy(), "OnDestroy");
            c.destroyed = true;
            // Stops sequences again, since OnDisable or OnDestroy may have started new ones.
            if (c is Behaviour b) Coroutines.StopAll(b);
        }
        go.transform.DetachForDestroy();
        go.destroyed = true; // queued starts of its components are skipped by RunStarts
    }

    static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.gameObject.activeInHierarchy) Deactivate(c);
        if (c.awoken) Call(c, x => x.OnDestroy(), "OnDestroy");
        c.destroyed = true;
        if (c is Behaviour b) Coroutines.StopAll(b);
        // The object lives on here, so the component has to leave its list, unlike in DestroyNow.
        c.gameObject.components.Remove(c);
    }

    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>This part of the state of one <see cref="EngineWorld"/>.</summary>
    internal sealed class WorldPart
    {
        internal readonly List<Behaviour> Updaters = new();
        internal readonly List<Behaviour> LateUpdaters = new();
        internal readonly List<Behaviour> PendingStart = new();
        internal readonly List<GameObject> DestroyQueue = new();
        internal readonly List<Component> DestroyComponentQueue = new();
        internal readonly ListSnapshot<Behaviour> Snapshot = new(256);
    }
}
