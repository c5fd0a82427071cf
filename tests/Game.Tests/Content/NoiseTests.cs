/*
 * Checks the building blocks of the generated pictures: noise that tiles, a seeded random stream,
 * and marks drawn band by band. The noise tests sample many points and compare them with a shifted
 * copy or a range. The band test draws the same marks twice, split and whole, and compares the
 * pixels.
 */
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;


namespace Gloop.Game.Tests.Content;

public class NoiseTests
{
    [Theory]
    [InlineData(3, 6)]
    [InlineData(5, 10)]
    [InlineData(1, 2)]
    public void Noise_repeats_after_its_period(int px, int py)
    {
        var n = new Noise(7);
        // Starting below zero with uneven steps covers negative coordinates and points between the
        // lattice lines, where wrapping is easiest to get wrong.
        for (float x = -3.3f; x < 4; x += 0.37f)
            for (float y = -2.1f; y < 4; y += 0.41f)
            {
                Assert.Equal(n.Gradient(x, y, px, py), n.Gradient(x + px, y, px, py), 4);
                Assert.Equal(n.Gradient(x, y, px, py), n.Gradient(x, y + py, px, py), 4);
                Assert.Equal(n.Value(x, y, px, py), n.Value(x + px, y - py, px, py), 4);
                // The sum of four octaves gathers more rounding error, hence three decimals
                // instead of four.
                Assert.Equal(n.Fbm(x, y, px, py, 4), n.Fbm(x + px, y + py, px, py, 4), 3);
            }
    }

    [Fact]
    public void Noise_stays_in_range_and_varies()
    {
        var n = new Noise(1);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            // The samples follow a slanted line to about (274, 142), crossing the period of 64
            // four times in x and twice in y.
            float x = i * 0.0137f, y = i * 0.0071f;
            float g = n.Gradient(x, y, 64, 64), v = n.Value(x, y, 64, 64), r = n.Ridged(x, y, 64, 64, 3, 4);
            Assert.InRange(g, -1.01f, 1.01f);
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(r, 0f, 1f);
            min = Math.Min(min, g); max = Math.Max(max, g);
        }
        Assert.True(max - min > 1f, $"gradient noise spans only {min:F2}..{max:F2}");
    }

    [Fact]
    public void Different_seeds_give_different_noise_and_the_stream_is_repeatable()
    {
        Assert.NotEqual(new Noise(1).Gradient(0.5f, 0.5f, 8, 8), new Noise(2).Gradient(0.5f, 0.5f, 8, 8));
        var a = new SeededRandom(3); var b = new SeededRandom(3);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextU64(), b.NextU64());
        var c = new SeededRandom(3);
        // 0.99999994 is the largest float below 1, so Next must exclude 1. Range excludes its
        // upper end too: Range(2, 5) gives 2, 3 or 4.
        for (int i = 0; i < 1000; i++) { float f = c.Next(); Assert.InRange(f, 0f, 0.99999994f); int k = c.Range(2, 5); Assert.InRange(k, 2, 4); }
    }

    [Fact]
    public void Marks_drawn_in_bands_equal_marks_drawn_in_one_piece()
    {
        // The banded parallel drawing must give the picture a single pass would.
        void Draw(PictureBand k)
        {
            // The generator is created inside Draw so that each band replays the same 200 marks.
            // One shared generator would hand every band different marks.
            var rng = new SeededRandom(5);
            for (int i = 0; i < 200; i++)
            {
                k.Bubble(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(2f, 20f), new(1, 0.5f, 0.5f), new(0.2f, 0.2f, 0.9f));
                k.Sparkle(rng.Range(0f, k.Width), rng.Range(0f, k.Height), 6, new(0.5f, 0.5f, 0.5f), true);
            }
        }
        var banded = new Picture(64, 128);
        banded.Marks(Draw);
        var whole = new Picture(64, 128);
        Draw(new PictureBand(whole, 0, 128));
        Assert.Equal(whole.Pixels, banded.Pixels);
    }
}
