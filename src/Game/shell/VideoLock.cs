using Gloop.Engine;
using Gloop.Game.Monetization;

namespace Gloop.Game.Shell;

/// <summary>A lock over a card: tapping it plays a rewarded video; the reward stores 1 under the lock's own name,
/// hides the lock and makes the card's button work.</summary>
public sealed class VideoLock : Behaviour
{
    public string placement = "UnlockSlime";

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Unlock);

    public bool IsUnlocked => Settings.GetInt(gameObject.name) == 1;

    public void Unlock()
    {
        var ads = AdsManager.Instance;
        if (ads == null)
        {
            Log.Warning("No ad manager: the lock stays");
            Platform.Services.Toast("Videos are not available right now");
            return;
        }
        try { ads.ShowRewarded(Reward, placement); }
        catch (Exception e) { Log.Error("Showing the rewarded video failed: " + e.Message); }
    }

    void Reward()
    {
        Settings.SetInt(gameObject.name, 1);
        Settings.Save();
        if (IsDestroyed) return;
        if (transform.parent?.gameObject.GetComponent<Button>() is { } b) b.interactable = true;
        gameObject.SetActive(false);
        Platform.Services.Toast("Unlocked!");
    }
}
