using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Shell;
using static Gloop.Game.Scenes.UiKit;

namespace Gloop.Game.Scenes;

/// <summary>The More fun tab: a card for every side game and the picture slime.</summary>
public static partial class MenuSceneBuilder
{
    /// <summary>Side games and picture slime on the "More fun" tab: scene, title, line, picture, colour.</summary>
    public static readonly (string scene, string title, string line, string icon, Color color)[] MoreFun =
    {
        (BubbleWrapScene.SceneName, "Bubble Wrap", "Pop every bubble", ShellArt.Bubble, new Color(0.45f, 0.7f, 1f, 1f)),
        (SoapBubblesScene.SceneName, "Soap Bubbles", "Blow and burst", ShellArt.Fizz, new Color(0.7f, 0.55f, 1f, 1f)),
        (CoinRubScene.SceneName, "Coin Rub", "Rub to find coins", ShellArt.Coin, new Color(1f, 0.7f, 0.3f, 1f)),
        (PictureSlimeScene.SceneName, "Picture Slime", "Squish your own photo", ShellArt.Heart, new Color(1f, 0.5f, 0.72f, 1f)),
    };

    /// <summary>Card width the texts of a "More fun" card leave to the disc (left) and the play arrow (right).</summary>
    public const float FunTextInset = 360f;

    static void BuildMoreFun(RectTransform page)
    {
        var view = UI("MoreFunScroll", page).Stretch();
        var sr = view.gameObject.AddComponent<ScrollRect>();
        var catcher = view.gameObject.AddComponent<Image>();
        catcher.color = new Color(1f, 1f, 1f, 0f);
        sr.horizontal = false;
        var content = UI("MoreFunContent", view);
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.spacing = new Vector2(40, 40);
        grid.padding = new RectOffset(40, 40, 40, 60);
        grid.fitContent = true;
        Add<ResponsiveGrid>(content.gameObject, rg => { rg.grid = grid; rg.minWidth = 700; rg.maxWidth = 1000; rg.aspect = 0.26f; rg.minColumns = 1; });
        sr.content = content; sr.viewport = view;
        foreach (var (sceneName, title, line, icon, color) in MoreFun)
        {
            var b = Panel(content, "Fun_" + sceneName.Replace(" ", "", StringComparison.Ordinal), color, 70);
            b.gameObject.AddComponent<Button>();
            b.gameObject.AddComponent<ClickSound>();
            b.gameObject.AddComponent<SceneButton>().scene = sceneName;
            var disc = Panel(b.transform, "Disc", new Color(1f, 1f, 1f, 0.35f), 85);
            disc.raycastTarget = false;
            disc.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(170, 170), new Vector2(36, 0), new Vector2(0, 0.5f));
            var ic = Icon(disc.transform, "Icon", icon);
            ic.rectTransform.Stretch(18, 18, 18, 18);
            // The texts run from beside the disc (230) to short of the play arrow (130 from the right), shrinking
            // on narrow cards instead of running under the arrow or out of the card.
            var t = Label(b.transform, "Title", title, 60, Color.white, TextAnchor.LowerLeft, bold: true);
            t.wrap = false;
            t.rectTransform.anchorMin = new Vector2(0, 0.5f); t.rectTransform.anchorMax = new Vector2(1, 1);
            t.rectTransform.sizeDelta = new Vector2(-FunTextInset, -16); t.rectTransform.anchoredPosition = new Vector2(50, -8);
            t.gameObject.AddComponent<ShrinkToWidth>();
            var l = Label(b.transform, "Line", line, 38, new Color(1f, 1f, 1f, 0.92f), TextAnchor.UpperLeft);
            l.wrap = false;
            l.rectTransform.anchorMin = new Vector2(0, 0); l.rectTransform.anchorMax = new Vector2(1, 0.5f);
            l.rectTransform.sizeDelta = new Vector2(-FunTextInset, -16); l.rectTransform.anchoredPosition = new Vector2(50, 0);
            l.gameObject.AddComponent<ShrinkToWidth>();
            var go = Icon(b.transform, "Go", ShellArt.Play);
            go.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(70, 70), new Vector2(-40, 0), new Vector2(1, 0.5f));
        }
    }
}
