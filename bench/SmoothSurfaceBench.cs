using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Bench;

/// <summary>The smooth surface the slime sheet is drawn from, per drawn frame: the 41 × 82 lattice left by 300 frames
/// of two fingers dragging in circles, blended halfway between two steps and evaluated at two, three and four
/// points per lattice cell side (positions, normals, texture coordinates).</summary>
[Measured(warmupCount: 3, iterationCount: 12)]
public class SmoothSurfaceBench
{
    [Params(2, 3, 4)]
    public int Density;

    SmoothSurface _surface = null!;
    Vector3[] _from = null!, _to = null!;
    Vector2[] _uvFrom = null!, _uvTo = null!;
    Vector3[] _rest = null!;
    Vector2[] _uvRest = null!;
    float[] _out = null!, _texels = null!;
    uint[] _tris = null!;
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1080, 1920);
        var slime = BenchSlime.Make(_host, 41);
        _rest = (Vector3[])slime.newPos.Clone();
        _uvRest = (Vector2[])slime.uvs.Clone();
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
        _texels = new float[_surface.VertexCount * 4];
        _tris = new uint[_surface.MaxAdaptiveIndexCount];
        _surface.Evaluate(_from, _to, 0.5f, _uvFrom, _uvTo, _out);
    }

    /// <summary>The surface itself: blend, positions, normals, texture coordinates.</summary>
    [Benchmark]
    public void Evaluate() => _surface.Evaluate(_from, _to, 0.5f, _uvFrom, _uvTo, _out);

    /// <summary>All the CPU work of one drawn frame of the sheet: the surface, the per-pixel texels and the triangle
    /// list that is dense only where the outline leaves the flat cells (by more than a pixel and a half at 540 × 960:
    /// 0.0146 local units).</summary>
    [Benchmark]
    public int DrawnFrame()
    {
        _surface.Evaluate(_from, _to, 0.5f, _uvFrom, _uvTo, _out, _texels);
        return _surface.WriteAdaptiveTriangles(_out, _tris, 0.0146f, float.PositiveInfinity, float.PositiveInfinity);
    }

    /// <summary>The same for the sheet at rest, before the fingers: flat everywhere, so drawn in merged blocks.</summary>
    [Benchmark]
    public int DrawnFrameAtRest()
    {
        _surface.Evaluate(_rest, _rest, 0.5f, _uvRest, _uvRest, _out, _texels);
        return _surface.WriteAdaptiveTriangles(_out, _tris, 0.0146f, float.PositiveInfinity, float.PositiveInfinity);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
