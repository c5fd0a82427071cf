/*
 * Pins down what Init builds before any finger touches the slime: fixed border, springs, rest
 * shape, triangles and starting velocities. Most tests take a lattice from Default and read its
 * arrays directly, turning (x, y) into an index with vi; smaller or degenerate sizes go to
 * SlimeKit.Bare instead. Init is called again where a test needs to show that rebuilding restores
 * a clean state. The expected spring and triangle lists are ordered, so a reordering in the
 * builder fails here even if the set is unchanged.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Simulation;

public class LatticeTests
{
    /// <summary>
    /// The set callback must take effect before the lattice is built: the start-up impulse test
    /// turns its flag on this way and reads velocities without another Init.
    /// </summary>
    static Slimer Default(HeadlessHost h, Action<Slimer>? set = null) => SlimeKit.Bare(h, 41, 82, 8.5f, 17f, set);

    [Fact]
    public void BorderVerticesArePinnedAndTheFirstInnerRingIsFree()
    {
        var s = Default(new HeadlessHost());
        foreach (var (x, y) in new[] { (0, 0), (40, 0), (0, 81), (40, 81), (0, 40), (40, 7), (13, 0), (13, 81) })
            Assert.True(s.vecData[s.vi(x, y)].isFixed, $"({x}, {y})");
        foreach (var (x, y) in new[] { (1, 1), (39, 1), (1, 80), (39, 80), (20, 41) })
            Assert.False(s.vecData[s.vi(x, y)].isFixed, $"({x}, {y})");
        Assert.Equal(41 * 82, s.vecData.Length);
        Assert.Equal(20, s.xmid);
        Assert.Equal(41, s.ymid);
    }

    [Fact]
    public void SpringsAreTrimmedAtTheFarSideOfTheLattice()
    {
        var s = Default(new HeadlessHost());
        int y = 10;
        var last = s.vecData[s.vi(40, y)].constraints.Select(c => (c.i, c.strength)).ToArray();
        // Springs reach only towards higher x and y, so each pair is stored once, at its lower
        // vertex. Column 40 has nothing to its right and keeps just the two upward springs.
        Assert.Equal(new[] { (s.vi(40, y + 1), 1f), (s.vi(40, y + 2), 0.7f) }, last);
        var second = s.vecData[s.vi(39, y)].constraints.Select(c => (c.i, c.strength)).ToArray();
        // From column 39 a reach of one still fits but x + 2 = 41 does not, which removes the
        // right and diagonal springs of length two and leaves four of six.
        Assert.Equal(new[] { (s.vi(40, y), 1f), (s.vi(39, y + 1), 1f), (s.vi(40, y + 1), 1f), (s.vi(39, y + 2), 0.7f) }, second);
        var inner = s.vecData[s.vi(5, 5)].constraints;
        Assert.Equal(new[] { s.vi(6, 5), s.vi(5, 6), s.vi(6, 6), s.vi(7, 5), s.vi(5, 7), s.vi(7, 7) }, inner.Select(c => c.i));
        Assert.Equal(new[] { 1f, 1f, 1f, 0.7f, 0.7f, 0.7f }, inner.Select(c => c.strength));
        Assert.All(inner, c => Assert.True(c.isActive));
        Assert.Equal(Vector3.Distance(s.origPos[s.vi(5, 5)], s.origPos[s.vi(7, 7)]), inner[5].restDistance);
        // The top corner has no spring at all; the top row only springs to the right.
        Assert.Empty(s.vecData[s.vi(40, 81)].constraints);
        Assert.Equal(2, s.vecData[s.vi(10, 81)].constraints.Count);
    }

    [Fact]
    public void RestShapeBowsTheMiddleTowardsTheViewer()
    {
        var s = Default(new HeadlessHost());
        Assert.Equal(-0.051f, s.origPos[s.vi(20, 41)].Z, 5);
        // The bow ends 25 rows from the middle row 41, at rows 16 and 66; row 17 is the first one
        // inside it.
        Assert.Equal(0f, s.origPos[s.vi(20, 16)].Z);
        Assert.Equal(0f, s.origPos[s.vi(20, 66)].Z);
        Assert.True(s.origPos[s.vi(20, 17)].Z < 0);
        Assert.Equal(new Vector3(-4.25f, -8.5f, 0), s.origPos[0]);
        Assert.Equal(new Vector3(4.25f, 8.5f, 0), s.origPos[^1]);
        Assert.Equal(0f, s.origPos[s.vi(20, 41)].X);
        // With 82 rows no row lies exactly halfway: row 41 has v = 41/81, about 0.506, so the
        // excess over 0.5 is taken off first.
        Assert.Equal(new Vector2(0.5f, 0.5f), s.gridUvs[s.vi(20, 41)] - new Vector2(0, 41f / 81f - 0.5f));
        Assert.All(s.colors, c => Assert.Equal(new Color(0, 0, 1, 1), c));
        Assert.Equal(s.origPos, s.newPos1);
        Assert.Equal(s.origPos, s.newPos2);
        // newPos is a reference to one of the two position buffers, not a third copy.
        Assert.Same(s.newPos1, s.newPos);
    }

    [Fact]
    public void TrianglesCoverEveryCellInRowOrder()
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 4, 3);
        Assert.Equal(6 * 3 * 2, s.tris.Length);
        // Cell (0, 0) has corners 0, 1, 4 and 5 and splits into 0-4-5 and 5-1-0. This winding
        // gives the −z normals checked below; reversing it would turn the sheet away from the
        // viewer.
        Assert.Equal(new[] { 0, 4, 5, 5, 1, 0, 1, 5, 6, 6, 2, 1 }, s.tris.Take(12));
        Assert.Equal(new[] { 6, 10, 11, 11, 7, 6 }, s.tris.Skip(30));
        Assert.Equal(s.tris, s.mesh!.Triangles.ToArray());
        Assert.True(s.mesh.isDynamic);
        // The sheet faces the viewer: normals point towards −z.
        Assert.All(s.mesh.Normals.ToArray(), n => Assert.True(n.Z < -0.99f));
    }

    [Fact]
    public void InitTwiceGivesTheSameLatticeAndStillVelocities()
    {
        var s = Default(new HeadlessHost());
        // Cloned because an Init that refills the same array would otherwise be compared with
        // itself.
        var pos = (Vector3[])s.origPos.Clone();
        var tris = (int[])s.tris.Clone();
        var springs = s.vecData.Select(v => string.Join(",", v.constraints.Select(c => $"{c.i}:{c.restDistance}:{c.strength}"))).ToArray();
        // A leftover velocity that the second Init has to clear.
        s.vecData[s.vi(10, 10)].velocity = Vector3.One;
        s.Init();
        Assert.Equal(pos, s.origPos);
        Assert.Equal(tris, s.tris);
        Assert.Equal(springs, s.vecData.Select(v => string.Join(",", v.constraints.Select(c => $"{c.i}:{c.restDistance}:{c.strength}"))));
        Assert.All(s.vecData, v => Assert.Equal(Vector3.Zero, v.velocity));
    }

    [Fact]
    public void StartUpImpulsesStayTwoStepsAwayFromTheBorder()
    {
        var s = Default(new HeadlessHost(), set: x => x.applyInitialForces = true);
        int kicked = 0;
        for (int y = 0; y < s.ymax; y++)
            for (int x = 0; x < s.xmax; x++)
            {
                var v = s.vecData[s.vi(x, y)].velocity;
                if (v == Vector3.Zero) continue;
                kicked++;
                // Columns 2 to 38 and rows 2 to 79 may be kicked, so the fixed border and the
                // first free ring both start still.
                Assert.True(x >= 2 && x <= s.xmax - 3 && y >= 2 && y <= s.ymax - 3, $"({x}, {y})");
                Assert.Equal(0f, v.X); Assert.Equal(0f, v.Y);
                Assert.InRange(v.Z, -0.2f, 0.2f);
            }
        // The lower bound keeps the loop from passing with no impulses at all; the range is
        // roughly 2 to 10 percent of the 37 × 78 = 2886 eligible vertices.
        Assert.InRange(kicked, 60, 300);
    }

    [Fact]
    public void InitResetsTheSlimesRotation()
    {
        var h = new HeadlessHost();
        var s = Default(h);
        s.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        s.Init();
        Assert.Equal(Quaternion.Identity, s.transform.localRotation);
    }

    /// <summary>
    /// With fewer than three vertices along a side, every vertex is on the border and none is free
    /// to move.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 10)]
    [InlineData(10, 1)]
    [InlineData(0, 0)]
    public void ALatticeWithoutInsideIsWidenedAndSteps(int xmax, int ymax)
    {
        var h = new HeadlessHost();
        var s = SlimeKit.Bare(h, xmax, ymax);
        Assert.True(h.Logged("has no inside", LogLevel.Error));
        Assert.True(s.xmax >= 3 && s.ymax >= 3);
        // Arrays must follow the widened size, not the requested one: (0, 0) has to give at least
        // 9 entries.
        Assert.Equal(s.xmax * s.ymax, s.newPos.Length);
        h.Step(5, 1f / 40f);
        Assert.False(h.Logged("failed in Update"));
        Assert.True(SlimeKit.AllFinite(s.newPos));
    }

    [Fact]
    public void SquishControlSetsTheStiffnessTarget()
    {
        var s = Default(new HeadlessHost());
        s.OnSquishChange(0.25f);
        Assert.Equal(0.25f, s.physicsSpeed);
        // Indices run row by row, so (7, 3) is 7 + 123 = 130.
        Assert.Equal(7 + 3 * 41, s.vi(7, 3));
    }
}
