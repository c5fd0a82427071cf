/*
 * Forwards each SDK-style call to the local log, where the SDK constant passed as first argument
 * tells apart the lines of the four services sharing the file. The only state is the collection
 * flag, which holds back LogEvent alone; game, event and attribution calls are written whatever
 * its value.
 */
namespace Gloop.Game.Platform;

/// <summary>The desktop form of the four analytics SDKs: every call becomes a line of <see cref="AnalyticsLog"/>.
/// The dependency check answers "available" on a worker thread after a short delay, like the real check.</summary>
public sealed class DesktopAnalyticsSdk : IAppAnalyticsSdk, IGameAnalyticsSdk, IEventAnalyticsSdk, IAttributionSdk
{
    public const string AppSdk = "app-analytics", GameSdk = "game-analytics", EventSdk = "event-analytics", AttributionSdk = "attribution";
    /// <summary>
    /// Volatile, so a switch made on one thread is seen by LogEvent on another without a lock.
    /// </summary>
    volatile bool _collecting = true;

    public void CheckAndFixDependencies(Action<bool> done) => SdkThreads.After(SdkThreads.Latency(60, 180), () => done(true));

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        _collecting = enabled;
        // Appended directly rather than through LogEvent, so switching collection off still leaves
        // a line.
        AnalyticsLog.Append(AppSdk, "collection", ("enabled", enabled));
    }

    public void LogEvent(string name, params (string name, object? value)[] parameters)
    {
        if (!_collecting) return;
        AnalyticsLog.Append(AppSdk, name, parameters);
    }

    public void Initialize() => AnalyticsLog.Append(GameSdk, "start");

    /// <summary>
    /// The trace is passed under the name "stack", which AnalyticsLog.Format skips, so the written
    /// line holds only level and message.
    /// </summary>
    public void AddErrorEvent(string level, string message, string? stackTrace) =>
        AnalyticsLog.Append(GameSdk, "error", ("level", level), ("message", message), ("stack", stackTrace));

    public void SetCustomDimension01(string value) => AnalyticsLog.Append(GameSdk, "custom_dimension_01", ("value", value));

    public void AddImpressionListener(string network, string adUnit, string format) =>
        AnalyticsLog.Append(GameSdk, "impression_listener", ("network", network), ("ad_unit", adUnit), ("format", format));

    public void StartMediationImpressionListener() => AnalyticsLog.Append(GameSdk, "impression_listener", ("network", "mediation"));

    /// <summary>
    /// The JSON arrives as text and is written as one escaped, scrubbed string, not as a nested
    /// object.
    /// </summary>
    public void ReportEvent(string name, string jsonParameters) => AnalyticsLog.Append(EventSdk, name, ("json", jsonParameters));

    public void ReportAdRevenue(string source, double revenue, string currency, string? network = null, string? adUnit = null) =>
        AnalyticsLog.Append(AttributionSdk, "ad_revenue", ("source", source), ("revenue", revenue), ("currency", currency),
            ("network", network), ("ad_unit", adUnit));
}
