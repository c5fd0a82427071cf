
namespace Gloop.Game.Feedback;

/// <summary>The slime's sounds: the movement loop whose volume follows how much the sheet is worked, the touch
/// start and stop, and the bubbles. Listens to the sheet; plays on the slime's sound channels.</summary>
public sealed class MovementSound
{
    readonly Slimer _slime;

    /// <summary>The movement volume this frame aims for (0 to 1).</summary>
    public float targetSlimeMoveAudioVol;

    public MovementSound(Slimer slime, SlimeSheet sheet)
    {
        _slime = slime;
        sheet.MovedBy += OnMovedBy;
        sheet.FingerLifted += OnFingerLifted;
        sheet.BubbleRaised += OnBubbleRaised;
        sheet.BubblePopped += OnBubblePopped;
    }

    /// <summary>Start of a frame: no target yet, and the loop keeps running.</summary>
    public void BeginFrame()
    {
        targetSlimeMoveAudioVol = 0;
        KeepMovementSoundAlive();
    }

    /// <summary>Keeps the movement sound running. Its volume decides what is heard.</summary>
    public void KeepMovementSoundAlive()
    {
        var a = _slime.moveAudio;
        if (a != null && a.clip != null && !a.isPlaying) a.Play();
    }

    /// <summary>A shaken device wakes a little movement sound.</summary>
    public void Shaken() => targetSlimeMoveAudioVol = 0.4f;

    void OnMovedBy(SheetFinger finger, float moved)
    {
        if (finger.down)
        {
            targetSlimeMoveAudioVol = 1;
            var move = _slime.moveAudio;
            if (move != null) move.volume = 1;
            var start = _slime.touchStartAudio;
            if (_slime.isStartAudioPlaying && start != null && !start.isPlaying) start.Play();
        }
        targetSlimeMoveAudioVol = MathF.Min(1f, MathF.Max(targetSlimeMoveAudioVol, 3f * moved));
    }

    void OnFingerLifted(SheetFinger finger, bool kicked)
    {
        var stop = _slime.touchStopAudio;
        if (kicked && stop != null && !stop.isPlaying) stop.Play();
    }

    void OnBubbleRaised(int centre)
    {
        var audio = _slime.bubbleAudio;
        if (audio != null && !audio.isPlaying)
        {
            audio.pitch = Rng.Range(0.5f, 0.7f);
            audio.Play();
        }
    }

    void OnBubblePopped(int centre)
    {
        var audio = _slime.bubblePopAudio;
        if (audio != null && audio.clip != null) audio.PlayOneShot(audio.clip);
    }

    /// <summary>Movement sound volume: rises quickly towards the frame's target and falls back by the slime's own
    /// fall-off factor, both per frame.</summary>
    public void UpdateMovementVolume()
    {
        var a = _slime.moveAudio;
        if (a == null) return;
        float target = targetSlimeMoveAudioVol, v = a.volume;
        float k = v < target ? 0.8f : Math.Clamp(_slime.movementSoundDecayDuration, 0f, 1f);
        a.volume = target + k * (v - target);
    }

    /// <summary>Selects movement clip ID when it is in the table; any other ID leaves the channel as it is.
    /// A table entry whose sound could not be made leaves the slime silent while it moves.</summary>
    public void ChangeSlimeAudio(int ID)
    {
        var table = _slime.SlimeSound;
        if (ID < 0 || ID >= table.Length)
        {
            if (ID < 0) Log.Warning($"Movement sound {ID} does not exist; keeping the current one");
            return;
        }
        var a = _slime.moveAudio;
        if (a == null)
        {
            Log.Warning("The slime has no movement sound channel");
            return;
        }
        var clip = table[ID];
        if (clip == null)
        {
            Log.Error($"Movement sound {ID} is missing; the slime moves silently");
            a.Stop();
            a.clip = null;
            return;
        }
        a.clip = clip;
        a.loop = true;
        if (a.isActiveAndEnabled) a.Play();
    }
}
