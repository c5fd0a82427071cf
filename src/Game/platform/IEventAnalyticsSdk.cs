namespace Gloop.Game.Platform;

/// <summary>The event-analytics SDK: named events with one JSON parameter text.</summary>
public interface IEventAnalyticsSdk
{
    /// <summary>Reports one event. Safe from any thread.</summary>
    void ReportEvent(string name, string jsonParameters);
}
