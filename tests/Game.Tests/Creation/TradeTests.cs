/*
 * Checks how slimes travel as files: SlimeTrade.Export writes a record, and Import reads it back,
 * validates it and stores it as a new user slime. Refusals arrive as BadPictureException, whose
 * message gives the reason and the file name, and the user's folders must then still be empty.
 * Helpers build the hostile input, such as a PNG whose header claims a huge size. The picture
 * side, SlimePictures, is tested on its own for size limits, shrinking and files cut short.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Tests.Creation;

public class TradeTests
{
    /// <summary>
    /// Handed to Import in place of the clock, so the names it makes do not depend on when the
    /// tests run.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 24, 21, 0, 0, DateTimeKind.Utc);

    /// <summary>A PNG header claiming the given size, with a tiny (wrong) body: enough for a size check.</summary>
    internal static byte[] PngClaiming(int w, int h)
    {
        var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Writes one PNG chunk: length, type, data, checksum. The length counts the data alone
        // while the checksum covers type and data, which is why those two are joined first. For
        // IHDR the length is 13 and the checksum runs over 17 bytes.
        void Chunk(string type, byte[] data)
        {
            var len = new byte[4]; BinaryPrimitives.WriteInt32BigEndian(len, data.Length); ms.Write(len);
            var td = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            ms.Write(td);
            var crc = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(td)); ms.Write(crc);
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w); BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel and colour type 6, which is RGBA. The three bytes left at zero
        // mean the standard compression and filter and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        var z = new MemoryStream();
        // The compressor is disposed before z is read, since only then is the end of the
        // compressed stream written. The 64 bytes are far too few even for 10 × 10 RGBA, which
        // needs 10 rows of 41 bytes, 410 in all.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(new byte[64]);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG requires, worked out bit by bit with the lowest bit first. It starts
    /// with all bits set and is inverted at the end, so an empty array gives 0.
    /// </summary>
    static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// Puts the input into the root folder, which UserFiles does not look at, so the file under
    /// test is never mistaken for something the import left behind.
    /// </summary>
    static string Write(CreationKit k, string name, byte[] bytes)
    {
        var p = Path.Combine(k.Folders.Root, name);
        File.WriteAllBytes(p, bytes);
        return p;
    }

    /// <summary>
    /// Covers records, icons and textures together, so an import that stopped halfway would show up
    /// in any of them.
    /// </summary>
    static string[] UserFiles(CreationKit k) => new[] { "Slimes", "Icons", "Textures" }.SelectMany(k.Files).ToArray();

    [Fact]
    public void An_exported_slime_imports_as_a_new_user_slime_with_its_label_from_the_file_name()
    {
        using var k = new CreationKit();
        // A marker value: finding it in the stored record at the end shows that the settings went
        // through the file.
        k.Slime.fingerRadius = 0.66f;
        var path = SlimeTrade.Export(SlimeTrade.RecordOf(k.Slime), "Bubblegum ✨", k.Folders.Root);
        Assert.Equal("Bubblegum.slm", Path.GetFileName(path));
        // Same label and folder again: the first file is kept and the second gets a number.
        var again = SlimeTrade.Export(SlimeTrade.RecordOf(k.Slime), "Bubblegum ✨", k.Folders.Root);
        Assert.Equal("Bubblegum (2).slm", Path.GetFileName(again));

        var imported = SlimeTrade.Import(path, Now);
        // The label is taken from the file name, so the sparkle lost on export does not come back.
        Assert.Equal("Bubblegum", Slimer.GetSlimeLabel(imported.Name));
        Assert.False(imported.IsPhoto);
        Assert.Equal(0.66f, SlimeStorage.check(imported.Name)!.fingerRadius);
        Assert.Equal(new[] { imported.Name + ".slm" }, k.Files("Slimes"));
    }

    [Fact]
    public void A_photo_slime_carries_its_picture_through_export_and_import()
    {
        using var k = new CreationKit();
        // The sides differ, so swapping width and height on the way would fail the size check at
        // the end.
        var photo = new Texture2D(64, 32) { name = MaterialData.UserTextureName };
        for (int i = 0; i < photo.RawArray.Length; i += 4) { photo.RawArray[i] = 250; photo.RawArray[i + 1] = 120; photo.RawArray[i + 3] = 255; }
        // The picture goes on a copy of the material, which leaves the shared one as it was.
        var mat = new Material(k.Slime.meshRenderer!.sharedMaterial!) { mainTexture = photo };
        k.Slime.meshRenderer.sharedMaterial = mat;
        var path = SlimeTrade.Export(SlimeTrade.RecordOf(k.Slime), "pic", k.Folders.Root);
        var imported = SlimeTrade.Import(path, Now);
        Assert.True(imported.IsPhoto);
        // A slime with a picture is stored with the extension .Photo instead of .slm, and its
        // picture goes into a texture file of its own.
        Assert.Equal(new[] { imported.Name + ".Photo" }, k.Files("Slimes"));
        var tex = File.ReadAllBytes(SlimeStorage.GetPersistentTexuresFname(imported.Name));
        Assert.Equal((64, 32), SlimePictures.Probe(tex));
    }

    public static IEnumerable<object[]> BadFiles()
    {
        yield return new object[] { "empty.slm", Array.Empty<byte>(), "empty" };
        // The cast keeps the low byte, so the values wrap: i = 7 gives 259, stored as 3.
        yield return new object[] { "noise.slm", Enumerable.Range(0, 500).Select(i => (byte)(i * 37)).ToArray(), "not a slime file" };
        yield return new object[] { "picture.png", PngClaiming(10, 10), "not a slime file" };
        // Too short to count as a slime file at all, so the reason differs from that of the next
        // row, where a real file loses its end.
        yield return new object[] { "short.slm", new byte[] { 9, 8, 0, 1, 6, 7, 0, 2, 1, 5 }, "not a slime file" };
        yield return new object[] { "cut.slm", SlimeFile.Encode(new SlimeData())[..200], "damaged" };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_good_slime_file_is_refused_and_nothing_changes(string fileName, byte[] bytes, string reason)
    {
        using var k = new CreationKit();
        var p = Write(k, fileName, bytes);
        // A file that is no picture is refused with the same exception type as a bad picture, so a
        // caller has one type to catch.
        var e = Assert.Throws<BadPictureException>(() => SlimeTrade.Import(p, Now));
        Assert.Contains(reason, e.Message);
        Assert.Contains(fileName, e.Message);
        Assert.Empty(UserFiles(k));
    }

    public static IEnumerable<object[]> AbsurdRecords()
    {
        yield return new object[] { new SlimeData { childCount = 1_000_000 }, "1,000,000 decorations" };
        yield return new object[] { new SlimeData { childCount = -5 }, "decorations" };
        yield return new object[] { new SlimeData { MyTexture = 5000 }, "slime look 5000" };
        // NaN is neither below a lower limit nor above an upper one, so a plain pair of
        // comparisons would let it through.
        yield return new object[] { new SlimeData { fingerRadius = float.NaN }, "sensible range" };
        yield return new object[] { new SlimeData { childScale = 1e6f }, "sensible range" };
        // All 500 entries are null: the length of the array is what counts.
        yield return new object[] { new SlimeData { childMaterials = new MaterialData?[500] }, "500 decoration materials" };
        // Decoded as RGBA this would take 1.6 billion bytes, so the refusal has to come from the
        // claimed size, before any decoding.
        yield return new object[] { new SlimeData { slimeMat1 = new MaterialData { name = "x", userTexturePng = PngClaiming(20_000, 20_000) } }, "20000 × 20000" };
        yield return new object[] { new SlimeData { slimeMat1 = new MaterialData { name = "x", userTexturePng = new byte[] { 0xFF, 0xD8, 0xFF, 0, 1, 2 } } }, "damaged" };
    }

    [Theory]
    [MemberData(nameof(AbsurdRecords))]
    public void A_record_that_reads_but_asks_for_absurd_amounts_is_refused(SlimeData record, string reason)
    {
        using var k = new CreationKit();
        // Encode writes the absurd values without complaint; the limits are applied on reading.
        var p = Write(k, "absurd.slm", SlimeFile.Encode(record));
        var e = Assert.Throws<BadPictureException>(() => SlimeTrade.Import(p, Now));
        Assert.Contains(reason, e.Message);
        Assert.Empty(UserFiles(k));
    }

    /// <summary>Each import rule at its limit (the file is taken) and one step past it (refused, saying why).</summary>
    public static TheoryData<string, SlimeData, string?> RuleLimits() => new()
    {
        { "decorations at the limit", new SlimeData { childCount = SlimeTrade.MaxDecorations }, null },
        { "one decoration more", new SlimeData { childCount = SlimeTrade.MaxDecorations + 1 }, "5,001 decorations" },
        { "no decorations", new SlimeData { childCount = 0 }, null },
        { "a negative count", new SlimeData { childCount = -1 }, "-1 decorations" },
        { "64 materials", new SlimeData { childMaterials = new MaterialData?[SlimeTrade.MaxChildMaterials] }, null },
        { "65 materials", new SlimeData { childMaterials = new MaterialData?[SlimeTrade.MaxChildMaterials + 1] }, "65 decoration materials" },
        { "the first look", new SlimeData { MyTexture = 0 }, null },
        { "look -1", new SlimeData { MyTexture = -1 }, "slime look -1" },
        { "the last look", new SlimeData { MyTexture = 199 }, null },
        { "look 200", new SlimeData { MyTexture = 200 }, "slime look 200" },
        { "decorations 20 times their size", new SlimeData { childScale = 20f }, null },
        { "a little more", new SlimeData { childScale = 20.5f }, "decorations 20.5 times their size" },
        { "decorations of no size", new SlimeData { childScale = 0f }, null },
        { "a negative size", new SlimeData { childScale = -0.5f }, "decorations -0.5 times their size" },
        { "a setting at 1000", new SlimeData { fingerRadius = 1000f }, null },
        { "a setting past 1000", new SlimeData { fingerRadius = 1000.5f }, "sensible range (1000.5)" },
        { "a setting at -1000", new SlimeData { lightIntensity = -1000f }, null },
        { "a setting past -1000", new SlimeData { lightIntensity = -1000.5f }, "sensible range (-1000.5)" },
        { "an infinite setting", new SlimeData { bubbleFrequency = float.PositiveInfinity }, "sensible range" },
    };

    [Theory]
    [MemberData(nameof(RuleLimits))]
    public void Each_import_rule_takes_its_limit_and_refuses_one_step_past_it(string what, SlimeData record, string? reason)
    {
        // A null reason marks a row inside the limits, for which Validate returns null rather than
        // a message. The other rows must throw.
        if (reason == null)
        {
            Assert.Null(SlimeTrade.Validate(record, "shared.slm"));
            return;
        }
        var e = Assert.Throws<BadPictureException>(() => SlimeTrade.Validate(record, "shared.slm"));
        // The row's description serves only to name the failing case here.
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.Contains("'shared.slm'", e.Message);
    }

    /// <summary>
    /// Dots, slashes, backslashes and colons are dropped rather than replaced, so no path survives,
    /// while letters of other alphabets stay. If nothing is left, the name becomes "slime".
    /// </summary>
    [Theory]
    [InlineData("Bubblegum ✨", "Bubblegum")]
    [InlineData("../../etc/passwd", "etcpasswd")]
    [InlineData("C:\\x:y", "Cxy")]
    [InlineData("✨✨", "slime")]
    [InlineData("Слайм 1", "Слайм 1")]
    public void Export_file_names_keep_only_safe_characters(string label, string fileName)
        => Assert.Equal(fileName, SlimeTrade.FileNameFor(label));

    [Fact]
    public void A_label_from_a_long_or_odd_file_name_is_cut_and_cleaned()
    {
        Assert.Equal(40, SlimeTrade.LabelFromFileName(new string('a', 300)).Length);
        Assert.Equal("ab", SlimeTrade.LabelFromFileName("a\u0001b"));
        // The sparkle is one char and the strawberry two, 42 in all. A cut at 40 ends on the
        // sparkle, so no half pair may remain.
        var emoji = new string('x', 39) + "✨🍓";
        Assert.False(char.IsHighSurrogate(SlimeTrade.LabelFromFileName(emoji)[^1]));
        // The cut falls inside a pair: the half left over goes with it.
        Assert.Equal(new string('x', 39), SlimeTrade.LabelFromFileName(new string('x', 39) + "🍓"));
        Assert.Equal("", SlimeTrade.LabelFromFileName(""));           // a file called ".slm"
        Assert.Equal("", SlimeTrade.LabelFromFileName("\u0001\u0002"));
    }

    /// <summary>
    /// The second row is only 131,088 pixels but long on one side. The third is 33,562,624 pixels,
    /// one row more than 8192 × 4096.
    /// </summary>
    [Theory]
    [InlineData(20_000, 20_000, "too large")]
    [InlineData(8193, 16, "too large")]
    [InlineData(8192, 4097, "too large")]
    public void Pictures_too_large_are_refused_from_their_header(int w, int h, string reason)
        => Assert.Contains(reason, Assert.Throws<BadPictureException>(() => SlimePictures.Probe(PngClaiming(w, h))).Message);

    [Fact]
    public void A_large_photo_is_shrunk_to_the_photo_side()
    {
        var big = new Texture2D(2048, 1024);
        var png = SlimePictures.EncodePng(big);
        // Both sides shrink by the same factor: 2048 × 1024 is halved, so the proportions hold.
        var t = SlimePictures.Decode(png, longestSide: SlimePictures.PhotoSide);
        Assert.Equal((1024, 512), (t.width, t.height));
    }
}

/// <summary>
/// Feeds SlimePictures.Decode files that stop too early. A cut may be decoded or refused with
/// BadPictureException; a hang or any other exception fails the test.
/// </summary>
public class PictureFuzzTests
{
    /// <summary>Runs the check on a worker and gives up after a while: a hang is a failure, not a stuck test run.</summary>
    static string Outcome(byte[] b)
    {
        // Only BadPictureException is caught, so anything else comes out of Wait and fails the
        // test. After a timeout the worker is not stopped and goes on in the background.
        var t = Task.Run(() => { try { SlimePictures.Decode(b); return "ok"; } catch (BadPictureException) { return "refused"; } });
        return t.Wait(TimeSpan.FromSeconds(5)) ? t.Result : "hang";
    }

    [Fact]
    public void Every_cut_of_a_JPEG_or_PNG_is_decoded_or_refused_and_never_hangs()
    {
        var tex = new Texture2D(48, 40);
        // A varied pattern, so the encoders have more than a flat colour to store. At i = 128 the
        // sum is 1665, stored as 129.
        for (int i = 0; i < tex.RawArray.Length; i++) tex.RawArray[i] = (byte)(i * 13 + (i >> 7));
        foreach (var full in new[] { SlimePictures.EncodeJpeg(tex, 75), SlimePictures.EncodePng(tex) })
        {
            // Every length from 0 to 699 is tried, as the headers stand at the start; beyond that
            // the lengths go 700, 797, 894 and so on to keep the run short.
            for (int n = 0; n < Math.Min(full.Length, 700); n++)
                Assert.NotEqual("hang", Outcome(full[..n]));
            for (int n = 700; n < full.Length; n += 97)
                Assert.NotEqual("hang", Outcome(full[..n]));
            // The whole file must decode, or a decoder that refused everything would pass.
            Assert.Equal("ok", Outcome(full));
        }
        // The seven bytes that made the decoder spin: a JPEG start and a cut segment.
        Assert.Equal("refused", Outcome(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3 }));
    }
}
