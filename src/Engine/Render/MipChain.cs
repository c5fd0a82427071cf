namespace Gloop.Engine;

/// <summary>The smaller pictures of a mip-mapped texture, made on the CPU (on any thread) by averaging each 2 × 2 block
/// of the level above, as a graphics card's own mipmap generation does. Made where the picture is made (on a worker),
/// they spare the drawing thread the card's generation, which on a software renderer costs some 100 ms the first time.</summary>
public static class MipChain
{
    /// <summary>Levels 1 to the last (1 × 1) of an RGBA picture of <paramref name="width"/> × <paramref name="height"/>;
    /// an odd size rounds down (the last column or row folds into the one before it).</summary>
    public static byte[][] Make(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Picture size {width}x{height} is not valid");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Raw data size does not match the picture", nameof(rgba));
        var levels = new List<byte[]>();
        int w = width, h = height;
        ReadOnlySpan<byte> src = rgba;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var dst = new byte[nw * nh * 4];
            Halve(src, w, h, dst, nw, nh);
            levels.Add(dst);
            src = dst; w = nw; h = nh;
        }
        return levels.ToArray();
    }

    /// <summary>The size of level <paramref name="level"/> (0 = the picture itself).</summary>
    public static (int width, int height) Size(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    static unsafe void Halve(ReadOnlySpan<byte> src, int w, int h, byte[] dst, int nw, int nh)
    {
        if (w < 2 || h < 2) { HalveEdges(src, w, h, dst, nw, nh, 0, 0); return; }
        // Every pixel but those of an odd size's last column and row: the plain mean of its 2 × 2 block.
        int fw = (w & 1) == 1 ? nw - 1 : nw, fh = (h & 1) == 1 ? nh - 1 : nh;
        int stride = w * 4;
        fixed (byte* sp = src)
        fixed (byte* dp = dst)
            for (int y = 0; y < fh; y++)
            {
                byte* r0 = sp + 2 * y * stride, r1 = r0 + stride, d = dp + y * nw * 4;
                for (int x = 0; x < fw; x++, r0 += 8, r1 += 8, d += 4)
                {
                    d[0] = (byte)((r0[0] + r0[4] + r1[0] + r1[4] + 2) >> 2);
                    d[1] = (byte)((r0[1] + r0[5] + r1[1] + r1[5] + 2) >> 2);
                    d[2] = (byte)((r0[2] + r0[6] + r1[2] + r1[6] + 2) >> 2);
                    d[3] = (byte)((r0[3] + r0[7] + r1[3] + r1[7] + 2) >> 2);
                }
            }
        if (fw < nw || fh < nh) HalveEdges(src, w, h, dst, nw, nh, fw, fh);
    }

    /// <summary>The pixels from column <paramref name="fromX"/> or row <paramref name="fromY"/> on, each the mean of
    /// its block widened to take in an odd size's last column and row.</summary>
    static void HalveEdges(ReadOnlySpan<byte> src, int w, int h, byte[] dst, int nw, int nh, int fromX, int fromY)
    {
        for (int y = 0; y < nh; y++)
        {
            // The source rows of this row: two, or three at the end of an odd height (so no row is left out).
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            int y2 = y == nh - 1 && h > 1 && (h & 1) == 1 ? h - 1 : -1;
            for (int x = y >= fromY ? 0 : fromX; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int x2 = x == nw - 1 && w > 1 && (w & 1) == 1 ? w - 1 : -1;
                int o = (y * nw + x) * 4;
                for (int c = 0; c < 4; c++)
                {
                    int sum = src[(y0 * w + x0) * 4 + c] + src[(y0 * w + x1) * 4 + c] + src[(y1 * w + x0) * 4 + c] + src[(y1 * w + x1) * 4 + c];
                    int n = 4;
                    if (x2 >= 0) { sum += src[(y0 * w + x2) * 4 + c] + src[(y1 * w + x2) * 4 + c]; n += 2; }
                    if (y2 >= 0) { sum += src[(y2 * w + x0) * 4 + c] + src[(y2 * w + x1) * 4 + c]; n += 2; }
                    if (x2 >= 0 && y2 >= 0) { sum += src[(y2 * w + x2) * 4 + c]; n += 1; }
                    dst[o + c] = (byte)((sum + n / 2) / n);
                }
            }
        }
    }
}
