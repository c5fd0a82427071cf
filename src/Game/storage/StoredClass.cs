/*
 * Describes the layouts of the stored slime classes and turns each one, once, into the bytes that
 * follow the object id in its class record. The static fields pass a type name and an ordered
 * member list, built with the short helper methods, to the constructor, which walks that list
 * three times to write names, type codes and type details. Layouts refer to each other by type
 * name only, so the fields do not depend on their initialisation order.
 */
namespace Gloop.Game.Storage;

/// <summary>Member names, kinds and order of one stored class, and the bytes of its class record after the
/// object id (class name, member names, member types, library id), made once.</summary>
internal sealed class StoredClass
{
    // Record and type codes of the stream format.
    internal const byte BinaryTypePrimitive = 0, BinaryTypeString = 1, BinaryTypeClass = 4, BinaryTypePrimitiveArray = 7;
    /// <summary>
    /// Written as the detail byte that follows the binary types; PrimitiveByte appears there only
    /// as the element type of a byte array, since no kind stands for a single byte.
    /// </summary>
    internal const byte PrimitiveBoolean = 1, PrimitiveByte = 2, PrimitiveInt32 = 8, PrimitiveSingle = 11;
    /// <summary>Id of the library record: the root takes 1, the library the next number.</summary>
    internal const int LibraryId = 2;

    public readonly string Name;
    /// <summary>
    /// The caller's array is kept, not copied, and RecordTail is computed from it once, so changing
    /// an element later would leave the two in disagreement.
    /// </summary>
    public readonly StoredMember[] Members;
    /// <summary>Class name, member count, member names, binary types, additional type infos, library id.</summary>
    public readonly byte[] RecordTail;

    public StoredClass(string name, params StoredMember[] members)
    {
        Name = name;
        Members = members;
        var s = new ByteSink(256);
        s.String(name);
        s.Int32(members.Length);
        // The format stores columns, not member by member, hence separate loops in the same order.
        // Vector3 gives its name, 3, "x", "y", "z", then binary types 0, 0, 0, then details 11,
        // 11, 11, then library id 2.
        foreach (var m in members) s.String(m.Name);
        foreach (var m in members)
            s.Byte(m.Kind switch
            {
                StoredKind.Boolean or StoredKind.Int32 or StoredKind.Single => BinaryTypePrimitive,
                StoredKind.String => BinaryTypeString,
                StoredKind.Bytes => BinaryTypePrimitiveArray,
                _ => BinaryTypeClass,
            });
        foreach (var m in members)
        {
            switch (m.Kind)
            {
                case StoredKind.Boolean: s.Byte(PrimitiveBoolean); break;
                case StoredKind.Int32: s.Byte(PrimitiveInt32); break;
                case StoredKind.Single: s.Byte(PrimitiveSingle); break;
                case StoredKind.Bytes: s.Byte(PrimitiveByte); break;
                // The binary type alone identifies a string; any detail written here would shift
                // everything a reader takes after it.
                case StoredKind.String: break;
                // Enum, Object and MaterialArray members need a TypeName, which is written with
                // the library id because these types belong to our library and not to the runtime.
                default: s.String(m.TypeName!); s.Int32(LibraryId); break;
            }
        }
        s.Int32(LibraryId);
        RecordTail = s.ToArray();
    }

    static StoredMember B(string n) => new(n, StoredKind.Boolean);
    static StoredMember I(string n) => new(n, StoredKind.Int32);
    static StoredMember F(string n) => new(n, StoredKind.Single);
    static StoredMember S(string n) => new(n, StoredKind.String);
    static StoredMember Bytes(string n) => new(n, StoredKind.Bytes);
    static StoredMember E(string n, string type) => new(n, StoredKind.Enum, type);
    /// <summary>
    /// The type must equal the Name of the layout the nested object is written with, because the
    /// name is the only link between them.
    /// </summary>
    static StoredMember O(string n, string type) => new(n, StoredKind.Object, type);

    public static readonly StoredClass Color = new(SlimeStreamNames.SerializableColor, F("r"), F("g"), F("b"), F("a"));
    public static readonly StoredClass Vector3 = new(SlimeStreamNames.SerializableVector3, F("x"), F("y"), F("z"));
    public static readonly StoredClass Quaternion = new(SlimeStreamNames.SerializableQuaternion, F("x"), F("y"), F("z"), F("w"));
    public static readonly StoredClass Audio = new(SlimeStreamNames.AudioSourceData, S("clipName"), F("pitch"), Bytes("version"));

    public static readonly StoredClass Material = new(SlimeStreamNames.MaterialData,
        S("name"), O("color", SlimeStreamNames.SerializableColor), S("mainTx"), S("normalTx"), S("detailAlbedoTx"),
        S("metallicTx"), F("smoothness"), F("smoothnessMetallic"), F("metallic"), F("normalScale"),
        O("txOffset", SlimeStreamNames.SerializableVector3), O("txScale", SlimeStreamNames.SerializableVector3),
        B("isEmission"), O("emissionColor", SlimeStreamNames.SerializableColor), Bytes("userTexturePng"), Bytes("version"));

    /// <summary>
    /// Member values in a record carry no names, so they must be written in exactly this order.
    /// Here "version" comes first, while Material and Audio end with it. "childMaterials" is built
    /// directly because no helper makes a MaterialArray member.
    /// </summary>
    public static readonly StoredClass Slime = new(SlimeStreamNames.SlimeData,
        Bytes("version"), E("slimeType", SlimeStreamNames.SlimeType), O("ambientLightColor", SlimeStreamNames.SerializableColor),
        B("overrideTextureHue"), F("textureHue"), B("applyInitialForces"), F("refractionLevel"), I("MyTexture"), I("SoundIndex"),
        F("velocityDecay"), F("stretchFactor"), F("tightnessFactor"), F("physicsSpeed"), F("materialStickiness"),
        F("relativeMovementConstraint"), F("fingerPressStrength"), B("isFixedDuringSwipe"),
        E("flipProtectionLevel", SlimeStreamNames.FlipProtectionLevel), F("fingerRadius"), F("fingerStrength"),
        B("isStickyBubble"), F("bubbleFrequency"), O("audioMove", SlimeStreamNames.AudioSourceData),
        O("audioStart", SlimeStreamNames.AudioSourceData), O("audioStop", SlimeStreamNames.AudioSourceData),
        F("movementSoundDecayDuration"), B("isStartAudioPlaying"), B("hasLightData"), E("lightType", SlimeStreamNames.LightType),
        F("lightIntensity"), O("lightColor", SlimeStreamNames.SerializableColor), O("lightLocalPos", SlimeStreamNames.SerializableVector3),
        O("lightLocalRotation", SlimeStreamNames.SerializableQuaternion), O("slimeMat1", SlimeStreamNames.MaterialData),
        O("slimeMat2", SlimeStreamNames.MaterialData), S("childObject"),
        new StoredMember("childMaterials", StoredKind.MaterialArray, SlimeStreamNames.MaterialDataArray),
        I("childCount"), B("allowChild3dRotation"), F("childScale"), B(new string('_', 30)));

    /// <summary>
    /// An enumeration is laid out like a class with one member: after the names come count-matched
    /// single codes, binary type 0 and primitive 8, then library id 2.
    /// </summary>
    public static readonly StoredClass SlimeTypeEnum = new(SlimeStreamNames.SlimeType, I(SlimeStreamNames.EnumValue));
    public static readonly StoredClass FlipEnum = new(SlimeStreamNames.FlipProtectionLevel, I(SlimeStreamNames.EnumValue));
    public static readonly StoredClass LightEnum = new(SlimeStreamNames.LightType, I(SlimeStreamNames.EnumValue));
}
