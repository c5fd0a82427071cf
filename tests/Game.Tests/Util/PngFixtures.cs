using System.Buffers.Binary;
using System.IO.Compression;
using Gloop.Game.Catalogue;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Util;

/// <summary>PNG files made on the spot: plain ones of any colour type, bit depth and interlacing with a chosen amount
/// of unpacked data, and decompression bombs (a small file whose data unpacks to far more than its header allows).</summary>
internal static class PngFixtures
{
    /// <summary>A PNG whose IDAT holds <paramref name="inflated"/> zero bytes (every row filter "none", black pixels).</summary>
    public static byte[] Png(int w, int h, int colour, int depth, bool interlaced, long inflated)
    {
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true))
        {
            var zeros = new byte[64 * 1024];
            for (long left = inflated; left > 0; left -= zeros.Length) zs.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }
        return Wrap(w, h, colour, depth, interlaced, z.ToArray(), colour == 3);
    }

    /// <summary>A 64 × 64 RGBA PNG whose data unpacks to <paramref name="inflated"/> bytes (gigabytes from a few MB):
    /// one deflate block sequence for 1 MiB of zeros is repeated, which is valid because the window is all zeros.</summary>
    public static byte[] Bomb(long inflated, int w = 64, int h = 64)
    {
        const int Mi = 1024 * 1024;
        var zeros = new byte[Mi];
        var raw = new MemoryStream();
        byte[] first, repeat;
        using (var ds = new DeflateStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            ds.Write(zeros); ds.Flush();
            first = raw.ToArray();
            raw.SetLength(0);
            ds.Write(zeros); ds.Flush();
            repeat = raw.ToArray();
            raw.SetLength(0);
        }
        long blocks = Math.Max(2, inflated / Mi);
        var z = new MemoryStream();
        z.Write([0x78, 0xDA]);
        z.Write(first);
        for (long i = 1; i < blocks; i++) z.Write(repeat);
        z.Write([0x03, 0x00]);   // a last, empty block
        // Adler-32 of n zero bytes: a = 1, b = n mod 65521.
        uint b = (uint)(blocks * Mi % 65521);
        var adler = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(adler, b << 16 | 1); z.Write(adler);
        return Wrap(w, h, 6, 8, false, z.ToArray(), false);
    }

    static byte[] Wrap(int w, int h, int colour, int depth, bool interlaced, byte[] zlib, bool palette)
    {
        var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w); BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colour; ihdr[12] = (byte)(interlaced ? 1 : 0);
        Chunk(ms, "IHDR", ihdr);
        if (palette) Chunk(ms, "PLTE", new byte[3 * (1 << Math.Min(depth, 8))]);
        for (int at = 0; at < zlib.Length; at += 1 << 20) Chunk(ms, "IDAT", zlib.AsSpan(at, Math.Min(1 << 20, zlib.Length - at)).ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void Chunk(Stream ms, string type, byte[] data)
    {
        var len = new byte[4]; BinaryPrimitives.WriteInt32BigEndian(len, data.Length); ms.Write(len);
        var td = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        ms.Write(td);
        var crc = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(td)); ms.Write(crc);
    }

    static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
