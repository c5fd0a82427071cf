/*
 * Checks when the engine's coroutines start, resume, pause, stop and fail, by driving a
 * HeadlessHost frame by frame and comparing what the sequences recorded. Setup supplies the host
 * and a component that can own sequences, while Mark is the shared probe that logs the frame
 * number on both sides of a single wait. A test starts its sequences, advances with host.Step,
 * giving a frame length where seconds matter, and then reads a log or a tick counter. The host is
 * created first in each test, before objects, time settings or sequences.
 */
using System.Collections;

namespace Gloop.Engine.Tests;

/// <summary>
/// Needs no members of its own, but the type name matters: it is part of the error text checked in
/// ASequenceThatThrowsIsLoggedAndTheOthersGoOn.
/// </summary>
public class Runner : Behaviour { }

public class CoroutineTests
{
    static (HeadlessHost host, Runner r) Setup()
    {
        var host = new HeadlessHost();
        var r = new GameObject("runner").AddComponent<Runner>();
        return (host, r);
    }

    /// <summary>
    /// The part before the yield runs inside StartCoroutine, so the start entry carries the frame
    /// of that call; the end entry carries the frame in which the wait was over. A null wait stands
    /// for one frame.
    /// </summary>
    static IEnumerator Mark(List<string> log, string tag, object? wait)
    {
        log.Add(tag + ":start@" + Time.frameCount);
        yield return wait;
        log.Add(tag + ":end@" + Time.frameCount);
    }

    [Fact]
    public void ASequenceRunsToItsFirstWaitAtOnceAndAOneFrameWaitResumesNextFrame()
    {
        var (host, r) = Setup();
        host.Step(); // frame 1
        var log = new List<string>();
        r.StartCoroutine(Mark(log, "a", null));
        Assert.Equal(new[] { "a:start@1" }, log);
        host.Step();
        Assert.Equal(new[] { "a:start@1", "a:end@2" }, log);
    }

    sealed class StartsInUpdate : Behaviour
    {
        public readonly List<string> Log = new();
        bool _done;
        protected internal override void Update()
        {
            // Update runs again on the second step; without this guard it would start another
            // sequence and add "u:start@2" to the log.
            if (_done) return;
            _done = true;
            StartCoroutine(Mark(Log, "u", null));
        }
    }

    [Fact]
    public void AOneFrameWaitStartedDuringUpdateDoesNotResumeInTheSameFrame()
    {
        var host = new HeadlessHost();
        var s = new GameObject("s").AddComponent<StartsInUpdate>();
        host.Step();
        // A resume pass that picked up sequences started earlier in the same frame would already
        // have added "u:end@1" here.
        Assert.Equal(new[] { "u:start@1" }, s.Log);
        host.Step();
        Assert.Equal(new[] { "u:start@1", "u:end@2" }, s.Log);
    }

    sealed class ZeroWaitInUpdate : Behaviour
    {
        public readonly List<string> Log = new();
        bool _done;
        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            // Zero seconds have already passed when the wait is first looked at, so only a rule of
            // waiting at least one frame keeps the end entries out of frame 1.
            StartCoroutine(Mark(Log, "s", new WaitForSeconds(0)));
            StartCoroutine(Mark(Log, "r", new WaitForSecondsRealtime(0)));
        }
    }

    [Fact]
    public void AZeroSecondWaitStillWaitsForTheNextFrame()
    {
        var host = new HeadlessHost();
        var z = new GameObject("z").AddComponent<ZeroWaitInUpdate>();
        host.Step();
        Assert.Equal(new[] { "s:start@1", "r:start@1" }, z.Log);
        host.Step();
        Assert.Equal(new[] { "s:start@1", "r:start@1", "s:end@2", "r:end@2" }, z.Log);
    }

    [Fact]
    public void ScaledWaitsPauseAtTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        var (host, r) = Setup();
        var log = new List<string>();
        r.StartCoroutine(Mark(log, "scaled", new WaitForSeconds(0.5f)));
        r.StartCoroutine(Mark(log, "real", new WaitForSecondsRealtime(0.5f)));
        var tweenTarget = GameObject.CreateUI("t").rectTransform!;
        // The tween runs on scaled time too, so its X must still be exactly 0 after the frozen
        // stretch.
        Tweens.AnchorPos(tweenTarget, new(100, 0), 1f);
        Time.timeScale = 0;
        host.Step(60, 0.02f); // 1.2 s of real time
        Assert.Contains(log, l => l.StartsWith("real:end"));
        Assert.DoesNotContain(log, l => l.StartsWith("scaled:end"));
        Assert.Equal(0f, tweenTarget.anchoredPosition.X);
        Time.timeScale = 1;
        // The frozen 1.2 s must not count: 20 × 0.02 = 0.4 s of scaled time is short of 0.5, and
        // the ten frames after it bring the total to 0.6.
        host.Step(20, 0.02f);
        Assert.DoesNotContain(log, l => l.StartsWith("scaled:end"));
        host.Step(10, 0.02f);
        Assert.Contains(log, l => l.StartsWith("scaled:end"));
    }

    [Fact]
    public void ScaledWaitsFollowTheTimeScale()
    {
        var (host, r) = Setup();
        var log = new List<string>();
        Time.timeScale = 2;
        r.StartCoroutine(Mark(log, "x", new WaitForSeconds(1f)));
        host.Step(24, 0.02f); // 0.48 s real = 0.96 s scaled
        Assert.Single(log);
        // 26 frames give 0.52 s real, or 1.04 s scaled, which is past the 1 s wait.
        host.Step(2, 0.02f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void EndOfFrameWaitsResumeAfterDrawingInTheSameFrame()
    {
        var (host, r) = Setup();
        var order = new List<string>();
        host.Render.GetType(); // the recording backend counts frames
        EngineLoop.EndOfFrame += () => order.Add("endOfFrameHook");
        IEnumerator Seq()
        {
            yield return null;
            order.Add("resumed@" + Time.frameCount);
            yield return new WaitForEndOfFrame();
            order.Add($"endOfFrame@{Time.frameCount} drawn={host.Render.Frames}");
        }
        // This first frame has no sequence yet, so it leaves only the first "endOfFrameHook" in
        // the list and makes the next frame number 2.
        host.Step();
        r.StartCoroutine(Seq());
        host.Step();
        // The drawn count of 2 inside frame 2 proves that the frame was drawn before the sequence
        // resumed; the last entry shows that such waits resume before the EndOfFrame event is
        // raised.
        Assert.Equal(new[] { "endOfFrameHook", "resumed@2", "endOfFrame@2 drawn=2", "endOfFrameHook" }, order);
    }

    [Fact]
    public void WaitUntilAndWaitWhileCheckEveryFrame()
    {
        var (host, r) = Setup();
        bool flag = false;
        var log = new List<string>();
        // Both conditions hang on the same flag with opposite sense, so the two sequences must be
        // held back together and released in the same step.
        r.StartCoroutine(Mark(log, "until", new WaitUntil(() => flag)));
        r.StartCoroutine(Mark(log, "while", new WaitWhile(() => !flag)));
        host.Step(5);
        Assert.Equal(2, log.Count);
        flag = true;
        host.Step();
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void NestedSequencesAndWaitingForAnotherSequence()
    {
        var (host, r) = Setup();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return new WaitForSeconds(0.1f); log.Add("inner done"); }
        IEnumerator Outer()
        {
            // Yielding the enumerator itself runs it as part of Outer, whereas the later yield
            // waits on the handle of a separately started sequence. Both must hold Outer back
            // until "inner done" is logged.
            yield return Inner();
            log.Add("after nested");
            yield return r.StartCoroutine(Inner());
            log.Add("after waited");
        }
        r.StartCoroutine(Outer());
        host.Step(30);
        Assert.Equal(new[] { "inner", "inner done", "after nested", "inner", "inner done", "after waited" }, log);
    }

    [Fact]
    public void StoppedWhenTheObjectIsHiddenOrDestroyedOrTheComponentDisabled()
    {
        var (host, r) = Setup();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        r.StartCoroutine(Tick());
        host.Step(3);
        int before = ticks;
        r.gameObject.SetActive(false);
        host.Step(3);
        r.gameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(before, ticks); // not resumed by showing the object again

        // The hidden object's sequence is gone for good, so a fresh one is needed to test
        // disabling the component.
        r.StartCoroutine(Tick());
        host.Step();
        r.enabled = false;
        before = ticks;
        host.Step(3);
        Assert.Equal(before, ticks);

        r.enabled = true;
        r.StartCoroutine(Tick());
        GameObject.Destroy(r.gameObject);
        host.Step(3);
        // The count is taken only after three frames, so the test does not fix the exact frame in
        // which destruction ends the sequence.
        before = ticks;
        host.Step(3);
        Assert.Equal(before, ticks);
        // Stopped sequences must leave the scheduler's list, not merely be skipped; three endless
        // ones were started here.
        Assert.Equal(0, Coroutines.Count);
    }

    [Fact]
    public void StopCoroutineAndStartingOnAnInactiveObjectIsRefusedWithAWarning()
    {
        var (host, r) = Setup();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var c = r.StartCoroutine(Tick());
        host.Step(2);
        r.StopCoroutine(c);
        int before = ticks;
        host.Step(2);
        Assert.Equal(before, ticks);
        Assert.False(c.IsRunning);

        r.gameObject.SetActive(false);
        // Even a refused start returns a handle rather than null, so callers can read IsRunning
        // without a check.
        var refused = r.StartCoroutine(Tick());
        Assert.False(refused.IsRunning);
        Assert.True(host.Logged("inactive", LogLevel.Warning));
    }

    [Fact]
    public void ASequenceThatThrowsIsLoggedAndTheOthersGoOn()
    {
        var (host, r) = Setup();
        int ticks = 0;
        // The yield before the throw moves the failure out of StartCoroutine and into the frame
        // step, where Good is also being resumed.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
        IEnumerator Good() { while (true) { ticks++; yield return null; } }
        r.StartCoroutine(Bad());
        r.StartCoroutine(Good());
        host.Step(3);
        Assert.True(host.Logged("Runner on 'runner' failed: InvalidOperationException: bad step", LogLevel.Error));
        // One tick comes from StartCoroutine and three from the steps, so no frame was lost to the
        // failure.
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void InvokeCallsAfterScaledSeconds()
    {
        var (host, r) = Setup();
        int n = 0;
        r.Invoke(() => n++, 0.5f);
        // 29 frames are 0.483 s and 31 are 0.517 s; staying a frame away from 0.5 on both sides
        // keeps float rounding out of the result.
        host.Step(29, 1f / 60);
        Assert.Equal(0, n);
        host.Step(2, 1f / 60);
        Assert.Equal(1, n);
    }
}
