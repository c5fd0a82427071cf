using System.Text.Json;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>The ad layer in the real window: the consent form over the splash on the first start, its answer kept
/// for the next start, the analytics file of the session, and the ad test panel's formats on screen.
/// The scripts press the controls by object path; the pixels read are those of the 540 × 960 window.</summary>
public class AdsWindowTests
{
    const string ConsentNo = "@NotPersonalized";

    static string[] Events(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"))
            .Select(l => { using var d = JsonDocument.Parse(l); var r = d.RootElement; return r.GetProperty("sdk").GetString() + "/" + r.GetProperty("event").GetString(); })
            .ToArray();

    [WindowFact]
    public void The_first_start_asks_for_consent_over_the_splash_and_the_answer_and_the_events_are_kept()
    {
        var dir = AppProcess.NewTempDir("ads-consent");
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "consent.png");
        var script = Path.Combine(dir, "first.play");
        File.WriteAllText(script, $"""
            wait {ConsentNo}
            wait 0.4
            shot {shot}
            click {ConsentNo}
            wait 9
            quit
            """);
        var r = AppProcess.Run(new[] { "--data-dir", data, "--play", script, "--mute" }, Display.Env(), 90);
        Assert.True(r.ExitCode == 0, r.ToString());
        // The form's pale card in the middle of the dimmed splash.
        var png = new Png(shot);
        Assert.True(Png.Distance(png.At(60, 560), (255, 247, 252)) < 30, $"card pixel {png.At(60, 560)}");
        Assert.True(Png.Luma(png.At(20, 900)) < 150, $"dimmed splash pixel {png.At(20, 900)}");
        var events = Events(data);
        Assert.Contains("consent/answer", events);
        Assert.Contains("game-analytics/start", events);
        Assert.Contains("event-analytics/Extras", events); // the device report at the end of the ad start-up
        Assert.Contains("app-analytics/collection", events);

        var script2 = Path.Combine(dir, "second.play");
        File.WriteAllText(script2, "wait 2\nquit\n");
        var r2 = AppProcess.Run(new[] { "--data-dir", data, "--play", script2, "--mute" }, Display.Env(), 60);
        Assert.True(r2.ExitCode == 0, r2.ToString());
        var log = File.ReadAllText(Path.Combine(data, "gloop.log"));
        Assert.Contains("Consent: Obtained, Consent has already been gathered or not required.", log);
    }

    [WindowFact]
    public void The_test_panel_shows_a_banner_and_an_interstitial_drawn_in_the_window()
    {
        var dir = AppProcess.NewTempDir("ads-panel");
        var data = Path.Combine(dir, "data");
        var banner = Path.Combine(dir, "banner.png");
        var inter = Path.Combine(dir, "inter.png");
        var script = Path.Combine(dir, "panel.play");
        File.WriteAllText(script, $"""
            wait {ConsentNo}
            click {ConsentNo}
            wait 7
            click "@Banner show"
            wait 1.5
            shot {banner}
            click @Interstitial
            wait 1
            shot {inter}
            wait @Close
            click @Close
            wait 0.6
            quit
            """);
        var r = AppProcess.Run(new[] { "--data-dir", data, "--scene", "TestAds", "--play", script, "--mute" }, Display.Env(), 90);
        Assert.True(r.ExitCode == 0, r.ToString());
        var b = new Png(banner);
        // The panel's own background is a pale pink; the banner strip at the bottom is a different pastel card.
        var panelBg = b.At(270, 780);
        Assert.True(Png.Distance(b.At(270, 940), panelBg) > 12, $"no banner strip: {b.At(270, 940)} vs {panelBg}");
        var i = new Png(inter);
        Assert.True(Png.Luma(i.At(20, 480)) < Png.Luma(b.At(20, 480)) - 40, "the interstitial dims the panel");
        // Shown and closed, it reached event analytics with the panel's placement.
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "analytics.jsonl")), l => l.Contains("\"Placements\"") && l.Contains("TestAds"));
    }
}
