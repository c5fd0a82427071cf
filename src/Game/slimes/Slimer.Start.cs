using System.Numerics;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Credits;
using Gloop.Game.Decorations;
using Gloop.Game.Feedback;
using Gloop.Game.Onboarding;
using Gloop.Game.Simulation;
using Gloop.Game.Util;

namespace Gloop.Game.Slimes;

// The component's start-up, its collaborators, and the lattice build with its mesh.
public sealed partial class Slimer
{
    // Each slime has a sheet and collaborators of its own; a copy made from a template gets new ones and takes
    // over the sheet's parameters (AfterClone).
    [NonSerialized] readonly SlimeSheet _sheet = new();
    [NonSerialized] readonly MovementSound _sound;
    [NonSerialized] readonly ShakeDetector _shake = new();
    [NonSerialized] readonly SlimeOnboarding _onboarding;
    [NonSerialized] readonly SlimeCredits _credits;
    [NonSerialized] readonly TextureRecolouring _recolouring;
    [NonSerialized] readonly SlimeDecorations _decorations;

    /// <summary>The mesh's topology version when it still held the lattice's own triangles (set by Init).</summary>
    int _gridTopologyVersion = -1;

    public Slimer()
    {
        _sound = new MovementSound(this, _sheet);
        _onboarding = new SlimeOnboarding(this, _sheet);
        _credits = new SlimeCredits(_sheet, _onboarding);
        _recolouring = new TextureRecolouring(this);
        _decorations = new SlimeDecorations(this, _sheet);
        _sheet.canRaiseBubbleAt = CanRaiseBubbleAt;
        // After the sheet's step, in this order: credits, idle hint, recolouring, decorations.
        _sheet.Stepped += _credits.CalculateCredits;
        _sheet.Stepped += _ => _onboarding.IdleHint();
        _sheet.Stepped += _ => _recolouring.TextureHueFollow();
        _sheet.Stepped += _ => _decorations.UpdateChildSlimes();
    }

    void ICloneHook.AfterClone(Component source)
    {
        if (source is Slimer s) _sheet.CopyParametersFrom(s._sheet);
    }

    /// <summary>The onboarding panel and idle hint.</summary>
    public SlimeOnboarding onboarding => _onboarding;
    /// <summary>The slime's sounds.</summary>
    public MovementSound sound => _sound;
    /// <summary>The slime texture's recolouring.</summary>
    public TextureRecolouring recolouring => _recolouring;
    /// <summary>The slime's decorations.</summary>
    public SlimeDecorations decorations => _decorations;

    /// <summary>A bubble rises only where the slime is on screen and not under the UI.</summary>
    bool CanRaiseBubbleAt(Vector3 local)
    {
        var world = transform.TransformPoint(local);
        return GameUtils.IsWorldVectorInScreen(world) && !GameUtils.IsWorldVectorOverGUI(world);
    }

    /// <summary>Sets the stiffness the slime returns to (bound to a UI control).</summary>
    public void OnSquishChange(float v) => physicsSpeed = v;

    protected override void Awake()
    {
        Singleton<Slimer>.LastWins(this);
        meshRenderer = GetComponent<MeshRenderer>();
        LookUpSceneObjects();
        try
        {
            foreach (var sub in new[] { "Slimes/", "Icons/", "Textures/" }) AppPlatform.EnsureDataSubfolder(sub);
        }
        catch (Exception e)
        {
            Log.Error("Could not create the slime data folders in " + AppPlatform.DataFolder + ": " + e.Message);
        }
    }

    void LookUpSceneObjects()
    {
        var camGo = GameObject.FindIncludingInactive("MainCamera");
        mainCamera = camGo?.GetComponent<Camera>();
        if (mainCamera != null) initialCameraSize = mainCamera.orthographicSize;
        else Log.Warning("The slime scene has no \"MainCamera\"; fingers cannot reach the slime");

        txCamera = GameObject.FindIncludingInactive("TxCamera")?.GetComponent<Camera>();
        if (txCamera != null) txCamera.enabled = false;
        recCamera = GameObject.FindIncludingInactive("RecCamera")?.GetComponent<Camera>();
        if (recCamera != null) recCamera.enabled = false;

        canvas = GameObject.FindIncludingInactive("Canvas");
        photoGrid = FindUnderCanvas("PhotoGrid");
        progressBar = FindUnderCanvas("ProgressBar");
        bowl = GameObject.FindIncludingInactive("Bowl");
        bowl?.SetActive(false);
        slimeAvailBadge = FindUnderCanvas("SlimeAvailBadge");
        slimeAvailBadge?.SetActive(false);
        slimeAvailableCountText = FindUnderCanvas("SlimeAvailableCountText");
        OnboardPanel = FindUnderCanvas("OnboardPanel");
        OnboardPanel?.SetActive(false);
        DemoFinger = FindUnderCanvas("DemoFinger");
        RecPanel = FindUnderCanvas("RecPanel");

        pointLight = GameObject.FindIncludingInactive("PointLight")?.GetComponent<Light>();
        directionalLight = GameObject.FindIncludingInactive("DirectionalLight")?.GetComponent<Light>();
        bool high = renderQuality == RenderQuality.High;
        pointLight?.gameObject.SetActive(!high);
        directionalLight?.gameObject.SetActive(high);
        slimeLight = high ? directionalLight : pointLight;
    }

    GameObject? FindUnderCanvas(string name) => canvas == null ? null : GameUtils.FindDeepChild(canvas, name);

    protected override void Start()
    {
        QualitySettingsVSyncOff();
        GameUtils.referenceFPS = 40;
        PrepareShakeFilter();

        var sources = gameObject.GetComponents<AudioSource>();
        audioSources = new AudioSource?[7];
        for (int k = 0; k < 7; k++) audioSources[k] = k < sources.Length ? sources[k] : null;
        if (sources.Length < 7) Log.Warning($"The slime has {sources.Length} sound channels of the seven it uses; the missing ones stay silent");
        ChangeSlimeAudio(0);

        // Numbers of 200 and above are tickle slimes: the launcher starts those.
        if (Boot.Options.Slime is int wanted && wanted < Catalogue.SlimeTypeHandler.TickleBase)
        {
            if (wanted >= 0 && wanted < slimeData.Length) currentSlime = wanted;
            else
            {
                Log.Error($"Slime {wanted} is not in the preset table (0 to {slimeData.Length - 1}); showing slime 0");
                currentSlime = 0;
            }
        }
        if (currentSlime < 0 || currentSlime >= slimeData.Length)
        {
            if (slimeData.Length > 0) Log.Error($"Preset {currentSlime} is not in the preset table (0 to {slimeData.Length - 1}); using preset 0");
            currentSlime = 0;
        }

        // A slime chosen on the command line stands in for the catalogue's choice, which also selects its sound.
        BuiltInSlimes.Apply(this, currentSlime, selectSound: Boot.Options.Slime != null);

        LoadCreditsAndFirstStart();
        OnboardPanel?.SetActive(false);
    }

    static void QualitySettingsVSyncOff()
    {
        Time.vSyncCount = 0;
        Time.targetFrameRate = 40;
    }

    /// <summary>Builds the lattice, springs, surface and rest shape from the current parameters.
    /// Replaces every vertex array; velocities start at zero (or with the optional start-up impulses).</summary>
    public void Init()
    {
        bool refracted = _sheet.Build();

        // The surface at rest.
        mesh = new Mesh { name = "Slime" };
        var filter = gameObject.GetComponent<MeshFilter>();
        if (filter != null) filter.sharedMesh = mesh;
        mesh.SetVertices(_sheet.origPos);
        mesh.SetUVs(_sheet.gridUvs);
        // The colours stay in the sheet only: our lit shader multiplies vertex colours into the picture, and the
        // sheet's (0, 0, 1, 1) would turn every slime blue.
        mesh.SetTriangles(_sheet.tris);
        _gridTopologyVersion = mesh.topologyVersion;
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();
        mesh.MarkDynamic();
        // The renderer draws the lattice as a smooth surface through it, and between steps part of the way from the
        // previous shape to the current one.
        mesh.MarkGrid(_sheet.xmax, _sheet.ymax);
        if (refracted) mesh.SetUVs(_sheet.uvs);

        // No rotation of the slime itself.
        transform.localRotation = Quaternion.Identity;

        // Texture hue state.
        _recolouring.SetUpTextureHue();

        // Decorations.
        try { CreateAllChildObjects(); }
        catch (Exception e) { Log.Exception(e, "Creating the slime decorations failed"); }
    }

    /// <summary>Adds a spring from vertex (x1, y1) to vertex (x2, y2); nothing when (x2, y2) is outside the lattice.</summary>
    public void AddConstraint(int x1, int y1, int x2, int y2, float strength) => _sheet.AddConstraint(x1, y1, x2, y2, strength);

    /// <summary>Index of the vertex at column x, row y.</summary>
    public int vi(int x, int y) => x + y * _sheet.xmax;
}
