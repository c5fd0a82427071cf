using Gloop.Engine;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Tests.Creation;

/// <summary>No save or import of a user slime ever replaces another, however quickly they follow each other.</summary>
public class UniqueNameTests
{
    static readonly DateTime Now = new(2026, 12, 24, 21, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Many_saves_and_imports_with_one_label_in_the_same_second_are_all_kept()
    {
        using var k = new CreationKit();
        var file = SlimeTrade.Export(SlimeTrade.RecordOf(k.Slime), "Twin", k.Folders.Root);
        var names = new List<string>();
        for (int i = 0; i < 15; i++) names.Add(SlimeTrade.Import(file, Now).Name);   // one second, one label
        for (int i = 0; i < 12; i++)
        {
            k.Slime.SavePhoto("Twin");
            names.Add(k.Slime.slimeName);
        }
        // Background saves take their names at once and write later: none may take another's name meanwhile.
        var writes = new List<Task<bool>>();
        for (int i = 0; i < 12; i++)
        {
            writes.Add(k.Slime.creator.SavePhotoInBackground("Twin"));
            names.Add(k.Slime.slimeName);
        }
        Assert.All(writes, w => Assert.True(w.Result));

        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        var listed = StoredSlimes.List();
        Assert.Equal(names.Order(StringComparer.Ordinal), listed.Select(e => e.Name).Order(StringComparer.Ordinal));
        Assert.All(listed, e => Assert.Equal("Twin", e.Label));
        // Newest first, also among the imports of one second.
        var imports = listed.Select(e => e.Name).Where(n => names.Take(15).Contains(n)).ToList();
        Assert.Equal(names.Take(15).Reverse(), imports);
        Assert.All(names, n => Assert.NotNull(SlimeStorage.check(n)));
    }

    [Fact]
    public void A_name_taken_on_disk_by_another_run_is_not_handed_out_and_old_names_still_read()
    {
        using var k = new CreationKit();
        // A slime of an earlier version's naming, and another run's slime of the same second and label.
        string old = SlimeStorage.GetSortableFilename(SlimeStorage.USER_SLIME_PREFIX, "@" + GameUtils.Base64Encode("Twin"), Now);
        SlimeStorage.SaveRecord(SlimeStorage.GetPersistentFname(old), new SlimeData(k.Slime));
        byte[] before = File.ReadAllBytes(SlimeStorage.GetPersistentFname(old));

        var file = SlimeTrade.Export(SlimeTrade.RecordOf(k.Slime), "Twin", k.Folders.Root);
        var imported = SlimeTrade.Import(file, Now);
        Assert.NotEqual(old, imported.Name);
        Assert.StartsWith(old + "@", imported.Name);
        Assert.Equal("Twin", Slimer.GetSlimeLabel(imported.Name));
        Assert.Equal(before, File.ReadAllBytes(SlimeStorage.GetPersistentFname(old)));
        Assert.Equal(new[] { "Twin", "Twin" }, StoredSlimes.List().Select(e => e.Label));
        Assert.NotNull(SlimeStorage.check(old));
    }

    [Fact]
    public void Writing_a_new_file_over_an_existing_one_fails_and_leaves_it_whole()
    {
        using var k = new CreationKit();
        string path = Path.Combine(k.Folders.Data, "Slimes", "taken.slm");
        AtomicFile.WriteNew(path, new byte[] { 1, 2, 3 });
        Assert.Throws<IOException>(() => AtomicFile.WriteNew(path, new byte[] { 9 }));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { "taken.slm" }, k.Files("Slimes"));   // no temporary file left
    }
}
