/*
 * Drives a SlimeSheet directly, with hand-made SheetFinger values in the sheet's own coordinates,
 * and checks what its Step method does to positions, velocities and events. A test usually builds
 * a sheet, subscribes to an event, changes newPos or vecData in place, steps once or twice and
 * compares the result with origPos or an earlier copy. Settings go in before Build and vertex
 * changes after it, because the arrays are empty until then. Shapes are mostly compared through
 * SlimeKit.Bits, which leaves no room for rounding differences.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Modes;
using Gloop.Game.Onboarding;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Tests.Simulation;

/// <summary>The slime sheet on its own, without a scene: its frame, its fingers in its own frame, its events.</summary>
public class SlimeSheetTests
{
    /// <summary>
    /// The set callback runs before Build, so the built sheet already has the test's settings. With
    /// the default 21 by 21 vertices the indices run from 0 to 20, which makes vi(10, 10) the exact
    /// middle.
    /// </summary>
    static SlimeSheet Sheet(int xmax = 21, int ymax = 21, float size = 8f, Action<SlimeSheet>? set = null)
    {
        var s = new SlimeSheet { xmax = xmax, ymax = ymax, xSize = size, ySize = size };
        set?.Invoke(s);
        s.Build();
        return s;
    }

    /// <summary>
    /// The demo flag changes three things together: the finger's index, isDemo and countsAsPlay. A
    /// real finger has index 0, which the event checks rely on.
    /// </summary>
    static SheetFinger Finger(Vector3 last, Vector3 current, bool down = false, bool up = false, bool demo = false)
        => new(demo ? SlimeOnboarding.DemoFingerIndex : 0, last, current, down, up, isDemo: demo, countsAsPlay: !demo);

    /// <summary>A dent pushed in by hand, so that the frames have something to relax.</summary>
    static void Dent(Vector3[] pos, VectorData[] vd, int centre)
    {
        pos[centre].Z += 0.6f;
        vd[centre].velocity = new Vector3(0.05f, -0.02f, 0.1f);
    }

    [Fact]
    public void TheSheetOnItsOwnStepsAsTheComponentDoesBitForBit()
    {
        var host = new HeadlessHost();
        var slime = SlimeKit.Bare(host, 21, 21, 8f, 8f, x => x.refractionLevel = 0.5f);
        var sheet = Sheet(set: x => x.refractionLevel = 0.5f);
        int c = sheet.vi(10, 10);
        Dent(slime.newPos, slime.vecData, c);
        Dent(sheet.newPos, sheet.vecData, c);
        for (int k = 0; k < 12; k++)
        {
            slime.FrameStep();
            // The sheet is handed its time factor by the caller, while the component's FrameStep
            // takes no argument. Both must work with the same factor for the stiffness and the
            // shape to stay equal to the last bit.
            sheet.Step(ReadOnlySpan<SheetFinger>.Empty, GameUtils.LerpTimeFactor(0.8f, -1f, -1f));
        }
        Assert.Equal(SlimeKit.Bits(slime.newPos), SlimeKit.Bits(sheet.newPos));
        Assert.Equal(SlimeKit.Bits(slime.mesh!.Normals.ToArray()), SlimeKit.Bits(sheet.normals));
        Assert.Equal(slime.mesh.UV.ToArray(), sheet.uvs);
        Assert.Equal(slime.currentPhysicsSpeed, sheet.currentPhysicsSpeed);
        // Without this check the comparisons above would also pass if neither sheet had kept any
        // trace of the dent.
        Assert.NotEqual(sheet.origPos[c], sheet.newPos[c]);
    }

    [Fact]
    public void AFingerMovesTheSheetAndSaysHowFar()
    {
        var sheet = Sheet();
        var moves = new List<(int, float)>();
        sheet.MovedBy += (f, d) => moves.Add((f.index, d));
        var from = new Vector3(-0.5f, 0, 0);
        var to = new Vector3(0.3f, 0, 0);
        sheet.Step(new[] { Finger(from, to) }, 0.5f);
        // The distance is the length of the finger's path, 0.3 - (-0.5) = 0.8, rounded because
        // float subtraction need not give exactly 0.8. Comparing whole arrays also proves that the
        // event came just once.
        Assert.Equal(new[] { (0, 0.8f) }, moves.Select(m => (m.Item1, MathF.Round(m.Item2, 5))).ToArray());
        Assert.True(sheet.isFingerActive);
        Assert.NotEqual(SlimeKit.Bits(sheet.origPos), SlimeKit.Bits(sheet.newPos));
        // Vertices under the finger's path are pinned for the frame.
        Assert.Contains(sheet.vecData, v => v.isCurFixed);
    }

    [Fact]
    public void TheDemonstrationHandMovesTheSheetWithoutCountingAsPlay()
    {
        var sheet = Sheet();
        bool moved = false;
        // The flag starts false and takes the event's isDemo, so a missing event fails the test as
        // surely as one with the wrong finger.
        sheet.MovedBy += (f, _) => moved = f.isDemo;
        sheet.Step(new[] { Finger(Vector3.Zero, new Vector3(0.5f, 0, 0), demo: true) }, 0.5f);
        Assert.True(moved);
        Assert.False(sheet.isFingerActive);
        Assert.NotEqual(SlimeKit.Bits(sheet.origPos), SlimeKit.Bits(sheet.newPos));
    }

    [Theory]
    [InlineData(0f, true)]     // lifted over the sheet: the lift kicks the vertices under it
    [InlineData(40f, false)]   // lifted far beside it: nothing in reach
    public void ALiftedFingerIsToldWithWhetherItKickedTheSheet(float x, bool kicked)
    {
        var sheet = Sheet(set: s => s.materialStickiness = 1f);
        var lifts = new List<bool>();
        sheet.FingerLifted += (_, k) => lifts.Add(k);
        // Last and current position are the same, so there is no drag and a Z velocity can only
        // come from the lift.
        var p = new Vector3(x, 0, 0);
        sheet.Step(new[] { Finger(p, p, up: true) }, 0.5f);
        // The event comes once in both cases; a lift out of reach is still reported, with false.
        Assert.Equal(new[] { kicked }, lifts);
        Assert.Equal(kicked, sheet.vecData.Any(v => v.velocity.Z != 0));
    }

    [Fact]
    public void TouchingAStickyBubbleCentrePopsIt()
    {
        var sheet = Sheet();
        int c = sheet.vi(10, 10);
        // The bubble is assembled by hand: the centre alone holds the list of children, and the
        // children carry just the flag. Popping has to clear both.
        var ring = new List<int> { c + 1, c - 1 };
        sheet.vecData[c].isBubble = true;
        sheet.vecData[c].childBubbles = ring;
        foreach (int r in ring) sheet.vecData[r].isBubble = true;
        var popped = new List<int>();
        sheet.BubblePopped += popped.Add;
        var at = sheet.newPos[c];
        sheet.Step(new[] { Finger(at, at + new Vector3(0.01f, 0, 0)) }, 0.5f);
        // One event carries the centre's index; the ring vertices get no events of their own.
        Assert.Equal(new[] { c }, popped);
        Assert.Null(sheet.vecData[c].childBubbles);
        Assert.DoesNotContain(sheet.vecData, v => v.isBubble);
    }

    [Fact]
    public void ABrokenShapeGoesBackToTheLastGoodOneAndIsTold()
    {
        var host = new HeadlessHost();
        var sheet = Sheet();
        // This step leaves a valid shape behind for the sheet to return to, and its bits are kept
        // for the comparison below.
        sheet.Step(ReadOnlySpan<SheetFinger>.Empty, 0.5f);
        var good = SlimeKit.Bits(sheet.newPos).ToArray();
        int torn = 0;
        sheet.Torn += () => torn++;
        sheet.newPos[sheet.vi(5, 5)].X = float.NaN;
        sheet.Step(ReadOnlySpan<SheetFinger>.Empty, 0.5f);
        Assert.True(torn >= 1);
        Assert.True(SlimeKit.AllFinite(sheet.newPos));
        Assert.Equal(good, SlimeKit.Bits(sheet.newPos));
        // The velocities are cleared along with the restore, so nothing carries the restored shape
        // on in the next step.
        Assert.All(sheet.vecData, v => Assert.Equal(Vector3.Zero, v.velocity));
        // The sheet was never given the host, so the message reaches it through engine state that
        // creating the host set up.
        Assert.True(host.Logged("The slime shape became invalid"));
    }

    [Fact]
    public void EveryStepSaysOnceHowFastTheSheetMoved()
    {
        var sheet = Sheet();
        Dent(sheet.newPos, sheet.vecData, sheet.vi(10, 10));
        var speeds = new List<float>();
        sheet.Stepped += speeds.Add;
        sheet.Step(ReadOnlySpan<SheetFinger>.Empty, 0.5f);
        sheet.Step(ReadOnlySpan<SheetFinger>.Empty, 0.5f);
        Assert.Equal(2, speeds.Count);
        // The first speed is the length of the one velocity set by Dent, the root of 0.0025 +
        // 0.0004 + 0.01, about 0.1136. The 0.6 offset adds nothing yet, because the speed is taken
        // before the springs turn it into motion.
        Assert.Equal(new Vector3(0.05f, -0.02f, 0.1f).Length(), speeds[0], 1e-6f);
        Assert.Equal(sheet.lastTotalVelocity, speeds[1]);
    }

    [Fact]
    public void AnUnbuiltSheetDoesNothing()
    {
        var sheet = new SlimeSheet();
        int told = 0;
        sheet.Stepped += _ => told++;
        // A finger is passed as well, so finger handling must also cope with the empty arrays.
        sheet.Step(new[] { Finger(Vector3.Zero, Vector3.One) }, 0.5f);
        Assert.Equal(0, told);
        Assert.Empty(sheet.newPos);
    }

    [Fact]
    public void ACopiedSlimeHasASheetOfItsOwnWithTheSameFeel()
    {
        var host = new HeadlessHost();
        var s = SlimeKit.Bare(host, 9, 11, 8f, 8f, x => x.fingerRadius = 2.5f);
        var copy = GameObject.Instantiate(s.gameObject).GetComponent<Slimer>()!;
        Assert.NotSame(s.sheet, copy.sheet);
        Assert.Equal((9, 11, 2.5f), (copy.xmax, copy.ymax, copy.fingerRadius));
        // If the two components shared settings, this write would show up in the source as 1
        // instead of 2.5.
        copy.fingerRadius = 1f;
        Assert.Equal(2.5f, s.fingerRadius);
    }
}
