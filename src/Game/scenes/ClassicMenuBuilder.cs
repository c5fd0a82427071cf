using System.Numerics;
using Gloop.Engine;
using static Gloop.Game.Scenes.ClassicUI;
using ClassicContent = Gloop.Game.Content.ClassicContent;

namespace Gloop.Game.Scenes;

/// <summary>Builds the classic menu's jar list into a container of the menu (the "My slimes" tab): the title, a
/// scrolling grid of jars, the jar template, a loading line and a message line.</summary>
public static class ClassicMenuBuilder
{
    public static readonly Vector2 JarSize = new(300, 400);

    /// <summary>Fills <paramref name="container"/> and returns the menu component (its list panel is the jar list).</summary>
    public static mainMenuScript BuildInto(RectTransform container, GameObject? moreFunPanel = null)
    {
        var rootNode = Node("ClassicMenu", container);
        rootNode.Stretch();
        var menu = rootNode.gameObject.AddComponent<mainMenuScript>();

        var list = Node("SlimeListPanel", rootNode);
        list.Stretch();
        var title = Label("CreateSlimeText", list, "My slimes", 64, Ink);
        title.rectTransform.anchorMin = new Vector2(0, 1); title.rectTransform.anchorMax = new Vector2(1, 1);
        title.rectTransform.pivot = new Vector2(0.5f, 1); title.rectTransform.sizeDelta = new Vector2(0, 110); title.rectTransform.anchoredPosition = new Vector2(0, -10);

        var area = Panel("CreateSlimeObj", list, new Color(1, 1, 1, 0.55f), 50);
        area.rectTransform.Stretch(20, 20, 20, 130);
        var scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var viewport = Node("Viewport", area.transform);
        viewport.Stretch(10, 10, 10, 10);
        var content = Node("Content", viewport);
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 0); content.anchoredPosition = Vector2.Zero;
        var grid = Grid(content, JarSize, new Vector2(24, 24), 3, new RectOffset(20, 20, 20, 20));
        grid.fitContent = true;
        scroll.content = content; scroll.viewport = viewport;

        var message = Label("Message", list, "", 46, Ink);
        message.rectTransform.Stretch(60, 40, 60, 40);
        message.gameObject.SetActive(false);

        var loading = Label("LoadingScreen", rootNode, "Loading your slimes…", 48, new Color(Ink.r, Ink.g, Ink.b, 0.7f));
        loading.rectTransform.Stretch();

        var jar = Jar(rootNode);

        var view = rootNode.gameObject.AddComponent<SlimeScrollView>();
        view._ParentSlime = content; view._NewJar = jar;
        view.CreateSlimeText = title.gameObject; view.CreateSlimeObj = area.gameObject;
        view.userCreatedSlimeTextures = ClassicContent.JarPictures();
        view.decorationTextures = ClassicContent.JarDecorationPictures();
        view.LoadingScreen = loading.gameObject;
        view.messageText = message;

        menu.SlimeListPanel = list.gameObject;
        menu.MoreFunPanel = moreFunPanel;
        // The list shows after the menu's short delay; the loading line until the jars are in.
        list.gameObject.SetActive(false);
        return menu;
    }

    /// <summary>The jar template: a glass jar with a lid; the slime, its decoration, a lock, the price and the name.</summary>
    static GameObject Jar(Transform parent)
    {
        var jar = Node("_NewJar", parent);
        jar.sizeDelta = JarSize;
        var bowlRt = Node("Bowl", jar);
        bowlRt.Stretch();
        var hit = bowlRt.gameObject.AddComponent<Image>();
        hit.color = new Color(1, 1, 1, 0.001f);
        var bowl = bowlRt.gameObject.AddComponent<Slimebowl>();

        var glass = Panel("Glass", bowlRt, new Color(0.93f, 0.97f, 1f, 0.75f), 70);
        glass.raycastTarget = false;
        glass.rectTransform.Stretch(22, 70, 22, 54);
        var slime = Node("SlimeImage", glass.transform).gameObject.AddComponent<Image>();
        slime.raycastTarget = false; slime.preserveAspect = true;
        slime.rectTransform.Stretch(8, 4, 8, 4);
        var dec = Node("DecorationImage", glass.transform).gameObject.AddComponent<Image>();
        dec.raycastTarget = false; dec.preserveAspect = true;
        dec.rectTransform.Stretch(8, 4, 8, 4);
        var shine = Panel("Shine", glass.transform, new Color(1, 1, 1, 0.45f), 14);
        shine.raycastTarget = false;
        shine.rectTransform.anchorMin = new Vector2(0, 0); shine.rectTransform.anchorMax = new Vector2(0, 1);
        shine.rectTransform.pivot = new Vector2(0, 0.5f); shine.rectTransform.sizeDelta = new Vector2(28, -80); shine.rectTransform.anchoredPosition = new Vector2(30, 10);
        var lid = Panel("Lid", bowlRt, Pink, 26);
        lid.raycastTarget = false;
        lid.rectTransform.anchorMin = new Vector2(0.5f, 1); lid.rectTransform.anchorMax = new Vector2(0.5f, 1);
        lid.rectTransform.pivot = new Vector2(0.5f, 1); lid.rectTransform.sizeDelta = new Vector2(200, 58); lid.rectTransform.anchoredPosition = new Vector2(0, -4);

        var lockImg = Panel("Lock", bowlRt, new Color(0.3f, 0.15f, 0.4f, 0.55f), 70);
        lockImg.raycastTarget = false;
        lockImg.rectTransform.Stretch(22, 70, 22, 54);
        Label("LockText", lockImg.transform, "Locked", 44, Color.white).rectTransform.Stretch();

        var name = Label("Name", bowlRt, "", 38, Ink);
        name.rectTransform.anchorMin = new Vector2(0, 0); name.rectTransform.anchorMax = new Vector2(1, 0);
        name.rectTransform.pivot = new Vector2(0.5f, 0); name.rectTransform.sizeDelta = new Vector2(0, 64); name.rectTransform.anchoredPosition = Vector2.Zero;
        name.wrap = false;

        var priceBg = Panel("PriceTag", bowlRt, new Color(1f, 0.84f, 0.3f, 1f), 22);
        priceBg.raycastTarget = false;
        priceBg.rectTransform.anchorMin = priceBg.rectTransform.anchorMax = new Vector2(1, 1);
        priceBg.rectTransform.pivot = new Vector2(1, 1); priceBg.rectTransform.sizeDelta = new Vector2(110, 44); priceBg.rectTransform.anchoredPosition = new Vector2(-6, -52);
        var price = Label("Price", priceBg.transform, "", 30, new Color(0.5f, 0.3f, 0.05f, 1f));
        price.rectTransform.Stretch();

        bowl.slimeImage = slime; bowl.decorationImage = dec; bowl.lockScr = lockImg; bowl.price = price; bowl.nameText = name;
        bowlRt.gameObject.AddComponent<Button>().onClick.AddListener(bowl.OnBtnClick);
        jar.gameObject.SetActive(false);
        return jar.gameObject;
    }
}
