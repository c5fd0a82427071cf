using Gloop.Game.Monetization;

namespace Gloop.Game.Shell;

/// <summary>The "unlock a slime" button: plays the rewarded video of the locked card the user is on (the one the
/// keyboard focus is on, or was on last before it moved to this button), or else of the first card still locked in
/// the tab on show. Its hint (on hover, and while the keyboard focus is on it) names that card.</summary>
public sealed class UnlockNext : Behaviour
{
    public SelectionObj? menu;
    /// <summary>The hint under the button and its line; the line says which slime a press unlocks.</summary>
    public HoverHint? hint;
    public Text? hintText;

    RewardedAdAdapter? _chosen;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Unlock);

    protected override void Update()
    {
        // Nothing left to unlock: the button goes.
        if (menu != null && Array.TrueForAll(menu.VideosLocks, l => l == null || !l.activeSelf)) { gameObject.SetActive(false); return; }
        if (KeyboardFocus.instance?.Focused is { } f && f.gameObject != gameObject && menu != null)
            _chosen = LockOf(f);
        var target = Target();
        if (hintText != null)
        {
            string line = target == null ? "Watch a video to unlock a slime" : "Watch a video to unlock " + target.RewardName;
            if (hintText.text != line) hintText.text = line;
        }
        // The keyboard has no hover: the hint shows while the focus ring is on this button.
        if (hint?.hint is { } card && KeyboardFocus.instance is { } kf && kf.RingShown)
        {
            bool focused = kf.Focused?.gameObject == gameObject;
            if (card.activeSelf != focused) card.SetActive(focused);
        }
    }

    /// <summary>The lock a focused control stands for: a lock itself, or the card a lock covers; null for any other
    /// control (the focus left the cards, so the first locked card is meant again).</summary>
    RewardedAdAdapter? LockOf(Selectable s)
    {
        foreach (var l in menu!.VideosLocks)
        {
            if (l == null) continue;
            if (l == s.gameObject || l.transform.parent?.gameObject == s.gameObject)
                return l.GetComponent<RewardedAdAdapter>();
        }
        return null;
    }

    /// <summary>The lock a press acts on now.</summary>
    public RewardedAdAdapter? Target()
    {
        if (menu == null) return null;
        if (_chosen != null && !_chosen.IsDestroyed && _chosen.gameObject.activeInHierarchy) return _chosen;
        _chosen = null;
        foreach (var l in menu.VideosLocks)
            if (l != null && l.activeInHierarchy && l.GetComponent<RewardedAdAdapter>() is { } v) return v;
        // No lock in the tab on show: the first one left anywhere.
        foreach (var l in menu.VideosLocks)
            if (l != null && l.activeSelf && l.GetComponent<RewardedAdAdapter>() is { } v) return v;
        return null;
    }

    public void Unlock() => Target()?.CallRewardedAd();
}
