using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Bench;

/// <summary>The slime's shading passes alone (finite check and bounds, upload, lattice normals, refraction
/// coordinates) on the default 41 × 82 lattice and on one with four times the vertices, with the vector passes on
/// and off. The shape is the one left by 300 frames of two fingers dragging in circles, so about a third of the
/// normals are mirrored towards the viewer.</summary>
[Measured(warmupCount: 3, iterationCount: 12)]
public class SlimeShadingBench
{
    [Params(41, 82)]
    public int Columns;

    [Params(true, false)]
    public bool Vector;

    Slimer _slime = null!;
    HeadlessHost _host = null!;
    bool _wasVector;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1080, 1920);
        _slime = BenchSlime.Make(_host, Columns);
        var fingers = new List<Finger>
        {
            new() { Index = 0, Set = true, LastSet = true },
            new() { Index = 1, Set = true, LastSet = true },
        };
        _slime.fingerSource = fingers;
        for (int frame = 0; frame < 300; frame++)
        {
            BenchSlime.Circle(fingers, frame * 0.15f);
            _slime.FrameStep();
        }
        _wasVector = Slimer.useVectorShading;
        Slimer.useVectorShading = Vector;
    }

    /// <summary>The whole shading step of a frame.</summary>
    [Benchmark]
    public void RecalcNormals() => _slime.RecalcNormals();

    /// <summary>The refraction coordinates on their own (splitting the positions by axis first).</summary>
    [Benchmark]
    public void CalculateRefractions() => _slime.CalculateRefractions();

    [GlobalCleanup]
    public void Cleanup()
    {
        Slimer.useVectorShading = _wasVector;
        _host.Dispose();
    }
}
