namespace Gloop.Game;

/// <summary>Process-wide flags that survive scene changes.</summary>
public static class GameConstants
{
    /// <summary>True from program start until the first-run demonstration ends; while set the slime shows no idle hint.</summary>
    public static bool IsDemo = true;
}
