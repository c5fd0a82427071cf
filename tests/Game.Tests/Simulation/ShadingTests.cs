using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Simulation;

public class ShadingTests
{
    static Finger Still(Vector2 p) => new() { Index = 0, Set = true, LastSet = true, ScreenPosition = p, LastScreenPosition = p };

    [Fact]
    public void WithoutRefractionTheTextureCoordinatesNeverChange()
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 21, 21, 8f, 8f, x => x.refractionLevel = 0);
        var p = SlimeKit.ToScreen(s, Vector3.Zero);
        s.fingerSource = new List<Finger> { Still(p) };
        for (int k = 0; k < 10; k++) s.FrameStep();
        Assert.True(s.newPos[s.vi(10, 10)].Z > 0.05f);
        Assert.Equal(s.gridUvs, s.mesh!.UV.ToArray());
        Assert.All(s.uvs, uv => Assert.Equal(Vector2.Zero, uv));
        Assert.False(s.isRefractionChanged);
    }

    [Fact]
    public void RefractionAtRestMatchesTheGridExceptWhereTheSheetBows()
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 41, 82, 8.5f, 17f, x => x.refractionLevel = 2f);
        Assert.True(s.isRefractionChanged);
        for (int y = 0; y < s.ymax; y++)
            for (int x = 0; x < s.xmax; x++)
            {
                int i = s.vi(x, y);
                var g = s.gridUvs[i];
                float sx = x > 0 ? (s.origPos[i].Z - s.origPos[i - 1].Z) * 2f : 0;
                float sy = y > 0 ? (s.origPos[i].Z - s.origPos[i - s.xmax].Z) * 2f : 0;
                Assert.Equal(g.X - sx, s.uvs[i].X, 1e-5f);
                Assert.Equal(g.Y - sy, s.uvs[i].Y, 1e-5f);
            }
        // The first column and row get no offset along their axis.
        int a = s.vi(0, 40), b = s.vi(20, 0);
        Assert.Equal((s.origPos[a].X + 4.25f) / 8.5f, s.uvs[a].X);
        Assert.Equal((s.origPos[b].Y + 8.5f) / 17f, s.uvs[b].Y);
        Assert.Equal(s.uvs, s.mesh!.UV.ToArray());
    }

    [Fact]
    public void ADentShiftsTheTextureByTheDepthSlopes()
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 9, 9, 8f, 8f, x => x.refractionLevel = 0.5f);
        for (int i = 0; i < s.newPos.Length; i++) s.newPos[i].Z = 0;
        int c = s.vi(4, 4);
        s.newPos[c].Z = 0.4f;
        s.CalculateRefractions();
        Assert.Equal((s.newPos[c].X + 4f) / 8f - 0.2f, s.uvs[c].X, 1e-6f);
        Assert.Equal((s.newPos[c].Y + 4f) / 8f - 0.2f, s.uvs[c].Y, 1e-6f);
        Assert.Equal((s.newPos[c + 1].X + 4f) / 8f + 0.2f, s.uvs[c + 1].X, 1e-6f);
        // Switching refraction off writes the plain coordinates once more, then stops.
        s.refractionLevel = 0;
        s.CalculateRefractions();
        Assert.False(s.isRefractionChanged);
        Assert.Equal((s.newPos[c].X + 4f) / 8f, s.uvs[c].X, 1e-6f);
        s.newPos[c].X += 1;
        s.CalculateRefractions();
        Assert.Equal((s.newPos[c].X - 1 + 4f) / 8f, s.uvs[c].X, 1e-6f);
    }

    [Fact]
    public void AFoldStillShowsEveryNormalFacingTheViewer()
    {
        var s = SlimeKit.Bare(new HeadlessHost(), 9, 9, 8f, 8f);
        // Fold the middle over: vertex (4, 4) pushed past its right neighbour and deep into the sheet.
        s.newPos[s.vi(4, 4)] += new Vector3(2.5f, 0.3f, 1.5f);
        s.newPos[s.vi(5, 5)] += new Vector3(-2.2f, -0.4f, -1f);
        s.RecalcNormals();
        var normals = s.mesh!.Normals.ToArray();
        Assert.All(normals, n => Assert.True(n.Z <= 0, n.ToString()));
        Assert.All(normals, n => Assert.True(n == Vector3.Zero || MathF.Abs(n.Length() - 1) < 1e-5f));
        Assert.Equal(s.newPos, s.mesh.Vertices.ToArray());
        var b = s.mesh.bounds;
        Assert.All(s.newPos, p => Assert.True(b.Contains(p)));
        Assert.Equal(s.newPos.Max(p => p.Z), b.max.Z, 1e-5f);
    }

    [Fact]
    public void AnInvalidShapeNeverReachesTheSurface()
    {
        var h = new HeadlessHost();
        var s = SlimeKit.Bare(h, 9, 9, 8f, 8f);
        s.newPos[s.vi(4, 4)] += new Vector3(0, 0, 0.3f);
        s.RecalcNormals();
        var good = s.mesh!.Vertices.ToArray();
        s.newPos[s.vi(3, 3)] = new Vector3(float.NaN, 0, 0);
        s.vecData[s.vi(3, 3)].velocity = new Vector3(float.PositiveInfinity, 0, 0);
        s.RecalcNormals();
        Assert.Equal(good, s.mesh.Vertices.ToArray());
        Assert.True(SlimeKit.AllFinite(s.newPos1) && SlimeKit.AllFinite(s.newPos2));
        Assert.All(s.vecData, v => Assert.Equal(Vector3.Zero, v.velocity));
        Assert.True(h.Logged("restoring the last valid shape", LogLevel.Error));
        // The slime goes on from there.
        for (int k = 0; k < 5; k++) s.FrameStep();
        Assert.True(SlimeKit.AllFinite(s.newPos));
    }

    /// <summary>Runs a check with the vector passes on or off; a processor without them takes the plain passes.</summary>
    static void WithPasses(bool vector, Action check)
    {
        bool was = Slimer.useVectorShading;
        Slimer.useVectorShading = vector;
        try { check(); }
        finally { Slimer.useVectorShading = was; }
    }

    /// <summary>The slime's own normals pass over its lattice gives, bit for bit, the generic smooth normals of its
    /// triangles with every normal that points away from the viewer mirrored towards it and normalised again. A flat
    /// sheet has face normals with zero x and y of either sign, which the sums from +0 turn into +0.</summary>
    [Theory]
    [InlineData(9, 9, 1, false, true)]
    [InlineData(9, 9, 1, false, false)]
    [InlineData(13, 27, 2, false, true)]
    [InlineData(13, 27, 2, false, false)]
    [InlineData(41, 82, 3, false, true)]
    [InlineData(41, 82, 3, false, false)]
    [InlineData(13, 27, 4, true, true)]
    [InlineData(13, 27, 4, true, false)]
    [InlineData(10, 3, 5, false, true)]
    [InlineData(8, 5, 6, false, true)]
    public void TheLatticeNormalsEqualTheGenericNormalsMirrored(int xmax, int ymax, int seed, bool flat, bool vector)
        => WithPasses(vector, () =>
    {
        var s = SlimeKit.Bare(new HeadlessHost(), xmax, ymax, 8f, 12f);
        var r = new Random(seed);
        for (int i = 0; i < s.newPos.Length; i++)
            s.newPos[i] += new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, 2f * (float)r.NextDouble() - 1f) * 0.4f;
        if (flat)
        {
            for (int i = 0; i < s.newPos.Length; i++) s.newPos[i].Z = i % 3 == 0 ? -0f : 0f;
            // A folded patch whose middle vertex gets six face normals with y = -0: only the sum from +0 gives +0.
            var patch = new[]
            {
                new Vector3(-1, -1, 0), new Vector3(2, -1, 0), new Vector3(3, 0, 0),
                new Vector3(-1, -1, -0f), new Vector3(1, 0, 0), new Vector3(1, 1, -0f),
                new Vector3(0, -1, 0), new Vector3(1, -1, -0f), new Vector3(1, -1, 0),
            };
            for (int k = 0; k < 9; k++) s.newPos[s.vi(3 + k % 3, 3 + k / 3)] = patch[k];
        }
        // A vertex on top of its neighbour gives zero-area faces, and one far out folds them over.
        s.newPos[s.vi(2, 2)] = s.newPos[s.vi(3, 2)];
        s.newPos[s.vi(4, 2)] += new Vector3(3f, 0, 2f);
        s.newPos[s.vi(xmax - 1, ymax - 1)] += new Vector3(-2f, 0.5f, 1f);
        s.RecalcNormals();

        var generic = new Mesh();
        generic.SetVertices(s.newPos);
        generic.SetTriangles(s.tris);
        generic.RecalculateNormals();
        var expected = generic.Normals.ToArray();
        for (int i = 0; i < expected.Length; i++)
        {
            var n = expected[i];
            if (n.Z > 0) { n.Z = -n.Z; float len = n.Length(); expected[i] = len < 0.00001f ? Vector3.Zero : n / len; }
        }
        var actual = s.mesh!.Normals.ToArray();
        Assert.Contains(expected, n => n == Vector3.Zero || n.Z > -0.5f);
        Assert.Equal(expected.Select(Bits), actual.Select(Bits));
    });

    /// <summary>The plain refraction formula, vertex by vertex.</summary>
    static Vector2[] PlainRefraction(Vector3[] p, int xmax, int ymax, float xSize, float ySize, float level)
    {
        var uv = new Vector2[p.Length];
        for (int y = 0; y < ymax; y++)
            for (int x = 0; x < xmax; x++)
            {
                int i = x + y * xmax;
                float sx = x > 0 ? (p[i].Z - p[i - 1].Z) * level : 0f;
                float sy = y > 0 ? (p[i].Z - p[i - xmax].Z) * level : 0f;
                uv[i] = new Vector2((p[i].X + xSize / 2f) / xSize - sx, (p[i].Y + ySize / 2f) / ySize - sy);
            }
        return uv;
    }

    /// <summary>The refraction coordinates equal the plain formula bit for bit, on their own and from the frame's
    /// shading pass, on lattices whose rows are not a whole number of vector lanes; with refraction switched off the
    /// last pass still writes the plain coordinates. Vertices at the centre line, with a level depth or a zero of
    /// either sign, give the edge cases of subtracting a zero slope.</summary>
    [Theory]
    [InlineData(9, 7, 0.5f, true)]
    [InlineData(9, 7, 0.5f, false)]
    [InlineData(13, 27, 2f, true)]
    [InlineData(13, 27, 2f, false)]
    [InlineData(41, 82, 0.5f, true)]
    [InlineData(41, 82, 0.5f, false)]
    [InlineData(9, 7, 0f, true)]
    [InlineData(41, 82, 0f, true)]
    [InlineData(13, 27, 0f, false)]
    [InlineData(7, 5, 1f, true)]
    public void TheRefractionCoordinatesEqualThePlainFormulaBitForBit(int xmax, int ymax, float level, bool vector)
        => WithPasses(vector, () =>
    {
        const float xSize = 8.5f, ySize = 17f;
        var s = SlimeKit.Bare(new HeadlessHost(), xmax, ymax, xSize, ySize, x => x.refractionLevel = level);
        var r = new Random(xmax * 1000 + ymax);
        void Shake()
        {
            for (int i = 0; i < s.newPos.Length; i++)
                s.newPos[i] += new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, 2f * (float)r.NextDouble() - 1f) * 0.3f;
            s.newPos[s.vi(0, 1)] = new Vector3(-xSize / 2f, 0.5f, -0f);
            s.newPos[s.vi(1, 1)] = new Vector3(-xSize / 2f, -ySize / 2f, 0f);
            s.newPos[s.vi(1, 2)] = new Vector3(0.25f, -ySize / 2f, 0f);
            s.newPos[s.vi(xmax - 1, ymax - 1)].Z = s.newPos[s.vi(xmax - 2, ymax - 1)].Z;
        }
        Shake();
        s.isRefractionChanged = true;
        s.CalculateRefractions();
        Assert.Equal(PlainRefraction(s.newPos, xmax, ymax, xSize, ySize, level).Select(Bits), s.uvs.Select(Bits));
        Assert.Equal(s.uvs, s.mesh!.UV.ToArray());
        Assert.Equal(level != 0, s.isRefractionChanged);

        Shake();
        s.isRefractionChanged = true;
        s.RecalcNormals();
        Assert.Equal(PlainRefraction(s.newPos, xmax, ymax, xSize, ySize, level).Select(Bits), s.uvs.Select(Bits));
        Assert.Equal(s.uvs, s.mesh.UV.ToArray());
    });

    /// <summary>The uploaded bounds are those of the smallest and largest coordinates of all positions, bit for bit,
    /// wherever the extremes lie (the last vertex included) and with -0 counted below +0.</summary>
    [Theory]
    [InlineData(9, 7, true)]
    [InlineData(9, 7, false)]
    [InlineData(13, 27, true)]
    [InlineData(41, 82, true)]
    [InlineData(41, 82, false)]
    public void TheBoundsAreThoseOfAllPositionsBitForBit(int xmax, int ymax, bool vector) => WithPasses(vector, () =>
    {
        var s = SlimeKit.Bare(new HeadlessHost(), xmax, ymax, 8f, 12f);
        var r = new Random(xmax + ymax);
        int n = s.newPos.Length;
        for (int i = 0; i < n; i++)
            s.newPos[i] = new Vector3(2f * (float)r.NextDouble() - 1f, (float)r.NextDouble(), 0f);
        s.newPos[n - 1].X = 7.5f;
        s.newPos[0].Y = -3f;
        s.newPos[n / 2].Z = -0f;
        s.RecalcNormals();
        Vector3 mn = s.newPos[0], mx = s.newPos[0];
        foreach (var p in s.newPos) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
        var expected = new Bounds((mn + mx) / 2, mx - mn);
        Assert.Equal(-0f, mn.Z);
        Assert.Equal(Bits(expected.center), Bits(s.mesh!.bounds.center));
        Assert.Equal(Bits(expected.extents), Bits(s.mesh.bounds.extents));
    });

    /// <summary>A position counts as broken when the sum of its coordinates is not finite, wherever it lies in the
    /// lattice: the shape goes back to the last good one.</summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(7, 1, true)]
    [InlineData(8, 2, true)]
    [InlineData(-2, 0, true)]
    [InlineData(-1, 1, true)]
    [InlineData(-1, 2, true)]
    [InlineData(-1, 2, false)]
    public void ABrokenPositionAnywhereRestoresTheLastGoodShape(int at, int kind, bool vector) => WithPasses(vector, () =>
    {
        var h = new HeadlessHost();
        var s = SlimeKit.Bare(h, 13, 27, 8f, 12f);
        s.newPos[s.vi(6, 6)] += new Vector3(0, 0, 0.3f);
        s.RecalcNormals();
        var good = s.mesh!.Vertices.ToArray();
        int i = at >= 0 ? at : s.newPos.Length + at;
        s.newPos[i] = kind switch
        {
            0 => new Vector3(0, 0, float.NaN),
            1 => new Vector3(float.NegativeInfinity, 0, 0),
            _ => new Vector3(3e38f, 3e38f, 0), // every coordinate finite, their sum not
        };
        s.RecalcNormals();
        Assert.Equal(good, s.mesh.Vertices.ToArray());
        Assert.True(h.Logged("restoring the last valid shape", LogLevel.Error));
    });

    static (int, int, int) Bits(Vector3 v)
        => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    static (int, int) Bits(Vector2 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y));
}
