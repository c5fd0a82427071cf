namespace Gloop.Engine;

/// <summary>One running tween: a value driven from a start to an end over a duration, with easing, loops, a delay
/// and a completion callback. Made by the <see cref="Tweens"/> factory methods; configure it fluently.</summary>
public sealed class Tween
{
    internal object? target;
    internal float duration;
    internal float delay;
    internal float elapsed;
    internal int loops = 1;
    internal int loopsDone;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease = Ease.Linear;
    internal bool unscaled;
    internal Action? onComplete;
    internal Action? onStart;
    internal Action<float>? apply;
    internal Action? capture;
    internal Func<bool>? targetAlive;
    bool _started;

    /// <summary>Still running (not completed or killed).</summary>
    public bool IsActive { get; internal set; } = true;
    public object? Target => target;
    public float Duration => duration;

    public Tween SetEase(Ease e) { ease = e; return this; }

    /// <summary>Runs the tween <paramref name="count"/> times in all; −1 loops until killed.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count < 0 ? -1 : Math.Max(1, count); loopType = type; return this; }

    public Tween OnComplete(Action a) { onComplete += a; return this; }
    public Tween OnStart(Action a) { onStart += a; return this; }

    /// <summary>Waits this many seconds before starting (it takes its start value when the delay is over).</summary>
    public Tween SetDelay(float seconds) { delay = MathF.Max(0, seconds); return this; }

    /// <summary>True runs on real time, so a time scale of 0 does not pause it.</summary>
    public Tween SetUpdate(bool unscaledTime) { unscaled = unscaledTime; return this; }
    public Tween SetUnscaled() => SetUpdate(true);

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!_started) Begin();
            // The end of the last loop: a yoyo with an even loop count ends where it started.
            bool back = loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0;
            Apply(back ? 0 : 1);
            IsActive = false;
            Complete();
            return;
        }
        IsActive = false;
    }

    void Begin()
    {
        _started = true;
        capture?.Invoke();
        if (onStart != null) Tweens.Safe(this, onStart, "start callback");
    }

    void Apply(float t) { try { apply?.Invoke(Tweens.Evaluate(ease, t)); } catch (Exception e) { Tweens.Fail(this, e, "update"); } }

    void Complete() { if (onComplete != null) Tweens.Safe(this, onComplete, "completion callback"); }

    /// <summary>Advances the tween by its frame time; false when it has ended.</summary>
    internal bool Step()
    {
        if (!IsActive) return false;
        if (targetAlive != null && !targetAlive()) { IsActive = false; return false; }
        float dt = unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        if (delay > 0)
        {
            delay -= dt;
            if (delay > 0) return true;
            dt = -delay; delay = 0;
        }
        if (!_started) { Begin(); if (!IsActive) return false; }
        elapsed += dt;
        if (duration <= 0) elapsed = MathF.Max(elapsed, 0);
        while (duration <= 0 ? true : elapsed >= duration)
        {
            // One loop finished.
            loopsDone++;
            bool backward = loopType == LoopType.Yoyo && loopsDone % 2 == 0;
            if (loops > 0 && loopsDone >= loops)
            {
                Apply(backward ? 0 : 1);
                IsActive = false;
                Complete();
                return false;
            }
            if (duration <= 0) { Apply(backward ? 0 : 1); return true; } // an endless zero-length tween flips once per frame
            elapsed -= duration;
        }
        float t = elapsed / duration;
        bool reverse = loopType == LoopType.Yoyo && loopsDone % 2 == 1;
        Apply(reverse ? 1 - t : t);
        if (!IsActive) return false; // killed by its own update
        return true;
    }
}
