using System.Runtime.CompilerServices;

namespace Gloop.Game.Content;

/// <summary>Seeded, tileable 2D noise for the generated pictures: value noise, gradient noise, fractal sums
/// (fbm, ridged) and domain warping. Every function takes a lattice period (px, py): the noise repeats after
/// that many lattice cells, so a picture sampled over one period tiles without a seam. Pure functions of
/// their arguments, safe to call from several threads.</summary>
public readonly struct Noise
{
    readonly uint _seed;

    public Noise(int seed) { _seed = Hash.Mix((uint)seed * 0x9E3779B9u + 0x7F4A7C15u); }

    /// <summary>A hash of a lattice point in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    float Lattice(int x, int y, uint salt)
    {
        uint h = Hash.Mix((uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (_seed + salt));
        return (h >> 8) * (1f / 16777216f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Wrap(int i, int p)
    {
        if ((uint)i < (uint)p) return i;
        int r = i % p; return r < 0 ? r + p : r;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>Value noise in [0, 1], period (px, py) cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Value(float x, float y, int px, int py, uint salt = 0)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        int x0 = Wrap(ix, px), x1 = Wrap(ix + 1, px), y0 = Wrap(iy, py), y1 = Wrap(iy + 1, py);
        float a = Lattice(x0, y0, salt), b = Lattice(x1, y0, salt), c = Lattice(x0, y1, salt), d = Lattice(x1, y1, salt);
        float u = Fade(fx), v = Fade(fy);
        float ab = a + (b - a) * u, cd = c + (d - c) * u;
        return ab + (cd - ab) * v;
    }

    // Eight gradient directions (axes and diagonals, equal length) give smooth, isotropic-looking noise.
    static ReadOnlySpan<float> GradX => new float[] { 1, 1, -1, -1, 1.4142f, -1.4142f, 0, 0 };
    static ReadOnlySpan<float> GradY => new float[] { 1, -1, 1, -1, 0, 0, 1.4142f, -1.4142f };

    /// <summary>Gradient noise in about [−1, 1], period (px, py) cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Gradient(float x, float y, int px, int py, uint salt = 0)
    {
        float flx = MathF.Floor(x), fly = MathF.Floor(y);
        int ix = (int)flx, iy = (int)fly;
        float fx = x - flx, fy = y - fly;
        int x0 = Wrap(ix, px), y0 = Wrap(iy, py);
        int x1 = x0 + 1 == px ? 0 : x0 + 1, y1 = y0 + 1 == py ? 0 : y0 + 1;
        uint s = _seed + salt;
        uint hx0 = (uint)x0 * 0x8DA6B343u, hx1 = (uint)x1 * 0x8DA6B343u;
        uint hy0 = (uint)y0 * 0xD8163841u ^ s, hy1 = (uint)y1 * 0xD8163841u ^ s;
        var gx = GradX; var gy = GradY;
        int ga = (int)(Hash.Mix(hx0 ^ hy0) & 7), gb = (int)(Hash.Mix(hx1 ^ hy0) & 7);
        int gc = (int)(Hash.Mix(hx0 ^ hy1) & 7), gd = (int)(Hash.Mix(hx1 ^ hy1) & 7);
        float a = gx[ga] * fx + gy[ga] * fy;
        float b = gx[gb] * (fx - 1) + gy[gb] * fy;
        float c = gx[gc] * fx + gy[gc] * (fy - 1);
        float d = gx[gd] * (fx - 1) + gy[gd] * (fy - 1);
        float u = Fade(fx), v = Fade(fy);
        float ab = a + (b - a) * u, cd = c + (d - c) * u;
        return (ab + (cd - ab) * v) * 0.9f;
    }

    /// <summary>Fractal sum of gradient noise, about [−1, 1]; each octave doubles frequency and period.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Fbm(float x, float y, int px, int py, int octaves, float gain = 0.5f, uint salt = 0)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Gradient(x, y, px, py, salt + (uint)o * 131u);
            norm += amp; amp *= gain; x *= 2; y *= 2; px *= 2; py *= 2;
        }
        return sum / norm * 1.6f;
    }

    /// <summary>Ridged fractal sum in [0, 1]: sharp bright lines where the noise crosses zero (veins, cracks, caustics).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Ridged(float x, float y, int px, int py, int octaves, int sharpness = 2, uint salt = 0)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            float r = Math.Clamp(1f - MathF.Abs(Gradient(x, y, px, py, salt + (uint)o * 977u)), 0f, 1f);
            r = PowInt(r, sharpness);
            sum += amp * r; norm += amp; amp *= 0.5f; x *= 2; y *= 2; px *= 2; py *= 2;
        }
        return sum / norm;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float PowInt(float b, int e)
    {
        float r = 1;
        while (e > 0) { if ((e & 1) != 0) r *= b; b *= b; e >>= 1; }
        return r;
    }

    /// <summary>Moves (x, y) by a fractal noise field of the given strength (in lattice cells): the classic
    /// domain warp that turns plain noise into swirls and flowing marble.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Warp(ref float x, ref float y, int px, int py, float strength, int octaves = 3, uint salt = 0)
    {
        float wx = Fbm(x, y, px, py, octaves, 0.5f, salt + 17u);
        float wy = Fbm(x, y, px, py, octaves, 0.5f, salt + 9173u);
        x += wx * strength; y += wy * strength;
    }
}
