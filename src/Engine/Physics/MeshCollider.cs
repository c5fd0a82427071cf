using System.Numerics;

namespace Gloop.Engine;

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
