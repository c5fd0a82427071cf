using System.Text;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>The classic maker and play scene in the real window, driven by play scripts at 540 × 960: the maker's
/// cards and buttons are pressed by object path; the rubbing and squishing gestures and the pixels read keep their
/// window coordinates.</summary>
public class ClassicFlowTests
{
    /// <summary>Waits until the object is shown, then clicks it.</summary>
    static string Press(string path) => $"wait \"@{path}\"\nclick \"@{path}\"";

    static string Base(int i) => Press($"SlimePanel/Grid/Base{i}");
    static string Colour(int i) => Press($"ColorPanel/Grid/Color{ClassicContent.ColorCodes[i]}");
    static string Decoration(int i) => Press($"DecorationPanel/Grid/Decoration{i}");
    static readonly string PlayIt = Press("PlayWithSlimePanel/PlayButton"), MakerHome = Press("PlayWithSlimePanel/HomeButton"),
        SkipName = Press("NamePanel/SkipButton"), PlayHome = Press("HeaderPanel/HomeButton");
    static readonly string MySlimesTab = Press("TabBar/MySlimesTab"), AddSlime = Press("MySlimesPage/AddSlimeBtn");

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
            wait @SlimePanel/Grid/Base2
            wait 0.3
            shot {S("0-bases")}
            # the Virus base, then rub it in
            {Base(2)}
            {Rub(3.6)}
            shot {S("1-colours")}
            {Colour(4)}
            {Rub(3.6)}
            shot {S("2-decorations")}
            {Decoration(2)}
            {Rub(3.6)}
            shot {S("3-name")}
            text "Zappy"
            key Return
            wait 0.4
            shot {S("4-done")}
            {PlayIt}
            wait @HeaderPanel/HomeButton
            wait 0.5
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

    /// <summary>Makes one slime from the menu's add button: base, colour and decoration rubbed in, then the name typed
    /// (or skipped when <paramref name="name"/> is null), then home and back to the My slimes tab.</summary>
    static string MakeFromMenu(string dir, string tag, int baseCard, int colour, int decoration, string? name) => $"""
        {AddSlime}
        wait @SlimePanel/Grid/Base0
        wait 0.3
        shot {Path.Combine(dir, tag + "-0-bases.png")}
        {Base(baseCard)}
        wait 0.2
        {Rub(3.6)}
        shot {Path.Combine(dir, tag + "-1-colours.png")}
        {Colour(colour)}
        wait 0.2
        {Rub(3.6)}
        shot {Path.Combine(dir, tag + "-2-decorations.png")}
        {Decoration(decoration)}
        wait 0.2
        {Rub(3.6)}
        shot {Path.Combine(dir, tag + "-3-name.png")}
        {(name != null ? $"text \"{name}\"\nkey Return" : SkipName)}
        wait 0.5
        shot {Path.Combine(dir, tag + "-4-done.png")}
        {MakerHome}
        {MySlimesTab}
        wait 1.0
        """;

    /// <summary>The mean colour inside jar k (0, 1, 2) of the first row of the My slimes tab.</summary>
    static (double r, double g, double b) Jar(Png p, int k) { int x = 95 + 176 * k; return p.Mean(x - 40, 215, x + 40, 245); }

    [WindowFact]
    public void Three_slimes_made_from_the_menu_stand_in_their_jars_in_order_play_and_come_back_after_a_restart()
    {
        var dir = AppProcess.NewTempDir("jars");
        // Rating prompts and the first-start notice answered, so that nothing covers the tab.
        File.WriteAllText(Path.Combine(dir, "settings.json"),
            "{\"RatePref\":{\"t\":\"i\",\"v\":1},\"RateUs\":{\"t\":\"i\",\"v\":1},\"policy\":{\"t\":\"i\",\"v\":1},\"Policy\":{\"t\":\"i\",\"v\":1},\"PrivacyPolicy\":{\"t\":\"i\",\"v\":1}}");
        var script = Path.Combine(dir, "jars.play");
        File.WriteAllText(script, string.Join("\n",
            MySlimesTab, "wait 0.5",
            // Virus in mint with stars, named by typing; Classic in lilac with hearts, name skipped; Shiny in yellow with confetti.
            MakeFromMenu(dir, "a", 2, 4, 1, "Zappy"),
            MakeFromMenu(dir, "b", 0, 7, 2, null),
            MakeFromMenu(dir, "c", 7, 2, 3, "Pearl"),
            $"shot {Path.Combine(dir, "menu.png")}",
            Press("MySlimesContent/Jar 0"), "wait @HeaderPanel/HomeButton", "wait 0.5", $"shot {Path.Combine(dir, "play-0.png")}",
            "down 0 300 480", "move 0 360 520 1.0", $"shot {Path.Combine(dir, "play-1.png")}", "up 0", "wait 0.3",
            PlayHome, "wait @TabBar/MySlimesTab", "wait 0.8", $"shot {Path.Combine(dir, "home.png")}", "quit"));
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "mainScene", "--mute", "--play", script }, Display.Env(), 240);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Select Slime is Zappy", r.Stdout);
        var list = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "CharacterData.txt"))).RootElement.GetProperty("UserCreatedSlimes");
        var names = list.EnumerateArray().Select(e => e.GetProperty("slimeName").GetString()).ToArray();
        var kinds = list.EnumerateArray().Select(e => e.GetProperty("slimeType").GetInt32()).ToArray();
        Assert.Equal(new[] { 1, 0, 5 }, kinds);
        Assert.Equal("Zappy", names[0]); Assert.Equal("Pearl", names[2]);
        Assert.False(string.IsNullOrWhiteSpace(names[1]));

        // The jars in order: mint, lilac, yellow.
        void Jars(Png p, string what)
        {
            var a = Jar(p, 0); var b = Jar(p, 1); var c = Jar(p, 2);
            Assert.True(a.g > a.r + 60, $"{what}: jar 1 is mint {a}");
            Assert.True(b.b > b.g + 40, $"{what}: jar 2 is lilac {b}");
            Assert.True(c.r > c.b + 80 && c.g > c.b + 60, $"{what}: jar 3 is yellow {c}");
        }
        Jars(new Png(Path.Combine(dir, "menu.png")), "after making");
        Jars(new Png(Path.Combine(dir, "home.png")), "back home");
        // The squish changes the picture of the played slime.
        var p0 = new Png(Path.Combine(dir, "play-0.png")); var p1 = new Png(Path.Combine(dir, "play-1.png"));
        int changed = 0;
        for (int y = 300; y < 640; y += 4) for (int x = 100; x < 440; x += 4) if (Png.Distance(p0.At(x, y), p1.At(x, y)) > 30) changed++;
        Assert.True(changed > 20, $"{changed} sample points changed");

        // A restart: the jars are there again.
        var again = Path.Combine(dir, "again.play");
        File.WriteAllText(again, $"{MySlimesTab}\nwait 1.2\nshot {Path.Combine(dir, "restart.png")}\nquit\n");
        var r2 = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "mainScene", "--mute", "--play", again }, Display.Env(), 60);
        Assert.True(r2.ExitCode == 0, r2.ToString());
        Jars(new Png(Path.Combine(dir, "restart.png")), "after a restart");
    }
}
