using System.Numerics;

namespace Gloop.Game.Platform;

/// <summary>The direct ad network on a desktop: the house-ad network. It starts and loads on worker threads after a
/// realistic delay, fills by the ad settings file, and draws its ads in the window through <see cref="HouseAdOverlay"/>.
/// Every event is raised on a worker thread. Revenue is always zero.</summary>
public sealed class HouseAdNetworkSdk : IAdNetworkSdk
{
    /// <summary>Canvas units per density-independent pixel of an ad size (a 320-wide banner is 720 units of 1080).</summary>
    public const float UnitsPerDp = 2.25f;
    public const int FullWidthValue = -1;

    public event Action<bool>? AppStateChanged;
    bool _listening;

    public void SetAppPauseOnFullScreenAd(bool pause) { }
    public void SetRaiseAdEventsOnMainThread(bool onMainThread)
    {
        if (onMainThread) Log.Warning("House ads always raise their events on worker threads");
    }

    public void Initialize(Action onComplete)
    {
        if (!_listening)
        {
            _listening = true;
            // Back in the foreground means the window restored after it was minimised or hidden, not a focus change.
            AppFocus.Foreground += visible => SdkThreads.After(0, () => AppStateChanged?.Invoke(visible));
        }
        SdkThreads.After(SdkThreads.Latency(200, 500), onComplete);
    }

    public int FullWidth => FullWidthValue;
    public AdSize AdaptiveBannerSize(int width) => new(width, 50);

    public IAdBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new HouseBannerView(adUnitId, size, position);

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IFullScreenAd?, string?> done) => Load("Interstitial", HouseFullScreenKind.Interstitial, adUnitId, done);
    public void LoadRewarded(string adUnitId, AdRequest request, Action<IFullScreenAd?, string?> done) => Load("Rewarded", HouseFullScreenKind.Rewarded, adUnitId, done);
    public void LoadAppOpen(string adUnitId, bool landscape, AdRequest request, Action<IFullScreenAd?, string?> done) => Load("AppOpen", HouseFullScreenKind.AppOpen, adUnitId, done);

    static void Load(string format, HouseFullScreenKind kind, string adUnitId, Action<IFullScreenAd?, string?> done)
    {
        SdkThreads.After(HouseAdInventory.LatencyMs(format), () =>
        {
            var error = HouseAdInventory.TryFill(format, adUnitId, out var promo);
            if (error != null) done(null, error);
            else done(new HouseFullScreenAd(kind, adUnitId, promo!), null);
        });
    }

    public static Vector2 AnchorOf(AdPosition p) => p switch
    {
        AdPosition.Top => new(0.5f, 1f),
        AdPosition.TopLeft => new(0f, 1f),
        AdPosition.TopRight => new(1f, 1f),
        AdPosition.BottomLeft => new(0f, 0f),
        AdPosition.BottomRight => new(1f, 0f),
        AdPosition.Center => new(0.5f, 0.5f),
        _ => new(0.5f, 0f),
    };
}
