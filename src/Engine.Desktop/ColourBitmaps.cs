using System.Runtime.InteropServices;

namespace Gloop.Engine.Desktop;

/// <summary>Colour glyphs of bitmap emoji fonts: the PNG a font holds for a glyph (read by HarfBuzz), and shrinking
/// it to the size it is drawn at.</summary>
public static class ColourBitmaps
{
    const string HarfBuzz = "libHarfBuzzSharp";

    [DllImport(HarfBuzz)] static extern IntPtr hb_ot_color_glyph_reference_png(IntPtr font, uint glyph);
    [DllImport(HarfBuzz)] static extern IntPtr hb_blob_get_data(IntPtr blob, out uint length);
    [DllImport(HarfBuzz)] static extern void hb_blob_destroy(IntPtr blob);

    /// <summary>The PNG bytes of a glyph at the font's best strike, or null when it has none.</summary>
    public static byte[]? Png(HarfBuzzSharp.Font font, int glyph)
    {
        IntPtr blob = hb_ot_color_glyph_reference_png(font.Handle, (uint)glyph);
        if (blob == IntPtr.Zero) return null;
        try
        {
            IntPtr data = hb_blob_get_data(blob, out uint length);
            if (data == IntPtr.Zero || length == 0 || length > 16 << 20) return null;
            var bytes = new byte[length];
            Marshal.Copy(data, bytes, 0, (int)length);
            return bytes;
        }
        finally { hb_blob_destroy(blob); }
    }

    /// <summary>Writes a straight-alpha RGBA picture (<paramref name="sw"/> x <paramref name="sh"/>) into a w x h
    /// place of an RGBA page: shrunk, each texel the average of the source texels under it; grown (a glyph drawn
    /// larger than the font's bitmaps), filtered between the four nearest. Colours are weighted by their opacity, so
    /// transparent texels do not darken the edges.</summary>
    public static void Resample(byte[] src, int sw, int sh, byte[] page, int pageSize, int x0, int y0, int w, int h)
    {
        if (w > sw || h > sh) { Grow(src, sw, sh, page, pageSize, x0, y0, w, h); return; }
        for (int y = 0; y < h; y++)
        {
            int sy0 = y * sh / h, sy1 = Math.Max(sy0 + 1, (y + 1) * sh / h);
            for (int x = 0; x < w; x++)
            {
                int sx0 = x * sw / w, sx1 = Math.Max(sx0 + 1, (x + 1) * sw / w);
                long r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int sy = sy0; sy < sy1 && sy < sh; sy++)
                    for (int sx = sx0; sx < sx1 && sx < sw; sx++)
                    {
                        int o = (sy * sw + sx) * 4;
                        int al = src[o + 3];
                        r += src[o] * al; g += src[o + 1] * al; b += src[o + 2] * al; a += al;
                        n++;
                    }
                int d = ((y0 + y) * pageSize + x0 + x) * 4;
                if (n == 0 || a == 0) { page[d] = page[d + 1] = page[d + 2] = page[d + 3] = 0; continue; }
                page[d] = (byte)(r / a); page[d + 1] = (byte)(g / a); page[d + 2] = (byte)(b / a);
                page[d + 3] = (byte)((a + n / 2) / n);
            }
        }
    }

    static void Grow(byte[] src, int sw, int sh, byte[] page, int pageSize, int x0, int y0, int w, int h)
    {
        for (int y = 0; y < h; y++)
        {
            float fy = Math.Clamp((y + 0.5f) * sh / h - 0.5f, 0, sh - 1);
            int ya = (int)fy, yb = Math.Min(ya + 1, sh - 1);
            float ty = fy - ya;
            for (int x = 0; x < w; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * sw / w - 0.5f, 0, sw - 1);
                int xa = (int)fx, xb = Math.Min(xa + 1, sw - 1);
                float tx = fx - xa;
                float r = 0, g = 0, b = 0, a = 0;
                void Tap(int sx, int sy, float k)
                {
                    int o = (sy * sw + sx) * 4;
                    float al = src[o + 3] * k;
                    r += src[o] * al; g += src[o + 1] * al; b += src[o + 2] * al; a += al;
                }
                Tap(xa, ya, (1 - tx) * (1 - ty)); Tap(xb, ya, tx * (1 - ty)); Tap(xa, yb, (1 - tx) * ty); Tap(xb, yb, tx * ty);
                int d = ((y0 + y) * pageSize + x0 + x) * 4;
                if (a <= 0) { page[d] = page[d + 1] = page[d + 2] = page[d + 3] = 0; continue; }
                page[d] = (byte)Math.Clamp(r / a + 0.5f, 0, 255); page[d + 1] = (byte)Math.Clamp(g / a + 0.5f, 0, 255);
                page[d + 2] = (byte)Math.Clamp(b / a + 0.5f, 0, 255); page[d + 3] = (byte)Math.Clamp(a + 0.5f, 0, 255);
            }
        }
    }
}
