/*
 * The constructor normalizes direction, so GetPoint's t is a distance from origin.
 */
using System.Numerics;

namespace Gloop.Engine;

public struct Ray
{
    public Vector3 origin, direction;
    public Ray(Vector3 o, Vector3 d) { origin = o; direction = Vector3.Normalize(d); }
    public Vector3 GetPoint(float t) => origin + direction * t;
}
