namespace Gloop.Engine;

/// <summary>Frame time, scaled and real time, time scale, frame count and the frame-rate settings of one
/// <see cref="EngineWorld"/>; game code reads them through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    /// <summary>Scaled seconds the last frame took (0 while paused).</summary>
    public float deltaTime { get; private set; }
    /// <summary>Real seconds the last frame took.</summary>
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start-up.</summary>
    public float time => (float)timeAsDouble;
    public double timeAsDouble { get; private set; }
    public float unscaledTime => (float)realtimeSinceStartupAsDouble;
    public float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public double realtimeSinceStartupAsDouble { get; private set; }
    public float timeScale { get; set; } = 1f;
    public int frameCount { get; private set; }
    /// <summary>Frames per second the loop paces to; −1 or 0 means as fast as possible.</summary>
    public int targetFrameRate { get; set; } = 60;
    /// <summary>Frames per second of drawing: −1 the display's own rate, 0 as fast as possible. Drawing never runs
    /// slower than the updates: frames between two updates are drawn without running the game, showing grid
    /// meshes part of the way between their last two shapes (<see cref="frameInterpolation"/>).</summary>
    public int drawFrameRate { get; set; } = -1;
    /// <summary>Where the frame being drawn lies between the last two updates: 1 shows the last update's shape,
    /// less shows a blend with the one before (frames drawn between updates).</summary>
    public float frameInterpolation { get; internal set; } = 1f;
    /// <summary>Frames drawn since start-up (updates and the frames drawn between them).</summary>
    public int drawnFrameCount { get; internal set; }
    /// <summary>0 turns vertical sync off.</summary>
    public int vSyncCount { get; set; } = 1;
    /// <summary>Longest frame time handed to the game, so one stall never becomes a huge step.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;


    /// <summary>Starts a new frame at real time <paramref name="now"/> (seconds since start-up).</summary>
    internal void Advance(double now)
    {
        double dt = now - realtimeSinceStartupAsDouble;
        if (dt < 0) dt = 0;
        realtimeSinceStartupAsDouble = now;
        unscaledDeltaTime = (float)Math.Min(dt, maximumDeltaTime);
        float scale = timeScale < 0 || !float.IsFinite(timeScale) ? 0 : timeScale;
        deltaTime = unscaledDeltaTime * scale;
        timeAsDouble += deltaTime;
        frameCount++;
    }
}
