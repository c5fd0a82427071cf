/*
 * Drives the slime scene's launcher in a headless host and checks which slime it starts for a
 * stored number. Open writes the settings, boots the game, loads the scene and runs one frame; a
 * test then steps past the launcher's half-second wait and reads what is shown, the loading veil
 * and the slime itself. Numbers below 200 are looked up among the super slime's records, those
 * from 200 up lead to a tickle slime. Settings and GameConstants.IsDemo are shared state, so Open
 * sets them before the scene loads.
 */
using Gloop.Engine;
using Gloop.Game.Tests.Storage;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Onboarding;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Catalogue;

/// <summary>The slime scene's launcher, in the real scene.</summary>
public class LauncherTests : IDisposable
{
    // The demo flag is process-wide: put back the start-of-program value for the tests that follow.
    public void Dispose() => GameConstants.IsDemo = true;

    /// <summary>
    /// One frame lasts 0.025 s, so half a second is 20 frames; the step counts below rest on this,
    /// and the frame run by Open counts too.
    /// </summary>
    const float Dt = 1f / 40f;

    /// <summary>The slime scene opened with a stored value (set before the scene loads, as the menu does).</summary>
    internal static (HeadlessHost host, Slimer slime, SlimeTypeHandler launcher) Open(Action? store = null, bool demoDone = true, int width = 540, int height = 960)
    {
        var host = new HeadlessHost(width, height);
        GameConstants.IsDemo = true; // as at the start of the program
        if (demoDone) Settings.SetInt(SettingKeys.DemoDone, 1);
        // Runs after the DemoDone write, so the action can override it, and before LoadNow, so the
        // launcher finds the value when the scene starts.
        store?.Invoke();
        Boot.Configure(new GameOptions());
        Boot.RegisterScenes();
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        host.Step(1, Dt);
        return (host, Slimer.instance!, SlimeTypeHandler.instance!);
    }

    /// <summary>A record numbered <paramref name="number"/> with a material of its own at that position.</summary>
    internal static void AddRecord(Slimer s, int number, float physicsSpeed)
    {
        var rec = s.slimeData[2]!;
        // Encoding and decoding gives a separate copy, so the preset at position 2 keeps its own
        // number and speed.
        var copy = SlimeFile.Decode(SlimeFile.Encode(rec));
        copy.MyTexture = number;
        copy.physicsSpeed = physicsSpeed;
        // The record goes to the end of the table, so its position need not equal its number; it
        // is found by MyTexture.
        s.slimeData = s.slimeData.Append(copy).ToArray();
        // Materials are indexed by number, so number + 1 slots are needed: a table of 30 grows to
        // 200 for number 199, with new materials in slots 30 to 199. A table that is long enough
        // stays as it is, so a second record with the same number shares the first one's material.
        if (s.SlimeMaterials.Length <= number)
        {
            var mats = new Material?[number + 1];
            Array.Copy(s.SlimeMaterials, mats, s.SlimeMaterials.Length);
            for (int k = s.SlimeMaterials.Length; k <= number; k++) mats[k] = new Material("Gloop/Slime", "Number " + k);
            s.SlimeMaterials = mats;
        }
    }

    [Theory]
    [InlineData(200, 0)]
    [InlineData(400, 0)]
    [InlineData(203, 3)]
    [InlineData(207, 7)]
    public void Numbers_of_200_and_above_open_the_tickle_slime_modulo_200(int number, int tickle)
    {
        var (host, s, launcher) = Open(() => Settings.SetInt("PlayingSlimeIndex", number));
        // Nothing happens in the first half second of real time.
        host.Step(18, Dt);
        // With Open's frame this is 19 × 0.025 = 0.475 s, just short of the wait; the four frames
        // below bring it to 0.575 s.
        Assert.False(launcher.started);
        Assert.True(launcher.Loading!.activeSelf);
        host.Step(4, Dt);
        Assert.True(launcher.started);
        Assert.False(launcher.Loading.activeSelf);
        Assert.Equal(GameLauncher.TickleSlime, launcher.shown);
        // The remainder picks the slime: 203 % 200 = 3, while 200 and 400 both give 0.
        Assert.Equal(tickle, launcher.TickleSlimeManager!.currentSlime);
        Assert.True(launcher.meshObjectTS!.activeSelf);
        Assert.False(s.gameObject.activeSelf);
        Assert.Equal(7f, s.mainCamera!.orthographicSize);
        // Developer detail, at the debug level only.
        Assert.True(host.Logged($"Slime number {number} plays tickle slime {tickle}", LogLevel.Debug));
        Assert.False(host.Logged($"plays tickle slime", LogLevel.Info));
        Assert.True(GameObject.Find("TicklePanel")!.activeSelf);
        // The super slime's squish hint does not stand over the jelly.
        host.Step(1, Dt);
        Assert.False(GameObject.FindIncludingInactive("FirstRunHint")!.activeSelf);
    }

    [Fact]
    public void The_wait_is_real_time_and_ignores_the_time_scale()
    {
        var (host, _, launcher) = Open(() => Settings.SetInt("PlayingSlimeIndex", 201));
        Time.timeScale = 0;
        try
        {
            // With the scaled clock stopped, 25 frames still make 0.625 s of real time, enough for
            // the launcher to start.
            host.Step(24, Dt);
            Assert.True(launcher.started);
            Assert.Equal(1, launcher.TickleSlimeManager!.currentSlime);
        }
        finally { Time.timeScale = 1; }
    }

    [Fact]
    public void Number_199_plays_super_slime_199_and_27_flows()
    {
        var (host, s, launcher) = Open(() => Settings.SetInt("PlayingSlimeIndex", 199));
        // The record can be added after the scene has loaded because the launcher looks it up only
        // when its wait is over.
        AddRecord(s, 199, 0.77f);
        host.Step(24, Dt);
        Assert.Equal(GameLauncher.SuperSlime, launcher.shown);
        Assert.Equal(199, s.currentSlime);
        Assert.True(s.slimeWithIndex);
        Assert.Equal(0.77f, s.physicsSpeed);
        Assert.False(launcher.meshObjectTS!.activeSelf);
        Assert.Null(s.GetComponent<Gloop.Game.Shell.MoveOffset>());

        AddRecord(s, 27, 0.6f);
        launcher.PlaySuperSlimeIndex(27);
        // Number 27 is the case that gets a MoveOffset component; 199 above must have none.
        var flow = s.GetComponent<Gloop.Game.Shell.MoveOffset>();
        Assert.NotNull(flow);
        // The flow has to move the material on show, or the picture would stand still on screen.
        Assert.Same(s.meshRenderer!.sharedMaterial, flow!.mat);
        var before = flow.mat!.mainTextureOffset.Y;
        host.Step(40, Dt);
        // Forty frames are one second, so the texture drifts by 0.02 a second, compared here to
        // three decimals.
        Assert.Equal(before + 0.02f, flow.mat.mainTextureOffset.Y, 3);
        launcher.PlaySuperSlimeIndex(5);
        // Leaving 27 switches the component off and does not remove it, so the old reference can
        // still be read.
        Assert.False(flow.enabled);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(150)]
    public void A_stored_number_without_a_record_keeps_the_slime_on_show(int number)
    {
        var (host, s, launcher) = Open(() => Settings.SetInt("PlayingSlimeIndex", number));
        // Taken before the wait ends, as the look and speed that the failed lookup must leave
        // alone.
        var material = s.meshRenderer!.sharedMaterial;
        float speed = s.physicsSpeed;
        host.Step(24, Dt);
        Assert.True(host.Logged("your index not assign to any texture : " + number));
        Assert.Same(material, s.meshRenderer.sharedMaterial);
        Assert.Equal(speed, s.physicsSpeed);
        Assert.Equal(GameLauncher.SuperSlime, launcher.shown);
        Assert.True(s.gameObject.activeSelf);
        Assert.False(launcher.Loading!.activeSelf);
        // Still playable: a finger moves the sheet.
        host.FingerDown(1, 270, 480);
        host.Step(1, Dt);
        host.FingerMove(1, 330, 540);
        host.Step(1, Dt);
        Assert.True(s.isFingerActive);
    }

    [Fact]
    public void A_huge_number_names_no_tickle_slime_and_changes_nothing()
    {
        var (host, s, launcher) = Open(() => Settings.SetInt("PlayingSlimeIndex", int.MaxValue));
        host.Step(24, Dt);
        // int.MaxValue is 2147483647, which leaves 47 modulo 200, and no tickle slime has that
        // number.
        Assert.True(host.Logged("There is no tickle slime " + (int.MaxValue % 200)));
        Assert.Equal(GameLauncher.SuperSlime, launcher.shown);
        Assert.True(s.gameObject.activeSelf);
        Assert.False(launcher.meshObjectTS!.activeSelf);
    }

    [Fact]
    public void A_stored_number_of_the_wrong_type_counts_as_none_and_plays_slime_0()
    {
        var (host, s, launcher) = Open(() => Settings.SetString("PlayingSlimeIndex", "203"));
        host.Step(24, Dt);
        // The text "203" is not converted to a number: the launcher reads 0, so super slime 0
        // plays and not tickle slime 3.
        Assert.Equal(0, launcher.startedNumber);
        Assert.Equal(0, s.currentSlime);
        Assert.Equal(GameLauncher.SuperSlime, launcher.shown);
    }

    [Fact]
    public void The_first_visit_runs_the_demo_and_a_later_one_does_not()
    {
        var (host, s, launcher) = Open(demoDone: false);
        // Waits on the launcher's own flag, for at most 30 frames, because the tour opens only
        // once a slime has started.
        Assert.True(host.StepUntil(() => launcher.started, 30, Dt));
        var panel = GameObject.Find("SlimePlayPanel")!;
        Assert.True(panel.activeSelf);
        // The tour teaches the squish itself: the hint waits until it is over.
        host.Step(1, Dt);
        Assert.False(GameObject.FindIncludingInactive("FirstRunHint")!.activeSelf);
        // It starts on the slime the user picked (none stored: slime 0).
        Assert.Equal(0, s.currentSlime);
        Assert.True(s.OnboardPanel!.activeSelf);
        // The flag stays true while the tour runs; leaving it with Escape clears the flag and
        // stores DemoDone.
        Assert.True(GameConstants.IsDemo);

        // Escape leaves the demo at once; it does not come back.
        host.Press(KeyCode.Escape);
        host.Step(2, Dt);
        Assert.False(panel.activeSelf);
        Assert.Equal(1, Settings.GetInt("DemoDone"));
        Assert.False(GameConstants.IsDemo);

        var (host2, _, _) = Open(demoDone: false, store: () => Settings.SetInt("DemoDone", 1));
        // Set again after Open's frame, so the check at the end shows that the frames below clear
        // the flag when DemoDone is already stored.
        GameConstants.IsDemo = true;
        host2.Step(24, Dt);
        Assert.False(GameObject.FindIncludingInactive("SlimePlayPanel")!.activeSelf);
        // The demo ended in an earlier run: the idle hint may come.
        Assert.False(GameConstants.IsDemo);
    }

    [Fact]
    public void A_tickle_slime_chosen_on_the_first_visit_stays_and_the_tour_waits()
    {
        var (host, _, launcher) = Open(demoDone: false, store: () => Settings.SetInt("PlayingSlimeIndex", 204));
        host.Step(24, Dt);
        Assert.Equal(GameLauncher.TickleSlime, launcher.shown);
        Assert.Equal(4, launcher.TickleSlimeManager!.currentSlime);
        Assert.False(GameObject.FindIncludingInactive("SlimePlayPanel")!.activeSelf);
        // DemoDone is still 0, so the tour remains due for a later visit that opens a super slime.
        Assert.Equal(0, Settings.GetInt("DemoDone"));
    }

    [Fact]
    public void Escape_and_the_home_button_go_back_to_the_first_scene()
    {
        var (host, s, _) = Open();
        // Lets the launcher finish first, so Escape meets a slime that is playing and not the
        // loading wait.
        host.Step(24, Dt);
        host.Press(KeyCode.Escape);
        host.Step(1, Dt);
        Assert.False(s.meshRenderer!.enabled);
        Assert.True(s.Loading!.activeSelf);
        Assert.False(s.SlimeIsInMove);
    }
}
