namespace Gloop.Engine;

/// <summary>How long frames took: count, mean and the slowest, and a histogram for the 95th percentile.</summary>
public sealed class FrameTimes
{
    readonly int[] _bins = new int[400]; // 0.1 ms each, the last one open
    public int Count { get; private set; }
    public double Total { get; private set; }
    public double Max { get; private set; }
    /// <summary>The time of the frame added last (seconds).</summary>
    public double Last { get; private set; }
    public double Mean => Count > 0 ? Total / Count : 0;

    public void Add(double seconds)
    {
        if (!(seconds >= 0)) return;
        Count++; Total += seconds; Last = seconds; if (seconds > Max) Max = seconds;
        _bins[Math.Min(_bins.Length - 1, (int)(seconds * 10000))]++;
    }

    /// <summary>The time (seconds) under which the fraction <paramref name="q"/> of the frames took.</summary>
    public double Quantile(double q)
    {
        if (Count == 0) return 0;
        int want = (int)Math.Ceiling(q * Count), seen = 0;
        for (int b = 0; b < _bins.Length; b++) { seen += _bins[b]; if (seen >= want) return (b + 1) / 10000.0; }
        return Max;
    }

    public void Reset() { Array.Clear(_bins); Count = 0; Total = 0; Max = 0; Last = 0; }

    public override string ToString() => Count == 0 ? "none" : $"{Count} frames, mean {Mean * 1000:F2} ms, 95 % under {Quantile(0.95) * 1000:F1} ms, slowest {Max * 1000:F1} ms";
}
