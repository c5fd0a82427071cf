/*
 * Checks the slime's movement sound and shake detection by calling its methods directly on a
 * SlimeRig and reading the fields they write. The two halves meet in targetSlimeMoveAudioVol:
 * HandleDeviceShake raises it, and UpdateMovementVolume moves the first audio source towards it.
 * The shake tests start from Shaker, which has to set the resting acceleration before the filter
 * is prepared. The sound tests cover missing clips, ids out of range and a slime with no channels,
 * where the calls must go on without throwing.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Feedback;

public class SoundAndShakeTests
{
    /// <summary>
    /// A rise keeps the fixed factor 0.8 and a fall uses movementSoundDecayDuration, both as target
    /// + factor · (volume − target). The row 1 → 0.4 at 0.5 gives 0.4 + 0.5 · 0.6 = 0.7.
    /// </summary>
    [Theory]
    // volume, target, fall-off → next volume
    [InlineData(0f, 1f, 0.8f, 0.2f)]        // rising: 1 + 0.8·(0 − 1)
    [InlineData(0.5f, 1f, 0.1f, 0.6f)]      // rising ignores the slime's fall-off
    [InlineData(1f, 0f, 0.8f, 0.8f)]        // falling by the fall-off factor
    [InlineData(1f, 0f, 0.5f, 0.5f)]
    [InlineData(1f, 0.4f, 0.5f, 0.7f)]      // falling towards a shake's 0.4
    [InlineData(1f, 0f, 1.5f, 1f)]          // fall-off clamped to 1: the sound holds
    [InlineData(1f, 0f, -2f, 0f)]           // clamped to 0: the sound stops at once
    [InlineData(0.3f, 0.3f, 0.8f, 0.3f)]    // at the target it stays
    public void Movement_volume_rises_fast_and_falls_by_the_slime_s_factor(float v, float target, float decay, float want)
    {
        using var rig = new SlimeRig();
        var move = rig.Sources[0];
        move.volume = v;
        rig.Slime.targetSlimeMoveAudioVol = target;
        rig.Slime.movementSoundDecayDuration = decay;
        rig.Slime.UpdateMovementVolume();
        Assert.Equal(want, move.volume, 5);
    }

    [Fact]
    public void Movement_sound_is_kept_running()
    {
        using var rig = new SlimeRig();
        rig.Slime.KeepMovementSoundAlive();
        Assert.True(rig.Sources[0].isPlaying);
        rig.Slime.KeepMovementSoundAlive();
        // One history entry after two calls shows that the second call found the source playing
        // and left it alone. A restart on each call would add another entry and begin the loop
        // again.
        Assert.Single(rig.Host.Audio.History, p => p.Source == "move");
    }

    [Fact]
    public void ChangeSlimeAudio_selects_a_clip_and_ignores_ids_out_of_range()
    {
        using var rig = new SlimeRig();
        var s = rig.Slime;
        var clips = new[] { SlimeRig.Tone("wet"), SlimeRig.Tone("crackle") };
        s.SlimeSound = clips;
        s.ChangeSlimeAudio(1);
        Assert.Same(clips[1], rig.Sources[0].clip);
        Assert.True(rig.Sources[0].loop);
        Assert.True(rig.Sources[0].isPlaying);

        // The length is the first index past the end and -1 the last one before the start, so both
        // edges are tried. The clip chosen before must stay in place each time.
        s.ChangeSlimeAudio(clips.Length);
        Assert.Same(clips[1], rig.Sources[0].clip);
        s.ChangeSlimeAudio(-1);
        Assert.Same(clips[1], rig.Sources[0].clip);
        Assert.True(rig.Host.Logged("Movement sound -1 does not exist", LogLevel.Warning));
    }

    [Fact]
    public void A_movement_sound_that_failed_to_generate_leaves_the_slime_silent_but_running()
    {
        using var rig = new SlimeRig();
        var s = rig.Slime;
        // A null entry is how a clip that could not be made appears. The good clip is selected
        // first, so the later check for null proves that the old sound was taken off the source.
        s.SlimeSound = new AudioClip?[] { SlimeRig.Tone("wet"), null };
        s.ChangeSlimeAudio(0);
        s.ChangeSlimeAudio(1);
        Assert.True(rig.Host.Logged("Movement sound 1 is missing", LogLevel.Error));
        Assert.Null(rig.Sources[0].clip);
        Assert.False(rig.Sources[0].isPlaying);
        // The frame's sound passes go on without it.
        s.KeepMovementSoundAlive();
        s.targetSlimeMoveAudioVol = 1;
        s.UpdateMovementVolume();
        Assert.False(rig.Sources[0].isPlaying);
    }

    /// <summary>
    /// With an empty channel array there is no first source to index, so each sound call has to
    /// cope by itself. The pop at the end is judged by its credits, which do not depend on anything
    /// being heard.
    /// </summary>
    [Fact]
    public void A_slime_without_sound_channels_goes_on()
    {
        using var rig = new SlimeRig();
        var s = rig.Slime;
        s.audioSources = Array.Empty<AudioSource?>();
        s.SlimeSound = new AudioClip?[] { SlimeRig.Tone("wet") };
        s.ChangeSlimeAudio(0);
        s.KeepMovementSoundAlive();
        s.UpdateMovementVolume();
        s.bubbleFrequency = 1;
        s.isStickyBubble = true;
        s.CreateBubbleEffect();
        // Finds the first vertex that was given bubbles, since PopBubble is called with an index
        // into vecData.
        int c = Array.FindIndex(s.vecData, vd => vd.childBubbles != null);
        s.PopBubble(c);
        Assert.Equal(120, s.credits);
    }

    /// <summary>
    /// Both speeds start at 0.5, so the 1 that a shake writes to currentPhysicsSpeed stands out.
    /// PrepareShakeFilter takes the current reading as its starting value, so the acceleration must
    /// be set before it. The caller disposes of the rig.
    /// </summary>
    static SlimeRig Shaker()
    {
        var rig = new SlimeRig();
        rig.Slime.physicsSpeed = 0.5f;
        rig.Slime.currentPhysicsSpeed = 0.5f;
        Input.acceleration = new Vector3(0, -1, 0);   // lying still: gravity only
        rig.Slime.PrepareShakeFilter();
        return rig;
    }

    [Fact]
    public void Shake_filter_is_prepared_once_from_the_tuning_values()
    {
        using var rig = Shaker();
        Assert.Equal(1f / 60f, rig.Slime.lowPassFilterFactor, 6);
        // The threshold is compared with a squared length: 2 g squared is 4. A jolt of 2.05 gives
        // 4.20 and passes, while 1.9 gives 3.61 and does not.
        Assert.Equal(4f, rig.Slime.shakeDetectionThreshold);
        Assert.Equal(new Vector3(0, -1, 0), rig.Slime.lowPassValue);
    }

    [Theory]
    [InlineData(2.05f, true)]   // a jolt of just over 2 g
    [InlineData(1.9f, false)]
    [InlineData(0f, false)]
    public void A_jolt_of_two_g_shakes_the_slime(float jolt, bool shakes)
    {
        using var rig = Shaker();
        // The filter follows 1/60 of the way, so the jolt is seen at 59/60 of its size.
        Input.acceleration = new Vector3(0, -1, 0) + new Vector3(jolt * 60f / 59f, 0, 0);
        rig.Slime.HandleDeviceShake();
        Assert.Equal(shakes ? 0.4f : 0f, rig.Slime.targetSlimeMoveAudioVol);
        Assert.Equal(shakes ? 1f : 0.5f, rig.Slime.currentPhysicsSpeed);
    }

    /// <summary>
    /// The gap between reading and filter shrinks by 59/60 a call. It starts at 3 · 59/60 = 2.95,
    /// falls below 2 after about 25 calls and is near 0.02 after 300.
    /// </summary>
    [Fact]
    public void A_steady_tilt_stops_counting_as_a_shake_once_the_filter_has_followed()
    {
        using var rig = Shaker();
        Input.acceleration = new Vector3(3, -1, 0);
        rig.Slime.HandleDeviceShake();
        Assert.Equal(0.4f, rig.Slime.targetSlimeMoveAudioVol);
        for (int k = 0; k < 300; k++) rig.Slime.HandleDeviceShake();
        // Cleared by hand so that the next call alone decides the value.
        rig.Slime.targetSlimeMoveAudioVol = 0;
        rig.Slime.HandleDeviceShake();
        Assert.Equal(0f, rig.Slime.targetSlimeMoveAudioVol);
        Assert.Equal(3f, rig.Slime.lowPassValue.X, 1);
    }

    /// <summary>
    /// The acceleration stays at rest here, so the key is the only cause of the shake. Each key
    /// change is followed by a frame, so that the input state has taken it in before the slime
    /// looks at it.
    /// </summary>
    [Fact]
    public void Left_shift_shakes_while_held()
    {
        using var rig = Shaker();
        rig.Host.Key(KeyCode.LeftShift, true);
        rig.Frame();
        rig.Slime.HandleDeviceShake();
        Assert.Equal(0.4f, rig.Slime.targetSlimeMoveAudioVol);
        Assert.Equal(1f, rig.Slime.currentPhysicsSpeed);
        rig.Host.Key(KeyCode.LeftShift, false);
        rig.Frame();
        rig.Slime.targetSlimeMoveAudioVol = 0;
        rig.Slime.currentPhysicsSpeed = 0.5f;
        rig.Slime.HandleDeviceShake();
        Assert.Equal(0f, rig.Slime.targetSlimeMoveAudioVol);
        Assert.Equal(0.5f, rig.Slime.currentPhysicsSpeed);
    }

    /// <summary>
    /// One NaN mixed into the running average would stay there, because arithmetic with NaN gives
    /// NaN again, and later comparisons with the threshold would be false. The filter must
    /// therefore keep its old value.
    /// </summary>
    [Fact]
    public void Broken_acceleration_readings_are_ignored()
    {
        using var rig = Shaker();
        Input.acceleration = new Vector3(float.NaN, 0, 0);
        rig.Slime.HandleDeviceShake();
        Assert.Equal(new Vector3(0, -1, 0), rig.Slime.lowPassValue);
        Input.acceleration = new Vector3(0, -1, 0);
        rig.Slime.HandleDeviceShake();
        Assert.Equal(0f, rig.Slime.targetSlimeMoveAudioVol);
    }
}
