/*
 * Measures by launching whole apps and reading their logs, with no timing done in this process.
 * Run writes two input scripts that differ only in the recording commands, then has the runApp
 * callback play one of them per launch, one launch after another. Two regular expressions pull
 * frame counts and the recorder's own cost out of each returned log. The results gather in
 * dictionaries keyed by app name, so names must be distinct, and the medians are printed once all
 * runs are done.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Gloop.Tools.StartupBench;

/// <summary>What recording a clip costs the window: the slime scene at 540 × 960 with one finger dragging round and
/// round for a fixed time, once recording a clip and once not, alternating (and alternating which goes first) so a
/// noisy machine treats both alike. The window draws as fast as it can (GLOOP_TARGET_FPS=0) and logs its frames every
/// half second (GLOOP_FRAME_LOG); only the stretch well inside the drag counts.</summary>
static class RecordingBench
{
    /// <summary>
    /// Both patterns must follow the wording the app logs. If this one stops matching, the cost
    /// line just drops out of the report; if FramesLine does, each run is reported as having no
    /// frame lines.
    /// </summary>
    static readonly Regex CostLine = new(@"the window's frames spent ([\d.]+) ms on it on average", RegexOptions.Compiled);
    static readonly Regex FramesLine = new(@"Frames at ([\d.]+) s: drew (\d+) in the last ([\d.]+) s", RegexOptions.Compiled);

    public static void Run(List<(string name, string dll)> apps, int runs, double seconds, int slime, string outDir,
        Func<string, List<string>, IDictionary<string, string>, string> runApp)
    {
        // Seconds of stillness before the drag, and seconds trimmed from each end of it. A 10 s
        // drag counts from 5 s to 13 s, so a drag of 2 s or less leaves nothing to count.
        const double settle = 4, margin = 1;
        string Script(bool record)
        {
            var sb = new StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"wait {settle}\n");
            if (record) sb.Append("record start\n");
            sb.Append("down 0 150 380\n");
            // Round and round a 240 × 300 box, a second a lap.
            int laps = (int)Math.Ceiling(seconds);
            // Each lap ends where the finger first went down, so laps join without a jump.
            // Rounding up keeps the finger moving past the counted stretch: 7.5 s gives 8 laps.
            for (int i = 0; i < laps; i++)
                sb.Append("move 0 390 380 0.25\nmove 0 390 680 0.25\nmove 0 150 680 0.25\nmove 0 150 380 0.25\n");
            sb.Append("up 0\n");
            // The wait leaves time for the clip to be saved before the app quits; Run looks for
            // that in the log.
            if (record) sb.Append("record stop\nwait 6\n");
            sb.Append("quit\n");
            return sb.ToString();
        }
        string plain = Path.Combine(outDir, "drag.play"), rec = Path.Combine(outDir, "drag-record.play");
        File.WriteAllText(plain, Script(false));
        File.WriteAllText(rec, Script(true));
        var env = new Dictionary<string, string> { ["GLOOP_TARGET_FPS"] = "0", ["GLOOP_FRAME_LOG"] = "0.5" };
        var fps = new Dictionary<(string app, bool record), List<double>>();
        var cost = new Dictionary<string, List<double>>();
        for (int r = 0; r < runs; r++)
            foreach (var (name, dll) in r % 2 == 0 ? apps : Enumerable.Reverse(apps))
                foreach (bool record in r % 2 == 0 ? new[] { false, true } : new[] { true, false })
                {
                    string data = Path.Combine(outDir, "data", $"{name}-rec-{record}-{r}");
                    // Leftovers from an earlier bench would otherwise carry over into this run.
                    if (Directory.Exists(data)) Directory.Delete(data, true);
                    var args = new List<string> { "--data-dir", data, "--pictures-dir", Path.Combine(data, "Pictures"), "--mute", "--size", "540x960",
                        "--scene", "SlimeScene", "--slime", slime.ToString(CultureInfo.InvariantCulture), "--play", record ? rec : plain };
                    string log = runApp(dll, args, env);
                    File.WriteAllText(Path.Combine(outDir, $"recording-{name}-{(record ? "on" : "off")}-{r}.log"), log);
                    // The frames of the half-second stretches that lie inside the drag, away from its start and end.
                    long frames = 0; double time = 0;
                    foreach (Match m in FramesLine.Matches(log))
                    {
                        double at = D(m.Groups[1].Value), span = D(m.Groups[3].Value);
                        // A stretch must lie wholly inside: with a 10 s drag, one logged at 5.3 s
                        // over 0.5 s began at 4.8 s and is dropped. This relies on the log's clock
                        // and the script's starting at about the same time.
                        if (at - span < settle + margin || at > settle + seconds - margin) continue;
                        frames += long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                        time += span;
                    }
                    // Skipping here also avoids dividing by zero below; the log is already on disk
                    // for a look.
                    if (time <= 0) { Console.Error.WriteLine($"{name} {(record ? "recording" : "not recording")} run {r}: no frame lines in the log"); continue; }
                    if (!fps.TryGetValue((name, record), out var list)) fps[(name, record)] = list = new List<double>();
                    // Total frames over total time, so a longer stretch weighs more: 30 and 50
                    // frames in 0.5 s each give 80 fps.
                    list.Add(frames / time);
                    if (record && !log.Contains("Clip saved", StringComparison.Ordinal)) Console.Error.WriteLine($"{name} run {r}: the clip was not saved");
                    if (record && CostLine.Match(log) is { Success: true } c)
                    {
                        if (!cost.TryGetValue(name, out var cl)) cost[name] = cl = new List<double>();
                        cl.Add(D(c.Groups[1].Value));
                    }
                }
        Console.WriteLine($"Frames drawn a second while dragging at 540 x 960 (slime {slime}, {seconds:F0} s drags, {runs} runs each; median, and every run)");
        foreach (var (name, _) in apps)
        {
            fps.TryGetValue((name, false), out var off);
            fps.TryGetValue((name, true), out var on);
            // An app needs at least one good run of both kinds, since the drop compares the two
            // and Median can't take an empty list.
            if (off is not { Count: > 0 } || on is not { Count: > 0 }) { Console.WriteLine($"{name,-10} -"); continue; }
            double a = Median(off), b = Median(on);
            // The drop is relative to not recording: 120 against 90 fps is 25 %, and a negative
            // figure means recording ran faster.
            Console.WriteLine($"{name,-10} not recording {a,6:F1} fps ({string.Join(" ", off.Select(F))}) | recording {b,6:F1} fps ({string.Join(" ", on.Select(F))}) | drop {(a - b) / a * 100,5:F1} %");
            if (cost.TryGetValue(name, out var cl) && cl.Count > 0)
                Console.WriteLine($"{name,-10} the recorder's own work in each window frame: {Median(cl):F3} ms (median of the runs' means: {string.Join(" ", cl.Select(v => v.ToString("F3", CultureInfo.InvariantCulture)))})");
        }
    }

    static string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
    static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    static double Median(List<double> v)
    {
        // Sorts a copy, so the caller's list stays in run order for printing. An even count
        // averages the middle two: 50, 60, 70, 90 gives 65.
        var s = v.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
