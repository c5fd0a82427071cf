using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloop.Engine;
using Gloop.Game;

namespace Gloop.Bench;

/// <summary>The slime's per-frame effect passes on the default 41 × 82 sheet with 1,000 decorations.</summary>
[MemoryDiagnoser]
public class SlimeEffectsBench
{
    Slimer _slime = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        var cam = new GameObject("MainCamera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 9.5f;
        cam.transform.position = new Vector3(0, 0, -10);
        var go = new GameObject("Slime");
        go.SetActive(false);
        _slime = go.AddComponent<Slimer>();
        var s = _slime;
        int n = s.xmax * s.ymax;
        s.origPos = new Vector3[n];
        s.vecData = new VectorData[n];
        for (int y = 0; y < s.ymax; y++)
            for (int x = 0; x < s.xmax; x++)
            {
                int i = x + y * s.xmax;
                s.origPos[i] = new Vector3((float)x / (s.xmax - 1) * s.xSize - s.xSize / 2, (float)y / (s.ymax - 1) * s.ySize - s.ySize / 2, 0);
                s.vecData[i] = new VectorData(x == 0 || y == 0 || x == s.xmax - 1 || y == s.ymax - 1);
            }
        s.newPos1 = (Vector3[])s.origPos.Clone();
        s.newPos2 = (Vector3[])s.origPos.Clone();
        s.newPos = s.newPos1;
        var template = new GameObject("Flake");
        template.AddComponent<MeshFilter>().sharedMesh = new Mesh();
        template.AddComponent<MeshRenderer>();
        template.SetActive(false);
        s.childObject = template;
        s.childMaterials = new List<Material?> { new("Gloop/Slime", "a"), new("Gloop/Slime", "b") };
        s.childCount = 1000;
        s.allowChild3dRotation = true;
        s.bubbleFrequency = 0.5f;
        s.CreateAllChildObjects();
        s.audioSources = new AudioSource?[] { new GameObject("move").AddComponent<AudioSource>() };
    }

    [Benchmark(Description = "1,000 decorations follow the surface")]
    public void UpdateChildSlimes()
    {
        // A travelling ripple so that tilting decorations turn every frame.
        var p = _slime.newPos;
        float ph = _frame++ * 0.1f;
        for (int i = 0; i < p.Length; i += 37) p[i].Z = 0.05f * MathF.Sin(ph + i);
        _slime.UpdateChildSlimes();
    }

    [Benchmark(Description = "bubble spawn, credits and movement volume of one frame")]
    public void BubbleCreditsVolume()
    {
        _slime.CreateBubbleEffect();
        _slime.isFingerActive = true;
        _slime.CalculateCredits(0);
        _slime.targetSlimeMoveAudioVol = (_frame++ & 1) == 0 ? 1 : 0;
        _slime.UpdateMovementVolume();
    }
}
