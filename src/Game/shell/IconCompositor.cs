using System.Numerics;

namespace Gloop.Game.Shell;

/// <summary>Turns a studio render into a card picture: halves it (four samples a pixel, so the edges are smooth),
/// puts it on a soft round pastel badge with a glossy rim, and for tickle slimes adds a friendly face.</summary>
public static class IconCompositor
{
    public static byte[] Compose(byte[] render, int renderSize, int size, Color tint, bool eyes)
    {
        var outPx = new byte[size * size * 4];
        int k = renderSize / size;
        if (k < 1) k = 1;
        var bgIn = Vector3.Lerp(new Vector3(tint.r, tint.g, tint.b), Vector3.One, 0.72f);
        var bgOut = Vector3.Lerp(new Vector3(tint.r, tint.g, tint.b), new Vector3(0.95f, 0.85f, 1f), 0.55f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The slime: average of the render's samples that are not the key colour.
                Vector3 sum = Vector3.Zero; int hits = 0, n = 0;
                for (int sy = 0; sy < k; sy++)
                    for (int sx = 0; sx < k; sx++)
                    {
                        int rx = x * k + sx, ry = y * k + sy;
                        if (rx >= renderSize || ry >= renderSize) continue;
                        n++;
                        int i = (ry * renderSize + rx) * 4;
                        byte r = render[i], g = render[i + 1], b = render[i + 2];
                        bool key = r >= 250 && g <= 5 && b >= 250;
                        if (key) continue;
                        sum += new Vector3(r, g, b) / 255f;
                        hits++;
                    }
                float cover = n > 0 ? hits / (float)n : 0;
                var slime = hits > 0 ? sum / hits : Vector3.Zero;

                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(u * u + v * v);
                var bg = Vector3.Lerp(bgIn, bgOut, Math.Clamp(d, 0f, 1f));
                // A faint shadow under the slime.
                float sh = MathF.Exp(-((u * u) / 0.6f + ((v + 0.78f) * (v + 0.78f)) / 0.02f));
                bg *= 1f - 0.18f * sh;
                var c = Vector3.Lerp(bg, slime, cover);
                if (eyes) c = Face(c, u, v);
                // Glossy white rim of the badge.
                float rim = Math.Clamp(1f - MathF.Abs(d - 0.955f) / 0.025f, 0f, 1f);
                c = Vector3.Lerp(c, Vector3.One, rim * 0.9f);
                float alpha = Math.Clamp((0.985f - d) * size * 0.5f, 0f, 1f);
                int o = (y * size + x) * 4;
                outPx[o] = B(c.X); outPx[o + 1] = B(c.Y); outPx[o + 2] = B(c.Z); outPx[o + 3] = B(alpha);
            }
        }
        return outPx;
    }

    /// <summary>Two shiny dark eyes and a small smile.</summary>
    static Vector3 Face(Vector3 c, float u, float v)
    {
        var ink = new Vector3(0.22f, 0.12f, 0.3f);
        foreach (float ex in new[] { -0.26f, 0.26f })
        {
            float dx = (u - ex) / 0.085f, dy = (v - 0.08f) / 0.12f;
            float e = dx * dx + dy * dy;
            if (e < 1f)
            {
                c = Vector3.Lerp(c, ink, Math.Clamp((1f - e) * 12f, 0f, 1f));
                float hx = (u - ex + 0.03f) / 0.03f, hy = (v - 0.13f) / 0.035f;
                if (hx * hx + hy * hy < 1f) c = Vector3.One;
            }
        }
        float sr = MathF.Sqrt(u * u + (v + 0.05f) * (v + 0.05f));
        if (v < -0.1f && MathF.Abs(sr - 0.17f) < 0.022f && MathF.Abs(u) < 0.13f) c = Vector3.Lerp(c, ink, 0.9f);
        float cheek = MathF.Min(((u - 0.42f) * (u - 0.42f) + (v + 0.08f) * (v + 0.08f)) / 0.006f, ((u + 0.42f) * (u + 0.42f) + (v + 0.08f) * (v + 0.08f)) / 0.006f);
        if (cheek < 1f) c = Vector3.Lerp(c, new Vector3(1f, 0.55f, 0.7f), 0.45f * (1f - cheek));
        return c;
    }

    static byte B(float f) => !(f > 0) ? (byte)0 : f >= 1 ? (byte)255 : (byte)(f * 255f + 0.5f);
}
