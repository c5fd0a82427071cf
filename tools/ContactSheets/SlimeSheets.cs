using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gloop.Tools.ContactSheets;

/// <summary>Every built-in slime in the real window (under Xvfb when there is no display): at rest, and squished by
/// a fixed two-finger script (both fingers press either side of the centre and push towards each other for 0.4 s),
/// side by side, six slimes to a row in number order: slimes.png. The single screenshots stay beside it.</summary>
static class SlimeSheets
{
    const int PerRow = 6, Gap = 8;

    public static (string path, int errors) Write(string outDir, string size, string range)
    {
        var (w, h) = ParseSize(size);
        var (first, last) = ParseRange(range);
        string shots = Path.Combine(outDir, "slimes");
        Directory.CreateDirectory(shots);
        int errors = 0;
        var cells = new List<(int slime, Rgb? rest, Rgb? squished)>();
        for (int n = first; n <= last; n++)
        {
            string rest = Path.Combine(shots, $"slime-{n:00}-rest.png"), squished = Path.Combine(shots, $"slime-{n:00}-squished.png");
            File.Delete(rest); File.Delete(squished);
            var script = Path.Combine(shots, $"slime-{n:00}.play");
            File.WriteAllText(script, Script(w, h, rest, squished));
            // A fresh data folder for every slime, so that each starts as on a first run.
            string data = Path.Combine(shots, $"data-{n:00}");
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            var (code, output) = RunApp(n, w, h, script, data);
            Directory.Delete(data, recursive: true);
            bool ok = code == 0 && File.Exists(rest) && File.Exists(squished);
            Console.WriteLine(ok ? $"slime {n}: {rest}, {squished}" : $"slime {n}: the app failed (exit {code})\n{output}");
            if (!ok) errors++;
            cells.Add((n, ok ? Rgb.Read(rest) : null, ok ? Rgb.Read(squished) : null));
        }
        int rows = (cells.Count + PerRow - 1) / PerRow;
        var sheet = new Rgb(PerRow * (2 * w + 3 * Gap) + Gap, rows * (h + Gap) + Gap, 60);
        for (int k = 0; k < cells.Count; k++)
        {
            int x = Gap + (k % PerRow) * (2 * w + 3 * Gap), y = Gap + (k / PerRow) * (h + Gap);
            if (cells[k].rest is { } r) sheet.Paste(r, x, y);
            if (cells[k].squished is { } s) sheet.Paste(s, x + w + Gap, y);
        }
        string path = Path.Combine(outDir, "slimes.png");
        sheet.Write(path);
        return (path, errors);
    }

    /// <summary>Rest shot after half a second, then the two-finger squish, shot while both fingers hold.</summary>
    static string Script(int w, int h, string rest, string squished)
    {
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

    static (int code, string output) RunApp(int slime, int w, int h, string script, string dataDir)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "gloop.dll");
        if (!File.Exists(app)) throw new FileNotFoundException("gloop.dll is not beside the tool; build it first (dotnet build tools/ContactSheets -c Release)", app);
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var psi = new ProcessStartInfo(display ? "dotnet" : "xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!display) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add("-s"); psi.ArgumentList.Add("-screen 0 1920x1080x24"); psi.ArgumentList.Add("dotnet"); }
        foreach (var a in new[] { app, "--data-dir", dataDir, "--scene", "SlimeScene", "--slime", slime.ToString(CultureInfo.InvariantCulture),
                     "--size", $"{w}x{h}", "--mute", "--play", script })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the app did not start");
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); p.WaitForExit(); return (-1, "timed out"); }
        return (p.ExitCode, so.Result + se.Result);
    }

    static (int, int) ParseSize(string s)
    {
        var parts = s.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 64 && h >= 64 && w <= 2000 && h <= 2000)
            return (w, h);
        throw new ArgumentException($"--size takes WxH (64 to 2000 each), not '{s}'");
    }

    static (int, int) ParseRange(string s)
    {
        var parts = s.Split('-');
        if (parts.Length == 1 && int.TryParse(parts[0], out int one) && one >= 0) return (one, one);
        if (parts.Length == 2 && int.TryParse(parts[0], out int a) && int.TryParse(parts[1], out int b) && a >= 0 && b >= a) return (a, b);
        throw new ArgumentException($"--slimes takes N or A-B, not '{s}'");
    }
}
