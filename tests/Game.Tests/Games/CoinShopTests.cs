/*
 * Runs the coin shop inside the real menu scene, from a pressed lock to a purchase or to the
 * reward panel. Menu stores a balance, loads the scene and hands back the shop and one lock. The
 * tests then press buttons or call the shop, and check panels, balance and purchased list
 * together. Settings outlive a host unless it is made fresh, which is how a second visit is
 * played.
 */
using Gloop.Engine;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Games;

public class CoinShopTests
{
    /// <summary>
    /// The balance is written after the host is made, because a fresh host clears the settings, and
    /// before the scene loads. With fresh set to false the earlier purchases stay. Inactive locks
    /// are searched too, since a bought lock is hidden.
    /// </summary>
    static (HeadlessHost host, CoinShop shop, CoinLock lck) Menu(int coins, bool fresh = true)
    {
        var host = new HeadlessHost(1080, 1920, resetSettings: fresh);
        Settings.SetInt("coins", coins);
        Boot.RegisterScenes();
        SceneManager.LoadNow(MenuSceneBuilder.SceneName);
        host.Step(3);
        var shop = SceneManager.FindAll<CoinShop>().Single();
        var lck = SceneManager.FindAll<CoinLock>(includeInactive: true).First(l => CoinShop.NumberOf(l) < 200);
        return (host, shop, lck);
    }

    [Fact]
    public void ALockAsksThePriceAndTooFewCoinsShowTheDialogThenTheRewardPanel()
    {
        var (host, shop, lck) = Menu(120);
        int number = CoinShop.NumberOf(lck);
        // Pressing the lock asks first; no video starts.
        lck.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(shop.confirmPanel!.activeSelf);
        Assert.False(host.Logged("no ad manager"));
        Assert.Equal("500", shop.priceText!.text);
        Assert.Contains(SlimeIcons.NameOf(number), shop.confirmTitle!.text);
        shop.Buy();
        Assert.False(shop.confirmPanel.activeSelf);
        Assert.True(shop.shop!.Dialogue!.activeSelf);
        Assert.Equal(120, Coins.Balance);
        Assert.Empty(StaticScript.GetPurchasedItemList());
        Assert.Contains("you have 120", shop.notEnoughLine!.text);
        Assert.True(lck.gameObject.activeSelf);
        shop.OfferReward();
        Assert.False(shop.shop.Dialogue.activeSelf);
        Assert.True(shop.reward!.Panel_off!.activeSelf);
        shop.reward.Coin_Add_Reward();
        // 120 coins plus the reward of 300. The refused purchase took nothing.
        Assert.Equal(420, Coins.Balance);
        Assert.False(shop.reward.Panel_off.activeSelf);
    }

    [Fact]
    public void ExactlyEnoughCoinsBuyTheItemForGood()
    {
        var (host, shop, lck) = Menu(500);
        int number = CoinShop.NumberOf(lck);
        // The lock's object name is also the settings key that records it as open, so it serves to
        // find the same lock on the next visit.
        string key = lck.gameObject.name;
        lck.Ask();
        shop.Buy();
        Assert.Equal(0, Coins.Balance);
        Assert.Equal(new[] { number }, StaticScript.GetPurchasedItemList());
        Assert.Equal(1, Settings.GetInt(key));
        Assert.False(lck.gameObject.activeSelf);
        Assert.True(lck.transform.parent!.gameObject.GetComponent<Button>()!.interactable);
        Assert.False(shop.shop!.Dialogue!.activeSelf);
        // The next visit finds it open.
        var (_, _, again) = Menu(0, fresh: false);
        var same = SceneManager.FindAll<CoinLock>(includeInactive: true).Single(l => l.gameObject.name == key);
        Assert.True(same.IsUnlocked);
    }

    /// <summary>
    /// Escape closes the panel without paying the reward, so the balance stays at 0.
    /// </summary>
    [Fact]
    public void TheCoinPillOpensTheRewardPanel()
    {
        var (host, shop, _) = Menu(0);
        var pill = GameObject.Find("CoinPill")!;
        pill.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(shop.reward!.Panel_off!.activeSelf);
        host.Press(KeyCode.Escape);
        host.Step(2);
        Assert.False(shop.reward.Panel_off.activeSelf);
        Assert.Equal(0, Coins.Balance);
    }
}
