/*
 * Starts the app as a child process with one set of arguments per case, then checks its exit code,
 * its output and, for some cases, the files it left in its data folder. Most runs get the
 * NoDisplay environment, so what they check has to happen without a window: help, version, option
 * errors, play script errors and the no-display message. Exit code 2 is expected where options,
 * paths or files are refused and 3 where there is no display; where the exact code does not
 * matter, the test only asks for a non-zero one. The random seed test calls AppOptions directly in
 * the test process, and the last test needs a real window.
 */
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>The command line and the start-up checks that run before any window opens.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Both display variables are null and SDL is held to its x11 driver, so SDL cannot pick
    /// another driver that would work without a display. A new dictionary is built on each call, so
    /// a run may change its own.
    /// </summary>
    static Dictionary<string, string?> NoDisplay() => new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEO_DRIVER"] = "x11" };

    /// <summary>
    /// Three blanks and "at" is how .NET prints a stack frame, and "Unhandled exception" is the
    /// runtime's own heading. Both are looked for in the whole output, since an error meant for the
    /// user must show neither.
    /// </summary>
    static void NoStackTrace(AppResult r)
    {
        Assert.DoesNotContain("   at ", r.All);
        Assert.DoesNotContain("Unhandled exception", r.All);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var r = AppProcess.Run(new[] { "--help" }, NoDisplay());
        Assert.Equal(0, r.ExitCode);
        // This list is kept by hand, so a new option is checked only once it is added here. The
        // play steps below come from PlayScript itself and need no such care.
        foreach (var o in new[] { "--data-dir", "--scene", "--slime", "--size", "--fullscreen", "--screenshot", "--frames", "--remote-config", "--mute", "--play", "--pictures-dir", "--version" })
            Assert.Contains(o, r.Stdout);
        // Every play step with its syntax, so a script can be written from the help alone.
        foreach (var step in Gloop.Engine.Desktop.PlayScript.Steps) Assert.Contains(step, r.Stdout);
    }

    [Fact]
    public void Scripted_runs_repeat_their_random_draws_and_other_runs_do_not()
    {
        // A play script or a screenshot starts from the tests' seed, so that its pictures come out the same each time.
        Assert.Equal(Gloop.Engine.Rng.FixedSeed, new Gloop.App.AppOptions { Play = "a.play" }.RandomSeed());
        Assert.Equal(Gloop.Engine.Rng.FixedSeed, new Gloop.App.AppOptions { Screenshot = "a.png" }.RandomSeed());
        // Any other run draws its own seed: the first bubble of a sticky slime does not rise in the same place at every start.
        var seeds = Enumerable.Range(0, 8).Select(_ => new Gloop.App.AppOptions().RandomSeed()).ToHashSet();
        // The set drops repeats, so 7 of 8 allows one chance collision, while a fixed seed would
        // leave just 1 and fail.
        Assert.True(seeds.Count >= 7, string.Join(", ", seeds));
    }

    [Fact]
    public void Version_prints_the_version_file()
    {
        var r = AppProcess.Run(new[] { "--version" }, NoDisplay());
        Assert.Equal(0, r.ExitCode);
        // Climbs from the test binaries to the nearest folder holding VERSION. GetDirectoryName
        // gives null above the root, which ends the loop and fails the NotNull check.
        var repo = AppContext.BaseDirectory;
        while (repo != null && !File.Exists(Path.Combine(repo, "VERSION"))) repo = Path.GetDirectoryName(repo);
        Assert.NotNull(repo);
        Assert.Equal(File.ReadAllText(Path.Combine(repo, "VERSION")).Trim(), r.Stdout.Trim());
    }

    /// <summary>
    /// Each row is an option, its value and a text the error must contain. "abc" cannot be read as
    /// a size, while 50x50 can but lies below the lower limit of 120; "many" must be quoted back to
    /// the user.
    /// </summary>
    [Theory]
    [InlineData("--size", "abc", "--size")]
    [InlineData("--size", "50x50", "between 120 and 16384")]
    [InlineData("--slime", "-3", "--slime")]
    [InlineData("--slime", "many", "many")]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--bogus", "1", "--bogus")]
    public void A_bad_option_gives_a_clear_error_and_a_failing_exit_code(string option, string value, string mentioned)
    {
        var dir = AppProcess.NewTempDir("badopt");
        var r = AppProcess.Run(new[] { "--data-dir", dir, option, value }, NoDisplay());
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains(mentioned, r.Stderr);
        NoStackTrace(r);
    }

    [Fact]
    public void Frames_without_a_screenshot_is_refused()
    {
        // The value 3 is a valid count, so the refusal can only come from the missing
        // --screenshot.
        var r = AppProcess.Run(new[] { "--data-dir", AppProcess.NewTempDir("frames"), "--frames", "3" }, NoDisplay());
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--frames needs --screenshot", r.Stderr);
    }

    [Fact]
    public void A_missing_remote_config_file_is_refused()
    {
        var r = AppProcess.Run(new[] { "--data-dir", AppProcess.NewTempDir("remote"), "--remote-config", "/nonexistent/remote.json" }, NoDisplay());
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("/nonexistent/remote.json", r.Stderr);
    }

    [Fact]
    public void An_unusable_data_folder_gives_one_clear_message()
    {
        var dir = AppProcess.NewTempDir("datafile");
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");
        // The first path is a file where a folder is needed; the second lies below that file, so
        // it cannot be created either.
        foreach (var bad in new[] { file, Path.Combine(file, "below") })
        {
            var r = AppProcess.Run(new[] { "--data-dir", bad }, NoDisplay());
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("data folder cannot be used", r.Stderr);
            NoStackTrace(r);
        }
    }

    [Fact]
    public void Without_a_display_the_app_says_so_and_exits()
    {
        var dir = AppProcess.NewTempDir("nodisplay");
        var r = AppProcess.Run(new[] { "--data-dir", dir }, NoDisplay());
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("No display", r.Stderr);
        // Exactly one line may carry the "gloop:" prefix; other lines without it are allowed.
        Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("gloop:"));
        NoStackTrace(r);
        Assert.True(File.Exists(Path.Combine(dir, "gloop.log")), "the log file is in the data folder");
    }

    [Theory]
    [InlineData("wait 0.1\njump 1 2\n", 2, "unknown command 'jump'")]
    [InlineData("# fine\n\ndown 12 5 5\n", 3, "finger '12'")]
    [InlineData("wait soon\n", 1, "not a number")]
    [InlineData("wait -1\n", 1, "at least 0")]
    [InlineData("click 10\n", 1, "X Y")]
    [InlineData("key 10 20\n", 1, "NAME")]
    [InlineData("key NoSuchKey\n", 1, "unknown key")]
    [InlineData("wait 0\ntext \"open\n", 2, "closing quote")]
    [InlineData("quit now\n", 1, "nothing after it")]
    public void A_bad_play_script_names_the_line_and_fails(string script, int line, string message)
    {
        // There is no display, yet the error must name the script's line, so scripts have to be
        // checked before a window is opened.
        var dir = AppProcess.NewTempDir("script");
        var path = Path.Combine(dir, "bad.play");
        File.WriteAllText(path, script);
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--play", path }, NoDisplay());
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains($"line {line}", r.Stderr);
        Assert.Contains(message, r.Stderr);
        NoStackTrace(r);
    }

    [Fact]
    public void A_missing_play_script_is_a_clear_error()
    {
        var r = AppProcess.Run(new[] { "--data-dir", AppProcess.NewTempDir("noscript"), "--play", "/nonexistent/x.play" }, NoDisplay());
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("/nonexistent/x.play", r.Stderr);
        Assert.Contains("cannot be read", r.Stderr);
    }

    [WindowFact]
    public void Slime_alone_opens_that_slime()
    {
        var data = AppProcess.NewTempDir("slimealone");
        // No play script with a quit step is given: the run has to end by itself once the
        // screenshot is taken.
        var r = AppProcess.Run(new[] { "--data-dir", data, "--slime", "19", "--mute", "--size", "270x480",
            "--screenshot", Path.Combine(data, "s.png"), "--frames", "20" }, Display.Env(), 120);
        Assert.True(r.ExitCode == 0, r.ToString());
        var log = File.ReadAllText(Path.Combine(data, "gloop.log"));
        // The log names each scene as it loads, so the two absent names show that --slime alone
        // goes past the launch scene and the menu.
        Assert.Contains("Scene 'SlimeScene' loaded", log);
        Assert.DoesNotContain("Scene 'Launch' loaded", log);
        Assert.DoesNotContain("Scene 'mainScene' loaded", log);
    }
}
