/*
 * Simulates ad mediation by answering each load after a delay on SdkThreads: HouseAdInventory
 * gives a promotion or an error text, and HouseAdOverlay draws what was filled. A banner must be
 * created before its other calls have an effect, and starting its auto-refresh begins a chain of
 * loads whose results are applied through SdkMainThread, which the overlay pumps in its Update.
 * Interstitials and rewarded ads wait in a ready table keyed by unit id until a show call takes
 * them out.
 */
using System.Collections.Concurrent;

namespace Gloop.Game.Platform;

/// <summary>The ad-mediation SDK on a desktop: the house-ad network again, seen through one unit id per format. Loads
/// and events happen on worker threads; the banner refreshes itself every 30 s once auto-refresh is on.</summary>
public sealed class HouseAdMediationSdk : IAdMediationSdk
{
    /// <summary>
    /// Counted from when a load's result is applied, so the load time comes on top: with 300 ms
    /// latency a banner changes about every 30.3 s.
    /// </summary>
    public const float RefreshSeconds = 30f;
    /// <summary>Demand partners the house mediation reports as the network that served an ad.</summary>
    public static readonly string[] Partners = { "Candyfloss Exchange", "Bubblegum Bidder", "Toffee Trade", "Gumdrop Media", "Honeycomb RTB" };

    /// <summary>
    /// Holds what callers asked for before anything is drawn; Slot stays null until the first fill.
    /// </summary>
    sealed class Banner
    {
        public MediationBannerPosition Position;
        /// <summary>
        /// Zero or less means the full canvas width.
        /// </summary>
        public float WidthDp = -1;
        public bool Shown;
        /// <summary>
        /// Raised by each start and by destroy; a load or refresh carrying an older number is
        /// dropped.
        /// </summary>
        public int Generation;
        public HouseAdSlot? Slot;
        public HousePromotion? Promo;
    }

    readonly Dictionary<string, Banner> _banners = new(StringComparer.Ordinal); // main thread
    /// <summary>
    /// Concurrent because workers add promotions while show calls remove them. One promotion is
    /// kept per unit id, so a second load replaces the first.
    /// </summary>
    readonly ConcurrentDictionary<string, HousePromotion> _interReady = new(), _rewardReady = new();
    bool _verbose;
    readonly SdkEventChain _events = new();
    static int _partner;

    public void SetTestDeviceAdvertisingIdentifiers(string[] ids) { }
    public void SetVerboseLogging(bool on) => _verbose = on;
    public void SetIsAgeRestrictedUser(bool restricted) { }
    public void SetHasUserConsent(bool consent) { }
    public void SetSdkKey(string key) { }
    public event Action? SdkInitialized;
    /// <summary>
    /// The event is read when the delay ends, so a handler added just after this call is still
    /// reached.
    /// </summary>
    public void InitializeSdk() => SdkThreads.After(SdkThreads.Latency(300, 700), () => SdkInitialized?.Invoke());

    /// <summary>
    /// Takes partners in turn; the first call increments to 1 and so names Partners[1]. The uint
    /// cast keeps the index valid after the counter overflows: int.MinValue becomes 2147483648, and
    /// modulo 5 gives 3.
    /// </summary>
    static MediationAdInfo Info(string id) =>
        new(Partners[(int)((uint)Interlocked.Increment(ref _partner) % (uint)Partners.Length)], 0.0, id, "house-waterfall");

    void Verbose(string s) { if (_verbose) Log.Info("Mediation: " + s); }

    // ---------------------------------------------------------------- banner

    public event Action<string, MediationAdInfo>? BannerLoaded;
    public event Action<string, string>? BannerLoadFailed;
    public event Action<string, MediationAdInfo>? BannerRevenuePaid;

    public void CreateBanner(string adUnitId, MediationBannerPosition position) => _banners[adUnitId] = new Banner { Position = position };
    public void SetBannerExtraParameter(string adUnitId, string key, string value) => Verbose($"banner {adUnitId}: {key} = {value}");
    public void SetBannerBackgroundColor(string adUnitId, Color color) { }
    public void SetBannerWidth(string adUnitId, float width) { if (_banners.TryGetValue(adUnitId, out var b)) b.WidthDp = width; }

    /// <summary>
    /// Starting again makes the earlier chain stale, so two refresh loops never run for one banner;
    /// its slot is reused.
    /// </summary>
    public void StartBannerAutoRefresh(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var b)) return;
        int gen = ++b.Generation;
        LoadBanner(adUnitId, b, gen);
    }

    void LoadBanner(string id, Banner b, int gen)
    {
        SdkThreads.After(HouseAdInventory.LatencyMs("Banner"), () =>
        {
            var error = HouseAdInventory.TryFill("Banner", id, out var promo);
            // The fill is decided on the worker, but the banner's state and slot are touched only
            // on the main thread.
            SdkMainThread.Post(() =>
            {
                // Returning here also ends the refresh chain. If a second start raises Generation
                // from 1 to 2 during a load, that load still holds 1 and stops.
                if (b.Generation != gen || !_banners.ContainsKey(id)) return;
                // A failed load leaves the previous promotion in place, and the next refresh is
                // still scheduled below.
                if (error == null)
                {
                    b.Promo = promo;
                    if (b.Slot == null)
                    {
                        var overlay = HouseAdOverlay.Instance;
                        // Read only when the slot is made, so a width set later does not resize
                        // it. 320 dp becomes 320 * 2.25 = 720 canvas units.
                        float w = b.WidthDp > 0 ? b.WidthDp * HouseAdNetworkSdk.UnitsPerDp : overlay.GetComponent<Canvas>()!.CanvasSize.X;
                        b.Slot = overlay.CreateSlot(false, AnchorOf(b.Position), w);
                        // One impression per promotion seen on screen (a fill loaded hidden or replaced at once is none).
                        b.Slot.Viewed += () => { var info = Info(id); SdkThreads.After(0, () => BannerRevenuePaid?.Invoke(id, info)); };
                    }
                    b.Slot.Fill(promo!);
                    // Applies a show or hide call that came before the slot existed.
                    b.Slot.SetVisible(b.Shown);
                }
                // The next refresh, while the banner lives.
                HouseAdOverlay.Instance.Invoke(() => { if (b.Generation == gen && _banners.ContainsKey(id)) LoadBanner(id, b, gen); }, RefreshSeconds);
            });
            // Raised without waiting for the posted block, so a handler cannot assume the slot is
            // filled yet.
            if (error != null) BannerLoadFailed?.Invoke(id, error);
            else
            {
                BannerLoaded?.Invoke(id, Info(id));
            }
        });
    }

    public void ShowBanner(string adUnitId) { if (_banners.TryGetValue(adUnitId, out var b)) { b.Shown = true; b.Slot?.SetVisible(true); } }
    public void HideBanner(string adUnitId) { if (_banners.TryGetValue(adUnitId, out var b)) { b.Shown = false; b.Slot?.SetVisible(false); } }
    public void DestroyBanner(string adUnitId)
    {
        if (!_banners.Remove(adUnitId, out var b)) return;
        // Loads in flight hold this object, and a banner created again under the same id would
        // pass their ContainsKey check; the new number is what stops them.
        b.Generation++;
        b.Slot?.Destroy();
    }

    /// <summary>The banner slot of a unit id (tests).</summary>
    public HouseAdSlot? BannerSlot(string adUnitId) => _banners.TryGetValue(adUnitId, out var b) ? b.Slot : null;

    /// <summary>
    /// X runs from left to right and Y from bottom to top. The overlay reserves screen space only
    /// for Y near 0 or 1, and unlisted positions go to bottom centre.
    /// </summary>
    static System.Numerics.Vector2 AnchorOf(MediationBannerPosition p) => p switch
    {
        MediationBannerPosition.TopLeft => new(0f, 1f),
        MediationBannerPosition.TopCenter => new(0.5f, 1f),
        MediationBannerPosition.TopRight => new(1f, 1f),
        MediationBannerPosition.Centered => new(0.5f, 0.5f),
        MediationBannerPosition.CenterLeft => new(0f, 0.5f),
        MediationBannerPosition.CenterRight => new(1f, 0.5f),
        MediationBannerPosition.BottomLeft => new(0f, 0f),
        MediationBannerPosition.BottomRight => new(1f, 0f),
        _ => new(0.5f, 0f),
    };

    // ---------------------------------------------------------------- full screen

    public event Action<string, MediationAdInfo>? InterstitialLoaded;
    public event Action<string, string>? InterstitialLoadFailed;
    public event Action<string, MediationAdInfo>? InterstitialHidden;
    public event Action<string, MediationAdInfo>? InterstitialRevenuePaid;
    public event Action<string, MediationAdInfo>? RewardedAdLoaded;
    public event Action<string, string>? RewardedAdLoadFailed;
    public event Action<string, MediationAdInfo>? RewardedAdHidden;
    public event Action<string, MediationAdInfo>? RewardedAdRevenuePaid;
    public event Action<string, MediationAdInfo>? RewardedAdReceivedReward;

    public void LoadInterstitial(string adUnitId) => Load("Interstitial", adUnitId, _interReady,
        (id, info) => InterstitialLoaded?.Invoke(id, info), (id, e) => InterstitialLoadFailed?.Invoke(id, e));

    public void LoadRewardedAd(string adUnitId) => Load("Rewarded", adUnitId, _rewardReady,
        (id, info) => RewardedAdLoaded?.Invoke(id, info), (id, e) => RewardedAdLoadFailed?.Invoke(id, e));

    static void Load(string format, string id, ConcurrentDictionary<string, HousePromotion> ready, Action<string, MediationAdInfo> loaded, Action<string, string> failed)
    {
        SdkThreads.After(HouseAdInventory.LatencyMs(format), () =>
        {
            var error = HouseAdInventory.TryFill(format, id, out var promo);
            if (error != null) { failed(id, error); return; }
            // Stored before the loaded event, so its handler can show the ad at once. TryFill
            // refuses a null or empty id, so the id is usable here.
            ready[id ?? ""] = promo!;
            loaded(id!, Info(id!));
        });
    }

    /// <summary>
    /// The null test comes first because the dictionary throws on a null key.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => adUnitId != null && _interReady.ContainsKey(adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => adUnitId != null && _rewardReady.ContainsKey(adUnitId);

    public void ShowInterstitial(string adUnitId)
    {
        if (adUnitId == null || !_interReady.TryRemove(adUnitId, out var promo)) { Log.Warning($"Mediation: no interstitial ready for '{adUnitId}'"); return; }
        // One info serves the whole show, so its events name the same partner; the load event took
        // its own.
        var info = Info(adUnitId);
        bool ok = HouseAdOverlay.Instance.ShowFullScreen(HouseFullScreenKind.Interstitial, promo,
            () => _events.Post(() => InterstitialRevenuePaid?.Invoke(adUnitId, info)), null,
            () => _events.Post(() => InterstitialHidden?.Invoke(adUnitId, info)));
        // The overlay refuses while another full-screen ad is up or waiting, so the promotion goes
        // back for a later try.
        if (!ok) _interReady[adUnitId] = promo;
    }

    public void ShowRewardedAd(string adUnitId)
    {
        if (adUnitId == null || !_rewardReady.TryRemove(adUnitId, out var promo)) { Log.Warning($"Mediation: no rewarded ad ready for '{adUnitId}'"); return; }
        var info = Info(adUnitId);
        // The reward comes after 5 s on screen; closing at 3 s raises only the hidden event.
        bool ok = HouseAdOverlay.Instance.ShowFullScreen(HouseFullScreenKind.Rewarded, promo,
            () => _events.Post(() => RewardedAdRevenuePaid?.Invoke(adUnitId, info)),
            () => _events.Post(() => RewardedAdReceivedReward?.Invoke(adUnitId, info)),
            () => _events.Post(() => RewardedAdHidden?.Invoke(adUnitId, info)));
        if (!ok) _rewardReady[adUnitId] = promo;
    }
}
