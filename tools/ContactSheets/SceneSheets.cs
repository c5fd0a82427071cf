using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Tools.ContactSheets;

/// <summary>Every scene and dialog of the app in the real window at several window shapes: one run of the app per
/// size walks a fixed tour (consent form on a first start, splash, the menu's four tabs, the settings panel, the slime
/// scene and its sheets, the makers, the side games, a banner and a full-screen ad) and shoots each stop into
/// scenes/WxH/NN-name.png; scenes/WxH.png lays one size's pictures side by side, scenes.png stacks them all.</summary>
static class SceneSheets
{
    /// <summary>The window shapes the layouts are made for: phones upright, small and large landscape windows, full HD and 1440p.</summary>
    public static readonly string[] DefaultSizes = { "540x960", "360x640", "800x600", "1280x720", "1200x700", "1920x1080", "2560x1440" };

    /// <summary>The tour: (picture name or null for a step without a picture, script lines before the picture).</summary>
    internal static readonly (string? shot, string[] lines)[] Tour =
    {
        ("consent", new[] { "wait 2.5" }),
        (null, new[] { "tap NotPersonalized", "wait 0.3", "scene Launch", "wait 0.8" }),
        ("splash", Array.Empty<string>()),
        ("menu-slimes", new[] { "scene mainScene", "wait 2.5" }),
        // No privacy notice after the consent form: the form already told about privacy.
        ("menu-tickle", new[] { "tap TickleTab", "wait 0.6" }),
        ("menu-myslimes", new[] { "tap MySlimesTab", "wait 0.6" }),
        ("menu-morefun", new[] { "tap MoreFunTab", "wait 0.6" }),
        ("settings", new[] { "tap SettingsBtn", "wait 0.8" }),
        ("slime-tour", new[] { "tap CloseBtn", "wait 0.3", "tap SlimesTab", "wait 0.3", "tap Card_0", "wait 3.5" }),
        ("slime", new[] { "tap Skip", "wait 1" }),
        ("slime-make", new[] { "tap MakeButton", "wait 1" }),
        ("slime-mine", new[] { "tap CancelButton", "wait 0.5", "tap MySlimesButton", "wait 1" }),
        ("slime-share", new[] { "tap CloseButton", "wait 0.5", "tap ShareButton", "wait 1" }),
        ("maker", new[] { "tap CancelShareButton", "wait 0.3", "scene CreateSlime", "wait 1.5" }),
        ("classic-play", new[] { "scene Scene", "wait 2" }),
        ("picture-slime", new[] { "scene \"Picture Slime\"", "wait 2" }),
        ("bubble-wrap", new[] { "scene BubbleWrap", "wait 1.5" }),
        ("soap-bubbles", new[] { "scene SoapBubbles", "wait 1.5" }),
        ("coin-rub", new[] { "scene CoinRub", "wait 1.5" }),
        ("ads-panel", new[] { "scene TestAds", "wait 1" }),
        ("menu-banner", new[] { "tap \"Banner show\"", "wait 0.5", "tap Home", "wait 2.5" }),
        ("slime-banner", new[] { "scene SlimeScene", "wait 3" }),
        ("interstitial", new[] { "scene TestAds", "wait 1", "tap Interstitial", "wait 1.5" }),
    };

    public static (string path, int errors) Write(string outDir, string? app, IReadOnlyList<string> sizes, int jobs, int scale)
    {
        string dll = app is null ? Path.Combine(AppContext.BaseDirectory, "gloop.dll") : Path.GetFullPath(app);
        if (!File.Exists(dll)) throw new FileNotFoundException(app is null
            ? "gloop.dll is not beside the tool; build it first (dotnet build tools/ContactSheets -c Release)"
            : $"--app: no such file: {dll}", dll);
        var parsed = sizes.Select(SlimeSheets.ParseSize).ToArray();
        string root = Path.Combine(outDir, "scenes");
        Directory.CreateDirectory(root);
        var rows = new Rgb?[parsed.Length];
        int errors = 0;
        Parallel.For(0, parsed.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, k =>
        {
            var (w, h) = parsed[k];
            string dir = Path.Combine(root, $"{w}x{h}");
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            Directory.CreateDirectory(dir);
            string script = Path.Combine(dir, "tour.play");
            var names = WriteScript(script);
            string data = Path.Combine(dir, "data");
            var (code, output) = Run(dll, dir, w, h, script, data);
            File.WriteAllText(Path.Combine(dir, "log.txt"), output);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            var files = names.Select(n => Path.Combine(dir, n)).ToArray();
            int missing = files.Count(f => !File.Exists(f));
            Console.WriteLine(code == 0 && missing == 0 ? $"{w}x{h}: {files.Length} pictures in {dir}"
                : $"{w}x{h}: the app failed (exit {code}, {missing} pictures missing; see {dir}/log.txt)");
            if (code != 0 || missing > 0) Interlocked.Increment(ref errors);
            // Rows of one height whatever the window: each picture shrunk to about 480 pixels high (times --scale).
            int div = Math.Max(1, (int)Math.Round(h / 480.0)) * Math.Max(1, scale);
            var pics = files.Where(File.Exists).Select(f => Rgb.Read(f).Shrink(div)).ToList();
            if (pics.Count == 0) return;
            rows[k] = Row(pics, 8);
            rows[k]!.Write(Path.Combine(root, $"{w}x{h}.png"));
        });
        var sheet = Stack(rows.OfType<Rgb>().ToList(), 8);
        string path = Path.Combine(outDir, "scenes.png");
        sheet.Write(path);
        return (path, errors);
    }

    /// <summary>Writes the tour as a play script; returns the picture names in order.</summary>
    static List<string> WriteScript(string path)
    {
        var s = new StringBuilder();
        var names = new List<string>();
        foreach (var (shot, lines) in Tour)
        {
            foreach (var l in lines) s.AppendLine(l);
            if (shot == null) continue;
            string name = $"{names.Count + 1:00}-{shot}.png";
            names.Add(name);
            s.AppendLine($"shot {name}");
        }
        s.AppendLine("wait 0.3");
        s.AppendLine("quit");
        File.WriteAllText(path, s.ToString());
        return names;
    }

    /// <summary>One size's pictures in a grid, in tour order: eight to a row for upright windows, four for wide ones.</summary>
    static Rgb Row(List<Rgb> pics, int g)
    {
        int cw = pics.Max(p => p.Width), ch = pics.Max(p => p.Height);
        int per = Math.Min(pics.Count, cw > ch ? 4 : 8), rows = (pics.Count + per - 1) / per;
        var sheet = new Rgb(g + per * (cw + g), g + rows * (ch + g), 40);
        for (int i = 0; i < pics.Count; i++) sheet.Paste(pics[i], g + (i % per) * (cw + g), g + (i / per) * (ch + g));
        return sheet;
    }

    static Rgb Stack(List<Rgb> rows, int g)
    {
        if (rows.Count == 0) return new Rgb(64, 64, 40);
        var sheet = new Rgb(rows.Max(r => r.Width), rows.Sum(r => r.Height), 40);
        int y = 0;
        foreach (var r in rows) { sheet.Paste(r, 0, y); y += r.Height; }
        _ = g;
        return sheet;
    }

    static (int code, string output) Run(string app, string dir, int w, int h, string script, string data)
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = new ProcessStartInfo(display ? "dotnet" : "xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir };
        if (!display) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add("-s"); psi.ArgumentList.Add("-screen 0 2600x1600x24"); psi.ArgumentList.Add("dotnet"); }
        foreach (var a in new[] { app, "--data-dir", data, "--size", $"{w}x{h}", "--mute", "--play", script }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the app did not start");
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000)) { p.Kill(entireProcessTree: true); p.WaitForExit(); return (-1, "timed out"); }
        return (p.ExitCode, so.Result + se.Result);
    }

    internal static string Describe() => string.Join(", ", DefaultSizes.Select(s => s.ToString(CultureInfo.InvariantCulture)));
}
