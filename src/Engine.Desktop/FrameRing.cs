namespace Gloop.Engine.Desktop;

/// <summary>Frames on their way from the window to the clip encoder: a fixed number of pixel buffers handed round
/// between the main thread (which fills them) and the encoder's worker (which empties them). When every buffer is
/// in use the encoder has fallen behind and the frame is dropped, so memory stays at <see cref="Capacity"/> frames
/// however slow the encoder is.</summary>
public sealed class FrameRing
{
    public readonly record struct Frame(byte[] Pixels, int Width, int Height, double Time);

    readonly object _gate = new();
    readonly Queue<Frame> _full = new();
    readonly Stack<byte[]> _free = new();
    int _allocated;
    bool _closed;

    public FrameRing(int capacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity));
        Capacity = capacity;
    }

    /// <summary>Buffers there may ever be at once.</summary>
    public int Capacity { get; }
    /// <summary>Frames that found no free buffer.</summary>
    public int Dropped { get; private set; }
    /// <summary>Buffers made so far (never more than <see cref="Capacity"/>).</summary>
    public int Allocated { get { lock (_gate) return _allocated; } }
    /// <summary>Frames waiting for the encoder.</summary>
    public int Waiting { get { lock (_gate) return _full.Count; } }

    /// <summary>A buffer of at least <paramref name="bytes"/> to fill, or null when all are in use (the frame is
    /// dropped and counted) or the ring is closed.</summary>
    public byte[]? Rent(int bytes)
    {
        lock (_gate)
        {
            if (_closed) return null;
            while (_free.Count > 0)
            {
                var b = _free.Pop();
                if (b.Length >= bytes) return b;
                _allocated--; // the window grew: this one is too small, a new one takes its place
            }
            if (_allocated < Capacity) { _allocated++; return new byte[bytes]; }
            Dropped++;
            return null;
        }
    }

    /// <summary>A filled buffer (from <see cref="Rent"/>) for the encoder.</summary>
    public void Push(Frame f)
    {
        lock (_gate)
        {
            if (_closed) { _free.Push(f.Pixels); return; }
            _full.Enqueue(f);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The next frame in order, waiting for one; false once the ring is closed and empty.</summary>
    public bool Take(out Frame f)
    {
        lock (_gate)
        {
            while (_full.Count == 0 && !_closed) Monitor.Wait(_gate);
            if (_full.Count > 0) { f = _full.Dequeue(); return true; }
            f = default;
            return false;
        }
    }

    /// <summary>A buffer the encoder is done with.</summary>
    public void Return(byte[] pixels) { lock (_gate) _free.Push(pixels); }

    /// <summary>No more frames: the encoder takes the ones waiting, then <see cref="Take"/> says false.</summary>
    public void Close() { lock (_gate) { _closed = true; Monitor.PulseAll(_gate); } }
}
