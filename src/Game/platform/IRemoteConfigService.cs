namespace Gloop.Game.Platform;

/// <summary>The remote-configuration service: a fetch whose answer arrives as an event on a background thread.</summary>
public interface IRemoteConfigService
{
    event Action<RemoteConfigResponse>? FetchCompleted;
    /// <summary>Starts a fetch with user and app attributes (both may be empty).</summary>
    void FetchConfigs(IReadOnlyDictionary<string, string> userAttributes, IReadOnlyDictionary<string, string> appAttributes);
}
