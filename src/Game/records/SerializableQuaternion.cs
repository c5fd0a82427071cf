/*
 * Keeps four rotation components exactly as given, without normalising them; the parameterless
 * constructor leaves all four at zero, which has no direction to normalise.
 */
using System.Numerics;

namespace Gloop.Game.Records;

/// <summary>Rotation as a quaternion.</summary>
public sealed class SerializableQuaternion
{
    public float x;
    public float y;
    public float z;
    public float w;

    public SerializableQuaternion() { }
    public SerializableQuaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }
    public SerializableQuaternion(Quaternion q) : this(q.X, q.Y, q.Z, q.W) { }

    public Quaternion ToQuaternion() => new(x, y, z, w);
}
