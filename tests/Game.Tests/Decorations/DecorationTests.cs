/*
 * Checks how a slime scatters decorations over its sheet and keeps them there: how many are made,
 * where they anchor, how they are scaled, turned and given materials, and what is logged when the
 * setup is unusable. A test builds a rig with Decorated, adjusts the slime or camera, and then
 * calls CreateAllChildObjects, which fills children with one entry per decoration. Tests of motion
 * go on to edit newPos, the current lattice positions, and call UpdateChildSlimes or a
 * decoration's own Update before comparing transforms with values worked out from the anchor data.
 * Slimer.renderQuality is static and outlives a rig, so the test that lowers it puts it back.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Decorations;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Decorations;

public class DecorationTests
{
    /// <summary>
    /// One shared instance, so a test can prove by reference that decorations reuse the template's
    /// mesh instead of copying it.
    /// </summary>
    static readonly Mesh BeadMesh = new() { name = "bead" };

    static GameObject Template(string name = "Bead", bool withMesh = true, float scale = 0.1f)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = withMesh ? BeadMesh : null;
        go.AddComponent<MeshRenderer>();
        go.transform.localScale = new Vector3(scale);
        go.SetActive(false);   // a library template is kept hidden
        return go;
    }

    /// <summary>
    /// Prepares a slime for decorating but creates nothing, so a test can still change the setup
    /// before CreateAllChildObjects. The caller disposes the rig, and must restore the static
    /// render quality if it passed anything but High.
    /// </summary>
    static SlimeRig Decorated(int count = 1000, RenderQuality quality = RenderQuality.High, string name = "Bead", params Material?[] mats)
    {
        var rig = new SlimeRig();
        Slimer.renderQuality = quality;
        var s = rig.Slime;
        s.childObject = Template(name);
        // An omitted material list becomes red and blue; null entries in a given list are passed
        // on as they are.
        s.childMaterials = (mats.Length > 0 ? mats : new Material?[] { new("Gloop/Slime", "red"), new("Gloop/Slime", "blue") }).ToList();
        s.childCount = count;
        return rig;
    }

    /// <summary>
    /// Low quality makes a third of the requested count, rounded down: 1000 gives 333, and 2 gives
    /// none at all.
    /// </summary>
    [Theory]
    [InlineData(RenderQuality.High, 1000, 1000)]
    [InlineData(RenderQuality.Low, 1000, 333)]
    [InlineData(RenderQuality.Low, 2, 0)]
    [InlineData(RenderQuality.High, 0, 0)]
    public void Count_follows_the_render_quality(RenderQuality quality, int childCount, int want)
    {
        try
        {
            using var rig = Decorated(childCount, quality);
            rig.Slime.CreateAllChildObjects();
            Assert.Equal(want, rig.Slime.children!.Count);
            Assert.Equal(want, rig.Slime.transform.childCount);
            // The flag must be cleared even when nothing was made, because a set flag refuses the
            // next creation.
            Assert.False(rig.Slime.isChildCreationRunning);
        }
        finally { Slimer.renderQuality = RenderQuality.High; }
    }

    [Fact]
    public void Anchors_are_never_on_the_border_and_their_triangles_stay_inside()
    {
        using var rig = Decorated();
        var s = rig.Slime;
        s.CreateAllChildObjects();
        foreach (var c in s.children!)
        {
            // Vertices are numbered row by row, so the remainder is the column and the quotient
            // the row.
            int x = c.v % s.xmax, y = c.v / s.xmax;
            // The triangle reaches one column to the right of its anchor, so the anchor stops at
            // xmax - 3 to keep that corner at xmax - 2, one short of the border column xmax - 1.
            Assert.InRange(x, 1, s.xmax - 3);
            Assert.InRange(y, 1, s.ymax - 2);
            // The second corner is either the right neighbour or the vertex one row on; with the
            // diagonal vertex as third corner, this picks one of the two halves of a lattice cell.
            Assert.Contains(c.p2IndexDelta, new[] { 1, s.xmax });
            Assert.Equal(s.xmax + 1, c.p3IndexDelta);
            // The triangle never reaches the right border column.
            Assert.True((c.v + c.p3IndexDelta) % s.xmax <= s.xmax - 2);
            // Weights between 0 and 1 that add up to 1 keep the blended point inside its triangle.
            Assert.Equal(1f, c.rPart1 + c.rPart2 + c.rPart3, 5);
            Assert.All(new[] { c.rPart1, c.rPart2, c.rPart3 }, r => Assert.InRange(r, 0f, 1f));
            Assert.InRange(c.zdelta, -0.05f, 0f);
            Assert.InRange(c.zrotation, 0f, 360f);
        }
        // Both triangle halves and anchors all over the sheet are used.
        Assert.Contains(s.children, c => c.p2IndexDelta == 1);
        Assert.Contains(s.children, c => c.p2IndexDelta == s.xmax);
        // The outermost permitted column and row must really be drawn, which rules out limits that
        // are tighter than needed.
        Assert.Contains(s.children, c => c.v % s.xmax == s.xmax - 3);
        Assert.Contains(s.children, c => c.v / s.xmax == 1);
    }

    [Fact]
    public void Anchors_lie_in_the_camera_s_view()
    {
        using var rig = Decorated();
        // The camera sees only the upper half of the sheet.
        rig.Camera.orthographicSize = 4;
        // A half-height of 4 around y = 4.5 shows y from 0.5 to 8.5.
        rig.Camera.transform.position = new Vector3(0, 4.5f, -10);
        rig.Slime.CreateAllChildObjects();
        foreach (var c in rig.Slime.children!)
        {
            // The anchor vertex is tested at its rest position; the other two corners may lie
            // outside the view.
            var vp = rig.Camera.WorldToViewportPoint(rig.Slime.transform.TransformPoint(rig.Slime.origPos[c.v]));
            Assert.InRange(vp.Y, 0f, 1f);
        }
        Assert.False(rig.Host.Logged("No decoration anchor"));
    }

    [Fact]
    public void A_slime_out_of_view_still_gets_its_decorations_and_one_warning()
    {
        // With the camera 500 units to the side no anchor can be in view, so the search has to
        // give up and accept one out of view.
        using var rig = Decorated(50);
        rig.Camera.transform.position = new Vector3(500, 0, -10);
        rig.Slime.CreateAllChildObjects();
        Assert.Equal(50, rig.Slime.children!.Count);
        // One warning stands for the whole creation, not one for each of the 50 decorations.
        Assert.Single(rig.Host.LogLines, l => l.text.Contains("No decoration anchor in view after 1000 draws"));
        foreach (var c in rig.Slime.children!)
        {
            // Anchors accepted out of view still obey the border limits, or their triangles could
            // index past the lattice's edge.
            Assert.InRange(c.v % rig.Slime.xmax, 1, rig.Slime.xmax - 3);
            Assert.InRange(c.v / rig.Slime.xmax, 1, rig.Slime.ymax - 2);
        }
    }

    [Theory]
    [InlineData(false)]   // a deformed sheet where the slime stands
    [InlineData(true)]    // a slime moved, scaled and turned
    public void Decorations_sit_on_their_triangle_in_front_of_the_surface(bool moved)
    {
        using var rig = Decorated(moved ? 100 : 200);
        var s = rig.Slime;
        if (moved)
        {
            s.transform.position = new Vector3(3, -2, 1);
            s.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
            s.transform.localRotation = Mathf.Euler(0, 0, 30);
        }
        s.CreateAllChildObjects();
        // Deform the sheet and follow it.
        if (!moved)
            for (int i = 0; i < s.newPos.Length; i++) s.newPos[i] += new Vector3(0.01f * (i % 7), 0.02f * (i % 3), -0.1f * (i % 5));
        s.UpdateChildSlimes();
        foreach (var c in s.children!)
        {
            var local = c.rPart1 * s.newPos[c.v] + c.rPart2 * s.newPos[c.v + c.p2IndexDelta] + c.rPart3 * s.newPos[c.v + c.p3IndexDelta];
            // Negative z points towards the camera. As zdelta lies between -0.05 and 0, a
            // decoration floats 0.2 to 0.25 in front of the surface.
            local.Z += c.zdelta - 0.2f;
            AssertNear(s.transform.TransformPoint(local), c.go!.transform.position);
        }
        // Only the moved slime goes on to prove that decorations are children of its transform and
        // so inherit later movement.
        if (!moved) return;
        // Moving the slime afterwards carries the decorations along without another update.
        var before = s.children![0].go!.transform.position;
        s.transform.position += new Vector3(1, 0, 0);
        AssertNear(before + new Vector3(1, 0, 0), s.children[0].go!.transform.position);
    }

    static void AssertNear(Vector3 want, Vector3 got)
    {
        Assert.True(Vector3.Distance(want, got) < 1e-4f, $"expected {want}, got {got}");
    }

    [Fact]
    public void Scale_and_spin_are_drawn_per_decoration()
    {
        using var rig = Decorated(300);
        rig.Slime.childScale = 2;
        rig.Slime.CreateAllChildObjects();
        var scales = rig.Slime.children!.Select(c => c.go!.transform.localScale).ToList();
        // The template's 0.1 times childScale 2 gives 0.2 at most, and a factor from 0.8 to 1 per
        // decoration brings it down to 0.16 at least, equal on all axes.
        Assert.All(scales, sc => { Assert.InRange(sc.X, 0.8f * 0.2f - 1e-6f, 0.2f + 1e-6f); Assert.Equal(sc.X, sc.Y); Assert.Equal(sc.X, sc.Z); });
        Assert.True(scales.Select(v => v.X).Distinct().Count() > 100);
        foreach (var c in rig.Slime.children!)
        {
            var q = c.go!.transform.localRotation;
            var want = Mathf.Euler(0, 0, c.zrotation);
            // A quaternion and its negative are the same rotation, hence the absolute value;
            // 0.9999 allows a deviation of about 1.6°.
            Assert.True(MathF.Abs(Quaternion.Dot(q, want)) > 0.9999f);
        }
    }

    [Fact]
    public void Without_tilting_a_decoration_keeps_its_spin_on_a_sloped_surface()
    {
        using var rig = Decorated(50);
        var s = rig.Slime;
        s.allowChild3dRotation = false;
        s.CreateAllChildObjects();
        // Each column is 0.05 higher than the one before, a slope that would turn the decorations
        // if tilting were on.
        for (int i = 0; i < s.newPos.Length; i++) s.newPos[i].Z = 0.05f * (i % s.xmax);
        s.UpdateChildSlimes();
        foreach (var c in s.children!)
            Assert.True(MathF.Abs(Quaternion.Dot(c.go!.transform.localRotation, Mathf.Euler(0, 0, c.zrotation))) > 0.9999f);
    }

    [Theory]
    [InlineData("Flake", 0.001f, 0.0004f)]   // gentle slope: tilts (0, t, u)
    [InlineData("Flake", 0.1f, 0.1f)]        // steep: both clamped to 20°
    [InlineData("Star3D", 0.001f, 0.0004f)]  // "3D" turns about all axes: (t, t, u)
    [InlineData("Star3D", 2f, -2f)]          // clamped to ±360°
    public void Tilting_decorations_follow_the_slope(string name, float slopeB, float slopeC)
    {
        using var rig = Decorated(20, name: name);
        var s = rig.Slime;
        s.allowChild3dRotation = true;
        s.CreateAllChildObjects();
        foreach (var c in s.children!)
        {
            // Neighbouring decorations can share vertices, so the sheet is reset each time to
            // leave only this triangle sloped.
            Array.Copy(s.origPos, s.newPos, s.newPos.Length);
            s.newPos[c.v + c.p2IndexDelta].Z += slopeB;
            s.newPos[c.v + c.p3IndexDelta].Z += slopeC;
            c.Update(s.newPos);
            // Height differences turn into degrees at 500 per unit: 0.001 gives 0.5°, 0.1 gives
            // 50° and is later cut to 20°, and 2 gives 1000°, cut to 360°.
            float u = Math.Clamp(500 * slopeB, -360, 360), t = Math.Clamp(500 * slopeC, -360, 360);
            // The decoration's own zrotation is absent here: with tilting on, the slope sets the
            // turn about z as well.
            var want = name.Contains("3D") ? Mathf.Euler(t, t, u) : Mathf.Euler(0, Math.Clamp(t, -20, 20), Math.Clamp(u, -20, 20));
            Assert.True(MathF.Abs(Quaternion.Dot(c.go!.transform.localRotation, want)) > 0.9999f, $"{c.go.transform.localRotation} vs {want}");
        }
    }

    [Fact]
    public void Decorations_share_the_template_mesh_and_the_listed_materials()
    {
        var red = new Material("Gloop/Slime", "red");
        var blue = new Material("Gloop/Slime", "blue");
        using var rig = Decorated(400, mats: new[] { red, blue });
        rig.Slime.CreateAllChildObjects();
        var renderers = rig.Slime.children!.Select(c => c.go!.GetComponent<MeshRenderer>()!).ToList();
        Assert.All(renderers, r => Assert.Same(BeadMesh, r.Mesh));
        Assert.All(renderers, r => Assert.Single(r.sharedMaterials));
        var used = renderers.GroupBy(r => r.sharedMaterial).ToDictionary(g => g.Key!, g => g.Count());
        Assert.Equal(2, used.Count);
        // An even choice between two materials gives about 200 of 400 each; the margin of 50
        // absorbs chance.
        Assert.InRange(used[red], 150, 250);
        Assert.All(rig.Slime.children!, c => Assert.True(c.go!.activeInHierarchy || !rig.Slime.gameObject.activeInHierarchy));
        // The template is hidden, so each copy has to be switched on explicitly.
        Assert.All(rig.Slime.children!, c => Assert.True(c.go!.activeSelf));
    }

    [Fact]
    public void Material_list_with_missing_entries_draws_those_decorations_without_a_material()
    {
        var red = new Material("Gloop/Slime", "red");
        using var rig = Decorated(200, mats: new Material?[] { red, null });
        rig.Slime.CreateAllChildObjects();
        Assert.Equal(200, rig.Slime.children!.Count);
        var mats = rig.Slime.children!.Select(c => c.go!.GetComponent<MeshRenderer>()!.sharedMaterial).ToList();
        // A null entry is drawn like any other, so the count stays at 200 and some renderers
        // simply have no material.
        Assert.Contains(mats, m => m == null);
        Assert.Contains(mats, m => m == red);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_or_empty_material_list_warns_and_makes_nothing(bool none)
    {
        using var rig = Decorated(10);
        rig.Slime.childMaterials = none ? null : new List<Material?>();
        rig.Slime.CreateAllChildObjects();
        Assert.True(rig.Host.Logged("Missing child material", LogLevel.Warning));
        // The list may be null or empty here, as nothing was created before.
        Assert.Empty(rig.Slime.children ?? new List<ChildSlime>());
        Assert.Equal(0, rig.Slime.transform.childCount);
        Assert.False(rig.Slime.isChildCreationRunning);
    }

    [Fact]
    public void No_template_makes_nothing_silently()
    {
        using var rig = Decorated(10);
        // A missing template means decorations are switched off, which is a normal state and must
        // not log a warning or an error.
        rig.Slime.childObject = null;
        rig.Slime.CreateAllChildObjects();
        Assert.Empty(rig.Slime.children ?? new List<ChildSlime>());
        Assert.DoesNotContain(rig.Host.LogLines, l => l.level != LogLevel.Info);
    }

    [Fact]
    public void A_template_without_a_mesh_warns_and_the_slime_goes_on()
    {
        using var rig = Decorated(10);
        rig.Slime.childObject = Template("Empty", withMesh: false);
        rig.Slime.CreateAllChildObjects();
        Assert.True(rig.Host.Logged("Child template 'Empty' has no mesh", LogLevel.Warning));
        Assert.Empty(rig.Slime.children ?? new List<ChildSlime>());
        // Updating without decorations must not throw.
        rig.Slime.UpdateChildSlimes();
        Assert.False(rig.Slime.isChildCreationRunning);
    }

    [Fact]
    public void A_creation_in_progress_refuses_another()
    {
        using var rig = Decorated(10);
        // Set by hand to imitate a creation that has not finished.
        rig.Slime.isChildCreationRunning = true;
        rig.Slime.CreateAllChildObjects();
        Assert.True(rig.Host.Logged("Can't run multiple child creations", LogLevel.Warning));
        // A list that is still null shows the refusal came before anything was built.
        Assert.Null(rig.Slime.children);
    }

    [Fact]
    public void A_new_creation_replaces_the_old_decorations_at_once()
    {
        using var rig = Decorated(100);
        var s = rig.Slime;
        s.CreateAllChildObjects();
        // The objects are collected first, because the second creation replaces the contents of
        // children.
        var old = s.children!.Select(c => c.go!).ToList();
        s.CreateAllChildObjects();
        Assert.Equal(100, s.children!.Count);
        Assert.All(old, go => Assert.False(go.activeSelf));
        Assert.DoesNotContain(s.children, c => old.Contains(c.go!));
        // Old decorations are hidden at once but destroyed only by the next frame, so the
        // transform's child count is checked after it.
        rig.Frame();
        Assert.All(old, go => Assert.True(go.IsDestroyed));
        Assert.Equal(100, s.transform.childCount);

        // Switching decorations off removes them all.
        s.childObject = null;
        s.CreateAllChildObjects();
        rig.Frame();
        Assert.Empty(s.children);
        Assert.Equal(0, s.transform.childCount);
    }

    [Fact]
    public void A_broken_decoration_is_logged_and_the_frame_goes_on()
    {
        using var rig = Decorated(10);
        var s = rig.Slime;
        s.CreateAllChildObjects();
        // Reading newPos at this index throws; UpdateChildSlimes has to catch that and log it, or
        // the exception would end this test.
        s.children![3].v = s.newPos.Length + 5;   // points past the lattice
        s.UpdateChildSlimes();
        Assert.True(rig.Host.Logged("Moving the decorations failed", LogLevel.Error));
    }
}
