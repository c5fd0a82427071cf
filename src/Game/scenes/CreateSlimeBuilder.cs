/*
 * Builds the classic slime maker: camera, lights, backdrop, the slime, its sounds and every panel
 * of the step-by-step UI. A CreateSlimes component on the canvas is the hub: Build hands it the
 * slime, materials, pictures, clips and panels, and nearly all the buttons just call its methods.
 * It must therefore be created before the panels. Only the base panel, the title and the close
 * button are visible at first; the slime and the later panels start inactive and are reached
 * through the maker's references. The small helpers at the end supply materials, lights, the
 * backdrop and the wide-window layout.
 */
using System.Numerics;
using Gloop.Game.Modes;
using Gloop.Game.Shell;
using static Gloop.Game.Scenes.UiKit;
using ClassicContent = Gloop.Game.Content.ClassicContent;
using ContentLibrary = Gloop.Game.Content.ContentLibrary;
using SlimeSounds = Gloop.Game.Content.SlimeSounds;

namespace Gloop.Game.Scenes;

/// <summary>Builds the classic maker: a pastel room with the slime in the middle, the choice panels along the
/// bottom (bases, colours, decorations, the name), the rubbing bar, the finished panel and the leave question.</summary>
public static class CreateSlimeBuilder
{
    public const string SceneName = "CreateSlime";

    public static void Build(Scene scene)
    {
        var cam = SceneRig.PerspectiveCamera("MainCamera", 15, SlimeSceneBuilder.Background);

        Lights();
        Backdrop(cam);

        // ---- the slime being made ----
        var slimeGo = new GameObject("SlimeObject");
        slimeGo.layer = 8;
        slimeGo.transform.localPosition = new Vector3(0, 1.3f, 0);
        slimeGo.transform.localScale = Vector3.One * 1.5f;
        slimeGo.AddComponent<MeshFilter>().sharedMesh = ClassicContent.Sphere();
        var mr = slimeGo.AddComponent<MeshRenderer>();
        var materials = BodyMaterials();
        // The decoration layer lies over the body and starts fully transparent. The rim colour has
        // an alpha of its own, so it is set to 0 as well; otherwise a glow could show with no
        // decoration chosen.
        var decoration = new Material("Gloop/Slime", "Classic Decoration") { color = new Color(1, 1, 1, 0) };
        decoration.SetFloat("_Glossiness", 0.8f);
        decoration.SetColor("_RimColor", new Color(1, 1, 1, 0));
        // The body wears a copy of the first material, so tinting the slime does not change the
        // entry in the materials array that the maker also holds.
        ClassicLayers.Set(mr, decoration, new Material(materials[0]!));
        // The radius is in local units, so the slime's scale of 1.5 makes it 0.75 in the world.
        slimeGo.AddComponent<SphereCollider>().radius = 0.5f;
        var deformer = slimeGo.AddComponent<MeshDeformer>();
        slimeGo.AddComponent<MouseDrag>();
        // Switched off only after its components are in place; the references passed to the maker
        // below stay valid while it is inactive.
        slimeGo.SetActive(false);

        var shadow = new GameObject("SlimeShadow");
        // At z = 1.5 the shadow lies between the slime at 0 and the backdrop at 8.
        shadow.transform.localPosition = new Vector3(0, -0.3f, 1.5f);
        shadow.transform.localScale = new Vector3(3.6f, 0.9f, 1f);
        shadow.AddComponent<MeshFilter>().sharedMesh = SlimeSceneBuilder.Quad();
        shadow.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Texture", "Classic Shadow") { mainTexture = ShadowPicture(), renderQueue = 2500 };

        // ---- sounds ----
        var audioGo = new GameObject("MakerAudio");
        var rub = audioGo.AddComponent<AudioSource>();
        // The rubbing sound loops but starts at volume 0, so it stays unheard until its volume is
        // raised. Clicks and chimes get a source of their own, so they leave the loop and its
        // volume alone.
        rub.clip = SlimeSounds.Get(SlimeSounds.MovementNames[SlimeSounds.WetSquish]); rub.loop = true; rub.volume = 0;
        var fx = audioGo.AddComponent<AudioSource>();
        fx.volume = 0.8f;

        // ---- UI ----
        var root = Canvas();
        var canvasGo = root.gameObject;

        // The maker sits on the canvas object and not on the slime, because the slime starts
        // inactive and components on an inactive object get no updates.
        var maker = canvasGo.AddComponent<CreateSlimes>();
        maker.slimeObject = slimeGo;
        maker.meshDeformer = deformer;
        maker.slimeMaterials = materials;
        // The order of these pictures is the numbering of the bases: button i below shows picture
        // i and reports i to the maker.
        maker.slimeTextures = ClassicContent.BasePictures();
        maker.decorationTextures = ClassicContent.DecorationPictures();
        maker.slimeNames = ClassicContent.SlimeNames;
        maker.rubAudio = rub; maker.effectAudio = fx;
        maker.clickClip = SlimeSounds.UiClick(); maker.stepDoneClip = SlimeSounds.Coin();
        var input = canvasGo.AddComponent<MeshDeformerInput>();
        // The input component needs the scene's camera to turn a pointer position into a ray
        // towards the slime.
        input.rayCamera = cam;
        maker.meshDeformerInput = input;

        maker.stepTitle = Label(root, "StepTitle", "Pick a slime base", 58, ClassicColors.Ink).At(new Vector2(0.5f, 1), new Vector2(780, 140), new Vector2(70, -130));
        GlyphButton(root, "CloseButton", "×", ClassicColors.Pink, 120, maker.ClickOnCloseButton).At(new Vector2(0, 1), new Vector2(120, 120), new Vector2(95, -130));

        var bottom = new Vector2(0.5f, 0);
        // Bases: eight candy balls with the kind's name.
        var basePanel = Panel(root, "SlimePanel", ClassicColors.Card, 60).At(bottom, new Vector2(1000, 640), new Vector2(0, 370));
        SideInWideWindow(basePanel.gameObject, new Vector2(1000, 640));
        // The inner height is 640 - 60 = 580, which holds exactly two rows: 2 × 270, a gap of 20
        // and 20 of padding.
        var baseGrid = UI("Grid", basePanel.transform); baseGrid.Stretch(30, 30, 30, 30);
        // Four cards and their gaps fill the panel's inner 940 units exactly (no card runs past its edge).
        Grid(baseGrid, new Vector2(220, 270), new Vector2(14, 20), 4, new RectOffset(8, 8, 10, 10));
        for (int i = 0; i < maker.slimeTextures.Length; i++)
        {
            // Each button needs its own copy of the index. A lambda captures the loop variable
            // itself, so without k every button would report the value left after the loop.
            int k = i;
            // A base without a kind is captioned as Classic; this affects the caption only, as the
            // click still sends the index.
            var kind = CreateSlimes.KindOfBase(i) ?? SlimeType.Classic;
            PictureButton(baseGrid, "Base" + i, ClassicContent.Ball("Base " + i, maker.slimeTextures[i], new Color(1f, 0.93f, 0.97f)), new Vector2(220, 270), () => maker.ClickOnSlime(k), KindName(kind));
        }
        maker.slimePanel = basePanel.gameObject;

        // Rubbing: the bar and a hint.
        var timer = Panel(root, "TimerPanel", ClassicColors.Card, 60).At(bottom, new Vector2(900, 300), new Vector2(0, 330));
        SideInWideWindow(timer.gameObject, new Vector2(900, 300));
        Label(timer.transform, "Hint", "Rub the slime side to side!", 50, ClassicColors.Ink).At(new Vector2(0.5f, 1), new Vector2(820, 90), new Vector2(0, -40));
        var track = Panel(timer.transform, "BarTrack", new Color(0.93f, 0.88f, 0.98f, 1f), 40).At(new Vector2(0.5f, 0), new Vector2(780, 80), new Vector2(0, 60));
        var fill = Panel(track.transform, "Bar", ClassicColors.Pink, 40);
        fill.rectTransform.Stretch(6, 6, 6, 6);
        // Starts at a tenth, so a sliver of the bar is visible before any rubbing. The maker gets
        // this image as timeScrollBar to move it on.
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0.1f;
        maker.timeScrollBar = fill;
        maker.timerPanel = timer.gameObject;
        timer.gameObject.SetActive(false);

        // Colours: twelve glossy swatches.
        var colorPanel = Panel(root, "ColorPanel", ClassicColors.Card, 60).At(bottom, new Vector2(1000, 460), new Vector2(0, 330));
        SideInWideWindow(colorPanel.gameObject, new Vector2(1000, 460));
        var colorGrid = UI("Grid", colorPanel.transform); colorGrid.Stretch(30, 30, 30, 30);
        // Six cards fill the inner width exactly: 6 × 140, five gaps of 16 and 20 of padding make
        // 940. Two rows take 380 of the 400 units of height, so a third row would not fit.
        Grid(colorGrid, new Vector2(140, 170), new Vector2(16, 20), 6, new RectOffset(10, 10, 10, 10));
        foreach (var code in ClassicContent.ColorCodes)
        {
            var c = code;
            // The parsed colour only paints the swatch; a click passes on the code string itself.
            UserSlimeData.TryParseColor(c, out var col);
            PictureButton(colorGrid, "Color" + c, ClassicContent.Ball("Colour " + c, null, col), new Vector2(140, 170), () => maker.ClickOnColor(c));
        }
        maker.colorPanel = colorPanel.gameObject;
        colorPanel.gameObject.SetActive(false);

        // Decorations: none, then six.
        var decPanel = Panel(root, "DecorationPanel", ClassicColors.Card, 60).At(bottom, new Vector2(1000, 640), new Vector2(0, 370));
        SideInWideWindow(decPanel.gameObject, new Vector2(1000, 640));
        var decGrid = UI("Grid", decPanel.transform); decGrid.Stretch(30, 30, 30, 30);
        Grid(decGrid, new Vector2(220, 270), new Vector2(14, 20), 4, new RectOffset(8, 8, 10, 10));
        // Number 0 means no decoration, so the pictures are numbered from 1.
        PictureButton(decGrid, "Decoration0", ClassicContent.Ball("No decoration", null, new Color(0.96f, 0.94f, 1f)), new Vector2(220, 270), () => maker.ClickOnDecoration(0), "None");
        // Picture i belongs to decoration i + 1: the first picture's button is "Decoration1" and
        // sends 1. DecorationNames is read with the same i, so it needs at least as many entries
        // as there are pictures.
        for (int i = 0; i < maker.decorationTextures.Length; i++)
        {
            int k = i + 1;
            PictureButton(decGrid, "Decoration" + k, ClassicContent.Ball("Decoration " + k, null, new Color(1f, 0.9f, 0.95f), maker.decorationTextures[i]), new Vector2(220, 270),
                () => maker.ClickOnDecoration(k), ClassicContent.DecorationNames[i]);
        }
        maker.decorationPanel = decPanel.gameObject;
        decPanel.gameObject.SetActive(false);

        // The name.
        var namePanel = Panel(root, "NamePanel", ClassicColors.Card, 60).At(bottom, new Vector2(1000, 520), new Vector2(0, 360));
        SideInWideWindow(namePanel.gameObject, new Vector2(1000, 520));
        Label(namePanel.transform, "Ask", "What is your slime called?", 52, ClassicColors.Ink).At(new Vector2(0.5f, 1), new Vector2(900, 90), new Vector2(0, -70));
        var fieldBg = Panel(namePanel.transform, "NameField", Color.white, 50).At(new Vector2(0.5f, 0.5f), new Vector2(820, 110), new Vector2(0, 30));
        var fieldText = Label(fieldBg.transform, "Text", "", 54, ClassicColors.Ink);
        fieldText.rectTransform.Stretch(40, 0, 40, 0);
        var placeholder = Label(fieldBg.transform, "Placeholder", "Type a name…", 54, new Color(ClassicColors.Ink.r, ClassicColors.Ink.g, ClassicColors.Ink.b, 0.4f));
        placeholder.rectTransform.Stretch(40, 0, 40, 0);
        var field = fieldBg.gameObject.AddComponent<InputField>();
        // The field shows its typed text and its faint placeholder through these two labels, which
        // fill the same box; a name is limited to 24 characters.
        field.textComponent = fieldText; field.placeholder = placeholder; field.characterLimit = 24;
        maker.nameField = field;
        // Editing also ends when the field merely loses focus, so the name is accepted only if
        // Return was pressed in this frame. The activeSelf test stops a second submission when the
        // panel has already been hidden.
        field.onEndEdit.AddListener(_ => { if (Input.GetKeyDown(KeyCode.Return) && namePanel.gameObject.activeSelf) maker.ClickOnEnterName(field); });
        TextButton(namePanel.transform, "SaveNameButton", "Save", ClassicColors.Mint, new Vector2(380, 120), () => maker.ClickOnEnterName(field)).At(new Vector2(0.5f, 0), new Vector2(380, 120), new Vector2(-210, 100));
        TextButton(namePanel.transform, "SkipButton", "Skip", ClassicColors.Lilac, new Vector2(380, 120), maker.ClickOnSkipButton).At(new Vector2(0.5f, 0), new Vector2(380, 120), new Vector2(210, 100));
        maker.namePanel = namePanel.gameObject;
        namePanel.gameObject.SetActive(false);

        // Done.
        var play = Panel(root, "PlayWithSlimePanel", ClassicColors.Card, 60).At(bottom, new Vector2(900, 420), new Vector2(0, 330));
        SideInWideWindow(play.gameObject, new Vector2(900, 420));
        TextButton(play.transform, "PlayButton", "Play with it!", ClassicColors.Pink, new Vector2(640, 150), maker.ClickOnPlayButton, 64).At(new Vector2(0.5f, 1), new Vector2(640, 150), new Vector2(0, -60));
        TextButton(play.transform, "HomeButton", "Home", ClassicColors.Lilac, new Vector2(400, 120), maker.ClickOnHomeButton).At(new Vector2(0.5f, 0), new Vector2(400, 120), new Vector2(0, 60));
        maker.playWithSlimePanel = play.gameObject;
        play.gameObject.SetActive(false);

        // Leave?
        var close = Panel(root, "ClosePanel", new Color(0.25f, 0.1f, 0.3f, 0.45f), 0);
        close.rectTransform.Stretch();
        var box = Panel(close.transform, "Box", Color.white, 60).At(new Vector2(0.5f, 0.5f), new Vector2(860, 520), Vector2.Zero);
        Label(box.transform, "Question", "Leave the maker?\nThis slime will not be kept.", 52, ClassicColors.Ink).At(new Vector2(0.5f, 1), new Vector2(780, 220), new Vector2(0, -50));
        TextButton(box.transform, "CloseYes", "Leave", ClassicColors.Pink, new Vector2(340, 120), maker.ClickOnCloseYes).At(new Vector2(0.5f, 0), new Vector2(340, 120), new Vector2(-190, 60));
        TextButton(box.transform, "CloseNo", "Stay", ClassicColors.Mint, new Vector2(340, 120), maker.ClickOnCloseNo).At(new Vector2(0.5f, 0), new Vector2(340, 120), new Vector2(190, 60));
        maker.ClosePanel = close.gameObject;
        // Dismissing the popup counts as Stay, so a slime in progress is given up only by pressing
        // Leave.
        close.gameObject.AddComponent<Modal>().close = maker.ClickOnCloseNo;
        close.gameObject.SetActive(false);
    }

    /// <summary>
    /// Only AlienSkin needs a shorter caption. Any other kind shows its enum name, so renaming or
    /// adding an enum value changes what the player reads.
    /// </summary>
    public static string KindName(SlimeType k) => k switch
    {
        SlimeType.AlienSkin => "Alien",
        _ => k.ToString(),
    };

    /// <summary>The four body materials of the maker: jelly, satin, shiny and soft.</summary>
    public static Material?[] BodyMaterials()
    {
        // White leaves the base picture's own colours untinted, and rim becomes the alpha of the
        // rim colour, which makes it the strength of the glow. The four materials differ only in
        // name, gloss, metallic and rim.
        Material Make(string name, float gloss, float metallic, float rim)
        {
            var m = new Material("Gloop/Slime", "Classic " + name) { color = Color.white };
            m.SetFloat("_Glossiness", gloss);
            m.SetFloat("_Metallic", metallic);
            m.SetColor("_RimColor", new Color(1f, 0.95f, 1f, rim));
            m.SetFloat("_RimPower", 2.5f);
            return m;
        }
        // The order matters, as Build dresses the slime in entry 0, Jelly. Each call creates new
        // materials, so two callers do not share them.
        return new Material?[] { Make("Jelly", 0.86f, 0f, 0.45f), Make("Satin", 0.6f, 0f, 0.3f), Make("Shiny", 0.95f, 0.25f, 0.5f), Make("Soft", 0.45f, 0f, 0.35f) };
    }

    internal static void Lights()
    {
        SceneRig.KeyLight(0.75f, new Color(1f, 0.98f, 0.96f));
        // The point light stands to the upper left at a negative z, on the opposite side of the
        // slime from the backdrop, so it lights the face the player sees.
        SceneRig.PointLight("PointLight", new Vector3(-2.5f, 3f, -6f), 0.7f, 25f);
    }

    /// <summary>A bottom panel that stands at the right, under the title row, in a wide window (so it covers
    /// neither the title nor the middle of the room).</summary>
    static void SideInWideWindow(GameObject panel, Vector2 size) =>
        Add<SideSheet>(panel, s => { s.designSize = size; s.topRoom = 260; s.maxWidthShare = 0.55f; });

    /// <summary>The classic scenes' pastel backdrop behind the slime, as wide as a wide window needs (a portrait
    /// window shows it as designed).</summary>
    internal static GameObject Backdrop(Camera view, float z = 8f, int layer = 0)
    {
        var bg = new GameObject("Background") { layer = layer };
        bg.transform.localPosition = new Vector3(0, 0, z);
        // A 9:16 portrait shape: 16 wide and 16 × 16 / 9, about 28.4, high. The quad's scale and
        // the fitter's aspect of 0.5625 both come from this vector, so they stay in step if it
        // changes.
        var design = new Vector2(16f, 16f * 16f / 9f);
        bg.transform.localScale = new Vector3(design.X, design.Y, 1f);
        bg.AddComponent<MeshFilter>().sharedMesh = SlimeSceneBuilder.Quad();
        bg.AddComponent<MeshRenderer>().sharedMaterial = ContentLibrary.MakeBackgroundMaterial();
        // The fitter is given the camera to measure the window by, and the design size as the
        // least size, so the backdrop can grow for a wide window but keeps its designed size in a
        // portrait one.
        Add<Gloop.Game.Modes.BackdropFit>(bg, f => { f.view = view; f.aspect = design.X / design.Y; f.least = design; });
        return bg;
    }
}
