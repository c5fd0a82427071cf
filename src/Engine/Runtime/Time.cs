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
    /// <summary>0 turns vertical sync off.</summary>
    public static int vSyncCount { get; set; } = 1;
    /// <summary>Longest frame time handed to the game, so one stall never becomes a huge step.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0; timeAsDouble = 0; realtimeSinceStartupAsDouble = 0;
        timeScale = 1; frameCount = 0; targetFrameRate = 60; vSyncCount = 1;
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
