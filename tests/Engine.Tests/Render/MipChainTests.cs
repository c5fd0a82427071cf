namespace Gloop.Engine.Tests;

public class MipChainTests
{
    static byte[] Picture(int w, int h, Func<int, int, int, byte> at)
    {
        var p = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 4; c++) p[(y * w + x) * 4 + c] = at(x, y, c);
        return p;
    }

    [Theory]
    [InlineData(512, 1024, 10)]
    [InlineData(256, 256, 8)]
    [InlineData(5, 3, 2)]
    [InlineData(1, 8, 3)]
    [InlineData(1, 1, 0)]
    public void The_chain_halves_down_to_one_pixel(int w, int h, int levels)
    {
        var chain = MipChain.Make(new byte[w * h * 4], w, h);
        Assert.Equal(levels, chain.Length);
        for (int i = 0; i < chain.Length; i++)
        {
            var (lw, lh) = MipChain.Size(w, h, i + 1);
            Assert.Equal(lw * lh * 4, chain[i].Length);
        }
        if (levels > 0) Assert.Equal(4, chain[^1].Length);
    }

    [Fact]
    public void Each_pixel_is_the_rounded_mean_of_its_block()
    {
        // Channel c of pixel (x, y) = x + 10·y + c: a 2 × 2 block averages to its centre.
        var p = Picture(4, 2, (x, y, c) => (byte)(x * 3 + y * 10 + c));
        var l1 = MipChain.Make(p, 4, 2)[0];
        Assert.Equal(2 * 4, l1.Length);
        // Block (0,0),(1,0),(0,1),(1,1): (0 + 3 + 10 + 13) / 4 = 6.5, rounded to 7.
        Assert.Equal(7, l1[0]);
        Assert.Equal(8, l1[1]);
        // Block x 2..3: (6 + 9 + 16 + 19) / 4 = 12.5 -> 13.
        Assert.Equal(13, l1[4]);
    }

    [Fact]
    public void An_odd_size_keeps_its_last_row_and_column()
    {
        // A 3 × 3 picture, dark but for a bright last column and row: level 1 (1 × 1) must see them.
        var p = Picture(3, 3, (x, y, c) => x == 2 || y == 2 ? (byte)255 : (byte)0);
        var l1 = MipChain.Make(p, 3, 3)[0];
        Assert.Equal(4, l1.Length);
        // 5 of the 9 pixels are bright: 255 · 5 / 9 = 141.7.
        Assert.Equal(142, l1[0]);
    }

    [Fact]
    public void A_flat_picture_stays_flat_at_every_level()
    {
        var chain = MipChain.Make(Picture(37, 20, (_, _, c) => (byte)(50 + c)), 37, 20);
        foreach (var level in chain)
            for (int i = 0; i < level.Length; i++) Assert.Equal(50 + i % 4, level[i]);
    }

    [Fact]
    public void Levels_given_to_a_texture_are_taken_once_and_only_while_its_pixels_stand()
    {
        var tex = new Texture2D(4, 4, mipmaps: true);
        tex.Apply();
        tex.SetMipLevels(MipChain.Make(tex.RawArray, 4, 4));
        Assert.NotNull(tex.TakeMipLevels());
        Assert.Null(tex.TakeMipLevels());

        // Pixels applied after the levels were made: the levels no longer match.
        tex.SetMipLevels(MipChain.Make(tex.RawArray, 4, 4));
        tex.SetPixel(0, 0, Color.white);
        tex.Apply();
        Assert.Null(tex.TakeMipLevels());

        // A deferred texture's source may hand them over while it makes the pixels.
        Texture2D? d = null;
        d = Texture2D.Deferred(2, 2, mipmaps: true, () => { var px = new byte[16]; d!.SetMipLevels(MipChain.Make(px, 2, 2)); return px; });
        _ = d.RawArray;
        Assert.NotNull(d.TakeMipLevels());

        Assert.Throws<ArgumentException>(() => tex.SetMipLevels(new[] { new byte[4] }));
    }
}
