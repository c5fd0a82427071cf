using Gloop.Game.Credits;
using Gloop.Game.Records;
using Gloop.Game.Simulation;


namespace Gloop.Game.Slimes;

/// <summary>The slime component: owns the slime sheet (<see cref="SlimeSheet"/>), turns this frame's fingers into
/// the sheet's fingers, steps it and uploads its surface to the mesh. Its collaborators listen to the sheet: the
/// credits, the onboarding and idle hint, the movement sound and shake, the recolouring and the decorations.
/// This file holds the scene state; the sheet's fields are forwarded beside it, the start-up and the frame live
/// in partial files of their own.</summary>
public sealed partial class Slimer : Behaviour, ICloneHook
{
    // ---- static ----
    public static Slimer? instance { get => Singleton<Slimer>.Value; set => Singleton<Slimer>.Value = value; }
    public static RenderQuality renderQuality = RenderQuality.High;
    public static int PlayingSlimeIndex = -99;

    // ---- constants ----
    public const float MOVEMENT_CREDIT_SECONDS = SlimeCredits.MOVEMENT_CREDIT_SECONDS;
    public const int MOVEMENT_CREDIT = SlimeCredits.MOVEMENT_CREDIT;
    public const int FINGER_UP_CREDIT = SlimeCredits.FINGER_UP_CREDIT;
    public const float CURRENT_VERSION = SlimeCredits.CURRENT_VERSION;

    // ---- per-slime parameters of the sound and look (a record overwrites them; the sheet's are forwarded) ----
    public float movementSoundDecayDuration = 0.8f;
    public bool isStartAudioPlaying;
    public Color ambientLightColor = Color.white;
    public bool overrideTextureHue;
    public float textureHue;

    // ---- decorations ----
    public GameObject? childObject;
    public List<Material?>? childMaterials;
    public int childCount = 1000;
    public bool allowChild3dRotation;
    public float childScale = 1f;

    // ---- run-time state ----
    public int defaultSlimeIndex = 19;
    public int currentSlime;

    // ---- preset tables (scene content) ----
    public Material?[] SlimeMaterials = Array.Empty<Material?>();
    public AudioClip?[] SlimeSound = Array.Empty<AudioClip?>();
    public SlimeData?[] slimeData = Array.Empty<SlimeData?>();

    // ---- scene wiring (looked up by name when created) ----
    public Camera? mainCamera;
    public float initialCameraSize;
    public Camera? txCamera;
    public Camera? recCamera;
    public GameObject? canvas;
    public GameObject? photoGrid;
    public GameObject? progressBar;
    public GameObject? bowl;
    public GameObject? slimeAvailBadge;
    public GameObject? slimeAvailableCountText;
    public GameObject? OnboardPanel;
    public GameObject? DemoFinger;
    public GameObject? RecPanel;
    public Light? pointLight;
    public Light? directionalLight;
    /// <summary>The light used for the slime (directional with High quality, point with Low).</summary>
    public Light? slimeLight;

    /// <summary>Sound channels, in order: movement, touch start, touch stop, bubble, bubble pop, drip, pour.</summary>
    public AudioSource?[] audioSources = Array.Empty<AudioSource?>();
    public AudioSource? moveAudio => audioSources.Length > 0 ? audioSources[0] : null;
    public AudioSource? touchStartAudio => audioSources.Length > 1 ? audioSources[1] : null;
    public AudioSource? touchStopAudio => audioSources.Length > 2 ? audioSources[2] : null;
    public AudioSource? bubbleAudio => audioSources.Length > 3 ? audioSources[3] : null;
    public AudioSource? bubblePopAudio => audioSources.Length > 4 ? audioSources[4] : null;

    // ---- surface ----
    public Mesh? mesh;
    public MeshRenderer? meshRenderer;
}
