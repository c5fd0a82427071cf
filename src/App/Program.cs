using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Gloop.Engine;
using Gloop.Engine.Desktop;
using Gloop.Game;

namespace Gloop.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public string? DataDir, Scene, Screenshot, RemoteConfig, Play;
    public int? Slime, Frames;
    public int Width = 540, Height = 960;
    public bool Fullscreen, Mute;
}

public static class Program
{
    public const int ExitOk = 0, ExitFailed = 1, ExitBadInput = 2;

    public static int Main(string[] args)
    {
        try { return Cli(args); }
        catch (Exception e)
        {
            // Last line of defence: one readable line for the user, the details in the log file.
            Console.Error.WriteLine($"gloop: stopped by an unexpected error: {e.GetType().Name}: {e.Message}");
            try { Log.ToConsole = false; Log.Write(LogLevel.Error, "Unexpected error: " + e); } catch (Exception) { }
            return ExitFailed;
        }
    }

    static int Cli(string[] args)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for settings, slimes and logs (default: the per-user data folder)", HelpName = "DIR" };
        var scene = new Option<string>("--scene") { Description = "Open this scene first", HelpName = "NAME" };
        var slime = new Option<int?>("--slime") { Description = "Show the built-in slime with this number", HelpName = "N", CustomParser = r => ParseInt(r, "--slime", 0) };
        var size = new Option<(int w, int h)?>("--size")
        {
            Description = "Window size in pixels (default 540x960)",
            HelpName = "WxH",
            CustomParser = r => ParseSize(r),
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)" };
        var screenshot = new Option<string>("--screenshot") { Description = "Render some frames, save the window as PNG and exit", HelpName = "FILE" };
        var frames = new Option<int?>("--frames") { Description = "Frames to render before the screenshot (default 10)", HelpName = "N", CustomParser = r => ParseInt(r, "--frames", 1) };
        var remote = new Option<string>("--remote-config") { Description = "Read the remote settings from this JSON file", HelpName = "FILE" };
        var mute = new Option<bool>("--mute") { Description = "No sound" };
        var play = new Option<string>("--play") { Description = "Replay input from a script (wait, down, move, up, click, key, hold, text, shot, quit)", HelpName = "SCRIPT" };


        var root = new RootCommand("Gloop: a glossy slime to squish, stretch and poke.\n" +
            "Controls: left mouse = one finger, right mouse = two mirrored fingers, touch screens give real fingers, " +
            "Left Shift shakes, F11 full screen, Escape goes back or quits.")
        {
            dataDir, scene, slime, size, fullscreen, screenshot, frames, remote, mute, play,
        };
        root.SetAction(pr =>
        {
            var o = new AppOptions
            {
                DataDir = pr.GetValue(dataDir), Scene = pr.GetValue(scene), Slime = pr.GetValue(slime),
                Fullscreen = pr.GetValue(fullscreen), Screenshot = pr.GetValue(screenshot), Frames = pr.GetValue(frames),
                RemoteConfig = pr.GetValue(remote), Mute = pr.GetValue(mute), Play = pr.GetValue(play),
            };
            if (pr.GetValue(size) is { } s) { o.Width = s.w; o.Height = s.h; }
            return AppRun.Run(o);
        });
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine("gloop: " + e.Message);
            Console.Error.WriteLine("Run 'gloop --help' to see the options.");
            return ExitBadInput;
        }
        var config = new InvocationConfiguration { EnableDefaultExceptionHandler = false };
        return parsed.Invoke(config);
    }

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

/// <summary>Start-up, the frame loop and shut-down of the desktop app.</summary>
public static class AppRun
{
    public const string FontFile = "Comfortaa-Bold.ttf";

    static int Fail(int code, string message)
    {
        Console.Error.WriteLine("gloop: " + message);
        try { Log.CloseFile(); } catch (Exception) { }
        return code;
    }

    public static int Run(AppOptions o)
    {
        var started = Stopwatch.StartNew();
        double sinceProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds - started.Elapsed.TotalSeconds;

        if (o.Frames != null && o.Screenshot == null) return Fail(Program.ExitBadInput, "--frames needs --screenshot FILE");
        if (o.RemoteConfig != null && !File.Exists(o.RemoteConfig)) return Fail(Program.ExitBadInput, $"--remote-config: the file '{o.RemoteConfig}' does not exist");
        PlayScript? script = null;
        if (o.Play != null)
        {
            try { script = PlayScript.Load(o.Play); }
            catch (PlayScriptException e) { return Fail(Program.ExitBadInput, "play script " + e.Message); }
        }

        // The data folder: settings, logs, the game's files.
        string data;
        try { data = DataFolder(o.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            return Fail(Program.ExitBadInput, $"the data folder cannot be used: {e.Message}");
        }
        Platform.DataFolder = data;
        Platform.AssetFolder = Path.Combine(AppContext.BaseDirectory, "assets");
        try { Log.OpenFile(Path.Combine(data, "gloop.log")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"gloop: no log file ({e.Message})"); }
        Log.Info($"Gloop starting; data folder {data}");
        Settings.Open(Path.Combine(data, "settings.json"));

        string? fontPath = Path.Combine(Platform.AssetFolder, FontFile);
        if (!File.Exists(fontPath))
        {
            Log.Error($"The font file '{fontPath}' is missing; texts are not drawn (reinstall the app to get it back)");
            fontPath = null;
        }

        // While SDL opens the window, a worker compiles the code of the first frames.
        _ = Task.Run(Prejit);
        DesktopHost host;
        try
        {
            host = new DesktopHost(new DesktopOptions
            {
                Title = GameInfo.Title, Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen,
                FontPath = fontPath, Mute = o.Mute,
            });
        }
        catch (DesktopStartupException e) { return Fail(e.ExitCode, e.Message); }
        double hostReady = started.Elapsed.TotalSeconds;

        int exit = Program.ExitOk;
        ScreenCapture? capture = null;
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; EngineLoop.Quit(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; EngineLoop.Quit(); });
        try
        {
            Graphics.Backend = host.Renderer;
            Audio.Backend = host.Audio;
            Platform.Services = host.Services;
            Input.overUiTest = UIRaycaster.IsOverUI;
            capture = new ScreenCapture(host.Renderer);

            Boot.Configure(new GameOptions { StartScene = o.Scene, Slime = o.Slime, RemoteConfigFile = o.RemoteConfig, Mute = o.Mute });
            bool gameHasScenes = Boot.Scenes.Count > 0;
            Boot.RegisterScenes();
            if (!Boot.Scenes.Any(s => s.name == DesktopTestScene.Name)) SceneManager.Register(DesktopTestScene.Name, DesktopTestScene.Build);
            string first = o.Scene ?? (gameHasScenes ? Boot.FirstScene : DesktopTestScene.Name);
            if (!SceneNames().Contains(first))
                return Fail(Program.ExitBadInput, $"--scene: there is no scene '{first}' (scenes: {string.Join(", ", SceneNames())})");

            // Escape quits at the top level; elsewhere the game uses it to go back.
            host.EscapePressed += () =>
            {
                var s = SceneManager.GetActiveScene();
                if (s.buildIndex == 0 || s.name is "mainScene" or DesktopTestScene.Name) EngineLoop.Quit();
            };

            int? targetFps = int.TryParse(Environment.GetEnvironmentVariable("GLOOP_TARGET_FPS"), out int tf) ? tf : null;
            double firstFrameAt = 0;
            host.FirstFramePresented += () =>
            {
                firstFrameAt = host.Now;
                Log.Info($"First frame drawn {(sinceProcessStart + started.Elapsed.TotalSeconds) * 1000:F0} ms after the process started " +
                    $"(runtime {sinceProcessStart * 1000:F0} ms, to the window {hostReady * 1000:F0} ms: {host.StartupTimes}; scene and first frame {(started.Elapsed.TotalSeconds - hostReady) * 1000:F0} ms)");
            };
            // For measuring: the drawing rate (0 = as fast as possible); the game's updates keep their own rate.
            if (targetFps != null) Time.drawFrameRate = targetFps.Value;

            PlayScriptRunner? runner = script != null ? new PlayScriptRunner(script, host, capture) : null;
            if (o.Screenshot != null)
            {
                int n = o.Frames ?? 10;
                string path = o.Screenshot;
                var cap = capture;
                EngineLoop.MainThreadQueue += () =>
                {
                    if (Time.frameCount == n)
                    {
                        cap.Request(path, e => { if (e != null) exit = Program.ExitFailed; });
                        EngineLoop.Quit();
                    }
                };
            }

            SceneManager.LoadNow(first);
            EngineLoop.Run(host);
            double secs = host.Now - firstFrameAt;
            if (Time.frameCount > 1 && secs > 0)
            {
                Log.Info($"Ran {Time.frameCount} frames in {secs:F1} s ({(Time.frameCount - 1) / secs:F1} fps), {host.Renderer.DrawCalls} draw calls in the last frame");
                Log.Info($"Drew {Time.drawnFrameCount} frames ({(Time.drawnFrameCount - 1) / secs:F1} fps); frames with an update: {EngineLoop.UpdateFrames}; drawn between updates: {EngineLoop.DrawOnlyFrames}");
            }
            capture.WaitAll();
            host.RunPosted(); // a screenshot that failed while the loop ended still counts
            if (runner?.Error is { } err) { Console.Error.WriteLine("gloop: play script " + err); exit = Program.ExitFailed; }
        }
        finally
        {
            capture?.Detach();
            host.Dispose();
            Log.Info("Gloop stopped");
            Log.CloseFile();
        }
        return exit;
    }

    static void Prejit()
    {
        try
        {
            foreach (var asm in new[] { typeof(EngineLoop).Assembly, typeof(DesktopHost).Assembly })
                foreach (var t in asm.GetTypes())
                {
                    if (t.IsGenericTypeDefinition || t.IsInterface) continue;
                    foreach (var m in t.GetMethods(System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
                                                   | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                    {
                        if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                        try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                        catch (Exception) { }
                    }
                }
        }
        catch (Exception) { }
    }

    static List<string> SceneNames()
    {
        var names = new List<string>();
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings; i++) names.Add(SceneManager.NameOf(i)!);
        return names;
    }

    /// <summary>The data folder, made and checked for writing.</summary>
    static string DataFolder(string? dir)
    {
        if (string.IsNullOrWhiteSpace(dir))
        {
            dir = SDL.SDL3.SDL_GetPrefPath("", "Gloop");
            if (string.IsNullOrEmpty(dir)) throw new IOException($"the per-user data folder could not be found ({SDL.SDL3.SDL_GetError()}); give one with --data-dir DIR");
        }
        var full = Path.GetFullPath(dir);
        if (File.Exists(full)) throw new IOException($"'{full}' is a file, not a folder");
        Directory.CreateDirectory(full);
        var probe = Path.Combine(full, ".write-test-" + Environment.ProcessId);
        try { File.WriteAllText(probe, ""); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new IOException($"'{full}' is not writable ({e.Message})"); }
        finally { try { File.Delete(probe); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
        return full;
    }
}
