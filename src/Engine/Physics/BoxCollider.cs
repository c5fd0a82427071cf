/*
 * Finds where a ray enters the box: ToLocal moves the ray into the object's space, each axis
 * narrows the interval tmin to tmax, and FromLocal turns the entry point into a world hit.
 */
using System.Numerics;

namespace Gloop.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space (rotated and scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!ToLocal(ray, out var o, out var d, out _)) return false;
        var mn = center - size / 2; var mx = center + size / 2;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axisIn = -1; float signIn = 0;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = a == 0 ? mn.X : a == 1 ? mn.Y : mn.Z;
            float hi = a == 0 ? mx.X : a == 1 ? mx.Y : mx.Z;
            // Parallel to this pair of faces, where dividing by da is unusable: the ray misses
            // unless it starts between them.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            // With faces at -0.5 and 0.5, oa = -2 and da = 1 give t1 = 1.5, t2 = 2.5 and normal
            // -1; a negative da swaps them and gives +1.
            float s1 = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s1 = 1; }
            if (t1 > tmin) { tmin = t1; axisIn = a; signIn = s1; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (tmin < 0 || axisIn < 0) return false; // behind the origin, or the ray starts inside
        float tl = tmin; int axis = axisIn; float sign = signIn;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        hit = FromLocal(o + d * tl, ln, ray);
        // tl is a local length, so the limit is tested on the world distance.
        if (hit.distance > maxDistance || hit.distance < 0) return false;
        return true;
    }
}
