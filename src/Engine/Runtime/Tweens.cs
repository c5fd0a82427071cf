namespace Gloop.Engine;

/// <summary>Running tweens, advanced once per frame after the timed sequences.</summary>
public static partial class Tweens
{
    internal static void UpdateAll() { }
    internal static void Reset() { }
}
