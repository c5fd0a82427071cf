using System.Numerics;

namespace Gloop.Engine;

/// <summary>A flat shape in the plane of its object, tested against points in world x and y. Disabled colliders and
/// colliders on hidden objects are never hit. Pointers reach the components on the collider's object through
/// <see cref="ColliderPointers"/>.</summary>
public abstract class Collider2D : Behaviour
{
    static readonly List<Collider2D> _all = new();
    internal static List<Collider2D> all => _all;
    [NonSerialized] internal int enableOrder;
    static int _nextOrder;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 offset;

    protected internal override void OnEnable() { if (!_all.Contains(this)) { enableOrder = _nextOrder++; _all.Add(this); } }
    protected internal override void OnDisable() => _all.Remove(this);
    protected internal override void OnDestroy() => _all.Remove(this);
    internal static void ResetAll() { _all.Clear(); _nextOrder = 0; }

    /// <summary>True when the world point (x, y; z ignored) lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);
}

/// <summary>A circle of <see cref="radius"/> around <see cref="offset"/>, scaled by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var s = transform.lossyScale;
        float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        if (!(r > 0)) return false;
        var c = transform.TransformPoint(new Vector3(offset, 0));
        float dx = worldPoint.X - c.X, dy = worldPoint.Y - c.Y;
        return dx * dx + dy * dy <= r * r;
    }
}

/// <summary>A rectangle of <see cref="size"/> around <see cref="offset"/> in the object's local space (rotated and scaled with it).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var m = transform.worldToLocalMatrix;
        // The point on the object's own plane: take the world point at the object's depth.
        var p = Vector3.Transform(new Vector3(worldPoint, transform.position.Z), m);
        return MathF.Abs(p.X - offset.X) <= size.X / 2 && MathF.Abs(p.Y - offset.Y) <= size.Y / 2;
    }
}

/// <summary>Point queries against the enabled 2D colliders of the loaded scenes.</summary>
public static class Physics2D
{
    public const int AllLayers = -1;

    /// <summary>The collider at the point that lies nearest the viewer (smallest world z; of equals the one enabled
    /// last), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return null;
        Collider2D? best = null; float bestZ = 0;
        var all = Collider2D.all;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled || (layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            if (!c.OverlapPoint(point)) continue;
            float z = c.transform.position.Z;
            if (best == null || z < bestZ || (z == bestZ && c.enableOrder > best.enableOrder)) { best = c; bestZ = z; }
        }
        return best;
    }

    /// <summary>Every collider at the point, written into <paramref name="results"/> (no allocation); the count found
    /// (at most the array's length), in no particular order.</summary>
    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = AllLayers)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return 0;
        int n = 0;
        var all = Collider2D.all;
        for (int i = 0; i < all.Count && n < results.Length; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled || (layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            if (c.OverlapPoint(point)) results[n++] = c;
        }
        return n;
    }
}
