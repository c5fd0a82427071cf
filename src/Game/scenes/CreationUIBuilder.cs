using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Shell;
using Gloop.Game.Slimes;
using Gloop.Game.Util;

namespace Gloop.Game.Scenes;

/// <summary>Builds the slime scene's making and sharing UI: the round buttons along the bottom (make, share, export,
/// rate), the creation sheet with its steps (base, stirring, decorations, label), the share sheet and the dots of
/// the progress row.</summary>
public static class CreationUIBuilder
{
    public const string BarName = "CreateBar", SheetName = "CreateSheet", ShareSheetName = "ShareSheet";

    static readonly Color Pink = new(1f, 0.5f, 0.72f), Lilac = new(0.62f, 0.5f, 0.95f), Ink = new(0.4f, 0.25f, 0.55f);
    static readonly Color SheetColour = new(1f, 0.97f, 0.99f, 1f), CardColour = new(1f, 1f, 1f, 1f);

    public static void Build(Transform canvas, Slimer slime)
    {
        // ---- the progress row: five dots over a faint track ----
        if (GameUtils.FindDeepChild(canvas, "ProgressBar") is { } row && row is RectTransform rowRt)
        {
            rowRt.sizeDelta = new Vector2(5 * 70 + 40, 60);
            rowRt.anchoredPosition = new Vector2(0, -210);   // below the scene's header (home, credits)
            var track = row.gameObject.GetComponent<Image>() ?? row.gameObject.AddComponent<Image>();
            track.color = new Color(1f, 1f, 1f, 0.6f); track.cornerRadius = 30; track.raycastTarget = false;
            for (int i = 0; i < CreationPanel.Steps; i++)
            {
                var dot = UI("Dot" + i, rowRt).Place(new Vector2(0f, 0.5f), new Vector2(40, 40), new Vector2(40 + i * 70, 0), new Vector2(0f, 0.5f));
                var img = dot.gameObject.AddComponent<Image>();
                img.color = Pink; img.cornerRadius = 20; img.raycastTarget = false; img.enabled = false;
            }
        }

        var panelGo = GameObject.CreateUI("CreationPanel", canvas);
        panelGo.rectTransform!.Stretch();
        // A canvas of its own above the scene's: the sheets and the list cover the scene's header and buttons.
        panelGo.AddComponent<Gloop.Engine.Canvas>().sortingOrder = 10;
        var panel = panelGo.AddComponent<CreationPanel>();
        panel.slime = slime;
        var share = panelGo.AddComponent<SharePanel>();
        share.slime = slime;

        // Everything of the panel stands above a banner at the window's bottom (and drops back when it goes).
        var room = BannerRoom.Create(panelGo.transform);

        // ---- the bottom bar ----
        var bar = UI(BarName, room).Place(new Vector2(0.5f, 0f), new Vector2(1000, 230), new Vector2(0, 30), new Vector2(0.5f, 0f));
        BarBacking(bar);
        var mine = panelGo.AddComponent<UserSlimePanel>();
        mine.slime = slime;
        RoundButton(bar, "MakeButton", "+", "Make", new Vector2(-400, 0), Pink, panel.Open);
        RoundButton(bar, "MySlimesButton", "♥", "Mine", new Vector2(-200, 0), Pink, mine.Open);
        RoundButton(bar, "ShareButton", "⬆", "Share", new Vector2(0, 0), Lilac, share.Open);
        RoundButton(bar, "ExportButton", "⬇", "Export", new Vector2(200, 0), Lilac, panel.Export);
        RoundButton(bar, "RateButton", "★", "Rate", new Vector2(400, 0), new Color(1f, 0.72f, 0.3f), share.Rate);

        // ---- the creation sheet: built when Make is first pressed ----
        panel.bar = bar.gameObject;
        panel.buildSheet = p => BuildSheet(p, room, bar, slime);

        // ---- the share sheet ----
        var shareSheet = UI(ShareSheetName, room).Place(new Vector2(0.5f, 0f), new Vector2(900, 560), new Vector2(0, 300), new Vector2(0.5f, 0f));
        var shareImg = shareSheet.gameObject.AddComponent<Image>();
        shareImg.color = SheetColour; shareImg.cornerRadius = 60;
        Label(shareSheet, "Title", "Share your slime", 60, new Vector2(0.5f, 1f), new Vector2(800, 100), new Vector2(0, -40), Ink).bold = true;
        Label(shareSheet, "Where", "Save puts it into Pictures/Gloop and copies it", 36, new Vector2(0.5f, 1f), new Vector2(800, 100), new Vector2(0, -140), Ink);
        PillButton(shareSheet, "SavePictureButton", "Save picture", new Vector2(0.5f, 0f), new Vector2(560, 130), new Vector2(0, 190), Pink, share.SavePicture);
        PillButton(shareSheet, "CancelShareButton", "Cancel", new Vector2(0.5f, 0f), new Vector2(560, 120), new Vector2(0, 50), new Color(0.8f, 0.75f, 0.92f), share.Cancel);
        share.sheet = shareSheet.gameObject;

        // ---- the user's slimes ----
        var list = UI("SlimeSelectPanel", room).Stretch();
        var listImg = list.gameObject.AddComponent<Image>();
        listImg.color = SheetColour;
        Label(list, "Title", "My slimes", 64, new Vector2(0.5f, 1f), new Vector2(900, 110), new Vector2(0, -40), Ink).bold = true;
        var closeList = UI("CloseButton", list).Place(new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-30, -30));
        var cli = closeList.gameObject.AddComponent<Image>();
        cli.color = new Color(0.93f, 0.88f, 1f); cli.cornerRadius = 60;
        Label(closeList, "X", "×", 80, new Vector2(0.5f, 0.5f), new Vector2(120, 120), Vector2.Zero, Ink);
        closeList.gameObject.AddComponent<Button>().onClick.AddListener(mine.Close);
        var view = UI("Viewport", list).Stretch(30, 40, 30, 180);
        var viewImg = view.gameObject.AddComponent<Image>();
        viewImg.color = new Color(1f, 1f, 1f, 0.001f);   // takes the drags and the wheel between the cards
        var content = UI("Content", view);
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0, 100); content.anchoredPosition = Vector2.Zero;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // As many columns as the window's width holds (three in a tall window).
        grid.cellSize = new Vector2(300, 300); grid.spacing = new Vector2(30, 30); grid.columns = 0; grid.fitContent = true;
        grid.padding = new RectOffset(15, 0, 10, 30);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content; scroll.viewport = view; scroll.horizontal = false; scroll.scrollSensitivity = 120f;
        var empty = UI("EmptyHint", list).Place(new Vector2(0.5f, 0.5f), new Vector2(900, 300), Vector2.Zero);
        var et = empty.gameObject.AddComponent<Text>();
        et.text = "No slimes of your own yet.\nTap Make to mix one!"; et.fontSize = 48; et.color = Ink;
        var confirm = UI("ConfirmDelete", list).Place(new Vector2(0.5f, 0.5f), new Vector2(860, 460), Vector2.Zero);
        var confirmImg = confirm.gameObject.AddComponent<Image>();
        confirmImg.color = Color.white; confirmImg.cornerRadius = 60;
        var question = Label(confirm, "Question", "", 52, new Vector2(0.5f, 1f), new Vector2(780, 160), new Vector2(0, -40), Ink);
        PillButton(confirm, "DeleteButton", "Delete", new Vector2(0.5f, 0f), new Vector2(340, 120), new Vector2(-190, 50), new Color(0.95f, 0.4f, 0.5f), mine.ConfirmDelete);
        var keep = PillButton(confirm, "KeepButton", "Keep", new Vector2(0.5f, 0f), new Vector2(340, 120), new Vector2(190, 50), Lilac, mine.KeepSlime);
        // A popup for the keyboard: the focus stays inside, and starts on Keep rather than on Delete.
        var confirmModal = confirm.gameObject.AddComponent<Shell.Modal>();
        confirmModal.close = mine.KeepSlime;
        confirmModal.level = 2;
        confirmModal.firstFocus = keep.GetComponent<Button>();
        confirm.gameObject.SetActive(false);
        mine.panel = list.gameObject; mine.content = content; mine.scroll = scroll; mine.emptyHint = empty.gameObject;
        mine.confirm = confirm.gameObject; mine.confirmText = question;
        // The slime's own reference to its selection panel (its selection reset hides it).
        slime.SlimeSelectPanel = list.gameObject;
    }

    /// <summary>The creation sheet with its steps (base, stirring, decorations, label): the bases' pictures, the stirring
    /// panel and the ingredient pictures are made only when the user first opens it.</summary>
    static void BuildSheet(CreationPanel panel, Transform panelRoot, RectTransform bar, Slimer slime)
    {
        var sheet = UI(SheetName, panelRoot).Stretch(20, 20, 20, 640);
        // In a wide window the sheet stands at the right, its tall proportions scaled to the height, beside the slime.
        UiKit.Add<SideSheet>(sheet.gameObject, s => { s.designSize = new Vector2(1040, 1260); s.topRoom = 220; });
        // Drawn where it always stood: above the bottom bar, below the share sheet and the list of the user's slimes.
        sheet.SetSiblingIndex(bar.GetSiblingIndex() + 1);
        sheet.gameObject.SetActive(false);
        var sheetImg = sheet.gameObject.AddComponent<Image>();
        sheetImg.color = SheetColour; sheetImg.cornerRadius = 70;
        var title = Label(sheet, "Title", "", 64, new Vector2(0.5f, 1f), new Vector2(900, 110), new Vector2(0, -40), Ink);
        title.bold = true;
        var close = UI("CancelButton", sheet).Place(new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-30, -30));
        var closeImg = close.gameObject.AddComponent<Image>();
        closeImg.color = new Color(0.93f, 0.88f, 1f); closeImg.cornerRadius = 60;
        Label(close, "X", "×", 80, new Vector2(0.5f, 0.5f), new Vector2(120, 120), Vector2.Zero, Ink);
        close.gameObject.AddComponent<Button>().onClick.AddListener(panel.Cancel);

        // Step 1: the bases and the photo card.
        var bases = Step(sheet, "BaseStep");
        var baseGrid = Grid(bases);
        for (int i = 0; i < StirRecipes.Bases.Length; i++)
        {
            int k = i;
            var b = StirRecipes.Bases[i];
            var tex = b.Slime < slime.SlimeMaterials.Length ? slime.SlimeMaterials[b.Slime]?.mainTexture as Texture2D : null;
            Card(baseGrid, "Base " + b.Label, b.Label, tex != null ? Square(tex) : null, b.Colour, () => panel.PickBase(k));
        }
        Card(baseGrid, "PhotoCard", "Photo", null, new Color(0.85f, 0.9f, 1f), panel.PickPhoto, glyph: "📷");
        Label(bases, "DropHint", "or drop a picture onto the window", 36, new Vector2(0.5f, 0f), new Vector2(900, 60), new Vector2(0, 0), Ink);

        // Steps 2 and 4: the stirring panel with its next button.
        var stirStep = Step(sheet, "StirStep");
        var (stir, slider) = StirPanelBuilder.Build(stirStep);
        var next = PillButton(stirStep, "NextButton", "Next", new Vector2(0.5f, 0f), new Vector2(420, 130), new Vector2(0, -10), Pink, panel.Next);
        next.gameObject.SetActive(false);

        // Step 3: decorations, and none.
        var decos = Step(sheet, "DecorationStep");
        var decoGrid = Grid(decos);
        for (int i = 0; i < StirRecipes.Decorations.Length; i++)
        {
            int k = i;
            var d = StirRecipes.Decorations[i];
            Card(decoGrid, "Deco " + d.Label, d.Label, Sprite.Create(IngredientPictures.Ingredient(d.Ingredient, new Color(0.75f, 0.55f, 1f))), Color.white, () => panel.PickDecoration(k));
        }
        Card(decoGrid, "NoDecorations", "None", null, new Color(0.95f, 0.93f, 1f), () => panel.PickDecoration(-1), glyph: "∅");

        // Step 5: the label and the save button.
        var labelStep = Step(sheet, "LabelStep");
        var field = UI("LabelField", labelStep).Place(new Vector2(0.5f, 0.5f), new Vector2(900, 150), new Vector2(0, 180));
        var fieldImg = field.gameObject.AddComponent<Image>();
        fieldImg.color = Color.white; fieldImg.cornerRadius = 75;
        var fieldText = Label(field, "Text", "", 52, new Vector2(0.5f, 0.5f), new Vector2(820, 150), Vector2.Zero, Ink);
        fieldText.wrap = false;
        var placeholder = Label(field, "Placeholder", "Type a name", 56, new Vector2(0.5f, 0.5f), new Vector2(820, 150), Vector2.Zero, new Color(0.6f, 0.5f, 0.7f, 0.6f));
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = fieldText; input.placeholder = placeholder; input.characterLimit = SlimeTrade.MaxLabelLength;
        input.targetGraphic = fieldImg;
        Label(labelStep, "LabelHint", "Any letters, any script, emoji too", 36, new Vector2(0.5f, 0.5f), new Vector2(900, 60), new Vector2(0, 60), Ink);
        PillButton(labelStep, "SaveButton", "Save", new Vector2(0.5f, 0.5f), new Vector2(460, 140), new Vector2(0, -120), Pink, panel.Save);

        panel.sheet = sheet.gameObject; panel.title = title;
        panel.baseStep = bases.gameObject; panel.stirStep = stirStep.gameObject; panel.decorationStep = decos.gameObject; panel.labelStep = labelStep.gameObject;
        panel.stir = stir; panel.stirSlider = slider; panel.nextButton = next.gameObject; panel.labelField = input;
    }

    /// <summary>The middle square of a (tall) slime picture.</summary>
    static Sprite Square(Texture2D t)
    {
        // A picture of 256 by 512 gives side 256 and the rectangle from (0, 128), cutting 128 off
        // the top and the bottom; a wide picture loses its left and right ends instead.
        int side = Math.Min(t.width, t.height);
        return new Sprite(t, new Rect((t.width - side) / 2f, (t.height - side) / 2f, side, side), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// All steps get the same area, with 170 left free at the top for the title and the cancel
    /// button. They overlap, so each starts inactive and only one should be on at a time.
    /// </summary>
    static RectTransform Step(RectTransform sheet, string name)
    {
        var rt = UI(name, sheet).Stretch(30, 40, 30, 170);
        rt.gameObject.SetActive(false);
        return rt;
    }

    static RectTransform Grid(RectTransform step)
    {
        // Leaves 90 free at the bottom, where the base step puts its line about dropping a
        // picture.
        var rt = UI("Grid", step).Stretch(0, 90, 0, 0);
        var grid = rt.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(300, 300); grid.spacing = new Vector2(30, 30); grid.columns = 3;
        grid.padding = new RectOffset(30, 0, 10, 0);
        return rt;
    }

    /// <summary>
    /// Adds one tile that is clickable as a whole. With a picture the tint is ignored; without one
    /// the swatch becomes a disc in the tint, on which the glyph, if given, is drawn. The grid
    /// layout sets the tile's place from the order of the calls, so that order is what the user
    /// sees.
    /// </summary>
    static void Card(RectTransform grid, string name, string word, Sprite? picture, Color tint, Action click, string glyph = "")
    {
        var card = UI(name, grid);
        var img = card.gameObject.AddComponent<Image>();
        img.color = CardColour; img.cornerRadius = 50;
        var swatch = UI("Picture", card).Place(new Vector2(0.5f, 1f), new Vector2(210, 210), new Vector2(0, -20));
        var simg = swatch.gameObject.AddComponent<Image>();
        simg.raycastTarget = false;
        if (picture != null) { simg.sprite = picture; simg.preserveAspect = true; }
        else { simg.color = tint; simg.cornerRadius = 105; }
        if (glyph.Length > 0) Label(swatch, "Glyph", glyph, 110, new Vector2(0.5f, 0.5f), new Vector2(210, 210), Vector2.Zero, Ink);
        Label(card, "Word", word, 40, new Vector2(0.5f, 0f), new Vector2(290, 60), new Vector2(0, 12), Ink);
        card.gameObject.AddComponent<Button>().onClick.AddListener(click);
    }

    public const string BackingName = "Backing";
    /// <summary>The backing's whiteness and its opacity in the middle: dark ink on it keeps a contrast above 4.5:1
    /// over any slime, black included (the labels' contrast test composites it over the darkest and lightest slimes).</summary>
    public static readonly Color BackingColour = new(1f, 0.97f, 0.99f, 0.84f);
    const int BackingW = 200, BackingH = 50;
    /// <summary>The backing's soft border, as a share of its height: the opacity falls off smoothly over it.</summary>
    const float BackingFeather = 0.2f;

    /// <summary>A frosted pill behind the bottom bar's buttons and words, a little larger than the bar, with soft
    /// edges: the words stay readable on the brightest and the darkest slime. It takes no touches (a touch on it
    /// still squishes the slime where the buttons leave room).</summary>
    static void BarBacking(RectTransform bar)
    {
        var rt = UI(BackingName, bar).Place(new Vector2(0.5f, 0.5f), new Vector2(1060, 300), new Vector2(0, -20));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = SoftBacking.Value;
        img.color = BackingColour;
        img.raycastTarget = false;
    }

    static readonly Lazy<Sprite> SoftBacking = new(() =>
    {
        var tex = new Texture2D(BackingW, BackingH) { name = "Bar backing", wrapMode = TextureWrapMode.Clamp };
        var raw = tex.RawArray;
        float r = BackingH / 2f, feather = BackingFeather * BackingH;
        for (int y = 0; y < BackingH; y++)
            for (int x = 0; x < BackingW; x++)
            {
                // Signed distance to a pill as tall as the picture, smoothed over the feather.
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, r, BackingW - r);
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - r) * (py - r)) - r;
                float t = Math.Clamp(-d / feather, 0f, 1f);
                PixelBytes.Put(raw, (y * BackingW + x) * 4, Vector3.One, t * t * (3 - 2 * t));
            }
        tex.Apply();
        return Sprite.Create(tex);
    });

    /// <summary>
    /// The Button sits on an almost invisible rectangle of 190 by 230, and the coloured circle
    /// ignores the pointer, so a tap beside the circle or on the word still counts.
    /// </summary>
    static void RoundButton(RectTransform bar, string name, string glyph, string word, Vector2 at, Color c, Action click)
    {
        var rt = UI(name, bar).Place(new Vector2(0.5f, 0f), new Vector2(190, 230), at, new Vector2(0.5f, 0f));
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = new Color(1, 1, 1, 0.001f);   // the whole button takes the click, word included
        var circle = UI("Circle", rt).Place(new Vector2(0.5f, 1f), new Vector2(150, 150), Vector2.Zero);
        var ci = circle.gameObject.AddComponent<Image>();
        ci.color = c; ci.cornerRadius = 75; ci.raycastTarget = false;
        Label(circle, "Glyph", glyph, 80, new Vector2(0.5f, 0.5f), new Vector2(150, 150), Vector2.Zero, Color.white);
        Label(rt, "Word", word, 38, new Vector2(0.5f, 0f), new Vector2(190, 60), new Vector2(0, 10), Ink).bold = true;
        rt.gameObject.AddComponent<Button>().onClick.AddListener(click);
    }

    /// <summary>
    /// The pivot takes its height from the anchor: a button anchored at the bottom is placed by its
    /// bottom edge, one anchored in the middle by its centre. Half the height as corner radius
    /// gives round ends at any size, such as 65 for 130. The result is returned so that the caller
    /// can hide the button.
    /// </summary>
    static RectTransform PillButton(RectTransform parent, string name, string word, Vector2 anchor, Vector2 size, Vector2 at, Color c, Action click)
    {
        var rt = UI(name, parent).Place(anchor, size, at, new Vector2(0.5f, anchor.Y));
        var img = rt.gameObject.AddComponent<Image>();
        img.color = c; img.cornerRadius = size.Y / 2;
        Label(rt, "Word", word, 52, new Vector2(0.5f, 0.5f), size, Vector2.Zero, Color.white).bold = true;
        rt.gameObject.AddComponent<Button>().onClick.AddListener(click);
        return rt;
    }

    /// <summary>
    /// Returns the Text and not its rectangle, so that callers can make it bold, turn off wrapping
    /// or keep it to change the wording later.
    /// </summary>
    static Text Label(RectTransform parent, string name, string text, float size, Vector2 anchor, Vector2 box, Vector2 at, Color c)
    {
        var rt = UI(name, parent).Place(anchor, box, at);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.color = c;
        return t;
    }

    static RectTransform UI(string name, Transform parent) => GameObject.CreateUI(name, parent).rectTransform!;
}
