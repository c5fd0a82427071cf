using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;

namespace Gloop.Bench;

/// <summary>The measuring every benchmark here shares: allocations counted and the median shown; with a warm-up and
/// iteration count, a fixed shorter run instead of the default one (the frame benchmarks, whose runs are steady).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class MeasuredAttribute : Attribute, IConfigSource
{
    public MeasuredAttribute()
        => Config = ManualConfig.CreateEmpty().AddDiagnoser(MemoryDiagnoser.Default).AddColumn(StatisticColumn.Median);

    public MeasuredAttribute(int warmupCount, int iterationCount) : this()
        => Config = ((ManualConfig)Config).AddJob(Job.Default.WithWarmupCount(warmupCount).WithIterationCount(iterationCount));

    public IConfig Config { get; }
}
