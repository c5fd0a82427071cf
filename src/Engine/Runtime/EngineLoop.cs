using System.Diagnostics;

namespace Gloop.Engine;

/// <summary>What a platform gives the loop: events, a clock, presenting and waiting.</summary>
public interface IPlatformBackend
{
    /// <summary>Feeds pending window and input events into <see cref="Input"/> and <see cref="Screen"/>; false when the app must quit.</summary>
    bool PollEvents();
    /// <summary>Shows the drawn frame.</summary>
    void Present();
    /// <summary>Real seconds since start-up.</summary>
    double Now { get; }
    /// <summary>Sleeps until the real time <paramref name="t"/>.</summary>
    void WaitUntil(double t);
    /// <summary>Frames per second the display shows (0 when unknown).</summary>
    double DisplayRate => 0;
}

/// <summary>The frame loop. Order: poll input → time → input state and UI pointer events → every-frame calls (after the
/// before-the-first-frame calls of new components) → resumed timed sequences →
/// tweens and animations → after-all-work calls (then the main-thread queue, last) → render →
/// end-of-frame sequences (screen read-back) → destroy queued objects, scene changes → present → pacing.</summary>
public static class EngineLoop
{
    /// <summary>Runs after the after-all-work calls, last in that phase (the main-thread queue).</summary>
    public static event Action? MainThreadQueue;
    /// <summary>Runs after the frame is drawn, before present (screenshots).</summary>
    public static event Action? EndOfFrame;
    /// <summary>Runs once when the loop ends (flushes).</summary>
    public static event Action? Quitting;

    public static bool QuitRequested { get; private set; }
    /// <summary>The frame the loop starts next runs an update (false: it only draws). Platforms read it while
    /// polling, so that work meant for updates (scripted input) waits for one.</summary>
    public static bool NextFrameUpdates { get; private set; } = true;
    public static void Quit() => QuitRequested = true;

    /// <summary>One frame at real time <paramref name="now"/>.</summary>
    public static void Frame(double now)
    {
        Time.Advance(now);
        Input.BeginFrame(Time.unscaledDeltaTime);
        EventSystem.ProcessFrame();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Coroutines.Resume(endOfFrame: false);
        Tweens.UpdateAll();
        Animator.UpdateAll();
        Lifecycle.RunLateUpdates();
        try { MainThreadQueue?.Invoke(); }
        catch (Exception e) { Log.Error($"Main-thread queue failed: {e.GetType().Name}: {e.Message}"); }
        Draw();
        Coroutines.Resume(endOfFrame: true);
        try { EndOfFrame?.Invoke(); }
        catch (Exception e) { Log.Error($"End-of-frame work failed: {e.GetType().Name}: {e.Message}"); }
        Lifecycle.FlushDestroys();
        SceneManager.ProcessPending();
        Settings.FlushIfDue();
    }

    static void Draw()
    {
        try { Graphics.RenderFrame(); }
        catch (Exception e) { Log.Error($"Drawing the frame failed: {e.GetType().Name}: {e.Message}"); }
        Time.drawnFrameCount++;
    }

    /// <summary>A frame between two updates: only drawn, with <paramref name="interpolation"/> saying how far from
    /// the last update's predecessor towards the last update the grid meshes are shown. No game code runs.</summary>
    public static void DrawBetweenUpdates(float interpolation)
    {
        Time.frameInterpolation = interpolation;
        Draw();
    }

    /// <summary>Work time (poll, frame, present; not the waiting) of the frames that ran an update.</summary>
    public static readonly FrameTimes UpdateFrames = new();
    /// <summary>Work time of the frames drawn between updates.</summary>
    public static readonly FrameTimes DrawOnlyFrames = new();

    /// <summary>Runs frames until the platform or the game asks to quit: updates paced to
    /// <see cref="Time.targetFrameRate"/>, drawing to <see cref="Time.drawFrameRate"/> (see <see cref="FramePacer"/>).</summary>
    public static void Run(IPlatformBackend platform)
    {
        QuitRequested = false;
        var pacer = new FramePacer();
        while (!QuitRequested)
        {
            double now = platform.Now;
            pacer.BeginFrame(now, Time.targetFrameRate, Time.drawFrameRate, platform.DisplayRate);
            NextFrameUpdates = pacer.IsUpdate;
            if (!platform.PollEvents()) break;
            // Every phase guards its own calls; this catches a fault of the engine itself so the app keeps running.
            try
            {
                if (pacer.IsUpdate)
                {
                    Time.frameInterpolation = pacer.Interpolation;
                    Frame(platform.Now);
                }
                else DrawBetweenUpdates(pacer.Interpolation);
            }
            catch (Exception e) { Log.Error($"Frame {Time.frameCount} failed: {e.GetType().Name}: {e.Message}"); }
            platform.Present();
            double end = platform.Now;
            (pacer.IsUpdate ? UpdateFrames : DrawOnlyFrames).Add(end - now);
            double wake = pacer.EndFrame(end);
            if (wake > platform.Now) platform.WaitUntil(wake);
        }
        NextFrameUpdates = true;
        Shutdown();
    }

    public static void Shutdown()
    {
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Error($"Quit handlers failed: {e.Message}"); }
        Settings.Save();
    }

    /// <summary>Forgets every scene, object, timed sequence, input and time (tests, a fresh start).</summary>
    public static void ResetAll()
    {
        foreach (var r in SceneManager.AllRoots().ToArray()) Lifecycle.DestroyNow(r);
        SceneManager.Reset();
        Lifecycle.Reset();
        Coroutines.Reset();
        Tweens.Reset();
        Input.Reset();
        Time.Reset();
        Camera.ResetAll(); Light.ResetAll(); Renderer.ResetAll(); Canvas.ResetAll();
        Collider.ResetAll(); Animator.ResetAll(); EventSystem.ResetAll();
        AudioListener.Reset();
        MainThreadQueue = null; EndOfFrame = null; Quitting = null;
        QuitRequested = false;
    }
}

/// <summary>How long frames took: count, mean and the slowest, and a histogram for the 95th percentile.</summary>
public sealed class FrameTimes
{
    readonly int[] _bins = new int[400]; // 0.1 ms each, the last one open
    public int Count { get; private set; }
    public double Total { get; private set; }
    public double Max { get; private set; }
    public double Mean => Count > 0 ? Total / Count : 0;

    public void Add(double seconds)
    {
        if (!(seconds >= 0)) return;
        Count++; Total += seconds; if (seconds > Max) Max = seconds;
        _bins[Math.Min(_bins.Length - 1, (int)(seconds * 10000))]++;
    }

    /// <summary>The time (seconds) under which the fraction <paramref name="q"/> of the frames took.</summary>
    public double Quantile(double q)
    {
        if (Count == 0) return 0;
        int want = (int)Math.Ceiling(q * Count), seen = 0;
        for (int b = 0; b < _bins.Length; b++) { seen += _bins[b]; if (seen >= want) return (b + 1) / 10000.0; }
        return Max;
    }

    public void Reset() { Array.Clear(_bins); Count = 0; Total = 0; Max = 0; }

    public override string ToString() => Count == 0 ? "none" : $"{Count} frames, mean {Mean * 1000:F2} ms, 95 % under {Quantile(0.95) * 1000:F1} ms, slowest {Max * 1000:F1} ms";
}

/// <summary>Runs the loop without a window: fixed frame time, scripted input, recording sound.</summary>
public sealed class HeadlessHost
{
    double _now;
    public RecordingAudioBackend Audio { get; } = new();
    public HeadlessRenderBackend Render { get; } = new();
    public List<(LogLevel level, string text)> LogLines { get; } = new();
    readonly Action<LogLevel, string> _logHandler;

    static HeadlessHost? _current;

    public HeadlessHost(int width = 1080, int height = 1920, bool resetSettings = true)
    {
        // One host at a time: the previous one stops collecting log lines.
        _current?.Dispose();
        _current = this;
        EngineLoop.ResetAll();
        if (resetSettings) Settings.Reset();
        Assets.Reset();
        Screen.SetSize(width, height);
        Graphics.Backend = Render;
        Gloop.Engine.Audio.Backend = Audio;
        Rng.Seed(12345);
        Log.ToConsole = false;
        _logHandler = (l, s) => { lock (LogLines) LogLines.Add((l, s)); };
        Log.Written += _logHandler;
    }

    public double Now => _now;

    /// <summary>After each frame, wait for a settings write the loop started in the background, so that what a
    /// test reads from disk is settled (on by default).</summary>
    public bool WaitForSettingsWrites { get; set; } = true;

    /// <summary>Runs frames of <paramref name="dt"/> seconds each.</summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            _now += dt;
            EngineLoop.Frame(_now);
            if (WaitForSettingsWrites) Settings.WaitForPendingWrite();
        }
    }

    /// <summary>Runs frames until the condition holds or <paramref name="maxFrames"/> pass; true when it held.</summary>
    public bool StepUntil(Func<bool> cond, int maxFrames = 1000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++) { if (cond()) return true; Step(1, dt); }
        return cond();
    }

    public bool Logged(string contains, LogLevel? level = null)
    {
        lock (LogLines) return LogLines.Any(l => l.text.Contains(contains) && (level == null || l.level == level));
    }

    // Scripted input, in screen pixels with the origin at the bottom left.
    public void FingerDown(int id, float x, float y) => Input.ReportFingerDown(id, new(x, y));
    public void FingerMove(int id, float x, float y) => Input.ReportFingerMove(id, new(x, y));
    public void FingerUp(int id) => Input.ReportFingerUp(id);
    public void Key(KeyCode k, bool down) => Input.ReportKey(k, down);
    /// <summary>Presses and releases a key before the next frame (down that frame, up the one after).</summary>
    public void Press(KeyCode k) { Input.ReportKey(k, true); Input.ReportKey(k, false); }
    public void TypeText(string s) => Input.ReportText(s);
    public void MouseMove(float x, float y) => Input.ReportMouseMove(new(x, y));
    public void MouseButton(int button, bool down) => Input.ReportMouseButton(button, down);
    public void Wheel(float dy, float dx = 0) => Input.ReportWheel(new(dx, dy));

    /// <summary>Presses and releases the left mouse button at a point over two frames.</summary>
    public void Click(float x, float y)
    {
        Input.ReportMouseMove(new(x, y));
        Input.ReportMouseButton(0, true);
        Step();
        Input.ReportMouseButton(0, false);
        Step();
    }

    public void Dispose() => Log.Written -= _logHandler;
}

/// <summary>The real clock for platforms that have none of their own.</summary>
public sealed class StopwatchClock
{
    readonly Stopwatch _sw = Stopwatch.StartNew();
    public double Now => _sw.Elapsed.TotalSeconds;
}
