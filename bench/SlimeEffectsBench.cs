/*
 * Times the slime's per-frame work at two levels. The first class fills a Slimer's lattice arrays
 * by hand, without a scene, so that the decoration pass and the bubble, credit and volume passes
 * can be called on their own. The second loads the slime scene, applies an edited record to the
 * slime found there and times FrameStep as a whole. In both, a frame counter kept from call to
 * call drives the input, so successive calls do not repeat the same frame.
 */
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Bench;

/// <summary>The slime's per-frame effect passes on the default 41 × 82 sheet with 1,000 decorations.</summary>
[Measured]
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
        // Switched off before Slimer is added, so the component lands on an inactive object and
        // the code below supplies its arrays itself.
        go.SetActive(false);
        _slime = go.AddComponent<Slimer>();
        var s = _slime;
        int n = s.xmax * s.ymax;
        s.origPos = new Vector3[n];
        s.vecData = new VectorData[n];
        for (int y = 0; y < s.ymax; y++)
            for (int x = 0; x < s.xmax; x++)
            {
                // Vertices lie row by row, x running fastest, and are centred on zero: with 41
                // columns, x = 0 gives -xSize/2, x = 20 gives 0 and x = 40 gives +xSize/2. The
                // outermost vertices get the true flag.
                int i = x + y * s.xmax;
                s.origPos[i] = new Vector3((float)x / (s.xmax - 1) * s.xSize - s.xSize / 2, (float)y / (s.ymax - 1) * s.ySize - s.ySize / 2, 0);
                s.vecData[i] = new VectorData(x == 0 || y == 0 || x == s.xmax - 1 || y == s.ymax - 1);
            }
        // Both buffers are copies, so the ripple written later leaves origPos flat; newPos is the
        // same array as newPos1, not a third one.
        s.newPos1 = (Vector3[])s.origPos.Clone();
        s.newPos2 = (Vector3[])s.origPos.Clone();
        s.newPos = s.newPos1;
        var template = new GameObject("Flake");
        template.AddComponent<MeshFilter>().sharedMesh = new Mesh();
        template.AddComponent<MeshRenderer>();
        template.SetActive(false);
        // CreateAllChildObjects takes no arguments, so the template, materials, count and rotation
        // flag have to be in the fields before it is called.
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
        // Z is assigned rather than added to, so it stays within ±0.05 however long the run lasts.
        // The stride of 37 touches 91 of the 3,362 vertices, which keeps the ripple's own share of
        // the time small.
        for (int i = 0; i < p.Length; i += 37) p[i].Z = 0.05f * MathF.Sin(ph + i);
        _slime.UpdateChildSlimes();
    }

    [Benchmark(Description = "bubble spawn, credits and movement volume of one frame")]
    public void BubbleCreditsVolume()
    {
        _slime.CreateBubbleEffect();
        _slime.isFingerActive = true;
        _slime.CalculateCredits(0);
        // The target flips between 1 and 0 on successive calls, so the volume is given a new goal
        // each time.
        _slime.targetSlimeMoveAudioVol = (_frame++ & 1) == 0 ? 1 : 0;
        _slime.UpdateMovementVolume();
    }
}

/// <summary>The whole frame step of the slime scene (default lattice) with 1,000 tilting decorations while two
/// fingers drag across the slime, and with none. Drawing is not included.</summary>
[Measured]
public class SlimeFrameWithDecorationsBench
{
    HeadlessHost _host = null!;
    Slimer _slime = null!;
    readonly List<Finger> _fingers = new();
    int _frame;

    /// <summary>
    /// Setup runs anew for each value; the run with 0 shows what the step costs without
    /// decorations.
    /// </summary>
    [Params(0, 1000)]
    public int Decorations;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host = new HeadlessHost(540, 960);
        Boot.Configure(new GameOptions());
        Boot.RegisterScenes();
        SceneManager.LoadNow(Gloop.Game.Scenes.SlimeSceneBuilder.SceneName);
        _host.Step(2, 1f / 40f);
        _slime = Slimer.instance!;

        var tpl = new GameObject("Flake3D");
        tpl.AddComponent<MeshFilter>().sharedMesh = Gloop.Game.Scenes.SlimeSceneBuilder.Quad();
        tpl.AddComponent<MeshRenderer>();
        tpl.transform.localScale = new Vector3(0.08f);
        tpl.SetActive(false);
        // Registered before Apply, because the record below refers to the mesh object and the
        // materials by bare name, without the folder.
        Assets.Register("Meshes/BenchFlake3D", tpl);
        Assets.Register("Materials/BenchFlakeA", new Material("Gloop/Slime", "BenchFlakeA"));
        Assets.Register("Materials/BenchFlakeB", new Material("Gloop/Slime", "BenchFlakeB"));
        var rec = _slime.slimeData[_slime.currentSlime]!;
        rec.childObject = Decorations > 0 ? "BenchFlake3D" : "";
        rec.childMaterials = new[] { new MaterialData { name = "BenchFlakeA" }, new MaterialData { name = "BenchFlakeB" } };
        rec.childCount = Decorations;
        rec.allowChild3dRotation = true;
        rec.bubbleFrequency = 0.5f;
        rec.Apply(_slime);
        // A null list counts as 0. Any mismatch stops the run, so a frame without its decorations
        // is not timed by mistake.
        if ((_slime.children?.Count ?? 0) != Decorations) throw new InvalidOperationException("decorations were not made");

        _fingers.Add(new Finger { Index = 0, Set = true, LastSet = true, ScreenPosition = new Vector2(200, 400), LastScreenPosition = new Vector2(200, 400) });
        _fingers.Add(new Finger { Index = 1, Set = true, LastSet = true, ScreenPosition = new Vector2(340, 560), LastScreenPosition = new Vector2(340, 560) });
        _slime.fingerSource = _fingers;
        // 200 steps are five full swings of 40, so the fingers are back where they started when
        // timing begins.
        for (int k = 0; k < 200; k++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    void Step()
    {
        // Both fingers swing back and forth 12 pixels a frame (about 0.1 units): two sub-steps each.
        float s = (_frame++ % 40) < 20 ? 12f : -12f;
        foreach (var f in _fingers)
        {
            // The old position is stored first, so the two positions differ by exactly this
            // frame's movement.
            f.LastScreenPosition = f.ScreenPosition;
            f.ScreenPosition += new Vector2(s, s * 0.5f);
        }
        _slime.FrameStep();
    }

    [Benchmark(Description = "slime frame step, two dragging fingers")]
    public void FrameStep() => Step();
}
