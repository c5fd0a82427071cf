using System.Numerics;

namespace Gloop.Engine;

/// <summary>Running tweens, advanced once per frame after the timed sequences. Tweens run on scaled time
/// (a time scale of 0 pauses them) unless set to unscaled. A tween whose target object is destroyed ends silently.</summary>
public static partial class Tweens
{

    public static int Count => S.Running.Count;


    internal static void UpdateAll()
    {
        var s = S;
        if (s.Running.Count == 0) return;
        int n = s.Snapshot.Copy(s.Running);
        bool anyDone = false;
        for (int i = 0; i < n; i++)
            if (!s.Snapshot.Take(i).Step()) anyDone = true;
        if (anyDone) s.Running.RemoveAll(static t => !t.IsActive);
    }

    internal static void Safe(Tween t, Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Fail(t, e, what); }
    }

    internal static void Fail(Tween t, Exception e, string what)
    {
        string on = t.target switch { Component c => $"{c.GetType().Name} on '{c.gameObject?.name}'", GameObject g => $"'{g.name}'", null => "no target", var o => o.GetType().Name };
        Log.Exception(e, $"Tween of {on} failed in its {what}");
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
        S.Running.Add(t);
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
        foreach (var t in S.Running.ToArray())
            if (t.IsActive && (ReferenceEquals(t.target, target) || (target is GameObject g && t.target is Component c && c.gameObject == g)))
            { t.Kill(complete); n++; }
        S.Running.RemoveAll(static t => !t.IsActive);
        return n;
    }

    public static void KillAll() { foreach (var t in S.Running) t.IsActive = false; S.Running.Clear(); }

    public static bool IsTweening(object target)
    {
        foreach (var t in S.Running) if (t.IsActive && ReferenceEquals(t.target, target)) return true;
        return false;
    }

    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>This part of the state of one <see cref="EngineWorld"/>.</summary>
    internal sealed class WorldPart
    {
        internal readonly List<Tween> Running = new();
        internal readonly ListSnapshot<Tween> Snapshot = new(16);
    }
}
