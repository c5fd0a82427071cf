/*
 * Guards the generated sounds against unintended change by hashing their samples and comparing
 * with a stored table. Golden feeds one theory case per row, which generates the sound at that
 * seed and passes it through HashOf. A second test compares the table's names with the full list
 * of sounds, so a sound added without a row fails.
 */
using System.Security.Cryptography;
using Gloop.Game.Content;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Content;

/// <summary>Every generated slime sound, byte for byte, as it was when its recipe became a row of a table: the
/// hash of its samples at two seeds. A recipe that changes on purpose gets a new hash here, in the same commit.</summary>
public class SoundGoldenTests
{
    /// <summary>
    /// UI Click and Coin have the same hash at both seeds: the seed makes no difference to them
    /// here, while the other sounds change with it.
    /// </summary>
    public static TheoryData<string, int, string> Golden() => new()
    {
        { "Move Squish", SlimeSounds.DefaultSeed, "3CBF7D24464CAE7B" },
        { "Move Squish", 5, "8009BD8A0E8992D1" },
        { "Move Crackle", SlimeSounds.DefaultSeed, "C740B252B7E61784" },
        { "Move Crackle", 5, "8D8DC1EFE2BFBFB6" },
        { "Move Sticky", SlimeSounds.DefaultSeed, "7885390A966B591B" },
        { "Move Sticky", 5, "324504C5D17F0AEC" },
        { "Move Foam", SlimeSounds.DefaultSeed, "4FAA2493027B772F" },
        { "Move Foam", 5, "FCDD90518C429D72" },
        { "Move Crunch", SlimeSounds.DefaultSeed, "DB398B74809ED6C0" },
        { "Move Crunch", 5, "C2E2BB8E5ACBB859" },
        { "Move Jelly", SlimeSounds.DefaultSeed, "B5B6C5542EF87357" },
        { "Move Jelly", 5, "162461DF539982B9" },
        { "Touch Start", SlimeSounds.DefaultSeed, "106003CCFA1614FA" },
        { "Touch Start", 5, "E7CEA6DCFC990602" },
        { "Touch Stop", SlimeSounds.DefaultSeed, "D4D3582112F196E9" },
        { "Touch Stop", 5, "1AF2DE8CC7D429A6" },
        { "Bubble", SlimeSounds.DefaultSeed, "9BCD76FF4163B4F7" },
        { "Bubble", 5, "F185B30726189D68" },
        { "Pop", SlimeSounds.DefaultSeed, "1A61525DF468666C" },
        { "Pop", 5, "D9A36DB703E968B9" },
        { "Drip", SlimeSounds.DefaultSeed, "2E90E95A23C047D9" },
        { "Drip", 5, "5EB8319C522F94FF" },
        { "Pour", SlimeSounds.DefaultSeed, "6D588FE5B16DE56F" },
        { "Pour", 5, "8BFDC4C5A0916D24" },
        { "UI Click", SlimeSounds.DefaultSeed, "BE7335D4714813D7" },
        { "UI Click", 5, "BE7335D4714813D7" },
        { "Coin", SlimeSounds.DefaultSeed, "2FDBA22F9A2E781A" },
        { "Coin", 5, "2FDBA22F9A2E781A" },
    };

    static string HashOf(float[] s)
    {
        // Four bytes a float, copied as raw bits without rounding, so a change in the last bit of
        // a single sample gives another hash.
        var bytes = new byte[s.Length * 4];
        Buffer.BlockCopy(s, 0, bytes, 0, bytes.Length);
        // Keeps the first 16 hex digits, which are 8 of the 32 bytes of the hash; the table's
        // entries have that length.
        return Convert.ToHexString(SHA256.HashData(bytes))[..16];
    }

    [Theory]
    [MemberData(nameof(Golden))]
    public void Every_sound_is_what_it_was(string name, int seed, string hash) =>
        Assert.Equal(hash, HashOf(SlimeSounds.GenerateSamples(name, seed)));

    /// <summary>
    /// Both sides are sorted the same way because the comparison goes by position, and Distinct
    /// folds the two seed rows of a name into one. A row for a sound that no longer exists fails as
    /// well.
    /// </summary>
    [Fact]
    public void The_table_names_every_sound() =>
        Assert.Equal(SlimeSounds.AllNames.OrderBy(n => n, StringComparer.Ordinal), Golden().Select(r => (string)r[0]).Distinct().OrderBy(n => n, StringComparer.Ordinal));
}
