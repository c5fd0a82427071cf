/*
 * Casts rays by scanning Collider.all and leaving the shape test to each collider's own Raycast.
 * One query keeps just the nearest hit, the other gathers the hits and sorts them. Both normalise
 * the direction first, so distances and maxDistance are in world units however long the given
 * direction was.
 */
using System.Numerics;

namespace Gloop.Engine;

/// <summary>Ray casts against the enabled colliders of the loaded scenes.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = -1;

    /// <summary>True when the ray hits a collider on a layer in <paramref name="layerMask"/> within <paramref name="maxDistance"/>;
    /// <paramref name="hit"/> is the nearest hit.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        bool any = false;
        // Squared length 1e-20 means a length of 1e-10; normalising a zero vector would give NaN.
        if (ray.direction.LengthSquared() < 1e-20f || !Mathf.IsFinite(ray.origin) || !Mathf.IsFinite(ray.direction)) return false;
        ray.direction = Vector3.Normalize(ray.direction);
        var all = Collider.all;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            // Layer 3 tests mask bit 8; & 31 wraps layer 33 to bit 1.
            if (!c.isActiveAndEnabled || (layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            // The flag is needed because hit starts at distance 0, which no real hit could beat.
            // On a tie the earlier collider stays.
            if (c.Raycast(ray, out var h, maxDistance) && (!any || h.distance < hit.distance)) { hit = h; any = true; }
        }
        return any;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit of the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit>();
        if (ray.direction.LengthSquared() < 1e-20f) return Array.Empty<RaycastHit>();
        ray.direction = Vector3.Normalize(ray.direction);
        var all = Collider.all;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled || (layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            if (c.Raycast(ray, out var h, maxDistance)) list.Add(h);
        }
        // List.Sort is unstable, so hits at equal distance come in no fixed order.
        list.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return list.ToArray();
    }
}
