namespace Gloop.Game.Platform;

/// <summary>The app-analytics SDK: a dependency check, collection on/off, and named events with parameters.</summary>
public interface IAppAnalyticsSdk
{
    /// <summary>Checks (and repairs) what the SDK needs; the callback arrives on a background thread with true when
    /// the SDK is available.</summary>
    void CheckAndFixDependencies(Action<bool> done);
    void SetAnalyticsCollectionEnabled(bool enabled);
    /// <summary>Logs one event. Safe from any thread.</summary>
    void LogEvent(string name, params (string name, object? value)[] parameters);
}
