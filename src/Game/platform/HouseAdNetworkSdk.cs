using System.Numerics;
using Gloop.Engine;

namespace Gloop.Game.Sdk;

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
            AppFocus.Changed += focused => SdkThreads.After(0, () => AppStateChanged?.Invoke(focused));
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

/// <summary>A house banner or medium rectangle of the direct network.</summary>
public sealed class HouseBannerView : IAdBannerView
{
    readonly AdSize _size;
    readonly AdPosition _position;
    HouseAdSlot? _slot;
    bool _hidden, _destroyed;

    public HouseBannerView(string adUnitId, AdSize size, AdPosition position) { AdUnitId = adUnitId; _size = size; _position = position; }

    public string AdUnitId { get; }
    public event Action? Loaded;
    public event Action<string>? LoadFailed;
    public event Action<AdValue>? Paid;
    bool IsMrec => _size == AdSize.MediumRectangle;

    public void Load(AdRequest request)
    {
        string format = IsMrec ? "MREC" : "Banner";
        SdkThreads.After(HouseAdInventory.LatencyMs(format), () =>
        {
            var error = HouseAdInventory.TryFill(format, AdUnitId, out var promo);
            if (error != null) { LoadFailed?.Invoke(error); return; }
            SdkMainThread.Post(() =>
            {
                if (_destroyed) return;
                if (_slot == null)
                {
                    var overlay = HouseAdOverlay.Instance;
                    float width = _size.Width == HouseAdNetworkSdk.FullWidthValue ? overlay.GetComponent<Canvas>()!.CanvasSize.X : _size.Width * HouseAdNetworkSdk.UnitsPerDp;
                    _slot = overlay.CreateSlot(IsMrec, HouseAdNetworkSdk.AnchorOf(_position), width);
                }
                _slot.Fill(promo!);
                _slot.SetVisible(!_hidden);
                if (!_hidden) SdkThreads.After(0, () => Paid?.Invoke(new AdValue(0, "USD")));
            });
            Loaded?.Invoke();
        });
    }

    public void Show() { _hidden = false; _slot?.SetVisible(true); }
    public void Hide() { _hidden = true; _slot?.SetVisible(false); }
    public void Destroy() { _destroyed = true; _slot?.Destroy(); _slot = null; }
    /// <summary>On screen now (tests).</summary>
    public bool IsVisible => _slot is { Visible: true };
}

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
        _used = true;
        bool ok = HouseAdOverlay.Instance.ShowFullScreen(_kind, _promo,
            opened: () => _events.Post(() => { Opened?.Invoke(); ImpressionRecorded?.Invoke(); Paid?.Invoke(new AdValue(0, "USD")); }),
            reward: onEarnedReward == null ? null : () => _events.Post(onEarnedReward),
            closed: () => _events.Post(() => Closed?.Invoke()));
        if (!ok) Fail("Another full-screen ad is showing");
    }

    void Fail(string why) => _events.Post(() => FailedToShow?.Invoke(why));

    public void Destroy() => _destroyed = true;
}
