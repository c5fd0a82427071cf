/*
 * Checks the slime's physics one stage at a time, then as whole frames. Integrate derives
 * physicsStrength from the current stiffness, damps the velocities and moves the vertices;
 * RelaxSprings then visits the springs from the middle outwards, and ApplyMaterialStretch handles
 * those stored at one vertex. Tests that call the spring stage alone must set physicsStrength
 * themselves, since no Integrate has done so. The later classes run identical scenarios with
 * scheduledRelaxation off and on and demand equal bits, and the last one measures the memory a
 * frame allocates.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Scenes;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Simulation;

public class StepTests
{
    [Fact]
    public void ASheetAtRestStaysExactlyAtRest()
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 41, 82, 8.5f, 17f);
        for (int k = 0; k < 30; k++) s.FrameStep();
        // Equality is exact on purpose: a rounding residue in the springs, however small, would
        // feed the velocities and let an untouched sheet creep over many frames.
        Assert.Equal(s.origPos, s.newPos);
        Assert.All(s.vecData, v => Assert.Equal(Vector3.Zero, v.velocity));
        Assert.Equal(0f, s.lastTotalVelocity);
    }

    [Fact]
    public void BorderVerticesNeverMove()
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 12, 14);
        var r = new Random(3);
        // Border vertices get a random velocity too, so the test shows that they discard it and
        // not merely that nothing pushed them. The fixed seed repeats the same values in each run.
        foreach (var v in s.vecData) v.velocity = new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f);
        for (int k = 0; k < 40; k++) s.FrameStep();
        for (int y = 0; y < s.ymax; y++)
            for (int x = 0; x < s.xmax; x++)
            {
                int i = s.vi(x, y);
                if (!s.vecData[i].isFixed) continue;
                Assert.Equal(s.origPos[i], s.newPos[i]);
                Assert.Equal(Vector3.Zero, s.vecData[i].velocity);
            }
        // Some vertex has to move visibly, or a solver that did nothing would pass the loop above.
        Assert.Contains(s.newPos.Select((p, i) => (p - s.origPos[i]).Length()), d => d > 0.01f);
    }

    [Fact]
    public void APinnedVertexLosesItsVelocityAndIsFreeTheNextFrame()
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 9, 9);
        int i = s.vi(4, 4);
        var vd = s.vecData[i];
        vd.isCurFixed = true;
        vd.velocity = new Vector3(0, 0, 0.3f);
        s.vecData[s.vi(5, 4)].velocity = new Vector3(0, 0, 0.5f);
        var before = s.newPos[i];
        // The two stages are called by hand because FrameStep clears isCurFixed on a vertex that
        // is no bubble, as the end of this test shows, and the pin has to last through both.
        s.Integrate();
        s.RelaxSprings();
        Assert.Equal(before, s.newPos[i]);
        Assert.Equal(Vector3.Zero, vd.velocity);
        // The neighbour was pulled by the spring to the pinned vertex but the pinned one did not follow.
        Assert.NotEqual(s.origPos[s.vi(5, 4)], s.newPos[s.vi(5, 4)]);
        s.FrameStep();
        Assert.False(vd.isCurFixed);
    }

    [Fact]
    public void BubbleVerticesKeepTheirPinOverTheFlagReset()
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 9, 9);
        var b = s.vecData[s.vi(3, 3)];
        b.isBubble = true; b.isCurFixed = true;
        // This vertex is the control: it is pinned but no bubble, so the reset must free it while
        // the bubble keeps its pin.
        s.vecData[s.vi(5, 5)].isCurFixed = true;
        s.FrameStep();
        Assert.True(b.isCurFixed);
        Assert.False(s.vecData[s.vi(5, 5)].isCurFixed);
    }

    /// <summary>
    /// The rows bracket the switch between the two decays. A current stiffness 0.06 above its
    /// target still loses 30% of the velocity per frame, while a gap of 0.05 or none loses 1%.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.3f)]
    [InlineData(0.56f, 0.5f, 0.3f)]
    [InlineData(0.55f, 0.5f, 0.01f)]
    [InlineData(0.5f, 0.5f, 0.01f)]
    public void DecayIsStrongWhileTheStiffnessIsFarAboveItsTarget(float current, float target, float expectedDecay)
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 9, 9);
        s.physicsSpeed = target;
        s.currentPhysicsSpeed = current;
        var vd = s.vecData[s.vi(4, 4)];
        vd.velocity = new Vector3(0, 0, 1f);
        var before = s.newPos[s.vi(4, 4)];
        float total = s.Integrate();
        // The returned total is the speed before damping, so it is 1 whichever decay applies.
        Assert.Equal(1f, total);
        Assert.Equal(1f - expectedDecay, vd.velocity.Z);
        // The vertex moves by the velocity that is left after damping: with a decay of 0.3 it
        // rises by 0.7, not by 1.
        Assert.Equal(before.Z + (1f - expectedDecay), s.newPos[s.vi(4, 4)].Z);
        // Strength is the fourth power of the current stiffness, not of its target, so 0.5 gives
        // 0.0625 and a small change in stiffness is felt strongly.
        Assert.Equal(MathF.Pow(current, 4), s.physicsStrength);
    }

    [Fact]
    public void TotalVelocityIsMeasuredBeforeDecayAndIncludesPinnedVertices()
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 9, 9);
        s.vecData[s.vi(2, 2)].velocity = new Vector3(3, 4, 0);
        s.vecData[0].velocity = new Vector3(0, 0, 2);
        // The lengths are summed: (3, 4, 0) gives 5 and the corner vertex gives 2. The corner
        // counts although Integrate then clears its velocity without moving it.
        Assert.Equal(7f, s.Integrate());
        Assert.Equal(Vector3.Zero, s.vecData[0].velocity);
    }

    [Fact]
    public void OneSpringVisitRemovesNinetyEightPercentOfItsError()
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 6, 3, 5f, 2f);
        int a = s.vi(2, 1), b = s.vi(3, 1);
        // Leaves a single active spring, the one stored at a that leads to b, so the outcome can
        // be worked out by hand. The reference check is needed because springs stored at other
        // vertices may end at b as well.
        foreach (var v in s.vecData) foreach (var c in v.constraints) c.isActive = c.i == b && ReferenceEquals(v, s.vecData[a]);
        s.physicsStrength = 1;
        s.newPos[b] += new Vector3(0.5f, 0, 0.2f);
        float rest = s.vecData[a].constraints.First(c => c.i == b).restDistance;
        float before = (s.newPos[b] - s.newPos[a]).Length() - rest;
        var pa = s.newPos[a];
        s.ApplyMaterialStretch(a);
        float after = (s.newPos[b] - s.newPos[a]).Length() - rest;
        // One visit leaves 2% of the length error, so a spring 0.1 too long ends about 0.002 too
        // long.
        Assert.Equal(0.02f * before, after, 4);
        var moveA = s.newPos[a] - pa;
        // The correction goes into the velocity as well as the position. Both started from zero
        // velocity here, so a's shift and its velocity must match, and b's velocity is the exact
        // opposite.
        Assert.True((moveA - s.vecData[a].velocity).Length() < 1e-6f);
        Assert.Equal(-s.vecData[a].velocity, s.vecData[b].velocity);
    }

    [Fact]
    public void FixedEndsStayAndFixedBubblesFollowOnlyInThePlane()
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 6, 3, 5f, 2f);
        int a = s.vi(2, 1), b = s.vi(3, 1);
        foreach (var v in s.vecData) foreach (var c in v.constraints) c.isActive = c.i == b && ReferenceEquals(v, s.vecData[a]);
        s.physicsStrength = 1;
        // The offset has a part in X, Y and Z, so that a pull within the plane can be told from
        // one in depth.
        s.newPos[b] += new Vector3(0.5f, 0.1f, 0.2f);
        s.vecData[a].isCurFixed = true;
        s.vecData[b].isCurFixed = true;
        s.vecData[b].isBubble = true;
        var pa = s.newPos[a]; var pb = s.newPos[b];
        s.ApplyMaterialStretch(a);
        // Two pinned ends behave differently: the plain one does not move at all, while the bubble
        // is drawn back towards a in X but keeps its Z to the bit and gains no velocity.
        Assert.Equal(pa, s.newPos[a]);
        Assert.Equal(pb.Z, s.newPos[b].Z);
        Assert.True(s.newPos[b].X < pb.X);
        Assert.Equal(Vector3.Zero, s.vecData[b].velocity);
        // An inactive spring is skipped altogether.
        s.vecData[a].constraints.First(c => c.i == b).isActive = false;
        var now = s.newPos[b];
        s.ApplyMaterialStretch(a);
        Assert.Equal(now, s.newPos[b]);
    }

    [Theory]
    [InlineData(1.5f, 0.5f)]
    [InlineData(0.5f, 1.5f)]
    public void TightnessScalesTheLengthTheSpringsAimAt(float tightness, float lengthFactor)
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 6, 3, 5f, 2f);
        int a = s.vi(2, 1), b = s.vi(3, 1);
        foreach (var v in s.vecData) foreach (var c in v.constraints) c.isActive = c.i == b && ReferenceEquals(v, s.vecData[a]);
        // With stretchFactor at 0.5 a single visit reaches the aimed length to four decimals,
        // where the setting used in the 98 percent test leaves a remainder. In both rows the aimed
        // length is rest times (2 - tightness), so more tightness means shorter springs.
        s.physicsStrength = 1; s.stretchFactor = 0.5f; s.tightnessFactor = tightness;
        float rest = s.vecData[a].constraints.First(c => c.i == b).restDistance;
        s.ApplyMaterialStretch(a);
        Assert.Equal(rest * lengthFactor, (s.newPos[b] - s.newPos[a]).Length(), 4);
    }

    [Theory]
    [InlineData(5, new[] { 2, 1, 0, 3, 4 })]
    [InlineData(6, new[] { 3, 2, 1, 0, 4, 5 })]
    [InlineData(82, null)]
    public void RelaxationRunsFromTheMiddleOutwards(int count, int[]? expected)
    {
        // CentreOut maps step k to an index: it counts down from the middle to 0, then goes on
        // above the middle. For a count of 6 the middle is 3, which gives 3, 2, 1, 0 and then 4,
        // 5.
        var order = Enumerable.Range(0, count).Select(k => Slimer.CentreOut(k, count / 2)).ToArray();
        if (expected != null) Assert.Equal(expected, order);
        // Sorting the order must give back the plain range, so each index comes exactly once; a
        // gap would leave a row or column without relaxation.
        Assert.Equal(Enumerable.Range(0, count), order.OrderBy(v => v));
        if (count == 82) Assert.Equal(new[] { 41, 40 }, order.Take(2));
    }

    [Fact]
    public void StiffnessReturnsToItsTargetKeepingEightyPercentPerFrameAtForty()
    {
        var h = new HeadlessHost();
        var s = SlimeKit.Bare(h, 9, 9);
        h.Step(1, 1f / 40f);
        s.physicsSpeed = 0.5f;
        s.currentPhysicsSpeed = 1f;
        h.Step(1, 1f / 40f);
        // Each frame at 40 per second keeps 80% of the gap to the target: 0.5 shrinks to 0.4,
        // giving 0.9, and then to 0.32, giving 0.82.
        Assert.Equal(0.9f, s.currentPhysicsSpeed, 4);
        h.Step(1, 1f / 40f);
        Assert.Equal(0.82f, s.currentPhysicsSpeed, 4);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.8f, 0.9f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.5f, 0.5f)] // a share below nothing does not overshoot the target
    [InlineData(1.5f, 1f)]    // nor one above all move away from it
    [InlineData(float.NegativeInfinity, 0.5f)]
    public void TheStiffnessFollowIsAShareBetweenNothingAndAll(float follow, float expected)
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 5, 5);
        s.physicsSpeed = 0.5f;
        s.currentPhysicsSpeed = 1f;
        // The argument is the share of the gap that remains, so 0.8 gives 0.5 + 0.5 * 0.8 = 0.9.
        // It is held between 0 and 1: unclamped, -0.5 would give 0.25 and 1.5 would give 1.25.
        s.sheet.RelaxStiffness(follow);
        Assert.Equal(expected, s.currentPhysicsSpeed, 5);
    }

    [Fact]
    public void ASpringWhoseEndsCoincideChangesNothing()
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 6, 3, 5f, 2f);
        int a = s.vi(2, 1), b = s.vi(3, 1);
        foreach (var v in s.vecData) foreach (var c in v.constraints) c.isActive = c.i == b && ReferenceEquals(v, s.vecData[a]);
        s.physicsStrength = 1;
        s.newPos[b] = s.newPos[a]; // squashed onto each other: no direction to push in
        var p = s.newPos[a];
        s.ApplyMaterialStretch(a);
        // The spring is far from its rest length, yet it must be skipped: normalising a zero
        // vector would yield NaN, which would spread through the positions.
        Assert.Equal(p, s.newPos[a]);
        Assert.Equal(p, s.newPos[b]);
        Assert.Equal(Vector3.Zero, s.vecData[a].velocity);
        Assert.Equal(Vector3.Zero, s.vecData[b].velocity);
    }

    [Fact]
    public void WithoutStiffnessTheSpringsFadeOut()
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 9, 9);
        // Both values are set to zero because the current stiffness moves towards its target each
        // frame; with a target above zero the springs would come back.
        s.physicsSpeed = 0; s.currentPhysicsSpeed = 0;
        s.newPos[s.vi(4, 4)] += new Vector3(0, 0, 0.5f);
        var dent = s.newPos[s.vi(4, 4)];
        s.FrameStep();
        Assert.Equal(0f, s.physicsStrength);
        // Nothing but the springs pulls the sheet back to its flat shape, so at zero strength a
        // dent without velocity stays exactly where it is.
        Assert.Equal(dent, s.newPos[s.vi(4, 4)]);
    }
}

/// <summary>
/// Compares bare relaxation sweeps, without integration or fingers. The sizes reach down to 2 by 2
/// and 1 by 5, where each vertex lies on the border, so there the point is mainly that the schedule
/// copes with a lattice that has nothing to move.
/// </summary>
public class RelaxationOrderTests
{
    /// <summary>The relaxation runs from a schedule that reorders spring visits sharing no vertex; the result must
    /// be the plain centre-out sweep's, bit for bit, also with pinned and bubble vertices and inactive springs about,
    /// and after a spring was added to the lattice behind the schedule's back.</summary>
    [Theory]
    [InlineData(41, 82, false)]
    [InlineData(41, 82, true)]
    [InlineData(9, 7, false)]
    [InlineData(5, 3, true)]
    [InlineData(3, 4, false)]
    [InlineData(2, 2, false)]
    [InlineData(1, 5, false)]
    public void ScheduledSweepGivesExactlyThePlainSweep(int xmax, int ymax, bool addSpring)
    {
        // Each run builds its own slime and its own generator with the same seed, so both start
        // from identical positions, pins and cut springs. A random draw made in one run only would
        // shift the later ones and spoil the comparison.
        int[] Run(bool scheduled)
        {
            var s = SlimeKit.Bare(new HeadlessHost(), xmax, ymax, 6f, 9f);
            s.scheduledRelaxation = scheduled;
            var r = new Random(7);
            for (int i = 0; i < s.newPos.Length; i++)
            {
                if (s.vecData[i].isFixed) continue;
                s.newPos[i] += new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f) * 0.3f;
                s.vecData[i].velocity = new Vector3(0, 0, (float)r.NextDouble() * 0.1f);
                if (r.Next(9) == 0) s.vecData[i].isCurFixed = true;
                // A bubble is pinned as well, which takes the branch where it follows in the plane
                // only; the line above makes plain pins.
                if (r.Next(11) == 0) { s.vecData[i].isBubble = true; s.vecData[i].isCurFixed = true; }
                foreach (var c in s.vecData[i].constraints) if (r.Next(13) == 0) c.isActive = false;
            }
            s.physicsStrength = 0.8f;
            // The first sweep comes before the spring is added, so any schedule built by then is
            // out of date and the two sweeps below must take the new spring in.
            s.RelaxSprings();
            // The spring runs from the middle to the last vertex inside the border: (20, 41) to
            // (39, 80) on the 41 by 82 sheet, and (2, 1) to (3, 1) on the 5 by 3 one.
            if (addSpring) s.AddConstraint(xmax / 2, ymax / 2, xmax - 2, ymax - 2, 0.5f);
            for (int k = 0; k < 2; k++) s.RelaxSprings();
            return SlimeKit.Bits(s.newPos.Concat(s.vecData.Select(v => v.velocity))).ToArray();
        }
        Assert.Equal(Run(false), Run(true));
    }

    /// <summary>Vertices squashed onto their neighbours (springs of length zero) in the middle of the sheet, where
    /// the schedule visits them four at a time: both sweeps skip those springs and agree bit for bit.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpringsWhoseEndsCoincideAreSkippedByBothSweeps(bool scheduled)
    {
        int[] Run(bool sched)
        {
            var s = SlimeKit.Bare(new HeadlessHost(), 9, 9, 6f, 6f);
            s.scheduledRelaxation = sched;
            // Vertices 2, 4 and 6 of row 4 are put onto 3, 5 and 7. The next statement reads the
            // already moved (4, 4), so (4, 3), (4, 4) and (5, 4) all end up on one point.
            for (int x = 2; x <= 6; x += 2) s.newPos[s.vi(x, 4)] = s.newPos[s.vi(x + 1, 4)];
            s.newPos[s.vi(4, 3)] = s.newPos[s.vi(4, 4)];
            s.physicsStrength = 0.8f;
            for (int k = 0; k < 3; k++) s.RelaxSprings();
            // The bit comparison alone is not enough, since two runs that broke in the same way
            // could still agree.
            Assert.True(SlimeKit.AllFinite(s.newPos), "a position went NaN");
            Assert.True(s.vecData.All(v => float.IsFinite(v.velocity.X) && float.IsFinite(v.velocity.Y) && float.IsFinite(v.velocity.Z)));
            return SlimeKit.Bits(s.newPos.Concat(s.vecData.Select(v => v.velocity))).ToArray();
        }
        // The false case compares the plain sweep with itself, which checks that it repeats and
        // stays finite; the true case compares the two sweeps.
        Assert.Equal(Run(false), Run(scheduled));
    }
}

public class ScheduledFrameTests
{
    /// <summary>Whole frames with fingers dragging, pinning and lifting, some bubbles and a spring added midway: the
    /// frame step's fused integrate-and-sweep must give the plain steps' shape and velocities bit for bit.</summary>
    [Theory]
    [InlineData(FlipProtectionLevel.None)]
    [InlineData(FlipProtectionLevel.Med)]
    public void FramesWithTheScheduleEqualPlainFrames(FlipProtectionLevel level)
    {
        // Everything that shapes the outcome, the host included, is created anew here, so the
        // second run inherits nothing from the first.
        int[] Run(bool scheduled)
        {
            var h = new HeadlessHost(1080, 1920);
            var s = SlimeKit.Bare(h, 41, 82, 8.5f, 17f);
            h.Step(1, 1f / 40f);
            s.scheduledRelaxation = scheduled;
            s.flipProtectionLevel = level;
            s.physicsSpeed = 0.7f;
            foreach (int b in new[] { s.vi(17, 36), s.vi(20, 41), s.vi(25, 47) }) { s.vecData[b].isBubble = true; s.vecData[b].isCurFixed = true; }
            h.FingerDown(1, 440, 860);
            h.FingerDown(2, 640, 1060);
            h.Step(1, 1f / 40f);
            for (int k = 1; k <= 12; k++)
            {
                // The fingers drift apart, from (440, 860) to (272, 752) and from (640, 1060) to
                // (772, 1240) after twelve moves, and so drag different regions of the sheet.
                h.FingerMove(1, 440 - 14 * k, 860 - 9 * k);
                h.FingerMove(2, 640 + 11 * k, 1060 + 15 * k);
                h.Step(1, 1f / 40f);
                // The spring is added after the sixth move has been stepped, so the frames before
                // it use the old set of springs and the remaining moves and the lift use the new
                // one.
                if (k == 6) s.AddConstraint(20, 41, 22, 44, 0.8f);
            }
            h.FingerUp(1); h.FingerUp(2);
            // The first of these frames handles the lifts; the others let the motion run on, so
            // that a small difference between the two runs has time to show.
            h.Step(8, 1f / 40f);
            return SlimeKit.Bits(s.newPos.Concat(s.vecData.Select(v => v.velocity))).ToArray();
        }
        Assert.Equal(Run(false), Run(true));
    }
}

public class StepAllocationTests
{
    [Fact]
    public void TheFrameStepAllocatesNothing()
    {
        var h = new HeadlessHost();
        var s = SlimeKit.Bare(h, 41, 82, 8.5f, 17f, x => x.refractionLevel = 0.5f);
        h.Step(1, 1f / 40f);
        // The list and its fingers are created once and then changed in place, so the test's own
        // frame loop adds nothing to the measurement.
        var fingers = new List<Finger> { new() { Index = 0, Set = true, LastSet = true }, new() { Index = 1, Set = true, LastSet = true } };
        s.fingerSource = fingers;
        float a = 0;
        void Frame()
        {
            a += 0.15f;
            for (int k = 0; k < fingers.Count; k++)
            {
                // The old position has to be saved before the new one is written; the other way
                // round both would be equal and the finger would never drag the sheet.
                fingers[k].LastScreenPosition = fingers[k].ScreenPosition;
                // The fingers circle the point (540, 960) at a radius of 150, half a turn apart,
                // so the sheet is being dragged in each measured frame.
                fingers[k].ScreenPosition = new System.Numerics.Vector2(540 + 150 * MathF.Cos(a + k * MathF.PI), 960 + 150 * MathF.Sin(a + k * MathF.PI));
            }
            s.FrameStep();
        }
        // The warm-up lets one-time work, such as buffers made on first use, happen before
        // counting starts. At 0.15 radians a frame, 300 frames make about seven turns.
        for (int k = 0; k < 300; k++) Frame();
        // The counter only grows and covers the current thread alone, so the difference is what
        // counts, and allocations on other threads would not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 100; k++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
