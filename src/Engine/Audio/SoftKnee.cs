namespace Gloop.Engine;

/// <summary>A soft ceiling for samples: leaves everything up to the knee alone and bends louder samples smoothly
/// (tanh) towards the ceiling, which they never pass.</summary>
public static class SoftKnee
{
    public static float Bend(float x, float knee, float ceiling)
    {
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float room = ceiling - knee;
        float bent = knee + room * MathF.Tanh((a - knee) / room);
        return x < 0 ? -bent : bent;
    }
}
