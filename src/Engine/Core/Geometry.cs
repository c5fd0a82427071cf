/*
 * Plain value types for flat areas, boxes and rays. Their fields are public and unchecked, and the
 * derived edges, corners and centres are computed on each read, so they follow a changed field at
 * once.
 */
using System.Numerics;

namespace Gloop.Engine;

public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float w, float h) { this.x = x; this.y = y; width = w; height = h; }
    public float xMin => x; public float yMin => y; public float xMax => x + width; public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);
    /// <summary>
    /// The low edges are inside and the high edges outside, so a point on the border of two
    /// adjoining rectangles belongs to one: from x 0 with width 10, 0 is in and 10 is out. Zero or
    /// negative sizes contain nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public override string ToString() => $"Rect({x}, {y}, {width}, {height})";
}

public struct Bounds
{
    public Vector3 center, extents;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size / 2; }
    public Vector3 size => extents * 2;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
    /// <summary>
    /// Both faces of an axis count as inside, unlike Rect: size 2 around 0 includes -1 and 1.
    /// </summary>
    public bool Contains(Vector3 p) { var d = Vector3.Abs(p - center); return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z; }
}

public struct Ray
{
    public Vector3 origin, direction;
    /// <summary>
    /// Unit length makes t in GetPoint a distance along the ray; a zero direction becomes NaN.
    /// </summary>
    public Ray(Vector3 o, Vector3 d) { origin = o; direction = Vector3.Normalize(d); }
    public Vector3 GetPoint(float t) => origin + direction * t;
}
