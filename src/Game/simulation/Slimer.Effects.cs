using System.Numerics;
using Gloop.Engine;

namespace Gloop.Game;

// Bubbles, sounds, shake and credits of the slime. Called from the frame step and the start-up.
public sealed partial class Slimer
{
    /// <summary>Credits for popping one sticky bubble.</summary>
    public const int BUBBLE_POP_CREDIT = 120;
    /// <summary>Credits paid once to an installation upgraded from an app version that kept no version number.</summary>
    public const int UPGRADE_CREDIT = 1_000_000;
    /// <summary>Version written for installations that predate the "appVersion" key.</summary>
    public const float LEGACY_VERSION = 1.4f;

    /// <summary>The first-run marker: always the same date, so an old and a new installation store the same text.</summary>
    static readonly DateTime FirstRunMarkerDate = new(2018, 5, 1);

    /// <summary>Total velocity above which a slime wobbling on its own keeps earning credits.</summary>
    const float SELF_MOVEMENT_CREDIT_VELOCITY = 2.5f;

    /// <summary>Step 2 of the frame: keep the movement sound running. Its volume (step 15) decides what is heard.</summary>
    internal void KeepMovementSoundAlive()
    {
        var a = moveAudio;
        if (a != null && a.clip != null && !a.isPlaying) a.Play();
    }

    /// <summary>Shake filter set-up (before the first frame): filter factor, squared threshold, filter start value.</summary>
    internal void PrepareShakeFilter()
    {
        lowPassFilterFactor = lowPassKernelWidthInSeconds > 0 ? accelerometerUpdateInterval / lowPassKernelWidthInSeconds : 1f;
        shakeDetectionThreshold *= shakeDetectionThreshold;
        lowPassValue = Input.acceleration;
    }

    /// <summary>Step 3: shake detection. A jolt of the device (acceleration in g, away from its low-passed value)
    /// or the left Shift key wakes the slime: full stiffness and a bit of movement sound.</summary>
    public void HandleDeviceShake()
    {
        var a = Input.acceleration;
        if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(a.Z)) a = lowPassValue;
        lowPassValue += (a - lowPassValue) * Math.Clamp(lowPassFilterFactor, 0f, 1f);
        var delta = a - lowPassValue;
        if (delta.LengthSquared() >= shakeDetectionThreshold || Input.GetKey(KeyCode.LeftShift))
        {
            targetSlimeMoveAudioVol = 0.4f;
            currentPhysicsSpeed = 1f;
        }
    }

    /// <summary>Step 6: bubble spawn. Rarely (by <see cref="bubbleFrequency"/>) raises a bubble at a random interior
    /// vertex that is on screen, not under the UI, not pinned and at least three vertices away from other bubbles.</summary>
    public void CreateBubbleEffect()
    {
        try
        {
            if (bubbleFrequency <= 0f) return;
            int n = (int)((1f - bubbleFrequency) * 250f);
            if (Rng.Range(0, n) != 0) return;
            if (xmax < 7 || ymax < 7 || vecData.Length != xmax * ymax || newPos.Length != vecData.Length) return;

            int cx = Rng.Range(3, xmax - 3), cy = Rng.Range(3, ymax - 3);
            int c = cx + cy * xmax;
            for (int y = cy - 3; y <= cy + 3; y++)
                for (int x = cx - 3; x <= cx + 3; x++)
                    if (vecData[x + y * xmax].isBubble) return;

            var world = transform.TransformPoint(newPos[c]);
            if (!GameUtils.IsWorldVectorInScreen(world) || GameUtils.IsWorldVectorOverGUI(world)) return;

            var centre = vecData[c];
            if (centre.isCurrentlyFixed) return;

            bool sticky = isStickyBubble;
            newPos[c].Z = sticky ? -3f : -2.5f;
            var centrePos = newPos[c];
            List<int>? ring = sticky ? new List<int>(8) : null;
            if (sticky)
            {
                centre.isBubble = true;
                centre.isCurFixed = true;
                centre.childBubbles = ring;
            }

            for (int k = 0; k < 8; k++)
            {
                int r = RingVertex(c, k);
                ring?.Add(r);
                var vd = vecData[r];
                if (vd.isBubble || vd.isCurrentlyFixed) continue;
                var p = newPos[r];
                if (k >= 4)
                {
                    // Diagonal neighbours lean in towards the centre so the bubble looks round.
                    p.X += 0.12f * (centrePos.X - p.X);
                    p.Y += 0.12f * (centrePos.Y - p.Y);
                    p.Z = 0.3f;
                }
                else p.Z = 0.5f;
                newPos[r] = p;
                if (sticky)
                {
                    vd.isBubble = true;
                    vd.isCurFixed = true;
                }
            }

            var audio = bubbleAudio;
            if (audio != null && !audio.isPlaying)
            {
                audio.pitch = Rng.Range(0.5f, 0.7f);
                audio.Play();
            }
        }
        catch (Exception e)
        {
            Log.Error($"Bubble spawn failed: {e.Message}");
        }
    }

    /// <summary>The k-th vertex of the ring round centre c: right, left, up, down, then the four diagonals.</summary>
    int RingVertex(int c, int k) => k switch
    {
        0 => c + 1,
        1 => c - 1,
        2 => c + xmax,
        3 => c - xmax,
        4 => c + xmax + 1,
        5 => c + xmax - 1,
        6 => c - xmax + 1,
        _ => c - xmax - 1,
    };

    /// <summary>Step 10: movement credits of one frame. Counts the (scaled, clamped) frame time while a real
    /// finger works the slime, or while the slime moves on its own with the onboarding panel hidden, and pays
    /// <see cref="MOVEMENT_CREDIT"/> for every full <see cref="MOVEMENT_CREDIT_SECONDS"/> beyond.
    /// The engine clamps a frame to <see cref="Time.maximumDeltaTime"/>, so a stall (a dragged window, a hang)
    /// pays for at most that much time: credits reward play, not a frozen frame.</summary>
    public void CalculateCredits(float totalSlimeVelocity)
    {
        try
        {
            if (!isFingerActive && !(totalSlimeVelocity > SELF_MOVEMENT_CREDIT_VELOCITY && !OnboardPanelShown)) return;
            float dt = Time.deltaTime;
            if (!(dt > 0f)) return;
            slimeMoveTime += dt;
            subCredit += dt;
            while (subCredit > MOVEMENT_CREDIT_SECONDS)
            {
                AddCredits(MOVEMENT_CREDIT);
                subCredit -= MOVEMENT_CREDIT_SECONDS;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Movement credits failed: {e.Message}");
        }
    }

    /// <summary>Adds credits (may be negative) and stores them at once. The balance saturates instead of
    /// wrapping round, so a huge balance never turns negative.</summary>
    public void AddCredits(int count)
    {
        credits = (int)Math.Clamp((long)credits + count, int.MinValue, int.MaxValue);
        Settings.SetInt("credits", credits);
    }

    /// <summary>Step 15: movement sound volume. Rises quickly towards the frame's target and falls back by the
    /// slime's own fall-off factor, both per frame.</summary>
    internal void UpdateMovementVolume()
    {
        var a = moveAudio;
        if (a == null) return;
        float target = targetSlimeMoveAudioVol, v = a.volume;
        float k = v < target ? 0.8f : Math.Clamp(movementSoundDecayDuration, 0f, 1f);
        a.volume = target + k * (v - target);
    }

    /// <summary>Loads the credits and runs the first-start checks (before the first frame).</summary>
    internal void LoadCreditsAndFirstStart()
    {
        credits = Settings.GetInt("credits", 0);
        string firstRun = GameUtils.DateToStr(FirstRunMarkerDate);
        if (!Settings.HasKey("appVersion") && Settings.HasKey("slimeName"))
        {
            // An installation made by an app version that kept no version number.
            Settings.SetFloat("appVersion", LEGACY_VERSION);
            Settings.SetString("FirstRunTime", firstRun);
        }
        if (!Settings.HasKey("FirstRunTime") || Settings.GetString("FirstRunTime", "") == "")
            Settings.SetString("FirstRunTime", firstRun);
        if (Settings.GetFloat("appVersion", CURRENT_VERSION) < CURRENT_VERSION)
            AddCredits(UPGRADE_CREDIT);
        Settings.SetFloat("appVersion", CURRENT_VERSION);
        Settings.Save();
    }

    /// <summary>Selects movement clip ID when it is in the table; any other ID leaves the channel as it is.
    /// A table entry whose sound could not be made leaves the slime silent while it moves.</summary>
    public void ChangeSlimeAudio(int ID)
    {
        if (ID < 0 || ID >= SlimeSound.Length)
        {
            if (ID < 0) Log.Warning($"Movement sound {ID} does not exist; keeping the current one");
            return;
        }
        var a = moveAudio;
        if (a == null)
        {
            Log.Warning("The slime has no movement sound channel");
            return;
        }
        var clip = SlimeSound[ID];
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

    /// <summary>The pop of a sticky bubble centre touched by a finger: clears the bubble flags of the ring and the
    /// centre, drops the ring, plays the pop and pays for it while the onboarding panel is hidden.
    /// The finger pass writes the centre flat (depth 0) right after, so the pop leaves no spike.</summary>
    internal void PopBubble(int i)
    {
        var vd = vecData[i];
        var ring = vd.childBubbles;
        if (ring == null) return;
        foreach (int r in ring)
            if ((uint)r < (uint)vecData.Length) vecData[r].isBubble = false;
        vd.isBubble = false;
        vd.childBubbles = null;

        var audio = bubblePopAudio;
        if (audio != null && audio.clip != null) audio.PlayOneShot(audio.clip);
        if (!OnboardPanelShown) AddCredits(BUBBLE_POP_CREDIT);
    }
}
