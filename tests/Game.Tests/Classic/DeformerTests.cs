/*
 * Checks the soft-body squish of MeshDeformer: how pushes become vertex velocities, how springs
 * and damping bring the surface back, and how pointer input drives it. Most tests build a ball,
 * run one host step so that the deformer has its mesh and vertex arrays, then call
 * AddDeformingForce and Step by hand to control the time exactly. The pointer test goes through a
 * camera and MeshDeformerInput instead. The static mouseDown flag is shared by the deformers, so
 * tests set it to a known value.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Modes;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Classic;

public class DeformerTests
{
    /// <summary>
    /// Spring and damping are zero here, so nothing but a test's own push moves the vertices; tests
    /// that need them set them afterwards. The host step of zero seconds lets the components start
    /// without any time passing.
    /// </summary>
    static MeshDeformer Ball(HeadlessHost host, Vector3 scale, string name = "Ball")
    {
        var go = new GameObject(name);
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = ClassicContent.Sphere(16, 12);
        go.AddComponent<MeshRenderer>();
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var d = go.AddComponent<MeshDeformer>();
        MeshDeformer.mouseDown = false;
        d.dampingDown = d.dampingUp = 0f;
        d.springForce = 0f;
        host.Step(1, 0f);
        return d;
    }

    [Fact]
    public void At_x_scale_2_the_vertices_move_half_as_far_for_the_same_push()
    {
        var host = new HeadlessHost();
        var one = Ball(host, Vector3.One, "One");
        var two = Ball(host, new Vector3(2, 1, 1), "Two");
        // The same local point and force: the push is the same in both meshes' local space.
        var pointOne = one.transform.TransformPoint(new Vector3(0, 0, -0.6f));
        var pointTwo = two.transform.TransformPoint(new Vector3(0, 0, -0.6f));
        host.Step(1, 0.02f);
        // Both are set to 1 so that the pushes are worked out alike and the velocities come out
        // equal. Step then takes the scale from the transform again, which is why it reads 2 for
        // the second ball below.
        one.uniformScale = 1; two.uniformScale = 1;
        one.AddDeformingForce(pointOne, 10f);
        two.AddDeformingForce(pointTwo, 10f);
        var v1 = one.VertexVelocities.ToArray(); var v2 = two.VertexVelocities.ToArray();
        Assert.Equal(v1, v2);
        one.Step(0.02f); two.Step(0.02f);
        Assert.Equal(2f, two.uniformScale);
        for (int i = 0; i < v1.Length; i++)
        {
            var d1 = one.DisplacedVertices[i] - one.OriginalVertices[i];
            var d2 = two.DisplacedVertices[i] - two.OriginalVertices[i];
            // With equal velocities the movement is divided by the scale: a vertex that moves 0.02
            // in the first mesh moves 0.01 in the second.
            Assert.True(Vector3.Distance(d1 / 2, d2) < 1e-6f, $"vertex {i}: {d1} vs {d2}");
        }
    }

    [Fact]
    public void A_push_pulls_the_nearest_vertices_toward_the_point_and_the_springs_bring_them_back()
    {
        var host = new HeadlessHost();
        var d = Ball(host, Vector3.One);
        d.springForce = 32f; d.dampingUp = 4.28f; d.dampingDown = 1.96f;
        MeshDeformer.mouseDown = false;
        int front = 0; float best = float.MaxValue;
        var outside = new Vector3(0, 0, -0.7f);
        // Finds the vertex closest to the push point, the one that should show the pull most
        // clearly, and keeps its resting distance in best for the check below.
        for (int i = 0; i < d.OriginalVertices.Length; i++) { float q = Vector3.Distance(d.OriginalVertices[i], outside); if (q < best) { best = q; front = i; } }
        host.Step(1, 1f / 60f);
        // Ten frames of pushing, a sixth of a second, followed by ten seconds without a push, long
        // enough for the damped springs to settle.
        for (int f = 0; f < 10; f++) { d.AddDeformingForce(outside, 12f); d.Step(1f / 60f); }
        Assert.True(Vector3.Distance(d.DisplacedVertices[front], outside) < best - 1e-3f);
        for (int f = 0; f < 600; f++) d.Step(1f / 60f);
        Assert.True(Vector3.Distance(d.DisplacedVertices[front], d.OriginalVertices[front]) < 1e-3f);
        // The displaced positions must also have reached the mesh that is drawn, not just the
        // deformer's own array.
        Assert.Equal(d.DisplacedVertices.ToArray(), d.DeformingMesh!.Vertices.ToArray());
    }

    [Fact]
    public void Rubbing_the_classic_ball_side_to_side_never_folds_its_surface()
    {
        // The classic kind's squish (spring 32, damping 1.96 while held, force 12) on the maker's ball, grown to 1.5,
        // rubbed across its front for two seconds: no triangle may turn its back (a fold, seen as a white spike).
        var host = new HeadlessHost();
        var go = new GameObject("Ball");
        go.transform.localScale = new Vector3(1.5f);
        go.AddComponent<MeshFilter>().sharedMesh = ClassicContent.Sphere();
        go.AddComponent<MeshRenderer>();
        var d = go.AddComponent<MeshDeformer>();
        d.springForce = 32f; d.dampingDown = 1.96f; d.dampingUp = 4.28f;
        host.Step(1, 1f / 60f);
        MeshDeformer.mouseDown = true;
        var t = d.DeformingMesh!.Triangles.ToArray();
        var rest = d.OriginalVertices.ToArray();
        // The cross product points along the triangle's normal. Only its direction against the
        // resting one matters, so it is not normalised.
        static Vector3 Face(Vector3[] v, int[] t, int k) => Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
        int worst = 0;
        for (int f = 0; f < 120; f++)
        {
            // Side to side across the front, a little outside the surface (as the input pushes: hit + 0.1 × normal).
            float x = 0.35f * MathF.Sin(f * 2 * MathF.PI / 20f);
            var point = go.transform.TransformPoint(new Vector3(x, 0.1f, -0.6f));
            d.AddDeformingForce(point, 12f);
            d.AddDeformingForce(point, 12f);
            d.Step(1f / 60f);
            var now = d.DisplacedVertices.ToArray();
            int folded = 0;
            for (int k = 0; k + 2 < t.Length; k += 3)
            {
                var a = Face(rest, t, k);
                // Without this skip a triangle with no area would give a dot product of 0 and be
                // counted as folded.
                if (a.LengthSquared() < 1e-12f) continue; // the poles' empty triangles
                if (Vector3.Dot(a, Face(now, t, k)) <= 0) folded++;
            }
            worst = Math.Max(worst, folded);
        }
        // Cleared before the assertion, so a failure here does not leave the static flag on for
        // later tests.
        MeshDeformer.mouseDown = false;
        Assert.Equal(0, worst);
    }

    [Fact]
    public void A_flattened_object_holds_still_instead_of_ruining_its_mesh()
    {
        var host = new HeadlessHost();
        // The deformer divides by a scale taken from x, so a width of 0 could fill the mesh with
        // infinite or NaN positions, which would stay there.
        var d = Ball(host, new Vector3(0, 1, 1));
        d.AddDeformingForce(new Vector3(0, 0, -0.7f), 10f);
        d.Step(0.02f);
        foreach (var v in d.DisplacedVertices) Assert.True(Mathf.IsFinite(v));
    }

    [Fact]
    public void The_deformer_works_on_its_own_copy_of_the_mesh()
    {
        var host = new HeadlessHost();
        var shared = ClassicContent.Sphere(8, 6);
        // A copy of the values, since comparing the shared mesh with itself would prove nothing.
        var before = shared.Vertices.ToArray();
        var go = new GameObject("B");
        go.AddComponent<MeshFilter>().sharedMesh = shared;
        var d = go.AddComponent<MeshDeformer>();
        host.Step(1, 0f);
        host.Step(1, 0.02f);
        d.AddDeformingForce(new Vector3(0, 0, -0.7f), 50f);
        host.Step(3, 0.02f);
        Assert.NotSame(shared, go.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(before, shared.Vertices.ToArray());
    }

    [Fact]
    public void The_pointer_squishes_the_ball_it_points_at_and_the_button_toggles_every_finger()
    {
        var host = new HeadlessHost(400, 400);
        // The tag is what lets Camera.main find this camera, and the pointer needs it to cast a
        // ray from the screen.
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -5); cam.orthographic = false;
        var d = Ball(host, Vector3.One);
        d.springForce = 20f; d.dampingDown = 5f;
        var input = new GameObject("Input").AddComponent<MeshDeformerInput>();
        host.Step();
        // Ten pixels off the centre of the 400 by 400 screen, so the ray still hits the ball,
        // which sits in front of the camera.
        host.FingerDown(1, 200, 210);
        host.Step(5, 1f / 60f);
        Assert.True(MeshDeformer.mouseDown);
        Assert.Contains(d.VertexVelocities.ToArray(), v => v.Length() > 0);
        // Set by hand to show that lifting the finger clears it together with mouseDown.
        CreateSlimes.mouseMoving = true;
        host.FingerUp(1);
        host.Step(2);
        Assert.False(MeshDeformer.mouseDown);
        Assert.False(CreateSlimes.mouseMoving);
        input.OnButtonClick();
        Assert.True(input.Multitouch);
        input.OnButtonClick();
        Assert.False(input.Multitouch);
    }
}
