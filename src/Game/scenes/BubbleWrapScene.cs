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
    public const float Spacing = 0.78f, RowHeight = Spacing * 0.88f;
    /// <summary>The grid shapes the 48 cells take: upright windows keep 6 × 8, wider ones lay them out in longer, fewer rows.</summary>
    public static readonly (int columns, int rows)[] Shapes = { (Columns, Rows), (8, 6), (12, 4), (16, 3) };

    /// <summary>The sheet's world size in a grid of <paramref name="columns"/> × <paramref name="rows"/>, with the film's margins
    /// and room around it.</summary>
    public static Vector2 SheetSize(int columns, int rows) => new(columns * Spacing + Spacing / 2 + 0.45f, rows * RowHeight + 0.7f);

    public static void Build(Scene scene)
    {
        var (canvas, _) = SideGameFrame.Build(SceneName, "Bubble Wrap", 0xCDEBFF, 0xE4FFF3, 11);
        var sheetGo = new GameObject("Sheet");
        sheetGo.transform.position = new Vector3(0, 0.05f, 0);
        var sheet = sheetGo.AddComponent<BubbleWrapParent>();
        var w = GameArt.WrapBubble(); var p = GameArt.WrapPopped();
        var whole = GameArt.Sprite(w, w.width / 0.75f);
        var popped = GameArt.Sprite(p, p.width / 0.75f);
        var bubbles = new Transform[Columns * Rows];
        for (int i = 0; i < bubbles.Length; i++)
        {
            var b = new GameObject($"Bubble {i + 1}");
            b.transform.SetParent(sheetGo.transform, false);
            var sr = b.AddComponent<SpriteRenderer>();
            sr.sprite = whole; sr.sortingOrder = 1;
            var col = b.AddComponent<CircleCollider2D>();
            col.radius = 0.375f;
            var bw = b.AddComponent<BubbleWrap>();
            bw.renderer = sr; bw.collider = col; bw.explodedBubble = popped;
            bubbles[i] = b.transform;
        }
        var film = new GameObject("Film");
        film.transform.SetParent(sheetGo.transform, false);
        film.transform.localPosition = new Vector3(0, 0, 1);
        var fsr = film.AddComponent<SpriteRenderer>();
        fsr.sortingOrder = 0;
        // The film is painted for each grid shape at the upright sheet's pixels per world unit, so its corners keep their size.
        var upright = GameArt.WrapSheet();
        float filmPpu = upright.height / (Rows * RowHeight + 0.5f);
        var films = new Dictionary<(int, int), Sprite>();
        // Lays the cells out in rows of the given length (every other row shifted by half a cell) and puts the film
        // of that shape under them; gives the sheet's size with its margins.
        Vector2 Arrange(int columns, int rows)
        {
            float width = columns * Spacing + Spacing / 2, height = rows * RowHeight;
            for (int i = 0; i < bubbles.Length; i++)
            {
                int r = i / columns, c = i % columns;
                float x = -width / 2 + Spacing / 2 + c * Spacing + (r % 2 == 1 ? Spacing / 2 : 0);
                float y = height / 2 - RowHeight / 2 - r * RowHeight;
                bubbles[i].localPosition = new Vector3(x, y, 0);
            }
            if (!films.TryGetValue((columns, rows), out var sprite))
            {
                var tex = columns == Columns && rows == Rows ? upright
                    : GameArt.WrapSheet((int)MathF.Round((width + 0.45f) * filmPpu), (int)MathF.Round((height + 0.5f) * filmPpu));
                films[(columns, rows)] = sprite = GameArt.Sprite(tex, filmPpu);
            }
            fsr.sprite = sprite;
            // The upright film is painted narrower than the sheet and stretched across it, as it always was.
            float spriteW = sprite.rect.width / sprite.pixelsPerUnit;
            film.transform.localScale = new Vector3((width + 0.45f) / spriteW, 1, 1);
            return SheetSize(columns, rows);
        }
        Arrange(Columns, Rows);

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
        fit.worldHeight = SheetSize(Columns, Rows).Y;
        fit.arrange = Arrange;
        fit.shapes = Shapes;
        // The Record button under the header's screenshot button.
        fit.sideRoom = -GameHeader.RecordUnderHeader.X + Gloop.Game.Shell.RecordButton.Size / 2f + 40;
        fit.sideDepth = -GameHeader.RecordUnderHeader.Y + Gloop.Game.Shell.RecordButton.Size / 2f + 30;
    }
}
