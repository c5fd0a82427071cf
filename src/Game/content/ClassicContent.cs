using System.Numerics;
using Gloop.Game.Modes;

namespace Gloop.Game.Content;

/// <summary>The pictures, meshes, colours and names of the classic maker, its jars and its play scene, made by
/// deterministic code and kept in the asset library once made. Surface pictures tile seamlessly (the scenes
/// repeat them 2 to 18 times); jar and decoration pictures carry alpha.</summary>
public static class ClassicContent
{
    public const int Size = 256;

    /// <summary>The colours offered in the maker, as the list stores them (RRGGBBAA).</summary>
    public static readonly string[] ColorCodes =
    {
        "FF6F9CFF", "FF8A5CFF", "FFD23FFF", "9BE15DFF", "3FD8B8FF", "4FC3F7FF",
        "6C8CFFFF", "B388FFFF", "F06BFFFF", "FF5252FF", "FFB3C7FF", "B2F7EFFF",
    };

    /// <summary>Names offered when the user skips naming (the last one is never drawn, so it is a spare).</summary>
    public static readonly string[] SlimeNames =
    {
        "Bubblegum", "Squishy", "Gloopy", "Marshmallow", "Jellybean", "Wobbles", "Sprinkles", "Noodle",
        "Sugarplum", "Puddle", "Mochi", "Blobby", "Cupcake", "Fizz", "Taffy", "Pudding", "Slimey",
    };

    /// <summary>Names of the six decorations, in picture order.</summary>
    public static readonly string[] DecorationNames = { "Stars", "Hearts", "Confetti", "Sprinkles", "Pearls", "Glitter" };

    /// <summary>Kinds of the maker's eight bases, by base index.</summary>
    public static readonly SlimeType[] BaseKinds =
    {
        SlimeType.Classic, SlimeType.Organic, SlimeType.Virus, SlimeType.Tissues,
        SlimeType.Stony, SlimeType.Abstract, SlimeType.AlienSkin, SlimeType.Shiny,
    };

    /// <summary>Kinds of the jar pictures, by picture index.</summary>
    public static readonly SlimeType[] JarKinds =
    {
        SlimeType.Classic, SlimeType.Organic, SlimeType.Virus, SlimeType.Tissues,
        SlimeType.Stony, SlimeType.AlienSkin, SlimeType.Abstract, SlimeType.Shiny,
    };

    static readonly object Gate = new();

    static T Cached<T>(string path, Func<T> make) where T : class
    {
        lock (Gate)
        {
            if (Assets.Made<T>(path) is { } made) return made;
            var t = make();
            Assets.Register(path, t);
            return t;
        }
    }

    // ---- surface pictures ----

    /// <summary>The tileable surface picture of a kind: light, mostly neutral, so that the slime's colour tints it.</summary>
    public static Texture2D KindPicture(SlimeType kind) => Cached("Textures/Classic " + kind, () => MakeKind(kind, 0));

    /// <summary>The maker's base pictures, by base index.</summary>
    public static Texture2D[] BasePictures() => BaseKinds.Select(KindPicture).ToArray();

    /// <summary>The play scene's pictures by the jar index of a kind (user-made slimes).</summary>
    public static Texture2D[] UserPictures() => JarKinds.Select(KindPicture).ToArray();

    /// <summary>Pictures of the predefined slimes, by texture number: the eight kinds in three colourways, with
    /// the flare (18) and glitter (20) looks in their places.</summary>
    public static Texture2D[] PredefinedPictures()
    {
        var r = new Texture2D[24];
        for (int i = 0; i < r.Length; i++)
        {
            int k = i;
            r[i] = i switch
            {
                18 => Cached("Textures/Classic Flare", MakeFlare),
                20 => Cached("Textures/Classic Glitter", () => MakeGlitter(20)),
                _ => i < 8 ? KindPicture(JarKinds[i]) : Cached("Textures/Classic Predefined " + i, () => MakeKind(JarKinds[k % 8], k / 8)),
            };
        }
        return r;
    }

    public static Texture2D GlitterPicture() => Cached("Textures/Classic Glitter", () => MakeGlitter(20));

    static Texture2D MakeKind(SlimeType kind, int colourway)
    {
        var noise = new Noise(1000 + (int)kind * 37 + colourway * 7);
        Vector3 tintA = colourway switch { 1 => new(1f, 0.85f, 0.95f), 2 => new(0.85f, 0.95f, 1f), _ => Vector3.One };
        var tex = Fill("Classic " + kind + (colourway > 0 ? " " + colourway : ""), (u, v) =>
        {
            Vector3 c;
            switch (kind)
            {
                case SlimeType.Classic:
                {
                    // Soft swirls of milky light, like clear glue with a few bubbles.
                    float x = u * 4, y = v * 4;
                    noise.Warp(ref x, ref y, 4, 4, 0.8f);
                    float s = 0.5f + 0.5f * noise.Fbm(x, y, 4, 4, 3);
                    c = Vector3.Lerp(new(0.86f, 0.88f, 0.92f), Vector3.One, s);
                    break;
                }
                case SlimeType.Organic:
                {
                    // Soft round cells with wobbly walls.
                    float wu = u + 0.025f * noise.Fbm(u * 4, v * 4, 4, 4, 3, 0.5f, 5), wv = v + 0.025f * noise.Fbm(u * 4, v * 4, 4, 4, 3, 0.5f, 9);
                    float d = Cells(wu, wv, 6, noise, out _);
                    c = Vector3.Lerp(new(0.78f, 0.8f, 0.78f), Vector3.One, Palette.Smooth(0.01f, 0.22f, d));
                    break;
                }
                case SlimeType.Virus:
                {
                    // Spots with bright rims on a soft ground.
                    float d = Cells(u, v, 5, noise, out float id);
                    float spot = 1 - Palette.Smooth(0.22f, 0.3f, 0.5f - d + 0.12f * id);
                    c = Vector3.Lerp(new(0.95f, 0.95f, 0.95f), new(0.62f, 0.6f, 0.66f), spot);
                    break;
                }
                case SlimeType.Tissues:
                {
                    // Fine fibres.
                    float x = u * 8, y = v * 2;
                    noise.Warp(ref x, ref y, 8, 2, 0.5f);
                    float f = noise.Ridged(x, y * 6, 8, 12, 3, 3);
                    c = Vector3.Lerp(new(0.98f, 0.97f, 0.96f), new(0.72f, 0.72f, 0.76f), f);
                    break;
                }
                case SlimeType.Stony:
                {
                    // Marble veins over speckled stone.
                    float x = u * 3, y = v * 3;
                    noise.Warp(ref x, ref y, 3, 3, 1.2f);
                    float vein = noise.Ridged(x, y, 3, 3, 4, 4);
                    float speck = noise.Value(u * 64, v * 64, 64, 64) > 0.86f ? 0.25f : 0f;
                    c = Vector3.Lerp(new(0.9f, 0.9f, 0.9f), new(0.55f, 0.55f, 0.6f), vein * 0.9f + speck);
                    break;
                }
                case SlimeType.Abstract:
                {
                    // Bold pastel bands, swirled.
                    float x = u * 2, y = v * 2;
                    noise.Warp(ref x, ref y, 2, 2, 1.6f);
                    float b = 0.5f + 0.5f * MathF.Sin((x + y) * MathF.PI * 2);
                    c = Palette.CyclicRamp(b * 0.999f, stackalloc Vector3[] { new(1f, 0.86f, 0.93f), new(0.86f, 0.93f, 1f), new(1f, 0.98f, 0.86f), new(0.9f, 1f, 0.9f) });
                    break;
                }
                case SlimeType.AlienSkin:
                {
                    // Scales.
                    float d = Cells(u, v, 9, noise, out float id);
                    float scale = Palette.Smooth(0.0f, 0.25f, d) * (0.85f + 0.15f * id);
                    c = Vector3.Lerp(new(0.6f, 0.62f, 0.58f), new(1f, 1f, 0.97f), scale);
                    break;
                }
                default:
                {
                    // Shiny: pearly sheen with glints.
                    float x = u * 3, y = v * 3;
                    noise.Warp(ref x, ref y, 3, 3, 0.6f);
                    float s = 0.5f + 0.5f * noise.Fbm(x, y, 3, 3, 4);
                    c = Palette.CyclicRamp(s * 0.999f, stackalloc Vector3[] { new(1f, 0.95f, 1f), new(0.92f, 1f, 1f), new(1f, 1f, 0.92f) });
                    if (noise.Value(u * 48, v * 48, 48, 48, 5) > 0.9f) c = Vector3.One * 1.1f;
                    break;
                }
            }
            return (c * tintA, 1f);
        });
        return tex;
    }

    /// <summary>Distance to the nearest cell edge (0..0.5 in cell units) of a wrapping cell pattern, and the
    /// cell's random value.</summary>
    static float Cells(float u, float v, int n, Noise noise, out float id)
    {
        float x = u * n, y = v * n;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float best = 9, second = 9; id = 0;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                int wx = ((gx % n) + n) % n, wy = ((gy % n) + n) % n;
                float jx = noise.Value(wx + 0.5f, wy + 0.5f, n, n, 11), jy = noise.Value(wx + 0.5f, wy + 0.5f, n, n, 23);
                float px = gx + 0.15f + 0.7f * jx, py = gy + 0.15f + 0.7f * jy;
                float d = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
                if (d < best) { second = best; best = d; id = noise.Value(wx + 0.5f, wy + 0.5f, n, n, 41); }
                else if (d < second) second = d;
            }
        return (second - best) * 0.5f;
    }

    static Texture2D MakeFlare()
    {
        // Dark with hot streaks: drawn black and lit by a coloured highlight in the play scene.
        var noise = new Noise(1818);
        return Fill("Classic Flare", (u, v) =>
        {
            float x = u * 3, y = v * 3;
            noise.Warp(ref x, ref y, 3, 3, 1.4f);
            float r = noise.Ridged(x, y, 3, 3, 4, 6);
            return (Vector3.Lerp(new(0.55f, 0.55f, 0.6f), Vector3.One, r), 1f);
        });
    }

    static Texture2D MakeGlitter(int seed)
    {
        var noise = new Noise(seed * 97);
        return Fill("Classic Glitter", (u, v) =>
        {
            float g = noise.Value(u * 96, v * 96, 96, 96, 3);
            float h = noise.Value(u * 96, v * 96, 96, 96, 7);
            float spark = g > 0.8f ? 1f : g > 0.66f ? 0.6f : g > 0.5f ? 0.35f : 0.12f;
            var c = Vector3.Lerp(new(0.3f, 0.3f, 0.36f), Vector3.One, spark) * (0.85f + 0.3f * h);
            return (c, 1f);
        });
    }

    // ---- jar pictures ----

    /// <summary>The slime inside a jar, one per kind in jar order: a light blob with the kind's pattern and a
    /// glossy highlight on a clear background (the jar tints it with the slime's colour).</summary>
    public static Texture2D[] JarPictures() => JarKinds.Select(k => Cached("Textures/Classic Jar " + k, () => MakeJar(k))).ToArray();

    static Texture2D MakeJar(SlimeType kind)
    {
        var surface = KindPicture(kind);
        var src = surface.RawArray;
        return Fill("Classic Jar " + kind, (u, v) =>
        {
            // A soft dome filling the lower part, its top edge wobbling a little.
            float x = (u - 0.5f) * 2f, y = v;
            float top = 0.62f + 0.04f * MathF.Sin(u * 9f) + 0.02f * MathF.Sin(u * 23f + 1f);
            float h = top * (1f - MathF.Pow(MathF.Abs(x), 6f));
            float inside = JarMask(u, v);
            int sx = (int)(u * 2 * Size) % Size, sy = (int)(v * 2 * Size) % Size;
            int i = (sy * Size + sx) * 4;
            var pat = new Vector3(src[i], src[i + 1], src[i + 2]) / 255f;
            // Shade: darker at the bottom and sides, a bright glossy streak near the top.
            float shade = 0.78f + 0.22f * Palette.Smooth(0.05f, 0.5f, y) - 0.12f * x * x;
            float gloss = MathF.Exp(-MathF.Pow((y - (h - 0.08f)) * 22f, 2)) * Palette.Smooth(0.8f, 0.2f, MathF.Abs(x + 0.3f));
            var c = pat * shade + Vector3.One * (gloss * 0.6f);
            return (c, inside);
        });
    }

    /// <summary>The six decorations as the jars show them: the pieces only where the slime is in the jar.</summary>
    public static Texture2D[] JarDecorationPictures()
    {
        var decs = DecorationPictures();
        return Enumerable.Range(0, decs.Length).Select(i => Cached("Textures/Classic Jar Decoration " + DecorationNames[i], () =>
        {
            var src = decs[i].RawArray;
            return Fill("Classic Jar Decoration " + DecorationNames[i], (u, v) =>
            {
                float inside = JarMask(u, v);
                int sx = (int)(u * 1.5f * Size) % Size, sy = (int)(v * 1.5f * Size) % Size;
                int k = (sy * Size + sx) * 4;
                return (new Vector3(src[k], src[k + 1], src[k + 2]) / 255f, src[k + 3] / 255f * Palette.Smooth(0.2f, 1f, inside));
            });
        })).ToArray();
    }

    /// <summary>Where the slime is inside a jar picture (0..1).</summary>
    static float JarMask(float u, float v)
    {
        float x = (u - 0.5f) * 2f;
        float top = 0.62f + 0.04f * MathF.Sin(u * 9f) + 0.02f * MathF.Sin(u * 23f + 1f);
        float h = top * (1f - MathF.Pow(MathF.Abs(x), 6f));
        return Palette.Smooth(0.0f, 0.02f, h - v) * Palette.Smooth(0.0f, 0.03f, v - 0.06f) * Palette.Smooth(0f, 0.03f, 0.97f - MathF.Abs(x));
    }

    // ---- decorations ----

    /// <summary>The six decoration pictures (clear background), tileable.</summary>
    public static Texture2D[] DecorationPictures() =>
        Enumerable.Range(0, DecorationNames.Length).Select(i => Cached("Textures/Classic Decoration " + DecorationNames[i], () => MakeDecoration(i))).ToArray();

    static Texture2D MakeDecoration(int which)
    {
        var t = new Texture2D(Size, Size, mipmaps: true) { name = "Classic Decoration " + DecorationNames[which], wrapMode = TextureWrapMode.Repeat };
        var px = new Vector4[Size * Size];
        var rng = new SeededRandom(700 + which);
        Vector3[] candy =
        {
            new(1f, 0.35f, 0.6f), new(1f, 0.8f, 0.2f), new(0.35f, 0.8f, 1f), new(0.55f, 0.95f, 0.45f), new(0.75f, 0.5f, 1f), new(1f, 0.55f, 0.3f), Vector3.One,
        };
        int count = which switch { 0 => 14, 1 => 12, 2 => 60, 3 => 70, 4 => 26, _ => 220 };
        for (int n = 0; n < count; n++)
        {
            float cx = rng.Range(0f, Size), cy = rng.Range(0f, Size);
            var col = candy[rng.Range(0, candy.Length)];
            float rot = rng.Range(0f, MathF.PI);
            float s = which switch { 0 => rng.Range(10f, 18f), 1 => rng.Range(9f, 15f), 2 => rng.Range(4f, 7f), 3 => rng.Range(7f, 11f), 4 => rng.Range(5f, 9f), _ => rng.Range(1f, 2.6f) };
            if (which == 4) col = Vector3.Lerp(new(1f, 0.96f, 0.92f), col, 0.15f);
            if (which == 5) col = Vector3.Lerp(Vector3.One, col, 0.4f);
            Stamp(px, cx, cy, s + 2, (dx, dy) =>
            {
                float ca = MathF.Cos(rot), sa = MathF.Sin(rot);
                float rx = (dx * ca - dy * sa) / s, ry = (dx * sa + dy * ca) / s;
                float d = which switch
                {
                    0 => StarDistance(rx, ry),
                    1 => HeartDistance(rx, ry),
                    2 => MathF.Max(MathF.Abs(rx) - 1f, MathF.Abs(ry) - 0.6f),
                    3 => MathF.Max(MathF.Abs(rx) - 1f, MathF.Abs(ry) - 0.28f) + 0.28f - MathF.Min(0.28f, 1f - MathF.Abs(rx)) * 0f,
                    _ => MathF.Sqrt(rx * rx + ry * ry) - 1f,
                };
                float a = Math.Clamp(0.5f - d * s, 0f, 1f);
                // Candy shine: lighter towards the top left of every piece.
                float shine = Math.Clamp(0.35f - 0.35f * (rx + ry), 0f, 0.45f);
                var c = Vector3.Lerp(col, Vector3.One, shine) * (0.85f + 0.15f * Math.Clamp(1f - d * -1f, 0f, 1f));
                return new Vector4(c, a);
            });
        }
        return PixelBytes.Fill(t, px);
    }

    static void Stamp(Vector4[] px, float cx, float cy, float r, Func<float, float, Vector4> shape)
    {
        int x0 = (int)MathF.Floor(cx - r), x1 = (int)MathF.Ceiling(cx + r), y0 = (int)MathF.Floor(cy - r), y1 = (int)MathF.Ceiling(cy + r);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var s = shape(x + 0.5f - cx, y + 0.5f - cy);
                if (s.W <= 0) continue;
                int wx = ((x % Size) + Size) % Size, wy = ((y % Size) + Size) % Size;
                ref var d = ref px[wy * Size + wx];
                // "Over" blending with a clear background.
                float a = s.W + d.W * (1 - s.W);
                var c = a > 0 ? (new Vector3(s.X, s.Y, s.Z) * s.W + new Vector3(d.X, d.Y, d.Z) * d.W * (1 - s.W)) / a : Vector3.Zero;
                d = new Vector4(c, a);
            }
    }

    static float StarDistance(float x, float y)
    {
        float a = MathF.Atan2(y, x), r = MathF.Sqrt(x * x + y * y);
        float k = MathF.Cos(MathF.Abs(((a / (2 * MathF.PI / 5) % 1f) + 1f) % 1f - 0.5f) * (2 * MathF.PI / 5));
        float edge = 0.55f + 0.45f * MathF.Pow(k, 12f);
        return r - edge;
    }

    static float HeartDistance(float x, float y)
    {
        y = -y * 1.1f + 0.25f;
        float q = x * x + y * y - 0.6f;
        return (q * q * q - x * x * y * y * y) * 1.2f;
    }

    // ---- environment pictures ----

    /// <summary>Environment pictures for the reflection of the classic slime, in longitude-latitude form (a wide
    /// picture wrapped around the slime): pastel rooms with soft bright windows.</summary>
    public static Texture2D[] EnvironmentPictures() =>
        Enumerable.Range(0, 4).Select(i => Cached("Textures/Classic Environment " + i, () => MakeEnvironment(i))).ToArray();

    static Texture2D MakeEnvironment(int which)
    {
        Vector3[] skies = { new(1f, 0.82f, 0.92f), new(0.8f, 0.9f, 1f), new(1f, 0.95f, 0.8f), new(0.88f, 0.82f, 1f) };
        Vector3[] floors = { new(0.75f, 0.55f, 0.8f), new(0.45f, 0.6f, 0.85f), new(0.9f, 0.65f, 0.5f), new(0.55f, 0.5f, 0.8f) };
        var sky = skies[which]; var floor = floors[which];
        var t = new Texture2D(Size * 2, Size, mipmaps: true) { name = "Classic Environment " + which, wrapMode = TextureWrapMode.Repeat };
        var raw = t.RawArray;
        Parallel.For(0, Size, y =>
        {
            float v = (y + 0.5f) / Size;
            for (int x = 0; x < Size * 2; x++)
            {
                float u = (x + 0.5f) / (Size * 2);
                var c = v > 0.5f ? Vector3.Lerp(Vector3.One, sky, Palette.Smooth(0.5f, 0.95f, v)) : Vector3.Lerp(Vector3.One * 0.95f, floor, Palette.Smooth(0.5f, 0.1f, v));
                // Two soft windows and a round lamp: the bright shapes the glossy slime mirrors.
                for (int k = 0; k < 2; k++)
                {
                    float wx = (u - (0.2f + 0.45f * k + 0.05f * which)) * 8f, wy = (v - 0.68f) * 5f;
                    float win = Palette.Smooth(1.1f, 0.8f, MathF.Max(MathF.Abs(wx), MathF.Abs(wy)));
                    float bars = MathF.Abs(wx) < 0.06f || MathF.Abs(wy) < 0.08f ? 0.3f : 0f;
                    c = Vector3.Lerp(c, Vector3.One * 1.4f, win * (1 - bars));
                }
                float lx = (u - 0.55f) * 10f, ly = (v - 0.9f) * 8f;
                c += Vector3.One * (0.6f * MathF.Exp(-(lx * lx + ly * ly)));
                int i = (y * Size * 2 + x) * 4;
                PixelBytes.Put(raw, i, c, 1f);
            }
        });
        t.Apply();
        return t;
    }

    // ---- helpers ----

    static Texture2D Fill(string name, Func<float, float, (Vector3 c, float a)> f)
    {
        var t = new Texture2D(Size, Size, mipmaps: true) { name = name, wrapMode = TextureWrapMode.Repeat };
        var raw = t.RawArray;
        Parallel.For(0, Size, y =>
        {
            float v = (y + 0.5f) / Size;
            for (int x = 0; x < Size; x++)
            {
                var (c, a) = f((x + 0.5f) / Size, v);
                int i = (y * Size + x) * 4;
                PixelBytes.Put(raw, i, c, a);
            }
        });
        t.Apply();
        return t;
    }

    // ---- buttons ----

    /// <summary>A glossy candy ball for a choice button: the surface picture (or plain white) tinted, shaded as a
    /// sphere with a bright highlight, an optional decoration over it, on a clear background.</summary>
    public static Texture2D Ball(string name, Texture2D? surface, Color tint, Texture2D? overlay = null, int size = 160)
        => Cached("Textures/Classic Ball " + name, () => MakeBall(name, surface, tint, overlay, size));

    static Texture2D MakeBall(string name, Texture2D? surface, Color tint, Texture2D? overlay, int size)
    {
        var t = new Texture2D(size, size, mipmaps: true) { name = "Classic Ball " + name, wrapMode = TextureWrapMode.Clamp };
        var raw = t.RawArray;
        var L = Vector3.Normalize(new Vector3(-0.5f, 0.6f, 0.62f));
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                float nx = (x + 0.5f) / size * 2 - 1, ny = (y + 0.5f) / size * 2 - 1;
                float r2 = nx * nx + ny * ny;
                float a = Math.Clamp((1f - MathF.Sqrt(r2)) * size * 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                if (a <= 0) { raw[i] = raw[i + 1] = raw[i + 2] = 255; raw[i + 3] = 0; continue; }
                float nz = MathF.Sqrt(MathF.Max(0, 1 - r2));
                var n = new Vector3(nx, ny, nz);
                // The picture wraps over the ball (a little magnified towards the rim).
                float u = 0.5f + nx * 0.5f * (1.2f - 0.2f * nz), v = 0.5f + ny * 0.5f * (1.2f - 0.2f * nz);
                var baseC = surface != null ? Sample(surface, u, v) : Vector4.One;
                var c = new Vector3(baseC.X * tint.r, baseC.Y * tint.g, baseC.Z * tint.b);
                if (overlay != null)
                {
                    var o = Sample(overlay, u * 0.75f, v * 0.75f);
                    c = Vector3.Lerp(c, new Vector3(o.X, o.Y, o.Z), o.W);
                }
                float diff = 0.55f + 0.45f * MathF.Max(0, Vector3.Dot(n, L));
                var h = Vector3.Normalize(L + Vector3.UnitZ);
                float shine = MathF.Pow(MathF.Max(0, Vector3.Dot(n, h)), 60f) * 0.9f;
                float rim = MathF.Pow(1 - nz, 3f) * 0.25f;
                c = c * diff + Vector3.One * (shine + rim);
                PixelBytes.Put(raw, i, c, a);
            }
        });
        t.Apply();
        return t;
    }

    static Vector4 Sample(Texture2D t, float u, float v)
    {
        int x = (int)(((u % 1f) + 1f) % 1f * t.width) % t.width, y = (int)(((v % 1f) + 1f) % 1f * t.height) % t.height;
        int i = (y * t.width + x) * 4;
        var r = t.RawArray;
        return new Vector4(r[i], r[i + 1], r[i + 2], r[i + 3]) / 255f;
    }

    // ---- meshes ----

    /// <summary>A UV sphere of radius 0.5 around the origin: <paramref name="slices"/> around, <paramref name="stacks"/>
    /// from pole to pole; the seam column is doubled so the picture wraps cleanly.</summary>
    public static Mesh Sphere(int slices = 40, int stacks = 28)
    {
        var verts = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<int>();
        for (int j = 0; j <= stacks; j++)
        {
            float v = j / (float)stacks, phi = v * MathF.PI;
            for (int i = 0; i <= slices; i++)
            {
                float u = i / (float)slices, th = u * 2 * MathF.PI;
                verts.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)) * 0.5f);
                uvs.Add(new Vector2(u, v));
            }
        }
        int row = slices + 1;
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < slices; i++)
            {
                int a = j * row + i, b = a + 1, c = a + row, d = c + 1;
                tris.Add(a); tris.Add(c); tris.Add(b);
                tris.Add(b); tris.Add(c); tris.Add(d);
            }
        var m = new Mesh { name = "Classic Sphere" };
        m.SetVertices(verts.ToArray()); m.SetUVs(uvs.ToArray()); m.SetTriangles(tris.ToArray());
        m.RecalculateNormals(); m.RecalculateBounds();
        return m;
    }

    /// <summary>A flat sheet of <paramref name="n"/> × <paramref name="n"/> cells, one unit wide, facing the viewer.</summary>
    public static Mesh Sheet(int n = 48)
    {
        var verts = new Vector3[(n + 1) * (n + 1)]; var uvs = new Vector2[verts.Length];
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                verts[j * (n + 1) + i] = new Vector3(i / (float)n - 0.5f, j / (float)n - 0.5f, 0);
                uvs[j * (n + 1) + i] = new Vector2(i / (float)n, j / (float)n);
            }
        var tris = new int[n * n * 6];
        int k = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                tris[k++] = a; tris[k++] = c; tris[k++] = d;
                tris[k++] = d; tris[k++] = b; tris[k++] = a;
            }
        var m = new Mesh { name = "Classic Sheet" };
        m.SetVertices(verts); m.SetUVs(uvs); m.SetTriangles(tris);
        m.RecalculateNormals(); m.RecalculateBounds();
        return m;
    }
}
