using Gloop.Game.Platform;


namespace Gloop.Game.Monetization;

/// <summary>The ad layer's way to the main thread, a thin form of <see cref="MainThread.Post"/>: SDK callbacks arrive
/// on threads of their own and only <see cref="Enqueue"/> an action here; the actions run on the main thread once
/// per frame, after all per-frame work (the engine's main-thread phase), in each thread's order. An action that
/// throws is reported and the others still run. The hidden "Thread Dispatcher" object marks the queue as set up.</summary>
public sealed class ThreadDispatcher : Behaviour
{
    public const string ObjectName = "Thread Dispatcher";

    /// <summary>True once the hidden dispatcher object exists (until it is disabled).</summary>
    public static bool IsInitialized => Singleton<ThreadDispatcher>.Value != null;

    /// <summary>Creates the hidden, scene-surviving "Thread Dispatcher" object once.</summary>
    public static void Initialize()
    {
        if (IsInitialized) return;
        var go = new GameObject(ObjectName);
        go.AddComponent<ThreadDispatcher>();
        go.AddComponent<SdkMainThreadPump>();
        GameObject.DontDestroyOnLoad(go);
    }

    static readonly Action<Exception> ReportFailure = Report;

    /// <summary>Queues an action for the main thread. Safe from any thread.</summary>
    public static void Enqueue(Action? action) => MainThread.Post(action!, ReportFailure);

    /// <summary>Actions waiting (tests).</summary>
    public static int Pending => MainThread.Pending;

    protected override void OnEnable() => Singleton<ThreadDispatcher>.LastWins(this);

    protected override void OnDisable() => Singleton<ThreadDispatcher>.Release(this);

    /// <summary>Empties the queue on the calling (main) thread: the frame's dispatch.</summary>
    public static void RunQueued() => MainThread.RunPosted();

    static void Report(Exception e)
    {
        try
        {
            if (AdConstants.IsDebugBuild) Log.Error("Dispatcher : " + e);
            else
            {
                Log.Exception(e, "A queued SDK callback failed", LogLevel.Warning);
                // The event says what failed, never where: no stack trace, no paths, no user names.
                Sdks.GameAnalytics.AddErrorEvent("exception", AnalyticsScrubber.Scrub("Dispatcher : " + e.Message) ?? "", null);
            }
        }
        catch (Exception) { /* the report itself must never stop the queue */ }
    }
}
