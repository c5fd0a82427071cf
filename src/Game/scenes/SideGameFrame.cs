using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Modes;
using Gloop.Game.Shell;

namespace Gloop.Game.Scenes;

/// <summary>What every side-game scene has: the camera over a pastel backdrop, the canvas with the header (home, title,
/// coins, screenshot), a sound board, and the bar at the bottom that opens the other games.</summary>
public static class SideGameFrame
{
    public static readonly (string scene, string label, Color color)[] Games =
    {
        (BubbleWrapScene.SceneName, "Bubble Wrap", UiKit.GameColors.Sky),
        (SoapBubblesScene.SceneName, "Soap Bubbles", UiKit.GameColors.Lilac),
        (CoinRubScene.SceneName, "Coin Rub", UiKit.GameColors.Sun),
    };

    public static (Transform canvas, GameManager header) Build(string scene, string title, uint top, uint bottom, int seed)
    {
        UiKit.CameraWithBackdrop(GameArt.Backdrop(scene, top, bottom, seed), new Color(Palette.Hex(top).X, Palette.Hex(top).Y, Palette.Hex(top).Z, 1));
        UiKit.Sounds();
        var canvas = UiKit.Canvas();
        var header = GameHeader.Build(canvas, title);
        // The scene's content and its bar sit above the banner when one is on (the header stays at the top).
        var room = BannerRoom.Create(canvas, Camera.main);
        MoreGamesBar(room, scene);
        return (room, header);
    }

    /// <summary>A tab at the bottom edge; pressing it slides up a bar with the other games.</summary>
    static void MoreGamesBar(Transform canvas, string current)
    {
        var bar = UiKit.Panel(canvas, "BottomScroll", UiKit.GameColors.Card, 50);
        // Closed, only its top edge and the tab show; open, it rises just far enough to show its row of games.
        bar.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000, 200), new Vector2(0, -130), new Vector2(0.5f, 0f));
        var scroll = bar.gameObject.AddComponent<BottomScroll>();
        scroll.travel = 150;
        var tab = UiKit.PillButton(bar.transform, "MoreGamesTab", "More games", UiKit.GameColors.Pink, new Vector2(0.5f, 1f), new Vector2(360, 90), new Vector2(0, 10), scroll.Toggle);
        tab.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0f);
        float x = -320;
        foreach (var (scene, label, color) in Games)
        {
            string target = scene;
            var b = UiKit.PillButton(bar.transform, "Open " + scene, label, scene == current ? new Color(color.r, color.g, color.b, 0.45f) : color,
                new Vector2(0.5f, 0f), new Vector2(300, 110), new Vector2(x, 105), () =>
                {
                    if (target == current) { scroll.CloseBottomScroll(); return; }
                    GameSounds.Play(GameSounds.ClickName);
                    SceneManager.LoadScene(target);
                });
            // One line on the button: a long name gets a smaller font instead of a second line.
            if (b.transform.Find("Label")?.GetComponent<Text>() is { } name) { name.wrap = false; name.gameObject.AddComponent<Shell.ShrinkToWidth>(); }
            x += 320;
        }
    }

    /// <summary>A line of text on the canvas at a height (0 bottom … 1 top of the screen).</summary>
    public static Text Caption(Transform canvas, string name, string text, float height, float size = 54, Color? color = null)
    {
        var rt = UiKit.UI(name, canvas).Place(new Vector2(0.5f, height), new Vector2(1000, size * 1.6f), Vector2.Zero);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.color = color ?? UiKit.GameColors.Ink; t.alignment = TextAnchor.MiddleCenter;
        return t;
    }

    public static AudioSource[] Channels(GameObject on, params string[] clips)
    {
        var list = new AudioSource[clips.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            var s = on.AddComponent<AudioSource>();
            s.clip = GameSounds.Get(clips[i]);
            s.volume = 0.9f;
            list[i] = s;
        }
        return list;
    }
}
