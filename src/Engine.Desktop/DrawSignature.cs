using System.Numerics;

namespace Gloop.Engine.Desktop;

/// <summary>Everything a camera's drawing of one frame depends on, written value by value while its renderers are
/// walked, then compared with the last frame's. Equal means the camera would draw the same pixels again. Objects
/// compare by reference and numbers to the bit, so a difference can only make two frames look unequal, never the
/// other way round. Nothing is allocated once the buffers have grown to a frame's size.</summary>
sealed class DrawSignature
{
    object?[] _refs = new object?[64], _lastRefs = new object?[64];
    int[] _values = new int[1024], _lastValues = new int[1024];
    int _refCount, _valueCount, _lastRefCount = -1, _lastValueCount = -1;
    bool _unrepeatable;

    /// <summary>Starts a frame's signature.</summary>
    public void Begin() { _refCount = 0; _valueCount = 0; _unrepeatable = false; }

    public void Add(object? o)
    {
        if (_refCount == _refs.Length) Array.Resize(ref _refs, _refs.Length * 2);
        _refs[_refCount++] = o;
    }

    public void Add(int v)
    {
        if (_valueCount == _values.Length) Array.Resize(ref _values, _values.Length * 2);
        _values[_valueCount++] = v;
    }

    public void Add(bool b) => Add(b ? 1 : 0);
    public void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }
    public void Add(Rect r) { Add(r.x); Add(r.y); Add(r.width); Add(r.height); }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    public void Add(ReadOnlySpan<float> values) { foreach (float f in values) Add(f); }

    /// <summary>Something this frame draws can change without a sign (a picture drawn by another camera): the
    /// frame equals no other.</summary>
    public void MarkUnrepeatable() => _unrepeatable = true;

    /// <summary>Ends the frame's signature: true when it equals the last one ended (and neither was unrepeatable).</summary>
    public bool End()
    {
        bool same = !_unrepeatable && _refCount == _lastRefCount && _valueCount == _lastValueCount
            && _values.AsSpan(0, _valueCount).SequenceEqual(_lastValues.AsSpan(0, _valueCount));
        for (int i = 0; same && i < _refCount; i++) same = ReferenceEquals(_refs[i], _lastRefs[i]);
        (_refs, _lastRefs) = (_lastRefs, _refs);
        (_values, _lastValues) = (_lastValues, _values);
        Array.Clear(_refs, 0, Math.Max(_lastRefCount, 0));
        _lastRefCount = _unrepeatable ? -1 : _refCount;
        _lastValueCount = _valueCount;
        return same;
    }

    /// <summary>Forgets the last signature (a frame that did not write one): the next equals nothing.</summary>
    public void Forget()
    {
        Array.Clear(_lastRefs, 0, Math.Max(_lastRefCount, 0));
        _lastRefCount = -1; _lastValueCount = -1;
    }
}
