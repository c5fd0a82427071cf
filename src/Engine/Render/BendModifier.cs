using System.Numerics;

namespace Gloop.Engine;

/// <summary>Rolls the part of the mesh beyond <see cref="center"/> around a cylinder of <see cref="radius"/>, like the end
/// of a paper scroll. Along <see cref="axis"/>, the side given by <see cref="side"/> (+1 the positions above the centre,
/// −1 those below) curls towards <see cref="direction"/> on the view axis (−1 towards the viewer, +1 away); the rest
/// stays flat. Past <see cref="maxAngle"/> degrees of curl the sheet goes on straight along the tangent.</summary>
public sealed class BendModifier : MeshModifier
{
    public Vector3 center;
    public DeformAxis axis = DeformAxis.X;
    public float side = 1f;
    public float radius = 0.25f;
    public float maxAngle = 720f;
    public float direction = -1f;

    public override bool IsActive => radius > 0 && float.IsFinite(radius) && float.IsFinite(center.X) && float.IsFinite(center.Y);

    public override void Modify(Span<Vector3> positions, float time)
    {
        float s = side < 0 ? -1f : 1f, dir = direction < 0 ? -1f : 1f;
        float r = radius, maxA = MathF.Max(0, maxAngle) * (MathF.PI / 180f);
        bool onX = axis == DeformAxis.X;
        float c = onX ? center.X : center.Y;
        float sinM = MathF.Sin(maxA), cosM = MathF.Cos(maxA);
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            float u = onX ? p.X : p.Y;
            float d = (u - c) * s;
            if (d <= 0) continue;
            float a = d / r, along, lift;
            if (a <= maxA) { along = r * MathF.Sin(a); lift = r * (1 - MathF.Cos(a)); }
            else
            {
                // Beyond the last turn: straight on along the tangent at the end of the curl.
                float rest = d - maxA * r;
                along = r * sinM + rest * cosM;
                lift = r * (1 - cosM) + rest * sinM;
            }
            float nu = c + s * along;
            if (onX) p.X = nu; else p.Y = nu;
            p.Z += dir * lift;
            positions[i] = p;
        }
    }
}
