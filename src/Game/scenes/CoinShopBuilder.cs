/*
 * Builds the three coin popups of the menu and connects their buttons to the components that act
 * on them. One host object carries StaticScript, CoinShop and Coin_Add, while the panels
 * themselves hang under the canvas. Each component is added before the buttons that call it,
 * because a button's action is bound to an existing instance. All three panels are left inactive,
 * and the returned CoinShop holds the references needed to fill in and show them.
 */
using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Shell;
using static Gloop.Game.Scenes.UiKit;

namespace Gloop.Game.Scenes;

/// <summary>The coin shop of the menu: the question a lock asks (its price in coins, or a video), the not-enough-coins
/// dialog, and the reward panel with 300 free coins, which the coin pill of the header also opens.</summary>
public static class CoinShopBuilder
{
    public static CoinShop Build(Transform canvas, GameObject? coinPill = null)
    {
        var host = new GameObject("CoinShop");
        var shop = host.AddComponent<StaticScript>();
        var coinShop = host.AddComponent<CoinShop>();
        // CoinShop and StaticScript work as a pair: the buy question is stored on the first, the
        // not-enough-coins dialog on the second.
        coinShop.shop = shop;

        // ---- the question ----
        var (confirm, card) = ModalCard(canvas, "BuyConfirm", new Vector2(860, 700), 3);
        var coin = Icon(card, "Coin", ShellArt.Coin);
        // Anchor and pivot are both the card's top centre, so offsets count downwards from its top
        // edge: the coin takes 40 to 210, the title 225 to 315, and the line starts at 315.
        coin.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(170, 170), new Vector2(0, -40), new Vector2(0.5f, 1f));
        coinShop.confirmTitle = Label(card, "Title", "Unlock?", 58, ShellColors.Pink, bold: true);
        coinShop.confirmTitle.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800, 90), new Vector2(0, -225), new Vector2(0.5f, 1f));
        coinShop.confirmLine = Label(card, "Line", "", 40, ShellColors.Ink);
        coinShop.confirmLine.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(780, 70), new Vector2(0, -315), new Vector2(0.5f, 1f));
        // Buy and Video are 340 wide and centred at -185 and 185, which leaves a gap of 30 between
        // them.
        var buy = Button(card, "BuyBtn", "500", ShellArt.Coin, ShellColors.Sun, 50, coinShop.Buy, 46);
        ((RectTransform)buy.transform).Place(new Vector2(0.5f, 0f), new Vector2(340, 120), new Vector2(-185, 180), new Vector2(0.5f, 0f));
        // The price label is looked up by its child name, so the button helper must keep calling
        // that child "Text"; otherwise building the shop fails here.
        coinShop.priceText = buy.transform.Find("Text")!.GetComponent<Text>();
        var video = Button(card, "VideoBtn", "Video", ShellArt.Play, ShellColors.Lilac, 50, coinShop.WatchVideo, 46);
        ((RectTransform)video.transform).Place(new Vector2(0.5f, 0f), new Vector2(340, 120), new Vector2(185, 180), new Vector2(0.5f, 0f));
        var later = Button(card, "NotNowBtn", "Not now", null, new Color(0.93f, 0.88f, 0.98f, 1f), 40, coinShop.Close, 40, ShellColors.Ink);
        ((RectTransform)later.transform).Place(new Vector2(0.5f, 0f), new Vector2(300, 96), new Vector2(0, 50), new Vector2(0.5f, 0f));
        // Closing the popup through its Modal runs the same method as Not now, so both ways out
        // leave the shop in the same state. ModalCard has to supply the Modal component.
        confirm.GetComponent<Shell.Modal>()!.close = coinShop.Close;
        confirm.SetActive(false);
        coinShop.confirmPanel = confirm;

        // ---- not enough coins ----
        var (dialog, dcard) = ModalCard(canvas, "Dialogue", new Vector2(860, 740), 4);
        var blob = Icon(dcard, "Coin", ShellArt.Coin, new Color(1f, 1f, 1f, 0.7f));
        blob.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(150, 150), new Vector2(0, -40), new Vector2(0.5f, 1f));
        var dt = Label(dcard, "Title", "Not enough coins", 58, ShellColors.Pink, bold: true);
        dt.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800, 90), new Vector2(0, -200), new Vector2(0.5f, 1f));
        // Created empty, because the wording is set later through this reference; the box is 170
        // high to leave room for several lines.
        coinShop.notEnoughLine = Label(dcard, "Line", "", 38, ShellColors.Ink);
        coinShop.notEnoughLine.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 170), new Vector2(0, -290), new Vector2(0.5f, 1f));
        // The label is made from Coin_Add.Reward, as is the reward panel's sentence, so changing
        // that constant updates both texts.
        var free = Button(dcard, "FreeCoinsBtn", $"+{Coin_Add.Reward}", ShellArt.Coin, ShellColors.Sun, 50, coinShop.OfferReward, 46);
        ((RectTransform)free.transform).Place(new Vector2(0.5f, 0f), new Vector2(340, 120), new Vector2(-185, 170), new Vector2(0.5f, 0f));
        var rub = Button(dcard, "CoinRubBtn", "Coin Rub", null, ShellColors.Mint, 50, coinShop.GoRub, 44);
        ((RectTransform)rub.transform).Place(new Vector2(0.5f, 0f), new Vector2(340, 120), new Vector2(185, 170), new Vector2(0.5f, 0f));
        var ok = Button(dcard, "OkBtn", "OK", null, new Color(0.93f, 0.88f, 0.98f, 1f), 40, coinShop.CloseDialogue, 40, ShellColors.Ink);
        ((RectTransform)ok.transform).Place(new Vector2(0.5f, 0f), new Vector2(300, 96), new Vector2(0, 46), new Vector2(0.5f, 0f));
        dialog.SetActive(false);
        // This dialog is reached through StaticScript's Dialogue field, not through a field of
        // CoinShop.
        shop.Dialogue = dialog;

        // ---- the reward panel ----
        var (panel, rcard) = ModalCard(canvas, "CoinReward", new Vector2(820, 700), 5);
        var big = Icon(rcard, "Coin", ShellArt.Coin);
        big.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(220, 220), new Vector2(0, -40), new Vector2(0.5f, 1f));
        var rt = Label(rcard, "Title", "Free coins!", 62, ShellColors.Pink, bold: true);
        rt.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 90), new Vector2(0, -275), new Vector2(0.5f, 1f));
        var rl = Label(rcard, "Line", $"Watch a short video and get {Coin_Add.Reward} coins.", 40, ShellColors.Ink);
        rl.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(740, 80), new Vector2(0, -365), new Vector2(0.5f, 1f));
        // Coin_Add has to exist before the Watch and No thanks buttons below, which bind to its
        // methods. Its Panel_off field receives the whole reward panel.
        var reward = host.AddComponent<Coin_Add>();
        reward.Panel_off = panel;
        var watch = Button(rcard, "WatchBtn", "Watch", ShellArt.Play, ShellColors.Sun, 50, reward.WatchForCoins, 46);
        ((RectTransform)watch.transform).Place(new Vector2(0.5f, 0f), new Vector2(320, 120), new Vector2(175, 60), new Vector2(0.5f, 0f));
        var no = Button(rcard, "NoThanksBtn", "No thanks", null, new Color(0.93f, 0.88f, 0.98f, 1f), 50, reward.Panel_Off_F, 40, ShellColors.Ink);
        ((RectTransform)no.transform).Place(new Vector2(0.5f, 0f), new Vector2(320, 120), new Vector2(-175, 60), new Vector2(0.5f, 0f));
        panel.GetComponent<Shell.Modal>()!.close = reward.Panel_Off_F;
        panel.SetActive(false);
        // Gives the shop the same Coin_Add instance that the panel's buttons use, so every route
        // to the reward acts on one panel.
        coinShop.reward = reward;

        // The coin pill of the header opens the reward panel too.
        if (coinPill != null)
        {
            // An existing Button on the pill is reused, and AddListener keeps the actions it
            // already has. Without a pill this step is skipped and the shop is still complete.
            var b = coinPill.GetComponent<Button>() ?? coinPill.AddComponent<Button>();
            b.onClick.AddListener(reward.Offer);
        }
        return coinShop;
    }
}
