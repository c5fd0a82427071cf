namespace Gloop.Game.Simulation;

/// <summary>Fold protection of a finger drag. The frame step compares the numbers (below 50; 50 to 75; 75 and above).</summary>
public enum FlipProtectionLevel
{
    None = 0,
    Low = 50,
    Med = 75,
    High = 100,
}
