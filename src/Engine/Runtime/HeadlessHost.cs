namespace Gloop.Engine;

/// <summary>Runs the loop without a window: fixed frame time, scripted input, recording sound.</summary>
public sealed class HeadlessHost
{
    double _now;
    public RecordingAudioBackend Audio { get; } = new();
    public HeadlessRenderBackend Render { get; } = new();
    public List<(LogLevel level, string text)> LogLines { get; } = new();
    readonly Action<LogLevel, string> _logHandler;

    static HeadlessHost? _last;

    /// <summary>The engine this host runs: current on the thread that made the host (and what that thread starts
    /// from then on), and the process's default.</summary>
    public EngineWorld World { get; }

    /// <param name="alone">True (the default): the host made before this one stops, its objects destroyed (their
    /// <c>OnDestroy</c> runs) and its log lines no longer collected, as a test that starts afresh expects. False for
    /// hosts that run side by side on threads of their own.</param>
    public HeadlessHost(int width = 1080, int height = 1920, bool resetSettings = true, bool alone = true)
    {
        // What code on this thread saw until now: the new world starts with its folders and services, and keeps
        // its settings store unless told to start with an empty one.
        var before = EngineWorld.Current;
        if (alone)
        {
            var previous = Interlocked.Exchange(ref _last, this);
            if (previous != null)
            {
                previous.Dispose();
                previous.World.NewRun();
                previous.World.Run(Settings.WaitForPendingWrite);
            }
        }
        World = new EngineWorld(inheritFrom: before);
        if (!resetSettings) World.Share<Settings.WorldPart>(before);
        World.MakeCurrent();
        Screen.SetSize(width, height);
        Graphics.Backend = Render;
        Gloop.Engine.Audio.Backend = Audio;
        Rng.Seed(Rng.FixedSeed);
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
