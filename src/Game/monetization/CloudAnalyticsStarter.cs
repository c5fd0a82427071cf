using System.Collections;
using Gloop.Game.Platform;

namespace Gloop.Game.Monetization;

/// <summary>An older starter of the app-analytics SDK: a scene singleton that switches collection on as soon as the
/// device is online, trying again every minute of real time.</summary>
public sealed class CloudAnalyticsStarter : Behaviour
{
    public static CloudAnalyticsStarter? Instance { get => Singleton<CloudAnalyticsStarter>.Value; set => Singleton<CloudAnalyticsStarter>.Value = value; }
    public float retrySeconds = 60f;

    protected override void Awake() => Singleton<CloudAnalyticsStarter>.LastWins(this);
    protected override void OnDestroy() => Singleton<CloudAnalyticsStarter>.Release(this);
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
