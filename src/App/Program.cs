/*
 * Turns the command line into an AppOptions and hands it to AppRun.Run, whose result becomes the
 * exit code of the process. Main wraps Cli, so an exception from parsing or from the running app
 * ends as one line on stderr and a failure code. Cli declares the options, parses the arguments
 * and stops at the first sign of bad input, before the app is started. ParseInt and ParseSize
 * check values during that parse and report through the parser's own error list.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Gloop.App;

public static class Program
{
    /// <summary>
    /// ExitBadInput comes from parse errors and ExitFailed from an exception caught in Main;
    /// otherwise the code is whatever AppRun.Run returned.
    /// </summary>
    public const int ExitOk = 0, ExitFailed = 1, ExitBadInput = 2;

    public static int Main(string[] args)
    {
        try { return Cli(args); }
        catch (Exception e)
        {
            // Last line of defence: one readable line for the user, the details in the log file.
            Console.Error.WriteLine($"gloop: stopped by an unexpected error: {e.GetType().Name}: {e.Message}");
            // A log write that fails is swallowed, so it can't replace ExitFailed with a second
            // exception.
            try { Log.ToConsole = false; Log.Write(LogLevel.Error, "Unexpected error: " + e); } catch (Exception) { }
            return ExitFailed;
        }
    }

    static int Cli(string[] args)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for settings, slimes and logs (default: the per-user data folder)", HelpName = "DIR" };
        var scene = new Option<string>("--scene") { Description = "Open this scene first", HelpName = "NAME" };
        // Nullable because 0 is a valid slime: null means the option was not given.
        var slime = new Option<int?>("--slime") { Description = "Open the slime with this number (0-27 built-in, 200-207 tickle slimes)", HelpName = "N", CustomParser = r => ParseInt(r, "--slime", 0) };
        var size = new Option<(int w, int h)?>("--size")
        {
            Description = "Window size in pixels (default: the size it had last time; on a first start one that fits the screen)",
            HelpName = "WxH",
            CustomParser = r => ParseSize(r),
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)" };
        var screenshot = new Option<string>("--screenshot") { Description = "Render some frames, save the window as PNG and exit", HelpName = "FILE" };
        var frames = new Option<int?>("--frames") { Description = "Frames to render before the screenshot (default 10)", HelpName = "N", CustomParser = r => ParseInt(r, "--frames", 1) };
        var remote = new Option<string>("--remote-config") { Description = "Read the remote settings from this JSON file", HelpName = "FILE" };
        var mute = new Option<bool>("--mute") { Description = "No sound" };
        var play = new Option<string>("--play") { Description = "Replay input from a script, " + Gloop.Engine.Desktop.PlayScript.StepsHelp, HelpName = "SCRIPT" };
        var pictures = new Option<string>("--pictures-dir") { Description = "Use this folder as the Pictures folder: screenshots and shared slimes go into its Gloop folder (default: the desktop's Pictures folder)", HelpName = "DIR" };

        // An option must be listed here to be recognised, and also copied into AppOptions in the
        // action below to have an effect.
        var root = new RootCommand("Gloop: a glossy slime to squish, stretch and poke.\n" +
            "Controls: left mouse = one finger, right mouse = two mirrored fingers, touch screens give real fingers, " +
            "Left Shift shakes, F11 full screen, Escape goes back or quits.")
        {
            dataDir, scene, slime, size, fullscreen, screenshot, frames, remote, mute, play, pictures,
        };
        root.SetAction(pr =>
        {
            var o = new AppOptions
            {
                DataDir = pr.GetValue(dataDir), Scene = pr.GetValue(scene), Slime = pr.GetValue(slime),
                Fullscreen = pr.GetValue(fullscreen), Screenshot = pr.GetValue(screenshot), Frames = pr.GetValue(frames),
                RemoteConfig = pr.GetValue(remote), Mute = pr.GetValue(mute), Play = pr.GetValue(play),
                PicturesDir = pr.GetValue(pictures),
            };
            // Without --size the value is null, and width, height and SizeGiven keep the defaults
            // of AppOptions.
            if (pr.GetValue(size) is { } s) { o.Width = s.w; o.Height = s.h; o.SizeGiven = true; }
            return AppRun.Run(o);
        });
        var parsed = root.Parse(args);
        // Holds the errors added by ParseInt and ParseSize too, so a bad value returns here and
        // the action never runs.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine("gloop: " + e.Message);
            Console.Error.WriteLine("Run 'gloop --help' to see the options.");
            return ExitBadInput;
        }
        // With the library's own handler off, exceptions from the action travel up to the catch in
        // Main.
        var config = new InvocationConfiguration { EnableDefaultExceptionHandler = false };
        return parsed.Invoke(config);
    }

    /// <summary>
    /// Null comes with an added error, which is what stops the start. A sign is allowed so that
    /// "--frames -5" gets the range message; "1.5", "1,000" or a number too big for an int is "not
    /// a whole number".
    /// </summary>
    static int? ParseInt(ArgumentResult r, string name, int min)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) { r.AddError($"{name} '{text}' is not a whole number"); return null; }
        if (v < min) { r.AddError($"{name} must be {min} or more (got {v})"); return null; }
        return v;
    }

    static (int, int)? ParseSize(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Lower-casing lets "540X960" through as (540, 960). "540x" leaves an empty second part
        // and "1x2x3" gives three, so both get the last message, while "100x960" is well formed
        // but fails the range check.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            if (w is >= 120 and <= 16384 && h is >= 120 and <= 16384) return (w, h);
            r.AddError($"--size {text}: width and height must be between 120 and 16384 pixels");
            return null;
        }
        r.AddError($"--size '{text}' is not a size like 540x960");
        return null;
    }
}
