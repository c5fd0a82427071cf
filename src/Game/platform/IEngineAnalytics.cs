namespace Gloop.Game.Platform;

/// <summary>The engine's own analytics event call: a named custom event with key-value data.
/// Use it as <c>Sdks.EngineAnalytics.CustomEvent("Share", data)</c>; anything but <see cref="AnalyticsResult.Ok"/>
/// means the event was not recorded.</summary>
public interface IEngineAnalytics
{
    AnalyticsResult CustomEvent(string name, IEnumerable<KeyValuePair<string, object?>>? data);
}
