namespace Gloop.Game.Platform;

/// <summary>A banner size in the ad network's density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The fixed size of a medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);
}
