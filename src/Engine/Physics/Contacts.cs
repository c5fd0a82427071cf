using System.Numerics;

namespace Gloop.Engine;

/// <summary>Where a sphere touches the other collider shapes. Every test returns at most one contact: the
/// deepest point, with the normal pointing from the other shape towards the sphere's centre.</summary>
public static class Contacts
{
    /// <summary>Distances below this count as "at the same point": the normal then comes from the shape
    /// (or points up) instead of from a division by almost zero.</summary>
    const float Tiny = 1e-6f;

    /// <summary>The contact of a sphere (centre and radius in world space) with the collider, if they overlap.</summary>
    public static bool SphereAgainst(Vector3 centre, float radius, Collider other, out ContactPoint contact)
    {
        contact = default;
        if (!(radius > 0) || !Mathf.IsFinite(centre)) return false;
        switch (other)
        {
            case SphereCollider s: return SphereSphere(centre, radius, s, out contact);
            case BoxCollider b: return SphereBox(centre, radius, b, out contact);
            case MeshCollider m: return SphereMesh(centre, radius, m, out contact);
            default: return false;
        }
    }

    /// <summary>World-space radius of a sphere collider (scaled by the largest axis, as ray casts do).</summary>
    public static float WorldRadius(SphereCollider s)
    {
        var sc = Vector3.Abs(s.transform.lossyScale);
        return s.radius * MathF.Max(sc.X, MathF.Max(sc.Y, sc.Z));
    }

    static bool SphereSphere(Vector3 centre, float radius, SphereCollider s, out ContactPoint contact)
    {
        contact = default;
        var c = s.transform.TransformPoint(s.center);
        float r = WorldRadius(s);
        var d = centre - c;
        float dist = d.Length();
        if (dist >= radius + r) return false;
        var n = dist > Tiny ? d / dist : Vector3.UnitY;
        contact = new ContactPoint { point = c + n * r, normal = n, separation = dist - radius - r, otherCollider = s };
        return true;
    }

    static bool SphereBox(Vector3 centre, float radius, BoxCollider b, out ContactPoint contact)
    {
        contact = default;
        var toLocal = b.transform.worldToLocalMatrix;
        var toWorld = b.transform.localToWorldMatrix;
        var lc = Vector3.Transform(centre, toLocal);
        var half = b.size / 2;
        var mn = b.center - half; var mx = b.center + half;
        var q = Vector3.Clamp(lc, mn, mx);
        bool inside = q == lc;
        if (inside)
        {
            // The centre is inside the box: push out through the nearest face.
            float best = float.PositiveInfinity; var face = Vector3.UnitY; float facePos = 0; int axis = 1;
            for (int a = 0; a < 3; a++)
            {
                float v = Get(lc, a), lo = Get(mn, a), hi = Get(mx, a);
                if (v - lo < best) { best = v - lo; axis = a; facePos = lo; face = -Unit(a); }
                if (hi - v < best) { best = hi - v; axis = a; facePos = hi; face = Unit(a); }
            }
            q = Set(lc, axis, facePos);
            var pw = Vector3.Transform(q, toWorld);
            var nw = Normalized(Vector3.TransformNormal(face, Matrix4x4.Transpose(toLocal)), Vector3.UnitY);
            contact = new ContactPoint { point = pw, normal = nw, separation = -(Vector3.Distance(pw, centre) + radius), otherCollider = b };
            return true;
        }
        var p = Vector3.Transform(q, toWorld);
        var d = centre - p;
        float dist = d.Length();
        if (dist >= radius) return false;
        contact = new ContactPoint { point = p, normal = dist > Tiny ? d / dist : Vector3.UnitY, separation = dist - radius, otherCollider = b };
        return true;
    }

    static bool SphereMesh(Vector3 centre, float radius, MeshCollider m, out ContactPoint contact)
    {
        contact = default;
        var mesh = m.sharedMesh ?? m.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh == null) return false;
        var toWorld = m.transform.localToWorldMatrix;
        var v = mesh.Vertices; var t = mesh.Triangles;
        float best = radius * radius; bool any = false;
        Vector3 bestP = default, bestN = default;
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            int ia = t[k], ib = t[k + 1], ic = t[k + 2];
            if ((uint)ia >= (uint)v.Length || (uint)ib >= (uint)v.Length || (uint)ic >= (uint)v.Length) continue;
            var a = Vector3.Transform(v[ia], toWorld);
            var bb = Vector3.Transform(v[ib], toWorld);
            var c = Vector3.Transform(v[ic], toWorld);
            var p = ClosestPointOnTriangle(centre, a, bb, c);
            float d2 = Vector3.DistanceSquared(centre, p);
            if (d2 < best)
            {
                best = d2; any = true; bestP = p;
                bestN = Vector3.Cross(bb - a, c - a);
            }
        }
        if (!any) return false;
        var d = centre - bestP;
        float dist = MathF.Sqrt(best);
        Vector3 n;
        if (dist > Tiny) n = d / dist;
        else
        {
            // The centre lies on the surface: the triangle's own normal (the body's step turns it against its motion).
            n = Normalized(bestN, Vector3.UnitY);
        }
        contact = new ContactPoint { point = bestP, normal = n, separation = dist - radius, otherCollider = m };
        return true;
    }

    /// <summary>The point of triangle abc nearest to p (by regions of the triangle's vertices and edges).</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) { float den = d1 - d3; return den > 0 ? a + ab * (d1 / den) : a; }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) { float den = d2 - d6; return den > 0 ? a + ac * (d2 / den) : a; }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
        {
            float den = (d4 - d3) + (d5 - d6);
            return den > 0 ? b + (c - b) * ((d4 - d3) / den) : b;
        }
        float sum = va + vb + vc;
        if (!(MathF.Abs(sum) > 0)) return a; // a degenerate (flat) triangle
        float inv = 1f / sum;
        return a + ab * (vb * inv) + ac * (vc * inv);
    }

    static Vector3 Normalized(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > Tiny && float.IsFinite(len) ? v / len : fallback;
    }

    static float Get(Vector3 v, int a) => a == 0 ? v.X : a == 1 ? v.Y : v.Z;
    static Vector3 Set(Vector3 v, int a, float x) => a == 0 ? new(x, v.Y, v.Z) : a == 1 ? new(v.X, x, v.Z) : new(v.X, v.Y, x);
    static Vector3 Unit(int a) => a == 0 ? Vector3.UnitX : a == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
