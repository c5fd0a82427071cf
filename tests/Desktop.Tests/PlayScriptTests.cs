using Gloop.Engine;
using Gloop.Engine.Desktop;

namespace Gloop.Desktop.Tests;

public class PlayScriptTests
{
    [Fact]
    public void Every_command_parses_with_comments_and_blank_lines()
    {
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
        var ops = s.Commands.Select(c => c.Op).ToArray();
        Assert.Equal(new[]
        {
            PlayScript.Op.Wait, PlayScript.Op.Down, PlayScript.Op.Move, PlayScript.Op.Move, PlayScript.Op.Up, PlayScript.Op.Click,
            PlayScript.Op.Key, PlayScript.Op.Hold, PlayScript.Op.Text, PlayScript.Op.Shot, PlayScript.Op.Quit,
        }, ops);
        var move = s.Commands[2];
        Assert.Equal((0, 150.5f, 250f, 0.25), (move.Finger, move.X, move.Y, move.Seconds));
        Assert.Equal(0, s.Commands[3].Seconds);
        Assert.Equal(KeyCode.LeftShift, s.Commands[6].Key);
        Assert.Equal("say \"hi\" # not a comment", s.Commands[8].Arg);
        Assert.Equal(3, s.Commands[1].Line);
        Assert.Equal(8, s.Commands[5].Line);
    }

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
        var dir = Path.Combine(Path.GetTempPath(), "gloop-scripts", "walk");
        var s = PlayScript.Parse("shot out/a.png\ndrop ../pics/p.png\nshot /abs/b.png\n", Path.Combine(dir, "walk.play"));
        Assert.Equal(Path.Combine(dir, "out", "a.png"), s.Commands[0].Arg);
        Assert.Equal(Path.GetFullPath(Path.Combine(dir, "..", "pics", "p.png")), s.Commands[1].Arg);
        Assert.Equal("/abs/b.png", s.Commands[2].Arg);
    }

    [Fact]
    public void Errors_carry_the_file_and_line()
    {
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
        if (arg == null)
        {
            var e = Assert.Throws<PlayScriptException>(() => PlayScript.Parse(line, "r.play"));
            Assert.Contains("start or stop", e.Message);
            return;
        }
        var c = Assert.Single(PlayScript.Parse(line, "r.play").Commands);
        Assert.Equal((PlayScript.Op.Record, arg), (c.Op, c.Arg));
        Assert.Contains("record start|stop", PlayScript.StepsHelp);
    }
}
