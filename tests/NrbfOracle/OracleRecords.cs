// The slime record graph as plain serialisable classes without a namespace: class names, member names, types and
// order are the ones our own writer puts into slime files. Only the tests use these, with the legacy formatter as
// a reference for the stream's bytes.
#pragma warning disable CS0649

[System.Serializable]
public sealed class SlimeData
{
    /// <summary>
    /// Being nested, this enum appears in the stream as SlimeData+SlimeType, so moving it out of
    /// the class would change the bytes.
    /// </summary>
    public enum SlimeType { None = 0, Yukhy = 1, Soft = 2 }

    /// <summary>
    /// The members are fields because the formatter stores field names; an auto-property would be
    /// recorded under the name of its hidden backing field.
    /// </summary>
    public byte[] version;
    public SlimeType slimeType;
    public SerializableColor ambientLightColor;
    public bool overrideTextureHue;
    public float textureHue;
    public bool applyInitialForces;
    public float refractionLevel;
    public int MyTexture;
    public int SoundIndex;
    public float velocityDecay;
    public float stretchFactor;
    public float tightnessFactor;
    public float physicsSpeed;
    public float materialStickiness;
    public float relativeMovementConstraint;
    public float fingerPressStrength;
    public bool isFixedDuringSwipe;
    public FlipProtectionLevel flipProtectionLevel;
    public float fingerRadius;
    public float fingerStrength;
    public bool isStickyBubble;
    public float bubbleFrequency;
    public AudioSourceData audioMove;
    public AudioSourceData audioStart;
    public AudioSourceData audioStop;
    public float movementSoundDecayDuration;
    public bool isStartAudioPlaying;
    public bool hasLightData;
    public LightType lightType;
    public float lightIntensity;
    public SerializableColor lightColor;
    public SerializableVector3 lightLocalPos;
    public SerializableQuaternion lightLocalRotation;
    public MaterialData slimeMat1;
    public MaterialData slimeMat2;
    public string childObject;
    /// <summary>
    /// The array is stored separately from childCount, and nothing here keeps the two in step.
    /// </summary>
    public MaterialData[] childMaterials;
    public int childCount;
    public bool allowChild3dRotation;
    public float childScale;
    /// <summary>
    /// The name is written to the stream like any other, so it must keep its exact number of
    /// underscores.
    /// </summary>
    public bool ______________________________;
}

[System.Serializable]
public sealed class MaterialData
{
    public string name;
    public SerializableColor color;
    public string mainTx;
    public string normalTx;
    public string detailAlbedoTx;
    public string metallicTx;
    public float smoothness;
    public float smoothnessMetallic;
    public float metallic;
    public float normalScale;
    public SerializableVector3 txOffset;
    public SerializableVector3 txScale;
    public bool isEmission;
    public SerializableColor emissionColor;
    public byte[] userTexturePng;
    /// <summary>
    /// Materials carry their own version, separate from the one in SlimeData.
    /// </summary>
    public byte[] version;
}

/// <summary>
/// These value holders are classes, not structs, so a member can be null, and the formatter writes
/// a shared instance once and refers back to it by id.
/// </summary>
[System.Serializable]
public sealed class SerializableColor { public float r, g, b, a; }

[System.Serializable]
public sealed class SerializableVector3 { public float x, y, z; }

[System.Serializable]
public sealed class SerializableQuaternion { public float x, y, z, w; }

[System.Serializable]
public sealed class AudioSourceData
{
    public string clipName;
    public float pitch;
    public byte[] version;
}

/// <summary>
/// The formatter stores an enum's number, not its member's name, so changing a value alters the
/// stream while renaming a member does not.
/// </summary>
public enum FlipProtectionLevel { None = 0, Low = 50, Med = 75, High = 100 }

/// <summary>
/// Only the numbers identify the light types in the stream, so inserting a member must not shift
/// the existing ones.
/// </summary>
public enum LightType { Spot = 0, Directional = 1, Point = 2, Area = 3, Disc = 4 }
