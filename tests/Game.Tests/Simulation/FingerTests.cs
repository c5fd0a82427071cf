/*
 * Checks how fingers press, drag, pin and let go of the slime sheet, from one vertex up to whole
 * frames. CalculateFingerTouch reads a vertex from prevPos and writes it to newPos; FingerPass
 * runs it for the fingers in fingerSource and swaps the two buffers after a finger, so the next
 * one builds on its result. FrameStep adds the rest of the frame, with its guard against invalid
 * numbers. The last three classes compare a fast path (FartherThan, fastTouches, wideReach) with
 * its plain counterpart, down to the bits where floats are returned. Slimes come from
 * SlimeKit.Bare, and screen points from SlimeKit.ToScreen.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Simulation;

public class FingerTests
{
    /// <summary>A flat 9 × 9 sheet of 8.5 × 8.5 units (cells of 1.0625), centre vertex (4, 4) at the origin.</summary>
    static Slimer Flat(HeadlessHost h, Action<Slimer>? set = null)
    {
        // Nine vertices span eight cells, so 8.5 / 8 gives the cell of 1.0625 that the fold and
        // tear tests reckon with.
        var s = SlimeKit.Bare(h, 9, 9, 8.5f, 8.5f, set);
        // The depth is cleared in both buffers and in the rest shape; a value left in one of them
        // would come back after a swap.
        for (int i = 0; i < s.newPos.Length; i++) { s.newPos1[i].Z = 0; s.newPos2[i].Z = 0; s.origPos[i].Z = 0; }
        return s;
    }

    /// <summary>
    /// With nine vertices to a row this is index 4 + 4 · 9 = 40, far enough from the border to have
    /// all eight neighbours.
    /// </summary>
    static int Centre(Slimer s) => s.vi(4, 4);

    /// <summary>
    /// The radius is 1 throughout, but the touch ends earlier: between 0.80 and 0.82 at full
    /// strength and between 0.61 and 0.63 at strength 0. The last row lies beyond the radius
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.80f, true)]
    [InlineData(1f, 0.82f, false)]
    [InlineData(0f, 0.61f, true)]
    [InlineData(0f, 0.63f, false)]
    [InlineData(0.5f, 1.01f, false)]
    public void TheFallOffLimitsTheReachOfAFinger(float strength, float distance, bool touched)
    {
        var s = Flat(new HeadlessHost(), x => { x.fingerStrength = strength; x.fingerRadius = 1f; });
        int i = Centre(s);
        var f = s.prevPos[i] + new Vector3(distance, 0, 0);
        s.CalculateFingerTouch(SlimeKit.Finger(), i, s.prevPos[i], f, Vector3.Zero);
        Assert.Equal(touched, s.vecData[i].isCurFixed);
        // An untouched vertex still has to be copied to newPos. The buffers swap, so leaving it
        // out would bring back an older position.
        if (!touched) Assert.Equal(s.prevPos[i], s.newPos[i]);
        else Assert.NotEqual(s.prevPos[i].Z, s.newPos[i].Z);
    }

    [Fact]
    public void AFingerHeldStillPressesAndPins()
    {
        var s = Flat(new HeadlessHost());
        int i = Centre(s);
        s.CalculateFingerTouch(SlimeKit.Finger(), i, s.prevPos[i], s.prevPos[i], Vector3.Zero);
        // w = 1 / (1 + e^-13.5); t = min((0.5w + 0.5)·3.4·0.5, 0 + 0.5w) = 0.5w; z = 6·(t − 0.7t) / 10 = 0.18t.
        float w = 1f / (1f + MathF.Exp(-13.5f));
        // With t = 0.5w, 0.18t comes to 0.09w. The weight w is within two millionths of 1 right
        // under the finger, so the vertex sinks by almost exactly 0.09.
        Assert.Equal(0.09f * w, s.newPos[i].Z, 6);
        // The finger did not move, so the press must act on depth alone.
        Assert.Equal(s.prevPos[i].X, s.newPos[i].X);
        Assert.Equal(s.prevPos[i].Y, s.newPos[i].Y);
        Assert.True(s.vecData[i].isCurFixed);
    }

    [Fact]
    public void ANegativePressStrengthLiftsTowardsTheViewer()
    {
        var s = Flat(new HeadlessHost(), x => x.fingerPressStrength = -0.5f);
        int i = Centre(s);
        s.CalculateFingerTouch(SlimeKit.Finger(), i, s.prevPos[i], s.prevPos[i], Vector3.Zero);
        float w = 1f / (1f + MathF.Exp(-13.5f));
        // The same amount as an ordinary press with the sign turned round; negative Z points at
        // the viewer.
        Assert.Equal(-0.09f * w, s.newPos[i].Z, 6);
    }

    [Fact]
    public void SwipePinFollowsTheSlimeSetting()
    {
        var s = Flat(new HeadlessHost(), x => x.isFixedDuringSwipe = false);
        int i = Centre(s);
        // The pin is set beforehand to show that a touch writes the slime's setting into the flag,
        // clearing it as well as setting it.
        s.vecData[i].isCurFixed = true;
        s.CalculateFingerTouch(SlimeKit.Finger(), i, s.prevPos[i], s.prevPos[i], Vector3.Zero);
        Assert.False(s.vecData[i].isCurFixed);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1.0f, false)]
    public void ADragThatWouldTearFromANeighbourKeepsThePlaneButStillPresses(float dx, bool moves)
    {
        // The small radius keeps the neighbours out of it. A drag of 0.5 leaves the left neighbour
        // 1.0625 + 0.5 = 1.5625 away and is allowed; one of 1.0 would make it 2.0625 and is
        // refused in the plane.
        var s = Flat(new HeadlessHost(), x => { x.relativeMovementConstraint = 0.2f; x.fingerRadius = 0.5f; });
        int i = Centre(s);
        var pos = s.prevPos[i];
        s.CalculateFingerTouch(SlimeKit.Finger(), i, pos, pos, new Vector3(dx, 0, 0));
        float w = 1f / (1f + MathF.Exp(-13.5f));
        // The vertex follows the finger by its weight, w · dx, which directly under the finger is
        // almost the whole way.
        if (moves) Assert.Equal(pos.X + w * dx, s.newPos[i].X);
        else Assert.Equal(pos.X, s.newPos[i].X);
        Assert.Equal(pos.Y, s.newPos[i].Y);
        // The depth is the same in both rows: refusing the drag must not cancel the press.
        Assert.Equal(0.09f * w, s.newPos[i].Z, 6);
    }

    [Fact]
    public void HighFoldProtectionLeavesAFoldingVertexExactlyWhereItWas()
    {
        // The loose movement limit lets the long drag get past the tear test, so that the fold
        // protection is what decides.
        var s = Flat(new HeadlessHost(), x => { x.flipProtectionLevel = FlipProtectionLevel.High; x.relativeMovementConstraint = 1f; x.fingerRadius = 0.5f; });
        int i = Centre(s);
        // A depth other than zero shows that the press is dropped as well: the result must equal
        // this position in all three coordinates.
        var pos = s.prevPos[i] with { Z = 0.02f };
        s.prevPos[i] = pos;
        // 1.5 is more than one cell of 1.0625, so the vertex would pass the next column and turn
        // triangles over.
        s.CalculateFingerTouch(SlimeKit.Finger(), i, pos, pos, new Vector3(1.5f, 0, 0));
        Assert.Equal(pos, s.newPos[i]);
        // A drag that folds nothing goes through.
        s.CalculateFingerTouch(SlimeKit.Finger(), i, pos, pos, new Vector3(0.5f, 0.2f, 0));
        Assert.NotEqual(pos.X, s.newPos[i].X);
    }

    /// <summary>
    /// The next column lies 1.0625 away, and a protected vertex stops at 90 % of that: 0.9 · 1.0625
    /// = 0.95625. Without protection it goes the full 1.5.
    /// </summary>
    [Theory]
    [InlineData(FlipProtectionLevel.None, 1.5f)]
    [InlineData(FlipProtectionLevel.Low, 0.95625f)]
    [InlineData(FlipProtectionLevel.Med, 0.95625f)]
    public void LowAndMediumProtectionStopTheVertexShortOfTheFold(FlipProtectionLevel level, float expectedX)
    {
        var s = Flat(new HeadlessHost(), x => { x.flipProtectionLevel = level; x.relativeMovementConstraint = 1f; x.fingerRadius = 0.5f; });
        int i = Centre(s);
        var pos = s.prevPos[i];
        s.CalculateFingerTouch(SlimeKit.Finger(), i, pos, pos, new Vector3(1.5f, 0, 0));
        // The tolerance covers the weight, which is slightly below 1 even at the centre of the
        // finger.
        Assert.Equal(expectedX, s.newPos[i].X, 1e-4f);
        Assert.Equal(0f, s.newPos[i].Y, 5);
        // Unlike the high level, these levels still let the press through.
        Assert.True(s.newPos[i].Z > 0);
    }

    [Fact]
    public void TriangleFlipClampsOnlyAMoveThatCrossesTheLine()
    {
        var a1 = new Vector3(0, 0, 0);
        // The edge lies on x = 1, so the results can be read straight from the X values of the
        // moves.
        var b1 = new Vector3(1, -1, 0); var b2 = new Vector3(1, 1, 0);
        // Crosses x = 1: stops at 90 % of the way to the crossing, depth of a2 kept.
        Assert.Equal(new Vector3(0.9f, 0, 0.3f), Slimer.HandleTriangleFlip(a1, new Vector3(2, 0, 0.3f), b1, b2));
        // Ends before the line: unchanged.
        Assert.Equal(new Vector3(0.5f, 0, 0.3f), Slimer.HandleTriangleFlip(a1, new Vector3(0.5f, 0, 0.3f), b1, b2));
        // Moves away from the line: unchanged.
        Assert.Equal(new Vector3(-2, 0, 0), Slimer.HandleTriangleFlip(a1, new Vector3(-2, 0, 0), b1, b2));
        // Parallel to the line: unchanged.
        Assert.Equal(new Vector3(0, 3, 0), Slimer.HandleTriangleFlip(a1, new Vector3(0, 3, 0), b1, b2));
        // Straight up across y = 1, measured along y.
        var up = Slimer.HandleTriangleFlip(a1, new Vector3(0, 2, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0));
        // The way from 0 to 2 meets the edge at 1, and 90 % of that is 0.9. X does not change on
        // this move, so it could not be used to measure the crossing.
        Assert.Equal(0f, up.X, 6); Assert.Equal(0.9f, up.Y, 6);
        // No move at all.
        Assert.Equal(a1, Slimer.HandleTriangleFlip(a1, a1, b1, b2));
        // Ending exactly on the line is not a crossing; starting on it is.
        Assert.Equal(new Vector3(1, 0, 0), Slimer.HandleTriangleFlip(a1, new Vector3(1, 0, 0), b1, b2));
        // The crossing is at the start, so 90 % of the way to it is no way at all and the vertex
        // stays at 1.
        var fromLine = Slimer.HandleTriangleFlip(new Vector3(1, 0, 0), new Vector3(2, 0, 0), b1, b2);
        Assert.Equal(1f, fromLine.X, 6);
    }

    [Fact]
    public void ALiftingFingerKicksInDepthByTheStickiness()
    {
        var s = Flat(new HeadlessHost(), x => x.materialStickiness = 0.6f);
        s.currentPhysicsSpeed = 0.5f;
        int i = Centre(s);
        // Not set now but set in the last frame: this is the one frame in which a finger lifts.
        var up = SlimeKit.Finger(set: false, lastSet: true);
        s.vecData[i].velocity = new Vector3(0.1f, 0.2f, 0.3f);
        s.CalculateFingerTouch(up, i, s.prevPos[i], s.prevPos[i], Vector3.Zero);
        // The kick is 0.5 · -2 · 0.6 = -0.6, which takes the depth speed from 0.3 to -0.3 and
        // leaves the plane alone. The expression is written out so that it rounds the same way for
        // the exact comparison.
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f + 0.5f * -2f * 0.6f), s.vecData[i].velocity);
        // The lift changes the velocity only; the shape is passed on unchanged and the vertex is
        // not held.
        Assert.Equal(s.prevPos[i], s.newPos[i]);
        Assert.False(s.vecData[i].isCurFixed);
    }

    [Fact]
    public void TouchingABubbleCentrePopsItAndLaysItFlat()
    {
        var h = new HeadlessHost();
        var s = Flat(h);
        int c = Centre(s);
        // In a sheet nine wide, ± 9 is the next row and ± 8 and ± 10 are the diagonals, so these
        // are the eight neighbours.
        var ring = new List<int> { c - 1, c + 1, c - 9, c + 9, c - 10, c - 8, c + 8, c + 10 };
        s.vecData[c].childBubbles = ring; s.vecData[c].isBubble = true;
        foreach (int r in ring) s.vecData[r].isBubble = true;
        // The raised centre is put into both buffers, as it would be after some frames at rest.
        s.prevPos[c].Z = -2.5f;
        s.newPos[c].Z = -2.5f;
        s.CalculateFingerTouch(SlimeKit.Finger(), c, s.prevPos[c], s.prevPos[c], Vector3.Zero);
        Assert.Null(s.vecData[c].childBubbles);
        Assert.False(s.vecData[c].isBubble);
        Assert.All(ring, r => Assert.False(s.vecData[r].isBubble));
        Assert.Equal(0f, s.newPos[c].Z);
        // The buffer that was read is flattened too; otherwise the old height would return from
        // there.
        Assert.Equal(0f, s.prevPos[c].Z);
        // A bubble vertex that is not a centre is left alone.
        s.vecData[c + 1].isBubble = true;
        // A value that cannot occur on this sheet shows that the touch writes the vertex: it must
        // be replaced by the previous position, not merely left as it was.
        s.newPos[c + 1] = new Vector3(9, 9, 9);
        s.CalculateFingerTouch(SlimeKit.Finger(), c + 1, s.prevPos[c + 1], s.prevPos[c + 1], Vector3.Zero);
        Assert.Equal(s.prevPos[c + 1], s.newPos[c + 1]);
        Assert.False(s.vecData[c + 1].isCurFixed);
    }

    /// <summary>
    /// The rows fit one step for every 0.4 units begun, with at least one and at most five: 0.41
    /// needs two, 1.2 three and 2.0 five, while 2.5 would need seven and is held at five.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.4f, 1)]
    [InlineData(0.41f, 2)]
    [InlineData(1.2f, 3)]
    [InlineData(2.0f, 5)]
    [InlineData(2.5f, 5)]
    [InlineData(40f, 5)]
    public void LongMovesAreSplitIntoAtMostFiveSubSteps(float moved, int steps) => Assert.Equal(steps, Slimer.SubSteps(moved));

    /// <summary>A finger record at two screen points (previous, current).</summary>
    static Finger At(Vector2 last, Vector2 cur, bool set = true, bool lastSet = true, int index = 0)
        => new() { Index = index, Set = set, LastSet = lastSet, LastScreenPosition = last, ScreenPosition = cur, StartScreenPosition = last };

    [Fact]
    public void WithOneSubStepTheFingerActsAtItsPreviousPosition()
    {
        var h = new HeadlessHost();
        // The radius is smaller than a cell, so a finger on one vertex cannot reach the next.
        var s = Flat(h, x => x.fingerRadius = 0.6f);
        var from = SlimeKit.ToScreen(s, s.origPos[s.vi(2, 4)]);
        // 0.3 units stay within the 0.4 of a single sub-step.
        var to = SlimeKit.ToScreen(s, s.origPos[s.vi(2, 4)] + new Vector3(0.3f, 0, 0));
        s.fingerSource = new List<Finger> { At(from, to) };
        s.FingerPass();
        Assert.True(s.vecData[s.vi(2, 4)].isCurFixed);
        Assert.False(s.vecData[s.vi(3, 4)].isCurFixed);
        // The vertex under the previous position moves along with the finger, to the right.
        Assert.True(s.newPos[s.vi(2, 4)].X > s.origPos[s.vi(2, 4)].X);
        Assert.True(s.isFingerActive);
    }

    [Fact]
    public void EveryFingerStartsFromThePreviousFingersResult()
    {
        var h = new HeadlessHost();
        var s = Flat(h, x => x.fingerRadius = 0.6f);
        var p1 = SlimeKit.ToScreen(s, s.origPos[s.vi(2, 2)]);
        var p2 = SlimeKit.ToScreen(s, s.origPos[s.vi(6, 6)]);
        // The fingers stand still and lie four cells apart in both directions, so their presses
        // cannot mix.
        s.fingerSource = new List<Finger> { At(p1, p1), At(p2, p2, index: 1) };
        s.FingerPass();
        // The first press must survive the second finger's turn. Had that finger started from the
        // shape at the beginning of the pass, this dent would be gone.
        Assert.True(s.newPos[s.vi(2, 2)].Z > 0.05f);
        Assert.True(s.newPos[s.vi(6, 6)].Z > 0.05f);
        // Two swaps: the current shape is back in the first buffer.
        Assert.Same(s.newPos1, s.newPos);
    }

    [Fact]
    public void FingersThatStartedOnTheInterfaceAreIgnored()
    {
        var s = Flat(new HeadlessHost());
        var p = SlimeKit.ToScreen(s, Vector3.Zero);
        var f = At(p, p + new Vector2(50, 0));
        f.StartedOverGui = true;
        s.fingerSource = new List<Finger> { f };
        var before = s.newPos;
        s.FingerPass();
        // No swap took place, so an ignored finger costs no pass over the sheet at all.
        Assert.Same(before, s.newPos);
        Assert.All(s.vecData, v => Assert.False(v.isCurFixed));
        Assert.False(s.isFingerActive);
    }

    [Fact]
    public void AFingerWithoutAValidPositionIsSkippedAndLoggedOnce()
    {
        var h = new HeadlessHost();
        var s = Flat(h);
        var p = SlimeKit.ToScreen(s, Vector3.Zero);
        // The invalid value sits once in the previous and once in the current point, followed by a
        // good finger that must still be served.
        s.fingerSource = new List<Finger> { At(new Vector2(float.NaN, 3), p), At(p, new Vector2(float.PositiveInfinity, 0)), At(p, p, index: 2) };
        s.FingerPass();
        s.FingerPass();
        // Two bad fingers in two passes give four occasions but only one line, so the log is not
        // flooded on every frame.
        Assert.Equal(1, h.LogLines.Count(l => l.text.Contains("has no valid screen position")));
        Assert.True(s.vecData[Centre(s)].isCurFixed);
        Assert.True(SlimeKit.AllFinite(s.newPos));
    }

    [Fact]
    public void TwoFingersLiftingWithinHalfASecondEarnOnce()
    {
        var h = new HeadlessHost();
        var s = Flat(h);
        // 0.75 s of running time takes the slime past the half-second wait before the first lift.
        h.Step(30, 1f / 40f);
        var p = SlimeKit.ToScreen(s, Vector3.Zero);
        int c0 = s.credits;
        s.fingerSource = new List<Finger> { At(p, p, set: false), At(p, p, set: false, index: 1) };
        s.FingerPass();
        // Both fingers lift in the same pass, and the second finds the credit already given.
        Assert.Equal(c0 + Slimer.FINGER_UP_CREDIT, s.credits);
        // 8 frames of 1/40 s are 0.2 s, still inside the wait.
        h.Step(8, 1f / 40f);
        s.fingerSource = new List<Finger> { At(p, p, set: false) };
        s.FingerPass();
        Assert.Equal(c0 + Slimer.FINGER_UP_CREDIT, s.credits);
        // 16 more frames make 0.6 s since the paid lift. The unpaid lift lies only 0.4 s back, so
        // the wait is counted from the last payment and an ignored lift does not start it again.
        h.Step(16, 1f / 40f);
        s.FingerPass();
        Assert.Equal(c0 + 2 * Slimer.FINGER_UP_CREDIT, s.credits);
        // The stored amount has to keep up with the one in memory.
        Assert.Equal(Settings.GetInt("credits", 0), s.credits);
    }

    [Fact]
    public void ARealDragHidesTheOnboardingPanelButAStillFingerDoesNot()
    {
        var h = new HeadlessHost();
        var s = Flat(h);
        var panel = new GameObject("OnboardPanel");
        s.OnboardPanel = panel;
        var p = SlimeKit.ToScreen(s, Vector3.Zero);
        s.fingerSource = new List<Finger> { At(p, p) };
        s.FingerPass();
        // A finger that is down is not enough; the panel goes only when the previous and the
        // current position differ.
        Assert.True(panel.activeSelf);
        s.fingerSource = new List<Finger> { At(p, p + new Vector2(40, 0)) };
        s.FingerPass();
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void DisableFingersMakesTheSlimeIgnoreTheCurrentFingers()
    {
        var h = new HeadlessHost();
        var s = Flat(h);
        var p = SlimeKit.ToScreen(s, Vector3.Zero);
        // This finger comes through the host's input and not through fingerSource, so the whole
        // way from the screen to the sheet is covered.
        h.FingerDown(3, p.X, p.Y);
        h.Step(1, 1f / 40f);
        Assert.True(s.vecData[Centre(s)].isCurFixed);
        s.DisableFingers();
        // The fingers are marked as if they had started on the interface, which is the mark the
        // finger pass already skips.
        Assert.All(Input.fingers, f => Assert.True(f.StartedOverGui));
        h.Step(1, 1f / 40f);
        // The finger is still down, but the pin of the last frame is gone: a pin holds only as
        // long as a touch renews it.
        Assert.False(s.vecData[Centre(s)].isCurFixed);
    }

    [Fact]
    public void TheMovementSoundTargetFollowsTheFastestFinger()
    {
        var h = new HeadlessHost();
        var s = Flat(h);
        var p = SlimeKit.ToScreen(s, Vector3.Zero);
        var q = SlimeKit.ToScreen(s, new Vector3(0.1f, 0, 0));
        s.fingerSource = new List<Finger> { At(p, q) };
        // Starts from silence, so the target found afterwards was set by this pass.
        s.targetSlimeMoveAudioVol = 0;
        s.FingerPass();
        // A move of 0.1 units gives 0.3; the ten times longer move below ends at 1, the upper
        // limit. Three decimals allow for the way through screen coordinates and back.
        Assert.Equal(0.3f, s.targetSlimeMoveAudioVol, 3);
        s.fingerSource = new List<Finger> { At(p, SlimeKit.ToScreen(s, new Vector3(1f, 0, 0))) };
        s.FingerPass();
        Assert.Equal(1f, s.targetSlimeMoveAudioVol);
    }
}

/// <summary>
/// Feeds unusable settings and values into whole frames, to see that no invalid number reaches the
/// shape or the mesh.
/// </summary>
public class FingerBadInputTests
{
    /// <summary>
    /// NaN needs a row of its own: every ordered comparison with it is false, so a check for a
    /// radius of zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void AFingerRadiusWithoutReachLeavesTheSheetAlone(float radius)
    {
        var h = new HeadlessHost();
        var s = SlimeKit.Bare(h, 9, 9, 8f, 8f, x => x.fingerRadius = radius);
        var p = SlimeKit.ToScreen(s, Vector3.Zero);
        s.fingerSource = new List<Finger> { new() { Set = true, LastSet = true, ScreenPosition = p, LastScreenPosition = p } };
        // Several frames, because a bad value in one frame would be read back and spread in the
        // next.
        for (int k = 0; k < 3; k++) s.FrameStep();
        Assert.True(SlimeKit.AllFinite(s.newPos));
        // The shape must not have been rescued either: a radius without reach has to be turned
        // away before it does harm.
        Assert.False(h.Logged("restoring the last valid shape"));
    }

    [Fact]
    public void AnInvalidVelocityIsCaughtBeforeTheDecorationsAndCreditsSeeIt()
    {
        var h = new HeadlessHost();
        var s = SlimeKit.Bare(h, 9, 9, 8f, 8f);
        // A single bad velocity is enough, since the movement step would carry it into the
        // position.
        s.vecData[s.vi(4, 4)].velocity = new Vector3(float.NaN, 0, 0);
        s.FrameStep();
        Assert.True(SlimeKit.AllFinite(s.newPos));
        Assert.True(SlimeKit.AllFinite(s.mesh!.Vertices.ToArray()));
        // Here the rescue is expected: the frame notices the bad shape, puts back the last valid
        // one and says so as an error.
        Assert.True(h.Logged("restoring the last valid shape", LogLevel.Error));
    }
}

public class TearTestTests
{
    /// <summary>The drag's tear test skips the square root away from the limit; right at the limit, where rounding
    /// decides, it must still answer exactly as comparing the rounded planar distance would.</summary>
    [Fact]
    public void TheTearTestAgreesWithTheRoundedDistanceEverywhere()
    {
        // The fixed seed makes a failure repeatable.
        var r = new Random(11);
        // The odd limits are those where comparing squares goes wrong: the square of 1e-20 is too
        // small for a float to keep its precision, that of the largest float overflows, and zero,
        // negative, NaN and infinite limits need the same answer as the plain comparison.
        var limits = new[] { 0.05f, 0.2f, 0.24f, 1f, 1.7f, 3.3f, 1e-20f, 0f, -1f, float.NaN, float.PositiveInfinity, float.MaxValue };
        foreach (float lim in limits)
        {
            // For a positive finite limit three of every four distances lie within six
            // representable floats of it, where the rounding decides. The fourth is spread over 0
            // to 3.
            for (int k = 0; k < 20000; k++)
            {
                var a = new Vector3((float)r.NextDouble() * 4 - 2, (float)r.NextDouble() * 4 - 2, 0);
                float ang = (float)(r.NextDouble() * Math.PI * 2);
                // Mostly right at the limit, give or take a few units in the last place.
                float dist = float.IsFinite(lim) && lim > 0 && k % 4 != 0
                    ? BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(lim) + r.Next(-6, 7))
                    : (float)r.NextDouble() * 3;
                // The points differ by 1 in depth, which a planar distance must not count.
                var b = a + new Vector3(dist * MathF.Cos(ang), dist * MathF.Sin(ang), 1);
                Assert.Equal(Slimer.Planar(a, b) > lim, Slimer.FartherThan(a, b, lim));
            }
        }
        var nan = new Vector3(float.NaN, 0, 0);
        Assert.Equal(Slimer.Planar(nan, Vector3.Zero) > 1f, Slimer.FartherThan(nan, Vector3.Zero, 1f));
        // The squares of these coordinates do not fit in a float, so this covers overflow from the
        // points and not from the limit.
        var far = new Vector3(1e30f, 1e30f, 0);
        Assert.Equal(Slimer.Planar(far, -far) > 1f, Slimer.FartherThan(far, -far, 1f));
    }
}

/// <summary>
/// Guards the fast finger loop: a change to the touch rules has to be made in both paths, or these
/// rows fail.
/// </summary>
public class TouchLoopTests
{
    /// <summary>The finger pass works the common touch out in its own loop; with fingers held, lifted, several
    /// sub-steps, bubbles about and each fold protection, the shape, pins and velocities must be those of touching
    /// vertex by vertex, bit for bit.</summary>
    [Theory]
    [InlineData(FlipProtectionLevel.None, false, 30f)]
    [InlineData(FlipProtectionLevel.None, false, 260f)]
    [InlineData(FlipProtectionLevel.Low, false, 90f)]
    [InlineData(FlipProtectionLevel.High, false, 90f)]
    [InlineData(FlipProtectionLevel.None, true, 40f)]
    public void TheTouchLoopEqualsTouchingVertexByVertex(FlipProtectionLevel level, bool lift, float step)
    {
        // Builds the same slime from the same seed on each call, so the only difference between
        // two runs is the path taken.
        int[] Run(bool fast)
        {
            var h = new HeadlessHost(1080, 1920);
            var s = SlimeKit.Bare(h, 41, 82, 8.5f, 17f);
            h.Step(1, 1f / 40f);
            s.fastTouches = fast;
            s.flipProtectionLevel = level;
            var r = new Random(5);
            for (int i = 0; i < s.newPos.Length; i++)
            {
                // Border vertices are left in place; the sheet hangs on them.
                if (s.vecData[i].isFixed) continue;
                var jitter = new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f) * 0.08f;
                // The same shift of at most 0.04 per axis goes into both buffers, so they still
                // describe one shape.
                s.newPos1[i] += jitter; s.newPos2[i] += jitter;
                // About one vertex in 40 becomes a bubble vertex without children, which a touch
                // must pass over, so the fast loop meets this case in the middle of its run.
                if (r.Next(40) == 0) s.vecData[i].isBubble = true;
            }
            // The first finger always drags; the second drags or, in the last row, lifts. The step
            // is in pixels, and the long one of 260 is there to bring on several sub-steps.
            var fingers = new List<Finger>
            {
                new() { Index = 0, Set = true, LastSet = true, LastScreenPosition = new Vector2(500, 900), ScreenPosition = new Vector2(500 + step, 900 + step / 2) },
                new() { Index = 1, Set = !lift, LastSet = true, LastScreenPosition = new Vector2(620, 1010), ScreenPosition = new Vector2(620 - step / 3, 1010 + step) },
            };
            s.fingerSource = fingers;
            s.FingerPass();
            // Comparing bits leaves no tolerance and even tells 0 from -0. The pins are put last,
            // so the final 41 · 82 numbers are ones and zeros whose sum counts the pinned
            // vertices.
            return SlimeKit.Bits(s.newPos.Concat(s.prevPos).Concat(s.vecData.Select(v => v.velocity)))
                .Concat(s.vecData.Select(v => v.isCurFixed ? 1 : 0)).ToArray();
        }
        var plain = Run(false);
        Assert.Equal(plain, Run(true));
        // The fingers did touch the sheet.
        Assert.True(plain.Skip(plain.Length - 41 * 82).Sum() > 20);
    }
}

/// <summary>
/// Guards the wide reach test: the order of the list matters as well as its content, because the
/// vertices are worked through in that order.
/// </summary>
public class WideReachTests
{
    /// <summary>The reach test runs eight vertices at a time with a bit per column; on lattices of many widths (one
    /// and two words of bits, a last chunk that overlaps), in every visiting direction, it must list the same
    /// vertices in the same order with the same weights as the vertex-by-vertex test.</summary>
    [Theory]
    [InlineData(10, 12)]
    [InlineData(41, 82)]
    [InlineData(66, 30)]
    [InlineData(82, 40)]
    [InlineData(131, 20)]
    public void TheWideReachTestEqualsTheOneByOne(int xmax, int ymax)
    {
        // Without the border the widths leave 8, 39, 64, 80 and 129 columns: a single chunk of
        // eight, whole chunks, and chunks with seven or one left over.
        var h = new HeadlessHost(1080, 1920);
        var s = SlimeKit.Bare(h, xmax, ymax, 8.5f, 17f, x => x.fingerRadius = 2.5f);
        var r = new Random(xmax);
        // Small shifts of up to 0.05 take the vertices off the regular grid, so the edge of the
        // reach does not fall alike in every row.
        for (int i = 0; i < s.prevPos.Length; i++)
            if (!s.vecData[i].isFixed) s.prevPos[i] += new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, 0) * 0.1f;
        // A vertex with NaN must be judged the same way by both tests, also when it shares a chunk
        // with good ones.
        s.prevPos[s.vi(xmax / 2, ymax / 2)].X = float.NaN;
        // The lists are sized for the worst case, in which every vertex is in reach.
        if (s._touchIndex.Length < s.prevPos.Length) { s._touchIndex = new int[s.prevPos.Length]; s._touchWeight = new float[s.prevPos.Length]; }
        // The middle, two places close to corners and one far off the sheet, where both lists must
        // be empty.
        foreach (var f in new[] { Vector3.Zero, new Vector3(-3.9f, 7.2f, 0), new Vector3(4.1f, -8f, 0), new Vector3(30f, 0, 0) })
        foreach (int xs in new[] { 1, -1 })
        foreach (int ys in new[] { 1, -1 })
        {
            (int[], float[]) Gather(bool wide)
            {
                s.wideReach = wide;
                // Each direction is given as start, end and step, and the end is not visited.
                // Upwards from 1 to xmax - 1 and downwards from xmax - 2 to 0 both cover columns 1
                // to xmax - 2, so the border is left out either way.
                int n = xs > 0
                    ? (ys > 0 ? s.GatherTouches(f, 4f, 1, xmax - 1, 1, 1, ymax - 1, 1) : s.GatherTouches(f, 4f, 1, xmax - 1, 1, ymax - 2, 0, -1))
                    : (ys > 0 ? s.GatherTouches(f, 4f, xmax - 2, 0, -1, 1, ymax - 1, 1) : s.GatherTouches(f, 4f, xmax - 2, 0, -1, ymax - 2, 0, -1));
                // Copied out at once, because the second run writes into the same arrays.
                return (s._touchIndex.Take(n).ToArray(), s._touchWeight.Take(n).ToArray());
            }
            var (i1, w1) = Gather(false);
            var (i2, w2) = Gather(true);
            Assert.Equal(i1, i2);
            // The weights are compared as bits, so a different rounding in the wide version would
            // show.
            Assert.Equal(w1.Select(BitConverter.SingleToInt32Bits), w2.Select(BitConverter.SingleToInt32Bits));
            // Two empty lists would agree as well; in the middle of the sheet there must be
            // something to compare.
            if (f == Vector3.Zero) Assert.True(i1.Length > 2);
        }
    }
}
