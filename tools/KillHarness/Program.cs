using System.Diagnostics;
using Gloop.Game.Catalogue;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Tools.KillHarness;

/// <summary>kill-harness [--kills N] [--stores a,b] [--out DIR] [--seed S]: for each store, starts a writer (this
/// program in writer mode: the game on the headless host, writing the store through the game's own code as fast as a
/// frantic user would), SIGKILLs it at a random moment 0.05–1.5 s after it has started writing, and reads the store
/// back as the app does when it starts again. A trial fails when the store does not read, or when it lost a write
/// the writer had finished more than one second before the kill. The next trial's writer goes on from what survived.
///
/// kill-harness write STORE DIR: the writer (used by the harness itself). kill-harness soak: see <see cref="Soak"/>.</summary>
static class Program
{
    static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "write") return Writer.Run(args[1], args[2]);
        if (args.Length >= 1 && args[0] == "bomb")
            return Bomb.Run(args.Contains("--megabytes") ? long.Parse(args[Array.IndexOf(args, "--megabytes") + 1]) : 2500, args.Contains("--before"));
        if (args.Length >= 1 && args[0] == "soak")
        {
            Log.ToConsole = false;
            double minutes = 30;
            string soakDir = Path.Combine(Path.GetTempPath(), "gloop-soak");
            for (int i = 1; i < args.Length; i++)
            {
                if (args[i] == "--minutes") minutes = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                else if (args[i] == "--out") soakDir = args[++i];
            }
            return Soak.Run(minutes, soakDir);
        }
        int kills = 100, seed = Environment.TickCount;
        string? only = null, outDir = Path.Combine(Path.GetTempPath(), "gloop-kills");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--kills": kills = int.Parse(args[++i]); break;
                case "--stores": only = args[++i]; break;
                case "--out": outDir = args[++i]; break;
                case "--seed": seed = int.Parse(args[++i]); break;
                default: Console.Error.WriteLine($"kill-harness: unknown argument '{args[i]}'"); return 2;
            }
        }
        Log.ToConsole = false;
        var stores = Store.All.Where(s => only == null || only.Split(',').Contains(s.Name)).ToArray();
        var rng = new Random(seed);
        Console.WriteLine($"seed {seed}, {kills} kills per store, data in {outDir}");
        int totalFailures = 0;
        foreach (var store in stores)
        {
            string dir = Path.Combine(outDir, store.Name);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.CreateDirectory(dir);
            int failed = 0;
            long lost = 0, maxLost = 0;
            double writesSum = 0;
            for (int k = 0; k < kills; k++)
            {
                var trial = KillOnce(dir, store.Name, 0.05 + rng.NextDouble() * 1.45);
                var failures = new List<string>(trial.Failures);
                long read = Checker.Check(store, dir, failures);
                // Every write acknowledged a second or more before the kill must be there.
                if (read < trial.AckedBeforeLastSecond)
                    failures.Add($"{store.Name}: {read} after the restart, but {trial.AckedBeforeLastSecond} had been written a second before the kill");
                long gone = Math.Max(0, trial.Acked - read);
                lost += gone; maxLost = Math.Max(maxLost, gone);
                writesSum += trial.Acked - trial.Start;
                if (failures.Count > 0)
                {
                    failed++;
                    Console.WriteLine($"  {store.Name} kill {k + 1}: " + string.Join("; ", failures.Take(3)));
                }
            }
            totalFailures += failed;
            Console.WriteLine($"{store.Name,-10} {kills} kills, {failed} failed; {writesSum / kills:F1} writes a run on average; " +
                $"writes lost in the last second: {lost} in all, at most {maxLost} in one kill");
        }
        return totalFailures == 0 ? 0 : 1;
    }

    sealed record Trial(long Start, long Acked, long AckedBeforeLastSecond, List<string> Failures);

    /// <summary>Runs a writer and kills it <paramref name="afterSeconds"/> after its first write.</summary>
    static Trial KillOnce(string dir, string store, double afterSeconds)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "write", store, dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var clock = Stopwatch.StartNew();
        var acks = new List<(long n, double t)>();
        long start = -1;
        double firstWrite = -1;
        var failures = new List<string>();
        var err = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                double t = clock.Elapsed.TotalSeconds;
                var parts = line.Split(' ');
                lock (acks)
                {
                    if (parts[0] == "start") start = long.Parse(parts[1]);
                    else if (parts[0] == "done") { acks.Add((long.Parse(parts[1]), t)); if (firstWrite < 0) firstWrite = t; }
                }
            }
        }) { IsBackground = true };
        reader.Start();
        double killAt = double.MaxValue;
        while (!p.HasExited)
        {
            lock (acks) if (firstWrite >= 0) killAt = firstWrite + afterSeconds;
            if (clock.Elapsed.TotalSeconds >= killAt) break;
            if (clock.Elapsed.TotalSeconds > 60) { failures.Add("the writer did not start writing within 60 s"); break; }
            Thread.Sleep(2);
        }
        double killedAt = clock.Elapsed.TotalSeconds;
        if (!p.HasExited) p.Kill();   // SIGKILL on Unix
        else failures.Add($"the writer ended by itself (exit {p.ExitCode}): {err.ToString().Trim()}");
        p.WaitForExit();
        reader.Join(2000);
        lock (acks)
        {
            long acked = acks.Count > 0 ? acks[^1].n : Math.Max(start, 0);
            long before = Math.Max(start, 0);
            foreach (var (n, t) in acks) if (t <= killedAt - 1.0) before = n;
            return new Trial(Math.Max(start, 0), acked, before, failures);
        }
    }
}
