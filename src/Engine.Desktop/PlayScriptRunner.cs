/*
 * Plays a script's commands as input and host actions, driven by the host's BeforeFrame event.
 * Step first settles what earlier frames left open (queued releases, a move, an object wait, a
 * held key, a timed wait) and only then starts commands, back to back, until Run returns false.
 * That return ends the step, so at most one of move, object wait and hold is pending at a time.
 * Finger places are kept in pixels from the top left and flipped by ToScreen when reported. An
 * exception from a command ends in Fail, which records the error and quits.
 */
using System.Numerics;

namespace Gloop.Engine.Desktop;

/// <summary>Runs a <see cref="PlayScript"/> against the window, one step before every frame.</summary>
public sealed class PlayScriptRunner
{
    readonly PlayScript _script;
    readonly DesktopHost _host;
    readonly ScreenCapture _capture;
    int _next;
    double _busyUntil = double.NegativeInfinity;
    // A move in progress: finger, start, end, start time, length, whether the finger lifts at the end (a drag).
    (int finger, Vector2 from, Vector2 to, double t0, double len, bool lift)? _move;
    // A wait for an object to be shown (or, gone, no longer shown): its path, the time it gives up, the script line.
    (string path, bool gone, double until, int line)? _waitFor;

    /// <summary>The finger a <c>drag</c> uses, clear of the script's own 0-9.</summary>
    const int DragFinger = 10;
    (KeyCode key, double until)? _hold;
    /// <summary>
    /// Releases queued by a click, tap, key or drag. Step runs them before anything else, so the
    /// press lasts one frame and is over before the next command starts.
    /// </summary>
    readonly List<Action> _nextFrame = new();
    /// <summary>
    /// Last place of each finger that is down, from the top left; a timed move starts from it.
    /// </summary>
    readonly Dictionary<int, Vector2> _fingerAt = new();

    /// <summary>Set when a command failed; the app stops with a non-zero exit code.</summary>
    public string? Error { get; private set; }
    /// <summary>
    /// Queued releases count as unfinished, so a click at the end of the script still gets its
    /// button up. After an error with commands left this stays false, because Step starts no more
    /// of them.
    /// </summary>
    public bool Finished => _next >= _script.Commands.Count && _move == null && _hold == null && _waitFor == null && _nextFrame.Count == 0;

    public PlayScriptRunner(PlayScript script, DesktopHost host, ScreenCapture capture)
    {
        _script = script; _host = host; _capture = capture;
        host.BeforeFrame += Step;
    }

    /// <summary>
    /// Flips Y between top-left and bottom-left origin: in a window 600 high, y 10 becomes 590.
    /// </summary>
    Vector2 ToScreen(float x, float y) => new(x, Screen.height - y);

    /// <summary>Where a step acts, in window pixels from the top left: its X Y, or the middle of the shown object
    /// its path names (a UI object's rectangle, another object's place through the main camera).</summary>
    Vector2 PlaceOf(PlayScript.Command c)
    {
        if (c.Target == null) return new Vector2(c.X, c.Y);
        var go = GameObject.FindByPath(c.Target) ?? throw new InvalidOperationException($"no shown object '@{c.Target}'");
        Vector2 screen;
        if (go.transform is RectTransform rt)
        {
            var r = rt.ScreenRect();
            screen = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        }
        else
        {
            var cam = Camera.main ?? throw new InvalidOperationException($"'@{c.Target}' is not a UI object and there is no main camera to place it");
            var p = cam.WorldToScreenPoint(go.transform.position);
            screen = new Vector2(p.X, p.Y);
        }
        var at = new Vector2(screen.X, Screen.height - screen.Y);
        // Written as a negated "inside" test so that a NaN coordinate, which fails every
        // comparison, is refused too. Plain X Y places return earlier and are not checked.
        if (!(at.X >= 0 && at.Y >= 0 && at.X < Screen.width && at.Y < Screen.height))
            throw new InvalidOperationException($"'@{c.Target}' is outside the window (its middle at {at.X:F0},{at.Y:F0})");
        return at;
    }

    void Step()
    {
        double now = _host.Now;
        foreach (var a in _nextFrame) a();
        _nextFrame.Clear();
        if (_move is { } m)
        {
            // Share of the move done: started at 10 s with length 2, at 10.5 s it is 0.25. A
            // length of 0 counts as done at once, which also avoids dividing by zero.
            double t = m.len <= 0 ? 1 : Math.Clamp((now - m.t0) / m.len, 0, 1);
            var p = Vector2.Lerp(m.from, m.to, (float)t);
            Input.ReportFingerMove(PlayScript.FingerIdBase + m.finger, ToScreen(p.X, p.Y));
            _fingerAt[m.finger] = p;
            if (t < 1) return;
            _move = null;
            if (m.lift)
            {
                // The lift waits one more frame, so the end position is reported in a frame of its
                // own before the finger goes up.
                _nextFrame.Add(() => Input.ReportFingerUp(PlayScript.FingerIdBase + m.finger));
                _fingerAt.Remove(m.finger);
                return;
            }
        }
        if (_waitFor is { } w)
        {
            bool shown = GameObject.FindByPath(w.path) != null;
            // Equal means keep waiting: not shown while waiting for it, or shown while waiting for
            // it to go. The deadline is looked at only then, so an object that turns up in the
            // very step the time runs out still passes.
            if (shown == w.gone)
            {
                if (now >= w.until)
                {
                    _waitFor = null;
                    Fail(w.line, w.gone ? $"'@{w.path}' is still shown after waiting for it to go" : $"no shown object '@{w.path}' after waiting for it");
                }
                return;
            }
            _waitFor = null;
        }
        if (_hold is { } h)
        {
            if (now < h.until) return;
            _host.InjectKey(h.key, false);
            _hold = null;
        }
        if (now < _busyUntil) return;
        while (_next < _script.Commands.Count && Error == null)
        {
            // Advanced before the command runs, so one that lasts into later frames or throws is
            // not started again.
            var c = _script.Commands[_next++];
            try
            {
                if (!Run(c, now)) return; // the command takes time: continue next frame
            }
            catch (Exception e)
            {
                Fail(c.Line, e.Message);
                return;
            }
        }
    }

    void Fail(int line, string message)
    {
        Error = $"{_script.File}, line {line}: {message}";
        Log.Error("Play script: " + Error);
        EngineLoop.Quit();
    }

    /// <summary>Runs one command; false when it lasts into later frames.</summary>
    bool Run(PlayScript.Command c, double now)
    {
        switch (c.Op)
        {
            case PlayScript.Op.Wait when c.Target != null:
                _waitFor = (c.Target, c.Arg == "gone", now + c.Seconds, c.Line);
                return false;
            case PlayScript.Op.Wait:
                _busyUntil = now + c.Seconds;
                return false;
            case PlayScript.Op.Down:
            {
                var at = PlaceOf(c);
                Input.ReportFingerDown(PlayScript.FingerIdBase + c.Finger, ToScreen(at.X, at.Y));
                _fingerAt[c.Finger] = at;
                return true;
            }
            case PlayScript.Op.Move:
            {
                var to = PlaceOf(c);
                // A finger with no known place starts at the target, so a timed move then stays
                // there for its whole length.
                if (!_fingerAt.TryGetValue(c.Finger, out var from)) from = to;
                if (c.Seconds <= 0)
                {
                    Input.ReportFingerMove(PlayScript.FingerIdBase + c.Finger, ToScreen(to.X, to.Y));
                    _fingerAt[c.Finger] = to;
                    return true;
                }
                _move = (c.Finger, from, to, now, c.Seconds, false);
                return false;
            }
            case PlayScript.Op.Drag:
            {
                var at = PlaceOf(c);
                Input.ReportFingerDown(PlayScript.FingerIdBase + DragFinger, ToScreen(at.X, at.Y));
                _fingerAt[DragFinger] = at;
                // X and Y are an offset here: from an object at 100,200, an offset of 50,-30 ends
                // at 150,170. Even with 0 seconds, down, move and up fall in three successive
                // steps.
                _move = (DragFinger, at, at + new Vector2(c.X, c.Y), now, c.Seconds, true);
                return false;
            }
            case PlayScript.Op.Up:
                Input.ReportFingerUp(PlayScript.FingerIdBase + c.Finger);
                _fingerAt.Remove(c.Finger);
                return true;
            case PlayScript.Op.Click:
            {
                var at = PlaceOf(c);
                // When this returns true the click is used up and no mouse input is reported.
                if (_host.Services.PressToast(ToScreen(at.X, at.Y))) return false;
                Input.ReportMouseMove(ToScreen(at.X, at.Y));
                Input.ReportMouseButton(0, true);
                _nextFrame.Add(() => Input.ReportMouseButton(0, false));
                return false;
            }
            case PlayScript.Op.Key:
                _host.InjectKey(c.Key, true);
                _nextFrame.Add(() => _host.InjectKey(c.Key, false));
                return false;
            case PlayScript.Op.Hold:
                _host.InjectKey(c.Key, true);
                // The minimum keeps the release time later than now even for zero or negative
                // seconds.
                _hold = (c.Key, now + Math.Max(c.Seconds, 0.0001));
                return false;
            case PlayScript.Op.Text:
                Input.ReportText(c.Arg);
                return true;
            case PlayScript.Op.Shot:
                int line = c.Line;
                // The callback runs on a worker thread, so the failure is posted to the host
                // instead of calling Fail there. The script goes on meanwhile, and Finished does
                // not wait for the file.
                _capture.Request(c.Arg, e => { if (e != null) _host.Post(() => Fail(line, $"screenshot '{c.Arg}' could not be saved ({e.Message})")); });
                return false; // one shot per frame
            case PlayScript.Op.Drop:
                _host.Services.RaiseFileDropped(c.Arg);
                return true;
            case PlayScript.Op.Tap:
            {
                var go = GameObject.Find(c.Arg) ?? throw new InvalidOperationException($"no shown object '{c.Arg}' to tap");
                if (go.transform is not RectTransform rt) throw new InvalidOperationException($"'{c.Arg}' is not a UI object");
                var r = rt.ScreenRect();
                // The rectangle already has its origin at the bottom left, so no flip is needed,
                // unlike the places from PlaceOf.
                Input.ReportMouseMove(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
                Input.ReportMouseButton(0, true);
                _nextFrame.Add(() => Input.ReportMouseButton(0, false));
                return false;
            }
            case PlayScript.Op.Scene:
                // Checked first so that an unknown name becomes an error with this command's
                // script line.
                if (!Enumerable.Range(0, SceneManager.sceneCountInBuildSettings).Any(i => SceneManager.NameOf(i) == c.Arg))
                    throw new InvalidOperationException($"there is no scene '{c.Arg}'");
                SceneManager.LoadScene(c.Arg);
                return false;
            case PlayScript.Op.Size:
                _host.SetWindowSize((int)c.X, (int)c.Y);
                return false;
            case PlayScript.Op.Record:
                if (c.Arg == "stop") { Clips.Recorder.Stop(); return true; }
                // Starting while already recording succeeds and leaves the running clip alone.
                if (Clips.Recorder.State == ClipState.Recording) return true;
                if (!Clips.Recorder.Start()) throw new InvalidOperationException("the clip recording could not start");
                return true;
            case PlayScript.Op.Quit:
                EngineLoop.Quit();
                return false;
        }
        return true;
    }
}
