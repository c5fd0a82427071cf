using System.Text.Json;

namespace Gloop.Game.Platform;

/// <summary>The desktop remote configuration: a JSON object read from a file (<c>--remote-config FILE</c>, else
/// "remote-config.json" in the data folder) and delivered 150–400 ms after the request on a worker thread, like a
/// fetch. Each top-level member is one configuration key; an object or array is delivered as its JSON text, a
/// string as its contents. No file, a file over 1 MB, or one that is not a JSON object is a failed fetch (logged).</summary>
public sealed class FileRemoteConfig : IRemoteConfigService
{
    public const string DefaultFileName = "remote-config.json";
    public const long MaxBytes = 1024 * 1024;

    public event Action<RemoteConfigResponse>? FetchCompleted;

    /// <summary>The file given on the command line, if any.</summary>
    public string? ExplicitPath { get; set; }

    public string FilePath => ExplicitPath ?? Boot.Options.RemoteConfigFile ?? Path.Combine(AppPlatform.DataFolder, DefaultFileName);

    public void FetchConfigs(IReadOnlyDictionary<string, string> userAttributes, IReadOnlyDictionary<string, string> appAttributes)
    {
        string path = FilePath;
        SdkThreads.After(SdkThreads.Latency(150, 400), () =>
        {
            var response = Read(path);
            FetchCompleted?.Invoke(response);
        });
    }

    /// <summary>Reads and parses the file (on the calling thread).</summary>
    public static RemoteConfigResponse Read(string path)
    {
        if (!NetworkReachability.IsReachable) return Failed("no network connection");
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Failed($"no remote configuration file at '{path}'", quiet: true);
            if (info.Length > MaxBytes) return Failed($"the remote configuration file '{path}' is {info.Length / 1024} KB, more than the {MaxBytes / 1024} KB allowed");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { MaxDepth = 32 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Failed($"the remote configuration file '{path}' does not hold a JSON object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
            return new RemoteConfigResponse(RemoteConfigStatus.Success, values);
        }
        catch (JsonException e) { return Failed($"the remote configuration file '{path}' is not valid JSON ({e.Message})"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Failed($"the remote configuration file '{path}' cannot be read ({e.Message})");
        }
    }

    static RemoteConfigResponse Failed(string why, bool quiet = false)
    {
        if (quiet) Log.Info("Remote configuration fetch failed: " + why);
        else Log.Warning("Remote configuration fetch failed: " + why);
        return new RemoteConfigResponse(RemoteConfigStatus.Failed, error: why);
    }
}
