using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Modes;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;

namespace Gloop.Game.Tests.Simulation;

/// <summary>Small fixtures for the slime tests: a bare slime with a chosen lattice, or the whole slime scene.</summary>
internal static class SlimeKit
{
    /// <summary>A slime on its own object with an orthographic camera looking at it, lattice built, no frame run yet.</summary>
    /// <summary>The bits of every coordinate, for comparing shapes exactly (also telling −0 from +0).</summary>
    public static IEnumerable<int> Bits(IEnumerable<Vector3> vs)
        => vs.SelectMany(v => new[] { v.X, v.Y, v.Z }).Select(BitConverter.SingleToInt32Bits);

    public static Slimer Bare(HeadlessHost host, int xmax = 9, int ymax = 9, float xSize = 8f, float ySize = 8f, Action<Slimer>? set = null)
    {
        var camGo = new GameObject("MainCamera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = ySize / 2f;
        var go = new GameObject("Slime");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var s = go.AddComponent<Slimer>();
        s.xmax = xmax; s.ymax = ymax; s.xSize = xSize; s.ySize = ySize;
        set?.Invoke(s);
        s.Init();
        return s;
    }

    /// <summary>The slime scene, loaded and run for one frame.</summary>
    public static Slimer Scene(HeadlessHost host)
    {
        Boot.RegisterScenes();
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        host.Step(1, 1f / 40f);
        return Slimer.instance!;
    }

    /// <summary>A 540 × 960 host with the slime scene loaded as the app starts it, without the launcher's start-up
    /// (the chosen slime after half a second, the first-run demo), run for one frame.</summary>
    public static (HeadlessHost host, Slimer slime) SceneWithoutLauncher()
    {
        var host = new HeadlessHost(540, 960);
        Boot.Configure(new GameOptions());
        Boot.RegisterScenes();
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        Gloop.Game.Catalogue.SlimeTypeHandler.instance?.StopAllCoroutines();
        host.Step(1, 1f / 40f);
        return (host, Slimer.instance!);
    }

    /// <summary>A finger record for direct calls.</summary>
    public static Finger Finger(bool set = true, bool lastSet = true, int index = 0)
        => new() { Index = index, Set = set, LastSet = lastSet };

    /// <summary>Screen pixel of a point of the slime's local frame.</summary>
    public static Vector2 ToScreen(Slimer s, Vector3 local)
    {
        var w = s.transform.TransformPoint(local);
        var p = Camera.main!.WorldToScreenPoint(w);
        return new Vector2(p.X, p.Y);
    }

    public static bool AllFinite(Vector3[] a) => a.All(p => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
}
