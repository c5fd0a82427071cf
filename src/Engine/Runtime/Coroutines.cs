/*
 * Keeps the running sequences of the current world in one list and moves each from wait to wait.
 * Starting one steps it at once to its first wait; a step notes what was yielded and when, and
 * each later resume pass steps those whose wait is over. Stopping, failing or finishing only
 * clears the running flag, and the sweep closing each resume pass drops such entries from the
 * list.
 */
using System.Collections;

namespace Gloop.Engine;

/// <summary>Runs the timed sequences: resumed after the every-frame calls, end-of-frame waits after drawing.</summary>
public static class Coroutines
{

    /// <summary>
    /// Ended sequences still count until the next sweep.
    /// </summary>
    public static int Count => S.Running.Count;


    internal static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (!owner.isActiveAndEnabled)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.gameObject?.name}' is inactive or the component is disabled");
            // The caller gets an already ended sequence, not null, so another sequence yielding it
            // goes on at its next check.
            c.IsRunning = false;
            return c;
        }
        // Listed before its first step, so a StopAll made during that step finds it.
        S.Running.Add(c);
        Step(c); // runs to the first wait at once
        return c;
    }

    internal static void Stop(Coroutine c) { c.IsRunning = false; }

    internal static void StopAll(Behaviour owner)
    {
        foreach (var c in S.Running) if (c.owner == owner) c.IsRunning = false;
    }

    /// <summary>Resumes every sequence whose wait is over (the end-of-frame pass only those waiting for it).</summary>
    internal static void Resume(bool endOfFrame)
    {
        var s = S;
        // Steps can start sequences and so grow the list; the walk is over a copy, and newcomers
        // wait for the next pass.
        int n = s.Snapshot.Copy(s.Running);
        for (int i = 0; i < n; i++)
        {
            var c = s.Snapshot.Take(i);
            if (!c.IsRunning) continue;
            if (c.atEndOfFrame != endOfFrame) continue;
            if (Ready(c)) Step(c);
        }
        S.Running.RemoveAll(static c => !c.IsRunning);
    }

    static bool Ready(Coroutine c)
    {
        switch (c.waiting)
        {
            // A sequence that yielded in frame 10 goes on in frame 11 at the earliest, even if a
            // pass still follows in frame 10.
            case null: return Time.frameCount > c.yieldFrame;
            // Timed waits last at least until the next frame, even for 0 seconds.
            case WaitForSeconds: return Time.frameCount > c.yieldFrame && Time.timeAsDouble >= c.wakeAt;
            case WaitForSecondsRealtime: return Time.frameCount > c.yieldFrame && Time.realtimeSinceStartupAsDouble >= c.wakeAt;
            // Resume has already matched the pass, so nothing is left to check.
            case WaitForEndOfFrame: return true;
            case WaitUntil u: return Eval(c, u.condition, true);
            case WaitWhile w: return Eval(c, w.condition, false);
            case Coroutine inner: return !inner.IsRunning;
            case AsyncOperation op: return op.isDone;
            default: return Time.frameCount > c.yieldFrame; // any other value waits one frame
        }
    }

    static bool Eval(Coroutine c, Func<bool> f, bool want)
    {
        // A condition that throws ends its sequence.
        try { return f() == want; }
        catch (Exception e) { Fail(c, e); return false; }
    }

    static void Fail(Coroutine c, Exception e)
    {
        c.IsRunning = false;
        Log.Exception(e, $"Coroutine of {c.owner.GetType().Name} on '{c.owner.gameObject?.name}' failed");
    }

    static void Step(Coroutine c)
    {
        c.waiting = null;
        c.atEndOfFrame = false;
        while (c.IsRunning)
        {
            // Disabling the owner does not pause a sequence: a step that finds it disabled ends it
            // for good.
            if (c.owner.IsDestroyed || !c.owner.isActiveAndEnabled) { c.IsRunning = false; return; }
            var top = c.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(c, e); return; }
            if (!moved)
            {
                c.stack.Pop();
                if (c.stack.Count == 0) { c.IsRunning = false; return; }
                // The outer routine goes on in the same step, without losing a frame.
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested: c.stack.Push(nested); continue;
                case WaitForSeconds w: c.wakeAt = Time.timeAsDouble + w.seconds; break;
                case WaitForSecondsRealtime r: c.wakeAt = Time.realtimeSinceStartupAsDouble + r.seconds; break;
                case WaitForEndOfFrame: c.atEndOfFrame = true; break;
                // A condition already met costs no frame.
                case WaitUntil u when Eval(c, u.condition, true): continue;
                case WaitWhile w when Eval(c, w.condition, false): continue;
            }
            c.waiting = y;
            c.yieldFrame = Time.frameCount;
            return;
        }
    }

    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>This part of the state of one <see cref="EngineWorld"/>.</summary>
    internal sealed class WorldPart
    {
        internal readonly List<Coroutine> Running = new();
        internal readonly ListSnapshot<Coroutine> Snapshot = new(64);
    }
}
