/*
 * Checks a key-value settings store by driving it through its public calls and then looking at the
 * file it leaves on disk. A restart is played by Settings.Reset, which forgets what is in memory,
 * followed by Settings.Open on the same path, so whatever is read afterwards came from the file.
 * Writes are started either directly with Settings.Save or by stepping a HeadlessHost, whose
 * frames advance the time the loop's flush waits for. AtomicFile.BeforeReplace is the hook used to
 * fail, hold or count a write just before it replaces the file. The store and that hook are static
 * and shared by the tests, so Dispose puts both back.
 */
namespace Gloop.Engine.Tests;

/// <summary>
/// xUnit builds a new instance for a test and disposes it afterwards, so the constructor and
/// Dispose bracket one fact or one theory case, with a directory of its own.
/// </summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The random part keeps test runs from seeing one another's files; several tests count the
    /// files in this directory, so a stray one would break them.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gloop-settings-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, "settings.json");

    public SettingsTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// The hook goes first, so that a throwing or blocking one left by a failed test is gone before
    /// the store is touched. A directory that can't be deleted is ignored, since leftovers in the
    /// temp folder shouldn't fail a test.
    /// </summary>
    public void Dispose()
    {
        AtomicFile.BeforeReplace = null;
        Settings.Reset();
        try { Directory.Delete(_dir, true); } catch { }
    }

    /// <summary>
    /// Writes values of the four kinds, drops them from memory and reads them back from the file,
    /// then checks what the getters give for a missing key or another kind.
    /// </summary>
    [Fact]
    public void ValuesOfEveryKindSurviveARestart()
    {
        var host = new HeadlessHost();
        Settings.Open(FilePath);
        Settings.SetInt("credits", 1234);
        Settings.SetFloat("_Container", 0.25f);
        // The quotes need escaping in JSON and the accented letters need an encoding that survives
        // the round trip, so this value covers both.
        Settings.SetString("FirstRunTime", "2026-12-23 \"quoted\" ünïcode");
        Settings.SetIntArray("PurchasedItem", new[] { 3, 1, 4, 1, 5 });
        // These two keys differ only in case; a store that ignored case would keep just the 2 and
        // fail the check for 1 below.
        Settings.SetInt("policy", 1);
        Settings.SetInt("Policy", 2);
        Settings.SetInt("gone", 5);
        Settings.DeleteKey("gone");
        Assert.True(Settings.Save());

        Settings.Reset();
        // Proves that Reset really emptied the memory, without which the reads below could pass
        // without touching the file.
        Assert.False(Settings.HasKey("credits"));
        Settings.Open(FilePath);
        Assert.Equal(1234, Settings.GetInt("credits"));
        Assert.Equal(0.25f, Settings.GetFloat("_Container"));
        Assert.Equal("2026-12-23 \"quoted\" ünïcode", Settings.GetString("FirstRunTime"));
        Assert.Equal(new[] { 3, 1, 4, 1, 5 }, Settings.GetIntArray("PurchasedItem"));
        Assert.Equal(1, Settings.GetInt("policy"));
        Assert.Equal(2, Settings.GetInt("Policy")); // keys are case-sensitive
        Assert.False(Settings.HasKey("gone"));
        Assert.False(Settings.HasKey("slimeName"));
        Assert.Equal(7, Settings.GetInt("missing", 7));
        Assert.Equal(0, Settings.GetInt("_Container"));   // a float is not read as an int
        // The array getter takes no default here: a key holding an int gives an empty array, not
        // an array of one.
        Assert.Empty(Settings.GetIntArray("credits"));
    }

    /// <summary>
    /// The store must copy on the way in and on the way out. Keeping the caller's array would make
    /// the final read start with 9; handing out its own would make it end with 9. No file is
    /// opened, so the store also works in memory alone.
    /// </summary>
    [Fact]
    public void AnIntArrayReadIsACopy()
    {
        var host = new HeadlessHost();
        var a = new[] { 1, 2 };
        Settings.SetIntArray("PurchasedItem", a);
        a[0] = 9;
        var read = Settings.GetIntArray("PurchasedItem");
        read[1] = 9;
        Assert.Equal(new[] { 1, 2 }, Settings.GetIntArray("PurchasedItem"));
    }

    /// <summary>
    /// A save that fails before the replacement must report false, keep the old file byte for byte
    /// in content, keep the change marked as unsaved and leave no temporary file.
    /// </summary>
    [Fact]
    public void ACrashDuringAWriteLeavesTheOldFileIntact()
    {
        var host = new HeadlessHost();
        Settings.Open(FilePath);
        Settings.SetInt("coins", 10);
        Settings.Save();
        string before = File.ReadAllText(FilePath);

        Settings.SetInt("coins", 20);
        // The exception comes out of the hook, when the new content has not yet taken the old
        // file's place.
        AtomicFile.BeforeReplace = _ => throw new IOException("disk pulled out");
        Assert.False(Settings.Save());
        AtomicFile.BeforeReplace = null;
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.True(Settings.HasUnsavedChanges); // it tries again later
        Assert.True(host.Logged("Saving settings", LogLevel.Error));
        Assert.Single(Directory.GetFiles(_dir)); // the temporary file went away

        // Reset throws away the 20 that is still in memory, so the 10 read next can only come from
        // the untouched file.
        Settings.Reset();
        Settings.Open(FilePath);
        Assert.Equal(10, Settings.GetInt("coins"));
    }

    [Fact]
    public void ATemporaryFileLeftByAKilledWriteIsIgnoredAndCleanedUp()
    {
        var host = new HeadlessHost();
        Settings.Open(FilePath);
        Settings.SetInt("coins", 10);
        Settings.Save();
        // A process killed between writing the temporary file and renaming it leaves this behind.
        var leftover = Path.Combine(_dir, ".settings.json.4242.deadbeef.tmp");
        // The JSON breaks off inside the coins entry. If the store took this file for its own,
        // coins could not come back as 10.
        File.WriteAllText(leftover, "{\"coins\":{\"t\":\"i\",\"v\":");
        Settings.Reset();
        Settings.Open(FilePath);
        Assert.Equal(10, Settings.GetInt("coins"));
        Assert.False(File.Exists(leftover));
    }

    // The entries a player must never lose: coins, credits, the consent answer, an unlocked slime, a purchase list.
    const string Precious =
        "\"coins\":{\"t\":\"i\",\"v\":250},\"credits\":{\"t\":\"i\",\"v\":1234},\"Policy\":{\"t\":\"i\",\"v\":1},"
        + "\"slime_lock_12\":{\"t\":\"i\",\"v\":1},\"PurchasedItem\":{\"t\":\"a\",\"v\":[3,1,4]}";

    /// <summary>
    /// Compares values and not just keys, so a salvage that kept an entry but altered its number
    /// would be caught as well.
    /// </summary>
    void AssertPreciousKept()
    {
        Assert.Equal(250, Settings.GetInt("coins"));
        Assert.Equal(1234, Settings.GetInt("credits"));
        Assert.Equal(1, Settings.GetInt("Policy"));
        Assert.Equal(1, Settings.GetInt("slime_lock_12"));
        Assert.Equal(new[] { 3, 1, 4 }, Settings.GetIntArray("PurchasedItem"));
    }

    /// <summary>
    /// Builds balanced nested arrays: Deep(2) gives "[[]]".
    /// </summary>
    static string Deep(int levels) => new string('[', levels) + new string(']', levels);

    /// <summary>
    /// The case's text becomes the value of the key "bad", with one good entry before it and five
    /// after it. Reading must therefore step over the bad value and find the next entry again, not
    /// merely keep what came first.
    /// </summary>
    [Theory]
    [InlineData("{\"t\":\"i\",\"v\":\"many\"}")]            // wrong value type
    [InlineData("{\"t\":\"i\",\"v\":1.5}")]                 // a float where an int belongs
    [InlineData("{\"t\":\"i\",\"v\":99999999999999999999}")]
    [InlineData("{\"t\":\"a\",\"v\":[1,\"x\"]}")]           // a bad array element
    [InlineData("{\"t\":\"a\",\"v\":[1,null]}")]
    [InlineData("{\"t\":\"a\",\"v\":[[1]]}")]
    [InlineData("{\"t\":\"s\",\"v\":{\"x\":1}}")]
    [InlineData("{\"t\":\"q\",\"v\":1}")]                   // unknown type
    [InlineData("5")]                                       // an entry without type
    [InlineData("{\"v\":5}")]
    [InlineData("DEEP")]                                    // nested far deeper than any JSON reader allows by default
    public void ABadEntryIsDroppedAloneAndEveryGoodOneKept(string bad)
    {
        var host = new HeadlessHost();
        // DEEP is only a marker in the case list; it is swapped here for a well-formed array entry
        // of 20,000 levels, 40,000 brackets long.
        if (bad == "DEEP") bad = "{\"t\":\"a\",\"v\":" + Deep(20_000) + "}";
        string text = "{\"first\":{\"t\":\"s\",\"v\":\"a\"},\"bad\":" + bad + "," + Precious + "}";
        File.WriteAllText(FilePath, text);
        Settings.Open(FilePath);

        AssertPreciousKept();
        Assert.Equal("a", Settings.GetString("first"));
        Assert.False(Settings.HasKey("bad"));
        Assert.True(host.Logged("entry 'bad' dropped", LogLevel.Warning));
        Assert.True(host.Logged("is damaged", LogLevel.Warning));
        // The original is kept aside as it was; the salvaged store is written back and reads the same.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"))));
        // Opening a damaged file marks the store as changed although nobody set a value, which is
        // what gets the salvaged content written back.
        Assert.True(Settings.HasUnsavedChanges);
        Assert.True(Settings.Save());
        Settings.Reset();
        Settings.Open(FilePath);
        AssertPreciousKept();
        // Still one file aside: opening the rewritten file must not find damage and put away a
        // second copy.
        Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"));   // the rewritten file is clean
    }

    /// <summary>
    /// Saves seven entries, then reopens the file cut at one length after another and requires the
    /// entries that are complete in the remaining bytes.
    /// </summary>
    [Fact]
    public void ATruncatedFileKeepsEveryEntryWrittenBeforeTheCut()
    {
        var host = new HeadlessHost();
        Settings.Open(FilePath);
        Settings.SetInt("coins", 250);
        Settings.SetInt("credits", 1234);
        Settings.SetInt("Policy", 1);
        Settings.SetInt("slime_lock_12", 1);
        Settings.SetIntArray("PurchasedItem", new[] { 3, 1, 4 });
        Settings.SetString("FirstRunTime", "2026-12-23");
        Settings.SetFloat("_Container", 0.25f);
        Assert.True(Settings.Save());
        Settings.Reset();
        byte[] whole = File.ReadAllBytes(FilePath);
        string text = System.Text.Encoding.UTF8.GetString(whole);
        string[] keys = { "FirstRunTime", "Policy", "PurchasedItem", "_Container", "coins", "credits", "slime_lock_12" };

        // Runs from one byte up to two bytes short of the full length, so the object's final brace
        // is missing in all the cuts and the file counts as damaged.
        for (int cut = 1; cut < whole.Length - 1; cut++)
        {
            // Clears the copy put aside in the previous round; otherwise the check for a damaged
            // file below would pass on an old one.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllBytes(FilePath, whole[..cut]);
            Settings.Open(FilePath);
            foreach (var key in keys)
            {
                // An entry is whole when the text up to its closing brace lies before the cut.
                int at = text.IndexOf("\"" + key + "\"", StringComparison.Ordinal);
                // The first closing brace after the key ends its entry, because none of these
                // values contains a brace. The index counts characters while the cut counts bytes;
                // the two agree here because the keys and values are plain ASCII.
                int close = text.IndexOf('}', at);
                // The slice holds positions 0 to cut - 1: with the brace at 30, a cut of 31 still
                // includes it and a cut of 30 does not.
                bool whole_ = close < cut;
                // Only complete entries are demanded. Whether a half-written one is there or not
                // is left open.
                if (whole_) Assert.True(Settings.HasKey(key), $"'{key}' lost when the file is cut at {cut}");
            }
            Assert.NotEmpty(Directory.GetFiles(_dir, "settings.json.damaged-*"));
            Settings.Reset();
        }
    }

    /// <summary>
    /// With no entry to salvage, the file itself is moved, so nothing remains at the path until the
    /// next save creates it.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]                                    // not an object
    [InlineData("")]
    public void AFileWithNothingToKeepIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        var host = new HeadlessHost();
        File.WriteAllText(FilePath, content);
        Settings.Open(FilePath);
        Assert.False(Settings.HasKey("coins"));
        Assert.False(File.Exists(FilePath));
        var aside = Directory.GetFiles(_dir, "settings.json.damaged-*");
        Assert.Single(aside);
        Assert.True(host.Logged("is damaged", LogLevel.Warning));
        // The store works normally afterwards.
        Settings.SetInt("coins", 3);
        Assert.True(Settings.Save());
        Settings.Reset();
        Settings.Open(FilePath);
        Assert.Equal(3, Settings.GetInt("coins"));
    }

    /// <summary>
    /// Setting a value writes nothing by itself; the file appears only once the loop has run long
    /// enough.
    /// </summary>
    [Fact]
    public void TheLoopFlushesUnsavedChangesWithinASecond()
    {
        var host = new HeadlessHost();
        Settings.Open(FilePath);
        host.Step(5);
        Settings.SetInt("credits", 55);
        Assert.False(File.Exists(FilePath));
        host.Step(60, 1f / 60f); // one second
        Assert.True(File.Exists(FilePath)); // written in the background; the host waits for it after each frame
        Assert.False(Settings.HasUnsavedChanges);
        // A killed process (no shutdown) keeps what was flushed.
        Settings.Reset();
        Settings.Open(FilePath);
        Assert.Equal(55, Settings.GetInt("credits"));
    }

    /// <summary>
    /// A change made during a running write must stay marked as unsaved when that write ends, and
    /// go out with a later one.
    /// </summary>
    [Fact]
    public void ChangesMadeWhileABackgroundWriteRunsGoWithTheNextOne()
    {
        // With waiting switched off, Step returns while the write is still held. Otherwise the
        // host would wait after the frame for a write that only this thread can release.
        var host = new HeadlessHost { WaitForSettingsWrites = false };
        Settings.Open(FilePath);
        var gate = new ManualResetEventSlim(false);
        // The five-second limit keeps a failing test from hanging for good.
        AtomicFile.BeforeReplace = _ => gate.Wait(5000); // hold the first write on the disk
        Settings.SetInt("credits", 1);
        // 40 frames are about 0.67 s, past the half-second debounce, so the flush is due within
        // them.
        host.Step(40, 1f / 60f);                          // the flush starts and hangs
        Settings.SetInt("credits", 2);
        host.Step(40, 1f / 60f);                          // no second write while the first runs
        Assert.True(Settings.HasUnsavedChanges);
        AtomicFile.BeforeReplace = null;
        gate.Set();
        // The held write carried the 1. It has to finish before the loop can start another, so the
        // steps below come after this wait.
        Settings.WaitForPendingWrite();
        host.Step(40, 1f / 60f);                          // now the newer value goes out
        Settings.WaitForPendingWrite();
        Assert.False(Settings.HasUnsavedChanges);
        Settings.Reset();
        Settings.Open(FilePath);
        Assert.Equal(2, Settings.GetInt("credits"));
    }

    /// <summary>
    /// Save is called while an older background write is held. If the two could finish in the wrong
    /// order, the old 1 would replace the newer 2.
    /// </summary>
    [Fact]
    public void ASaveDuringABackgroundWriteLeavesTheNewestValuesInTheFile()
    {
        var host = new HeadlessHost { WaitForSettingsWrites = false };
        Settings.Open(FilePath);
        var gate = new ManualResetEventSlim(false);
        var held = new ManualResetEventSlim(false);
        int writes = 0;
        AtomicFile.BeforeReplace = _ =>
        {
            // The hook can run on the background write's thread and on the saving task's, hence
            // the interlocked count. Only the first call is held; the save's own write passes
            // straight through.
            if (Interlocked.Increment(ref writes) != 1) return;
            held.Set();
            gate.Wait(5000); // hold the first write on the disk
        };
        Settings.SetInt("coins", 1);
        host.Step(40, 1f / 60f);        // the loop's write of 1 starts...
        // Waiting for the signal makes sure the write holding 1 has reached the hook before the
        // value changes to 2.
        Assert.True(held.Wait(5000));   // ...and hangs
        Settings.SetInt("coins", 2);
        // Runs on another thread because Save may have to wait for the held write, and this thread
        // is the one that opens the gate.
        var save = Task.Run(Settings.Save); // a purchase saves at once: it must land after the older write
        // Gives the save time to start while the older write is still held, so that the two
        // overlap.
        Thread.Sleep(100);
        gate.Set();
        // Wait gives true only if the save ended within five seconds, and Result is then Save's
        // own answer.
        Assert.True(save.Wait(5000) && save.Result);
        Settings.WaitForPendingWrite();
        Settings.Reset();
        Settings.Open(FilePath);
        Assert.Equal(2, Settings.GetInt("coins"));
    }

    /// <summary>
    /// No frame is stepped between the change and the shutdown, so the debounce has had no time to
    /// pass and the write must come from Shutdown.
    /// </summary>
    [Fact]
    public void ShutdownSavesAtOnce()
    {
        var host = new HeadlessHost();
        Settings.Open(FilePath);
        Settings.SetString("slimeName", "Blue");
        EngineLoop.Shutdown();
        Settings.Reset();
        Settings.Open(FilePath);
        Assert.Equal("Blue", Settings.GetString("slimeName"));
    }

    /// <summary>
    /// JSON has no number for NaN or infinity. A refused value leaves an existing key at its old
    /// value, 2, and does not create a new key.
    /// </summary>
    [Fact]
    public void ANonFiniteFloatIsRefusedSoTheFileStaysWritable()
    {
        var host = new HeadlessHost();
        Settings.Open(FilePath);
        Settings.SetFloat("appVersion", 2f);
        Settings.SetFloat("appVersion", float.NaN);
        Settings.SetFloat("other", float.PositiveInfinity);
        Assert.Equal(2f, Settings.GetFloat("appVersion"));
        Assert.False(Settings.HasKey("other"));
        Assert.True(Settings.Save());
        Assert.True(host.Logged("not a finite number", LogLevel.Warning));
    }

    [Fact]
    public void DeleteAllEmptiesTheStoreAndTheFile()
    {
        var host = new HeadlessHost();
        Settings.Open(FilePath);
        Settings.SetInt("a", 1);
        Settings.DeleteAll();
        Settings.Save();
        Settings.Reset();
        Settings.Open(FilePath);
        Assert.False(Settings.HasKey("a"));
    }

    // ---- every kind of change reaches the file through the loop, on its schedule

    /// <summary>The changes a user makes, each applied to a store that already holds one value of every kind.</summary>
    public static TheoryData<string> Changes() => new() { "SetInt", "SetFloat", "SetString", "SetIntArray", "DeleteKey", "DeleteAll" };

    /// <summary>
    /// The new values differ from those OpenWithOneOfEach stores, so the file's text has to change
    /// too. A name not listed here does nothing, and the test using it would fail at its check for
    /// unsaved changes.
    /// </summary>
    static void Apply(string change)
    {
        switch (change)
        {
            case "SetInt": Settings.SetInt("coins", 99); break;
            case "SetFloat": Settings.SetFloat("volume", 0.75f); break;
            case "SetString": Settings.SetString("slimeName", "Mint"); break;
            case "SetIntArray": Settings.SetIntArray("PurchasedItem", new[] { 4, 5 }); break;
            case "DeleteKey": Settings.DeleteKey("PurchasedItem"); break;
            case "DeleteAll": Settings.DeleteAll(); break;
        }
    }

    /// <summary>What the store holds after the change, as one comparable line.</summary>
    static string Contents() => string.Join(" ", new[] { "coins", "volume", "slimeName", "PurchasedItem" }
        .Where(Settings.HasKey)
        .Select(k => k + "=" + k switch
        {
            "coins" => Settings.GetInt(k).ToString(),
            "volume" => Settings.GetFloat(k).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "slimeName" => Settings.GetString(k),
            _ => string.Join(",", Settings.GetIntArray(k)),
        }));

    /// <summary>
    /// Ends with a save, so callers start from a file on disk and a store with nothing left to
    /// write.
    /// </summary>
    void OpenWithOneOfEach()
    {
        Settings.Open(FilePath);
        Settings.SetInt("coins", 10);
        Settings.SetFloat("volume", 0.5f);
        Settings.SetString("slimeName", "Blue");
        Settings.SetIntArray("PurchasedItem", new[] { 1, 2, 3 });
        Assert.True(Settings.Save());
    }

    /// <summary>
    /// Resets without saving first, so a change that never reached the file is missing from the
    /// result.
    /// </summary>
    string Reopened()
    {
        Settings.Reset();
        Settings.Open(FilePath);
        return Contents();
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryKindOfChangeIsWrittenByTheLoopAfterTheDebounceAndWithinASecond(string change)
    {
        var host = new HeadlessHost();
        OpenWithOneOfEach();
        string before = File.ReadAllText(FilePath);
        host.Step(5);
        Apply(change);
        // Taken from memory before any write, to be compared later with what the file gives back.
        string expected = Contents();
        Assert.True(Settings.HasUnsavedChanges);

        host.Step(24, 1f / 60f); // 0.4 s: inside the half-second debounce, nothing is written yet
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.True(Settings.HasUnsavedChanges);

        host.Step(36, 1f / 60f); // one second in all
        Assert.False(Settings.HasUnsavedChanges);
        Assert.NotEqual(before, File.ReadAllText(FilePath));
        Assert.Equal(expected, Reopened()); // a kill now keeps the change
    }

    [Fact]
    public void HasKeyIsTrueForAStoredValueOfEveryKindAndAfterARestart()
    {
        var host = new HeadlessHost();
        OpenWithOneOfEach();
        foreach (var k in new[] { "coins", "volume", "slimeName", "PurchasedItem" }) Assert.True(Settings.HasKey(k), k);
        Settings.SetString("empty", "");
        Settings.SetIntArray("none", Array.Empty<int>());
        Settings.SetString("nothing", null!);   // a null string is kept as an empty one
        Assert.Equal("", Settings.GetString("nothing", "default"));
        Assert.True(Settings.HasKey("empty"));  // an empty value is still a value
        Assert.True(Settings.HasKey("none"));
        Settings.Save();
        // The line lists just the four keys Contents knows, so the extra ones added above don't
        // show up in it and are checked on their own.
        Assert.Equal("coins=10 volume=0.5 slimeName=Blue PurchasedItem=1,2,3", Reopened());
        Assert.True(Settings.HasKey("empty"));
        Assert.True(Settings.HasKey("none"));
    }

    [Fact]
    public void AStoreWithNothingChangedIsNotRewritten()
    {
        var host = new HeadlessHost();
        OpenWithOneOfEach();
        int writes = 0;
        // Installed after the setup's own save, so that one isn't counted. The hook lets the
        // writes through.
        AtomicFile.BeforeReplace = _ => Interlocked.Increment(ref writes);
        host.Step(180, 1f / 60f); // three seconds of frames, nothing changed
        Assert.Equal(0, writes);
        Settings.SetInt("coins", 11);
        host.Step(180, 1f / 60f); // one change: one write, not one per frame
        Assert.Equal(1, writes);
        Settings.DeleteKey("not there"); // deleting what is absent changes nothing
        host.Step(180, 1f / 60f);
        Assert.Equal(1, writes);
    }

    /// <summary>
    /// Counting from the change at 0 s, the write fails at about 0.5 s and the retry is due at
    /// about 5.5 s. The checks fall at 1 s, 5 s and 6.5 s, on both sides of it.
    /// </summary>
    [Fact]
    public void AFailedWriteIsRetriedAfterItsDelayAndNotBefore()
    {
        var host = new HeadlessHost();
        OpenWithOneOfEach();
        int attempts = 0;
        // Only the first attempt throws; the second goes through, which also shows that the failed
        // one left nothing blocking it.
        AtomicFile.BeforeReplace = _ => { if (Interlocked.Increment(ref attempts) == 1) throw new IOException("disk full"); };
        Settings.SetInt("coins", 12);
        host.Step(60, 1f / 60f); // the loop's write, half a second after the change, fails
        Assert.Equal(1, attempts);
        Assert.True(Settings.HasUnsavedChanges);
        Assert.True(host.Logged("Saving settings", LogLevel.Error));

        host.Step(4 * 60, 1f / 60f); // 4.5 s after the failure: no second try yet (the pause is 5 s)
        Assert.Equal(1, attempts);
        host.Step(90, 1f / 60f); // 6 s after it: tried again, and it went through
        Assert.Equal(2, attempts);
        Assert.False(Settings.HasUnsavedChanges);
        AtomicFile.BeforeReplace = null;
        Assert.Equal("coins=12 volume=0.5 slimeName=Blue PurchasedItem=1,2,3", Reopened());
    }

    // ---- a value read as another kind

    public static TheoryData<string, string> OtherKinds()
    {
        var kinds = new[] { "int", "float", "string", "array" };
        var d = new TheoryData<string, string>();
        // Pairs the four kinds with one another except with themselves, which gives 4 × 3 = 12
        // cases.
        foreach (var stored in kinds) foreach (var read in kinds) if (stored != read) d.Add(stored, read);
        return d;
    }

    /// <summary>
    /// The defaults differ from anything a conversion would give: an int 5 read as a float must
    /// come back as -1.5, not 5. Arrays have no default to pass, so an empty one is expected.
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherKinds))]
    public void AValueReadAsAnotherKindGivesTheDefault(string stored, string read)
    {
        var host = new HeadlessHost();
        switch (stored)
        {
            case "int": Settings.SetInt("k", 5); break;
            case "float": Settings.SetFloat("k", 5.5f); break;
            case "string": Settings.SetString("k", "five"); break;
            case "array": Settings.SetIntArray("k", new[] { 5 }); break;
        }
        switch (read)
        {
            case "int": Assert.Equal(-1, Settings.GetInt("k", -1)); break;
            case "float": Assert.Equal(-1.5f, Settings.GetFloat("k", -1.5f)); break;
            case "string": Assert.Equal("default", Settings.GetString("k", "default")); break;
            case "array": Assert.Empty(Settings.GetIntArray("k")); break;
        }
        // A read of the wrong kind must leave the stored value in place.
        Assert.True(Settings.HasKey("k"));
    }
}
