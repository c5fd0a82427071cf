/*
 * Builds the Linux package with the repository's own script and follows it through a user's steps:
 * unpack, install, start, uninstall. The test runs each step as a bash command through one helper,
 * which returns the exit code with the combined output, so a failed step can show what it printed.
 * The steps depend on each other and run in order, inside a temporary folder that also holds the
 * home folder used for the install. An attribute decides beforehand whether the test runs or is
 * skipped with a reason.
 */
using System.Diagnostics;
using System.Text;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>A test of the Linux package: built by scripts/package.sh, it runs under CI (and when GLOOP_TEST_PACKAGE=1),
/// since a self-contained publish takes a while; elsewhere it says how to run it.</summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public PackageFactAttribute()
    {
        // A reason from the display check comes first and applies under CI too. If Skip stays
        // null, the test runs.
        if (Display.SkipReason is { } r) Skip = r;
        else if (!Display.IsCi && Environment.GetEnvironmentVariable("GLOOP_TEST_PACKAGE") != "1")
            Skip = "the package test runs under CI or with GLOOP_TEST_PACKAGE=1 (it publishes the app, about a minute)";
    }
}

/// <summary>The Linux package built, validated, installed into a fresh home folder and started from its desktop
/// entry's command.</summary>
public class PackageTests
{
    /// <summary>
    /// Climbs from the test binaries' folder to the first one that holds a VERSION file.
    /// GetDirectoryName gives null above the root, which ends the loop and leads to the exception.
    /// </summary>
    static string Repo()
    {
        var d = AppContext.BaseDirectory;
        while (d != null && !File.Exists(Path.Combine(d, "VERSION"))) d = Path.GetDirectoryName(d);
        return d ?? throw new InvalidOperationException("the repository (its VERSION file) is not above the tests");
    }

    /// <summary>
    /// Runs one bash command, in the repository unless cwd is given. The environment is inherited
    /// and then changed by env, where a null value removes a variable. A command that outlasts its
    /// seconds is killed and returns -1, so a check for code 0 fails.
    /// </summary>
    static (int code, string output) Sh(string command, string? cwd = null, IDictionary<string, string?>? env = null, int seconds = 600)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = cwd ?? Repo() };
        // The command is passed as a single argument, so bash alone interprets its quotes. Callers
        // put paths in single quotes for that reason.
        psi.ArgumentList.Add("-c"); psi.ArgumentList.Add(command);
        if (env != null) foreach (var (k, v) in env) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        var all = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // Both streams are read while the command runs, because a full pipe would block it. The
        // handlers run on other threads, hence the lock.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (all) all.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (all) all.AppendLine(e.Data); };
        p.Start(); p.BeginOutputReadLine(); p.BeginErrorReadLine();
        // The whole tree is killed, since bash may have started children that would live on
        // without it.
        if (!p.WaitForExit(seconds * 1000)) { p.Kill(entireProcessTree: true); return (-1, all + "\n(timed out)"); }
        // The wait with a timeout can return before the last output has been delivered; this one
        // also waits for both streams to end.
        p.WaitForExit();
        lock (all) return (p.ExitCode, all.ToString());
    }

    [PackageFact]
    public void The_linux_package_validates_installs_and_starts()
    {
        // This version has to match everywhere: the archive's name, its folder, the metainfo and
        // what the installed program prints.
        string repo = Repo(), version = File.ReadAllText(Path.Combine(repo, "VERSION")).Trim();
        var tmp = AppProcess.NewTempDir("package");
        var dist = Path.Combine(tmp, "dist");
        var built = Sh("bash scripts/package.sh linux-x64", env: new Dictionary<string, string?> { ["DIST"] = dist });
        Assert.True(built.code == 0, built.output);
        var archive = Path.Combine(dist, $"gloop-{version}-linux-x64.tar.gz");
        Assert.True(File.Exists(archive), built.output);
        // Not empty, and at most 45 MiB (47,185,920 bytes), so a jump in size fails here.
        Assert.InRange(new FileInfo(archive).Length, 1, 45L * 1024 * 1024);

        var unpack = Sh($"tar -xzf '{archive}'", tmp);
        Assert.True(unpack.code == 0, unpack.output);
        var folder = Path.Combine(tmp, $"gloop-{version}-linux-x64");
        // Only this runtime's native library, the fonts with their licences, sixteen to 512 pixel icons.
        Assert.True(File.Exists(Path.Combine(folder, "libSDL3.so")));
        // This covers managed assemblies as well as Windows libraries: no loose .dll may lie in
        // the folder.
        Assert.Empty(Directory.GetFiles(folder, "*.dll"));
        Assert.Empty(Directory.GetFiles(folder, "*.dylib"));
        // A licence is matched by the part of its name before the first hyphen: Foo-Licence.txt
        // gives Foo, which covers Foo-Bold.ttf.
        var licences = Directory.GetFiles(Path.Combine(folder, "assets"), "*.txt").Select(f => Path.GetFileName(f).Split('-')[0]).ToList();
        foreach (var ttf in Directory.GetFiles(Path.Combine(folder, "assets"), "*.ttf"))
            Assert.True(licences.Any(l => Path.GetFileName(ttf).StartsWith(l, StringComparison.Ordinal)), $"no licence beside {ttf}");
        foreach (int n in new[] { 16, 32, 48, 64, 128, 256, 512 })
            Assert.True(File.Exists(Path.Combine(folder, "share", "icons", "hicolor", $"{n}x{n}", "apps", "gloop.png")), $"icon {n}");
        var desktop = Path.Combine(folder, "share", "applications", "gloop.desktop");
        var metainfo = Directory.GetFiles(Path.Combine(folder, "share", "metainfo"), "*.metainfo.xml").Single();
        Assert.Contains($"version=\"{version}\"", File.ReadAllText(metainfo));
        // On a developer's machine the check is left out when the tool is missing. Under CI it
        // runs regardless, so a missing tool fails the test.
        if (Display.IsCi || Display.Which("desktop-file-validate") != null)
        {
            var v = Sh($"desktop-file-validate '{desktop}'");
            // The validator can print warnings and still exit with 0, so its output must be empty
            // too.
            Assert.True(v.code == 0 && v.output.Trim().Length == 0, v.output);
        }
        if (Display.IsCi || Display.Which("appstreamcli") != null)
        {
            var v = Sh($"appstreamcli validate --no-net '{metainfo}'");
            Assert.True(v.code == 0, v.output);
        }

        // Installed into a fresh home folder, started as the desktop entry says.
        var home = Path.Combine(tmp, "home");
        Directory.CreateDirectory(home);
        // With the two XDG variables removed, the install falls back to the folders under HOME,
        // which is the fresh one.
        var env = new Dictionary<string, string?>(Display.Env()) { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null };
        var install = Sh("bash ./install.sh", folder, env);
        Assert.True(install.code == 0, install.output);
        var entry = File.ReadAllLines(Path.Combine(home, ".local", "share", "applications", "gloop.desktop"));
        // The first five characters are "Exec=", and quotes around the path are dropped. Single
        // throws if the entry has no such line or more than one.
        var exec = entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..].Trim('"');
        // The entry must start the installed copy, not the one in the unpacked folder.
        Assert.StartsWith(Path.Combine(home, ".local"), exec);
        var ver = Sh($"'{exec}' --version", home, env);
        Assert.True(ver.code == 0, ver.output);
        Assert.Equal(version, ver.output.Trim());
        var shot = Path.Combine(tmp, "installed.png");
        // Starts the real program for 20 frames with its own data folder and a limit of 120
        // seconds. The screenshot's size then shows that the requested window size was used.
        var run = Sh($"'{exec}' --data-dir '{Path.Combine(tmp, "data")}' --mute --size 360x640 --screenshot '{shot}' --frames 20", home, env, 120);
        Assert.True(run.code == 0, run.output);
        var png = new Png(shot);
        Assert.Equal((360, 640), (png.Width, png.Height));

        // Runs the uninstaller that the install left in the home folder, then checks that the
        // program and its desktop entry are gone.
        var uninstall = Sh($"bash '{Path.Combine(home, ".local", "lib", "gloop", "uninstall.sh")}'", home, env);
        Assert.True(uninstall.code == 0, uninstall.output);
        Assert.False(File.Exists(exec));
        Assert.False(File.Exists(Path.Combine(home, ".local", "share", "applications", "gloop.desktop")));
    }
}
