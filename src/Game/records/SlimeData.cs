/*
 * Carries a slime's settings between the running slime and storage: one constructor captures an
 * ISlimeState, and Apply writes the values back, then calls Init. Field initializers run before
 * either constructor body, so what a capture skips, such as the light fields without a light,
 * keeps its default.
 */
using Gloop.Game.Simulation;


namespace Gloop.Game.Records;

/// <summary>Every physical and visual parameter of a slime. Member names, types and order are the stored format
/// of slime files; the last member's name is thirty underscores.</summary>
public sealed partial class SlimeData
{
    /// <summary>Kind of slime (stored, not applied).</summary>
    public enum SlimeType
    {
        None = 0,
        Yukhy = 1,
        Soft = 2,
    }

    /// <summary>
    /// Cloned so that editing one record's bytes cannot change the shared Current array.
    /// </summary>
    public byte[]? version = (byte[])SlimeStorageVersion.Current.Clone();
    public SlimeType slimeType = SlimeType.None;
    public SerializableColor? ambientLightColor = new(1, 1, 1, 1);
    public bool overrideTextureHue;
    public float textureHue = 0.5f;
    public bool applyInitialForces = true;
    public float refractionLevel = 0.5f;
    public int MyTexture;
    public int SoundIndex;
    public float velocityDecay = 0.7f;
    public float stretchFactor = 0.4f;
    public float tightnessFactor = 0.1f;
    public float physicsSpeed = 0.5f;
    public float materialStickiness = 0.6f;
    public float relativeMovementConstraint = 0.5f;
    public float fingerPressStrength = 0.5f;
    public bool isFixedDuringSwipe;
    public FlipProtectionLevel flipProtectionLevel = FlipProtectionLevel.None;
    public float fingerRadius = 0.2f;
    public float fingerStrength = 0.5f;
    public bool isStickyBubble;
    public float bubbleFrequency = 0.5f;
    public AudioSourceData? audioMove;
    public AudioSourceData? audioStart;
    public AudioSourceData? audioStop;
    /// <summary>
    /// Apply turns 0 into 0.8.
    /// </summary>
    public float movementSoundDecayDuration;
    public bool isStartAudioPlaying;
    public bool hasLightData;
    /// <summary>
    /// Apply keeps the light's own type and converts the intensity instead: a Point record of
    /// intensity 8 on a Directional light 10 units from the origin gets -32 / -40 = 0.8.
    /// </summary>
    public LightType lightType = 0;
    public float lightIntensity;
    /// <summary>
    /// Starts black, which Apply replaces with the light's normal colour.
    /// </summary>
    public SerializableColor? lightColor = new();
    public SerializableVector3? lightLocalPos = new();
    public SerializableQuaternion? lightLocalRotation = new();
    public MaterialData? slimeMat1;
    public MaterialData? slimeMat2;
    public string? childObject;
    /// <summary>
    /// A null entry stays null both ways, so positions match the slime's material list.
    /// </summary>
    public MaterialData?[]? childMaterials;
    public int childCount;
    public bool allowChild3dRotation;
    /// <summary>
    /// Apply turns 0 into 1.
    /// </summary>
    public float childScale;
#pragma warning disable IDE1006, CA1707 // the stored member name is thirty underscores
    public bool ______________________________;
#pragma warning restore IDE1006, CA1707

    /// <summary>A new record with the default values.</summary>
    public SlimeData() { }
}
