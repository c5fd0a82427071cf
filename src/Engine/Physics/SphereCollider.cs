using System.Numerics;

namespace Gloop.Engine;

/// <summary>A sphere around <see cref="center"/> (local), radius scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var s = Vector3.Abs(transform.lossyScale);
        float r = radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var c = transform.TransformPoint(center);
        var oc = ray.origin - c;
        float b = Vector3.Dot(oc, ray.direction);
        float cc = Vector3.Dot(oc, oc) - r * r;
        float disc = b * b - cc;
        if (disc < 0) return false;
        float sq = MathF.Sqrt(disc);
        float t = -b - sq;
        if (t < 0 || t > maxDistance) return false; // behind the origin, too far, or the ray starts inside
        var p = ray.GetPoint(t);
        var n = p - c;
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -ray.direction;
        hit = new RaycastHit { point = p, normal = n, distance = t, collider = this, triangleIndex = -1 };
        return true;
    }
}
