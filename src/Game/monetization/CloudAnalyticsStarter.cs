using System.Collections;

namespace Gloop.Game.Monetization;

/// <summary>An older starter of the app-analytics SDK: a scene singleton that switches collection on as soon as the
/// device is online, trying again every minute of real time.</summary>
public sealed class CloudAnalyticsStarter : Behaviour
{
    public static CloudAnalyticsStarter? Instance;
    public float retrySeconds = 60f;

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }
    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        while (!NetworkReachability.IsReachable) yield return new WaitForSecondsRealtime(retrySeconds);
        Sdks.AppAnalytics.CheckAndFixDependencies(ok => ThreadDispatcher.Enqueue(() =>
        {
            if (ok) Sdks.AppAnalytics.SetAnalyticsCollectionEnabled(true);
            else Log.Warning("The app-analytics SDK's dependency check failed");
        }));
    }
}
