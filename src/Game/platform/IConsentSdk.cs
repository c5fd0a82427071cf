namespace Gloop.Game.Sdk;

/// <summary>Consent status as the consent SDK reports it.</summary>
public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

/// <summary>Debug settings of a consent request (test mode only).</summary>
public sealed class ConsentDebugSettings
{
    public string DebugGeography = "disabled";
    public List<string> TestDeviceHashedIds = new();
}

/// <summary>Parameters of a consent-information update.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent;
    public ConsentDebugSettings? ConsentDebugSettings;
}

/// <summary>A loaded consent form.</summary>
public interface IConsentForm
{
    /// <summary>Shows the form; the callback (main thread) gets an error text or null when it was dismissed.</summary>
    void Show(Action<string?> onDismissed);
}

/// <summary>The consent SDK. Its wrapper answers on the main thread.</summary>
public interface IConsentSdk
{
    void Update(ConsentRequestParameters parameters, Action<string?> onUpdated);
    ConsentStatus ConsentStatus { get; }
    void LoadForm(Action<IConsentForm?, string?> onLoaded);
}
