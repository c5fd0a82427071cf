/*
 * Loads the slime scene on a headless 540 × 960 host, feeds it finger and key input, and checks
 * credits, bubbles, sound, speed and decorations after counted frames. Tests start from Scene(),
 * which hands back the host and a calmed slime; input is then queued on the host and takes effect
 * when host.Step runs the next frame, so the order of input, step and assertion matters. Bubble
 * tests go on through MakeStickyBubble for one raised bubble and, where a finger must hit it,
 * through ScreenOf to turn its centre vertex into pixels. Results are read straight from the
 * slime's fields, so one extra step can change an expected value.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Simulation;

/// <summary>The effects inside the whole frame step of the slime scene, driven by scripted fingers.</summary>
public class SlimeFrameTests
{
    /// <summary>
    /// Fixed frame time that turns frame counts into seconds: 8 steps are 0.2 s, 20 are 0.5 s and
    /// 40 are 1 s.
    /// </summary>
    const float Dt = 1f / 40f;

    static (HeadlessHost host, Slimer slime) Scene()
    {
        var (host, s) = SlimeKit.SceneWithoutLauncher();
        // A quiet sheet: no bubbles of its own, no wobble left from the start.
        s.bubbleFrequency = 0;
        // The entries are objects of a reference type, so writing through the loop variable
        // changes the slime's own data.
        foreach (var vd in s.vecData) vd.velocity = Vector3.Zero;
        return (host, s);
    }

    /// <summary>
    /// Uses the vertex's current, displaced position rather than its rest position, so call it just
    /// before the finger goes down, with no frame in between.
    /// </summary>
    static Vector2 ScreenOf(Slimer s, int i)
    {
        var p = Camera.main!.WorldToScreenPoint(s.transform.TransformPoint(s.newPos[i]));
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Finger_lifts_pay_at_most_once_per_half_second()
    {
        var (host, s) = Scene();
        host.Step(30, Dt);                  // more than 0.5 s after start
        // Adding the negative of the balance brings it to zero, so later assertions can compare
        // against whole payouts.
        s.AddCredits(-s.credits);
        s.subCredit = -100;                 // keeps the movement credits out of this count
        host.FingerDown(1, 200, 400);
        host.FingerDown(2, 340, 560);
        host.Step(2, Dt);
        host.FingerUp(1);
        host.Step(1, Dt);
        Assert.Equal(Slimer.FINGER_UP_CREDIT, s.credits);
        host.Step(8, Dt);                   // 0.2 s later: the second lift earns nothing
        host.FingerUp(2);
        host.Step(1, Dt);
        Assert.Equal(Slimer.FINGER_UP_CREDIT, s.credits);

        host.Step(24, Dt);                  // 0.6 s after the paid lift
        host.FingerDown(3, 270, 480);
        host.Step(1, Dt);
        // This lift is handled 35 frames (0.875 s) after the paid one and 26 frames (0.65 s) after
        // the unpaid one, so it is past the half second counted from either.
        host.FingerUp(3);
        host.Step(1, Dt);
        Assert.Equal(2 * Slimer.FINGER_UP_CREDIT, s.credits);
        // The stored setting must hold the same total as the live counter.
        Assert.Equal(2 * Slimer.FINGER_UP_CREDIT, Settings.GetInt("credits"));
    }

    [Fact]
    public void Dragging_earns_movement_credits_after_more_than_a_second()
    {
        var (host, s) = Scene();
        s.AddCredits(-s.credits);
        host.FingerDown(1, 150, 300);
        host.Step(1, Dt);
        int frames = 0;
        // The cap of 200 frames makes a payout that never comes fail the assertions below instead
        // of looping forever.
        while (s.credits == 0 && frames < 200)
        {
            // From the second pass on, each move is 6 pixels across and 8 along the other axis, 10
            // in all; by frame 41 the finger is at (396, 528), still inside the screen.
            host.FingerMove(1, 150 + 6 * (frames + 1), 200 + 8 * (frames + 1));
            host.Step(1, Dt);
            frames++;
        }
        Assert.Equal(Slimer.MOVEMENT_CREDIT, s.credits);
        // 40 frames of 1/40 s make exactly one second: the payout comes with the 41st counted frame.
        Assert.Equal(41, frames);
        Assert.True(s.slimeMoveTime > 1f);
    }

    /// <summary>
    /// Opens bubble creation for a single frame, then shuts it again so that no further bubble
    /// disturbs the test. The centre is recognised by its non-null childBubbles, which lists the
    /// ring vertices; the first such index is returned.
    /// </summary>
    static int MakeStickyBubble(HeadlessHost host, Slimer s)
    {
        s.isStickyBubble = true;
        s.bubbleFrequency = 1;
        host.Step(1, Dt);
        s.bubbleFrequency = 0;
        int c = Array.FindIndex(s.vecData, vd => vd.childBubbles != null);
        Assert.True(c >= 0, "no bubble was made");
        return c;
    }

    [Fact]
    public void A_sticky_bubble_stays_raised_until_a_finger_pops_it_flat()
    {
        var (host, s) = Scene();
        int c = MakeStickyBubble(host, s);
        // Copied because the pop sets childBubbles to null, while the ring is still checked
        // afterwards.
        var ring = s.vecData[c].childBubbles!.ToArray();
        host.Step(40, Dt);
        // Still there a second later: pinned, raised towards the viewer.
        Assert.NotNull(s.vecData[c].childBubbles);
        Assert.Equal(-3f, s.newPos[c].Z);
        Assert.All(ring, r => Assert.True(s.vecData[r].isBubble && s.vecData[r].isCurFixed));

        s.AddCredits(-s.credits);
        s.subCredit = -100;                 // keeps the movement credits out of this count
        // The audio history keeps growing, so the pop is proved by a difference of one and not by
        // an absolute count.
        int popsBefore = host.Audio.History.Count(p => p.Clip == Gloop.Game.Content.SlimeSounds.PopName);
        var at = ScreenOf(s, c);
        host.FingerDown(1, at.X, at.Y);
        host.Step(1, Dt);
        Assert.Null(s.vecData[c].childBubbles);
        Assert.False(s.vecData[c].isBubble);
        Assert.All(ring, r => Assert.False(s.vecData[r].isBubble));
        Assert.Equal(0f, s.newPos[c].Z);
        Assert.Equal(Slimer.BUBBLE_POP_CREDIT, s.credits);
        Assert.Equal(popsBefore + 1, host.Audio.History.Count(p => p.Clip == Gloop.Game.Content.SlimeSounds.PopName));

        // The next frames the popped vertices are free again and the sheet smooths out.
        host.FingerUp(1);
        // Two seconds of frames; the centre, once at -3, must then lie within 1 of the flat sheet.
        host.Step(80, Dt);
        Assert.All(ring.Append(c), r => Assert.False(s.vecData[r].isCurFixed));
        Assert.True(MathF.Abs(s.newPos[c].Z) < 1f);
    }

    [Fact]
    public void A_pop_during_the_onboarding_pays_nothing()
    {
        var (host, s) = Scene();
        int c = MakeStickyBubble(host, s);
        s.OnboardPanel!.SetActive(true);
        s.AddCredits(-s.credits);
        var at = ScreenOf(s, c);
        host.FingerDown(1, at.X, at.Y);     // held still, so the panel stays
        host.Step(1, Dt);
        Assert.Null(s.vecData[c].childBubbles);
        // Checked after the pop, because the missing credit only proves the rule if the panel was
        // still showing.
        Assert.True(s.OnboardPanel.activeSelf);
        Assert.Equal(0, s.credits);
    }

    [Fact]
    public void Touching_a_ring_vertex_alone_does_not_pop()
    {
        var (host, s) = Scene();
        int c = MakeStickyBubble(host, s);
        int r = s.vecData[c].childBubbles![0];
        var finger = new Finger { Index = 0, Set = true, LastSet = true };
        // Calling the touch pass directly limits the touch to this one ring vertex, whereas a
        // finger on the screen could also reach the centre. Equal positions and a zero vector
        // leave movement out of it.
        s.CalculateFingerTouch(finger, r, s.prevPos[r], s.prevPos[r], Vector3.Zero);
        Assert.NotNull(s.vecData[c].childBubbles);
        Assert.True(s.vecData[r].isBubble);
    }

    [Fact]
    public void Movement_sound_jumps_up_on_touch_follows_the_drag_and_falls_after_it()
    {
        var (host, s) = Scene();
        var move = s.moveAudio!;
        host.Step(120, Dt);                  // the start-up wobble has faded
        Assert.True(move.volume < 0.05f, $"resting volume {move.volume}");
        Assert.True(move.isPlaying);

        host.FingerDown(1, 150, 300);
        host.Step(1, Dt);
        Assert.Equal(1f, move.volume);       // a finger going down sounds at once

        // Clamped as a fraction, since it serves below as the share of the gap to the target that
        // remains after a frame.
        float decay = Math.Clamp(s.movementSoundDecayDuration, 0, 1);
        var rising = new List<float>();
        for (int k = 0; k < 20; k++)
        {
            float before = move.volume;
            host.FingerMove(1, 150 + 12 * k, 300 + 16 * k);
            host.Step(1, Dt);
            float t = s.targetSlimeMoveAudioVol;
            // The remaining gap shrinks by a factor: 0.8 when rising, the decay otherwise. Rising
            // from 0.2 towards 1 gives 1 + 0.8 × (0.2 - 1) = 0.36. The target is read after the
            // step because the frame itself sets it.
            float want = t + (before < t ? 0.8f : decay) * (before - t);
            Assert.Equal(want, move.volume, 4);
            rising.Add(move.volume);
        }
        Assert.True(rising.Average() > 0.5f, $"drag volume {rising.Average()}");

        host.FingerUp(1);
        // The frame that handles the lift is left out of the checks; from the next one on the
        // target must be 0, which reduces the formula to decay × before.
        host.Step(1, Dt);
        var falling = new List<float>();
        for (int k = 0; k < 20; k++)
        {
            float before = move.volume;
            host.Step(1, Dt);
            Assert.Equal(0f, s.targetSlimeMoveAudioVol);
            Assert.Equal(decay * before, move.volume, 4);
            falling.Add(move.volume);
        }
        // After 20 frames the volume has been multiplied by the decay 20 times; starting from 1,
        // that needs a decay below about 0.86.
        Assert.True(falling[^1] < 0.05f);
    }

    [Fact]
    public void Left_shift_wakes_the_slime_in_the_frame_step()
    {
        var (host, s) = Scene();
        s.physicsSpeed = 0.5f;
        // Lets the current speed settle near the resting 0.5, so that a value above 0.55 after the
        // key press can only come from the wake-up.
        host.Step(100, Dt);
        Assert.True(s.currentPhysicsSpeed < 0.51f);
        host.Key(KeyCode.LeftShift, true);
        host.Step(1, Dt);
        Assert.Equal(0.4f, s.targetSlimeMoveAudioVol);
        // Set to 1 by the shake, then relaxed once at the end of the frame.
        Assert.True(s.currentPhysicsSpeed > 0.55f);
        host.Key(KeyCode.LeftShift, false);
        host.Step(1, Dt);
        Assert.Equal(0f, s.targetSlimeMoveAudioVol);
    }

    [Fact]
    public void Decorations_of_a_record_are_made_by_Init_and_follow_the_finger()
    {
        var (host, s) = Scene();
        var tpl = new GameObject("TestBead");
        tpl.AddComponent<MeshFilter>().sharedMesh = SlimeSceneBuilder.Quad();
        tpl.AddComponent<MeshRenderer>();
        tpl.transform.localScale = new Vector3(0.1f);
        // The template itself stays hidden; the check on activeInHierarchy below shows that the
        // decorations made from it are switched on.
        tpl.SetActive(false);
        Assets.Register("Meshes/TestBead", tpl);
        Assets.Register("Materials/TestBeadRed", new Material("Gloop/Slime", "TestBeadRed"));
        var rec = s.slimeData[s.currentSlime]!;
        rec.childObject = "TestBead";
        // Names are looked up under the registered "Materials/" path; the second is deliberately
        // not registered.
        rec.childMaterials = new[] { new MaterialData { name = "TestBeadRed" }, new MaterialData { name = "NoSuchMaterial" } };
        rec.childCount = 1000;
        rec.childScale = 1;
        rec.applyInitialForces = false;
        rec.Apply(s);
        Assert.Equal(1000, s.children!.Count);
        // The missing material leaves its share of the decorations drawn without one.
        var mats = s.children.Select(c => c.go!.GetComponent<MeshRenderer>()!.sharedMaterial).ToList();
        Assert.Contains(mats, m => m == null);
        Assert.Contains(mats, m => m?.name == "TestBeadRed");
        // Held in a separate list because applying the empty record clears s.children, and the old
        // objects are inspected after that.
        var beads = s.children.Select(c => c.go!).ToList();
        Assert.All(beads, b => Assert.True(b.activeInHierarchy));

        // A drag through the middle carries the decorations there along.
        var near = s.children.Where(c => Vector2.Distance(new(s.origPos[c.v].X, s.origPos[c.v].Y), Vector2.Zero) < 0.4f).ToList();
        Assert.NotEmpty(near);
        // ToList reads the positions now; a lazy query would be evaluated after the drag and show
        // no shift.
        var before = near.Select(c => c.go!.transform.position).ToList();
        host.FingerDown(1, 270, 480);
        host.Step(1, Dt);
        // Five steps of 8 pixels carry the finger 40 pixels right from the screen centre. The
        // shift is averaged, so single decorations may lag behind.
        for (int k = 1; k <= 5; k++) { host.FingerMove(1, 270 + 8 * k, 480); host.Step(1, Dt); }
        var after = near.Select(c => c.go!.transform.position).ToList();
        Assert.True(after.Zip(before, (a, b) => a.X - b.X).Average() > 0.05f);

        // Applying a record without decorations removes them all at once.
        rec.childObject = "";
        rec.Apply(s);
        Assert.Empty(s.children);
        Assert.All(beads, b => Assert.False(b.activeSelf));
        // Removal has two stages: the objects are inactive at once, but count as destroyed only
        // after another frame has run.
        host.Step(1, Dt);
        Assert.All(beads, b => Assert.True(b.IsDestroyed));
    }
}
