/*
 * Builds two separate views in one scene and keeps them apart by layer: round slimes are on layer
 * 8, flat ones on layer 9, and the camera and point light masks follow that split. Build creates
 * all seven slimes up front, each inactive, along with both cameras, and passes them to
 * SlimeMaking; nothing here picks which one shows. MeshDeformerInput handles touch for the round
 * slimes through the sphere camera, while each flat sheet carries its own FlatSlimeTouch that
 * needs the plane camera. Sheet and DecorationMaterial supply the parts that several slimes have
 * in common.
 */
using System.Numerics;
using Gloop.Game.Modes;
using static Gloop.Game.Scenes.UiKit;
using ClassicContent = Gloop.Game.Content.ClassicContent;

namespace Gloop.Game.Scenes;

/// <summary>Builds the classic play scene: a perspective view of four round slimes (one shows) and an
/// orthographic view of three flat slimes (one shows), the header and the finger-mode button.</summary>
public static class ClassicPlaySceneBuilder
{
    public const string SceneName = "Scene";

    public static void Build(Scene scene)
    {
        var sphereCam = SceneRig.PerspectiveCamera("SphereCamera", 10, SlimeSceneBuilder.Background);
        // Bits 0 and 8 are set (1 + 256 = 257), so this camera draws the default layer, where the
        // shadow lies, and the round slimes, but not the sheets on layer 9.
        sphereCam.cullingMask = 1 << 0 | 1 << 8;

        var planeGo = new GameObject("PlaneCamera") { tag = "MainCamera" };
        planeGo.transform.position = new Vector3(0, 0, -10);
        var planeCam = planeGo.AddComponent<Camera>();
        // An orthographic size of 4.8 is half the view's height, so 9.6 units are visible from top
        // to bottom. The sheets' 11-unit scale is chosen against this; enlarging the view can
        // uncover their edges.
        planeCam.orthographic = true; planeCam.orthographicSize = 4.8f; planeCam.nearClipPlane = 0.3f; planeCam.farClipPlane = 100f;
        planeCam.backgroundColor = SlimeSceneBuilder.Background;
        planeCam.cullingMask = 1 << 9;
        // Starts off, so the flat view does not draw along with the round one; SlimeMaking
        // receives both cameras.
        planeGo.SetActive(false);

        var dir = SceneRig.KeyLight(0.85f, new Color(1f, 0.98f, 0.96f));
        // The masks of the two point lights mirror those of the cameras, so neither lights the
        // other view's slimes. A slime moved to a new layer needs that layer in both its camera
        // and its light.
        SceneRig.PointLight("PointLight", new Vector3(-2.5f, 3f, -6f), 0.6f, 25f).cullingMask = 1 << 0 | 1 << 8;
        // The flat slimes get a light in front of their middle, so their ripples catch it all over.
        SceneRig.PointLight("FlatLight", new Vector3(0.5f, 1.5f, -3.5f), 1.3f, 14f).cullingMask = 1 << 9;

        CreateSlimeBuilder.Backdrop(sphereCam);
        // The flat slimes fill a portrait window; beside them in a wide one the same backdrop shows, not bare colour.
        var flatBackdrop = CreateSlimeBuilder.Backdrop(planeCam, 20f, 9);
        flatBackdrop.name = "FlatBackground";

        var shadow = new GameObject("SlimeShadow");
        // The round slimes' lowest point is y = 0.15 - 1.15 = -1, so the shadow's centre lies 0.15
        // below it; z = 2.2 puts it behind their far side at 1.15.
        shadow.transform.localPosition = new Vector3(0, -1.15f, 2.2f);
        shadow.transform.localScale = new Vector3(3.8f, 0.9f, 1f);
        shadow.AddComponent<MeshFilter>().sharedMesh = SlimeSceneBuilder.Quad();
        shadow.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Texture", "Classic Shadow") { mainTexture = ShadowPicture(), renderQueue = 2500 };

        // ---- round slimes: 0 jelly, 1 satin, 2 shiny, 3 soft ----
        var bodies = CreateSlimeBuilder.BodyMaterials();
        // Maps each round slot to its body material, so a slot can change its look without
        // changing the slot order that SlimeMaking gets.
        int[] bodyOf = { 0, 1, 2, 3 };
        var sphere = ClassicContent.Sphere();
        var round = new GameObject?[4];
        for (int n = 0; n < 4; n++)
        {
            var go = new GameObject("RoundSlime" + n) { layer = 8 };
            go.transform.localPosition = new Vector3(0, 0.15f, 0);
            // With a local radius of 0.5, as in the collider below, this scale gives a world
            // radius of 1.15. The shadow's position depends on it.
            go.transform.localScale = Vector3.One * 2.3f;
            go.AddComponent<MeshFilter>().sharedMesh = sphere;
            var mr = go.AddComponent<MeshRenderer>();
            // Each slime gets its own decoration material and its own copy of the body material,
            // so recolouring one leaves the others alone.
            ClassicLayers.Set(mr, DecorationMaterial(), new Material(bodies[bodyOf[n]]!));
            go.AddComponent<SphereCollider>().radius = 0.5f;
            go.AddComponent<MeshDeformer>();
            go.SetActive(false);
            round[n] = go;
        }

        // ---- flat slimes ----
        var classic = Sheet("ClassicSlime");
        var classicBody = new Material("Gloop/Slime", "Classic Flat") { color = Color.white, mainTextureScale = new Vector2(3, 3) };
        classicBody.SetFloat("_Glossiness", 0.9f);
        classicBody.SetFloat("_CubeStrength", 0.9f);
        classicBody.SetColor("_RimColor", new Color(1, 1, 1, 0.2f));
        // Held in a variable because this material and classicBody are also handed to SlimeMaking
        // further down.
        var classicDecoration = DecorationMaterial();
        ClassicLayers.Set(classic.GetComponent<MeshRenderer>()!, classicDecoration, classicBody);

        var flare = Sheet("FlareSlime");
        // Picture 18 is taken by fixed index, so the predefined list needs at least 19 entries or
        // the scene fails to build.
        var flareMat = new Material("Gloop/Slime", "Classic Flare") { color = Color.black, mainTexture = ClassicContent.PredefinedPictures()[18], mainTextureScale = new Vector2(3, 3) };
        // A broad highlight, so that the coloured light runs over the whole dark sheet as it moves.
        flareMat.SetFloat("_Glossiness", 0.45f);
        flareMat.SetColor("_RimColor", new Color(1f, 1f, 1f, 0f));
        // This sheet has a single material and no decoration layer, unlike the classic and glitter
        // sheets.
        flare.GetComponent<MeshRenderer>()!.sharedMaterial = flareMat;

        var glitter = Sheet("GlitterSlime");
        var glitterMat = new Material("Gloop/Slime", "Classic Glitter") { color = Color.blue, mainTexture = ClassicContent.GlitterPicture(), mainTextureScale = new Vector2(4, 4) };
        glitterMat.SetFloat("_Glossiness", 0.95f);
        glitterMat.SetFloat("_Metallic", 0.35f);
        // White glints over the coloured glitter.
        var glints = new Material("Gloop/Slime", "Classic Glints") { color = Color.white, mainTexture = ClassicContent.DecorationPictures()[5], mainTextureScale = new Vector2(6, 6) };
        glints.SetFloat("_Glossiness", 0.95f);
        glints.SetColor("_RimColor", new Color(1, 1, 1, 0));
        // The glints take the place that the decoration has on the classic sheet, with the
        // coloured glitter as the body.
        ClassicLayers.Set(glitter.GetComponent<MeshRenderer>()!, glints, glitterMat);

        // ---- UI ----
        var root = Canvas();
        var canvasGo = root.gameObject;

        var input = canvasGo.AddComponent<MeshDeformerInput>();
        input.rayCamera = sphereCam;
        // Sheet adds the touch component without a camera, so it is set here. A further flat slime
        // must join this array, or its rayCamera stays unset.
        foreach (var f in new[] { classic, flare, glitter }) f.GetComponent<FlatSlimeTouch>()!.rayCamera = planeCam;

        var making = canvasGo.AddComponent<SlimeMaking>();
        making.planeCamera = planeCam; making.sphereCamera = sphereCam; making.directionLight = dir;
        making.classicSlime = classic; making.flareSlime = flare; making.glitterSlime = glitter;
        making.slimeObjects = round;
        making.meshDeformerInput = input;
        // Decoration first, body second, the same order and the same objects as in the classic
        // sheet's ClassicLayers.Set call.
        making.materials = new[] { classicDecoration, classicBody };
        making.PreDefineSlimeTextures = ClassicContent.PredefinedPictures();
        making.UserCreatedSlimeTextures = ClassicContent.UserPictures();
        making.DecorationItems = ClassicContent.DecorationPictures();
        making.ClassicSlimeCubemap = ClassicContent.EnvironmentPictures();

        // The header: home, the slime's name, the coins and the screenshot button.
        var gm = GameHeader.Build(root, "", screenshot: true);
        // The header is built with an empty title, and SlimeMaking gets its Text to fill in. A
        // header without a Title node leaves nameText null instead of stopping the build.
        making.nameText = gm.headerPanel!.transform.Find("Title")?.gameObject.GetComponent<Text>();

        // One finger (the pointer) or every finger at once; kept above the banner.
        var mode = TextButton(BannerRoom.Create(root), "FingerModeButton", "One finger", ClassicColors.Lilac, new Vector2(420, 120), () => { }, 46).At(new Vector2(0.5f, 0), new Vector2(420, 120), new Vector2(0, 120));
        var modeText = mode.GetComponentInChildren<Text>()!;
        // The button is created with an empty click and wired here, because the handler needs the
        // label inside it. Multitouch is read after OnButtonClick, so the caption shows the mode
        // that results; the first caption is fixed text and assumes a start with one finger.
        mode.onClick.AddListener(() => { input.OnButtonClick(); modeText.text = input.Multitouch ? "All fingers" : "One finger"; });
    }

    /// <summary>
    /// Returns a new material on each call, with zero alpha in both tint and rim, so a decoration
    /// begins with no opacity of its own until SlimeMaking or another holder changes it.
    /// </summary>
    static Material DecorationMaterial()
    {
        var m = new Material("Gloop/Slime", "Classic Decoration") { color = new Color(1, 1, 1, 0) };
        m.SetFloat("_Glossiness", 0.8f);
        m.SetColor("_RimColor", new Color(1, 1, 1, 0));
        return m;
    }

    /// <summary>
    /// Makes a flat slime without a material and inactive; the caller must give it its material and
    /// the camera for its touch component.
    /// </summary>
    static GameObject Sheet(string name)
    {
        var go = new GameObject(name) { layer = 9 };
        go.transform.localScale = new Vector3(11f, 11f, 1f);
        go.AddComponent<MeshFilter>().sharedMesh = ClassicContent.Sheet(64);
        go.AddComponent<MeshRenderer>();
        var box = go.AddComponent<BoxCollider>();
        // The box is in local units: scaled, it covers 11 × 11 and stays 0.02 thick, close to the
        // sheet's resting plane.
        box.size = new Vector3(1, 1, 0.02f);
        go.AddComponent<Deformable>();
        var ripple = go.AddComponent<RippleModifier>();
        ripple.wavelength = 0.05f; ripple.speed = 0.3f; ripple.falloff = 5f;
        // A slow swell all the time, so the sheet never looks like a painted floor.
        ripple.center = new Vector3(-0.2f, 0.25f, 0); ripple.amplitude = 0.012f;
        go.AddComponent<FlatSlimeTouch>();
        go.SetActive(false);
        return go;
    }
}
