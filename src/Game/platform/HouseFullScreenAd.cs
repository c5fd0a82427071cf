/*
 * Wraps one promotion as a full-screen ad that can be shown a single time. Show hands it to the
 * overlay, whose callbacks are passed on as this object's events through _events, as are failures.
 */
namespace Gloop.Game.Platform;

/// <summary>A loaded house interstitial, rewarded or app-open ad: shown once, then spent.</summary>
public sealed class HouseFullScreenAd : IFullScreenAd
{
    readonly HouseFullScreenKind _kind;
    readonly HousePromotion _promo;
    volatile bool _used, _destroyed;
    readonly SdkEventChain _events = new();

    public HouseFullScreenAd(HouseFullScreenKind kind, string adUnitId, HousePromotion promo) { _kind = kind; AdUnitId = adUnitId; _promo = promo; }

    public string AdUnitId { get; }
    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<string>? FailedToShow;

    public bool CanShowAd() => !_used && !_destroyed;

    public void Show(Action? onEarnedReward = null)
    {
        if (!CanShowAd()) { Fail("The ad was already shown or destroyed"); return; }
        // Set before the overlay is asked, so a show refused because another ad is up also spends
        // this one.
        _used = true;
        bool ok = HouseAdOverlay.Instance.ShowFullScreen(_kind, _promo,
            opened: () => _events.Post(() => { Opened?.Invoke(); ImpressionRecorded?.Invoke(); Paid?.Invoke(new AdValue(0, "USD")); }),
            reward: onEarnedReward == null ? null : () => _events.Post(onEarnedReward),
            closed: () => _events.Post(() => Closed?.Invoke()));
        if (!ok) Fail("Another full-screen ad is showing");
    }

    void Fail(string why) => _events.Post(() => FailedToShow?.Invoke(why));

    /// <summary>
    /// Only blocks later shows; an ad already on screen stays and still raises its events.
    /// </summary>
    public void Destroy() => _destroyed = true;
}
