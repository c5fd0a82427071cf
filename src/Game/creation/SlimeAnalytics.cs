using Gloop.Engine;

namespace Gloop.Game;

/// <summary>Result of a custom analytics event.</summary>
public enum AnalyticsResult
{
    Ok = 0,
    NotInitialized = 1,
    AnalyticsDisabled = 2,
    TooManyItems = 3,
    SizeLimitReached = 4,
    TooManyRequests = 5,
    InvalidData = 6,
    UnsupportedPlatform = 7,
}

/// <summary>The slime scene's custom analytics events, sent through the platform's analytics service.</summary>
public static class SlimeAnalytics
{
    /// <summary>Sends a custom event; logs the warning "Analytics event failed for '…'. Result: …" when the service
    /// does not answer with success, and returns its answer.</summary>
    public static AnalyticsResult Send(string name, IReadOnlyDictionary<string, object?> data)
    {
        AnalyticsResult result;
        try { result = Service(name, data); }
        catch (Exception e)
        {
            Log.Error("Analytics event '" + name + "' could not be sent: " + e.Message);
            result = AnalyticsResult.InvalidData;
        }
        if (result != AnalyticsResult.Ok)
            Log.Warning("Analytics event failed for '" + name + "'. Result: " + result);
        return result;
    }

    /// <summary>The service that takes the events (replaceable by tests).</summary>
    public static Func<string, IReadOnlyDictionary<string, object?>, AnalyticsResult> Service = (name, data) =>
    {
        Log.Info("Analytics event " + name + " " + string.Join(", ", data.Select(kv => kv.Key + "=" + kv.Value)));
        return AnalyticsResult.Ok;
    };
}
