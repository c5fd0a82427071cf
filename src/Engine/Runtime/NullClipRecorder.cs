namespace Gloop.Engine;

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
    public void SetBadge(RectTransform? badge) { }
}
