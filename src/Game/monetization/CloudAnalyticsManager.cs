using Gloop.Game.Platform;


namespace Gloop.Game.Monetization;

/// <summary>Starts the app-analytics SDK: after its dependency check answers "available", collection is switched
/// on and events are taken.</summary>
public static class CloudAnalyticsManager
{
    static volatile bool _ready;
    public static bool hasInitialized { get => _ready; set => _ready = value; }

    public static void Initialize()
    {
        hasInitialized = false;
        Sdks.AppAnalytics.CheckAndFixDependencies(available => ThreadDispatcher.Enqueue(() =>
        {
            if (!available) { Log.Warning("The app-analytics SDK is not available; its events are dropped"); return; }
            if (AdConstants.IsDebugBuild) Log.Info("App analytics ready");
            Sdks.AppAnalytics.SetAnalyticsCollectionEnabled(true);
            hasInitialized = true;
        }));
    }
}
