using Gloop.Game.Catalogue;
using Gloop.Game.Modes;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Bench;

/// <summary>The bare slime the frame-step benchmarks run on: a camera seeing 17 units of height in a 1080 × 1920
/// window and a slime of <c>columns</c> × 2·<c>columns</c> vertices, started for one frame; and the fingers that
/// drag in circles of 150 px round the window centre, on opposite sides (about 0.2 units per frame).</summary>
static class BenchSlime
{
    public static Slimer Make(HeadlessHost host, int columns)
    {
        var camGo = new GameObject("MainCamera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 8.5f;
        var go = new GameObject("Slime");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var slime = go.AddComponent<Slimer>();
        slime.xmax = columns;
        slime.ymax = columns * 2;
        slime.refractionLevel = 0.5f;
        slime.Init();
        host.Step(1, 1f / 40f);
        return slime;
    }

    /// <summary>Moves the fingers to the angle: finger k at angle + k·π.</summary>
    public static void Circle(List<Finger> fingers, float angle)
    {
        for (int k = 0; k < fingers.Count; k++)
        {
            float a = angle + k * MathF.PI;
            fingers[k].LastScreenPosition = fingers[k].ScreenPosition;
            fingers[k].ScreenPosition = new Vector2(540 + 150 * MathF.Cos(a), 960 + 150 * MathF.Sin(a));
        }
    }
}
