using System.Numerics;

namespace Gloop.Engine;

/// <summary>A flat shape in the plane of its object, tested against points in world x and y. Disabled colliders and
/// colliders on hidden objects are never hit. Pointers reach the components on the collider's object through
/// <see cref="ColliderPointers"/>.</summary>
public abstract class Collider2D : Behaviour
{
    static WorldPart S => EngineWorld.Current.Part<WorldPart>();
    internal static List<Collider2D> all => S.all;
    [NonSerialized] internal int enableOrder;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 offset;

    protected internal override void OnEnable() { var s = S; if (!s.all.Contains(this)) { enableOrder = s.nextOrder++; s.all.Add(this); } }
    protected internal override void OnDisable() => S.all.Remove(this);
    protected internal override void OnDestroy() => S.all.Remove(this);

    /// <summary>True when the world point (x, y; z ignored) lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>The enabled 2D colliders of one <see cref="EngineWorld"/>, in the order they were enabled.</summary>
    internal sealed class WorldPart
    {
        internal readonly List<Collider2D> all = new();
        internal int nextOrder;
    }
}
