/*
 * Checks when ads and their companions appear: the timed in-play interstitial, the no-internet
 * popup, the rewarded locks, the app-open ad, the hidden debug switch and the ad test panel. Tests
 * about timing drive game time with StepTo and read counters of pre-rolls and requests, so they
 * need no loaded ad. Tests that watch a real ad call MoneyBed.StartAds with the mediation ids
 * emptied, then wait with StepUntil until the direct network has one. Tests of stored state, such
 * as an opened lock, call Restart on the same bed, which keeps the settings file and clears the
 * statics.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Simulation;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Monetization;

public class PlacementTests
{
    /// <summary>
    /// The target is an absolute Time.time, not a duration. The last step may overshoot: in
    /// quarter-second steps from zero, 36.9 ends at 37.0 and 37.3 at 37.5. The small tolerance
    /// keeps a rounding error in the sum from costing an extra step. Time must be running, since at
    /// time scale 0 the loop would not end.
    /// </summary>
    static void StepTo(MoneyBed bed, float seconds, float dt = 0.25f)
    {
        while (Time.time < seconds - 1e-4f) bed.Host.Step(1, dt);
    }

    [Fact]
    public void The_in_play_interstitial_comes_at_37_and_74_seconds_each_two_seconds_after_its_pre_roll()
    {
        using var bed = new MoneyBed();
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        // The scene is registered with an empty builder, so the PlayGameAds found after the load
        // does not come from the scene's own content.
        SceneManager.Register("SlimeScene", _ => { });
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        var play = SceneManager.FindAll<PlayGameAds>().Single();
        Assert.NotNull(play.black);
        StepTo(bed, 36.9f);
        // Requests are counted even with no ad loaded, so the ad networks need not be started
        // here.
        Assert.Equal((0, 0), (play.PreRolls, ads.InterstitialRequests));
        StepTo(bed, 37.3f);
        // The pre-roll is what falls at 37 seconds: the black overlay is up, but the interstitial
        // is not yet asked for. The request follows two seconds later, at about 39.
        Assert.Equal((1, 0), (play.PreRolls, ads.InterstitialRequests));
        Assert.True(play.black!.activeSelf);
        StepTo(bed, 39.3f);
        Assert.Equal(1, ads.InterstitialRequests);
        Assert.Equal("InGameAd", AnalyticsManager.PlacementName);
        StepTo(bed, 75.9f);
        // Between the two steps of the second round: its pre-roll came at about 74 seconds, and
        // its request is due at about 76.
        Assert.Equal((2, 1), (play.PreRolls, ads.InterstitialRequests));
        StepTo(bed, 80f);
        Assert.Equal((2, 2), (play.PreRolls, ads.InterstitialRequests));
        Assert.False(play.black.activeSelf); // the overlay hid itself
    }

    [Fact]
    public void No_in_play_ad_lands_on_the_first_run_tour_and_the_rounds_come_again_once_it_is_left()
    {
        using var bed = new MoneyBed();
        Boot.RegisterScenes();
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        // Without this key the slime scene counts as a first run and starts the tour.
        Settings.DeleteKey(SettingKeys.DemoDone);
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        var play = SceneManager.FindAll<PlayGameAds>().Single();
        var demo = SlimeTypeHandler.instance!.demo!;
        Assert.True(bed.StepUntil(() => demo.running, 5, 0.25f), "the tour did not start");
        // Goes past the first round at 37 seconds, which has to be left out while the tour runs.
        StepTo(bed, 40f);
        Assert.Equal((0, 0), (play.PreRolls, ads.InterstitialRequests));
        Assert.True(demo.running);
        demo.Skip();
        // The tour is left at 40 seconds. Had the clock restarted there, the request would come
        // only at 40 + 37 + 2 = 79, so one pre-roll and one request by 77 belong to the round at
        // 74.
        StepTo(bed, 77f);
        Assert.Equal((1, 1), (play.PreRolls, ads.InterstitialRequests));
        // This flag is static and can outlive the bed, so the test leaves it at a set value for
        // whatever runs next.
        GameConstants.IsDemo = true;
    }

    [Fact]
    public void Offline_a_scene_change_in_the_first_three_seconds_shows_no_popup_and_one_at_four_seconds_does()
    {
        using var bed = new MoneyBed();
        SceneManager.Register("A", _ => { });
        SceneManager.Register("B", _ => { });
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        bed.Host.Step();
        // The popup sits on the AdsManager's own object. The test does not add it, so a frame has
        // to pass first.
        var popup = ads.GetComponent<NoInternetPopup>()!;
        NetworkReachability.ForceOffline = true;
        // Marks the banner as wanted without loading one, so the popup has something to put away
        // and bring back.
        ads.BannerStatus = true;
        bed.Host.Step(60, 1f / 30f); // two seconds
        SceneManager.LoadNow("A");
        Assert.False(popup.Popup is { activeSelf: true });
        bed.Host.Step(60, 1f / 30f); // four seconds
        SceneManager.LoadNow("B");
        Assert.True(popup.Popup!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.True(ads.BannerWasActive);
        Assert.False(ads.BannerStatus);

        // The position is read once and used for both clicks, which works because the popup stays
        // open after the failed first retry.
        var retry = GameObject.Find("Retry")!.rectTransform!.ScreenRect().center;
        bed.Host.Click(retry.X, retry.Y);
        Assert.Contains("No Internet Connection!", bed.Services.Toasts);
        Assert.True(popup.Popup.activeSelf);

        NetworkReachability.ForceOffline = false;
        bed.Host.Click(retry.X, retry.Y);
        Assert.False(popup.Popup.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.True(ads.BannerStatus); // the banner that was wanted comes back
    }

    [Fact]
    public void Another_language_falls_back_from_the_wifi_picker_to_the_toast()
    {
        using var bed = new MoneyBed();
        bed.Services.PreferredLanguage = "de";
        var popup = new GameObject("P").AddComponent<NoInternetPopup>();
        popup.ShowToast();
        Assert.Equal(new[] { "No Internet Connection!" }, bed.Services.Toasts);
    }

    [Fact]
    public void The_popup_stays_away_when_the_remote_settings_say_so()
    {
        using var bed = new MoneyBed();
        AdsRemoteSettings.Instance.ShowInternetPopup = false;
        NetworkReachability.ForceOffline = true;
        var popup = new GameObject("P").AddComponent<NoInternetPopup>();
        // 300 frames of 1/60 second make five seconds, well past the first three in which the
        // popup is held back anyway. Its absence can then only come from the remote setting.
        bed.Host.Step(300, 1f / 60f);
        popup.CheckInternet();
        // Null rather than inactive: the popup was not even built.
        Assert.Null(popup.Popup);
    }

    /// <summary>
    /// Builds a card with a lock stretched over it, so a click on the card's middle lands on the
    /// lock. The object's name doubles as the settings key under which the unlock is stored, so the
    /// same name after a restart finds the same lock.
    /// </summary>
    static RewardedAdAdapter Lock(string name, out Button card)
    {
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var cardRt = GameObject.CreateUI("Card", canvas.transform).rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero);
        cardRt.gameObject.AddComponent<Image>();
        card = cardRt.gameObject.AddComponent<Button>();
        var lockRt = GameObject.CreateUI(name, cardRt).rectTransform!.Stretch();
        lockRt.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        var adapter = lockRt.gameObject.AddComponent<RewardedAdAdapter>();
        adapter.PlacementName = "Unlock_" + name;
        return adapter;
    }

    [Fact]
    public void A_lock_opened_by_a_watched_rewarded_ad_stays_open_after_a_restart()
    {
        using var bed = new MoneyBed(540, 960);
        var ads = bed.StartAds(a => a.MediationRewarded = "", waitForMediation: false);
        Assert.True(bed.StepUntil(() => ads.HasRewarded));
        var adapter = Lock("SlimeLock7", out var card);
        // The lock needs a frame to start, and only then makes its card unclickable.
        bed.Host.Step();
        Assert.False(card.interactable);
        // The middle of the 540 by 960 window, where Lock places its card.
        bed.Host.Click(270, 480); // press the lock
        Assert.True(bed.StepUntil(() => HouseAdOverlay.Current!.FullScreenKind == HouseFullScreenKind.Rewarded, 2));
        // The reward is stored while the ad is still on screen, before it is closed. The longer
        // frames of 0.1 seconds get through the video faster.
        Assert.True(bed.StepUntil(() => Settings.GetInt("SlimeLock7") == 1, 5, 0.1f));
        HouseAdOverlay.Current.CloseFullScreen();
        bed.Host.Step();
        Assert.True(card.interactable);
        Assert.False(adapter.gameObject.activeSelf);

        // The objects built before are gone after this, so the lock is built anew and must open
        // from the stored value alone.
        bed.Restart();
        var again = Lock("SlimeLock7", out var card2);
        bed.Host.Step();
        Assert.True(card2.interactable);
        Assert.False(again.gameObject.activeSelf);
    }

    /// <summary>The menu's lock card of a slime, pressed: the ad names what its reward opens (the card's slime,
    /// never the slime the ad happens to promote); with no video and no interstitial to show, a toast says so and
    /// no reward is left waiting for a later ad.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_menu_lock_names_its_slime_on_the_ad_and_with_no_video_says_so(bool adAvailable)
    {
        using var bed = new MoneyBed(540, 960);
        Boot.RegisterScenes();
        // Written before StartAds, so that no ad can be loaded before the zero fill applies.
        if (!adAvailable) bed.AdSettings("{\"Rewarded\": {\"fill\": 0}, \"Interstitial\": {\"fill\": 0}}");
        var ads = bed.StartAds(a => { a.MediationRewarded = ""; a.MediationInterstitial = ""; }, waitForMediation: false);
        if (adAvailable) Assert.True(bed.StepUntil(() => ads.HasRewarded));
        else bed.Host.Step(60);
        SceneManager.LoadNow(MenuSceneBuilder.SceneName);
        bed.Host.Step(2);
        var lockCard = SceneManager.FindAll<RewardedAdAdapter>().First(l => l.gameObject.name == SettingKeys.SlimeLock(11));
        lockCard.CallRewardedAd();
        bed.Host.Step(2);
        if (adAvailable)
        {
            Assert.True(HouseAdOverlay.Current!.FullScreenKind == HouseFullScreenKind.Rewarded);
            var header = SceneManager.FindAll<Text>().First(t => t.gameObject.name == "Header");
            Assert.Equal("Watch this ad to unlock " + SlimeIcons.NameOf(11), header.text);
            return;
        }
        Assert.False(HouseAdOverlay.Current is { IsShowingFullScreen: true });
        Assert.Contains(AdsManager.NoVideoText, bed.Services.Toasts);
        Assert.Null(ads.OnRewardComplete);
        Assert.Equal(0, Settings.GetInt(SettingKeys.SlimeLock(11)));
    }

    /// <summary>The menu's side unlock button, pressed with Enter: it offers the video of the locked card the
    /// keyboard focus was on before it came to the button; with no locked card focused, the first locked one, which
    /// its hint names.</summary>
    [Theory]
    [InlineData("SlimeLock_11", 11)]
    [InlineData("SlimeLock_19", 19)]
    [InlineData("Card_0", 7)]
    [InlineData(null, 7)]
    public void Enter_on_the_unlock_button_offers_the_video_of_the_card_the_focus_was_on(string? focusedFirst, int expected)
    {
        using var bed = new MoneyBed(540, 960);
        Boot.RegisterScenes();
        var ads = bed.StartAds(a => { a.MediationRewarded = ""; a.MediationInterstitial = ""; }, waitForMediation: false);
        Assert.True(bed.StepUntil(() => ads.HasRewarded));
        Settings.SetInt("policy", 1);
        SceneManager.LoadNow("mainScene");
        bed.Host.Step(2);
        var focus = Gloop.Game.Shell.KeyboardFocus.Ensure();
        var unlock = GameObject.FindIncludingInactive("UnlockBtn")!;
        // Slime 7 is the first locked one. Card_0 is not a locked card, so focusing it gives the
        // same result as focusing nothing.
        if (focusedFirst != null)
        {
            focus.SetFocus(GameObject.FindIncludingInactive(focusedFirst)!.GetComponent<Selectable>()!);
            // A frame has to pass with the focus on the card, so that it is noticed before the
            // focus moves to the button.
            bed.Host.Step(1);
        }
        focus.SetFocus(unlock.GetComponent<Button>()!);
        bed.Host.Step(1);
        var hint = unlock.transform.Find("Hint")!;
        Assert.True(hint.gameObject.activeSelf);
        Assert.Equal("Watch a video to unlock " + SlimeIcons.NameOf(expected), hint.Find("Text")!.GetComponent<Text>()!.text);
        bed.Host.Press(KeyCode.Return);
        bed.Host.Step(2);
        Assert.True(HouseAdOverlay.Current!.FullScreenKind == HouseFullScreenKind.Rewarded);
        var header = SceneManager.FindAll<Text>().First(t => t.gameObject.name == "Header");
        Assert.Equal("Watch this ad to unlock " + SlimeIcons.NameOf(expected), header.text);
    }

    [Fact]
    public void A_reward_arriving_after_the_lock_is_gone_still_unlocks()
    {
        using var bed = new MoneyBed();
        var adapter = Lock("SlimeLock9", out _);
        bed.Host.Step();
        // Destroys the card, and with it the lock and its adapter. The C# reference remains, so
        // OnComp still runs, but it has to store the unlock without relying on the destroyed
        // objects.
        GameObject.DestroyImmediate(adapter.transform.parent!.gameObject);
        adapter.OnComp();
        Assert.Equal(1, Settings.GetInt("SlimeLock9"));
    }

    [Fact]
    public void The_app_open_ad_is_armed_on_every_start_but_the_first()
    {
        using var bed = new MoneyBed();
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        bed.Host.Step(2);
        Assert.False(ads.DirectNetwork!.ShowAppOpenOnLoad);
        // The settings file survives the restart, so the second manager can tell that this is not
        // the first start.
        bed.Restart();
        var again = new GameObject("AdsManager").AddComponent<AdsManager>();
        bed.Host.Step(2);
        Assert.True(again.DirectNetwork!.ShowAppOpenOnLoad);
        // Disabling the adapter disarms the ad at once, with no frame in between.
        again.GetComponent<AppOpenAdapter>()!.enabled = false;
        Assert.False(again.DirectNetwork.ShowAppOpenOnLoad);
    }

    [Fact]
    public void The_hidden_switch_turns_debug_mode_on_after_a_long_many_finger_hold_on_the_first_start()
    {
        using var bed = new MoneyBed();
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        bed.Host.Step();
        // The loop includes the bound, so it puts down one finger more than DebugFingers: a value
        // of 3 gives four fingers, at x 100, 150, 200 and 250. None is lifted during the hold.
        for (int i = 0; i <= ads.DebugFingers; i++) bed.Host.FingerDown(i + 1, 100 + i * 50, 500);
        // The hold time in frames of 1/30 second, plus five spare frames for the fraction the cast
        // cuts off and for rounding. A hold of 10 seconds would give 305 frames.
        bed.Host.Step((int)(ads.DebugHoldSeconds * 30) + 5, 1f / 30f);
        Assert.Equal(1, Settings.GetInt("DevMode"));
        Assert.Contains("Debug Mode Enabled", bed.Services.Toasts);
        Assert.True(AdConstants.IsDebugBuild);
    }

    [Fact]
    public void The_test_panel_counts_rewards_and_drives_every_format()
    {
        using var bed = new MoneyBed(540, 960);
        var ads = bed.StartAds(a => { a.MediationRewarded = ""; a.MediationInterstitial = ""; a.MediationBanner = ""; }, waitForMediation: false);
        Boot.RegisterScenes();
        SceneManager.LoadNow(Gloop.Game.Scenes.TestAdsSceneBuilder.SceneName);
        var panel = SceneManager.FindAll<TestAds>().Single();
        Assert.True(bed.StepUntil(() => ads.HasRewarded));
        panel.ShowRewarded();
        // The reward is counted while the ad is still open; it is closed only afterwards.
        Assert.True(bed.StepUntil(() => panel.rewardCount == 1, 5, 0.1f));
        Assert.Equal("Reward Count : 1", panel.RewardCounter!.text);
        HouseAdOverlay.Current!.CloseFullScreen();
        panel.BannerShow();
        panel.MrecShow();
        // One visible slot for the banner and one for the MREC.
        Assert.True(bed.StepUntil(() => HouseAdOverlay.Current.Slots.Count(s => s.Visible) == 2));
        // Hiding keeps the slots in the list and only makes them invisible, whereas destroying
        // them below has to empty the list.
        panel.BannerHide(); panel.MrecHide();
        Assert.DoesNotContain(HouseAdOverlay.Current.Slots, s => s.Visible);
        panel.BannerDestroy(); panel.MrecDestroy();
        Assert.Empty(HouseAdOverlay.Current.Slots);
        Assert.True(bed.StepUntil(() => ads.HasInterstitial));
        panel.ShowInterstitial();
        // No frame is stepped in between: a loaded interstitial covers the screen within the call.
        Assert.Equal(HouseFullScreenKind.Interstitial, HouseAdOverlay.Current.FullScreenKind);
        Assert.Equal("TestAds", AnalyticsManager.PlacementName);
    }
}
