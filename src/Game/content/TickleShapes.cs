using System.Numerics;

namespace Gloop.Game.Content;

/// <summary>The closed jelly meshes of the tickle slimes. Each is a welded surface over a grid of angle around the
/// outline (t) and angle from the front pole to the back pole (φ): one vertex at each pole, <see cref="Segments"/>
/// vertices on each of the <see cref="Rings"/> − 1 rings in between, no seam, so the normals are smooth everywhere.
/// Texture coordinates are a planar projection of the front view (the picture shows as painted), the front pole
/// faces the viewer (−z). Sizes are in world units for the tickle view (about 14 units tall).</summary>
public static class TickleShapes
{
    public const int Segments = 48, Rings = 20;

    public const string Blob = "Blob", Cube = "Cube", Star = "Star", Heart = "Heart", Drop = "Drop",
        Pudding = "Pudding", Bean = "Bean", Cloud = "Cloud";

    public static IReadOnlyList<string> Names { get; } = new[] { Blob, Cube, Star, Heart, Drop, Pudding, Bean, Cloud };

    /// <summary>Number of vertices of every shape.</summary>
    public static int VertexCount => 2 + (Rings - 1) * Segments;

    public static Mesh Create(string name) => name switch
    {
        Blob => Inflated(name, t => new Vector2(2.55f * MathF.Cos(t), 2.3f * MathF.Sin(t) - 0.12f * MathF.Cos(2 * t)), Vector2.Zero, 2.1f),
        Cube => Superellipsoid(name, 1.9f, 0.28f),
        Star => Inflated(name, StarOutline, Vector2.Zero, 1.35f, roundCore: 1.5f),
        Heart => Inflated(name, HeartOutline, new Vector2(0, -0.35f), 1.5f, smoothing: 30),
        Drop => Inflated(name, DropOutline, new Vector2(0, -0.55f), 1.8f, smoothing: 30),
        Pudding => Inflated(name, PuddingOutline, new Vector2(0, -0.2f), 2.0f, puff: 0.6f),
        Bean => Inflated(name, BeanOutline, new Vector2(0, -0.4f), 1.35f),
        Cloud => Inflated(name, CloudOutline, new Vector2(0, -0.15f), 1.6f, roundCore: 3f),
        _ => throw new ArgumentException($"There is no tickle shape '{name}'", nameof(name)),
    };

    static Vector2 StarOutline(float t)
    {
        // Five rounded points, one straight up.
        float a = t - MathF.PI / 2;
        float k = 0.5f + 0.5f * MathF.Cos(5 * a);
        float r = 1.45f + 1.55f * MathF.Pow(k, 1.6f);
        return new Vector2(r * MathF.Cos(t), r * MathF.Sin(t) - 0.1f);
    }

    static Vector2 HeartOutline(float t)
    {
        // The classic heart curve (t = 0 at the dip between the lobes), scaled to about 5.4 wide.
        float s = MathF.Sin(t);
        float x = 16 * s * s * s;
        float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
        return new Vector2(x, y + 2.5f) * 0.168f;
    }

    static Vector2 DropOutline(float t)
    {
        // Pointed at the top (t = 0), round at the bottom.
        float w = MathF.Sin(t) * MathF.Pow(MathF.Abs(MathF.Sin(t / 2)), 0.9f);
        return new Vector2(2.35f * w, 2.9f * MathF.Cos(t) - 0.5f);
    }

    static Vector2 PuddingOutline(float t)
    {
        // A rounded trapezoid: a superellipse, narrower towards the top.
        float c = MathF.Cos(t), s = MathF.Sin(t);
        float x = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 0.45f);
        float y = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 0.45f);
        float narrow = 1f - 0.22f * (y + 1) / 2;
        return new Vector2(2.5f * x * narrow, 2.0f * y);
    }

    static Vector2 BeanOutline(float t)
    {
        // A kidney: an ellipse with a dent on the upper side.
        float x = 2.7f * MathF.Cos(t);
        float y = 1.55f * MathF.Sin(t) + 0.5f * MathF.Cos(2 * t) - 0.2f;
        return new Vector2(x, y);
    }

    static Vector2 CloudOutline(float t)
    {
        // Six puffs, the bottom flatter. |cos 3t|^0.7 would meet in sharp dips between the puffs, which crease the
        // whole body along their meridians: the offset rounds each dip.
        const float Round = 0.04f;
        float q = 0.5f + 0.5f * MathF.Cos(6 * t);
        float low = MathF.Pow(Round, 0.35f), high = MathF.Pow(1 + Round, 0.35f);
        float bump = (MathF.Pow(q + Round, 0.35f) - low) / (high - low);
        float r = 2.25f + 0.45f * bump;
        float y = r * MathF.Sin(t);
        if (y < 0) y *= 0.72f;
        return new Vector2(r * MathF.Cos(t) * 1.05f, y);
    }

    /// <summary>A body inflated from a closed outline: at angle φ from the front pole a point lies at
    /// sin(φ)^<paramref name="puff"/> of the way from <paramref name="centre"/> to the outline, at depth
    /// −<paramref name="depth"/>·cos φ. The outline must be seen whole from the centre (every ray from it
    /// crosses the outline once). With <paramref name="roundCore"/> above 0 the rings blend from a smoothed outline
    /// near the poles to the outline itself at the rim, by sin(φ)^roundCore.</summary>
    static Mesh Inflated(string name, Func<float, Vector2> outline, Vector2 centre, float depth, float puff = 1f, int smoothing = 0, float roundCore = 0)
    {
        var ring = new Vector2[Segments];
        for (int i = 0; i < Segments; i++) ring[i] = outline(2 * MathF.PI * i / Segments) - centre;
        // Sharp corners of the outline (a tip, a dip) would crease the whole body along their meridian: rounding
        // the outline a little keeps the surface smooth.
        var tmp = new Vector2[Segments];
        for (int k = 0; k < smoothing; k++)
        {
            for (int i = 0; i < Segments; i++)
                tmp[i] = 0.25f * ring[(i + Segments - 1) % Segments] + 0.5f * ring[i] + 0.25f * ring[(i + 1) % Segments];
            (ring, tmp) = (tmp, ring);
        }
        // A rounder core: towards the poles the rings take more of a heavily smoothed outline, so the valleys
        // between the points of a star or the puffs of a cloud fade out before they meet in the middle (they would
        // meet in a spoked crease).
        var core = ring;
        if (roundCore > 0)
        {
            core = (Vector2[])ring.Clone();
            for (int k = 0; k < 60; k++)
            {
                for (int i = 0; i < Segments; i++)
                    tmp[i] = 0.25f * core[(i + Segments - 1) % Segments] + 0.5f * core[i] + 0.25f * core[(i + 1) % Segments];
                (core, tmp) = (tmp, core);
            }
        }
        return Build(name, (i, phi) =>
        {
            float s = MathF.Pow(MathF.Max(0f, MathF.Sin(phi)), puff), c = MathF.Cos(phi);
            var shape = roundCore > 0 ? Vector2.Lerp(core[i], ring[i], MathF.Pow(s, roundCore)) : ring[i];
            var p = centre + shape * s;
            // A little squarer at the rim than an ellipse, like a jelly that sits.
            float z = -depth * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 0.85f);
            return new Vector3(p, z);
        });
    }

    /// <summary>A rounded cube (|x|^(2/e) + |y|^(2/e) + |z|^(2/e) = r^(2/e)), parametrised like a sphere.</summary>
    static Mesh Superellipsoid(string name, float r, float e)
    {
        static float P(float v, float e) => MathF.Sign(v) * MathF.Pow(MathF.Abs(v), e);
        return Build(name, (i, phi) =>
        {
            float t = 2 * MathF.PI * i / Segments;
            float sp = P(MathF.Sin(phi), e), cp = P(MathF.Cos(phi), e);
            return new Vector3(r * P(MathF.Cos(t), e) * sp, r * P(MathF.Sin(t), e) * sp, -r * cp);
        });
    }

    /// <summary>A small round sweet of radius <paramref name="r"/> (a coarser grid: it only rolls).</summary>
    public static Mesh Ball(float r) => Build("Sweet", (i, phi) =>
    {
        float t = 2 * MathF.PI * i / 20;
        return new Vector3(r * MathF.Cos(t) * MathF.Sin(phi), r * MathF.Sin(t) * MathF.Sin(phi), -r * MathF.Cos(phi));
    }, 20, 12);

    static Mesh Build(string name, Func<int, float, Vector3> at, int Segments = Segments, int Rings = Rings)
    {
        int n = 2 + (Rings - 1) * Segments;
        var v = new Vector3[n];
        v[0] = at(0, 0);
        for (int j = 1; j < Rings; j++)
        {
            float phi = MathF.PI * j / Rings;
            for (int i = 0; i < Segments; i++) v[1 + (j - 1) * Segments + i] = at(i, phi);
        }
        v[n - 1] = at(0, MathF.PI);

        var tris = new List<int>(Segments * 2 * (Rings - 1) * 3);
        int Ring(int j, int i) => 1 + (j - 1) * Segments + (i % Segments);
        for (int i = 0; i < Segments; i++) { tris.Add(0); tris.Add(Ring(1, i + 1)); tris.Add(Ring(1, i)); }
        for (int j = 1; j < Rings - 1; j++)
            for (int i = 0; i < Segments; i++)
            {
                int a = Ring(j, i), b = Ring(j, i + 1), c = Ring(j + 1, i), d = Ring(j + 1, i + 1);
                // The quads' diagonals alternate like a chequerboard: with every diagonal leaning the same way
                // round the poles, the normals (the triangles' average) lean too, and the shading twists into a
                // pinwheel along every valley of the body.
                if (((i + j) & 1) == 0)
                {
                    tris.Add(a); tris.Add(b); tris.Add(c);
                    tris.Add(b); tris.Add(d); tris.Add(c);
                }
                else
                {
                    tris.Add(a); tris.Add(d); tris.Add(c);
                    tris.Add(a); tris.Add(b); tris.Add(d);
                }
            }
        for (int i = 0; i < Segments; i++) { tris.Add(n - 1); tris.Add(Ring(Rings - 1, i)); tris.Add(Ring(Rings - 1, i + 1)); }

        // Planar texture coordinates of the front view, square (the larger side spans 0..1).
        var mn = new Vector2(float.MaxValue); var mx = new Vector2(float.MinValue);
        foreach (var p in v) { mn = Vector2.Min(mn, new Vector2(p.X, p.Y)); mx = Vector2.Max(mx, new Vector2(p.X, p.Y)); }
        float span = MathF.Max(mx.X - mn.X, mx.Y - mn.Y);
        var mid = (mn + mx) / 2;
        var uv = new Vector2[n];
        for (int k = 0; k < n; k++) uv[k] = new Vector2(0.5f + (v[k].X - mid.X) / span, 0.5f + (v[k].Y - mid.Y) / span);

        var m = new Mesh { name = "Tickle " + name };
        m.SetVertices(v);
        m.SetUVs(uv);
        m.SetTriangles(tris.ToArray());
        m.RecalculateNormals();
        m.RecalculateTangents();
        m.RecalculateBounds();
        return m;
    }
}
