using Gloop.Game.Platform;


namespace Gloop.Game.Monetization;

/// <summary>The lock over a list entry that a rewarded ad opens: pressing it asks for a rewarded ad, and the reward
/// stores 1 under the lock's own name, makes the entry's button work and hides the lock, for good.</summary>
public sealed class RewardedAdAdapter : Behaviour
{
    public string PlacementName = "Unlock";
    /// <summary>What the reward opens, as the user knows it ("Glow"): the ad names it. Empty for no name.</summary>
    public string RewardName = "";
    public Button? CurrBtn;
    string _key = "";

    protected override void Start()
    {
        _key = gameObject.name;
        CurrBtn = transform.parent?.gameObject.GetComponent<Button>();
        var own = GetComponent<Button>() ?? AddComponent<Button>();
        own.onClick.AddListener(CallRewardedAd);
        if (Settings.GetInt(_key) == 1)
        {
            if (CurrBtn != null) CurrBtn.interactable = true;
            gameObject.SetActive(false);
        }
        else if (CurrBtn != null) CurrBtn.interactable = false;
    }

    public void CallRewardedAd()
    {
        var ads = AdsManager.Instance;
        if (ads == null) { Log.Warning($"Lock '{_key}': no ad manager, so no rewarded ad"); return; }
        HouseAdOverlay.RewardFor = RewardName;
        ads.ShowRewarded(OnComp, PlacementName);
    }

    /// <summary>The reward. It is stored even when the lock is gone by then (the scene changed while the ad played).</summary>
    public void OnComp()
    {
        var key = string.IsNullOrEmpty(_key) ? gameObject.name : _key;
        Settings.SetInt(key, 1);
        Settings.Save();
        MonetizationLogger.Log($"Unlocked '{key}' by a rewarded ad");
        if (IsDestroyed) return;
        if (CurrBtn != null && !CurrBtn.IsDestroyed) CurrBtn.interactable = true;
        gameObject.SetActive(false);
    }
}
