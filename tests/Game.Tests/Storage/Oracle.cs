/*
 * Converts a SlimeData record into the same-named classes of the library behind the oracle alias,
 * and runs BinaryFormatter over those copies. To get reference bytes, a test calls ToOracle and
 * then Serialize; to read a stream, it calls Deserialize and then FromOracle. ToOracle keeps
 * shared objects shared, because sharing changes the bytes, while FromOracle carries values and
 * builds a new object per reference. Both list the members by hand, so a member added to a record
 * has to be added in both directions.
 */
extern alias oracle;
using System.Runtime.Serialization.Formatters.Binary;
using O = oracle::SlimeData;
using OAudio = oracle::AudioSourceData;
using OColor = oracle::SerializableColor;
using OFlip = oracle::FlipProtectionLevel;
using OLight = oracle::LightType;
using OMat = oracle::MaterialData;
using OQuat = oracle::SerializableQuaternion;
using OVec = oracle::SerializableVector3;
using Gloop.Game.Catalogue;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Simulation;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Storage;

/// <summary>The reference formatter over copies of the record classes (built as the library our writer names),
/// and conversions between our records and those copies that keep object identity (shared strings, arrays and
/// objects stay shared).</summary>
internal static class Oracle
{
#pragma warning disable SYSLIB0011
    /// <summary>
    /// The warning for the obsolete BinaryFormatter is switched off around these two methods only,
    /// so a use elsewhere still shows up.
    /// </summary>
    public static byte[] Serialize(O graph)
    {
        var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, graph);
        // ToArray returns just the bytes written, without the spare capacity of the stream's
        // buffer, so the length can be compared too.
        return ms.ToArray();
    }

    /// <summary>
    /// The formatter finds the classes by the library and type names in the stream, so the cast
    /// holds only when the root object is named as the reference library's SlimeData.
    /// </summary>
    public static O Deserialize(byte[] stream) => (O)new BinaryFormatter().Deserialize(new MemoryStream(stream));
#pragma warning restore SYSLIB0011

    /// <summary>
    /// Needs a record that is not null; null members stay null in the copy. Strings are assigned as
    /// they are, which keeps their identity without the memo.
    /// </summary>
    public static O ToOracle(SlimeData d)
    {
        // Maps each source object to its copy for the length of one call. Keys are compared by
        // reference, so two separate objects with equal values remain two in the copy, as the
        // formatter tells objects apart by identity.
        var memo = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        T? M<T>(object? src, Func<T> make) where T : class
        {
            // Null is answered before the lookup, since a dictionary does not take a null key. For
            // a colour used by both slimeMat1 and slimeMat2, the first call makes and stores an
            // OColor and the second returns that same one.
            if (src == null) return null;
            if (memo.TryGetValue(src, out var done)) return (T)done;
            var r = make();
            memo[src] = r;
            return r;
        }
        // Clones the content once per source array, so a version array shared by several records
        // is one shared array in the copy as well.
        byte[]? B(byte[]? b) => M(b, () => (byte[])b!.Clone());
        OColor? C(SerializableColor? c) => M(c, () => new OColor { r = c!.r, g = c.g, b = c.b, a = c.a });
        OVec? V(SerializableVector3? v) => M(v, () => new OVec { x = v!.x, y = v.y, z = v.z });
        OQuat? Q(SerializableQuaternion? q) => M(q, () => new OQuat { x = q!.x, y = q.y, z = q.z, w = q.w });
        OAudio? A(AudioSourceData? a) => M(a, () => new OAudio { clipName = a!.clipName, pitch = a.pitch, version = B(a.version) });
        OMat? Mat(MaterialData? m) => M(m, () =>
        {
            var src = m!;
            var o = new OMat();
            // Registers the material before its members are filled. M stores the same object again
            // on return, so the entry does not change.
            memo[src] = o;
            o.name = src.name; o.color = C(src.color); o.mainTx = src.mainTx; o.normalTx = src.normalTx;
            o.detailAlbedoTx = src.detailAlbedoTx; o.metallicTx = src.metallicTx; o.smoothness = src.smoothness;
            o.smoothnessMetallic = src.smoothnessMetallic; o.metallic = src.metallic; o.normalScale = src.normalScale;
            o.txOffset = V(src.txOffset); o.txScale = V(src.txScale); o.isEmission = src.isEmission;
            o.emissionColor = C(src.emissionColor); o.userTexturePng = B(src.userTexturePng); o.version = B(src.version);
            return o;
        });
        // Enums go through int because the two sides declare separate enum types; the number is
        // what carries over. The childMaterials array passes through M like any object: a null
        // array stays null, and null entries keep their places, so the runs of nulls keep their
        // lengths.
        return new O
        {
            version = B(d.version), slimeType = (O.SlimeType)(int)d.slimeType, ambientLightColor = C(d.ambientLightColor),
            overrideTextureHue = d.overrideTextureHue, textureHue = d.textureHue, applyInitialForces = d.applyInitialForces,
            refractionLevel = d.refractionLevel, MyTexture = d.MyTexture, SoundIndex = d.SoundIndex,
            velocityDecay = d.velocityDecay, stretchFactor = d.stretchFactor, tightnessFactor = d.tightnessFactor,
            physicsSpeed = d.physicsSpeed, materialStickiness = d.materialStickiness,
            relativeMovementConstraint = d.relativeMovementConstraint, fingerPressStrength = d.fingerPressStrength,
            isFixedDuringSwipe = d.isFixedDuringSwipe, flipProtectionLevel = (OFlip)(int)d.flipProtectionLevel,
            fingerRadius = d.fingerRadius, fingerStrength = d.fingerStrength, isStickyBubble = d.isStickyBubble,
            bubbleFrequency = d.bubbleFrequency, audioMove = A(d.audioMove), audioStart = A(d.audioStart), audioStop = A(d.audioStop),
            movementSoundDecayDuration = d.movementSoundDecayDuration, isStartAudioPlaying = d.isStartAudioPlaying,
            hasLightData = d.hasLightData, lightType = (OLight)(int)d.lightType, lightIntensity = d.lightIntensity,
            lightColor = C(d.lightColor), lightLocalPos = V(d.lightLocalPos), lightLocalRotation = Q(d.lightLocalRotation),
            slimeMat1 = Mat(d.slimeMat1), slimeMat2 = Mat(d.slimeMat2), childObject = d.childObject,
            childMaterials = M(d.childMaterials, () => d.childMaterials!.Select(Mat).ToArray())!,
            childCount = d.childCount, allowChild3dRotation = d.allowChild3dRotation, childScale = d.childScale,
            ______________________________ = d.______________________________,
        };
    }

    /// <summary>
    /// Works without a memo: a colour, vector or material referenced twice comes back as two
    /// objects. Compare the result by value, not by the bytes it would write.
    /// </summary>
    public static SlimeData FromOracle(O o)
    {
        SerializableColor? C(OColor? c) => c == null ? null : new SerializableColor(c.r, c.g, c.b, c.a);
        SerializableVector3? V(OVec? v) => v == null ? null : new SerializableVector3(v.x, v.y, v.z);
        // Strings and byte arrays are handed over as the same instances, not cloned, so the result
        // shares them with the graph it was read from.
        MaterialData? Mat(OMat? m) => m == null ? null : new MaterialData
        {
            name = m.name, color = C(m.color), mainTx = m.mainTx, normalTx = m.normalTx, detailAlbedoTx = m.detailAlbedoTx,
            metallicTx = m.metallicTx, smoothness = m.smoothness, smoothnessMetallic = m.smoothnessMetallic,
            metallic = m.metallic, normalScale = m.normalScale, txOffset = V(m.txOffset), txScale = V(m.txScale),
            isEmission = m.isEmission, emissionColor = C(m.emissionColor), userTexturePng = m.userTexturePng, version = m.version,
        };
        // Audio sources and the rotation are converted in place, each with its own null check, so
        // a missing one stays null. A null childMaterials also stays null, while an empty array
        // stays empty, which keeps the two cases apart in the dump comparison.
        return new SlimeData
        {
            version = o.version, slimeType = (SlimeData.SlimeType)(int)o.slimeType, ambientLightColor = C(o.ambientLightColor),
            overrideTextureHue = o.overrideTextureHue, textureHue = o.textureHue, applyInitialForces = o.applyInitialForces,
            refractionLevel = o.refractionLevel, MyTexture = o.MyTexture, SoundIndex = o.SoundIndex,
            velocityDecay = o.velocityDecay, stretchFactor = o.stretchFactor, tightnessFactor = o.tightnessFactor,
            physicsSpeed = o.physicsSpeed, materialStickiness = o.materialStickiness,
            relativeMovementConstraint = o.relativeMovementConstraint, fingerPressStrength = o.fingerPressStrength,
            isFixedDuringSwipe = o.isFixedDuringSwipe, flipProtectionLevel = (FlipProtectionLevel)(int)o.flipProtectionLevel,
            fingerRadius = o.fingerRadius, fingerStrength = o.fingerStrength, isStickyBubble = o.isStickyBubble,
            bubbleFrequency = o.bubbleFrequency,
            audioMove = o.audioMove == null ? null : new AudioSourceData { clipName = o.audioMove.clipName, pitch = o.audioMove.pitch, version = o.audioMove.version },
            audioStart = o.audioStart == null ? null : new AudioSourceData { clipName = o.audioStart.clipName, pitch = o.audioStart.pitch, version = o.audioStart.version },
            audioStop = o.audioStop == null ? null : new AudioSourceData { clipName = o.audioStop.clipName, pitch = o.audioStop.pitch, version = o.audioStop.version },
            movementSoundDecayDuration = o.movementSoundDecayDuration, isStartAudioPlaying = o.isStartAudioPlaying,
            hasLightData = o.hasLightData, lightType = (Gloop.Engine.LightType)(int)o.lightType, lightIntensity = o.lightIntensity,
            lightColor = C(o.lightColor), lightLocalPos = V(o.lightLocalPos),
            lightLocalRotation = o.lightLocalRotation == null ? null : new SerializableQuaternion(o.lightLocalRotation.x, o.lightLocalRotation.y, o.lightLocalRotation.z, o.lightLocalRotation.w),
            slimeMat1 = Mat(o.slimeMat1), slimeMat2 = Mat(o.slimeMat2), childObject = o.childObject,
            childMaterials = o.childMaterials?.Select(Mat).ToArray(),
            childCount = o.childCount, allowChild3dRotation = o.allowChild3dRotation, childScale = o.childScale,
            ______________________________ = o.______________________________,
        };
    }
}
