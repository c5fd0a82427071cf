using Gloop.Game.Onboarding;
using Gloop.Game.Simulation;
using Gloop.Game.Util;


namespace Gloop.Game.Credits;

/// <summary>The credits playing earns: moving the slime, lifting a finger, popping a sticky bubble. Kept in the
/// settings store at once. Listens to the sheet; asks the onboarding whether its panel is shown.</summary>
public sealed class SlimeCredits
{
    public const float MOVEMENT_CREDIT_SECONDS = 1.0f;
    public const int MOVEMENT_CREDIT = 220;
    public const int FINGER_UP_CREDIT = 120;
    /// <summary>Credits for popping one sticky bubble.</summary>
    public const int BUBBLE_POP_CREDIT = 120;
    /// <summary>Credits paid once to an installation upgraded from an app version that kept no version number.</summary>
    public const int UPGRADE_CREDIT = 1_000_000;
    public const float CURRENT_VERSION = 2.0f;
    /// <summary>Version written for installations that predate the "appVersion" key.</summary>
    public const float LEGACY_VERSION = 1.4f;
    /// <summary>Total velocity above which a slime wobbling on its own keeps earning credits.</summary>
    const float SELF_MOVEMENT_CREDIT_VELOCITY = 2.5f;

    /// <summary>The first-run marker: always the same date, so an old and a new installation store the same text.</summary>
    static readonly DateTime FirstRunMarkerDate = new(2018, 5, 1);

    readonly SlimeSheet _sheet;
    readonly SlimeOnboarding _onboarding;

    public int credits;
    public float subCredit;
    public float slimeMoveTime;
    public float lastFingerUpCreditTime;

    public SlimeCredits(SlimeSheet sheet, SlimeOnboarding onboarding)
    {
        _sheet = sheet;
        _onboarding = onboarding;
        sheet.FingerLifted += OnFingerLifted;
        sheet.BubblePopped += OnBubblePopped;
    }

    /// <summary>Movement credits of one frame (after the sheet's step; the slime hands it over, first of the frame's
    /// followers). Counts the (scaled, clamped) frame time while a real finger works
    /// the slime, or while the slime moves on its own with the onboarding panel hidden, and pays
    /// <see cref="MOVEMENT_CREDIT"/> for every full <see cref="MOVEMENT_CREDIT_SECONDS"/> beyond.
    /// The engine clamps a frame to <see cref="Time.maximumDeltaTime"/>, so a stall (a dragged window, a hang)
    /// pays for at most that much time: credits reward play, not a frozen frame.</summary>
    public void CalculateCredits(float totalSlimeVelocity)
    {
        try
        {
            if (!_sheet.isFingerActive && !(totalSlimeVelocity > SELF_MOVEMENT_CREDIT_VELOCITY && !_onboarding.PanelShown)) return;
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
            Log.Exception(e, "Movement credits failed");
        }
    }

    /// <summary>Adds credits (may be negative) and stores them at once. The balance saturates instead of
    /// wrapping round, so a huge balance never turns negative.</summary>
    public void AddCredits(int count)
    {
        credits = (int)Math.Clamp((long)credits + count, int.MinValue, int.MaxValue);
        Settings.SetInt(SettingKeys.Credits, credits);
    }

    /// <summary>Lifting a finger pays, at most every half second (never for the demonstration hand).</summary>
    void OnFingerLifted(SheetFinger finger, bool kicked)
    {
        if (!finger.countsAsPlay) return;
        if (Time.time - lastFingerUpCreditTime > 0.5f)
        {
            AddCredits(FINGER_UP_CREDIT);
            lastFingerUpCreditTime = Time.time;
        }
    }

    /// <summary>A popped bubble pays while the onboarding panel is hidden.</summary>
    void OnBubblePopped(int centre)
    {
        if (!_onboarding.PanelShown) AddCredits(BUBBLE_POP_CREDIT);
    }

    /// <summary>Loads the credits and runs the first-start checks (before the first frame).</summary>
    public void LoadCreditsAndFirstStart()
    {
        credits = Settings.GetInt(SettingKeys.Credits, 0);
        string firstRun = GameUtils.DateToStr(FirstRunMarkerDate);
        if (!Settings.HasKey(SettingKeys.AppVersion) && Settings.HasKey(SettingKeys.SlimeName))
        {
            // An installation made by an app version that kept no version number.
            Settings.SetFloat(SettingKeys.AppVersion, LEGACY_VERSION);
            Settings.SetString(SettingKeys.FirstRunTime, firstRun);
        }
        bool changed = false;
        if (!Settings.HasKey(SettingKeys.FirstRunTime) || Settings.GetString(SettingKeys.FirstRunTime, "") == "")
        {
            Settings.SetString(SettingKeys.FirstRunTime, firstRun);
            changed = true;
        }
        if (Settings.GetFloat(SettingKeys.AppVersion, CURRENT_VERSION) < CURRENT_VERSION)
        {
            AddCredits(UPGRADE_CREDIT);
            changed = true;
        }
        if (!Settings.HasKey(SettingKeys.AppVersion) || Settings.GetFloat(SettingKeys.AppVersion, 0) != CURRENT_VERSION)
        {
            Settings.SetFloat(SettingKeys.AppVersion, CURRENT_VERSION);
            changed = true;
        }
        // A first start or an upgrade is written at once (an upgrade paid must not be paid again after a crash);
        // an ordinary start changes nothing and writes nothing.
        if (changed) Settings.Save();
    }
}
