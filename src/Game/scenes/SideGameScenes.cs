/*
 * Builds the three side games from code and animates the coin rub. Each scene's Build first calls
 * SideGameFrame.Build for the camera, canvas, header and game bar, then adds its own objects and
 * puts captions on the returned canvas. Play itself is left to components such as
 * BubbleWrapParent, SoapBubblesGun and CoinsGenerator, which get their pictures, sounds and texts
 * here. CoinRubView is the part that runs each frame: it reads the generator's state and listens
 * to its Awarded event. The Games table links the scenes, since the bar loads them by the names
 * listed there.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Content;

namespace Gloop.Game.Scenes;

/// <summary>What every side-game scene has: the camera over a pastel backdrop, the canvas with the header (home, title,
/// coins, screenshot), a sound board, and the bar at the bottom that opens the other games.</summary>
public static class SideGameFrame
{
    /// <summary>
    /// The order is the order in the bar, left to right. The bar has room for three: centres at
    /// -320, 0 and 320 on a width of 1000. A fourth would sit at 640, outside it.
    /// </summary>
    public static readonly (string scene, string label, Color color)[] Games =
    {
        (BubbleWrapScene.SceneName, "Bubble Wrap", GameUi.Sky),
        (SoapBubblesScene.SceneName, "Soap Bubbles", GameUi.Lilac),
        (CoinRubScene.SceneName, "Coin Rub", GameUi.Sun),
    };

    public static (Transform canvas, GameManager header) Build(string scene, string title, uint top, uint bottom, int seed)
    {
        // The camera's background takes the gradient's top colour; Palette.Hex gives only the
        // three channels, so the alpha of 1 is added here.
        GameUi.CameraWithBackdrop(GameArt.Backdrop(scene, top, bottom, seed), new Color(Palette.Hex(top).X, Palette.Hex(top).Y, Palette.Hex(top).Z, 1));
        GameUi.Sounds();
        var canvas = GameUi.Canvas();
        var header = GameHeader.Build(canvas, title);
        MoreGamesBar(canvas, scene);
        return (canvas, header);
    }

    /// <summary>A tab at the bottom edge; pressing it slides up a bar with the other games.</summary>
    static void MoreGamesBar(Transform canvas, string current)
    {
        var bar = GameUi.Panel(canvas, "BottomScroll", GameUi.Glass, 50);
        // The bar hangs 260 below the bottom edge, so only its top 70 units show at rest and the
        // game buttons are out of sight. A travel of 250 brings its top to 320 and leaves its
        // lowest 10 units below the edge.
        bar.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000, 330), new Vector2(0, -260), new Vector2(0.5f, 0f));
        var scroll = bar.gameObject.AddComponent<BottomScroll>();
        scroll.travel = 250;
        var tab = GameUi.PillButton(bar.transform, "MoreGamesTab", "More games", GameUi.Pink, new Vector2(0.5f, 1f), new Vector2(360, 90), new Vector2(0, 10), scroll.Toggle);
        // With the pivot at its bottom, the tab stands on the bar's upper edge and stays within
        // reach while the bar is down.
        tab.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0f);
        float x = -320;
        foreach (var (scene, label, color) in Games)
        {
            string target = scene;
            // The current game stays in the bar, faded to 45% alpha, so the buttons keep their
            // places in every scene.
            var b = GameUi.PillButton(bar.transform, "Open " + scene, label, scene == current ? new Color(color.r, color.g, color.b, 0.45f) : color,
                new Vector2(0.5f, 0f), new Vector2(300, 110), new Vector2(x, 105), () =>
                {
                    // Pressing the current game only closes the bar; loading it again would
                    // restart the scene.
                    if (target == current) { scroll.CloseBottomScroll(); return; }
                    GameSounds.Play(GameSounds.ClickName);
                    SceneManager.LoadScene(target);
                });
            x += 320;
        }
    }

    /// <summary>A line of text on the canvas at a height (0 bottom … 1 top of the screen).</summary>
    public static Text Caption(Transform canvas, string name, string text, float height, float size = 54, Color? color = null)
    {
        // The box is 1.6 times the font size high, so size 54 gives 86.4 units. The anchor is a
        // share of the canvas height, which lets the line keep its relative place in windows of
        // other shapes.
        var rt = GameUi.UI(name, canvas).Place(new Vector2(0.5f, height), new Vector2(1000, size * 1.6f), Vector2.Zero);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.color = color ?? GameUi.Ink; t.alignment = TextAnchor.MiddleCenter;
        return t;
    }

    /// <summary>
    /// Makes one audio source per clip name, in the order given. Naming a clip several times gives
    /// several sources, so that a sound can start again while its last playing still rings.
    /// </summary>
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

/// <summary>Bubble wrap: a sheet of 6 × 8 glossy cells to pop with the pointer or any number of fingers, a counter and
/// a button for a new sheet.</summary>
public static class BubbleWrapScene
{
    public const string SceneName = "BubbleWrap";
    public const int Columns = 6, Rows = 8;
    /// <summary>
    /// Distance between bubble centres in a row, in world units. A bubble is 0.75 wide, so 0.03
    /// stays free between neighbours.
    /// </summary>
    public const float Spacing = 0.78f;

    public static void Build(Scene scene)
    {
        var (canvas, _) = SideGameFrame.Build(SceneName, "Bubble Wrap", 0xCDEBFF, 0xE4FFF3, 11);
        var sheetGo = new GameObject("Sheet");
        sheetGo.transform.position = new Vector3(0, 0.05f, 0);
        var sheet = sheetGo.AddComponent<BubbleWrapParent>();
        var w = GameArt.WrapBubble(); var p = GameArt.WrapPopped();
        // The second value is pixels per world unit, so dividing the width by 0.75 makes the
        // bubble 0.75 wide at any texture size. The popped picture is sized the same way and
        // replaces it without a jump.
        var whole = GameArt.Sprite(w, w.width / 0.75f);
        var popped = GameArt.Sprite(p, p.width / 0.75f);
        // Rows sit closer than columns because every second row is shifted by half a bubble.
        // Neighbours on the slant are then about 0.79 apart, still more than the 0.75 diameter, so
        // their colliders do not overlap.
        float rowH = Spacing * 0.88f;
        // The extra half spacing is the room for the shifted rows: 6 × 0.78 + 0.39 = 5.07 wide,
        // and 8 × 0.6864 = about 5.49 high.
        float width = Columns * Spacing + Spacing / 2, height = Rows * rowH;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var b = new GameObject($"Bubble {r * Columns + c + 1}");
                b.transform.SetParent(sheetGo.transform, false);
                // Centres the sheet on its parent: even rows run from -2.145 to 1.755 and odd rows
                // from -1.755 to 2.145, so both together are symmetric.
                float x = -width / 2 + Spacing / 2 + c * Spacing + (r % 2 == 1 ? Spacing / 2 : 0);
                float y = height / 2 - rowH / 2 - r * rowH;
                b.transform.localPosition = new Vector3(x, y, 0);
                var sr = b.AddComponent<SpriteRenderer>();
                sr.sprite = whole; sr.sortingOrder = 1;
                var col = b.AddComponent<CircleCollider2D>();
                // Half of the 0.75 the picture measures, so the whole visible bubble can be
                // pressed.
                col.radius = 0.375f;
                var bw = b.AddComponent<BubbleWrap>();
                bw.renderer = sr; bw.collider = col; bw.explodedBubble = popped;
            }
        var film = new GameObject("Film");
        film.transform.SetParent(sheetGo.transform, false);
        film.transform.localPosition = new Vector3(0, 0, 1);
        var ws = GameArt.WrapSheet();
        var fsr = film.AddComponent<SpriteRenderer>();
        // Pixels per unit are chosen to make the film 0.5 higher than the rows of bubbles. That
        // also fixes its width by the texture's shape, so the next line stretches x alone until it
        // is 0.45 wider than the sheet.
        fsr.sprite = GameArt.Sprite(ws, ws.height / (height + 0.5f));
        film.transform.localScale = new Vector3((width + 0.45f) / (ws.width / (ws.height / (height + 0.5f))), 1, 1);
        fsr.sortingOrder = 0;

        var names = new List<string>();
        // Each pop sound goes in twice, which gives it two channels and lets quick pops of the
        // same sound overlap.
        foreach (var n in GameSounds.WrapPopNames) { names.Add(n); names.Add(n); }
        sheet.popSounds = SideGameFrame.Channels(sheetGo, names.ToArray());
        sheet.countText = SideGameFrame.Caption(canvas, "PopCount", "", 0.185f, 52);
        var reset = GameUi.PillButton(canvas, "NewSheetButton", "New sheet", GameUi.Mint, new Vector2(0.5f, 0.127f), new Vector2(420, 116), Vector2.Zero, () =>
        {
            GameSounds.Play(GameSounds.ClickName);
            sheet.Reset();
        });
        GameUi.Icon(reset.transform, "ResetIcon", GameArt.Icon("reset"), 70).rectTransform.anchoredPosition = new Vector2(-150, 0);
        // Moves the label clear of the icon. It relies on the pill button naming its text child
        // "Label"; under another name, Find would give null and this line would throw.
        reset.transform.Find("Label")!.GetComponent<RectTransform>()!.Stretch(60, 0, 0, 0);
        SideGameFrame.Caption(canvas, "Hint", "Press and slide over the bubbles", 0.855f, 44, new Color(0.36f, 0.22f, 0.5f, 0.75f));
    }
}

/// <summary>Soap bubbles: iridescent bubbles rise from below and sway; a press pops one with a burst of droplets.</summary>
public static class SoapBubblesScene
{
    public const string SceneName = "SoapBubbles";

    public static void Build(Scene scene)
    {
        var (canvas, _) = SideGameFrame.Build(SceneName, "Soap Bubbles", 0xE9D9FF, 0xFFE1EE, 23);
        var gunGo = new GameObject("SoapBubblesGun");
        gunGo.transform.position = new Vector3(0.35f, -6.3f, 0);
        gunGo.transform.localScale = new Vector3(0.7f, 0.7f, 0.7f);
        var gun = gunGo.AddComponent<SoapBubblesGun>();
        gun.rate = 2.2f;
        gun.prewarm = 6;
        gun.bubble = Template();
        // One sound on four channels, so that bubbles popped in quick succession do not cut each
        // other off.
        gun.popSounds = SideGameFrame.Channels(gunGo, GameSounds.SoapPopName, GameSounds.SoapPopName, GameSounds.SoapPopName, GameSounds.SoapPopName);
        gun.countText = SideGameFrame.Caption(canvas, "PopCount", "", 0.14f, 52);
    }

    /// <summary>The bubble the gun copies (kept hidden).</summary>
    public static GameObject Template()
    {
        var t = new GameObject("SoapBubble");
        var tex = GameArt.SoapBubble();
        var sr = t.AddComponent<SpriteRenderer>();
        // Makes the bubble 2 units wide before any scaling. The collider's radius of 0.95 stays
        // just inside the picture's edge.
        sr.sprite = GameArt.Sprite(tex, tex.width / 2f);
        sr.sortingOrder = 2;
        var col = t.AddComponent<CircleCollider2D>();
        col.radius = 0.95f;
        var burstGo = new GameObject("Burst");
        // As a child of the bubble, the burst moves along with it and goes off where the bubble
        // is.
        burstGo.transform.SetParent(t.transform, false);
        var burst = burstGo.AddComponent<BurstParticles>();
        var d = GameArt.Droplet();
        burst.droplet = GameArt.Sprite(d, d.width / 0.16f);
        var sb = t.AddComponent<SoapBubble>();
        sb.renderer = sr; sb.collider = col; sb.explodeParticles = burst;
        // Hidden last, once the parts and their references are in place, so the template itself
        // does not appear in the scene.
        t.SetActive(false);
        return t;
    }
}

/// <summary>The coin rub: rub side to side anywhere to fill the bar; each full bar pays 5 coins with a chime.</summary>
public static class CoinRubScene
{
    public const string SceneName = "CoinRub";

    public static void Build(Scene scene)
    {
        var (canvas, header) = SideGameFrame.Build(SceneName, "Coin Rub", 0xFFE3C4, 0xFFF6CC, 37);
        // A ribbon banner whose ends curl back.
        var ribbon = new GameObject("Ribbon");
        ribbon.transform.position = new Vector3(0, 2.55f, 0);
        // Tipped back a little, so that the curled ends show as rolls above the banner.
        ribbon.transform.localRotation = Mathf.Euler(-32f, 0, 0);
        // The 96 segments give the bend modifiers enough columns of vertices to roll the ends
        // smoothly; a plain quad has no points between its ends to curl.
        ribbon.AddComponent<MeshFilter>().sharedMesh = RibbonMesh(6.4f, 0.9f, 96);
        ribbon.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Texture", "Ribbon") { mainTexture = RibbonTexture() };
        // The material is unlit, so normals have no effect on the picture and need not be worked
        // out again after each bend.
        ribbon.AddComponent<Deformable>().recalculateNormals = false;
        var right = ribbon.AddComponent<BendModifier>(); right.side = 1; right.radius = 0.26f; right.maxAngle = 330;
        // The mirror of the right bend: same radius and angle, other side. Change both together to
        // keep the ribbon even.
        var left = ribbon.AddComponent<BendModifier>(); left.side = -1; left.radius = 0.26f; left.maxAngle = 330;
        var scroll = ribbon.AddComponent<Scroll>();
        scroll.gap = 2.0f; scroll.wpos = Vector3.Zero;
        SideGameFrame.Caption(canvas, "RibbonText", "Rub for coins!", 0.755f, 60, Color.white);

        var coinGo = new GameObject("BigCoin");
        coinGo.transform.position = new Vector3(0, -0.1f, 0);
        var coinTex = GameArt.Coin();
        var coinSr = coinGo.AddComponent<SpriteRenderer>();
        // The coin is 3.2 units wide and has no collider: it is only a picture of the rubbing,
        // which counts anywhere on the screen.
        coinSr.sprite = GameArt.Sprite(coinTex, coinTex.width / 3.2f);

        var genGo = new GameObject("CoinsGenerator");
        var audio = genGo.AddComponent<AudioSource>();
        audio.clip = GameSounds.Get(GameSounds.CoinName);
        var gen = genGo.AddComponent<CoinsGenerator>();
        gen.audio = audio; gen.totalTime = 10; gen.speed = 1;

        // Neither the bar nor its fill takes the pointer, so a rub that crosses them is not caught
        // by the UI.
        var barBg = GameUi.Panel(canvas, "RubBar", new Color(1, 1, 1, 0.75f), 30, raycast: false);
        barBg.rectTransform.Place(new Vector2(0.5f, 0.27f), new Vector2(700, 60), Vector2.Zero);
        var fill = GameUi.Panel(barBg.transform, "Fill", GameUi.Sun, 24, raycast: false);
        fill.rectTransform.Stretch(8, 8, 8, 8);
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0;
        var hint = SideGameFrame.Caption(canvas, "Hint", "Hold and rub side to side, anywhere", 0.2f, 46);
        var plus = SideGameFrame.Caption(canvas, "PlusCoins", "+5", 0.6f, 110, new Color(0.93f, 0.6f, 0.05f, 1f));
        plus.gameObject.SetActive(false);
        // The fields are filled after the component is added, so the view hooks onto the generator
        // in its first Update that finds one.
        var view = genGo.AddComponent<CoinRubView>();
        view.generator = gen; view.coin = coinGo.transform; view.fill = fill; view.plus = plus; view.header = header;
    }

    /// <summary>
    /// Builds a flat strip of columns, each with a bottom vertex (even index) and a top one (odd).
    /// 96 segments give 194 vertices and 576 indices. At least one segment is needed, as x and u
    /// are divided by the count.
    /// </summary>
    static Mesh RibbonMesh(float w, float h, int segs)
    {
        var v = new Vector3[(segs + 1) * 2]; var uv = new Vector2[v.Length]; var t = new int[segs * 6];
        for (int i = 0; i <= segs; i++)
        {
            float x = -w / 2 + w * i / segs;
            v[2 * i] = new Vector3(x, -h / 2, 0); v[2 * i + 1] = new Vector3(x, h / 2, 0);
            uv[2 * i] = new Vector2((float)i / segs, 0); uv[2 * i + 1] = new Vector2((float)i / segs, 1);
            // Two triangles join this column to the next; the first segment gives 0, 1, 3 and 0,
            // 3, 2, clockwise as seen from the -z side. The last column has no next one and adds
            // none.
            if (i < segs) { int a = 2 * i; t[6 * i] = a; t[6 * i + 1] = a + 1; t[6 * i + 2] = a + 3; t[6 * i + 3] = a; t[6 * i + 4] = a + 3; t[6 * i + 5] = a + 2; }
        }
        var m = new Mesh { name = "Ribbon" };
        m.SetVertices(v); m.SetUVs(uv); m.SetTriangles(t); m.RecalculateNormals(); m.RecalculateBounds();
        return m;
    }

    static Texture2D RibbonTexture() => GameArt.Paint("Ribbon", 256, 48, (u, v) =>
    {
        var pink = Palette.Hex(0xFF7BAC); var deep = Palette.Hex(0xE8508A); var light = Palette.Hex(0xFFC1D9);
        // Distance to the nearer long edge, from 0 to 0.5. The colour goes from deep to full pink
        // by 1/6, and a light stripe lies between 0.08 and 0.12. Since u is not used, the pattern
        // is the same all along the ribbon.
        float edge = MathF.Min(v, 1 - v);
        var c = Vector3.Lerp(deep, pink, MathF.Min(1, edge * 6));
        if (edge > 0.08f && edge < 0.12f) c = light;
        // A soft shine centred at v = 0.72, in the upper half: it adds 0.12 at its middle and
        // fades to nothing 0.125 away on either side.
        c += new Vector3(0.12f) * MathF.Max(0, 1 - MathF.Abs(v - 0.72f) * 8);
        return new Vector4(c, 1);
    });
}

/// <summary>The coin rub's pictures: the big coin wobbles while it is rubbed, the bar shows the way to the next award,
/// and "+5" rises and fades at each award while the header counter follows at once.</summary>
public sealed class CoinRubView : Behaviour
{
    public CoinsGenerator? generator;
    public Transform? coin;
    public Image? fill;
    public Text? plus;
    public GameManager? header;
    /// <summary>
    /// _plusT is the time in seconds since the last award, or -1 while "+5" is idle. _wobble is the
    /// phase of the coin's wobble.
    /// </summary>
    [NonSerialized] float _plusT = -1, _wobble;
    [NonSerialized] bool _hooked;

    protected override void Update()
    {
        if (generator == null) return;
        if (!_hooked) { _hooked = true; generator.Awarded += OnAward; }
        float dt = Time.deltaTime;
        // Follows the progress while a rub is on. Otherwise the bar drains at 2 per second, so a
        // full one is empty after half a second.
        if (fill != null) fill.fillAmount = generator.startCheck ? generator.Progress : MathF.Max(0, fill.fillAmount - dt * 2);
        // The phase moves on only while the pointer really moves, so a coin held still keeps its
        // present shape.
        if (generator.startCheck && generator.changingPosition) _wobble += dt * 14;
        if (coin != null)
        {
            // The width swings between 0.88 and 1, while the height changes by at most 0.02 either
            // way.
            float sx = 1 - 0.12f * MathF.Abs(MathF.Sin(_wobble));
            coin.localScale = new Vector3(sx, 1 + 0.02f * MathF.Sin(_wobble * 2), 1);
        }
        if (_plusT >= 0 && plus != null)
        {
            _plusT += dt;
            // Runs from 0 to 1 in 0.9 seconds. Halfway, "+5" is 80 units up with an alpha of 0.75;
            // squaring k keeps it readable early and fades it faster near the end.
            float k = _plusT / 0.9f;
            plus.rectTransform.anchoredPosition = new Vector2(0, 160 * k);
            var c = plus.color; c.a = 1 - k * k; plus.color = c;
            if (k >= 1) { _plusT = -1; plus.gameObject.SetActive(false); }
        }
    }

    void OnAward(int total)
    {
        // Comes before the check on plus, so the counter is brought up to date even without a "+5"
        // text.
        header?.RefreshNow();
        if (plus == null) return;
        plus.gameObject.SetActive(true);
        // An award during a running animation starts it again from the bottom.
        _plusT = 0;
    }

    /// <summary>
    /// Ends the subscription so that the generator does not go on calling a destroyed view. If
    /// Update never hooked it, removing the handler does nothing.
    /// </summary>
    protected override void OnDestroy() { if (generator != null) generator.Awarded -= OnAward; }
}
