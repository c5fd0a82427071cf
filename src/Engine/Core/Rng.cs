namespace Gloop.Engine;

/// <summary>The process-wide random source; seed it for repeatable runs and tests.</summary>
public static class Rng
{
    /// <summary>The seed of repeatable runs: the headless host and the app's scripted runs start from it.</summary>
    public const int FixedSeed = 12345;

    static Random _r = new(FixedSeed);

    public static void Seed(int seed) => _r = new Random(seed);

    /// <summary>Integer in [min, max); min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _r.Next(min, max);

    /// <summary>Float in [min, max] (both ends included).</summary>
    public static float Range(float min, float max) => min + (float)_r.NextDouble() * (max - min);

    /// <summary>Float in [0, 1].</summary>
    public static float value => (float)_r.NextDouble();
}
