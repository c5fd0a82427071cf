/*
 * Checks the play-script language at two levels. The plain tests hand script text straight to
 * PlayScript.Parse, or a key name to Keys.FromName, and look at the resulting commands or at the
 * PlayScriptException. The window tests write a .play file into a new temporary directory, start
 * the app on it through AppProcess.Run, and judge the run from outside by its exit code, output,
 * saved settings and screenshots. Screenshots are decoded by Png and compared by Changed. The
 * tests keep no shared state, so they can run in any order.
 */
using Gloop.Engine;
using Gloop.Engine.Desktop;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

public class PlayScriptTests
{
    [Fact]
    public void Every_command_parses_with_comments_and_blank_lines()
    {
        // Replace rewrites the hold line before Parse is called, so the parser receives "hold
        // LShift 0.5", with the key name as one word.
        var s = PlayScript.Parse("""
            # a demo
            wait 0.5
            down 0 100 200   # finger down
            move 0 150.5 250 0.25
            move 1 10 20
            up 0

            click 270 805
            key LShift
            hold Left Shift 0.5
            text "say \"hi\" # not a comment"
            shot out/a.png
            quit
            """.Replace("hold Left Shift 0.5", "hold LShift 0.5"), "demo.play");
        // The comment line and the blank line yield no command, so the list holds eleven entries
        // and the indexes below count steps, not script lines.
        var ops = s.Commands.Select(c => c.Op).ToArray();
        Assert.Equal(new[]
        {
            PlayScript.Op.Wait, PlayScript.Op.Down, PlayScript.Op.Move, PlayScript.Op.Move, PlayScript.Op.Up, PlayScript.Op.Click,
            PlayScript.Op.Key, PlayScript.Op.Hold, PlayScript.Op.Text, PlayScript.Op.Shot, PlayScript.Op.Quit,
        }, ops);
        // Of the two move steps, index 2 gives a duration and index 3 leaves it out, which must
        // come back as 0 seconds.
        var move = s.Commands[2];
        Assert.Equal((0, 150.5f, 250f, 0.25), (move.Finger, move.X, move.Y, move.Seconds));
        Assert.Equal(0, s.Commands[3].Seconds);
        Assert.Equal(KeyCode.LeftShift, s.Commands[6].Key);
        // A # inside quotes belongs to the text, and each \" is unescaped to a plain quote.
        Assert.Equal("say \"hi\" # not a comment", s.Commands[8].Arg);
        Assert.Equal(3, s.Commands[1].Line);
        Assert.Equal(8, s.Commands[5].Line);
    }

    /// <summary>
    /// Letter case is ignored, a modifier is known by its short and its spaced name, and a digit
    /// maps to its Alpha key. An unknown name gives KeyCode.None instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Escape", KeyCode.Escape)]
    [InlineData("escape", KeyCode.Escape)]
    [InlineData("LShift", KeyCode.LeftShift)]
    [InlineData("Left Shift", KeyCode.LeftShift)]
    [InlineData("F11", KeyCode.F11)]
    [InlineData("f1", KeyCode.F1)]
    [InlineData("A", KeyCode.A)]
    [InlineData("7", KeyCode.Alpha7)]
    [InlineData("Return", KeyCode.Return)]
    [InlineData("F13", KeyCode.None)]
    [InlineData("Hyper", KeyCode.None)]
    public void Key_names_follow_sdl(string name, KeyCode expected) => Assert.Equal(expected, Keys.FromName(name));

    [Fact]
    public void Every_path_is_relative_to_the_script()
    {
        // The directory is never created: only the paths are compared, so parsing must resolve
        // them without the files being there.
        var dir = Path.Combine(Path.GetTempPath(), "gloop-scripts", "walk");
        var s = PlayScript.Parse("shot out/a.png\ndrop ../pics/p.png\nshot /abs/b.png\n", Path.Combine(dir, "walk.play"));
        Assert.Equal(Path.Combine(dir, "out", "a.png"), s.Commands[0].Arg);
        // The ".." is folded away: pics ends up beside the walk directory, not inside it. The
        // rooted path in the next check stays as written.
        Assert.Equal(Path.GetFullPath(Path.Combine(dir, "..", "pics", "p.png")), s.Commands[1].Arg);
        Assert.Equal("/abs/b.png", s.Commands[2].Arg);
    }

    [Fact]
    public void Errors_carry_the_file_and_line()
    {
        // The faulty step is third, after a blank line and with leading spaces, so neither may
        // shift the reported number.
        var e = Assert.Throws<PlayScriptException>(() => PlayScript.Parse("wait 1\n\n  up x\n", "s.play"));
        Assert.Equal(3, e.Line);
        Assert.StartsWith("s.play, line 3:", e.Message);
    }

    [Theory]
    [InlineData("record start", "start")]
    [InlineData("record STOP", "stop")]
    [InlineData("record", null)]
    [InlineData("record pause", null)]
    [InlineData("record start now", null)]
    public void Record_takes_start_or_stop(string line, string? arg)
    {
        // A null arg in the data marks a line that must be rejected: no word, a wrong word, or one
        // word too many.
        if (arg == null)
        {
            var e = Assert.Throws<PlayScriptException>(() => PlayScript.Parse(line, "r.play"));
            Assert.Contains("start or stop", e.Message);
            return;
        }
        // The word is stored in lower case, so "record STOP" yields "stop".
        var c = Assert.Single(PlayScript.Parse(line, "r.play").Commands);
        Assert.Equal((PlayScript.Op.Record, arg), (c.Op, c.Arg));
        Assert.Contains("record start|stop", PlayScript.StepsHelp);
    }

    /// <summary>
    /// The target is kept without its @, and a path with a space needs quotes around the whole
    /// word, @ included. With a target, X and Y stay 0, except for drag, where they hold the
    /// distance to move. A left-out duration falls back to the step's own default.
    /// </summary>
    [Theory]
    [InlineData("click @TabBar/SlimesTab", PlayScript.Op.Click, "TabBar/SlimesTab", 0f, 0f, 0.0)]
    [InlineData("down 2 @Slime", PlayScript.Op.Down, "Slime", 0f, 0f, 0.0)]
    [InlineData("move 2 \"@Coin Rub/Jar\" 0.5", PlayScript.Op.Move, "Coin Rub/Jar", 0f, 0f, 0.5)]
    [InlineData("drag @Sheet/Slider 370 -12", PlayScript.Op.Drag, "Sheet/Slider", 370f, -12f, PlayScript.DefaultDragSeconds)]
    [InlineData("drag @Sheet/Slider 0 40 1.5", PlayScript.Op.Drag, "Sheet/Slider", 0f, 40f, 1.5)]
    [InlineData("wait @MySlimesPage/Card_1", PlayScript.Op.Wait, "MySlimesPage/Card_1", 0f, 0f, PlayScript.DefaultWaitForObject)]
    [InlineData("wait @Saved 2", PlayScript.Op.Wait, "Saved", 0f, 0f, 2.0)]
    [InlineData("wait gone @Sheet/SaveButton 4", PlayScript.Op.Wait, "Sheet/SaveButton", 0f, 0f, 4.0)]
    [InlineData("click 20 30", PlayScript.Op.Click, null, 20f, 30f, 0.0)]
    [InlineData("wait 0.5", PlayScript.Op.Wait, null, 0f, 0f, 0.5)]
    public void Steps_take_an_object_path_where_they_take_a_place(string line, PlayScript.Op op, string? target, float x, float y, double seconds)
    {
        var c = Assert.Single(PlayScript.Parse(line, "p.play").Commands);
        Assert.Equal((op, target, x, y, seconds), (c.Op, c.Target, c.X, c.Y, c.Seconds));
        // Compares two booleans, so Arg must be "gone" for the "wait gone" line and must not be
        // "gone" for any other row.
        Assert.Equal(line.StartsWith("wait gone", StringComparison.Ordinal), c.Arg == "gone");
    }

    [Theory]
    [InlineData("click @", "not an object path")]
    [InlineData("click @Menu//Tab", "not an object path")]
    [InlineData("click @Menu 3", "'click' needs")]
    [InlineData("drag 10 10 5 5", "'drag' starts on an object")]
    [InlineData("drag @Slider 10", "'drag' needs")]
    [InlineData("drag @Slider ten 0", "dx 'ten' is not a number")]
    [InlineData("wait @Saved -1", "must be at least 0")]
    [InlineData("down 0 @A @B", "'down' needs")]
    public void A_bad_object_step_names_its_line(string line, string message)
    {
        var e = Assert.Throws<PlayScriptException>(() => PlayScript.Parse("wait 1\n" + line, "p.play"));
        Assert.Equal(2, e.Line);
        Assert.Contains(message, e.Message);
    }

    /// <summary>The share of pixels of rows y0..y1 that differ between two screenshots of one size.</summary>
    static double Changed(Png a, Png b, int y0, int y1)
    {
        // Rows run from y0 up to but not including y1, and every second column is sampled. A pixel
        // counts as changed when its three channel differences add up to more than 30, which
        // ignores small noise. The range must not be empty, or the division is 0/0 and gives NaN.
        // Both pictures need the same size, since only a's width bounds the loop.
        int n = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < a.Width; x += 2) { all++; if (Png.Distance(a.At(x, y), b.At(x, y)) > 30) n++; }
        return n / (double)all;
    }

    [WindowFact]
    public void Clicks_drags_and_waits_find_the_menu_s_objects_by_path_at_any_window_size()
    {
        // An upright and a wide window lay the menu out differently in pixels, while the script
        // names the same object paths for both.
        foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
        {
            // A new data directory for each size makes each run a first start; a reused one would
            // already hold the accepted notice, and the first wait would find nothing.
            var dir = AppProcess.NewTempDir("paths");
            string S(string n) => Path.Combine(dir, n + ".png");
            var script = Path.Combine(dir, "paths.play");
            // A first start: the privacy notice comes up over the menu; then a tab, back, and the slime list dragged up.
            File.WriteAllText(script, $"""
                wait @PrivacePop/AcceptBtn
                click @AcceptBtn
                wait 0.3
                click @TabBar/TickleTab
                wait 0.5
                shot {S("tickle")}
                click @TabBar/SlimesTab
                wait 0.5
                shot {S("before")}
                drag @SlimesPage/SlimeScroll 0 -{h / 4} 0.4
                wait 0.8
                shot {S("after")}
                quit
                """);
            var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "mainScene", "--size", $"{w}x{h}", "--mute", "--play", script }, Display.Env(), 90);
            Assert.True(r.ExitCode == 0, r.ToString());
            // The saved policy value shows that the click on the accept button took effect, not
            // merely that the script ran through.
            using (var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json"))))
                Assert.Equal(1, settings.RootElement.GetProperty("policy").GetProperty("v").GetInt32());
            var (tickle, before, after) = (new Png(S("tickle")), new Png(S("before")), new Png(S("after")));
            // For a height of 960 this compares rows 192 to 719, so a change in the header or the
            // tab bar alone cannot satisfy the checks below.
            int top = h / 5, bottom = h * 3 / 4;   // the pages, between the header and the tab bar
            Assert.True(Changed(tickle, before, top, bottom) > 0.1, $"{w}x{h}: the Tickle tab and the Slimes tab look alike");
            // The drag distance is a quarter of the window height, 240 pixels at 960, so the list
            // moves by a similar share at both sizes.
            Assert.True(Changed(before, after, top, bottom) > 0.1, $"{w}x{h}: the slime list did not scroll");
        }
    }

    /// <summary>
    /// Each step parses without error and fails only while running, when the object or scene is
    /// looked up.
    /// </summary>
    [WindowTheory]
    [InlineData("click @Nowhere/Thing", "line 2: no shown object '@Nowhere/Thing'")]
    [InlineData("wait @Nowhere 0.5", "line 2: no shown object '@Nowhere' after waiting for it")]
    [InlineData("wait gone @TabBar/SlimesTab 0.5", "line 2: '@TabBar/SlimesTab' is still shown after waiting for it to go")]
    [InlineData("scene Nowhere", "line 2: there is no scene 'Nowhere'")]
    public void A_step_on_a_missing_object_or_scene_stops_the_script_with_its_line(string step, string message)
    {
        var dir = AppProcess.NewTempDir("nopath");
        var script = Path.Combine(dir, "missing.play");
        File.WriteAllText(script, $"wait 0.3\n{step}\nquit\n");
        var r = AppProcess.Run(new[] { "--data-dir", dir, "--scene", "mainScene", "--mute", "--play", script }, Display.Env(), 60);
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains(message, r.All);
    }
}
