namespace Gloop.Game.Platform;

/// <summary>The consent SDK on a desktop. The status is Required until the user has answered the in-window form,
/// then Obtained; the answer (personalised or not) is kept in the settings store and survives restarts. An update
/// needs the network: offline it fails and the status stays as it was (Unknown on the first start). Answers are
/// worked out on a worker thread after a short delay and delivered on the main thread.</summary>
public sealed class HouseConsentSdk : IConsentSdk
{

    volatile ConsentStatus _status = ConsentStatus.Unknown;
    bool _read;

    /// <summary>The privacy page the form links to.</summary>
    public static string PrivacyPolicyUrl { get; set; } = "https://gloop.example/privacy";

    /// <summary>The last parameters an update was asked with (tests).</summary>
    public ConsentRequestParameters? LastParameters { get; private set; }

    /// <summary>True once the user said yes to personalised ads.</summary>
    public static bool Personalized => Settings.GetInt(SettingKeys.HouseConsentPersonalized) == 1;

    public ConsentStatus ConsentStatus
    {
        get
        {
            if (!_read) { _read = true; if (Settings.GetInt(SettingKeys.HouseConsentStatus) == (int)ConsentStatus.Obtained) _status = ConsentStatus.Obtained; }
            return _status;
        }
    }

    public void Update(ConsentRequestParameters parameters, Action<string?> onUpdated)
    {
        LastParameters = parameters;
        bool answered = ConsentStatus == ConsentStatus.Obtained;
        SdkThreads.After(SdkThreads.Latency(80, 250), () =>
        {
            string? error = null;
            if (!NetworkReachability.IsReachable) error = "Network error: the consent information could not be updated (offline)";
            SdkMainThread.Post(() =>
            {
                if (error == null) _status = answered ? ConsentStatus.Obtained : ConsentStatus.Required;
                onUpdated(error);
            });
        });
    }

    public void LoadForm(Action<IConsentForm?, string?> onLoaded)
    {
        SdkThreads.After(SdkThreads.Latency(60, 180), () => SdkMainThread.Post(() =>
        {
            if (!NetworkReachability.IsReachable) onLoaded(null, "Network error: the consent form could not be loaded");
            else onLoaded(new HouseConsentForm(this), null);
        }));
    }

    internal void Answer(bool personalized)
    {
        Settings.SetInt(SettingKeys.HouseConsentPersonalized, personalized ? 1 : 0);
        Settings.SetInt(SettingKeys.HouseConsentStatus, (int)ConsentStatus.Obtained);
        Settings.Save();
        _status = ConsentStatus.Obtained;
        AnalyticsLog.Append("consent", "answer", ("personalized", personalized));
    }
}
