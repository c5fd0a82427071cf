using System.Diagnostics;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Tools.KillHarness;

/// <summary>The writer: the game on the headless host with the data folder given, its frame loop running in real
/// time (so the settings flush happens as in the app), one write of the store per frame. Prints "start N" (where the
/// store stood) and "done N" after each finished write, until it is killed.</summary>
static class Writer
{
    public static int Run(string storeName, string dir)
    {
        var store = Store.All.Single(s => s.Name == storeName);
        AppPlatform.DataFolder = dir;
        AppPlatform.AssetFolder = Path.Combine(dir, "assets");
        foreach (var sub in new[] { "Slimes", "Icons", "Textures" })
        {
            Directory.CreateDirectory(Path.Combine(dir, sub));
            Directory.CreateDirectory(Path.Combine(AppPlatform.AssetFolder, sub));
        }
        var host = new HeadlessHost(540, 960) { WaitForSettingsWrites = false };
        Log.OpenFile(Path.Combine(dir, "gloop.log"));
        // Where the store stood: read as the app reads it, before the game touches it.
        long n = store.Count(dir);
        Settings.Open(Path.Combine(dir, "settings.json"));
        Boot.Configure(new GameOptions());
        Boot.RegisterScenes();
        if (store.NeedsSlimeScene)
        {
            SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
            host.Step(2, 1f / 40f);
        }
        Console.Out.Flush();
        Console.WriteLine($"start {n}");
        Console.Out.Flush();
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (true)
        {
            store.Write(++n);
            Console.WriteLine($"done {n}");
            Console.Out.Flush();
            double now = clock.Elapsed.TotalSeconds;
            host.Step(1, (float)Math.Max(1e-3, now - last));
            last = now;
        }
    }
}
