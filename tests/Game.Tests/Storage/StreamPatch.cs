using System.Text;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Storage;

/// <summary>Small surgical edits of real slime record streams, to make damaged or hostile ones.</summary>
internal static class StreamPatch
{
    public static int IndexOf(byte[] hay, byte[] needle, int from = 0)
    {
        for (int i = from; i <= hay.Length - needle.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }

    /// <summary>Replaces every occurrence of a length-prefixed name with another of the same length.</summary>
    public static byte[] RenameAll(byte[] stream, string from, string to)
    {
        Assert.Equal(Encoding.UTF8.GetByteCount(from), Encoding.UTF8.GetByteCount(to));
        var f = Lps(from);
        var t = Lps(to);
        var b = (byte[])stream.Clone();
        int n = 0;
        for (int i = IndexOf(b, f); i >= 0; i = IndexOf(b, f, i + 1)) { t.CopyTo(b, i); n++; }
        Assert.True(n > 0, $"'{from}' is not in the stream");
        return b;
    }

    /// <summary>Replaces the first occurrence of a byte sequence.</summary>
    public static byte[] ReplaceFirst(byte[] stream, byte[] from, byte[] to)
    {
        Assert.Equal(from.Length, to.Length);
        var b = (byte[])stream.Clone();
        int i = IndexOf(b, from);
        Assert.True(i >= 0, "pattern is not in the stream");
        to.CopyTo(b, i);
        return b;
    }

    /// <summary>Changes the primitive type code of a member in the first class record of the stream whose tail
    /// equals the given class layout (the stream stays well formed when the new type has the same size).</summary>
    public static byte[] SetPrimitiveType(byte[] stream, StoredClass cls, string member, byte newCode)
    {
        var b = (byte[])stream.Clone();
        int at = IndexOf(b, cls.RecordTail);
        Assert.True(at >= 0);
        int p = at + Lps(cls.Name).Length + 4;
        foreach (var m in cls.Members) p += Lps(m.Name).Length;
        int typesStart = p;
        p += cls.Members.Length;   // additional infos follow the binary types
        for (int i = 0; i < cls.Members.Length; i++)
        {
            var m = cls.Members[i];
            switch (m.Kind)
            {
                case StoredKind.Boolean or StoredKind.Int32 or StoredKind.Single:
                    if (m.Name == member) { b[p] = newCode; return b; }
                    p++;
                    break;
                case StoredKind.Bytes: p++; break;
                case StoredKind.String: break;
                default: p += Lps(m.TypeName!).Length + 4; break;
            }
        }
        _ = typesStart;
        throw new InvalidOperationException("no primitive member " + member);
    }

    public static byte[] Lps(string s)
    {
        var sink = new ByteSink(16);
        sink.String(s);
        return sink.ToArray();
    }

    public static byte[] Ref(int id) => new byte[] { 0x09, (byte)id, (byte)(id >> 8), (byte)(id >> 16), (byte)(id >> 24) };

    /// <summary>A stream header and our library record, ready for hand-made records.</summary>
    public static ByteSink Begin(int rootId = 1)
    {
        var s = new ByteSink(256);
        s.Byte(0); s.Int32(rootId); s.Int32(-1); s.Int32(1); s.Int32(0);
        s.Byte(0x0C); s.Int32(2); s.String(SlimeStreamNames.Library);
        return s;
    }
}
