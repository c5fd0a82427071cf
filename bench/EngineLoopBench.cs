using System.Collections;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Bench;

/// <summary>One frame of the engine loop with 2,000 active objects whose per-frame calls do nothing and
/// 50 timed sequences that wait one frame at a time. Steady state: no allocation per frame.</summary>
[Measured]
public class EngineLoopBench
{
    sealed class EmptyUpdate : Behaviour
    {
        protected override void Update() { }
    }

    sealed class FrameLooper : Behaviour
    {
        public int ticks;
        protected override void Start() => StartCoroutine(Loop());
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
    }

    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host = new HeadlessHost(1080, 1920);
        for (int i = 0; i < 2000; i++) new GameObject("Object " + i).AddComponent<EmptyUpdate>();
        for (int i = 0; i < 50; i++) new GameObject("Sequence " + i).AddComponent<FrameLooper>();
        _host.Step(120); // starts, first sequence steps, list growth
        if (Coroutines.Count != 50) throw new InvalidOperationException($"{Coroutines.Count} sequences running, 50 expected");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "EngineLoop.Frame, 2000 objects + 50 sequences")]
    public void Frame() => _host.Step(1);
}
