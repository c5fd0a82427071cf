using System.Numerics;
using Gloop.Engine;
using Gloop.Game;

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

    /// <summary>The slime's own normals pass over its lattice gives, bit for bit, the generic smooth normals of its
    /// triangles with every normal that points away from the viewer mirrored towards it and normalised again.</summary>
    [Theory]
    [InlineData(9, 9, 1)]
    [InlineData(13, 27, 2)]
    [InlineData(41, 82, 3)]
    public void TheLatticeNormalsEqualTheGenericNormalsMirrored(int xmax, int ymax, int seed)
    {
        var s = SlimeKit.Bare(new HeadlessHost(), xmax, ymax, 8f, 12f);
        var r = new Random(seed);
        for (int i = 0; i < s.newPos.Length; i++)
            s.newPos[i] += new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, 2f * (float)r.NextDouble() - 1f) * 0.4f;
        // A vertex on top of its neighbour gives zero-area faces, and one far out folds them over.
        s.newPos[s.vi(2, 2)] = s.newPos[s.vi(3, 2)];
        s.newPos[s.vi(4, 5)] += new Vector3(3f, 0, 2f);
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
    }

    static (int, int, int) Bits(Vector3 v)
        => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
