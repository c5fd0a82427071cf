namespace Gloop.Engine;

/// <summary>When the loop runs an update and when it only draws. Updates keep the game's own rate
/// (<see cref="Time.targetFrameRate"/>); drawing runs at the drawing rate (<see cref="Time.drawFrameRate"/>: the
/// display's rate, a fixed rate, or as fast as possible), never slower than the updates. An update runs at its own
/// time and is drawn at once, part of the way towards its shape, so a finger's effect shows in the first frame drawn
/// after the update that takes it; frames in between only draw, showing the shape further on from the last update's
/// predecessor towards the last update's own. The blend looks ahead to when the drawn frame reaches the screen
/// (one drawing interval, or one frame's measured time when drawing as fast as possible).</summary>
public sealed class FramePacer
{
    /// <summary>An update this close to its time runs now rather than after a short wait.</summary>
    public const double UpdateSlack = 0.0005;
    /// <summary>Behind by more than this, the loop stops trying to catch up.</summary>
    public const double MaxBehind = 0.25;

    double _nextUpdate, _lastUpdate, _nextDraw;
    double _frameStart = double.NaN, _measuredFrame = 1.0 / 60.0, _measuredDrawOnly;
    bool _started;

    /// <summary>Seconds between updates (0: an update every frame).</summary>
    public double UpdateInterval { get; private set; }
    /// <summary>Seconds between drawn frames (0: as fast as possible).</summary>
    public double DrawInterval { get; private set; }
    /// <summary>The frame begun last runs an update.</summary>
    public bool IsUpdate { get; private set; }
    /// <summary>Where the frame begun last lies between the last two updates (1: at the last update).</summary>
    public float Interpolation { get; private set; } = 1f;
    /// <summary>When the next frame should start (the loop waits until then).</summary>
    public double WakeTime { get; private set; }

    /// <summary>Seconds between drawn frames for a drawing rate: −1 the display's (<paramref name="displayRate"/>,
    /// 60 when unknown), 0 as fast as possible.</summary>
    public static double DrawIntervalFor(int drawFrameRate, double displayRate) =>
        drawFrameRate > 0 ? 1.0 / drawFrameRate : drawFrameRate < 0 ? 1.0 / (displayRate > 1 ? displayRate : 60.0) : 0;

    /// <summary>Starts a frame at real time <paramref name="now"/>: decides whether it runs an update and how far
    /// between the last two updates it draws.</summary>
    public void BeginFrame(double now, int targetFrameRate, int drawFrameRate, double displayRate)
    {
        double ui = targetFrameRate > 0 ? 1.0 / targetFrameRate : 0;
        double di = DrawIntervalFor(drawFrameRate, displayRate);
        if (ui <= 0) di = Math.Max(di, 0); else if (di > ui || di < 0) di = ui;
        UpdateInterval = ui; DrawInterval = di;
        if (!_started) { _started = true; _nextUpdate = now; _lastUpdate = now; _nextDraw = now; }
        _frameStart = now;

        IsUpdate = ui <= 0 || now >= _nextUpdate - UpdateSlack;
        if (IsUpdate)
        {
            _lastUpdate = now;
            if (ui > 0)
            {
                _nextUpdate += ui;
                if (_nextUpdate < now - MaxBehind) _nextUpdate = now;
                if (_nextUpdate > now + ui) _nextUpdate = now + ui; // the rate went up
            }
        }

        // Drawing slots: a frame on or after its slot takes it (an update frame between slots is drawn as well).
        if (di > 0 && now >= _nextDraw - UpdateSlack)
        {
            _nextDraw += di;
            if (_nextDraw < now) _nextDraw = now + di;
        }
        if (di > 0 && _nextDraw > now + di) _nextDraw = now + di; // the rate went up

        double lead = di > 0 ? di : _measuredFrame;
        Interpolation = ui > 0 ? (float)Math.Clamp((now - _lastUpdate + lead) / ui, 0, 1) : 1f;
        WakeTime = di > 0 ? (ui > 0 ? Math.Min(_nextDraw, _nextUpdate) : _nextDraw) : now;
    }

    /// <summary>The frame begun last only draws, and drawing it would likely (by the time such frames have taken)
    /// still be going when the next update is due. A touch waiting for that update would be felt and heard late.</summary>
    public bool DrawingDelaysUpdate =>
        !IsUpdate && UpdateInterval > 0 && !double.IsNaN(_frameStart) && _frameStart + _measuredDrawOnly > _nextUpdate + UpdateSlack;

    /// <summary>Leaves the frame begun last undrawn: the next frame starts at the next update, which is returned.</summary>
    public double SkipToUpdate()
    {
        _frameStart = double.NaN;
        return WakeTime = _nextUpdate;
    }

    /// <summary>Ends the frame begun last (after it was presented) at <paramref name="now"/>; returns when the next
    /// frame should start. As fast as possible, the next frame starts at once; how long frames take is followed so
    /// the interpolation can look one frame ahead.</summary>
    public double EndFrame(double now)
    {
        if (!double.IsNaN(_frameStart))
        {
            double took = Math.Clamp(now - _frameStart, 0, 0.1);
            _measuredFrame += 0.1 * (took - _measuredFrame);
            if (!IsUpdate) _measuredDrawOnly += 0.2 * (took - _measuredDrawOnly);
        }
        if (DrawInterval <= 0) WakeTime = UpdateInterval > 0 ? Math.Min(now, _nextUpdate) : now;
        return WakeTime;
    }
}
