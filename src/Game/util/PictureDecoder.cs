using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using Read = StbImageSharp;

namespace Gloop.Game.Util;

/// <summary>The one way to decode a picture that comes from outside the running app (a dropped or chosen file, the
/// picture in a traded slime, a cached icon or texture): PNG or JPEG bytes to RGBA rows, top row first, with the work
/// bounded before the decoder is given the bytes.
///
/// The header's size is checked first (<see cref="PictureHeader.Probe"/>: at most <see cref="PictureHeader.MaxSide"/>
/// on a side and <see cref="PictureHeader.MaxPixels"/> pixels). A PNG's compressed data is then inflated into a small
/// reused buffer and counted, and refused as soon as it passes the width × height × channels (with the filter byte
/// of every row) that its header declares: a file of a few megabytes that inflates to gigabytes costs the time to
/// inflate the declared size and 64 KB of memory. A JPEG may hold at most <see cref="MaxJpegScans"/> scans (each
/// scan is a pass over the whole picture). Every refusal is a <see cref="BadPictureException"/> with a sentence for
/// the user. Safe to call on any thread; callers keep it off the frame loop.</summary>
public static class PictureDecoder
{
    /// <summary>Most scans a JPEG may have; a progressive photo has about ten.</summary>
    public const int MaxJpegScans = 64;

    /// <summary>A decoded picture: RGBA bytes, rows top down.</summary>
    public readonly record struct Picture(byte[] Rgba, int Width, int Height);

    /// <summary>Decodes the picture (all checks first); <paramref name="what"/> names it in messages ("The file 'a.png'").</summary>
    public static Picture Decode(byte[] bytes, string what = "The picture")
    {
        Check(bytes, what);
        Read.ImageResult img;
        try { img = Read.ImageResult.FromMemory(bytes, Read.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new BadPictureException($"{what} is damaged ({Reason(e)})"); }
        if (img?.Data == null || img.Width <= 0 || img.Height <= 0 || img.Data.Length != img.Width * img.Height * 4)
            throw new BadPictureException($"{what} is damaged (it holds no whole picture)");
        return new Picture(img.Data, img.Width, img.Height);
    }

    /// <summary>Every check of <see cref="Decode"/> without decoding: the header's size, then the bound on the PNG's
    /// inflated data or the JPEG's scans. Returns the size.</summary>
    public static (int width, int height) Check(byte[] bytes, string what = "The picture") => PictureHeader.Probe(bytes, what);

    /// <summary>The checks of the picture's data behind a header already checked (the last step of
    /// <see cref="PictureHeader.Probe"/>).</summary>
    internal static void CheckBody(byte[] bytes, string what)
    {
        if (bytes.Length >= 8 && bytes[0] == 0x89 && bytes[1] == 'P') CheckPng(bytes, what);
        else CheckJpeg(bytes, what);
    }

    /// <summary>A reason for the user from a decoder's exception, never blank.</summary>
    public static string Reason(Exception e)
    {
        // The decoder's messages are short codes, and some are blank or padded with NUL characters.
        var sb = new System.Text.StringBuilder();
        foreach (char c in e.Message ?? "") if (!char.IsControl(c)) sb.Append(c);
        string m = sb.ToString().Trim();
        return m switch
        {
            "" => "its data cannot be read",
            "outofmem" => "it would need more memory than a picture may take",
            "not enough pixels" or "bad png size" => "its picture data is cut short",
            _ => m,
        };
    }

    // ---- PNG ----

    static void CheckPng(byte[] b, string what)
    {
        int w = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), h = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20));
        int depth = b[24], colour = b[25], interlace = b[28];
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16) || interlace > 1)
            throw new BadPictureException($"{what} is damaged (its PNG header is not valid)");
        long limit = InflatedSize(w, h, channels * depth, interlace == 1);

        // The compressed data of all IDAT chunks, in order, read as one zlib stream.
        var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= b.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(at));
            if (len < 0 || at + 12L + len > b.Length) break;   // a cut-short file: the decoder says so
            if (b[at + 4] == 'I' && b[at + 5] == 'D' && b[at + 6] == 'A' && b[at + 7] == 'T') idat.Write(b, at + 8, len);
            else if (b[at + 4] == 'I' && b[at + 5] == 'E' && b[at + 6] == 'N' && b[at + 7] == 'D') break;
            at += 12 + len;
        }
        idat.Position = 0;
        long total = 0;
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int n;
            while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += n;
                if (total > limit)
                    throw new BadPictureException($"{what} is damaged (its data unpacks to more than its {w} × {h} pixels can hold)");
            }
        }
        catch (InvalidDataException) { throw new BadPictureException($"{what} is damaged (its compressed picture data is broken)"); }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    /// <summary>Bytes of a PNG's unpacked data: each row's filter byte and pixels, of every pass when interlaced.</summary>
    internal static long InflatedSize(int w, int h, int bitsPerPixel, bool interlaced)
    {
        static long Rows(long pw, long ph, int bpp) => pw <= 0 || ph <= 0 ? 0 : ph * (1 + (pw * bpp + 7) / 8);
        if (!interlaced) return Rows(w, h, bitsPerPixel);
        // Adam7: the seven passes' origins and steps.
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long sum = 0;
        for (int p = 0; p < 7; p++)
            sum += Rows((w - x0[p] + dx[p] - 1) / dx[p], (h - y0[p] + dy[p] - 1) / dy[p], bitsPerPixel);
        return sum;
    }

    // ---- JPEG ----

    static void CheckJpeg(byte[] b, string what)
    {
        // Outside the marker segments, a 0xFF in the data is followed by 0x00 (stuffing) or a restart marker, so every
        // 0xFF 0xDA is a start of scan.
        int scans = 0;
        for (int i = 2; i + 1 < b.Length; i++)
        {
            if (b[i] != 0xFF || b[i + 1] != 0xDA) continue;
            if (++scans > MaxJpegScans)
                throw new BadPictureException($"{what} is damaged (it holds more than {MaxJpegScans} scans of its picture)");
        }
    }
}
