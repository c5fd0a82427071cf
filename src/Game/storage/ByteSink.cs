/*
 * Appends values to one array that at least doubles when full; each write lands at _len and
 * advances it, so the order of calls is the byte layout.
 */
using System.Text;

namespace Gloop.Game.Storage;

/// <summary>A growable little-endian byte buffer.</summary>
internal sealed class ByteSink
{
    byte[] _buf;
    int _len;

    /// <summary>
    /// The floor of 16 keeps the doubling in Byte working, as twice a zero length is still zero.
    /// </summary>
    public ByteSink(int capacity) => _buf = new byte[Math.Max(16, capacity)];

    public int Length => _len;
    /// <summary>
    /// A view of the live buffer, so use it before the next Clear or write.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buf.AsSpan(0, _len);
    public byte[] ToArray() => _buf.AsSpan(0, _len).ToArray();
    public void Clear() => _len = 0;

    Span<byte> Take(int n)
    {
        if (_len + n > _buf.Length) Array.Resize(ref _buf, Math.Max(_buf.Length * 2, _len + n));
        var s = _buf.AsSpan(_len, n);
        _len += n;
        return s;
    }

    public void Byte(byte b) { if (_len == _buf.Length) Array.Resize(ref _buf, _buf.Length * 2); _buf[_len++] = b; }
    public void Bytes(ReadOnlySpan<byte> b) => b.CopyTo(Take(b.Length));
    public void Int32(int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
    public void Single(float v) => System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
    public void Bool(bool v) => Byte(v ? (byte)1 : (byte)0);

    /// <summary>A length-prefixed string: the UTF-8 byte count in 7-bit groups, then the UTF-8 bytes.</summary>
    public void String(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        uint u = (uint)n;
        // Low seven bits go first, the top bit marking that more follow: 300 gives 0xAC, 0x02.
        while (u >= 0x80) { Byte((byte)(u | 0x80)); u >>= 7; }
        Byte((byte)u);
        Encoding.UTF8.GetBytes(s, Take(n));
    }
}
