using System.Numerics;

namespace Gloop.Engine;

/// <summary>One point where two colliders touch: the point (world space), the normal pointing from the other
/// collider towards this one, and how deep they overlap (a negative separation).</summary>
public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}
