namespace Gloop.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public string? DataDir, Scene, Screenshot, RemoteConfig, Play, PicturesDir;
    public int? Slime, Frames;
    public int Width = 540, Height = 960;
    public bool Fullscreen, Mute;
    /// <summary>The size came from the command line (it overrides the remembered window).</summary>
    public bool SizeGiven;
}
