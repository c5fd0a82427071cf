namespace Gloop.Game.Records;

/// <summary>A material description stored in a slime file. Member names, types and order are the stored format.</summary>
public sealed partial class MaterialData
{
    public string? name;
    public SerializableColor? color;
    public string? mainTx;
    public string? normalTx;
    public string? detailAlbedoTx;
    public string? metallicTx;
    public float smoothness;
    public float smoothnessMetallic;
    public float metallic;
    public float normalScale;
    public SerializableVector3? txOffset;
    public SerializableVector3? txScale;
    public bool isEmission;
    public SerializableColor? emissionColor;
    public byte[]? userTexturePng;
    public byte[]? version;

    public MaterialData() { }
}
