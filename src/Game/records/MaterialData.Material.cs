using Gloop.Game.Util;


namespace Gloop.Game.Records;

// Capture of a material into a description, and the way back: load the named material and adjust a copy.
public sealed partial class MaterialData
{
    /// <summary>The shader whose tint lives in "_EmisColor" instead of the main colour.</summary>
    public const string VertexLitBlendedShader = "Mobile/Particles/VertexLit Blended";
    /// <summary>Name of a texture the user made (a photo); such a texture is stored in the record as PNG.</summary>
    public const string UserTextureName = "__user";

    /// <summary>Captures a material: name without its parenthesised suffix, colours, texture names, gloss and
    /// metal values, texture placement and the emission switch.</summary>
    public MaterialData(Material mat)
    {
        ArgumentNullException.ThrowIfNull(mat);
        name = GameUtils.CleanObjName(mat.name);
        color = new SerializableColor(mat.shader == VertexLitBlendedShader ? mat.GetColor("_EmisColor") : mat.color);
        mainTx = mat.mainTexture?.name ?? "";
        normalTx = mat.GetTexture("_BumpMap")?.name ?? "";
        detailAlbedoTx = mat.GetTexture("_DetailAlbedoMap")?.name ?? "";
        metallicTx = mat.GetTexture("_MetallicGlossMap")?.name ?? "";
        smoothness = mat.GetFloat("_GlossMapScale");
        smoothnessMetallic = mat.GetFloat("_Glossiness");
        metallic = mat.GetFloat("_Metallic");
        normalScale = mat.GetFloat("_BumpScale");
        txOffset = new SerializableVector3(mat.mainTextureOffset);
        txScale = new SerializableVector3(mat.mainTextureScale);
        isEmission = mat.IsKeywordEnabled("_EMISSION");
        emissionColor = new SerializableColor(mat.GetColor("_EmissionColor"));
        if (mat.mainTexture is { name: UserTextureName } userTx)
        {
            if (userTx is Texture2D readable) userTexturePng = TexturePng.Encode(readable);
            else Log.Warning($"Texture '{UserTextureName}' of material '{mat.name}' is not readable and is not stored");
        }
        version = (byte[])SlimeStorageVersion.Current.Clone();
        Log.Info(">>>>>>>> " + mat.shader + " / " + mat.name + ": " + color);
    }

    /// <summary>The material this record describes: a private copy of "Materials/" + <see cref="name"/> from the
    /// asset library with the record applied; null for an empty name, and null with an error log when the
    /// library has no such material.</summary>
    public Material? GetMaterial()
    {
        if (string.IsNullOrEmpty(name)) return null;
        string path = "Materials/" + name;
        var source = Assets.Load<Material>(path);
        if (source == null)
        {
            Log.Error("Unable to load material: " + path);
            return null;
        }
        var copy = new Material(source);
        Apply(copy);
        return copy;
    }

    /// <summary>Applies the record to a material, in this order: colour, main texture, detail map and its keyword,
    /// metallic map and its keyword, metal and gloss values, bump scale, texture offset and scale, emission switch
    /// and colour. A value record missing from a damaged or partial record leaves that value of the material as it is.</summary>
    public void Apply(Material mat)
    {
        ArgumentNullException.ThrowIfNull(mat);
        if (color != null) mat.color = color.ToColor();
        mat.mainTexture = string.IsNullOrEmpty(mainTx) ? null : LoadTexture(mainTx);

        var detail = LoadTexture(detailAlbedoTx);
        mat.SetTexture("_DetailAlbedoMap", detail);
        SetKeyword(mat, "_DETAIL_MULX2", detail != null);

        var metallicMap = LoadTexture(metallicTx);
        mat.SetTexture("_MetallicGlossMap", metallicMap);
        SetKeyword(mat, "_METALLICGLOSSMAP", metallicMap != null);

        mat.SetFloat("_Metallic", metallic);
        mat.SetFloat("_Shininess", smoothness);
        mat.SetFloat("_GlossMapScale", smoothness);
        mat.SetFloat("_Glossiness", smoothnessMetallic);
        mat.SetFloat("_BumpScale", normalScale);
        if (txOffset != null) mat.mainTextureOffset = txOffset.ToVector2();
        if (txScale != null) mat.mainTextureScale = txScale.ToVector2();
        SetKeyword(mat, "_EMISSION", isEmission);
        if (emissionColor != null) mat.SetColor("_EmissionColor", emissionColor.ToColor());
    }

    /// <summary>The texture "Textures/" + name from the asset library; null for a null or empty name or when missing.</summary>
    public static Texture? LoadTexture(string? textureName)
        => string.IsNullOrEmpty(textureName) ? null : Assets.Load<Texture>("Textures/" + textureName);

    /// <summary>Switches a keyword of a material, with a warning when that changes its state.</summary>
    public static void SetKeyword(Material mat, string keyword, bool on)
    {
        if (mat.IsKeywordEnabled(keyword) != on)
            Log.Warning("Keyword was not previously enabled. This will probably not work on a mobile device");
        if (on) mat.EnableKeyword(keyword);
        else mat.DisableKeyword(keyword);
    }
}
