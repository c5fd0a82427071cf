/*
 * Checks the user's stored slimes from the files on disk up to the panels that show them.
 * StoredSlimes lists and deletes the files, UserSlimePanel turns that list into cards that can be
 * played or deleted after a question, and CreationPanel must restore the shown slime on Cancel.
 * The panels are reached through static instance fields, so the kit has to be created before they
 * are read. Icons, keys and focus take effect as the host is stepped, which is why steps stand
 * between an action and its check.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Creation;

public class UserSlimeTests
{
    /// <summary>
    /// Stores a bare record without going through the scene, so there is no icon or texture file.
    /// The caller picks the time, which sets the place in the list, and the flag picks the
    /// extension. The name returned has no extension.
    /// </summary>
    static string Save(CreationKit k, string label, DateTime when, bool photo = true)
    {
        string name = SlimeStorage.CreateUserFname(label, when);
        SlimeStorage.SaveRecord(photo ? SlimeStorage.GetPersistentPhotoFname(name) : SlimeStorage.GetPersistentFname(name), new SlimeData());
        return name;
    }

    [Fact]
    public void The_list_is_newest_first_and_leaves_out_unfinished_saves_and_other_files()
    {
        using var k = new CreationKit();
        var t = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
        // The slimes are not written in list order: the ancient one comes last on disk and last in
        // the list. The order therefore has to come from the time in the name, not from when the
        // file was written.
        var old = Save(k, "old", t);
        var newer = Save(k, "newer", t.AddSeconds(10), photo: false);
        var newest = Save(k, "newest", t.AddDays(400));
        // Far in the past: one digit more in the count, still sorted after the others.
        var ancient = Save(k, "ancient", new DateTime(1990, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var dir = Path.Combine(k.Folders.Data, "Slimes");
        // Each of these breaks a different rule: a leading dot and .tmp around a real name, a
        // record extension without the user prefix, and the user prefix with a foreign extension.
        File.WriteAllText(Path.Combine(dir, "." + newest + ".Photo.123.abcd1234.tmp"), "half");
        File.WriteAllText(Path.Combine(dir, "Sunny.slm"), "a built-in name");
        File.WriteAllText(Path.Combine(dir, "__user_5@eA==.txt"), "not a record");

        var list = StoredSlimes.List();
        Assert.Equal(new[] { newest, newer, old, ancient }, list.Select(e => e.Name));
        Assert.Equal(new[] { "newest", "newer", "old", "ancient" }, list.Select(e => e.Label));
        Assert.Equal(new[] { true, false, true, true }, list.Select(e => e.IsPhoto));
    }

    [Fact]
    public void Deleting_a_slime_removes_its_record_texture_and_icon_only()
    {
        using var k = new CreationKit();
        var a = Save(k, "a", DateTime.UtcNow);
        var b = Save(k, "b", DateTime.UtcNow.AddSeconds(-5));
        // Save made neither of these files. Their content does not matter, since deletion goes by
        // name.
        File.WriteAllText(SlimeStorage.GetPersistentIconFname(a), "icon");
        File.WriteAllText(SlimeStorage.GetPersistentTexuresFname(a), "photo");
        int changed = 0;
        // The event is static, so the handler is taken off in the finally block; otherwise it
        // would outlive this test and keep counting.
        StoredSlimes.ListChanged += Count;
        try { StoredSlimes.Delete(a); }
        finally { StoredSlimes.ListChanged -= Count; }
        // One notice for the whole deletion, although three files go.
        Assert.Equal(1, changed);
        Assert.Equal(new[] { b }, StoredSlimes.List().Select(e => e.Name));
        Assert.Empty(k.Files("Icons"));
        Assert.Empty(k.Files("Textures"));
        void Count() => changed++;
    }

    [Fact]
    public void The_panel_shows_a_card_per_slime_puts_the_icons_in_and_keeps_the_placeholder_for_a_damaged_one()
    {
        using var k = new CreationKit();
        var names = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            k.Slime.SavePhoto("slime " + i);
            names.Add(k.Slime.slimeName);
            k.Host.Step(1, 1f / 40f);
        }
        // Replaces the second icon with the start of a JPEG that breaks off, leaving the slime's
        // record intact.
        File.WriteAllBytes(SlimeStorage.GetPersistentIconFname(names[1]), new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3 });
        var panel = UserSlimePanel.instance!;
        panel.Open();
        // The cards are there as soon as the panel opens; the icons follow over later steps.
        Assert.Equal(3, panel.Entries.Count);
        // Waits for both the two good icons and the warning, since either may come first, and
        // gives up after 200 steps.
        Assert.True(k.Host.StepUntil(() => panel.IconsShown == 2 && k.Host.Logged("cannot be shown"), 200));
        // Further steps show that the damaged icon is not counted late.
        k.Host.Step(10);
        Assert.Equal(2, panel.IconsShown);
        Assert.True(k.Host.Logged("cannot be shown", LogLevel.Warning));
    }

    [Fact]
    public void Delete_asks_first_keep_changes_nothing_and_delete_removes_the_card()
    {
        using var k = new CreationKit();
        k.Slime.SavePhoto("keep me");
        var panel = UserSlimePanel.instance!;
        panel.Open();
        var entry = panel.Entries.Single();
        // Asking only opens the question; nothing is deleted until ConfirmDelete.
        panel.AskDelete(entry);
        Assert.True(panel.confirm!.activeSelf);
        Assert.Contains("keep me", panel.confirmText!.text);
        panel.KeepSlime();
        Assert.Single(StoredSlimes.List());
        // KeepSlime ended the first question, so it has to be asked again before it can be
        // confirmed.
        panel.AskDelete(entry);
        panel.ConfirmDelete();
        Assert.Empty(StoredSlimes.List());
        Assert.Empty(panel.Entries);
        Assert.True(panel.emptyHint!.activeSelf);
    }

    [Fact]
    public void The_delete_question_takes_the_keyboard_with_keep_focused_and_escape_keeps_the_slime()
    {
        using var k = new CreationKit();
        // The focus handler has to exist before the question opens, or nothing would move the
        // focus to Keep.
        var focus = Gloop.Game.Shell.KeyboardFocus.Ensure();
        k.Slime.SavePhoto("keep me");
        var panel = UserSlimePanel.instance!;
        panel.Open();
        k.Host.Step();
        panel.AskDelete(panel.Entries.Single());
        k.Host.Step();
        Assert.Equal("KeepButton", focus.Focused?.gameObject.name);
        // While the question is open the cards behind it must be out of the keyboard's reach. The
        // last argument names the offending button if the check fails.
        Assert.All(focus.Candidates(), c => Assert.True(c.gameObject.name is "KeepButton" or "DeleteButton", c.gameObject.name));
        // A key press is only queued here; the step after it lets the panel react.
        k.Host.Press(KeyCode.Escape); k.Host.Step();
        Assert.False(panel.confirm!.activeSelf);
        Assert.True(panel.IsOpen);          // one Escape closes the question only
        Assert.Single(StoredSlimes.List());
        panel.AskDelete(panel.Entries.Single());
        k.Host.Step();
        k.Host.Press(KeyCode.Return); k.Host.Step();
        Assert.Single(StoredSlimes.List()); // Enter on the focused Keep keeps it
        Assert.False(panel.confirm.activeSelf);
    }

    [Fact]
    public void Playing_a_card_shows_the_stored_slime_with_its_label()
    {
        using var k = new CreationKit();
        k.Slime.fingerRadius = 0.61f;
        k.Slime.SavePhoto("Bubblegum ✨");
        var saved = k.Slime.slimeName;
        // Showing another slime replaces the marker radius, so 0.61 can only come back from the
        // stored file.
        k.Slime.ShowBuiltInSlime(2);
        // Cleared so that the checks below pass only if Play itself sets the name and the label.
        k.Slime.slimeName = ""; k.Slime.displayLabel = "";
        var panel = UserSlimePanel.instance!;
        panel.Open();
        panel.Play(panel.Entries.Single());
        Assert.Equal(0.61f, k.Slime.fingerRadius);
        Assert.Equal(saved, k.Slime.slimeName);
        // The label keeps its sparkle, because it is read from the slime's name and not from a
        // cleaned export file name.
        Assert.Equal("Bubblegum ✨", k.Slime.displayLabel);
        Assert.False(panel.IsOpen);
    }

    /// <summary>Cancel in the maker puts back exactly the slime that was on show: a stored one (with its label and
    /// its own values) as well as a built-in one.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cancel_in_the_maker_brings_back_the_slime_that_was_on_show(bool stored)
    {
        using var k = new CreationKit();
        k.Slime.fingerRadius = 0.61f;
        k.Slime.SavePhoto("Bubblegum");
        var saved = k.Slime.slimeName;
        k.Slime.ShowBuiltInSlime(3);
        // Read before the maker opens, as the value that Cancel has to bring back.
        float builtInRadius = k.Slime.fingerRadius;
        if (stored)
        {
            var list = UserSlimePanel.instance!;
            list.Open();
            list.Play(list.Entries.Single());
            Assert.Equal(0.61f, k.Slime.fingerRadius);
        }
        var maker = CreationPanel.instance!;
        maker.Open();
        // Look 0 differs from both starting points, so Cancel has something to undo.
        k.Slime.ShowBuiltInSlime(0); // a base picked in the maker
        maker.Cancel();
        k.Host.Step(2, 1f / 40f);
        if (stored)
        {
            Assert.Equal(saved, k.Slime.shownStoredSlime);
            Assert.Equal(0.61f, k.Slime.fingerRadius);
            Assert.Equal("Bubblegum", k.Slime.displayLabel);
        }
        else
        {
            // An empty name is how the scene says that a built-in slime is on show; currentSlime
            // then tells which one.
            Assert.Equal("", k.Slime.shownStoredSlime);
            Assert.Equal(3, k.Slime.currentSlime);
            Assert.Equal(builtInRadius, k.Slime.fingerRadius);
        }
    }

    [Theory]
    [InlineData(new byte[] { 9, 8, 0, 1, 6, 7, 0, 2, 1, 5, 0, 0, 1, 2 })]   // the header and a stream cut short
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[0])]
    public void A_damaged_slime_says_so_and_offers_to_remove_it(byte[] content)
    {
        using var k = new CreationKit();
        k.Slime.SavePhoto("Broken one");
        var broken = k.Slime.slimeName;
        // The card still appears, since the list goes by file names and does not open the records.
        File.WriteAllBytes(SlimeStorage.GetPersistentPhotoFname(broken), content);
        k.Slime.ShowBuiltInSlime(2);
        // Markers: a Play that fails must leave the name and label of the slime on show alone.
        k.Slime.slimeName = "shown"; k.Slime.displayLabel = "Shown";
        var panel = UserSlimePanel.instance!;
        panel.Open();
        panel.Play(panel.Entries.Single());

        Assert.Contains("“Broken one” could not be opened: its file is damaged", k.Services.Toasts);
        Assert.Equal("shown", k.Slime.slimeName);             // the slime on show is not relabelled
        Assert.Equal("Shown", k.Slime.displayLabel);
        // Play opened this question by itself; the test never calls AskDelete.
        Assert.True(panel.confirm!.activeSelf);
        Assert.Contains("is damaged and cannot be opened. Remove it?", panel.confirmText!.text);
        Assert.True(k.Host.Logged("cannot be opened", LogLevel.Warning));
        panel.ConfirmDelete();
        Assert.Empty(StoredSlimes.List());
        // Removing works without reading the record, so even an empty file can be deleted.
        Assert.Empty(k.Files("Slimes"));
    }
}
