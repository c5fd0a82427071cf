using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Tools.ContactSheets;

/// <summary>Every built-in slime in the real window (under Xvfb when there is no display): at rest, and squished by
/// a fixed two-finger script (both fingers press either side of the centre and push towards each other for 0.4 s),
/// laid out in number order: slimes.png. The single screenshots stay in slimes/NN/.</summary>
static class SlimeSheets
{
    const byte Background = 40;

    public static (string path, int errors) Write(string outDir, SlimeSheetOptions o)
    {
        var size = o.Size is null ? ((int, int)?)null : ParseSize(o.Size);
        var (first, last) = ParseRange(o.Range);
        string app = o.App is null ? Path.Combine(AppContext.BaseDirectory, "gloop.dll") : Path.GetFullPath(o.App);
        if (!File.Exists(app)) throw new FileNotFoundException(o.App is null
            ? "gloop.dll is not beside the tool; build it first (dotnet build tools/ContactSheets -c Release)"
            : $"--app: no such file: {app}", app);
        string? play = o.Play is null ? null : Path.GetFullPath(o.Play);
        if (play != null && !File.Exists(play)) throw new FileNotFoundException($"--play: no such file: {play}", play);
        if (play == null && size == null) size = (180, 320);
        var shots = play != null ? ShotNames(File.ReadAllLines(play)) : new[] { "rest.png", "squished.png" };
        if (shots.Length == 0) throw new ArgumentException($"--play: {play} takes no pictures (no shot lines)");

        string root = Path.Combine(outDir, "slimes");
        Directory.CreateDirectory(root);
        int count = last - first + 1;
        var cells = new Rgb?[count][];
        var reports = new string[count];
        int errors = 0;
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, o.Jobs) }, k =>
        {
            int n = first + k;
            string dir = Path.Combine(root, n.ToString("00", CultureInfo.InvariantCulture));
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            Directory.CreateDirectory(dir);
            // The script runs from a copy in the slime's folder: its shots (relative to the script) land there.
            string script = Path.Combine(dir, "squish.play");
            File.WriteAllText(script, play != null ? CopyOf(play) : Script(size!.Value.Item1, size.Value.Item2, shots[0], shots[1]));
            // A fresh data folder for every slime, so that each starts as on a first run.
            string data = Path.Combine(dir, "data");
            var (code, output) = RunApp(app, dir, n, size, o.Scene, script, data);
            File.WriteAllText(Path.Combine(dir, "log.txt"), output);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            var files = shots.Select(s => Path.Combine(dir, s)).ToArray();
            bool ok = code == 0 && files.All(File.Exists);
            reports[k] = ok ? $"slime {n}: {string.Join(", ", files)}" : $"slime {n}: the app failed (exit {code}, see {dir}/log.txt)\n{output}";
            if (!ok) Interlocked.Increment(ref errors);
            cells[k] = files.Select(f => File.Exists(f) ? Rgb.Read(f).Shrink(o.Scale) : null).ToArray();
        });
        foreach (var r in reports) Console.WriteLine(r);

        var sheet = Layout(cells, o);
        string path = Path.Combine(outDir, "slimes.png");
        sheet.Write(path);
        return (path, errors);
    }

    /// <summary>The sheet: slimes in number order, <see cref="SlimeSheetOptions.PerRow"/> to a row, each slime's
    /// pictures side by side (or stacked), cells as large as the largest picture.</summary>
    static Rgb Layout(Rgb?[][] cells, SlimeSheetOptions o)
    {
        var pics = cells.SelectMany(c => c).OfType<Rgb>().ToList();
        int cw = pics.Count == 0 ? 64 : pics.Max(p => p.Width), ch = pics.Count == 0 ? 64 : pics.Max(p => p.Height);
        int per = cells.Length == 0 ? 1 : cells.Max(c => c.Length), g = o.Gap;
        // Size of one slime's block, with gaps only between its pictures. Two 180 x 320 shots side
        // by side with gap 8 take 2 * 180 + 8 = 368 by 320; stacked they take 180 by 648.
        int slimeW = o.Stacked ? cw : per * cw + (per - 1) * g, slimeH = o.Stacked ? per * ch + (per - 1) * g : ch;
        // Columns are capped at the number of slimes, so a short range makes no empty columns.
        // Rows round up: 7 slimes at 6 a row give 12 / 6 = 2.
        int cols = Math.Max(1, Math.Min(o.PerRow, cells.Length)), rows = (cells.Length + o.PerRow - 1) / o.PerRow;
        var sheet = new Rgb(g + cols * (slimeW + g), g + rows * (slimeH + g), Background);
        for (int k = 0; k < cells.Length; k++)
        {
            int x = g + (k % o.PerRow) * (slimeW + g), y = g + (k / o.PerRow) * (slimeH + g);
            for (int i = 0; i < cells[k].Length; i++)
                if (cells[k][i] is { } p)
                    sheet.Paste(p, o.Stacked ? x : x + i * (cw + g), o.Stacked ? y + i * (ch + g) : y);
        }
        return sheet;
    }

    /// <summary>A play script to run from another folder: its <c>drop</c> files still name the same files.</summary>
    internal static string CopyOf(string play)
    {
        string folder = Path.GetDirectoryName(play) ?? ".";
        return string.Join("\n", File.ReadAllLines(play).Select(l =>
        {
            var t = l.Trim();
            return t.StartsWith("drop ", StringComparison.Ordinal) ? "drop " + Path.GetFullPath(t[5..].Trim().Trim('"'), folder) : l;
        })) + "\n";
    }

    /// <summary>The file names a play script's <c>shot</c> lines write, in order.</summary>
    internal static string[] ShotNames(IEnumerable<string> script) =>
        script.Select(l => l.Trim()).Where(l => l.StartsWith("shot ", StringComparison.Ordinal)).Select(l => l[5..].Trim()).ToArray();

    /// <summary>Rest shot after half a second, then the two-finger squish, shot while both fingers hold.</summary>
    static string Script(int w, int h, string rest, string squished)
    {
        // Turns a fraction of the window into a whole pixel. At 180 x 320 finger 0 goes down at
        // (54, 134) and moves to (81, 154).
        string P(double f, int size) => ((int)Math.Round(f * size)).ToString(CultureInfo.InvariantCulture);
        var s = new StringBuilder();
        s.AppendLine("wait 0.5");
        s.AppendLine($"shot {rest}");
        s.AppendLine($"down 0 {P(0.3, w)} {P(0.42, h)}");
        s.AppendLine($"down 1 {P(0.7, w)} {P(0.58, h)}");
        s.AppendLine("wait 0.1");
        s.AppendLine($"move 0 {P(0.45, w)} {P(0.48, h)} 0.4");
        s.AppendLine($"move 1 {P(0.55, w)} {P(0.52, h)} 0.4");
        s.AppendLine($"shot {squished}");
        s.AppendLine("up 0");
        s.AppendLine("up 1");
        s.AppendLine("quit");
        return s.ToString();
    }

    /// <summary>Runs the app in <paramref name="dir"/> (older builds take a shot's path from the working folder).</summary>
    static (int code, string output) RunApp(string app, string dir, int slime, (int w, int h)? size, string? scene, string script, string dataDir)
    {
        // Either variable being set counts as a display; without one the app runs under xvfb-run.
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var psi = new ProcessStartInfo(display ? "dotnet" : "xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir };
        // -a picks a free display number, which parallel runs need to avoid clashing. The server
        // options after -s must stay one argument.
        if (!display) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add("-s"); psi.ArgumentList.Add("-screen 0 1920x1080x24"); psi.ArgumentList.Add("dotnet"); }
        var args = new List<string> { app, "--data-dir", dataDir };
        if (scene != null) args.AddRange(new[] { "--scene", scene });
        args.AddRange(new[] { "--slime", slime.ToString(CultureInfo.InvariantCulture) });
        if (size is { } s) args.AddRange(new[] { "--size", $"{s.w}x{s.h}" });
        args.AddRange(new[] { "--mute", "--play", script });
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the app did not start");
        // Both streams are read while the app runs; if one were left unread, its pipe could fill
        // up and the app would block until the timeout.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        // After two minutes the whole process tree is killed, because under xvfb-run the app is a
        // child of the started process. Code -1 makes Write count the slime as failed.
        if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); p.WaitForExit(); return (-1, "timed out"); }
        return (p.ExitCode, so.Result + se.Result);
    }

    internal static (int, int) ParseSize(string s)
    {
        var parts = s.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 64 && h >= 64 && w <= 4096 && h <= 4096)
            return (w, h);
        throw new ArgumentException($"--size takes WxH (64 to 4096 each), not '{s}'");
    }

    /// <summary>
    /// Both ends are included: "5" gives (5, 5) and "3-7" gives five slimes. "-3" splits into an
    /// empty part and "3" and is refused, as is a range that runs backwards.
    /// </summary>
    internal static (int, int) ParseRange(string s)
    {
        var parts = s.Split('-');
        if (parts.Length == 1 && int.TryParse(parts[0], out int one) && one >= 0) return (one, one);
        if (parts.Length == 2 && int.TryParse(parts[0], out int a) && int.TryParse(parts[1], out int b) && a >= 0 && b >= a) return (a, b);
        throw new ArgumentException($"--slimes takes N or A-B, not '{s}'");
    }
}
