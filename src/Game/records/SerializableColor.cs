using System.Globalization;

namespace Gloop.Game.Records;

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
