using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Modes;

namespace Gloop.Game.Scenes;

/// <summary>Bubble wrap: a sheet of 6 × 8 glossy cells to pop with the pointer or any number of fingers, a counter and
/// a button for a new sheet.</summary>
public static class BubbleWrapScene
{
    public const string SceneName = "BubbleWrap";
    public const int Columns = 6, Rows = 8;
    public const float Spacing = 0.78f;

    public static void Build(Scene scene)
    {
        var (canvas, _) = SideGameFrame.Build(SceneName, "Bubble Wrap", 0xCDEBFF, 0xE4FFF3, 11);
        var sheetGo = new GameObject("Sheet");
        sheetGo.transform.position = new Vector3(0, 0.05f, 0);
        var sheet = sheetGo.AddComponent<BubbleWrapParent>();
        var w = GameArt.WrapBubble(); var p = GameArt.WrapPopped();
        var whole = GameArt.Sprite(w, w.width / 0.75f);
        var popped = GameArt.Sprite(p, p.width / 0.75f);
        float rowH = Spacing * 0.88f;
        float width = Columns * Spacing + Spacing / 2, height = Rows * rowH;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var b = new GameObject($"Bubble {r * Columns + c + 1}");
                b.transform.SetParent(sheetGo.transform, false);
                float x = -width / 2 + Spacing / 2 + c * Spacing + (r % 2 == 1 ? Spacing / 2 : 0);
                float y = height / 2 - rowH / 2 - r * rowH;
                b.transform.localPosition = new Vector3(x, y, 0);
                var sr = b.AddComponent<SpriteRenderer>();
                sr.sprite = whole; sr.sortingOrder = 1;
                var col = b.AddComponent<CircleCollider2D>();
                col.radius = 0.375f;
                var bw = b.AddComponent<BubbleWrap>();
                bw.renderer = sr; bw.collider = col; bw.explodedBubble = popped;
            }
        var film = new GameObject("Film");
        film.transform.SetParent(sheetGo.transform, false);
        film.transform.localPosition = new Vector3(0, 0, 1);
        var ws = GameArt.WrapSheet();
        var fsr = film.AddComponent<SpriteRenderer>();
        fsr.sprite = GameArt.Sprite(ws, ws.height / (height + 0.5f));
        film.transform.localScale = new Vector3((width + 0.45f) / (ws.width / (ws.height / (height + 0.5f))), 1, 1);
        fsr.sortingOrder = 0;

        var names = new List<string>();
        foreach (var n in GameSounds.WrapPopNames) { names.Add(n); names.Add(n); }
        sheet.popSounds = SideGameFrame.Channels(sheetGo, names.ToArray());
        // The controls keep their distance from the header and the bottom bar in canvas units; the sheet fits between.
        sheet.countText = SideGameFrame.Caption(canvas, "PopCount", "", 0f, 52);
        sheet.countText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000, 52 * 1.6f), new Vector2(0, 335));
        var reset = UiKit.PillButton(canvas, "NewSheetButton", "New sheet", UiKit.GameColors.Mint, new Vector2(0.5f, 0f), new Vector2(420, 116), new Vector2(0, 244), () =>
        {
            GameSounds.Play(GameSounds.ClickName);
            sheet.Reset();
        });
        UiKit.Icon(reset.transform, "ResetIcon", GameArt.Icon("reset"), 70).rectTransform.anchoredPosition = new Vector2(-150, 0);
        reset.transform.Find("Label")!.GetComponent<RectTransform>()!.Stretch(60, 0, 0, 0);
        // The counter and the button ride up with the bar of the other games, so the open bar covers neither.
        if (canvas.GetComponentInChildren<BottomScroll>() is { } bar)
            bar.riders = new[] { sheet.countText.rectTransform, (RectTransform)reset.transform };
        var hint = SideGameFrame.Caption(canvas, "Hint", "Press and slide over the bubbles", 1f, 44, new Color(0.36f, 0.22f, 0.5f, 0.75f));
        hint.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 44 * 1.6f), new Vector2(0, -255));
        var fit = sheetGo.AddComponent<SheetFit>();
        fit.canvas = (canvas as RectTransform)?.Canvas ?? canvas.GetComponent<Gloop.Engine.Canvas>(); // the content may sit in a layer of the canvas
        fit.baseY = 0.2f;
        fit.worldHeight = height + 0.7f;
    }
}
