using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Modes;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Scenes;

/// <summary>Untouched, every built-in slime settles flat: no dent stands in the sheet unless a finger made it.</summary>
public class RestShapeTests
{
    [Fact]
    public void No_built_in_slime_keeps_a_dent_when_untouched()
    {
        var dents = new List<string>();
        for (int n = 0; n < SlimePresets.Count; n++)
        {
            var host = new HeadlessHost(540, 960);
            Boot.Configure(new GameOptions { Slime = n });
            Boot.RegisterScenes();
            SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
            // The launcher starts the slime after half a second; its bubbles, which rise on purpose, are left out.
            host.Step(24, 1f / 40f);
            var s = Slimer.instance!;
            s.bubbleFrequency = 0;
            host.Step(80, 1f / 40f);
            // A dent stands where a vertex stays deeper (away from the viewer) than the sheet: the depth of each
            // vertex averaged over two seconds, so that waves still running over a springy slime average out.
            var sum = new double[s.newPos.Length];
            const int Frames = 80;
            for (int f = 0; f < Frames; f++)
            {
                host.Step(1, 1f / 40f);
                for (int i = 0; i < sum.Length; i++) sum[i] += s.newPos[i].Z;
            }
            double mean = sum.Average() / Frames;
            int at = Array.IndexOf(sum, sum.Max());
            double d = sum[at] / Frames - mean;
            // Springy slimes drift a little (up to 0.15 over four seconds); a bubble's moat stands 0.5 deep.
            if (d > 0.2) dents.Add($"slime {n}: {d:F3} deep at vertex ({at % s.xmax}, {at / s.xmax})");
        }
        Assert.Empty(dents);
    }
}
