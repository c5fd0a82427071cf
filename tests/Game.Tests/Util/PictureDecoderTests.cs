/*
 * Tests that PictureDecoder, and the picture readers elsewhere in the game, accept well-formed
 * pictures and refuse damaged or oversized ones. PngFixtures supplies PNG files whose unpacked
 * size is chosen independently of the header, while truncated and many-scan files are cut from
 * pictures encoded by SlimePictures. The checks cover the exact size limit, the wording shown to a
 * user and the memory spent on a refusal.
 */
using System.IO.Compression;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Tests.Util;

public class PictureDecoderTests
{
    [Fact]
    public void A_bomb_is_refused_with_a_clear_message_without_unpacking_it()
    {
        // 64 × 64 pixels declared, 2.5 GB of data inside a file of about 2.5 MB.
        var bomb = PngFixtures.Bomb(2_500L * 1024 * 1024);
        Assert.InRange(bomb.Length, 1_000_000, 4_000_000);
        // Counting starts after the bomb is built, so only the decoder's own allocations on this
        // thread are measured. The 50 MB limit lies far below the 2.5 GB that full unpacking would
        // produce.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<BadPictureException>(() => PictureDecoder.Decode(bomb, "The file 'bomb.png'"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("The file 'bomb.png' is damaged (its data unpacks to more than its 64 × 64 pixels can hold)", e.Message);
        Assert.True(allocated < 50L * 1024 * 1024, $"refusing the bomb allocated {allocated / 1024 / 1024} MB");
    }

    [Fact]
    public void Every_reader_of_outside_pictures_refuses_the_bomb()
    {
        var bomb = PngFixtures.Bomb(600L * 1024 * 1024, 256, 256);
        Assert.Throws<BadPictureException>(() => SlimePictures.Decode(bomb, "The picture", SlimePictures.PhotoSide));
        Assert.Throws<BadPictureException>(() => SlimePictures.Probe(bomb));
        var tex = new Texture2D(2, 2);
        // This reader reports failure by returning false, and the texture keeps its old width.
        Assert.False(SlimeCatalogue.LoadImage(tex, bomb));
        Assert.Equal(2, tex.width);
        // Assert.Throws matches the exact type, so this reader must raise InvalidDataException
        // itself, not a derived type.
        Assert.Throws<InvalidDataException>(() => PictureSlime.Decode(bomb, "bomb"));
        // The icon reader takes a path, so the bomb has to be on disk; it answers null instead of
        // throwing.
        string path = Path.Combine(Path.GetTempPath(), "gloop-bomb-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(path, bomb);
        try { Assert.Null(SlimeIcons.TryDecode(path)); }
        finally { File.Delete(path); }
    }

    // Every colour type and bit depth, plain and interlaced: data of exactly the declared size decodes, a little more
    // is refused. Sizes that do not divide by 8 catch a wrong count of the interlaced passes' rows and columns.
    [Theory]
    [InlineData(6, 8, false)]
    [InlineData(6, 8, true)]
    [InlineData(2, 8, true)]
    [InlineData(2, 16, false)]
    [InlineData(0, 1, false)]
    [InlineData(0, 1, true)]
    [InlineData(0, 4, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 8, false)]
    [InlineData(4, 16, true)]
    public void Data_of_the_declared_size_decodes_and_more_is_refused(int colour, int depth, bool interlaced)
    {
        foreach (var (w, h) in new[] { (1, 1), (3, 5), (13, 7), (64, 33) })
        {
            // Palette pictures store one index per pixel, hence one channel for colour type 3.
            int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
            // The size includes one filter byte per row: 13 × 7 at 1 bit per pixel, not
            // interlaced, needs (1 + 2) * 7 = 21 bytes.
            long exact = PictureDecoder.InflatedSize(w, h, channels * depth, interlaced);
            var ok = PictureDecoder.Decode(PngFixtures.Png(w, h, colour, depth, interlaced, exact));
            Assert.Equal((w, h), (ok.Width, ok.Height));
            Assert.Throws<BadPictureException>(() => PictureDecoder.Decode(PngFixtures.Png(w, h, colour, depth, interlaced, exact + 1)));
        }
    }

    [Fact]
    public void A_truncated_picture_has_a_reason_a_user_can_read()
    {
        var png = SlimePictures.EncodePng(new Texture2D(40, 40));
        // The cuts fall halfway, 20 bytes before the end (losing the 12-byte end chunk and 8 bytes
        // more), and at byte 40, just 7 bytes after the signature and header chunk.
        foreach (int cut in new[] { png.Length / 2, png.Length - 20, 40 })
        {
            var e = Assert.Throws<BadPictureException>(() => PictureDecoder.Decode(png[..cut], "The file 'cut.png'"));
            // The reason in brackets must start and end with a lower-case letter and contain no
            // closing bracket.
            Assert.Matches(@"^The file 'cut\.png' is damaged \([a-z][^)]*[a-z]\)$", e.Message);
        }
    }

    [Fact]
    public void A_jpeg_with_a_flood_of_scans_is_refused()
    {
        var jpeg = SlimePictures.EncodeJpeg(new Texture2D(16, 16), 80);
        // FF DA marks the start of a scan; the headers and tables before it are written just once.
        int sos = Enumerable.Range(0, jpeg.Length - 1).First(i => jpeg[i] == 0xFF && jpeg[i + 1] == 0xDA);
        var ms = new MemoryStream();
        ms.Write(jpeg, 0, sos);
        // Each copy runs from the scan marker up to the two-byte end marker, which is added once
        // after the loop. One copy more than MaxJpegScans exceeds the limit.
        for (int i = 0; i < PictureDecoder.MaxJpegScans + 1; i++) ms.Write(jpeg, sos, jpeg.Length - 2 - sos);
        ms.Write([0xFF, 0xD9]);
        var e = Assert.Throws<BadPictureException>(() => PictureDecoder.Decode(ms.ToArray()));
        Assert.Contains("scans", e.Message);
        // The unaltered picture still decodes, so the refusal comes from the repeated scans.
        Assert.Equal(16, PictureDecoder.Decode(jpeg).Width);
    }
}
