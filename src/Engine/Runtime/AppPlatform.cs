namespace Gloop.Engine;

public static class AppPlatform
{
    static IPlatformServices _services = new NullPlatformServices();
    public static IPlatformServices Services { get => _services; set => _services = value ?? new NullPlatformServices(); }
    /// <summary>The per-user data folder (slimes, settings, logs).</summary>
    public static string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "GloopData");
    /// <summary>Makes sure the data folder's subfolder <paramref name="name"/> exists (created with its parents when
    /// missing) and gives its path; an IOException or UnauthorizedAccessException when it cannot be made.</summary>
    public static string EnsureDataSubfolder(string name)
    {
        string path = Path.Combine(DataFolder, name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The folder of shipped data files (beside the executable).</summary>
    public static string AssetFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");
}
