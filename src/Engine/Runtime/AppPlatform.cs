namespace Gloop.Engine;

public static class AppPlatform
{
    public static IPlatformServices Services { get => S._services; set => S._services = value ?? new NullPlatformServices(); }
    /// <summary>The per-user data folder (slimes, settings, logs).</summary>
    public static string DataFolder { get => S.dataFolder; set => S.dataFolder = value; }
    /// <summary>Makes sure the data folder's subfolder <paramref name="name"/> exists (created with its parents when
    /// missing) and gives its path; an IOException or UnauthorizedAccessException when it cannot be made.</summary>
    public static string EnsureDataSubfolder(string name)
    {
        string path = Path.Combine(DataFolder, name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The folder of shipped data files (beside the executable).</summary>
    public static string AssetFolder { get => S.assetFolder; set => S.assetFolder = value; }

    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>This part of the state of one <see cref="EngineWorld"/>.</summary>
    internal sealed class WorldPart : EngineWorld.IInherited
    {
        internal string dataFolder = Path.Combine(Path.GetTempPath(), "GloopData");
        internal string assetFolder = Path.Combine(AppContext.BaseDirectory, "assets");
        public object Copy() => MemberwiseClone();
        internal IPlatformServices _services = new NullPlatformServices();
    }
}
