/*
 * Keeps three floats and converts them to and from the System.Numerics vectors; ToVector2 drops z,
 * so only a vector with z = 0 survives that way back.
 */
using System.Numerics;

namespace Gloop.Game.Records;

/// <summary>3-vector; a 2-vector is stored with z = 0.</summary>
public sealed class SerializableVector3
{
    public float x;
    public float y;
    public float z;

    public SerializableVector3() { }
    public SerializableVector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public SerializableVector3(Vector3 v) : this(v.X, v.Y, v.Z) { }
    public SerializableVector3(Vector2 v) : this(v.X, v.Y, 0) { }

    public Vector3 ToVector3() => new(x, y, z);
    public Vector2 ToVector2() => new(x, y);
}
