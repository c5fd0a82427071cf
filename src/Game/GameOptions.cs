namespace Gloop.Game;

/// <summary>Options the executable hands to the game at start-up.</summary>
public sealed class GameOptions
{
    /// <summary>Scene to open first; null for the launch scene.</summary>
    public string? StartScene;
    /// <summary>Built-in slime number to show (the slime scene opens with it).</summary>
    public int? Slime;
    public string? RemoteConfigFile;
    public bool Mute;
}
