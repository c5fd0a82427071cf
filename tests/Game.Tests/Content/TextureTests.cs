/*
 * Checks the pictures that SlimeTextures generates, plus one check on SlimeSounds, by reading
 * their raw data. The theories take their cases from Names, so each runs once for every entry of
 * SlimeTextures.All. They treat the byte array as rows of four-byte pixels, colour first and alpha
 * last, and derive statistics from it: deviation, steps across the edges, line means, histograms.
 * The facts below them cover the texture objects, batch creation, the independence of returned
 * arrays, the error for an unknown name and the colour of one picture.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Content;

public class TextureTests
{
    public static TheoryData<string> Names()
    {
        // Built from the catalogue itself, so a picture added there is tested by the theories
        // without a change here.
        var d = new TheoryData<string>();
        foreach (var t in SlimeTextures.All) d.Add(t.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Same_seed_gives_the_same_bytes_and_another_seed_other_bytes(string name)
    {
        // Seeds 99 and 100 are neighbours on purpose: even a change of one must reach the pixels.
        var a = SlimeTextures.GenerateRaw(name, 99);
        var b = SlimeTextures.GenerateRaw(name, 99);
        var c = SlimeTextures.GenerateRaw(name, 100);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Pictures_have_their_size_are_opaque_and_not_flat(string name)
    {
        // Single also fails when two entries share a name, so this lookup guards the uniqueness of
        // the names.
        var info = SlimeTextures.All.Single(t => t.Name == name);
        var raw = SlimeTextures.GenerateRaw(name);
        Assert.Equal(info.Width * info.Height * 4, raw.Length);
        Assert.True(info.Height == 2 * info.Width || info.Height == info.Width, "portrait 1:2 pictures or square maps");
        double sum = 0, sq = 0;
        int n = info.Width * info.Height;
        for (int i = 0; i < raw.Length; i += 4)
        {
            Assert.Equal(255, raw[i + 3]);
            double l = (raw[i] + raw[i + 1] + raw[i + 2]) / 3.0;
            sum += l; sq += l * l;
        }
        // Standard deviation from the running sums: the root of the mean square less the squared
        // mean. A picture half at 100 and half at 104 has mean 102 and 10408 - 10404 = 4, so a
        // deviation of exactly 2.0, which still counts as flat.
        double sd = Math.Sqrt(sq / n - (sum / n) * (sum / n));
        Assert.True(sd > 2.0, $"{name} is nearly flat (deviation {sd:F2})");
        // Not blown out: most pixels keep some detail below white.
        int white = 0;
        // Only a pixel with all three channels at 255 counts, so a saturated colour with one full
        // channel is not taken for white.
        for (int i = 0; i < raw.Length; i += 4) if (raw[i] == 255 && raw[i + 1] == 255 && raw[i + 2] == 255) white++;
        Assert.True(white < n / 4, $"{name} has {white * 100 / n}% pure white pixels");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Pictures_tile_without_a_visible_seam(string name)
    {
        // The step across the wrap (last column to first, top row to bottom) is no bigger than the steps inside.
        var info = SlimeTextures.All.Single(t => t.Name == name);
        if (!info.Tiles) return; // the backdrop is drawn once, clamped
        var raw = SlimeTextures.GenerateRaw(name);
        int w = info.Width, h = info.Height;
        // Sums the absolute differences of the three colour channels of two pixels, from 0 to 765.
        // Alpha is left out, as the test above pins it at 255.
        double Diff(int x0, int y0, int x1, int y1)
        {
            int i = (y0 * w + x0) * 4, j = (y1 * w + x1) * 4;
            return Math.Abs(raw[i] - raw[j]) + Math.Abs(raw[i + 1] - raw[j + 1]) + Math.Abs(raw[i + 2] - raw[j + 2]);
        }
        double seamX = 0, innerX = 0, seamY = 0, innerY = 0;
        for (int y = 0; y < h; y++)
        {
            seamX += Diff(w - 1, y, 0, y);
            for (int x = 0; x + 1 < w; x++) innerX += Diff(x, y, x + 1, y);
        }
        for (int x = 0; x < w; x++)
        {
            seamY += Diff(x, h - 1, x, 0);
            for (int y = 0; y + 1 < h; y++) innerY += Diff(x, y, x, y + 1);
        }
        // Turns the sums into means per step. There is one wrap step per row but w - 1 inner
        // steps, so the raw sums could not be compared; the same holds for columns with h - 1.
        seamX /= h; innerX /= h * (w - 1); seamY /= w; innerY /= w * (h - 1);
        // Twice the inner step plus 3 is allowed: with a mean inner step of 4 the edge may reach
        // 11. The constant keeps a very smooth picture, whose inner steps are near 0, from failing
        // over a few levels.
        Assert.True(seamX <= innerX * 2 + 3, $"{name}: step across the left/right edge {seamX:F1}, inside {innerX:F1}");
        Assert.True(seamY <= innerY * 2 + 3, $"{name}: step across the top/bottom edge {seamY:F1}, inside {innerY:F1}");
    }

    /// <summary>How much the mean brightness of each line of pixels jumps from its neighbours (the root mean square
    /// of the second difference of the line means): lines along the picture, rows when <paramref name="rows"/>.</summary>
    static double LineRipple(byte[] raw, int w, int h, bool rows)
    {
        int lines = rows ? h : w, along = rows ? w : h;
        var mean = new double[lines];
        for (int a = 0; a < lines; a++)
        {
            double sum = 0;
            for (int b = 0; b < along; b++)
            {
                // The offset is always row times width plus column; only the roles of a and b
                // swap, so one loop serves both directions.
                int i = (rows ? a * w + b : b * w + a) * 4;
                sum += (raw[i] + raw[i + 1] + raw[i + 2]) / 3.0;
            }
            mean[a] = sum / along;
        }
        double sq = 0;
        for (int a = 0; a < lines; a++)
        {
            // The neighbours wrap round, so the first line is compared with the last. Even
            // brightness gives 0, and rows alternating between 100 and 102 give 2 or -2 on each
            // line, hence a ripple of 2.
            double d = mean[a] - 0.5 * (mean[(a + lines - 1) % lines] + mean[(a + 1) % lines]);
            sq += d * d;
        }
        return Math.Sqrt(sq / lines);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Pictures_carry_no_scan_line_streaks(string name)
    {
        // Lines of pixels that run the whole width, each a little brighter or darker than the next, read as a
        // screen's scan lines: the means of the rows then jump from row to row, the means of the columns do not.
        var info = SlimeTextures.All.Single(t => t.Name == name);
        var raw = SlimeTextures.GenerateRaw(name);
        double rows = LineRipple(raw, info.Width, info.Height, rows: true), columns = LineRipple(raw, info.Width, info.Height, rows: false);
        // Each direction is measured against the other, so a picture that is rough both ways
        // passes and only a one-sided ripple fails. The 0.15 leaves room when both values are
        // close to 0.
        Assert.True(rows <= 2 * columns + 0.15, $"{name}: row means jump by {rows:F3}, column means by {columns:F3}");
        Assert.True(columns <= 2 * rows + 0.15, $"{name}: column means jump by {columns:F3}, row means by {rows:F3}");
    }

    /// <summary>
    /// Reduces a picture to its mean colour and a coarse colour histogram, so that pictures can be
    /// compared whatever their size or layout.
    /// </summary>
    static (double[] mean, double[] hist) Signature(string name)
    {
        var raw = SlimeTextures.GenerateRaw(name);
        var mean = new double[3];
        var hist = new double[64]; // 4 × 4 × 4 colour cube
        int n = raw.Length / 4;
        for (int i = 0; i < raw.Length; i += 4)
        {
            mean[0] += raw[i]; mean[1] += raw[i + 1]; mean[2] += raw[i + 2];
            // The shift by 6 maps each channel to 0..3. A pixel of 200, 100, 30 gives 3, 1, 0 and
            // lands in bin 3 * 16 + 1 * 4 + 0 = 52. Adding 1 / n makes the bins sum to 1, so
            // pictures of different sizes compare fairly.
            hist[(raw[i] >> 6) * 16 + (raw[i + 1] >> 6) * 4 + (raw[i + 2] >> 6)] += 1.0 / n;
        }
        for (int k = 0; k < 3; k++) mean[k] /= n;
        return (mean, hist);
    }

    [Fact]
    public void Every_picture_differs_from_every_other_in_colour_or_histogram()
    {
        var names = SlimeTextures.All.Select(t => t.Name).ToArray();
        // Each signature is computed once here, as generating the pictures again for each pair
        // would repeat the costly part.
        var sig = names.ToDictionary(n => n, Signature);
        for (int a = 0; a < names.Length; a++)
            for (int b = a + 1; b < names.Length; b++)
            {
                var (ma, ha) = sig[names[a]]; var (mb, hb) = sig[names[b]];
                double meanDist = Math.Sqrt(Enumerable.Range(0, 3).Sum(k => (ma[k] - mb[k]) * (ma[k] - mb[k])));
                // Halved because a share of pixels that moves from one bin to another is counted
                // twice, once where it is missing and once where it is added.
                double histDist = Enumerable.Range(0, 64).Sum(k => Math.Abs(ha[k] - hb[k])) / 2; // 0 = same, 1 = disjoint
                // One clear difference is enough: pictures with the same mean colour pass if their
                // histograms differ, and the other way round.
                Assert.True(meanDist > 12 || histDist > 0.25, $"{names[a]} and {names[b]} look alike (mean distance {meanDist:F1}, histogram distance {histDist:F2})");
            }
    }

    [Fact]
    public void Create_gives_a_named_repeating_texture_with_the_pixels()
    {
        var t = SlimeTextures.Create(SlimeTextures.Galaxy, 5);
        Assert.Equal(SlimeTextures.Galaxy, t.name);
        Assert.Equal(TextureWrapMode.Repeat, t.wrapMode);
        Assert.Equal(TextureWrapMode.Clamp, SlimeTextures.Create(SlimeTextures.Background).wrapMode);
        Assert.Equal(SlimeTextures.GenerateRaw(SlimeTextures.Galaxy, 5), t.RawArray);
        Assert.True(t.version > 0, "the texture was applied");
    }

    [Fact]
    public void CreateMany_keeps_the_order_and_matches_single_creation()
    {
        var names = new[] { SlimeTextures.Lava, SlimeTextures.Clear, SlimeTextures.Foam };
        var many = SlimeTextures.CreateMany(names, 11);
        // The names come back in the order asked for, and the loop below ties the pixels at each
        // index to that same name.
        Assert.Equal(names, many.Select(t => t.name));
        for (int i = 0; i < names.Length; i++) Assert.Equal(SlimeTextures.GenerateRaw(names[i], 11), many[i].RawArray);
    }

    [Fact]
    public void Changing_returned_pixels_never_changes_later_results()
    {
        // Slow pictures are kept in memory; every caller must still get its own copy.
        foreach (var name in new[] { SlimeTextures.Galaxy, SlimeTextures.Clear })
        {
            var first = SlimeTextures.GenerateRaw(name);
            // The copy must be taken before the fill, which overwrites the very array that was
            // returned.
            var expected = (byte[])first.Clone();
            Array.Fill(first, (byte)7);
            Assert.Equal(expected, SlimeTextures.GenerateRaw(name));
            var tex = SlimeTextures.Create(name);
            // The second route to the pixels: writing through the texture must not reach later
            // results either.
            tex.RawData.Fill(0);
            Assert.Equal(expected, SlimeTextures.GenerateRaw(name));
        }
        var s = SlimeSounds.GenerateSamples(SlimeSounds.MovementNames[0]);
        var keep = (float[])s.Clone();
        Array.Fill(s, 0.5f);
        Assert.Equal(keep, SlimeSounds.GenerateSamples(SlimeSounds.MovementNames[0]));
    }

    [Fact]
    public void An_unknown_name_is_a_clear_error()
    {
        var e = Assert.Throws<ArgumentException>(() => SlimeTextures.GenerateRaw("Slime Nope"));
        Assert.Contains("Slime Nope", e.Message);
    }

    [Fact]
    public void The_recolour_picture_has_one_strong_hue()
    {
        // A hue change is only visible on a saturated picture whose colours share a hue family.
        var raw = SlimeTextures.GenerateRaw(SlimeTextures.CandyHearts);
        double sat = 0; int n = 0, pinkish = 0;
        for (int i = 0; i < raw.Length; i += 4)
        {
            float r = raw[i] / 255f, g = raw[i + 1] / 255f, b = raw[i + 2] / 255f;
            float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
            // Saturation is the spread of the channels over the largest one; black has no largest
            // channel to divide by and counts as 0.
            sat += max > 0 ? (max - min) / max : 0; n++;
            // Ties count, so a grey pixel passes here; the saturation limit below is what rules
            // out a grey picture.
            if (r >= g && r >= b) pinkish++;
        }
        Assert.True(sat / n > 0.3, $"mean saturation {sat / n:F2}");
        Assert.True(pinkish > n * 0.9);
    }
}
