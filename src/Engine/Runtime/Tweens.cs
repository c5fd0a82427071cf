using System.Numerics;

namespace Gloop.Engine;

public enum Ease { Linear, OutBack, InBack, InQuad, OutQuad, InOutQuad }

public enum LoopType
{
    /// <summary>Every loop runs from the start to the end again.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards (a loop count of 2 goes there and back).</summary>
    Yoyo,
}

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

/// <summary>Running tweens, advanced once per frame after the timed sequences. Tweens run on scaled time
/// (a time scale of 0 pauses them) unless set to unscaled. A tween whose target object is destroyed ends silently.</summary>
public static partial class Tweens
{
    static readonly List<Tween> Running = new();
    static Tween[] _snapshot = new Tween[16];

    public static int Count => Running.Count;

    internal static void Reset() => Running.Clear();

    internal static void UpdateAll()
    {
        int n = Running.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new Tween[Math.Max(n, _snapshot.Length * 2)];
        Running.CopyTo(_snapshot);
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var t = _snapshot[i];
            _snapshot[i] = null!;
            if (!t.Step()) anyDone = true;
        }
        if (anyDone) Running.RemoveAll(static t => !t.IsActive);
    }

    internal static void Safe(Tween t, Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Fail(t, e, what); }
    }

    internal static void Fail(Tween t, Exception e, string what)
    {
        string on = t.target switch { Component c => $"{c.GetType().Name} on '{c.gameObject?.name}'", GameObject g => $"'{g.name}'", null => "no target", var o => o.GetType().Name };
        Log.Error($"Tween of {on} failed in its {what}: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>The eased value of progress t (0..1). Out-back overshoots past 1 before settling; in-back dips below 0 first.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Mathf.Clamp01(t);
        const float s = 1.70158f;
        switch (ease)
        {
            case Ease.OutBack: { float u = t - 1; return u * u * ((s + 1) * u + s) + 1; }
            case Ease.InBack: return t * t * ((s + 1) * t - s);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            default: return t;
        }
    }

    static Tween Add(Tween t)
    {
        Running.Add(t);
        return t;
    }

    static Func<bool>? AliveCheck(object? target) => target switch
    {
        Component c => () => !c.IsDestroyed,
        GameObject g => () => !g.destroyed,
        _ => null,
    };

    /// <summary>A tween of any value: <paramref name="set"/> gets values from <paramref name="from"/> to <paramref name="to"/>.
    /// The optional <paramref name="target"/> lets <see cref="Kill(object, bool)"/> find it and ends it when destroyed.</summary>
    public static Tween Value(float from, float to, float seconds, Action<float> set, object? target = null)
    {
        var t = new Tween { target = target, duration = seconds, targetAlive = AliveCheck(target) };
        t.apply = k => set(from + (to - from) * k);
        return Add(t);
    }

    /// <summary>A tween that reads its start value when it starts (after any delay).</summary>
    static Tween Make<T>(object target, float seconds, Func<T> get, Action<T> set, T to, Func<T, T, float, T> lerp)
    {
        var t = new Tween { target = target, duration = seconds, targetAlive = AliveCheck(target) };
        T from = default!;
        t.capture = () => from = get();
        t.apply = k => set(lerp(from, to, k));
        return Add(t);
    }

    static Vector2 L2(Vector2 a, Vector2 b, float k) => a + (b - a) * k;
    static Vector3 L3(Vector3 a, Vector3 b, float k) => a + (b - a) * k;
    static float L1(float a, float b, float k) => a + (b - a) * k;

    /// <summary>Moves a UI element's anchored position to <paramref name="to"/>.</summary>
    public static Tween AnchorPos(RectTransform rect, Vector2 to, float seconds)
        => Make(rect, seconds, () => rect.anchoredPosition, v => rect.anchoredPosition = v, to, L2);

    /// <summary>Moves a UI element's anchored x, keeping y.</summary>
    public static Tween AnchorPosX(RectTransform rect, float to, float seconds)
        => Make(rect, seconds, () => rect.anchoredPosition.X, v => rect.anchoredPosition = new Vector2(v, rect.anchoredPosition.Y), to, L1);

    /// <summary>Moves a UI element's anchored y, keeping x.</summary>
    public static Tween AnchorPosY(RectTransform rect, float to, float seconds)
        => Make(rect, seconds, () => rect.anchoredPosition.Y, v => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, v), to, L1);

    /// <summary>Moves an object's local position.</summary>
    public static Tween LocalMove(Transform tr, Vector3 to, float seconds)
        => Make(tr, seconds, () => tr.localPosition, v => tr.localPosition = v, to, L3);

    /// <summary>Changes an object's local scale.</summary>
    public static Tween Scale(Transform tr, Vector3 to, float seconds)
        => Make(tr, seconds, () => tr.localScale, v => tr.localScale = v, to, L3);

    public static Tween Scale(Transform tr, float to, float seconds) => Scale(tr, new Vector3(to, to, to), seconds);

    /// <summary>Fades a UI graphic: its <see cref="Graphic.alpha"/> multiplier, or with <paramref name="colorAlpha"/>
    /// the alpha of its colour.</summary>
    public static Tween Fade(Graphic g, float to, float seconds, bool colorAlpha = false)
        => colorAlpha
            ? Make(g, seconds, () => g.color.a, v => g.color.a = v, to, L1)
            : Make(g, seconds, () => g.alpha, v => g.alpha = v, to, L1);

    /// <summary>Fades a sprite renderer's colour alpha.</summary>
    public static Tween Fade(SpriteRenderer r, float to, float seconds)
        => Make(r, seconds, () => r.color.a, v => r.color.a = v, to, L1);

    /// <summary>Shakes a UI element's anchored position (or an object's local position) around where it is, by up to
    /// <paramref name="strength"/> units, <paramref name="vibrato"/> shakes per second, fading out; it ends where it started.</summary>
    public static Tween Shake(Transform tr, float seconds, float strength = 10f, int vibrato = 10)
    {
        var t = new Tween { target = tr, duration = seconds, targetAlive = AliveCheck(tr) };
        var rect = tr as RectTransform;
        Vector3 home = default;
        t.capture = () => home = rect != null ? new Vector3(rect.anchoredPosition, 0) : tr.localPosition;
        float freq = MathF.Max(1, vibrato);
        t.apply = k =>
        {
            // Linear time inside: k is the eased progress; the offset is a decaying pair of sines.
            float time = k * seconds;
            float amp = strength * (1 - k);
            var off = new Vector3(MathF.Sin(time * freq * 2 * MathF.PI), MathF.Sin(time * freq * 2 * MathF.PI * 1.37f + 1.1f), 0) * amp;
            if (k >= 1) off = Vector3.Zero;
            if (rect != null) rect.anchoredPosition = new Vector2(home.X + off.X, home.Y + off.Y);
            else tr.localPosition = home + off;
        };
        return Add(t);
    }

    /// <summary>Ends every tween of this target (a component, object or anything passed as target); with
    /// <paramref name="complete"/> they jump to their ends first. Returns how many were running.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in Running.ToArray())
            if (t.IsActive && (ReferenceEquals(t.target, target) || (target is GameObject g && t.target is Component c && c.gameObject == g)))
            { t.Kill(complete); n++; }
        Running.RemoveAll(static t => !t.IsActive);
        return n;
    }

    public static void KillAll() { foreach (var t in Running) t.IsActive = false; Running.Clear(); }

    public static bool IsTweening(object target)
    {
        foreach (var t in Running) if (t.IsActive && ReferenceEquals(t.target, target)) return true;
        return false;
    }
}
