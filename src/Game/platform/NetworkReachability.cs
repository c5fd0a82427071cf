namespace Gloop.Game.Platform;

/// <summary>Whether the machine can reach a network: the system's own network state, unless forced offline by the
/// environment variable GLOOP_OFFLINE=1 (or the <c>--offline</c> option), or by <see cref="ForceOffline"/> at run time
/// (the ad test panel's switch, tests).</summary>
public static class NetworkReachability
{
    public const string OfflineVariable = "GLOOP_OFFLINE";

    static volatile bool _forced = IsSet(Environment.GetEnvironmentVariable(OfflineVariable));

    /// <summary>When true the app behaves as if there were no network.</summary>
    public static bool ForceOffline { get => _forced; set => _forced = value; }

    /// <summary>The system's reachability (true when it cannot be known), or false when forced offline.</summary>
    public static bool IsReachable
    {
        get
        {
            if (_forced) return false;
            try { return AppPlatform.Services.NetworkReachable; }
            catch (Exception) { return true; }
        }
    }

    static bool IsSet(string? v) => v != null && (v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase) || v.Equals("yes", StringComparison.OrdinalIgnoreCase));
}
