/*
 * Checks per-frame input, audio playback, frame time and the main loop, with no real device or
 * display. A test feeds raw events to a HeadlessHost, and they show up in the static Input state
 * only after Step runs a frame, so the order of events and steps is what is tested. Sound is
 * checked through the playback history of the host's audio backend, and the loop through a fake
 * platform with a clock of its own.
 */
using System.Numerics;

namespace Gloop.Engine.Tests;

public class InputTests
{
    [Fact]
    public void AFingerIsDownOneFrameHeldThenUpOneFrameThenGone()
    {
        var host = new HeadlessHost(1080, 1920);
        host.FingerDown(77, 100, 200);
        host.Step();
        // The same finger object is read again after later steps without being fetched anew, so
        // the engine must update it in place for as long as the touch lasts.
        var f = Assert.Single(Input.fingers);
        // The platform's id 77 isn't exposed as the index; the first finger gets 0.
        Assert.True(f.Down); Assert.False(f.Up); Assert.Equal(0, f.Index);
        Assert.Equal(new Vector2(100, 200), f.ScreenPosition);
        host.FingerMove(77, 150, 260);
        host.Step();
        Assert.False(f.Down); Assert.True(f.Set);
        Assert.Equal(new Vector2(100, 200), f.LastScreenPosition);
        Assert.Equal(new Vector2(50, 60), f.ScreenDelta);
        host.FingerUp(77);
        host.Step();
        Assert.True(f.Up);
        // In its Up frame a finger no longer counts as a touch, though it stays in Input.fingers
        // until the next step.
        Assert.Equal(0, Input.touchCount);
        host.Step();
        Assert.Empty(Input.fingers);
    }

    [Fact]
    public void ATapWithinOneFrameIsStillSeenDownThenUp()
    {
        var host = new HeadlessHost();
        host.FingerDown(1, 10, 10);
        // Both events arrive before any frame has run. The release has to be held back one frame,
        // or code that polls once per frame would miss the tap.
        host.FingerUp(1);
        host.Step();
        Assert.True(Assert.Single(Input.fingers).Down);
        host.Step();
        Assert.True(Assert.Single(Input.fingers).Up);
    }

    [Fact]
    public void IndicesAreTheLowestFreeNumbers()
    {
        var host = new HeadlessHost();
        host.FingerDown(10, 1, 1); host.FingerDown(20, 2, 2); host.Step();
        // Two steps are needed: the first shows the finger as up, the second removes it and frees
        // index 0. Finger 20 keeps index 1 throughout, and finger 30 takes the 0.
        host.FingerUp(10); host.Step(2);
        host.FingerDown(30, 3, 3); host.Step();
        // The x position serves as the key to tell the fingers apart: 2 is finger 20, 3 is finger
        // 30.
        var byPos = Input.fingers.ToDictionary(f => (int)f.ScreenPosition.X, f => f.Index);
        Assert.Equal(1, byPos[2]);
        Assert.Equal(0, byPos[3]);
    }

    [Fact]
    public void TheLeftButtonIsOneFingerAndTheRightButtonAddsItsMirrorImage()
    {
        var host = new HeadlessHost(1000, 2000);
        host.MouseMove(300, 500);
        host.MouseButton(1, true);
        host.Step();
        Assert.Equal(2, Input.touchCount);
        var pts = Input.fingers.Select(f => f.ScreenPosition).OrderBy(p => p.X).ToArray();
        Assert.Equal(new Vector2(300, 500), pts[0]);
        Assert.Equal(new Vector2(700, 1500), pts[1]); // through the screen centre
        // The mirror point is twice the centre minus the mouse. Around (400, 400) the mouse at
        // (350, 450) gives (450, 350); before, around the screen centre (500, 1000), the mouse at
        // (300, 500) gave (700, 1500).
        Input.mirrorCentre = new Vector2(400, 400);
        host.MouseMove(350, 450);
        host.Step();
        pts = Input.fingers.Select(f => f.ScreenPosition).OrderBy(p => p.X).ToArray();
        Assert.Equal(new Vector2(450, 350), pts[1]);
        host.MouseButton(1, false);
        host.Step(2);
        Assert.Equal(0, Input.touchCount);
        host.MouseButton(0, true); host.Step();
        Assert.Equal(1, Input.touchCount);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
    }

    [Fact]
    public void KeysAndTheMouseAxis()
    {
        var host = new HeadlessHost(1000, 1000);
        host.Key(KeyCode.LeftShift, true);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.LeftShift));
        Assert.True(Input.GetKey(KeyCode.LeftShift));
        host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.LeftShift));
        Assert.True(Input.GetKey(KeyCode.LeftShift));
        host.Key(KeyCode.LeftShift, false);
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.LeftShift));
        Assert.False(Input.GetKey(KeyCode.LeftShift));

        host.Press(KeyCode.Space); // pressed and released between two frames
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        // As with a tap, press and release are spread over two frames, so the key is down now and
        // up in the next.
        Assert.False(Input.GetKeyUp(KeyCode.Space));
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));

        host.MouseMove(100, 100); host.Step();
        host.MouseMove(150, 100); host.Step();
        // The movement is measured against the screen width and multiplied by 20: 50 / 1000 × 20 =
        // 1. It is a change per frame, so it drops to 0 once the mouse rests.
        Assert.Equal(1f, Input.GetAxis("Mouse X"), 4); // 50 px of a 1000 px wide screen
        host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(Vector3.Zero, Input.acceleration);
    }

    [Fact]
    public void LosingFocusReleasesEverything()
    {
        var host = new HeadlessHost();
        host.FingerDown(1, 5, 5); host.Key(KeyCode.A, true); host.MouseButton(0, true);
        host.Step();
        Input.ReleaseAll();
        // The first step may still show the releases as Up; after the second nothing is left.
        host.Step(2);
        Assert.Equal(0, Input.touchCount);
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.False(Input.GetMouseButton(0));
    }
}

public class AudioAndTimeTests
{
    [Fact]
    public void TheHeadlessBackendRecordsWhatChannelsPlayAndForHowLong()
    {
        var host = new HeadlessHost();
        var src = new GameObject("Speaker").AddComponent<AudioSource>();
        src.clip = new AudioClip("pop", new float[4800], 1, 48000); // 0.1 s
        src.volume = 0.5f;
        src.Play();
        Assert.True(src.isPlaying);
        // Twelve steps of 0.01 s make 0.12 s, just past the end of the 0.1 s clip, so playback
        // must have ended by itself.
        host.Step(12, 0.01f);
        Assert.False(src.isPlaying);
        src.loop = true;
        src.Play();
        host.Step(60);
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
        src.PlayOneShot(new AudioClip("click", new float[480]), 0.5f);
        var h = host.Audio.History;
        // Each start leaves one entry, looping or not, so the two Play calls and the one-shot give
        // three.
        Assert.Equal(new[] { "pop", "pop", "click" }, h.Select(p => p.Clip));
        // The one-shot's own volume is multiplied by that of its source: 0.5 × 0.5.
        Assert.Equal(0.25f, h[^1].Volume);
        Assert.True(h[^1].OneShot);
        // A volume above 1 is cut to 1, and a pitch that isn't a number falls back to 1.
        src.volume = 7; Assert.Equal(1f, src.volume);
        src.pitch = float.NaN; Assert.Equal(1f, src.pitch);
        AudioListener.volume = 0;
        Assert.Equal(0f, host.Audio.GlobalVolume);
        src.gameObject.SetActive(false);
        src.Play();
        Assert.Equal(3, h.Count); // a hidden channel stays silent
    }

    [Fact]
    public void FrameTimeIsCappedAndTheTimeScaleOnlyChangesScaledTime()
    {
        var host = new HeadlessHost();
        host.Step(1, 2f); // a long stall
        Assert.Equal(Time.maximumDeltaTime, Time.unscaledDeltaTime, 4);
        Time.timeScale = 0.5f;
        host.Step(1, 0.1f);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 4);
        Assert.Equal(0.05f, Time.deltaTime, 4);
        // A time scale that isn't a number must count as 0; otherwise it would spread into
        // everything computed from deltaTime.
        Time.timeScale = float.NaN;
        host.Step(1, 0.1f);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(3, Time.frameCount);
        // Real time isn't capped or scaled: 2 + 0.1 + 0.1 seconds, although the first frame
        // reported only maximumDeltaTime.
        Assert.Equal(2.2, Time.realtimeSinceStartupAsDouble, 4);
    }
}

public class LoopTests
{
    /// <summary>
    /// Stands in for window and clock. Time moves only when the loop waits, so a run takes no real
    /// time and gives exact figures.
    /// </summary>
    sealed class FakePlatform : IPlatformBackend
    {
        public double now;
        public int polls, presents;
        public readonly List<double> waits = new();
        public int quitAfter = 5;
        /// <summary>
        /// Returns true quitAfter times and then false, which the loop takes as a request to quit:
        /// with 5, the sixth poll ends it after five frames.
        /// </summary>
        public bool PollEvents() => ++polls <= quitAfter;
        public void Present() => presents++;
        public double Now => now;
        /// <summary>
        /// A deadline already past leaves the clock where it is, so time can't run backwards.
        /// </summary>
        public void WaitUntil(double t) { waits.Add(t); now = Math.Max(now, t); }
        /// <summary>A display no faster than the updates: every frame runs one (frames drawn between updates are
        /// the frame pacing tests' subject).</summary>
        public double DisplayRate { get; set; } = 40;
    }

    [Fact]
    public void RunPacesFramesToTheTargetRateAndShutsDownWithASave()
    {
        var host = new HeadlessHost();
        var file = Path.Combine(Path.GetTempPath(), "gloop-loop-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            Settings.Open(file);
            Settings.SetInt("coins", 4);
            bool quitting = false;
            EngineLoop.Quitting += () => quitting = true;
            Time.targetFrameRate = 40;
            var p = new FakePlatform();
            EngineLoop.Run(p);
            Assert.Equal(5, p.presents);
            Assert.Equal(5, Time.frameCount);
            // At 40 frames a second each frame lasts 0.025 s. The waits are points in time, not
            // durations, so they grow by that step.
            Assert.Equal(new[] { 0.025, 0.05, 0.075, 0.1, 0.125 }, p.waits.Select(w => Math.Round(w, 4)));
            Assert.True(quitting);
            // Closing and reopening the file makes the check read the value from disk, which shows
            // that it was saved.
            Settings.Reset();
            Settings.Open(file);
            Assert.Equal(4, Settings.GetInt("coins"));
        }
        finally { Settings.Reset(); File.Delete(file); }
    }

    sealed class Quitter : Behaviour
    {
        /// <summary>
        /// Quits in the middle of frame 3. That frame is still presented, hence three presents; the
        /// poll limit of 100 is too high to be what ends the loop.
        /// </summary>
        protected internal override void Update() { if (Time.frameCount == 3) EngineLoop.Quit(); }
    }

    [Fact]
    public void QuitFromAComponentEndsTheLoopAfterThatFrame()
    {
        var host = new HeadlessHost();
        new GameObject("q").AddComponent<Quitter>();
        var p = new FakePlatform { quitAfter = 100 };
        EngineLoop.Run(p);
        Assert.Equal(3, p.presents);
    }
}
