/*
 * Builds slime records as input for the storage tests. Filled gives the base record, with its
 * materials made by Material; Nulls, Shared and NonAscii each take a fresh one and overwrite the
 * members they are about. WithChildren and Run work together instead: Run lays out a material
 * array with runs of nulls, and WithChildren puts such an array on an otherwise default record.
 * Each call builds a new record, so a test can change its own without affecting another.
 */
using Gloop.Engine;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Simulation;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Tests.Storage;

/// <summary>Record graphs that exercise every part of the stream.</summary>
internal static class SampleRecords
{
    /// <summary>
    /// Derives the numbers from seed by different factors, so that two members swapped in the
    /// stream show up in a dump: seed 0.1 gives smoothness 0.2, smoothnessMetallic 0.3, metallic
    /// 0.4 and normalScale 0.5. The emission flag needs a seed above 0.3, so 0.3f itself gives
    /// false and 0.4f gives true.
    /// </summary>
    public static MaterialData Material(string name, float seed, byte[]? png = null) => new()
    {
        name = name,
        color = new SerializableColor(seed, seed + 0.1f, seed + 0.2f, 1f),
        mainTx = name + "_main",
        normalTx = "",
        detailAlbedoTx = name + "_detail",
        metallicTx = "",
        smoothness = seed * 2,
        smoothnessMetallic = seed * 3,
        metallic = seed * 4,
        normalScale = seed * 5,
        txOffset = new SerializableVector3(seed, -seed, 0),
        txScale = new SerializableVector3(1 + seed, 2 + seed, 0),
        isEmission = seed > 0.3f,
        emissionColor = new SerializableColor(0.9f, seed, 0.1f, 0.5f),
        userTexturePng = png,
        version = new byte[] { 1, 5, 0 },
    };

    /// <summary>Every member set to a value of its own.</summary>
    public static SlimeData Filled(byte[]? png = null) => new()
    {
        version = new byte[] { 1, 5, 0 },
        slimeType = SlimeData.SlimeType.Soft,
        ambientLightColor = new SerializableColor(0.25f, 0.5f, 0.75f, 1f),
        overrideTextureHue = true,
        textureHue = 0.33f,
        applyInitialForces = false,
        refractionLevel = 0.77f,
        MyTexture = 42,
        SoundIndex = 3,
        velocityDecay = 0.71f,
        stretchFactor = 0.41f,
        tightnessFactor = 0.11f,
        physicsSpeed = 0.51f,
        materialStickiness = 0.61f,
        relativeMovementConstraint = 0.52f,
        fingerPressStrength = 0.53f,
        isFixedDuringSwipe = true,
        flipProtectionLevel = FlipProtectionLevel.Med,
        fingerRadius = 0.21f,
        fingerStrength = -0.54f,
        isStickyBubble = true,
        bubbleFrequency = float.MaxValue,
        audioMove = new AudioSourceData { clipName = "squish", pitch = 1.1f, version = new byte[] { 1, 5, 0 } },
        audioStart = new AudioSourceData { clipName = "start", pitch = 0.9f, version = new byte[] { 1, 4, 2 } },
        audioStop = new AudioSourceData { clipName = "stop", pitch = float.Epsilon, version = Array.Empty<byte>() },
        movementSoundDecayDuration = 0.8f,
        isStartAudioPlaying = true,
        hasLightData = true,
        lightType = LightType.Point,
        lightIntensity = 1.25f,
        lightColor = new SerializableColor(1f, 0.9f, 0.8f, 0.7f),
        lightLocalPos = new SerializableVector3(1.5f, -2.5f, -10f),
        lightLocalRotation = new SerializableQuaternion(0.1f, 0.2f, 0.3f, 0.9f),
        slimeMat1 = Material("Slime1", 0.1f),
        slimeMat2 = Material("Slime2", 0.2f),
        childObject = "Star",
        childMaterials = new[] { Material("Glitter", 0.3f, png), Material("Foam", 0.4f), Material("Bead", 0.5f) },
        childCount = 250,
        allowChild3dRotation = true,
        childScale = 1.5f,
        ______________________________ = true,
    };

    /// <summary>Every reference member null.</summary>
    public static SlimeData Nulls()
    {
        // Starting from Filled keeps the plain values set, so only the references differ from the
        // base record.
        var d = Filled();
        d.version = null;
        d.ambientLightColor = null;
        d.audioMove = d.audioStart = d.audioStop = null;
        d.lightColor = null;
        d.lightLocalPos = null;
        d.lightLocalRotation = null;
        d.slimeMat1 = d.slimeMat2 = null;
        d.childObject = null;
        // The array itself stays, holding one material with its default members.
        d.childMaterials = new[] { new MaterialData() };
        return d;
    }

    /// <summary>
    /// An array passed as the argument becomes mats itself, so new MaterialData?[300] means 300
    /// null entries and not one entry holding an array. It must not be null, because its Length is
    /// read.
    /// </summary>
    public static SlimeData WithChildren(params MaterialData?[] mats)
    {
        // The count includes the null entries.
        var d = new SlimeData { childObject = "Heart", childMaterials = mats, childCount = mats.Length };
        return d;
    }

    /// <summary>
    /// Places materials A and B among three runs of nulls, any of which may be empty. Run(3, 256,
    /// 2) gives 263 entries with A at index 3 and B at index 260; 256 is the first run length that
    /// does not fit in one byte.
    /// </summary>
    public static MaterialData?[] Run(int nullsBefore, int nullsBetween, int nullsAfter)
    {
        var list = new List<MaterialData?>();
        // A new array of a nullable class holds only nulls, so its length is the length of the
        // run.
        list.AddRange(new MaterialData?[nullsBefore]);
        list.Add(Material("A", 0.1f));
        list.AddRange(new MaterialData?[nullsBetween]);
        list.Add(Material("B", 0.2f));
        list.AddRange(new MaterialData?[nullsAfter]);
        return list.ToArray();
    }

    /// <summary>Shared instances: the same strings, value records, arrays and materials in several members.</summary>
    public static SlimeData Shared()
    {
        string name = string.Concat("Sha", "red");   // one instance, not interned
        var color = new SerializableColor(0.5f, 0.5f, 0.5f, 1);
        var version = new byte[] { 1, 5, 0 };
        var mat = Material(name, 0.3f);
        mat.mainTx = name;
        mat.detailAlbedoTx = name;
        mat.color = color;
        mat.emissionColor = color;
        mat.version = version;
        var other = Material(string.Concat("Sha", "red"), 0.4f);   // equal text, another instance
        // Copies the reference from mat, so mat has to be complete before this line.
        other.normalTx = mat.normalTx;
        var d = Filled();
        d.version = version;
        d.ambientLightColor = color;
        d.lightColor = color;
        d.childObject = name;
        d.slimeMat1 = mat;
        d.slimeMat2 = mat;
        // The material that is already in both slimeMat members comes three times more, and other
        // comes twice, with a null between them. RecordDump prints each occurrence in full, so
        // equal dumps do not prove that the instances are still shared.
        d.childMaterials = new MaterialData?[] { mat, mat, null, other, mat, other };
        d.audioMove = d.audioStop = new AudioSourceData { clipName = name, pitch = 1, version = version };
        return d;
    }

    /// <summary>
    /// Text outside ASCII, where the length in UTF-8 bytes differs from the number of characters:
    /// the 3000 characters of the second material's name take 6000 bytes.
    /// </summary>
    public static SlimeData NonAscii()
    {
        var d = Filled();
        d.childObject = "Schleim mit Ä, Ö, Ü und ß";
        d.slimeMat1!.name = "スライム";
        d.slimeMat1.mainTx = "🟢 grün 🟣";
        d.slimeMat2!.name = new string('é', 3000);    // a two-byte length prefix
        // The 130 added letters push the text past 127 bytes, the most that a one-byte length
        // prefix can hold.
        d.childMaterials![0]!.detailAlbedoTx = "Ωμέγα" + new string('x', 130);
        d.audioMove!.clipName = "\u00a0non-breaking\u2009thin";
        return d;
    }

    /// <summary>A small real PNG picture.</summary>
    public static byte[] Png(int size = 24)
    {
        // The colour depends on both coordinates, so the picture is not one flat area. The casts
        // to float matter: integer division would give 0 for every x and y below size.
        var tx = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tx.SetPixel(x, y, new Color(x / (float)size, y / (float)size, 0.5f, 1));
        return TexturePng.Encode(tx);
    }
}
