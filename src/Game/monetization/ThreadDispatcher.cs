
namespace Gloop.Game.Monetization;

/// <summary>The main-thread queue: SDK callbacks arrive on threads of their own and only <see cref="Enqueue"/> an
/// action here; the actions run on the main thread once per frame, after all per-frame work (the engine's
/// main-thread phase). One re-entrant lock guards the queue; a frame with nothing queued reads one flag and takes no
/// lock. An action that throws is reported and the others still run.</summary>
public sealed class ThreadDispatcher : Behaviour
{
    public const string ObjectName = "Thread Dispatcher";

    static readonly Queue<Action?> adEventsQueue = new();
    static bool adEventsQueueEmpty = true;
    static bool isInitialized;
    Action? _pump;

    /// <summary>True once the hidden dispatcher object exists (until it is disabled).</summary>
    public static bool IsInitialized => isInitialized;

    /// <summary>Creates the hidden, scene-surviving "Thread Dispatcher" object once.</summary>
    public static void Initialize()
    {
        if (isInitialized) return;
        isInitialized = true;
        var go = new GameObject(ObjectName);
        go.AddComponent<ThreadDispatcher>();
        go.AddComponent<SdkMainThreadPump>();
        GameObject.DontDestroyOnLoad(go);
    }

    /// <summary>Queues an action for the main thread. Safe from any thread.</summary>
    public static void Enqueue(Action? action)
    {
        lock (adEventsQueue)
        {
            adEventsQueue.Enqueue(action);
            Volatile.Write(ref adEventsQueueEmpty, false);
        }
    }

    /// <summary>Actions waiting (tests).</summary>
    public static int Pending { get { lock (adEventsQueue) return adEventsQueue.Count; } }

    protected override void OnEnable()
    {
        _pump ??= RunQueued;
        EngineLoop.MainThreadQueue += _pump;
    }

    protected override void OnDisable()
    {
        if (_pump != null) EngineLoop.MainThreadQueue -= _pump;
        isInitialized = false;
    }

    /// <summary>Empties the queue on the calling (main) thread: the frame's dispatch.</summary>
    public static void RunQueued()
    {
        if (Volatile.Read(ref adEventsQueueEmpty)) return;
        lock (adEventsQueue)
        {
            while (adEventsQueue.Count > 0)
            {
                var action = adEventsQueue.Dequeue();
                try { action?.Invoke(); }
                catch (Exception e) { Report(e); }
                Volatile.Write(ref adEventsQueueEmpty, true);
            }
        }
    }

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

    /// <summary>Forgets every queued action and the initialized state (tests, a fresh start).</summary>
    internal static void ResetForTests()
    {
        lock (adEventsQueue) { adEventsQueue.Clear(); Volatile.Write(ref adEventsQueueEmpty, true); }
        isInitialized = false;
    }
}
