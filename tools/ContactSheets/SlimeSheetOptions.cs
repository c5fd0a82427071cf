using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Tools.ContactSheets;

/// <summary>How the slime sheet is made: which app, which window and play script, how the pictures are laid out.</summary>
sealed record SlimeSheetOptions
{
    /// <summary>The built gloop.dll to run (an older build for a "before" sheet); null: the one beside the tool.</summary>
    public string? App { get; init; }
    /// <summary>Window size; null with a play script of its own: the app's default size.</summary>
    public string? Size { get; init; }
    public string Range { get; init; } = "0-0";
    /// <summary>A fixed play script; every picture its <c>shot</c> lines name (in order) is a picture of the slime.
    /// Null: the built-in squish script, scaled to the window.</summary>
    public string? Play { get; init; }
    /// <summary>The scene to open; null leaves the option out (older builds that open the slime at once).</summary>
    public string? Scene { get; init; } = Gloop.Game.Scenes.SlimeSceneBuilder.SceneName;
    public int Jobs { get; init; } = 3;
    /// <summary>Each picture shrunk to 1/Scale with a box filter (8 and more also cut the colours to 32 levels a
    /// channel, which keeps sheets kept in the repository small without visible bands).</summary>
    public int Scale { get; init; } = 1;
    public int PerRow { get; init; } = 6;
    /// <summary>A slime's pictures one above the other (a column per slime) instead of side by side.</summary>
    public bool Stacked { get; init; }
    public int Gap { get; init; } = 8;
}
