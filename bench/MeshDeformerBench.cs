using Gloop.Game.Content;
using Gloop.Game.Modes;

namespace Gloop.Bench;

/// <summary>One frame of the classic slime's deformer on the sphere mesh the classic scenes ship (40 × 28 cells,
/// 1,189 vertices): one touch pushing every vertex, then the spring step over every vertex with the mesh written back
/// and its normals recomputed.</summary>
[Measured(warmupCount: 3, iterationCount: 12)]
public class MeshDeformerBench
{
    HeadlessHost _host = null!;
    MeshDeformer _deformer = null!;
    float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1080, 1920);
        var go = new GameObject("Ball");
        go.transform.localScale = Vector3.One * 2.3f;
        go.AddComponent<MeshFilter>().sharedMesh = ClassicContent.Sphere();
        go.AddComponent<MeshRenderer>();
        _deformer = go.AddComponent<MeshDeformer>();
        _deformer.springForce = 20f; _deformer.dampingDown = 7f; _deformer.dampingUp = 10.48f;
        _host.Step(2, 1f / 60f);
    }

    [Benchmark]
    public void OneTouchStep()
    {
        _angle += 0.1f;
        var p = new Vector3(MathF.Cos(_angle) * 0.6f, MathF.Sin(_angle) * 0.6f, -1.25f);
        _deformer.AddDeformingForce(p, 4.1f);
        _deformer.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
