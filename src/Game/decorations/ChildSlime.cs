using System.Numerics;

namespace Gloop.Game.Decorations;

/// <summary>One decoration glued to a point of a lattice triangle; follows the surface every frame.
/// The object is a child of the slime object, so its position is written in the slime's local frame and
/// the decoration follows the slime wherever the slime object is moved, scaled or turned.</summary>
public sealed class ChildSlime
{
    /// <summary>How far in front of the surface a decoration sits (towards the viewer).</summary>
    public const float SurfaceOffset = -0.2f;
    /// <summary>Slope-to-angle gain of a tilting decoration.</summary>
    const float TiltGain = 500f;

    public GameObject? go;
    public int v;
    public float rPart1, rPart2, rPart3;
    public int p2IndexDelta;
    public int p3IndexDelta;
    public float zdelta;
    public float zrotation;
    public bool allow3dRotation;
    /// <summary>The template's name marks a decoration that turns about all three axes ("3D").</summary>
    readonly bool _fullTilt;
    Transform? _t;
    /// <summary>Tilt angles last written, so an unchanged slope costs no rotation.</summary>
    float _lastU = float.NaN, _lastW = float.NaN;

    public ChildSlime(GameObject obj, int vertex, int xmax, float scale, bool allow3dRotation)
    {
        go = obj;
        _t = obj.transform;
        float s = Rng.Range(0.8f, 1f) * scale;
        _t.localScale *= s;
        v = vertex;

        // A uniformly distributed point of the triangle.
        float r1 = MathF.Sqrt(Rng.value), r2 = Rng.value;
        rPart1 = 1f - r1;
        rPart2 = r1 * (1f - r2);
        rPart3 = r1 * r2;

        p2IndexDelta = Rng.Range(0, 2) != 0 ? 1 : xmax;
        p3IndexDelta = xmax + 1;
        zdelta = -Rng.Range(0f, 0.05f);
        zrotation = Rng.Range(0f, 360f);
        this.allow3dRotation = allow3dRotation;
        _fullTilt = obj.name.Contains("3D", StringComparison.Ordinal);
        _t.localRotation = Mathf.Euler(0f, 0f, zrotation);
    }

    /// <summary>Moves the decoration to its anchor point of the surface (positions in the slime's local frame)
    /// and, when it tilts, turns it with the local slope. Allocates nothing.</summary>
    public void Update(Vector3[] positions)
    {
        var t = _t;
        if (t == null) return;
        var a = positions[v];
        var b = positions[v + p2IndexDelta];
        var c = positions[v + p3IndexDelta];
        var p = rPart1 * a + rPart2 * b + rPart3 * c;
        p.Z += zdelta + SurfaceOffset;
        // Unchanged values are not written again, so a resting slime leaves its decorations' matrices alone.
        if (t.localPosition != p) t.localPosition = p;

        if (allow3dRotation)
        {
            float u = Math.Clamp(TiltGain * (b.Z - a.Z), -360f, 360f);
            float w = Math.Clamp(TiltGain * (c.Z - a.Z), -360f, 360f);
            if (u != _lastU || w != _lastW)
            {
                _lastU = u; _lastW = w;
                t.localRotation = _fullTilt
                    ? Mathf.Euler(w, w, u)
                    : Mathf.Euler(0f, Math.Clamp(w, -20f, 20f), Math.Clamp(u, -20f, 20f));
            }
        }
        FollowBetweenSteps(t);
    }

    /// <summary>From its first placement on, the decoration is drawn between the slime's steps part of the way from
    /// its last placement to this one, as the sheet is (the same blend of the same two steps), so it stays on the
    /// sheet as drawn and does not jump forward once per step.</summary>
    static void FollowBetweenSteps(Transform t)
    {
        if (!t.interpolate) t.interpolate = true;
    }

    /// <summary>Removes the decoration at once (hidden now, destroyed at the end of the frame) and forgets it.</summary>
    public void Destroy()
    {
        if (go != null && !go.IsDestroyed)
        {
            go.SetActive(false);
            GameObject.Destroy(go);
        }
        go = null;
        _t = null;
    }
}
