using System.Diagnostics;
using Gloop.Engine;
using Gloop.Game.Content;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Tools.ContactSheets;

/// <summary>How long the generated content takes: each texture (best of four), all slime materials cold and warm,
/// all sounds.</summary>
static class Timings
{
    public static void Report(TextWriter o)
    {
        foreach (var info in SlimeTextures.All)
        {
            double best = double.MaxValue;
            for (int r = 0; r < 4; r++)
            {
                var sw = Stopwatch.StartNew();
                SlimeTextures.GenerateRaw(info.Name, 777 + r);
                // The fastest of four runs, each with its own seed, is the one least disturbed by
                // start-up costs and other load.
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            }
            o.WriteLine($"{info.Name,-26} {info.Width}x{info.Height} best {best,7:F1} ms");
        }
        new HeadlessHost();
        var watch = Stopwatch.StartNew();
        var first = SlimeMaterialLibrary.Build();
        double cold = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        // Built a second time only for its duration; it has to follow the first call directly to
        // show the warm time.
        SlimeMaterialLibrary.Build();
        double warm = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        // Registration falls inside the measured time for the sounds.
        ContentLibrary.RegisterAll();
        foreach (var n in SlimeSounds.AllNames) Assets.Load<AudioClip>("Audio/" + n);
        double sounds = watch.Elapsed.TotalMilliseconds;
        o.WriteLine($"Build (generating {first.Length} slime textures + maps): {cold:F0} ms; again: {warm:F1} ms; all {SlimeSounds.AllNames.Count} sounds: {sounds:F0} ms");
        o.WriteLine(SlimeMaterialLibrary.Describe());
    }
}
