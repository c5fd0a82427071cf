namespace Gloop.Game.Platform;

/// <summary>A loaded interstitial, rewarded or app-open ad of the direct SDK.</summary>
public interface IFullScreenAd
{
    string AdUnitId { get; }
    event Action<AdValue>? Paid;
    event Action? ImpressionRecorded;
    event Action? Opened;
    event Action? Closed;
    event Action<string>? FailedToShow;
    bool CanShowAd();
    /// <summary>Shows the ad; <paramref name="onEarnedReward"/> runs (worker thread) when a rewarded ad was watched to the end.</summary>
    void Show(Action? onEarnedReward = null);
    void Destroy();
}
