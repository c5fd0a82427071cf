using System.Numerics;

namespace Gloop.Engine.Tests;

/// <summary>An object moved once per update is drawn between updates part of the way from its last pose to its new
/// one, with the same blend as a grid mesh's shape; whatever hangs under it is carried along.</summary>
public class TransformBlendTests
{
    static void Near(Vector3 want, Vector3 got, string what) =>
        Assert.True(Vector3.Distance(want, got) < 1e-4f, $"{what}: expected {want}, got {got}");

    static Vector3 At(Matrix4x4 m, Vector3 p) => Vector3.Transform(p, m);

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Between_updates_a_moved_object_and_its_children_are_drawn_blended(float t)
    {
        var host = new HeadlessHost();
        var parent = new GameObject("slime").transform;
        parent.position = new Vector3(3, -2, 1);
        parent.localScale = new Vector3(0.5f);
        parent.localRotation = Mathf.Euler(0, 0, 30);
        var deco = new GameObject("bead").transform;
        deco.SetParent(parent, false);
        var part = new GameObject("bead part").transform; // a template's renderer may sit on a child
        part.SetParent(deco, false);
        part.localPosition = new Vector3(0.1f, 0, 0);
        var still = new GameObject("still").transform;
        still.SetParent(parent, false);

        Vector3 a = new(1, 2, 0), b = new(2, 0, -1);
        Quaternion ra = Mathf.Euler(0, 0, 10), rb = Mathf.Euler(0, 0, 50);
        deco.localPosition = a; deco.localRotation = ra;
        deco.interpolate = true;
        host.Step();
        deco.localPosition = b; deco.localRotation = rb;   // this update's move
        still.localPosition = b;                           // not interpolated: drawn where it is

        EngineLoop.DrawBetweenUpdates(t);
        var pos = Vector3.Lerp(a, b, t);
        var rot = Quaternion.Slerp(ra, rb, t);
        Near(parent.TransformPoint(pos), At(deco.drawnLocalToWorldMatrix, Vector3.Zero), "the object");
        Near(parent.TransformPoint(pos + Vector3.Transform(new Vector3(0.1f, 0, 0), rot)), At(part.drawnLocalToWorldMatrix, Vector3.Zero), "its child");
        Near(still.position, At(still.drawnLocalToWorldMatrix, Vector3.Zero), "an object that does not blend");
        // The game's own view of where things are is never blended.
        Near(parent.TransformPoint(b), deco.position, "the object's position");

        // The next update does not move it: it is drawn where it is, whatever the blend.
        host.Step();
        EngineLoop.DrawBetweenUpdates(t);
        Near(parent.TransformPoint(b), At(deco.drawnLocalToWorldMatrix, Vector3.Zero), "the object at rest");
    }

    [Fact]
    public void The_blend_starts_from_the_pose_the_update_found_and_a_placement_can_be_snapped()
    {
        var host = new HeadlessHost();
        var t = new GameObject("bead").transform;
        t.interpolate = true;
        t.localPosition = new Vector3(0, 0, 0);
        host.Step();
        t.localPosition = new Vector3(1, 0, 0);
        t.localPosition = new Vector3(2, 0, 0); // a second move in the same update keeps the starting pose
        EngineLoop.DrawBetweenUpdates(0.25f);
        Near(new Vector3(0.5f, 0, 0), At(t.drawnLocalToWorldMatrix, Vector3.Zero), "a quarter of the way from the update's start");
        t.SnapPose();
        Near(new Vector3(2, 0, 0), At(t.drawnLocalToWorldMatrix, Vector3.Zero), "snapped");
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.37f)]
    [InlineData(0.9f)]
    public void An_object_set_back_to_the_same_pose_is_drawn_exactly_where_it_stands(float t)
    {
        var host = new HeadlessHost();
        var parent = new GameObject("slime").transform;
        parent.localRotation = Mathf.Euler(0, 0, 17);
        var bead = new GameObject("bead").transform;
        bead.SetParent(parent, false);
        bead.interpolate = true;
        var pose = (new Vector3(0.3f, -1.7f, 0.01f), Mathf.Euler(3, 11, 71));
        bead.localPosition = pose.Item1; bead.localRotation = pose.Item2;
        host.Step();
        bead.localPosition = pose.Item1; bead.localRotation = pose.Item2; // an update that places it again, unmoved
        EngineLoop.DrawBetweenUpdates(t);
        // To the bit: a still picture must come out the same in every frame drawn between updates.
        Assert.Equal(bead.localToWorldMatrix, bead.drawnLocalToWorldMatrix);
    }
}
