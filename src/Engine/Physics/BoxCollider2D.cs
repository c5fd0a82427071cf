using System.Numerics;

namespace Gloop.Engine;

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider2D.offset"/> in the object's local space (rotated and scaled with it).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var m = transform.worldToLocalMatrix;
        // The point on the object's own plane: take the world point at the object's depth.
        var p = Vector3.Transform(new Vector3(worldPoint, transform.position.Z), m);
        return MathF.Abs(p.X - offset.X) <= size.X / 2 && MathF.Abs(p.Y - offset.Y) <= size.Y / 2;
    }
}
