using Gloop.Game.Simulation;

namespace Gloop.Game.Records;

/// <summary>What a slime record is made from and applied to: the running slime's sheet parameters, its look and
/// sound settings, its light and its decorations, and the rebuild after a record was applied. The slime component
/// implements it; the records and the stores know only this, never the component.</summary>
public interface ISlimeState
{
    // ---- the sheet's parameters ----
    float velocityDecay { get; set; }
    float stretchFactor { get; set; }
    float tightnessFactor { get; set; }
    float physicsSpeed { get; set; }
    float materialStickiness { get; set; }
    float relativeMovementConstraint { get; set; }
    float fingerPressStrength { get; set; }
    bool isFixedDuringSwipe { get; set; }
    FlipProtectionLevel flipProtectionLevel { get; set; }
    float fingerRadius { get; set; }
    float fingerStrength { get; set; }
    bool isStickyBubble { get; set; }
    float bubbleFrequency { get; set; }
    float refractionLevel { get; set; }
    bool applyInitialForces { get; set; }

    // ---- look and sound ----
    Color ambientLightColor { get; set; }
    bool overrideTextureHue { get; set; }
    float textureHue { get; set; }
    /// <summary>The built-in texture the slime shows.</summary>
    int defaultSlimeIndex { get; set; }
    float movementSoundDecayDuration { get; set; }
    bool isStartAudioPlaying { get; set; }
    /// <summary>The light the record's light settings go to (none in a scene without one).</summary>
    Light? slimeLight { get; }

    // ---- decorations ----
    GameObject? childObject { get; set; }
    List<Material?>? childMaterials { get; set; }
    int childCount { get; set; }
    bool allowChild3dRotation { get; set; }
    float childScale { get; set; }

    /// <summary>Rebuilds the slime from its parameters (lattice, look, decorations).</summary>
    void Init();
}
