namespace Gloop.Engine;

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
