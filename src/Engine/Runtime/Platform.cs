namespace Gloop.Engine;

public static class Platform
{
    static IPlatformServices _services = new NullPlatformServices();
    public static IPlatformServices Services { get => _services; set => _services = value ?? new NullPlatformServices(); }
    /// <summary>The per-user data folder (slimes, settings, logs).</summary>
    public static string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "GloopData");
    /// <summary>The folder of shipped data files (beside the executable).</summary>
    public static string AssetFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");
}
