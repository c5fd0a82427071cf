/*
 * Plays one classic slime, chosen from the saved list when the scene starts. Start reads the list
 * and hands the selected record, or a default one, to Build. Build settles which kind can be
 * shown, lets ApplyLook switch on the matching object and camera, and then lays the record's own
 * picture, colour and decoration over that look. The order matters, because for round kinds
 * ApplyLook replaces the shared material list that Build reads afterwards through Slot. The static
 * tables and Pick turn kinds and stored numbers into settings and pictures.
 */
using System.Numerics;
using Gloop.Game.Scenes;

namespace Gloop.Game.Modes;

/// <summary>The classic play scene: builds the selected classic slime from its record (round kinds as a squishy
/// ball, flat kinds as a rippling sheet) and lets the user squish it.</summary>
public sealed class SlimeMaking : Behaviour
{
    public Camera? planeCamera, sphereCamera;
    public Light? directionLight;
    public GameObject? classicSlime, flareSlime, glitterSlime;
    /// <summary>The round slimes, 0 to 3.</summary>
    public GameObject?[] slimeObjects = Array.Empty<GameObject?>();
    /// <summary>
    /// Set only for round kinds; a flat kind leaves this and the deformer untouched.
    /// </summary>
    [NonSerialized] public GameObject? objSlime;
    [NonSerialized] public MeshDeformer? meshDeformer;
    public MeshDeformerInput? meshDeformerInput;
    /// <summary>The material list in use: slot 0 the decoration layer, slot 1 the body.</summary>
    public Material?[] materials = Array.Empty<Material?>();
    public Texture2D?[] PreDefineSlimeTextures = Array.Empty<Texture2D?>();
    public Texture2D?[] UserCreatedSlimeTextures = Array.Empty<Texture2D?>();
    public Texture2D?[] DecorationItems = Array.Empty<Texture2D?>();
    /// <summary>Environment pictures of the classic slime's reflection.</summary>
    public Texture2D?[] ClassicSlimeCubemap = Array.Empty<Texture2D?>();
    /// <summary>
    /// Stays null when the list file was just created or could not be read, so readers must allow
    /// for null.
    /// </summary>
    [NonSerialized] public UserSlimes? userSlimes;
    [NonSerialized] public UserSlimeData? selectedSlime;
    /// <summary>Shows the slime's name.</summary>
    public Text? nameText;

    /// <summary>The look the slime was built with (the kind, or Classic for kinds without a look of their own).</summary>
    [NonSerialized] public SlimeType shownKind;

    /// <summary>
    /// Loading can succeed with a null set (no file yet) or fail on a damaged list; both end in a
    /// default record, so the scene has something to build. The label gets at most 28 characters: a
    /// 30-character name shows its first 27 and an ellipsis.
    /// </summary>
    protected override void Start()
    {
        SaveSlimeData.UseDataFolder();
        // A list that cannot be read is not written here; the default slime plays instead.
        if (SaveSlimeData.TryLoadSlimes(out var set)) userSlimes = set;
        selectedSlime = userSlimes?.SelectedSlime;
        if (selectedSlime == null)
        {
            Log.Info("Select Slime is Null");
            selectedSlime = new UserSlimeData();
        }
        else Log.Info("Select Slime is " + selectedSlime.slimeName);
        if (nameText != null) nameText.text = SaveSlimeData.Short(selectedSlime.slimeName, 28);
        Build(selectedSlime);
    }

    /// <summary>Jar picture index of a kind; other kinds 0.</summary>
    public static int UserPictureIndex(SlimeType k) => k switch
    {
        SlimeType.Classic => 0,
        SlimeType.Organic => 1,
        SlimeType.Virus => 2,
        SlimeType.Tissues => 3,
        SlimeType.Stony => 4,
        SlimeType.AlienSkin => 5,
        SlimeType.Abstract => 6,
        SlimeType.Shiny => 7,
        _ => 0,
    };

    /// <summary>Look and squish of a round kind: the round slime n, light intensity (null: unchanged), deformer and
    /// input settings and texture scale.</summary>
    public readonly record struct RoundLook(int n, float? light, float springForce, float dampingDown, float dampingUp, float force, Vector2 textureScale);

    /// <summary>
    /// Null means the kind is flat, and ApplyLook uses exactly that to choose between ball and
    /// sheet. A kind added here becomes round and needs its n to be a valid index into
    /// slimeObjects.
    /// </summary>
    public static RoundLook? RoundLookOf(SlimeType k) => k switch
    {
        SlimeType.Virus => new(3, 0f, 4.2f, 1.96f, 7.5f, 1f, new(18, 12)),
        SlimeType.Organic => new(0, 0.1f, 16.8f, 5.5f, 3f, 1.8f, new(15, 15)),
        SlimeType.AlienSkin => new(1, null, 15.28f, 4.31f, 10.2f, 2f, new(8, 5)),
        SlimeType.Shiny => new(2, null, 20f, 7f, 10.48f, 4.1f, new(8, 5)),
        SlimeType.Tissues => new(3, null, 4.2f, 3f, 7.5f, 1f, new(18, 12)),
        SlimeType.Stony => new(2, null, 40f, 4f, 9f, 7f, new(18, 12)),
        SlimeType.Abstract => new(2, null, 33f, 7f, 3.83f, 7f, new(18, 10)),
        _ => null,
    };

    /// <summary>
    /// Gives null only for an empty list or an empty entry. Other indexes wrap in both directions:
    /// with 5 pictures, 12 gives 2 and -1 gives 4. Adding the length before the second remainder is
    /// what keeps negative numbers in range.
    /// </summary>
    static T? Pick<T>(T?[] list, int index, string what) where T : class
    {
        if (list.Length == 0) return null;
        if (index >= 0 && index < list.Length) return list[index];
        // A number from a hand-edited list: the picture wraps round rather than failing the scene.
        int k = ((index % list.Length) + list.Length) % list.Length;
        Log.Warning($"There is no {what} {index}; showing {what} {k}");
        return list[k];
    }

    /// <summary>
    /// Applies the kind's look first and the record's own choices second, so the latter win.
    /// </summary>
    public void Build(UserSlimeData slime)
    {
        var kind = slime.slimeType;
        if (kind is SlimeType.Magical or SlimeType.Depth || !Enum.IsDefined(kind))
        {
            // These kinds have no look of their own; an empty scene would show nothing to play with.
            Log.Warning($"Slime kind {(int)kind} has no look of its own; it plays as a classic slime");
            // Only the local kind changes; the record keeps its stored number, which the picture
            // choice below tests again.
            kind = SlimeType.Classic;
        }
        shownKind = kind;
        ApplyLook(kind, slime.slimeTexture);
        if (slime.userCreated)
        {
            var body = Slot(ClassicLayers.BodySlot);
            if (body != null)
            {
                // Tests the stored kind, not the replaced one: a record that merely plays as
                // classic keeps the picture ApplyLook gave it, as do flare and glitter. An empty
                // picture list also leaves that picture in place.
                if (Enum.IsDefined(slime.slimeType) && UserPictureIndex(slime.slimeType) is int k && IsJarKind(slime.slimeType))
                    body.mainTexture = Pick(UserCreatedSlimeTextures, k, "user slime picture") ?? body.mainTexture;
                body.color = slime.ColorOrDefault();
            }
            var dec = Slot(ClassicLayers.DecorationSlot);
            if (dec != null)
            {
                // Stored items count from one, with 0 for none: item 1 shows picture 0. Without an
                // item the layer stays but turns fully transparent.
                if (slime.decorationItem != 0)
                {
                    var c = dec.color; c.a = 1; dec.color = c;
                    dec.mainTexture = Pick(DecorationItems, slime.decorationItem - 1, "decoration");
                    dec.mainTextureScale = new Vector2(10, 10);
                }
                else { var c = dec.color; c.a = 0; dec.color = c; }
            }
        }
        else if (materials.Length > 0 && Slot(ClassicLayers.DecorationSlot) is { } dec)
        {
            // A slime not made by the user never shows a decoration, even if its record names one.
            var c = dec.color; c.a = 0; dec.color = c;
        }
    }

    /// <summary>
    /// Needed because UserPictureIndex answers 0 for unlisted kinds too, the same as for Classic. A
    /// kind given its own jar picture must be added in both places.
    /// </summary>
    static bool IsJarKind(SlimeType k) => k is SlimeType.Classic or SlimeType.Organic or SlimeType.Virus or SlimeType.Tissues
        or SlimeType.Stony or SlimeType.AlienSkin or SlimeType.Abstract or SlimeType.Shiny;

    /// <summary>
    /// Null for a slot past the end of the list, so callers skip a layer the object lacks.
    /// </summary>
    Material? Slot(int slot) => slot < materials.Length ? materials[slot] : null;

    void ApplyLook(SlimeType kind, int texture)
    {
        if (RoundLookOf(kind) is { } look)
        {
            Show(sphere: true);
            for (int i = 0; i < slimeObjects.Length; i++) slimeObjects[i]?.SetActive(i == look.n);
            objSlime = look.n < slimeObjects.Length ? slimeObjects[look.n] : null;
            // Leaves before the materials and deformer are touched, so they keep their earlier
            // values.
            if (objSlime == null) { Log.Error($"There is no round slime {look.n}"); return; }
            meshDeformer = objSlime.GetComponent<MeshDeformer>();
            var r = objSlime.GetComponent<MeshRenderer>();
            // From here on Slot, and later Build, work on this ball's layers. The flat branch
            // below does not assign the list.
            if (r != null) materials = ClassicLayers.Slots(r);
            if (Slot(ClassicLayers.BodySlot) is { } body)
            {
                body.mainTexture = Pick(PreDefineSlimeTextures, texture, "slime picture");
                body.mainTextureScale = look.textureScale;
            }
            // Only kinds with a light value change the lamp, and 0 counts as a value: Virus turns
            // it to zero, while Shiny leaves it alone.
            if (look.light is float li && directionLight != null) directionLight.intensity = li;
            if (meshDeformer != null) { meshDeformer.springForce = look.springForce; meshDeformer.dampingDown = look.dampingDown; meshDeformer.dampingUp = look.dampingUp; }
            if (meshDeformerInput != null) meshDeformerInput.force = look.force;
            return;
        }
        Show(sphere: false);
        switch (kind)
        {
            case SlimeType.Classic:
            {
                classicSlime?.SetActive(true);
                if (classicSlime?.GetComponent<RippleModifier>() is { } ripple) ripple.damping = 0.56f;
                var m = ClassicLayers.Get(classicSlime?.GetComponent<MeshRenderer>(), ClassicLayers.BodySlot);
                if (m != null)
                {
                    // One number indexes two lists, each wrapping by its own length: with 3
                    // environments and 10 pictures, texture 4 gives environment 1 and picture 4.
                    m.SetTexture("_Cube", Pick(ClassicSlimeCubemap, texture, "environment picture"));
                    m.mainTexture = Pick(PreDefineSlimeTextures, texture, "slime picture");
                }
                break;
            }
            case SlimeType.Flare:
            {
                flareSlime?.SetActive(true);
                var m = FirstMaterial(flareSlime);
                if (m != null)
                {
                    // Here the texture number picks a colour pair rather than a picture; any value
                    // but 18 gets the red highlight.
                    if (texture == 18) { m.SetColor("_SpecColor", new Color(1f, 235f / 255f, 4f / 255f, 1f)); m.color = new Color(0, 0, 0, 1); }
                    else { m.SetColor("_SpecColor", new Color(1, 0, 0, 1)); m.color = Color.FromHex("000726FF"); }
                }
                break;
            }
            case SlimeType.Glitter:
            {
                glitterSlime?.SetActive(true);
                var m = FirstMaterial(glitterSlime);
                if (m != null) m.color = texture == 20 ? new Color(1, 0, 0, 1) : new Color(0, 0, 1, 1);
                break;
            }
        }
    }

    /// <summary>
    /// Null when the object, its renderer or its materials are missing; callers then leave the
    /// colours alone.
    /// </summary>
    static Material? FirstMaterial(GameObject? go)
    {
        var r = go?.GetComponent<MeshRenderer>();
        return r != null && r.sharedMaterials.Length > 0 ? r.sharedMaterials[0] : null;
    }

    void Show(bool sphere)
    {
        if (sphereCamera != null) sphereCamera.gameObject.SetActive(sphere);
        if (planeCamera != null) planeCamera.gameObject.SetActive(!sphere);
        // The input's ray camera must follow the visible one, or touches would be cast from a view
        // that is switched off.
        if (meshDeformerInput != null) meshDeformerInput.rayCamera = sphere ? sphereCamera : planeCamera;
    }

    public void ClickOnHomeButton() => SceneManager.LoadScene(MenuSceneBuilder.SceneName);
}
