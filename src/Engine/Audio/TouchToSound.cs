namespace Gloop.Engine;

/// <summary>Measures how long a touch takes to be heard: from the time of the input event (a press) to the first
/// audible sample of the mix that the sound device is handed after it. The platform reports presses
/// (<see cref="Touched"/>, main thread) and every mixed buffer on its way to the device (<see cref="Mixed"/>, the
/// sound thread); the main thread collects the results (<see cref="Collect"/>). The sound of a press is the first
/// sample that rises clearly (<see cref="Rise"/> times) above what the mix held just before the press, and at least
/// to <see cref="SilentPeak"/>; a press made while the mix is loud (<see cref="QuietPeak"/>) is not measured, its sound
/// could not be told from what already plays. A press that brings no sound within <see cref="GiveUpSeconds"/> counts
/// as silent. Allocates nothing after construction.</summary>
public sealed class TouchToSound
{
    /// <summary>A mix whose samples all stay below this is silence (about −54 dB of full scale).</summary>
    public const float SilentPeak = 0.002f;
    /// <summary>A press's sound rises this many times above the loudest sample of the mix just before it.</summary>
    public const float Rise = 4f;
    /// <summary>A press made while the mix is louder than this is not measured.</summary>
    public const float QuietPeak = 0.05f;
    /// <summary>How far back "just before the press" reaches.</summary>
    public const double BeforeSeconds = 0.05;
    /// <summary>A press followed this long by silence brought no sound.</summary>
    public const double GiveUpSeconds = 0.5;
    /// <summary>Results kept for the summary (the first ones; later ones only count).</summary>
    public const int Kept = 4096;

    const long GiveUpNs = (long)(GiveUpSeconds * 1e9);

    long _pending;      // main → sound thread: the time (ns) of the last press not yet seen by the sound thread; 0 none
    long _followed;     // sound thread: the press whose sound is awaited; 0 none
    float _onset;       // sound thread: the level that counts as its sound
    // Sound thread: the peaks of the last buffers, newest last, and when each was handed over (ns).
    readonly float[] _peaks = new float[64];
    readonly long[] _peakAt = new long[64];
    int _peakCount;
    int _loud;

    // Results from the sound thread to the main thread: the press and its first sound (ns), the sound −1 for none.
    readonly long[] _presses = new long[256], _sounds = new long[256];
    int _written, _read;

    readonly double[] _kept = new double[Kept];

    /// <summary>Presses measured so far (collected ones).</summary>
    public int Count { get; private set; }
    /// <summary>Measured presses that brought no sound.</summary>
    public int Silent { get; private set; }
    /// <summary>Presses not measured because the mix was loud when they came.</summary>
    public int PressedOverSound => Volatile.Read(ref _loud);
    /// <summary>The last collected result in milliseconds (NaN: the press brought no sound).</summary>
    public double LastMilliseconds { get; private set; } = double.NaN;
    /// <summary>The time (ns) of the last collected press and of its first sound (−1: none).</summary>
    public long LastPressNs { get; private set; }
    public long LastSoundNs { get; private set; } = -1;

    // Main thread: the last press and when the first update after it began (0: not yet).
    long _lastPress, _lastPressStep;

    /// <summary>The time from the last collected press to the start of the update that took it (ms; NaN unknown).</summary>
    public double LastToStepMilliseconds { get; private set; } = double.NaN;

    /// <summary>A press happened at <paramref name="atNs"/> (nanoseconds on the clock of <see cref="Mixed"/>).</summary>
    public void Touched(long atNs)
    {
        if (atNs <= 0) atNs = 1;
        _lastPress = atNs; _lastPressStep = 0;
        Interlocked.Exchange(ref _pending, atNs);
    }

    /// <summary>Main thread: an update begins at <paramref name="atNs"/>, taking the presses reported so far.</summary>
    public void UpdateBegins(long atNs)
    {
        if (_lastPress != 0 && _lastPressStep == 0) _lastPressStep = atNs;
    }

    /// <summary>The sound thread hands <paramref name="mix"/> (interleaved, <paramref name="channels"/> channels at
    /// <paramref name="rate"/> frames a second) to the device at <paramref name="handedNs"/>.</summary>
    public void Mixed(ReadOnlySpan<float> mix, int channels, int rate, long handedNs)
    {
        if (channels < 1) channels = 1;
        if (rate <= 0) rate = 48000;
        long press = Interlocked.Exchange(ref _pending, 0);
        if (press != 0)
        {
            // What the mix held just before the press; a newer press replaces an older one.
            float before = 0;
            for (int k = 0; k < _peakCount; k++)
                if (_peakAt[k] >= press - (long)(BeforeSeconds * 1e9) && _peaks[k] > before) before = _peaks[k];
            if (before > QuietPeak) { _followed = 0; Interlocked.Increment(ref _loud); }
            else { _followed = press; _onset = MathF.Max(SilentPeak, Rise * before); }
        }

        float peak = 0;
        int first = -1;
        for (int i = 0; i < mix.Length; i++)
        {
            float a = MathF.Abs(mix[i]);
            if (a > peak) peak = a;
            if (first < 0 && _followed != 0 && a >= _onset) first = i / channels;
        }
        Remember(peak, handedNs);

        if (_followed == 0) return;
        if (first >= 0)
        {
            Publish(_followed, Math.Max(_followed, handedNs + (long)(first * 1e9 / rate)));
            _followed = 0;
        }
        else if (handedNs - _followed > GiveUpNs)
        {
            Publish(_followed, -1);
            _followed = 0;
        }
    }

    void Remember(float peak, long at)
    {
        if (_peakCount == _peaks.Length)
        {
            Array.Copy(_peaks, 1, _peaks, 0, _peaks.Length - 1);
            Array.Copy(_peakAt, 1, _peakAt, 0, _peakAt.Length - 1);
            _peakCount--;
        }
        _peaks[_peakCount] = peak;
        _peakAt[_peakCount] = at;
        _peakCount++;
    }

    void Publish(long press, long sound)
    {
        int w = Volatile.Read(ref _written);
        if (w - Volatile.Read(ref _read) >= _presses.Length) return; // nobody collects: drop
        _presses[w % _presses.Length] = press;
        _sounds[w % _sounds.Length] = sound;
        Volatile.Write(ref _written, w + 1);
    }

    /// <summary>Main thread: takes the results that arrived; returns how many.</summary>
    public int Collect()
    {
        int n = 0;
        int w = Volatile.Read(ref _written);
        while (_read != w)
        {
            LastPressNs = _presses[_read % _presses.Length];
            LastSoundNs = _sounds[_read % _sounds.Length];
            Volatile.Write(ref _read, _read + 1);
            n++;
            LastToStepMilliseconds = LastPressNs == _lastPress && _lastPressStep != 0 ? (_lastPressStep - _lastPress) / 1e6 : double.NaN;
            if (LastSoundNs < 0) { Silent++; LastMilliseconds = double.NaN; continue; }
            LastMilliseconds = (LastSoundNs - LastPressNs) / 1e6;
            if (Count < Kept) _kept[Count] = LastMilliseconds;
            Count++;
        }
        return n;
    }

    /// <summary>The <paramref name="fraction"/> quantile (0 shortest, 1 longest) of the kept results in
    /// milliseconds; NaN when there are none. Sorts the kept results in place.</summary>
    public double Quantile(double fraction)
    {
        int n = Math.Min(Count, Kept);
        if (n == 0) return double.NaN;
        Array.Sort(_kept, 0, n);
        double pos = Math.Clamp(fraction, 0, 1) * (n - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(lo + 1, n - 1);
        return _kept[lo] + (pos - lo) * (_kept[hi] - _kept[lo]);
    }

    /// <summary>One line for the log, or null when nothing was measured.</summary>
    public string? Summary()
    {
        if (Count == 0 && Silent == 0) return null;
        var s = $"Touch to sound over {Count} presses: median {Quantile(0.5):F1} ms, 95 % {Quantile(0.95):F1} ms, longest {Quantile(1):F1} ms";
        if (Silent > 0) s += $"; {Silent} brought no sound";
        if (PressedOverSound > 0) s += $"; {PressedOverSound} came while sound played (not measured)";
        return s;
    }
}
