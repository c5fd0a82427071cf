using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Catalogue;

public class SlimeLookWarmUpTests
{
    static Slimer Scene(HeadlessHost host)
    {
        // The host's world has a fresh asset library: pictures another test had made stay out of this scene's table.
        Boot.Configure(new GameOptions { Slime = 0 });
        Boot.RegisterScenes();
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        host.Step(1, 1f / 40f);
        return Slimer.instance!;
    }

    static Texture2D Picture(Slimer s, int n) => (Texture2D)s.SlimeMaterials[n]!.mainTexture!;

    /// <summary>Steps frames until <paramref name="done"/> holds (the pictures come from workers), at most 10 s of frames.</summary>
    static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        for (int i = 0; i < 400 && !done(); i++)
        {
            host.Step(1, 1f / 40f);
            if (!done()) Thread.Sleep(5);
        }
    }

    [Fact]
    public void Only_the_slime_on_show_and_its_neighbours_have_their_pictures_and_a_switch_gives_the_others_back()
    {
        var host = new HeadlessHost(540, 960);
        var s = Scene(host);
        int n = s.SlimeMaterials.Length;
        // Built: no slime far from the one on show has made its picture.
        for (int k = 3; k < n - 2; k++) Assert.False(Picture(s, k).isLoaded, $"slime {k}'s picture was made with the scene");

        // Once the launcher has shown slime 0, its neighbours' pictures are got ready.
        StepUntil(host, () => Picture(s, 1).isLoaded && Picture(s, n - 1).isLoaded);
        Assert.True(SlimeTypeHandler.instance!.started);
        Assert.True(Picture(s, 1).isLoaded);
        Assert.True(Picture(s, n - 1).isLoaded);
        Assert.False(Picture(s, n / 2).isLoaded);

        // Five steps on: slime 5 and its neighbours are ready, the pictures left behind are given back.
        for (int i = 0; i < 5; i++)
        {
            host.Key(KeyCode.RightArrow, true);
            host.Step(1, 1f / 40f);
            host.Key(KeyCode.RightArrow, false);
            host.Step(1, 1f / 40f);
        }
        Assert.Equal(5, s.currentSlime);
        StepUntil(host, () => Picture(s, 4).isLoaded && Picture(s, 6).isLoaded);
        host.Step(2, 1f / 40f);
        foreach (int k in new[] { 4, 5, 6 }) Assert.True(Picture(s, k).isLoaded, $"slime {k}");
        foreach (int k in new[] { 1, 2, n - 1 }) Assert.False(Picture(s, k).isLoaded, $"slime {k} kept its picture");
        // A picture given back is made again, the same, when it is next read.
        Assert.Equal(Gloop.Game.Content.SlimeTextures.GenerateRaw(Picture(s, 1).name), Picture(s, 1).RawArray);
    }
}
