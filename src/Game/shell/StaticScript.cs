namespace Gloop.Game.Shell;

/// <summary>Buys list items with coins: the balance pays the price and the item's index joins the purchased list
/// ("PurchasedItem", in the order bought). With too few coins the not-enough-coins dialog shows and nothing changes.
/// The first one created stays the instance.</summary>
public sealed class StaticScript : Behaviour
{

    /// <summary>The not-enough-coins dialog.</summary>
    public GameObject? Dialogue;

    public static StaticScript? _instance { get => Singleton<StaticScript>.Value; set => Singleton<StaticScript>.Value = value; }

    protected override void Awake()
    {
        Singleton<StaticScript>.FirstStays(this);
    }

    protected override void OnDestroy()
    {
        Singleton<StaticScript>.Release(this);
    }

    /// <summary>Buys item <paramref name="index"/> for <paramref name="price"/> coins; true when bought. A negative price
    /// is refused (it would pay the buyer).</summary>
    public bool buyItem(int index, int price)
    {
        Log.Info("In Buy Items");
        if (price < 0)
        {
            Log.Warning($"A price of {price} coins for item {index} is refused");
            return false;
        }
        int c = Coins.Balance;
        if (c < price)
        {
            Log.Info("Cant Buy Items");
            if (Dialogue != null) Dialogue.SetActive(true);
            return false;
        }
        Coins.Set(c - price);
        Log.Info("Can Buy Items");
        var items = GetPurchasedItemList();
        var grown = new int[items.Length + 1];
        items.CopyTo(grown, 0);
        grown[^1] = index;
        SetPurchasedItemList(grown);
        return true;
    }

    /// <summary>The stored purchased list, empty when absent. A list kept with another type is logged; one kept as text
    /// of numbers ("3,5") is still read.</summary>
    public static int[] GetPurchasedItemList()
    {
        if (!Settings.HasKey(SettingKeys.PurchasedItem)) return Array.Empty<int>();
        var a = Settings.GetIntArray(SettingKeys.PurchasedItem);
        if (a.Length > 0) return a;
        string s = Settings.GetString(SettingKeys.PurchasedItem, "\u0000");
        if (s == "\u0000")
        {
            // An empty list, or a number or float under the key.
            int one = Settings.GetInt(SettingKeys.PurchasedItem, int.MinValue);
            if (one != int.MinValue) { Log.Warning($"The purchased list is stored as the single number {one}; it is read as that one item"); return new[] { one }; }
            if (!float.IsNaN(Settings.GetFloat(SettingKeys.PurchasedItem, float.NaN))) Log.Warning("The purchased list is stored as a fractional number; it is read as empty");
            return a;
        }
        var parts = s.Split(new[] { ',', ' ', ';' }, StringSplitOptions.RemoveEmptyEntries);
        var list = new List<int>();
        foreach (var p in parts)
            if (int.TryParse(p, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)) list.Add(n);
        Log.Warning($"The purchased list is stored as text; {list.Count} item(s) read from it");
        return list.ToArray();
    }

    public static void SetPurchasedItemList(int[] items) => Settings.SetIntArray(SettingKeys.PurchasedItem, items ?? Array.Empty<int>());

    /// <summary>True when the item is in the purchased list.</summary>
    public static bool IsPurchased(int index) => Array.IndexOf(GetPurchasedItemList(), index) >= 0;
}
