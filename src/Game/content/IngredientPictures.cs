using System.Numerics;

namespace Gloop.Game.Content;

/// <summary>Pictures of the stirring panel, painted by code: the ingredients (glue, water, activator, colour,
/// foam, glitter, beads, sprinkles, stars, hearts), the mixing bowl at every stirring step and the panel
/// backgrounds. Glossy candy shapes with soft shading and a white highlight, on a transparent ground, so they
/// sit on any pastel panel. Deterministic: the same name always gives the same pixels.</summary>
public static class IngredientPictures
{
    public const int Size = 192;

    public const string Glue = "Glue", Water = "Water", Activator = "Activator", Colour = "Colour", Foam = "Foam",
        Glitter = "Glitter", Beads = "Beads", Sprinkles = "Sprinkles", Stars = "Stars", Hearts = "Hearts";

    /// <summary>Every ingredient picture name.</summary>
    public static readonly string[] Ingredients = { Glue, Water, Activator, Colour, Foam, Glitter, Beads, Sprinkles, Stars, Hearts };

    /// <summary>A painted ingredient; <paramref name="tint"/> colours the colour drops, beads and glitter.</summary>
    public static Texture2D Ingredient(string name, Color tint)
    {
        var p = new Rgba(Size, Size);
        var t = new Vector3(tint.r, tint.g, tint.b);
        float c = Size / 2f;
        switch (name)
        {
            case Glue:
                Bottle(p, c, 0.9f, new Vector3(0.97f, 0.97f, 1f), new Vector3(1f, 0.55f, 0.72f), label: new Vector3(0.55f, 0.75f, 1f));
                break;
            case Activator:
                Bottle(p, c, 0.8f, new Vector3(0.6f, 0.92f, 0.85f), new Vector3(0.45f, 0.6f, 1f), label: new Vector3(1f, 1f, 1f));
                break;
            case Water:
                // A glass of water: a rounded beaker, see-through blue, with a wave line.
                p.RoundRect(c, c - 6, 52, 62, 14, new Vector3(0.85f, 0.93f, 1f), new Vector3(0.7f, 0.84f, 1f), 0.55f);
                p.RoundRect(c, c - 22, 46, 42, 10, new Vector3(0.5f, 0.75f, 1f), new Vector3(0.3f, 0.55f, 0.95f), 0.85f);
                p.Ellipse(c - 22, c + 20, 6, 26, new Vector3(1, 1, 1), 0.75f);
                break;
            case Colour:
                Drop(p, c, c + 14, 46, t);
                Drop(p, c + 50, c + 56, 20, Mix(t, new Vector3(1, 1, 1), 0.25f));
                Drop(p, c - 50, c + 60, 15, Mix(t, new Vector3(1, 1, 1), 0.4f));
                break;
            case Foam:
                float[,] foam = { { -34, -20, 30 }, { 30, -24, 32 }, { 0, 10, 38 }, { -38, 26, 24 }, { 36, 30, 26 }, { 2, 50, 22 } };
                for (int i = 0; i < foam.GetLength(0); i++)
                    p.Ball(c + foam[i, 0], c + foam[i, 1], foam[i, 2], new Vector3(1f, 0.97f, 1f), 0.35f, ambient: 0.8f);
                break;
            case Glitter:
                var rg = new SeededRandom(7);
                p.Ball(c, c + 40, 70, Mix(t, new Vector3(1, 1, 1), 0.2f), 0.6f, squash: 0.55f, ambient: 0.55f);
                for (int i = 0; i < 24; i++)
                {
                    float x = c + (rg.Next() - 0.5f) * 140, y = c + 30 - rg.Next() * 90;
                    p.Sparkle(x, y, 8 + rg.Next() * 14, i % 3 == 0 ? new Vector3(1, 1, 1) : Mix(t, new Vector3(1, 0.95f, 0.6f), 0.4f));
                }
                break;
            case Beads:
                var rb = new SeededRandom(11);
                Vector3[] beadColours = { t, new(1f, 0.55f, 0.7f), new(0.5f, 0.8f, 1f), new(1f, 0.85f, 0.4f), new(0.65f, 0.9f, 0.55f) };
                for (int i = 0; i < 14; i++)
                {
                    float a = i * 2.4f, r = 14 + 5.2f * i;
                    p.Ball(c + MathF.Cos(a) * r * 0.9f, c + MathF.Sin(a) * r * 0.7f, 15 + rb.Next() * 6, beadColours[i % beadColours.Length], 0.5f);
                }
                break;
            case Sprinkles:
                var rs = new SeededRandom(13);
                Vector3[] sc = { new(1f, 0.45f, 0.6f), new(0.45f, 0.7f, 1f), new(1f, 0.85f, 0.35f), new(0.55f, 0.9f, 0.6f), new(0.8f, 0.6f, 1f) };
                for (int i = 0; i < 22; i++)
                {
                    float x = c + (rs.Next() - 0.5f) * 140, y = c + (rs.Next() - 0.5f) * 140, a = rs.Next() * MathF.PI;
                    p.Capsule(x, y, a, 18, 6, sc[i % sc.Length]);
                }
                break;
            case Stars:
                p.Star(c - 20, c - 10, 50, new Vector3(1f, 0.85f, 0.3f));
                p.Star(c + 46, c + 42, 26, new Vector3(1f, 0.6f, 0.75f));
                p.Star(c + 40, c - 52, 20, new Vector3(0.55f, 0.8f, 1f));
                break;
            case Hearts:
                p.Heart(c - 10, c - 6, 52, new Vector3(1f, 0.35f, 0.5f));
                p.Heart(c + 50, c + 48, 24, new Vector3(1f, 0.65f, 0.8f));
                p.Heart(c + 48, c - 50, 20, new Vector3(0.85f, 0.55f, 1f));
                break;
            default:
                throw new ArgumentException($"No ingredient picture called '{name}'", nameof(name));
        }
        return p.ToTexture("Ingredient " + name);
    }

    /// <summary>The mixing bowl after step <paramref name="step"/> of <paramref name="steps"/> (1-based; 0 is the empty bowl): the slime
    /// rises and its streaks of <paramref name="streak"/> melt into the <paramref name="body"/> colour as it is stirred.</summary>
    public static Texture2D BowlStep(int step, int steps, Color body, Color streak)
    {
        if (steps <= 0 || step < 0 || step > steps) throw new ArgumentOutOfRangeException(nameof(step), $"step {step} of {steps}");
        var p = new Rgba(Size, Size);
        float f = step / (float)steps;
        float c = Size / 2f;
        var b = new Vector3(body.r, body.g, body.b);
        var s = new Vector3(streak.r, streak.g, streak.b);
        // Bowl: the lower half of an ellipse, glossy lilac glass.
        float bowlCy = c - 24, rx = 86, ry = 100;
        p.Shade((x, y) =>
        {
            float dx = (x - c) / rx, dy = (y - bowlCy) / ry;
            float d = dx * dx + dy * dy;
            if (y < bowlCy || d > 1) return null;
            float rim = MathF.Sqrt(d);
            // The slime inside: up to a level that rises with the steps, with streaks that fade as it is stirred.
            float level = bowlCy + ry * (1 - 0.85f * f);
            if (step > 0 && y > level && rim < 0.9f)
            {
                float swirl = MathF.Sin((x - c) * 0.09f + MathF.Sin((y - bowlCy) * 0.08f) * 2.5f + step);
                float streakAmount = (1 - f) * Palette.Smooth(0.2f, 0.8f, swirl);
                var col = Mix(b, s, streakAmount);
                float shade = 0.85f + 0.25f * (1 - rim);
                return (col * shade, 1f);
            }
            var glass = Mix(new Vector3(0.86f, 0.8f, 1f), new Vector3(0.7f, 0.62f, 0.95f), rim);
            return (glass, 0.75f + 0.25f * rim);
        });
        p.Ellipse(c, bowlCy, rx, 9, new Vector3(0.78f, 0.7f, 0.98f), 1f);
        if (step > 0) p.Ellipse(c, bowlCy, rx - 8, 5, Mix(b, new Vector3(1, 1, 1), 0.15f), f > 0.95f ? 1f : 0.55f);
        p.Ellipse(c - 54, bowlCy + 36, 8, 22, new Vector3(1, 1, 1), 0.6f);
        if (step == steps) { p.Sparkle(c + 48, bowlCy - 22, 16, new Vector3(1, 1, 1)); p.Sparkle(c - 20, bowlCy - 34, 10, new Vector3(1, 1, 1)); }
        return p.ToTexture($"Bowl step {step} of {steps}");
    }

    /// <summary>The card behind the stirring panel (480 × 350, the panel's own shape): a soft pastel rounded card,
    /// pink for a base's four ingredients, lilac for a decoration's five, plain between creations.</summary>
    public static Texture2D Panel(int slots)
    {
        const int W = 480, H = 350;
        var p = new Rgba(W, H);
        var (top, bottom) = slots switch
        {
            4 => (new Vector3(1f, 0.93f, 0.97f), new Vector3(1f, 0.85f, 0.92f)),
            5 => (new Vector3(0.96f, 0.93f, 1f), new Vector3(0.89f, 0.85f, 1f)),
            _ => (new Vector3(0.98f, 0.97f, 1f), new Vector3(0.94f, 0.93f, 0.98f)),
        };
        p.RoundRect(W / 2f, H / 2f, W / 2f - 3, H / 2f - 3, 40, top, bottom, 0.97f);
        // A soft gloss along the top edge.
        p.RoundRect(W / 2f, 26, W / 2f - 40, 10, 10, new Vector3(1, 1, 1), new Vector3(1, 1, 1), 0.5f);
        return p.ToTexture(slots == 0 ? "Stir panel" : $"Stir panel {slots}");
    }

    // ---- shapes ----

    static void Bottle(Rgba p, float c, float scale, Vector3 body, Vector3 cap, Vector3 label)
    {
        // Canvas y runs top-down: the body sits low, the cap and the nozzle above it.
        float w = 40 * scale, h = 56 * scale, cy = c + 22;
        var dark = new Vector3(0.2f, 0.2f, 0.3f);
        p.RoundRect(c, cy - h - 18 * scale, 7 * scale, 14 * scale, 4, cap, Mix(cap, dark, 0.3f), 1f);
        p.RoundRect(c, cy - h + 2, 20 * scale, 14 * scale, 6, cap, Mix(cap, dark, 0.3f), 1f);
        p.RoundRect(c, cy, w, h, 18 * scale, body, Mix(body, new Vector3(0.6f, 0.6f, 0.75f), 0.35f), 1f);
        p.RoundRect(c, cy + 6, w - 4, 18 * scale, 6, label, Mix(label, new Vector3(0.3f, 0.3f, 0.5f), 0.25f), 0.95f);
        p.Ellipse(c - w * 0.55f, cy - 10, 6 * scale, 30 * scale, new Vector3(1, 1, 1), 0.7f);
    }

    static void Drop(Rgba p, float cx, float cy, float r, Vector3 col)
    {
        // A round body with a point on top (the union of a disc and a triangle-ish taper).
        p.Shade((x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            bool inside = d < r;
            if (!inside && dy < 0 && -dy < r * 1.6f)
            {
                float half = r * (1 + dy / (r * 1.6f));
                inside = MathF.Abs(dx) < half * 0.95f;
            }
            if (!inside) return null;
            float light = Math.Clamp(1.1f - 0.5f * (dx + r * 0.3f) / r - 0.3f * (cy - y) / r, 0.5f, 1.15f);
            return (col * light, 1f);
        });
        p.Ellipse(cx - r * 0.35f, cy - r * 0.1f, r * 0.18f, r * 0.32f, new Vector3(1, 1, 1), 0.8f);
    }

    static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>A straight RGBA canvas with a transparent ground (rows bottom to top, as textures keep them).</summary>
    sealed class Rgba
    {
        readonly int _w, _h;
        readonly Vector4[] _px;
        public Rgba(int w, int h) { _w = w; _h = h; _px = new Vector4[w * h]; }

        /// <summary>Paints, over what is there, every pixel the function gives a colour and coverage for
        /// (sampled 2 × 2 per pixel, so edges are smooth).</summary>
        public void Shade(Func<float, float, (Vector3 c, float a)?> f)
        {
            for (int y = 0; y < _h; y++)
            {
                // Canvas y runs top-down for drawing; the texture keeps rows bottom-up.
                int row = (_h - 1 - y) * _w;
                for (int x = 0; x < _w; x++)
                {
                    Vector3 sum = default; float cover = 0;
                    for (int s = 0; s < 4; s++)
                    {
                        float sx = x + 0.25f + 0.5f * (s & 1), sy = y + 0.25f + 0.5f * (s >> 1);
                        if (f(sx, sy) is { } hit) { sum += hit.c * hit.a; cover += hit.a; }
                    }
                    if (cover <= 0) continue;
                    float a = cover / 4f;
                    var col = sum / cover;
                    ref var dst = ref _px[row + x];
                    float outA = a + dst.W * (1 - a);
                    var outC = (col * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / MathF.Max(outA, 1e-6f);
                    dst = new Vector4(outC, outA);
                }
            }
        }

        public void RoundRect(float cx, float cy, float hw, float hh, float r, Vector3 top, Vector3 bottom, float alpha)
        {
            // (cx, cy) is the centre in top-down canvas coordinates; the colour runs from top to bottom.
            Shade((x, y) =>
            {
                float qx = MathF.Abs(x - cx) - (hw - r), qy = MathF.Abs(y - cy) - (hh - r);
                float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
                if (outside > 0) return null;
                float t = Math.Clamp((y - (cy - hh)) / (2 * hh), 0, 1);
                float edge = Math.Clamp(-outside / 6f, 0, 1);
                return (Mix(top, bottom, t) * (0.92f + 0.08f * edge), alpha);
            });
        }

        public void Ellipse(float cx, float cy, float rx, float ry, Vector3 c, float alpha)
            => Shade((x, y) => { float dx = (x - cx) / rx, dy = (y - cy) / ry; return dx * dx + dy * dy <= 1 ? (c, alpha) : null; });

        /// <summary>A glossy ball: lit from the top left, a darker rim and a white highlight.</summary>
        public void Ball(float cx, float cy, float r, Vector3 c, float gloss, float squash = 1f, float ambient = 0.35f)
        {
            Shade((x, y) =>
            {
                float dx = (x - cx) / r, dy = (y - cy) / (r * squash);
                float d2 = dx * dx + dy * dy;
                if (d2 > 1) return null;
                float nz = MathF.Sqrt(1 - d2);
                float light = Math.Clamp(ambient + (1 - ambient) * (nz * 0.8f - dx * 0.3f - dy * 0.35f), ambient * 0.7f, 1.1f);
                var col = c * light;
                float hx = dx + 0.35f, hy = dy + 0.4f;
                float shine = MathF.Exp(-(hx * hx + hy * hy) * 18f) * gloss * 1.4f;
                return (col + new Vector3(shine), 1f);
            });
        }

        public void Capsule(float cx, float cy, float angle, float halfLen, float r, Vector3 c)
        {
            float ux = MathF.Cos(angle), uy = MathF.Sin(angle);
            Shade((x, y) =>
            {
                float px = x - cx, py = y - cy;
                float t = Math.Clamp(px * ux + py * uy, -halfLen, halfLen);
                float dx = px - ux * t, dy = py - uy * t;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r) return null;
                float side = (dx * -uy + dy * ux) / r;
                return (c * (1.05f - 0.35f * MathF.Abs(side) - 0.15f * side), 1f);
            });
        }

        public void Sparkle(float cx, float cy, float size, Vector3 c)
        {
            Shade((x, y) =>
            {
                float dx = MathF.Abs(x - cx), dy = MathF.Abs(y - cy);
                // A four-pointed star: |x|^0.5 + |y|^0.5 < size^0.5.
                float v = MathF.Sqrt(dx / size) + MathF.Sqrt(dy / size);
                return v < 1 ? (c, Math.Clamp((1 - v) * 3f, 0, 1)) : null;
            });
        }

        public void Star(float cx, float cy, float r, Vector3 c)
        {
            Shade((x, y) =>
            {
                float dx = x - cx, dy = cy - y;
                float a = MathF.Atan2(dy, dx) - MathF.PI / 2;
                float sector = MathF.PI * 2 / 5;
                float k = MathF.Abs(((a % sector) + sector) % sector - sector / 2) / (sector / 2);
                float edge = r * (0.45f + 0.55f * k * k);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > edge) return null;
                float light = 1.05f - 0.3f * (d / edge) + 0.15f * (-dx - dy) / r;
                return (c * light, 1f);
            });
            Ellipse(cx - r * 0.2f, cy - r * 0.2f, r * 0.12f, r * 0.2f, new Vector3(1, 1, 1), 0.7f);
        }

        public void Heart(float cx, float cy, float r, Vector3 c)
        {
            Shade((x, y) =>
            {
                float u = (x - cx) / r, v = (cy - y) / r + 0.25f;
                float q = u * u + v * v - 0.55f;
                if (q * q * q - u * u * v * v * v > 0) return null;
                float light = 1.05f - 0.25f * (u + 0.3f) - 0.2f * (0.5f - v);
                return (c * Math.Clamp(light, 0.6f, 1.15f), 1f);
            });
            Ellipse(cx - r * 0.35f, cy - r * 0.25f, r * 0.1f, r * 0.18f, new Vector3(1, 1, 1), 0.75f);
        }

        public Texture2D ToTexture(string name)
        {
            return PixelBytes.Fill(new Texture2D(_w, _h) { name = name, wrapMode = TextureWrapMode.Clamp }, _px);
        }
    }
}
