using System.Diagnostics;

namespace Gloop.Engine;

/// <summary>The frame loop. Order: poll input → time → input state, UI pointer events and collider pointer messages → every-frame calls (after the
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
    public static void Quit() => QuitRequested = true;

    /// <summary>One frame at real time <paramref name="now"/>.</summary>
    public static void Frame(double now)
    {
        Time.Advance(now);
        Input.BeginFrame(Time.unscaledDeltaTime);
        EventSystem.ProcessFrame();
        ColliderPointers.ProcessFrame();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Coroutines.Resume(endOfFrame: false);
        Tweens.UpdateAll();
        Animator.UpdateAll();
        Lifecycle.RunLateUpdates();
        try { MainThreadQueue?.Invoke(); }
        catch (Exception e) { Log.Error($"Main-thread queue failed: {e.GetType().Name}: {e.Message}"); }
        try { Graphics.RenderFrame(); }
        catch (Exception e) { Log.Error($"Drawing the frame failed: {e.GetType().Name}: {e.Message}"); }
        Coroutines.Resume(endOfFrame: true);
        try { EndOfFrame?.Invoke(); }
        catch (Exception e) { Log.Error($"End-of-frame work failed: {e.GetType().Name}: {e.Message}"); }
        Lifecycle.FlushDestroys();
        SceneManager.ProcessPending();
        Settings.FlushIfDue();
    }

    /// <summary>Runs frames until the platform or the game asks to quit, paced to <see cref="Time.targetFrameRate"/>.</summary>
    public static void Run(IPlatformBackend platform)
    {
        QuitRequested = false;
        double next = platform.Now;
        while (!QuitRequested)
        {
            if (!platform.PollEvents()) break;
            // Every phase guards its own calls; this catches a fault of the engine itself so the app keeps running.
            try { Frame(platform.Now); }
            catch (Exception e) { Log.Error($"Frame {Time.frameCount} failed: {e.GetType().Name}: {e.Message}"); }
            platform.Present();
            int fps = Time.targetFrameRate;
            if (fps > 0)
            {
                next += 1.0 / fps;
                double now = platform.Now;
                if (next < now - 0.25) next = now; // fell far behind: do not race to catch up
                platform.WaitUntil(next);
            }
            else next = platform.Now;
        }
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
        Collider.ResetAll(); Collider2D.ResetAll(); ColliderPointers.Reset(); Animator.ResetAll(); EventSystem.ResetAll();
        AudioListener.Reset();
        MainThreadQueue = null; EndOfFrame = null; Quitting = null;
        QuitRequested = false;
    }
}
