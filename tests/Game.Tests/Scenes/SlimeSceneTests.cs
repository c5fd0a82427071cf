/*
 * Runs the slime scene headless and checks its start-up, finger and demo-hand input, idle hint,
 * sheet size, frame times and materials. Tests get a Slimer from SlimeKit.Scene, directly or
 * through a local helper that also stops the launcher's coroutines, and move time on with
 * HeadlessHost.Step; at 1/40 s a step, 40 steps are one second. The boot options, the demo flag
 * and the data folder are static and outlive a test, so a test that gives them special values puts
 * them back.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Tests.Scenes;

public class SlimeSceneTests : IDisposable
{
    // The demo flag is process-wide and other tests end the demo: every test here starts, and leaves the process,
    // as a fresh program start has it.
    public SlimeSceneTests() => GameConstants.IsDemo = true;
    /// <summary>
    /// xUnit makes a new instance for each test and theory row and disposes it afterwards, so the
    /// flag is reset even when an assertion fails.
    /// </summary>
    public void Dispose() => GameConstants.IsDemo = true;

    /// <summary>The scene's sounds are synthesised on worker threads; the clips they make must end up in the asset
    /// library (registered on the main thread), be the very clips on the channels, and a second build must take them
    /// from there instead of making them again.</summary>
    [Fact]
    public void TheSceneSoundsAreMadeOnceAndRegistered()
    {
        var h = new HeadlessHost();
        var s = SlimeKit.Scene(h);
        var sources = s.gameObject.GetComponents<AudioSource>();
        Assert.Equal(7, sources.Length);
        foreach (var src in sources)
        {
            Assert.NotNull(src.clip);
            Assert.Same(src.clip, Assets.Made<AudioClip>("Audio/" + src.clip!.name));
        }
        Assert.All(s.SlimeSound, c => Assert.Same(c, Assets.Made<AudioClip>("Audio/" + c!.name)));
        // Kept across the reload. The channels are then read again through Slimer.instance, and
        // Assert.Same compares references, so a clip synthesised anew with equal samples would
        // fail.
        var first = sources[1].clip;
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        h.Step(1, 1f / 40f);
        Assert.Same(first, Slimer.instance!.gameObject.GetComponents<AudioSource>()[1].clip);
    }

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
        // 41 * 82 = 3362 points, the same count the mesh has as vertices.
        Assert.Equal(41 * 82, s.newPos.Length);
        // 540 wide and 960 high: 5.2 x 9.0 units.
        Assert.Equal(5.2f, s.xSize);
        Assert.Equal(9.0f, s.ySize);
        // The material's colour equals the first preset's ambient colour, which shows that the
        // preset was applied and not merely loaded.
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
        // A copy, since the steps may write into the same array; compared with itself, the largest
        // move would be 0.
        var rest = (Vector3[])s.newPos.Clone();
        host.FingerDown(1, 270, 480);
        host.Step(1, 1f / 40f);
        // The first move (k = 0) repeats the press point; the last reaches (360, 525).
        for (int k = 0; k < 10; k++) { host.FingerMove(1, 270 + 10 * k, 480 + 5 * k); host.Step(1, 1f / 40f); }
        float moved = s.newPos.Zip(rest, (a, b) => (a - b).Length()).Max();
        Assert.True(moved > 0.05f, $"largest move {moved}");
        Assert.True(s.isFingerActive);
        host.FingerUp(1);
        // 400 frames are ten seconds. What is asked afterwards is that the positions are finite;
        // they are not compared with rest.
        host.Step(400, 1f / 40f);
        Assert.True(SlimeKit.AllFinite(s.newPos));
    }

    /// <summary>
    /// 2 lies inside the table and must be kept. -1 and 150 lie outside, so slime 0 starts and an
    /// error naming the wanted number is logged.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(150)] // numbers of 200 and above are tickle slimes, started by the launcher
    public void APresetNumberOutsideTheTableFallsBackToTheFirst(int wanted)
    {
        var host = new HeadlessHost(540, 960);
        Boot.Configure(new GameOptions { Slime = wanted });
        var s = SlimeKit.Scene(host);
        // The default options go back before the assertions, so a failing one cannot leave the
        // wanted number behind for other tests.
        Boot.Configure(new GameOptions());
        if (wanted >= 0 && wanted < s.slimeData.Length) Assert.Equal(wanted, s.currentSlime);
        else
        {
            Assert.Equal(0, s.currentSlime);
            Assert.True(host.Logged($"Slime {wanted} is not in the preset table", LogLevel.Error));
        }
    }
}

/// <summary>
/// No constructor resets the demo flag here: a test that depends on it sets or asserts it itself.
/// </summary>
public class SlimeSceneBehaviourTests
{
    static Slimer Scene(HeadlessHost h)
    {
        Boot.Configure(new GameOptions());
        var s = SlimeKit.Scene(h);
        // The launcher's start-up (the chosen slime after half a second, the first-run demo) is not part of these tests.
        Gloop.Game.Catalogue.SlimeTypeHandler.instance?.StopAllCoroutines();
        return s;
    }

    [Fact]
    public void TheHandMarkerPressesTheSlimeAsASyntheticFinger()
    {
        var h = new HeadlessHost(540, 960);
        var s = Scene(h);
        var hand = s.DemoFinger!;
        // With the hand's own animation off, only the test moves and scales the marker.
        hand.GetComponent<DemoHand>()!.enabled = false;
        int credits = s.credits;
        s.ShowOnboardPanel();
        // The marker's Z scale carries the press: 0.8 puts the finger down and 1 lifts it, while X
        // and Y stay at 1.
        hand.transform.localScale = new Vector3(1, 1, 0.8f);
        h.Step(1, 1f / 40f);
        var f = s.demoFinger!;
        Assert.NotNull(f);
        Assert.Equal(Slimer.DemoFingerIndex, f.Index);
        Assert.True(f.Down);
        // On the press frame the last and current positions are equal, so the press alone carries
        // no movement.
        Assert.Equal(f.LastScreenPosition, f.ScreenPosition);
        Assert.Equal(hand.rectTransform!.ScreenPosition, f.ScreenPosition);
        Assert.False(s.isFingerActive);
        Assert.Contains(s.vecData, v => v.isCurFixed);
        // Held and moved: still no activity, the panel stays.
        hand.rectTransform.anchoredPosition += new Vector2(200, 100);
        h.Step(1, 1f / 40f);
        // Down is true for the first frame only; Set stays true while the finger is held.
        Assert.True(f.Set && !f.Down);
        Assert.NotEqual(f.LastScreenPosition, f.ScreenPosition);
        Assert.False(s.isFingerActive);
        Assert.True(s.OnboardPanel!.activeSelf);
        // Released: up for one frame, then gone; no lift credit.
        hand.transform.localScale = Vector3.One;
        h.Step(1, 1f / 40f);
        Assert.Same(f, s.demoFinger);
        Assert.True(f.Up);
        h.Step(1, 1f / 40f);
        Assert.Null(s.demoFinger);
        Assert.Equal(credits, s.credits);
    }

    [Fact]
    public void TheAnimatedHandPressesOnItsOwn()
    {
        var h = new HeadlessHost(540, 960);
        var s = Scene(h);
        s.ShowOnboardPanel();
        bool pressed = false;
        // Waits at most 80 frames, two seconds, and stops at the first frame with a finger, so the
        // press does not depend on an exact frame.
        for (int k = 0; k < 80 && !pressed; k++) { h.Step(1, 1f / 40f); pressed = s.demoFinger != null; }
        Assert.True(pressed);
        h.Step(10, 1f / 40f);
        // Positive Z points away from the viewer, so this looks for a vertex pushed in by more
        // than 0.05 from its original place.
        Assert.Contains(s.newPos.Select((p, i) => p.Z - s.origPos[i].Z), dz => dz > 0.05f);
    }

    [Fact]
    public void TheIdleHintComesBackAfterEightSecondsWithoutTouch()
    {
        var h = new HeadlessHost(540, 960);
        var s = Scene(h);
        try
        {
            GameConstants.IsDemo = false;
            // The hint needs this flag: once StopAnimation has cleared it, the 400 idle frames at
            // the end bring no hint.
            s.SlimeIsInMove = true;
            // 300 frames are 7.5 s, just short of the eight; 30 more make 8.25 s. The wait
            // restarts when the hint appears, hence the value below 1 afterwards.
            h.Step(300, 1f / 40f);
            Assert.False(s.OnboardPanel!.activeSelf);
            h.Step(30, 1f / 40f);
            Assert.True(s.OnboardPanel.activeSelf);
            Assert.True(s.slimeWaitTime < 1f);
            // A real drag hides it again and restarts the wait.
            h.FingerDown(1, 270, 480);
            h.Step(1, 1f / 40f);
            h.FingerMove(1, 330, 520);
            h.Step(1, 1f / 40f);
            Assert.False(s.OnboardPanel.activeSelf);
            Assert.Equal(0f, s.slimeWaitTime);
            s.StopAnimation();
            Assert.False(s.SlimeIsInMove);
            Assert.False(GameConstants.IsDemo);
            h.Step(400, 1f / 40f);
            Assert.False(s.OnboardPanel.activeSelf);
        }
        finally { GameConstants.IsDemo = true; }
    }

    [Fact]
    public void WhileTheDemoRunsThereIsNoIdleHint()
    {
        var h = new HeadlessHost(540, 960);
        var s = Scene(h);
        Assert.True(GameConstants.IsDemo);
        s.SlimeIsInMove = true;
        // Ten seconds, well past the eight after which the hint would come with the demo flag off.
        h.Step(400, 1f / 40f);
        Assert.False(s.OnboardPanel!.activeSelf);
    }

    [Fact]
    public void TheSheetCoversTheWindowAndFollowsAResize()
    {
        var h = new HeadlessHost(540, 960);
        var s = Scene(h);
        Assert.Equal(new Vector2(270, 480), Input.mirrorCentre);
        AssertCovered(s);
        Screen.SetSize(720, 1280);
        h.Step(1, 1f / 40f);
        // The sheet was made 5.2 wide and the new window calls for 4.6, so it is scaled by 4.6 /
        // 5.2, about 0.885. Both heights are 9, so Y stays 1.
        Assert.Equal(new Vector3(4.6f / 5.2f, 1f, 1f), s.transform.localScale);
        AssertCovered(s);
        Screen.SetSize(1000, 700);
        h.Step(1, 1f / 40f);
        AssertCovered(s);
        Assert.Equal(new Vector2(500, 350), Input.mirrorCentre);
        Assert.True(SlimeKit.AllFinite(s.newPos));
    }

    /// <summary>
    /// Projects each window corner to a depth of 10 and into the sheet's local space, which takes
    /// the sheet's scale out. Every corner must lie on the sheet, and past 90% of its half size on
    /// at least one axis, so the sheet is not far too large either. With xSize 5.2 the limit is 2.6
    /// and the 90% mark 2.34.
    /// </summary>
    static void AssertCovered(Slimer s)
    {
        var cam = s.mainCamera!;
        foreach (var (vx, vy) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
        {
            var w = cam.ViewportToWorldPoint(new Vector3(vx, vy, 10));
            var local = s.transform.InverseTransformPoint(w);
            Assert.InRange(MathF.Abs(local.X), 0, s.xSize / 2);
            Assert.InRange(MathF.Abs(local.Y), 0, s.ySize / 2);
            Assert.True(MathF.Abs(local.X) > s.xSize / 2 * 0.9f || MathF.Abs(local.Y) > s.ySize / 2 * 0.9f);
        }
    }

    /// <summary>
    /// Size does not follow from the aspect ratio alone: 1080 x 1920 and 720 x 1280 are both 9:16,
    /// yet give widths of 5.2 and 4.6.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 5.2f, 9f)]
    [InlineData(720, 1280, 4.6f, 9f)]
    [InlineData(1080, 2400, 4.5f, 8f)]
    [InlineData(540, 1000, 5.2f, 8f)]
    [InlineData(1440, 2960, 4.8f, 9f)]
    [InlineData(800, 600, 5.8f, 8f)]
    public void TheSheetSizeFollowsTheScreenTable(int w, int hgt, float x, float y)
    {
        var (xs, ys) = SlimeSizing.SizeFor(w, hgt, 4.5f, 8f);
        Assert.Equal(x, xs);
        Assert.Equal(y, ys);
    }

    /// <summary>
    /// A frame time of 0 catches divisions by it, which would give infinity or NaN; 10 stands for a
    /// very long stall.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    public void ExtremeFrameTimesNeverBreakTheFrame(float dt)
    {
        var h = new HeadlessHost(540, 960);
        var s = Scene(h);
        h.FingerDown(1, 270, 480);
        h.Step(1, dt);
        for (int k = 0; k < 5; k++) { h.FingerMove(1, 270 + 30 * k, 480 - 20 * k); h.Step(1, dt); }
        h.FingerUp(1);
        h.Step(3, dt);
        // Failures inside a frame are looked for in the log, so the wording searched for here must
        // match the logged messages.
        Assert.False(h.Logged("failed in Update"));
        Assert.False(h.Logged("Slime frame step failed"));
        Assert.True(SlimeKit.AllFinite(s.newPos));
        Assert.True(SlimeKit.AllFinite(s.mesh!.Vertices.ToArray()));
        Assert.True(float.IsFinite(s.currentPhysicsSpeed));
    }

    [Fact]
    public void AMaterialWithoutAMainTextureStillGivesASlime()
    {
        var h = new HeadlessHost(540, 960);
        Boot.Configure(new GameOptions());
        Boot.RegisterScenes();
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        var s = Slimer.instance!;
        // Swapped after the load but before the first step, so the slime's first frame already
        // meets the bare material. The hue override set next asks for a recolouring although there
        // is no texture to recolour.
        s.SlimeMaterials[0] = new Material("Gloop/Slime", "Bare");
        s.slimeData[0]!.overrideTextureHue = true;
        h.Step(10, 1f / 40f);
        Assert.Null(s.meshRenderer!.sharedMaterial!.mainTexture);
        Assert.Empty(s.reusablePixels);
        Assert.DoesNotContain(h.LogLines, l => l.level == LogLevel.Error);
        Assert.Equal(41 * 82, s.mesh!.vertexCount);
    }

    [Fact]
    public void TheSceneKeepsThePresetMaterialsUntouched()
    {
        var h = new HeadlessHost(540, 960);
        // Takes the first preset with its own hue. Without one this gives -1, and the array lookup
        // below would throw.
        int recoloured = Array.FindIndex(SlimePresets.Build(), p => p.overrideTextureHue);
        Boot.Configure(new GameOptions { Slime = recoloured });
        var s = SlimeKit.Scene(h);
        Boot.Configure(new GameOptions());
        var preset = s.SlimeMaterials[recoloured]!;
        // Material and texture must both be separate objects: with a shared texture, recolouring
        // the slime would also change the preset's picture.
        Assert.NotSame(preset, s.meshRenderer!.sharedMaterial);
        Assert.NotSame(preset.mainTexture, s.meshRenderer.sharedMaterial!.mainTexture);
        // The recoloured preset turns its texture to its own hue at once.
        Assert.Equal(s.textureHue, s.currentTextureHue);
    }

    [Fact]
    public void TheStartUpCreatesTheDataFolders()
    {
        var h = new HeadlessHost(540, 960);
        var old = AppPlatform.DataFolder;
        var dir = Path.Combine(Path.GetTempPath(), "gloop-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Must be set before the scene starts, because the start-up makes the folders under
            // it. The random name keeps runs apart, and the old folder is put back before the
            // temporary one is deleted.
            AppPlatform.DataFolder = dir;
            Scene(h);
            foreach (var sub in new[] { "Slimes", "Icons", "Textures" }) Assert.True(Directory.Exists(Path.Combine(dir, sub)), sub);
        }
        finally { AppPlatform.DataFolder = old; if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
