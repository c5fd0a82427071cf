using System.Diagnostics;
using System.Text;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>The outcome of one run of the real app.</summary>
public sealed record AppResult(int ExitCode, string Stdout, string Stderr, bool TimedOut)
{
    public string All => Stdout + "\n" + Stderr;
    public override string ToString() => $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- stdout ---\n{Stdout}\n--- stderr ---\n{Stderr}";
}

/// <summary>Starts the built app (gloop.dll beside the tests) with a private data folder and the given environment.</summary>
public static class AppProcess
{
    public static string AppDll
    {
        get
        {
            var here = Path.Combine(AppContext.BaseDirectory, "gloop.dll");
            if (File.Exists(here)) return here;
            throw new FileNotFoundException("gloop.dll is not beside the tests; build the solution first", here);
        }
    }

    /// <summary>A new temporary folder for a test's data; every one made in this run is removed when the test process
    /// ends (a full run leaves gigabytes of app data and screenshots otherwise), unless GLOOP_KEEP_TEMP is set.</summary>
    public static string NewTempDir(string tag)
    {
        var d = Path.Combine(Path.GetTempPath(), $"gloop-test-{tag}-{Guid.NewGuid():N}"[..40]);
        Directory.CreateDirectory(d);
        lock (TempDirs)
        {
            if (TempDirs.Count == 0 && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("GLOOP_KEEP_TEMP")))
                AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveTempDirs();
            TempDirs.Add(d);
        }
        return d;
    }

    static readonly List<string> TempDirs = new();

    static void RemoveTempDirs()
    {
        string[] dirs;
        lock (TempDirs) dirs = TempDirs.ToArray();
        foreach (var d in dirs)
        {
            try { Directory.Delete(d, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A folder for a test's screenshots: under GLOOP_SHOTS (kept for a look) when that is set, else a new
    /// temporary folder.</summary>
    public static string ShotsDir(string tag)
    {
        var keep = Environment.GetEnvironmentVariable("GLOOP_SHOTS");
        var dir = string.IsNullOrEmpty(keep) ? NewTempDir(tag) : Path.Combine(keep, tag);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs the app to its end (or kills it after <paramref name="timeoutSeconds"/>).</summary>
    public static AppResult Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 60,
        Action<Process>? whileRunning = null, string? dll = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll ?? AppDll);
        var list = args.ToList();
        foreach (var a in list) psi.ArgumentList.Add(a);
        // A run with a data folder of its own saves its pictures there too, never into the user's Pictures folder;
        // a test that gives the app a home of its own checks that home's Pictures folder instead.
        int data = list.IndexOf("--data-dir");
        bool ownHome = env != null && env.ContainsKey("HOME");
        if (data >= 0 && data + 1 < list.Count && !list.Contains("--pictures-dir") && !ownHome && dll == null)
        {
            psi.ArgumentList.Add("--pictures-dir");
            psi.ArgumentList.Add(Path.Combine(list[data + 1], "Pictures"));
        }
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
            }
        var so = new StringBuilder(); var se = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (so) so.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (se) se.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine(); p.BeginErrorReadLine();
        whileRunning?.Invoke(p);
        bool done = p.WaitForExit(timeoutSeconds * 1000);
        if (!done) { try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } p.WaitForExit(5000); }
        else p.WaitForExit();
        string o, e2;
        lock (so) o = so.ToString();
        lock (se) e2 = se.ToString();
        return new AppResult(done ? p.ExitCode : -1, o, e2, !done);
    }

    /// <summary>Text printed so far by a running process (the test reads it while waiting).</summary>
    public static bool WaitFor(Func<bool> cond, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) { if (cond()) return true; Thread.Sleep(50); }
        return cond();
    }
}
