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
