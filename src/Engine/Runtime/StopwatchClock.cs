using System.Diagnostics;

namespace Gloop.Engine;

/// <summary>The real clock for platforms that have none of their own.</summary>
public sealed class StopwatchClock
{
    readonly Stopwatch _sw = Stopwatch.StartNew();
    public double Now => _sw.Elapsed.TotalSeconds;
}
