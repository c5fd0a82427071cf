using System.Diagnostics;
using System.Globalization;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>Clips recorded by script in the real window: an MP4 with sound through ffmpeg, a GIF without it; the
/// interface (here the Record button itself, red while recording) is in the window but not in the clip.</summary>
// Not in the "Window" collection: these runs of the app put a path on the clipboard, and the in-process test window
// must not be alive on the same display meanwhile (X then asks it about a selection it no longer has).
public class ClipWindowTests
{
    // The Record button at 540 × 960: under the previous-slime arrow; sampled inside its red disc, beside the stop mark.
    const int ButtonX = 55, ButtonY = 161;
    static readonly (int, int, int) Red = (237, 51, 77);

    const string Script = """
        wait 1.0
        record start
        wait 1.2
        down 0 180 360
        move 0 330 600 1.0
        move 0 200 420 1.0
        shot during.png
        up 0
        wait 0.6
        record stop
        wait 3.0
        quit
        """;

    static (AppResult run, string clip, string shots) Record(string tag, bool withFfmpeg)
    {
        var dir = AppProcess.NewTempDir(tag);
        var script = Path.Combine(dir, "clip.play");
        File.WriteAllText(script, Script);
        var env = Display.Env();
        // Without ffmpeg: a PATH with nothing on it (the app itself is started by the tests' own PATH).
        if (!withFfmpeg) { var empty = Path.Combine(dir, "empty-bin"); Directory.CreateDirectory(empty); env["PATH"] = empty; }
        var data = Path.Combine(dir, "data");
        var run = AppProcess.Run(new[] { "--data-dir", data, "--slime", "19", "--size", "540x960", "--play", script }, env, timeoutSeconds: 120);
        var clips = Directory.Exists(Path.Combine(data, "Pictures", "Gloop")) ? Directory.GetFiles(Path.Combine(data, "Pictures", "Gloop")) : Array.Empty<string>();
        Assert.True(run.ExitCode == 0, run.ToString());
        var clip = Assert.Single(clips);
        Assert.Contains("Toast: Clip saved", run.All); // saved while the app ran on, not only at its exit
        return (run, clip, dir);
    }

    static string Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{name} failed: {e.Result}");
        return o.Result;
    }

    static void ButtonShownInWindow(string shots)
    {
        var during = new Png(Path.Combine(shots, "during.png"));
        Assert.True(Png.Distance(during.At(ButtonX, ButtonY), Red) < 90, $"the Record button is not where the test looks: {during.At(ButtonX, ButtonY)}");
    }

    [WindowFactWith("ffmpeg")]
    public void With_ffmpeg_the_clip_is_an_mp4_at_30_fps_whose_sound_follows_the_squish()
    {
        var (run, clip, shots) = Record("clip-mp4", withFfmpeg: true);
        Assert.EndsWith(".mp4", clip);
        Assert.StartsWith("Gloop clip ", Path.GetFileName(clip));
        Assert.Contains("Clip saved: " + Path.GetFileName(clip), run.All);
        var probe = Tool("ffprobe", "-v", "error", "-count_frames", "-show_entries",
            "stream=codec_type,codec_name,width,height,r_frame_rate,pix_fmt,nb_read_frames,channels:format=duration", "-of", "default=nw=1", clip);
        string Field(string k, int nth = 0) => probe.Split('\n').Where(l => l.StartsWith(k + "=")).Select(l => l[(k.Length + 1)..].Trim()).ElementAt(nth);
        Assert.Equal("h264", Field("codec_name"));
        Assert.Equal("yuv420p", Field("pix_fmt"));
        Assert.Equal(("540", "960"), (Field("width"), Field("height")));
        Assert.Equal("30/1", Field("r_frame_rate"));
        Assert.Equal("aac", Field("codec_name", 1));
        Assert.Equal("2", Field("channels"));
        double secs = double.Parse(Field("duration"), CultureInfo.InvariantCulture);
        int frames = int.Parse(Field("nb_read_frames"), CultureInfo.InvariantCulture);
        Assert.InRange(secs, 3.0, 6.0);
        Assert.InRange(frames, (int)(secs * 30) - 3, (int)(secs * 30) + 3);

        // The sound: quiet before the finger comes down (0.2-1.0 s), loud while it drags (1.5-3.0 s).
        var pcm = Path.Combine(shots, "sound.raw");
        Tool("ffmpeg", "-v", "error", "-y", "-i", clip, "-f", "s16le", "-ac", "1", "-ar", "8000", pcm);
        var s = File.ReadAllBytes(pcm);
        double Level(double from, double to)
        {
            int a = (int)(from * 8000), b = Math.Min((int)(to * 8000), s.Length / 2);
            double sum = 0;
            for (int i = a; i < b; i++) { double v = BitConverter.ToInt16(s, i * 2) / 32768.0; sum += v * v; }
            return 10 * Math.Log10(Math.Max(1e-12, sum / Math.Max(1, b - a)));
        }
        double rest = Level(0.2, 1.0), squish = Level(1.5, 3.0);
        Assert.True(squish > -45, $"no sound while squishing ({squish:F1} dB)");
        Assert.True(squish > rest + 10, $"the sound does not follow the squish: {rest:F1} dB at rest, {squish:F1} dB squishing");

        // The chrome: red in the window, absent from the clip's frame from the same moment.
        ButtonShownInWindow(shots);
        var still = Path.Combine(shots, "clip-frame.png");
        Tool("ffmpeg", "-v", "error", "-y", "-ss", (secs - 1.0).ToString("F2", CultureInfo.InvariantCulture), "-i", clip, "-frames:v", "1", still);
        var frame = new Png(still);
        Assert.True(Png.Distance(frame.At(ButtonX, ButtonY), Red) > 150, $"the Record button is in the clip: {frame.At(ButtonX, ButtonY)}");
    }

    [WindowFact]
    public void Without_ffmpeg_the_clip_is_a_smaller_gif_and_the_toast_says_sound_needs_ffmpeg()
    {
        var (run, clip, shots) = Record("clip-gif", withFfmpeg: false);
        Assert.EndsWith(".gif", clip);
        Assert.Contains("sound needs ffmpeg", run.All);
        using var gif = SixLabors.ImageSharp.Image.Load<Rgba32>(clip);
        Assert.Equal((270, 480), (gif.Width, gif.Height));
        // About 4.8 s at 10 frames a second.
        Assert.InRange(gif.Frames.Count, 30, 60);
        ButtonShownInWindow(shots);
        var last = gif.Frames.CloneFrame(gif.Frames.Count - 4);
        var px = last[ButtonX / 2, ButtonY / 2];
        Assert.True(Png.Distance((px.R, px.G, px.B), Red) > 150, $"the Record button is in the clip: {px}");
    }

    /// <summary>A saved clip is on the clipboard as a file (its address for file managers, its path as text), and
    /// clicking the toast shows its folder through the system's opener, given the folder as one argument. The opener
    /// here is a stand-in on PATH that writes down what it was given.</summary>
    [WindowFactWith("xclip")]
    public void The_saved_clip_is_on_the_clipboard_as_a_file_and_the_toast_opens_its_folder()
    {
        var dir = AppProcess.NewTempDir("clip-clipboard");
        var bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        var said = Path.Combine(dir, "opener-args.txt");
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{said}'; done\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var script = Path.Combine(dir, "clip.play");
        // The toast sits just above the slime scene's bottom bar (its usual place, lower, would cover the bar's buttons).
        File.WriteAllText(script, """
            wait 1.0
            record start
            wait 1.0
            record stop
            wait 3.5
            click 270 775
            wait 1.0
            quit
            """);
        var env = Display.Env();
        env["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        var data = Path.Combine(dir, "data");
        var folder = Path.Combine(data, "Pictures", "Gloop");
        string? uris = null, text = null;
        var run = AppProcess.Run(new[] { "--data-dir", data, "--slime", "2", "--size", "540x960", "--mute", "--play", script }, env, timeoutSeconds: 120,
            whileRunning: _ =>
            {
                // Once the clip is in place, ask the X clipboard for it while the app still owns the selection.
                AppProcess.WaitFor(() => Directory.Exists(folder) && Directory.GetFiles(folder).Any(f => !Path.GetFileName(f).StartsWith('.')), 40);
                Thread.Sleep(500);
                uris = Clipboard(env, "text/uri-list");
                text = Clipboard(env, "text/plain");
            });
        Assert.True(run.ExitCode == 0, run.ToString());
        var clip = Assert.Single(Directory.GetFiles(folder));
        Assert.Equal(new Uri(clip).AbsoluteUri, uris?.Trim());
        Assert.Contains("%20", uris); // the clip's name has blanks: the address is escaped
        Assert.Equal(clip, text?.Trim());
        Assert.True(File.Exists(said), "clicking the toast opened nothing\n" + run);
        Assert.Equal(new[] { new Uri(folder).AbsoluteUri }, File.ReadAllLines(said));
    }

    static string? Clipboard(IDictionary<string, string?> env, string mime)
    {
        var psi = new ProcessStartInfo("xclip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-o", "-selection", "clipboard", "-t", mime }) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) if (v != null) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) { p.Kill(); return null; }
        return p.ExitCode == 0 ? o.Result : null;
    }
}
