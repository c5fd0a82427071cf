using Gloop.Game.Content;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;


namespace Gloop.Game.Feedback;

/// <summary>The slime's sounds: the movement sound whose volume follows how much the sheet is worked, the touch
/// start and stop, and the bubbles. Listens to the sheet; plays on the slime's sound channels. A movement sound made
/// of grains (<see cref="GrainSynth"/>) also hears the fingers' speed (their sum: several fingers add) and every
/// sound is panned to where it happens across the sheet.</summary>
public sealed class MovementSound
{
    readonly Slimer _slime;
    readonly SlimeSheet _sheet;

    /// <summary>How far towards the speakers the sheet's edges pan (0 centre, 1 fully to one side).</summary>
    public const float PanSpread = 0.75f;
    /// <summary>Sheet widths a second that make a speed of 1 for the grains (450 px a second on a 540 px window).</summary>
    const float WidthsPerSecondAtSpeedOne = 0.84f;

    // This frame's fingers: the sum of their speeds and their speed-weighted position across the sheet.
    float _speedSum, _panSum, _panWeight;

    /// <summary>The movement volume this frame aims for (0 to 1).</summary>
    public float targetSlimeMoveAudioVol;

    public MovementSound(Slimer slime, SlimeSheet sheet)
    {
        _slime = slime;
        _sheet = sheet;
        sheet.MovedBy += OnMovedBy;
        sheet.FingerLifted += OnFingerLifted;
        sheet.BubbleRaised += OnBubbleRaised;
        sheet.BubblePopped += OnBubblePopped;
    }

    /// <summary>Start of a frame: no target yet, and the loop keeps running.</summary>
    public void BeginFrame()
    {
        targetSlimeMoveAudioVol = 0;
        _speedSum = _panSum = _panWeight = 0;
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

    /// <summary>Where a point of the sheet sits between the speakers.</summary>
    public float PanOf(float x)
    {
        float half = _sheet.xSize / 2f;
        return half > 0 && float.IsFinite(x) ? Math.Clamp(x / half, -1f, 1f) * PanSpread : 0f;
    }

    /// <summary>A finger's speed in the grains' unit (1 ≈ 450 px a second on a phone-sized window).</summary>
    public float SpeedOf(float moved)
    {
        float dt = Time.deltaTime, width = _sheet.xSize;
        if (!(dt > 0) || !(width > 0) || !float.IsFinite(moved)) return 0;
        return moved / dt / width / WidthsPerSecondAtSpeedOne;
    }

    void OnMovedBy(SheetFinger finger, float moved)
    {
        float speed = SpeedOf(moved), pan = PanOf(finger.current.X);
        _speedSum += speed;
        _panSum += pan * (speed + 1e-3f); _panWeight += speed + 1e-3f;
        if (finger.down)
        {
            targetSlimeMoveAudioVol = 1;
            var move = _slime.moveAudio;
            if (move != null) { move.volume = 1; move.panStereo = pan; }
            var start = _slime.touchStartAudio;
            if (_slime.isStartAudioPlaying && start != null && !start.isPlaying) { start.panStereo = pan; start.Play(); }
        }
        targetSlimeMoveAudioVol = MathF.Min(1f, MathF.Max(targetSlimeMoveAudioVol, 3f * moved));
    }

    void OnFingerLifted(SheetFinger finger, bool kicked)
    {
        var stop = _slime.touchStopAudio;
        if (kicked && stop != null && !stop.isPlaying) { stop.panStereo = PanOf(finger.current.X); stop.Play(); }
    }

    void OnBubbleRaised(int centre)
    {
        var audio = _slime.bubbleAudio;
        if (audio != null && !audio.isPlaying)
        {
            audio.pitch = Rng.Range(0.5f, 0.7f);
            audio.panStereo = PanAt(centre);
            audio.Play();
        }
    }

    void OnBubblePopped(int centre)
    {
        var audio = _slime.bubblePopAudio;
        if (audio != null && audio.clip != null) { audio.panStereo = PanAt(centre); audio.PlayOneShot(audio.clip); }
    }

    float PanAt(int vertex) => vertex >= 0 && vertex < _sheet.newPos.Length ? PanOf(_sheet.newPos[vertex].X) : 0f;

    /// <summary>Movement sound volume: rises quickly towards the frame's target and falls back by the slime's own
    /// fall-off factor, both per frame.</summary>
    public void UpdateMovementVolume()
    {
        var a = _slime.moveAudio;
        if (a == null) return;
        float target = targetSlimeMoveAudioVol, v = a.volume;
        float k = v < target ? 0.8f : Math.Clamp(_slime.movementSoundDecayDuration, 0f, 1f);
        a.volume = target + k * (v - target);
        // The grains follow the fingers' speed, and after a lift the volume's fall (the slime settling).
        if (a.clip?.generator is GrainSynth grains) grains.Speed = MathF.Max(_speedSum, a.volume);
        if (_panWeight > 0) a.panStereo = _panSum / _panWeight;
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
