using System.Globalization;

namespace Gloop.Game.Shell;

/// <summary>The coin balance of the side games, the classic scenes and the menu, kept in the settings store under
/// "coins". Every reader reads it afresh. A balance stored with another type (a string, a float), a negative one or
/// one out of range is logged once and read as a safe value (a number held in a string is still read as that number);
/// the stored value is only replaced when the balance changes. Sums saturate at <see cref="int.MaxValue"/>, so a
/// reward near the top never wraps to a negative balance.</summary>
public static class Coins
{
    static string? _lastComplaint;

    /// <summary>The balance, never negative.</summary>
    public static int Balance
    {
        get
        {
            if (!Settings.HasKey(SettingKeys.Coins)) return 0;
            int v = Settings.GetInt(SettingKeys.Coins, int.MinValue);
            if (v == int.MinValue && Settings.GetInt(SettingKeys.Coins, 0) == 0) return FromOtherType();
            if (v < 0) { Complain($"The coin balance {v} is negative; it counts as 0"); return 0; }
            return v;
        }
    }

    static int FromOtherType()
    {
        string s = Settings.GetString(SettingKeys.Coins, "\u0000");
        if (s != "\u0000")
        {
            if (long.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
            {
                int safe = (int)Math.Clamp(n, 0, int.MaxValue);
                Complain($"The coin balance is stored as the text \"{Shorten(s)}\"; it counts as {safe}");
                return safe;
            }
            Complain($"The coin balance is stored as the text \"{Shorten(s)}\", which is no number; it counts as 0");
            return 0;
        }
        float f = Settings.GetFloat(SettingKeys.Coins, float.NaN);
        if (!float.IsNaN(f))
        {
            int safe = float.IsFinite(f) ? (int)Math.Clamp(MathF.Floor(f), 0, int.MaxValue) : 0;
            Complain($"The coin balance is stored as the number {f.ToString(CultureInfo.InvariantCulture)} with a fraction; it counts as {safe}");
            return safe;
        }
        Complain("The coin balance is stored as a list; it counts as 0");
        return 0;
    }

    static string Shorten(string s) => s.Length <= 24 ? s : s[..24] + "…";

    static void Complain(string text)
    {
        if (text == _lastComplaint) return;
        _lastComplaint = text;
        Log.Warning(text);
    }

    /// <summary>Stores a balance (clamped to 0 … int.MaxValue).</summary>
    public static void Set(int value) => Settings.SetInt(SettingKeys.Coins, Math.Max(0, value));

    /// <summary>Adds coins (a negative amount takes them away, never below 0); the new balance.</summary>
    public static int Add(int amount)
    {
        long sum = (long)Balance + amount;
        int v = (int)Math.Clamp(sum, 0, int.MaxValue);
        if (sum > int.MaxValue) Log.Warning($"The coin balance is full ({int.MaxValue}); the rest of {amount} is not kept");
        Settings.SetInt(SettingKeys.Coins, v);
        return v;
    }

    /// <summary>The balance as shown in the counters.</summary>
    public static string Text(int balance) => balance.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shapes a balance for a small header: 12,345 stays whole, larger sums shrink (1.2M).</summary>
    public static string Short(int balance) => balance switch
    {
        < 100_000 => balance.ToString("N0", CultureInfo.InvariantCulture),
        < 10_000_000 => (balance / 1000).ToString(CultureInfo.InvariantCulture) + "K",
        _ => (balance / 1_000_000).ToString(CultureInfo.InvariantCulture) + "M",
    };
}
