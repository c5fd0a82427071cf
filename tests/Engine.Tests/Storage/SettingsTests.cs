namespace Gloop.Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gloop-settings-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, "settings.json");

    public SettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        AtomicFile.BeforeReplace = null;
        Settings.Reset();
        try { Directory.Delete(_dir, true); } catch { }
    }

    [Fact]
    public void ValuesOfEveryKindSurviveARestart()
    {
        var host = new HeadlessHost();
        Settings.Open(FilePath);
        Settings.SetInt("credits", 1234);
        Settings.SetFloat("_Container", 0.25f);
        Settings.SetString("FirstRunTime", "2026-12-23 \"quoted\" ünïcode");
        Settings.SetIntArray("PurchasedItem", new[] { 3, 1, 4, 1, 5 });
        Settings.SetInt("policy", 1);
        Settings.SetInt("Policy", 2);
        Settings.SetInt("gone", 5);
        Settings.DeleteKey("gone");
        Assert.True(Settings.Save());

        Settings.Reset();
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
        Assert.Empty(Settings.GetIntArray("credits"));
    }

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

    [Fact]
    public void ACrashDuringAWriteLeavesTheOldFileIntact()
    {
        var host = new HeadlessHost();
        Settings.Open(FilePath);
        Settings.SetInt("coins", 10);
        Settings.Save();
        string before = File.ReadAllText(FilePath);

        Settings.SetInt("coins", 20);
        AtomicFile.BeforeReplace = _ => throw new IOException("disk pulled out");
        Assert.False(Settings.Save());
        AtomicFile.BeforeReplace = null;
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.True(Settings.HasUnsavedChanges); // it tries again later
        Assert.True(host.Logged("Saving settings", LogLevel.Error));
        Assert.Single(Directory.GetFiles(_dir)); // the temporary file went away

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

    void AssertPreciousKept()
    {
        Assert.Equal(250, Settings.GetInt("coins"));
        Assert.Equal(1234, Settings.GetInt("credits"));
        Assert.Equal(1, Settings.GetInt("Policy"));
        Assert.Equal(1, Settings.GetInt("slime_lock_12"));
        Assert.Equal(new[] { 3, 1, 4 }, Settings.GetIntArray("PurchasedItem"));
    }

    static string Deep(int levels) => new string('[', levels) + new string(']', levels);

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
        Assert.True(Settings.HasUnsavedChanges);
        Assert.True(Settings.Save());
        Settings.Reset();
        Settings.Open(FilePath);
        AssertPreciousKept();
        Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"));   // the rewritten file is clean
    }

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

        for (int cut = 1; cut < whole.Length - 1; cut++)
        {
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllBytes(FilePath, whole[..cut]);
            Settings.Open(FilePath);
            foreach (var key in keys)
            {
                // An entry is whole when the text up to its closing brace lies before the cut.
                int at = text.IndexOf("\"" + key + "\"", StringComparison.Ordinal);
                int close = text.IndexOf('}', at);
                bool whole_ = close < cut;
                if (whole_) Assert.True(Settings.HasKey(key), $"'{key}' lost when the file is cut at {cut}");
            }
            Assert.NotEmpty(Directory.GetFiles(_dir, "settings.json.damaged-*"));
            Settings.Reset();
        }
    }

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

    [Fact]
    public void ChangesMadeWhileABackgroundWriteRunsGoWithTheNextOne()
    {
        var host = new HeadlessHost { WaitForSettingsWrites = false };
        Settings.Open(FilePath);
        var gate = new ManualResetEventSlim(false);
        AtomicFile.BeforeReplace = _ => gate.Wait(5000); // hold the first write on the disk
        Settings.SetInt("credits", 1);
        host.Step(40, 1f / 60f);                          // the flush starts and hangs
        Settings.SetInt("credits", 2);
        host.Step(40, 1f / 60f);                          // no second write while the first runs
        Assert.True(Settings.HasUnsavedChanges);
        AtomicFile.BeforeReplace = null;
        gate.Set();
        Settings.WaitForPendingWrite();
        host.Step(40, 1f / 60f);                          // now the newer value goes out
        Settings.WaitForPendingWrite();
        Assert.False(Settings.HasUnsavedChanges);
        Settings.Reset();
        Settings.Open(FilePath);
        Assert.Equal(2, Settings.GetInt("credits"));
    }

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
}
