using System.Numerics;

namespace Gloop.Game.Modes;

/// <summary>One vertex of a jelly body: where it rests, where it is and how fast it moves, in the mesh's local
/// space.</summary>
public struct JellyVertex
{
    public int vertexIndex;
    public Vector3 initialVertexPosition;
    public Vector3 currentVertexPosition;
    public Vector3 currentVelocity;

    public JellyVertex(int index, Vector3 position)
    {
        vertexIndex = index;
        initialVertexPosition = currentVertexPosition = position;
        currentVelocity = Vector3.Zero;
    }

    /// <summary>One step of the spring back to the rest position: pulled by <paramref name="bounceSpeed"/>, damped by
    /// <paramref name="stiffness"/>, moved. A vertex whose state is no longer finite goes back to rest.</summary>
    public void Step(float bounceSpeed, float stiffness, float dt)
    {
        var v = currentVelocity - (currentVertexPosition - initialVertexPosition) * (bounceSpeed * dt);
        // Damping never reverses the motion, however long the frame.
        v *= Math.Clamp(1f - stiffness * dt, 0f, 1f);
        var p = currentVertexPosition + v * dt;
        if (!float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z)) { p = initialVertexPosition; v = Vector3.Zero; }
        currentVelocity = v;
        currentVertexPosition = p;
    }

    /// <summary>A press at <paramref name="localPoint"/> (already in the body's local space): pushes the vertex away
    /// from the point and back along +z, both weaker with distance (<paramref name="aoe"/> the exponent,
    /// <paramref name="sum"/> the offset that keeps the push finite at the point), and lets it follow its own
    /// displacement by <paramref name="follow"/> ÷ distance while that stays below <paramref name="maxFollow"/>.
    /// The elevation term is a push per call, not per second.</summary>
    public void ApplyPressureToVertex(Vector3 localPoint, float pressure, float targetElevation, float follow, float maxFollow, float aoe, float sum, float dt)
    {
        var d = currentVertexPosition - localPoint;
        float dist = d.Length();
        float a = pressure / (Pow(dist, aoe) + sum);
        // A zero offset at the very point (or settings that divide by zero) gives no push rather than infinity.
        if (!float.IsFinite(a)) return;
        var v = currentVelocity + d * (a * dt) + new Vector3(0, 0, targetElevation * a);
        // The follow vector divides by the distance: at the point itself it is not a number and is left out.
        if (dist > 0 && follow != 0)
        {
            float s = follow / dist;
            float fx = (currentVertexPosition.X - initialVertexPosition.X) * s, fy = (currentVertexPosition.Y - initialVertexPosition.Y) * s;
            // |f| < maxFollow, compared squared (a negative maxFollow admits nothing, as the plain test would).
            if (maxFollow > 0 && fx * fx + fy * fy < maxFollow * maxFollow) { v.X += fx; v.Y += fy; }
        }
        if (float.IsFinite(v.X + v.Y + v.Z)) currentVelocity = v;
    }

    /// <summary>dist^aoe with the common exponents worked out without the general power.</summary>
    internal static float Pow(float dist, float aoe) => aoe switch
    {
        1f => dist,
        2f => dist * dist,
        0.5f => MathF.Sqrt(dist),
        0f => 1f,
        _ => MathF.Pow(dist, aoe),
    };
}
