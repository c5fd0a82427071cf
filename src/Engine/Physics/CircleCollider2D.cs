using System.Numerics;

namespace Gloop.Engine;

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>, scaled by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var s = transform.lossyScale;
        float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        if (!(r > 0)) return false;
        var c = transform.TransformPoint(new Vector3(offset, 0));
        float dx = worldPoint.X - c.X, dy = worldPoint.Y - c.Y;
        return dx * dx + dy * dy <= r * r;
    }
}
