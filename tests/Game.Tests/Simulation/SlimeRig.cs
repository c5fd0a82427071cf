using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Modes;
using Gloop.Game.Scenes;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Simulation;

/// <summary>A slime component on a hidden object (so the engine never runs its frame step on its own), with a
/// main camera that sees the whole sheet, an onboarding panel and the seven sound channels on an active object.
/// Tests call the slime's passes directly.</summary>
sealed class SlimeRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Slimer Slime;
    public readonly Camera Camera;
    public readonly GameObject Panel;
    public readonly AudioSource[] Sources;

    public SlimeRig(int xmax = 41, int ymax = 82, int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(width, height);
        var camGo = new GameObject("MainCamera") { tag = "MainCamera" };
        Camera = camGo.AddComponent<Camera>();
        Camera.orthographic = true;
        Camera.orthographicSize = 9.5f;
        camGo.transform.position = new Vector3(0, 0, -10);

        Panel = new GameObject("OnboardPanel");
        Panel.SetActive(false);

        var go = new GameObject("Slime");
        go.SetActive(false);
        Slime = go.AddComponent<Slimer>();
        Slime.xmax = xmax;
        Slime.ymax = ymax;
        Slime.OnboardPanel = Panel;
        Slime.mainCamera = Camera;

        var audioGo = new GameObject("SlimeAudio");
        string[] names = { "move", "touchStart", "touchStop", "bubble", "pop", "drip", "pour" };
        Sources = new AudioSource[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var ch = new GameObject(names[i]);
            ch.transform.SetParent(audioGo.transform, false);
            Sources[i] = ch.AddComponent<AudioSource>();
            Sources[i].clip = Tone(names[i]);
        }
        Slime.audioSources = Sources;
        BuildLattice();
    }

    public static AudioClip Tone(string name, float seconds = 0.5f) => new(name, new float[(int)(48000 * seconds)]);

    /// <summary>The rest sheet: positions on a grid centred on the slime's origin, border vertices pinned.</summary>
    public void BuildLattice()
    {
        var s = Slime;
        int n = s.xmax * s.ymax;
        s.xmid = s.xmax / 2; s.ymid = s.ymax / 2;
        s.origPos = new Vector3[n];
        s.vecData = new VectorData[n];
        for (int y = 0; y < s.ymax; y++)
            for (int x = 0; x < s.xmax; x++)
            {
                int i = x + y * s.xmax;
                float u = (float)x / (s.xmax - 1), v = (float)y / (s.ymax - 1);
                s.origPos[i] = new Vector3(u * s.xSize - s.xSize / 2, v * s.ySize - s.ySize / 2, 0);
                s.vecData[i] = new VectorData(x == 0 || y == 0 || x == s.xmax - 1 || y == s.ymax - 1);
            }
        s.newPos1 = (Vector3[])s.origPos.Clone();
        s.newPos2 = (Vector3[])s.origPos.Clone();
        s.newPos = s.newPos1;
        s.prevPos = s.newPos2;
    }

    public int Vi(int x, int y) => x + y * Slime.xmax;

    /// <summary>Runs one engine frame of <paramref name="dt"/> seconds so that the frame time is known.</summary>
    public void Frame(float dt = 1f / 40f) => Host.Step(1, dt);

    public void Dispose() => Host.Dispose();
}
