namespace Gloop.Engine;

/// <summary>The state of one running engine: what a host (the desktop window, a headless host) runs its frames in.
/// The static facades game code uses (<see cref="Gloop.Engine.Time"/>, <see cref="Gloop.Engine.Input"/>,
/// <see cref="Gloop.Engine.Screen"/>, <see cref="Gloop.Engine.Gamepad"/>) read and write <see cref="Current"/>.
/// <para>The current world is that of the calling flow (set with <see cref="MakeCurrent"/>: the thread and the
/// tasks and threads it starts from then on), else the process's <see cref="Default"/>, so two hosts can run side by
/// side on two threads, each seeing only its own state.</para></summary>
public sealed class EngineWorld
{
    static readonly AsyncLocal<EngineWorld?> Ambient = new();
    static EngineWorld _default = new();

    /// <summary>The world of the calling flow, else the process's default.</summary>
    public static EngineWorld Current => Ambient.Value ?? Volatile.Read(ref _default);

    /// <summary>The world code sees where no flow made one current: the app's only world, or the last one a host
    /// made current.</summary>
    public static EngineWorld Default => Volatile.Read(ref _default);

    public EngineWorld()
    {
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

    /// <summary>Makes this the world of the calling flow and the process's default.</summary>
    public EngineWorld MakeCurrent()
    {
        Ambient.Value = this;
        Volatile.Write(ref _default, this);
        return this;
    }

    /// <summary>Starts a new run in the same window: time and input start again.</summary>
    internal void NewRun()
    {
        Time = new TimeState();
        Input = new InputState(Screen);
        Gamepad = new GamepadState(Input, Screen);
    }
}
