using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Modes;

namespace Gloop.Bench;

/// <summary>The tickle slime's frame on the shipped meshes: the jelly step of every vertex, two touches pressing
/// it (each visits every vertex), the mesh rewritten with its bounds, normals and tangents recomputed. The touch
/// points circle over the front of the body, as two fingers rubbing it would.</summary>
[Measured(warmupCount: 3, iterationCount: 12)]
public class TickleBench
{
    [Params(TickleShapes.Blob, TickleShapes.Star)]
    public string Shape = TickleShapes.Blob;

    HeadlessHost _host = null!;
    Jellyfier _jelly = null!;
    float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1080, 1920);
        var go = new GameObject("Jelly");
        go.AddComponent<MeshFilter>().sharedMesh = TickleShapes.Create(Shape);
        go.AddComponent<MeshRenderer>();
        _jelly = go.AddComponent<Jellyfier>();
        _jelly.bounceSpeed = 26f; _jelly.stiffness = 2.6f;
        _jelly.SetUp();
    }

    [Benchmark]
    public void TickleFrame()
    {
        const float dt = 1f / 60f;
        _angle += 0.15f;
        var a = new Vector3(1.2f * MathF.Cos(_angle), 1.2f * MathF.Sin(_angle), -1.9f);
        var b = new Vector3(-a.X, -a.Y, -1.9f);
        _jelly.Step(dt);
        _jelly.ApplyPressureToPoint(a, 2.2f, 0.13f, 0.02f, 0.08f, 2f, 0.6f, dt);
        _jelly.ApplyPressureToPoint(b, 2.2f, 0.13f, 0.02f, 0.08f, 2f, 0.6f, dt);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
