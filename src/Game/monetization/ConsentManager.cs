using Gloop.Game.Platform;


namespace Gloop.Game.Monetization;

/// <summary>Asks the consent SDK whether consent for personalised ads must be asked and, if so, shows its form; one
/// call, one callback, never two gatherings at once.</summary>
public static class ConsentManager
{
    /// <summary>A gathering is in progress (main thread only).</summary>
    public static bool IsFetching;

    /// <summary>The configured test-device identifier sent in test mode (32 hexadecimal digits).</summary>
    public static string TestDeviceHashedId = "6A1F0C3B9D2E4F5A8B7C6D5E4F3A2B1C";

    public static void GatherConsent(bool debugConsent, bool targetUnderAge, Action<ConsentStatus, string> onComplete)
    {
        MonetizationLogger.Log("GatherConsent");
        if (IsFetching) return;
        IsFetching = true;
        var caller = onComplete;
        Action<ConsentStatus, string> done = (status, message) =>
        {
            try { caller?.Invoke(status, message); }
            finally { IsFetching = false; }
        };
        MonetizationLogger.Log("isFetching");

        var parameters = new ConsentRequestParameters { TagForUnderAgeOfConsent = targetUnderAge };
        if (debugConsent) parameters.ConsentDebugSettings = GetDebugSettings();

        var sdk = Sdks.Consent;
        try
        {
            sdk.Update(parameters, error =>
            {
                if (error != null) { done(sdk.ConsentStatus, error); return; }
                if (sdk.ConsentStatus == ConsentStatus.Required)
                {
                    sdk.LoadForm((form, loadError) =>
                    {
                        if (form != null) ShowConsentForm(form, done);
                        else done(sdk.ConsentStatus, "Failed to load consent form with error: " + (loadError ?? "unknown error"));
                    });
                    return;
                }
                done(sdk.ConsentStatus, "Consent has already been gathered or not required.");
            });
        }
        catch (Exception e)
        {
            // An SDK that throws instead of answering must not leave the flag set for ever.
            MonetizationLogger.LogException("The consent SDK failed: " + e.Message, e);
            done(ConsentStatus.Unknown, e.Message);
        }
    }

    public static void ShowConsentForm(IConsentForm form, Action<ConsentStatus, string> onComplete)
    {
        Time.timeScale = 0f;
        form.Show(error =>
        {
            Time.timeScale = 1f;
            onComplete(Sdks.Consent.ConsentStatus, error != null ? "Failed to show consent form with error: " + error : "Consent showed successfully");
        });
    }

    /// <summary>Test mode: geography disabled, the emulator marker and the configured test device.</summary>
    public static ConsentDebugSettings GetDebugSettings() => new()
    {
        DebugGeography = "disabled",
        TestDeviceHashedIds = new List<string> { "SIMULATOR", TestDeviceHashedId },
    };

    /// <summary>The SDK's current status is Unknown.</summary>
    public static bool ConsentStillRequired => Sdks.Consent.ConsentStatus == ConsentStatus.Unknown;
}
