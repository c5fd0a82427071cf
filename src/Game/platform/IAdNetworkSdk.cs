namespace Gloop.Game.Platform;

/// <summary>The direct ad-network SDK. Every callback and event arrives on a worker thread.</summary>
public interface IAdNetworkSdk
{
    /// <summary>Pause the app while a full-screen ad shows (an option of one phone system; kept for parity).</summary>
    void SetAppPauseOnFullScreenAd(bool pause);
    /// <summary>Whether events are raised on the main thread; the game always asks for worker threads.</summary>
    void SetRaiseAdEventsOnMainThread(bool onMainThread);
    void Initialize(Action onComplete);
    /// <summary>True when the app came to the foreground, false when it went to the background.</summary>
    event Action<bool>? AppStateChanged;
    /// <summary>The SDK's "full width" banner width value.</summary>
    int FullWidth { get; }
    /// <summary>An adaptive anchored banner size for the current orientation with the given width.</summary>
    AdSize AdaptiveBannerSize(int width);
    IAdBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IFullScreenAd?, string?> done);
    void LoadRewarded(string adUnitId, AdRequest request, Action<IFullScreenAd?, string?> done);
    void LoadAppOpen(string adUnitId, bool landscape, AdRequest request, Action<IFullScreenAd?, string?> done);
}
