/*
 * Exercises collision contacts, both through the running engine and by direct calls to Contacts.
 * The simulated tests create a HeadlessHost, build the scene, drop a ball made by Ball and step
 * the host, then read what the Recorder behaviours collected. The remaining tests call the
 * closest-point and sphere routines with no stepping, covering the regions of a triangle and
 * degenerate input.
 */
using System.Numerics;

namespace Gloop.Engine.Tests;

public class ContactTests
{
    /// <summary>
    /// Keeps one entry per enter call, so the length of Hits counts touches and not the frames
    /// spent in contact: a ball lying still on the floor adds nothing more.
    /// </summary>
    sealed class Recorder : Behaviour, ICollisionEnterHandler
    {
        public readonly List<Collision> Hits = new();
        public void OnCollisionEnter(Collision c) => Hits.Add(c);
    }

    static (GameObject go, Rigidbody body, Recorder rec) Ball(Vector3 at, float radius = 0.5f)
    {
        var go = new GameObject("Ball");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = radius;
        var body = go.AddComponent<Rigidbody>();
        var rec = go.AddComponent<Recorder>();
        return (go, body, rec);
    }

    /// <summary>
    /// The ball has radius 0.5 and the floor's top is at −0.5, so the ball's centre must come to
    /// rest at y = 0. Starting at x = 0.3 tells the landing point apart from the floor's own
    /// centre. Zero bounciness matters, because a rebound would add a second touch.
    /// </summary>
    [Fact]
    public void A_falling_ball_tells_both_objects_once_where_it_landed_on_a_box()
    {
        var host = new HeadlessHost();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -1, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        var floorRec = floor.AddComponent<Recorder>();
        var (ball, body, rec) = Ball(new Vector3(0.3f, 2, 0));
        body.bounciness = 0;

        host.Step(120);

        Assert.Single(rec.Hits);
        Assert.Single(floorRec.Hits);
        var c = rec.Hits[0].GetContact(0);
        // The top face of the floor is at y = −0.5; the ball's normal points up, the floor's down.
        Assert.Equal(-0.5f, c.point.Y, 3);
        Assert.Equal(0.3f, c.point.X, 3);
        Assert.Equal(Vector3.UnitY, c.normal);
        Assert.Equal(-Vector3.UnitY, floorRec.Hits[0].GetContact(0).normal);
        // Each side's record names the other party: the ball's holds the floor's box, the floor's
        // holds the ball's body.
        Assert.Same(floor.GetComponent<BoxCollider>(), rec.Hits[0].collider);
        Assert.Same(body, floorRec.Hits[0].rigidbody);
        // Resting on the floor, not through it.
        Assert.Equal(0f, ball.transform.position.Y, 2);
        Assert.True(MathF.Abs(body.velocity.Y) < 0.2f);
    }

    /// <summary>
    /// The radii are 1 and 0.25, so they touch when the ball's centre is at y = 1.25, and the
    /// contact is the top of the rock, (0, 1, 0).
    /// </summary>
    [Fact]
    public void A_ball_bounces_off_a_sphere_and_touches_again_only_after_leaving_it()
    {
        var host = new HeadlessHost();
        var rock = new GameObject("Rock");
        rock.AddComponent<SphereCollider>().radius = 1f;
        var (ball, body, rec) = Ball(new Vector3(0, 3, 0), 0.25f);
        body.bounciness = 1f;
        host.Step(40);
        Assert.NotEmpty(rec.Hits);
        var c = rec.Hits[0].GetContact(0);
        Assert.Equal(new Vector3(0, 1, 0), c.point);
        // Either sign of a bounce will do, since by this step the ball may have landed a second
        // time and its velocity alone would not tell.
        Assert.True(body.velocity.Y > 0 || rec.Hits.Count > 1, "the ball bounced up");
        int first = rec.Hits.Count;
        host.Step(200);
        Assert.True(rec.Hits.Count > first, "each new landing is a new touch");
    }

    [Fact]
    public void A_ball_meets_a_mesh_at_the_nearest_point_of_its_triangles()
    {
        var host = new HeadlessHost();
        var sheet = new GameObject("Sheet");
        var mesh = new Mesh();
        mesh.SetVertices(new[] { new Vector3(-2, 0, -2), new Vector3(-2, 0, 2), new Vector3(2, 0, 2), new Vector3(2, 0, -2) });
        mesh.SetTriangles(new[] { 0, 1, 2, 2, 3, 0 });
        sheet.AddComponent<MeshFilter>().sharedMesh = mesh;
        // The collider is given no mesh here; the only one on the object is the MeshFilter's.
        sheet.AddComponent<MeshCollider>();
        var sheetRec = sheet.AddComponent<Recorder>();
        // Away from the diagonal x = z that the two triangles share, so the nearest point lies
        // inside one face, straight below the ball.
        var (_, body, rec) = Ball(new Vector3(0.5f, 1.5f, -0.25f));
        body.bounciness = 0;
        host.Step(60);
        Assert.Single(sheetRec.Hits);
        var c = sheetRec.Hits[0].GetContact(0);
        Assert.Equal(0f, c.point.Y, 4);
        Assert.Equal(0.5f, c.point.X, 3);
        Assert.Equal(-0.25f, c.point.Z, 3);
        Assert.True(Vector3.Dot(rec.Hits[0].GetContact(0).normal, Vector3.UnitY) > 0.99f);
    }

    /// <summary>
    /// Each row supplies p and the expected nearest point. For edge bc, (2, 2) drops at a right
    /// angle onto the line x + y = 2 at (1, 1).
    /// </summary>
    public static IEnumerable<object[]> TrianglePoints()
    {
        // Triangle (0,0,0), (2,0,0), (0,2,0): each region of the nearest-point test.
        yield return new object[] { new Vector3(-1, -1, 0), new Vector3(0, 0, 0) };       // beyond vertex a
        yield return new object[] { new Vector3(3, -1, 0), new Vector3(2, 0, 0) };        // beyond vertex b
        yield return new object[] { new Vector3(-1, 3, 0), new Vector3(0, 2, 0) };        // beyond vertex c
        yield return new object[] { new Vector3(1, -1, 0), new Vector3(1, 0, 0) };        // beside edge ab
        yield return new object[] { new Vector3(-1, 1, 0), new Vector3(0, 1, 0) };        // beside edge ac
        yield return new object[] { new Vector3(2, 2, 0), new Vector3(1, 1, 0) };         // beside edge bc
        yield return new object[] { new Vector3(0.5f, 0.5f, 3), new Vector3(0.5f, 0.5f, 0) }; // above the face
    }

    [Theory]
    [MemberData(nameof(TrianglePoints))]
    public void The_nearest_point_of_a_triangle_is_found_in_every_region(Vector3 p, Vector3 expected)
    {
        var q = Contacts.ClosestPointOnTriangle(p, new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 2, 0));
        Assert.True(Vector3.Distance(q, expected) < 1e-5f, $"{q} != {expected}");
    }

    /// <summary>
    /// Both cases leave a zero length to divide by, which would give NaN. The triangle must yield
    /// its only point, and the coincident spheres must still get a normal of length 1.
    /// </summary>
    [Fact]
    public void A_flat_triangle_and_a_centre_on_another_centre_give_finite_contacts()
    {
        var q = Contacts.ClosestPointOnTriangle(new Vector3(1, 1, 1), Vector3.Zero, Vector3.Zero, Vector3.Zero);
        Assert.Equal(Vector3.Zero, q);
        var host = new HeadlessHost();
        var other = new GameObject("Other");
        var sc = other.AddComponent<SphereCollider>();
        Assert.True(Contacts.SphereAgainst(Vector3.Zero, 0.5f, sc, out var c));
        Assert.True(Mathf.IsFinite(c.normal) && Mathf.IsFinite(c.point));
        Assert.Equal(1f, c.normal.Length(), 5);
    }
}
