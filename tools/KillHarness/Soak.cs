using System.Diagnostics;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Tools.KillHarness;

/// <summary>kill-harness soak [--minutes M] [--out DIR]: the game on the headless host, in one process, goes
/// through every scene in turn for as long as asked, each for a few seconds of scripted input (fingers pressing and
/// dragging over the whole window, taps, Escape), frames in real time. After each round it prints the resident
/// memory, the managed heap and the frame times (median, 99th percentile, longest, how many over 50 ms; the frames
/// that build a scene counted apart); at the end, every warning and
/// error the log took. The headless host draws nothing: the figures are the game's and the engine's work, without
/// the GL backend.</summary>
static class Soak
{
    public static int Run(double minutes, string outDir)
    {
        if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
        Directory.CreateDirectory(outDir);
        AppPlatform.DataFolder = outDir;
        AppPlatform.AssetFolder = Path.Combine(outDir, "assets");
        foreach (var sub in new[] { "Slimes", "Icons", "Textures" }) Directory.CreateDirectory(Path.Combine(outDir, sub));
        const int W = 540, H = 960;
        var host = new HeadlessHost(W, H) { WaitForSettingsWrites = false };
        Log.OpenFile(Path.Combine(outDir, "gloop.log"));
        var problems = new List<string>();
        Log.Written += (l, m) => { if (l >= LogLevel.Warning) lock (problems) problems.Add($"[{l}] {m}"); };
        Settings.Open(Path.Combine(outDir, "settings.json"));
        Boot.Configure(new GameOptions());
        Boot.RegisterScenes();

        var scenes = Boot.Scenes.Select(s => s.name).ToArray();
        var rng = new Random(27);
        var total = Stopwatch.StartNew();
        var clock = Stopwatch.StartNew();
        double last = 0;
        int round = 0;
        var firstRound = (rss: 0L, heap: 0L);
        void Frame()
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(now - last, 1e-3, 0.1);
            last = now;
            host.Step(1, dt);
        }
        Console.WriteLine("round  seconds  rss MB  heap MB  frames  median ms  p99 ms  longest ms  >50 ms  longest in      load ms  slowest load");
        while (total.Elapsed.TotalMinutes < minutes)
        {
            round++;
            var times = new List<(double ms, string scene)>();
            var loads = new List<(double ms, string scene)>();
            foreach (var scene in scenes)
            {
                SceneManager.LoadScene(scene);
                var inScene = Stopwatch.StartNew();
                int frame = 0;
                while (inScene.Elapsed.TotalSeconds < 4)
                {
                    // A finger drags across the window; now and then a second one, a tap, or Escape.
                    int phase = frame % 90;
                    float x = W * (0.2f + 0.6f * (float)rng.NextDouble()), y = H * (0.2f + 0.6f * (float)rng.NextDouble());
                    if (phase == 0) host.FingerDown(0, x, y);
                    else if (phase < 60) host.FingerMove(0, x, y);
                    else if (phase == 60) host.FingerUp(0);
                    if (phase == 20) host.FingerDown(1, W - x, H - y);
                    if (phase == 50) host.FingerUp(1);
                    if (phase == 75) host.Click(x, y);
                    if (frame == 200) host.Press(KeyCode.Escape);
                    string sceneBefore = SceneManager.GetActiveScene().name;
                    long t0 = Stopwatch.GetTimestamp();
                    Frame();
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    // A frame that builds a scene (the first one, or one the scene moves on in by itself, such as the
                    // splash) is a load, not a frame of play; loads are counted apart.
                    if (frame == 0 || SceneManager.GetActiveScene().name != sceneBefore) loads.Add((ms, SceneManager.GetActiveScene().name));
                    else times.Add((ms, scene));
                    frame++;
                    // Paced like the app (60 updates a second), so the run sees as many frames as a user would.
                    double spare = 1000.0 / 60 - ms;
                    if (spare > 1) Thread.Sleep((int)spare);
                }
                host.FingerUp(0); host.FingerUp(1);
            }
            // The headless host keeps every log line and every sound played, for tests; the app keeps neither.
            lock (host.LogLines) host.LogLines.Clear();
            host.Audio.History.Clear();
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            long rss = Process.GetCurrentProcess().WorkingSet64, heap = GC.GetTotalMemory(false);
            if (round == 1) firstRound = (rss, heap);
            var sorted = times.Select(t => t.ms).Order().ToArray();
            var longest = times.MaxBy(t => t.ms);
            var longestLoad = loads.MaxBy(t => t.ms);
            int over50 = times.Count(t => t.ms > 50);
            Console.WriteLine($"{round,5}  {total.Elapsed.TotalSeconds,7:F0}  {rss / 1048576.0,6:F0}  {heap / 1048576.0,7:F1}  {times.Count,6}  " +
                $"{sorted[sorted.Length / 2],9:F2}  {sorted[(int)(sorted.Length * 0.99)],6:F2}  {longest.ms,10:F1}  {over50,7}  {longest.scene,-14}  {longestLoad.ms,8:F0}  {longestLoad.scene}");
        }
        Console.WriteLine($"first round: {firstRound.rss / 1048576.0:F0} MB resident, {firstRound.heap / 1048576.0:F1} MB heap");
        lock (problems)
        {
            Console.WriteLine($"{problems.Count} warnings and errors in the log");
            foreach (var g in problems.GroupBy(p => p).OrderByDescending(g => g.Count()).Take(20)) Console.WriteLine($"  {g.Count(),5} × {g.Key}");
            return problems.Any(p => p.StartsWith("[Error]")) ? 1 : 0;
        }
    }
}
