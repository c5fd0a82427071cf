/*
 * Checks both directions between a MaterialData record and a Material: GetMaterial and Apply write
 * a record into a material, and the constructor that takes a material captures one into a record.
 * Materials and textures are looked up by name in the asset library, under Materials/ and
 * Textures/, so the tests register what should be found and leave out what should be missing.
 * Failures show as null results and as lines in the headless host's log. The remaining tests cover
 * the keyword helper, a shader that holds its colour elsewhere, and user textures stored as PNG.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Records;

public class MaterialDataTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the log starts without
    /// lines from other tests and exact comparisons of it hold.
    /// </summary>
    readonly HeadlessHost _host = new();

    List<string> Logs(LogLevel level) => _host.LogLines.Where(l => l.level == level).Select(l => l.text).ToList();

    static Texture2D Tx(string name) => new(4, 4) { name = name };

    [Fact]
    public void An_empty_name_gives_no_material_and_no_error()
    {
        Assert.Null(new MaterialData { name = "" }.GetMaterial());
        // A record whose name was never set behaves like one with an empty name: no lookup error
        // is logged.
        Assert.Null(new MaterialData().GetMaterial());
        Assert.Empty(Logs(LogLevel.Error));
    }

    [Fact]
    public void A_missing_material_logs_its_path_and_gives_none()
    {
        Assert.Null(new MaterialData { name = "x" }.GetMaterial());
        // The full list is compared, so a second error line for the same lookup would fail too.
        Assert.Equal(new[] { "Unable to load material: Materials/x" }, Logs(LogLevel.Error));
    }

    [Fact]
    public void GetMaterial_applies_the_record_to_a_private_copy()
    {
        var source = new Material("Gloop/Slime", "Glitter");
        Assets.Register("Materials/Glitter", source);
        var detail = Tx("sparkle");
        Assets.Register("Textures/sparkle", detail);
        var main = Tx("swirl");
        Assets.Register("Textures/swirl", main);
        // Offset and scale carry a z of 9 that must vanish, since the material takes only x and y.
        // The texture "missing" is not registered, so its slot stays null and its keyword off,
        // while "sparkle" is found and switches on _DETAIL_MULX2.
        var rec = new MaterialData
        {
            name = "Glitter", color = new SerializableColor(0.1f, 0.2f, 0.3f, 0.4f), mainTx = "swirl", normalTx = "bump",
            detailAlbedoTx = "sparkle", metallicTx = "missing", smoothness = 0.6f, smoothnessMetallic = 0.7f, metallic = 0.8f,
            normalScale = 0.9f, txOffset = new SerializableVector3(0.25f, 0.5f, 9f), txScale = new SerializableVector3(2, 3, 9),
            isEmission = true, emissionColor = new SerializableColor(1, 0.5f, 0, 1),
        };
        var m = rec.GetMaterial()!;
        Assert.NotSame(source, m);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), m.color);
        Assert.Same(main, m.mainTexture);
        Assert.Same(detail, m.GetTexture("_DetailAlbedoMap"));
        Assert.True(m.IsKeywordEnabled("_DETAIL_MULX2"));
        Assert.Null(m.GetTexture("_MetallicGlossMap"));
        Assert.False(m.IsKeywordEnabled("_METALLICGLOSSMAP"));
        Assert.Equal(0.8f, m.GetFloat("_Metallic"));
        // One record field feeds two shader properties here: smoothness goes to _Shininess and
        // _GlossMapScale, while _Glossiness gets smoothnessMetallic.
        Assert.Equal(0.6f, m.GetFloat("_Shininess"));
        Assert.Equal(0.6f, m.GetFloat("_GlossMapScale"));
        Assert.Equal(0.7f, m.GetFloat("_Glossiness"));
        Assert.Equal(0.9f, m.GetFloat("_BumpScale"));
        Assert.Equal(new Vector2(0.25f, 0.5f), m.mainTextureOffset);
        Assert.Equal(new Vector2(2, 3), m.mainTextureScale);
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(new Color(1, 0.5f, 0, 1), m.GetColor("_EmissionColor"));
        Assert.Null(m.GetTexture("_BumpMap"));   // the normal map is not applied
        // The library's material is untouched.
        Assert.Equal(Color.white, source.color);
        Assert.False(source.IsKeywordEnabled("_EMISSION"));
    }

    [Fact]
    public void An_empty_main_texture_name_clears_the_main_texture()
    {
        var m = new Material("Gloop/Slime") { mainTexture = Tx("old") };
        // An empty name means "no texture" and not "leave as it is", so the earlier texture has to
        // go.
        new MaterialData { mainTx = "" }.Apply(m);
        Assert.Null(m.mainTexture);
    }

    [Fact]
    public void Textures_load_by_name_from_the_library()
    {
        var t = Tx("a");
        Assets.Register("Textures/a", t);
        Assert.Same(t, MaterialData.LoadTexture("a"));
        Assert.Null(MaterialData.LoadTexture(""));
        Assert.Null(MaterialData.LoadTexture(null));
        // A name that is not registered gives null, just as an empty or null name does.
        Assert.Null(MaterialData.LoadTexture("b"));
    }

    [Fact]
    public void SetKeyword_warns_only_when_the_state_changes()
    {
        const string warning = "Keyword was not previously enabled. This will probably not work on a mobile device";
        var m = new Material("Gloop/Slime");
        // The keyword is already off on a new material, so this changes nothing and must stay
        // silent.
        MaterialData.SetKeyword(m, "_EMISSION", false);
        Assert.Empty(Logs(LogLevel.Warning));
        MaterialData.SetKeyword(m, "_EMISSION", true);
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(new[] { warning }, Logs(LogLevel.Warning));
        MaterialData.SetKeyword(m, "_EMISSION", true);
        MaterialData.SetKeyword(m, "_EMISSION", false);
        Assert.False(m.IsKeywordEnabled("_EMISSION"));
        // Enabling and disabling each changed the state once, which makes two warnings; the
        // repeated enable added none.
        Assert.Equal(2, Logs(LogLevel.Warning).Count);
    }

    [Fact]
    public void Capture_from_a_material()
    {
        var m = new Material("Gloop/Slime", "Foam (Instance)")
        {
            color = new Color(0.5f, 0.25f, 1, 1), mainTexture = Tx("swirl"),
            mainTextureOffset = new Vector2(0.1f, 0.2f), mainTextureScale = new Vector2(3, 4),
        };
        m.SetTexture("_BumpMap", Tx("bump"));
        m.SetTexture("_MetallicGlossMap", Tx("metal"));
        m.SetFloat("_GlossMapScale", 0.6f);
        m.SetFloat("_Glossiness", 0.7f);
        m.SetFloat("_Metallic", 0.8f);
        m.SetFloat("_BumpScale", 0.9f);
        m.EnableKeyword("_EMISSION");
        m.SetColor("_EmissionColor", new Color(0, 1, 0, 1));
        var d = new MaterialData(m);
        // The " (Instance)" suffix is cut off, which leaves the plain name that GetMaterial needs
        // for its lookup under Materials/.
        Assert.Equal("Foam", d.name);
        Assert.Equal("Color(0.5, 0.25, 1, 1)", d.color!.ToString());
        // A slot without a texture is recorded as an empty string, not null; the detail texture
        // was never set here.
        Assert.Equal(("swirl", "bump", "", "metal"), (d.mainTx, d.normalTx, d.detailAlbedoTx, d.metallicTx));
        Assert.Equal((0.6f, 0.7f, 0.8f, 0.9f), (d.smoothness, d.smoothnessMetallic, d.metallic, d.normalScale));
        // The material has only x and y, so the record's z is filled with 0.
        Assert.Equal((0.1f, 0.2f, 0f), (d.txOffset!.x, d.txOffset.y, d.txOffset.z));
        Assert.Equal((3f, 4f, 0f), (d.txScale!.x, d.txScale.y, d.txScale.z));
        Assert.True(d.isEmission);
        Assert.Equal("Color(0, 1, 0, 1)", d.emissionColor!.ToString());
        Assert.Null(d.userTexturePng);
        Assert.Equal(new byte[] { 1, 5, 0 }, d.version);
        // The record must own its version array: with a shared one, changing a record's version
        // would change the current version for other records as well.
        Assert.NotSame(SlimeStorage.currentVersion, d.version);
        Assert.Contains(">>>>>>>> Gloop/Slime / Foam (Instance): Color(0.5, 0.25, 1, 1)", Logs(LogLevel.Info));
    }

    [Fact]
    public void Capture_of_a_material_without_textures_gives_empty_names()
    {
        var d = new MaterialData(new Material("Unlit/Color", "Plain"));
        Assert.Equal(("", "", "", ""), (d.mainTx, d.normalTx, d.detailAlbedoTx, d.metallicTx));
    }

    [Fact]
    public void The_vertex_lit_blended_shader_keeps_its_colour_in_EmisColor()
    {
        // The white main colour must not be picked up: for this shader the record's colour, alpha
        // included, is read from _EmisColor.
        var m = new Material(MaterialData.VertexLitBlendedShader, "Bubble") { color = Color.white };
        m.SetColor("_EmisColor", new Color(0.2f, 0.4f, 0.6f, 0.8f));
        Assert.Equal("Color(0.2, 0.4, 0.6, 0.8)", new MaterialData(m).color!.ToString());
    }

    [Fact]
    public void A_user_texture_is_stored_as_png()
    {
        var tx = new Texture2D(5, 3) { name = "__user" };
        tx.SetPixel(0, 0, new Color(1, 0, 0, 1));   // bottom left
        var d = new MaterialData(new Material("Gloop/Slime", "Photo") { mainTexture = tx });
        var png = d.userTexturePng!;
        // These eight bytes are the PNG signature. The header chunk follows with four bytes of
        // length and four of type, so the width stands at offset 16 and the height at 20, both
        // big-endian.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal(5, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(3, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
