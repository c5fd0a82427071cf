/*
 * Checks when a deferred texture runs its pixel source, and when it may drop the result. Make
 * builds a 4 × 2 texture whose source counts its own runs, so a test can tell stored pixels from
 * regenerated ones. Reading loads, Unload discards, and a write pins the pixels in memory.
 */
namespace Gloop.Engine.Tests;

public class DeferredTextureTests
{
    static (Texture2D tex, Func<int> calls) Make(byte fill = 9)
    {
        int n = 0;
        // Four bytes a pixel: 4 · 2 · 4 = 32, so index 31 is the last byte.
        var tex = Texture2D.Deferred(4, 2, mipmaps: false, () => { n++; return Enumerable.Repeat(fill, 4 * 2 * 4).ToArray(); });
        // A delegate, because a plain int would stay at the 0 it had here.
        return (tex, () => n);
    }

    [Fact]
    public void Pixels_are_made_when_first_read_and_once()
    {
        var (tex, calls) = Make();
        Assert.False(tex.isLoaded);
        Assert.Equal(0, calls());
        Assert.Equal(9 / 255f, tex.GetPixel(1, 1).r, 5);
        Assert.Equal(9, tex.RawArray[31]);
        Assert.True(tex.isLoaded);
        Assert.Equal(1, calls());
    }

    [Fact]
    public void Unloading_gives_the_pixels_back_and_the_next_read_makes_them_again_under_a_new_version()
    {
        var (tex, calls) = Make();
        _ = tex.RawArray;
        int version = tex.version;
        tex.Unload();
        Assert.False(tex.isLoaded);
        // Compared before the next read, so the unload itself must change the version.
        Assert.NotEqual(version, tex.version);
        Assert.Equal(9, tex.RawData[0]);
        Assert.Equal(2, calls());
    }

    /// <summary>Pixels written in are the texture's own: an unload would lose them, so it does nothing.</summary>
    [Theory]
    [InlineData("SetPixel")]
    [InlineData("SetPixels")]
    [InlineData("LoadRawData")]
    [InlineData("WritableRawData")]
    [InlineData("Reinitialize")]
    public void A_written_texture_is_no_longer_unloaded(string write)
    {
        var (tex, calls) = Make();
        switch (write)
        {
            case "SetPixel": tex.SetPixel(0, 0, Color.white); break;
            case "SetPixels": tex.SetPixels(Enumerable.Repeat(Color.white, 8).ToArray()); break;
            case "LoadRawData": tex.LoadRawData(Enumerable.Repeat((byte)255, 32).ToArray()); break;
            case "WritableRawData": tex.WritableRawData[0] = 255; break;
            case "Reinitialize": tex.Reinitialize(4, 2); tex.RawData[0] = 255; break;
        }
        Assert.False(tex.canUnload);
        tex.Unload();
        Assert.True(tex.isLoaded);
        // The source fills with 9, so 255 here proves the written byte survived Unload.
        Assert.Equal(255, tex.RawArray[0]);
        Assert.True(calls() <= 1);
    }

    [Fact]
    public void A_source_of_the_wrong_size_is_refused_when_read()
    {
        var tex = Texture2D.Deferred(4, 2, false, () => new byte[5]);
        Assert.Throws<InvalidOperationException>(() => tex.GetPixel(0, 0));
        // An array passed as made is checked at creation; the source's length is known only once
        // it runs, at the first read.
        Assert.Throws<ArgumentException>(() => Texture2D.Deferred(4, 2, false, () => new byte[32], made: new byte[3]));
    }

    [Fact]
    public void Pixels_at_hand_are_taken_over_without_a_copy_and_the_texture_still_unloads()
    {
        var made = new byte[32];
        int n = 0;
        var tex = Texture2D.Deferred(4, 2, false, () => { n++; return new byte[32]; }, made);
        Assert.Same(made, tex.RawArray);
        Assert.True(tex.canUnload);
        tex.Unload();
        Assert.NotSame(made, tex.RawArray);
        // One run in all: the first read used made, and only the read after Unload needed the
        // source.
        Assert.Equal(1, n);
        Assert.NotSame(tex.RawArray, tex.Copy().RawArray);
    }
}
