/*
 * Exercises the ads manager in a simulated game: a MoneyBed holds the host, the fake services and
 * the ad settings, and a test moves the game on by stepping that host. StartAds hands back a
 * running manager, while tests of a single method add the component to a bare GameObject. The
 * outcome is read from HouseAdOverlay.Current, from the manager's timers and from the bed's logs
 * and toasts. The overlay, the focus reports and the reachability switch are static, so they are
 * shared by whatever runs in the process. Pacing is compared with Time.time, so a test must wait
 * for the next ad to load before it can blame a refusal on the gap.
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
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Monetization;

public class AdsManagerTests
{
    static void CloseAd(MoneyBed bed)
    {
        Assert.True(bed.StepUntil(() => HouseAdOverlay.Current is { IsShowingFullScreen: true }), "no full-screen ad came up");
        HouseAdOverlay.Current!.CloseFullScreen();
    }

    [Fact]
    public void Two_interstitials_three_seconds_apart_with_a_ten_second_gap_show_once_but_a_rewarded_fallback_is_never_paced()
    {
        using var bed = new MoneyBed();
        var ads = bed.StartAds(a => a.MediationInterstitial = "", waitForMediation: false);
        Assert.True(bed.StepUntil(() => ads.HasInterstitial));
        ads.ShowInterstitial("HomeLoading");
        Assert.True(HouseAdOverlay.Current!.IsShowingFullScreen);
        HouseAdOverlay.Current.CloseFullScreen();
        // The next interstitial has to be loaded before the second request; otherwise an empty
        // stock, and not the pacing, could explain why nothing shows.
        Assert.True(bed.StepUntil(() => ads.DirectNetwork!.HasInterstitial(false)));
        // The timer holds the earliest moment for the next ad, so taking off the ten-second gap
        // gives the moment the pacing counts from. With a timer of 12 that is 2, and the loop
        // stops at about 5, seven seconds too early for another ad.
        float shownAt = ads.InterstitialTimer - 10;
        while (Time.time < shownAt + 3) bed.Host.Step(1, 0.1f);
        ads.ShowInterstitial("HomeLoading");
        Assert.False(HouseAdOverlay.Current.IsShowingFullScreen);

        bool rewarded = false;
        // The overload with a callback is the rewarded route. It is called at the same moment at
        // which the plain request was just refused, so the ad that appears shows that the gap
        // doesn't apply to it.
        ads.ShowInterstitial(() => rewarded = true, "TestAds");
        Assert.True(HouseAdOverlay.Current.IsShowingFullScreen);
        Assert.Equal(AdFormat.RewardedInt, ads.InterstitialType);
        HouseAdOverlay.Current.CloseFullScreen();
        // Closing the ad doesn't have to pay at once, so frames are stepped until the callback has
        // run. The stored callback must be empty afterwards, or a later ad could pay the same
        // reward again.
        Assert.True(bed.StepUntil(() => rewarded));
        Assert.Null(ads.OnRewardComplete);
    }

    [Fact]
    public void A_rewarded_request_with_nothing_ready_shows_nothing_pays_nothing_and_asks_both_adapters_to_load()
    {
        using var bed = new MoneyBed();
        // A fill of 0 makes the loads fail for both formats. Interstitials are included because a
        // rewarded request can fall back on one, as the pacing test shows.
        bed.AdSettings("{\"Rewarded\":{\"fill\":0},\"Interstitial\":{\"fill\":0}}");
        var ads = bed.StartAds();
        // The condition is never true, so this simply lets the game run for the given time; the
        // result is ignored on purpose.
        bed.StepUntil(() => false, 0.3);
        // Starting up may already have logged failed loads, so the counts are taken just before
        // the request. Only growth beyond them shows that each adapter was asked again.
        int directBefore = bed.Host.LogLines.Count(l => l.text.Contains("Rewarded ad 0 failed to load"));
        int medBefore = bed.Host.LogLines.Count(l => l.text.Contains("Mediation rewarded ad failed to load"));
        bool paid = false;
        ads.ShowRewarded(() => paid = true, "Unlock");
        bed.StepUntil(() => false, 0.3);
        Assert.False(HouseAdOverlay.Current!.IsShowingFullScreen);
        Assert.False(paid);
        Assert.True(bed.Host.LogLines.Count(l => l.text.Contains("Rewarded ad 0 failed to load")) > directBefore);
        Assert.True(bed.Host.LogLines.Count(l => l.text.Contains("Mediation rewarded ad failed to load")) > medBefore);
    }

    [Fact]
    public void Offline_the_rewarded_request_only_says_so()
    {
        using var bed = new MoneyBed();
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        // One step lets the new component start while the network still counts as reachable; the
        // connection is cut only for the request itself.
        bed.Host.Step();
        NetworkReachability.ForceOffline = true;
        ads.ShowRewarded(() => { }, "Unlock");
        Assert.Contains("Sorry, No Internet Connection!", bed.Services.Toasts);
        // The refused request must not leave its callback behind, since the next completed ad
        // would then pay for something the player was told had failed.
        Assert.Null(ads.OnRewardComplete);
    }

    /// <summary>
    /// The rows fix both sides of the limit: 2048 MB is still too little and 2049 is enough. The
    /// remote switch lets smaller devices in, so 1536 passes with it, but 900 stays out even then.
    /// </summary>
    [Theory]
    [InlineData(1536, false, false)]
    [InlineData(1536, true, true)]
    [InlineData(900, true, false)]
    [InlineData(2048, false, false)]
    [InlineData(2049, false, true)]
    public void The_mediation_sdk_starts_only_with_enough_memory(int mb, bool onSmall, bool starts)
    {
        using var bed = new MoneyBed();
        bed.Services.SystemMemoryMb = mb;
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        bed.Host.Step();
        AdsRemoteSettings.Instance.ShowMediationOn2GB = onSmall;
        Assert.Equal(starts, ads.ShouldStartMediation());
    }

    /// <summary>
    /// Megabytes are divided by 1024 and rounded up, not to the nearest: 3789 / 1024 is about
    /// 3.7002, which gives 3.8. Exact tenths stay as they are, so 2048 gives 2.0 and 11776 gives
    /// 11.5.
    /// </summary>
    [Theory]
    [InlineData(3789, 3.8f)]
    [InlineData(2048, 2.0f)]
    [InlineData(11776, 11.5f)]
    public void Ram_is_gigabytes_rounded_up_to_one_decimal(int mb, float gb)
    {
        using var bed = new MoneyBed();
        bed.Services.SystemMemoryMb = mb;
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        Assert.Equal(gb, ads.Ram(), 3);
        // An absurd new value makes a second measurement visible: if Ram asked the services again,
        // the result would no longer match.
        bed.Services.SystemMemoryMb = 1;
        Assert.Equal(gb, ads.Ram(), 3); // measured once
    }

    /// <summary>
    /// The last two rows cast the raw numbers 7 and -1. Both must give BottomCenter, so the mapping
    /// needs a default answer and may not throw on a value it has no case for.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, MediationBannerPosition.TopCenter)]
    [InlineData(AdPosition.Bottom, MediationBannerPosition.BottomCenter)]
    [InlineData(AdPosition.TopLeft, MediationBannerPosition.TopLeft)]
    [InlineData(AdPosition.TopRight, MediationBannerPosition.TopRight)]
    [InlineData(AdPosition.BottomLeft, MediationBannerPosition.BottomLeft)]
    [InlineData(AdPosition.BottomRight, MediationBannerPosition.BottomRight)]
    [InlineData(AdPosition.Center, MediationBannerPosition.Centered)]
    [InlineData((AdPosition)7, MediationBannerPosition.BottomCenter)]
    [InlineData((AdPosition)(-1), MediationBannerPosition.BottomCenter)]
    public void Banner_positions_map_to_the_mediation_positions(AdPosition pos, MediationBannerPosition expected) =>
        Assert.Equal(expected, AdsManager.MediationBannerPosOf(pos));

    [Fact]
    public void Two_returns_within_five_seconds_show_one_app_open_ad_and_a_family_app_shows_none()
    {
        using var bed = new MoneyBed();
        var ads = bed.StartAds(waitForMediation: false);
        Assert.True(bed.StepUntil(() => ads.DirectNetwork!.appOpenAd != null));
        int opened = 0;
        // The ad object is kept so that its successor can be told apart by reference; checking for
        // non-null alone could be satisfied by the ad already used.
        var first = ads.DirectNetwork!.appOpenAd;
        ads.OnAppStateChanged(true);
        bed.Host.Step();
        if (HouseAdOverlay.Current!.FullScreenKind == HouseFullScreenKind.AppOpen) opened++;
        HouseAdOverlay.Current.CloseFullScreen();
        // Closing loads the next one.
        Assert.True(bed.StepUntil(() => ads.DirectNetwork!.appOpenAd is { } next && next != first));
        // One second is well inside the five-second gap, and a fresh ad is loaded, so the timer is
        // what has to stop the second return.
        bed.Host.Step(1, 1f);
        ads.OnAppStateChanged(true);
        bed.Host.Step();
        if (HouseAdOverlay.Current.IsShowingFullScreen) opened++;
        Assert.Equal(1, opened);

        // After the gap the next return shows one again; for a family app never.
        while (Time.time <= ads.AppOpenTimer) bed.Host.Step(1, 0.5f);
        // By now the gap is over, so the family flag is what must hold the ad back. Clearing it
        // and returning once more brings the ad up, which shows that neither the timer nor the
        // stock was the cause.
        ads.IsForFamily = true;
        ads.OnAppStateChanged(true);
        bed.Host.Step(2);
        Assert.False(HouseAdOverlay.Current.IsShowingFullScreen);
        ads.IsForFamily = false;
        ads.OnAppStateChanged(true);
        bed.Host.Step(2);
        Assert.True(HouseAdOverlay.Current.FullScreenKind == HouseFullScreenKind.AppOpen,
            $"ad {ads.DirectNetwork!.appOpenAd != null} showing {ads.DirectNetwork.m_IsShowingAppOpenAd} loading {ads.DirectNetwork.LoadingAppOpen} t {Time.time} timer {ads.AppOpenTimer}");
    }

    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.1f, true)]
    public void A_second_app_open_ad_waits_five_seconds_after_the_first(float after, bool shows)
    {
        using var bed = new MoneyBed();
        var ads = bed.StartAds(waitForMediation: false);
        Assert.True(bed.StepUntil(() => ads.DirectNetwork!.appOpenAd != null));
        var first = ads.DirectNetwork!.appOpenAd;
        // Read before the ad is shown, because the manager starts its gap from this same game
        // time; a later reading would shift both cases.
        float shownAt = Time.time;
        ads.ShowAppOpen();
        bed.Host.Step();
        Assert.Equal(HouseFullScreenKind.AppOpen, HouseAdOverlay.Current!.FullScreenKind);
        HouseAdOverlay.Current.CloseFullScreen();
        // Closing loads the next one; small frames, so the wait costs the gap little game time.
        Assert.True(bed.StepUntil(() => ads.DirectNetwork!.appOpenAd is { } next && next != first, dt: 0.001f));
        // Guards the test itself: if reloading had used up the wait, the 4.9 case would be
        // measured too late and say nothing about the gap.
        Assert.True(Time.time < shownAt + after);

        while (Time.time < shownAt + after) bed.Host.Step(1, 0.01f);
        // The loop before this moves in steps of 0.01, so it overshoots by about that much: 4.9
        // ends near 4.91, still short of five, and 5.1 ends past it.
        ads.ShowAppOpen();
        bed.Host.Step();
        Assert.True(shows == HouseAdOverlay.Current.IsShowingFullScreen, $"t {Time.time} shown {shownAt} timer {ads.AppOpenTimer} ad {ads.DirectNetwork!.appOpenAd != null} showing {ads.DirectNetwork.m_IsShowingAppOpenAd}");
    }

    /// <summary>What the window does → whether an app-open ad greets the user. Only a restore after the window was
    /// minimised or hidden is a return; a focus change (alt-tab) is not, nor the way back from a link the app opened.</summary>
    [Theory]
    [InlineData("focus", false)]
    [InlineData("restore", true)]
    [InlineData("link then focus", false)]
    [InlineData("link then restore", false)]
    [InlineData("link, back, later restore", true)]
    public void Only_a_restore_from_minimised_that_is_not_the_way_back_from_an_own_link_shows_an_app_open_ad(string what, bool shows)
    {
        using var bed = new MoneyBed();
        var ads = bed.StartAds(waitForMediation: false);
        Assert.True(bed.StepUntil(() => ads.DirectNetwork!.appOpenAd != null));
        while (Time.time <= ads.AppOpenTimer) bed.Host.Step(1, 0.5f);
        // Focus reports only the loss and return of input focus. Restore also reports leaving and
        // regaining the foreground, with the foreground report first each way, and that extra
        // signal is what makes it count as a return.
        void Focus() { AppFocus.Report(false); bed.Host.Step(3); AppFocus.Report(true); }
        void Restore() { AppFocus.ReportForeground(false); AppFocus.Report(false); bed.Host.Step(3); AppFocus.ReportForeground(true); AppFocus.Report(true); }
        // Focus and foreground are static and outlive the bed, so the finally block sets both back
        // to true even when an assertion fails; a later test would otherwise begin in the
        // background.
        try
        {
            switch (what)
            {
                case "focus": Focus(); break;
                case "restore": Restore(); break;
                case "link then focus": ShellLinks.Open("https://gloop.example/privacy"); Focus(); break;
                case "link then restore": ShellLinks.Open("https://gloop.example/privacy"); Restore(); break;
                default:
                    // Opening a link excuses one return only. The first restore uses that up and
                    // shows nothing; once the timer has passed, the second is an ordinary return
                    // and does bring an ad.
                    ShellLinks.Open("https://gloop.example/store/app");
                    Restore();
                    bed.Host.Step(10);
                    Assert.False(HouseAdOverlay.Current!.IsShowingFullScreen);
                    while (Time.time <= ads.AppOpenTimer + 0.5f) bed.Host.Step(1, 0.5f);
                    Restore();
                    break;
            }
            // StepUntil tells whether an ad appeared within the limit. In the cases that expect
            // none, the whole limit has to run out, so an ad that comes a few frames late is
            // caught too.
            Assert.True(bed.StepUntil(() => HouseAdOverlay.Current!.IsShowingFullScreen, 1) == shows, what);
            if (shows) Assert.Equal(HouseFullScreenKind.AppOpen, HouseAdOverlay.Current!.FullScreenKind);
        }
        finally { AppFocus.ReportForeground(true); AppFocus.Report(true); }
    }

    [Fact]
    public void A_throwing_reward_is_logged_and_never_runs_twice()
    {
        using var bed = new MoneyBed();
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        int runs = 0;
        // The callback counts before it throws, so a second run would show even though both runs
        // fail. InvokeReward must therefore drop the callback despite the exception, and must not
        // let the exception out, or the test would end here.
        ads.OnRewardComplete = () => { runs++; throw new InvalidOperationException("reward broke"); };
        ads.InvokeReward();
        ads.InvokeReward();
        Assert.Equal(1, runs);
        Assert.True(bed.Host.Logged("The reward failed: InvalidOperationException: reward broke", LogLevel.Error));
    }

    [Fact]
    public void The_advertising_id_is_made_once_per_install()
    {
        using var bed = new MoneyBed();
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        var id = ads.GetAdvertisingID();
        Assert.True(Guid.TryParse(id, out _));
        // The restart stands for a new run of the same install. The second manager is a new
        // object, so an equal id can only come from what the first one stored.
        bed.Restart();
        var again = new GameObject("AdsManager").AddComponent<AdsManager>();
        Assert.Equal(id, again.GetAdvertisingID());
    }

    [Fact]
    public void A_second_ad_manager_removes_itself()
    {
        using var bed = new MoneyBed();
        var first = new GameObject("AdsManager").AddComponent<AdsManager>();
        var second = new GameObject("AdsManager").AddComponent<AdsManager>();
        // Both components are added before the step, so this also covers two managers that arrive
        // in the same frame: the first keeps Instance and the second is destroyed.
        bed.Host.Step();
        Assert.Same(first, AdsManager.Instance);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void With_nothing_to_do_the_manager_allocates_nothing_per_frame()
    {
        using var bed = new MoneyBed();
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        // A few frames first let the start-up work allocate whatever it needs, so that it isn't
        // counted below.
        bed.Host.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers this thread alone, and a hundred rounds must add exactly zero bytes,
        // so even one small closure or boxed value per round fails the test.
        for (int i = 0; i < 100; i++) { ThreadDispatcher.RunQueued(); _ = ads.ReadyForNextInterstitial; }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Visiting_the_privacy_page_holds_the_app_open_ad_back_and_a_new_banner_place_rebuilds_the_banner()
    {
        using var bed = new MoneyBed();
        var ads = bed.StartAds(a => a.MediationBanner = "", waitForMediation: false);
        ads.VisitWebsite();
        Assert.Contains(ads.PrivacyPolicy, bed.Services.OpenedUrls);
        // The visit moves the timer to about now plus the delay, so coming back from the browser
        // isn't greeted by an ad. The 0.1 allows for rounding.
        Assert.True(ads.AppOpenTimer > Time.time + ads.NextAppOpenDelay - 0.1f);
        ads.ShowBanner();
        Assert.True(bed.StepUntil(() => ads.DirectNetwork!.bannerView is HouseBannerView { IsVisible: true }));
        ads.RepositionBanner(AdPosition.Bottom, BannerWidth.Full); // unchanged: nothing happens
        Assert.NotNull(ads.DirectNetwork!.bannerView);
        // A changed position only drops the old banner view; the next ShowBanner builds one at the
        // new place. The insets then show that space is taken at the top and that none is left
        // reserved at the bottom.
        ads.RepositionBanner(AdPosition.Top, BannerWidth.Full);
        Assert.Null(ads.DirectNetwork.bannerView);
        ads.ShowBanner();
        Assert.True(bed.StepUntil(() => HouseAdOverlay.TopInset > 0));
        Assert.Equal(0, HouseAdOverlay.BottomInset);
        Assert.Equal("https://gloop.example/store/app.gloop.desktop", ads.RateUsLink);
    }
}
