using System.Numerics;

namespace Gloop.Game.Content;

/// <summary>The soft shapes the card pictures are rendered from: a pillow of slime with a finger dent (the
/// built-in slimes) or a round jelly ball (the tickle slimes), facing the viewer, with a slightly wobbly outline.</summary>
public static class SlimeDome
{
    public static Mesh Build(bool ball, int rings = 28, int segments = 72)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        verts.Add(Point(0, 0, ball)); uvs.Add(Uv(verts[0]));
        for (int r = 1; r <= rings; r++)
        {
            float t = r / (float)rings;
            // Rings crowd towards the rim, where the shape bends most.
            float rr = MathF.Sin(t * MathF.PI / 2f);
            for (int s = 0; s < segments; s++)
            {
                float a = s / (float)segments * 2f * MathF.PI;
                var p = Point(rr, a, ball);
                verts.Add(p); uvs.Add(Uv(p));
            }
        }
        for (int s = 0; s < segments; s++)
        {
            int a = 1 + s, b = 1 + (s + 1) % segments;
            tris.Add(0); tris.Add(b); tris.Add(a);
        }
        for (int r = 1; r < rings; r++)
        {
            int row = 1 + (r - 1) * segments, next = row + segments;
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                int a = row + s, b = row + s1, c = next + s, d = next + s1;
                tris.Add(a); tris.Add(b); tris.Add(c);
                tris.Add(b); tris.Add(d); tris.Add(c);
            }
        }
        var m = new Mesh { name = ball ? "TickleBall" : "SlimeDome" };
        m.SetVertices(verts.ToArray());
        m.SetUVs(uvs.ToArray());
        var colors = new Color[verts.Count];
        Array.Fill(colors, Color.white);
        m.SetColors(colors);
        m.SetTriangles(tris.ToArray());
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    static Vector3 Point(float r, float a, bool ball)
    {
        float wobble = 1f + 0.03f * MathF.Sin(3f * a + 0.6f) + 0.02f * MathF.Sin(5f * a + 1.3f);
        float x = r * MathF.Cos(a) * wobble, y = r * MathF.Sin(a) * wobble * (ball ? 0.94f : 0.86f);
        float h;
        if (ball) h = 0.95f * MathF.Sqrt(MathF.Max(0f, 1f - r * r));
        else
        {
            h = 0.5f * MathF.Pow(MathF.Max(0f, 1f - MathF.Pow(r, 3f)), 0.6f);
            // A finger dent a little right of the middle.
            float dx = x - 0.28f, dy = y + 0.08f;
            h -= 0.16f * MathF.Exp(-(dx * dx + dy * dy) / 0.045f);
        }
        if (!ball) y -= 0.04f;
        // The camera looks along +z: the surface rises towards it.
        return new Vector3(x * 0.95f, y * 0.95f, -h);
    }

    static Vector2 Uv(Vector3 p) => new(0.5f + p.X * 0.42f, 0.5f + p.Y * 0.21f);
}
