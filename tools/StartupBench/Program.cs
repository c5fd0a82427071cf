/*
 * Benchmarks one or more builds of the app by running them as child processes and reading their
 * figures back from the logs they leave. Main parses the command line, sets the shared output
 * folder _out, makes sure there is a display and passes control to the method for the command.
 * Those methods prepare a data folder and a play script, call RunApp, and match regexes against
 * the log text it returns, so the timings are the app's own and not clocked here. Resident memory
 * is the exception: RunApp polls it while the child runs. Pct and Median turn the collected values
 * into the printed tables.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Gloop.Tools.StartupBench;

/// <summary>Runs the real window (under its own Xvfb when no display is set) and measures, for every build given
/// with --app, side by side and alternating so that a noisy machine treats them alike:
/// <list type="bullet">
/// <item><c>startup</c>: the start-up phases (window, first frame, scene ready, from the process start) of the menu and
/// of the slime scene with chosen slimes, cold (a fresh data folder) and warm (the same folder again), medians and
/// 90th percentiles of the runs, and the resident memory at the end of each run;</item>
/// <item><c>switching</c>: the frame of each switch to the next slime (Right arrow), p50/p90/worst;</item>
/// <item><c>soak</c>: one process through a script that visits every scene, resident memory every 10 s.</item>
/// </list></summary>
static class Program
{
    /// <summary>
    /// Printed after the error message whenever Main catches an ArgumentException, so a new command
    /// or option needs its line here as well as its case in the switch.
    /// </summary>
    const string Usage = """
        startup-bench startup|switching|soak --app NAME=GLOOP_DLL [--app NAME=GLOOP_DLL ...]
            startup:   [--runs 5] [--cases menu,0,6,19,27] [--wait 3]
            switching: [--runs 2] [--switches 100] [--slime 0] [--gap 0.25]
            open:      [--runs 5]  (a menu card opens its slime)
            soak:      --play SCRIPT [--every 10]
            recording: [--runs 3] [--seconds 10] [--slime 2]  (frames a second while dragging, with and without a clip recording)
            all:       [--out DIR] (logs and data folders, default /tmp/gloop-startup-bench)
        """;

    /// <summary>
    /// Full path of the folder for scripts, data folders and copied logs. Main sets it before any
    /// command runs; WriteScript and the measuring methods rely on that.
    /// </summary>
    static string _out = "";

    /// <summary>
    /// Returns 0 when the command ran to its end and 2 for an ArgumentException. A single app run
    /// that fails does not change the result; RunApp only reports it on the error stream.
    /// </summary>
    static int Main(string[] args)
    {
        var cli = new Gloop.Tools.ToolArgs(args);
        // This is the same list the parser removes options from, so it shrinks with each Option
        // call. What stands first once --app and --out are gone is taken as the command, which is
        // why a command's own options must come after it.
        var rest = cli.Rest;
        string? Option(string name) => cli.Option(name);
        var apps = new List<(string name, string dll)>();
        try
        {
            // Option removes one occurrence at a time, so asking until it returns null collects a
            // repeated --app in the order given.
            for (string? a; (a = Option("--app")) != null;)
            {
                int eq = a.IndexOf('=');
                // Splits at the first '=': "new=/b/Gloop.dll" gives the name "new" and the path
                // after it. Without a name the folder holding the dll serves, so
                // "/b/old/Gloop.dll" is called "old". The name becomes part of folder and log file
                // names and the key of the results.
                var (name, dll) = eq > 0 ? (a[..eq], a[(eq + 1)..]) : (Path.GetFileName(Path.GetDirectoryName(a)) ?? a, a);
                if (!File.Exists(dll)) throw new ArgumentException($"--app: no file '{dll}'");
                apps.Add((name, Path.GetFullPath(dll)));
            }
            if (apps.Count == 0 || rest.Count == 0) throw new ArgumentException("give a command and at least one --app");
            _out = Path.GetFullPath(Option("--out") ?? Path.Combine(Path.GetTempPath(), "gloop-startup-bench"));
            Directory.CreateDirectory(_out);
            // Must come before the first app starts, because the children inherit DISPLAY from
            // this process. The using ends an Xvfb started here on return and on an exception
            // alike.
            using var display = Display.Ensure();
            switch (rest[0])
            {
                case "startup":
                    {
                        int runs = int.Parse(Option("--runs") ?? "5", CultureInfo.InvariantCulture);
                        double wait = double.Parse(Option("--wait") ?? "3", CultureInfo.InvariantCulture);
                        // "menu" stands for the main scene; any other entry is handed to the app
                        // unchanged as the value of --slime.
                        var cases = (Option("--cases") ?? "menu,0,6,19,27").Split(',');
                        Startup(apps, cases, runs, wait);
                        break;
                    }
                case "switching":
                    {
                        int runs = int.Parse(Option("--runs") ?? "2", CultureInfo.InvariantCulture);
                        int switches = int.Parse(Option("--switches") ?? "100", CultureInfo.InvariantCulture);
                        int slime = int.Parse(Option("--slime") ?? "0", CultureInfo.InvariantCulture);
                        double gap = double.Parse(Option("--gap") ?? "0.25", CultureInfo.InvariantCulture);
                        Switching(apps, runs, switches, slime, gap);
                        break;
                    }
                case "open":
                    {
                        int runs = int.Parse(Option("--runs") ?? "5", CultureInfo.InvariantCulture);
                        Open(apps, runs);
                        break;
                    }
                case "recording":
                    {
                        int runs = int.Parse(Option("--runs") ?? "3", CultureInfo.InvariantCulture);
                        double seconds = double.Parse(Option("--seconds") ?? "10", CultureInfo.InvariantCulture);
                        int slime = int.Parse(Option("--slime") ?? "2", CultureInfo.InvariantCulture);
                        // RecordingBench gets RunApp as a delegate that passes extra environment
                        // variables and keeps only the log, so no memory samples are taken for it.
                        RecordingBench.Run(apps, runs, seconds, slime, _out, (dll, args, env) => RunApp(dll, args, null, env: env).Log);
                        break;
                    }
                case "soak":
                    {
                        var play = Option("--play") ?? throw new ArgumentException("soak needs --play SCRIPT");
                        double every = double.Parse(Option("--every") ?? "10", CultureInfo.InvariantCulture);
                        Soak(apps, Path.GetFullPath(play), every);
                        break;
                    }
                default: throw new ArgumentException($"no command '{rest[0]}'");
            }
            return 0;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("startup-bench: " + e.Message + "\n" + Usage);
            return 2;
        }
    }

    // ---- start-up ----------------------------------------------------------------------------------------

    sealed record Phases(double Window, double FirstFrame, double? SceneReady, double RssMiB);

    /// <summary>
    /// Runs each case twice per build and round, first cold and then warm, and groups the parsed
    /// phases by build, case and warmth before printing one row per group.
    /// </summary>
    static void Startup(List<(string name, string dll)> apps, string[] cases, int runs, double wait)
    {
        // The number is written with the invariant culture, so the script gets "0.5" and not "0,5"
        // on a machine with another locale.
        string script = WriteScript("startup.play", $"wait {wait.ToString(CultureInfo.InvariantCulture)}\nquit\n");
        var results = new Dictionary<(string app, string kase, bool warm), List<Phases>>();
        for (int r = 0; r < runs; r++)
            foreach (var kase in cases)
                // Alternate which build goes first, so that neither always runs on the warmer machine.
                foreach (var (name, dll) in r % 2 == 0 ? apps : Enumerable.Reverse(apps))
                {
                    string data = Path.Combine(_out, "data", $"{name}-{kase}-{r}");
                    // Deleted once before the pair of runs, not before each: the first run must
                    // find no folder, and the second must find what the first left there.
                    if (Directory.Exists(data)) Directory.Delete(data, true);
                    foreach (bool warm in new[] { false, true })
                    {
                        var args = new List<string> { "--data-dir", data, "--mute", "--play", script };
                        if (kase == "menu") args.AddRange(new[] { "--scene", "mainScene" });
                        else args.AddRange(new[] { "--scene", "SlimeScene", "--slime", kase });
                        var run = RunApp(dll, args, null);
                        var p = ParsePhases(run.Log, run.LastRssMiB);
                        // A run without a start-up line is left out of the figures, so a group may
                        // hold fewer values than the number of runs. The loop goes on with the
                        // warm run even when the cold one gave nothing.
                        if (p == null) { Console.Error.WriteLine($"{name} {kase} run {r}: no start-up times in the log"); continue; }
                        var key = (name, kase, warm);
                        if (!results.TryGetValue(key, out var list)) results[key] = list = new List<Phases>();
                        list.Add(p);
                        // Copied straight after its run, because the warm run uses the same data
                        // folder as the cold one.
                        File.Copy(Path.Combine(data, "gloop.log"), Path.Combine(_out, $"startup-{name}-{kase}-{r}-{(warm ? "warm" : "cold")}.log"), true);
                    }
                }
        Console.WriteLine($"Start-up, ms after the process started: median of {runs} / 90th percentile (resident MiB at the end: median)");
        Console.WriteLine($"{"build",-10} {"case",-6} {"start",-5} {"window",-12} {"first frame",-14} {"scene ready",-14} {"RSS MiB",7}");
        foreach (var kase in cases)
            foreach (bool warm in new[] { false, true })
                foreach (var (name, _) in apps)
                {
                    // A build with no usable run for this case and warmth gets no row at all,
                    // whereas a single missing phase shows as "-" within its row.
                    if (!results.TryGetValue((name, kase, warm), out var l) || l.Count == 0) continue;
                    string Fmt(IEnumerable<double> v) { var a = v.ToArray(); return a.Length == 0 ? "-" : $"{Median(a),5:F0} /{Pct(a, 90),5:F0}"; }
                    // Scene ready is null for logs that only have the first-frame line, so those
                    // runs are filtered out before the median is taken.
                    Console.WriteLine($"{name,-10} {kase,-6} {(warm ? "warm" : "cold"),-5} {Fmt(l.Select(p => p.Window)),-12} {Fmt(l.Select(p => p.FirstFrame)),-14} " +
                        $"{Fmt(l.Where(p => p.SceneReady != null).Select(p => p.SceneReady!.Value)),-14} {Median(l.Select(p => p.RssMiB).ToArray()),7:F0}");
                }
    }

    /// <summary>
    /// The groups are, in order, the first frame, the runtime's share and the time from there to
    /// the window. The last two are parts to be added, not times from the process start.
    /// </summary>
    static readonly Regex FirstFrameLine = new(@"First frame drawn (\d+) ms after the process started \(runtime (\d+) ms, to the window (\d+) ms", RegexOptions.Compiled);
    static readonly Regex PhasesLine = new(@"Start-up: window (\d+) ms, first frame (\d+) ms, scene ready (\d+) ms", RegexOptions.Compiled);

    /// <summary>The phases from a log: the start-up line when the build writes one, else the first-frame line (older
    /// builds, which know no "scene ready").</summary>
    static Phases? ParsePhases(string log, double rss)
    {
        // The fuller line is tried first because it alone carries the scene-ready time. Null tells
        // the caller that neither line was found.
        var m = PhasesLine.Match(log);
        if (m.Success) return new Phases(D(m.Groups[1].Value), D(m.Groups[2].Value), D(m.Groups[3].Value), rss);
        m = FirstFrameLine.Match(log);
        // The window time is a sum here: "runtime 120 ms, to the window 300 ms" gives 420, which
        // is comparable with the window figure of the other line.
        if (m.Success) return new Phases(D(m.Groups[2].Value) + D(m.Groups[3].Value), D(m.Groups[1].Value), null, rss);
        return null;
    }

    // ---- switching ---------------------------------------------------------------------------------------

    static readonly Regex SwitchFrame = new(@"The frame that switched to (.+?) took ([\d.]+) ms", RegexOptions.Compiled);
    /// <summary>
    /// Time of the switch's own work, logged apart from the whole frame that SwitchFrame matches.
    /// The two are collected in separate lists and are not paired up.
    /// </summary>
    static readonly Regex SwitchWork = new(@"Switched to (.+?) in ([\d.]+) ms", RegexOptions.Compiled);

    /// <summary>
    /// Puts all switches of a run into one script and one process, then pools the matches of all
    /// runs per build. With the defaults a script waits 3 + 100 × 0.25 + 0.5 = 28.5 seconds.
    /// </summary>
    static void Switching(List<(string name, string dll)> apps, int runs, int switches, int slime, double gap)
    {
        var sb = new StringBuilder("wait 3\n");
        for (int i = 0; i < switches; i++) sb.Append(CultureInfo.InvariantCulture, $"key Right\nwait {gap}\n");
        sb.Append("wait 0.5\nquit\n");
        string script = WriteScript("switching.play", sb.ToString());
        // Keyed by build name, so names must differ: ToDictionary throws an ArgumentException on a
        // duplicate, which Main reports together with the usage.
        var frames = apps.ToDictionary(a => a.name, _ => new List<(string what, double ms)>());
        var work = apps.ToDictionary(a => a.name, _ => new List<double>());
        for (int r = 0; r < runs; r++)
            foreach (var (name, dll) in r % 2 == 0 ? apps : Enumerable.Reverse(apps))
            {
                string data = Path.Combine(_out, "data", $"{name}-switch-{r}");
                if (Directory.Exists(data)) Directory.Delete(data, true);
                var run = RunApp(dll, new List<string> { "--data-dir", data, "--mute", "--scene", "SlimeScene", "--slime", slime.ToString(CultureInfo.InvariantCulture), "--play", script }, null);
                File.Copy(Path.Combine(data, "gloop.log"), Path.Combine(_out, $"switching-{name}-{r}.log"), true);
                foreach (Match m in SwitchFrame.Matches(run.Log)) frames[name].Add((m.Groups[1].Value, D(m.Groups[2].Value)));
                foreach (Match m in SwitchWork.Matches(run.Log)) work[name].Add(D(m.Groups[2].Value));
            }
        Console.WriteLine($"Switching, {switches} switches a run, {runs} runs: the switch's own work and its whole frame in the window, ms");
        foreach (var (name, _) in apps)
        {
            var f = frames[name].Select(x => x.ms).ToArray();
            var w = work[name].ToArray();
            if (f.Length == 0) { Console.WriteLine($"{name,-10} no switches logged"); continue; }
            // Names the four slowest frames with the slime switched to, so that a high worst value
            // can be traced to a particular slime.
            var worst = frames[name].OrderByDescending(x => x.ms).Take(4).Select(x => $"{x.what} {x.ms:F0}");
            Console.WriteLine($"{name,-10} work p50 {Median(w),5:F1} p90 {Pct(w, 90),5:F1} worst {w.Max(),5:F1} | frame p50 {Median(f),5:F1} p90 {Pct(f, 90),5:F1} worst {f.Max(),5:F1} ({f.Length} frames; slowest: {string.Join(", ", worst)})");
        }
    }

    // ---- opening a slime from the menu -------------------------------------------------------------------

    static readonly Regex SceneDrawn = new(@"Scene 'SlimeScene' drawn (\d+) ms after it was asked for", RegexOptions.Compiled);
    /// <summary>
    /// The four groups are hour, minute, second and millisecond of the log line's time stamp, in
    /// the order Clock reads them; SceneLoaded has the same layout.
    /// </summary>
    static readonly Regex OpeningSlime = new(@"(\d\d):(\d\d):(\d\d)\.(\d{3}) \[INFO\] Opening slime", RegexOptions.Compiled);
    static readonly Regex SceneLoaded = new(@"(\d\d):(\d\d):(\d\d)\.(\d{3}) \[INFO\] Scene 'SlimeScene' loaded", RegexOptions.Compiled);

    /// <summary>The menu's first card (at 540 × 960, after the privacy notice of a first start) opens its slime: from the
    /// click's frame to the slime scene's first frame, warm (the second run in a data folder). Builds that do not log
    /// the scene's first frame give the time to the scene's build instead (marked *).</summary>
    static void Open(List<(string name, string dll)> apps, int runs)
    {
        // The clicks are fixed window positions, so a change to the layout of the menu or the
        // notice means new coordinates here. The waits between them give the app time to react
        // before the next step.
        string script = WriteScript("open.play", "wait 3\nclick 442 707\nwait 1.5\nclick 80 190\nwait 2\nquit\n");
        var ms = apps.ToDictionary(a => a.name, _ => new List<double>());
        var approx = new HashSet<string>();
        for (int r = 0; r < runs; r++)
            foreach (var (name, dll) in r % 2 == 0 ? apps : Enumerable.Reverse(apps))
            {
                string data = Path.Combine(_out, "data", $"{name}-open-{r}");
                if (Directory.Exists(data)) Directory.Delete(data, true);
                for (int k = 0; k < 2; k++)
                {
                    var run = RunApp(dll, new List<string> { "--data-dir", data, "--mute", "--scene", "mainScene", "--play", script }, null);
                    // The first run only prepares the data folder; its log is neither parsed nor
                    // kept.
                    if (k == 0) continue;
                    File.Copy(Path.Combine(data, "gloop.log"), Path.Combine(_out, $"open-{name}-{r}.log"), true);
                    // The app's own measurement is preferred. Only without it are the two time
                    // stamps subtracted, and the build is then remembered in approx so that its
                    // row gets the mark. If neither is found, the run adds no value.
                    var m = SceneDrawn.Match(run.Log);
                    if (m.Success) { ms[name].Add(D(m.Groups[1].Value)); continue; }
                    var a = OpeningSlime.Match(run.Log); var b = SceneLoaded.Match(run.Log);
                    if (a.Success && b.Success) { ms[name].Add(Clock(b) - Clock(a)); approx.Add(name); }
                }
            }
        Console.WriteLine($"A menu card opens its slime (warm), ms: median of {runs} / 90th percentile");
        foreach (var (name, _) in apps)
        {
            var v = ms[name].ToArray();
            Console.WriteLine(v.Length == 0 ? $"{name,-10} -" : $"{name,-10} {Median(v),5:F0} /{Pct(v, 90),5:F0}{(approx.Contains(name) ? " * (to the scene's build)" : "")}");
        }
    }

    /// <summary>
    /// Turns a stamp into milliseconds since midnight: 01:02:03.004 becomes ((1 × 60 + 2) × 60 + 3)
    /// × 1000 + 4 = 3723004. The date is not part of it, so only stamps of the same day can be
    /// subtracted.
    /// </summary>
    static double Clock(Match m) => ((D(m.Groups[1].Value) * 60 + D(m.Groups[2].Value)) * 60 + D(m.Groups[3].Value)) * 1000 + D(m.Groups[4].Value);

    // ---- soak --------------------------------------------------------------------------------------------

    static void Soak(List<(string name, string dll)> apps, string play, double every)
    {
        // One long run per build, one after the other, without the alternating order of the other
        // measurements.
        foreach (var (name, dll) in apps)
        {
            string data = Path.Combine(_out, "data", $"{name}-soak");
            if (Directory.Exists(data)) Directory.Delete(data, true);
            var samples = new List<(double t, double rss)>();
            // Interstitials paced an hour apart, so that none covers the menu the script clicks through.
            string remote = WriteScript("soak-remote.json", "{\"AdsSettings\": {\"NextInterstitialDelay\": 3600}}");
            var run = RunApp(dll, new List<string> { "--data-dir", data, "--mute", "--remote-config", remote, "--play", play }, (t, rss) => samples.Add((t, rss)), every);
            File.Copy(Path.Combine(data, "gloop.log"), Path.Combine(_out, $"soak-{name}.log"), true);
            var scenes = Regex.Matches(run.Log, @"Scene '([^']+)' loaded").Select(m => m.Groups[1].Value);
            Console.WriteLine($"{name}: scenes {string.Join(" > ", scenes)}");
            Console.WriteLine($"{name}: resident MiB every {every} s: {string.Join(" ", samples.Select(s => s.rss.ToString("F0", CultureInfo.InvariantCulture)))} (peak {run.PeakRssMiB:F0})");
            // With four samples the second half still holds two points, the fewest that define a
            // slope.
            if (samples.Count >= 4)
            {
                // The trend of the second half (after every scene was visited once): MiB a minute by least squares.
                var late = samples.Skip(samples.Count / 2).ToArray();
                double mt = late.Average(s => s.t), mr = late.Average(s => s.rss);
                // Covariance over variance gives MiB a second, hence the × 60 when printing.
                // Samples (10 s, 100) and (20 s, 102) have means 15 and 101, so 10 / 50 = 0.2 a
                // second, or 12 a minute. The lower bound on the divisor prevents a division by
                // zero when the times do not differ.
                double slope = late.Sum(s => (s.t - mt) * (s.rss - mr)) / Math.Max(1e-9, late.Sum(s => (s.t - mt) * (s.t - mt)));
                Console.WriteLine($"{name}: second half trend {slope * 60:F1} MiB a minute");
            }
        }
    }

    // ---- running the app ---------------------------------------------------------------------------------

    sealed record Run(string Log, double LastRssMiB, double PeakRssMiB);

    /// <summary>
    /// Starts one build, waits for it to end and returns its log with the last and the highest
    /// memory reading. The arguments must contain --data-dir followed by the folder, since the log
    /// is read from there. The interval "every", in seconds, matters only when a sample callback is
    /// given.
    /// </summary>
    static Run RunApp(string dll, List<string> args, Action<double, double>? sample, double every = 0.1, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["SDL_VIDEO_DRIVER"] = "x11";
        // Applied after the video driver is set, so a caller's entry of the same name wins.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read from the start. If nobody emptied them, a child that writes a lot
        // would block on a full pipe and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var sw = Stopwatch.StartNew();
        double last = 0, peak = 0, nextSample = every;
        // The timed wait is also the polling interval: it returns false after 100 ms while the
        // child still runs, and true ends the loop.
        while (!p.WaitForExit(100))
        {
            double rss = ResidentMiB(p.Id);
            // A reading of 0 means that none could be had, for instance while the process is going
            // away, so the last good value is kept as the figure for the end of the run.
            if (rss > 0) { last = rss; peak = Math.Max(peak, rss); }
            if (sample != null && sw.Elapsed.TotalSeconds >= nextSample && rss > 0)
            {
                sample(sw.Elapsed.TotalSeconds, rss);
                // Advances from the planned time and not from the actual one, so delays do not add
                // up: with an interval of 10, a sample taken at 10.07 s is followed by one due at
                // 20 s.
                nextSample += every;
            }
            // Upper limit of 30 minutes for a run that does not quit by itself; the child's own
            // subprocesses are killed with it.
            if (sw.Elapsed.TotalMinutes > 30) { p.Kill(true); break; }
        }
        // Kill can return before the process is gone, and ExitCode may only be read after it has
        // exited.
        p.WaitForExit();
        string dataDir = args[args.IndexOf("--data-dir") + 1];
        string logPath = Path.Combine(dataDir, "gloop.log");
        // A missing log becomes empty text, so the callers' patterns just find no match. A run
        // with a non-zero exit code is reported below but still returns whatever it logged.
        string log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
        if (p.ExitCode != 0) Console.Error.WriteLine($"exit {p.ExitCode}: {stderr.Result.Trim()}");
        return new Run(log, last, peak);
    }

    /// <summary>
    /// Reads the VmRSS line of Linux's process status, whose second field is in kB: 204800 becomes
    /// 200 MiB. Returns 0 when the file cannot be read or has no such line, which RunApp treats as
    /// no reading.
    /// </summary>
    static double ResidentMiB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>
    /// Replaces a file of the same name from an earlier call and returns its full path, ready to be
    /// passed to the app.
    /// </summary>
    static string WriteScript(string name, string text)
    {
        string path = Path.Combine(_out, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Log figures use a decimal point, so they are parsed with the invariant culture whatever the
    /// machine's locale.
    /// </summary>
    static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Being a nearest-rank value, this is one of the measurements and not an average of two: for
    /// 1, 2, 3, 4 the rank is 2 and the result 2.
    /// </summary>
    static double Median(double[] v) => Pct(v, 50);

    /// <summary>Nearest-rank percentile.</summary>
    static double Pct(double[] v, double p)
    {
        // No values give NaN instead of an exception, so a caller can format the result without
        // checking first.
        if (v.Length == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToArray();
        // The rank counts from 1. For the 90th percentile of 5 values it is ceil(4.5) = 5, the
        // largest one, so with few runs this column shows the slowest run. The clamp below covers
        // a percentile of 0, whose rank 0 would give index -1.
        int rank = (int)Math.Ceiling(p / 100 * s.Length);
        return s[Math.Clamp(rank - 1, 0, s.Length - 1)];
    }

    /// <summary>The display the app runs on: the one set, else an Xvfb of its own for as long as the bench runs.</summary>
    sealed class Display : IDisposable
    {
        /// <summary>
        /// Null when DISPLAY was already set, in which case Dispose has nothing to end and leaves
        /// the user's display alone.
        /// </summary>
        Process? _xvfb;

        public static Display Ensure()
        {
            var d = new Display();
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return d;
            for (int n = 90; n < 140; n++)
            {
                // An X server keeps this lock file for its display number, so a number that has
                // one is passed over.
                if (File.Exists($"/tmp/.X{n}-lock")) continue;
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                d._xvfb = Process.Start(psi);
                // The socket appears once the server accepts connections; apps started earlier
                // would find no display. The wait is at most 50 × 100 ms = 5 seconds.
                for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
                // A server that has already exited, for example because another took the number
                // meanwhile, makes the loop try the next one.
                if (d._xvfb is { HasExited: false })
                {
                    // Set on this process so that the apps RunApp starts inherit it.
                    Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
                    return d;
                }
            }
            // An ArgumentException because that is the type Main catches and turns into a message
            // and exit code 2.
            throw new ArgumentException("no display and Xvfb could not be started");
        }

        public void Dispose()
        {
            // Waits after the kill so that the server is gone before the bench itself ends.
            if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(); }
        }
    }
}
