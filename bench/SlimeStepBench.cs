using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Bench;

/// <summary>The slime's whole frame step (fingers, integration, springs, normals, refraction; steps 1 to 16 on the
/// CPU, without drawing) on the default 41 × 82 lattice and on one with four times the vertices, with no finger,
/// one finger and two fingers dragging in circles. Circling fingers keep gathering vertices under them (about 1,300
/// of the 3,362 are pinned with two fingers in steady state), so the finger cases are a hard case for the touch.</summary>
[Measured(warmupCount: 3, iterationCount: 12)]
public class SlimeStepBench
{
    [Params(41, 82)]
    public int Columns;

    [Params(0, 1, 2)]
    public int Fingers;

    Slimer _slime = null!;
    readonly List<Finger> _fingers = new();
    float _angle;
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1080, 1920);
        _slime = BenchSlime.Make(_host, Columns);
        _fingers.Clear();
        for (int k = 0; k < Fingers; k++)
            _fingers.Add(new Finger { Index = k, Set = true, LastSet = true });
        Place(0);
        _slime.fingerSource = _fingers;
    }

    void Place(float angle) => BenchSlime.Circle(_fingers, angle);

    [Benchmark]
    public void FrameStep()
    {
        _angle += 0.15f;
        Place(_angle);
        _slime.FrameStep();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
