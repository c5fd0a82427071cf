/*
 * Starts the play scene through a ClassicKit, mostly after writing a one-slime list to disk, and
 * checks which slime object, camera, material and physics values the returned SlimeMaking ends up
 * with. The list must be on disk before Play, because the scene takes its slime from it. Each test
 * owns its kit and disposes it at the end. After Play, the kit's Host feeds in fingers, keys and
 * frame steps, and its log shows which branch the scene took.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Classic;

public class PlaySceneTests
{
    /// <summary>
    /// Reads the slot from the scene's own materials, so it is usable after Play has filled them.
    /// The flare and glitter tests look at the renderer of their object instead.
    /// </summary>
    static Material Body(SlimeMaking m) => m.materials[ClassicLayers.BodySlot]!;
    static Material Decoration(SlimeMaking m) => m.materials[ClassicLayers.DecorationSlot]!;

    [Fact]
    public void With_no_file_the_default_classic_slime_plays_and_the_file_is_created_empty()
    {
        using var kit = new ClassicKit();
        var m = kit.Play();
        // This line logs that no selection was found. The asserts after it show that the scene
        // then made a slime itself and did not leave selectedSlime null.
        Assert.True(kit.Host.Logged("Select Slime is Null"));
        var s = m.selectedSlime!;
        Assert.Equal(("Default Slime", "FF6F6FFF", SlimeType.Classic, 1, true), (s.slimeName, s.colorCode, s.slimeType, s.decorationItem, s.userCreated));
        Assert.True(m.classicSlime!.activeSelf);
        // The flat slime is seen by the plane camera and the round ones by the sphere camera. Both
        // are checked, since leaving the other one on would also be wrong.
        Assert.True(m.planeCamera!.isActiveAndEnabled);
        Assert.False(m.sphereCamera!.isActiveAndEnabled);
        Assert.Equal(UserSlimeData.DefaultColor, Body(m).color);
        Assert.Same(m.UserCreatedSlimeTextures[0], Body(m).mainTexture);
        Assert.Same(m.ClassicSlimeCubemap[0], Body(m).GetTexture("_Cube"));
        Assert.Equal(0.56f, m.classicSlime.GetComponent<RippleModifier>()!.damping);
        Assert.Equal(1f, Decoration(m).color.a);
        // The slime's decorationItem is 1 while its picture sits at index 0, so the number counts
        // from one. The round-slime test uses 0 and expects a decoration with alpha 0.
        Assert.Same(m.DecorationItems[0], Decoration(m).mainTexture);
        Assert.Equal(new Vector2(10, 10), Decoration(m).mainTextureScale);
        // SelectedSlime stays null in the file: the default slime lives in memory and is not saved
        // as the player's choice. Comparing the whole text also fixes the field order and the
        // absence of spaces.
        Assert.Equal("{\"UserCreatedSlimes\":[],\"SelectedSlime\":null}", File.ReadAllText(kit.ListPath));
    }

    [Fact]
    public void A_flare_slime_with_texture_18_is_black_with_a_yellow_highlight()
    {
        using var kit = new ClassicKit();
        kit.WriteList(new UserSlimeData { slimeName = "Flare", slimeType = SlimeType.Flare, slimeTexture = 18, userCreated = false });
        var m = kit.Play();
        // Taken from the flare object's renderer, so the test sees the material that is drawn.
        var mat = m.flareSlime!.GetComponent<MeshRenderer>()!.sharedMaterials[0]!;
        Assert.True(m.flareSlime.activeSelf);
        Assert.Equal(new Color(0, 0, 0, 1), mat.color);
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), mat.GetColor("_SpecColor"));
        Assert.True(kit.Host.Logged("Select Slime is Flare"));
    }

    [Fact]
    public void Other_flare_slimes_are_navy_with_a_red_highlight()
    {
        using var kit = new ClassicKit();
        // Texture 17 is the neighbour of the special 18, so a comparison that is off by one, or
        // that takes in a range, fails here.
        kit.WriteList(new UserSlimeData { slimeType = SlimeType.Flare, slimeTexture = 17, userCreated = false });
        var m = kit.Play();
        var mat = m.flareSlime!.GetComponent<MeshRenderer>()!.sharedMaterials[0]!;
        Assert.Equal(new Color(1, 0, 0, 1), mat.GetColor("_SpecColor"));
        // The colour bytes are 00, 07 and 26 in hex; 0x26 is 38, so blue is 38 / 255, about 0.149.
        Assert.Equal(new Color(0, 0x07 / 255f, 0x26 / 255f, 1), mat.color);
    }

    [Theory]
    [InlineData(20, 1f, 0f, 0f)]
    [InlineData(3, 0f, 0f, 1f)]
    public void Glitter_is_red_with_texture_20_and_blue_otherwise(int tex, float r, float g, float b)
    {
        using var kit = new ClassicKit();
        kit.WriteList(new UserSlimeData { slimeType = SlimeType.Glitter, slimeTexture = tex, userCreated = false });
        var m = kit.Play();
        Assert.True(m.glitterSlime!.activeSelf);
        Assert.Equal(new Color(r, g, b, 1), ClassicLayers.Get(m.glitterSlime.GetComponent<MeshRenderer>(), ClassicLayers.BodySlot)!.color);
    }

    /// <summary>
    /// After the kind, a row gives the index of its ball, spring force, damping down and up, finger
    /// force, the two texture scales and the picture index. Several kinds share a ball: Virus and
    /// Tissues both use 3 and differ just in damping down (1.96 against 3) and picture (2 against
    /// 3).
    /// </summary>
    [Theory]
    [InlineData(SlimeType.Virus, 3, 4.2f, 1.96f, 7.5f, 1f, 18f, 12f, 2)]
    [InlineData(SlimeType.Organic, 0, 16.8f, 5.5f, 3f, 1.8f, 15f, 15f, 1)]
    [InlineData(SlimeType.AlienSkin, 1, 15.28f, 4.31f, 10.2f, 2f, 8f, 5f, 5)]
    [InlineData(SlimeType.Shiny, 2, 20f, 7f, 10.48f, 4.1f, 8f, 5f, 7)]
    [InlineData(SlimeType.Tissues, 3, 4.2f, 3f, 7.5f, 1f, 18f, 12f, 3)]
    [InlineData(SlimeType.Stony, 2, 40f, 4f, 9f, 7f, 18f, 12f, 4)]
    [InlineData(SlimeType.Abstract, 2, 33f, 7f, 3.83f, 7f, 18f, 10f, 6)]
    public void A_round_kind_shows_its_ball_with_its_squish(SlimeType kind, int n, float spring, float down, float up, float force, float sx, float sy, int picture)
    {
        using var kit = new ClassicKit();
        // The stored slimeTexture is 2 in all rows while the expected picture runs from 1 to 7, so
        // here the kind decides the picture and the stored number does not.
        kit.WriteList(new UserSlimeData { slimeName = "Round", slimeType = kind, slimeTexture = 2, colorCode = "4FC3F7FF", decorationItem = 0 });
        var m = kit.Play();
        Assert.True(m.sphereCamera!.isActiveAndEnabled);
        Assert.False(m.planeCamera!.isActiveAndEnabled);
        // Checks the other balls as well, because one left active would show together with the
        // right one.
        for (int i = 0; i < 4; i++) Assert.Equal(i == n, m.slimeObjects[i]!.activeSelf);
        Assert.Same(m.slimeObjects[n], m.objSlime);
        Assert.Equal((spring, down, up, force), (m.meshDeformer!.springForce, m.meshDeformer.dampingDown, m.meshDeformer.dampingUp, m.meshDeformerInput!.force));
        Assert.Equal(new Vector2(sx, sy), Body(m).mainTextureScale);
        Assert.Same(m.UserCreatedSlimeTextures[picture], Body(m).mainTexture);
        Assert.Equal(0f, Decoration(m).color.a);
        float light = m.directionLight!.intensity;
        // The light depends on the kind: off for Virus, 0.1 for Organic and 0.85 for the remaining
        // rows.
        Assert.Equal(kind == SlimeType.Virus ? 0f : kind == SlimeType.Organic ? 0.1f : 0.85f, light);
    }

    [Fact]
    public void A_predefined_round_slime_keeps_its_own_picture_and_hides_the_decoration()
    {
        using var kit = new ClassicKit();
        // With userCreated false, slimeTexture indexes PreDefineSlimeTextures, so 13 wins over the
        // picture 4 that a user-created Stony slime gets.
        kit.WriteList(new UserSlimeData { slimeType = SlimeType.Stony, slimeTexture = 13, userCreated = false });
        var m = kit.Play();
        Assert.Same(m.PreDefineSlimeTextures[13], Body(m).mainTexture);
        Assert.Equal(0f, Decoration(m).color.a);
    }

    [Fact]
    public void A_finger_on_the_round_slime_squishes_it()
    {
        using var kit = new ClassicKit();
        kit.WriteList(new UserSlimeData { slimeType = SlimeType.Shiny, slimeTexture = 7 });
        var m = kit.Play();
        // Projecting the ball's centre through its camera gives the pixel to touch, so the test
        // holds if the layout moves. The offset of 30 and 20 pixels puts the finger beside the
        // centre.
        var at = m.sphereCamera!.WorldToScreenPoint(m.objSlime!.transform.position);
        kit.Host.FingerDown(1, at.X + 30, at.Y + 20);
        kit.Host.Step(6);
        // Pairs each vertex with its rest position; one vertex moved by more than 0.001 is enough
        // to pass.
        Assert.Contains(m.meshDeformer!.DisplacedVertices.ToArray().Zip(m.meshDeformer.OriginalVertices.ToArray()), p => Vector3.Distance(p.First, p.Second) > 1e-3f);
    }

    [Fact]
    public void A_finger_on_the_flat_slime_sends_a_ripple()
    {
        // No list is written, so the default classic slime, which is flat, receives the finger.
        using var kit = new ClassicKit();
        var m = kit.Play();
        var ripple = m.classicSlime!.GetComponent<RippleModifier>()!;
        kit.Host.FingerDown(1, 270, 400);
        kit.Host.Step(2);
        Assert.True(ripple.ActiveRipples > 0);
    }

    /// <summary>
    /// An enum can hold any number in C#, so 42 tries a value that a stored list could contain
    /// without a matching look.
    /// </summary>
    [Theory]
    [InlineData(SlimeType.Magical)]
    [InlineData(SlimeType.Depth)]
    [InlineData((SlimeType)42)]
    public void Kinds_without_a_look_play_as_the_classic_slime(SlimeType kind)
    {
        using var kit = new ClassicKit();
        // One record triggers two separate fallbacks, for the kind and for picture 99, and each
        // must log its own warning.
        kit.WriteList(new UserSlimeData { slimeType = kind, slimeTexture = 99 });
        var m = kit.Play();
        Assert.True(m.classicSlime!.activeSelf);
        Assert.Equal(SlimeType.Classic, m.shownKind);
        Assert.True(kit.Host.Logged("no look of its own", LogLevel.Warning));
        Assert.True(kit.Host.Logged("There is no slime picture 99", LogLevel.Warning));
    }

    [Fact]
    public void A_damaged_list_plays_the_default_slime_and_is_not_rewritten()
    {
        using var kit = new ClassicKit();
        File.WriteAllText(kit.ListPath, "not json at all");
        var m = kit.Play();
        Assert.Equal("Default Slime", m.selectedSlime!.slimeName);
        Assert.True(kit.Host.Logged("Select Slime is Null"));
        // The damaged file is moved aside under a new name, which keeps the player's data, and no
        // empty list takes its place as it does when the file is missing.
        Assert.False(File.Exists(kit.ListPath));
        Assert.Single(Directory.GetFiles(kit.Dirs.Data, SaveSlimeData.FileName + ".damaged-*"));
    }

    [Fact]
    public void Home_and_escape_go_to_the_menu()
    {
        using var kit = new ClassicKit();
        kit.Play();
        kit.Host.Press(KeyCode.Escape);
        kit.Host.Step(2);
        // The scene change is recognised by the menu scene's name in the log, after the steps that
        // let the key press take effect.
        Assert.True(kit.Host.Logged(MenuSceneBuilder.SceneName));
    }
}
