namespace Gloop.Game;

/// <summary>Shared static utilities of the slime scene.</summary>
public static partial class GameUtils
{
    /// <summary>Frame rate at which a smoothing rate given to LerpTimeFactor is defined.</summary>
    public static float referenceFPS = 60f;
}
