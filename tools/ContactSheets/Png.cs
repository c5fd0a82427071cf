using StbImageSharp;
using StbImageWriteSharp;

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

    public void Write(string path)
    {
        using var fs = File.Create(path);
        new ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, fs);
    }
}
