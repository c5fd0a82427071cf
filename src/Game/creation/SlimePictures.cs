using Gloop.Game.Util;
using Write = StbImageWriteSharp;

namespace Gloop.Game.Creation;

/// <summary>Pictures that come from outside (a photo for a photo slime, a picture inside a traded slime file, a
/// stored icon) and the JPEG pictures the slime scene writes. Anything from outside is untrusted: its size is read
/// from the header and its data bounded by it before anything is decoded (<see cref="PictureDecoder"/>), and a file or picture that is too large is refused with a
/// <see cref="BadPictureException"/> whose message can be shown to the user as it stands.</summary>
public static class SlimePictures
{
    /// <summary>Largest picture file read: 32 MiB.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;
    /// <summary>Largest picture side accepted from outside (see <see cref="PictureHeader.MaxSide"/>).</summary>
    public const int MaxSide = PictureHeader.MaxSide;
    /// <summary>Largest number of pixels accepted (see <see cref="PictureHeader.MaxPixels"/>).</summary>
    public const long MaxPixels = PictureHeader.MaxPixels;
    /// <summary>Photos are shrunk to this longest side before they cover a slime.</summary>
    public const int PhotoSide = 1024;

    /// <summary>The pixel size in the picture's header, or a <see cref="BadPictureException"/> when the bytes are
    /// not a PNG or JPEG picture or the picture is larger than this app takes (<see cref="PictureHeader.Probe"/>).</summary>
    public static (int width, int height) Probe(byte[] bytes, string what = "The picture") => PictureHeader.Probe(bytes, what);

    /// <summary>Reads a picture file from outside: size checks on the file and on the header first, then decoded.</summary>
    public static Texture2D ReadFile(string path, int longestSide = 0)
    {
        var fi = new FileInfo(path);
        if (!fi.Exists) throw new BadPictureException($"The file '{fi.Name}' does not exist");
        if (fi.Length == 0) throw new BadPictureException($"The file '{fi.Name}' is empty");
        if (fi.Length > MaxFileBytes) throw new BadPictureException($"The file '{fi.Name}' is too large ({fi.Length / (1024 * 1024)} MB; at most {MaxFileBytes / (1024 * 1024)} MB)");
        return Decode(File.ReadAllBytes(path), $"The file '{fi.Name}'", longestSide);
    }

    /// <summary>Decodes a PNG or JPEG picture (checked with <see cref="Probe"/> first) into a texture, rows bottom
    /// up as textures keep them, shrunk to <paramref name="longestSide"/> when that is given and smaller.</summary>
    public static Texture2D Decode(byte[] bytes, string what = "The picture", int longestSide = 0)
    {
        var img = PictureDecoder.Decode(bytes, what);
        int w = img.Width, h = img.Height;
        var rgba = img.Rgba;
        if (longestSide > 0 && Math.Max(w, h) > longestSide)
        {
            float k = longestSide / (float)Math.Max(w, h);
            int nw = Math.Max(1, (int)MathF.Round(w * k)), nh = Math.Max(1, (int)MathF.Round(h * k));
            rgba = Shrink(rgba, w, h, nw, nh);
            w = nw; h = nh;
        }
        var tx = new Texture2D(w, h) { wrapMode = TextureWrapMode.Clamp };
        var dst = tx.RawArray;
        int row = w * 4;
        for (int y = 0; y < h; y++) Buffer.BlockCopy(rgba, (h - 1 - y) * row, dst, y * row, row);
        tx.Apply();
        return tx;
    }

    /// <summary>Box-filtered shrink of top-down RGBA pixels.</summary>
    static byte[] Shrink(byte[] src, int w, int h, int nw, int nh)
    {
        var dst = new byte[nw * nh * 4];
        Parallel.For(0, nh, y =>
        {
            int y0 = y * h / nh, y1 = Math.Max(y0 + 1, (y + 1) * h / nh);
            for (int x = 0; x < nw; x++)
            {
                int x0 = x * w / nw, x1 = Math.Max(x0 + 1, (x + 1) * w / nw);
                long r = 0, g = 0, b = 0, a = 0; int n = 0;
                for (int yy = y0; yy < y1; yy++)
                    for (int xx = x0; xx < x1; xx++)
                    {
                        int i = (yy * w + xx) * 4;
                        r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3]; n++;
                    }
                int o = (y * nw + x) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(b / n); dst[o + 3] = (byte)(a / n);
            }
        });
        return dst;
    }

    /// <summary>The texture as a JPEG of the given quality (rows top down as the file keeps them; alpha dropped).</summary>
    public static byte[] EncodeJpeg(Texture2D tx, int quality)
    {
        int w = tx.width, h = tx.height;
        var src = tx.RawArray;
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        {
            int s = (h - 1 - y) * w * 4, d = y * w * 3;
            for (int x = 0; x < w; x++, s += 4, d += 3) { rgb[d] = src[s]; rgb[d + 1] = src[s + 1]; rgb[d + 2] = src[s + 2]; }
        }
        using var ms = new MemoryStream(w * h / 4 + 1024);
        new Write.ImageWriter().WriteJpg(rgb, w, h, Write.ColorComponents.RedGreenBlue, ms, quality);
        return ms.ToArray();
    }

    /// <summary>The texture as a PNG (see <see cref="TexturePng"/>).</summary>
    public static byte[] EncodePng(Texture2D tx) => TexturePng.Encode(tx);
}
