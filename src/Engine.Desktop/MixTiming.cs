namespace Gloop.Engine.Desktop;

/// <summary>The rhythm of the device's mixing, on the sound thread: how many buffers were mixed and the longest time
/// between two of them. A gap of more than two buffers means the device ran dry at least once (a click).</summary>
public sealed class MixTiming
{
    readonly long _bufferNs;
    long _last;
    long _longest;

    public MixTiming(int frames, int rate) => _bufferNs = (long)(Math.Max(1, frames) * 1e9 / Math.Max(1, rate));

    public int Count { get; private set; }
    public int Late { get; private set; }
    public double LongestGapMs => _longest / 1e6;

    /// <summary>A buffer was mixed at <paramref name="nowNs"/>.</summary>
    public void Mixed(long nowNs)
    {
        // The first few gaps belong to the device starting up.
        if (_last != 0 && Count > 8)
        {
            long gap = nowNs - _last;
            if (gap > _longest) _longest = gap;
            if (gap > 2 * _bufferNs) Late++;
        }
        _last = nowNs;
        Count++;
    }
}
