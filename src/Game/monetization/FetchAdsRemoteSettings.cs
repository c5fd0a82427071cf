using Gloop.Game.Platform;


namespace Gloop.Game.Monetization;

/// <summary>Fetches the ad settings from the remote configuration ("AdsSettings") and saves them when the fetch
/// succeeds with a real value. The answer arrives on a worker thread and is handled on the main thread.</summary>
public sealed class FetchAdsRemoteSettings : Behaviour
{
    public const string ConfigKey = "AdsSettings";
    public bool hasInitialized;
    IRemoteConfigService? _service;
    Action<RemoteConfigResponse>? _handler;

    public void Initialize()
    {
        hasInitialized = true;
        if (_service == null)
        {
            _service = Sdks.RemoteConfig;
            _handler = r => ThreadDispatcher.Enqueue(() => { if (!IsDestroyed) OnFetchCompleted(r); });
            _service.FetchCompleted += _handler;
        }
        _service.FetchConfigs(new Dictionary<string, string>(), new Dictionary<string, string>());
    }

    public void OnFetchCompleted(RemoteConfigResponse response)
    {
        if (response.Status != RemoteConfigStatus.Success) return;
        ParseData(response.GetJson(ConfigKey, "{}"));
    }

    /// <summary>Saves the data unless it is empty or too short to hold a value ("{}").</summary>
    public void ParseData(string data)
    {
        if (string.IsNullOrEmpty(data) || data.Length < 3) return;
        AdsRemoteSettings.Instance.Save(data);
    }

    protected override void OnDestroy()
    {
        if (_service != null && _handler != null) _service.FetchCompleted -= _handler;
        _service = null;
    }
}
