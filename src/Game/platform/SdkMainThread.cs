using Gloop.Game.Monetization;

namespace Gloop.Game.Platform;

/// <summary>The consent SDK's own delivery to the main thread, a thin form of <see cref="MainThread.Post"/> with a
/// timing of its own: its wrapper posts answers here from its worker threads, and they run at the start of the next
/// frame's per-frame work (<see cref="SdkMainThreadPump"/>). (Ad and analytics callbacks do not use this: they go
/// through the game's main-thread queue.)</summary>
public static class SdkMainThread
{
    /// <summary>Posts an answer for the main thread. An answer posted before the game world was torn down (see
    /// <see cref="EndGeneration"/>) is dropped instead of reaching the new one.</summary>
    public static void Post(Action a) => S.posted.Post(a, Failed);

    /// <summary>The world that asked is gone (its main-thread pump was destroyed): answers still on their way are dropped.</summary>
    public static void EndGeneration() => S.posted = new PostedActions();

    public static bool IsEmpty => S.posted.Count == 0;

    /// <summary>Runs everything posted so far (main thread).</summary>
    public static void Pump() => S.posted.Run();

    static readonly Action<Exception> Failed = e => Log.Exception(e, "A consent answer failed on the main thread");

    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>One world's answers on their way (each generation a queue of its own).</summary>
    internal sealed class WorldPart { internal volatile PostedActions posted = new(); }
}
