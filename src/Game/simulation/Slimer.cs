using System.Numerics;
using Gloop.Engine;

namespace Gloop.Game;

/// <summary>The slime: a lattice of vertices held by springs, squished by fingers, drawn as one glossy surface.
/// This file holds the state; the lattice, step, fingers and shading live beside it as partial files.</summary>
public sealed partial class Slimer : Behaviour
{
    // ---- static ----
    public static Slimer? instance;
    public static RenderQuality renderQuality = RenderQuality.High;
    public static int PlayingSlimeIndex = -99;

    // ---- constants ----
    public const float MOVEMENT_CREDIT_SECONDS = 1.0f;
    public const int MOVEMENT_CREDIT = 220;
    public const int FINGER_UP_CREDIT = 120;
    public const float CURRENT_VERSION = 2.0f;

    // ---- lattice geometry ----
    public int xmax = 41;
    public int ymax = 82;
    public float xSize = 8.5f;
    public float ySize = 17f;
    public int xmid;
    public int ymid;

    // ---- vertex arrays (replaced by every Init) ----
    public Vector3[] origPos = Array.Empty<Vector3>();
    public Vector3[] newPos1 = Array.Empty<Vector3>();
    public Vector3[] newPos2 = Array.Empty<Vector3>();
    public Vector3[] newPos = Array.Empty<Vector3>();
    public Vector3[] prevPos = Array.Empty<Vector3>();
    public VectorData[] vecData = Array.Empty<VectorData>();
    public Vector2[] uvs = Array.Empty<Vector2>();
    public Vector2[] gridUvs = Array.Empty<Vector2>();
    public Color[] colors = Array.Empty<Color>();
    public int[] tris = Array.Empty<int>();

    // ---- per-slime parameters (a record overwrites them) ----
    public float velocityDecay = 0.01f;
    public float stretchFactor = 0.49f;
    public float tightnessFactor = 1f;
    public float physicsSpeed = 1f;
    public FlipProtectionLevel flipProtectionLevel = FlipProtectionLevel.None;
    public bool isFixedDuringSwipe = true;
    public float materialStickiness;
    public float relativeMovementConstraint = 0.2f;
    public float fingerPressStrength = 0.5f;
    public float fingerRadius = 1f;
    public float fingerStrength = 1f;
    public bool isStickyBubble;
    public float bubbleFrequency;
    public float refractionLevel;
    public bool applyInitialForces;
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
    public List<ChildSlime>? children;
    public bool isChildCreationRunning;

    // ---- run-time state ----
    public float currentPhysicsSpeed = 1f;
    public float physicsStrength;
    public float targetSlimeMoveAudioVol;
    public bool isFingerActive;
    public bool isRefractionChanged;
    public int defaultSlimeIndex = 19;
    public int currentSlime;

    // ---- fingers and onboarding ----
    public Finger? demoFinger;
    public float lastFingerUpCreditTime;
    public float slimeWaitTime;
    public bool SlimeIsInMove;

    // ---- credits and shake ----
    public int credits;
    public float subCredit;
    public float slimeMoveTime;
    public float accelerometerUpdateInterval = 1f / 60f;
    public float lowPassKernelWidthInSeconds = 1f;
    public float shakeDetectionThreshold = 2f;
    public float lowPassFilterFactor;
    public Vector3 lowPassValue;

    // ---- texture recolouring ----
    public Color[] reusablePixels = Array.Empty<Color>();
    public float[][] defaultHSVs = Array.Empty<float[]>();
    public float defaultTextureHue;
    public float currentTextureHue;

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
    public AudioSource? dripAudio => audioSources.Length > 5 ? audioSources[5] : null;
    public AudioSource? pourAudio => audioSources.Length > 6 ? audioSources[6] : null;

    // ---- surface ----
    public Mesh? mesh;
    public MeshRenderer? meshRenderer;
}
