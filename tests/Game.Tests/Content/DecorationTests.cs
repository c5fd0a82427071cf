/*
 * Checks the meshes, materials and template objects that DecorationLibrary builds by name. The
 * geometry tests work on the raw vertex, triangle and normal arrays: glitter flakes must be one
 * flat hexagon, and the other templates closed solids with outward faces, both about one unit in
 * size. Tests that load templates or change scenes create a HeadlessHost first, and loading
 * through Assets also needs ContentLibrary.RegisterAll.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Content;

public class DecorationTests
{
    /// <summary>
    /// Flakes are left out because the solid checks cannot hold for them: their outer edges belong
    /// to one triangle, and a face lying in a plane through the origin gives a dot product of 0,
    /// not above it.
    /// </summary>
    public static TheoryData<string> Templates()
    {
        var d = new TheoryData<string>();
        foreach (var n in DecorationLibrary.TemplateNames)
            if (n is not (DecorationLibrary.Flake or DecorationLibrary.Flake3D)) d.Add(n);
        return d;
    }

    /// <summary>Glitter flakes are one flat face: a thousand of them are drawn at once.</summary>
    [Theory]
    [InlineData(DecorationLibrary.Flake)]
    [InlineData(DecorationLibrary.Flake3D)]
    public void Glitter_flakes_are_flat_unit_hexagons_wound_one_way(string name)
    {
        var m = DecorationLibrary.CreateMesh(name)!;
        var v = m.Vertices; var t = m.Triangles;
        Assert.Equal(6, v.Length);
        // Six corners without a centre vertex split into 6 - 2 = 4 triangles.
        Assert.Equal(4 * 3, t.Length);
        foreach (var p in v) Assert.Equal(0f, p.Z);
        // The absolute value accepts normals towards +Z or -Z; the winding is checked separately
        // below.
        foreach (var q in m.Normals) Assert.InRange(MathF.Abs(q.Z), 0.999f, 1.001f);
        float area = 0;
        for (int k = 0; k < t.Length; k += 3)
        {
            // This Z is twice the triangle's signed area, and positive when the corners run
            // counter-clockwise seen from +Z.
            float z = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]).Z;
            Assert.True(z > 1e-6f, $"{name}: triangle {k / 3} is degenerate or wound the other way");
            // The sum must come to about 0.6495. Together with the winding check, this catches
            // triangles that overlap or leave a gap.
            area += z / 2;
        }
        // The whole hexagon of circumradius 0.5, once.
        Assert.Equal(3 * MathF.Sqrt(3) / 2 * 0.25f, area, 4);
        var size = m.bounds.size;
        Assert.InRange(Math.Max(size.X, size.Y), 0.85f, 1.01f);
        Assert.True(m.bounds.center.Length() < 0.05f, $"{name}: centre {m.bounds.center}");
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Meshes_are_small_closed_unit_sized_and_face_outwards(string name)
    {
        var m = DecorationLibrary.CreateMesh(name)!;
        var v = m.Vertices; var t = m.Triangles; var n = m.Normals;
        Assert.Equal(0, t.Length % 3);
        Assert.InRange(t.Length / 3, 12, 200);
        foreach (int i in t) Assert.InRange(i, 0, v.Length - 1);
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, m.UV.Length);
        for (int k = 0; k < t.Length; k += 3)
        {
            var a = v[t[k]]; var b = v[t[k + 1]]; var c = v[t[k + 2]];
            var fn = Vector3.Cross(b - a, c - a);
            Assert.True(fn.Length() > 1e-7f, $"{name}: degenerate triangle {k / 3}");
            // Compares the face normal with the direction from the origin to the triangle's
            // centre. This suits shapes whose faces all look away from the origin; a template with
            // a deep hollow could fail here even if wound correctly.
            Assert.True(Vector3.Dot(fn, (a + b + c) / 3) > 0, $"{name}: triangle {k / 3} faces inwards");
        }
        for (int i = 0; i < n.Length; i++)
        {
            Assert.True(Mathf.IsFinite(n[i]));
            // Normals must already have length 1 as stored, within 0.001.
            Assert.InRange(n[i].Length(), 0.999f, 1.001f);
        }
        // Unit size: the largest side is about 1, centred on the origin.
        var size = m.bounds.size;
        float largest = Math.Max(size.X, Math.Max(size.Y, size.Z));
        Assert.InRange(largest, 0.85f, 1.01f);
        Assert.True(m.bounds.center.Length() < 0.05f, $"{name}: centre {m.bounds.center}");
        // Every edge is shared by exactly two triangles when vertices at the same place are merged: the mesh is closed.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Rounding to four decimals joins vertices that share a place but are stored separately,
        // for instance to carry different normals. Without it, such seams would count as open
        // edges.
        Vector3 Q(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
        for (int k = 0; k < t.Length; k += 3)
            for (int e = 0; e < 3; e++)
            {
                // The remainder closes the triangle: its edges are 0-1, 1-2 and 2-0.
                var p = Q(v[t[k + e]]); var q = Q(v[t[k + (e + 1) % 3]]);
                // Orders the two ends by X, then Y, then Z, because neighbouring triangles walk a
                // shared edge in opposite directions. From (1,0,0) to (0,0,0) and back both give
                // the key (0,0,0), (1,0,0).
                var key = p.X < q.X || (p.X == q.X && (p.Y < q.Y || (p.Y == q.Y && p.Z < q.Z))) ? (p, q) : (q, p);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        // A count of 1 means a hole, and 3 or more means that extra faces meet at the edge.
        Assert.All(edges.Values, c => Assert.Equal(2, c));
    }

    [Fact]
    public void The_bead_is_low_poly()
    {
        // An exact count, stricter than the limit of 200 that the general mesh test sets.
        Assert.Equal(80, DecorationLibrary.CreateMesh(DecorationLibrary.Bead)!.Triangles.Length / 3);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Templates_are_inactive_named_objects_with_mesh_and_material(string name)
    {
        // Created for what its constructor sets up, so the object itself is not kept.
        new HeadlessHost();
        ContentLibrary.RegisterAll();
        var go = Assets.Load<GameObject>("Meshes/" + name)!;
        Assert.Equal(name, go.name);
        Assert.False(go.activeSelf);
        var mesh = go.GetComponent<MeshFilter>()!.sharedMesh;
        Assert.NotNull(mesh);
        var mat = go.GetComponent<MeshRenderer>()!.sharedMaterial;
        Assert.NotNull(mat);
        // The template must hold the very instance that Assets returns, so a change to that
        // material reaches whatever else uses it.
        Assert.Same(Assets.Load<Material>("Materials/" + mat!.name), mat);
        // A template is there to be copied; if its renderer were listed, it could be drawn itself.
        Assert.DoesNotContain(go.GetComponent<MeshRenderer>()!, Renderer.allRenderers);
        // Copies share the mesh; the "3D" in the name survives the copy's suffix.
        var copy = GameObject.Instantiate(go);
        Assert.Same(mesh, copy.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(name.Contains("3D"), copy.name.Contains("3D"));
    }

    [Fact]
    public void Templates_survive_a_scene_change()
    {
        var host = new HeadlessHost();
        SceneManager.Register("A", _ => { });
        SceneManager.Register("B", _ => { });
        SceneManager.LoadScene("A");
        host.Step();
        // Made while scene A is loaded, so it would be destroyed with A if it belonged to that
        // scene.
        var go = DecorationLibrary.CreateTemplate(DecorationLibrary.Heart3D)!;
        SceneManager.LoadScene("B");
        host.Step(2);
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void Decoration_materials_are_lit_candy_colours_and_unknown_names_give_nothing()
    {
        foreach (var n in DecorationLibrary.MaterialNames)
        {
            var m = DecorationLibrary.CreateMaterial(n)!;
            Assert.Equal("Gloop/Slime", m.shader);
            Assert.Equal(n, m.name);
            Assert.Equal(1f, m.color.a);
        }
        var gold = DecorationLibrary.CreateMaterial(DecorationLibrary.GlitterGold)!;
        // Gold must be partly metallic, while the candy colour below must have exactly 0.
        Assert.InRange(gold.GetFloat("_Metallic"), 0.2f, 0.8f);
        Assert.True(gold.IsKeywordEnabled("_EMISSION") && gold.GetColor("_EmissionColor").r > 0.1f, "glitter keeps a faint glow");
        Assert.Equal(0f, DecorationLibrary.CreateMaterial(DecorationLibrary.CandyPink)!.GetFloat("_Metallic"));
        // An unknown name gives null and does not throw, so callers with names from elsewhere have
        // to check the result.
        Assert.Null(DecorationLibrary.CreateMaterial("Nope"));
        Assert.Null(DecorationLibrary.CreateMesh("Nope"));
        Assert.Null(DecorationLibrary.CreateTemplate("Nope"));
    }
}
