namespace Gloop.Game.Platform;

/// <summary>A banner or medium-rectangle view of the direct SDK.</summary>
public interface IAdBannerView
{
    string AdUnitId { get; }
    event Action? Loaded;
    event Action<string>? LoadFailed;
    event Action<AdValue>? Paid;
    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}
