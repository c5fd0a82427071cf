/*
 * Checks the engine's geometry: camera projection, Euler angles and quaternions, mesh normals and
 * tangents, and 3D raycasts. Tests that use scene objects create a HeadlessHost first; its width
 * and height are the screen that camera points are mapped to, while the maths tests work on plain
 * values and need no host. Expected values are worked out by hand from simple scenes, or come from
 * going there and back through two opposite calls. AssertNear is imported from LifecycleTests and
 * takes an optional tolerance as its last argument.
 */
using System.Numerics;
using static Gloop.Engine.Tests.LifecycleTests;

namespace Gloop.Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// Builds a camera tagged MainCamera, which is how Camera.main finds it. Both lens settings are
    /// filled in whatever the mode: orthographicSize is half the view height in units, fieldOfView
    /// the full vertical angle in degrees. Create the host first, since the expected pixels depend
    /// on its screen size.
    /// </summary>
    static Camera Cam(bool ortho, Vector3 pos, Vector3 euler)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = pos;
        go.transform.eulerAngles = euler;
        var c = go.AddComponent<Camera>();
        c.orthographic = ortho;
        c.orthographicSize = 5;
        c.fieldOfView = 60;
        return c;
    }

    [Fact]
    public void AnOrthographicCameraMapsItsViewToTheScreen()
    {
        var host = new HeadlessHost(1080, 1920);
        var c = Cam(true, new(0, 0, -10), Vector3.Zero);
        Assert.Same(c, Camera.main);
        // The camera stands at z = -10, so the world origin is 10 units in front of it; that depth
        // comes back as the z of the screen point, beside the centre pixel (540, 960).
        AssertNear(new(540, 960, 10), c.WorldToScreenPoint(Vector3.Zero));
        // The view is 2 × 5 units tall, so the top edge is at y = 5; x reaches 5 × 1080/1920.
        AssertNear(new(1080, 1920, 10), c.WorldToScreenPoint(new(5 * 1080f / 1920f, 5, 0)), 0.05f);
        // Screen (0, 0) is the lower left corner with y growing upwards, so at depth 10 it lies at
        // (-2.8125, -5, 0). The expected point is subtracted first, which is why the result is
        // compared with zero.
        AssertNear(new(0, 0, 0), c.ScreenToWorldPoint(new(0, 0, 10)) - new Vector3(-5 * 1080f / 1920f, -5, 0));
        AssertNear(new(0.5f, 0.5f, 10), c.WorldToViewportPoint(Vector3.Zero));
    }

    /// <summary>
    /// Yields six cases, both projections in three poses: straight ahead, turned about all three
    /// axes, and looking straight down, where the pitch of 90° is the awkward angle for Euler
    /// conversions.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        foreach (bool ortho in new[] { true, false })
        {
            yield return new object[] { ortho, new Vector3(0, 0, -10), Vector3.Zero };
            yield return new object[] { ortho, new Vector3(3, -2, -7), new Vector3(20, -35, 10) };
            yield return new object[] { ortho, new Vector3(0, 8, 0), new Vector3(90, 0, 0) };
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void WorldScreenAndViewportPointsRoundTrip(bool ortho, Vector3 pos, Vector3 euler)
    {
        var host = new HeadlessHost(540, 960);
        var c = Cam(ortho, pos, euler);
        // The fixed seed repeats the same points on each run, so a failure can be reproduced.
        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            // x and y stay within the view and the depth runs from 1 to 21, so each point lies in
            // front of the camera, where the mapping can be reversed.
            var vp = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), 1 + (float)rng.NextDouble() * 20);
            var world = c.ViewportToWorldPoint(vp);
            AssertNear(vp, c.WorldToViewportPoint(world), 1e-3f);
            var screen = c.WorldToScreenPoint(world);
            // The tolerance grows with depth because in perspective the same error in pixels
            // covers more world the farther away the point is: 0.002 units at depth 1, 0.04 at
            // depth 20.
            AssertNear(world, c.ScreenToWorldPoint(screen), 2e-3f * vp.Z);
            AssertNear(screen, c.ViewportToScreenPoint(c.ScreenToViewportPoint(screen)), 1e-2f);
            // z is the distance in front of the camera along its view direction.
            Assert.Equal(vp.Z, Vector3.Dot(world - pos, c.transform.forward), 2);
        }
    }

    [Fact]
    public void APerspectiveCameraShrinksFarThings()
    {
        var host = new HeadlessHost(1000, 1000);
        var c = Cam(false, new(0, 0, -10), Vector3.Zero);
        var near = c.WorldToScreenPoint(new(1, 0, 0));
        var far = c.WorldToScreenPoint(new(1, 0, 10));
        // The offset from the centre column (500) falls as 1/depth. At depth 10 one unit is about
        // 86.6 pixels, at depth 20 about 43.3, so the near offset is twice the far one; the 1
        // allows for rounding.
        Assert.True(near.X - 500 > 2 * (far.X - 500) - 1);
        // At distance d, half the view height is d·tan(30°).
        float top = 10 * MathF.Tan(30 * Mathf.Deg2Rad);
        // At depth 10 the half height is about 5.77 units, so this point falls on the top edge of
        // the 1000 pixel screen.
        Assert.Equal(1000, c.WorldToScreenPoint(new(0, top, 0)).Y, 1);
    }

    [Fact]
    public void ARayThroughTheScreenCentreGoesAlongTheView()
    {
        var host = new HeadlessHost(540, 960);
        foreach (bool ortho in new[] { true, false })
        {
            var c = Cam(ortho, new(1, 2, -10), Vector3.Zero);
            var ray = c.ScreenPointToRay(new(270, 480, 0));
            AssertNear(Vector3.UnitZ, ray.direction);
            // The ray starts on the near clip plane, not at the camera's own position, in both
            // projections.
            AssertNear(new(1, 2, -10 + c.nearClipPlane), ray.origin);
            // Removes this camera at once, so the second pass doesn't run with two cameras tagged
            // MainCamera.
            GameObject.DestroyImmediate(c.gameObject);
        }
    }
}

public class MathTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-40f, 170f, -100f)]
    [InlineData(80f, 300f, 15f)]
    [InlineData(359f, 1f, 181f)]
    public void EulerAnglesRoundTripThroughQuaternions(float x, float y, float z)
    {
        // Each x used here lies within 90° of zero once wrapped (359 is -1), where a rotation has
        // just one set of angles. A pitch beyond that would come back as a different but equal
        // triple and fail the comparison by angle.
        var q = Mathf.Euler(x, y, z);
        var e = Mathf.ToEuler(q);
        // Wraps an angle into 0 to 360, so -40 becomes 320. Only the input is wrapped, so ToEuler
        // itself has to return angles in that range.
        static float W(float d) { d %= 360; return d < 0 ? d + 360 : d; }
        Assert.Equal(W(x), e.X, 2);
        Assert.Equal(W(y), e.Y, 2);
        Assert.Equal(W(z), e.Z, 2);
        // q and -q are the same rotation, so the sign of the dot product is dropped; a size of 1
        // means both turn alike.
        Assert.InRange(MathF.Abs(Quaternion.Dot(q, Mathf.Euler(e))), 0.9999f, 1.0001f);
    }

    [Fact]
    public void EulerAtTheGimbalLockStillGivesTheSameRotation()
    {
        // At a pitch of 90° the y and z turns share one axis and only their difference counts:
        // (90, 30, 20) is the same rotation as (90, 10, 0). So the test compares the pitch and the
        // whole rotation, but not y and z.
        var q = Mathf.Euler(90, 30, 20);
        var e = Mathf.ToEuler(q);
        Assert.Equal(90, e.X, 1);
        Assert.InRange(MathF.Abs(Quaternion.Dot(q, Mathf.Euler(e))), 0.9999f, 1.0001f);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // turning right about y takes forward to right
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // pitching about x takes forward down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // rolling about z takes right to up
    public void EulerFollowsTheSceneConvention(float x, float y, float z, float vx, float vy, float vz, float wx, float wy, float wz)
        => AssertNear(new(wx, wy, wz), Vector3.Transform(new Vector3(vx, vy, vz), Mathf.Euler(x, y, z)));

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        var q = Mathf.Euler(30, 40, 50);
        var v = new Vector3(0.3f, -0.7f, 1.1f);
        // The innermost call acts first: 50° about z, then 30° about x, then 40° about y, all
        // about fixed axes. Swapping any two would give another vector.
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Mathf.Euler(0, 0, 50)), Mathf.Euler(30, 0, 0)), Mathf.Euler(0, 40, 0));
        AssertNear(stepwise, Vector3.Transform(v, q));
    }

    /// <summary>
    /// Makes a flat grid of w × h vertices one unit apart in the xy plane, stored row by row from
    /// the bottom, so vertex (x, y) has index y * w + x. Both sizes must be at least 2, or the uv
    /// division has a zero divisor.
    /// </summary>
    static Mesh Sheet(int w, int h)
    {
        var verts = new Vector3[w * h];
        var uv = new Vector2[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) { verts[y * w + x] = new(x, y, 0); uv[y * w + x] = new(x / (w - 1f), y / (h - 1f)); }
        var tris = new List<int>();
        for (int y = 0; y < h - 1; y++)
            for (int x = 0; x < w - 1; x++)
            {
                int a = y * w + x;
                // Two triangles per cell, both in the order lower left, upper left, upper right
                // and so on: clockwise for a viewer at negative z. This order is what makes the
                // normals point to -z; reversing it would flip them.
                tris.AddRange(new[] { a, a + w, a + w + 1, a + w + 1, a + 1, a });
            }
        var m = new Mesh { vertices = verts, uv = uv, triangles = tris.ToArray() };
        return m;
    }

    [Fact]
    public void SheetNormalsFaceTheViewerAndTangentsRunAlongU()
    {
        var m = Sheet(4, 3);
        m.RecalculateNormals();
        foreach (var n in m.Normals) AssertNear(new(0, 0, -1), n);
        m.RecalculateTangents();
        // The first three parts give the direction of growing u, which is +x here. W holds only a
        // sign, and either sign is accepted.
        foreach (var t in m.Tangents) { AssertNear(new(1, 0, 0), new(t.X, t.Y, t.Z)); Assert.Equal(1f, MathF.Abs(t.W)); }
        m.RecalculateBounds();
        AssertNear(new(1.5f, 1, 0), m.bounds.center);
        AssertNear(new(3, 2, 0), m.bounds.size);
    }

    [Fact]
    public void ABulgeTiltsTheNormalsOfItsSidesOutward()
    {
        var m = Sheet(3, 3);
        var v = m.vertices;
        v[4].Z = -1; // the centre comes towards the viewer
        m.vertices = v;
        m.RecalculateNormals();
        var n = m.Normals;
        // A half turn about the centre vertex leaves the sheet unchanged, so the sideways parts of
        // its neighbouring normals cancel out.
        AssertNear(new(0, 0, -1), n[4]);
        Assert.True(n[3].X < 0 && n[5].X > 0, $"{n[3]} {n[5]}"); // left side leans left, right side leans right
        // Rows count upwards, so vertex 1 is the middle of the bottom edge and 7 the middle of the
        // top edge.
        Assert.True(n[1].Y < 0 && n[7].Y > 0);
    }

    [Fact]
    public void BadTriangleIndicesAreSkipped()
    {
        // The second triangle names vertex 99 of a mesh with three vertices. The recalculation
        // must pass over it without throwing and still give one normal per vertex.
        var m = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.One }, triangles = new[] { 0, 1, 2, 0, 1, 99 } };
        m.RecalculateNormals();
        Assert.Equal(3, m.Normals.Length);
    }
}

public class PhysicsTests
{
    [Fact]
    public void ASphereIsHitAtItsNearSide()
    {
        var host = new HeadlessHost();
        var go = new GameObject("ball");
        go.transform.position = new(0, 0, 5);
        var s = go.AddComponent<SphereCollider>();
        s.radius = 1;
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100));
        AssertNear(new(0, 0, 4), hit.point);
        AssertNear(new(0, 0, -1), hit.normal);
        Assert.Equal(4, hit.distance, 4);
        Assert.Same(s, hit.collider);
        Assert.Same(go, hit.gameObject);
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 3.9f)); // too short
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _, 100)); // behind
        Assert.False(Physics.Raycast(new Ray(new(0, 0, 5), Vector3.UnitX), out _, 100)); // from inside
        // The largest scale sets the radius, even along another axis: 1 × 3 = 3, so the near side
        // moves from z = 4 to z = 2.
        go.transform.localScale = new(3, 1, 1);
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit, 100));
        Assert.Equal(2, hit.distance, 4);
    }

    [Fact]
    public void ARotatedScaledBoxGivesItsFaceNormal()
    {
        var host = new HeadlessHost();
        var go = new GameObject("crate");
        go.transform.position = new(0, 0, 10);
        go.transform.localScale = new(2, 2, 2);
        go.transform.eulerAngles = new(0, 90, 0);
        go.AddComponent<BoxCollider>().size = new(1, 1, 2); // 2 long in local z, which now points along world x
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal(9, hit.distance, 3); // the local x half-size 0.5 × 2
        AssertNear(new(0, 0, -1), hit.normal);
        Assert.True(Physics.Raycast(new Ray(new(-10, 0, 10), Vector3.UnitX), out hit));
        Assert.Equal(8, hit.distance, 3); // the local z half-size 1 × 2
        AssertNear(new(-1, 0, 0), hit.normal);
        // The scaled box reaches only up to y = 1, so a ray at height 5 passes over it.
        Assert.False(Physics.Raycast(new Ray(new(0, 5, 0), Vector3.UnitZ), out _));
    }

    /// <summary>
    /// Makes a 2 × 2 square around the object's origin, wound to face -z. The collider is given no
    /// mesh of its own, so hits depend on it using the mesh of the MeshFilter beside it.
    /// </summary>
    static GameObject SheetObject(string name)
    {
        var go = new GameObject(name);
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) },
            triangles = new[] { 0, 1, 2, 2, 3, 0 },
        };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshCollider>();
        return go;
    }

    [Fact]
    public void AMeshColliderTestsTheTrianglesInWorldSpaceAndFollowsTheMesh()
    {
        var host = new HeadlessHost();
        var go = SheetObject("jelly");
        go.transform.position = new(5, 0, 3);
        go.transform.localScale = new(2, 2, 1);
        // Scaled by 2 and moved to x = 5, the sheet spans x from 3 to 7 and y from -2 to 2, so
        // this ray hits near a corner.
        Assert.True(Physics.Raycast(new Ray(new(6.5f, 1.5f, -5), Vector3.UnitZ), out var hit));
        AssertNear(new(6.5f, 1.5f, 3), hit.point);
        AssertNear(new(0, 0, -1), hit.normal);
        Assert.Equal(8, hit.distance, 3);
        // In local terms the hit is at (0.75, 0.75), on the diagonal shared by both triangles, so
        // either index is right.
        Assert.InRange(hit.triangleIndex, 0, 1);
        Assert.False(Physics.Raycast(new Ray(new(7.5f, 0, -5), Vector3.UnitZ), out _)); // beyond the scaled edge
        // From behind the normal still faces the ray.
        Assert.True(Physics.Raycast(new Ray(new(5, 0, 10), -Vector3.UnitZ), out hit));
        AssertNear(new(0, 0, 1), hit.normal);
        // A deformed mesh is followed.
        var mesh = go.GetComponent<MeshFilter>()!.sharedMesh!;
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i].Z = -1;
        // With every local z at -1 the sheet stands at world z = 2, so the distance from z = -5
        // drops from 8 to 7. The collider isn't touched: it has to pick up the change from the
        // mesh.
        mesh.SetVertices(v);
        Assert.True(Physics.Raycast(new Ray(new(5, 0, -5), Vector3.UnitZ), out hit));
        Assert.Equal(7, hit.distance, 3);
    }

    [Fact]
    public void TheNearestHitWinsAndLayerMasksAndHiddenCollidersFilter()
    {
        var host = new HeadlessHost();
        var near = SheetObject("near"); near.transform.position = new(0, 0, 2);
        var far = SheetObject("far"); far.transform.position = new(0, 0, 6);
        var ray = new Ray(new(0, 0, -1), Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.gameObject);
        // RaycastAll returns its hits nearest first; the order is part of what is compared.
        Assert.Equal(new[] { "near", "far" }, Physics.RaycastAll(ray).Select(h => h.gameObject.name));
        near.layer = 8;
        // The mask holds one bit per layer. With bit 8 cleared the nearer sheet is passed through
        // and the one behind it is hit.
        Assert.True(Physics.Raycast(ray, out hit, 100, ~(1 << 8)));
        Assert.Same(far, hit.gameObject);
        Assert.True(Physics.Raycast(ray, out hit, 100, 1 << 8));
        Assert.Same(near, hit.gameObject);
        near.GetComponent<MeshCollider>()!.enabled = false;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(far, hit.gameObject);
        far.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _));
        Assert.False(Physics.Raycast(new Ray { origin = Vector3.Zero, direction = Vector3.Zero }, out _));
    }

    [Fact]
    public void ATouchRayFromTheCameraFindsTheSlimeUnderTheFinger()
    {
        var host = new HeadlessHost(540, 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographic = false;
        cam.transform.position = new(0, 0, -10);
        var slime = SheetObject("slime");
        // Pixel (270, 480) is the centre of the screen, so the ray runs along z through the
        // origin, where the sheet stands; the other ray, near the corner, must pass beside it.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new(270, 480, 0)), out var hit));
        Assert.Same(slime, hit.gameObject);
        AssertNear(Vector3.Zero, hit.point, 1e-3f);
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new(5, 5, 0)), out _));
    }
}
