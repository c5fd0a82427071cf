using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gloop.Game.Content;

/// <summary>A float RGB canvas the generators paint on: a per-pixel fill (run in parallel over rows; each pixel
/// depends only on its coordinates, so the result is the same whatever the thread count), then overlay marks
/// (discs, bubbles, sparkles, blobs) drawn in order from a seeded stream. Marks wrap around the edges so
/// tileable pictures stay tileable. Row 0 is the bottom row, like the engine's textures.</summary>
public sealed class Picture
{
    public readonly int Width, Height;
    public readonly Vector3[] Pixels;

    public Picture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Picture size {width}x{height} is not valid");
        Width = width; Height = height; Pixels = new Vector3[width * height];
    }

    /// <summary>Per-pixel colour from texture coordinates u, v in [0, 1) (pixel centres).</summary>
    public delegate Vector3 Shader(float u, float v);

    public void Fill(Shader shader)
    {
        int w = Width, h = Height;
        var px = Pixels;
        Parallel.For(0, h, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            float v = (y + 0.5f) / h;
            int row = y * w;
            for (int x = 0; x < w; x++) px[row + x] = shader((x + 0.5f) / w, v);
        });
    }

    /// <summary>Changes every pixel in place (parallel, pixel-independent).</summary>
    public void Map(Func<Vector3, float, float, Vector3> f)
    {
        int w = Width, h = Height;
        var px = Pixels;
        Parallel.For(0, h, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            float v = (y + 0.5f) / h;
            int row = y * w;
            for (int x = 0; x < w; x++) px[row + x] = f(px[row + x], (x + 0.5f) / w, v);
        });
    }

    /// <summary>Draws overlay marks in parallel: the picture is cut into bands of rows and <paramref name="draw"/>
    /// runs once per band, drawing only into that band. <paramref name="draw"/> must make the same marks in
    /// the same order every time (start its random stream from a fixed seed inside), so the result does not
    /// depend on the bands or threads.</summary>
    public void Marks(Action<PictureBand> draw)
    {
        int bands = Math.Min(16, Height);
        Parallel.For(0, bands, k => draw(new PictureBand(this, k * Height / bands, (k + 1) * Height / bands)));
    }

    /// <summary>Bytes in the engine's texture layout: RGBA, rows bottom to top, every pixel opaque.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        var px = Pixels;
        Parallel.For(0, Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            int row = y * Width;
            for (int x = 0; x < Width; x++)
            {
                var c = px[row + x];
                int i = (row + x) * 4;
                bytes[i] = ToByte(c.X); bytes[i + 1] = ToByte(c.Y); bytes[i + 2] = ToByte(c.Z); bytes[i + 3] = 255;
            }
        });
        return bytes;
    }

    static byte ToByte(float f) => !(f > 0) ? (byte)0 : f >= 1 ? (byte)255 : (byte)(f * 255f + 0.5f);
}
