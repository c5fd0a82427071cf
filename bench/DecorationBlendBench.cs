using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloop.Engine;
using Gloop.Game.Modes;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Bench;

/// <summary>The decorations' share of a frame drawn between the slime's steps: the matrices of the glitter slime's
/// 1,000 flakes, each blended between its last two placements (what the renderer asks for every drawn frame), against
/// the same matrices without a blend.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class DecorationBlendBench
{
    const int Flakes = 1000;
    readonly Transform[] _flakes = new Transform[Flakes];
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(540, 960);
        var slime = new GameObject("Slime").transform;
        slime.localScale = new Vector3(0.9f);
        var rng = new Random(6);
        for (int i = 0; i < Flakes; i++)
        {
            var t = new GameObject("Flake3D").transform;
            t.SetParent(slime, false);
            t.localScale = new Vector3(0.09f);
            t.localPosition = new Vector3(rng.NextSingle() * 8 - 4, rng.NextSingle() * 16 - 8, -0.2f);
            t.localRotation = Mathf.Euler(0, 0, rng.NextSingle() * 360);
            t.interpolate = true;
            _flakes[i] = t;
        }
        _host.Step();
        // The step moves and tilts every flake; the frame drawn next lies halfway to it.
        foreach (var t in _flakes)
        {
            t.localPosition += new Vector3(0.05f, -0.03f, 0.01f);
            t.localRotation = Quaternion.Concatenate(Mathf.Euler(8, 5, 0), t.localRotation);
        }
        EngineLoop.DrawBetweenUpdates(0.5f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Every flake's drawn matrix, blended halfway between its two placements.</summary>
    [Benchmark]
    public float Blended()
    {
        float sum = 0;
        foreach (var t in _flakes) sum += t.drawnLocalToWorldMatrix.M41;
        return sum;
    }

    /// <summary>The same matrices as an update draws them (cached world matrices).</summary>
    [Benchmark(Baseline = true)]
    public float AtTheStep()
    {
        float sum = 0;
        foreach (var t in _flakes) sum += t.localToWorldMatrix.M41;
        return sum;
    }
}
