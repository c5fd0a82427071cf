/*
 * Checks the controls that step through the built-in slimes: the arrow buttons, the keys and
 * ShowBuiltInSlime with a number outside the table. Scene boots the slime scene on a host the test
 * has already made and runs one frame; input then goes through that host, and the result is read
 * from Slimer.currentSlime and the material and sound on show.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Catalogue;

public class SlimeSwitcherTests
{
    static Slimer Scene(HeadlessHost host)
    {
        Boot.Configure(new GameOptions());
        Boot.RegisterScenes();
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        host.Step(1, 1f / 40f);
        return Slimer.instance!;
    }

    /// <summary>
    /// Looks the button up by name and returns the middle of its screen rectangle, so clicks follow
    /// the layout and need no fixed coordinates.
    /// </summary>
    static System.Numerics.Vector2 Centre(string name)
    {
        var rt = GameObject.Find(name)!.rectTransform!;
        return rt.ScreenRect().center;
    }

    [Fact]
    public void The_arrow_buttons_step_through_the_slimes_and_wrap()
    {
        var host = new HeadlessHost(540, 960);
        var s = Scene(host);
        int n = s.slimeData.Length;
        Assert.Equal(0, s.currentSlime);

        var next = Centre("NextSlime");
        host.Click(next.X, next.Y);
        Assert.Equal(1, s.currentSlime);
        // Init swaps in a readable copy of the picture, which keeps its name.
        Assert.Equal(s.SlimeMaterials[1]!.mainTexture!.name, s.meshRenderer!.sharedMaterial!.mainTexture!.name);
        Assert.Equal(s.slimeData[1]!.ambientLightColor!.ToColor(), s.meshRenderer.sharedMaterial.color);
        Assert.Same(s.SlimeSound[s.slimeData[1]!.SoundIndex], s.moveAudio!.clip);

        var prev = Centre("PreviousSlime");
        // Slime 1 is on show, so the first click gives 0 and the second wraps round to n - 1.
        host.Click(prev.X, prev.Y);
        host.Click(prev.X, prev.Y);
        Assert.Equal(n - 1, s.currentSlime);
        // The shared preset material is never changed by showing a slime.
        Assert.NotSame(s.SlimeMaterials[n - 1], s.meshRenderer.sharedMaterial);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, 1)]
    [InlineData(KeyCode.PageDown, 1)]
    [InlineData(KeyCode.LeftArrow, -1)]
    [InlineData(KeyCode.PageUp, -1)]
    public void Keys_step_through_the_slimes(KeyCode key, int step)
    {
        var host = new HeadlessHost(540, 960);
        var s = Scene(host);
        int n = s.slimeData.Length;
        host.Key(key, true);
        host.Step(1, 1f / 40f);
        host.Key(key, false);
        host.Step(1, 1f / 40f);
        // C# keeps the sign of the remainder, so n is added before the second modulo: a step of -1
        // with n = 10 gives 9.
        Assert.Equal(((step % n) + n) % n, s.currentSlime);
    }

    [Fact]
    public void A_press_on_a_button_does_not_squish_the_slime()
    {
        var host = new HeadlessHost(540, 960);
        var s = Scene(host);
        var next = Centre("NextSlime");
        host.FingerDown(3, next.X, next.Y);
        host.Step(1, 1f / 40f);
        Assert.Contains(Input.fingers, f => f.StartedOverGui);
        // The finger drags 100 units across and 150 in y. Where the press began decides, so the
        // slime must stay untouched although the finger moves on.
        for (int k = 1; k <= 5; k++) { host.FingerMove(3, next.X - 20 * k, next.Y - 30 * k); host.Step(1, 1f / 40f); }
        Assert.False(s.isFingerActive);
        host.FingerUp(3);
        host.Step(1, 1f / 40f);
    }

    [Fact]
    public void A_number_outside_the_table_is_refused_and_logged()
    {
        var host = new HeadlessHost(540, 960);
        var s = Scene(host);
        // The length is the first number past the end and -1 the last before the start, so both
        // edges are tried.
        Assert.False(s.ShowBuiltInSlime(s.slimeData.Length));
        Assert.False(s.ShowBuiltInSlime(-1));
        Assert.Equal(0, s.currentSlime);
        Assert.True(host.Logged("is not in the preset table", LogLevel.Error));
    }
}
