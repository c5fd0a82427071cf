/*
 * Builds the coin-rubbing scene entirely in code: a curled ribbon with a caption, a big coin, a
 * progress bar and a hidden "+5". Build takes the canvas and the header from SideGameFrame and
 * then creates each part. CoinsGenerator and CoinRubView share one object, and the view is added
 * last because it is handed the parts made before it. From then on the view reads the generator's
 * progress every frame and listens for its awards, so nothing here runs again after Build.
 * RibbonMesh and RibbonTexture supply the banner's shape and picture.
 */
using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Modes;

namespace Gloop.Game.Scenes;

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
        // The strip has 96 columns because bending can only move existing vertices. Each column is
        // 6.4 / 96, about 0.067 units wide, roughly a quarter of the 0.26 curl radius, which keeps
        // the rolls round.
        ribbon.AddComponent<MeshFilter>().sharedMesh = RibbonMesh(6.4f, 0.9f, 96);
        ribbon.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Texture", "Ribbon") { mainTexture = RibbonTexture() };
        ribbon.AddComponent<Deformable>().recalculateNormals = false;
        var right = ribbon.AddComponent<BendModifier>(); right.side = 1; right.radius = 0.26f; right.maxAngle = 330;
        var left = ribbon.AddComponent<BendModifier>(); left.side = -1; left.radius = 0.26f; left.maxAngle = 330;
        var scroll = ribbon.AddComponent<Scroll>();
        scroll.gap = 2.0f; scroll.wpos = Vector3.Zero;
        SideGameFrame.Caption(canvas, "RibbonText", "Rub for coins!", 0.755f, 60, Color.white);

        var coinGo = new GameObject("BigCoin");
        coinGo.transform.position = new Vector3(0, -0.1f, 0);
        var coinTex = GameArt.Coin();
        var coinSr = coinGo.AddComponent<SpriteRenderer>();
        // Dividing the texture width by 3.2 makes the coin 3.2 units wide at any picture
        // resolution.
        coinSr.sprite = GameArt.Sprite(coinTex, coinTex.width / 3.2f);

        var genGo = new GameObject("CoinsGenerator");
        var audio = genGo.AddComponent<AudioSource>();
        audio.clip = GameSounds.Get(GameSounds.CoinName);
        var gen = genGo.AddComponent<CoinsGenerator>();
        gen.audio = audio; gen.totalTime = 10; gen.speed = 1;

        var barBg = UiKit.Panel(canvas, "RubBar", new Color(1, 1, 1, 0.75f), 30, raycast: false);
        barBg.rectTransform.Place(new Vector2(0.5f, 0.27f), new Vector2(700, 60), Vector2.Zero);
        var fill = UiKit.Panel(barBg.transform, "Fill", UiKit.GameColors.Sun, 24, raycast: false);
        fill.rectTransform.Stretch(8, 8, 8, 8);
        // The view writes a share from 0 to 1 into fillAmount, which needs the Filled type to show
        // as a growing bar.
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0;
        var hint = SideGameFrame.Caption(canvas, "Hint", "Hold and rub side to side, anywhere", 0.2f, 46);
        var plus = SideGameFrame.Caption(canvas, "PlusCoins", "+5", 0.6f, 110, new Color(0.93f, 0.6f, 0.05f, 1f));
        // Hidden until an award: the view switches it on, lifts and fades it for 0.9 seconds, then
        // switches it off again.
        plus.gameObject.SetActive(false);
        var view = genGo.AddComponent<CoinRubView>();
        view.generator = gen; view.coin = coinGo.transform; view.fill = fill; view.plus = plus; view.header = header;
    }

    /// <summary>
    /// Each column has two vertices, bottom at the even index and top at the odd one, so 96
    /// segments give 194 vertices and 576 triangle indices.
    /// </summary>
    static Mesh RibbonMesh(float w, float h, int segs)
    {
        var v = new Vector3[(segs + 1) * 2]; var uv = new Vector2[v.Length]; var t = new int[segs * 6];
        for (int i = 0; i <= segs; i++)
        {
            float x = -w / 2 + w * i / segs;
            v[2 * i] = new Vector3(x, -h / 2, 0); v[2 * i + 1] = new Vector3(x, h / 2, 0);
            uv[2 * i] = new Vector2((float)i / segs, 0); uv[2 * i + 1] = new Vector2((float)i / segs, 1);
            // The last column closes the strip and starts no quad. With 96 segments the last quad
            // has a = 190 and ends at vertex 193, the final one.
            if (i < segs) { int a = 2 * i; t[6 * i] = a; t[6 * i + 1] = a + 1; t[6 * i + 2] = a + 3; t[6 * i + 3] = a; t[6 * i + 4] = a + 3; t[6 * i + 5] = a + 2; }
        }
        var m = new Mesh { name = "Ribbon" };
        m.SetVertices(v); m.SetUVs(uv); m.SetTriangles(t); m.RecalculateNormals(); m.RecalculateBounds();
        return m;
    }

    static Texture2D RibbonTexture() => GameArt.Paint("Ribbon", 256, 48, (u, v) =>
    {
        var pink = Palette.Hex(0xFF7BAC); var deep = Palette.Hex(0xE8508A); var light = Palette.Hex(0xFFC1D9);
        float edge = MathF.Min(v, 1 - v);
        // The edge value is 0 at either long border and 0.5 in the middle, so the deep pink has
        // turned fully pink a sixth of the way in.
        var c = Vector3.Lerp(deep, pink, MathF.Min(1, edge * 6));
        if (edge > 0.08f && edge < 0.12f) c = light;
        // A soft highlight peaks at v = 0.72 and fades to nothing 0.125 to either side, clear of
        // the light stripes.
        c += new Vector3(0.12f) * MathF.Max(0, 1 - MathF.Abs(v - 0.72f) * 8);
        return new Vector4(c, 1);
    });
}
