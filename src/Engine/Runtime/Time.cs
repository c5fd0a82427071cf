namespace Gloop.Engine;

/// <summary>Frame time, scaled and real time, time scale, frame count and the frame-rate settings.</summary>
public static class Time
{
    /// <summary>Scaled seconds the last frame took (0 while paused).</summary>
    public static float deltaTime { get; private set; }
    /// <summary>Real seconds the last frame took.</summary>
    public static float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start-up.</summary>
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble { get; private set; }
    public static float unscaledTime => (float)realtimeSinceStartupAsDouble;
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble { get; private set; }
    public static float timeScale { get; set; } = 1f;
    public static int frameCount { get; private set; }
    /// <summary>Frames per second the loop paces to; −1 or 0 means as fast as possible.</summary>
    public static int targetFrameRate { get; set; } = 60;
    /// <summary>Frames per second of drawing: −1 the display's own rate, 0 as fast as possible. Drawing never runs
    /// slower than the updates: frames between two updates are drawn without running the game, showing grid
    /// meshes part of the way between their last two shapes (<see cref="frameInterpolation"/>).</summary>
    public static int drawFrameRate { get; set; } = -1;
    /// <summary>Where the frame being drawn lies between the last two updates: 1 shows the last update's shape,
    /// less shows a blend with the one before (frames drawn between updates).</summary>
    public static float frameInterpolation { get; internal set; } = 1f;
    /// <summary>Frames drawn since start-up (updates and the frames drawn between them).</summary>
    public static int drawnFrameCount { get; internal set; }
    /// <summary>0 turns vertical sync off.</summary>
    public static int vSyncCount { get; set; } = 1;
    /// <summary>Longest frame time handed to the game, so one stall never becomes a huge step.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0; timeAsDouble = 0; realtimeSinceStartupAsDouble = 0;
        timeScale = 1; frameCount = 0; targetFrameRate = 60; vSyncCount = 1;
        drawFrameRate = -1; frameInterpolation = 1f; drawnFrameCount = 0;
    }

    /// <summary>Starts a new frame at real time <paramref name="now"/> (seconds since start-up).</summary>
    internal static void Advance(double now)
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
