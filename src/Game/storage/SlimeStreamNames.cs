namespace Gloop.Game.Storage;

/// <summary>The names our slime record stream carries. The record classes of this program live in the namespace
/// Gloop.Game; the stream names them without a namespace, all in one library of our own, so the files do not
/// depend on how this program's assemblies are named. The reader matches records by these type names only and
/// ignores the library name.</summary>
public static class SlimeStreamNames
{
    /// <summary>The one library record of every stream we write.</summary>
    public const string Library = "GloopSlimes, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string SlimeData = "SlimeData";
    public const string SlimeType = "SlimeData+SlimeType";
    public const string MaterialData = "MaterialData";
    public const string MaterialDataArray = "MaterialData[]";
    public const string SerializableColor = "SerializableColor";
    public const string SerializableVector3 = "SerializableVector3";
    public const string SerializableQuaternion = "SerializableQuaternion";
    public const string AudioSourceData = "AudioSourceData";
    public const string FlipProtectionLevel = "FlipProtectionLevel";
    public const string LightType = "LightType";

    /// <summary>The single member of an enumeration record.</summary>
    public const string EnumValue = "value__";
}
