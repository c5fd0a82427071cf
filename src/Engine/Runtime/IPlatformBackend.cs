namespace Gloop.Engine;

/// <summary>What a platform gives the loop: events, a clock, presenting and waiting.</summary>
public interface IPlatformBackend
{
    /// <summary>Feeds pending window and input events into <see cref="Input"/> and <see cref="Screen"/>; false when the app must quit.</summary>
    bool PollEvents();
    /// <summary>Shows the drawn frame.</summary>
    void Present();
    /// <summary>Real seconds since start-up.</summary>
    double Now { get; }
    /// <summary>Sleeps until the real time <paramref name="t"/>.</summary>
    void WaitUntil(double t);
    /// <summary>Frames per second the display shows (0 when unknown).</summary>
    double DisplayRate => 0;
}
