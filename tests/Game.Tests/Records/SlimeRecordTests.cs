/*
 * Checks how a SlimeData record is captured from a slime and applied back to one. The constructor
 * that takes a Slimer copies its state, Apply writes physics and light, and ApplyChildren resolves
 * decoration names through the asset library. Most of the cases concern light: intensity is
 * converted when the stored kind differs from the scene's, and missing light values are replaced
 * by the scene's normal ones. The tests build a bare slime on a headless host, give it a light
 * where needed, and read the results from the slime and the log.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Records;

public class SlimeRecordTests
{
    /// <summary>
    /// Gives a bare slime a light of its own. The light object has no parent, so the position set
    /// here is also its local position.
    /// </summary>
    static Slimer WithLight(HeadlessHost h, LightType kind, Vector3 lightPos)
    {
        var s = SlimeKit.Bare(h, 9, 9);
        var lg = new GameObject("DirectionalLight");
        lg.transform.position = lightPos;
        var l = lg.AddComponent<Light>();
        l.type = kind;
        s.slimeLight = l;
        return s;
    }

    [Fact]
    public void ARecordMadeFromTheSlimeAndAppliedBackKeepsItsPhysics()
    {
        var h = new HeadlessHost();
        var s = WithLight(h, LightType.Directional, new Vector3(1, 2, -3));
        s.velocityDecay = 0.02f; s.stretchFactor = 0.33f; s.tightnessFactor = 1.1f; s.physicsSpeed = 0.6f;
        s.flipProtectionLevel = FlipProtectionLevel.Med; s.isFixedDuringSwipe = false; s.materialStickiness = 0.4f;
        s.relativeMovementConstraint = 0.3f; s.fingerPressStrength = 0.7f; s.fingerRadius = 1.2f; s.fingerStrength = 0.3f;
        s.isStickyBubble = true; s.bubbleFrequency = 0.2f; s.refractionLevel = 1.5f; s.applyInitialForces = false;
        s.movementSoundDecayDuration = 0.5f; s.isStartAudioPlaying = true; s.childScale = 2.5f; s.childCount = 300;
        s.ambientLightColor = new Color(0.1f, 0.2f, 0.3f, 1); s.defaultSlimeIndex = 4; s.textureHue = 0.3f; s.overrideTextureHue = true;
        s.slimeLight!.intensity = 0.8f; s.slimeLight.color = new Color(1, 0.5f, 0.25f, 1);
        // The record is made from this slime and then applied to the same one, so a field copied
        // wrongly in either direction would overwrite the value set above.
        var rec = new SlimeData(s);
        Assert.Equal(new byte[] { 1, 5, 0 }, rec.version);
        Assert.True(rec.hasLightData);
        Assert.Equal(LightType.Directional, rec.lightType);
        Assert.Equal("", rec.childObject);
        Assert.Null(rec.childMaterials);
        // The slime's defaultSlimeIndex travels in the record as MyTexture; Apply brings it back
        // as 4 below.
        Assert.Equal(4, rec.MyTexture);
        Assert.Equal(0, rec.SoundIndex);
        rec.Apply(s);
        Assert.Equal((0.02f, 0.33f, 1.1f, 0.6f), (s.velocityDecay, s.stretchFactor, s.tightnessFactor, s.physicsSpeed));
        Assert.Equal(FlipProtectionLevel.Med, s.flipProtectionLevel);
        Assert.False(s.isFixedDuringSwipe);
        Assert.Equal((0.4f, 0.3f, 0.7f, 1.2f, 0.3f), (s.materialStickiness, s.relativeMovementConstraint, s.fingerPressStrength, s.fingerRadius, s.fingerStrength));
        Assert.True(s.isStickyBubble);
        Assert.Equal((0.2f, 1.5f), (s.bubbleFrequency, s.refractionLevel));
        // Not a plain round trip: the duration was set to 0.5 and comes back as 0.8, and
        // isStartAudioPlaying was true and comes back false.
        Assert.Equal(0.8f, s.movementSoundDecayDuration);
        Assert.False(s.isStartAudioPlaying);
        Assert.Equal(2.5f, s.childScale);
        Assert.Equal(300, s.childCount);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), s.ambientLightColor);
        Assert.Equal(4, s.defaultSlimeIndex);
        Assert.Equal(0.8f, s.slimeLight.intensity);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), s.slimeLight.color);
    }

    /// <summary>
    /// When the kinds are equal the intensity passes through unchanged, as with 0.7 and 3.
    /// Otherwise the distance decides: a stored Point of 1 on a Directional light gives 1.5 at 48
    /// but 0.5 at both 10 and 60, and a stored Directional of 1 on a Point light gives 2.5 at 40
    /// and 0.5 at 60.
    /// </summary>
    [Theory]
    [InlineData(LightType.Point, LightType.Directional, 60f, 1f, 0.5f)]
    [InlineData(LightType.Point, LightType.Directional, 48f, 1f, 1.5f)]
    [InlineData(LightType.Point, LightType.Directional, 10f, 1f, 0.5f)]
    [InlineData(LightType.Directional, LightType.Point, 40f, 1f, 2.5f)]
    [InlineData(LightType.Directional, LightType.Point, 60f, 1f, 0.5f)]
    [InlineData(LightType.Directional, LightType.Directional, 60f, 0.7f, 0.7f)]
    [InlineData(LightType.Point, LightType.Point, 20f, 3f, 3f)]
    public void LightIntensityIsConvertedBetweenLightKinds(LightType stored, LightType actual, float distance, float intensity, float expected)
    {
        var h = new HeadlessHost();
        var s = WithLight(h, actual, new Vector3(0, 0, -distance));
        var rec = new SlimeData { lightType = stored, lightIntensity = intensity, lightLocalPos = new SerializableVector3(0, 0, -distance), lightLocalRotation = new SerializableQuaternion(Quaternion.Identity) };
        rec.Apply(s);
        Assert.Equal(expected, s.slimeLight!.intensity, 1e-5f);
        // Apply adapts the intensity to the light that is there; it does not change the light's
        // kind to the stored one.
        Assert.Equal(actual, s.slimeLight.type);
        Assert.True(rec.hasLightData);
    }

    /// <summary>A record with no light of its own (the record defaults, a hand-made record, a missing or black
    /// colour, no strength) gets the scene's normal light, also after another slime changed the light.</summary>
    [Theory]
    [InlineData("defaults", true, true)]
    [InlineData("no colour", true, false)]
    [InlineData("black", true, false)]
    [InlineData("no strength", false, true)]
    [InlineData("own light", false, false)]
    public void A_record_without_a_light_of_its_own_gets_the_scenes_normal_light(string what, bool normalColour, bool normalStrength)
    {
        var h = new HeadlessHost();
        var s = WithLight(h, LightType.Directional, new Vector3(0, 0, -10));
        var normal = (color: new Color(1f, 0.98f, 0.95f, 1f), intensity: 1.1f);
        // The normal light has to be in place before the first Apply, because the red light
        // applied next overwrites these values on the light itself.
        s.slimeLight!.color = normal.color; s.slimeLight.intensity = normal.intensity;
        // Another slime first: a light of its own.
        new SlimeData { lightType = LightType.Directional, lightIntensity = 0.6f, lightColor = new SerializableColor(1, 0, 0, 1), lightLocalRotation = new SerializableQuaternion(Quaternion.Identity) }.Apply(s);
        // Makes sure the light really was changed, so that getting the normal values back later
        // means something.
        Assert.Equal(0.6f, s.slimeLight.intensity);
        var own = new SerializableColor(0.2f, 0.4f, 1f, 1f);
        // Colour and strength are replaced independently. A null or black colour gives the normal
        // colour but keeps the record's 0.9, and a strength of 0 gives the normal 1.1 but keeps
        // the record's colour. Black counts as missing even with an alpha of 1. The stored and
        // actual kinds are equal here, so no conversion blurs the numbers.
        var rec = what switch
        {
            "defaults" => new SlimeData(),
            "no colour" => new SlimeData { lightType = LightType.Directional, lightIntensity = 0.9f, lightColor = null },
            "black" => new SlimeData { lightType = LightType.Directional, lightIntensity = 0.9f, lightColor = new SerializableColor(0, 0, 0, 1) },
            "no strength" => new SlimeData { lightType = LightType.Directional, lightIntensity = 0f, lightColor = own },
            _ => new SlimeData { lightType = LightType.Directional, lightIntensity = 0.9f, lightColor = own },
        };
        rec.Apply(s);
        Assert.Equal(normalColour ? normal.color : own.ToColor(), s.slimeLight.color);
        Assert.Equal(normalStrength ? normal.intensity : 0.9f, s.slimeLight.intensity, 1e-5f);
    }

    [Fact]
    public void AnUnsupportedPairOfLightKindsIsLoggedAndUsesTheStoredIntensity()
    {
        var h = new HeadlessHost();
        var s = WithLight(h, LightType.Point, new Vector3(0, 0, -5));
        // There is no conversion from Spot to Point, so 1.25 must arrive unchanged and the error
        // in the log is the only sign of it.
        var rec = new SlimeData { lightType = LightType.Spot, lightIntensity = 1.25f, lightLocalRotation = new SerializableQuaternion(Quaternion.Identity) };
        rec.Apply(s);
        Assert.Equal(1.25f, s.slimeLight!.intensity);
        Assert.True(h.Logged("Unsupported light types: (lightType=Spot, l.type=Point", LogLevel.Error));
    }

    [Fact]
    public void TheReapplyVariantReadsEulerAnglesAndKeepsTheDecorationSettings()
    {
        var h = new HeadlessHost();
        var s = WithLight(h, LightType.Directional, Vector3.Zero);
        s.childCount = 77; s.childScale = 3;
        // The four rotation numbers are read by this overload as angles in degrees, not as a
        // quaternion: 90 about Y turns the forward axis Z onto X.
        var rec = new SlimeData { MyTexture = 12, childCount = 5, childScale = 0, lightType = LightType.Directional, lightIntensity = 1, lightLocalRotation = new SerializableQuaternion(0, 90, 0, 0) };
        rec.Apply(s, false);
        Assert.True(h.Logged("Updating slime with child 12"));
        // With false the slime keeps its own 77 decorations and ignores the record's 5; the call
        // with true further down takes them.
        Assert.Equal(77, s.childCount);
        var fwd = Vector3.Transform(Vector3.UnitZ, s.slimeLight!.transform.localRotation);
        // The absolute value accepts a turn to either side, so the test does not depend on the
        // sign convention of the rotation.
        Assert.Equal(1f, MathF.Abs(fwd.X), 1e-4f);
        rec.Apply(s, true);
        Assert.Equal(5, s.childCount);
        // A stored scale of 0 is replaced by 1.
        Assert.Equal(1f, s.childScale);
    }

    [Fact]
    public void AnEmptyRotationFallsBackToStraightAhead()
    {
        var h = new HeadlessHost();
        var s = WithLight(h, LightType.Directional, Vector3.Zero);
        // No lightLocalRotation is set, so Apply falls back to the identity rotation and logs a
        // warning. Other tests pass an identity rotation explicitly.
        new SlimeData { lightType = LightType.Directional }.Apply(s);
        Assert.Equal(Quaternion.Identity, s.slimeLight!.transform.localRotation);
        Assert.True(h.Logged("no valid light rotation", LogLevel.Warning));
    }

    [Fact]
    public void ChildrenComeFromTheAssetLibrary()
    {
        var h = new HeadlessHost();
        var s = SlimeKit.Bare(h, 9, 9);
        var template = new GameObject("Bead");
        Assets.Register("Meshes/Bead", template);
        // A material with an empty name still takes up a slot: the slime gets a list whose first
        // entry is null. A null array, tried next, gives no list at all.
        var rec = new SlimeData { childObject = "", childMaterials = new MaterialData?[] { new() { name = "" } } };
        rec.ApplyChildren(s);
        Assert.Null(s.childObject);
        Assert.NotNull(s.childMaterials);
        Assert.Null(s.childMaterials![0]);
        rec = new SlimeData { childObject = "Bead", childMaterials = null, childCount = 12, allowChild3dRotation = true };
        rec.ApplyChildren(s);
        // The slime gets the registered template itself, not a clone of it.
        Assert.Same(template, s.childObject);
        Assert.Null(s.childMaterials);
        Assert.Equal(12, s.childCount);
        Assert.True(s.allowChild3dRotation);
        // A name that is not found must clear the decoration from the step before, not leave the
        // old template in place.
        new SlimeData { childObject = "Missing" }.ApplyChildren(s);
        Assert.Null(s.childObject);
    }

    [Fact]
    public void ARecordNamesTheDecorationsWithoutTheirSuffixes()
    {
        var h = new HeadlessHost();
        var s = SlimeKit.Bare(h, 9, 9);
        // The suffixes " (Clone)" and " (Instance)" must go, since ApplyChildren looks the plain
        // names up in the library.
        s.childObject = new GameObject("Bead (Clone)");
        s.childMaterials = new List<Material?> { new Material("Gloop/Slime", "Bead Pink (Instance)"), null };
        var rec = new SlimeData(s);
        Assert.Equal("Bead", rec.childObject);
        Assert.Equal(2, rec.childMaterials!.Length);
        Assert.Equal("Bead Pink", rec.childMaterials[0]!.name);
        // The empty slot is kept as null, so the materials after it would not move to another
        // index.
        Assert.Null(rec.childMaterials[1]);
        // The bare slime has no light attached, and the record notes that.
        Assert.False(rec.hasLightData);
        // An empty list is recorded like a missing one, as null.
        s.childMaterials = new List<Material?>();
        Assert.Null(new SlimeData(s).childMaterials);
    }

    /// <summary>
    /// Major counts before minor and minor before patch, so 1.3.255 is before 1.4.0 and 2.0.0 is
    /// not before 1.255.255. An equal version is not "before", and an empty array ranks below
    /// 0.0.1.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 4, 9 }, 1, 5, 0, true)]
    [InlineData(new byte[] { 1, 5, 0 }, 1, 5, 0, false)]
    [InlineData(new byte[] { 1, 3, 255 }, 1, 4, 0, true)]
    [InlineData(new byte[] { 2, 0, 0 }, 1, 255, 255, false)]
    [InlineData(new byte[0], 0, 0, 1, true)]
    public void VersionsCompareByTheirNumber(byte[] version, int major, int minor, int patch, bool before)
        => Assert.Equal(before, new SlimeData { version = version }.IsBeforeVersion(major, minor, patch));
}
