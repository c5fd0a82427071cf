using System.Collections.Concurrent;

namespace Gloop.Game.Platform;

/// <summary>The consent SDK's own delivery to the main thread: its wrapper posts answers here from its worker
/// threads, and they run at the start of the next frame's per-frame work. (Ad and analytics callbacks do not use
/// this: they go through the game's main-thread queue.)</summary>
public static class SdkMainThread
{
    static readonly ConcurrentQueue<(int generation, Action action)> Posted = new();
    static int _generation;

    /// <summary>Posts an answer for the main thread. An answer posted before the game world was torn down (see
    /// <see cref="EndGeneration"/>) is dropped instead of reaching the new one.</summary>
    public static void Post(Action a) { if (a != null) Posted.Enqueue((Volatile.Read(ref _generation), a)); }

    /// <summary>The world that asked is gone (its main-thread pump was destroyed): answers still on their way are dropped.</summary>
    public static void EndGeneration() => Interlocked.Increment(ref _generation);

    public static bool IsEmpty => Posted.IsEmpty;

    /// <summary>Runs everything posted so far (main thread).</summary>
    public static void Pump()
    {
        if (Posted.IsEmpty) return;
        int n = Posted.Count;
        int current = Volatile.Read(ref _generation);
        while (n-- > 0 && Posted.TryDequeue(out var item))
        {
            if (item.generation != current) continue;
            try { item.action(); }
            catch (Exception e) { Log.Exception(e, "A consent answer failed on the main thread"); }
        }
    }

    internal static void Clear() { while (Posted.TryDequeue(out _)) { } }
}
