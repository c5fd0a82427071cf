using Gloop.Game.Platform;


namespace Gloop.Game.Creation;

/// <summary>The slime scene's custom analytics events, sent through the engine's analytics call
/// (<see cref="Sdks.EngineAnalytics"/>).</summary>
public static class SlimeAnalytics
{
    /// <summary>Sends a custom event; logs the warning "Analytics event failed for '…'. Result: …" when the service
    /// does not answer with success, and returns its answer.</summary>
    public static AnalyticsResult Send(string name, IReadOnlyDictionary<string, object?> data)
    {
        AnalyticsResult result;
        try { result = Sdks.EngineAnalytics.CustomEvent(name, data); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Error("Analytics event '" + name + "' could not be sent: " + e.Message);
            result = AnalyticsResult.InvalidData;
        }
        if (result != AnalyticsResult.Ok)
            Log.Warning("Analytics event failed for '" + name + "'. Result: " + result);
        return result;
    }
}
