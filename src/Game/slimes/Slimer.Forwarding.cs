/*
 * Keeps no copy of the values it exposes: each accessor goes to its owner at the moment of the
 * call, so a write through the component is seen by the next read on either side and nothing has
 * to be synchronised. The sheet and the collaborators must therefore exist before their members
 * are touched, as a null owner makes the accessor throw. Arrays and lists come back as references
 * to the owner's object, while numbers, flags and vectors come back as copies.
 */
using System.Numerics;
using Gloop.Game.Decorations;
using Gloop.Game.Simulation;

namespace Gloop.Game.Slimes;

// The sheet's lattice, parameters and state under the names the records, scenes and tests use: each one reads and
// writes the sheet's own field. Collaborators' state is forwarded likewise.
public sealed partial class Slimer
{
    /// <summary>The slime sheet this component drives.</summary>
    public SlimeSheet sheet => _sheet;

    /// <summary>
    /// Setting a size here passes on the number and allocates nothing in this accessor. A caller
    /// that resizes the lattice has to see that the vertex arrays match it: 41 by 82, for instance,
    /// means 3362 vertices.
    /// </summary>
    public int xmax { get => _sheet.xmax; set => _sheet.xmax = value; }
    public int ymax { get => _sheet.ymax; set => _sheet.ymax = value; }
    public float xSize { get => _sheet.xSize; set => _sheet.xSize = value; }
    public float ySize { get => _sheet.ySize; set => _sheet.ySize = value; }
    public int xmid { get => _sheet.xmid; set => _sheet.xmid = value; }
    public int ymid { get => _sheet.ymid; set => _sheet.ymid = value; }
    /// <summary>
    /// The getter returns the array itself, so writing origPos[5] through the component changes the
    /// sheet's element without using the setter. Assigning a whole array swaps the reference
    /// instead, and code that fetched the old one earlier goes on working on the old one.
    /// </summary>
    public Vector3[] origPos { get => _sheet.origPos; set => _sheet.origPos = value; }
    public Vector3[] newPos1 { get => _sheet.newPos1; set => _sheet.newPos1 = value; }
    public Vector3[] newPos2 { get => _sheet.newPos2; set => _sheet.newPos2 = value; }
    /// <summary>
    /// Fetch this again after anything that may swap buffers, because a reference held in a local
    /// does not follow a later assignment.
    /// </summary>
    public Vector3[] newPos { get => _sheet.newPos; set => _sheet.newPos = value; }
    public Vector3[] prevPos { get => _sheet.prevPos; set => _sheet.prevPos = value; }
    /// <summary>
    /// VectorData is a class, so changing a member of an element, such as its velocity, acts on the
    /// shared vertex state and needs no write back.
    /// </summary>
    public VectorData[] vecData { get => _sheet.vecData; set => _sheet.vecData = value; }
    public Vector2[] uvs { get => _sheet.uvs; set => _sheet.uvs = value; }
    public Vector2[] gridUvs { get => _sheet.gridUvs; set => _sheet.gridUvs = value; }
    public Color[] colors { get => _sheet.colors; set => _sheet.colors = value; }
    public int[] tris { get => _sheet.tris; set => _sheet.tris = value; }
    /// <summary>
    /// From here on the parameters are plain values passed through without clamping or checks, so
    /// the caller is responsible for sensible ranges.
    /// </summary>
    public float velocityDecay { get => _sheet.velocityDecay; set => _sheet.velocityDecay = value; }
    public float stretchFactor { get => _sheet.stretchFactor; set => _sheet.stretchFactor = value; }
    public float tightnessFactor { get => _sheet.tightnessFactor; set => _sheet.tightnessFactor = value; }
    public float physicsSpeed { get => _sheet.physicsSpeed; set => _sheet.physicsSpeed = value; }
    public FlipProtectionLevel flipProtectionLevel { get => _sheet.flipProtectionLevel; set => _sheet.flipProtectionLevel = value; }
    public bool isFixedDuringSwipe { get => _sheet.isFixedDuringSwipe; set => _sheet.isFixedDuringSwipe = value; }
    public float materialStickiness { get => _sheet.materialStickiness; set => _sheet.materialStickiness = value; }
    public float relativeMovementConstraint { get => _sheet.relativeMovementConstraint; set => _sheet.relativeMovementConstraint = value; }
    public float fingerPressStrength { get => _sheet.fingerPressStrength; set => _sheet.fingerPressStrength = value; }
    public float fingerRadius { get => _sheet.fingerRadius; set => _sheet.fingerRadius = value; }
    public float fingerStrength { get => _sheet.fingerStrength; set => _sheet.fingerStrength = value; }
    public bool isStickyBubble { get => _sheet.isStickyBubble; set => _sheet.isStickyBubble = value; }
    public float bubbleFrequency { get => _sheet.bubbleFrequency; set => _sheet.bubbleFrequency = value; }
    /// <summary>
    /// Passes on the level alone; isRefractionChanged has its own accessor, and this one does not
    /// raise it.
    /// </summary>
    public float refractionLevel { get => _sheet.refractionLevel; set => _sheet.refractionLevel = value; }
    public bool applyInitialForces { get => _sheet.applyInitialForces; set => _sheet.applyInitialForces = value; }
    /// <summary>
    /// Being a property, it cannot be passed by ref, and a compound assignment is a read followed
    /// by a write: doubling a speed of 1 reads 1 from the sheet and stores 2 there.
    /// </summary>
    public float currentPhysicsSpeed { get => _sheet.currentPhysicsSpeed; set => _sheet.currentPhysicsSpeed = value; }
    public float physicsStrength { get => _sheet.physicsStrength; set => _sheet.physicsStrength = value; }
    public bool isFingerActive { get => _sheet.isFingerActive; set => _sheet.isFingerActive = value; }
    public bool isRefractionChanged { get => _sheet.isRefractionChanged; set => _sheet.isRefractionChanged = value; }
    public float lastTotalVelocity { get => _sheet.lastTotalVelocity; set => _sheet.lastTotalVelocity = value; }

    // ---- switches of the reference passes (tests and benchmarks) ----
    internal bool scheduledRelaxation { get => _sheet.scheduledRelaxation; set => _sheet.scheduledRelaxation = value; }
    /// <summary>
    /// Acts on this component's sheet only, unlike useVectorShading, which is static and so changes
    /// the setting for every sheet in the process; a test that flips that one should put it back.
    /// </summary>
    internal bool fastTouches { get => _sheet.fastTouches; set => _sheet.fastTouches = value; }
    internal bool wideReach { get => _sheet.wideReach; set => _sheet.wideReach = value; }
    internal int[] _touchIndex { get => _sheet._touchIndex; set => _sheet._touchIndex = value; }
    internal float[] _touchWeight { get => _sheet._touchWeight; set => _sheet._touchWeight = value; }
    /// <summary>The vector shading passes run when the processor has them; tests switch them off to check the plain ones.</summary>
    internal static bool useVectorShading { get => SlimeSheet.useVectorShading; set => SlimeSheet.useVectorShading = value; }

    // ---- collaborators' state ----
    public float targetSlimeMoveAudioVol { get => _sound.targetSlimeMoveAudioVol; set => _sound.targetSlimeMoveAudioVol = value; }
    public float accelerometerUpdateInterval { get => _shake.accelerometerUpdateInterval; set => _shake.accelerometerUpdateInterval = value; }
    public float lowPassKernelWidthInSeconds { get => _shake.lowPassKernelWidthInSeconds; set => _shake.lowPassKernelWidthInSeconds = value; }
    public float shakeDetectionThreshold { get => _shake.shakeDetectionThreshold; set => _shake.shakeDetectionThreshold = value; }
    public float lowPassFilterFactor { get => _shake.lowPassFilterFactor; set => _shake.lowPassFilterFactor = value; }
    /// <summary>
    /// The getter returns a copy of the vector, so changing one component means building a new
    /// vector and assigning it whole.
    /// </summary>
    public Vector3 lowPassValue { get => _shake.lowPassValue; set => _shake.lowPassValue = value; }
    /// <summary>
    /// Passes on the whole number only; subCredit is set through its own accessor, so a caller
    /// resetting the balance has to consider both.
    /// </summary>
    public int credits { get => _credits.credits; set => _credits.credits = value; }
    public float subCredit { get => _credits.subCredit; set => _credits.subCredit = value; }
    public float slimeMoveTime { get => _credits.slimeMoveTime; set => _credits.slimeMoveTime = value; }
    public float lastFingerUpCreditTime { get => _credits.lastFingerUpCreditTime; set => _credits.lastFingerUpCreditTime = value; }
    public Finger? demoFinger { get => _onboarding.demoFinger; set => _onboarding.demoFinger = value; }
    public float slimeWaitTime { get => _onboarding.slimeWaitTime; set => _onboarding.slimeWaitTime = value; }
    public bool SlimeIsInMove { get => _onboarding.SlimeIsInMove; set => _onboarding.SlimeIsInMove = value; }
    /// <summary>
    /// May be null, so check before walking it; adding to the returned list changes the
    /// decorations' own list.
    /// </summary>
    public List<ChildSlime>? children { get => _decorations.children; set => _decorations.children = value; }
    public bool isChildCreationRunning { get => _decorations.isChildCreationRunning; set => _decorations.isChildCreationRunning = value; }
}
