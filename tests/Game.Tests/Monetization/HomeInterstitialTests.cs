using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Monetization;

public class HomeInterstitialTests
{
    static void Enter(MoneyBed bed, string scene)
    {
        SceneManager.LoadNow(scene);
        bed.Host.Step(2);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
    }

    static void PressHome(MoneyBed bed, bool escape)
    {
        if (escape) bed.Host.Press(KeyCode.Escape);
        else if (SceneManager.FindAll<PictureSlime>().SingleOrDefault() is { } ps) ps.OnMainMenuClick();
        else SceneManager.FindAll<GameManager>().Single().ClickOnHomeButton();
        bed.Host.Step(2);
    }

    /// <summary>Every way home from a play scene, with an interstitial due: the ad shows over the scene the user
    /// pressed in, and the menu opens when the ad closes, never before and never not at all. Straight back in and
    /// home again within the manager's gap: no ad, and the menu opens at once.</summary>
    [Theory]
    [InlineData("BubbleWrap", false)]
    [InlineData("BubbleWrap", true)]
    [InlineData("SoapBubbles", true)]
    [InlineData("SoapBubbles", false)]
    [InlineData("CoinRub", false)]
    [InlineData("CoinRub", true)]
    [InlineData("Picture Slime", true)]
    [InlineData("Picture Slime", false)]
    [InlineData("Scene", false)]
    [InlineData("Scene", true)]
    public void Going_home_with_an_ad_due_shows_it_and_opens_the_menu_when_it_closes_and_at_once_without_one(string scene, bool escape)
    {
        using var bed = new MoneyBed();
        Boot.RegisterScenes();
        var ads = bed.StartAds(a => a.MediationInterstitial = "", waitForMediation: false);
        Assert.True(bed.StepUntil(() => ads.HasInterstitial));

        Enter(bed, scene);
        int before = ads.InterstitialRequests;
        PressHome(bed, escape);
        Assert.Equal(before + 1, ads.InterstitialRequests);
        Assert.Equal("HomeLoading", AnalyticsManager.PlacementName);
        Assert.True(HouseAdOverlay.Current is { IsShowingFullScreen: true }, "no interstitial on the way home");
        // The way home waits behind the ad ...
        bed.Host.Step(30);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        // ... and is taken as soon as it closes: the press was not lost.
        HouseAdOverlay.Current!.CloseFullScreen();
        bed.Host.Step(2);
        Assert.Equal(MenuSceneBuilder.SceneName, SceneManager.GetActiveScene().name);
        Assert.True(bed.StepUntil(() => ads.DirectNetwork!.HasInterstitial(false)));

        Enter(bed, scene);
        PressHome(bed, escape);
        Assert.Equal(before + 2, ads.InterstitialRequests);
        Assert.False(HouseAdOverlay.Current!.IsShowingFullScreen);
        Assert.Equal(MenuSceneBuilder.SceneName, SceneManager.GetActiveScene().name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Going_home_with_no_ad_loaded_or_no_ad_manager_opens_the_menu_at_once(bool withManager)
    {
        using var bed = new MoneyBed();
        Boot.RegisterScenes();
        if (withManager)
        {
            bed.AdSettings("{\"Interstitial\": {\"fill\": 0}}");
            bed.StartAds(a => a.MediationInterstitial = "", waitForMediation: false);
        }
        Enter(bed, "BubbleWrap");
        PressHome(bed, escape: false);
        Assert.Equal(MenuSceneBuilder.SceneName, SceneManager.GetActiveScene().name);
        Assert.False(HouseAdOverlay.Current is { IsShowingFullScreen: true });
    }

    [Fact]
    public void The_back_button_of_a_scene_that_does_not_go_home_asks_for_no_interstitial()
    {
        using var bed = new MoneyBed();
        SceneManager.Register("Elsewhere", _ => { });
        // The header's home scene is not mainScene, which is the one thing that separates this
        // trip from those above.
        SceneManager.Register("Play", _ => GameHeader.Build(UiKit.Canvas(), "Play", homeScene: "Elsewhere"));
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        bed.Host.Step();
        SceneManager.LoadNow("Play");
        bed.Host.Step();
        SceneManager.FindAll<GameManager>().Single().ClickOnHomeButton();
        bed.Host.Step(2);
        Assert.Equal("Elsewhere", SceneManager.GetActiveScene().name);
        Assert.Equal(0, ads.InterstitialRequests);
    }

    [Theory]
    [InlineData("BubbleWrap", "BottomScroll", true)]
    [InlineData("BubbleWrap", "NewSheetButton", true)]
    [InlineData("SoapBubbles", "PopCount", true)]
    [InlineData("CoinRub", "BottomScroll", true)]
    [InlineData("Scene", "FingerModeButton", false)]
    public void The_bottom_controls_of_a_play_scene_stay_above_the_banner_and_drop_back_when_it_goes(string scene, string control, bool worldMoves)
    {
        using var bed = new MoneyBed();
        Boot.RegisterScenes();
        var ads = bed.StartAds(a => a.MediationBanner = "", waitForMediation: false);
        Enter(bed, scene);
        var rt = SceneManager.FindAll<RectTransform>().First(r => r.gameObject.name == control);
        float bottomWithout = rt.CanvasRect().y;

        ads.ShowBanner();
        Assert.True(bed.StepUntil(() => HouseAdOverlay.BottomInset > 0), "no banner came up");
        bed.Host.Step(2);
        // Bottom-anchored controls move up by the strip, those placed at a low height of the screen by nearly as much.
        float moved = rt.CanvasRect().y - bottomWithout;
        // With a strip of 100 units, a move from 85 to 100.5 is accepted.
        Assert.InRange(moved, HouseAdOverlay.BannerHeight * 0.85f, HouseAdOverlay.BannerHeight + 0.5f);
        // The world view of a side game leaves the strip free as well, so the sheet and the captions keep their gap.
        float strip = HouseAdOverlay.BannerHeight / rt.Canvas!.CanvasSize.Y;
        Assert.Equal(worldMoves ? strip : 0f, Camera.main!.rect.y, 3);
        // What showed above the window's edge now shows above the strip (a bar tucked below the edge stays tucked
        // behind the banner).
        Assert.True(rt.CanvasRect().yMax > HouseAdOverlay.BannerHeight + 40);

        ads.HideBanner();
        bed.Host.Step(2);
        Assert.Equal(0, HouseAdOverlay.BottomInset);
        Assert.Equal(bottomWithout, rt.CanvasRect().y, 1);
        Assert.Equal(new Rect(0, 0, 1, 1), Camera.main!.rect);
    }

    /// <summary>The slime scene with a banner showing: the tour's buttons and the making sheet's Next (at the stir
    /// step) stand above the strip.</summary>
    [Fact]
    public void The_tour_buttons_and_the_stir_steps_Next_stay_above_the_banner()
    {
        using var bed = new MoneyBed(540, 960);
        Boot.RegisterScenes();
        var ads = bed.StartAds(a => a.MediationBanner = "", waitForMediation: false);
        Settings.DeleteKey(SettingKeys.DemoDone);
        ads.ShowBanner();
        Assert.True(bed.StepUntil(() => HouseAdOverlay.BottomInset > 0), "no banner came up");
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        var demo = SlimeTypeHandler.instance!.demo!;
        Assert.True(bed.StepUntil(() => demo.running, 5, 1f / 40f));
        bed.Host.Step(2, 1f / 40f);
        foreach (var name in new[] { "Back", "Skip", "Next" })
        {
            var b = demo.SlimePlayPanel!.transform.Find(name)!.gameObject.rectTransform!;
            Assert.True(b.CanvasRect().y >= HouseAdOverlay.BannerHeight, $"the tour's {name} is under the banner");
        }
        demo.Skip();
        var maker = CreationPanel.instance!;
        maker.Open();
        maker.PickBase(0);
        bed.Host.Step(2, 1f / 40f);
        var next = maker.nextButton!.rectTransform!;
        Assert.True(next.CanvasRect().y >= HouseAdOverlay.BannerHeight, "the stir step's Next is under the banner");
        GameConstants.IsDemo = true;
    }
}
