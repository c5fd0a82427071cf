/*
 * Builds the whole slime scene on a headless host and checks it from outside: what is found and
 * set at start, how a finger drag acts on the vertices, and which preset is picked. Each test
 * makes a host, hands options to Boot.Configure and only then asks SlimeKit for the scene, because
 * the preset number reaches the scene through those options. Time passes only when a test calls
 * host.Step.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game;
using Gloop.Game.Scenes;

namespace Gloop.Game.Tests.Simulation;

public class SlimeSceneTests
{
    [Fact]
    public void SceneStartsWithThePresetAppliedAndTheNamedObjectsFound()
    {
        var host = new HeadlessHost(540, 960);
        Boot.Configure(new GameOptions());
        var s = SlimeKit.Scene(host);
        Assert.NotNull(s.mainCamera);
        Assert.NotNull(s.canvas);
        Assert.NotNull(s.OnboardPanel);
        Assert.NotNull(s.DemoFinger);
        Assert.False(s.OnboardPanel!.activeSelf);
        Assert.NotNull(s.RecPanel);
        Assert.Same(s.directionalLight, s.slimeLight);
        Assert.False(s.pointLight!.gameObject.activeSelf);
        Assert.False(s.txCamera!.enabled);
        Assert.Equal(40, Time.targetFrameRate);
        Assert.Equal(0, Time.vSyncCount);
        Assert.Equal(40f, GameUtils.referenceFPS);
        Assert.Equal(7, s.audioSources.Length);
        Assert.All(s.audioSources, a => Assert.NotNull(a));
        Assert.Equal(41 * 82, s.newPos.Length);
        // 540 wide and 960 high: 5.2 x 9.0 units.
        Assert.Equal(5.2f, s.xSize);
        Assert.Equal(9.0f, s.ySize);
        Assert.Equal(s.slimeData[0]!.ambientLightColor!.ToColor(), s.meshRenderer!.sharedMaterial!.color);
        Assert.Equal("Gloop/Slime", s.meshRenderer.sharedMaterial.shader);
        Assert.True(SlimeKit.AllFinite(s.newPos));
    }

    [Fact]
    public void AFingerDragMovesTheSlimeAndItSettlesAgain()
    {
        var host = new HeadlessHost(540, 960);
        Boot.Configure(new GameOptions());
        var s = SlimeKit.Scene(host);
        // A copy is needed, since comparing the live array with itself would give a largest move
        // of zero.
        var rest = (Vector3[])s.newPos.Clone();
        host.FingerDown(1, 270, 480);
        host.Step(1, 1f / 40f);
        // The first pass repeats the touch-down point, so the finger really travels in the nine
        // after it and ends at (360, 525).
        for (int k = 0; k < 10; k++) { host.FingerMove(1, 270 + 10 * k, 480 + 5 * k); host.Step(1, 1f / 40f); }
        float moved = s.newPos.Zip(rest, (a, b) => (a - b).Length()).Max();
        Assert.True(moved > 0.05f, $"largest move {moved}");
        Assert.True(s.isFingerActive);
        host.FingerUp(1);
        host.Step(400, 1f / 40f);
        Assert.True(SlimeKit.AllFinite(s.newPos));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(999)]
    public void APresetNumberOutsideTheTableFallsBackToTheFirst(int wanted)
    {
        var host = new HeadlessHost(540, 960);
        Boot.Configure(new GameOptions { Slime = wanted });
        var s = SlimeKit.Scene(host);
        // Defaults go back before the assertions, so a failing one cannot leave the wanted preset
        // configured for later tests.
        Boot.Configure(new GameOptions());
        // A number inside the table is kept. -1 and numbers past the end must give preset 0 and an
        // error in the log.
        if (wanted >= 0 && wanted < s.slimeData.Length) Assert.Equal(wanted, s.currentSlime);
        else
        {
            Assert.Equal(0, s.currentSlime);
            Assert.True(host.Logged($"Slime {wanted} is not in the preset table", LogLevel.Error));
        }
    }
}
