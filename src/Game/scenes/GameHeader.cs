using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Shell;

namespace Gloop.Game.Scenes;

/// <summary>The header of the side games and the classic play scene, ready to place on a canvas: a home button on the
/// left, the scene's title, the coin balance with a shiny coin, and (optionally) a screenshot button. The returned
/// <see cref="GameManager"/> runs it; the "Gloop" badge that screenshots carry sits at the bottom of the canvas.</summary>
public static class GameHeader
{
    public static GameManager Build(Transform canvas, string title, bool screenshot = true, string homeScene = MenuSceneBuilder.SceneName)
    {
        var header = UiKit.Panel(canvas, "HeaderPanel", UiKit.GameColors.Card, 60);
        header.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1020, 170), new Vector2(0, -30), new Vector2(0.5f, 1f));
        // The controller and the share utility stand on their own object: the header hides while a screenshot is
        // taken, and a hidden object's timed sequences stop.
        var gmGo = new GameObject("GameManager");
        var gm = gmGo.AddComponent<GameManager>();
        gm.headerPanel = header.gameObject;
        gm.homeScene = homeScene;

        UiKit.RoundButton(header.transform, "HomeButton", homeScene == MenuSceneBuilder.SceneName ? "home" : "back", UiKit.GameColors.Pink,
            new Vector2(0f, 0.5f), new Vector2(95, 0), gm.ClickOnHomeButton, 124);

        var titleRt = UiKit.UI("Title", header.transform).Stretch(180, 0, screenshot ? 470 : 315, 0);
        var t = titleRt.gameObject.AddComponent<Text>();
        t.text = title; t.fontSize = 50; t.color = UiKit.GameColors.Ink; t.alignment = TextAnchor.MiddleLeft;
        t.wrap = false;
        titleRt.gameObject.AddComponent<ShrinkToWidth>();

        var pill = UiKit.Panel(header.transform, "CoinPill", new Color(1f, 0.96f, 0.82f, 1f), 50, raycast: false);
        pill.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(250, 100), new Vector2(screenshot ? -330 : -170, 0), new Vector2(0.5f, 0.5f));
        var coin = UiKit.Icon(pill.transform, "CoinIcon", GameArt.Coin(), 86);
        coin.rectTransform.anchoredPosition = new Vector2(-78, 0);
        var coinsRt = UiKit.UI("CoinsText", pill.transform).Stretch(80, 0, 14, 0);
        var ct = coinsRt.gameObject.AddComponent<Text>();
        ct.text = "0"; ct.fontSize = 54; ct.color = new Color(0.62f, 0.38f, 0.05f, 1f); ct.alignment = TextAnchor.MiddleCenter;
        gm.coinsText = ct;

        if (screenshot)
        {
            UiKit.RoundButton(header.transform, "ScreenshotButton", "camera", UiKit.GameColors.Sky, new Vector2(1f, 0.5f), new Vector2(-95, 0), gm.OnScreenShotClick, 124);
            // Record a clip (key R): under the screenshot button, below the header.
            RecordButton.Add(canvas, new Vector2(1f, 1f), RecordUnderHeader);
        }

        gm.icon = Badge(canvas);
        gmGo.AddComponent<GeneralScript>();
        return gm;
    }

    /// <summary>Where the Record button sits in scenes with this header: under the screenshot button.</summary>
    public static readonly Vector2 RecordUnderHeader = new(-125, -290);

    public const string BadgeName = "AppBadge";

    /// <summary>The app badge screenshots and clips carry (hidden on screen; shown for a screenshot's capture).</summary>
    public static GameObject Badge(Transform canvas)
    {
        var badge = UiKit.Panel(canvas, BadgeName, new Color(1f, 1f, 1f, 0.9f), 45, raycast: false);
        badge.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(320, 90), new Vector2(0, 60), new Vector2(0.5f, 0f));
        UiKit.Label(badge.transform, "Label", "Gloop", 56, UiKit.GameColors.Pink).rectTransform.Stretch();
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }
}
