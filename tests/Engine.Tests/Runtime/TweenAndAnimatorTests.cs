/*
 * Checks the tweens and the animator on a HeadlessHost, where time moves only through host.Step.
 * The tween tests compare easing values directly, then start tweens on objects and look at
 * positions, scales, alphas, callbacks and Tweens.Count after a chosen number of frames. The
 * animator tests share Make, which builds a small state machine in code and hands back a watcher
 * that records entering and leaving one state. Step counts and frame lengths are picked so that
 * their product lands at a known point of a tween or state.
 */
using System.Numerics;

namespace Gloop.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// The back curves follow the common cubic with 1.70158: InBack is 2.70158·t³ − 1.70158·t², so
    /// t = 0.5 gives 0.3376975 − 0.425395 = −0.0876975. OutBack is its mirror, 1 − InBack(1 − t),
    /// hence 1.0876975 at the same point. Results are compared to five decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]   // overshoots past the end...
    [InlineData(Ease.OutBack, 1f, 1f)]             // ...and settles on it
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]   // dips below the start first
    [InlineData(Ease.InBack, 1f, 1f)]
    [InlineData(Ease.InBack, 0.2f, -0.0464506f)]
    [InlineData(Ease.OutBack, 0.8f, 1.0464506f)]
    [InlineData(Ease.Linear, 1.5f, 1f)]            // progress is clamped
    public void EasingValuesAtKnownPoints(Ease ease, float t, float want)
        => Assert.Equal(want, Tweens.Evaluate(ease, t), 5);

    [Fact]
    public void OutBackPeaksAboveOneAndInBackMirrorsIt()
    {
        // Samples the curve in steps of 0.01, which is fine enough because the top near t = 0.58
        // is flat.
        float peak = Enumerable.Range(0, 101).Max(i => Tweens.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.09f, 1.11f); // the usual 10 % overshoot
        // Turns the curve round in both axes; for i = 2, OutBack(0.8) = 1.0464506 must pair with
        // InBack(0.2) = −0.0464506.
        for (int i = 0; i <= 10; i++)
            Assert.Equal(1 - Tweens.Evaluate(Ease.OutBack, 1 - i / 10f), Tweens.Evaluate(Ease.InBack, i / 10f), 5);
    }

    [Fact]
    public void AnAnchoredPositionTweenReachesItsTargetAndCallsItsCompletionOnce()
    {
        var host = new HeadlessHost();
        var rt = GameObject.CreateUI("popup").rectTransform!;
        rt.anchoredPosition = new(0, -1500);
        int done = 0;
        Tweens.AnchorPosY(rt, 0, 0.6f).SetEase(Ease.OutBack).OnComplete(() => done++);
        // At progress 0.5 the eased value is 1.0877, so Y is −1500 + 1500 × 1.0877, about 131.
        host.Step(18, 1f / 60); // 0.3 s, half-way: out-back is already past the target
        Assert.InRange(rt.anchoredPosition.Y, 100f, 160f);
        // 48 frames make 0.8 s, well past the 0.6 s length. The exact comparison with 0 demands
        // that the end value is landed on without rounding error, and the later frames must not
        // call the callback again.
        host.Step(30, 1f / 60);
        Assert.Equal(0f, rt.anchoredPosition.Y);
        Assert.Equal(0f, rt.anchoredPosition.X);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void AYoyoLoopGoesThereAndBackForeverUntilKilled()
    {
        var host = new HeadlessHost();
        var rt = GameObject.CreateUI("word").rectTransform!;
        // A loop count of −1 repeats without end, so only Kill can finish this tween.
        var tw = Tweens.AnchorPosY(rt, 209, 1.5f).SetLoops(-1, LoopType.Yoyo);
        host.Step(75, 0.02f); // 1.5 s: at the far end
        Assert.Equal(209f, rt.anchoredPosition.Y, 1);
        host.Step(75, 0.02f); // 3 s: back at the start
        Assert.Equal(0f, rt.anchoredPosition.Y, 1);
        host.Step(37, 0.02f); // 3.74 s: half-way out again
        Assert.InRange(rt.anchoredPosition.Y, 95f, 115f);
        Assert.True(tw.IsActive);
        // Kill by target returns how many tweens it ended. Without completion it leaves the
        // position where it was, somewhere between the two ends.
        Assert.Equal(1, Tweens.Kill(rt));
        float at = rt.anchoredPosition.Y;
        host.Step(10);
        Assert.Equal(at, rt.anchoredPosition.Y);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void ACountedYoyoEndsWhereItStartedAndRestartLoopsJumpBack()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        int doneA = 0;
        // The count is in single passes: two Yoyo passes are one way out and one back, ending at
        // scale 1 after 1 s. The callback belongs to the whole run, not to each pass.
        Tweens.Scale(a, 2f, 0.5f).SetLoops(2, LoopType.Yoyo).OnComplete(() => doneA++);
        var seen = new List<float>();
        Tweens.Value(0, 1, 0.5f, seen.Add).SetLoops(3, LoopType.Restart);
        host.Step(40, 0.05f);
        Assert.Equal(Vector3.One, a.localScale);
        Assert.Equal(1, doneA);
        // Pairs each value with its successor and counts the drops. Three passes have two joins
        // between them, and no jump back may follow the last pass, so the final value stays 1.
        int restarts = seen.Zip(seen.Skip(1)).Count(p => p.Second < p.First);
        Assert.Equal(2, restarts); // each new loop jumped back to the start
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void FadeChangesTheAlphaOrTheColourAlphaAndKillWithCompleteJumpsToTheEnd()
    {
        var host = new HeadlessHost();
        var img = GameObject.CreateUI("img").AddComponent<Image>();
        Tweens.Fade(img, 0, 1f);
        // Half of the 1 s fade has passed. By default Fade drives img.alpha and leaves the
        // colour's own alpha at 1.
        host.Step(25, 0.02f);
        Assert.Equal(0.5f, img.alpha, 2);
        Assert.Equal(1f, img.color.a);
        int done = 0;
        var t = Tweens.Fade(img, 0.2f, 5f, colorAlpha: true).OnComplete(() => done++);
        // No frame has run since this tween was created, so the value of 0.2 and the callback can
        // only come from the kill itself. Killing it again must not call back twice.
        t.Kill(complete: true);
        Assert.Equal(0.2f, img.color.a, 4);
        Assert.Equal(1, done);
        t.Kill(complete: true);
        Assert.Equal(1, done);
    }

    [Fact]
    public void AShakeMovesAroundAndEndsWhereItStarted()
    {
        var host = new HeadlessHost();
        var rt = GameObject.CreateUI("btn").rectTransform!;
        rt.anchoredPosition = new(40, 50);
        Tweens.Shake(rt, 0.5f, strength: 20, vibrato: 10);
        float maxOff = 0;
        // The offset is measured after each frame, since the end position alone could not tell a
        // shake from no movement. The 40 frames last 0.67 s and so outlive the 0.5 s shake.
        for (int i = 0; i < 40; i++) { host.Step(1, 1f / 60); maxOff = MathF.Max(maxOff, (rt.anchoredPosition - new Vector2(40, 50)).Length()); }
        Assert.InRange(maxOff, 2f, 30f);
        Assert.Equal(new Vector2(40, 50), rt.anchoredPosition);
    }

    [Fact]
    public void UnscaledTweensRunWhileTheTimeScaleIsZeroAndDelaysWait()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        Time.timeScale = 0;
        Tweens.Scale(a, 0f, 0.5f).SetUnscaled();
        Tweens.Scale(b, 0f, 0.5f).SetUnscaled().SetDelay(1f);
        // After 0.5 s the first tween is done while the second is still inside its 1 s delay. The
        // delay must count unscaled time as well, or it would never end at time scale 0; 100
        // frames then cover the 1.5 s it needs.
        host.Step(30, 1f / 60);
        Assert.Equal(Vector3.Zero, a.localScale);
        Assert.Equal(Vector3.One, b.localScale);
        host.Step(70, 1f / 60);
        Assert.Equal(Vector3.Zero, b.localScale);
    }

    [Fact]
    public void ATweenOfADestroyedObjectEndsQuietlyAndAThrowingCallbackIsLogged()
    {
        var host = new HeadlessHost();
        var go = new GameObject("gone");
        int done = 0;
        Tweens.Scale(go.transform, 3f, 1f).OnComplete(() => done++);
        // The target goes before the tween can finish; the tween must be dropped without its
        // completion callback, even though 90 frames are run.
        GameObject.Destroy(go);
        host.Step(90);
        Assert.Equal(0, done);
        Assert.Equal(0, Tweens.Count);

        var other = new GameObject("other");
        // The exception must end up in the log, naming the target's type and object, and not
        // escape from host.Step.
        Tweens.Scale(other.transform, 2f, 0.1f).OnComplete(() => throw new InvalidOperationException("callback broke"));
        host.Step(20);
        Assert.True(host.Logged("Tween of Transform on 'other' failed in its completion callback", LogLevel.Error));
    }
}

public class AnimatorTests
{
    /// <summary>
    /// Records both entering and leaving, in order, so a test can also spot a missing or repeated
    /// call.
    /// </summary>
    sealed class ExitWatcher : StateMachineBehaviour
    {
        public readonly List<string> Calls = new();
        public override void OnStateEnter(Animator a, AnimatorState s) => Calls.Add("enter " + s.name);
        public override void OnStateExit(Animator a, AnimatorState s) => Calls.Add("exit " + s.name);
    }

    /// <summary>
    /// Idle is added first and is the state the animator is in after a first step. The OverView
    /// flag leads there and back, while Open and Close have no transitions here and are reached
    /// through Play. OverView's callback receives progress from 0 to 1, not seconds: 0.25 s of its
    /// 0.5 s gives a scale of 1.5.
    /// </summary>
    static Animator Make(out ExitWatcher watcher)
    {
        var a = new GameObject("Panel").AddComponent<Animator>();
        a.AddState("Idle");
        a.AddState("OverView", 0.5f, (an, t) => an.transform.localScale = new Vector3(1 + t, 1, 1));
        a.AddState("Open", 0.25f);
        a.AddState("Close", 0.25f);
        a.AddTransition("Idle", "OverView", ("OverView", true));
        a.AddTransition("OverView", "Idle", ("OverView", false));
        watcher = a.AddStateBehaviour("OverView", new ExitWatcher());
        return a;
    }

    [Fact]
    public void FlagsDriveTransitionsAndStateExitBehavioursAreTold()
    {
        var host = new HeadlessHost();
        var a = Make(out var w);
        host.Step();
        Assert.Equal("Idle", a.currentStateName);
        a.SetBool("OverView", true);
        Assert.True(a.GetBool("OverView"));
        host.Step();
        Assert.Equal("OverView", a.currentStateName);
        host.Step(15, 1f / 60); // 0.25 s into 0.5 s
        Assert.Equal(1.5f, a.transform.localScale.X, 1);
        a.SetBool("OverView", false);
        host.Step();
        Assert.Equal("Idle", a.currentStateName);
        Assert.Equal(new[] { "enter OverView", "exit OverView" }, w.Calls);
    }

    [Fact]
    public void PlayJumpsToAStateAndExitTransitionsFollowTheEndOfAPass()
    {
        var host = new HeadlessHost();
        var a = Make(out var w);
        a.AddExitTransition("Close", "Idle");
        // Play takes effect at once: the state name and the watcher's calls are checked before any
        // frame has run.
        a.Play("Open");
        Assert.Equal("Open", a.currentStateName);
        a.Play("OverView");
        a.Play("Close");
        Assert.Equal(new[] { "enter OverView", "exit OverView" }, w.Calls);
        // 10 frames are 0.167 s, still inside Close's 0.25 s; 20 are 0.333 s, so the exit
        // transition has fired by then.
        host.Step(10, 1f / 60);
        Assert.Equal("Close", a.currentStateName);
        host.Step(10, 1f / 60);
        Assert.Equal("Idle", a.currentStateName);
        // An unknown name only logs a warning and leaves the current state alone.
        a.Play("Nope");
        Assert.True(host.Logged("no state 'Nope'", LogLevel.Warning));
        Assert.Equal("Idle", a.currentStateName);
    }

    [Fact]
    public void ADisabledAnimatorStandsStillAndTimeScaleZeroPausesIt()
    {
        var host = new HeadlessHost();
        var a = Make(out _);
        a.Play("Open");
        a.enabled = false;
        host.Step(60);
        Assert.Equal(0f, a.stateTime);
        a.enabled = true;
        Time.timeScale = 0;
        host.Step(60);
        Assert.Equal(0f, a.stateTime);
        Time.timeScale = 1;
        // stateTime is in seconds and runs on past Open's 0.25 s length, as Open has no exit
        // transition; it reads 0.3, so the frozen and disabled frames added nothing.
        host.Step(6, 0.05f);
        Assert.Equal(0.3f, a.stateTime, 3);
    }
}
