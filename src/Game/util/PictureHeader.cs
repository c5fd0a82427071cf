using Read = StbImageSharp;

namespace Gloop.Game.Util;

/// <summary>The checks a picture from outside passes before it is decoded: it is a PNG or JPEG picture, its header
/// is whole, the size it declares is within bounds, and its data fits that size (<see cref="PictureDecoder"/>).</summary>
public static class PictureHeader
{
    /// <summary>Largest picture side accepted from outside; larger pictures are refused, not shrunk (decoding a
    /// 20,000 × 20,000 picture would take 1.6 GB).</summary>
    public const int MaxSide = 8192;
    /// <summary>Largest number of pixels accepted (a 8192 × 4096 picture).</summary>
    public const long MaxPixels = 8192L * 4096;

    /// <summary>The pixel size in the picture's header, or a <see cref="BadPictureException"/> when the bytes are
    /// not a PNG or JPEG picture or the picture is larger than this app takes.</summary>
    public static (int width, int height) Probe(byte[] bytes, string what = "The picture")
    {
        if (bytes == null || bytes.Length == 0) throw new BadPictureException($"{what} is empty");
        if (!IsPng(bytes) && !IsJpeg(bytes)) throw new BadPictureException($"{what} is not a PNG or JPEG picture");
        // The decoder can spin for ever on a JPEG whose first segments run past the end of the data: the segments up
        // to the start of the scan are walked here first.
        if (IsJpeg(bytes) && !JpegSegmentsComplete(bytes)) throw new BadPictureException($"{what} is damaged (its JPEG header is cut short)");
        if (IsPng(bytes) && (bytes.Length < 33 || HeaderSize(bytes) == null)) throw new BadPictureException($"{what} is damaged (its PNG header is cut short)");
        // The size from the header itself first: the decoder's own probe refuses very large pictures without saying so.
        if (HeaderSize(bytes) is { } hs && (hs.w > MaxSide || hs.h > MaxSide || (long)hs.w * hs.h > MaxPixels))
            throw new BadPictureException($"{what} is too large ({hs.w} × {hs.h} pixels; at most {MaxSide} on a side)");
        Read.ImageInfo? info;
        try { info = Read.ImageInfo.FromStream(new MemoryStream(bytes, writable: false)); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new BadPictureException($"{what} is damaged ({PictureDecoder.Reason(e)})"); }
        if (info is not { } i || i.Width <= 0 || i.Height <= 0) throw new BadPictureException($"{what} is damaged (its size cannot be read from it)");
        if (i.Width > MaxSide || i.Height > MaxSide || (long)i.Width * i.Height > MaxPixels)
            throw new BadPictureException($"{what} is too large ({i.Width} × {i.Height} pixels; at most {MaxSide} on a side)");
        // The data behind the header must fit the size it declares (a small file must not unpack to gigabytes).
        PictureDecoder.CheckBody(bytes, what);
        return (i.Width, i.Height);
    }

    /// <summary>Width and height from a PNG's IHDR chunk or a JPEG's frame header; null when not found.</summary>
    static (int w, int h)? HeaderSize(byte[] b)
    {
        if (IsPng(b))
        {
            if (b.Length < 24 || b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return null;
            long w = (uint)(b[16] << 24 | b[17] << 16 | b[18] << 8 | b[19]), h = (uint)(b[20] << 24 | b[21] << 16 | b[22] << 8 | b[23]);
            return ((int)Math.Min(w, int.MaxValue), (int)Math.Min(h, int.MaxValue));
        }
        // JPEG: walk the marker segments to the first start-of-frame.
        int i = 2;
        while (i + 9 < b.Length)
        {
            if (b[i] != 0xFF) return null;
            byte m = b[i + 1];
            if (m == 0xFF) { i++; continue; }
            int len = b[i + 2] << 8 | b[i + 3];
            if (m is >= 0xC0 and <= 0xCF && m != 0xC4 && m != 0xC8 && m != 0xCC)
                return (b[i + 7] << 8 | b[i + 8], b[i + 5] << 8 | b[i + 6]);
            if (len < 2) return null;
            i += 2 + len;
        }
        return null;
    }

    /// <summary>Whether the JPEG's marker segments lie inside the data up to a frame header and the start of the scan.</summary>
    static bool JpegSegmentsComplete(byte[] b)
    {
        int i = 2;
        bool frame = false;
        while (i + 3 < b.Length)
        {
            if (b[i] != 0xFF) return false;
            byte m = b[i + 1];
            if (m == 0xFF) { i++; continue; }
            if (m is 0xD8 or 0x01 || m is >= 0xD0 and <= 0xD7) { i += 2; continue; }   // markers without a length
            if (m == 0xD9) return false;                                                // the end before any scan
            int len = b[i + 2] << 8 | b[i + 3];
            if (len < 2 || i + 2 + len > b.Length) return false;
            if (m is >= 0xC0 and <= 0xCF && m != 0xC4 && m != 0xC8 && m != 0xCC) frame = true;
            if (m == 0xDA) return frame && i + 2 + len < b.Length;                      // scan data follows
            i += 2 + len;
        }
        return false;
    }

    static bool IsPng(byte[] b) => b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G';
    static bool IsJpeg(byte[] b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;
}
