using System.Globalization;
using System.Text;

namespace Gloop.Engine.Desktop;

/// <summary>Replays input from a text file, one command per line ('#' starts a comment). Coordinates are window
/// pixels with the origin at the top left; where a place is asked for, <c>@PATH</c> names a shown object instead (the
/// middle of it on the screen): its name, after the names of its parents as far up as needed, "@TabBar/SlimesTab".
/// <code>
/// wait SECONDS            real time
/// wait @PATH [SECONDS]    until the object is shown, at most SECONDS (10 if left out); the script fails after that
/// wait gone @PATH [SECONDS]  until the object is no longer shown, likewise
/// down F X Y | @PATH      finger F (0-9) touches at X,Y or on the object
/// move F X Y | @PATH [SECONDS]  finger F moves there, spread over SECONDS (one step per frame)
/// up F
/// click X Y | @PATH       left mouse click
/// drag @PATH DX DY [SECONDS]  a finger pressed on the object moves DX,DY pixels over SECONDS (0.3 if left out), then lifts
/// key NAME                press and release (SDL key name: Escape, LShift, F11, A ...)
/// hold NAME SECONDS       hold a key
/// text "STRING"           type text into the focused field
/// shot FILE               save a screenshot (PNG) now
/// drop FILE               drop a file onto the window
/// tap NAME                left mouse click on the middle of the shown UI object called NAME
/// scene NAME              open the scene NAME (as its own buttons would)
/// size W H                resize the window to W x H
/// record start|stop       start or stop recording a clip (saved into the Pictures folder)
/// quit
/// </code>
/// Every FILE that is not absolute is relative to the script's own folder.</summary>
public sealed class PlayScript
{
    public enum Op { Wait, Down, Move, Up, Click, Key, Hold, Text, Shot, Drop, Tap, Scene, Size, Record, Quit, Drag }

    /// <summary>One step. <paramref name="Target"/> is the object path of a step given "@PATH" instead of X Y (for
    /// <see cref="Op.Drag"/> X Y are then the distance; for <see cref="Op.Wait"/> Seconds is the longest wait).</summary>
    public sealed record Command(int Line, Op Op, int Finger = 0, float X = 0, float Y = 0, double Seconds = 0,
        KeyCode Key = KeyCode.None, string Arg = "", string? Target = null);

    /// <summary>How long <c>wait @PATH</c> waits when no time is given, and how long a <c>drag</c> takes.</summary>
    public const double DefaultWaitForObject = 10, DefaultDragSeconds = 0.3;

    /// <summary>Every step with its syntax, as the command line's help and the parser's messages list them.</summary>
    public static readonly IReadOnlyList<string> Steps = new[]
    {
        "wait SECONDS", "wait @PATH [SECONDS]", "wait gone @PATH [SECONDS]", "down F X Y", "down F @PATH", "move F X Y [SECONDS]", "move F @PATH [SECONDS]",
        "up F", "click X Y", "click @PATH", "drag @PATH DX DY [SECONDS]", "key NAME", "hold NAME SECONDS",
        "text \"STRING\"", "shot FILE", "drop FILE", "tap NAME", "scene NAME", "size W H", "record start|stop", "quit",
    };

    /// <summary>The steps in one line for the help text.</summary>
    public static string StepsHelp =>
        "one step a line: " + string.Join(", ", Steps) + " (F a finger 0-9, X Y window pixels from the top left, " +
        "@PATH a shown object by its name after its parents' names, as in @TabBar/SlimesTab, NAME an SDL key name, " +
        "FILE relative to the script)";

    public string File { get; }
    public IReadOnlyList<Command> Commands { get; }

    PlayScript(string file, List<Command> cmds) { File = file; Commands = cmds; }

    /// <summary>Finger ids the script uses in the engine, clear of the mouse's and the touch screen's.</summary>
    public const long FingerIdBase = 100;

    public static PlayScript Load(string path)
    {
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        { throw new PlayScriptException(path, 0, $"cannot be read ({e.Message})"); }
        return Parse(text, path);
    }

    public static PlayScript Parse(string text, string file = "script")
    {
        var cmds = new List<Command>();
        string folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".";
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int ln = i + 1;
            var raw = lines[i].Trim();
            if (raw.Length == 0 || raw[0] == '#') continue;
            var words = Split(raw, file, ln);
            if (words.Count == 0) continue;
            var name = words[0].ToLowerInvariant();
            PlayScriptException Bad(string msg) => new(file, ln, msg);
            void Count(int min, int max, string usage)
            {
                int n = words.Count - 1;
                if (n < min || n > max) throw Bad($"'{name}' needs {usage}");
            }
            double Num(int k, string what, double min = double.NegativeInfinity)
            {
                if (!double.TryParse(words[k], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
                    throw Bad($"{what} '{words[k]}' is not a number");
                if (v < min) throw Bad($"{what} {words[k]} must be at least {min.ToString(CultureInfo.InvariantCulture)}");
                return v;
            }
            int Finger(int k)
            {
                if (!int.TryParse(words[k], NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f > 9)
                    throw Bad($"finger '{words[k]}' must be a number from 0 to 9");
                return f;
            }
            bool IsPath(int k) => words.Count > k && words[k].StartsWith('@');
            string PathAt(int k)
            {
                string path = words[k][1..];
                if (path.Length == 0 || path.Split('/').Any(n => n.Length == 0))
                    throw Bad($"'{words[k]}' is not an object path (names with '/' between them, as in @TabBar/SlimesTab)");
                return path;
            }
            KeyCode KeyName(int k)
            {
                var key = Keys.FromName(words[k]);
                if (key == KeyCode.None) throw Bad($"unknown key '{words[k]}'");
                return key;
            }
            switch (name)
            {
                case "wait" when words.Count > 1 && words[1].Equals("gone", StringComparison.OrdinalIgnoreCase) && IsPath(2):
                    Count(2, 3, "gone @PATH [SECONDS]");
                    cmds.Add(new(ln, Op.Wait, Seconds: words.Count > 3 ? Num(3, "seconds", 0) : DefaultWaitForObject, Arg: "gone", Target: PathAt(2)));
                    break;
                case "wait" when IsPath(1):
                    Count(1, 2, "@PATH [SECONDS]");
                    cmds.Add(new(ln, Op.Wait, Seconds: words.Count > 2 ? Num(2, "seconds", 0) : DefaultWaitForObject, Target: PathAt(1)));
                    break;
                case "wait": Count(1, 1, "SECONDS or @PATH"); cmds.Add(new(ln, Op.Wait, Seconds: Num(1, "seconds", 0))); break;
                case "down" when IsPath(2): Count(2, 2, "F @PATH"); cmds.Add(new(ln, Op.Down, Finger(1), Target: PathAt(2))); break;
                case "down": Count(3, 3, "F X Y or F @PATH"); cmds.Add(new(ln, Op.Down, Finger(1), (float)Num(2, "x"), (float)Num(3, "y"))); break;
                case "move" when IsPath(2):
                    Count(2, 3, "F @PATH [SECONDS]");
                    cmds.Add(new(ln, Op.Move, Finger(1), Seconds: words.Count > 3 ? Num(3, "seconds", 0) : 0, Target: PathAt(2)));
                    break;
                case "move":
                    Count(3, 4, "F X Y [SECONDS] or F @PATH [SECONDS]");
                    cmds.Add(new(ln, Op.Move, Finger(1), (float)Num(2, "x"), (float)Num(3, "y"), words.Count > 4 ? Num(4, "seconds", 0) : 0));
                    break;
                case "up": Count(1, 1, "F"); cmds.Add(new(ln, Op.Up, Finger(1))); break;
                case "click" when IsPath(1): Count(1, 1, "@PATH"); cmds.Add(new(ln, Op.Click, Target: PathAt(1))); break;
                case "click": Count(2, 2, "X Y or @PATH"); cmds.Add(new(ln, Op.Click, X: (float)Num(1, "x"), Y: (float)Num(2, "y"))); break;
                case "drag":
                    Count(3, 4, "@PATH DX DY [SECONDS]");
                    if (!IsPath(1)) throw Bad($"'drag' starts on an object: @PATH, not '{words[1]}'");
                    cmds.Add(new(ln, Op.Drag, X: (float)Num(2, "dx"), Y: (float)Num(3, "dy"),
                        Seconds: words.Count > 4 ? Num(4, "seconds", 0) : DefaultDragSeconds, Target: PathAt(1)));
                    break;
                case "key": Count(1, 1, "NAME"); cmds.Add(new(ln, Op.Key, Key: KeyName(1), Arg: words[1])); break;
                case "hold": Count(2, 2, "NAME SECONDS"); cmds.Add(new(ln, Op.Hold, Key: KeyName(1), Seconds: Num(2, "seconds", 0), Arg: words[1])); break;
                case "text": Count(1, 1, "one \"STRING\" in quotes"); cmds.Add(new(ln, Op.Text, Arg: words[1])); break;
                case "shot": Count(1, 1, "FILE"); cmds.Add(new(ln, Op.Shot, Arg: Path.GetFullPath(words[1], folder))); break;
                case "drop": Count(1, 1, "FILE"); cmds.Add(new(ln, Op.Drop, Arg: Path.GetFullPath(words[1], folder))); break;
                case "tap": Count(1, 1, "NAME"); cmds.Add(new(ln, Op.Tap, Arg: words[1])); break;
                case "scene": Count(1, 1, "NAME"); cmds.Add(new(ln, Op.Scene, Arg: words[1])); break;
                case "size":
                    Count(2, 2, "W H");
                    cmds.Add(new(ln, Op.Size, X: (float)Math.Round(Num(1, "width", 120)), Y: (float)Math.Round(Num(2, "height", 120))));
                    break;
                case "record":
                    Count(1, 1, "start or stop");
                    var what = words[1].ToLowerInvariant();
                    if (what is not ("start" or "stop")) throw Bad($"'record' needs start or stop, not '{words[1]}'");
                    cmds.Add(new(ln, Op.Record, Arg: what));
                    break;
                case "quit": Count(0, 0, "nothing after it"); cmds.Add(new(ln, Op.Quit)); break;
                default: throw Bad($"unknown command '{words[0]}' (the steps: {string.Join(", ", Steps)})");
            }
        }
        return new PlayScript(file, cmds);
    }

    /// <summary>Words separated by spaces; a word in double quotes may hold spaces, \" and \\.</summary>
    static List<string> Split(string line, string file, int ln)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '#') break;
            var sb = new StringBuilder();
            if (line[i] == '"')
            {
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char c = line[i++];
                    if (c == '\\' && i < line.Length) { char n = line[i++]; sb.Append(n switch { 'n' => '\n', 't' => '\t', _ => n }); continue; }
                    if (c == '"') { closed = true; break; }
                    sb.Append(c);
                }
                if (!closed) throw new PlayScriptException(file, ln, "the text has no closing quote");
                if (i < line.Length && !char.IsWhiteSpace(line[i])) throw new PlayScriptException(file, ln, "a quoted word must end at a space");
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i])) sb.Append(line[i++]);
            }
            words.Add(sb.ToString());
        }
        return words;
    }
}
