using System.Numerics;
using Gloop.Game.Modes;
using static Gloop.Game.Scenes.UiKit;
using ClassicContent = Gloop.Game.Content.ClassicContent;

namespace Gloop.Game.Scenes;

/// <summary>Builds the classic menu's jar list into the menu's "My slimes" grid: the jars go into the grid as its
/// cells (built from an inactive jar template kept inside it, which neither the grid nor its empty hint counts), and
/// a message line over the list says when the list file could not be read.</summary>
public static class ClassicMenuBuilder
{
    public static readonly Vector2 JarSize = new(300, 366);

    /// <summary>Puts the jar list into <paramref name="content"/> (a grid of the menu; a plain container gets a grid of
    /// its own) and returns the menu component.</summary>
    public static mainMenuScript BuildInto(RectTransform content)
    {
        if (content.gameObject.GetComponent<LayoutGroup>() == null)
        {
            var g = Grid(content, JarSize, new Vector2(24, 24), 3, new RectOffset(20, 20, 20, 20));
            g.fitContent = true;
        }
        // In the menu's scroll view the grid is shared with the stored slimes of the slime scene, so it is never
        // hidden for want of jars; a container of its own is the jar area.
        bool shared = content.parent?.gameObject.GetComponent<ScrollRect>() != null;
        var area = shared ? content.parent!.gameObject : content.gameObject;
        var page = area.transform.parent ?? content;

        var menu = content.gameObject.AddComponent<mainMenuScript>();
        menu.SlimeListPanel = area;

        var note = Panel(page, "ClassicListMessage", new Color(1f, 0.93f, 0.95f, 0.95f), 40);
        note.raycastTarget = false;
        note.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 170), new Vector2(0, -20));
        var message = Label(note.transform, "Text", "", 38, ClassicColors.Ink);
        message.rectTransform.Stretch(30, 10, 30, 10);
        note.gameObject.SetActive(false);

        var jar = Jar(content);

        var view = content.gameObject.AddComponent<SlimeScrollView>();
        view._ParentSlime = content; view._NewJar = jar;
        view.CreateSlimeObj = shared ? null : area;
        view.jarPictureSource = ClassicContent.JarPictures;
        view.decorationPictureSource = ClassicContent.JarDecorationPictures;
        view.messageText = message;
        view.messagePanel = note.gameObject;
        return menu;
    }

    /// <summary>The jar template: a glass jar with a lid; the slime, its decoration, a lock, the price and the name.</summary>
    static GameObject Jar(Transform parent)
    {
        var jar = UI("_NewJar", parent);
        jar.sizeDelta = JarSize;
        var bowlRt = UI("Bowl", jar);
        bowlRt.Stretch();
        var hit = bowlRt.gameObject.AddComponent<Image>();
        hit.color = new Color(1, 1, 1, 0.001f);
        var bowl = bowlRt.gameObject.AddComponent<Slimebowl>();

        var glass = Panel(bowlRt, "Glass", new Color(0.93f, 0.97f, 1f, 0.8f), 70);
        glass.raycastTarget = false;
        glass.rectTransform.Stretch(18, 62, 18, 46);
        var slime = UI("SlimeImage", glass.transform).gameObject.AddComponent<Image>();
        slime.raycastTarget = false; slime.preserveAspect = true;
        slime.rectTransform.Stretch(6, 4, 6, 4);
        var dec = UI("DecorationImage", glass.transform).gameObject.AddComponent<Image>();
        dec.raycastTarget = false; dec.preserveAspect = true;
        dec.rectTransform.Stretch(6, 4, 6, 4);
        var shine = Panel(glass.transform, "Shine", new Color(1, 1, 1, 0.5f), 12);
        shine.raycastTarget = false;
        shine.rectTransform.anchorMin = new Vector2(0, 0.3f); shine.rectTransform.anchorMax = new Vector2(0, 0.92f);
        shine.rectTransform.pivot = new Vector2(0, 0.5f); shine.rectTransform.sizeDelta = new Vector2(24, 0); shine.rectTransform.anchoredPosition = new Vector2(26, 0);
        var lid = Panel(bowlRt, "Lid", ClassicColors.Pink, 24);
        lid.raycastTarget = false;
        lid.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(190, 54), new Vector2(0, -2));
        var lidShine = Panel(lid.transform, "Shine", new Color(1, 1, 1, 0.35f), 10);
        lidShine.raycastTarget = false;
        lidShine.rectTransform.Stretch(20, 30, 20, 8);

        var lockImg = Panel(bowlRt, "Lock", new Color(0.3f, 0.15f, 0.4f, 0.55f), 70);
        lockImg.raycastTarget = false;
        lockImg.rectTransform.Stretch(18, 62, 18, 46);
        Label(lockImg.transform, "LockText", "Locked", 44, Color.white).rectTransform.Stretch();

        var name = Label(bowlRt, "Name", "", 36, ClassicColors.Ink);
        name.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(290, 58), new Vector2(0, 0));
        name.wrap = false;

        var priceBg = Panel(bowlRt, "PriceTag", new Color(1f, 0.86f, 0.35f, 1f), 22);
        priceBg.raycastTarget = false;
        priceBg.rectTransform.Place(new Vector2(1, 1), new Vector2(104, 42), new Vector2(-8, -66));
        var price = Label(priceBg.transform, "Price", "", 28, new Color(0.55f, 0.33f, 0.05f, 1f));
        price.rectTransform.Stretch();

        bowl.slimeImage = slime; bowl.decorationImage = dec; bowl.lockScr = lockImg; bowl.price = price; bowl.nameText = name;
        bowlRt.gameObject.AddComponent<Button>().onClick.AddListener(bowl.OnBtnClick);
        jar.gameObject.SetActive(false);
        return jar.gameObject;
    }
}
