using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloop.Engine;
using Gloop.Game;

namespace Gloop.Bench;

/// <summary>The smooth surface the slime sheet is drawn from, per drawn frame: the 41 × 82 lattice left by 300 frames
/// of two fingers dragging in circles, blended halfway between two steps and evaluated at two, three and four
/// points per lattice cell side (positions, normals, texture coordinates).</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class SmoothSurfaceBench
{
    [Params(2, 3, 4)]
    public int Density;

    SmoothSurface _surface = null!;
    Vector3[] _from = null!, _to = null!;
    Vector2[] _uvFrom = null!, _uvTo = null!;
    float[] _out = null!;
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1080, 1920);
        var slime = BenchSlime.Make(_host, 41);
        var fingers = new List<Finger>
        {
            new() { Index = 0, Set = true, LastSet = true },
            new() { Index = 1, Set = true, LastSet = true },
        };
        slime.fingerSource = fingers;
        for (int frame = 0; frame < 300; frame++)
        {
            BenchSlime.Circle(fingers, frame * 0.15f);
            slime.FrameStep();
            if (frame == 298) { _from = (Vector3[])slime.newPos.Clone(); _uvFrom = (Vector2[])slime.uvs.Clone(); }
        }
        _to = (Vector3[])slime.newPos.Clone();
        _uvTo = (Vector2[])slime.uvs.Clone();
        _surface = new SmoothSurface(slime.xmax, slime.ymax, Density);
        _out = new float[_surface.VertexCount * SmoothSurface.VertexFloats];
    }

    /// <summary>One drawn frame's surface.</summary>
    [Benchmark]
    public void Evaluate() => _surface.Evaluate(_from, _to, 0.5f, _uvFrom, _uvTo, _out);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
