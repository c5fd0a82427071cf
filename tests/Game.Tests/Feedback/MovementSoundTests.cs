/*
 * Drives a headless slime scene with scripted fingers and reads back the movement sound's pan and
 * the speed its grain generator works with. Drag presses a finger and moves it one step per frame,
 * leaving it down, so a test reads the values during the drag and lifts the finger itself. Left
 * and right are judged in decibels from the mixer's own pan gains, not from the raw pan value.
 */
using Gloop.Engine;
using Gloop.Game.Tests.Simulation;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Feedback;

/// <summary>What the slime scene's fingers tell the movement sound: where they are (the pan) and how fast they go
/// (the grains' speed), through the whole frame step of a 540 × 960 scene.</summary>
public class MovementSoundTests
{
    const float Dt = 1f / 60f;

    /// <summary>A drag of <paramref name="seconds"/> back and forth over <paramref name="span"/> px around x.</summary>
    static void Drag(HeadlessHost host, int id, float x, float y, float pxPerSecond, float seconds, float span = 60)
    {
        host.FingerDown(id, x, y);
        host.Step(1, Dt);
        // At 300 px a second a frame moves the finger 5 px. It turns round just after passing
        // either end of the span, so the speed stays constant while the mean position stays near
        // x.
        float step = pxPerSecond * Dt, at = x - span / 2, dir = 1;
        for (int k = 0; k < (int)(seconds / Dt); k++)
        {
            at += dir * step;
            if (at > x + span / 2 || at < x - span / 2) dir = -dir;
            host.FingerMove(id, at, y);
            host.Step(1, Dt);
        }
    }

    /// <summary>
    /// Positive means the left channel is louder; 3 dB is an amplitude ratio of about 1.41.
    /// </summary>
    static double ChannelDifferenceDb(float pan)
    {
        var (l, r) = SoundMixer.PanGains(pan);
        return 20 * Math.Log10(l / r);
    }

    [Theory]
    [InlineData(90f)]   // the left third's middle
    [InlineData(450f)]  // the right third's middle
    public void A_drag_in_a_side_third_pans_to_that_side_by_at_least_3_dB(float x)
    {
        var (host, s) = SlimeKit.SceneWithoutLauncher();
        // The default span keeps the finger within about 30 px of x, well inside a third that is
        // 180 px wide.
        Drag(host, 1, x, 560, 300, 0.5f);
        double db = ChannelDifferenceDb(s.moveAudio!.panStereo);
        if (x < 270) Assert.True(db >= 3, $"left third: left over right {db:F1} dB");
        else Assert.True(db <= -3, $"right third: left over right {db:F1} dB");
    }

    [Fact]
    public void A_drag_in_the_middle_stays_near_the_centre_and_the_touch_sounds_pan_with_the_finger()
    {
        var (host, s) = SlimeKit.SceneWithoutLauncher();
        Drag(host, 1, 270, 560, 300, 0.5f);
        Assert.InRange(ChannelDifferenceDb(s.moveAudio!.panStereo), -1.5, 1.5);
        host.FingerUp(1);
        host.Step(2, Dt);
        // A new press at 80 px, far left of the centre at 270, must pan its own touch sound;
        // negative is left.
        host.FingerDown(2, 80, 560);
        host.Step(1, Dt);
        Assert.True(s.touchStartAudio!.panStereo < -0.3f, $"the press at the left sounds at {s.touchStartAudio.panStereo:F2}");
    }

    [Fact]
    public void The_grains_hear_the_fingers_speed_and_two_fingers_add()
    {
        var (host, s) = SlimeKit.SceneWithoutLauncher();
        var grains = Assert.IsType<GrainSynth>(s.moveAudio!.clip!.generator);
        Drag(host, 1, 270, 560, 100, 0.5f);
        float slow = grains.Speed;
        // A second of frames without a finger lets the slow drag fade before the fast one is
        // measured.
        host.FingerUp(1); host.Step(60, Dt);
        // The wide span gives about 18 steps between turns at this speed. Finger 1 stays down for
        // the comparison below.
        Drag(host, 1, 270, 560, 1000, 0.5f, 300);
        float fast = grains.Speed;
        // 100 and 1000 px a second on a 540 px window: about the slow and fast speeds the sounds are made for.
        Assert.InRange(slow, 0.5f * SlimeSounds.SlowSpeed, 2f * SlimeSounds.SlowSpeed);
        Assert.InRange(fast, 0.5f * SlimeSounds.FastSpeed, 2f * SlimeSounds.FastSpeed);

        // A second finger dragging as fast adds its speed.
        host.FingerDown(2, 200, 300);
        host.Step(1, Dt);
        float at = 200, dir = 1;
        float one = 0, two = 0;
        for (int k = 0; k < 20; k++)
        {
            at += dir * 1000 * Dt;
            if (at > 350 || at < 150) dir = -dir;
            // Both fingers follow the same path 70 px apart, so they move equally fast.
            host.FingerMove(1, at + 70, 560);
            host.FingerMove(2, at, 300);
            host.Step(1, Dt);
            two += grains.Speed;
        }
        // Finger 1 keeps its motion after this lift, and both loops sum 20 frames, so the totals
        // compare directly.
        host.FingerUp(2); host.Step(1, Dt);
        for (int k = 0; k < 20; k++)
        {
            at += dir * 1000 * Dt;
            if (at > 350 || at < 150) dir = -dir;
            host.FingerMove(1, at + 70, 560);
            host.Step(1, Dt);
            one += grains.Speed;
        }
        // Requiring 1.6 times instead of double leaves room for values that lag behind the
        // fingers.
        Assert.True(two > 1.6f * one, $"two fingers {two / 20:F2}, one {one / 20:F2}");
    }

    [Fact]
    public void After_a_lift_the_grains_fall_away_with_the_volume()
    {
        var (host, s) = SlimeKit.SceneWithoutLauncher();
        var grains = (GrainSynth)s.moveAudio!.clip!.generator!;
        Drag(host, 1, 270, 560, 1000, 0.3f, 300);
        host.FingerUp(1);
        host.Step(1, Dt);
        // One frame after the lift the speed must still be audible, so the sound fades instead of
        // being cut off.
        float justAfter = grains.Speed;
        host.Step(120, Dt);
        Assert.True(justAfter > 0.1f, $"just after the lift {justAfter:F3}");
        Assert.True(grains.Speed < GrainSynth.RestSpeed, $"two seconds later {grains.Speed:F3}");
        // Equality to four decimals ties the grains' speed to the volume as both fade.
        Assert.Equal(s.moveAudio.volume, grains.Speed, 4);
    }
}
