using System.Numerics;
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
            mesh.RecalculateNormals();
            var normals = mesh.NormalsForWrite;
            for (int i = 0; i < normals.Length; i++)
            {
                var nr = normals[i];
                if (nr.Z > 0)
                {
                    nr.Z = -nr.Z;
                    float len = nr.Length();
                    normals[i] = len < 0.00001f ? Vector3.Zero : nr / len;
                }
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
