using System.Globalization;
using System.Numerics;
using Gloop.Engine;

namespace Gloop.Game;

// The value records of a slime file. Class names, member names, types and order are the stored format.

/// <summary>RGBA colour, 0..1 per channel.</summary>
public sealed class SerializableColor
{
    public float r;
    public float g;
    public float b;
    public float a;

    public SerializableColor() { }
    public SerializableColor(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public SerializableColor(Color c) : this(c.r, c.g, c.b, c.a) { }

    public Color ToColor() => new(r, g, b, a);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Color({0}, {1}, {2}, {3})", r, g, b, a);
}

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

/// <summary>A sound clip reference of a slime record (never set by records made here; kept for the format).</summary>
public sealed class AudioSourceData
{
    public string? clipName;
    public float pitch;
    public byte[]? version;
}
