namespace Gloop.Engine;

/// <summary>The state of one running engine: what a host (the desktop window, a headless host) runs its frames in.
/// The static facades game code uses (<see cref="Gloop.Engine.Time"/>, <see cref="Gloop.Engine.Input"/>,
/// <see cref="Gloop.Engine.Screen"/>, <see cref="Gloop.Engine.Gamepad"/>) read and write <see cref="Current"/>.
/// <para>The current world is that of the calling flow (set with <see cref="MakeCurrent"/>: the thread and the
/// tasks and threads it starts from then on), else the process's <see cref="Default"/>, so two hosts can run side by
/// side on two threads, each seeing only its own state.</para></summary>
public sealed class EngineWorld
{
    static readonly AsyncLocal<EngineWorld?> Ambient = new(OnAmbientChanged);
    // The calling thread's view of Ambient, kept up to date by the runtime whenever the flow on this thread changes:
    // the facades read this plain field (a frame reads the current world many times).
    [ThreadStatic] static EngineWorld? t_current;
    static void OnAmbientChanged(AsyncLocalValueChangedArgs<EngineWorld?> change) => t_current = change.CurrentValue;
    static volatile EngineWorld _default = new();
    static int _slots;

    /// <summary>The place of a part kind in every world's <see cref="_parts"/>.</summary>
    static class Slot<T> { internal static readonly int Index = Interlocked.Increment(ref _slots) - 1; }

    // The rest of the state, one object per kind, made when first used (the lifecycle lists, scenes, timed
    // sequences, tweens, the enabled cameras, renderers, colliders and so on, each kept by its own class).
    object?[] _parts = new object?[32];

    /// <summary>The world of the calling flow, else the process's default.</summary>
    public static EngineWorld Current => t_current ?? _default;

    /// <summary>The world code sees where no flow made one current: the app's only world, or the last one a host
    /// made current.</summary>
    public static EngineWorld Default => _default;

    /// <summary>A part that stays when the world starts a new run (<see cref="NewRun"/>): the settings store, the
    /// services, the backends, the assets.</summary>
    internal interface IKept { }

    /// <summary>A kept part that a host's new world starts with a copy of, from the world before it (the data
    /// folders and services a test put in place before it made its host).</summary>
    internal interface IInherited : IKept { object Copy(); }

    public EngineWorld() : this(null) { }

    /// <param name="inheritFrom">The world whose data folders, services and clip recorder this one starts with
    /// (copies: changing them here leaves that world alone).</param>
    public EngineWorld(EngineWorld? inheritFrom)
    {
        if (inheritFrom != null)
        {
            var from = inheritFrom._parts;
            _parts = new object?[from.Length];
            for (int i = 0; i < from.Length; i++) if (from[i] is IInherited part) _parts[i] = part.Copy();
        }
        Screen = new ScreenState();
        Time = new TimeState();
        Input = new InputState(Screen);
        Gamepad = new GamepadState(Input, Screen);
    }

    /// <summary>Frame time and the frame-rate settings.</summary>
    public TimeState Time { get; private set; }
    /// <summary>Fingers, mouse, keys and text of the frame.</summary>
    public InputState Input { get; private set; }
    /// <summary>The gamepad's sticks and triggers as keys and a finger.</summary>
    public GamepadState Gamepad { get; private set; }
    /// <summary>The window's size and safe area (kept by <see cref="NewRun"/>: the window stays).</summary>
    public ScreenState Screen { get; }

    /// <summary>This world's part of kind <typeparamref name="T"/>, made when first asked for: a class keeps its state for one
    /// world in one (engine and game alike), so that two worlds never share it.</summary>
    public T Part<T>() where T : class, new()
    {
        int i = Slot<T>.Index;
        var parts = _parts;
        if (i >= parts.Length)
        {
            var grown = new object?[Math.Max(i + 1, parts.Length * 2)];
            Array.Copy(parts, grown, parts.Length);
            Interlocked.CompareExchange(ref _parts, grown, parts);
            parts = _parts;
        }
        if (parts[i] is T part) return part;
        Interlocked.CompareExchange(ref parts[i], new T(), null);
        return (T)parts[i]!;
    }

    /// <summary>Puts <paramref name="part"/> in place of this world's part of its kind (a closed store, say).</summary>
    internal void Replace<T>(T part) where T : class, new()
    {
        Part<T>();
        _parts[Slot<T>.Index] = part;
    }

    /// <summary>This world uses the very part of kind <typeparamref name="T"/> that <paramref name="other"/> uses (a
    /// host that keeps the settings store of the one before).</summary>
    internal void Share<T>(EngineWorld other) where T : class, new() => Replace(other.Part<T>());

    /// <summary>Runs <paramref name="body"/> with this world current for the calling flow, then puts the one
    /// before back (the process's default stays).</summary>
    public void Run(Action body)
    {
        var before = Ambient.Value;
        Ambient.Value = this;
        try { body(); }
        finally { Ambient.Value = before; }
    }

    /// <summary>Makes this the world of the calling flow and the process's default.</summary>
    public EngineWorld MakeCurrent()
    {
        Ambient.Value = this;
        _default = this;
        return this;
    }

    /// <summary>Starts a new run in the same window: time, input, scenes, objects, timed sequences and tweens
    /// start again (the objects of the old run are destroyed first).</summary>
    internal void NewRun()
    {
        Run(() => { foreach (var r in SceneManager.AllRoots().ToArray()) Lifecycle.DestroyNow(r); });
        var kept = new object?[_parts.Length];
        for (int i = 0; i < kept.Length; i++) if (_parts[i] is IKept part) kept[i] = part;
        _parts = kept;
        Time = new TimeState();
        Input = new InputState(Screen);
        Gamepad = new GamepadState(Input, Screen);
    }
}
