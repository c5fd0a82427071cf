/*
 * Checks the tickle mode from single vertices up to the played scene, and then the shapes, slimes
 * and sounds it ships with. Rig sets up a camera, a jelly and the Raycaster; input given to its
 * HeadlessHost takes effect when the host steps, and the Raycaster then presses the jelly's
 * vertices and drives the two sound channels. Tests read the result from jellyVertices, the
 * transform and the audio history. The vertex tests skip all that and call JellyVertex or
 * Jellyfier directly with the same time step.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Modes;

public class TickleSlimeTests
{
    /// <summary>
    /// One frame at 60 per second, used for the host's steps and for direct calls on vertices
    /// alike.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>A tickle view: an orthographic camera looking along +z at a blob jelly in the middle, the touch
    /// driver with a loop and a release channel.</summary>
    sealed class Rig
    {
        public readonly HeadlessHost Host = new(540, 960);
        public readonly Camera Cam;
        public readonly Jellyfier Jelly;
        public readonly Raycaster Driver;
        public readonly AudioSource Loop, Release;

        public Rig(bool controllable, bool releaseClip = true)
        {
            var camGo = new GameObject("MainCamera") { tag = "MainCamera" };
            camGo.transform.position = new Vector3(0, 0, -10);
            Cam = camGo.AddComponent<Camera>();
            // Half the view's height: 14 units cover 960 pixels, about 0.0146 units per pixel, and
            // pixel (270, 480) is the middle of the jelly.
            Cam.orthographic = true; Cam.orthographicSize = 7;
            var go = new GameObject("Jelly");
            go.AddComponent<MeshFilter>().sharedMesh = TickleShapes.Create(TickleShapes.Blob);
            go.AddComponent<MeshRenderer>();
            // Gives the pointer's ray and a falling sweet a surface to hit.
            go.AddComponent<MeshCollider>();
            Jelly = go.AddComponent<Jellyfier>();
            Jelly.controllable = controllable;
            var root = new GameObject("Driver");
            Driver = root.AddComponent<Raycaster>();
            Driver.mainCamera = Cam;
            Loop = root.AddComponent<AudioSource>();
            // Silence is enough, since the tests read the play history and not the sound.
            Loop.clip = new AudioClip("loop", new float[48000]);
            Loop.loop = true;
            Release = root.AddComponent<AudioSource>();
            if (releaseClip) Release.clip = new AudioClip("release", new float[4800]);
            // The order counts: the loop channel comes first, the release channel second.
            Driver.loopReleaseSounds = new AudioSource?[] { Loop, Release };
            // One frame passes here so the jelly has its vertices before a test presses it; a test
            // without the rig calls SetUp itself.
            Host.Step(1, Dt);
        }

        /// <summary>
        /// The largest distance of a vertex from its rest position, 0 when nothing is dented. Both
        /// positions are in the jelly's own space, so dragging the whole body does not count as a
        /// dent.
        /// </summary>
        public float MaxDisplacement()
        {
            float m = 0;
            foreach (var v in Jelly.jellyVertices) m = MathF.Max(m, (v.currentVertexPosition - v.initialVertexPosition).Length());
            return m;
        }

        /// <summary>
        /// Counts starts by clip name; a loop that simply keeps running stays at one.
        /// </summary>
        public int Plays(string clip) => Host.Audio.History.Count(p => p.Clip == clip);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finger_dents_every_jelly_and_drags_only_a_controllable_one(bool controllable)
    {
        var r = new Rig(controllable);
        var start = r.Jelly.transform.position;
        r.Host.MouseMove(270, 480);
        r.Host.MouseButton(0, true);
        r.Host.Step(1, Dt);
        // The button is still held, so this move of 60 pixels right and 80 up is a drag.
        r.Host.MouseMove(330, 560);
        r.Host.Step(10, Dt);
        Assert.True(r.MaxDisplacement() > 0.05f, "the press dents the jelly");
        var moved = r.Jelly.transform.position - start;
        if (controllable)
        {
            // Dragged with the pointer: 60 × 80 pixels on a 14-unit-tall view of 960 pixels.
            Assert.Equal(60 * 14f / 960f, moved.X, 3);
            // 80 pixels × 14 ÷ 960 is about 1.167 units, and the 60 across give 0.875. More pixels
            // mean a larger Y, so the pointer's y counts upwards.
            Assert.Equal(80 * 14f / 960f, moved.Y, 3);
            Assert.True(r.Driver.isMouseDrag);
            Assert.True(r.Host.Logged("Tickle target position: ", LogLevel.Debug));
        }
        else
        {
            Assert.Equal(Vector3.Zero, moved);
            Assert.False(r.Driver.isMouseDrag);
        }
        r.Host.MouseButton(0, false);
        r.Host.Step(1, Dt);
        Assert.False(r.Driver.isMouseDrag);
        // Let go, the jelly springs back to rest.
        r.Host.Step(600, Dt);
        // 600 frames are ten seconds; the small allowance is there because a damped spring only
        // approaches rest.
        Assert.True(r.MaxDisplacement() < 0.01f);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Lifting_the_last_finger_plays_the_release_sound_once_and_only_with_a_clip(bool clip, int releases)
    {
        var r = new Rig(controllable: false, releaseClip: clip);
        r.Host.FingerDown(1, 270, 480);
        // The second finger is about 0.44 units right of and 0.58 above the first, so both are on
        // the blob.
        r.Host.FingerDown(2, 300, 520);
        r.Host.Step(3, Dt);
        Assert.True(r.Driver.playingSound);
        // Two fingers share one loop; the second does not start it again.
        Assert.Equal(1, r.Plays("loop"));
        // One finger lifts: still touched, the loop goes on, no release yet.
        r.Host.FingerUp(2);
        r.Host.Step(3, Dt);
        Assert.True(r.Loop.isPlaying);
        Assert.Equal(0, r.Plays("release"));
        r.Host.FingerUp(1);
        // Ten frames rather than one, so a release sound started afresh in each frame would show
        // up in the count.
        r.Host.Step(10, Dt);
        Assert.False(r.Driver.playingSound);
        Assert.False(r.Loop.isPlaying);
        Assert.Equal(releases, r.Plays("release"));
        Assert.Equal(1, r.Plays("loop"));
    }

    [Fact]
    public void A_touch_off_the_jelly_plays_nothing_and_dents_nothing()
    {
        var r = new Rig(controllable: true);
        // 250 pixels left of the middle and 460 below it, about 3.6 and 6.7 units, which misses
        // the blob.
        r.Host.FingerDown(1, 20, 20);
        r.Host.Step(5, Dt);
        r.Host.FingerUp(1);
        r.Host.Step(5, Dt);
        Assert.Equal(0f, r.MaxDisplacement());
        Assert.Empty(r.Host.Audio.History);
    }

    /// <summary>
    /// The touch point and the vertex coincide, so their distance is 0 and the push has no
    /// direction. The cases cover a tiny offset, a larger one with a squared falloff, and none at
    /// all, where a division by the distance term would be a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.005f)]
    [InlineData(2f, 0.5f)]
    [InlineData(1f, 0f)] // no offset at all: the push at the point itself would be infinite
    public void A_vertex_exactly_at_the_touch_point_gets_only_the_elevation_and_never_NaN(float aoe, float sum)
    {
        var p = new Vector3(0.5f, -0.25f, 1f);
        var v = new JellyVertex(0, p);
        // Displaced from rest, so a follow vector would have a direction.
        v.currentVertexPosition = p;
        v.initialVertexPosition = p - new Vector3(0.1f, 0, 0);
        v.ApplyPressureToVertex(p, pressure: 5f, targetElevation: 0.05f, follow: 1f, maxFollow: 10f, aoe, sum, Dt);
        // One sum covers all three axes: a NaN or an infinity in any of them makes it non-finite.
        Assert.True(float.IsFinite(v.currentVelocity.X + v.currentVelocity.Y + v.currentVelocity.Z));
        // Only elevation × pressure ÷ sum is left, along z: 0.05 × 5 ÷ 0.5 = 0.5, or 50 for a sum
        // of 0.005. The time step does not enter, and the follow term adds nothing although the
        // vertex is 0.1 off its rest. With a sum of 0 the velocity stays as it was.
        if (sum > 0)
            Assert.Equal(new Vector3(0, 0, 0.05f * 5f / sum), v.currentVelocity);
        else
            Assert.Equal(Vector3.Zero, v.currentVelocity);
        v.Step(30f, 3f, Dt);
        Assert.True(float.IsFinite(v.currentVertexPosition.Z));
    }

    [Fact]
    public void The_follow_vector_is_added_only_below_its_limit()
    {
        var rest = Vector3.Zero;
        var v = new JellyVertex(0, rest) { currentVertexPosition = new Vector3(0.2f, 0, 0) };
        // Far point, so the push terms are tiny next to the follow term: f = 0.2 × 1 ÷ 2 = 0.1 along x.
        var point = new Vector3(0.2f, 0, 2f);
        // Assignment copies the vertex, so both presses start from the same state. The limits 0.11
        // and 0.09 lie on either side of the follow length 0.1.
        var small = v; small.ApplyPressureToVertex(point, 0, 0, 1f, 0.11f, 1, 0.5f, Dt);
        var big = v; big.ApplyPressureToVertex(point, 0, 0, 1f, 0.09f, 1, 0.5f, Dt);
        Assert.Equal(0.1f, small.currentVelocity.X, 5);
        // Over the limit the follow term is dropped, not shortened: the result is 0 and not 0.09.
        Assert.Equal(0f, big.currentVelocity.X);
    }

    /// <summary>
    /// Compares Jellyfier's press of the whole body with JellyVertex's press of one vertex, so a
    /// change to either formula has to be made in both.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(1.5f)]
    public void A_press_on_the_body_is_the_press_of_every_vertex_in_turn(float aoe)
    {
        var host = new HeadlessHost();
        var go = new GameObject("Jelly");
        go.transform.position = new Vector3(0.5f, -0.2f, 0);
        go.AddComponent<MeshFilter>().sharedMesh = TickleShapes.Create(TickleShapes.Star);
        var jelly = go.AddComponent<Jellyfier>();
        // The host is not stepped here, so the vertices are set up by hand.
        jelly.SetUp();
        // Some wobble first, so the follow term has something to follow.
        jelly.ApplyPressureToPoint(new Vector3(0.9f, 0.3f, -1.2f), 3f, 0.1f, 0f, 0f, 2f, 0.5f, Dt);
        jelly.Step(Dt);
        // Keeps the state before the press. Cloning the array is enough, because the vertices are
        // values and are copied with it.
        var copy = (JellyVertex[])jelly.jellyVertices.Clone();
        var world = new Vector3(-0.4f, 1.1f, -1.5f);
        // The body takes a world point, a vertex one in the jelly's own space. The object sits at
        // (0.5, -0.2, 0), so the point becomes (-0.9, 1.3, -1.5).
        var local = go.transform.InverseTransformPoint(world);
        jelly.ApplyPressureToPoint(world, 2.5f, 0.12f, 0.05f, 0.2f, aoe, 0.4f, Dt);
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i].ApplyPressureToVertex(local, 2.5f, 0.12f, 0.05f, 0.2f, aoe, 0.4f, Dt);
            var a = copy[i].currentVelocity; var b = jelly.jellyVertices[i].currentVelocity;
            // The tolerance is 1e-5 for short velocities and grows with the length above 1, which
            // leaves room for rounding when the two sum in a different order.
            Assert.True((a - b).Length() <= 1e-5f * MathF.Max(1f, a.Length()), $"vertex {i}: {a} != {b}");
        }
    }

    /// <summary>
    /// Without the reset a NaN velocity would spread to the position and stay there, since every
    /// later step computes from both.
    /// </summary>
    [Fact]
    public void A_broken_vertex_state_goes_back_to_rest()
    {
        var v = new JellyVertex(3, new Vector3(1, 2, 3)) { currentVelocity = new Vector3(float.NaN, 0, 0) };
        v.Step(30f, 3f, Dt);
        Assert.Equal(new Vector3(1, 2, 3), v.currentVertexPosition);
        Assert.Equal(Vector3.Zero, v.currentVelocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sweet_that_lands_on_a_controllable_jelly_dents_it_where_it_hits(bool controllable)
    {
        var r = new Rig(controllable);
        var sweet = new GameObject("Sweet");
        sweet.transform.position = new Vector3(0.3f, 4f, 0);
        sweet.AddComponent<SphereCollider>().radius = 0.4f;
        var body = sweet.AddComponent<Rigidbody>();
        bool hit = r.Host.StepUntil(() => body.touching.Count > 0, 120, Dt);
        Assert.True(hit, "the sweet reached the jelly");
        float dent = r.MaxDisplacement();
        // A finger dents this jelly too, but a landing sweet must leave it exactly at rest.
        if (!controllable) { Assert.Equal(0f, dent); return; }
        r.Host.Step(3, Dt);
        // The vertices near the top (where it landed) move most.
        int best = 0; float most = 0;
        for (int i = 0; i < r.Jelly.jellyVertices.Length; i++)
        {
            var jv = r.Jelly.jellyVertices[i];
            float d = (jv.currentVertexPosition - jv.initialVertexPosition).Length();
            if (d > most) { most = d; best = i; }
        }
        Assert.True(most > 0.02f);
        // Measured on the rest position, so the dent itself cannot lower the height being tested.
        Assert.True(r.Jelly.jellyVertices[best].initialVertexPosition.Y > 1.5f);
    }

    [Fact]
    public void SetSlime_puts_the_settings_on_and_keeps_the_wobble_of_the_same_shape()
    {
        var r = new Rig(controllable: true);
        var mgr = new GameObject("Manager").AddComponent<SlimeManager>();
        mgr.slime = r.Jelly;
        mgr.slimeRenderer = r.Jelly.GetComponent<MeshRenderer>();
        mgr.raycaster = r.Driver;
        // Both slimes use this one mesh, which is what lets the change from one to the other keep
        // the vertices.
        var shape = TickleShapes.Create(TickleShapes.Blob);
        var mat = new Material("Gloop/Slime", "A");
        var loop = new AudioClip("l2", new float[10]);
        // The first slime's numbers all differ, so a value copied to the wrong setting would be
        // noticed.
        mgr.slimes = new[]
        {
            new Slime { name = "a", mesh = shape, material = mat, bounceSpeed = 11, stiffness = 2, pressure = 3, targetElevation = 0.2f, follow = 0.3f, maxFollow = 0.4f, aoe = 1.5f, sum = 0.6f, loop = loop, release = null, controllable = false },
            new Slime { name = "b", mesh = shape, material = mat, bounceSpeed = 44 },
        };
        mgr.SetSlime(0);
        Assert.Equal((11f, 2f, false), (r.Jelly.bounceSpeed, r.Jelly.stiffness, r.Jelly.controllable));
        Assert.Equal((3f, 0.2f, 0.3f, 0.4f, 1.5f, 0.6f), (r.Driver.pressure, r.Driver.targetElevation, r.Driver.followFactor, r.Driver.maxFollow, r.Driver.aoe, r.Driver.sum));
        Assert.Same(loop, r.Loop.clip);
        // A slime without a release sound clears the channel; the clip the rig put there must not
        // remain.
        Assert.Null(r.Release.clip);
        Assert.Same(mat, mgr.slimeRenderer!.sharedMaterial);

        r.Jelly.ApplyPressureToPoint(new Vector3(0, 0, -2), 5, 0.1f, 0, 0, 2, 0.5f, Dt);
        var wobble = r.Jelly.jellyVertices[0].currentVelocity;
        mgr.SetSlime(1);
        // The same mesh means the vertices are not built again, so the velocity of the press
        // survives.
        Assert.Equal(wobble, r.Jelly.jellyVertices[0].currentVelocity);
        Assert.Equal(44f, r.Jelly.bounceSpeed);

        // The index is past the two slimes: it is logged, and the current slime stays 1.
        mgr.SetSlime(9);
        Assert.True(r.Host.Logged("There is no tickle slime 9"));
        Assert.Equal(1, mgr.currentSlime);
        mgr.ResetRenderer();
        Assert.False(r.Jelly.gameObject.activeSelf);
        // ResetRenderer switched the jelly off, so choosing a slime has to switch it on again.
        mgr.SetSlime(0);
        Assert.True(r.Jelly.gameObject.activeSelf);
    }

    /// <summary>Every tickle slime, played in the real scene, wears the face of its card: in front of its shape,
    /// a little above the middle, as wide as the manager says; the face picture has its eyes and a clear ground.</summary>
    [Fact]
    public void Every_tickle_slime_played_wears_its_cards_face()
    {
        var (host, _, launcher) = Gloop.Game.Tests.Catalogue.LauncherTests.Open(() => Settings.SetInt("PlayingSlimeIndex", 200));
        Assert.True(host.StepUntil(() => launcher.started, 40, Dt));
        var mgr = launcher.TickleSlimeManager!;
        var face = mgr.face!;
        for (int k = 0; k < mgr.slimes.Length; k++)
        {
            mgr.SetSlime(k);
            var b = mgr.slimes[k].mesh!.bounds;
            Assert.True(face.gameObject.activeInHierarchy, $"tickle slime {k} has no face");
            Assert.Same(mgr.slime!.transform, face.transform.parent);
            var at = face.transform.localPosition;
            // The camera looks along +z, so the smaller z is nearer to the viewer.
            Assert.True(at.Z < b.min.Z, $"the face of tickle slime {k} is behind its front");
            Assert.InRange(at.X, b.min.X, b.max.X);
            Assert.InRange(at.Y, b.center.Y, b.max.Y);
            Assert.Equal(b.size.X * mgr.faceWidth, face.transform.localScale.X, 3);
        }
        var tex = face.sprite!.texture;
        Assert.True(tex.GetPixel(0, 0).a < 0.01f && tex.GetPixel(tex.width - 1, tex.height - 1).a < 0.01f);
        // The eyes: dark and opaque where the card puts them.
        int ex = (int)((0.26f / TickleFace.SpanU + 0.5f) * tex.width), ey = (int)((0.08f + 0.45f) / TickleFace.SpanV * tex.height);
        // The column is measured from the picture's middle, hence the 0.5, and the row from 0.45
        // below the card's zero. The sample is taken four rows under the computed point.
        var eye = tex.GetPixel(ex, ey - 4);
        Assert.True(eye.a > 0.9f && eye.r < 0.4f, $"no eye at {ex},{ey}: {eye}");
    }

    [Fact]
    public void Every_shipped_shape_is_closed_smooth_and_dense_enough_to_dent()
    {
        foreach (var name in TickleShapes.Names)
        {
            var m = TickleShapes.Create(name);
            Assert.True(m.vertexCount >= 800, name);
            // A closed surface: every edge is shared by exactly two triangles.
            var edges = new Dictionary<(int, int), int>();
            var t = m.Triangles;
            for (int k = 0; k < t.Length; k += 3)
                for (int e = 0; e < 3; e++)
                {
                    int a = t[k + e], b = t[k + (e + 1) % 3];
                    // The smaller index goes first, so an edge walked in both directions has one
                    // key: (7, 3) and (3, 7) both count for (3, 7).
                    var key = a < b ? (a, b) : (b, a);
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
            // A count of 1 is the rim of a hole, 3 or more means surfaces meeting in one edge.
            // Edges are matched by vertex index, so a seam with doubled vertices would fail as
            // well.
            Assert.All(edges.Values, c => Assert.Equal(2, c));
            for (int i = 0; i < m.vertexCount; i++) Assert.True(MathF.Abs(m.Normals[i].Length() - 1f) < 1e-3f, $"{name} normal {i} {m.Normals[i]} at {m.Vertices[i]}");
        }
    }

    [Fact]
    public void The_eight_tickle_slimes_differ_in_shape_feel_and_sound()
    {
        var host = new HeadlessHost();
        // The callback returns a clip bearing the requested name, so the sounds can be told apart
        // by name alone.
        var slimes = TickleLibrary.Build(n => new AudioClip(n, new float[8]));
        Assert.Equal(8, slimes.Length);
        Assert.Equal(8, slimes.Select(s => s.mesh!.name).Distinct().Count());
        // Compared as a pair: two slimes may share one of the values, but not both.
        Assert.Equal(8, slimes.Select(s => (s.bounceSpeed, s.stiffness)).Distinct().Count());
        Assert.Equal(8, slimes.Select(s => s.loop!.name).Distinct().Count());
        Assert.Equal(8, slimes.Select(s => s.release!.name).Distinct().Count());
        Assert.Contains(slimes, s => s.controllable);
        Assert.Contains(slimes, s => !s.controllable);
        Assert.All(slimes, s => Assert.NotNull(s.backdrop));
    }

    [Fact]
    public void The_tickle_sounds_loop_without_a_click_and_stay_below_full_scale()
    {
        var v = TickleSounds.Voices[0];
        var loop = TickleSounds.LoopSamples(v);
        Assert.True(loop.Max(MathF.Abs) <= 0.8f + 1e-6f);
        // When looping, the last sample is followed by the first, and a large jump between them
        // would be heard as a click.
        Assert.True(MathF.Abs(loop[^1] - loop[0]) < 0.1f);
        var rel = TickleSounds.ReleaseSamples(v);
        // The release sound starts and ends at silence, so neither end clicks.
        Assert.Equal(0f, rel[0], 3);
        Assert.Equal(0f, rel[^1], 3);
    }
}
