/*
 * Checks how the slime list is written to, read from and rescued on disk, and how its colour codes
 * are parsed. The constructor points the static SaveSlimeData at a fresh temporary folder and
 * collects the log, so a test can write a raw file, load it and then look at the result, the
 * folder and the warnings. Dispose undoes the static changes before the folder goes. The damage
 * tests rely on two loads in a row: the first throws and moves the file aside, the second works
 * with what is left.
 */
using System.Text;
using Gloop.Engine;
using Gloop.Game.Tests.Storage;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Classic;

public class ClassicListTests : IDisposable
{
    readonly TempFolders _dirs = new();
    readonly List<(LogLevel, string)> _log = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the same delegate that the constructor added; a
    /// second identical lambda would not match.
    /// </summary>
    readonly Action<LogLevel, string> _listen;
    string ListPath => Path.Combine(_dirs.Data, SaveSlimeData.FileName);

    public ClassicListTests()
    {
        SaveSlimeData.ResetForTests();
        SaveSlimeData.UseDataFolder();
        // The list is locked here and in Logged, so a line written from another thread cannot
        // change it while it is being searched.
        _listen = (l, s) => { lock (_log) _log.Add((l, s)); };
        Log.Written += _listen;
    }

    public void Dispose() { Log.Written -= _listen; SaveSlimeData.ResetForTests(); _dirs.Dispose(); }

    bool Logged(string part, LogLevel level) { lock (_log) return _log.Any(x => x.Item1 == level && x.Item2.Contains(part)); }

    static UserSlimes Fixture()
    {
        var a = new UserSlimeData { slimeName = "Bubble \"Pop\" ☺", colorCode = "7FD7FFFF", slimeType = SlimeType.Virus, slimeTexture = 2, decorationItem = 0, price = 250 };
        var b = new UserSlimeData { slimeName = "Rocky", colorCode = "C39BFFFF", slimeType = SlimeType.Stony, slimeTexture = 4, decorationItem = 3, userCreated = false, price = 1000, isLocked = true, Id = 7 };
        // Record b stands both in the list and as the selection, so its fields are written out
        // twice, not as a reference.
        return new UserSlimes { UserCreatedSlimes = { a, b }, SelectedSlime = b };
    }

    [Fact]
    public void The_file_has_the_exact_compact_form_in_utf8()
    {
        SaveSlimeData.SaveSlimes(Fixture());
        // Bytes are compared, so member order, spacing and encoding all count. The kinds are
        // written as numbers (Virus 1, Stony 8), the smiley stays as plain UTF-8 instead of an
        // escape, there is no byte order mark, and the Id of 7 does not appear.
        var expected =
            "{\"UserCreatedSlimes\":[" +
            "{\"slimeName\":\"Bubble \\\"Pop\\\" ☺\",\"colorCode\":\"7FD7FFFF\",\"slimeType\":1,\"slimeTexture\":2,\"decorationItem\":0,\"userCreated\":true,\"price\":250,\"isLocked\":false}," +
            "{\"slimeName\":\"Rocky\",\"colorCode\":\"C39BFFFF\",\"slimeType\":8,\"slimeTexture\":4,\"decorationItem\":3,\"userCreated\":false,\"price\":1000,\"isLocked\":true}]," +
            "\"SelectedSlime\":{\"slimeName\":\"Rocky\",\"colorCode\":\"C39BFFFF\",\"slimeType\":8,\"slimeTexture\":4,\"decorationItem\":3,\"userCreated\":false,\"price\":1000,\"isLocked\":true}}";
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(ListPath));
    }

    [Fact]
    public void What_is_written_reads_back_the_same_and_leaves_no_temporary_files()
    {
        var set = Fixture();
        SaveSlimeData.SaveSlimes(set);
        var back = SaveSlimeData.LoadSlimes()!;
        Assert.Equal(SaveSlimeData.ToJson(set), SaveSlimeData.ToJson(back));
        // Id is not part of the file: the selected record went in with 7 and comes back with none.
        Assert.Null(back.SelectedSlime!.Id);
        // The list itself is the one file allowed here; a leftover from writing would be a second.
        Assert.Single(Directory.GetFiles(_dirs.Data));
    }

    [Fact]
    public void A_missing_file_loads_as_none_and_is_created_empty()
    {
        // Null means that there was no file. The same call writes an empty list, so the next load
        // returns an empty set instead of null.
        Assert.Null(SaveSlimeData.LoadSlimes());
        Assert.Equal("{\"UserCreatedSlimes\":[],\"SelectedSlime\":null}", File.ReadAllText(ListPath));
        var again = SaveSlimeData.LoadSlimes()!;
        Assert.Empty(again.UserCreatedSlimes);
        Assert.Null(again.SelectedSlime);
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_members_are_ignored()
    {
        File.WriteAllText(ListPath, "{\"UserCreatedSlimes\":[{\"slimeName\":\"X\",\"sparkle\":3}],\"extra\":[1,2]}");
        var s = SaveSlimeData.LoadSlimes()!;
        var r = Assert.Single(s.UserCreatedSlimes);
        // Only the name is in the file, so the other seven values are the record's own defaults.
        // The unknown "sparkle" and "extra" members must not make the load fail.
        Assert.Equal(("X", "FF6F6FFF", SlimeType.Classic, 0, 1, true, 1000, false),
            (r.slimeName, r.colorCode, r.slimeType, r.slimeTexture, r.decorationItem, r.userCreated, r.price, r.isLocked));
        Assert.Null(s.SelectedSlime);
    }

    /// <summary>
    /// Covers broken syntax as well as valid JSON of the wrong shape: a wrong top level, a wrong
    /// member type, a price of 1e40 that no integer field can hold, and a null in place of a
    /// record.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "truncated", "{\"UserCreatedSlimes\":[{\"slimeName\":\"Keep me\",\"colorCode\":\"FF0000FF\",\"slimeType\":2,\"slimeTexture\":1,\"decorationItem\":1,\"userCreated\":true,\"price\":1000,\"isLocked\":false},{\"slimeName\":\"Cut\",\"colo" },
        { "not json", "this is not a slime list" },
        { "empty", "" },
        { "top level list", "[{\"slimeName\":\"A\"}]" },
        { "list is a number", "{\"UserCreatedSlimes\":5}" },
        { "kind is text", "{\"UserCreatedSlimes\":[{\"slimeType\":\"Virus\"}]}" },
        { "price too large", "{\"UserCreatedSlimes\":[{\"price\":1e40}]}" },
        { "record is null", "{\"UserCreatedSlimes\":[null]}" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_fails_the_load_is_moved_aside_once_and_never_overwritten(string what, string text)
    {
        File.WriteAllText(ListPath, text);
        var e = Assert.Throws<SlimeListException>(() => SaveSlimeData.LoadSlimes());
        Assert.Contains("damaged", e.Message);
        var aside = Assert.Single(Directory.GetFiles(_dirs.Data, SaveSlimeData.FileName + ".damaged-*"));
        // The copy set aside must hold the text exactly as it was, so nothing of the user's list
        // is lost by the failed load.
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.True(Logged("moved to", LogLevel.Warning), what);
        // The next load does not meet the damaged file again: it finds what could be recovered, or starts afresh.
        var next = SaveSlimeData.LoadSlimes();
        // The truncated case is the one with a complete record before the damage. "Keep me"
        // survives and "Cut", which breaks off inside a member name, is dropped. In the other
        // cases the next load may return null.
        if (what == "truncated")
        {
            var kept = Assert.Single(next!.UserCreatedSlimes);
            Assert.Equal(("Keep me", SlimeType.Organic), (kept.slimeName, kept.slimeType));
        }
        // Still one copy after the second load, which shows that the recovered or fresh list was
        // not itself taken for damaged.
        Assert.Single(Directory.GetFiles(_dirs.Data, SaveSlimeData.FileName + ".damaged-*"));
    }

    /// <summary>What a damaged list gives back: the complete records of its "UserCreatedSlimes" list up to the first
    /// damage, wherever that list stands among the other members.</summary>
    [Theory]
    [InlineData("{\"SelectedSlime\":{\"slimeName\":\"Sel\"},\"Other\":[1,{\"x\":[2]}],\"UserCreatedSlimes\":[{\"slimeName\":\"A\"},{\"slimeName\":\"B\"},{\"slimeNa", "A,B")]
    [InlineData("{\"UserCreatedSlimes\":[{\"slimeName\":\"A\"},{\"slimeType\":\"Virus\"},{\"slimeName\":\"C\"}],\"SelectedSlime\":nu", "A")]
    [InlineData("{\"Inner\":{\"UserCreatedSlimes\":[{\"slimeName\":\"Deep\"}]},\"UserCreatedSlimes\":[{\"slimeName\":\"Top\"}", "Top")]
    [InlineData("{\"UserCreatedSlimes\":5,\"x\":", "")]
    [InlineData("[{\"slimeName\":\"A\"}", "")]
    public void A_damaged_list_gives_back_its_complete_records_before_the_damage(string text, string names)
    {
        // Reading stops at the first bad record: in the second case "C" is well formed but follows
        // a record with a text kind, so only "A" comes back. A list inside another member does not
        // count, which is why "Deep" is left out and "Top" is found.
        var found = SaveSlimeData.Salvage(Encoding.UTF8.GetBytes(text));
        Assert.Equal(names, string.Join(",", found.Select(r => r.slimeName)));
    }

    [Fact]
    public void Odd_records_load_with_a_warning_and_are_written_back_as_they_were()
    {
        string longName = new('n', 10_000);
        File.WriteAllText(ListPath, "{\"UserCreatedSlimes\":[{\"slimeName\":\"Odd\",\"slimeType\":42,\"colorCode\":\"ZZTOP\"},{\"slimeName\":\"" + longName + "\"}],\"SelectedSlime\":null}");
        var s = SaveSlimeData.LoadSlimes()!;
        // An unknown kind number is kept as it is and not replaced, since changing it on load
        // would alter the user's file at the next save.
        Assert.Equal((SlimeType)42, s.UserCreatedSlimes[0].slimeType);
        Assert.Equal(UserSlimeData.DefaultColor, s.UserCreatedSlimes[0].ColorOrDefault());
        Assert.Equal(longName, s.UserCreatedSlimes[1].slimeName);
        Assert.True(Logged("unknown kind 42", LogLevel.Warning));
        Assert.True(Logged("'ZZTOP', which is not a colour", LogLevel.Warning));
        Assert.True(Logged("longer than", LogLevel.Warning));
        SaveSlimeData.SaveSlimes(s);
        var again = SaveSlimeData.LoadSlimes()!;
        // The fallback colour is only used for showing: after a save and a load the record still
        // says "ZZTOP", 42 and the full 10,000 letters.
        Assert.Equal(("ZZTOP", 42, 10_000), (again.UserCreatedSlimes[0].colorCode, (int)again.UserCreatedSlimes[0].slimeType, again.UserCreatedSlimes[1].slimeName.Length));
    }

    [Fact]
    public void Ten_thousand_records_round_trip()
    {
        var set = new UserSlimes();
        for (int i = 0; i < 10_000; i++) set.UserCreatedSlimes.Add(new UserSlimeData { slimeName = "Slime " + i, slimeType = (SlimeType)(i % 12), slimeTexture = i % 8 });
        set.SelectedSlime = set.UserCreatedSlimes[^1];
        SaveSlimeData.SaveSlimes(set);
        var back = SaveSlimeData.LoadSlimes()!;
        Assert.Equal(10_000, back.UserCreatedSlimes.Count);
        Assert.Equal("Slime 9999", back.SelectedSlime!.slimeName);
    }

    /// <summary>
    /// The leading # is optional. Six digits give full alpha, eight carry their own (80 is 128 of
    /// 255), and in the three-digit form each digit is doubled, so F00 reads as FF0000.
    /// </summary>
    [Theory]
    [InlineData("FF6F6FFF", 1f, 0x6F / 255f, 0x6F / 255f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("0000ff", 0f, 0f, 1f, 1f)]
    [InlineData("F00", 1f, 0f, 0f, 1f)]
    public void Colour_codes_read_as_html_colours(string code, float r, float g, float b, float a)
    {
        Assert.True(UserSlimeData.TryParseColor(code, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    /// <summary>
    /// In order: nothing at all, a letter that is not a hex digit, seven digits, a leading space
    /// that is not trimmed, and a colour name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("GG0000FF")]
    [InlineData("FF00FF0")]
    [InlineData(" FF0000FF")]
    [InlineData("red")]
    public void Codes_that_are_not_colours_are_refused(string code) => Assert.False(UserSlimeData.TryParseColor(code, out _));
}
