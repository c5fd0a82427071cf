using System.Numerics;
using System.Runtime.Intrinsics;
using Gloop.Engine;

namespace Gloop.Game;

// Surface shading: the upload of the shape, normals that face the viewer, refraction texture coordinates.
public sealed partial class Slimer
{
    bool _badShapeLogged;
    float _lastBadShapeLog = float.NegativeInfinity;

    /// <summary>Uploads the positions and viewer-facing normals, then runs the refraction pass.</summary>
    public void RecalcNormals()
    {
        try
        {
            if (mesh == null) return;
            if (!ShapeIsFinite())
            {
                RestoreLastGoodShape();
                ShapeIsFinite();
            }
            else Array.Copy(newPos, lastGoodPos, newPos.Length);

            mesh.SetVertices(newPos);
            if (!GridNormals(mesh))
            {
                mesh.RecalculateNormals();
                var normals = mesh.NormalsForWrite;
                for (int i = 0; i < normals.Length; i++) normals[i] = FaceViewer(normals[i]);
            }
            mesh.MarkChanged();
            mesh.bounds = _shapeBounds;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
        CalculateRefractions();
    }

    /// <summary>A normal that points away from the viewer (+z) is mirrored towards it and normalised again.</summary>
    static Vector3 FaceViewer(Vector3 nr)
    {
        if (!(nr.Z > 0)) return nr;
        nr.Z = -nr.Z;
        float len = nr.Length();
        return len < 0.00001f ? Vector3.Zero : nr / len;
    }

    /// <summary>The mesh's topology version when it still held the lattice's own triangles (set by Init).</summary>
    int _gridTopologyVersion = -1;

    /// <summary>Face normals of each cell's two triangles, indexed by the cell's first vertex (kept between frames).</summary>
    Vector3[] _cellNormal1 = Array.Empty<Vector3>(), _cellNormal2 = Array.Empty<Vector3>();

    /// <summary>Smooth viewer-facing normals of the lattice, computed from its known triangles instead of the mesh's
    /// generic triangle loop: the same face normals, added to each vertex in the same triangle order starting from
    /// zero, normalised the same way, so the results are those of <see cref="Mesh.RecalculateNormals"/> followed by
    /// the mirroring. Each vertex sums its faces in registers instead of adding into the normal array triangle by
    /// triangle. False (nothing done) when the mesh no longer holds the lattice's triangles.</summary>
    bool GridNormals(Mesh m)
    {
        int w = xmax, h = ymax, n = w * h;
        var v = newPos;
        if (m.topologyVersion != _gridTopologyVersion || v.Length != n || m.vertexCount != n
            || m.Triangles.Length != 6 * (w - 1) * (h - 1)) return false;
        var nr = m.NormalsForWrite;
        if (nr.Length != n) return false;
        if (_cellNormal1.Length != n) { _cellNormal1 = new Vector3[n]; _cellNormal2 = new Vector3[n]; }
        var f1 = _cellNormal1; var f2 = _cellNormal2;
        for (int y = 0; y < h - 1; y++)
        {
            int row = y * w;
            for (int x = 0; x < w - 1; x++)
            {
                // The cell's two triangles, in the mesh's order: (a, a + w, a + w + 1) and (a + w + 1, a + 1, a).
                int a = row + x, b = a + w, c = b + 1, d = a + 1;
                Vector3 pa = v[a], pb = v[b], pc = v[c], pd = v[d];
                f1[a] = Vector3.Cross(pb - pa, pc - pa);
                f2[a] = Vector3.Cross(pd - pc, pa - pc);
            }
        }
        // A vertex lies in the triangles of up to four cells; in the mesh's triangle order these are the cell below
        // left (both triangles), below (first), left (second) and its own (both).
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                int a = row + x;
                Vector3 s = Vector3.Zero;
                if (y > 0)
                {
                    if (x > 0) { s += f1[a - w - 1]; s += f2[a - w - 1]; }
                    if (x < w - 1) s += f1[a - w];
                }
                if (y < h - 1)
                {
                    if (x > 0) s += f2[a - 1];
                    if (x < w - 1) { s += f1[a]; s += f2[a]; }
                }
                nr[a] = s;
            }
        }
        // Normalising takes a square root and a division per vertex, and mirroring about half of them under a
        // finger another pair; eight vertices at a time share each of these operations (each lane rounds exactly
        // as the single one would), and both sides of the mirroring are computed and selected without a branch.
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var tiny = Vector256.Create(1e-20f);
            var small = Vector256.Create(0.00001f);
            var zero = Vector256<float>.Zero;
            for (; i + 8 <= n; i += 8)
            {
                var sx = Vector256.Create(nr[i].X, nr[i + 1].X, nr[i + 2].X, nr[i + 3].X, nr[i + 4].X, nr[i + 5].X, nr[i + 6].X, nr[i + 7].X);
                var sy = Vector256.Create(nr[i].Y, nr[i + 1].Y, nr[i + 2].Y, nr[i + 3].Y, nr[i + 4].Y, nr[i + 5].Y, nr[i + 6].Y, nr[i + 7].Y);
                var sz = Vector256.Create(nr[i].Z, nr[i + 1].Z, nr[i + 2].Z, nr[i + 3].Z, nr[i + 4].Z, nr[i + 5].Z, nr[i + 6].Z, nr[i + 7].Z);
                var len = Vector256.Sqrt(sx * sx + sy * sy + sz * sz);
                var keep = Vector256.GreaterThan(len, tiny);
                var qx = Vector256.ConditionalSelect(keep, sx / len, zero);
                var qy = Vector256.ConditionalSelect(keep, sy / len, zero);
                var qz = Vector256.ConditionalSelect(keep, sz / len, zero);
                var fz = -qz;
                var len2 = Vector256.Sqrt(qx * qx + qy * qy + fz * fz);
                var drop = Vector256.LessThan(len2, small);
                var flip = Vector256.GreaterThan(qz, zero);
                var rx = Vector256.ConditionalSelect(flip, Vector256.ConditionalSelect(drop, zero, qx / len2), qx);
                var ry = Vector256.ConditionalSelect(flip, Vector256.ConditionalSelect(drop, zero, qy / len2), qy);
                var rz = Vector256.ConditionalSelect(flip, Vector256.ConditionalSelect(drop, zero, fz / len2), qz);
                for (int k = 0; k < 8; k++) nr[i + k] = new Vector3(rx.GetElement(k), ry.GetElement(k), rz.GetElement(k));
            }
        }
        for (; i < n; i++)
        {
            var s = nr[i];
            float len = s.Length();
            s = len > 1e-20f ? s / len : Vector3.Zero;
            nr[i] = FaceViewer(s);
        }
        return true;
    }

    Bounds _shapeBounds;

    /// <summary>True when every position is finite; measures the shape's bounds on the way.</summary>
    bool ShapeIsFinite()
    {
        var np = newPos;
        if (np.Length == 0) return true;
        Vector3 mn = np[0], mx = np[0];
        for (int i = 0; i < np.Length; i++)
        {
            var p = np[i];
            if (!float.IsFinite(p.X + p.Y + p.Z)) return false;
            mn = Vector3.Min(mn, p);
            mx = Vector3.Max(mx, p);
        }
        _shapeBounds = new Bounds((mn + mx) / 2, mx - mn);
        return true;
    }

    /// <summary>A frame produced NaN or infinity: both buffers go back to the last good shape and the slime stops moving.</summary>
    void RestoreLastGoodShape()
    {
        if (!_badShapeLogged || Time.realtimeSinceStartup - _lastBadShapeLog > 5f)
        {
            Log.Error("The slime shape became invalid (NaN or infinity); restoring the last valid shape");
            _badShapeLogged = true;
            _lastBadShapeLog = Time.realtimeSinceStartup;
        }
        var good = lastGoodPos.Length == newPos.Length ? lastGoodPos : origPos;
        Array.Copy(good, newPos1, newPos1.Length);
        Array.Copy(good, newPos2, newPos2.Length);
        foreach (var d in vecData)
        {
            d.velocity = Vector3.Zero;
        }
        if (!float.IsFinite(currentPhysicsSpeed)) currentPhysicsSpeed = physicsSpeed;
    }

    /// <summary>Texture coordinates that follow the vertices' x and y, shifted by the depth slopes (a refracting jelly).</summary>
    public void CalculateRefractions()
    {
        try
        {
            if (refractionLevel == 0 && !isRefractionChanged) return;
            var np = newPos;
            if (uvs.Length != np.Length) return;
            float level = refractionLevel;
            for (int y = 0; y < ymax; y++)
            {
                for (int x = 0; x < xmax; x++)
                {
                    int i = x + y * xmax;
                    float sx = x > 0 ? (np[i].Z - np[i - 1].Z) * level : 0f;
                    float sy = y > 0 ? (np[i].Z - np[i - xmax].Z) * level : 0f;
                    uvs[i] = new Vector2((np[i].X + xSize / 2f) / xSize - sx, (np[i].Y + ySize / 2f) / ySize - sy);
                }
            }
            isRefractionChanged = refractionLevel != 0;
            mesh?.SetUVs(uvs);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }
}
