using System.Diagnostics;

namespace Gloop.Game.Content;

/// <summary>Generated content of the app's own seed that took longer than a threshold to make, kept in memory (never
/// on disk) so that it is made once; other seeds (tests, tools) are never kept. Hands out copies, so a caller may
/// change what it gets. Safe to use from several threads.</summary>
sealed class GeneratedCache<T>
{
    readonly int _keptSeed;
    readonly double _thresholdMs;
    readonly Dictionary<(string, int), T[]> _kept = new();

    public GeneratedCache(int keptSeed, double thresholdMs)
    {
        _keptSeed = keptSeed;
        _thresholdMs = thresholdMs;
    }

    /// <summary>A copy of what is kept for the name and seed, or what <paramref name="make"/> makes (kept when it
    /// took long and the seed is the app's).</summary>
    public T[] GetOrMake<TArg>(string name, int seed, TArg arg, Func<TArg, int, T[]> make)
    {
        lock (_kept) if (_kept.TryGetValue((name, seed), out var kept)) return (T[])kept.Clone();
        long start = Stopwatch.GetTimestamp();
        var made = make(arg, seed);
        if (seed == _keptSeed && Stopwatch.GetElapsedTime(start).TotalMilliseconds > _thresholdMs)
            lock (_kept) _kept[(name, seed)] = (T[])made.Clone();
        return made;
    }
}
