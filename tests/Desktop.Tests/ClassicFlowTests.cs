using System.Text;

namespace Gloop.Desktop.Tests;

/// <summary>The classic maker and play scene in the real window, driven by play scripts at 540 × 960.</summary>
public class ClassicFlowTests
{
    /// <summary>Rubs the slime side to side for about <paramref name="seconds"/> seconds.</summary>
    static string Rub(double seconds)
    {
        var sb = new StringBuilder("down 0 270 330\n");
        for (int i = 0; i < (int)(seconds / 0.15); i++) sb.Append($"move 0 {(i % 2 == 0 ? 330 : 210)} 330 0.15\n");
        sb.Append("up 0\nwait 0.3\n");
        return sb.ToString();
    }

    [WindowFact]
    public void A_slime_is_made_named_by_typing_and_played_then_survives_a_restart()
    {
        var dir = AppProcess.NewTempDir("maker");
        string S(string n) => Path.Combine(dir, n + ".png");
        var script = Path.Combine(dir, "make.play");
        File.WriteAllText(script, $"""
            wait 0.5
            shot {S("0-bases")}
            # the Virus base, then rub it in
            click 340 530
            {Rub(3.6)}
            shot {S("1-colours")}
            click 391 627
            {Rub(3.6)}
            shot {S("2-decorations")}
            click 340 530
            {Rub(3.6)}
            shot {S("3-name")}
            text "Zappy"
            key Return
            wait 0.4
            shot {S("4-done")}
            click 270 650
            wait 1.0
            down 0 300 480
            move 0 340 520 0.3
            shot {S("5-squish")}
            up 0
            quit
            """);
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "CreateSlime", "--mute", "--play", script }, Display.Env(), 120);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Slime 1", r.Stdout);
        Assert.Contains("Select Slime is Zappy", r.Stdout);
        var list = File.ReadAllText(Path.Combine(dir, "CharacterData.txt"));
        Assert.StartsWith("{\"UserCreatedSlimes\":[{\"slimeName\":\"Zappy\",\"colorCode\":\"3FD8B8FF\",\"slimeType\":1,\"slimeTexture\":2,\"decorationItem\":2,", list);

        // The made slime is mint in the maker and in the play scene.
        var done = new Png(S("4-done"));
        var m = done.Mean(230, 300, 310, 360);
        Assert.True(m.g > m.r + 50, $"the slime is mint: {m}");
        var squish = new Png(S("5-squish"));
        var sm = squish.Mean(230, 400, 310, 460);
        Assert.True(sm.g > sm.r + 40, $"the played slime is mint: {sm}");

        // Again, with the list on disk: the play scene opens the same slime.
        var again = Path.Combine(dir, "again.play");
        File.WriteAllText(again, "wait 0.5\nquit\n");
        var r2 = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "Scene", "--mute", "--play", again }, Display.Env(), 60);
        Assert.True(r2.ExitCode == 0, r2.ToString());
        Assert.Contains("Select Slime is Zappy", r2.Stdout);
    }
}
