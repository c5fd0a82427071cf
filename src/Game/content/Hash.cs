using System.Runtime.CompilerServices;

namespace Gloop.Game.Content;

/// <summary>Integer hashing and a small deterministic random stream (independent of the runtime's Random).</summary>
public static class Hash
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Mix(uint h)
    {
        h ^= h >> 16; h *= 0x7FEB352Du;
        h ^= h >> 15; h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }
}
