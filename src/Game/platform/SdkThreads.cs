namespace Gloop.Game.Platform;

/// <summary>How the desktop SDKs answer: on a worker thread, after a delay, never on the main thread.</summary>
public static class SdkThreads
{
    static readonly Random Rng = new();

    /// <summary>When set, every latency is this many milliseconds (tests make the SDKs quick and predictable).</summary>
    public static int? FixedLatencyMs { get; set; }

    /// <summary>A delay between the two bounds, in milliseconds.</summary>
    public static int Latency(int minMs, int maxMs)
    {
        if (FixedLatencyMs is { } f) return f;
        lock (Rng) return Rng.Next(minMs, Math.Max(minMs + 1, maxMs));
    }

    /// <summary>Runs <paramref name="callback"/> on a thread-pool thread after <paramref name="ms"/> milliseconds.
    /// An exception of the callback is logged (an SDK thread must not take the process down).</summary>
    public static void After(int ms, Action callback)
    {
        _ = Task.Run(async () =>
        {
            if (ms > 0) await Task.Delay(ms).ConfigureAwait(false);
            try { callback(); }
            catch (Exception e) { Gloop.Engine.Log.Exception(e, "An SDK callback failed on its thread"); }
        });
    }
}
