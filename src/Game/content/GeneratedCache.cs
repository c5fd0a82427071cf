using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gloop.Game.Content;

/// <summary>Generated content of the app's own seed, made once: kept in the disk cache when there is one
/// (<see cref="ContentDiskCache.Shared"/>: read back by later runs, nothing held in memory), else in memory when it
/// took longer than a threshold to make. Other seeds (tests, tools) are never kept. Hands out arrays of the caller's
/// own, so a caller may change what it gets. Safe to use from several threads.</summary>
sealed class GeneratedCache<T> where T : unmanaged
{
    readonly string _kind;
    readonly System.Reflection.Module _maker;
    readonly int _keptSeed;
    readonly ContentDiskCache? _disk;
    readonly double _thresholdMs;
    readonly Dictionary<(string, int), T[]> _kept = new();

    /// <param name="kind">What is kept ("texture", "sound"): part of the disk key.</param>
    /// <param name="maker">A type of the code that makes the content: the build of its module is part of the recipe.</param>
    /// <param name="disk">The disk cache to use instead of <see cref="ContentDiskCache.Shared"/>.</param>
    public GeneratedCache(string kind, Type maker, int keptSeed, double thresholdMs, ContentDiskCache? disk = null)
    {
        _disk = disk;
        _kind = kind;
        _maker = maker.Module;
        _keptSeed = keptSeed;
        _thresholdMs = thresholdMs;
    }

    /// <summary>What is kept for the name and seed, or what <paramref name="make"/> makes (then kept).</summary>
    public T[] GetOrMake<TArg>(string name, int seed, TArg arg, Func<TArg, int, T[]> make)
    {
        var disk = seed == _keptSeed ? _disk ?? ContentDiskCache.Shared : null;
        string recipe = "";
        if (disk != null)
        {
            recipe = Recipe(name, seed);
            if (disk.Read(_kind, recipe) is { } bytes && bytes.Length % Marshal.SizeOf<T>() == 0)
            {
                var fromDisk = new T[bytes.Length / Marshal.SizeOf<T>()];
                bytes.CopyTo(MemoryMarshal.AsBytes(fromDisk.AsSpan()));
                return fromDisk;
            }
        }
        else lock (_kept) if (_kept.TryGetValue((name, seed), out var kept)) return (T[])kept.Clone();
        long start = Stopwatch.GetTimestamp();
        var made = make(arg, seed);
        if (disk != null)
        {
            // Written off the caller's thread (it may be the frame's), from a copy the caller cannot change.
            disk.WriteLater(_kind, recipe, MemoryMarshal.AsBytes(made.AsSpan()).ToArray());
        }
        else if (seed == _keptSeed && Stopwatch.GetElapsedTime(start).TotalMilliseconds > _thresholdMs)
            lock (_kept) _kept[(name, seed)] = (T[])made.Clone();
        return made;
    }

    /// <summary>True when the disk cache holds a file for the name and seed (not read or checked).</summary>
    public bool IsOnDisk(string name, int seed)
        => seed == _keptSeed && (_disk ?? ContentDiskCache.Shared) is { } disk && File.Exists(disk.PathOf(_kind, Recipe(name, seed)));

    /// <summary>What decides the bytes: the name, the seed and the build of the code that makes them (a changed
    /// recipe is a new build of its module).</summary>
    string Recipe(string name, int seed) => $"{name}\nseed {seed}\nbuild {_maker.ModuleVersionId:N}";
}
