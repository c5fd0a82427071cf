namespace Gloop.Engine;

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
    /// <summary>The badge put into every frame of a clip: an interface element (kept hidden on screen), drawn where
    /// the window would show it; null for none.</summary>
    void SetBadge(RectTransform? badge);
}
