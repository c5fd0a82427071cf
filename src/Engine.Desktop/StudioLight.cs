using System.Numerics;

namespace Gloop.Engine.Desktop;

/// <summary>The small photo studio the slime sheet mirrors: a sky gradient over a dim floor, a large soft box above
/// and to the left of the viewer, a tall strip to the right and a faint fill below. It is made once, as an
/// octahedral picture of all directions (the sphere folded onto a square: the middle looks back towards the viewer,
/// direction -z, the corners straight away from it) whose mipmap levels are the roughnesses (level k is roughness
/// k / (levels - 1), at half the size of the one before), so the shading finds the reflected light with a few sums
/// and one filtered lookup, without arc functions or a cube's face choice.
/// Each level is blurred analytically: a soft box is a rectangle of directions whose blur by a Gaussian lobe is the
/// product of two error-function edges, so a rougher level spreads the same light over a wider, dimmer patch.</summary>
public static class StudioLight
{
    /// <summary>The picture's side at the sharpest level, and the number of levels (roughness 0 … 1).</summary>
    public const int Size = 128, Levels = 6;

    /// <summary>One soft box: the direction of its centre, its half sizes in radians along its two axes and its
    /// radiance (linear, above 1 so the filmic shoulder of the shading has something to roll off).</summary>
    readonly record struct Box(Vector3 Centre, Vector3 Up, float HalfAcross, float HalfUp, Vector3 Radiance);

    static readonly Box[] Boxes =
    {
        // The key: a large box above and to the left, seen a little off the view axis, so every sheet at rest
        // shows a soft patch of it in its upper left.
        new(Vector3.Normalize(new Vector3(-0.2f, 0.26f, -1f)), Vector3.UnitY, 0.13f, 0.10f, new Vector3(10f, 9.85f, 9.6f)),
        // A tall strip to the right: a second, narrow glint along the folds.
        new(Vector3.Normalize(new Vector3(0.19f, -0.04f, -1f)), Vector3.UnitY, 0.025f, 0.3f, new Vector3(7f, 7.15f, 7.5f)),
        // A faint warm fill from below, so dents facing down still catch a little light.
        new(Vector3.Normalize(new Vector3(0.1f, -0.8f, -0.6f)), Vector3.UnitZ, 0.5f, 0.25f, new Vector3(0.55f, 0.5f, 0.45f)),
    };

    /// <summary>The direction a point of the octahedral picture stands for (<paramref name="u"/>, <paramref name="v"/>
    /// in 0…1 from its first column and row); the shaders' inverse is <c>StudioAt</c>.</summary>
    public static Vector3 Direction(float u, float v)
    {
        float x = u * 2f - 1f, y = v * 2f - 1f;
        float z = 1f - MathF.Abs(x) - MathF.Abs(y);
        if (z < 0f)
        {
            float fx = (1f - MathF.Abs(y)) * (x >= 0f ? 1f : -1f), fy = (1f - MathF.Abs(x)) * (y >= 0f ? 1f : -1f);
            x = fx; y = fy;
        }
        return Vector3.Normalize(new Vector3(x, y, -z));
    }

    /// <summary>The studio's light arriving from direction <paramref name="d"/> (unit length), blurred by a lobe
    /// of roughness <paramref name="roughness"/> (0 sharp … 1 fully rough).</summary>
    public static Vector3 Radiance(Vector3 d, float roughness)
    {
        // The lobe's angular spread; a little even at roughness 0, so the boxes have soft edges.
        float s = 0.05f + 0.5f * roughness * roughness;
        // Sky: a cool, light zenith, a neutral horizon and a darker floor; blur flattens it towards its mean.
        float y = d.Y;
        var zenith = new Vector3(0.80f, 0.86f, 0.95f);
        var horizon = new Vector3(0.55f, 0.56f, 0.58f);
        var floor = new Vector3(0.20f, 0.19f, 0.19f);
        float up = Smooth(-0.05f - s, 0.9f + s, y);
        var sky = y >= -0.05f ? Vector3.Lerp(horizon, zenith, up) : Vector3.Lerp(horizon, floor, Smooth(-0.05f, -0.6f - s, y));
        var sum = sky;
        foreach (var b in Boxes)
        {
            var across = Vector3.Normalize(Vector3.Cross(b.Up, b.Centre));
            var upAxis = Vector3.Cross(b.Centre, across);
            float z = Vector3.Dot(d, b.Centre);
            if (z <= -0.2f) continue;
            float au = MathF.Atan2(Vector3.Dot(d, across), z), av = MathF.Atan2(Vector3.Dot(d, upAxis), z);
            sum += b.Radiance * (Edge(au, b.HalfAcross, s) * Edge(av, b.HalfUp, s));
        }
        return sum;
    }

    /// <summary>A box of half width <paramref name="half"/> blurred by a Gaussian of spread <paramref name="s"/>.</summary>
    static float Edge(float x, float half, float s) => 0.5f * (Erf((x + half) / s) - Erf((x - half) / s));

    static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The error function to about 1e-7 (Abramowitz and Stegun 7.1.26 is too coarse for dim tails; this
    /// is their 7.1.28-style rational form).</summary>
    static float Erf(float x)
    {
        double ax = Math.Abs(x);
        double t = 1.0 / (1.0 + 0.5 * ax);
        double tau = t * Math.Exp(-ax * ax - 1.26551223 + t * (1.00002368 + t * (0.37409196 + t * (0.09678418 + t * (-0.18628806
            + t * (0.27886807 + t * (-1.13520398 + t * (1.48851587 + t * (-0.82215223 + t * 0.17087277)))))))));
        return (float)(x >= 0 ? 1 - tau : tau - 1);
    }

    /// <summary>Level <paramref name="level"/> of the picture: RGB floats, row by row from its first row.</summary>
    public static float[] MakeLevel(int level) => Make(Math.Max(1, Size >> level), level / (float)(Levels - 1));

    /// <summary>The side of a picture of the studio at <paramref name="roughness"/> that keeps its softest edges two
    /// texels wide.</summary>
    public static int SizeFor(float roughness)
    {
        float s = 0.05f + 0.5f * roughness * roughness;
        return s < 0.08f ? Size : s < 0.16f ? Size / 2 : Size / 4;
    }

    /// <summary>The studio at one roughness as an <paramref name="n"/> × <paramref name="n"/> octahedral picture: RGB
    /// floats, row by row from its first row.</summary>
    public static float[] Make(int n, float roughness)
    {
        var px = new float[n * n * 3];
        Parallel.For(0, n, j =>
        {
            float v = (j + 0.5f) / n;
            for (int i = 0; i < n; i++)
            {
                var c = Radiance(Direction((i + 0.5f) / n, v), roughness);
                int k = (j * n + i) * 3;
                px[k] = c.X; px[k + 1] = c.Y; px[k + 2] = c.Z;
            }
        });
        return px;
    }
}
