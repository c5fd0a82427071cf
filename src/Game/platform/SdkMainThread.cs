using System.Collections.Concurrent;
using Gloop.Engine;

namespace Gloop.Game.Sdk;

/// <summary>The consent SDK's own delivery to the main thread: its wrapper posts answers here from its worker
/// threads, and they run at the start of the next frame's per-frame work. (Ad and analytics callbacks do not use
/// this: they go through the game's main-thread queue.)</summary>
public static class SdkMainThread
{
    static readonly ConcurrentQueue<Action> Posted = new();

    public static void Post(Action a) { if (a != null) Posted.Enqueue(a); }

    public static bool IsEmpty => Posted.IsEmpty;

    /// <summary>Runs everything posted so far (main thread).</summary>
    public static void Pump()
    {
        if (Posted.IsEmpty) return;
        int n = Posted.Count;
        while (n-- > 0 && Posted.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Error($"A consent answer failed on the main thread: {e.GetType().Name}: {e.Message}"); }
        }
    }

    internal static void Clear() { while (Posted.TryDequeue(out _)) { } }
}
