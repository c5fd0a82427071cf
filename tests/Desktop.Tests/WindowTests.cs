/*
 * Runs the built app as a separate process on the test display and judges it from outside, by exit
 * code, output, log, screenshots and recorded audio. A typical test makes a fresh data directory,
 * writes a small play script when input is needed, starts the app through AppProcess.Run, and only
 * then reads the files it left behind. Pictures are checked by finding regions of known colours in
 * a Png rather than by comparing with stored images. Audio goes through SDL's disk driver into a
 * raw file that is read back as floats. Colours, scene object names and log phrases used here must
 * match what the app draws and prints.
 */
using System.Diagnostics;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>The real app in a real (virtual) window: the test scene is drawn where it should be, lit and labelled;
/// a scripted click changes the picture and is heard; layout follows the window size; the app exits cleanly.</summary>
public class WindowTests
{
    // The test scene's colours: camera background and the button.
    static readonly (int r, int g, int b) Background = (247, 230, 242);
    /// <summary>
    /// Serves twice: pixels near this colour are taken as the button, and pixels near it are left
    /// out when the sphere is located.
    /// </summary>
    static readonly (int r, int g, int b) ButtonColor = (107, 71, 209);

    /// <summary>Label text: near white (the pastel background has less green).</summary>
    static bool IsLabel((int r, int g, int b) c) => c.r > 238 && c.g > 238 && c.b > 238;

    /// <summary>
    /// Runs the test scene until it has written one picture, and fails with the app's full output
    /// if the exit code is not 0 or the file is missing. Callers that pass extra arguments must
    /// give the frame count too, because extra collects only what follows it.
    /// </summary>
    static AppResult Screenshot(string png, int frames = 5, params string[] extra)
    {
        var args = new List<string> { "--data-dir", AppProcess.NewTempDir("shot"), "--scene", "DesktopTest", "--screenshot", png, "--frames", frames.ToString() };
        args.AddRange(extra);
        var r = AppProcess.Run(args, Display.Env());
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(png), "screenshot written\n" + r);
        return r;
    }

    /// <summary>The sphere: everything in the middle band that is clearly not background.</summary>
    static (int x0, int y0, int x1, int y1, int count) Sphere(Png img)
        => img.Box(c => Png.Distance(c, Background) > 60 && Png.Distance(c, ButtonColor) > 60, img.Height / 10, img.Height * 7 / 10)
           ?? throw new Xunit.Sdk.XunitException("no sphere in the picture");

    [WindowFact]
    public void The_test_scene_shows_a_lit_sphere_and_a_labelled_button()
    {
        // This directory holds only the picture; Screenshot makes another one for the app's own
        // data.
        var dir = AppProcess.NewTempDir("scene");
        var png = Path.Combine(dir, "scene.png");
        var run = Screenshot(png);
        var img = new Png(png);
        Assert.Equal((540, 960), (img.Width, img.Height));
        Assert.True(Png.Distance(img.At(5, 5), Background) < 8, $"corner shows the background, got {img.At(5, 5)}");

        // The sphere sits in the upper middle, about 450 px across.
        var s = Sphere(img);
        // The centre and width come from the bounding box, and the shading checks below are
        // measured from them.
        int cx = (s.x0 + s.x1) / 2, cy = (s.y0 + s.y1) / 2, w = s.x1 - s.x0;
        Assert.InRange(cx, 250, 290);
        Assert.InRange(cy, 330, 390);
        Assert.InRange(w, 380, 500);

        // Lit from the upper left: that half is clearly brighter than the lower right half.
        double ul = 0, lr = 0; int nul = 0, nlr = 0; double r2 = (w / 2.0 - 12) * (w / 2.0 - 12);
        for (int y = s.y0; y <= s.y1; y++)
            for (int x = s.x0; x <= s.x1; x++)
            {
                // Screen y grows downwards, so a negative dx + dy lies towards the upper left and
                // a positive one towards the lower right.
                double dx = x - cx, dy = y - cy;
                // The circle is 12 px smaller than the sphere's half width, which keeps edge
                // pixels and the box's background corners out of the means. A 450 px sphere gives
                // a radius of 213 px.
                if (dx * dx + dy * dy > r2) continue;
                // A diagonal band where dx + dy is between -40 and 40 counts for neither half, so
                // the means compare clearly separated sides.
                if (dx + dy < -40) { ul += Png.Luma(img.At(x, y)); nul++; }
                else if (dx + dy > 40) { lr += Png.Luma(img.At(x, y)); nlr++; }
            }
        // If either half had no pixels, 0 / 0 would give NaN, the comparison would be false and
        // the test would fail.
        Assert.True(ul / nul > lr / nlr + 15, $"upper-left mean {ul / nul:F1} vs lower-right {lr / nlr:F1}");
        // A glossy highlight: some pixels near white on the lit side.
        var shine = img.Box(c => c.r > 235 && c.g > 235 && c.b > 235, s.y0, cy);
        // The background cannot pass as shine, since its green of 230 is below the 235 limit. The
        // box's left edge must lie left of the centre, and 20 pixels are enough.
        Assert.True(shine is { } sh && sh.x0 < cx && sh.count >= 20, "specular highlight on the lit side");

        // The button in the lower part with white label pixels inside it.
        var b = img.Box(c => Png.Distance(c, ButtonColor) < 30, img.Height * 3 / 4)
                ?? throw new Xunit.Sdk.XunitException("no button");
        Assert.InRange((b.x0 + b.x1) / 2, 260, 280);
        int white = 0;
        // The box's corners are inclusive, hence <= in both loops.
        for (int y = b.y0; y <= b.y1; y++) for (int x = b.x0; x <= b.x1; x++) if (IsLabel(img.At(x, y))) white++;
        Assert.True(white > 400, $"label pixels on the button: {white}");
        // Rounded corners: the bounding box corner is not button-coloured.
        Assert.True(Png.Distance(img.At(b.x0 + 1, b.y0 + 1), ButtonColor) > 60, "rounded corner");
        // The title text at the top.
        Assert.NotNull(img.Box(c => Png.Distance(c, Background) > 100, 0, img.Height / 10));
        // The app's start-up line has to reach standard output, not just the log; the SIGINT test
        // relies on the same phrase in the log file.
        Assert.Contains("Start-up: window", run.Stdout);
    }

    [WindowFact]
    public void A_scripted_click_on_the_button_changes_the_picture_and_plays_the_sound()
    {
        var dir = AppProcess.NewTempDir("click");
        var before = Path.Combine(dir, "before.png");
        var after = Path.Combine(dir, "after.png");
        var raw = Path.Combine(dir, "audio.raw");
        var script = Path.Combine(dir, "click.play");
        // The waits around each shot leave time for a frame to be drawn and for the colour change
        // to finish. The first 0.4 s of waiting also gives the silent stretch that the audio check
        // needs.
        File.WriteAllText(script, $"""
            # press the button and look again
            wait 0.3
            shot {before}
            wait 0.1
            click @Canvas/Button
            wait 0.4
            shot {after}
            wait 0.1
            quit
            """);
        var env = Display.Env("disk");
        // The disk driver writes the mixed samples to this file instead of a device, so the sound
        // can be examined after the app exits.
        env["SDL_AUDIO_DISK_OUTPUT_FILE"] = raw;
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "DesktopTest", "--play", script }, env);
        Assert.True(r.ExitCode == 0, r.ToString());
        // Confirms that the click reached the button before the picture is judged, which separates
        // a missed click from a drawing fault.
        Assert.Contains("DesktopTest: button pressed, colour 1", r.Stdout);

        var a = new Png(before); var b = new Png(after);
        var s = Sphere(a);
        int cx = (s.x0 + s.x1) / 2, cy = (s.y0 + s.y1) / 2;
        // Both means use a 120 px square around the centre found in the first picture, so the same
        // screen area is compared.
        var m0 = a.Mean(cx - 60, cy - 60, cx + 60, cy + 60);
        var m1 = b.Mean(cx - 60, cy - 60, cx + 60, cy + 60);
        // Pink turns mint: red falls, green rises.
        Assert.True(m0.r - m1.r > 60 && m1.g - m0.g > 40, $"sphere colour before {m0}, after {m1}");
        // The button and background did not move.
        Assert.True(Png.Distance(a.At(270, 780), b.At(270, 780)) < 20);

        // The sound: stereo float samples at 48 kHz; silence before the click, a pop after it.
        var bytes = File.ReadAllBytes(raw);
        var samples = new float[bytes.Length / 4];
        // BlockCopy counts in bytes, not elements, hence the factor 4. Whole samples only are
        // copied, because the array length was rounded down.
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        // Left and right samples alternate, so 48000 floats are half a second of sound.
        Assert.True(samples.Length > 48000, $"audio written: {samples.Length} samples");
        // Root mean square of samples from (inclusive) to to (exclusive). Math.Max keeps an empty
        // range from dividing by zero; it yields 0.
        double Rms(int from, int to) { double sum = 0; for (int i = from; i < to; i++) sum += samples[i] * samples[i]; return Math.Sqrt(sum / Math.Max(1, to - from)); }
        // 2 channels * 48000 / 5 = 19200 floats, well before the click, which comes after 0.4 s of
        // scripted waits.
        int quarter = 2 * 48000 / 5; // the first 0.2 s (stereo)
        Assert.True(Rms(0, quarter) < 1e-4, $"silence at first, RMS {Rms(0, quarter)}");
        Assert.True(Rms(quarter, samples.Length) > 0.01, $"the pop is heard, RMS {Rms(quarter, samples.Length)}");
    }

    [WindowTheory]
    [InlineData(800, 600)]
    [InlineData(1080, 1920)]
    [InlineData(360, 640)]
    public void The_layout_follows_the_window_size(int w, int h)
    {
        var dir = AppProcess.NewTempDir("size");
        var png = Path.Combine(dir, "size.png");
        Screenshot(png, 5, "--size", $"{w}x{h}");
        var img = new Png(png);
        Assert.Equal((w, h), (img.Width, img.Height));
        // Only the lower half is searched, for the button sits there at each of the tested sizes.
        var b = img.Box(c => Png.Distance(c, ButtonColor) < 30, h / 2) ?? throw new Xunit.Sdk.XunitException("no button");
        // Strict limits: a button touching the picture's edge could be cut off, and its measured
        // width would then mean nothing.
        Assert.True(b.x0 > 0 && b.y0 > 0 && b.x1 < w - 1 && b.y1 < h - 1, $"button {b} inside the {w}x{h} window");
        Assert.InRange((b.x0 + b.x1) / 2.0, w / 2.0 - 6, w / 2.0 + 6);
        // Its size follows the canvas scale (1080 x 1920 reference, width and height matched halfway).
        double scale = Math.Sqrt(w / 1080.0 * (h / 1920.0));
        // The button is 640 units wide in the reference layout, with 5 % allowed either way. For
        // 800 x 600 the scale is sqrt(0.741 * 0.3125) = 0.481, so about 308 px are expected; 1080
        // x 1920 gives exactly 640. The + 1 is there because x1 is the last pixel inside.
        Assert.InRange(b.x1 - b.x0 + 1, 640 * scale * 0.95, 640 * scale * 1.05);
        // And the label still sits on it.
        var label = img.Box(IsLabel, b.y0, b.y1 + 1);
        // The search spans the full width of the button's rows, so the x limits are what prove
        // that the text has not run out over the sides.
        Assert.True(label is { } l && l.x0 > b.x0 && l.x1 < b.x1 && l.count > 50, $"label {label} inside the button {b}");
    }

    [WindowFact]
    public void Escape_in_the_top_level_scene_quits_cleanly()
    {
        var dir = AppProcess.NewTempDir("esc");
        var script = Path.Combine(dir, "esc.play");
        var late = Path.Combine(dir, "late.png");
        // The 10 s wait and the late shot come after Escape on purpose: a run under 8 s with no
        // late.png shows that the key ended the app, not the end of the script.
        File.WriteAllText(script, $"wait 0.2\nkey Escape\nwait 10\nshot {late}\n");
        var sw = Stopwatch.StartNew();
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "DesktopTest", "--play", script }, Display.Env());
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(sw.Elapsed.TotalSeconds < 8, "quit right away");
        Assert.False(File.Exists(late));
        Assert.Contains("Gloop stopped", File.ReadAllText(Path.Combine(dir, "gloop.log")));
        // The data directory started out empty, so this file can only have come from this run.
        Assert.True(File.Exists(Path.Combine(dir, "settings.json")), "settings flushed at exit");
    }

    [WindowFact]
    public void Sigint_stops_the_app_cleanly()
    {
        var dir = AppProcess.NewTempDir("sigint");
        var log = Path.Combine(dir, "gloop.log");
        // No script and no frame limit are given, so the app runs until the callback sends the
        // signal or the 60 s timeout ends it.
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "DesktopTest" }, Display.Env(), 60, p =>
        {
            // The signal is sent only once the log reports the window, so that it meets a running
            // app. The existence check comes first because ReadShared throws on a missing file.
            Assert.True(AppProcess.WaitFor(() => File.Exists(log) && ReadShared(log).Contains("Start-up: window"), 30), "the window opened");
            // Signal 2 is SIGINT, what Ctrl+C sends; kill returns 0 when the signal was delivered.
            Assert.Equal(0, kill(p.Id, 2));
        });
        Assert.False(r.TimedOut, r.ToString());
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Gloop stopped", ReadShared(log));
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_stops_the_script_with_its_line()
    {
        var dir = AppProcess.NewTempDir("badshot");
        var file = Path.Combine(dir, "plain-file");
        File.WriteAllText(file, "x");
        var script = Path.Combine(dir, "s.play");
        File.WriteAllText(script, $"wait 0.1\n\nshot {file}/below/x.png\nwait 10\nquit\n");
        var sw = Stopwatch.StartNew();
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "DesktopTest", "--play", script }, Display.Env());
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("line 3", r.Stderr);
        Assert.True(sw.Elapsed.TotalSeconds < 8, "stopped at the failure");
        // Stack trace lines of .NET begin this way; the user should get a message, not a trace.
        Assert.DoesNotContain("   at ", r.All);
    }

    [WindowFact]
    public void A_failed_last_screenshot_still_fails_the_run()
    {
        var dir = AppProcess.NewTempDir("lastshot");
        var file = Path.Combine(dir, "plain-file");
        File.WriteAllText(file, "x");
        var script = Path.Combine(dir, "s.play");
        // Here quit follows the failing shot at once, so the error must still decide the exit code
        // although the script is already ending.
        File.WriteAllText(script, $"shot {file}/x.png\nquit\n");
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "DesktopTest", "--play", script }, Display.Env());
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("line 1", r.Stderr);
    }

    [WindowFact]
    public void An_unknown_scene_lists_the_known_ones()
    {
        var r = AppProcess.Run(new[] { "--data-dir", AppProcess.NewTempDir("scene"), "--scene", "NoSuchScene" }, Display.Env());
        // A wrong scene name has its own exit code, 2, distinct from the 4 for missing OpenGL.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("no scene 'NoSuchScene'", r.Stderr);
        Assert.Contains("DesktopTest", r.Stderr);
    }

    static string ReadShared(string path)
    {
        // FileShare.ReadWrite lets the log be opened while the app still holds it open for
        // writing.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);
}

/// <summary>What is missing on a machine gives one clear line, and the app runs on where it can.</summary>
public class MissingPiecesTests
{
    [WindowFact]
    public void Without_a_sound_device_one_info_line_says_so_and_the_app_runs()
    {
        var dir = AppProcess.NewTempDir("nosound");
        // SDL is given an audio driver name that does not exist, so opening the sound fails on any
        // machine.
        var env = Display.Env("no-such-driver");
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "DesktopTest", "--screenshot", Path.Combine(dir, "s.png"), "--frames", "3" }, env);
        Assert.True(r.ExitCode == 0, r.ToString());
        // Exactly one line may mention it: neither silence nor a repeated message passes.
        Assert.Single(r.Stdout.Split('\n'), l => l.Contains("No sound device"));
        Assert.True(string.IsNullOrWhiteSpace(r.Stderr), "nothing on stderr:\n" + r.Stderr);
    }

    [WindowFact]
    public void Without_opengl_3_3_the_app_says_so_and_exits()
    {
        var env = Display.Env();
        // Mesa's own override makes the driver report version 3.0, below the 3.3 that the app
        // needs.
        env["MESA_GL_VERSION_OVERRIDE"] = "3.0";
        var r = AppProcess.Run(new[] { "--data-dir", AppProcess.NewTempDir("nogl") }, env);
        Assert.Equal(4, r.ExitCode);
        Assert.Contains("OpenGL 3.3 is not available", r.Stderr);
        Assert.DoesNotContain("   at ", r.All);
    }

    [WindowFact]
    public void Without_the_font_file_one_error_says_so_and_the_rest_is_drawn()
    {
        // A copy of the app without its assets folder (the host resolves links, so the files are copied;
        // of the native libraries only this machine's).
        var app = AppProcess.NewTempDir("nofont");
        var from = AppContext.BaseDirectory;
        // Only files directly in the folder are enumerated, which is how the assets folder is left
        // out.
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(app, Path.GetFileName(f)));
        var native = Path.Combine(from, "runtimes", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier);
        if (Directory.Exists(native))
            foreach (var f in Directory.EnumerateFiles(native, "*", SearchOption.AllDirectories))
            {
                // The relative path is kept, for example runtimes/linux-x64/native, because the
                // host looks for native libraries in that layout.
                var to = Path.Combine(app, Path.GetRelativePath(from, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
        var dir = AppProcess.NewTempDir("nofontdata");
        var png = Path.Combine(dir, "s.png");
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "DesktopTest", "--screenshot", png, "--frames", "3" }, Display.Env(),
            dll: Path.Combine(app, "gloop.dll"));
        Assert.True(r.ExitCode == 0, r.ToString());
        // A line holding both phrases counts once, but two separate lines would fail, so the
        // missing font must be reported a single time across both output streams.
        Assert.Single(r.All.Split("\n"), l => l.Contains("font file", StringComparison.OrdinalIgnoreCase) || l.Contains("texts are not drawn"));
        Assert.Contains("is missing", r.Stderr);
        Assert.True(File.Exists(png));
    }
}

/// <summary>Full screen needs a window manager: the test runs one on the test display for its own duration.</summary>
public class FullscreenTests
{
    [WindowFactWith("openbox")]
    public void F11_switches_full_screen_on_and_off()
    {
        // Stays in scope until the test ends, so the window manager outlives the app and is then
        // disposed of.
        using var wm = Display.StartWindowManager();
        var dir = AppProcess.NewTempDir("full");
        string on = Path.Combine(dir, "on.png"), off = Path.Combine(dir, "off.png");
        var script = Path.Combine(dir, "f11.play");
        // The 0.6 s after each F11 gives the window manager time to resize the window before the
        // shot.
        File.WriteAllText(script, $"wait 0.3\nkey F11\nwait 0.6\nshot {on}\nwait 0.1\nkey F11\nwait 0.6\nshot {off}\nwait 0.1\nquit\n");
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "DesktopTest", "--play", script }, Display.Env());
        Assert.True(r.ExitCode == 0, r.ToString());
        var a = new Png(on); var b = new Png(off);
        Assert.Equal((Display.ScreenWidth, Display.ScreenHeight), (a.Width, a.Height));
        // The second F11 must bring back the size the window had before, not merely leave full
        // screen.
        Assert.Equal((540, 960), (b.Width, b.Height));
    }
}

/// <summary>Scripted fingers: a drag over the scene turns the sphere; without input the picture stays still;
/// --mute keeps the pop silent.</summary>
public class ScriptedFingerTests
{
    [WindowFact]
    public void A_scripted_drag_turns_the_sphere_and_nothing_moves_without_input()
    {
        var dir = AppProcess.NewTempDir("drag");
        string a = Path.Combine(dir, "a.png"), b = Path.Combine(dir, "b.png"), c = Path.Combine(dir, "c.png");
        var script = Path.Combine(dir, "drag.play");
        // Shots a and b have no input between them; b also serves as the picture before the drag.
        File.WriteAllText(script, $"""
            wait 0.2
            shot {a}
            wait 0.2
            shot {b}
            drag @Candy 250 50 0.3
            wait 0.1
            shot {c}
            wait 0.1
            quit
            """);
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "DesktopTest", "--play", script }, Display.Env());
        Assert.True(r.ExitCode == 0, r.ToString());
        var pa = new Png(a); var pb = new Png(b); var pc = new Png(c);
        int Diff(Png x, Png y)
        {
            int n = 0;
            // Every second pixel in each direction is compared over the sphere's area, 210 * 210 =
            // 44100 samples. A distance above 30 counts as changed.
            for (int yy = 150; yy < 570; yy += 2) for (int xx = 60; xx < 480; xx += 2) if (Png.Distance(x.At(xx, yy), y.At(xx, yy)) > 30) n++;
            return n;
        }
        Assert.Equal(0, Diff(pa, pb));
        // 2000 changed samples are about 4.5 % of the grid.
        Assert.True(Diff(pb, pc) > 2000, $"the drag turned the sphere ({Diff(pb, pc)} samples changed)");
    }

    [WindowFact]
    public void Mute_keeps_the_sound_silent()
    {
        var dir = AppProcess.NewTempDir("mute");
        var raw = Path.Combine(dir, "audio.raw");
        var script = Path.Combine(dir, "click.play");
        File.WriteAllText(script, "wait 0.2\nclick @Canvas/Button\nwait 0.5\nquit\n");
        var env = Display.Env("disk");
        env["SDL_AUDIO_DISK_OUTPUT_FILE"] = raw;
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "DesktopTest", "--mute", "--play", script }, env);
        Assert.True(r.ExitCode == 0, r.ToString());
        // Without this, silence could just mean that the click missed the button.
        Assert.Contains("button pressed", r.Stdout);
        var bytes = File.ReadAllBytes(raw);
        // 4 bytes * 48000 samples is half a second in stereo, which keeps the silence check below
        // from passing on an empty file.
        Assert.True(bytes.Length > 4 * 48000, "audio was written");
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        // Muted output must be exactly zero, not just quiet, so no tolerance is given.
        Assert.All(samples, s => Assert.Equal(0f, s));
    }
}
