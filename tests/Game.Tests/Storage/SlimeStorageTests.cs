/*
 * Tests SlimeStorage as a whole: its constants and path functions, the sortable user names with
 * their Base64 labels, version numbers, and saving and checking records on disk. Each test works
 * in the temporary data and asset folders of _dirs and reads the messages captured by _host
 * through Logs. Many tests write a file directly, often with FileBytes, and then call check, which
 * finds the file by name and decodes it. The path and bad-name tests call the functions by
 * reflection, so that one test body serves them all.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Tests.Storage;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards, so counts of log lines
/// and listings of folders start afresh each time.
/// </summary>
public class SlimeStorageTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly TempFolders _dirs = new();

    public void Dispose() => _dirs.Dispose();

    /// <summary>
    /// Copies the matching texts while holding the lock, so the caller can go through the result
    /// without it. The list does not grow with later messages; call again after the step under
    /// test.
    /// </summary>
    List<string> Logs(LogLevel level) { lock (_host.LogLines) return _host.LogLines.Where(l => l.level == level).Select(l => l.text).ToList(); }

    // ---- constants and paths ----

    [Fact]
    public void Constants_are_the_file_format()
    {
        Assert.Equal(new byte[] { 0x09, 0x08, 0x00, 0x01, 0x06, 0x07, 0x00, 0x02 }, SlimeStorage.slimeFileCode);
        // The same array instance, not just equal bytes, so a write through one name would be seen
        // through the other.
        Assert.Same(SlimeStorageVersion.Current, SlimeStorage.currentVersion);
        Assert.Equal(new byte[] { 1, 5, 0 }, SlimeStorage.currentVersion);
        Assert.Equal("Slimes/", SlimeStorage.SLIME_PATH);
        Assert.Equal("Icons/", SlimeStorage.ICON_PATH);
        Assert.Equal("Textures/", SlimeStorage.TEXTURE_PATH);
        Assert.Equal("__user_", SlimeStorage.USER_SLIME_PREFIX);
    }

    /// <summary>
    /// The flag picks the root folder: true for the user's data folder, false for the built-in
    /// assets.
    /// </summary>
    public static TheoryData<string, bool, string> PathCases() => new()
    {
        { nameof(SlimeStorage.GetPersistentFname), true, "Slimes/Blob.slm" },
        { nameof(SlimeStorage.GetPersistentPhotoFname), true, "Slimes/Blob.Photo" },
        { nameof(SlimeStorage.GetPersistentIconFname), true, "Icons/Blob.jpg" },
        { nameof(SlimeStorage.GetPersistentTexuresFname), true, "Textures/Blob.jpg" },
        { nameof(SlimeStorage.GetAssetFname), false, "Slimes/Blob.slm" },
        { nameof(SlimeStorage.GetAssetIconFname), false, "Icons/Blob.jpg" },
    };

    /// <summary>
    /// The parameter list in GetMethod picks the overload that takes a single string. A misspelt
    /// name gives null here and fails at Invoke, but nameof in the case tables prevents that.
    /// </summary>
    static Func<string, string> PathFunction(string name)
        => n => (string)typeof(SlimeStorage).GetMethod(name, new[] { typeof(string) })!.Invoke(null, new object[] { n })!;

    [Theory]
    [MemberData(nameof(PathCases))]
    public void Paths_join_the_root_and_the_relative_path(string function, bool dataFolder, string relative)
    {
        string root = dataFolder ? _dirs.Data : _dirs.Assets;
        Assert.Equal(Path.Join(root, relative), PathFunction(function)("Blob"));
    }

    /// <summary>
    /// Pairs each of the nine functions with each of the eight names, which makes 72 cases. The
    /// names cover both kinds of slash, two dots even inside a word, a rooted path, a drive colon
    /// and a user name whose label contains a slash.
    /// </summary>
    public static TheoryData<string, string> BadNames()
    {
        var data = new TheoryData<string, string>();
        foreach (var f in new[] { nameof(SlimeStorage.GetPersistentFname), nameof(SlimeStorage.GetPersistentPhotoFname),
                     nameof(SlimeStorage.GetPersistentIconFname), nameof(SlimeStorage.GetPersistentTexuresFname),
                     nameof(SlimeStorage.GetAssetFname), nameof(SlimeStorage.GetAssetIconFname),
                     nameof(SlimeStorage.SolveSlimeFilename), nameof(SlimeStorage.check), nameof(SlimeStorage.GetCurrentSlime) })
            foreach (var n in new[] { "../settings", "a/b", "a\\b", "..", "x..y", "/etc/passwd", "C:evil", "__user_1@ab/cd" })
                data.Add(f, n);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadNames))]
    public void Names_that_leave_their_folder_are_refused_by_every_path_function(string function, string name)
    {
        var m = typeof(SlimeStorage).GetMethod(function, new[] { typeof(string) })!;
        // Invoke wraps what the called method throws, so the real exception is the inner one.
        // IsType then wants exactly ArgumentException, not a class derived from it.
        var e = Assert.Throws<System.Reflection.TargetInvocationException>(() => m.Invoke(null, new object[] { name }));
        var inner = Assert.IsType<ArgumentException>(e.InnerException);
        Assert.StartsWith($"Slime name '{name}' is not allowed", inner.Message);
    }

    // ---- sortable names and labels ----

    [Fact]
    public void Sortable_names_count_whole_seconds_until_2100()
    {
        // The moment lies 86400.9 seconds before 2100; the expected 86400 shows that the fraction
        // is dropped, as rounding would give 86401.
        var t = new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(-86400.9);
        Assert.Equal("p86400", SlimeStorage.GetSortableFilename("p", "", t));
        Assert.Equal("p86400@x", SlimeStorage.GetSortableFilename("p", "@x", t));
        var now = new DateTime(2026, 12, 23, 7, 0, 0, DateTimeKind.Utc);
        long expect = (long)(new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc) - now).TotalSeconds;
        // A null suffix is accepted and adds nothing.
        Assert.Equal("__user_" + expect, SlimeStorage.GetSortableFilename("__user_", null!, now));
        // Newer names get smaller numbers.
        Assert.True(long.Parse(SlimeStorage.GetSortableFilename("", "", now.AddDays(1))) < expect);
    }

    /// <summary>
    /// The @ is written even without a label, and reading the empty part after it is not treated as
    /// a bad label, hence no warning.
    /// </summary>
    [Fact]
    public void An_empty_label_gives_a_name_ending_in_at_whose_label_is_empty()
    {
        var now = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        string name = SlimeStorage.CreateUserFname("", now);
        Assert.Equal(SlimeStorage.GetSortableFilename("__user_", "", now) + "@", name);
        Assert.Equal("", Slimer.GetSlimeLabel(name));
        Assert.Empty(Logs(LogLevel.Warning));
    }

    /// <summary>
    /// Each label is also used as a real file name, so the encoded form has to pass the name check
    /// that refuses slashes. The label a@b cannot confuse the split at @, since it is encoded as
    /// YUBi.
    /// </summary>
    [Theory]
    [InlineData("Mein Schleim")]
    [InlineData("Gloop größer Ä")]
    [InlineData("スライム 🟢")]
    [InlineData("????>>>>")]     // standard Base64 "Pz8/Pz4+Pj4=" holds both '/' and '+'
    [InlineData("a@b")]
    [InlineData("")]
    public void Labels_survive_the_round_trip_and_never_make_a_path(string label)
    {
        string name = SlimeStorage.CreateUserFname(label);
        Assert.StartsWith("__user_", name);
        Assert.DoesNotContain('/', name);
        Assert.DoesNotContain('+', name);
        Assert.Equal(label, Slimer.GetSlimeLabel(name));
        SlimeStorage.SaveRecord(SlimeStorage.GetPersistentFname(name), new SlimeData());
        Assert.NotNull(SlimeStorage.check(name));
    }

    [Fact]
    public void Names_in_the_file_safe_alphabet_replace_plus_and_slash()
    {
        string name = SlimeStorage.CreateUserFname("????>>>>");
        // Taking only the part after the first @ keeps the check independent of a further suffix.
        // The slash and plus of the standard form become _ and -, while the = padding stays.
        Assert.Equal("Pz8_Pz4-Pj4=", name.Split('@')[1]);   // a name of the same second and label gets "@2" after it
    }

    /// <summary>
    /// Such a label can be read although its slash would be refused in a file name, because
    /// GetSlimeLabel only takes the text apart and opens no file.
    /// </summary>
    [Fact]
    public void Labels_in_the_standard_alphabet_read_too()
        => Assert.Equal("????>>>>", Slimer.GetSlimeLabel("__user_123@Pz8/Pz4+Pj4="));

    [Fact]
    public void With_two_at_signs_the_label_is_the_text_between_them()
    {
        string name = "__user_5@" + GameUtils.Base64Encode("first") + "@" + GameUtils.Base64Encode("second");
        Assert.Equal("first", Slimer.GetSlimeLabel(name));
        // Two @ signs in a row enclose an empty label; the text after the second one is not used
        // in its place.
        Assert.Equal("", Slimer.GetSlimeLabel("__user_5@@" + GameUtils.Base64Encode("second")));
    }

    [Theory]
    [InlineData("Blob")]
    [InlineData("")]
    public void A_name_without_at_has_an_empty_label(string name) => Assert.Equal("", Slimer.GetSlimeLabel(name));

    [Fact]
    public void An_invalid_label_warns_and_is_empty()
    {
        // The star is outside both Base64 alphabets, so decoding fails; the caller gets an empty
        // label and a warning instead of an exception.
        Assert.Equal("", Slimer.GetSlimeLabel("__user_1@not*base64"));
        Assert.Contains("Invalid label format: not*base64", Logs(LogLevel.Warning));
    }

    [Fact]
    public void Names_made_in_the_same_second_differ_only_after_the_at()
    {
        // Passing a fixed time keeps the clock from moving on to the next second between the two
        // calls.
        var now = new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        string a = SlimeStorage.CreateUserFname("one", now), b = SlimeStorage.CreateUserFname("two", now);
        Assert.NotEqual(a, b);
        // The range runs up to and including the @, so the prefix and the seconds are compared
        // without the label.
        Assert.Equal(a[..(a.IndexOf('@') + 1)], b[..(b.IndexOf('@') + 1)]);
    }

    // ---- versions ----

    [Fact]
    public void Version_numbers_and_texts()
    {
        Assert.True(SlimeStorage.VerToNum(new byte[] { 1, 4, 0 }) < SlimeStorage.VerToNum(new byte[] { 1, 5, 0 }));
        // The first number weighs 65536 and the second 256, so 1.5.0 gives 66816 and a later
        // version compares as a larger number.
        Assert.Equal(65536 + 5 * 256, SlimeStorage.VerToNum(1, 5, 0));
        Assert.Equal(SlimeStorage.VerToNum(1, 4, 9), SlimeStorage.VerToNum(new byte[] { 1, 4, 9 }));
        Assert.Equal("1.5.0", SlimeStorage.VerToStr(new byte[] { 1, 5, 0 }));
        Assert.Equal("255.10.7", SlimeStorage.VerToStr(new byte[] { 255, 10, 7 }));
        // Two bytes are not a version; the text form is refused rather than filled up with a zero.
        Assert.Throws<ArgumentException>(() => SlimeStorage.VerToStr(new byte[] { 1, 5 }));
    }

    // ---- files ----

    static byte[] FileBytes(SlimeData d, byte[]? header = null)
    {
        var b = SlimeFile.Encode(d);
        // Overwrites the header's version in place from offset 8, just after the file code. The
        // record and the version inside it are untouched, so a test can make the two disagree.
        if (header != null) header.CopyTo(b, 8);
        return b;
    }

    [Fact]
    public void Save_writes_the_code_the_version_and_the_record_and_logs_its_size()
    {
        var d = SampleRecords.Filled(SampleRecords.Png(64));
        string path = SlimeStorage.GetPersistentFname("Blob");
        SlimeStorage.SaveRecord(path, d);
        var bytes = File.ReadAllBytes(path);
        // The file layout: the code in bytes 0 to 7, the version in 8 to 10, and the record stream
        // from 11 to the end.
        Assert.Equal(SlimeStorage.slimeFileCode, bytes[..8]);
        Assert.Equal(new byte[] { 1, 5, 0 }, bytes[8..11]);
        Assert.Equal(SlimeRecordWriter.Write(d), bytes[11..]);
        // Integer division drops the remainder, so a file of 2047 bytes is logged as 1 KB.
        Assert.Contains($"Cutout '{path}' saved (size={bytes.Length / 1024} KB)", Logs(LogLevel.Info));
        Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(path)!), f => f.EndsWith(".tmp"));
    }

    [Fact]
    public void A_failed_save_leaves_the_previous_file_and_no_temporary_file()
    {
        string path = SlimeStorage.GetPersistentFname("Blob");
        SlimeStorage.SaveRecord(path, SampleRecords.Filled());
        var before = File.ReadAllBytes(path);
        // The failure comes from the missing record, while a good file already exists at the path.
        Assert.ThrowsAny<Exception>(() => SlimeStorage.SaveRecord(path, null!));
        Assert.Equal(before, File.ReadAllBytes(path));

        // A rename that fails (a folder is in the way) reaches the caller and leaves no temporary file behind.
        string blocked = SlimeStorage.GetPersistentFname("Blocked");
        // A folder with the target's name lets the record be encoded but stops the file from
        // taking its place.
        Directory.CreateDirectory(blocked);
        Assert.ThrowsAny<IOException>(() => SlimeStorage.SaveRecord(blocked, new SlimeData()));
        // Searches the subfolders too, so a leftover inside the blocking folder would be found as
        // well.
        Assert.Empty(Directory.GetFiles(Path.Combine(_dirs.Data, "Slimes"), "*.tmp", SearchOption.AllDirectories));
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_record_too_large_to_read_back_is_not_saved()
    {
        string path = SlimeStorage.GetPersistentFname("Blob");
        SlimeStorage.SaveRecord(path, SampleRecords.Filled());
        var before = File.ReadAllBytes(path);
        // The picture alone is as large as a whole file may be, so the rest of the record takes it
        // over the limit.
        var big = SampleRecords.Filled(new byte[SlimeFile.MaxFileSize]);
        var e = Assert.Throws<SlimeFileException>(() => SlimeStorage.SaveRecord(path, big));
        Assert.Contains("too large to store", e.Message);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void Save_into_a_missing_folder_creates_it()
    {
        // Both new and the Slimes folder under it are absent, so more than one level has to be
        // created.
        string path = Path.Combine(_dirs.Root, "new", "Slimes", "x.slm");
        SlimeStorage.SaveRecord(path, new SlimeData());
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Check_with_an_empty_name_logs_and_gives_null()
    {
        Assert.Null(SlimeStorage.check(""));
        Assert.Null(SlimeStorage.check(null!));
        // One message for the empty name and one for null.
        Assert.Equal(2, Logs(LogLevel.Error).Count(l => l == "Missing file name"));
    }

    /// <summary>
    /// A name without a file is an ordinary answer, not an error, so callers have to test for null
    /// instead of watching the log.
    /// </summary>
    [Fact]
    public void Check_of_a_missing_name_gives_null_without_a_message()
    {
        Assert.Null(SlimeStorage.check("Nothing"));
        Assert.Null(SlimeStorage.GetCurrentSlime("Nothing"));
        Assert.Empty(Logs(LogLevel.Error));
        Assert.Empty(Logs(LogLevel.Warning));
    }

    [Fact]
    public void The_users_record_is_preferred_over_the_built_in_one()
    {
        // The files are added from the lowest rank to the highest, and MyTexture tells which one
        // was read. Each new file has to win over those already there: the built-in one, then the
        // photo, then the user's slime.
        File.WriteAllBytes(SlimeStorage.GetAssetFname("Blob"), FileBytes(new SlimeData { MyTexture = 1 }));
        Assert.Equal(1, SlimeStorage.check("Blob")!.MyTexture);
        File.WriteAllBytes(SlimeStorage.GetPersistentPhotoFname("Blob"), FileBytes(new SlimeData { MyTexture = 2 }));
        Assert.Equal(2, SlimeStorage.check("Blob")!.MyTexture);
        File.WriteAllBytes(SlimeStorage.GetPersistentFname("Blob"), FileBytes(new SlimeData { MyTexture = 3 }));
        Assert.Equal(3, SlimeStorage.check("Blob")!.MyTexture);
        Assert.Equal(SlimeStorage.GetPersistentFname("Blob"), SlimeStorage.SolveSlimeFilename("Blob"));
    }

    /// <summary>
    /// The result is a path even when no file exists, so getting one does not prove that it can be
    /// opened.
    /// </summary>
    [Fact]
    public void Solve_gives_the_built_in_path_when_nothing_exists()
        => Assert.Equal(SlimeStorage.GetAssetFname("Blob"), SlimeStorage.SolveSlimeFilename("Blob"));

    [Fact]
    public void A_photo_texture_found_in_third_place_fails_as_a_bad_slime_file()
    {
        // These bytes do not begin with slimeFileCode. The textures folder is searched like the
        // others, so the picture is found and then refused, with its path in the message.
        File.WriteAllBytes(SlimeStorage.GetPersistentTexuresFname("Photo"), new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1 });
        var e = Assert.Throws<SlimeFileException>(() => SlimeStorage.check("Photo"));
        Assert.Contains(SlimeStorage.GetPersistentTexuresFname("Photo"), e.Message);
    }

    /// <summary>
    /// The lengths stand for an empty file, one that ends inside the file code, and one with a
    /// complete header but no record after it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(11)]
    public void Files_too_short_for_a_record_fail_clearly(int length)
    {
        File.WriteAllBytes(SlimeStorage.GetPersistentFname("Short"), SlimeFile.Encode(new SlimeData())[..length]);
        Assert.Throws<SlimeFileException>(() => SlimeStorage.check("Short"));
    }

    [Fact]
    public void An_oversized_file_is_refused_before_it_is_read()
    {
        string path = SlimeStorage.GetPersistentFname("Huge");
        // SetLength gives the file its size, one byte over the limit, without a buffer of that
        // size in the test, which would spoil the measurement below.
        using (var fs = File.Create(path)) fs.SetLength(SlimeFile.MaxFileSize + 1L);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<SlimeFileException>(() => SlimeStorage.check("Huge"));
        // Less than a megabyte allocated on this thread shows that the content was not loaded
        // before the refusal.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
        Assert.Contains("too large", e.Message);
    }

    /// <summary>
    /// The header says 9.9.9 and the record 1.4.0, and the record's version is the one returned.
    /// The rest checks that neither reading nor changing the result alters the shared version
    /// array, which would change what later saves write.
    /// </summary>
    [Fact]
    public void The_header_version_is_not_interpreted_and_reading_changes_no_constant()
    {
        var d = new SlimeData { version = new byte[] { 1, 4, 0 }, MyTexture = 7 };
        File.WriteAllBytes(SlimeStorage.GetPersistentFname("Old"), FileBytes(d, new byte[] { 9, 9, 9 }));
        var back = SlimeStorage.check("Old")!;
        Assert.Equal(new byte[] { 1, 4, 0 }, back.version);
        Assert.Equal(7, back.MyTexture);
        Assert.Equal(new byte[] { 1, 5, 0 }, SlimeStorage.currentVersion);
        Assert.Equal(new byte[] { 0x09, 0x08, 0x00, 0x01, 0x06, 0x07, 0x00, 0x02 }, SlimeStorage.slimeFileCode);
        Assert.Equal(new byte[] { 1, 5, 0 }, new SlimeData().version);
        back.version![0] = 42;   // the record's bytes are its own
        Assert.Equal(new byte[] { 1, 5, 0 }, SlimeStorage.currentVersion);
        SlimeStorage.SaveRecord(SlimeStorage.GetPersistentFname("New"), new SlimeData());
        Assert.Equal(new byte[] { 1, 5, 0 }, File.ReadAllBytes(SlimeStorage.GetPersistentFname("New"))[8..11]);
    }

    /// <summary>
    /// A light saved as Directional in a 1.4.9 record comes back as Point, so check returns the
    /// record after its version-dependent correction and not the plain stored values.
    /// </summary>
    [Fact]
    public void A_record_read_from_a_file_has_been_fixed_up()
    {
        var d = new SlimeData { version = new byte[] { 1, 4, 9 }, hasLightData = true, lightType = LightType.Directional };
        File.WriteAllBytes(SlimeStorage.GetPersistentFname("Old"), FileBytes(d));
        Assert.Equal(LightType.Point, SlimeStorage.check("Old")!.lightType);
        Assert.Contains("SlimeData version: 1.4.9", Logs(LogLevel.Info));
    }

    [Fact]
    public void Every_value_survives_a_save_and_check()
    {
        // The sample carries version 1.5.0 and a Point light, so the correction made for older
        // records does not get in the way of comparing all values.
        var d = SampleRecords.NonAscii();
        SlimeStorage.SaveRecord(SlimeStorage.GetPersistentFname("Full"), d);
        // If check gave null, its dump would be a single null line and the comparison would fail.
        Assert.Equal(RecordDump.Of(d), RecordDump.Of(SlimeStorage.check("Full")));
    }
}
