namespace Gloop.Game.Platform;

/// <summary>The answer of a remote-configuration fetch: its status and the app configuration's values by key.</summary>
public sealed class RemoteConfigResponse
{
    public RemoteConfigStatus Status { get; }
    public string? Error { get; }
    readonly IReadOnlyDictionary<string, string> _json;

    public RemoteConfigResponse(RemoteConfigStatus status, IReadOnlyDictionary<string, string>? jsonByKey = null, string? error = null)
    {
        Status = status;
        _json = jsonByKey ?? new Dictionary<string, string>();
        Error = error;
    }

    /// <summary>The JSON text stored under a key of the app configuration, or <paramref name="defaultValue"/>.</summary>
    public string GetJson(string key, string defaultValue) => _json.TryGetValue(key, out var v) ? v : defaultValue;
}
