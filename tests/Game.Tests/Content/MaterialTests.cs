/*
 * Checks that the slime materials and their textures are built from the looks table, registered in
 * the shared asset library under "Materials/" and "Textures/" paths, and found again by name. The
 * library is static state, so the tests that build or load assets first construct a HeadlessHost
 * and then call Build, RegisterAll or both. The checks lean on object identity (Assert.Same): a
 * lookup must give the very object that was registered, not an equal copy. One test reads just the
 * static tables and needs no host.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Content;

public class MaterialTests
{
    [Fact]
    public void Build_makes_one_slime_material_per_number_and_registers_it_and_its_textures()
    {
        // The host is not kept: constructing it resets the library, so the lookups below can't be
        // answered by assets another test left behind.
        new HeadlessHost();
        var mats = SlimeMaterialLibrary.Build();
        Assert.True(mats.Length >= 24);
        Assert.Equal(SlimeMaterialLibrary.Count, mats.Length);
        for (int i = 0; i < mats.Length; i++)
        {
            var m = mats[i];
            Assert.Equal("Gloop/Slime", m.shader);
            // The two-digit number ties the name to the position in the array: i = 7 must give a
            // name starting with "Slime07 ".
            Assert.StartsWith("Slime" + i.ToString("00") + " ", m.name);
            Assert.DoesNotContain("(", m.name); // a stored material name loses any parenthesised suffix
            Assert.Same(m, Assets.Load<Material>("Materials/" + m.name));
            var tex = Assert.IsType<Texture2D>(m.mainTexture);
            Assert.Same(tex, Assets.Load<Texture2D>("Textures/" + tex.name));
            // Both properties must hold the same number, so changing one in the builder means
            // changing the other with it.
            Assert.Equal(m.GetFloat("_Shininess"), m.GetFloat("_GlossMapScale"));
            Assert.InRange(m.GetFloat("_Glossiness"), 0f, 1f);
            Assert.True(m.HasProperty("_RimPower") && m.HasProperty("_RimColor") && m.HasProperty("_EmissionColor"));
        }
        // Names serve as library paths, so two equal names would leave one material that can't be
        // loaded.
        Assert.Equal(mats.Length, mats.Select(m => m.name).Distinct().Count());
        Assert.Equal(mats.Length, mats.Select(m => m.mainTexture).Distinct().Count());
        Assert.Equal("Slime19 Unicorn", SlimeMaterialLibrary.MaterialName(19));
        // Count is the first number past the end, and the answer there is null rather than an
        // exception.
        Assert.Null(SlimeMaterialLibrary.MaterialName(SlimeMaterialLibrary.Count));
    }

    [Fact]
    public void A_second_build_reuses_the_textures_and_a_reset_library_gets_new_ones()
    {
        new HeadlessHost();
        var first = SlimeMaterialLibrary.Build();
        var second = SlimeMaterialLibrary.Build();
        for (int i = 0; i < first.Length; i++)
        {
            // A rebuild makes new material objects but takes their textures from the library. The
            // newer materials take over the paths, so the first ones can no longer be reached by
            // name.
            Assert.NotSame(first[i], second[i]);
            Assert.Same(first[i].mainTexture, second[i].mainTexture);
            Assert.Same(second[i], Assets.Load<Material>("Materials/" + second[i].name));
        }
        new HeadlessHost(); // empties the asset library
        var third = SlimeMaterialLibrary.Build();
        Assert.NotSame(first[7].mainTexture, third[7].mainTexture);
        Assert.Same(third[7].mainTexture, Assets.Load<Texture2D>("Textures/" + SlimeTextures.Galaxy));
    }

    [Fact]
    public void Special_slimes_carry_their_maps_and_keywords()
    {
        new HeadlessHost();
        var mats = SlimeMaterialLibrary.Build();
        // ToDictionary throws on a repeated key, so this also requires that no two looks share a
        // Kind.
        var byKind = SlimeMaterialLibrary.Looks.ToDictionary(l => l.Kind, l => mats[l.Index]);
        var glow = byKind["Glow"];
        Assert.True(glow.IsKeywordEnabled("_EMISSION"));
        var e = glow.GetColor("_EmissionColor");
        Assert.True(e.g > e.r && e.g > e.b, "the glow is green");
        Assert.InRange(e.g, 0.5f, 1f); // multiplied by the emission map: only the bright veins glow
        Assert.NotNull(glow.GetTexture("_EmissionMap"));
        var metal = byKind["Metallic"];
        Assert.True(metal.IsKeywordEnabled("_METALLICGLOSSMAP"));
        Assert.Equal(SlimeTextures.MetalGlossMap, metal.GetTexture("_MetallicGlossMap")!.name);
        Assert.InRange(metal.GetFloat("_Metallic"), 0.4f, 0.8f); // lit by lights only: fully metallic would look dark
        var glitter = byKind["Glitter"];
        Assert.True(glitter.IsKeywordEnabled("_DETAIL_MULX2"));
        Assert.Equal(SlimeTextures.GlitterDetail, glitter.GetTexture("_DetailAlbedoMap")!.name);
        Assert.Same(Assets.Load<Texture2D>("Textures/" + SlimeTextures.GlitterDetail), glitter.GetTexture("_DetailAlbedoMap"));
        // The _ST value holds the tiling in its first two components, read here through a colour
        // as r (across) and g (down). A tiling of 4 across therefore needs 8 down.
        var st = glitter.GetColor("_DetailAlbedoMap_ST");
        Assert.Equal(2 * st.r, st.g); // square glints on the 1:2 sheet
        // Plain slimes have none of the three.
        var butter = byKind["Butter"];
        // An empty keyword list is stricter than testing the three by name: a different keyword
        // would fail here too.
        Assert.Empty(butter.Keywords);
    }

    [Fact]
    public void The_looks_table_is_consistent()
    {
        var looks = SlimeMaterialLibrary.Looks;
        for (int i = 0; i < looks.Count; i++)
        {
            // Index must equal the row's position, because the materials array, the number in the
            // name and this table are used with the same index.
            Assert.Equal(i, looks[i].Index);
            Assert.True(SlimeTextures.Exists(looks[i].Texture), looks[i].Texture);
            Assert.InRange(looks[i].SuggestedSound, 0, SlimeSounds.MovementNames.Length - 1);
            // An empty string means that no decoration is suggested, and the child materials are
            // then not checked. With a decoration, the list must be present and name known
            // materials.
            if (looks[i].SuggestedDecoration != "")
            {
                Assert.Contains(looks[i].SuggestedDecoration, DecorationLibrary.TemplateNames);
                Assert.NotNull(looks[i].SuggestedChildMaterials);
                Assert.All(looks[i].SuggestedChildMaterials!, n => Assert.Contains(n, DecorationLibrary.MaterialNames));
            }
        }
        // The core looks the slime presets rely on are all there.
        foreach (var kind in new[] { "Clear", "Butter", "Jelly", "Honey", "Foam", "Crunchy", "Glitter", "Galaxy", "Pastel Marble", "Rainbow", "Metallic", "Glow", "Recolour" })
            Assert.Contains(looks, l => l.Kind == kind);
        Assert.Contains("Slime07 Galaxy", SlimeMaterialLibrary.Describe());
    }

    [Fact]
    public void RegisterAll_makes_every_asset_loadable_on_demand()
    {
        new HeadlessHost();
        ContentLibrary.RegisterAll();
        var paths = ContentLibrary.AllPaths().ToList();
        // Two assets under one path would hide each other, so the listing must be free of
        // duplicates.
        Assert.Equal(paths.Count, paths.Distinct().Count());
        foreach (var p in paths) Assert.Contains(p, Assets.Paths);
        // A slime material loaded before Build makes its texture through the texture provider and shares it.
        var galaxy = Assets.Load<Material>("Materials/Slime07 Galaxy");
        Assert.NotNull(galaxy);
        Assert.Same(Assets.Load<Texture2D>("Textures/" + SlimeTextures.Galaxy), galaxy!.mainTexture);
        Assert.Same(galaxy, Assets.Load<Material>("Materials/Slime07 Galaxy"));
        Assert.NotNull(Assets.Load<Material>("Materials/" + DecorationLibrary.GlitterGold));
        Assert.NotNull(Assets.Load<GameObject>("Meshes/" + DecorationLibrary.Star3D));
        Assert.NotNull(Assets.Load<AudioClip>("Audio/" + SlimeSounds.PopName));
        // An unknown name gives null, even when it has the form of a slime material's name.
        Assert.Null(Assets.Load<Material>("Materials/Slime99 Nothing"));
        var bg = Assets.Load<Material>("Materials/" + ContentLibrary.BackgroundMaterialName)!;
        Assert.Equal("Unlit/Texture", bg.shader);
        Assert.Same(Assets.Load<Texture2D>("Textures/" + SlimeTextures.Background), bg.mainTexture);
    }

    [Fact]
    public void A_stored_material_description_finds_the_material_and_its_texture_by_name()
    {
        // The slime record stores a material by its name and texture names; both must resolve in the library.
        new HeadlessHost();
        ContentLibrary.RegisterAll();
        // Build runs after RegisterAll on purpose: the built instances must win over whatever the
        // registration would supply for the same paths.
        var mats = SlimeMaterialLibrary.Build();
        foreach (var m in mats)
        {
            Assert.Same(m, Assets.Load<Material>("Materials/" + m.name));
            Assert.NotNull(Assets.Load<Texture2D>("Textures/" + m.mainTexture!.name));
            // This goes through all the texture slots that are set, so emission, gloss and detail
            // maps must resolve by name as well as the main texture.
            foreach (var t in m.Textures.Values) Assert.Same(t, Assets.Load<Texture2D>("Textures/" + t!.name));
        }
    }
}
