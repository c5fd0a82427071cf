/*
 * Runs the menu shell's stored settings, prompts and timed screens on a headless host and checks
 * what a player would see. Each test makes its own ShellKit, which gives it a private data folder,
 * resets shared statics and registers the scenes. It then loads a scene or builds single
 * components through UiKit.Add, whose callback fills in their fields. Nothing moves until
 * k.Host.Step runs frames, so the waits are counted in frames: at 60 a second, 120 frames stand
 * for two seconds. Settings, AudioListener and Time are static, so the order of storing, resetting
 * and loading matters within a test.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Shell;

public class SettingsAndFlowTests
{
    [Fact]
    public void Sound_off_survives_a_restart_with_the_indicator_and_the_volume_in_step()
    {
        using var k = new ShellKit(540, 960);
        // The file lies in the kit's private folder, so the second run below can read what the
        // first one wrote, and Dispose removes it with the folder.
        var file = Path.Combine(k.Data, "settings.json");
        Settings.Open(file);
        k.Load(MenuSceneBuilder.SceneName, 2);
        var panel = ShellKit.Find("SettingsPanel");
        var sm = panel.GetComponent<SettingManager>()!;
        sm.Show();
        k.Host.Step(1);
        Assert.True(sm.on!.activeSelf); Assert.False(sm.off!.activeSelf);
        sm.AudioStatus();
        Assert.Equal(0f, AudioListener.volume);
        // The stored value is the reverse of the switch: 1 means silent and 0 means sound on.
        Assert.Equal(1, Settings.GetInt("Audio"));
        Assert.False(sm.on.activeSelf); Assert.True(sm.off.activeSelf);
        // Saving has to come before the resets: from there on the file is the only place that
        // still holds the choice.
        Settings.Save();

        // A new run: the stored choice is put into effect at start-up.
        EngineLoop.ResetAll();
        Settings.Reset();
        // The volume is back at 1 here, so the 0 found after start-up can only come from the
        // stored choice.
        Assert.Equal(1f, AudioListener.volume);
        Settings.Open(file);
        // The settings file is opened first, because start-up takes the volume from it. Both
        // volumes are checked before a scene is loaded: the choice must work without the settings
        // panel ever being opened.
        Boot.Configure(new GameOptions());
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(0f, k.Host.Audio.GlobalVolume);
        Boot.RegisterScenes();
        k.Load(MenuSceneBuilder.SceneName, 2);
        sm = ShellKit.Find("SettingsPanel").GetComponent<SettingManager>()!;
        sm.Show();
        k.Host.Step(1);
        Assert.False(sm.on!.activeSelf); Assert.True(sm.off!.activeSelf);
        // Even if something else changed the volume, the switch brings both back in step.
        AudioListener.volume = 0.3f;
        // The stored choice is still 1 (off) while the volume is 0.3. A switch that judged by the
        // volume would take the sound for on and turn it off; the expected result is on, with
        // volume 1 and stored value 0.
        sm.AudioStatus();
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(0, Settings.GetInt("Audio"));
        Assert.True(sm.on.activeSelf);
        // The settings are static, so they are cleared here rather than left pointing at a folder
        // that is about to be deleted.
        Settings.Reset();
    }

    /// <summary>
    /// The row with 7 shows that silence does not depend on the value being exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    [InlineData(7, 0f)]
    public void The_stored_sound_choice_sets_the_volume(int stored, float volume)
    {
        using var k = new ShellKit();
        Settings.SetInt("Audio", stored);
        SettingManager.ApplyStoredAudio();
        Assert.Equal(volume, AudioListener.volume);
    }

    [Fact]
    public void The_launch_count_prompt_opens_at_the_third_start_and_every_second_one_after_once_a_run()
    {
        using var k = new ShellKit();
        RateUs.counter = 1;
        var oth = new GameObject("Prompt");
        oth.SetActive(false);
        var shown = new List<int>();
        for (int start = 1; start <= 9; start++)
        {
            // One prompt object serves all the starts. It is hidden before each of them, so an
            // active prompt after the step was opened by this very start.
            oth.SetActive(false);
            // Each of the later turns comes in a run of its own: one rating question a run.
            if (start > 3) Prompts.NewVisit();
            var r = UiKit.Add<RateUs>(new GameObject("R" + start), x => x.oth = oth);
            k.Host.Step(1);
            if (oth.activeSelf) shown.Add(start);
        }
        Assert.Equal(new[] { 3, 5, 7, 9 }, shown);
        // Within one run the question is not asked again at the next turn.
        for (int start = 10; start <= 11; start++)
        {
            oth.SetActive(false);
            UiKit.Add<RateUs>(new GameObject("R" + start), x => x.oth = oth);
            k.Host.Step(1);
            // Start 11 is the next turn by the count (9 + 2), but no new visit began after start 9
            // had asked, so it must stay closed. Start 10 is off the schedule and is not checked.
            if (start == 11) Assert.False(oth.activeSelf);
        }
        Assert.True(k.Logged("RateUs counter 2"));
        var last = UiKit.Add<RateUs>(new GameObject("Last"), x => x.oth = oth);
        last.GoingToStore();
        Assert.Equal(1, Settings.GetInt("RateUs"));
        // After the visit to the store the counter must stand still. Four more starts are twice
        // the interval between two prompts, so a counter that still ran would show.
        int c = RateUs.counter;
        for (int i = 0; i < 4; i++) { UiKit.Add<RateUs>(new GameObject("After" + i), x => x.oth = oth); k.Host.Step(1); }
        Assert.Equal(c, RateUs.counter);
    }

    [Fact]
    public void The_full_screen_button_switches_the_window_and_follows_F11()
    {
        using var k = new ShellKit(540, 960);
        k.Load(MenuSceneBuilder.SceneName, 2);
        var mm = SceneQuery.Find<MenuManager>();
        // The button shows what a press will do, not the present state: the full-screen picture
        // while windowed, the exit picture while in full screen.
        Assert.Same(mm.FullScreen, mm.ButtonFS!.sprite);
        mm.ManageFullScreen();
        Assert.True(Screen.fullScreen);
        Assert.Same(mm.ExitFullScreen, mm.ButtonFS.sprite);
        Assert.True(k.Logged("in full screen"));
        // The change goes past the button, so only the menu's own work during the next frame can
        // bring the picture back in step.
        Screen.fullScreen = false; // F11 or the window manager
        k.Host.Step(1);
        Assert.Same(mm.FullScreen, mm.ButtonFS.sprite);
        // Two presses go into full screen and out again. The log text checked below is not matched
        // by the earlier entry, since "in full screen" does not contain "in exit full screen".
        mm.ManageFullScreen();
        mm.ManageFullScreen();
        Assert.False(Screen.fullScreen);
        Assert.True(k.Logged("in exit full screen"));
    }

    [Fact]
    public void The_policy_scene_waits_for_the_notice_or_goes_on_after_two_real_seconds()
    {
        using var k = new ShellKit();
        var loadingObj = new GameObject("Loading"); loadingObj.SetActive(false);
        var panel = new GameObject("Panel"); panel.SetActive(false);
        UiKit.Add<LoadScene>(new GameObject("Policy"), l => { l.Loading = loadingObj; l.PrivacyPanel = panel; });
        // 200 frames are more than three seconds, longer than the wait of the accepted case, so
        // staying here shows that the scene waits for the notice and not for the clock.
        k.Host.Step(200);
        Assert.True(panel.activeSelf);
        Assert.NotEqual(MenuSceneBuilder.SceneName, k.Active);
        Assert.False(Settings.HasKey("CurrentPhase"));

        // The acceptance is stored before the second component is made, so that it finds the
        // choice already there when it starts.
        Settings.SetInt("Policy", 1);
        var l2 = UiKit.Add<LoadScene>(new GameObject("Policy2"), l => { l.Loading = loadingObj; l.PrivacyPanel = panel; });
        k.Host.Step(60);
        Assert.False(Settings.HasKey("CurrentPhase"));
        // One second has passed without a change. Up to 90 more frames make 2.5 s at most, which
        // brackets the two-second wait from both sides.
        Assert.True(k.Host.StepUntil(() => k.Active == MenuSceneBuilder.SceneName, 90));
        Assert.Equal(3, Settings.GetInt("CurrentPhase"));
        _ = l2;
    }

    /// <summary>
    /// Takes the place of a visible splash and keeps the reported progress in order, so the test
    /// can check the whole run of values and not just the last.
    /// </summary>
    sealed class RecordingSplash : SplashBase
    {
        public readonly List<float> Values = new();
        public bool Accepted;
        public override void OnAccept() => Accepted = true;
        public override void OnLoadingLevel(float value) => Values.Add(value);
    }

    [Fact]
    public void The_policy_popup_rises_its_progress_and_activates_the_next_scene_once_it_reached_one()
    {
        using var k = new ShellKit();
        // With the policy already accepted the popup has to call OnAccept by itself; nothing in
        // this test presses a button.
        Settings.SetInt("PrivacyPolicy", 1);
        var go = new GameObject("Popup");
        var rec = go.AddComponent<RecordingSplash>();
        UiKit.Add<SplashPopup>(go, p => { p.m_SplashBase = rec; p.LevelToLoadIndex = 1; p.LoadingDuration = 2f; });
        int frames = 0;
        // The cap of 400 frames (20 s) turns a popup that never finishes into a failed check
        // instead of an endless loop.
        while (k.Active != MenuSceneBuilder.SceneName && frames < 400) { k.Host.Step(1, 0.05f); frames++; }
        Assert.True(rec.Accepted);
        Assert.Equal(MenuSceneBuilder.SceneName, k.Active);
        var v = rec.Values;
        // Pairs each value with the one after it, so 0.1, 0.2, 0.3 is checked as (0.1, 0.2) and
        // (0.2, 0.3). Equal neighbours fail too.
        Assert.True(v.Zip(v.Skip(1)).All(p => p.Second > p.First));
        Assert.True(v[^1] >= 1f);
        // The value before the last is still below 1, so the scene changes on the first report
        // that reaches 1 and no further report follows.
        Assert.True(v[^2] < 1f);
        // 2 / 0.05 gives 40 reports; one either way is left for rounding in the summed time.
        Assert.InRange(v.Count, 39, 41); // 2 s in steps of 0.05 s
    }

    [Fact]
    public void The_flip_book_with_no_picture_time_changes_picture_every_frame_and_wraps()
    {
        using var k = new ShellKit();
        // Only the textures are named; the names read back from the sprites below are those of
        // their textures.
        var sprites = Enumerable.Range(0, 3).Select(i => Sprite.Create(new Texture2D(2, 2) { name = "p" + i })).ToList();
        var img = GameObject.CreateUI("Img").AddComponent<Image>();
        UiKit.Add<LoadingScreen>(img.gameObject, f => { f.loadingSprites = sprites; f.loadingImage = img; f.spriteChanrgeTime = 0; });
        var seen = new List<string>();
        // Seven frames go through three pictures twice and begin a third round, so both the first
        // picture and the wrap are covered.
        for (int i = 0; i < 7; i++) { k.Host.Step(1); seen.Add(img.sprite!.name); }
        Assert.Equal(new[] { "p0", "p1", "p2", "p0", "p1", "p2", "p0" }, seen);
    }

    [Fact]
    public void The_policy_notice_closed_without_accepting_comes_back_once_five_seconds_later()
    {
        using var k = new ShellKit();
        var pp = new GameObject("PP");
        var accepted = 0;
        var cb = UiKit.Add<PrivacyPanel_CB>(new GameObject("Notice"), c => { c.PPPanel = pp; c.OnAcceptPolicy.AddListener(() => accepted++); });
        Assert.True(pp.activeSelf);
        pp.SetActive(false);
        // Four seconds are too early. The 70 frames after them make 310 in all, about 5.2 s, just
        // past the five-second mark.
        k.Host.Step(60 * 4);
        Assert.False(pp.activeSelf);
        k.Host.Step(70);
        Assert.True(pp.activeSelf);
        pp.SetActive(false);
        // Closed a second time, the notice stays away for twelve seconds, more than twice the
        // delay: the reminder comes once only.
        k.Host.Step(60 * 12);
        Assert.False(pp.activeSelf);
        cb.AcceptOurPrivacyPolicy();
        Assert.Equal(1, accepted);
        Assert.Equal(1, Settings.GetInt("PrivacyPolicy"));
        // Accepted: a notice made later raises the event and stays closed, also after five seconds.
        var pp2 = new GameObject("PP2");
        // A new object starts active, so finding pp2 closed means the notice closed it. The
        // listener is added in the callback, early enough to hear the event raised for the stored
        // acceptance, which takes the shared count from 1 to 2.
        UiKit.Add<PrivacyPanel_CB>(new GameObject("Notice2"), c => { c.PPPanel = pp2; c.OnAcceptPolicy.AddListener(() => accepted++); });
        k.Host.Step(400);
        Assert.False(pp2.activeSelf);
        Assert.Equal(2, accepted);
    }

    [Fact]
    public void The_tap_to_continue_overlay_gets_ready_after_two_seconds_and_cleans_up()
    {
        using var k = new ShellKit();
        k.Load(LaunchSceneBuilder.SceneName, 1);
        // The overlay gets a parent of its own because leaving hides the parent, not just the
        // overlay.
        var parent = GameObject.CreateUI("OverlayParent");
        var overlay = GameObject.CreateUI("Overlay", parent.transform);
        overlay.AddComponent<Image>();
        var b = overlay.AddComponent<Button>();
        var text = GameObject.CreateUI("T", overlay.transform).AddComponent<Text>();
        var h = UiKit.Add<LoadingHandeler_CB>(overlay, o => o._text = text);
        var ads = Gloop.Game.Monetization.AdsManager.Instance!;
        // The banner is put up first so that the overlay has something to replace: it shows the
        // larger ad instead and must give the banner back at the end.
        ads.ShowBanner();
        k.Host.Step(2);
        Assert.True(ads.MrecStatus);
        Assert.False(ads.BannerStatus);
        Assert.False(b.interactable);
        // With the two frames before, this makes 122 frames, just over two seconds.
        k.Host.Step(120);
        Assert.Equal("Tap To Continue", text.text);
        Assert.True(b.interactable);
        h.LoadNextScene();
        k.Host.Step(3);
        Assert.False(parent.activeSelf);
        Assert.False(ads.MrecStatus);
        Assert.True(ads.BannerStatus);
    }

    [Fact]
    public void The_delayed_reveal_shows_after_real_seconds_and_pulses_the_overview_flag_on_a_locked_panel()
    {
        using var k = new ShellKit();
        var target = new GameObject("Target");
        var animGo = new GameObject("Anim");
        var anim = animGo.AddComponent<Animator>();
        anim.AddState("Idle");
        var mute = new GameObject("Mute"); var unmute = new GameObject("Unmute");
        var video = UiKit.Add<ManageVideoAudio>(new GameObject("Video"), m => { m.MuteBTN = new[] { mute }; m.UnMuteBTN = new[] { unmute }; });
        video.MuteNow();
        var d = UiKit.Add<ShowObjectAfterDelay>(new GameObject("Reveal"), s =>
        {
            s.ObjectToShow = target; s.delayInterval = 1f; s.IsLockedPanel = true; s.videoAudio = video; s.ContentAnimator = anim;
        });
        // The target was active when it was made, so the reveal has to hide it at once, before its
        // delay begins to count.
        Assert.False(target.activeSelf);
        Assert.True(anim.GetBool("OverView"));
        Assert.True(mute.activeSelf);
        Time.timeScale = 0f; // real-time waits go on while the game time stands
        k.Host.Step(12);
        Assert.False(anim.GetBool("OverView"));
        // 12 + 55 = 67 frames, about 1.1 s, just past the delay of 1 s. The game time stood still
        // throughout.
        k.Host.Step(55);
        Assert.True(target.activeSelf);
        Time.timeScale = 1f;
        d.AfterExitAnimator();
        Assert.False(anim.enabled);
    }
}
