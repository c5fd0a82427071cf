using Gloop.Game.Catalogue;
using Gloop.Game.Modes;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Bench;

/// <summary>One frame of the bubble-wrap scene with five fingers sweeping over the 48 bubbles (popping them; the sheet
/// is made whole again every 120 frames), and one frame of the soap-bubble scene with 60 bubbles in the air (the gun
/// shooting 12 a second, bubbles reused). Headless: game work only, no drawing. Steady state: no allocation.</summary>
[Measured]
public class SideGameBench
{
    HeadlessHost _host = null!;
    BubbleWrapParent? _sheet;
    int _frame;
    readonly Vector2[] _centres = new Vector2[5];

    void Open(string scene)
    {
        Log.ToConsole = false;
        _host = new HeadlessHost(540, 960);
        Boot.RegisterScenes();
        SceneManager.LoadNow(scene);
        _host.Step(2);
        // The headless sound backend keeps a record of every sound played (for tests); a real one keeps nothing.
        Audio.Backend = new SilentAudio();
        // The headless backend clears its 540 × 960 picture on the CPU (about 0.1 ms), which a window does on the
        // graphics card; the backdrop covers the view anyway. Measured: the game's own work.
        Camera.main!.clearFlags = CameraClearFlags.Depth;
    }

    [GlobalSetup(Target = nameof(BubbleWrapFiveFingers))]
    public void SetupWrap()
    {
        Open(BubbleWrapScene.SceneName);
        _sheet = SceneManager.FindAll<BubbleWrapParent>()[0];
        for (int i = 0; i < 5; i++)
        {
            _centres[i] = new Vector2(130 + i * 70, 260 + i * 100);
            _host.FingerDown(20 + i, _centres[i].X, _centres[i].Y);
        }
        for (int i = 0; i < 600; i++) BubbleWrapFiveFingers(); // warm: every text, pointer and sound made once
        if (_sheet.TotalPopped == 0) throw new InvalidOperationException("the fingers popped nothing");
    }

    [Benchmark(Description = "BubbleWrap frame, 48 bubbles, 5 fingers")]
    public void BubbleWrapFiveFingers()
    {
        _frame++;
        float a = _frame * 0.07f;
        for (int i = 0; i < 5; i++)
            _host.FingerMove(20 + i, _centres[i].X + 120 * MathF.Cos(a + i), _centres[i].Y + 90 * MathF.Sin(a * 1.3f + i));
        if (_frame % 120 == 0) _sheet!.Reset();
        _host.Step(1);
    }

    [GlobalSetup(Target = nameof(SoapBubbles60))]
    public void SetupSoap()
    {
        Open(SoapBubblesScene.SceneName);
        var gun = SceneManager.FindAll<SoapBubblesGun>()[0];
        gun.rate = 15f; // one every 5 frames at 60 fps (the gun waits a frame after each shot): 12 a second for 5 s each, 60 in the air
        for (int i = 0; i < 900; i++) _host.Step(1);
        if (gun.LiveCount < 58) throw new InvalidOperationException($"{gun.LiveCount} bubbles in the air, 60 expected");
    }

    [Benchmark(Description = "SoapBubbles frame, 60 bubbles")]
    public void SoapBubbles60() => _host.Step(1);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Sound that goes nowhere and is remembered nowhere.</summary>
    sealed class SilentAudio : IAudioBackend
    {
        public void Play(AudioSource source) { }
        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }
        public void Stop(AudioSource source) { }
        public void Pause(AudioSource source) { }
        public void UnPause(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
        public void Update(AudioSource source) { }
        public void Release(AudioSource source) { }
        public void SetGlobal(float volume, bool paused) { }
    }
}
