namespace Gloop.Game.Content;

/// <summary>A seeded random stream (splitmix64): same seed, same numbers, on every platform.</summary>
public struct SeededRandom
{
    ulong _s;

    public SeededRandom(int seed) { _s = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL; }

    public ulong NextU64()
    {
        ulong z = (_s += 0x9E3779B97F4A7C15UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Float in [0, 1).</summary>
    public float Next() => (NextU64() >> 40) * (1f / 16777216f);

    /// <summary>Double in [0, 1).</summary>
    public double NextDouble() => (NextU64() >> 11) * (1.0 / 9007199254740992.0);

    public float Range(float lo, float hi) => lo + (hi - lo) * Next();

    /// <summary>Integer in [lo, hi).</summary>
    public int Range(int lo, int hi) => hi <= lo ? lo : lo + (int)(NextU64() % (ulong)(hi - lo));

    /// <summary>Roughly normal (sum of uniforms), mean 0, deviation 1.</summary>
    public float Gauss() { float s = 0; for (int i = 0; i < 6; i++) s += Next(); return (s - 3f) * 1.4142f; }
}
