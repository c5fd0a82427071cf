/*
 * Follows the launch splash from loading to the menu: its full length, a hold by the consent form,
 * skipping by a press, replay from the settings panel and the wording of its hint. Each test
 * builds a ShellKit, whose consent SDK never answers, and sets Time.timeScale to 0 itself where a
 * form is meant to be open. Frames are stepped by hand, so k.Host.Now gives simulated seconds that
 * go on even while the game time is held. SecondsUntilMenu serves the tests that measure the
 * length; the others compare k.Active after a few frames.
 */
using Gloop.Engine;
using Gloop.Game.Modes;
using Gloop.Game.Monetization;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Shell;

public class SplashTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Steps until the menu is active and returns the host's clock at that moment, not a duration:
    /// callers subtract their own start. After maxFrames (6000 frames are 100 s) it returns NaN,
    /// which lies in no range and so fails the caller's check. The callback gets the frame number
    /// before each step.
    /// </summary>
    static double SecondsUntilMenu(ShellKit k, int maxFrames = 6000, Action<int>? each = null)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            if (k.Active == MenuSceneBuilder.SceneName) return k.Host.Now;
            each?.Invoke(f);
            k.Host.Step(1, Dt);
        }
        return double.NaN;
    }

    [Fact]
    public void Untouched_the_splash_reaches_the_menu_after_six_seconds_and_the_letter_delays_and_asks_for_the_banner()
    {
        using var k = new ShellKit(540, 960);
        // Loading with no frames lets the start time be read before the animation has moved.
        k.Load(LaunchSceneBuilder.SceneName, 0);
        double start = k.Host.Now;
        double t = SecondsUntilMenu(k) - start;
        float expected = SplashLarkspur.TotalSeconds(LaunchSceneBuilder.FirstWordText.Length, LaunchSceneBuilder.SecondWordText.Length);
        // Six seconds plus two seconds of letter delays for the two words. A change to the words
        // or the delays shows here first, apart from the measured time.
        Assert.Equal(8.0f, expected, 3);
        // At most 0.02 s early for rounding, and up to six frames (0.1 s) late for the scene
        // change.
        Assert.InRange(t, expected - 0.02, expected + 6 * Dt);
        Assert.True(Gloop.Game.Monetization.AdsManager.Instance!.BannerStatus); // the banner was asked for
        Assert.True(k.Logged("GatherConsent")); // consent gathering started
        Assert.Equal(1, Settings.GetInt("PrivacyPolicy"));
        // The launch flow is over: the first-run tour may end with its end card.
        Assert.Equal(3, Settings.GetInt(SettingKeys.CurrentPhase));
    }

    [Fact]
    public void A_consent_form_kept_open_for_a_minute_holds_the_splash_where_it_was()
    {
        using var k = new ShellKit(540, 960);
        k.Load(LaunchSceneBuilder.SceneName, 0);
        double start = k.Host.Now;
        k.Host.Step(60, Dt); // one second of animation
        var splash = SceneQuery.Find<SplashLarkspur>();
        Time.timeScale = 0f; // what the consent form does while it is up
        // 3600 frames are sixty seconds on the host's clock but none in game time, so the
        // animation must stand where it was after its first second.
        k.Host.Step(3600, Dt);
        Assert.Equal(LaunchSceneBuilder.SceneName, k.Active);
        Assert.False(splash.AnimationDone);
        Time.timeScale = 1f;
        double t = SecondsUntilMenu(k) - start;
        // The held minute adds to the eight seconds: 68 s on the host's clock, with up to eight
        // frames to spare.
        Assert.InRange(t, 60 + 8.0 - 0.05, 60 + 8.0 + 8 * Dt);
    }

    [Theory]
    [InlineData("space")]
    [InlineData("enter")]
    [InlineData("click")]
    [InlineData("tap")]
    public void A_press_during_the_logo_skips_to_the_menu(string how)
    {
        using var k = new ShellKit(540, 960);
        // Thirty frames put the splash about half a second into its eight, so reaching the menu
        // two frames after the press can only be the skip.
        k.Load(LaunchSceneBuilder.SceneName, 30);
        switch (how)
        {
            case "space": k.Host.Press(KeyCode.Space); break;
            case "enter": k.Host.Press(KeyCode.Return); break;
            case "click": k.Host.MouseMove(270, 480); k.Host.MouseButton(0, true); break;
            default: k.Host.FingerDown(3, 270, 480); break;
        }
        k.Host.Step(2, Dt);
        Assert.Equal(MenuSceneBuilder.SceneName, k.Active);
        Assert.True(k.Logged("Splash skipped"));
        // A skip has to leave the same stored values as a splash that ran to its end.
        Assert.Equal(1, Settings.GetInt("PrivacyPolicy"));
        Assert.Equal(3, Settings.GetInt(SettingKeys.CurrentPhase));
    }

    [Fact]
    public void Presses_while_the_consent_form_is_up_belong_to_the_form()
    {
        using var k = new ShellKit(540, 960);
        k.Load(LaunchSceneBuilder.SceneName, 30);
        Time.timeScale = 0f;
        k.Host.Press(KeyCode.Space);
        k.Host.Step(5, Dt);
        Assert.Equal(LaunchSceneBuilder.SceneName, k.Active);
        // The form closes with a press: that same press does not skip.
        Time.timeScale = 1f;
        // The press arrives in the first frame after the hold ends. The splash must still refuse
        // it, or the press that closes the form would also skip the logo.
        k.Host.Press(KeyCode.Return);
        k.Host.Step(1, Dt);
        Assert.Equal(LaunchSceneBuilder.SceneName, k.Active);
        k.Host.Step(5, Dt);
        // Five frames later a fresh press counts again, so the refusal does not last.
        k.Host.Press(KeyCode.Space);
        k.Host.Step(2, Dt);
        Assert.Equal(MenuSceneBuilder.SceneName, k.Active);
    }

    [Fact]
    public void Home_from_the_settings_panel_replays_the_splash()
    {
        using var k = new ShellKit(540, 960);
        k.Load(MenuSceneBuilder.SceneName, 2);
        var settings = ShellKit.Find("SettingsPanel").GetComponent<SettingManager>()!;
        settings.Show();
        settings.Home();
        // The scene change may take some frames; StepUntil ends as soon as the launch scene is
        // active and gives up after 60.
        Assert.True(k.Host.StepUntil(() => k.Active == LaunchSceneBuilder.SceneName, 60));
        Assert.Equal(LaunchSceneBuilder.SceneName, k.Active);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_hint_says_click_to_a_mouse_and_tap_after_a_touch_and_keeps_it_for_the_next_splash()
    {
        using var k = new ShellKit(540, 960);
        k.Load(LaunchSceneBuilder.SceneName, 1);
        var hint = ShellKit.Find("Hint").GetComponent<Text>()!;
        Assert.Equal("Click to skip", hint.text);
        Time.timeScale = 0f; // held, as by a consent form, so presses do not skip
        k.Host.FingerDown(3, 270, 480); k.Host.Step(); k.Host.FingerUp(3); k.Host.Step();
        Assert.Equal("Tap to skip", hint.text);
        k.Host.Click(270, 480);
        Assert.Equal("Click to skip", hint.text);
        // Another touch makes the last press a tap, the opposite of the opening words, so the next
        // splash can only say "Tap" if the choice outlives the scene.
        k.Host.FingerDown(3, 270, 480); k.Host.Step(); k.Host.FingerUp(3); k.Host.Step();
        // A later splash (home from a scene) opens with the words of the last press.
        Time.timeScale = 1f;
        k.Load(LaunchSceneBuilder.SceneName, 1);
        Assert.Equal("Tap to skip", ShellKit.Find("Hint").GetComponent<Text>()!.text);
    }
}

/// <summary>
/// Looks a component up by type and throws with the type's name if there is none, so a test stops
/// at the missing object and not later at a null.
/// </summary>
internal static class SceneQuery
{
    public static T Find<T>() where T : class => SceneManager.FindAll<T>(true).FirstOrDefault() ?? throw new InvalidOperationException("No " + typeof(T).Name);
}
