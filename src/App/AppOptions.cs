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

    /// <summary>The random seed of this run: a scripted run (a play script or a screenshot) takes the fixed seed of the
    /// tests, so that its pictures repeat; any other run draws one of its own, so that bubbles and decorations do not
    /// land in the same places at every start.</summary>
    public int RandomSeed() => Play != null || Screenshot != null ? Rng.FixedSeed : Random.Shared.Next();
}
