/*
 * Exercises the two ad networks behind AdsManager with house ads in place of real ones. A test
 * makes a MoneyBed, passes JSON to AdSettings to let chosen units fail, leave requests unfilled or
 * answer late, and then calls StartAds, whose callback sets the unit ids. Requests are answered
 * over later steps, so the tests step the bed until a state is reached and then read the network's
 * fields, HouseAdOverlay and the log. DirectNetwork works through a list of ids by index, while
 * MediationNetwork retries after growing delays. Settings have to be written before the request
 * they are meant to affect.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Monetization;

public class AdapterTests
{
    [Fact]
    public void Three_banner_ids_with_the_first_two_failing_end_on_the_third_and_all_failing_destroys_the_view()
    {
        using var bed = new MoneyBed();
        bed.AdSettings("{\"Banner\":{\"failUnits\":[\"b1\",\"b2\"]}}");
        var ads = bed.StartAds(a => { a.BannerIDs = new[] { "b1", "b2", "b3" }; a.MediationBanner = ""; }, waitForMediation: false);
        var direct = ads.DirectNetwork!;
        ads.ShowBanner();
        Assert.True(bed.StepUntil(() => direct.bannerView is HouseBannerView { IsVisible: true }));
        Assert.Equal("b3", direct.bannerView!.AdUnitId);
        // Indexes start at 0, so after two failures 2 is the third id; the impression data must
        // carry the same index.
        Assert.Equal(2, direct.bannerIndex);
        Assert.Equal(new AdImpressionData(2, "b3", AdFormat.Banner), direct.bannerImp);
        Assert.True(bed.Host.Logged("Banner 0 failed") && bed.Host.Logged("Banner 1 failed"));
        Assert.Equal(HouseAdOverlay.BannerHeight, HouseAdOverlay.BottomInset);

        // The shown banner goes first and the settings change after it, so the next ShowBanner
        // walks the list from b1 with all three ids failing.
        ads.DestroyBanner();
        bed.AdSettings("{\"Banner\":{\"failUnits\":[\"b1\",\"b2\",\"b3\"]}}");
        ads.ShowBanner();
        Assert.True(bed.StepUntil(() => bed.Host.Logged("Banner 2 failed")));
        // One more frame lets the handling of the last failure finish before the fields are read.
        bed.Host.Step();
        Assert.Null(direct.bannerView);
        // Back at 0, so a later request begins with b1 again; the inset is released too, as no
        // banner takes up space.
        Assert.Equal(0, direct.bannerIndex);
        Assert.False(direct.BannerStatus);
        Assert.Equal(0, HouseAdOverlay.BottomInset);
    }

    [Fact]
    public void An_interstitial_from_the_second_id_loads_again_from_the_first_after_it_closed()
    {
        using var bed = new MoneyBed();
        bed.AdSettings("{\"Interstitial\":{\"failUnits\":[\"i1\"]}}");
        var ads = bed.StartAds(a => { a.InterstitialIDs = new[] { "i1", "i2" }; a.MediationInterstitial = ""; }, waitForMediation: false);
        var direct = ads.DirectNetwork!;
        Assert.True(bed.StepUntil(() => direct.interstitialAd != null));
        Assert.Equal("i2", direct.interstitialAd!.AdUnitId);
        Assert.Equal(1, direct.interIndex);
        ads.ShowInterstitial("HomeLoading");
        HouseAdOverlay.Current!.CloseFullScreen();
        // i2 has just served, yet the reload asks for i1 first. The wait catches that request
        // before its failure moves the index on.
        Assert.True(bed.StepUntil(() => direct.interAdUnitId == "i1"));
        Assert.Equal(new AdImpressionData(0, "i1", AdFormat.Interstitial), direct.interImp);
        // i1 fails again, so the second walk ends on i2 like the first.
        Assert.True(bed.StepUntil(() => direct.interstitialAd != null));
        Assert.Equal("i2", direct.interstitialAd!.AdUnitId);
    }

    /// <summary>
    /// Closing early must not pay, but it must not lose the callback either: OnRewardComplete still
    /// holds it, while an ad watched to its end clears it.
    /// </summary>
    [Fact]
    public void A_mediation_rewarded_ad_closed_before_its_reward_keeps_the_reward_and_loads_again()
    {
        using var bed = new MoneyBed();
        var ads = bed.StartAds();
        var med = ads.MediationNetwork!;
        Assert.True(bed.StepUntil(() => med.HasRewarded(false)));
        bool paid = false;
        ads.ShowRewarded(() => paid = true, "Unlock");
        Assert.Equal(HouseFullScreenKind.Rewarded, HouseAdOverlay.Current!.FullScreenKind);
        bed.Host.Step(30); // one second of the five
        HouseAdOverlay.Current.CloseFullScreen();
        Assert.True(bed.StepUntil(() => med.HasRewarded(false)));
        Assert.False(paid);
        Assert.NotNull(ads.OnRewardComplete);
        Assert.Contains(bed.AnalyticsLines(), l => l.Contains("\"Placements\"") && l.Contains("Rewarded"));
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_pays_exactly_once()
    {
        using var bed = new MoneyBed();
        var ads = bed.StartAds(a => a.MediationRewarded = "", waitForMediation: false);
        Assert.True(bed.StepUntil(() => ads.DirectNetwork!.HasRewarded(false)));
        int paid = 0;
        ads.ShowRewarded(() => paid++, "Unlock");
        Assert.Equal(HouseFullScreenKind.Rewarded, HouseAdOverlay.Current!.FullScreenKind);
        // The reward comes while the ad is still open, before anything closes it.
        Assert.True(bed.StepUntil(() => paid > 0, 5, 0.1f));
        HouseAdOverlay.Current.CloseFullScreen();
        // The condition never holds, so this only lets time pass. If closing paid a second time,
        // the count would be 2.
        bed.StepUntil(() => false, 0.2);
        Assert.Equal(1, paid);
        Assert.Null(ads.OnRewardComplete);
    }

    [Fact]
    public void Failed_mediation_loads_retry_after_2_4_8_16_32_then_64_seconds()
    {
        // The delay doubles with each attempt and is capped: attempt 3 waits 8 seconds, attempt 6
        // waits 64, and attempt 7 also waits 64 instead of 128.
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f }, Enumerable.Range(1, 8).Select(AdNetworkMediation.RetryDelay));
        using var bed = new MoneyBed();
        // A fill of 0 leaves every interstitial request without an ad, so each load ends in a
        // retry.
        bed.AdSettings("{\"Interstitial\":{\"fill\":0}}");
        var ads = bed.StartAds(a => a.InterstitialIDs = Array.Empty<string>());
        var med = ads.MediationNetwork!;
        Assert.True(bed.StepUntil(() => med.RetryDelays.Count >= 7, 10, 0.5f));
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f }, med.RetryDelays.Take(7));
        // Each failure adds one delay and one attempt, so the two counts stay equal. A successful
        // load would break that run.
        Assert.Equal(med.RetryDelays.Count, med.interAttempt);
    }

    /// <summary>
    /// A negative expected width stands for the full canvas width, which is only known once the
    /// overlay exists. Only landscape together with the half setting gives the narrow banner.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, BannerWidth.Half, 720f)]
    [InlineData(1080, 1920, BannerWidth.Half, -1f)]
    [InlineData(1920, 1080, BannerWidth.Full, -1f)]
    public void The_mediation_banner_is_320_wide_only_in_landscape_with_half_width(int w, int h, BannerWidth size, float expected)
    {
        using var bed = new MoneyBed(w, h);
        var ads = bed.StartAds(a => a.BannerSize = size);
        ads.ShowBanner();
        var sdk = (HouseAdMediationSdk)Sdks.AdMediation;
        Assert.True(bed.StepUntil(() => sdk.BannerSlot(ads.MediationBanner) is { Visible: true }));
        var slot = sdk.BannerSlot(ads.MediationBanner)!;
        float full = HouseAdOverlay.Current!.GetComponent<Canvas>()!.CanvasSize.X;
        Assert.Equal(expected < 0 ? full : expected, slot.Width, 1);
        // The hand-over: the mediation banner shows, the direct one is hidden.
        Assert.True(ads.MediationNetwork!.BannerLoaded);
        Assert.False(ads.DirectNetwork!.bannerView is HouseBannerView { IsVisible: true });
    }

    [Fact]
    public void Unit_id_lists_that_are_empty_null_or_hold_empty_ids_request_nothing_and_break_nothing()
    {
        using var bed = new MoneyBed();
        var ads = bed.StartAds(a =>
        {
            a.BannerIDs = null!; a.MrecIDs = Array.Empty<string>(); a.InterstitialIDs = new[] { "" }; a.RewardedIDs = new string[] { null!, "" };
            a.AppOpenIDs = new[] { "" }; a.MediationBanner = ""; a.MediationInterstitial = ""; a.MediationRewarded = "";
        });
        ads.ShowBanner(); ads.ShowMREC(); ads.ShowInterstitial("x"); ads.ShowRewarded(() => { }, "y"); ads.ShowAppOpen();
        bed.StepUntil(() => false, 0.3);
        Assert.False(HouseAdOverlay.Current!.IsShowingFullScreen);
        Assert.Empty(HouseAdOverlay.Current.Slots);
        // A missing id is reported as a warning, and the check after it makes sure nothing is
        // logged as an error.
        Assert.True(bed.Host.Logged("is empty; no request", LogLevel.Warning));
        Assert.DoesNotContain(bed.Host.LogLines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void With_fill_zero_for_every_format_nothing_shows_and_the_waterfalls_rest()
    {
        using var bed = new MoneyBed();
        bed.AdSettings("{\"Banner\":{\"fill\":0},\"MREC\":{\"fill\":0},\"Interstitial\":{\"fill\":0},\"Rewarded\":{\"fill\":0},\"AppOpen\":{\"fill\":0}}");
        var ads = bed.StartAds();
        ads.ShowBanner(); ads.ShowMREC(); ads.ShowInterstitial("x"); ads.ShowAppOpen();
        bool paid = false;
        ads.ShowRewarded(() => paid = true, "y");
        bed.StepUntil(() => false, 0.5);
        Assert.False(paid);
        Assert.False(HouseAdOverlay.Current!.IsShowingFullScreen);
        // Slots may exist here as long as none is visible.
        Assert.DoesNotContain(HouseAdOverlay.Current.Slots, s => s.Visible);
        var d = ads.DirectNetwork!;
        // Each list was tried and its index went back to 0, so the next request starts from the
        // first id.
        Assert.Equal((0, 0, 0, 0), (d.bannerIndex, d.mrecIndex, d.interIndex, d.rewardIndex));
        Assert.DoesNotContain(bed.Host.LogLines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void Answers_arriving_after_the_ad_manager_is_gone_are_dropped_quietly()
    {
        using var bed = new MoneyBed();
        // The delay keeps the answers outstanding while the manager is destroyed below.
        bed.AdSettings("{\"Interstitial\":{\"latencyMs\":40},\"Rewarded\":{\"latencyMs\":40}}");
        var ads = bed.StartAds(waitForMediation: false);
        ads.DirectNetwork!.RequestBanner();
        ads.DirectNetwork.HasInterstitial(true);
        // Destroys at once rather than at the end of the frame, so the late answers find the
        // manager already gone.
        GameObject.DestroyImmediate(ads.gameObject);
        bed.StepUntil(() => false, 0.4);
        Assert.Null(AdsManager.Instance);
        Assert.DoesNotContain(bed.Host.LogLines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void A_house_ad_waits_while_a_finger_is_down_and_takes_the_input_under_it()
    {
        using var bed = new MoneyBed(540, 960);
        var ads = bed.StartAds(a => a.MediationInterstitial = "", waitForMediation: false);
        Assert.True(bed.StepUntil(() => ads.HasInterstitial));
        bed.Host.FingerDown(1, 270, 480);
        // The touch has to be registered by a frame before the ad is asked for.
        bed.Host.Step();
        ads.ShowInterstitial("InGameAd");
        bed.Host.Step(5);
        var overlay = HouseAdOverlay.Current!;
        Assert.Null(overlay.FullScreenKind); // waiting, not covering the slime
        bed.Host.FingerUp(1);
        // The waiting ad appears by itself after the finger lifts; ShowInterstitial is not called
        // again.
        bed.Host.Step(2);
        Assert.Equal(HouseFullScreenKind.Interstitial, overlay.FullScreenKind);
        // The same spot now belongs to the ad, so a touch there counts as being over the UI.
        Assert.True(UIRaycaster.IsOverUI(new System.Numerics.Vector2(270, 480)));
    }

    [Fact]
    public void Clicking_a_house_ad_opens_the_mode_it_promotes()
    {
        using var bed = new MoneyBed(540, 960);
        var built = new List<string>();
        // Several promotions can lead to one scene, so the names are made distinct. Each gets an
        // almost empty builder, enough for the scene change to be observed.
        foreach (var scene in HousePromotion.All.Select(p => p.Scene).Distinct()) { var name = scene; SceneManager.Register(name, _ => built.Add(name)); }
        var ads = bed.StartAds(a => a.MediationInterstitial = "", waitForMediation: false);
        Assert.True(bed.StepUntil(() => ads.HasInterstitial));
        ads.ShowInterstitial("HomeLoading");
        var overlay = HouseAdOverlay.Current!;
        // The overlay picks the promotion itself, so the title is used to find out which one it
        // shows.
        var promo = HousePromotion.All.First(p => p.Title == overlay.FullScreenTitle);
        var action = GameObject.Find("Action")!.rectTransform!.ScreenRect().center;
        bed.Host.Click(action.X, action.Y);
        bed.Host.Step();
        Assert.Equal(promo.Scene, SceneManager.GetActiveScene().name);
        Assert.False(overlay.IsShowingFullScreen);
        // Only promotions with a slime have a number to check; the setting tells the slime scene
        // which one to play.
        if (promo.Slime is { } n) Assert.Equal(n, Settings.GetInt("PlayingSlimeIndex"));
    }

    [Fact]
    public void An_ad_for_a_slime_still_locked_leads_to_the_menu_not_around_the_lock()
    {
        using var bed = new MoneyBed(540, 960);
        SceneManager.Register(MenuSceneBuilder.SceneName, _ => { });
        SceneManager.Register("SlimeScene", _ => { });
        var overlay = HouseAdOverlay.Instance;
        var galaxy = HousePromotion.All.First(p => p.LockKey != null);
        // The lock's setting has not been written yet, so the slime counts as locked: the menu
        // opens with a hint to unlock it.
        overlay.Follow(galaxy);
        bed.Host.Step();
        Assert.Equal(MenuSceneBuilder.SceneName, SceneManager.GetActiveScene().name);
        Assert.Contains(bed.Services.Toasts, t => t.Contains("Unlock"));
        // 1 means unlocked. The same promotion now goes straight to the slime scene and stores its
        // slime.
        Settings.SetInt(galaxy.LockKey!, 1);
        HouseAdOverlay.Instance.Follow(galaxy);
        bed.Host.Step();
        Assert.Equal("SlimeScene", SceneManager.GetActiveScene().name);
        Assert.Equal(galaxy.Slime, Settings.GetInt("PlayingSlimeIndex"));
    }

    /// <summary>Every house ad for a slime, followed from the menu (first visit with the tour, or a later one):
    /// the slime scene opens on that very slime, and the card of a locked one leads to its lock.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_house_ad_for_a_slime_opens_that_slime_in_the_real_scene(bool tourDone)
    {
        foreach (var promo in HousePromotion.All.Where(p => p.Slime != null && p.Scene == "SlimeScene"))
        {
            // Disposed at the end of each pass, so every promotion is followed from a new bed.
            using var bed = new MoneyBed(540, 960);
            Boot.RegisterScenes();
            if (tourDone) Settings.SetInt(SettingKeys.DemoDone, 1);
            // A locked slime would lead to the menu instead, so its lock is opened first.
            if (promo.LockKey != null) Settings.SetInt(promo.LockKey, 1);
            // The ad's lock is the menu card's lock of the same slime, and it is named as the card is.
            if (promo.LockKey != null) Assert.Equal(SettingKeys.SlimeLock(promo.Slime!.Value), promo.LockKey);
            // Must agree both ways: a slime in LockedSlimes has a lock key, and one that is not
            // there (IndexOf gives -1) has none.
            Assert.Equal(Array.IndexOf(MenuSceneBuilder.LockedSlimes, promo.Slime!.Value) >= 0, promo.LockKey != null);
            Assert.Equal(SlimeIcons.NameOf(promo.Slime!.Value) + " Slime", promo.Title);
            SceneManager.LoadNow(MenuSceneBuilder.SceneName);
            bed.Host.Step(2);
            HouseAdOverlay.Instance.Follow(promo);
            bed.Host.Step(2);
            Assert.Equal("SlimeScene", SceneManager.GetActiveScene().name);
            // Read only after the scene has changed, as the launcher belongs to the new scene.
            var launcher = SlimeTypeHandler.instance!;
            Assert.True(bed.StepUntil(() => launcher.started, 5, 1f / 40f));
            Assert.Equal(promo.Slime, Slimer.instance!.currentSlime);
            // Looks again ten frames later, so a late step of the scene's start that swaps the
            // slime, such as the tour, would be caught.
            bed.Host.Step(10, 1f / 40f);
            Assert.Equal(promo.Slime, Slimer.instance!.currentSlime);
            // This flag is static and outlives the bed, so it is set again before the next pass.
            GameConstants.IsDemo = true;
        }
    }
}
