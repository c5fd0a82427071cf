using StbImageSharp;
using Gloop.Game.Catalogue;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>A decoded screenshot: RGBA, top row first (as the file stores it).</summary>
public sealed class Png
{
    public readonly int Width, Height;
    readonly byte[] _px;

    public Png(string path)
    {
        using var f = File.OpenRead(path);
        var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
        Width = img.Width; Height = img.Height; _px = img.Data;
    }

    /// <summary>Pixel at (x, y) with y counted from the top.</summary>
    public (int r, int g, int b) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_px[i], _px[i + 1], _px[i + 2]);
    }

    public static int Distance((int r, int g, int b) a, (int r, int g, int b) b)
        => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);

    public static double Luma((int r, int g, int b) c) => 0.299 * c.r + 0.587 * c.g + 0.114 * c.b;

    /// <summary>Bounding box (x0, y0, x1, y1 inclusive, y from the top) of the pixels that match, or null.</summary>
    public (int x0, int y0, int x1, int y1, int count)? Box(Func<(int r, int g, int b), bool> match, int yFrom = 0, int yTo = int.MaxValue)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1, n = 0;
        for (int y = Math.Max(0, yFrom); y < Math.Min(Height, yTo); y++)
            for (int x = 0; x < Width; x++)
                if (match(At(x, y))) { n++; x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        return n == 0 ? null : (x0, y0, x1, y1, n);
    }

    /// <summary>Mean colour of a rectangle.</summary>
    public (double r, double g, double b) Mean(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0; int n = 0;
        for (int y = y0; y <= y1; y++) for (int x = x0; x <= x1; x++) { var c = At(x, y); r += c.r; g += c.g; b += c.b; n++; }
        return (r / n, g / n, b / n);
    }
}
