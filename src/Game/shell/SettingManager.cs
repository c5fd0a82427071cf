namespace Gloop.Game.Shell;

/// <summary>The settings panel: sound on or off (the indicator and the real volume kept in step with the stored
/// "Audio"), rate, privacy policy, quit and home.</summary>
public sealed class SettingManager : Behaviour
{
    public GameObject? on;
    public GameObject? off;


    protected override void OnEnable() => ResetButtons();

    public void ResetButtons()
    {
        bool soundOff = Settings.GetInt(SettingKeys.Audio) != 0;
        on?.SetActive(!soundOff);
        off?.SetActive(soundOff);
    }

    /// <summary>Switches the sound. The new state follows the stored choice, and the volume is set from it, so the
    /// two cannot disagree (a volume changed elsewhere is brought back in step here).</summary>
    public void AudioStatus()
    {
        bool wasOff = Settings.GetInt(SettingKeys.Audio) != 0;
        bool nowOff = !wasOff;
        Settings.SetInt(SettingKeys.Audio, nowOff ? 1 : 0);
        AudioListener.volume = nowOff ? 0f : 1f;
        Log.Info(nowOff ? "Sound off" : "Sound on");
        ResetButtons();
    }

    /// <summary>Puts the stored sound choice into effect; the program calls it once at start-up. (The --mute
    /// option silences the output device instead and leaves this choice alone.)</summary>
    public static void ApplyStoredAudio()
    {
        int v = Settings.GetInt(SettingKeys.Audio);
        if (v != 0 && v != 1) Log.Warning($"The setting \"{SettingKeys.Audio}\" holds {v}; taking it as sound off");
        AudioListener.volume = v != 0 ? 0f : 1f;
    }

    public void RateGame() => ShellLinks.Open(ShellLinks.RateUsLink);

    public void QuitGame()
    {
        Log.Info("Quit from the settings panel");
        EngineLoop.Quit();
    }

    public void Policy()
    {
        Settings.SetInt(SettingKeys.LaunchPrivacyAccepted, 1);
        ShellLinks.Open(ShellLinks.SettingsPrivacy);
    }

    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);

    public void Home() => SceneManager.LoadSceneAsync(0);
}
