/*
 * Checks the disk cache for generated content at two levels: ContentDiskCache, which stores bytes
 * under a kind, recipe and version, and GeneratedCache, which sits on top and calls a maker when
 * the disk has no intact copy. GeneratedCache writes in the background, so tests call
 * WaitForWrites before they look at files or open a second cache on the folder. Counters inside
 * the makers tell whether a piece was read or made again.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Modes;
using Gloop.Game.Records;

namespace Gloop.Game.Tests.Content;

public sealed class ContentDiskCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this initializer gives each case its own
    /// folder and the Guid keeps parallel runs apart.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gloop-cache-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may be missing if a test fails before its first write; that must not hide the
        // real failure.
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Starts 3, 10, 17 and wraps at 256. Because 7 is odd, all 256 byte values occur before the
    /// pattern repeats.
    /// </summary>
    static readonly byte[] Piece = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 + 3)).ToArray();

    [Fact]
    public void A_piece_written_is_read_back_byte_for_byte_and_nothing_else_is_kept()
    {
        var cache = new ContentDiskCache(_dir, "1.0");
        Assert.Null(cache.Read("texture", "Slime Clear\nseed 1"));
        cache.Write("texture", "Slime Clear\nseed 1", Piece);
        Assert.Equal(Piece, cache.Read("texture", "Slime Clear\nseed 1"));
        // One file, under the key's name: no temporary file is left behind.
        Assert.Equal(new[] { cache.PathOf("texture", "Slime Clear\nseed 1") }, Directory.GetFiles(_dir));
    }

    /// <summary>A different recipe, kind or app version is another key: the old file is never read for it.</summary>
    [Theory]
    [InlineData("texture", "Slime Clear\nseed 2", "1.0")]
    [InlineData("texture", "Slime Clear\nseed 1\nbuild other", "1.0")]
    [InlineData("sound", "Slime Clear\nseed 1", "1.0")]
    [InlineData("texture", "Slime Clear\nseed 1", "1.1")]
    public void A_changed_recipe_or_version_misses(string kind, string recipe, string version)
    {
        // The same file is on disk for all rows. Each row changes one part of the key, so a part
        // left out of the key would turn a miss into a hit.
        new ContentDiskCache(_dir, "1.0").Write("texture", "Slime Clear\nseed 1", Piece);
        Assert.Null(new ContentDiskCache(_dir, version).Read(kind, recipe));
    }

    /// <summary>
    /// These names must match the cases of the switch below. A name without a case leaves the file
    /// intact, and the test then fails because the read succeeds.
    /// </summary>
    public static TheoryData<string> Damages() => new() { "flipped byte", "truncated", "grown", "empty", "wrong magic", "length lies", "other key's file" };

    /// <summary>A damaged file reads as a miss and is deleted, so that the piece is made and written again.</summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_a_miss_and_is_removed(string damage)
    {
        var cache = new ContentDiskCache(_dir, "1.0");
        cache.Write("texture", "a", Piece);
        string path = cache.PathOf("texture", "a");
        var file = File.ReadAllBytes(path);
        switch (damage)
        {
            // The length stays right, so this is caught just by checking the content.
            case "flipped byte": file[^100] ^= 0x10; break;
            case "truncated": file = file[..^1]; break;
            case "grown": file = file.Append((byte)0).ToArray(); break;
            case "empty": file = Array.Empty<byte>(); break;
            case "wrong magic": file[0] ^= 1; break;
            // Writes eight bytes at offset 8 that claim 2147483647, far more than the file holds.
            // The cast to long matters, as an int would overwrite four.
            case "length lies": BitConverter.GetBytes((long)int.MaxValue).CopyTo(file, 8); break;
            case "other key's file":
                // A complete, valid file holding the same piece, but under the wrong name. What
                // the file says about its own key is all that gives it away.
                cache.Write("texture", "b", Piece);
                file = File.ReadAllBytes(cache.PathOf("texture", "b"));
                break;
        }
        File.WriteAllBytes(path, file);
        // The read comes first because it is what deletes the file.
        Assert.Null(cache.Read("texture", "a"));
        Assert.False(File.Exists(path));
        cache.Write("texture", "a", Piece);
        Assert.Equal(Piece, cache.Read("texture", "a"));
    }

    [Fact]
    public void Generated_content_is_made_once_then_read_from_disk_and_remade_when_damaged()
    {
        var disk = new ContentDiskCache(_dir, "1.0");
        int made = 0;
        // Mixing in seed and argument makes a mix-up visible: for 5 and 42 the first byte is 3 ^
        // 42 ^ 5 = 44.
        byte[] Make(int arg, int seed) { made++; return Piece.Select(b => (byte)(b ^ seed ^ arg)).ToArray(); }
        var expected = Make(5, 42);
        // Making the expected bytes counted as one call, so the counter starts again.
        made = 0;

        var first = new GeneratedCache<byte>("texture", typeof(ContentDiskCacheTests), keptSeed: 42, thresholdMs: 1e9, disk);
        Assert.Equal(expected, first.GetOrMake("pic", 42, 5, Make));
        disk.WaitForWrites();
        Assert.True(first.IsOnDisk("pic", 42));
        // A later run (a new cache over the same folder) reads it instead of making it.
        var later = new GeneratedCache<byte>("texture", typeof(ContentDiskCacheTests), keptSeed: 42, thresholdMs: 1e9, disk);
        var read = later.GetOrMake("pic", 42, 5, Make);
        Assert.Equal(expected, read);
        Assert.Equal(1, made);
        // What it hands out is the caller's own: changing it changes nothing kept.
        read[0] ^= 0xFF;
        Assert.Equal(expected, later.GetOrMake("pic", 42, 5, Make));
        Assert.Equal(1, made);

        // Damaged on disk: made again, and written again.
        var path = Directory.GetFiles(_dir).Single();
        var bytes = File.ReadAllBytes(path);
        bytes[^1] ^= 1;
        File.WriteAllBytes(path, bytes);
        // The count rises to 2 because GetOrMake goes back to the disk; a copy held in memory
        // would have hidden the damage.
        Assert.Equal(expected, later.GetOrMake("pic", 42, 5, Make));
        Assert.Equal(2, made);
        disk.WaitForWrites();
        Assert.Equal(expected, later.GetOrMake("pic", 42, 5, Make));
        Assert.Equal(2, made);

        // Code of another build (another module) is another recipe; other seeds are never kept.
        var otherBuild = new GeneratedCache<byte>("texture", typeof(Gloop.Game.Content.SlimeTextures), keptSeed: 42, thresholdMs: 1e9, disk);
        otherBuild.GetOrMake("pic", 42, 5, Make);
        Assert.Equal(3, made);
        disk.WaitForWrites();
        // Counted after the wait, so the other build's file is already included.
        int files = Directory.GetFiles(_dir).Length;
        later.GetOrMake("pic", 7, 5, Make);
        later.GetOrMake("pic", 7, 5, Make);
        disk.WaitForWrites();
        // Seed 7 is not the kept seed 42, so both calls make the piece: 3 + 2 = 5, with no new
        // file.
        Assert.Equal(5, made);
        Assert.Equal(files, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void Sounds_keep_their_float_samples_exactly()
    {
        var disk = new ContentDiskCache(_dir, "1.0");
        // Includes values that a careless conversion loses: negative zero, and the smallest float
        // above zero.
        float[] samples = { 0f, -0f, 1f, -1f, float.Epsilon, 0.123456789f, -0.5f };
        int made = 0;
        var cache = new GeneratedCache<float>("sound", typeof(ContentDiskCacheTests), keptSeed: 1, thresholdMs: 1e9, disk);
        cache.GetOrMake("s", 1, 0, (_, _) => { made++; return (float[])samples.Clone(); });
        disk.WaitForWrites();
        // This maker returns a different array, so a wrong call shows in the samples as well as in
        // the count.
        var again = new GeneratedCache<float>("sound", typeof(ContentDiskCacheTests), keptSeed: 1, thresholdMs: 1e9, disk)
            .GetOrMake("s", 1, 0, (_, _) => { made++; return new float[1]; });
        Assert.Equal(1, made);
        // Compares bits because 0f == -0f is true for floats and would hide a lost sign.
        Assert.Equal(samples.Select(BitConverter.SingleToInt32Bits), again.Select(BitConverter.SingleToInt32Bits));
    }
}
