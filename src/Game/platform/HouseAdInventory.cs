namespace Gloop.Game.Platform;

/// <summary>Decides whether a house-ad request is filled, by the ad settings file: offline fails, an empty unit id
/// fails, a unit id listed as failing fails, and otherwise the format's fill rate decides.</summary>
public static class HouseAdInventory
{
    static readonly Random Rng = new();

    /// <summary>Load time of one request of the format, in milliseconds.</summary>
    public static int LatencyMs(string format) => HouseAdSettings.Current.For(format).LatencyMs ?? SdkThreads.Latency(150, 450);

    /// <summary>Null with a promotion when filled, else the error text. Safe from any thread.</summary>
    public static string? TryFill(string format, string? adUnitId, out HousePromotion? promotion)
    {
        promotion = null;
        if (!NetworkReachability.IsReachable) return "Network error: no connection";
        if (string.IsNullOrEmpty(adUnitId)) return "Invalid request: empty ad unit id";
        var f = HouseAdSettings.Current.For(format);
        if (f.FailUnits.Contains(adUnitId)) return $"No fill: ad unit '{adUnitId}' fails by the ad settings";
        double roll;
        lock (Rng) roll = Rng.NextDouble();
        if (f.Fill <= 0 || roll >= f.Fill) return "No fill";
        promotion = HousePromotion.Next();
        return null;
    }
}
