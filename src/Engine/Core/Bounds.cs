/*
 * An axis-aligned box stored as centre and half size, so the constructor halves the size it is
 * given and the corners lie one extent either side of the centre.
 */
using System.Numerics;

namespace Gloop.Engine;

public struct Bounds
{
    public Vector3 center, extents;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size / 2; }
    public Vector3 size => extents * 2;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
    /// <summary>
    /// Points on a face count as inside; a negative extent contains nothing.
    /// </summary>
    public bool Contains(Vector3 p) { var d = Vector3.Abs(p - center); return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z; }
}
