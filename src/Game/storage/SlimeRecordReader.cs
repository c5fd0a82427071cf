using System.Formats.Nrbf;
using Gloop.Game.Records;
using Gloop.Game.Simulation;

namespace Gloop.Game.Storage;

/// <summary>Reads a <see cref="SlimeData"/> graph from an MS-NRBF stream through the safe decoder of
/// System.Formats.Nrbf, which never loads or creates types: records are matched to our classes by their type
/// names (<see cref="SlimeStreamNames"/>, without the library name), member by member.
///
/// The stream is untrusted. Whatever is wrong with it (damaged, truncated, a root of another type, a member
/// missing or of another type, a reference to a record of the wrong class, an array over its limit) ends in one
/// <see cref="SlimeFileException"/> saying what was wrong. The mapping walks only our own fixed class layout
/// (record → material array → material → value records), so a deep or cyclic graph in the stream cannot make it
/// recurse; objects referenced twice in the stream come back as one shared object.
///
/// Limits (beyond the file size limit of <see cref="SlimeFile"/>):
/// <list type="bullet">
/// <item><see cref="MaxMaterialCount"/> entries in the child material array (checked before the array is made,
/// because a run of nulls costs five bytes in the stream whatever its length);</item>
/// <item><see cref="MaxByteArrayLength"/> bytes in a byte array (a texture picture);</item>
/// <item><see cref="MaxStringLength"/> characters in a string (names of materials, textures, templates, clips).</item>
/// </list>
/// Values themselves are not judged here: a record is a value holder, and a version that is not three bytes is
/// treated as 0.0.0 by the after-read fix-up.</summary>
internal static class SlimeRecordReader
{
    public const int MaxMaterialCount = 1024;
    public const int MaxByteArrayLength = SlimeFile.MaxFileSize;
    public const int MaxStringLength = 4096;

    static readonly PayloadOptions Options = new() { TypeNameParseOptions = new() { MaxNodes = 20 } };

    /// <summary>The record in the stream, or a <see cref="SlimeFileException"/>. The after-read fix-up of the
    /// record (<see cref="SlimeData.OnDeserializingMethod()"/>) runs when <paramref name="runAfterReadHook"/>.</summary>
    public static SlimeData Read(Stream stream, bool runAfterReadHook = true)
    {
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, Options, leaveOpen: true);
        }
        catch (Exception e) when (e is not SlimeFileException)
        {
            throw new SlimeFileException($"The slime record stream is damaged ({Describe(e)})", e);
        }
        SlimeData record;
        try
        {
            record = new Mapper().Slime(root);
        }
        catch (Exception e) when (e is System.Runtime.Serialization.SerializationException or EndOfStreamException)
        {
            // The decoder resolves some references only when they are followed.
            throw new SlimeFileException($"The slime record stream is damaged ({Describe(e)})", e);
        }
        catch (Exception e) when (e is not SlimeFileException)
        {
            throw new SlimeFileException($"The slime record has an unexpected shape ({Describe(e)})", e);
        }
        if (runAfterReadHook) record.OnDeserializingMethod();
        return record;
    }

    public static SlimeData Read(byte[] stream, bool runAfterReadHook = true)
        => Read(new MemoryStream(stream, writable: false), runAfterReadHook);

    static string Describe(Exception e) => e switch
    {
        EndOfStreamException => "it ends too early",
        _ => e.GetType().Name + ": " + e.Message,
    };

    static SlimeFileException Bad(string message) => new("The slime record has an unexpected shape: " + message);

    sealed class Mapper
    {
        static readonly string LastMemberName = new('_', 30);

        // Records referenced more than once map to one object, as the reference reader would give.
        readonly Dictionary<SerializationRecordId, object> _done = new();

        public SlimeData Slime(SerializationRecord rootRecord)
        {
            var c = Expect(rootRecord, SlimeStreamNames.SlimeData, "the root");
            var d = new SlimeData
            {
                version = Bytes(c, "version"),
                slimeType = (SlimeData.SlimeType)Enum(c, "slimeType", SlimeStreamNames.SlimeType),
                ambientLightColor = Color(c, "ambientLightColor"),
                overrideTextureHue = Bool(c, "overrideTextureHue"),
                textureHue = Single(c, "textureHue"),
                applyInitialForces = Bool(c, "applyInitialForces"),
                refractionLevel = Single(c, "refractionLevel"),
                MyTexture = Int(c, "MyTexture"),
                SoundIndex = Int(c, "SoundIndex"),
                velocityDecay = Single(c, "velocityDecay"),
                stretchFactor = Single(c, "stretchFactor"),
                tightnessFactor = Single(c, "tightnessFactor"),
                physicsSpeed = Single(c, "physicsSpeed"),
                materialStickiness = Single(c, "materialStickiness"),
                relativeMovementConstraint = Single(c, "relativeMovementConstraint"),
                fingerPressStrength = Single(c, "fingerPressStrength"),
                isFixedDuringSwipe = Bool(c, "isFixedDuringSwipe"),
                flipProtectionLevel = (FlipProtectionLevel)Enum(c, "flipProtectionLevel", SlimeStreamNames.FlipProtectionLevel),
                fingerRadius = Single(c, "fingerRadius"),
                fingerStrength = Single(c, "fingerStrength"),
                isStickyBubble = Bool(c, "isStickyBubble"),
                bubbleFrequency = Single(c, "bubbleFrequency"),
                audioMove = Audio(c, "audioMove"),
                audioStart = Audio(c, "audioStart"),
                audioStop = Audio(c, "audioStop"),
                movementSoundDecayDuration = Single(c, "movementSoundDecayDuration"),
                isStartAudioPlaying = Bool(c, "isStartAudioPlaying"),
                hasLightData = Bool(c, "hasLightData"),
                lightType = (Gloop.Engine.LightType)Enum(c, "lightType", SlimeStreamNames.LightType),
                lightIntensity = Single(c, "lightIntensity"),
                lightColor = Color(c, "lightColor"),
                lightLocalPos = Vector3(c, "lightLocalPos"),
                lightLocalRotation = Quaternion(c, "lightLocalRotation"),
                slimeMat1 = Material(c, "slimeMat1"),
                slimeMat2 = Material(c, "slimeMat2"),
                childObject = String(c, "childObject"),
                childMaterials = Materials(c, "childMaterials"),
                childCount = Int(c, "childCount"),
                allowChild3dRotation = Bool(c, "allowChild3dRotation"),
                childScale = Single(c, "childScale"),
                ______________________________ = Bool(c, LastMemberName),
            };
            return d;
        }

        MaterialData? Material(ClassRecord owner, string member) => MaterialFrom(Record(owner, member), $"member '{member}'");

        MaterialData? MaterialFrom(SerializationRecord? r, string where)
        {
            if (r == null) return null;
            var c = Expect(r, SlimeStreamNames.MaterialData, where);
            if (_done.TryGetValue(c.Id, out var known)) return (MaterialData)known;
            var m = new MaterialData();
            _done.Add(c.Id, m);
            m.name = String(c, "name");
            m.color = Color(c, "color");
            m.mainTx = String(c, "mainTx");
            m.normalTx = String(c, "normalTx");
            m.detailAlbedoTx = String(c, "detailAlbedoTx");
            m.metallicTx = String(c, "metallicTx");
            m.smoothness = Single(c, "smoothness");
            m.smoothnessMetallic = Single(c, "smoothnessMetallic");
            m.metallic = Single(c, "metallic");
            m.normalScale = Single(c, "normalScale");
            m.txOffset = Vector3(c, "txOffset");
            m.txScale = Vector3(c, "txScale");
            m.isEmission = Bool(c, "isEmission");
            m.emissionColor = Color(c, "emissionColor");
            m.userTexturePng = Bytes(c, "userTexturePng");
            m.version = Bytes(c, "version");
            return m;
        }

        MaterialData?[]? Materials(ClassRecord owner, string member)
        {
            object? raw = Raw(owner, member);
            if (raw == null) return null;
            if (raw is not SZArrayRecord<SerializationRecord> arr || arr.TypeName.FullName != SlimeStreamNames.MaterialDataArray)
                throw Bad($"member '{member}' of {owner.TypeName.FullName} is not an array of {SlimeStreamNames.MaterialData}");
            if (_done.TryGetValue(arr.Id, out var known)) return (MaterialData?[])known;
            if (arr.Length > MaxMaterialCount)
                throw Bad($"member '{member}' declares {arr.Length} materials, more than the limit of {MaxMaterialCount}");
            var items = arr.GetArray(allowNulls: true);
            var result = new MaterialData?[items.Length];
            _done.Add(arr.Id, result);
            for (int i = 0; i < items.Length; i++) result[i] = MaterialFrom(items[i], $"entry {i} of '{member}'");
            return result;
        }

        SerializableColor? Color(ClassRecord owner, string member)
        {
            var r = Record(owner, member);
            if (r == null) return null;
            var c = Expect(r, SlimeStreamNames.SerializableColor, $"member '{member}'");
            if (_done.TryGetValue(c.Id, out var known)) return (SerializableColor)known;
            var v = new SerializableColor(Single(c, "r"), Single(c, "g"), Single(c, "b"), Single(c, "a"));
            _done.Add(c.Id, v);
            return v;
        }

        SerializableVector3? Vector3(ClassRecord owner, string member)
        {
            var r = Record(owner, member);
            if (r == null) return null;
            var c = Expect(r, SlimeStreamNames.SerializableVector3, $"member '{member}'");
            if (_done.TryGetValue(c.Id, out var known)) return (SerializableVector3)known;
            var v = new SerializableVector3(Single(c, "x"), Single(c, "y"), Single(c, "z"));
            _done.Add(c.Id, v);
            return v;
        }

        SerializableQuaternion? Quaternion(ClassRecord owner, string member)
        {
            var r = Record(owner, member);
            if (r == null) return null;
            var c = Expect(r, SlimeStreamNames.SerializableQuaternion, $"member '{member}'");
            if (_done.TryGetValue(c.Id, out var known)) return (SerializableQuaternion)known;
            var v = new SerializableQuaternion(Single(c, "x"), Single(c, "y"), Single(c, "z"), Single(c, "w"));
            _done.Add(c.Id, v);
            return v;
        }

        AudioSourceData? Audio(ClassRecord owner, string member)
        {
            var r = Record(owner, member);
            if (r == null) return null;
            var c = Expect(r, SlimeStreamNames.AudioSourceData, $"member '{member}'");
            if (_done.TryGetValue(c.Id, out var known)) return (AudioSourceData)known;
            var a = new AudioSourceData();
            _done.Add(c.Id, a);
            a.clipName = String(c, "clipName");
            a.pitch = Single(c, "pitch");
            a.version = Bytes(c, "version");
            return a;
        }

        byte[]? Bytes(ClassRecord owner, string member)
        {
            object? raw = Raw(owner, member);
            if (raw == null) return null;
            if (raw is not SZArrayRecord<byte> arr)
                throw Bad($"member '{member}' of {owner.TypeName.FullName} is not a byte array");
            if (_done.TryGetValue(arr.Id, out var known)) return (byte[])known;
            if (arr.Length > MaxByteArrayLength)
                throw Bad($"member '{member}' declares {arr.Length} bytes, more than the limit of {MaxByteArrayLength}");
            var bytes = arr.GetArray();
            _done.Add(arr.Id, bytes);
            return bytes;
        }

        static int Enum(ClassRecord owner, string member, string typeName)
        {
            object? raw = Raw(owner, member);
            if (raw is not ClassRecord e || e.TypeName.FullName != typeName)
                throw Bad($"member '{member}' of {owner.TypeName.FullName} is not a {typeName}");
            return Int(e, SlimeStreamNames.EnumValue);
        }

        static string? String(ClassRecord owner, string member)
        {
            object? raw = Raw(owner, member);
            if (raw == null) return null;
            if (raw is not string s)
                throw Bad($"member '{member}' of {owner.TypeName.FullName} is not a string");
            if (s.Length > MaxStringLength)
                throw Bad($"member '{member}' holds {s.Length} characters, more than the limit of {MaxStringLength}");
            return s;
        }

        static float Single(ClassRecord owner, string member)
            => Raw(owner, member) is float f ? f : throw Bad($"member '{member}' of {owner.TypeName.FullName} is not a Single");

        static int Int(ClassRecord owner, string member)
            => Raw(owner, member) is int i ? i : throw Bad($"member '{member}' of {owner.TypeName.FullName} is not an Int32");

        static bool Bool(ClassRecord owner, string member)
            => Raw(owner, member) is bool b ? b : throw Bad($"member '{member}' of {owner.TypeName.FullName} is not a Boolean");

        static SerializationRecord? Record(ClassRecord owner, string member)
        {
            object? raw = Raw(owner, member);
            if (raw == null) return null;
            return raw as SerializationRecord ?? throw Bad($"member '{member}' of {owner.TypeName.FullName} is not an object");
        }

        static object? Raw(ClassRecord owner, string member)
        {
            try
            {
                return owner.GetRawValue(member);
            }
            catch (KeyNotFoundException)
            {
                throw Bad($"{owner.TypeName.FullName} has no member '{member}'");
            }
        }

        static ClassRecord Expect(SerializationRecord r, string typeName, string where)
        {
            if (r is ClassRecord c && c.TypeName.FullName == typeName) return c;
            string what = r is ClassRecord other ? other.TypeName.FullName : r.RecordType.ToString();
            throw Bad($"{where} is a {what} instead of a {typeName}");
        }
    }
}
