namespace Gloop.Engine;

/// <summary>An animation controller: named states with durations and per-frame drivers, bool flags, triggers,
/// transitions on them, and behaviours told when a state is entered or left. Advanced once per frame with the
/// tweens (scaled time unless <see cref="unscaledTime"/>). The first state added is the default state.</summary>
public sealed class Animator : TrackedBehaviour<Animator>
{
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorTransition> _transitions = new();
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    AnimatorState? _current;
    float _time;
    public float speed = 1f;
    public bool unscaledTime;


    public AnimatorState? currentState => _current;
    public string? currentStateName => _current?.name;
    /// <summary>Seconds spent in the current state.</summary>
    public float stateTime => _time;

    /// <summary>Time in the current state as passes of its duration (1 = one pass done).</summary>
    public float normalizedTime => _current == null ? 0 : _current.duration <= 0 ? 1 : _time / _current.duration;

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>Adds a state; the first one is where the animator starts.</summary>
    public AnimatorState AddState(string name, float duration = 0f, Action<Animator, float>? driver = null, bool loop = false)
    {
        if (FindState(name) != null) throw new ArgumentException($"Animator on '{gameObject.name}' already has a state '{name}'");
        var s = new AnimatorState(name, duration, loop, driver);
        _states.Add(s);
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states) if (s.name == name) return s;
        return null;
    }

    /// <summary>Adds a transition from <paramref name="from"/> (null: any state) to <paramref name="to"/> that fires when every
    /// flag has the given value.</summary>
    public AnimatorTransition AddTransition(string? from, string to, params (string flag, bool value)[] when)
    {
        var t = new AnimatorTransition { from = from, to = to };
        t.conditions.AddRange(when);
        _transitions.Add(t);
        return t;
    }

    /// <summary>Moves to <paramref name="to"/> when <paramref name="from"/> has finished its pass.</summary>
    public AnimatorTransition AddExitTransition(string from, string to)
    {
        var t = new AnimatorTransition { from = from, to = to, atEnd = true };
        _transitions.Add(t);
        return t;
    }

    /// <summary>Attaches a behaviour to a state (told when the state is entered and left).</summary>
    public T AddStateBehaviour<T>(string state, T behaviour) where T : StateMachineBehaviour
    {
        var s = FindState(state) ?? throw new ArgumentException($"Animator on '{gameObject.name}' has no state '{state}'");
        s.behaviours.Add(behaviour);
        return behaviour;
    }

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsInState(string name) => _current?.name == name;

    /// <summary>Jumps to a state now and starts it from the beginning (the old state's behaviours are told it was left).</summary>
    public void Play(string stateName)
    {
        var s = FindState(stateName);
        if (s == null) { Log.Warning($"Animator on '{gameObject.name}': no state '{stateName}'"); return; }
        Enter(s);
    }

    void Enter(AnimatorState s)
    {
        var old = _current;
        if (old != null)
            foreach (var b in old.behaviours.ToArray()) Safe(() => b.OnStateExit(this, old), b, "OnStateExit");
        _current = s;
        _time = 0;
        foreach (var b in s.behaviours.ToArray()) Safe(() => b.OnStateEnter(this, s), b, "OnStateEnter");
        Drive();
    }

    void Safe(Action a, object who, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"{who.GetType().Name} of Animator on '{gameObject.name}' failed in {what}"); }
    }

    void Drive()
    {
        var s = _current;
        if (s == null) return;
        float t = s.duration <= 0 ? 1 : _time / s.duration;
        t = s.loop ? t - MathF.Floor(t) : Math.Min(t, 1f);
        if (s.driver != null) Safe(() => s.driver(this, t), s, "its driver");
        if (s.behaviours.Count > 0)
            foreach (var b in s.behaviours.ToArray()) Safe(() => b.OnStateUpdate(this, s, t), b, "OnStateUpdate");
    }


    /// <summary>Advances every enabled animator (the loop calls this after the tweens).</summary>
    internal static void UpdateAll()
    {
        var all = All;
        if (all.Count == 0) return;
        var snapshot = EngineWorld.Current.Part<Walk>().snapshot;
        int n = snapshot.Copy(all);
        for (int i = 0; i < n; i++)
        {
            var a = snapshot.Take(i);
            if (a.isActiveAndEnabled) a.Advance(a.unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
        }
    }

    /// <summary>One animator update of <paramref name="dt"/> seconds (tests may call it directly).</summary>
    public void Advance(float dt)
    {
        if (_current == null)
        {
            if (_states.Count == 0) return;
            Enter(_states[0]);
        }
        _time += dt * speed;
        // At most a few transitions per update, so a cycle of always-true transitions cannot hang the frame.
        for (int hop = 0; hop < 4; hop++)
        {
            var t = Pick();
            if (t == null) break;
            if (t.trigger != null) _triggers.Remove(t.trigger);
            var to = FindState(t.to);
            if (to == null) { Log.Warning($"Animator on '{gameObject.name}': transition to unknown state '{t.to}'"); break; }
            Enter(to);
        }
        Drive();
    }

    AnimatorTransition? Pick()
    {
        if (_current == null) return null;
        bool done = _current.duration <= 0 || _time >= _current.duration;
        foreach (var t in _transitions)
        {
            if (t.from != null && t.from != _current.name) continue;
            if (t.from == null && t.to == _current.name) continue; // any-state transitions do not restart their own target
            if (t.atEnd && !done) continue;
            if (t.trigger != null && !_triggers.Contains(t.trigger)) continue;
            bool ok = true;
            foreach (var (flag, value) in t.conditions) if (GetBool(flag) != value) { ok = false; break; }
            if (ok) return t;
        }
        return null;
    }

    /// <summary>The copy of one world's animators that <see cref="UpdateAll"/> walks.</summary>
    internal sealed class Walk { internal readonly ListSnapshot<Animator> snapshot = new(16); }
}
