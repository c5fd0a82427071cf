using Gloop.Engine;

namespace Gloop.Game.Scenes;

/// <summary>The built-in slime records of the slime scene, by number.</summary>
public static class SlimePresets
{
    /// <summary>One record per built-in slime; entry k has MyTexture k (its material and preset number).</summary>
    public static SlimeData[] Build()
    {
        var list = new List<SlimeData>
        {
            // 0: stiff, bouncy jelly: strong springs, quick return, little press.
            Preset(0, tint: new Color(1f, 0.78f, 0.86f), p =>
            {
                p.velocityDecay = 0.06f; p.stretchFactor = 0.49f; p.tightnessFactor = 1.02f; p.physicsSpeed = 1f;
                p.materialStickiness = 0.1f; p.relativeMovementConstraint = 0.15f; p.fingerPressStrength = 0.35f;
                p.isFixedDuringSwipe = true; p.flipProtectionLevel = FlipProtectionLevel.High;
                p.fingerRadius = 0.9f; p.fingerStrength = 1f; p.refractionLevel = 0.6f;
            }),
            // 1: soft and wobbly: weak damping, slow springs, big soft finger.
            Preset(1, tint: new Color(0.8f, 0.92f, 1f), p =>
            {
                p.velocityDecay = 0.005f; p.stretchFactor = 0.3f; p.tightnessFactor = 1f; p.physicsSpeed = 0.7f;
                p.materialStickiness = 0.3f; p.relativeMovementConstraint = 0.25f; p.fingerPressStrength = 0.8f;
                p.isFixedDuringSwipe = false; p.flipProtectionLevel = FlipProtectionLevel.Med;
                p.fingerRadius = 1.3f; p.fingerStrength = 0.4f; p.refractionLevel = 1.5f; p.applyInitialForces = true;
            }),
            // 2: sticky: deep press, strong lift kick, vertices stay where the finger leaves them.
            Preset(2, tint: new Color(0.82f, 1f, 0.78f), p =>
            {
                p.velocityDecay = 0.02f; p.stretchFactor = 0.2f; p.tightnessFactor = 0.98f; p.physicsSpeed = 0.5f;
                p.materialStickiness = 1.2f; p.relativeMovementConstraint = 0.3f; p.fingerPressStrength = 1f;
                p.isFixedDuringSwipe = true; p.flipProtectionLevel = FlipProtectionLevel.Low;
                p.fingerRadius = 1f; p.fingerStrength = 0.8f; p.refractionLevel = 0.8f;
                p.isStickyBubble = true; p.bubbleFrequency = 0.4f; p.isStartAudioPlaying = true;
            }),
            // 3: glossy clear slime with strong refraction.
            Preset(3, tint: new Color(0.92f, 0.88f, 1f), p =>
            {
                p.velocityDecay = 0.01f; p.stretchFactor = 0.49f; p.tightnessFactor = 1f; p.physicsSpeed = 1f;
                p.materialStickiness = 0.4f; p.relativeMovementConstraint = 0.2f; p.fingerPressStrength = 0.6f;
                p.isFixedDuringSwipe = true; p.flipProtectionLevel = FlipProtectionLevel.None;
                p.fingerRadius = 1f; p.fingerStrength = 1f; p.refractionLevel = 6f;
            }),
            // 4: recoloured: the rainbow texture turned to a mint hue.
            Preset(4, tint: Color.white, p =>
            {
                p.velocityDecay = 0.01f; p.stretchFactor = 0.45f; p.physicsSpeed = 0.9f; p.tightnessFactor = 1f;
                p.materialStickiness = 0.5f; p.relativeMovementConstraint = 0.2f; p.fingerPressStrength = 0.5f;
                p.isFixedDuringSwipe = true; p.fingerRadius = 1f; p.fingerStrength = 1f; p.refractionLevel = 2f;
                p.overrideTextureHue = true; p.textureHue = 0.45f;
            }),
        };
        return list.ToArray();
    }

    static SlimeData Preset(int number, Color tint, Action<SlimeData> set)
    {
        var p = new SlimeData
        {
            MyTexture = number,
            SoundIndex = 0,
            ambientLightColor = new SerializableColor(tint),
            applyInitialForces = false,
            overrideTextureHue = false,
            textureHue = 0.5f,
            bubbleFrequency = 0,
            movementSoundDecayDuration = 0.8f,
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
}
