using Gloop.Game.Monetization;


namespace Gloop.Game.Shell;

/// <summary>Lets a rewarded-ad lock over a menu card be bought with coins as well: pressing the lock asks the coin shop
/// first (the price, or the video as before); buying opens the lock for good, the way the video's reward does.</summary>
public sealed class CoinLock : Behaviour
{
    /// <summary>The item's number (the card's slime number); −1 takes it from the card or the lock's name.</summary>
    public int number = -1;

    protected override void Start()
    {
        // The ad lock hooked its press in its own start (it came first on this object): the press asks here instead.
        var b = GetComponent<Button>();
        if (b == null) return;
        var ad = GetComponent<RewardedAdAdapter>();
        if (ad != null) b.onClick.RemoveListener(ad.CallRewardedAd);
        b.onClick.AddListener(Ask);
    }

    public bool IsUnlocked => Settings.GetInt(gameObject.name) == 1;

    /// <summary>The press: the coin shop's question where the scene has one, else the video at once.</summary>
    public void Ask()
    {
        if (CoinShop.instance is { IsDestroyed: false } shop && shop.Offer(this)) return;
        WatchVideo();
    }

    public void WatchVideo()
    {
        var ad = GetComponent<RewardedAdAdapter>();
        if (ad != null) ad.CallRewardedAd();
        else AppPlatform.Services.Toast("Videos are not available right now");
    }

    /// <summary>Opens the lock for good: stored under the lock's name, the card's button works, the lock hides.</summary>
    public void Grant()
    {
        Settings.SetInt(gameObject.name, 1);
        Settings.Save();
        Log.Info($"Unlocked '{gameObject.name}' with coins");
        if (IsDestroyed) return;
        if (transform.parent?.gameObject.GetComponent<Button>() is { } card) card.interactable = true;
        gameObject.SetActive(false);
        AppPlatform.Services.Toast("Unlocked!");
    }
}
