/*
 * Checks what reaches the log file, the Written listeners and the host's record when a write
 * fails, a log is reopened, a component throws or a level filters lines. Log is static, so its
 * settings and open file outlive a test: the constructor and Dispose, which xUnit runs around each
 * test case, handle the console flag and the file, and the level test restores its own level.
 * Tests that read a log call CloseFile first, so the text is complete on disk. Component failures
 * go through HeadlessHost, whose Step runs the component's callbacks.
 */
namespace Gloop.Engine.Tests;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each its own folder and no
    /// old log is found there.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gloop-log-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before the
    /// constructor turns the console off.
    /// </summary>
    readonly bool _console = Log.ToConsole;

    public LogTests() { Directory.CreateDirectory(_dir); Log.ToConsole = false; }

    public void Dispose()
    {
        // The file is closed before its folder is deleted, since some systems refuse to delete an
        // open file. A failed delete is swallowed so that it cannot fail a test.
        Log.CloseFile();
        Log.ToConsole = _console;
        try { Directory.Delete(_dir, true); } catch { }
    }

    /// <summary>A disk that is full from the first byte on.</summary>
    sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both overloads throw, so the write fails whichever one the log's writer calls.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    [Fact]
    public void AFullDiskGivesTheLogFileUpAndLoggingGoesOn()
    {
        var seen = new List<string>();
        void Listen(LogLevel l, string m) => seen.Add(m);
        // Written is a static event: without the removal in the finally block this listener would
        // go on receiving lines from later tests.
        Log.Written += Listen;
        try
        {
            Log.OpenStream(new FullDisk(), "full.log");
            Log.Info("first");        // must not throw
            Log.Error("second", new InvalidOperationException("boom"));
            // A null path means the log has let go of the stream. The listener still gets both
            // messages, and "second" arrives without the text of its exception.
            Assert.Null(Log.FilePath);
            Assert.Equal(new[] { "first", "second" }, seen);
        }
        finally { Log.Written -= Listen; }
    }

    [Fact]
    public void ALogFileThatCannotBeMadeIsRefusedWithoutAThrow()
    {
        // An ordinary file stands where the path needs a folder, so the log cannot be created
        // below it, whatever rights the test runs with.
        string blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        Assert.False(Log.OpenFile(Path.Combine(blocker, "gloop.log")));
        Assert.Null(Log.FilePath);
        Log.Warning("still logging");
    }

    [Fact]
    public void ThePreviousLogIsKeptAndExceptionsReachTheFileWhole()
    {
        string path = Path.Combine(_dir, "gloop.log");
        Assert.True(Log.OpenFile(path));
        Log.Info("from the first run");
        Log.CloseFile();

        // Opening the same path again moves the first run's text to gloop.1.log and starts
        // gloop.log afresh.
        Assert.True(Log.OpenFile(path));
        Exception caught;
        // Thrower never returns, so the second throw is not reached. It tells the compiler that
        // the try block cannot end normally, which makes caught definitely assigned afterwards.
        try { Thrower(); throw null!; }
        catch (Exception e) { caught = e; }
        Log.Error("Something failed", caught);
        // A message of spaces only counts as blank, and the file shows "(no further reason given)"
        // in its place.
        Log.Exception(new InvalidOperationException("   "), "Blank");
        Log.CloseFile();

        Assert.Contains("from the first run", File.ReadAllText(Path.Combine(_dir, "gloop.1.log")));
        string now = File.ReadAllText(path);
        Assert.DoesNotContain("from the first run", now);
        Assert.Contains("System.ArgumentException: bad argument", now);
        Assert.Contains(nameof(Thrower), now);                  // the stack trace
        Assert.Contains("InvalidOperationException (no further reason given)", now);
    }

    static void Thrower() => throw new ArgumentException("bad argument");

    [Fact]
    public void A_component_failing_with_a_blank_message_still_gives_a_reason()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Blank");
        go.AddComponent<BlankThrower>();
        // The exception does not come out of Step: the host catches it and records it as an error,
        // which is what the next line looks up.
        host.Step(2);
        Assert.True(host.Logged("BlankThrower on 'Blank' failed in Update: InvalidOperationException (no further reason given)", LogLevel.Error));
    }

    sealed class BlankThrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("    ");
    }

    /// <summary>
    /// Counts occurrences that do not overlap, by searching on from the end of each match: "aa" in
    /// "aaaa" gives 2. The part must not be empty, or the search would never move forward.
    /// </summary>
    static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void A_failing_component_is_logged_whole_and_once_type_message_trace_and_cause()
    {
        string path = Path.Combine(_dir, "guard.log");
        var host = new HeadlessHost();
        Assert.True(Log.OpenFile(path));
        var go = new GameObject("Deep");
        go.AddComponent<DeepThrower>();
        host.Step(2);
        Log.CloseFile();
        string text = File.ReadAllText(path);

        // The console's and the listeners' line names the type and the message.
        Assert.True(host.Logged("DeepThrower on 'Deep' failed in Start: InvalidOperationException: the outer failure", LogLevel.Error));
        // The file: that line once, the stack trace through the throwing method, the inner exception whole.
        Assert.Equal(1, Count(text, "the outer failure"));
        Assert.Contains(nameof(DeepThrower.Fail), text);
        Assert.Equal(1, Count(text, "System.IO.IOException: the cause"));
        // The logged line uses the short type name, so the name with its namespace could only come
        // from the exception being written out a second time.
        Assert.DoesNotContain("System.InvalidOperationException: the outer failure", text);
    }

    sealed class DeepThrower : Behaviour
    {
        protected internal override void Start() => Fail();

        internal static void Fail()
        {
            // The cause is really thrown and caught, so it carries a stack trace of its own when
            // it becomes the inner exception.
            try { throw new IOException("the cause"); }
            catch (IOException e) { throw new InvalidOperationException("the outer failure", e); }
        }
    }

    [Theory]
    [InlineData("Saving failed: InvalidOperationException: boom", false)]   // the line says type and message
    [InlineData("Saving failed", true)]                                      // the file must say them
    public void The_file_repeats_type_and_message_only_when_the_line_lacks_them(string line, bool header)
    {
        Exception e;
        // An exception gets its stack trace when thrown, not when made, and the last assertion
        // looks for this method's name in that trace.
        try { throw new InvalidOperationException("boom"); }
        catch (InvalidOperationException x) { e = x; }
        string detail = Log.Detail(e, line);
        Assert.Equal(header, detail.Contains("System.InvalidOperationException: boom", StringComparison.Ordinal));
        Assert.Contains(nameof(The_file_repeats_type_and_message_only_when_the_line_lacks_them), detail);
    }

    [Theory]
    [InlineData(LogLevel.Info, false)]
    [InlineData(LogLevel.Debug, true)]
    public void Debug_lines_reach_the_file_only_when_its_level_asks_for_them(LogLevel fileLevel, bool written)
    {
        string path = Path.Combine(_dir, "levels.log");
        var old = Log.FileLevel;
        try
        {
            Log.FileLevel = fileLevel;
            Log.OpenFile(path);
            Log.Debug("a developer detail");
            Log.Info("a line for everyone");
            Log.CloseFile();
            var text = File.ReadAllText(path);
            // The info line is expected in both cases. It proves the file was open and written, so
            // a missing debug line is due to the level alone.
            Assert.Contains("[INFO] a line for everyone", text);
            Assert.Equal(written, text.Contains("[DEBUG] a developer detail"));
        }
        finally { Log.FileLevel = old; }
    }
}
