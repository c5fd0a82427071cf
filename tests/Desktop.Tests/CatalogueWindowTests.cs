using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>The slime catalogue in the real window: a menu card opens its slime; a tickle
/// slime shows without the super slime's bottom buttons, which come back with a super slime; the arrows switch in
/// a frame that is measured. The script presses controls by object path; the pixels read are those of the 540 × 960
/// window.</summary>
public class CatalogueWindowTests
{
    const string TickleTab = "@TabBar/TickleTab", SlimesTab = "@TabBar/SlimesTab", FirstTickle = "@TickleContainer/Card_200",
        FirstCard = "@_Container/Card_0", Home = "@HomeBtn", ConsentNo = "@NotPersonalized";
    // A point of the first bottom button (Make) beside its glyph, pink when the bar shows.
    const int MakeX = 48, MakeY = 880;

    static bool IsPink((int r, int g, int b) c) => c.r > 230 && c.g < 180 && c.b > 150;

    [WindowFact]
    public void A_card_opens_a_tickle_slime_without_the_bottom_buttons_and_a_super_slime_brings_them_back()
    {
        var dir = AppProcess.NewTempDir("catalogue");
        var shots = AppProcess.ShotsDir("catalogue");
        string S(string name) => Path.Combine(shots, name + ".png");
        // A later visit: the first-run tour (which keeps the bottom buttons away while it runs) is over.
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "DemoDone": { "t": "i", "v": 1 }, "policy": { "t": "i", "v": 1 } }""");
        var script = Path.Combine(dir, "cards.play");
        File.WriteAllText(script, $"""
            wait {TickleTab}
            click {TickleTab}
            wait 0.6
            shot {S("menu")}
            click {FirstTickle}
            wait 0.05
            shot {S("veil")}
            wait {Home}
            wait 2.0
            shot {S("tickle")}
            key Right
            wait 0.8
            shot {S("tickle-next")}
            click {Home}
            wait {ConsentNo}
            click {ConsentNo}
            wait 0.6
            key Return
            wait {SlimesTab}
            wait 0.5
            click {SlimesTab}
            wait 0.5
            click {FirstCard}
            wait {Home}
            wait 2.0
            shot {S("super")}
            key Right
            wait 0.8
            quit
            """);
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "mainScene", "--mute", "--play", script }, Display.Env(), 120);
        Assert.True(r.ExitCode == 0, r.ToString());
        var log = r.All;
        Assert.Contains("Opening slime 200", log);
        Assert.DoesNotContain("Real index", log); // developer detail stays out of the normal log
        Assert.Contains("Switched to tickle slime 1 in", log);
        Assert.Contains("Opening slime 0", log);
        Assert.Contains("Switched to slime 1 in", log);
        // The window's loop measures the frame of every switch.
        Assert.Contains("The frame that switched to slime 1 took", log);
        Assert.DoesNotContain("[ERROR]", log);

        // The veil of the card's press ("veil") is for a look only: the press, the veil and the scene change fall in
        // frames a script's wait cannot pick reliably (the headless menu tests check the veil).
        foreach (var shot in new[] { "tickle", "tickle-next" })
            Assert.False(IsPink(new Png(S(shot)).At(MakeX, MakeY)), $"the bottom buttons show over {shot}");
        Assert.True(IsPink(new Png(S("super")).At(MakeX, MakeY)), "the bottom buttons are back with the super slime");
    }
}
