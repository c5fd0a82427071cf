/*
 * Builds a test screen whose buttons call the ad operations of a TestAds component on the canvas.
 * Build makes the camera, ensures an AdsManager exists, lays out the labels TestAds writes to, and
 * then creates the buttons from a table of label, action and colour. A home button is added only
 * when the menu scene is in the build list.
 */
using System.Numerics;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;

namespace Gloop.Game.Scenes;

/// <summary>The developer panel of the ad layer ("TestAds", opened with <c>--scene TestAds</c>): a button for every
/// ad operation on a pastel background. Opened directly, it starts the ad manager itself.</summary>
public static class TestAdsSceneBuilder
{
    public const string SceneName = "TestAds";

    public static void Build(Scene scene)
    {
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = new Color(0.98f, 0.9f, 0.96f, 1f);
        // A manager that already exists is reused, and its consent step is not started again from
        // here.
        if (AdsManager.Instance == null)
        {
            var adsGo = new GameObject("AdsManager");
            var ads = adsGo.AddComponent<AdsManager>();
            // The short delay lets the rest of Build finish before consent starts.
            ads.Invoke(ads.Initialize_Consent, 0.2f);
        }

        var canvasGo = UiKit.Canvas().gameObject;
        var bg = HouseAdArt.UI("Background", canvasGo.transform).Stretch();
        bg.gameObject.AddComponent<Image>().color = new Color(0.97f, 0.9f, 0.97f, 1f);
        var panel = canvasGo.AddComponent<TestAds>();
        // The title, the lines and the buttons stand on one stage that a low window scales down evenly.
        var stage = HouseAdArt.UI("Stage", canvasGo.transform).Place(new Vector2(0.5f, 1f), new Vector2(1080, 1520), Vector2.Zero);
        // With pivot and anchor both at the top centre, a zero offset joins the top edges, and
        // scaling shrinks the stage towards the top.
        stage.pivot = new Vector2(0.5f, 1f);
        stage.anchoredPosition = Vector2.Zero;
        stage.gameObject.AddComponent<Shell.FitInside>().margin = 0;

        var ink = new Color(0.32f, 0.2f, 0.45f, 1f);
        HouseAdArt.Label(stage, "Title", "Ad test panel", 80, ink, new Vector2(0.5f, 1f), new Vector2(960, 120), new Vector2(0, -110), bold: true);
        panel.RewardCounter = HouseAdArt.Label(stage, "RewardCounter", "Reward Count : 0", 52, new Color(0.85f, 0.3f, 0.55f, 1f),
            new Vector2(0.5f, 1f), new Vector2(900, 80), new Vector2(0, -210));
        panel.Status = HouseAdArt.Label(stage, "Status", "", 36, new Color(0.45f, 0.35f, 0.55f, 1f), new Vector2(0.5f, 1f), new Vector2(980, 170), new Vector2(0, -330));

        // Table order is screen order, filled left to right in pairs; colours are 0xRRGGBB.
        var buttons = new (string label, Action click, uint color)[]
        {
            ("Consent form", panel.ShowConsentForm, 0xFF73AD),
            ("Interstitial", panel.ShowInterstitial, 0x8F9EEB),
            ("Rewarded", panel.ShowRewarded, 0xFFA928),
            ("App open", panel.ShowAppOpen, 0x5ED6B0),
            ("Banner show", panel.BannerShow, 0x6CC8FF),
            ("Banner hide", panel.BannerHide, 0x6CC8FF),
            ("Banner destroy", panel.BannerDestroy, 0x6CC8FF),
            ("MREC show", panel.MrecShow, 0xB98CFF),
            ("MREC hide", panel.MrecHide, 0xB98CFF),
            ("MREC destroy", panel.MrecDestroy, 0xB98CFF),
            ("Offline on/off", panel.ToggleOffline, 0xFF7A8A),
            ("Forget consent", panel.ForgetConsent, 0xFF7A8A),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            // Index 7 gives column 1 and row 3, so x is 250 and y is -520 - 480 = -1000. Twelve
            // entries end at -1320 on a stage 1520 high, which limits further rows.
            int col = i % 2, row = i / 2;
            var (label, click, rgb) = buttons[i];
            // Each byte becomes a 0 to 1 channel: 0xFF73AD gives 255, 115 and 173, or about 1,
            // 0.45 and 0.68.
            var color = new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);
            var b = HouseAdArt.CtaButton(stage, label, color, new Vector2(0.5f, 1f), new Vector2(470, 130),
                new Vector2(col == 0 ? -250 : 250, -520 - row * 160), click);
            b.name = label;
        }
        // Parented to the canvas instead of the stage, so the stage's scaling leaves it alone.
        if (SceneExists(MenuSceneBuilder.SceneName))
            HouseAdArt.RoundButton(canvasGo.transform, "Home", "⌂", new Vector2(0f, 1f), new Vector2(90, -90), () => SceneManager.LoadScene(MenuSceneBuilder.SceneName));
    }

    /// <summary>
    /// Compares exact names over the build list, so a missing scene yields false before any load is
    /// offered.
    /// </summary>
    static bool SceneExists(string name)
    {
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings; i++) if (SceneManager.NameOf(i) == name) return true;
        return false;
    }
}
