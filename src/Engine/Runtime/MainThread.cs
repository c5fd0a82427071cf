using System.Diagnostics;

namespace Gloop.Engine;

/// <summary>The one way to the main thread: work on another thread (a worker, an SDK's callback) posts what must
/// touch the engine with <see cref="Post"/>; it runs on the main thread in the frame's main-thread phase, after every
/// <c>LateUpdate</c> and before the <see cref="EngineLoop.MainThreadQueue"/> handlers. The posts belong to the world
/// that was current where they were posted, and go with it.
/// <para>The main thread is the one that runs the world's frames. Main-thread-only engine calls check it with
/// <see cref="Assert"/>.</para></summary>
public static class MainThread
{
    /// <summary>Runs <paramref name="action"/> on the main thread in the next main-thread phase. Safe from any
    /// thread. A failure goes to <paramref name="onFailure"/>, else to the log.</summary>
    public static void Post(Action action, Action<Exception>? onFailure = null) => S.posted.Post(action, onFailure);

    /// <summary>Actions posted and not run yet.</summary>
    public static int Pending => S.posted.Count;

    /// <summary>Runs what was posted now (the loop does this every frame; a caller on the main thread may too).</summary>
    public static void RunPosted() => S.posted.Run();

    /// <summary>True on the thread that runs the current world's frames, and anywhere before its first frame.</summary>
    public static bool IsMainThread
    {
        get
        {
            int id = Volatile.Read(ref S.threadId);
            return id == 0 || id == Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Main-thread-only code calls this first: called from another thread, a debug build stops with an
    /// exception naming <paramref name="what"/>, and any build logs it once.</summary>
    public static void Assert(string what)
    {
        if (IsMainThread) return;
        Fail(what);
    }

    static void Fail(string what)
    {
        string message = $"{what} is main-thread work, but ran on thread {Environment.CurrentManagedThreadId}; post it with MainThread.Post";
        if (S.reported.TryAdd(what, 0)) Log.Error(message);
        DebugFail(message);
    }

    [Conditional("DEBUG")]
    static void DebugFail(string message) => throw new InvalidOperationException(message);

    /// <summary>The loop notes the thread that runs the frame.</summary>
    internal static void NoteFrame() => Volatile.Write(ref S.threadId, Environment.CurrentManagedThreadId);

    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>One world's posts and its main thread.</summary>
    internal sealed class WorldPart
    {
        internal readonly PostedActions posted = new();
        internal int threadId;
        internal readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> reported = new();
    }
}
