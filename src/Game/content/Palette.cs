using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gloop.Game.Content;

/// <summary>Colour helpers for the generators (components 0..1 in a <see cref="Vector3"/>).</summary>
public static class Palette
{
    public static Vector3 Hex(uint rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    /// <summary>Hue (0..1, wraps), saturation and value to RGB.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Hsv(float h, float s, float v)
    {
        h -= MathF.Floor(h);
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        var rgb = new Vector3(r, g, b);
        return ((rgb - Vector3.One) * s + Vector3.One) * v;
    }

    /// <summary>Piecewise-linear ramp through evenly spaced colour stops; t clamps to [0, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 Ramp(float t, ReadOnlySpan<Vector3> stops)
    {
        if (stops.Length == 1) return stops[0];
        t = Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
        int i = Math.Min((int)t, stops.Length - 2);
        return Vector3.Lerp(stops[i], stops[i + 1], t - i);
    }

    /// <summary>Ramp that wraps around (t and t + 1 give the same colour), for cyclic bands.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 CyclicRamp(float t, ReadOnlySpan<Vector3> stops)
    {
        t -= MathF.Floor(t);
        float s = t * stops.Length;
        int i = Math.Min((int)s, stops.Length - 1);
        float f = s - i;
        f = f * f * (3 - 2 * f);
        return Vector3.Lerp(stops[i], stops[(i + 1) % stops.Length], f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Screen blend: lightens without blowing out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Screen(Vector3 a, Vector3 b) => Vector3.One - (Vector3.One - a) * (Vector3.One - b);
}
