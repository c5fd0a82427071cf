using Gloop.Game.Monetization;


namespace Gloop.Game.Shell;

/// <summary>The reward panel: offers 300 coins (after a rewarded ad where the ad manager runs) and closes.</summary>
public sealed class Coin_Add : Behaviour
{
    public const int Reward = 300;

    /// <summary>The panel that offers the reward.</summary>
    public GameObject? Panel_off;

    /// <summary>Pays the reward and closes the panel.</summary>
    public void Coin_Add_Reward()
    {
        Log.Error("Enter");
        int total = Coins.Add(Reward);
        if (Panel_off != null) Panel_off.SetActive(false);
        Content.GameSounds.Play(Content.GameSounds.CoinName);
        AppPlatform.Services.Toast($"+{Reward} coins! You have {Coins.Short(total)} now");
    }

    /// <summary>Closes the panel without a reward.</summary>
    public void Panel_Off_F()
    {
        if (Panel_off != null) Panel_off.SetActive(false);
    }

    /// <summary>The panel's button: a rewarded ad (when the ad manager runs), then the reward.</summary>
    public void WatchForCoins()
    {
        var ads = AdsManager.Instance;
        if (ads != null && !ads.IsDestroyed) ads.ShowRewarded(Coin_Add_Reward, "Coins");
        else Coin_Add_Reward();
    }

    /// <summary>Shows the panel.</summary>
    public void Offer()
    {
        if (Panel_off != null) Panel_off.SetActive(true);
    }
}
