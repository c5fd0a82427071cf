namespace Gloop.Engine;

/// <summary>Frame time, scaled and real time, time scale, frame count and the frame-rate settings of the current
/// <see cref="EngineWorld"/> (the state lives in its <see cref="TimeState"/>).</summary>
public static class Time
{
    static TimeState S => EngineWorld.Current.Time;

    /// <summary>Scaled seconds the last frame took (0 while paused).</summary>
    public static float deltaTime => S.deltaTime;
    /// <summary>Real seconds the last frame took.</summary>
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    /// <summary>Scaled seconds since start-up.</summary>
    public static float time => S.time;
    public static double timeAsDouble => S.timeAsDouble;
    public static float unscaledTime => S.unscaledTime;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
    public static double realtimeSinceStartupAsDouble => S.realtimeSinceStartupAsDouble;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }
    public static int frameCount => S.frameCount;
    /// <inheritdoc cref="TimeState.targetFrameRate"/>
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
    /// <inheritdoc cref="TimeState.drawFrameRate"/>
    public static int drawFrameRate { get => S.drawFrameRate; set => S.drawFrameRate = value; }
    /// <inheritdoc cref="TimeState.frameInterpolation"/>
    public static float frameInterpolation { get => S.frameInterpolation; internal set => S.frameInterpolation = value; }
    /// <inheritdoc cref="TimeState.drawnFrameCount"/>
    public static int drawnFrameCount { get => S.drawnFrameCount; internal set => S.drawnFrameCount = value; }
    /// <summary>0 turns vertical sync off.</summary>
    public static int vSyncCount { get => S.vSyncCount; set => S.vSyncCount = value; }
    /// <inheritdoc cref="TimeState.maximumDeltaTime"/>
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }

    internal static void Advance(double now) => S.Advance(now);
}
