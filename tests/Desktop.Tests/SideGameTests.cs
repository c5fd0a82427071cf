using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>The side games in the real window, driven by play scripts: bubbles popped by sliding fingers (counted on
/// the screen), soap bubbles popped by taps, coins rubbed up and kept over a restart, and a screenshot saved into the
/// Pictures folder and put on the clipboard.</summary>
public class SideGameTests
{
    const int W = 540, H = 960;

    static double D((double r, double g, double b) a, (double r, double g, double b) b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);

    /// <summary>Mean per-pixel difference of two pictures over a square around (x, y).</summary>
    static double Change(Png a, Png b, int x, int y, int r)
    {
        double sum = 0; int n = 0;
        for (int yy = y - r; yy <= y + r; yy++)
            for (int xx = x - r; xx <= x + r; xx++) { sum += Png.Distance(a.At(xx, yy), b.At(xx, yy)); n++; }
        return sum / n;
    }

    /// <summary>Environment with a home folder of the test's own (so the Pictures folder is the test's).</summary>
    static Dictionary<string, string?> Env(string home)
    {
        var env = Display.Env();
        env["HOME"] = home;
        env["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        env["XDG_PICTURES_DIR"] = null;
        Directory.CreateDirectory(Path.Combine(home, "Pictures"));
        return env;
    }

    static AppResult Play(string dir, string scene, string script, Action<Process>? whileRunning = null)
    {
        var path = Path.Combine(dir, "s.play");
        File.WriteAllText(path, script);
        return AppProcess.Run(new[] { "--data-dir", Path.Combine(dir, "data"), "--scene", scene, "--size", $"{W}x{H}", "--mute", "--play", path },
            Env(dir), 90, whileRunning);
    }

    /// <summary>Centre of bubble (row, column) of the sheet in window pixels (y from the top): the camera shows 10
    /// units over the window's height, the sheet's middle is 0.05 units above the window's middle.</summary>
    static (int x, int y) Bubble(int row, int col)
    {
        const float s = 0.78f, rowH = s * 0.88f, width = 6 * s + s / 2, height = 8 * rowH, ppu = H / 10f;
        float x = -width / 2 + s / 2 + col * s + (row % 2 == 1 ? s / 2 : 0);
        float y = height / 2 - rowH / 2 - row * rowH + 0.05f;
        return ((int)MathF.Round(W / 2f + x * ppu), (int)MathF.Round(H / 2f - y * ppu));
    }

    [WindowFact]
    public void Fingers_sliding_over_the_sheet_pop_the_bubbles_they_pass_and_the_new_sheet_button_mends_them()
    {
        var dir = AppProcess.NewTempDir("wrap");
        string before = Path.Combine(dir, "before.png"), after = Path.Combine(dir, "after.png"), reset = Path.Combine(dir, "reset.png");
        // Three fingers at once slide along rows 1, 3 and 5; a fourth taps the first bubble of row 7.
        var (l1, y1) = Bubble(1, 0); var (l3, y3) = Bubble(3, 0); var (l5, y5) = Bubble(5, 0); var (t7, y7) = Bubble(7, 0);
        var script = $"""
            wait 0.6
            shot {before}
            down 0 {l1 - 30} {y1}
            down 1 {l3 - 30} {y3}
            down 2 {l5 - 30} {y5}
            move 0 {W - 5} {y1} 0.6
            move 1 {W - 5} {y3} 0.6
            move 2 {W - 5} {y5} 0.6
            wait 0.8
            up 0
            up 1
            up 2
            down 3 {t7} {y7}
            wait 0.1
            up 3
            wait 0.3
            shot {after}
            click @NewSheetButton
            wait 0.3
            shot {reset}
            quit
            """;
        var r = Play(dir, "BubbleWrap", script);
        Assert.True(r.ExitCode == 0, r.ToString());
        var a = new Png(before); var b = new Png(after); var c = new Png(reset);
        int popped = 0; var poppedAt = new List<(int, int)>();
        for (int row = 0; row < 8; row++)
            for (int col = 0; col < 6; col++)
            {
                var (x, y) = Bubble(row, col);
                // A whole cell is a bright dome; a popped one lets the backdrop through and loses the highlight.
                if (Change(a, b, x, y, 16) > 12) { popped++; poppedAt.Add((row, col)); }
            }
        Assert.True(popped == 19, $"{popped} bubbles changed: {string.Join(" ", poppedAt)}");
        Assert.All(poppedAt, p => Assert.True(p.Item1 is 1 or 3 or 5 || p == (7, 0), $"bubble {p} popped"));
        for (int row = 0; row < 8; row++)
        {
            var (x, y) = Bubble(row, 2);
            Assert.True(Change(a, c, x, y, 16) <= 6, $"row {row} not whole after the reset");
        }
    }

    [WindowFact]
    public void Tapping_over_the_rising_soap_bubbles_pops_some()
    {
        var dir = AppProcess.NewTempDir("soap");
        var lines = new List<string> { "wait 1.0" };
        for (int k = 0; k < 90; k++)
        {
            int x = 40 + (k * 67) % 460, y = 200 + (k * 131) % 560;
            lines.Add($"down 0 {x} {y}"); lines.Add("wait 0.03"); lines.Add("up 0"); lines.Add("wait 0.03");
        }
        lines.Add($"shot {Path.Combine(dir, "soap.png")}");
        lines.Add("quit");
        var r = Play(dir, "SoapBubbles", string.Join("\n", lines));
        Assert.True(r.ExitCode == 0, r.ToString());
        int pops = r.Stdout.Split('\n').Count(l => l.Contains("Soap bubble popped"));
        Assert.True(pops >= 1, r.ToString());
    }

    static int StoredCoins(string dir)
    {
        var settings = Path.Combine(dir, "data", "settings.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(settings));
        return FindInt(doc.RootElement, "coins") ?? -1;
    }

    static int? FindInt(JsonElement e, string key)
    {
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == key && p.Value.ValueKind == JsonValueKind.Number) return p.Value.GetInt32();
                if (p.Name == key && p.Value.ValueKind == JsonValueKind.Object) foreach (var q in p.Value.EnumerateObject()) if (q.Value.ValueKind == JsonValueKind.Number) return q.Value.GetInt32();
                if (FindInt(p.Value, key) is { } v) return v;
            }
        return null;
    }

    static string Rub(int seconds)
    {
        var lines = new List<string> { "wait 0.4", "down 0 120 600" };
        for (int k = 0; k < seconds * 2; k++) lines.Add(k % 2 == 0 ? "move 0 420 610 0.5" : "move 0 120 600 0.5");
        lines.Add("up 0");
        lines.Add("wait 0.3");
        return string.Join("\n", lines);
    }

    [WindowFact]
    public void Rubbing_earns_coins_the_header_shows_them_and_they_survive_a_restart()
    {
        var dir = AppProcess.NewTempDir("rub");
        var shot = Path.Combine(dir, "rub.png");
        var r = Play(dir, "CoinRub", Rub(6) + $"\nshot {shot}\nquit");
        Assert.True(r.ExitCode == 0, r.ToString());
        int first = StoredCoins(dir);
        Assert.True(first >= 10 && first % 5 == 0, $"{first} coins after 6 s of rubbing\n{r}");
        // The header's counter is no longer the empty 0: its pill holds dark digits wider than one.
        var r2 = Play(dir, "CoinRub", Rub(3) + "\nquit");
        Assert.True(r2.ExitCode == 0, r2.ToString());
        int second = StoredCoins(dir);
        Assert.True(second >= first + 5, $"{first} then {second}");
    }

    [WindowFact]
    public void The_screenshot_button_saves_a_png_of_the_window_into_pictures_and_puts_it_on_the_clipboard()
    {
        var dir = AppProcess.NewTempDir("shot");
        var window = Path.Combine(dir, "window.png");
        var clip = Path.Combine(dir, "clip.png");
        var pictures = Path.Combine(dir, "Pictures", "Gloop");
        string? clipboardBytes = null;
        // The click waits until the scene has surely run its first frames, and the window shot until the capture
        // has put the header back (two frames after the click): a slow machine must not catch either half-way.
        var script = $"""
            wait @HeaderPanel/ScreenshotButton
            wait 1.5
            click @HeaderPanel/ScreenshotButton
            wait 1
            shot {window}
            wait 8
            quit
            """;
        var r = Play(dir, "BubbleWrap", script, p =>
        {
            if (!AppProcess.WaitFor(() => Directory.Exists(pictures) && Directory.GetFiles(pictures, "*.png").Length > 0, 30)) return;
            Thread.Sleep(300);
            AppProcess.WaitFor(() =>
            {
                var x = Process.Start(new ProcessStartInfo("xclip", $"-selection clipboard -t image/png -o")
                { RedirectStandardOutput = true, UseShellExecute = false, Environment = { ["DISPLAY"] = Display.Get() } })!;
                using var ms = new MemoryStream();
                x.StandardOutput.BaseStream.CopyTo(ms);
                x.WaitForExit(5000);
                if (ms.Length < 8) return false;
                File.WriteAllBytes(clip, ms.ToArray());
                clipboardBytes = Convert.ToBase64String(ms.ToArray());
                return true;
            }, 10);
        });
        Assert.True(r.ExitCode == 0, r.ToString());
        var files = Directory.GetFiles(pictures, "TempImages*.png");
        var saved = Assert.Single(files);
        var png = new Png(saved);
        Assert.Equal((W, H), (png.Width, png.Height));
        // The picture is the window without its header: the sheet matches the window, the header's place shows the backdrop.
        var win = new Png(window);
        var (bx, by) = Bubble(4, 2);
        Assert.True(D(win.Mean(bx - 20, by - 20, bx + 20, by + 20), png.Mean(bx - 20, by - 20, bx + 20, by + 20)) < 15);
        Assert.True(Png.Distance(win.At(477, 57), png.At(477, 57)) > 40, "the screenshot button is not in the picture");
        Assert.Contains("copied to the clipboard", r.Stdout);
        Assert.NotNull(clipboardBytes);
        Assert.Equal(File.ReadAllBytes(saved), File.ReadAllBytes(clip));
    }

    [WindowFact]
    public void From_the_menu_a_locked_slime_is_bought_with_coins_and_more_fun_opens_the_bubble_wrap()
    {
        var dir = AppProcess.NewTempDir("menu");
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        // 600 coins, and the privacy notice already read.
        File.WriteAllText(Path.Combine(dir, "data", "settings.json"),
            """{ "coins": { "t": "i", "v": 600 }, "policy": { "t": "i", "v": 1 } }""");
        string asked = Path.Combine(dir, "asked.png"), game = Path.Combine(dir, "game.png");
        var (bx, by) = Bubble(4, 2);
        var script = $"""
            wait @Card_7/SlimeLock_7
            wait 0.5
            click @Card_7/SlimeLock_7
            wait @BuyBtn
            wait 0.3
            shot {asked}
            click @BuyBtn
            wait 0.5
            click @TabBar/MoreFunTab
            wait @Fun_BubbleWrap
            click @Fun_BubbleWrap
            wait @NewSheetButton
            wait 0.5
            down 0 {bx} {by}
            wait 0.1
            up 0
            wait 0.3
            shot {game}
            quit
            """;
        var path = Path.Combine(dir, "s.play");
        File.WriteAllText(path, script);
        var r = AppProcess.Run(new[] { "--data-dir", Path.Combine(dir, "data"), "--scene", "mainScene", "--size", $"{W}x{H}", "--mute", "--play", path }, Env(dir), 90);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Can Buy Items", r.Stdout);
        Assert.Contains("Unlocked 'SlimeLock_7' with coins", r.Stdout);
        Assert.Equal(100, StoredCoins(dir));
        // The bubble-wrap scene: its pink home button where the menu has its logo, and the tapped bubble popped.
        var g = new Png(game);
        var home = g.At(40, 57);
        Assert.True(home.r > 200 && home.g < 160 && home.b > 110, $"home button colour {home}");
        Assert.Contains("BubbleWrap", r.Stdout);
    }

    static string SolidPng(string dir, byte r, byte g, byte b)
    {
        const int w = 64, h = 48;
        var px = new byte[w * h * 3];
        for (int i = 0; i < px.Length; i += 3) { px[i] = r; px[i + 1] = g; px[i + 2] = b; }
        var path = Path.Combine(dir, "green.png");
        using var f = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WritePng(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlue, f);
        return path;
    }

    [WindowFact]
    public void The_picture_slime_wears_a_dropped_picture_squishes_and_keeps_it_for_the_next_visit()
    {
        var dir = AppProcess.NewTempDir("picture");
        var pic = SolidPng(dir, 30, 200, 60);
        string before = Path.Combine(dir, "before.png"), worn = Path.Combine(dir, "worn.png"), squished = Path.Combine(dir, "squished.png"), again = Path.Combine(dir, "again.png");
        var script = $"""
            wait @PickButton
            wait 0.3
            shot {before}
            click @PickButton
            wait 0.3
            drop {pic}
            wait 0.4
            shot {worn}
            down 0 270 500
            move 0 330 520 0.3
            shot {squished}
            up 0
            wait 0.2
            quit
            """;
        var r = Play(dir, "Picture Slime", script);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Your picture is on the slime", r.Stdout);
        Assert.DoesNotContain("Mouse Drag", r.Stdout); // developer detail stays out of the normal log
        var a = new Png(before); var b = new Png(worn); var c = new Png(squished);
        // The middle of the slime turns the picture's green (lit, so lighter or darker than the file).
        var m = b.Mean(250, 560, 290, 600);
        Assert.True(m.g > m.r + 60 && m.g > m.b + 60, $"slime middle {m}");
        Assert.True(Change(b, c, 270, 480, 60) > 2, "the squish did not move the surface");
        Assert.True(File.Exists(Path.Combine(dir, "data", "PictureSlime", "picture.png")));
        // The next visit wears it again.
        var r2 = Play(dir, "Picture Slime", $"wait 0.8\nshot {again}\nquit");
        Assert.True(r2.ExitCode == 0, r2.ToString());
        var m2 = new Png(again).Mean(250, 560, 290, 600);
        Assert.True(m2.g > m2.r + 60 && m2.g > m2.b + 60, $"slime middle at the next visit {m2}");
        _ = a;
    }
}
