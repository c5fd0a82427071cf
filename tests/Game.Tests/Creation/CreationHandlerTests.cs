/*
 * Drives the slime scene's creation handlers and checks what they leave behind: files, log lines,
 * analytics events and fields of the slime. Each test builds its own CreationKit, which supplies
 * fresh folders, a headless host and the captured events, and calls the handlers on k.Slime
 * directly. SavePhoto writes user slimes to the data folder under a generated name that carries
 * the label, whereas OnSave writes to the asset folder under slimeName and keeps SlimeList.txt.
 * The second class works through the creation panel and key presses instead.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Creation;

public class CreationHandlerTests
{
    [Fact]
    public void SavePhoto_with_an_empty_label_saves_a_record_and_an_icon_whose_label_reads_back_empty()
    {
        using var k = new CreationKit();
        k.Slime.SavePhoto("");
        var name = k.Slime.slimeName;
        // The name is the prefix, digits and an @ with the encoded label after it; an empty label
        // leaves nothing behind the @.
        Assert.Matches(@"^__user_\d+@$", name);
        Assert.Equal(new[] { name + ".Photo" }, k.Files("Slimes"));
        Assert.Equal(new[] { name + ".jpg" }, k.Files("Icons"));
        Assert.Equal("", Slimer.GetSlimeLabel(name));
        Assert.NotNull(SlimeStorage.check(name));
        var icon = File.ReadAllBytes(SlimeStorage.GetPersistentIconFname(name));
        Assert.Equal((256, 256), SlimePictures.Probe(icon));
        Assert.Equal(0xD8, icon[1]);   // a JPEG
    }

    [Fact]
    public void The_save_of_the_sheet_writes_the_same_files_on_a_worker_and_says_when_it_failed()
    {
        using var k = new CreationKit();
        // With PhotoJpeg set, the save also writes a picture under Textures, beside the record and
        // the icon.
        k.Slime.creator.PhotoJpeg = new byte[] { 0xFF, 0xD8, 0xFF, 0xD9 };
        // Reading Result blocks until the worker is done, so the files can be listed straight
        // after.
        Assert.True(k.Slime.creator.SavePhotoInBackground("Bubblegum ✨").Result);
        var name = k.Slime.slimeName;
        Assert.Equal(new[] { name + ".Photo" }, k.Files("Slimes"));
        Assert.Equal(new[] { name + ".jpg" }, k.Files("Icons"));
        Assert.Equal(new[] { name + ".jpg" }, k.Files("Textures"));
        Assert.Equal("Bubblegum ✨", Slimer.GetSlimeLabel(name));

        var icons = Path.Combine(k.Folders.Data, "Icons");
        // A plain file at the folder's path makes writing below it fail without any change of
        // permissions. The handler must turn that into a result of false; an exception left in the
        // task would be thrown by Result.
        Directory.Delete(icons, true);
        File.WriteAllText(icons, "a file where the folder should be");
        k.Slime.creator.PhotoJpeg = null;
        Assert.False(k.Slime.creator.SavePhotoInBackground("second").Result);
        // The empty text sets no condition on the wording, so this asks only for a line at error
        // level.
        Assert.True(k.Host.Logged("", LogLevel.Error));
    }

    [Theory]
    [InlineData("Bubblegum ✨")]
    [InlineData("שלום 123")]
    [InlineData("سلام")]
    [InlineData("a/b\\c..d")]
    public void A_label_in_any_script_or_with_path_characters_round_trips_through_the_saved_name(string label)
    {
        using var k = new CreationKit();
        k.Slime.SavePhoto(label);
        Assert.Equal(label, Slimer.GetSlimeLabel(k.Slime.slimeName));
        // The listing covers only the top level of Slimes, so one entry shows that a slash or dots
        // in the label did not lead the record into another folder.
        Assert.Single(k.Files("Slimes"));
    }

    [Fact]
    public void A_label_of_ten_thousand_characters_or_control_characters_is_saved_or_refused_without_harm()
    {
        using var k = new CreationKit();
        // A copy, because comparing the slime's own array with itself later would prove nothing.
        var shape = k.Slime.newPos.ToArray();
        k.Slime.SavePhoto(new string('x', 10_000));
        // The name is far too long for a file name: the save fails, is logged, and nothing half-made stays.
        Assert.True(k.Host.Logged("", LogLevel.Error));
        // Names that start with a dot are let through here; the next check looks separately for
        // temporary files.
        Assert.DoesNotContain(k.Files("Slimes"), f => !f.StartsWith('.'));
        Assert.Empty(Directory.GetFiles(Path.Combine(k.Folders.Data, "Slimes"), "*.tmp"));
        Assert.Equal(shape, k.Slime.newPos);

        // The same slime saves again after the failure, so a refused label does not block the next
        // one. The single file at the end also relies on the first save having left none.
        k.Slime.SavePhoto("\u0001\u0007\t\n");
        Assert.Equal("\u0001\u0007\t\n", Slimer.GetSlimeLabel(k.Slime.slimeName));
        Assert.Single(k.Files("Slimes"));
    }

    [Fact]
    public void OnSave_twice_writes_the_files_again_and_lists_the_name_once()
    {
        using var k = new CreationKit();
        k.Slime.slimeName = "Sunny";
        k.Slime.OnSave();
        var slm = SlimeStorage.GetAssetFname("Sunny");
        var icon = SlimeStorage.GetAssetIconFname("Sunny");
        Assert.True(File.Exists(slm) && File.Exists(icon));
        // Both files are deleted so that finding them again proves the second save wrote them, not
        // that the first ones were still there.
        File.Delete(slm); File.Delete(icon);
        k.Slime.OnSave();
        Assert.True(File.Exists(slm) && File.Exists(icon));
        var list = File.ReadAllText(Path.Combine(k.Folders.Assets, "SlimeList.txt"));
        // One line after two saves: the second found the name already listed and appended nothing.
        Assert.Equal("Sunny\n", list);
    }

    [Fact]
    public void OnSave_counts_a_list_line_with_more_fields_as_listed()
    {
        using var k = new CreationKit();
        var listPath = Path.Combine(k.Folders.Assets, "SlimeList.txt");
        // Only the field before the first semicolon is the name, so this line already lists Sunny.
        // The text is compared whole to show that the other fields and the CRLF line ends stay
        // untouched.
        File.WriteAllText(listPath, "Other\r\nSunny;10;x\r\n");
        k.Slime.slimeName = "Sunny";
        k.Slime.OnSave();
        Assert.Equal("Other\r\nSunny;10;x\r\n", File.ReadAllText(listPath));
        k.Slime.slimeName = "Sun";       // a prefix of a listed name is a new name
        k.Slime.OnSave();
        Assert.Equal("Other\r\nSunny;10;x\r\nSun\n", File.ReadAllText(listPath));
    }

    [Theory]
    [InlineData("Other", "Other\nSun\n")]                        // no final newline: the new name starts a line of its own
    [InlineData("Other\r\nMint;3", "Other\r\nMint;3\nSun\n")]
    [InlineData("", "Sun\n")]                                   // an empty list gains no blank first line
    [InlineData("Other\n", "Other\nSun\n")]
    public void OnSave_appends_the_name_on_a_line_of_its_own(string before, string after)
    {
        using var k = new CreationKit();
        var listPath = Path.Combine(k.Folders.Assets, "SlimeList.txt");
        File.WriteAllText(listPath, before);
        k.Slime.slimeName = "Sun";
        k.Slime.OnSave();
        var text = File.ReadAllText(listPath);
        Assert.Equal(after, text);
        // The reader of the list must agree with the writer: had the name been joined to the last
        // line as OtherSun, neither name would be found.
        Assert.True(SlimeCreator.IsListed(text, "Sun"));
        if (before.Length > 0) Assert.True(SlimeCreator.IsListed(text, "Other"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/inside")]
    [InlineData("..")]
    public void OnSave_refuses_a_name_that_would_leave_the_asset_folder(string name)
    {
        using var k = new CreationKit();
        k.Slime.slimeName = name;
        k.Slime.OnSave();
        Assert.True(k.Host.Logged("is not allowed", LogLevel.Error));
        Assert.False(File.Exists(Path.Combine(k.Folders.Assets, "SlimeList.txt")));
        // Searches the whole temporary root and not just the asset folder, since a name such as
        // ../outside points above that folder.
        Assert.Empty(Directory.GetFiles(k.Folders.Root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void OnSave_does_nothing_for_a_blank_name_and_refuses_at_low_quality()
    {
        using var k = new CreationKit();
        k.Slime.slimeName = "  ";
        k.Slime.OnSave();
        Assert.Empty(Directory.GetFiles(k.Folders.Assets, "*", SearchOption.AllDirectories));
        // A blank name is passed over silently, unlike the forbidden names above, which log an
        // error.
        Assert.False(k.Host.Logged("", LogLevel.Error));
        // The quality is static and outlives this kit, so it is kept here and put back in the
        // finally block even when an assertion fails; otherwise later saves would be refused.
        var q = Slimer.renderQuality;
        try
        {
            Slimer.renderQuality = RenderQuality.Low;
            k.Slime.slimeName = "Sunny";
            k.Slime.OnSave();
            Assert.True(k.Host.Logged("Saving only allowed when RENDER_QUALITY == RenderQuality.High", LogLevel.Error));
            Assert.Empty(Directory.GetFiles(k.Folders.Assets, "*", SearchOption.AllDirectories));
        }
        finally { Slimer.renderQuality = q; }
    }

    [Fact]
    public void A_list_that_exists_but_cannot_be_read_is_not_written_over()
    {
        using var k = new CreationKit();
        // A folder at this path exists but cannot be read as text, which separates an unreadable
        // list from a missing one. Treating it as missing would start a new list over the old.
        Directory.CreateDirectory(Path.Combine(k.Folders.Assets, "SlimeList.txt"));   // a folder where the list should be
        k.Slime.slimeName = "Sunny";
        k.Slime.OnSave();
        Assert.True(k.Host.Logged("SlimeList.txt", LogLevel.Error));
        Assert.True(Directory.Exists(Path.Combine(k.Folders.Assets, "SlimeList.txt")));
    }

    [Fact]
    public void A_save_into_a_folder_that_cannot_be_written_is_logged_and_changes_nothing()
    {
        using var k = new CreationKit();
        var slimes = Path.Combine(k.Folders.Data, "Slimes");
        // This overload deletes only an empty folder, so nothing may be saved before this point in
        // the test.
        Directory.Delete(slimes);
        File.WriteAllText(slimes, "a file where the folder should be");
        var shape = k.Slime.newPos.ToArray();
        k.Slime.SavePhoto("Bubblegum");
        Assert.True(k.Host.Logged("", LogLevel.Error));
        Assert.Equal(shape, k.Slime.newPos);
        // The record is written before the icon, so a failure there must end the save; an icon
        // without its record would otherwise remain.
        Assert.Empty(k.Files("Icons"));      // the steps after the failing one did not run
    }

    [Fact]
    public void OnCreateCancel_before_any_choice_reports_empty_stage_and_colour_zero_in_order()
    {
        using var k = new CreationKit();
        k.Slime.OnCreateCancel();
        // Single both demands exactly one event and hands it over for the checks below.
        var (name, data) = Assert.Single(k.Events);
        Assert.Equal("CreateCancel", name);
        // The order is checked as well as the keys, because the data is read by position here and
        // in the next test: 0 is the state, 4 the label.
        Assert.Equal(new[] { "state", "proto", "color", "child", "label" }, data.Select(d => d.Key));
        Assert.Null(data[0].Value);
        Assert.Null(data[1].Value);
        // An unchosen colour is reported as the number 0, while the state and the base are
        // reported as null.
        Assert.Equal(0f, data[2].Value);
        Assert.Equal(System.Numerics.Vector3.One, k.Slime.transform.localScale);
    }

    [Fact]
    public void The_stage_follows_the_choices_and_survives_a_cancel()
    {
        using var k = new CreationKit();
        k.Slime.OnCreateProto("Bubblegum");
        Assert.Equal("ProtoStir", k.Slime.createState);
        k.Slime.OnCreateChildren("Bead3D");
        Assert.Equal("ChildrenStir", k.Slime.createState);
        // Choosing a base again moves the stage back from ChildrenStir to ProtoStir.
        k.Slime.OnCreateProtoNoOverride("Clear");
        Assert.Equal("ProtoStir", k.Slime.createState);
        k.Slime.OnFilenameInputEndEdit("Tilly");
        k.Slime.OnCreateCancel();
        // The cancel reports the stage but does not clear it, so the slime and the event show the
        // same value.
        Assert.Equal("ProtoStir", k.Slime.createState);
        var data = k.Events.Single().data;
        Assert.Equal("ProtoStir", data[0].Value);
        Assert.Equal("Tilly", data[4].Value);
        Assert.True(k.Host.Logged("fname = Tilly"));
        // The typed text becomes slimeName unchanged, without the prefix and encoding that
        // SavePhoto adds.
        Assert.Equal("Tilly", k.Slime.slimeName);
    }

    [Fact]
    public void A_failed_analytics_event_logs_its_warning_and_the_flow_goes_on()
    {
        using var k = new CreationKit();
        // Answer is what the capturing service returns for the next event, so the failure reaches
        // the handler as a result code, not an exception.
        k.Answer = AnalyticsResult.TooManyRequests;
        k.Slime.OnCreateCancel();
        Assert.True(k.Host.Logged("Analytics event failed for 'CreateCancel'. Result: TooManyRequests", LogLevel.Warning));
        Assert.Equal(System.Numerics.Vector3.One, k.Slime.transform.localScale);
    }

    /// <summary>
    /// The count is the number of dots times t, with halves going to the even neighbour: 5 * 0.5 =
    /// 2.5 shows 2, but 7 * 0.5 = 3.5 shows 4. A share above 1 fills the row, and NaN shows none.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, 2)]     // 2.5 goes to 2
    [InlineData(7, 0.5f, 4)]     // 3.5 goes to 4
    [InlineData(5, 1f, 5)]
    [InlineData(4, 0.375f, 2)]   // 1.5 goes to 2
    [InlineData(5, 0.1f, 0)]     // 0.5 goes to 0
    [InlineData(5, 0f, 0)]
    [InlineData(5, 2f, 5)]
    [InlineData(5, float.NaN, 0)]
    public void SetProgressBar_shows_the_rounded_share_of_the_row(int n, float t, int shown)
    {
        using var k = new CreationKit();
        var row = k.Slime.progressBar!;
        // Goes from the last child to the first, so that removing one does not shift the indexes
        // still to be visited.
        for (int i = row.transform.childCount - 1; i >= 0; i--) GameObject.DestroyImmediate(row.transform.GetChild(i).gameObject);
        for (int i = 0; i < n; i++) GameObject.CreateUI("Dot" + i, row.transform).AddComponent<Image>();
        k.Slime.SetProgressBar(t);
        var states = Enumerable.Range(0, n).Select(i => row.transform.GetChild(i).gameObject.GetComponent<Image>()!.enabled).ToArray();
        // The lit dots must be the first ones in the row, not merely the right number of them.
        Assert.Equal(Enumerable.Range(0, n).Select(i => i < shown), states);
    }

    [Fact]
    public void The_icon_is_256_pixels_square_through_the_icon_camera_which_is_switched_off_again()
    {
        using var k = new CreationKit();
        var icon = k.Slime.RenderSlimeIcon();
        Assert.NotNull(icon);
        Assert.Equal((256, 256), (icon!.width, icon.height));
        Assert.False(k.Slime.txCamera!.enabled);
    }

    [Fact]
    public void OnLoad_applies_a_saved_record_and_a_bad_file_reaches_the_caller()
    {
        using var k = new CreationKit();
        k.Slime.fingerRadius = 0.77f;
        k.Slime.SavePhoto("Mine");
        // Moves the value away from the saved 0.77, so that getting it back can only come from the
        // record.
        k.Slime.fingerRadius = 0.3f;
        k.Slime.OnLoad();
        Assert.Equal(0.77f, k.Slime.fingerRadius);

        // Overwrites the record at the path that belongs to the current slimeName, with bytes that
        // do not load. The exception must reach the caller, and the radius must still be the one
        // loaded before.
        File.WriteAllBytes(SlimeStorage.GetPersistentPhotoFname(k.Slime.slimeName), new byte[] { 9, 8, 0, 1, 6, 7, 0, 2, 1, 5, 0, 42 });
        Assert.ThrowsAny<Exception>(() => k.Slime.OnLoad());
        Assert.Equal(0.77f, k.Slime.fingerRadius);
        k.Slime.slimeName = " ";
        k.Slime.OnLoad();  // blank: nothing
    }

    [Fact]
    public void OnCreateLabelComplete_with_a_default_index_outside_the_table_logs_and_keeps_the_slime()
    {
        using var k = new CreationKit();
        k.Slime.defaultSlimeIndex = 999;
        k.Slime.OnCreateLabelComplete();
        // The message must contain the index that was refused.
        Assert.True(k.Host.Logged("999", LogLevel.Error));
        // A valid index afterwards shows that the refusal left the handler usable; the radius then
        // comes from entry 3 of slimeData.
        k.Slime.defaultSlimeIndex = 3;
        k.Slime.OnCreateLabelComplete();
        Assert.Equal(k.Slime.slimeData[3]!.fingerRadius, k.Slime.fingerRadius);
    }
}

/// <summary>
/// Input while the creation panel is open, sent as key presses through the host and seen by the
/// scene's own frame steps.
/// </summary>
public class CreationEscapeTests
{
    [Fact]
    public void Escape_while_making_a_slime_cancels_the_making_and_stays_in_the_scene()
    {
        using var k = new CreationKit();
        var panel = CreationPanel.instance!;
        var scene = SceneManager.GetActiveScene();
        k.Host.Step(40, 1f / 40f);   // the launcher puts the scene's first slime on after half a second
        // Read only after the 40 steps, which make one second; taken earlier, it would miss the
        // change made by the launcher.
        int before = k.Slime.currentSlime;
        panel.Open();
        panel.PickBase(1);
        k.Host.Step(10, 1f / 40f);
        Assert.True(CreationPanel.IsOpen);
        // Down, one step, up: the press is seen in one frame. The 30 steps after it, 0.75 seconds,
        // give the panel time to close.
        k.Host.Key(KeyCode.Escape, true);
        k.Host.Step(1, 1f / 40f);
        k.Host.Key(KeyCode.Escape, false);
        k.Host.Step(30, 1f / 40f);
        Assert.False(CreationPanel.IsOpen);
        Assert.Same(scene, SceneManager.GetActiveScene());
        // Escape goes through the same cancel as the handler, and reports it once.
        Assert.Equal("CreateCancel", k.Events.Single().name);
        Assert.Equal(before, k.Slime.currentSlime);   // the slime shown before the making is back
    }

    [Fact]
    public void The_arrows_leave_the_slime_alone_while_one_is_made()
    {
        using var k = new CreationKit();
        CreationPanel.instance!.Open();
        int before = k.Slime.currentSlime;
        // The panel is opened but no base is picked, so being open must be enough to block the
        // arrows.
        k.Host.Key(KeyCode.RightArrow, true);
        k.Host.Step(1, 1f / 40f);
        k.Host.Key(KeyCode.RightArrow, false);
        k.Host.Step(1, 1f / 40f);
        Assert.Equal(before, k.Slime.currentSlime);
    }
}
