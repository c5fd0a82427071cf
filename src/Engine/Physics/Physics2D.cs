using System.Numerics;

namespace Gloop.Engine;

/// <summary>Point queries against the enabled 2D colliders of the loaded scenes.</summary>
public static class Physics2D
{
    public const int AllLayers = -1;

    /// <summary>The collider at the point that lies nearest the viewer (smallest world z; of equals the one enabled
    /// last), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return null;
        Collider2D? best = null; float bestZ = 0;
        var all = Collider2D.all;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled || (layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            if (!c.OverlapPoint(point)) continue;
            float z = c.transform.position.Z;
            if (best == null || z < bestZ || (z == bestZ && c.enableOrder > best.enableOrder)) { best = c; bestZ = z; }
        }
        return best;
    }

    /// <summary>Every collider at the point, written into <paramref name="results"/> (no allocation); the count found
    /// (at most the array's length), in no particular order.</summary>
    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = AllLayers)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return 0;
        int n = 0;
        var all = Collider2D.all;
        for (int i = 0; i < all.Count && n < results.Length; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled || (layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            if (c.OverlapPoint(point)) results[n++] = c;
        }
        return n;
    }
}
