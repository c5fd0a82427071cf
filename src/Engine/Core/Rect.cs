/*
 * Stores a rectangle as one corner plus its size and derives edges and centre on demand.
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
    /// Half-open: min edges count, max edges don't, so zero or negative sizes contain nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public override string ToString() => $"Rect({x}, {y}, {width}, {height})";
}
