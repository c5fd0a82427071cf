/*
 * Assembles the catalogue's share of the slime scene in code. Build makes the tickle slime, the
 * demo's panels and the loading veil, then joins them with the caller's camera, light and slime in
 * a SlimeTypeHandler, which it returns. One veil is shared by the slime and the launcher, and one
 * demo manager by the launcher and the key handler. The veil and both demo panels are handed over
 * hidden, so the components that receive them decide when they show. Nodes are found by name in
 * several places, so names are part of the wiring.
 */
using System.Numerics;
using Gloop.Game.Catalogue;
using Gloop.Game.Slimes;
using Gloop.Game.Util;

namespace Gloop.Game.Scenes;

/// <summary>The catalogue's part of the slime scene: the tickle slime, the launcher that starts the chosen slime,
/// the loading indicator, the first-run demo's panels and the scene's Escape key (the home button is the shell's).</summary>
public static class CatalogueSetup
{
    /// <summary>Super slime numbers the first-run demo shows, in order: unicorn, jelly, honey (sticky bubbles),
    /// rainbow, galaxy.</summary>
    public static readonly int[] DemoSlimes = { 19, 2, 3, 9, 7 };

    static readonly Color Ink = new(0.42f, 0.25f, 0.55f, 1f);
    static readonly Color Pink = new(1f, 0.45f, 0.65f, 1f);
    static readonly Color Panel = new(1f, 0.99f, 1f, 0.97f);

    /// <summary>
    /// The canvas must already hold its SlimeSceneHeader component and the FirstRunHint node,
    /// because both are looked up once during this call and stored.
    /// </summary>
    public static SlimeTypeHandler Build(Camera camera, GameObject light, GameObject slimeObject, GameObject canvas, Slimer slime)
    {
        var tickle = TickleSlimeSetup.Build(camera, canvas.transform);

        var demo = BuildDemo(canvas.transform, slime);
        var loading = BuildLoading(canvas.transform);
        slime.Loading = loading;

        // The node stays inactive until its components have their references, so that their
        // start-up code does not meet half-filled fields. Anything added to this node belongs
        // before the final SetActive(true).
        var go = new GameObject("SlimeLauncher");
        go.SetActive(false);
        var launcher = go.AddComponent<SlimeTypeHandler>();
        launcher.Loading = loading;
        // The SS fields take the objects passed in by the caller, the TS fields the tickle slime's
        // own root and light.
        launcher.meshObjectSS = slimeObject;
        launcher.cameraObjectSS = camera.gameObject;
        launcher.lightObjectSS = light;
        launcher.meshObjectTS = tickle.Root;
        launcher.lightObjectTS = tickle.Light;
        launcher.TickleSlimeManager = tickle.Manager;
        launcher.SuperSlime = slime;
        launcher.gameLauncher = GameLauncher.SuperSlime;
        launcher.demo = demo;
        launcher.squishHint = GameUtils.FindDeepChild(canvas, "FirstRunHint");
        go.AddComponent<SlimeLookWarmUp>().slime = slime;
        var keys = go.AddComponent<SlimeSceneKeys>();
        keys.demo = demo;
        keys.header = canvas.GetComponent<Gloop.Game.Shell.SlimeSceneHeader>();
        go.SetActive(true);
        return launcher;
    }

    /// <summary>A soft veil with a "Loading…" badge, hidden; it lets touches through.</summary>
    public static GameObject BuildLoading(Transform canvas)
    {
        var veil = UI("Loading", canvas).Stretch();
        var img = veil.gameObject.AddComponent<Image>();
        img.color = new Color(1f, 0.94f, 0.97f, 0.6f);
        // A veil only: the half second of loading never swallows a touch.
        img.raycastTarget = false;
        var badge = UI("Badge", veil).Place(new Vector2(0.5f, 0.5f), new Vector2(460, 150), Vector2.Zero);
        var b = badge.gameObject.AddComponent<Image>();
        // The radius is half the badge's height of 150, which makes its ends full half circles.
        b.color = Panel; b.cornerRadius = 75; b.raycastTarget = false;
        var t = UI("Label", badge).Stretch().gameObject.AddComponent<Text>();
        t.text = "Loading…"; t.fontSize = 58; t.color = Ink;
        // The badge and label are children of the veil, so one SetActive on the returned object
        // shows or hides all of it.
        veil.gameObject.SetActive(false);
        return veil.gameObject;
    }

    /// <summary>
    /// Builds a lower card with the page controls and a centred card for the end, and ties both to
    /// one DemoManager. The manager is made before the buttons because their clicks are bound to
    /// its methods.
    /// </summary>
    static DemoManager BuildDemo(Transform canvas, Slimer slime)
    {
        // Above the banner strip when one shows, so Back, Skip and Next are never under it.
        var panel = UI("SlimePlayPanel", BannerRoom.Create(canvas)).Place(new Vector2(0.5f, 0f), new Vector2(980, 380), new Vector2(0, 60), new Vector2(0.5f, 0f));
        Card(panel, 64);
        Caption(panel, "Title", "Meet the slimes", 52, Ink, new Vector2(900, 70), -30);
        var label = Caption(panel, "SlimeName", "", 40, new Color(0.55f, 0.4f, 0.65f), new Vector2(900, 60), -100);

        // The manager sits on the same node it receives as SlimePlayPanel, so hiding the panel
        // also deactivates the manager's node. Its methods can still be called through the
        // references others hold.
        var demo = panel.gameObject.AddComponent<DemoManager>();
        // The manager gets a copy, since readonly protects only the reference and a write to its
        // list would otherwise change DemoSlimes itself.
        demo.SlimeIndexes = (int[])DemoSlimes.Clone();
        demo.SlimeManager = slime;
        demo.PageLabel = label;
        demo.SlimePlayPanel = panel.gameObject;
        var dots = new GameObject?[DemoSlimes.Length];
        // Centres the row on the card: five dots give x0 = -64 × 4 / 2 = -128, so they stand at
        // -128, -64, 0, 64 and 128.
        float spacing = 64f, x0 = -spacing * (DemoSlimes.Length - 1) / 2f;
        for (int k = 0; k < dots.Length; k++)
        {
            var dot = UI("Dot" + k, panel).Place(new Vector2(0.5f, 1f), new Vector2(36, 36), new Vector2(x0 + k * spacing, -190));
            var di = dot.gameObject.AddComponent<Image>();
            di.color = new Color(0.85f, 0.75f, 0.9f, 1f); di.cornerRadius = 18; di.raycastTarget = false;
            // A hidden pink disc covers each dot exactly. The manager is given only the outer
            // dots, so the disc has to be reached as a child of its dot.
            var cur = UI("Current", dot).Place(new Vector2(0.5f, 0.5f), new Vector2(36, 36), Vector2.Zero);
            var ci = cur.gameObject.AddComponent<Image>();
            ci.color = Pink; ci.cornerRadius = 18; ci.raycastTarget = false;
            cur.gameObject.SetActive(false);
            dots[k] = dot.gameObject;
        }
        demo.Dots = dots;
        // Anchor and pivot share the same corner or edge, so offsets are margins. On the 980-unit
        // card Back spans 36 to 306, Skip 375 to 605 and Next 674 to 944, leaving 69 units between
        // neighbours; wider buttons eat into that.
        demo.BackButton = Button(panel, "Back", "Back", new Vector2(0f, 0f), new Vector2(36, 32), new Vector2(270, 112), new Vector2(0f, 0f), demo.LoadPreviousSlime).gameObject;
        Button(panel, "Next", "Next", new Vector2(1f, 0f), new Vector2(-36, 32), new Vector2(270, 112), new Vector2(1f, 0f), demo.LoadNextSlime)
            .GetComponent<Image>()!.color = Pink;
        // Button names its text node "Label" and colours it Ink. The lookup depends on both names,
        // so renaming one of them fails here at run time.
        var next = panel.Find("Next")!.Find("Label")!.GetComponent<Text>()!;
        next.color = Color.white;
        Button(panel, "Skip", "Skip", new Vector2(0.5f, 0f), new Vector2(0, 32), new Vector2(230, 112), new Vector2(0.5f, 0f), demo.Skip)
            .GetComponent<Image>()!.color = new Color(0.96f, 0.92f, 1f, 1f);

        // The end of the demo.
        var end = UI("SlimeDemo", canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(860, 560), Vector2.Zero);
        // This card hangs on the canvas itself and not in the banner room, so it stays centred
        // whatever the banner does.
        Card(end, 70);
        Caption(end, "Title", "You're all set!", 64, Ink, new Vector2(800, 90), -50);
        Caption(end, "Body", "Squish, stretch and poke. More slimes wait in the menu.", 42, new Color(0.5f, 0.38f, 0.6f), new Vector2(760, 200), -160);
        Button(end, "Play", "Let's play", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(400, 120), new Vector2(0.5f, 0f), demo.CloseDemoPanel)
            .GetComponent<Image>()!.color = Pink;
        end.Find("Play")!.Find("Label")!.GetComponent<Text>()!.color = Color.white;
        demo.SlimeDemo = end.gameObject;

        end.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
        return demo;
    }

    /// <summary>Gives a node the demo's rounded white card.</summary>
    static void Card(RectTransform node, float radius)
    {
        var img = node.gameObject.AddComponent<Image>();
        img.color = Panel; img.cornerRadius = radius;
    }

    /// <summary>A line of text across the top of a card, <paramref name="y"/> units below its top edge.</summary>
    static Text Caption(RectTransform card, string name, string text, float fontSize, Color color, Vector2 size, float y)
    {
        // Anchor and pivot are both the middle of the top edge and y points up, so callers pass
        // negative numbers: -30 puts the text's top 30 units below the card's.
        var t = UiKit.Label(card, name, text, fontSize, color);
        t.rectTransform.Place(new Vector2(0.5f, 1f), size, new Vector2(0, y), new Vector2(0.5f, 1f));
        return t;
    }

    /// <summary>
    /// The offset comes before the size here but after it in Place; both are Vector2, so swapped
    /// arguments still compile. The returned node carries the Image, which lets callers replace the
    /// default pale fill.
    /// </summary>
    static RectTransform Button(Transform parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, Vector2 pivot, Action click)
    {
        var rt = UI(name, parent).Place(anchor, size, offset, pivot);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = new Color(0.97f, 0.94f, 1f, 1f); img.cornerRadius = size.Y / 2;
        var t = UI("Label", rt).Stretch().gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = 46; t.color = Ink;
        rt.gameObject.AddComponent<Button>().onClick.AddListener(click);
        return rt;
    }

    static RectTransform UI(string name, Transform parent) => GameObject.CreateUI(name, parent).rectTransform!;
}
