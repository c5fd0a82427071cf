/*
 * Paints two pictures per Look, one for the jelly and one for its backdrop. Each picture goes
 * through the same three steps: a Fill callback computes a base colour from u and v, a Marks
 * callback scatters shapes at pixel positions, and ToTexture turns the result into a clamped,
 * mipmapped texture. Both v and the pixel y grow upwards. Randomness comes from generators seeded
 * by the look, and no state is kept between calls, so a changed seed, constant or order of random
 * draws changes the picture.
 */
using System.Numerics;
using static Gloop.Game.Content.Palette;

namespace Gloop.Game.Content;

/// <summary>Pictures of the tickle slimes: the jelly's own picture (seen from the front, planar: a glossy candy
/// colour, lighter towards the top, with the slime's motif: bubbles, sugar, glitter, hearts, sprinkles...) and a
/// pastel backdrop for each. Pure functions of the look.</summary>
public static class TickleTextures
{
    public enum Motif { Bubbles, Sugar, Glitter, Hearts, Droplets, Caramel, Speckles, Fluff }

    /// <summary>A look: the jelly's deep and light colours, its motif and the backdrop's two colours and dots.</summary>
    public sealed record Look(string Name, Vector3 Deep, Vector3 Light, Motif Motif, Vector3 BackTop, Vector3 BackBottom, Vector3 Dots, int Seed);

    /// <summary>
    /// Side of the jelly picture in pixels. Mark positions scale with it, but radii and counts are
    /// absolute, so a larger value gives smaller, sparser marks.
    /// </summary>
    public const int Size = 256;

    public static Texture2D Jelly(Look look)
    {
        var p = new Picture(Size, Size);
        var n = new Noise(look.Seed);
        p.Fill((u, v) =>
        {
            // Lighter towards the top and the middle, like light passing through a jelly.
            float dx = u - 0.5f, dy = v - 0.55f;
            float core = Smooth(0.7f, 0.0f, MathF.Sqrt(dx * dx + dy * dy));
            // At the bright spot (v = 0.55, core = 1) t is about 0.80; in a bottom corner, 0.74
            // away and so beyond the 0.7 reach, only the base 0.25 remains.
            float t = 0.25f + 0.45f * v + 0.3f * core;
            var c = Vector3.Lerp(look.Deep, look.Light, Math.Clamp(t, 0, 1));
            c *= 0.94f + 0.08f * n.Fbm(u * 4, v * 4, 4, 4, 3);
            if (look.Motif == Motif.Caramel)
            {
                // The caramel top: dark amber above a soft wavy line.
                float edge = 0.74f + 0.025f * MathF.Sin(u * 25f);
                // Blends over 0.04 of the height, about 10 pixels, so the wavy line has no hard
                // step.
                float k = Smooth(edge - 0.02f, edge + 0.02f, v);
                c = Vector3.Lerp(c, Vector3.Lerp(Hex(0x8A3F12), Hex(0xC46A1E), 0.5f + 0.5f * n.Fbm(u * 8, v * 8, 8, 8, 2)), k);
            }
            return c;
        });
        p.Marks(k =>
        {
            // Created inside the callback so that each run of it replays the same marks; a
            // generator shared from outside would carry on from where the last run stopped.
            var r = new SeededRandom(look.Seed * 31);
            switch (look.Motif)
            {
                case Motif.Bubbles:
                    for (int i = 0; i < 40; i++)
                    {
                        float rad = r.Range(2.5f, 9f);
                        k.Bubble(r.Range(0f, Size), r.Range(0f, Size), rad, Vector3.Lerp(look.Light, Vector3.One, 0.4f), look.Deep * 0.8f, 0.6f);
                    }
                    break;
                case Motif.Sugar:
                    for (int i = 0; i < 420; i++)
                        k.Disc(r.Range(0f, Size), r.Range(0f, Size), r.Range(0.8f, 1.8f), Vector3.One, r.Range(0.5f, 0.9f));
                    break;
                case Motif.Glitter:
                    for (int i = 0; i < 260; i++)
                        k.Glow(r.Range(0f, Size), r.Range(0f, Size), r.Range(1.2f, 2.6f), new Vector3(r.Range(0.25f, 0.6f)));
                    for (int i = 0; i < 28; i++)
                        k.Sparkle(r.Range(0f, Size), r.Range(0f, Size), r.Range(3f, 6f), new Vector3(0.7f), diagonals: true);
                    break;
                case Motif.Hearts:
                    for (int i = 0; i < 26; i++) Heart(k, r.Range(0f, Size), r.Range(0f, Size), r.Range(5f, 10f), Vector3.Lerp(look.Light, Vector3.One, 0.55f));
                    break;
                case Motif.Droplets:
                    for (int i = 0; i < 30; i++)
                    {
                        float x = r.Range(0f, Size), y = r.Range(0f, Size), rad = r.Range(2f, 6f);
                        k.Disc(x, y, rad, Vector3.Lerp(look.Light, Vector3.One, 0.6f), 0.55f, 2f);
                        // The highlight sits up and to the left, and stays inside the drop: its
                        // far edge is 0.42 + 0.35 = 0.77 of the radius from the centre.
                        k.Disc(x - rad * 0.3f, y + rad * 0.3f, rad * 0.35f, Vector3.One, 0.8f);
                    }
                    break;
                case Motif.Caramel:
                    // Heights stop at 0.7 of the picture, about where the caramel top begins at
                    // its lowest (0.74 − 0.025 − 0.02 = 0.695).
                    for (int i = 0; i < 60; i++)
                        k.Disc(r.Range(0f, Size), r.Range(0f, Size * 0.7f), r.Range(0.8f, 1.6f), Hex(0xFFF2D0), 0.5f);
                    break;
                case Motif.Speckles:
                    var tints = new[] { Hex(0xFFFFFF), Hex(0xFFD1F0), Hex(0xE2C8FF) };
                    for (int i = 0; i < 90; i++)
                        k.Disc(r.Range(0f, Size), r.Range(0f, Size), r.Range(1.2f, 2.6f), tints[r.Range(0, tints.Length)], 0.8f);
                    break;
                case Motif.Fluff:
                    for (int i = 0; i < 70; i++)
                        k.Disc(r.Range(0f, Size), r.Range(0f, Size), r.Range(10f, 26f), Vector3.Lerp(look.Light, Vector3.One, 0.5f), 0.18f, 10f);
                    break;
            }
        });
        return ToTexture(p, "Tickle " + look.Name, TextureWrapMode.Clamp);
    }

    /// <summary>A portrait pastel backdrop: a soft vertical gradient with round dots of the slime's accent.</summary>
    public static Texture2D Backdrop(Look look)
    {
        var p = new Picture(256, 512);
        var n = new Noise(look.Seed ^ 0x5A5A);
        p.Fill((u, v) =>
        {
            var c = Vector3.Lerp(look.BackBottom, look.BackTop, Smooth(0f, 1f, v));
            c *= 0.985f + 0.03f * n.Fbm(u * 2, v * 4, 2, 4, 2);
            // Six columns by twelve rows on a 256 × 512 picture make square cells of about 43
            // pixels, which keeps the dots round. Odd columns shift by half a cell to stagger
            // them.
            float gx = u * 6, gy = v * 12 + ((int)MathF.Floor(u * 6) % 2) * 0.5f;
            float dx = gx - MathF.Floor(gx) - 0.5f, dy = gy - MathF.Floor(gy) - 0.5f;
            float dot = Smooth(0.16f, 0.12f, MathF.Sqrt(dx * dx + dy * dy));
            return Vector3.Lerp(c, look.Dots, dot * 0.35f);
        });
        p.Marks(k =>
        {
            // A different XOR constant from the noise above, so the two start from different
            // seeds.
            var r = new SeededRandom(look.Seed ^ 0x77);
            for (int i = 0; i < 14; i++)
                k.Disc(r.Range(0f, k.Width), r.Range(0f, k.Height), r.Range(16f, 42f), Vector3.One, 0.2f, 14f);
        });
        return ToTexture(p, "Tickle Backdrop " + look.Name, TextureWrapMode.Clamp);
    }

    /// <summary>
    /// Spans 2s in width, from 0.75s above cy to about 0.85s below it.
    /// </summary>
    static void Heart(PictureBand k, float cx, float cy, float s, Vector3 c)
    {
        // Two discs and a point below them.
        k.Disc(cx - s * 0.45f, cy + s * 0.2f, s * 0.55f, c, 0.85f);
        k.Disc(cx + s * 0.45f, cy + s * 0.2f, s * 0.55f, c, 0.85f);
        for (int i = 0; i < 6; i++)
        {
            // Stays below 1, so the last disc still has a radius of 0.12s; the centres step down
            // from 0.1s to 0.725s as the discs shrink.
            float f = i / 6f;
            k.Disc(cx, cy - s * (0.1f + 0.75f * f), s * 0.72f * (1 - f), c, 0.85f);
        }
    }

    /// <summary>
    /// Makes a new texture on each call and keeps no reference, so its lifetime is up to the
    /// caller. The texture takes its size from the picture, so the raw bytes match it.
    /// </summary>
    static Texture2D ToTexture(Picture p, string name, TextureWrapMode wrap)
    {
        var t = new Texture2D(p.Width, p.Height, mipmaps: true) { name = name, wrapMode = wrap, filterMode = FilterMode.Trilinear };
        t.LoadRawData(p.ToRgba());
        t.Apply();
        return t;
    }
}
