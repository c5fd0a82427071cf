using StbImageSharp;
using StbImageWriteSharp;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Tools.ContactSheets;

/// <summary>RGB pictures: read, paste into a larger one, write.</summary>
sealed class Rgb
{
    public readonly int Width, Height;
    public readonly byte[] Pixels;

    public Rgb(int width, int height, byte grey)
    {
        Width = width; Height = height;
        Pixels = new byte[width * height * 3];
        Array.Fill(Pixels, grey);
    }

    Rgb(int width, int height, byte[] pixels) { Width = width; Height = height; Pixels = pixels; }

    public static Rgb Read(string path)
    {
        using var fs = File.OpenRead(path);
        var img = ImageResult.FromStream(fs, StbImageSharp.ColorComponents.RedGreenBlue);
        return new Rgb(img.Width, img.Height, img.Data);
    }

    /// <summary>Pastes <paramref name="src"/> with its top left corner at (x, y), clipped.</summary>
    public void Paste(Rgb src, int x, int y)
    {
        for (int row = 0; row < src.Height; row++)
        {
            int dy = y + row;
            if (dy < 0 || dy >= Height) continue;
            for (int col = 0; col < src.Width; col++)
            {
                int dx = x + col;
                if (dx < 0 || dx >= Width) continue;
                int si = (row * src.Width + col) * 3, di = (dy * Width + dx) * 3;
                Pixels[di] = src.Pixels[si]; Pixels[di + 1] = src.Pixels[si + 1]; Pixels[di + 2] = src.Pixels[si + 2];
            }
        }
    }

    /// <summary>This picture shrunk to 1/<paramref name="divisor"/> with a box filter (every output pixel averages the
    /// pixels it covers); from 8 on, colours are cut to 32 levels a channel, which keeps sheets kept in the
    /// repository small without visible bands.</summary>
    public Rgb Shrink(int divisor)
    {
        if (divisor <= 1) return this;
        int w = Math.Max(1, Width / divisor), h = Math.Max(1, Height / divisor);
        var small = new Rgb(w, h, 0);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int x0 = x * Width / w, x1 = Math.Max(x0 + 1, (x + 1) * Width / w);
                int y0 = y * Height / h, y1 = Math.Max(y0 + 1, (y + 1) * Height / h);
                int r = 0, g = 0, b = 0, c = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int si = (sy * Width + sx) * 3;
                        r += Pixels[si]; g += Pixels[si + 1]; b += Pixels[si + 2]; c++;
                    }
                int di = (y * w + x) * 3;
                small.Pixels[di] = Q(r / c); small.Pixels[di + 1] = Q(g / c); small.Pixels[di + 2] = Q(b / c);
            }
        return small;
        byte Q(int v) => divisor >= 8 ? (byte)Math.Min(255, (v & ~7) + 4) : (byte)v;
    }

    public void Write(string path)
    {
        using var fs = File.Create(path);
        new ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, fs);
    }
}
