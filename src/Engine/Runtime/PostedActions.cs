namespace Gloop.Engine;

/// <summary>Actions handed over from any thread, run later on the main thread in the order they came (per thread).
/// One re-entrant lock guards the queue, so an action may post more and those run in the same pass; a pass with
/// nothing posted reads one flag and takes no lock. An action that throws goes to its failure handler (or the log)
/// and the others still run. <see cref="MainThread"/> holds the one every world drains in its main-thread phase.</summary>
public sealed class PostedActions
{
    readonly Queue<(Action action, Action<Exception>? onFailure)> _queue = new();
    bool _empty = true;

    /// <summary>Queues <paramref name="action"/> (null is ignored). Safe from any thread.</summary>
    public void Post(Action? action, Action<Exception>? onFailure = null)
    {
        if (action == null) return;
        lock (_queue)
        {
            _queue.Enqueue((action, onFailure));
            Volatile.Write(ref _empty, false);
        }
    }

    /// <summary>Actions waiting.</summary>
    public int Count { get { lock (_queue) return _queue.Count; } }

    /// <summary>Runs everything posted, and what those post meanwhile (main thread).</summary>
    public void Run()
    {
        if (Volatile.Read(ref _empty)) return;
        MainThread.Assert("Running posted actions");
        lock (_queue)
        {
            while (_queue.Count > 0)
            {
                var (action, onFailure) = _queue.Dequeue();
                try { action(); }
                catch (Exception e)
                {
                    if (onFailure != null)
                    {
                        try { onFailure(e); }
                        catch (Exception again) { Log.Exception(again, "Reporting a failed main-thread action failed"); }
                    }
                    else Log.Exception(e, "A main-thread action failed");
                }
            }
            Volatile.Write(ref _empty, true);
        }
    }

    /// <summary>Drops everything posted and not run yet.</summary>
    public void Clear()
    {
        lock (_queue) { _queue.Clear(); Volatile.Write(ref _empty, true); }
    }
}
