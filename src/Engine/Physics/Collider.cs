using System.Numerics;

namespace Gloop.Engine;

/// <summary>A shape rays can hit. Disabled colliders and colliders on hidden objects are not hit, and a ray that
/// starts inside a sphere or box does not hit it.</summary>
public abstract class Collider : TrackedBehaviour<Collider>
{
    internal static IReadOnlyList<Collider> all => All;


    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/>; the ray's direction is unit length.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    /// <summary>Turns a ray into the collider's local space. Distances along it stay world distances through
    /// <paramref name="scale"/> (local length per world length).</summary>
    protected bool ToLocal(Ray ray, out Vector3 o, out Vector3 d, out float scale)
    {
        var inv = transform.worldToLocalMatrix;
        o = Vector3.Transform(ray.origin, inv);
        var dl = Vector3.TransformNormal(ray.direction, inv);
        scale = dl.Length();
        if (scale < 1e-12f || !float.IsFinite(scale)) { d = default; return false; }
        d = dl / scale;
        return true;
    }

    protected RaycastHit FromLocal(Vector3 localPoint, Vector3 localNormal, Ray ray, int tri = -1)
    {
        var m = transform.localToWorldMatrix;
        var p = Vector3.Transform(localPoint, m);
        // Normals go through the inverse transpose so that non-uniform scale keeps them perpendicular.
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(transform.worldToLocalMatrix));
        float len = n.Length();
        n = len > 1e-12f ? n / len : localNormal;
        return new RaycastHit { point = p, normal = n, distance = Vector3.Dot(p - ray.origin, ray.direction), collider = this, triangleIndex = tri };
    }
}
