namespace Gloop.Game.Platform;

/// <summary>The desktop engine analytics: events go to the local analytics file. A nameless event, more than 10
/// parameters or a name longer than 100 characters is refused as invalid, like the real service.</summary>
public sealed class FileEngineAnalytics : IEngineAnalytics
{
    public const string SdkName = "engine-analytics";
    public const int MaxItems = 10, MaxNameLength = 100;

    public AnalyticsResult CustomEvent(string name, IEnumerable<KeyValuePair<string, object?>>? data)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxNameLength) return AnalyticsResult.InvalidData;
        var list = new List<(string, object?)>();
        if (data != null)
            foreach (var kv in data)
            {
                if (string.IsNullOrEmpty(kv.Key)) return AnalyticsResult.InvalidData;
                list.Add((kv.Key, kv.Value));
            }
        if (list.Count > MaxItems) return AnalyticsResult.TooManyItems;
        AnalyticsLog.Append(SdkName, name, list.ToArray());
        return AnalyticsResult.Ok;
    }
}
