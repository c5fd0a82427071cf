using Gloop.Game.Records;
using Gloop.Game.Simulation;
using Gloop.Game.Storage;
using ContentLibrary = Gloop.Game.Content.ContentLibrary;
using D = Gloop.Game.Content.DecorationLibrary;
using S = Gloop.Game.Content.SlimeSounds;
using SlimeMaterialLibrary = Gloop.Game.Content.SlimeMaterialLibrary;

namespace Gloop.Game.Scenes;

/// <summary>The built-in slime records of the slime scene, by number. Entry k has MyTexture k: it is drawn with
/// material k of <see cref="SlimeMaterialLibrary"/> and tinted with that look's tint, so the feel, sound and
/// decorations written here go with the picture of the same number.</summary>
public static class SlimePresets
{
    /// <summary>Number of built-in slimes (one per slime material).</summary>
    public static int Count => SlimeMaterialLibrary.Count;

    static readonly string[] Candy = { D.CandyPink, D.CandyBlue, D.CandyYellow, D.CandyGreen, D.CandyPurple, D.CandyOrange };
    static readonly string[] Glitter = { D.GlitterGold, D.GlitterSilver, D.GlitterRose, D.GlitterHolo };

    /// <summary>One record per built-in slime; entry k has MyTexture k (its material and preset number).
    /// Decoration materials are described from the asset library, so it should hold the content already
    /// (<see cref="ContentLibrary.RegisterAll"/>); a missing one is described by name only.</summary>
    public static SlimeData[] Build()
    {
        var list = new List<SlimeData>
        {
            // 0 Clear: glossy see-through slime; the texture swims under strong refraction, a few air bubbles.
            Preset(0, p =>
            {
                p.velocityDecay = 0.01f; p.stretchFactor = 0.49f; p.tightnessFactor = 1f; p.physicsSpeed = 1f;
                p.materialStickiness = 0.4f; p.relativeMovementConstraint = 0.2f; p.fingerPressStrength = 0.6f;
                p.isFixedDuringSwipe = true; p.flipProtectionLevel = FlipProtectionLevel.None;
                p.fingerRadius = 1f; p.fingerStrength = 1f; p.refractionLevel = 6f;
                p.bubbleFrequency = 0.3f; p.isStartAudioPlaying = true;
                p.lightIntensity = 0.8f; // a pale picture: a softer key light keeps the highlight from washing it out
            }),
            // 1 Butter: butter-soft; weak damping, slow springs, a big soft finger that sinks in.
            Preset(1, p =>
            {
                p.velocityDecay = 0.005f; p.stretchFactor = 0.3f; p.tightnessFactor = 1f; p.physicsSpeed = 0.7f;
                p.materialStickiness = 0.3f; p.relativeMovementConstraint = 0.25f; p.fingerPressStrength = 0.8f;
                p.isFixedDuringSwipe = false; p.flipProtectionLevel = FlipProtectionLevel.Med;
                p.fingerRadius = 1.3f; p.fingerStrength = 0.4f; p.refractionLevel = 0.8f; p.applyInitialForces = true;
                p.movementSoundDecayDuration = 0.85f;
            }),
            // 2 Jelly: stiff and bouncy; strong springs, quick return, little press, folds never allowed.
            Preset(2, p =>
            {
                p.velocityDecay = 0.06f; p.stretchFactor = 0.49f; p.tightnessFactor = 1.02f; p.physicsSpeed = 1f;
                p.materialStickiness = 0.1f; p.relativeMovementConstraint = 0.15f; p.fingerPressStrength = 0.35f;
                p.isFixedDuringSwipe = true; p.flipProtectionLevel = FlipProtectionLevel.High;
                p.fingerRadius = 0.9f; p.fingerStrength = 1f; p.refractionLevel = 0.6f; p.applyInitialForces = true;
            }),
            // 3 Honey: sticky; deep press, a strong pull when the finger lifts, sticky bubbles to pop.
            Preset(3, p =>
            {
                p.velocityDecay = 0.02f; p.stretchFactor = 0.2f; p.tightnessFactor = 0.98f; p.physicsSpeed = 0.5f;
                p.materialStickiness = 1.2f; p.relativeMovementConstraint = 0.3f; p.fingerPressStrength = 1f;
                p.isFixedDuringSwipe = true; p.flipProtectionLevel = FlipProtectionLevel.Low;
                p.fingerRadius = 1f; p.fingerStrength = 0.8f; p.refractionLevel = 0.8f;
                p.isStickyBubble = true; p.bubbleFrequency = 0.4f; p.isStartAudioPlaying = true;
                p.movementSoundDecayDuration = 0.9f;
            }),
            // 4 Foam: bubbly and airy; bubbles rise all the time and foam balls float inside.
            Preset(4, p =>
            {
                p.velocityDecay = 0.05f; p.stretchFactor = 0.35f; p.physicsSpeed = 0.8f;
                p.materialStickiness = 0.2f; p.fingerPressStrength = 0.7f; p.isFixedDuringSwipe = false;
                p.flipProtectionLevel = FlipProtectionLevel.Med; p.fingerRadius = 1.2f; p.fingerStrength = 0.5f;
                p.refractionLevel = 0.3f; p.bubbleFrequency = 0.92f; p.movementSoundDecayDuration = 0.7f;
                Decorate(p, D.FoamBall, 80, 0.34f, tilt: false, D.FoamWhite, D.PastelPink, D.PastelBlue);
            }),
            // 5 Crunchy: dense and firm, packed with candy beads that roll with the surface.
            Preset(5, p =>
            {
                p.velocityDecay = 0.08f; p.stretchFactor = 0.45f; p.tightnessFactor = 1.05f; p.physicsSpeed = 0.9f;
                p.materialStickiness = 0.1f; p.relativeMovementConstraint = 0.15f; p.fingerPressStrength = 0.45f;
                p.flipProtectionLevel = FlipProtectionLevel.Low; p.fingerRadius = 0.8f; p.fingerStrength = 1.2f;
                p.refractionLevel = 0.4f; p.movementSoundDecayDuration = 0.7f;
                Decorate(p, D.Bead, 160, 0.25f, tilt: true, Candy);
            }),
            // 6 Glitter: a thousand flakes that tilt and flash with every slope of the surface.
            Preset(6, p =>
            {
                p.velocityDecay = 0.015f; p.stretchFactor = 0.45f; p.physicsSpeed = 1f;
                p.materialStickiness = 0.5f; p.fingerPressStrength = 0.6f;
                p.flipProtectionLevel = FlipProtectionLevel.None; p.refractionLevel = 2.5f;
                DecorateGlitter(p, D.Flake3D, 1000, 0.09f, Glitter);
            }),
            // 7 Galaxy: deep and smooth, a few tumbling stars; refraction bends the nebula.
            Preset(7, p =>
            {
                p.velocityDecay = 0.012f; p.stretchFactor = 0.42f; p.physicsSpeed = 0.85f;
                p.materialStickiness = 0.6f; p.fingerPressStrength = 0.7f; p.fingerRadius = 1.1f; p.fingerStrength = 0.8f;
                p.flipProtectionLevel = FlipProtectionLevel.Med; p.refractionLevel = 3f; p.applyInitialForces = true;
                DecorateGlitter(p, D.Star3D, 160, 0.17f, D.GlitterSilver, D.GlitterGold, D.PearlWhite);
            }),
            // 8 Pastel marble: thick and creamy, a wide gentle finger, slow to settle.
            Preset(8, p =>
            {
                p.velocityDecay = 0.03f; p.stretchFactor = 0.38f; p.physicsSpeed = 0.75f;
                p.materialStickiness = 0.7f; p.relativeMovementConstraint = 0.25f; p.fingerPressStrength = 0.8f;
                p.flipProtectionLevel = FlipProtectionLevel.Med; p.fingerRadius = 1.4f; p.fingerStrength = 0.5f;
                p.refractionLevel = 1.5f;
            }),
            // 9 Rainbow: glossy and lively, candy sprinkles keep their spin.
            Preset(9, p =>
            {
                p.velocityDecay = 0.02f; p.stretchFactor = 0.47f; p.physicsSpeed = 1f;
                p.materialStickiness = 0.4f; p.fingerPressStrength = 0.55f;
                p.flipProtectionLevel = FlipProtectionLevel.Low; p.refractionLevel = 2f;
                Decorate(p, D.Sprinkle, 400, 0.11f, tilt: false, Candy);
            }),
            // 10 Metallic: heavy liquid metal; barely wobbles, hard to tear, a slow pull on lift.
            Preset(10, p =>
            {
                p.velocityDecay = 0.1f; p.stretchFactor = 0.3f; p.physicsSpeed = 0.6f;
                p.materialStickiness = 0.9f; p.relativeMovementConstraint = 0.12f; p.fingerPressStrength = 0.4f;
                p.flipProtectionLevel = FlipProtectionLevel.High; p.fingerRadius = 0.9f; p.fingerStrength = 1.5f;
                p.refractionLevel = 0f; p.isStartAudioPlaying = true;
            }),
            // 11 Glow in the dark: dim light so the neon veins shine; springy, with rising bubbles.
            Preset(11, p =>
            {
                p.velocityDecay = 0.02f; p.stretchFactor = 0.48f; p.physicsSpeed = 1f;
                p.materialStickiness = 0.3f; p.fingerPressStrength = 0.6f;
                p.flipProtectionLevel = FlipProtectionLevel.None; p.refractionLevel = 1f;
                p.bubbleFrequency = 0.5f; p.lightIntensity = 0.55f;
            }),
            // 12 Cotton candy: fluffy; puffy springs, the softest press and a very wide finger.
            Preset(12, p =>
            {
                p.velocityDecay = 0.06f; p.stretchFactor = 0.25f; p.tightnessFactor = 0.95f; p.physicsSpeed = 0.55f;
                p.materialStickiness = 0.3f; p.relativeMovementConstraint = 0.3f; p.fingerPressStrength = 1f;
                p.isFixedDuringSwipe = false; p.flipProtectionLevel = FlipProtectionLevel.Med;
                p.fingerRadius = 1.6f; p.fingerStrength = 0.3f; p.refractionLevel = 0.3f; p.bubbleFrequency = 0.7f;
                p.movementSoundDecayDuration = 0.75f;
            }),
            // 13 Ocean: wavy water; waves run long, pearls drift, bubbles rise, strong refraction.
            Preset(13, p =>
            {
                p.velocityDecay = 0.008f; p.stretchFactor = 0.45f; p.physicsSpeed = 1f;
                p.materialStickiness = 0.3f; p.fingerPressStrength = 0.5f; p.fingerRadius = 1.2f; p.fingerStrength = 0.7f;
                p.isFixedDuringSwipe = false; p.flipProtectionLevel = FlipProtectionLevel.None;
                p.refractionLevel = 4.5f; p.bubbleFrequency = 0.8f; p.applyInitialForces = true;
                Decorate(p, D.Bead, 250, 0.1f, tilt: true, D.PearlWhite, D.PastelBlue, D.PastelMint);
            }),
            // 14 Lava: slow and heavy, glowing cracks, sticky blobs that stay until popped.
            Preset(14, p =>
            {
                p.velocityDecay = 0.12f; p.stretchFactor = 0.25f; p.physicsSpeed = 0.45f;
                p.materialStickiness = 1f; p.fingerPressStrength = 0.9f; p.fingerRadius = 1.1f; p.fingerStrength = 0.6f;
                p.flipProtectionLevel = FlipProtectionLevel.Low; p.refractionLevel = 0.5f;
                p.isStickyBubble = true; p.bubbleFrequency = 0.6f; p.lightIntensity = 0.7f;
                p.movementSoundDecayDuration = 0.9f;
            }),
            // 15 Mint choc chip: creamy ice cream with chocolate chips.
            Preset(15, p =>
            {
                p.velocityDecay = 0.05f; p.stretchFactor = 0.4f; p.physicsSpeed = 0.8f;
                p.materialStickiness = 0.5f; p.fingerPressStrength = 0.6f; p.fingerRadius = 1.1f;
                p.flipProtectionLevel = FlipProtectionLevel.Med; p.refractionLevel = 0.5f;
                Decorate(p, D.Sprinkle, 300, 0.1f, tilt: false, D.ChocBrown);
            }),
            // 16 Strawberry milk: milky and smooth, with tumbling candy hearts.
            Preset(16, p =>
            {
                p.velocityDecay = 0.03f; p.stretchFactor = 0.4f; p.physicsSpeed = 0.8f;
                p.materialStickiness = 0.5f; p.fingerPressStrength = 0.7f; p.fingerRadius = 1.2f; p.fingerStrength = 0.6f;
                p.flipProtectionLevel = FlipProtectionLevel.Low; p.refractionLevel = 1f; p.isStartAudioPlaying = true;
                Decorate(p, D.Heart3D, 180, 0.17f, tilt: true, D.CandyPink, D.PearlWhite, D.CandyRed);
            }),
            // 17 Grape: the wobbliest jelly; almost no damping, quivers long after a poke.
            Preset(17, p =>
            {
                p.velocityDecay = 0.004f; p.stretchFactor = 0.49f; p.tightnessFactor = 1.03f; p.physicsSpeed = 1f;
                p.materialStickiness = 0.15f; p.relativeMovementConstraint = 0.18f; p.fingerPressStrength = 0.45f;
                p.flipProtectionLevel = FlipProtectionLevel.High; p.fingerRadius = 0.9f; p.refractionLevel = 3f;
                p.applyInitialForces = true; p.movementSoundDecayDuration = 0.85f;
            }),
            // 18 Lemon: zingy and crackly, a sharp small finger, fizzing bubbles.
            Preset(18, p =>
            {
                p.velocityDecay = 0.025f; p.stretchFactor = 0.46f; p.physicsSpeed = 0.95f;
                p.materialStickiness = 0.6f; p.fingerPressStrength = 0.55f; p.fingerRadius = 0.9f; p.fingerStrength = 1.2f;
                p.flipProtectionLevel = FlipProtectionLevel.None; p.refractionLevel = 1.5f; p.bubbleFrequency = 0.6f;
            }),
            // 19 Unicorn swirl (the default slime): glittery pastel swirl with tumbling stars.
            Preset(19, p =>
            {
                p.velocityDecay = 0.015f; p.stretchFactor = 0.44f; p.physicsSpeed = 0.9f;
                p.materialStickiness = 0.6f; p.fingerPressStrength = 0.65f; p.fingerRadius = 1.1f; p.fingerStrength = 0.8f;
                p.flipProtectionLevel = FlipProtectionLevel.Med; p.refractionLevel = 2.5f;
                p.applyInitialForces = true; p.isStartAudioPlaying = true;
                DecorateGlitter(p, D.Star3D, 220, 0.2f, D.GlitterGold, D.PastelPink, D.PastelBlue, D.PastelLilac, D.GlitterRose);
            }),
            // 20 Bubblegum: chewy and stretchy; pulls far, snaps back on lift, gum bubbles to pop.
            Preset(20, p =>
            {
                p.velocityDecay = 0.03f; p.stretchFactor = 0.22f; p.tightnessFactor = 0.97f; p.physicsSpeed = 0.6f;
                p.materialStickiness = 1.4f; p.relativeMovementConstraint = 0.45f; p.fingerPressStrength = 0.8f;
                p.flipProtectionLevel = FlipProtectionLevel.Low; p.fingerStrength = 0.9f; p.refractionLevel = 0.6f;
                p.isStickyBubble = true; p.bubbleFrequency = 0.55f;
                Decorate(p, D.Heart3D, 120, 0.18f, tilt: true, D.PastelBlue, D.PearlWhite);
            }),
            // 21 Matcha: satin latte; soft and damped, a wide finger, folds never allowed.
            Preset(21, p =>
            {
                p.velocityDecay = 0.07f; p.stretchFactor = 0.33f; p.physicsSpeed = 0.65f;
                p.materialStickiness = 0.4f; p.fingerPressStrength = 0.85f; p.fingerRadius = 1.5f; p.fingerStrength = 0.4f;
                p.flipProtectionLevel = FlipProtectionLevel.High; p.refractionLevel = 0.4f;
            }),
            // 22 Black holo: glossy black with a thousand holographic flakes.
            Preset(22, p =>
            {
                p.velocityDecay = 0.01f; p.stretchFactor = 0.48f; p.physicsSpeed = 1f;
                p.materialStickiness = 0.35f; p.fingerPressStrength = 0.55f;
                p.flipProtectionLevel = FlipProtectionLevel.None; p.refractionLevel = 3.5f;
                DecorateGlitter(p, D.Flake3D, 1000, 0.08f, D.GlitterHolo, D.GlitterSilver);
            }),
            // 23 Recoloured: the candy-hearts picture turned to a mint hue.
            Preset(23, p =>
            {
                p.velocityDecay = 0.01f; p.stretchFactor = 0.45f; p.physicsSpeed = 0.9f; p.tightnessFactor = 1f;
                p.materialStickiness = 0.5f; p.relativeMovementConstraint = 0.2f; p.fingerPressStrength = 0.5f;
                p.isFixedDuringSwipe = true; p.fingerRadius = 1f; p.fingerStrength = 1f; p.refractionLevel = 2f;
                p.overrideTextureHue = true; p.textureHue = 0.45f;
            }),
            // 24 Peach: soft and velvety, slow to settle.
            Preset(24, p =>
            {
                p.velocityDecay = 0.04f; p.stretchFactor = 0.36f; p.physicsSpeed = 0.7f;
                p.materialStickiness = 0.6f; p.fingerPressStrength = 0.8f; p.fingerRadius = 1.3f; p.fingerStrength = 0.5f;
                p.flipProtectionLevel = FlipProtectionLevel.Low; p.refractionLevel = 1f;
            }),
            // 25 Gold: heavy liquid gold with golden flakes.
            Preset(25, p =>
            {
                p.velocityDecay = 0.09f; p.stretchFactor = 0.32f; p.physicsSpeed = 0.65f;
                p.materialStickiness = 0.8f; p.relativeMovementConstraint = 0.15f; p.fingerPressStrength = 0.45f;
                p.flipProtectionLevel = FlipProtectionLevel.Med; p.fingerRadius = 0.9f; p.fingerStrength = 1.3f;
                p.refractionLevel = 0f;
                DecorateGlitter(p, D.Flake3D, 400, 0.09f, D.GlitterGold);
            }),
            // 26 Cola: bouncy and fizzy; bubbles keep rising under the finger.
            Preset(26, p =>
            {
                p.velocityDecay = 0.02f; p.stretchFactor = 0.42f; p.physicsSpeed = 0.9f;
                p.materialStickiness = 0.45f; p.fingerPressStrength = 0.6f; p.refractionLevel = 2.5f;
                p.bubbleFrequency = 0.7f; p.isStartAudioPlaying = true;
            }),
            // 27 Lava lamp: slow and heavy; its picture flows upward all the time.
            Preset(27, p =>
            {
                p.velocityDecay = 0.06f; p.stretchFactor = 0.34f; p.physicsSpeed = 0.55f;
                p.materialStickiness = 0.7f; p.fingerPressStrength = 0.7f; p.fingerRadius = 1.3f; p.fingerStrength = 0.6f;
                p.flipProtectionLevel = FlipProtectionLevel.Low; p.refractionLevel = 1.5f;
            }),
        };
        return list.ToArray();
    }

    /// <summary>A record for slime <paramref name="number"/> with the shared defaults (the look's tint and
    /// suggested movement sound, the key light, no decorations), then the slime's own values.</summary>
    static SlimeData Preset(int number, Action<SlimeData> set)
    {
        var look = number < SlimeMaterialLibrary.Count ? SlimeMaterialLibrary.Looks[number] : null;
        var p = new SlimeData
        {
            MyTexture = number,
            SoundIndex = look?.SuggestedSound ?? S.WetSquish,
            ambientLightColor = new SerializableColor(look?.Tint ?? Color.white),
            applyInitialForces = false,
            overrideTextureHue = false,
            textureHue = 0.5f,
            bubbleFrequency = 0,
            isFixedDuringSwipe = true,
            flipProtectionLevel = FlipProtectionLevel.None,
            tightnessFactor = 1f,
            relativeMovementConstraint = 0.2f,
            fingerRadius = 1f,
            fingerStrength = 1f,
            movementSoundDecayDuration = 0.8f,
            // Every built-in slime answers a press with its touch sound.
            isStartAudioPlaying = true,
            // The slime light: a white key light from the upper left, in front of the sheet.
            hasLightData = true,
            lightType = LightType.Directional,
            lightIntensity = 1.1f,
            lightColor = new SerializableColor(1f, 0.98f, 0.95f, 1f),
            lightLocalPos = new SerializableVector3(-3f, 6f, -10f),
            lightLocalRotation = new SerializableQuaternion(Mathf.Euler(35f, 20f, 0f)),
            childObject = "",
            childCount = 0,
            childScale = 1f,
        };
        set(p);
        return p;
    }

    /// <summary>Decorations: <paramref name="count"/> copies of a template ("Meshes/" + name), drawn with the
    /// listed decoration materials.</summary>
    static void Decorate(SlimeData p, string template, int count, float scale, bool tilt, params string[] materials)
    {
        p.childObject = template;
        p.childCount = count;
        p.childScale = scale;
        p.allowChild3dRotation = tilt;
        p.childMaterials = materials.Select(Describe).ToArray();
    }

    /// <summary>Tilting glitter: the flakes are described half metallic, so they keep their colour in the slime
    /// and flash white when a slope turns them to the light (a fully metallic flake looks like a dark speck
    /// whenever it faces away from the light, which is most of the time).</summary>
    static void DecorateGlitter(SlimeData p, string template, int count, float scale, params string[] materials)
    {
        Decorate(p, template, count, scale, tilt: true, materials);
        foreach (var md in p.childMaterials!) md!.metallic = Math.Min(md.metallic, GlitterMetallic);
    }

    const float GlitterMetallic = 0.35f;

    /// <summary>The description of a library material: its colour and gloss values, no textures.</summary>
    static MaterialData Describe(string name)
    {
        var m = Assets.Load<Material>("Materials/" + name);
        if (m == null) return new MaterialData { name = name };
        return new MaterialData
        {
            name = name,
            color = new SerializableColor(m.color),
            mainTx = "", normalTx = "", detailAlbedoTx = "", metallicTx = "",
            smoothness = m.GetFloat("_GlossMapScale"),
            smoothnessMetallic = m.GetFloat("_Glossiness"),
            metallic = m.GetFloat("_Metallic"),
            normalScale = m.GetFloat("_BumpScale"),
            txOffset = new SerializableVector3(m.mainTextureOffset),
            txScale = new SerializableVector3(m.mainTextureScale),
            isEmission = m.IsKeywordEnabled("_EMISSION"),
            emissionColor = new SerializableColor(m.GetColor("_EmissionColor")),
            version = (byte[])SlimeStorage.currentVersion.Clone(),
        };
    }
}
