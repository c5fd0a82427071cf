using System.Numerics;
using Gloop.Game.Util;

namespace Gloop.Game.Records;

// The record's slime-facing operations: made from the running slime, applied to it (through ISlimeState, which the
// slime component implements).
public sealed partial class SlimeData
{
    /// <summary>The record of the running slime (used when saving).</summary>
    public SlimeData(ISlimeState slime)
    {
        version = (byte[])SlimeStorageVersion.Current.Clone();
        slimeType = SlimeType.None;
        ambientLightColor = new SerializableColor(slime.ambientLightColor);
        overrideTextureHue = slime.overrideTextureHue;
        textureHue = slime.textureHue;
        applyInitialForces = slime.applyInitialForces;
        refractionLevel = slime.refractionLevel;
        MyTexture = slime.defaultSlimeIndex;
        SoundIndex = 0;
        velocityDecay = slime.velocityDecay;
        stretchFactor = slime.stretchFactor;
        tightnessFactor = slime.tightnessFactor;
        physicsSpeed = slime.physicsSpeed;
        materialStickiness = slime.materialStickiness;
        relativeMovementConstraint = slime.relativeMovementConstraint;
        fingerPressStrength = slime.fingerPressStrength;
        isFixedDuringSwipe = slime.isFixedDuringSwipe;
        flipProtectionLevel = slime.flipProtectionLevel;
        fingerRadius = slime.fingerRadius;
        fingerStrength = slime.fingerStrength;
        isStickyBubble = slime.isStickyBubble;
        bubbleFrequency = slime.bubbleFrequency;
        audioMove = audioStart = audioStop = null;
        movementSoundDecayDuration = 0;
        isStartAudioPlaying = false;
        var l = slime.slimeLight;
        hasLightData = l != null;
        if (l != null)
        {
            lightType = l.type;
            lightIntensity = l.intensity;
            lightColor = new SerializableColor(l.color);
            lightLocalPos = new SerializableVector3(l.transform.localPosition);
            lightLocalRotation = new SerializableQuaternion(l.transform.localRotation);
        }
        slimeMat1 = slimeMat2 = null;
        childObject = slime.childObject == null ? "" : GameUtils.CleanObjName(slime.childObject.name);
        childMaterials = null;
        if (slime.childMaterials is { Count: > 0 } mats)
        {
            childMaterials = new MaterialData?[mats.Count];
            for (int k = 0; k < mats.Count; k++) childMaterials[k] = mats[k] == null ? null : new MaterialData(mats[k]!);
        }
        childCount = slime.childCount;
        allowChild3dRotation = slime.allowChild3dRotation;
        childScale = slime.childScale;
        ______________________________ = false;
    }

    /// <summary>True when the record's version number is below (major, minor, patch).</summary>
    public bool IsBeforeVersion(int major, int minor, int patch)
    {
        // Missing version bytes count as 0, so a null version is 0.0.0. The bytes are weighted
        // into one number: 1.4.9 gives 65536 + 1024 + 9 = 66569, which is below 66816 for 1.5.0.
        var v = version ?? Array.Empty<byte>();
        int num = (v.Length > 0 ? v[0] : 0) * 65536 + (v.Length > 1 ? v[1] : 0) * 256 + (v.Length > 2 ? v[2] : 0);
        return num < major * 65536 + minor * 256 + patch;
    }

    /// <summary>Copies every parameter into the slime, sets its light, its decorations, and rebuilds the lattice.</summary>
    public void Apply(ISlimeState slime)
    {
        CopyParameters(slime);
        ApplyLight(slime, eulerRotation: false);
        ApplyChildren(slime);
        slime.Init();
    }

    /// <summary>Re-applies a preset; the decoration settings are replaced only when <paramref name="Child"/> is set.
    /// The light's rotation is read as Euler angles in degrees.</summary>
    public void Apply(ISlimeState slime, bool Child)
    {
        Log.Info("Updating slime with child " + MyTexture);
        CopyParameters(slime);
        ApplyLight(slime, eulerRotation: true);
        if (Child) ApplyChildren(slime);
        slime.Init();
    }

    void CopyParameters(ISlimeState s)
    {
        s.ambientLightColor = ambientLightColor?.ToColor() ?? Color.white;
        s.overrideTextureHue = overrideTextureHue;
        s.textureHue = textureHue;
        s.applyInitialForces = applyInitialForces;
        s.refractionLevel = refractionLevel;
        s.defaultSlimeIndex = MyTexture;
        s.velocityDecay = velocityDecay;
        s.stretchFactor = stretchFactor;
        s.tightnessFactor = tightnessFactor;
        s.physicsSpeed = physicsSpeed;
        s.materialStickiness = materialStickiness;
        s.relativeMovementConstraint = relativeMovementConstraint;
        s.fingerPressStrength = fingerPressStrength;
        s.isFixedDuringSwipe = isFixedDuringSwipe;
        s.flipProtectionLevel = flipProtectionLevel;
        s.fingerRadius = fingerRadius;
        s.fingerStrength = fingerStrength;
        s.isStickyBubble = isStickyBubble;
        s.bubbleFrequency = bubbleFrequency;
        s.movementSoundDecayDuration = movementSoundDecayDuration == 0 ? 0.8f : movementSoundDecayDuration;
        s.isStartAudioPlaying = isStartAudioPlaying;
    }

    /// <summary>The colour and strength each slime light had before any record changed it: the scene's normal light.</summary>
    sealed record NormalLight(Color Color, float Intensity);
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Light, NormalLight> NormalLights = new();

    /// <summary>A light colour that lights nothing (missing, black or not a number).</summary>
    static bool IsNoLight(SerializableColor? c) =>
        c == null || !(c.r + c.g + c.b > 1e-3f) || !float.IsFinite(c.r + c.g + c.b);

    void ApplyLight(ISlimeState slime, bool eulerRotation)
    {
        var l = slime.slimeLight;
        if (l == null) return;
        var normal = NormalLights.GetValue(l, x => new NormalLight(x.color, x.intensity));
        hasLightData = true;
        // A record made by hand or with the record defaults has no light of its own (a black light of strength 0):
        // it gets the scene's normal light instead of showing nearly black.
        bool noColor = IsNoLight(lightColor);
        bool noIntensity = !(lightIntensity > 0) || !float.IsFinite(lightIntensity);
        if (noColor || noIntensity) Log.Info("The slime record has no light of its own; the scene's normal light is used");
        l.color = noColor ? normal.Color : lightColor!.ToColor();
        l.transform.localPosition = lightLocalPos?.ToVector3() ?? Vector3.Zero;
        var r = lightLocalRotation ?? new SerializableQuaternion();
        Quaternion q;
        if (eulerRotation) q = Mathf.Euler(r.x, r.y, r.z);
        else
        {
            q = r.ToQuaternion();
            float len = q.Length();
            if (!(len > 1e-6f) || !float.IsFinite(len))
            {
                Log.Warning("The slime record has no valid light rotation; the light points straight ahead");
                q = Quaternion.Identity;
            }
            else q = Quaternion.Normalize(q);
        }
        l.transform.localRotation = q;

        float intensity = lightIntensity;
        if (noIntensity) intensity = normal.Intensity;
        else if (lightType != l.type)
        {
            float d = l.transform.position.Length();
            if (lightType == LightType.Point && l.type == LightType.Directional)
                intensity = Math.Clamp(-4f * lightIntensity / (d - 50f), 0.5f, 1.5f);
            else if (lightType == LightType.Directional && l.type == LightType.Point)
                intensity = MathF.Max(0.5f, -0.25f * (d - 50f) * lightIntensity);
            else
                Log.Error("Unsupported light types: (lightType=" + lightType + ", l.type=" + l.type);
        }
        l.intensity = intensity;
    }

    /// <summary>Most decorations a record may ask for (the built-in slimes use up to 1000); more are clamped, logged.</summary>
    public const int MaxChildCount = 2000;

    /// <summary>Decoration template, materials and counts; the decorations themselves are made by Init.</summary>
    public void ApplyChildren(ISlimeState slime)
    {
        slime.childObject = string.IsNullOrEmpty(childObject) ? null : Assets.Load<GameObject>("Meshes/" + childObject);
        if (childMaterials == null) slime.childMaterials = null;
        else
        {
            var list = new List<Material?>(childMaterials.Length);
            foreach (var md in childMaterials) list.Add(md?.GetMaterial());
            slime.childMaterials = list;
        }
        if (childCount > MaxChildCount || childCount < 0)
        {
            // A stored file is outside input: a huge count would stall the app for minutes making decorations.
            Log.Warning($"The slime record asks for {childCount} decorations; using {Math.Clamp(childCount, 0, MaxChildCount)}");
        }
        slime.childCount = Math.Clamp(childCount, 0, MaxChildCount);
        slime.allowChild3dRotation = allowChild3dRotation;
        slime.childScale = childScale == 0 ? 1f : childScale;
    }
}
