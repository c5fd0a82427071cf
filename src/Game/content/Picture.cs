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
    public void Marks(Action<Canvas> draw)
    {
        int bands = Math.Min(16, Height);
        Parallel.For(0, bands, k => draw(new Canvas(this, k * Height / bands, (k + 1) * Height / bands)));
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

/// <summary>Colour helpers for the generators (components 0..1 in a <see cref="Vector3"/>).</summary>
public static class Palette
{
    public static Vector3 Hex(uint rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    /// <summary>Hue (0..1, wraps), saturation and value to RGB.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Hsv(float h, float s, float v)
    {
        h -= MathF.Floor(h);
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        var rgb = new Vector3(r, g, b);
        return ((rgb - Vector3.One) * s + Vector3.One) * v;
    }

    /// <summary>Piecewise-linear ramp through evenly spaced colour stops; t clamps to [0, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 Ramp(float t, ReadOnlySpan<Vector3> stops)
    {
        if (stops.Length == 1) return stops[0];
        t = Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
        int i = Math.Min((int)t, stops.Length - 2);
        return Vector3.Lerp(stops[i], stops[i + 1], t - i);
    }

    /// <summary>Ramp that wraps around (t and t + 1 give the same colour), for cyclic bands.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 CyclicRamp(float t, ReadOnlySpan<Vector3> stops)
    {
        t -= MathF.Floor(t);
        float s = t * stops.Length;
        int i = Math.Min((int)s, stops.Length - 1);
        float f = s - i;
        f = f * f * (3 - 2 * f);
        return Vector3.Lerp(stops[i], stops[(i + 1) % stops.Length], f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Screen blend: lightens without blowing out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Screen(Vector3 a, Vector3 b) => Vector3.One - (Vector3.One - a) * (Vector3.One - b);
}

/// <summary>The part of a <see cref="Picture"/> one thread draws marks into: rows [y0, y1). Marks wrap around
/// the picture's edges and are clipped to the band.</summary>
public sealed class Canvas
{
    public readonly Picture P;
    readonly int _y0, _y1;
    public int Width => P.Width;
    public int Height => P.Height;

    public Canvas(Picture p, int y0, int y1) { P = p; _y0 = y0; _y1 = y1; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int WrapY(int y) { if ((uint)y >= (uint)P.Height) { y %= P.Height; if (y < 0) y += P.Height; } return y; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool InBand(int y) { int w = WrapY(y); return w >= _y0 && w < _y1; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int Index(int x, int y)
    {
        if ((uint)x >= (uint)P.Width) { x %= P.Width; if (x < 0) x += P.Width; }
        return WrapY(y) * P.Width + x;
    }

    public void Blend(int x, int y, Vector3 c, float alpha)
    {
        if (alpha <= 0 || !InBand(y)) return;
        int i = Index(x, y);
        P.Pixels[i] = Vector3.Lerp(P.Pixels[i], c, MathF.Min(alpha, 1f));
    }

    public void Add(int x, int y, Vector3 c)
    {
        if (!InBand(y)) return;
        int i = Index(x, y);
        P.Pixels[i] += c;
    }

    /// <summary>A filled disc with an antialiased edge; centre and radius in pixels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Disc(float cx, float cy, float r, Vector3 c, float alpha = 1f, float soft = 1f)
    {
        int x0 = (int)MathF.Floor(cx - r - soft), x1 = (int)MathF.Ceiling(cx + r + soft);
        int y0 = (int)MathF.Floor(cy - r - soft), y1 = (int)MathF.Ceiling(cy + r + soft);
        for (int y = y0; y <= y1; y++)
        {
            if (!InBand(y)) continue;
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float a = Math.Clamp((r - d) / soft + 0.5f, 0f, 1f);
                Blend(x, y, c, a * alpha);
            }
        }
    }

    /// <summary>A round glow added on top: brightness falls off smoothly to zero at the radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow(float cx, float cy, float r, Vector3 c)
    {
        int x0 = (int)MathF.Floor(cx - r), x1 = (int)MathF.Ceiling(cx + r);
        int y0 = (int)MathF.Floor(cy - r), y1 = (int)MathF.Ceiling(cy + r);
        for (int y = y0; y <= y1; y++)
        {
            if (!InBand(y)) continue;
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float t = 1f - (dx * dx + dy * dy) / (r * r);
                if (t > 0) Add(x, y, c * (t * t * t));
            }
        }
    }

    /// <summary>A glint: bright core plus four thin rays (and optionally four fainter diagonal ones).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Sparkle(float cx, float cy, float size, Vector3 c, bool diagonals = false)
    {
        Glow(cx, cy, MathF.Max(1.2f, size * 0.35f), c * 1.2f);
        int len = (int)MathF.Ceiling(size);
        for (int k = -len; k <= len; k++)
        {
            float f = 1f - MathF.Abs(k) / (size + 1f);
            if (f <= 0) continue;
            f *= f;
            int ix = (int)MathF.Floor(cx), iy = (int)MathF.Floor(cy);
            Add(ix + k, iy, c * f * 0.8f);
            Add(ix, iy + k, c * f * 0.8f);
            if (diagonals && MathF.Abs(k) < size * 0.6f)
            {
                Add(ix + k, iy + k, c * f * 0.3f);
                Add(ix + k, iy - k, c * f * 0.3f);
            }
        }
    }

    /// <summary>A bubble: a faint lighter inside, a darker rim just inside the edge, a bright rim and a highlight towards the top left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Bubble(float cx, float cy, float r, Vector3 inside, Vector3 rim, float alpha = 1f)
    {
        int x0 = (int)MathF.Floor(cx - r - 1), x1 = (int)MathF.Ceiling(cx + r + 1);
        int y0 = (int)MathF.Floor(cy - r - 1), y1 = (int)MathF.Ceiling(cy + r + 1);
        float hx = cx - r * 0.38f, hy = cy + r * 0.38f, hr = MathF.Max(0.8f, r * 0.22f);
        float inv2 = 1f / (r * r);
        for (int y = y0; y <= y1; y++)
        {
            if (!InBand(y)) continue;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d2 = ((px - cx) * (px - cx) + (py - cy) * (py - cy)) * inv2;
                if (d2 > 1.1664f) continue;
                float d = MathF.Sqrt(d2);
                float cover = Math.Clamp((1f - d) * r + 0.5f, 0f, 1f);
                float q = (d - 0.9f) * (1f / 0.16f);
                float ring = q >= 1f || q <= -1f ? 0f : (1f - q * q) * (1f - q * q);
                var c = Vector3.Lerp(inside, rim, ring);
                Blend(x, y, c, cover * alpha * (0.45f + 0.55f * ring));
                float hd2 = ((px - hx) * (px - hx) + (py - hy) * (py - hy)) / (hr * hr);
                if (hd2 < 1f) Blend(x, y, Vector3.One, (1f - hd2) * 0.85f * alpha);
            }
        }
    }

    /// <summary>An irregular blob (a disc whose radius wobbles with the angle); shaded lighter on its upper side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blob(float cx, float cy, float r, Vector3 c, ref SeededRandom rng, float wobble = 0.35f)
    {
        float p1 = rng.Range(0f, 6.283f), p2 = rng.Range(0f, 6.283f), a1 = rng.Range(0.3f, 1f) * wobble, a2 = rng.Range(0.2f, 0.8f) * wobble;
        int k1 = rng.Range(2, 4), k2 = rng.Range(4, 7);
        float rmax = r * (1 + wobble) + 1;
        int x0 = (int)MathF.Floor(cx - rmax), x1 = (int)MathF.Ceiling(cx + rmax);
        int y0 = (int)MathF.Floor(cy - rmax), y1 = (int)MathF.Ceiling(cy + rmax);
        for (int y = y0; y <= y1; y++)
        {
            if (!InBand(y)) continue;
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float ang = MathF.Atan2(dy, dx);
                float rr = r * (1 + a1 * MathF.Sin(k1 * ang + p1) * 0.6f + a2 * MathF.Sin(k2 * ang + p2) * 0.4f);
                float cover = Math.Clamp(rr - d + 0.5f, 0f, 1f);
                if (cover <= 0) continue;
                float shade = 1f + 0.35f * (dy / rmax) - 0.1f * (d / rmax);
                Blend(x, y, c * shade, cover);
            }
        }
    }
}
