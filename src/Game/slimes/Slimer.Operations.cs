using System.Numerics;
using Gloop.Game.Credits;
using Gloop.Game.Decorations;
using Gloop.Game.Simulation;

namespace Gloop.Game.Slimes;

// The slime's operations by their own names, each a call into the sheet or the collaborator that does the work.
public sealed partial class Slimer
{
    /// <summary>Credits for popping one sticky bubble.</summary>
    public const int BUBBLE_POP_CREDIT = SlimeCredits.BUBBLE_POP_CREDIT;
    /// <summary>Credits paid once to an installation upgraded from an app version that kept no version number.</summary>
    public const int UPGRADE_CREDIT = SlimeCredits.UPGRADE_CREDIT;
    /// <summary>Version written for installations that predate the "appVersion" key.</summary>
    public const float LEGACY_VERSION = SlimeCredits.LEGACY_VERSION;
    /// <summary>Anchor draws per decoration before giving up on finding one in view.</summary>
    public const int MAX_ANCHOR_DRAWS = SlimeDecorations.MAX_ANCHOR_DRAWS;

    // ---- the sheet ----

    /// <summary>Moves every free vertex by its decayed velocity; returns the summed speeds before decay.</summary>
    internal float Integrate() => _sheet.Integrate();

    /// <summary>Relaxes every vertex's springs, rows and columns from the middle outwards.</summary>
    internal void RelaxSprings() => _sheet.RelaxSprings();

    /// <summary>Relaxes the springs stored on vertex i, moving both ends at once.</summary>
    public void ApplyMaterialStretch(int i) => _sheet.ApplyMaterialStretch(i);

    /// <summary>Deforms one vertex: drag, press, pin, fold protection; a lifting finger kicks it in depth.
    /// pos is the vertex in prevPos, fingerPos the finger point of the sub-step, fingerDistance the finger's move.</summary>
    public void CalculateFingerTouch(Finger finger, int i, Vector3 pos, Vector3 fingerPos, Vector3 fingerDistance)
        => _sheet.CalculateFingerTouch(finger.Up, i, pos, fingerPos, fingerDistance);

    /// <summary>Lists the vertices the finger point f reaches with a weight above 0.25, in visiting order; returns how many.</summary>
    internal int GatherTouches(Vector3 f, float reach2, int xStart, int xEnd, int xStep, int yStart, int yEnd, int yStep)
        => _sheet.GatherTouches(f, reach2, xStart, xEnd, xStep, yStart, yEnd, yStep);

    /// <summary>Sub-steps of a finger that moved this far: one per 0.4 units, at least one and at most five.</summary>
    internal static int SubSteps(float moved) => SlimeSheet.SubSteps(moved);

    /// <summary>The k-th row (or column) of the centre-out order: mid, mid − 1, …, 0, then mid + 1, mid + 2, ….</summary>
    internal static int CentreOut(int k, int mid) => SlimeSheet.CentreOut(k, mid);

    internal static float Planar(Vector3 a, Vector3 b) => SlimeSheet.Planar(a, b);

    /// <summary>Exactly Planar(a, b) &gt; lim, mostly without the square root.</summary>
    internal static bool FartherThan(Vector3 a, Vector3 b, float lim) => SlimeSheet.FartherThan(a, b, lim);

    /// <summary>Gives a2 pulled back so that the move from a1 does not cross the line through b1 and b2 (planar; z of a2 kept).</summary>
    public static Vector3 HandleTriangleFlip(Vector3 a1, Vector3 a2, Vector3 b1, Vector3 b2) => SlimeSheet.HandleTriangleFlip(a1, a2, b1, b2);

    /// <summary>Rarely (by <see cref="bubbleFrequency"/>) raises a bubble at a random interior vertex that is on
    /// screen, not under the UI, not pinned and at least three vertices away from other bubbles.</summary>
    public void CreateBubbleEffect() => _sheet.CreateBubbleEffect();

    /// <summary>The pop of a sticky bubble centre touched by a finger.</summary>
    internal void PopBubble(int i) => _sheet.PopBubble(i);

    /// <summary>Texture coordinates that follow the vertices' x and y, shifted by the depth slopes (a refracting jelly).</summary>
    public void CalculateRefractions()
    {
        if (_sheet.CalculateRefractions()) mesh?.SetUVs(_sheet.uvs);
    }

    // ---- sound and shake ----

    /// <summary>Keeps the movement sound running. Its volume decides what is heard.</summary>
    internal void KeepMovementSoundAlive() => _sound.KeepMovementSoundAlive();

    /// <summary>Shake filter set-up (before the first frame).</summary>
    internal void PrepareShakeFilter() => _shake.Prepare();

    /// <summary>Shake detection: a jolt of the device or the left Shift key wakes the slime: full stiffness and a
    /// bit of movement sound.</summary>
    public void HandleDeviceShake()
    {
        if (!_shake.Detect()) return;
        _sound.Shaken();
        _sheet.Wake();
    }

    /// <summary>Movement sound volume: rises quickly towards the frame's target and falls back by the slime's own fall-off.</summary>
    internal void UpdateMovementVolume() => _sound.UpdateMovementVolume();

    /// <summary>Selects movement clip ID when it is in the table; any other ID leaves the channel as it is.</summary>
    public void ChangeSlimeAudio(int ID) => _sound.ChangeSlimeAudio(ID);

    // ---- credits ----

    /// <summary>Movement credits of one frame.</summary>
    public void CalculateCredits(float totalSlimeVelocity) => _credits.CalculateCredits(totalSlimeVelocity);

    /// <summary>Adds credits (may be negative) and stores them at once.</summary>
    public void AddCredits(int count) => _credits.AddCredits(count);

    /// <summary>Loads the credits and runs the first-start checks (before the first frame).</summary>
    internal void LoadCreditsAndFirstStart() => _credits.LoadCreditsAndFirstStart();

    // ---- onboarding ----

    /// <summary>Ends the demonstration: hides the onboarding panel and clears the demo flags.</summary>
    public void StopAnimation() => _onboarding.StopAnimation();

    /// <summary>Shows the onboarding panel with its hand marker.</summary>
    public void ShowOnboardPanel() => _onboarding.ShowOnboardPanel();

    /// <summary>After 8 s without touch while a stored slime is played, the onboarding panel comes back.</summary>
    internal void IdleHint() => _onboarding.IdleHint();

    // ---- decorations ----

    /// <summary>Replaces all decorations at once.</summary>
    public void CreateAllChildObjects() => _decorations.CreateAllChildObjects();

    /// <summary>Every decoration follows the surface.</summary>
    public void UpdateChildSlimes() => _decorations.UpdateChildSlimes();
}
