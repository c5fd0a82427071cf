namespace Gloop.Game;

/// <summary>Names and numbers of the game as a whole.</summary>
public static class GameInfo
{
    public const string Title = "Gloop";

    /// <summary>The app's version (of the game assembly), as the disk cache of generated content keys it.</summary>
    public static string Version { get; } =
        typeof(GameInfo).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute v, ..]
            ? v.InformationalVersion
            : typeof(GameInfo).Assembly.GetName().Version?.ToString() ?? "0";
}
