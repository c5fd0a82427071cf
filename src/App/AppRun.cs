using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Gloop.Engine.Desktop;
using Gloop.Game.Content;

namespace Gloop.App;

/// <summary>Start-up, the frame loop and shut-down of the desktop app.</summary>
public static class AppRun
{
    public const string FontFile = "Comfortaa-Bold.ttf";
    /// <summary>The window icon's size in pixels (the desktop scales it for its task bar and switcher).</summary>
    const int WindowIconSize = 128;

    /// <summary>
    /// Writes to the error stream, not to the log, because the early checks call it before a log
    /// file is open. A failure to close the log is swallowed so that the exit code still gets
    /// through.
    /// </summary>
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
        AppPlatform.DataFolder = data;
        AppPlatform.AssetFolder = Path.Combine(AppContext.BaseDirectory, "assets");
        // A log file that cannot be made (full disk, read-only folder) leaves the log on standard error.
        Log.OpenFile(Path.Combine(data, "gloop.log"));
        Log.Info($"Gloop starting; data folder {data}");
        Settings.Open(Path.Combine(data, "settings.json"));
        // Generated pictures and sounds are kept in the data folder, so a later start reads them instead of making them.
        ContentDiskCache.Shared = new ContentDiskCache(Path.Combine(data, "Cache"), GameInfo.Version);

        string? fontPath = Path.Combine(AppPlatform.AssetFolder, FontFile);
        if (!File.Exists(fontPath))
        {
            Log.Error($"The font file '{fontPath}' is missing; texts are not drawn (reinstall the app to get it back)");
            fontPath = null;
        }

        // While SDL opens the window, a worker compiles the code of the first frames and another paints the icon.
        _ = Task.Run(Prejit);
        var icon = Task.Run(() => Gloop.Game.Content.ShellArt.AppIcon(WindowIconSize));
        // The menus' symbols are painted ahead too: the first scene finds them ready.
        Gloop.Game.Content.ShellArt.PaintAhead();
        var window = ChooseWindow(o);
        DesktopHost host;
        try
        {
            host = new DesktopHost(new DesktopOptions
            {
                Title = GameInfo.Title, Width = window.Width, Height = window.Height, X = window.X, Y = window.Y,
                Fullscreen = window.Fullscreen, FontPath = fontPath, Mute = o.Mute,
                Version = GameInfo.Version, Icon = icon.GetAwaiter().GetResult(), IconSize = WindowIconSize,
            });
        }
        catch (DesktopStartupException e) { return Fail(e.ExitCode, e.Message); }
        double hostReady = started.Elapsed.TotalSeconds;

        int exit = Program.ExitOk;
        ScreenCapture? capture = null;
        ClipRecorder? clips = null;
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; EngineLoop.Quit(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; EngineLoop.Quit(); });
        try
        {
            Graphics.Backend = host.Renderer;
            Audio.Backend = host.Audio;
            host.Services.PicturesFolderOverride = o.PicturesDir;
            AppPlatform.Services = host.Services;
            capture = new ScreenCapture(host.Renderer);
            Clips.Recorder = clips = new ClipRecorder(host.GL, host.Renderer, host);

            Rng.Seed(o.RandomSeed());
            Boot.Configure(new GameOptions { StartScene = o.Scene, Slime = o.Slime, RemoteConfigFile = o.RemoteConfig, Mute = o.Mute });
            bool gameHasScenes = Boot.Scenes.Count > 0;
            Boot.RegisterScenes();
            if (!Boot.Scenes.Any(s => s.name == DesktopTestScene.Name)) SceneManager.Register(DesktopTestScene.Name, DesktopTestScene.Build);
            // --slime alone opens that slime at once, as --scene opens its scene (no splash, no menu).
            string first = o.Scene ?? (!gameHasScenes ? DesktopTestScene.Name
                : o.Slime != null ? Gloop.Game.Scenes.SlimeSceneBuilder.SceneName : Boot.FirstScene);
            if (!SceneNames().Contains(first))
                return Fail(Program.ExitBadInput, $"--scene: there is no scene '{first}' (scenes: {string.Join(", ", SceneNames())})");

            // Escape quits the drawing check at once; in the game it is the game's own (the splash, the menu and the
            // popups that would leave no way out ask "Leave Gloop?", the other scenes go back).
            host.EscapePressed += () =>
            {
                if (SceneManager.GetActiveScene().name is DesktopTestScene.Name) EngineLoop.Quit();
            };

            int? targetFps = int.TryParse(Environment.GetEnvironmentVariable("GLOOP_TARGET_FPS"), out int tf) ? tf : null;
            double firstFrameAt = 0;
            double firstFrameMs = 0, sceneBuildMs = 0;
            bool phasesLogged = false;
            void LogPhases()
            {
                if (phasesLogged) return;
                phasesLogged = true;
                double readyMs = (sinceProcessStart + started.Elapsed.TotalSeconds) * 1000;
                Log.Info($"Start-up: window {(sinceProcessStart + hostReady) * 1000:F0} ms, first frame {firstFrameMs:F0} ms, scene ready {readyMs:F0} ms " +
                    $"after the process started (runtime {sinceProcessStart * 1000:F0} ms, to the window {hostReady * 1000:F0} ms: {host.StartupTimes}; " +
                    $"scene '{first}' built in {sceneBuildMs:F0} ms)");
            }
            SceneReadiness.Ready += () => { if (firstFrameMs > 0) LogPhases(); };
            host.FirstFramePresented += () =>
            {
                firstFrameAt = host.Now;
                firstFrameMs = (sinceProcessStart + started.Elapsed.TotalSeconds) * 1000;
                // A scene that starts its content after the first frame says when it is ready; any other is ready now.
                if (!SceneReadiness.Expected) SceneReadiness.MarkReady();
                if (SceneReadiness.IsReady) LogPhases();
            };
            // For measuring: the drawing rate (0 = as fast as possible); the game's updates keep their own rate.
            if (targetFps != null) Time.drawFrameRate = targetFps.Value;
            // For measuring: every touch-to-sound time in the log (the summary comes at exit anyway).
            host.Audio.LogEachTouch = Environment.GetEnvironmentVariable("GLOOP_MEASURE_SOUND") == "1";

            // For measuring: every N seconds, the frames drawn in the last N (seconds after the first frame).
            if (double.TryParse(Environment.GetEnvironmentVariable("GLOOP_FRAME_LOG"), NumberStyles.Float, CultureInfo.InvariantCulture, out double every) && every > 0)
            {
                double lastAt = -1;
                long lastDrawn = 0;
                EngineLoop.MainThreadQueue += () =>
                {
                    if (firstFrameAt <= 0) return;
                    double t = host.Now - firstFrameAt;
                    if (lastAt < 0) { lastAt = t; lastDrawn = Time.drawnFrameCount; return; }
                    if (t - lastAt < every) return;
                    long n = Time.drawnFrameCount - lastDrawn;
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"Frames at {t:F2} s: drew {n} in the last {t - lastAt:F3} s ({n / (t - lastAt):F1} fps)"));
                    lastAt = t; lastDrawn = Time.drawnFrameCount;
                };
            }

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

            long buildStart = Stopwatch.GetTimestamp();
            SceneManager.LoadNow(first);
            sceneBuildMs = Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;
            var dragMeter = DragMeter.FromEnvironment();
            if (dragMeter != null) EngineLoop.MainThreadQueue += dragMeter.Sample;
            EngineLoop.Run(host);
            double secs = host.Now - firstFrameAt;
            if (Time.frameCount > 1 && secs > 0)
            {
                Log.Info($"Ran {Time.frameCount} frames in {secs:F1} s ({(Time.frameCount - 1) / secs:F1} fps), {host.Renderer.DrawCalls} draw calls in the last frame");
                Log.Info($"Drew {Time.drawnFrameCount} frames ({(Time.drawnFrameCount - 1) / secs:F1} fps); frames with an update: {EngineLoop.UpdateFrames}; drawn between updates: {EngineLoop.DrawOnlyFrames}");
                if (dragMeter != null) Log.Info(dragMeter.Report());
                var gl = host.Renderer;
                if (gl.RetainedFrames > 0)
                    Log.Info($"Still frames: the window camera's kept picture was shown in {gl.RetainedFrames} frames and drawn in {gl.DrawnCameraFrames}");
                foreach (var line in host.Audio.Summary()) Log.Info(line);
            }
            capture.WaitAll();
            clips.WaitAll();
            host.RunPosted(); // a screenshot that failed while the loop ended still counts
            if (runner?.Error is { } err) { Console.Error.WriteLine("gloop: play script " + err); exit = Program.ExitFailed; }
        }
        finally
        {
            capture?.Detach();
            // The window as it was, for the next start.
            try { WindowPlacement.Store(host.WindowState); Settings.Save(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The window's size was not kept: {e.Message}"); }
            Clips.Recorder = null!;
            clips?.Dispose();
            host.Dispose();
            ContentDiskCache.Shared?.WaitForWrites();
            Log.Info("Gloop stopped");
            Log.CloseFile();
        }
        return exit;
    }

    /// <summary>The window to open: the command line's size (with the remembered place when it is on a display);
    /// else the remembered window fitted to the displays there are now; else, on a first start, one that fits the
    /// main display's usable area.</summary>
    static WindowPlacement.State ChooseWindow(AppOptions o)
    {
        var stored = WindowPlacement.Stored();
        List<Rect> displays;
        float scale = 1f;
        try { displays = DesktopHost.UsableDisplays(out scale); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { displays = new List<Rect>(); }
        WindowPlacement.State w;
        if (o.SizeGiven) w = new WindowPlacement.State(o.Width, o.Height, null, null, false);
        else if (stored is { } s) w = WindowPlacement.Restore(s, displays);
        else if (displays.Count > 0) w = WindowPlacement.FirstStart(displays[0], scale);
        else w = new WindowPlacement.State(o.Width, o.Height, null, null, false);
        if (o.Fullscreen) w = w with { Fullscreen = true };
        Log.Info($"Window {w.Width}x{w.Height}" + (w.X is { } x ? $" at {x},{w.Y}" : "") + (w.Fullscreen ? ", full screen" : "") +
            (o.SizeGiven ? " (--size)" : stored != null ? " (as last time)" : " (first start)"));
        return w;
    }

    /// <summary>
    /// Walks the engine and desktop assemblies and has the runtime compile each method ahead of its
    /// first call. It is only a head start: whatever is skipped or fails is compiled on first use
    /// as usual, so errors are ignored.
    /// </summary>
    static void Prejit()
    {
        try
        {
            foreach (var asm in new[] { typeof(EngineLoop).Assembly, typeof(DesktopHost).Assembly })
                foreach (var t in asm.GetTypes())
                {
                    // Open generic types have no concrete code to prepare until their type
                    // arguments are known.
                    if (t.IsGenericTypeDefinition || t.IsInterface) continue;
                    foreach (var m in t.GetMethods(System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
                                                   | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                    {
                        // Abstract and native imported methods have no body to compile.
                        if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                        try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                        catch (Exception) { }
                    }
                }
        }
        catch (Exception) { }
    }

    /// <summary>
    /// Lists the names by build index, for checking --scene and for its error message.
    /// </summary>
    static List<string> SceneNames()
    {
        var names = new List<string>();
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings; i++) names.Add(SceneManager.NameOf(i)!);
        return names;
    }

    /// <summary>The data folder, made and checked for writing.</summary>
    static string DataFolder(string? dir)
    {
        // Null or blank means the per-user folder, which SDL finds and creates.
        if (string.IsNullOrWhiteSpace(dir))
        {
            dir = SDL.SDL3.SDL_GetPrefPath("", "Gloop");
            if (string.IsNullOrEmpty(dir)) throw new IOException($"the per-user data folder could not be found ({SDL.SDL3.SDL_GetError()}); give one with --data-dir DIR");
        }
        var full = Path.GetFullPath(dir);
        // Checked first because creating a directory over a file would fail with a less helpful
        // message.
        if (File.Exists(full)) throw new IOException($"'{full}' is a file, not a folder");
        Directory.CreateDirectory(full);
        // The process id keeps two copies of the app starting together from using the same probe
        // file. Writing it shows a read-only folder now, not at the first save.
        var probe = Path.Combine(full, ".write-test-" + Environment.ProcessId);
        try { File.WriteAllText(probe, ""); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new IOException($"'{full}' is not writable ({e.Message})"); }
        finally { try { File.Delete(probe); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
        return full;
    }
}
