namespace Gloop.Engine;

/// <summary>The frame loop. Order: poll input → time → input state, UI pointer events and collider pointer messages → every-frame calls (after the
/// before-the-first-frame calls of new components) → resumed timed sequences →
/// tweens and animations → after-all-work calls (then the main-thread queue, last) → render →
/// end-of-frame sequences (screen read-back) → destroy queued objects, scene changes → present → pacing.</summary>
public static class EngineLoop
{
    /// <summary>Runs after the after-all-work calls and the actions posted with <see cref="MainThread.Post"/>, last in
    /// that phase (the main-thread queue).</summary>
    public static event Action? MainThreadQueue { add => S.mainThreadQueue += value; remove => S.mainThreadQueue -= value; }
    /// <summary>Runs after the frame is drawn, before present (screenshots).</summary>
    public static event Action? EndOfFrame { add => S.endOfFrame += value; remove => S.endOfFrame -= value; }
    /// <summary>Runs once when the loop ends (flushes).</summary>
    public static event Action? Quitting { add => S.quitting += value; remove => S.quitting -= value; }

    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>The loop's handlers and quit request in one <see cref="EngineWorld"/>.</summary>
    internal sealed class WorldPart
    {
        internal Action? mainThreadQueue, endOfFrame, quitting;
        internal bool quitRequested;
    }

    public static bool QuitRequested { get => S.quitRequested; private set => S.quitRequested = value; }
    /// <summary>The frame the loop starts next runs an update (false: it only draws). Platforms read it while
    /// polling, so that work meant for updates (scripted input) waits for one.</summary>
    public static bool NextFrameUpdates { get; private set; } = true;
    public static void Quit() => QuitRequested = true;

    /// <summary>One frame at real time <paramref name="now"/>.</summary>
    public static void Frame(double now)
    {
        MainThread.NoteFrame();
        Time.Advance(now);
        Gamepad.Tick(Time.unscaledDeltaTime);
        Input.BeginFrame(Time.unscaledDeltaTime);
        EventSystem.ProcessFrame();
        ColliderPointers.ProcessFrame();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Coroutines.Resume(endOfFrame: false);
        Tweens.UpdateAll();
        Animator.UpdateAll();
        Lifecycle.RunLateUpdates();
        MainThread.RunPosted();
        try { S.mainThreadQueue?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Main-thread queue failed"); }
        Draw();
        SceneManager.NoteDrawn();
        Coroutines.Resume(endOfFrame: true);
        try { S.endOfFrame?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "End-of-frame work failed"); }
        Lifecycle.FlushDestroys();
        SceneManager.ProcessPending();
        Settings.FlushIfDue();
    }

    static void Draw()
    {
        try { Graphics.RenderFrame(); }
        catch (Exception e) { Log.Exception(e, "Drawing the frame failed"); }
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
            // A press waits for the next update: a frame drawn now that would make that update late is left out
            // (it could not show the press anyway).
            if (pacer.DrawingDelaysUpdate && Input.PressWaiting)
            {
                double next = pacer.SkipToUpdate();
                if (next > platform.Now) platform.WaitUntil(next);
                continue;
            }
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
            catch (Exception e) { Log.Exception(e, $"Frame {Time.frameCount} failed"); }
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
        try { S.quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Quit handlers failed"); }
        Settings.Save();
    }

    /// <summary>Forgets every scene, object, timed sequence, input and time of the current world (tests, a fresh
    /// start): its objects are destroyed and it starts a new run.</summary>
    public static void ResetAll() => EngineWorld.Current.NewRun();
}
