namespace Gloop.Game;

/// <summary>Names and numbers of the game as a whole.</summary>
public static class GameInfo
{
    public const string Title = "Gloop";

    /// <summary>The app's version (the repository's VERSION file, stamped into the assemblies at build time); the disk
    /// cache of generated content keys its files by it.</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>The settings panel's about line.</summary>
    public static string AboutLine => $"{Title} {Version}";

    static string ReadVersion()
    {
        var info = typeof(GameInfo).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(info)) return "0.0.0";
        int plus = info.IndexOf('+');
        return plus > 0 ? info[..plus] : info;
    }
}
