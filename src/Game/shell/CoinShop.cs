using Gloop.Game.Scenes;


namespace Gloop.Game.Shell;

/// <summary>Buying locked menu items with coins. Tapping a lock asks first: the price in coins (or a video, as before).
/// Buying goes through <see cref="StaticScript.buyItem"/>: the coins pay, the item's number joins the purchased list,
/// the lock opens for good. With too few coins the not-enough-coins dialog shows the balance and offers the reward
/// panel (300 coins) and the coin rub.</summary>
public sealed class CoinShop : Behaviour
{
    public static CoinShop? instance { get => Singleton<CoinShop>.Value; set => Singleton<CoinShop>.Value = value; }

    public StaticScript? shop;
    /// <summary>The confirmation: the item, its price, buy / video / not now.</summary>
    public GameObject? confirmPanel;
    public Text? confirmTitle;
    public Text? confirmLine;
    public Text? priceText;
    public Text? notEnoughLine;
    public Coin_Add? reward;

    [NonSerialized] CoinLock? _pending;
    [NonSerialized] int _price;

    protected override void Awake() => Singleton<CoinShop>.LastWins(this);
    protected override void OnDestroy() => Singleton<CoinShop>.Release(this);

    /// <summary>Price in coins of a locked item: slimes 500, tickle slimes (200 and above) 300.</summary>
    public static int PriceOf(int number) => number >= 200 ? 300 : 500;

    /// <summary>The item number of a lock (its card's slime number, else the number at the end of its name).</summary>
    public static int NumberOf(CoinLock l)
    {
        if (l.number >= 0) return l.number;
        if (l.transform.parent?.gameObject.GetComponent<SlimeCard>() is { } card) return card.number;
        var n = l.gameObject.name;
        int i = n.LastIndexOf('_');
        return i >= 0 && int.TryParse(n.AsSpan(i + 1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : -1;
    }

    /// <summary>Asks how to open the lock. True when the question shows (the lock then waits for the answer).</summary>
    public bool Offer(CoinLock l)
    {
        if (confirmPanel == null) return false;
        _pending = l;
        int number = NumberOf(l);
        _price = PriceOf(number);
        string name = number >= 0 ? SlimeIcons.NameOf(number) : "this";
        if (confirmTitle != null) confirmTitle.text = $"Unlock {name}?";
        if (confirmLine != null) confirmLine.text = $"You have {Coins.Short(Coins.Balance)} coins.";
        if (priceText != null) priceText.text = Coins.Short(_price);
        confirmPanel.SetActive(true);
        return true;
    }

    /// <summary>Buys the item the confirmation is about.</summary>
    public void Buy()
    {
        var l = _pending;
        if (l == null || l.IsDestroyed) { Close(); return; }
        int number = NumberOf(l);
        if (confirmPanel != null) confirmPanel.SetActive(false);
        if (shop == null) { Log.Warning("No shop in the scene"); return; }
        if (notEnoughLine != null)
            notEnoughLine.text = $"It costs {Coins.Short(_price)} coins and you have {Coins.Short(Coins.Balance)}. Rub some up in the Coin Rub, or get {Coin_Add.Reward} free coins.";
        if (!shop.buyItem(number, _price)) return; // the dialog shows
        _pending = null;
        Content.GameSounds.Play(Content.GameSounds.CoinName);
        l.Grant();
    }

    /// <summary>Opens the lock with a video instead, as the lock itself does.</summary>
    public void WatchVideo()
    {
        var l = _pending;
        Close();
        l?.WatchVideo();
    }

    public void Close()
    {
        _pending = null;
        if (confirmPanel != null) confirmPanel.SetActive(false);
    }

    /// <summary>From the not-enough-coins dialog: the reward panel.</summary>
    public void OfferReward()
    {
        if (shop?.Dialogue != null) shop.Dialogue.SetActive(false);
        reward?.Offer();
    }

    public void CloseDialogue()
    {
        if (shop?.Dialogue != null) shop.Dialogue.SetActive(false);
    }

    /// <summary>From the not-enough-coins dialog: the coin rub.</summary>
    public void GoRub()
    {
        CloseDialogue();
        SceneManager.LoadScene(CoinRubScene.SceneName);
    }
}
