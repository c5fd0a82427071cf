using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Shell;
using static Gloop.Game.Scenes.UiKit;

namespace Gloop.Game.Scenes;

/// <summary>The My slimes tab: the classic jars, the slimes of the slime scene, the hint of an empty list and the make button.</summary>
public static partial class MenuSceneBuilder
{
    static void BuildMySlimes(RectTransform page)
    {
        var (_, content) = ScrollGrid(page, "MySlimesScroll", "MySlimesContent");
        ClassicMenuBuilder.BuildInto(content);
        // The slimes made in the slime scene, and the way to mix one there.
        content.gameObject.AddComponent<StoredSlimeShelf>();
        var empty = Panel(page, "EmptyHint", new Color(1f, 1f, 1f, 0.85f), 50);
        empty.raycastTarget = false;
        empty.rectTransform.Place(new Vector2(0.5f, 0.62f), new Vector2(820, 300), Vector2.Zero);
        var jar = Icon(empty.transform, "Jar", ShellArt.Jar);
        jar.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(200, 200), new Vector2(40, 0), new Vector2(0, 0.5f));
        var t = Label(empty.transform, "Text", "Your own slimes live here. Make one with the button below!", 40, ShellColors.Ink, TextAnchor.MiddleLeft);
        t.rectTransform.Stretch(270, 20, 40, 20);
        empty.gameObject.AddComponent<EmptyHint>().content = content;
        var add = Button(page, "AddSlimeBtn", "Make a slime", ShellArt.Plus, ShellColors.Pink, 60, () => ShellLinks.LoadIfRegistered(CreateSlimeBuilder.SceneName, async: false), 46);
        ((RectTransform)add.transform).Place(new Vector2(0.5f, 0f), new Vector2(560, 130), new Vector2(0, 40), new Vector2(0.5f, 0f));
        Breathe(add.gameObject, 0.03f);
    }
}
