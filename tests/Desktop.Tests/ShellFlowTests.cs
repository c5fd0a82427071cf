using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>The app shell in the real window: from the splash to the menu, through every tab and the settings
/// panel, into a slime and home again; the rating popup; the ambient mixer heard through the disk audio driver.
/// The scripts press the controls by their object paths; the pixels the checks read are those of the 540 × 960
/// window (the canvas at half its reference size).</summary>
public class ShellFlowTests
{
    // The controls, by object path. (The menu's privacy notice does not come up on this path: the consent form
    // asked already in this visit.)
    const string Tickle = "@TabBar/TickleTab", Slimes = "@TabBar/SlimesTab", Mine = "@TabBar/MySlimesTab", MoreFun = "@TabBar/MoreFunTab";
    const string ConsentNo = "@NotPersonalized";
    const string Gear = "@Header/SettingsBtn", FirstCard = "@SlimeScroll/_Container/Card_0", Home = "@HomeBtn";

    static string Shots(string tag) => AppProcess.ShotsDir(tag);

    [WindowFact]
    public void From_the_splash_through_every_tab_and_the_settings_to_a_slime_and_home_again()
    {
        var dir = AppProcess.NewTempDir("shell");
        var shots = Shots("flow");
        string S(string name) => Path.Combine(shots, name + ".png");
        var script = Path.Combine(dir, "flow.play");
        File.WriteAllText(script, $"""
            wait {ConsentNo}
            wait 0.3
            shot {S("consent")}
            click {ConsentNo}
            wait 0.6
            shot {S("splash")}
            wait 3.6
            shot {S("splash-letters")}
            wait 5.4
            shot {S("menu-first-visit")}
            wait 0.4
            shot {S("tab-slimes")}
            click {Tickle}
            wait 0.4
            shot {S("tab-tickle")}
            click {Mine}
            wait 0.4
            shot {S("tab-my-slimes")}
            click {MoreFun}
            wait 0.4
            shot {S("tab-more-fun")}
            click {Slimes}
            wait 0.3
            click {Gear}
            wait 0.8
            shot {S("settings")}
            key Escape
            wait 0.4
            click {FirstCard}
            wait {Home}
            wait 2.0
            shot {S("slime")}
            click {Home}
            wait 1.0
            shot {S("splash-again")}
            key Return
            wait 2.0
            shot {S("menu-again")}
            quit
            """);
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--play", script }, Display.Env(), 120);
        Assert.True(r.ExitCode == 0, r.ToString());
        var log = r.All;
        Assert.Contains("Scene 'Launch' loaded", log);
        Assert.Contains("Opening slime 0", log);
        Assert.Contains("Scene 'SlimeScene' loaded", log);
        Assert.Contains("Home from the slime scene", log);
        Assert.Contains("Splash skipped", log);
        Assert.Equal(2, CountOf(log, "Scene 'mainScene' loaded"));
        Assert.Equal(2, CountOf(log, "Scene 'Launch' loaded"));
        Assert.DoesNotContain("[ERROR]", log);
        Assert.Contains("Menu scene ready in", log);
        Assert.Contains("Slime icons: made", log);

        var splash = new Png(S("splash"));
        var menu = new Png(S("tab-slimes"));
        var tickle = new Png(S("tab-tickle"));
        var settings = new Png(S("settings"));
        var slime = new Png(S("slime"));
        // The header is a white bar at the top of the menu, not of the splash.
        Assert.True(Png.Luma(menu.At(270, 12)) > 245 && Png.Luma(menu.At(20, 45)) > 245, "the menu's header");
        Assert.True(Png.Distance(splash.At(20, 45), menu.At(20, 45)) > 8);
        // The chosen tab is pink; the others white.
        Assert.True(IsPink(menu.At(40, 815)) && !IsPink(menu.At(170, 815)));
        Assert.True(IsPink(tickle.At(170, 815)) && !IsPink(tickle.At(40, 815)));
        // The cards wear real pictures: the jelly card (third in the first row) is red in the middle.
        var jelly = menu.At(375, 170);
        Assert.True(jelly.r > 150 && jelly.g < 120, $"jelly card picture {jelly}");
        // The settings panel dims the menu behind it.
        Assert.True(Png.Luma(settings.At(5, 480)) < Png.Luma(menu.At(5, 480)) - 20);
        // The slime scene shows the slime, and the credit counter at the top.
        Assert.True(Differ(menu, slime) > 100_000);
        Assert.True(Differ(new Png(S("menu-again")), menu) < 40_000, "back in the same menu");
    }

    [WindowFact]
    public void The_rating_popup_slides_in_on_the_third_visit_with_the_policy_accepted()
    {
        var dir = AppProcess.NewTempDir("rate");
        File.WriteAllText(Path.Combine(dir, "settings.json"), """
            { "RandomPop": { "t": "i", "v": 2 }, "policy": { "t": "i", "v": 1 }, "PrivacyPolicy": { "t": "i", "v": 1 } }
            """);
        var shots = Shots("rate");
        var png = Path.Combine(shots, "rating-popup.png");
        var script = Path.Combine(dir, "rate.play");
        File.WriteAllText(script, $"wait 1.6\nshot {png}\nquit\n");
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "mainScene", "--play", script }, Display.Env());
        Assert.True(r.ExitCode == 0, r.ToString());
        var img = new Png(png);
        // The backdrop dims the header, and the popup's white card stands in the middle.
        Assert.True(Png.Luma(img.At(20, 45)) < 200, $"dimmed header {img.At(20, 45)}");
        Assert.True(Png.Luma(img.At(80, 400)) > 235, $"popup card {img.At(80, 400)}");
    }

    [WindowFact]
    public void A_raised_mixer_slider_is_heard_at_its_level_without_a_click()
    {
        var dir = AppProcess.NewTempDir("mixer");
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "policy": { "t": "i", "v": 1 } }""");
        var raw = Path.Combine(dir, "audio.raw");
        var script = Path.Combine(dir, "mixer.play");
        // Open the settings, then press the right end of the first ambience's slider (rain; a place on the slider, in pixels).
        File.WriteAllText(script, $"wait {Gear}\nclick {Gear}\nwait @AmbientList\nwait 0.6\nclick 466 467\nwait 4.0\nquit\n");
        var env = Display.Env("disk");
        env["SDL_AUDIO_DISK_OUTPUT_FILE"] = raw;
        env["SDL_AUDIO_DISK_TIMESCALE"] = "0.25";
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "mainScene", "--play", script }, env, 90);
        Assert.True(r.ExitCode == 0, r.ToString());
        var bytes = File.ReadAllBytes(raw);
        var s = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, s, 0, s.Length * 4);
        // Stereo at 48 kHz: the left channel.
        var left = new float[s.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = s[2 * i];
        Assert.True(left.Length > 48000 * 10, $"{left.Length / 48000.0:F1} s of sound written");
        // The loud part starts where the slider was raised.
        int start = Array.FindIndex(left, v => Math.Abs(v) > 0.2f);
        Assert.True(start > 0, "the ambience is heard");
        int from = start + 4800, to = left.Length - 4800;
        Assert.True(to - from > 48000 * 8, "more than 8 s after the slider went up");
        double sq = 0; for (int i = from; i < to; i++) sq += left[i] * (double)left[i];
        double rms = Math.Sqrt(sq / (to - from));
        Assert.InRange(rms, 0.09, 0.3); // the rain's own level, at full volume
        // No click: no step between samples larger than the rain's own largest step (its left channel, a minute of it).
        var rain = Gloop.Game.Content.AmbientSounds.Render("Rain", 60);
        double inner = 0; for (int i = 3; i < rain.Length; i += 2) inner = Math.Max(inner, Math.Abs(rain[i - 1] - rain[i - 3]));
        double worst = 0; for (int i = from + 1; i < to; i++) worst = Math.Max(worst, Math.Abs(left[i] - left[i - 1]));
        Assert.True(worst <= inner * 1.15 + 0.01, $"largest step {worst:F3}, the loop's own {inner:F3}");
    }

    static bool IsPink((int r, int g, int b) c) => c.r > 230 && c.g < 180 && c.b > 150;

    static int CountOf(string s, string what)
    {
        int n = 0, at = 0;
        while ((at = s.IndexOf(what, at, StringComparison.Ordinal)) >= 0) { n++; at += what.Length; }
        return n;
    }

    static long Differ(Png a, Png b)
    {
        long d = 0;
        for (int y = 0; y < a.Height; y += 4)
            for (int x = 0; x < a.Width; x += 4) d += Png.Distance(a.At(x, y), b.At(x, y));
        return d;
    }
}
