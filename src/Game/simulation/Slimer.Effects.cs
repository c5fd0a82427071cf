using Gloop.Engine;

namespace Gloop.Game;

// Bubbles, sounds, shake and credits of the slime. Called from the frame step and the start-up.
public sealed partial class Slimer
{
    /// <summary>Step 2 of the frame: keep the movement sound running.</summary>
    void KeepMovementSoundAlive() { }

    /// <summary>Shake filter set-up (before the first frame).</summary>
    void PrepareShakeFilter() { }

    /// <summary>Step 3: shake detection.</summary>
    public void HandleDeviceShake() { }

    /// <summary>Step 6: bubble spawn.</summary>
    public void CreateBubbleEffect() { }

    /// <summary>Step 10: movement credits of one frame.</summary>
    public void CalculateCredits(float totalSlimeVelocity) { }

    /// <summary>Adds credits (may be negative) and stores them at once.</summary>
    public void AddCredits(int count) { credits += count; Settings.SetInt("credits", credits); }

    /// <summary>Step 15: movement sound volume.</summary>
    void UpdateMovementVolume() { }

    /// <summary>Loads the credits and runs the first-start checks (before the first frame).</summary>
    void LoadCreditsAndFirstStart() { credits = Settings.GetInt("credits", 0); }

    /// <summary>Selects movement clip ID when it is in the table.</summary>
    public void ChangeSlimeAudio(int ID) { }

    /// <summary>The pop of a sticky bubble centre touched by a finger (clears flags, sound, credits).</summary>
    void PopBubble(int i) { }
}
