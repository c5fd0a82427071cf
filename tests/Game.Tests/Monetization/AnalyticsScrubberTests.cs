/*
 * Checks that stack traces, file paths and user names are removed from analytics text. One test
 * passes strings straight to the scrubber under a fixed user name. The other sends real exceptions
 * through two analytics SDKs and the thread dispatcher, then reads back the lines that were
 * written, so it also covers senders that don't scrub anything themselves.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Monetization;

public class AnalyticsScrubberTests
{
    /// <summary>
    /// Only the path is replaced, so quotes and words around it survive. Names match as whole words
    /// in either case: "Marta's" becomes "&lt;user&gt;'s", while "martabella" stays. Fractions such
    /// as 16/9 and web addresses contain slashes but must not be taken for paths.
    /// </summary>
    [Theory]
    [InlineData("Could not find file '/home/marta/.local/share/gloop/Slimes/a.slm'.", "Could not find file '<path>'.")]
    [InlineData("Access to the path 'C:\\Users\\Marta\\AppData\\Gloop\\settings.json' is denied.", "Access to the path '<path>' is denied.")]
    [InlineData("No space left on device : '/tmp/x/gloop.log'", "No space left on device : '<path>'")]
    [InlineData("bad file:///Users/marta/pic.png here", "bad <path> here")]
    [InlineData("share \\\\server\\share\\marta\\a.txt gone", "share <path> gone")]
    [InlineData("~/Pictures/Gloop/x.png", "<path>")]
    [InlineData("boom\n   at Gloop.Game.X.Y() in /build/src/Game/X.cs:line 42\n   at Gloop.Engine.Z()", "boom")]
    [InlineData("boom\r\n   at A.B()\r\n--- End of stack trace from previous location ---\r\n   at C.D()", "boom")]
    [InlineData("Hello marta, Marta's slime", "Hello <user>, <user>'s slime")]
    [InlineData("martabella and 1/2 and 3/4 done", "martabella and 1/2 and 3/4 done")]   // no paths, no whole name
    [InlineData("ratio 16/9 at http://x", "ratio 16/9 at http://x")]
    public void Stack_traces_paths_and_user_names_are_taken_out(string text, string clean)
    {
        // A fixed name makes the rows independent of the account running the tests. It is static,
        // so it is reset even after a failure.
        AnalyticsScrubber.UseUserNamesForTests("marta");
        try { Assert.Equal(clean, AnalyticsScrubber.Scrub(text)); }
        finally { AnalyticsScrubber.UseUserNamesForTests(null); }
    }

    [Fact]
    public void Every_event_written_is_scrubbed_whoever_sends_it()
    {
        using var bed = new MoneyBed();
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Exception failure;
        // The exception is really thrown because .NET fills in StackTrace only then; one that was
        // merely created would have nothing to scrub.
        try { throw new IOException($"Could not find a part of the path '{Path.Combine(home, "gloop", "x.slm")}'."); }
        catch (IOException e) { failure = e; }
        Sdks.GameAnalytics.AddErrorEvent("exception", failure.Message, failure.StackTrace);
        Sdks.EngineAnalytics.CustomEvent("Failure", new Dictionary<string, object?> { ["message"] = failure.ToString(), ["stackTrace"] = failure.StackTrace });
        ThreadDispatcher.Initialize();
        // The queued action throws while the host steps, so this failure is reported by the
        // dispatcher and not by the test.
        ThreadDispatcher.Enqueue(() => throw new InvalidOperationException($"boom in '{Path.Combine(AppContext.BaseDirectory, "Gloop.Game.dll")}'"));
        bed.Host.Step();

        // Each line as text, its JSON escapes undone.
        var lines = bed.AnalyticsLines().Select(Unescaped).ToArray();
        // Three failures were sent. Without this count the loop below would pass on an empty file.
        Assert.True(lines.Length >= 3, string.Join("\n", lines));
        foreach (var l in lines)
        {
            Assert.DoesNotContain(home, l);
            Assert.DoesNotContain(AppContext.BaseDirectory.TrimEnd('/'), l);
            Assert.DoesNotContain(" at ", l);
            Assert.DoesNotContain(".cs:line", l);
            // The check covers parameter names as well, so the "stackTrace" entry must vanish
            // along with its value.
            Assert.DoesNotContain("stack", l, StringComparison.OrdinalIgnoreCase);
            // Very short names and "root" are skipped, as they can turn up inside ordinary text.
            if (Environment.UserName.Length > 2 && Environment.UserName != "root") Assert.DoesNotContain(Environment.UserName, l);
        }
        Assert.True(lines.Any(l => l.Contains("Could not find a part of the path '<path>'") && l.StartsWith("error ")), string.Join("\n", lines));
        Assert.True(lines.Any(l => l.Contains("Dispatcher : boom in '<path>'")), string.Join("\n", lines));
    }

    /// <summary>"event name=value …" of a line, the values' JSON escapes undone.</summary>
    static string Unescaped(string line)
    {
        // The string is built before the document is disposed, because its elements can't be read
        // afterwards. An event "error" with the parameter message "boom" gives "error
        // message=boom".
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        var r = doc.RootElement;
        return r.GetProperty("event").GetString() + " " + string.Join(" ", r.GetProperty("params").EnumerateObject().Select(p => p.Name + "=" + p.Value.ToString()));
    }
}
