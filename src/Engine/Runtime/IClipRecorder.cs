namespace Gloop.Engine;

/// <summary>What a clip recorder is doing.</summary>
public enum ClipState { Idle, Recording, Saving }

/// <summary>Records what the window shows (without the interface chrome) with the app's own sound mix, as a short
/// clip saved into the Pictures folder. The game starts and stops it; the platform does the capture and encoding.</summary>
public interface IClipRecorder
{
    ClipState State { get; }
    /// <summary>Seconds recorded so far in the clip being made (0 when idle).</summary>
    double RecordedSeconds { get; }
    /// <summary>A recording stops by itself after this long.</summary>
    double MaxSeconds { get; }
    /// <summary>0..1 while a clip is being encoded and saved.</summary>
    float SaveProgress { get; }
    /// <summary>Starts recording; false when it cannot (saving the last clip still, or no recorder here).</summary>
    bool Start();
    /// <summary>Stops recording and saves the clip in the background (the frame loop goes on).</summary>
    void Stop();
    /// <summary>The badge put into every frame of a clip: RGBA, top row first.</summary>
    void SetBadge(byte[] rgba, int width, int height);
}

/// <summary>No recorder (headless runs, tests): nothing is ever recorded.</summary>
public sealed class NullClipRecorder : IClipRecorder
{
    public static readonly NullClipRecorder Instance = new();
    public ClipState State => ClipState.Idle;
    public double RecordedSeconds => 0;
    public double MaxSeconds => 15;
    public float SaveProgress => 0;
    public bool Start() => false;
    public void Stop() { }
    public void SetBadge(byte[] rgba, int width, int height) { }
}

/// <summary>The app's clip recorder (<see cref="NullClipRecorder"/> until the platform sets one).</summary>
public static class Clips
{
    static IClipRecorder _recorder = NullClipRecorder.Instance;
    public static IClipRecorder Recorder { get => _recorder; set => _recorder = value ?? NullClipRecorder.Instance; }

    /// <summary>Starts a recording, or stops the one running; false when nothing could start.</summary>
    public static bool Toggle()
    {
        var r = _recorder;
        if (r.State == ClipState.Recording) { r.Stop(); return true; }
        return r.Start();
    }
}
