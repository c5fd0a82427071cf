/*
 * Draws soft-edged shapes into a range of rows of a shared pixel array. Each shape walks its
 * bounding box, skips rows outside the range and hands pixels to Blend or Add, which wrap the
 * coordinates and do the writing. Picture.Marks runs the same drawing code once per band; the
 * bands' rows do not overlap, so they write to one array without locks. A mark crossing a band
 * border comes out whole only if every band draws it with identical arguments.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gloop.Game.Content;

/// <summary>The part of a <see cref="Picture"/> one thread draws marks into: rows [y0, y1). Marks wrap around
/// the picture's edges and are clipped to the band.</summary>
public sealed class PictureBand
{
    public readonly Picture P;
    readonly int _y0, _y1;
    public int Width => P.Width;
    public int Height => P.Height;

    public PictureBand(Picture p, int y0, int y1) { P = p; _y0 = y0; _y1 = y1; }

    /// <summary>
    /// The unsigned compare catches negative and too large rows in one test; with height 64, row -1
    /// becomes 63 and row 64 becomes 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int WrapY(int y) { if ((uint)y >= (uint)P.Height) { y %= P.Height; if (y < 0) y += P.Height; } return y; }

    /// <summary>
    /// Wraps before comparing, so a mark hanging over the top edge is drawn by the band that owns
    /// the bottom rows.
    /// </summary>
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
        // The row test is repeated here because callers may pass rows they have not checked.
        if (alpha <= 0 || !InBand(y)) return;
        int i = Index(x, y);
        P.Pixels[i] = Vector3.Lerp(P.Pixels[i], c, MathF.Min(alpha, 1f));
    }

    /// <summary>
    /// Sums are not clamped, so overlapping lights can exceed 1 until Picture.ToRgba saturates
    /// them.
    /// </summary>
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
                // Coverage is one half at the radius and ramps over soft pixels: with r = 10 and
                // soft = 2 it is 1 at distance 9 and 0 at 11.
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
                // Cubing flattens the fade near the rim; at half the radius t is 0.75 and the
                // factor about 0.42.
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
            // Dividing by size + 1 keeps the ray tips lit: for size 4, f squared is 0.36 at k = 2
            // and 0.04 at k = 4.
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
        // Row 0 is the bottom, so adding to cy moves the highlight up.
        float hx = cx - r * 0.38f, hy = cy + r * 0.38f, hr = MathF.Max(0.8f, r * 0.22f);
        float inv2 = 1f / (r * r);
        for (int y = y0; y <= y1; y++)
        {
            if (!InBand(y)) continue;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d2 = ((px - cx) * (px - cx) + (py - cy) * (py - cy)) * inv2;
                // 1.1664 is 1.08 squared, which rejects far pixels before the square root.
                if (d2 > 1.1664f) continue;
                float d = MathF.Sqrt(d2);
                float cover = Math.Clamp((1f - d) * r + 0.5f, 0f, 1f);
                float q = (d - 0.9f) * (1f / 0.16f);
                // The rim peaks at 0.9 of the radius and fades to zero at 0.74 and 1.06; it steers
                // both the colour and the opacity, which rises from 0.45 to 1.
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
        // All random values are drawn before any row is skipped, so each band advances the
        // caller's stream equally and later marks still match across bands.
        float p1 = rng.Range(0f, 6.283f), p2 = rng.Range(0f, 6.283f), a1 = rng.Range(0.3f, 1f) * wobble, a2 = rng.Range(0.2f, 0.8f) * wobble;
        // Whole lobe counts make the outline meet itself where Atan2 jumps from pi to -pi.
        int k1 = rng.Range(2, 4), k2 = rng.Range(4, 7);
        // The two waves together add at most 0.92 of wobble, so this bound encloses the outline,
        // with one pixel spare for the soft edge.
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
