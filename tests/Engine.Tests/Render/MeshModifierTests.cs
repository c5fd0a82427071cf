/*
 * Checks mesh deformation by running Deformable with bend and ripple modifiers on a flat strip of
 * known points. Each test builds the object with Strip and Sheet, adds its modifiers, steps a
 * HeadlessHost and only then reads the deformed mesh. Because the strip starts at z = 0, any other
 * depth comes from a modifier, and the expected values follow from the circle or the wave.
 */
using System.Numerics;

namespace Gloop.Engine.Tests;

public class MeshModifierTests
{
    /// <summary>A strip of points along x from −2 to 2, 0.1 apart, as a mesh of thin triangles.</summary>
    static Mesh Strip()
    {
        // Column i owns vertices 2i (y = 0) and 2i + 1 (y = 0.1), which gives 82 in all; the tests
        // read the lower edge through the even indices. Each column after the first closes a quad
        // with the one before: for i = 1, a is 0 and the triangles are 0, 1, 3 and 0, 3, 2.
        var v = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int i = 0; i <= 40; i++)
        {
            float x = -2 + i * 0.1f;
            v.Add(new Vector3(x, 0, 0)); v.Add(new Vector3(x, 0.1f, 0));
            uv.Add(new Vector2(i / 40f, 0)); uv.Add(new Vector2(i / 40f, 1));
            if (i > 0) { int a = 2 * i - 2; t.AddRange(new[] { a, a + 1, a + 3, a, a + 3, a + 2 }); }
        }
        var m = new Mesh { name = "Strip" };
        m.SetVertices(v.ToArray()); m.SetUVs(uv.ToArray()); m.SetTriangles(t.ToArray());
        m.RecalculateNormals(); m.RecalculateBounds();
        return m;
    }

    static (GameObject go, Deformable d) Sheet(Mesh mesh)
    {
        var go = new GameObject("Sheet");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>();
        var d = go.AddComponent<Deformable>();
        return (go, d);
    }

    /// <summary>
    /// The curl is checked as geometry: points up to the centre stay put, later ones lie on the
    /// circle, and neighbours keep their distance.
    /// </summary>
    [Fact]
    public void ABendRollsOnlyThePartBeyondItsCentreAndKeepsItsLength()
    {
        var host = new HeadlessHost();
        var source = Strip();
        var (go, d) = Sheet(source);
        var bend = go.AddComponent<BendModifier>();
        bend.center = new Vector3(0.5f, 0, 0);
        bend.radius = 0.3f;
        host.Step();
        var v = d.mesh!.Vertices.ToArray();
        Assert.NotSame(source, d.mesh);
        // Vertex 80 is the far end, 1.5 past the centre; had the bend reached the source mesh, it
        // would be at about z = −0.21.
        Assert.Equal(0f, source.Vertices[80].Z); // the template's mesh is untouched
        for (int i = 0; i <= 40; i++)
        {
            var p = v[2 * i]; float x0 = -2 + i * 0.1f;
            if (x0 <= 0.5f) { Assert.Equal(x0, p.X, 5); Assert.Equal(0f, p.Z); continue; }
            // On the circle of radius 0.3 that touches the sheet at the centre, on the viewer's side.
            var c = new Vector2(0.5f, -0.3f);
            Assert.Equal(0.3f, Vector2.Distance(new Vector2(p.X, p.Z), c), 3);
            Assert.True(p.Z <= 0);
        }
        // A quarter of the circumference past the centre stands a radius in front of the sheet.
        float quarter = 0.5f + MathF.PI * 0.3f / 2;
        // The quarter turn falls at x ≈ 0.971, between columns, so the nearest one, x = 1.0,
        // stands in. Its angle is 0.5 / 0.3 ≈ 1.67 radians and its depth about −0.329, hence the
        // 0.05 margin.
        var along = Enumerable.Range(0, 41).Select(i => (x0: -2 + i * 0.1f, p: v[2 * i])).OrderBy(q => MathF.Abs(q.x0 - quarter)).First();
        Assert.InRange(along.p.Z, -0.3f - 0.05f, -0.3f + 0.05f);
        // Successive points keep their 0.1 spacing (chords of the curl are a little shorter than the arc).
        for (int i = 1; i <= 40; i++)
            Assert.InRange(Vector3.Distance(v[2 * i], v[2 * i - 2]), 0.098f, 0.1001f);
    }

    [Fact]
    public void TwoOppositeBendsLeaveTheMiddleFlatAndFollowTheirCentresEveryFrame()
    {
        var host = new HeadlessHost();
        var (go, d) = Sheet(Strip());
        var right = go.AddComponent<BendModifier>(); right.side = 1;
        var left = go.AddComponent<BendModifier>(); left.side = -1;
        right.center = new Vector3(0.5f, 0, 0); left.center = new Vector3(-0.5f, 0, 0);
        host.Step();
        int flat = Enumerable.Range(0, 41).Count(i => d.mesh!.Vertices[2 * i].Z == 0);
        Assert.Equal(11, flat); // −0.5 … 0.5
        // Moving the centres outwards must flatten points that were curled a frame ago. This works
        // only if every frame starts from the undeformed positions; bending the last result again
        // would leave the count at 11.
        right.center = new Vector3(1.5f, 0, 0); left.center = new Vector3(-1.5f, 0, 0);
        host.Step();
        flat = Enumerable.Range(0, 41).Count(i => d.mesh!.Vertices[2 * i].Z == 0);
        Assert.Equal(31, flat);
    }

    /// <summary>
    /// With falloff at 0, only time lowers the wave: after one second the height is 0.2 × 0.5 =
    /// 0.1.
    /// </summary>
    [Fact]
    public void ARippleGrowsFromItsPointAndDiesAwayByItsDamping()
    {
        var host = new HeadlessHost();
        var (go, d) = Sheet(Strip());
        var ripple = go.AddComponent<RippleModifier>();
        ripple.speed = 1; ripple.damping = 0.5f; ripple.falloff = 0; ripple.wavelength = 0.4f;
        host.Step(1, 0.1f);
        Assert.False(ripple.IsActive);
        // Read after the first step, so that building the mesh does not count as a rewrite.
        int before = d.mesh!.version;
        host.Step(1, 0.1f);
        Assert.Equal(before, d.mesh!.version); // idle: the mesh is not rewritten
        ripple.Ripple(new Vector3(-2, 0, 0), 0.2f);
        host.Step(10, 0.1f); // one second: the ring is 1 unit out, its height halved
        var v = d.mesh!.Vertices.ToArray();
        Assert.Equal(1f, ripple.ActiveRipples);
        for (int i = 0; i <= 40; i++)
        {
            float r = i * 0.1f;
            if (r > 1.001f) Assert.Equal(0f, v[2 * i].Z); // not reached yet
        }
        float peak = Enumerable.Range(0, 41).Max(i => MathF.Abs(v[2 * i].Z));
        // Columns 0.1 apart sample a wave 0.4 long only four times per wavelength and can miss the
        // crest, so a slightly lower peak passes.
        Assert.InRange(peak, 0.09f, 0.1001f);
        host.Step(200, 0.1f);
        Assert.Equal(0, ripple.ActiveRipples);
        Assert.All(Enumerable.Range(0, 82), i => Assert.Equal(0f, d.mesh!.Vertices[i].Z)); // back to flat once idle
    }

    [Fact]
    public void ACopyOfADeformedObjectDeformsItsOwnMeshAndBadInputIsIgnored()
    {
        var host = new HeadlessHost();
        var (go, d) = Sheet(Strip());
        go.AddComponent<RippleModifier>();
        host.Step();
        // Copied after a step, when the source already has its deformed mesh; sharing that
        // reference would let one object's ripples show on the other.
        var copy = GameObject.Instantiate(go);
        host.Step();
        var cd = copy.GetComponent<Deformable>()!;
        Assert.NotNull(cd.mesh);
        Assert.NotSame(d.mesh, cd.mesh);
        var r = copy.GetComponent<RippleModifier>()!;
        r.Ripple(new Vector3(float.NaN, 0, 0), 1);
        r.Ripple(Vector3.Zero, float.PositiveInfinity);
        Assert.Equal(0, r.ActiveRipples);
        // More ripples than the limit: the count must stop at MaxRipples. Which ones survive is
        // not checked.
        for (int i = 0; i < 20; i++) r.Ripple(Vector3.Zero, 0.1f + i);
        Assert.Equal(RippleModifier.MaxRipples, r.ActiveRipples);
        // A wrong number of positions is logged, and the next step must still give finite vertices
        // while the ripples run.
        cd.SetBaseVertices(new Vector3[3]);
        Assert.True(host.Logged("3 positions given for a mesh of 82"));
        host.Step();
        Assert.All(cd.mesh!.Vertices.ToArray(), p => Assert.True(Mathf.IsFinite(p)));
    }
}
