using System.Diagnostics;
using Gloop.Engine;
using Gloop.Engine.Desktop;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>Where the window opens: a first start fits the usable screen upright; later starts take the size, place
/// and full-screen state of the last run, fitted to the displays there are; --size overrides.</summary>
public class WindowPlacementTests
{
    [Theory]
    [InlineData(0, 0, 1920, 1040, 526, 936)]    // full HD with a panel: 90 % of the usable height
    [InlineData(0, 0, 1366, 728, 368, 655)]     // a small laptop
    [InlineData(0, 0, 2560, 1400, 540, 960)]    // room to spare: the design size
    [InlineData(0, 0, 480, 1000, 432, 768)]     // a narrow screen: 90 % of the width decides
    public void A_first_start_picks_an_upright_window_that_fits_the_usable_screen(float x, float y, float w, float h, int ew, int eh)
    {
        var s = WindowPlacement.FirstStart(new Rect(x, y, w, h));
        Assert.Equal((ew, eh), (s.Width, s.Height));
        Assert.True(s.Height <= h * 0.9 + 1 && s.Width <= w * 0.9 + 1 && s.Height > s.Width);
        Assert.Null(s.X);
        Assert.False(s.Fullscreen);
    }

    [Theory]
    [InlineData(2f, 3840, 2160, 1080, 1920)]    // a 2× screen: the same physical size as 540 × 960 on a 1× one
    [InlineData(2f, 1920, 1040, 526, 936)]      // a 2× scale on a small screen: still at most 90 % of it
    [InlineData(0f, 1920, 1200, 540, 960)]      // an unknown scale counts as 1
    public void A_first_start_follows_the_displays_content_scale(float scale, float w, float h, int ew, int eh)
    {
        var s = WindowPlacement.FirstStart(new Rect(0, 0, w, h), scale);
        Assert.Equal((ew, eh), (s.Width, s.Height));
    }

    static readonly Rect Main = new(0, 0, 1920, 1040), Right = new(1920, 0, 1280, 1000);

    public static TheoryData<WindowPlacement.State, Rect[], WindowPlacement.State> Cases => new()
    {
        // On the main display: as it was.
        { new(700, 500, 100, 80, false), new[] { Main, Right }, new(700, 500, 100, 80, false) },
        // On the second display, still there: as it was, full screen too.
        { new(600, 900, 2100, 50, true), new[] { Main, Right }, new(600, 900, 2100, 50, true) },
        // The second display has gone: centred on the main one, shrunk to fit it.
        { new(600, 1200, 2100, 50, false), new[] { Main }, new(600, 1040, null, null, false) },
        // Partly off its display's edge: moved in so the whole window is on it.
        { new(800, 600, 1500, 700, false), new[] { Main, Right }, new(800, 600, 1120, 440, false) },
        // Never placed: centred.
        { new(540, 960, null, null, false), new[] { Main }, new(540, 960, null, null, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_window_is_fitted_to_the_displays_there_are(WindowPlacement.State stored, Rect[] displays, WindowPlacement.State expected)
        => Assert.Equal(expected, WindowPlacement.Restore(stored, displays));

    [Fact]
    public void The_window_is_kept_in_the_settings_and_read_back()
    {
        var dir = AppProcess.NewTempDir("place");
        try
        {
            Settings.Open(Path.Combine(dir, "settings.json"));
            Assert.Null(WindowPlacement.Stored());
            WindowPlacement.Store(new WindowPlacement.State(812, 603, -40, 17, true));
            Settings.Save();
            Settings.Open(Path.Combine(dir, "settings.json"));
            Assert.Equal(new WindowPlacement.State(812, 603, -40, 17, true), WindowPlacement.Stored());
            // A size no window can have is not taken.
            Settings.SetInt(WindowPlacement.WidthKey, 5);
            Assert.Null(WindowPlacement.Stored());
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class RememberedWindowTests
{
    static AppResult Shot(string data, string png, params string[] extra)
    {
        var args = new List<string> { "--data-dir", data, "--scene", "DesktopTest", "--screenshot", png, "--frames", "5" };
        args.AddRange(extra);
        var r = AppProcess.Run(args, Display.Env());
        Assert.True(r.ExitCode == 0 && File.Exists(png), r.ToString());
        return r;
    }

    [WindowFact]
    public void The_next_start_opens_the_window_at_the_size_it_was_left_at_and_size_overrides_it()
    {
        var data = AppProcess.NewTempDir("remember");
        // The first run is resized while it runs (as a user drags the window's corner).
        var script = Path.Combine(data, "resize.play");
        File.WriteAllText(script, "wait 0.3\nsize 700 500\nwait 0.5\nquit\n");
        var r = AppProcess.Run(new[] { "--data-dir", data, "--scene", "DesktopTest", "--play", script }, Display.Env());
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("(first start)", File.ReadAllText(Path.Combine(data, "gloop.log")));

        var png = Path.Combine(data, "again.png");
        Shot(data, png);
        var img = new Png(png);
        Assert.Equal((700, 500), (img.Width, img.Height));
        Assert.Contains("(as last time)", File.ReadAllText(Path.Combine(data, "gloop.log")));

        var forced = Path.Combine(data, "forced.png");
        Shot(data, forced, "--size", "400x600");
        var f = new Png(forced);
        Assert.Equal((400, 600), (f.Width, f.Height));
    }

    [WindowFact]
    public void The_desktop_sees_the_apps_name_and_class()
    {
        var data = AppProcess.NewTempDir("class");
        var script = Path.Combine(data, "wait.play");
        File.WriteAllText(script, "wait 3\nquit\n");
        string tree = "", icon = "";
        var r = AppProcess.Run(new[] { "--data-dir", data, "--scene", "DesktopTest", "--size", "300x500", "--play", script }, Display.Env(), whileRunning: _ =>
        {
            AppProcess.WaitFor(() =>
            {
                var psi = new ProcessStartInfo("xwininfo", "-root -tree") { RedirectStandardOutput = true, UseShellExecute = false };
                psi.Environment["DISPLAY"] = Display.Get();
                using var p = Process.Start(psi)!;
                tree = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                var m = System.Text.RegularExpressions.Regex.Match(tree, "(0x[0-9a-f]+) \"Gloop\":");
                if (!m.Success) return false;
                var ip = new ProcessStartInfo("xprop", $"-id {m.Groups[1].Value} _NET_WM_ICON") { RedirectStandardOutput = true, UseShellExecute = false };
                ip.Environment["DISPLAY"] = Display.Get();
                using var q = Process.Start(ip)!;
                icon = q.StandardOutput.ReadToEnd();
                q.WaitForExit();
                // The window is listed as soon as it is made; its icon comes a moment later, before it is shown.
                return icon.Contains("Icon (", StringComparison.Ordinal);
            }, 10);
        });
        Assert.True(r.ExitCode == 0, r.ToString());
        // The window's title and its class (the instance is the executable's name: "gloop" from the app's own
        // launcher, "dotnet" when the runtime is started by hand as here).
        Assert.Matches("\"Gloop\": \\(\"[a-z]+\" \"gloop\"\\)", tree);
        // The app's icon at 128 pixels (the property starts with the width and the height).
        Assert.Contains("Icon (128 x 128)", icon);
    }
}

/// <summary>Full screen is remembered too (a window manager makes it happen: the test runs one for its duration).</summary>
public class RememberedFullscreenTests
{
    [WindowFactWith("openbox")]
    public void A_run_left_in_full_screen_starts_in_full_screen_and_keeps_its_window_size_for_later()
    {
        using var wm = Display.StartWindowManager();
        var data = AppProcess.NewTempDir("fullkeep");
        var script = Path.Combine(data, "f11.play");
        File.WriteAllText(script, "wait 0.3\nsize 500 700\nwait 0.3\nkey F11\nwait 0.8\nquit\n");
        var r = AppProcess.Run(new[] { "--data-dir", data, "--scene", "DesktopTest", "--play", script }, Display.Env());
        Assert.True(r.ExitCode == 0, r.ToString());
        var full = Path.Combine(data, "full.png");
        var r2 = AppProcess.Run(new[] { "--data-dir", data, "--scene", "DesktopTest", "--screenshot", full, "--frames", "20" }, Display.Env());
        Assert.True(r2.ExitCode == 0, r2.ToString());
        var img = new Png(full);
        Assert.Equal((Display.ScreenWidth, Display.ScreenHeight), (img.Width, img.Height));
        var settings = File.ReadAllText(Path.Combine(data, "settings.json"));
        Assert.Contains("\"WindowWidth\"", settings);
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(settings, "\"WindowWidth\"[^0-9]*500"), settings);
        Assert.Matches("\"WindowFullscreen\"[^0-9]*1", settings);
    }
}
