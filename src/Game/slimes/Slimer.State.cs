/*
 * Gives holders of an ISlimeState access to the component's public fields, which C# does not let
 * satisfy interface properties by themselves. Each accessor goes straight to its field, so a write
 * only stores the value: it checks no range and by itself rebuilds or recolours nothing.
 */
using Gloop.Game.Records;

namespace Gloop.Game.Slimes;

// The slime as the records and the stores see it (ISlimeState): the sheet's parameters are already properties
// (Slimer.Forwarding.cs); the component's own fields are mapped here.
public sealed partial class Slimer : ISlimeState
{
    /// <summary>
    /// The bare name on the right is the field, since an explicit implementation is reachable only
    /// through the interface; hence no recursion.
    /// </summary>
    Color ISlimeState.ambientLightColor { get => ambientLightColor; set => ambientLightColor = value; }
    bool ISlimeState.overrideTextureHue { get => overrideTextureHue; set => overrideTextureHue = value; }
    float ISlimeState.textureHue { get => textureHue; set => textureHue = value; }
    int ISlimeState.defaultSlimeIndex { get => defaultSlimeIndex; set => defaultSlimeIndex = value; }
    float ISlimeState.movementSoundDecayDuration { get => movementSoundDecayDuration; set => movementSoundDecayDuration = value; }
    bool ISlimeState.isStartAudioPlaying { get => isStartAudioPlaying; set => isStartAudioPlaying = value; }
    /// <summary>
    /// No setter: LookUpSceneObjects picks the light by renderQuality in Awake, and it stays null
    /// when the scene lacks that light.
    /// </summary>
    Light? ISlimeState.slimeLight => slimeLight;
    GameObject? ISlimeState.childObject { get => childObject; set => childObject = value; }
    /// <summary>
    /// Hands out the list itself, not a copy, so edits to it reach the component.
    /// </summary>
    List<Material?>? ISlimeState.childMaterials { get => childMaterials; set => childMaterials = value; }
    int ISlimeState.childCount { get => childCount; set => childCount = value; }
    bool ISlimeState.allowChild3dRotation { get => allowChild3dRotation; set => allowChild3dRotation = value; }
    float ISlimeState.childScale { get => childScale; set => childScale = value; }
}
