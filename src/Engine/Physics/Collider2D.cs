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
