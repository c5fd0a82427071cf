using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>The time from a press to its sound, measured in the running app: real X mouse presses on the slime while
/// the mix is silent, the sound mixed in real time by SDL's disk driver. The app measures from the press's event to
/// the first audible sample handed to the device; the test also measures from the moment it sent the press. Set
/// GLOOP_SOUND_PRESSES=N to measure N presses (the figures go to the test output).</summary>
public class SoundLatencyTests(ITestOutputHelper output)
{
    static readonly Regex Line = new(@"Touch to sound: ([\d.]+) ms \(press at ([\d.]+) ms, sound at ([\d.]+) ms on the monotonic clock; its update began ([\d.]+) ms after the press\)");

    [WindowFact]
    public void Each_press_on_the_slime_is_heard_and_timed_from_its_input_event_to_the_device()
    {
        int presses = int.TryParse(Environment.GetEnvironmentVariable("GLOOP_SOUND_PRESSES"), out int n) && n > 0 ? n : 4;
        var dir = AppProcess.NewTempDir("latency");
        var log = Path.Combine(dir, "gloop.log");
        var env = Display.Env("disk");
        env["SDL_AUDIO_DISK_OUTPUT_FILE"] = "/dev/null";
        env["GLOOP_MEASURE_SOUND"] = "1";
        var sent = new List<long>();
        var rng = new Random(11);
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "SlimeScene", "--slime", "0", "--size", "540x960" }, env,
            timeoutSeconds: 60 + 3 * presses, whileRunning: p =>
            {
                try
                {
                    Assert.True(AppProcess.WaitFor(() => Read(log).Contains("Scene 'SlimeScene' loaded"), 40), "the slime scene opens");
                    using var x = new XTest(Display.Get());
                    (int x, int y)? at = null;
                    AppProcess.WaitFor(() => (at = x.FindWindow(540, 960)) != null, 10);
                    Assert.True(at != null, "the window is on the screen");
                    x.MoveTo(at.Value.x + 270, at.Value.y + 560);
                    Thread.Sleep(3000); // the scene's opening sounds die away
                    for (int i = 0; i < presses; i++)
                    {
                        // Apart enough for the movement sound to die away, at no fixed phase to the slime's steps.
                        Thread.Sleep(1600 + rng.Next(500));
                        sent.Add(x.Button(true));
                        Thread.Sleep(60 + rng.Next(80));
                        x.Button(false);
                    }
                    Thread.Sleep(800);
                }
                finally { kill(p.Id, 15); }
            });
        Assert.True(r.ExitCode == 0, r.ToString());

        var measured = Line.Matches(r.Stdout).Select(m => (ms: D(m.Groups[1]), press: D(m.Groups[2]), sound: D(m.Groups[3]), step: D(m.Groups[4]))).ToList();
        // Every press was heard (none "brought no sound"); most were measured (a bubble's sound may play at the
        // moment of a press, which is then not measured). Each measured event belongs to the press sent last before
        // it (the app saw it after it was sent, well before the next), and its sound comes after the event.
        Assert.DoesNotContain("the press brought no sound", r.Stdout);
        Assert.True(measured.Count >= Math.Max(1, presses * 2 / 3) && measured.Count <= presses, $"{measured.Count} of {presses} presses measured\n{r}");
        var fromSent = new List<double>();
        var used = new HashSet<int>();
        foreach (var (ms, press, sound, step) in measured)
        {
            int i = sent.FindLastIndex(t => t / 1e6 <= press + 0.5);
            Assert.True(i >= 0 && used.Add(i), $"the event at {press:F3} ms follows a press of its own");
            double sentMs = sent[i] / 1e6;
            Assert.True(press - sentMs < 200, $"press {i}: sent at {sentMs:F3} ms, event at {press:F3} ms");
            Assert.True(sound >= press && Math.Abs(sound - press - ms) < 0.1, $"press {i}: {ms} ms from {press} to {sound}");
            Assert.True(step >= 0 && step <= ms, $"press {i}: its update began {step} ms after it, the sound {ms} ms");
            fromSent.Add(sound - sentMs);
        }
        Assert.Matches(@"Touch to sound over \d+ presses: median", r.Stdout);
        Assert.Matches(@"Sound: disk, 48000 Hz, \d+-frame buffers", r.Stdout);

        static string Stats(IEnumerable<double> v)
        {
            var s = v.OrderBy(a => a).ToArray();
            return $"median {s[s.Length / 2]:F1} ms, 95 % {s[(int)Math.Min(s.Length - 1, Math.Ceiling(0.95 * s.Length) - 1)]:F1} ms, longest {s[^1]:F1} ms";
        }
        output.WriteLine($"{presses} presses, from the input event to the device: {Stats(measured.Select(m => m.ms))}");
        output.WriteLine($"from the press sent to the X server to the device: {Stats(fromSent)}");
        output.WriteLine($"from the input event to the update that takes it: {Stats(measured.Select(m => m.step))}; " +
            $"from there to the device: {Stats(measured.Select(m => m.ms - m.step))}");
        foreach (var l in r.Stdout.Split('\n').Where(l => l.Contains("Sound: ") || l.Contains("frames with an update"))) output.WriteLine(l.Trim());
    }

    static double D(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

    static string Read(string path)
    {
        if (!File.Exists(path)) return "";
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);
}
