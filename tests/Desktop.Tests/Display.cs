using System.Diagnostics;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>An X display for the window tests: the session's own when DISPLAY is set, else an Xvfb the tests start
/// (and stop). Without either the window tests are skipped with a message, except under CI (CI=true), where they
/// must run.</summary>
public static class Display
{
    static readonly object Gate = new();
    static string? _display;
    static Process? _xvfb;
    static string? _problem;

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The size of the screen of the Xvfb the tests start (large enough for a 1920 × 1080 window).</summary>
    public const int ScreenWidth = 2048, ScreenHeight = 1536;

    public static string? XvfbPath => Which("Xvfb");

    /// <summary>A program on PATH, or null.</summary>
    public static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason
    {
        get
        {
            if (IsCi) return null;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            if (XvfbPath != null) return null;
            return "No display and no Xvfb: install it (sudo apt-get install xvfb, or run bash scripts/setup.sh) to run the window tests";
        }
    }

    /// <summary>The display to use; starts Xvfb on first use when none is set.</summary>
    public static string Get()
    {
        lock (Gate)
        {
            if (_display != null) return _display;
            if (_problem != null) throw new InvalidOperationException(_problem);
            var own = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(own)) return _display = own;
            var xvfb = XvfbPath;
            if (xvfb == null) throw new InvalidOperationException(_problem = "Xvfb is not installed (CI=true needs it: bash scripts/setup.sh installs it)");
            // Xvfb picks a free display itself and prints its number. A small shell watches this test process
            // and stops Xvfb politely (so it removes its lock file) when the tests end, even if they are killed.
            var script = $"'{xvfb}' -displayfd 1 -screen 0 {ScreenWidth}x{ScreenHeight}x24 -nolisten tcp & x=$!; " +
                         $"trap 'kill $x 2>/dev/null; exit 0' TERM INT; " +
                         $"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 0.5; done; kill $x 2>/dev/null";
            var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("-c"); psi.ArgumentList.Add(script);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result?.Trim(), out int n))
            {
                Terminate(p);
                throw new InvalidOperationException(_problem = "Xvfb did not start (no display number within 15 s)");
            }
            _xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return _display = $":{n}";
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")] static extern int kill(int pid, int sig);

    static void Terminate(Process p)
    {
        if (p.HasExited) return;
        kill(p.Id, 15); // the watcher's trap stops Xvfb with SIGTERM
        if (!p.WaitForExit(3000)) { try { p.Kill(true); } catch (InvalidOperationException) { } }
    }

    static void Stop()
    {
        lock (Gate)
        {
            if (_xvfb is { } p) { try { Terminate(p); } catch (InvalidOperationException) { } }
            _xvfb = null;
        }
    }

    /// <summary>Starts openbox on the test display for the caller's test (full screen needs a window manager);
    /// disposing it stops it.</summary>
    public static IDisposable StartWindowManager()
    {
        var path = Which("openbox") ?? throw new Xunit.Sdk.XunitException("openbox is not installed (bash scripts/setup.sh installs it)");
        var psi = new System.Diagnostics.ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = Get();
        var wm = System.Diagnostics.Process.Start(psi)!;
        wm.BeginErrorReadLine(); wm.BeginOutputReadLine();
        Thread.Sleep(700); // until it manages the screen
        return new Stopper(wm);
    }

    sealed class Stopper(System.Diagnostics.Process wm) : IDisposable
    {
        public void Dispose()
        {
            if (!wm.HasExited) { wm.Kill(); wm.WaitForExit(3000); }
            wm.Dispose();
        }
    }

    /// <summary>Environment for the app in the test window: software GL, X11, the given audio driver.</summary>
    public static Dictionary<string, string?> Env(string audioDriver = "dummy") => new()
    {
        ["DISPLAY"] = Get(),
        ["WAYLAND_DISPLAY"] = null,
        ["LIBGL_ALWAYS_SOFTWARE"] = "1",
        ["SDL_VIDEO_DRIVER"] = "x11",
        ["SDL_AUDIO_DRIVER"] = audioDriver,
    };
}

/// <summary>A test that needs a window: skipped with a message when no display can be had (never under CI).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { if (Display.SkipReason is { } r) Skip = r; }
}

/// <summary>A window test that also needs a program (a window manager): skipped without it, except under CI.</summary>
public sealed class WindowFactWithAttribute : FactAttribute
{
    public WindowFactWithAttribute(string program)
    {
        if (Display.SkipReason is { } r) Skip = r;
        else if (!Display.IsCi && Display.Which(program) == null) Skip = $"{program} is not installed (bash scripts/setup.sh installs it)";
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() { if (Display.SkipReason is { } r) Skip = r; }
}
