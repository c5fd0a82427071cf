
namespace Gloop.Game.Shell;

/// <summary>The "unlock a slime" button: plays the rewarded video of the first card still locked.</summary>
public sealed class UnlockNext : Behaviour
{
    public SelectionObj? menu;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Unlock);

    protected override void Update()
    {
        // Nothing left to unlock: the button goes.
        if (menu != null && Array.TrueForAll(menu.VideosLocks, l => l == null || !l.activeSelf)) gameObject.SetActive(false);
    }

    public void Unlock()
    {
        if (menu == null) return;
        foreach (var l in menu.VideosLocks)
        {
            if (l == null || !l.activeSelf || l.GetComponent<Gloop.Game.Monetization.RewardedAdAdapter>() is not { } v) continue;
            if (!l.activeInHierarchy) continue; // the lock of the other tab
            v.CallRewardedAd();
            return;
        }
        foreach (var l in menu.VideosLocks)
            if (l != null && l.activeSelf && l.GetComponent<Gloop.Game.Monetization.RewardedAdAdapter>() is { } v) { v.CallRewardedAd(); return; }
    }
}
