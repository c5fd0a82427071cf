using System.Numerics;

namespace Gloop.Engine;

/// <summary>What a ray hit: the point, the surface normal there, the distance along the ray and the collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    /// <summary>Triangle index (mesh colliders), else −1.</summary>
    public int triangleIndex;
    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;
}

/// <summary>A shape rays can hit. Disabled colliders and colliders on hidden objects are not hit, and a ray that
/// starts inside a sphere or box does not hit it.</summary>
public abstract class Collider : Behaviour
{
    static readonly List<Collider> _all = new();
    internal static IReadOnlyList<Collider> all => _all;

    protected internal override void OnEnable() { if (!_all.Contains(this)) _all.Add(this); }
    protected internal override void OnDisable() => _all.Remove(this);
    protected internal override void OnDestroy() => _all.Remove(this);
    internal static void ResetAll() => _all.Clear();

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
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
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
        if (hit.distance > maxDistance || hit.distance < 0) return false;
        return true;
    }
}

/// <summary>The triangles of a mesh (by default the object's <see cref="MeshFilter"/> mesh), tested in world space.
/// Both faces are hit; the normal returned faces the ray.</summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh to test; null uses the object's MeshFilter mesh (read every cast, so a deforming mesh is followed).</summary>
    public Mesh? sharedMesh;

    Mesh? Source => sharedMesh ?? GetComponent<MeshFilter>()?.sharedMesh;

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var mesh = Source;
        if (mesh == null) return false;
        if (!ToLocal(ray, out var o, out var d, out _)) return false;
        var v = mesh.Vertices; var tris = mesh.Triangles;
        float best = float.PositiveInfinity; int bestTri = -1; Vector3 bestN = default;
        for (int k = 0; k + 2 < tris.Length; k += 3)
        {
            int ia = tris[k], ib = tris[k + 1], ic = tris[k + 2];
            if ((uint)ia >= (uint)v.Length || (uint)ib >= (uint)v.Length || (uint)ic >= (uint)v.Length) continue;
            if (IntersectTriangle(o, d, v[ia], v[ib], v[ic], out float t) && t < best)
            {
                best = t; bestTri = k / 3;
                bestN = Vector3.Cross(v[ib] - v[ia], v[ic] - v[ia]);
            }
        }
        if (bestTri < 0) return false;
        var n = bestN.LengthSquared() > 0 ? Vector3.Normalize(bestN) : -d;
        if (Vector3.Dot(n, d) > 0) n = -n;
        hit = FromLocal(o + d * best, n, ray, bestTri);
        if (hit.distance > maxDistance || hit.distance < 0) return false;
        return true;
    }

    /// <summary>Möller–Trumbore ray/triangle test, both faces; t is along the unit direction.</summary>
    internal static bool IntersectTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0 || u + w > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }
}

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
        if (ray.direction.LengthSquared() < 1e-20f || !Mathf.IsFinite(ray.origin) || !Mathf.IsFinite(ray.direction)) return false;
        ray.direction = Vector3.Normalize(ray.direction);
        var all = Collider.all;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled || (layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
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
        list.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return list.ToArray();
    }
}
