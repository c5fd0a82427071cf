using System.Diagnostics;

namespace Gloop.App;

/// <summary>For measuring (GLOOP_MEASURE_DRAG=1): the processor time of the whole process per drawn frame while
/// fingers or the mouse button are down, from the first update that saw one to the last.</summary>
sealed class DragMeter
{
    readonly Process _process = Process.GetCurrentProcess();
    bool _started;
    TimeSpan _cpu0, _cpu1;
    long _drawn0, _drawn1;
    double _t0, _t1;
    int _most;

    public static DragMeter? FromEnvironment() =>
        Environment.GetEnvironmentVariable("GLOOP_MEASURE_DRAG") == "1" ? new DragMeter() : null;

    public void Sample()
    {
        int n = Input.touchCount + (Input.GetMouseButton(0) ? 1 : 0);
        if (n == 0) return;
        _most = Math.Max(_most, n);
        _process.Refresh();
        var cpu = _process.TotalProcessorTime;
        double t = Time.realtimeSinceStartup;
        if (!_started) { _started = true; _cpu0 = cpu; _drawn0 = Time.drawnFrameCount; _t0 = t; }
        _cpu1 = cpu; _drawn1 = Time.drawnFrameCount; _t1 = t;
    }

    public string Report()
    {
        long frames = _drawn1 - _drawn0;
        if (frames <= 0) return "Dragging: no frames drawn while a finger was down";
        double secs = _t1 - _t0;
        return $"Dragging with up to {_most} fingers: {(_cpu1 - _cpu0).TotalMilliseconds / frames:F1} ms of processor time per drawn frame, " +
            $"{frames} frames drawn in {secs:F1} s ({frames / Math.Max(secs, 1e-6):F1} fps)";
    }
}
