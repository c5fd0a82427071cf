/*
 * Fetches a house promotion for one ad unit and puts it in an overlay slot. Load works on an SDK
 * thread after a delay, then posts the slot work to the main thread. Show, Hide and Destroy act on
 * the slot if there is one, and leave flags that a load still under way reads when it lands.
 */
namespace Gloop.Game.Platform;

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
                // Later loads refill the same slot, so Viewed is subscribed once and the first
                // anchor and width stay.
                if (_slot == null)
                {
                    var overlay = HouseAdOverlay.Instance;
                    // The full-width value is a marker, not a size, so the canvas width replaces
                    // it.
                    float width = _size.Width == HouseAdNetworkSdk.FullWidthValue ? overlay.GetComponent<Canvas>()!.CanvasSize.X : _size.Width * HouseAdNetworkSdk.UnitsPerDp;
                    _slot = overlay.CreateSlot(IsMrec, HouseAdNetworkSdk.AnchorOf(_position), width);
                    // One impression per promotion seen on screen (a fill loaded hidden or replaced at once is none).
                    _slot.Viewed += () => SdkThreads.After(0, () => Paid?.Invoke(new AdValue(0, "USD")));
                }
                // Filled before shown, so a new slot's view time starts with its promotion in
                // place.
                _slot.Fill(promo!);
                _slot.SetVisible(!_hidden);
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
