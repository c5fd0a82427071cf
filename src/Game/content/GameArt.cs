using System.Numerics;

namespace Gloop.Game.Content;

/// <summary>The pictures of the side games, the coin header and the picture slime, painted by code: glossy
/// bubble-wrap cells (whole and popped), iridescent soap bubbles, a shiny coin, white icons for the round buttons, and
/// soft pastel backdrops. Each is made once and kept in the asset library under "Textures/Games/".</summary>
public static class GameArt
{
    /// <summary>Paints an RGBA picture pixel by pixel; the shader gets u, v in 0..1 (v up) and returns straight colour
    /// and alpha.</summary>
    public static Texture2D Paint(string name, int w, int h, Func<float, float, Vector4> shader)
    {
        var cached = Assets.Load<Texture2D>("Textures/Games/" + name);
        if (cached != null) return cached;
        var t = new Texture2D(w, h) { name = name, wrapMode = TextureWrapMode.Clamp };
        var px = t.RawArray;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = shader((x + 0.5f) / w, (y + 0.5f) / h);
                int i = (y * w + x) * 4;
                PixelBytes.Put(px, i, new Vector3(c.X, c.Y, c.Z), c.W);
            }
        t.Apply();
        Assets.Register("Textures/Games/" + name, t);
        return t;
    }

    static float Smooth(float e0, float e1, float x) { float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f); return t * t * (3 - 2 * t); }
    static Vector3 Hex(uint rgb) => Palette.Hex(rgb);

    public static Sprite Sprite(Texture2D t, float pixelsPerUnit) => new(t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>A whole bubble-wrap cell: a clear, slightly blue plastic dome with a bright highlight.</summary>
    public static Texture2D WrapBubble() => Paint("WrapBubble", 128, 128, (u, v) =>
    {
        float x = u * 2 - 1, y = v * 2 - 1, r2 = x * x + y * y, r = MathF.Sqrt(r2);
        float cover = Smooth(0.97f, 0.92f, r);
        if (cover <= 0) return default;
        float z = MathF.Sqrt(MathF.Max(0, 1 - MathF.Min(r2, 1)));
        var n = Vector3.Normalize(new Vector3(x, y, z * 1.4f));
        var l = Vector3.Normalize(new Vector3(-0.5f, 0.6f, 0.65f));
        float diff = MathF.Max(0, Vector3.Dot(n, l));
        float shine = MathF.Pow(MathF.Max(0, Vector3.Dot(Vector3.Normalize(l + Vector3.UnitZ), n)), 40);
        float rim = Smooth(0.6f, 0.95f, r);
        var baseC = Vector3.Lerp(Hex(0xD8F1FF), Hex(0x9FD4F5), 0.35f + 0.5f * (1 - diff));
        var c = baseC * (0.85f + 0.25f * diff) + new Vector3(shine * 1.2f);
        // A small second glint low on the right, as on a real dome.
        float g2 = Smooth(0.16f, 0.0f, Vector2.Distance(new Vector2(x, y), new Vector2(0.42f, -0.45f)));
        c += new Vector3(0.5f * g2);
        float a = (0.45f + 0.35f * rim + 0.5f * shine + 0.3f * g2) * cover;
        return new Vector4(Vector3.Min(c, Vector3.One), MathF.Min(a, 1f));
    });

    /// <summary>A popped cell: the flattened, crinkled film with a little wrinkled shine.</summary>
    public static Texture2D WrapPopped() => Paint("WrapPopped", 128, 128, (u, v) =>
    {
        float x = u * 2 - 1, y = v * 2 - 1, r = MathF.Sqrt(x * x + y * y);
        float ang = MathF.Atan2(y, x);
        float edge = 0.9f + 0.05f * MathF.Sin(ang * 7 + 1.3f) + 0.03f * MathF.Sin(ang * 13);
        float cover = Smooth(edge, edge - 0.06f, r);
        if (cover <= 0) return default;
        float crease = MathF.Abs(MathF.Sin(ang * 5 + r * 6)) * Smooth(0.15f, 0.7f, r);
        float shine = MathF.Pow(MathF.Max(0, MathF.Sin(ang * 3 + 0.7f + r * 4)), 12) * Smooth(0.2f, 0.6f, r);
        var c = Vector3.Lerp(Hex(0xCFE6F5), Hex(0xA9C9E2), crease) + new Vector3(0.6f * shine);
        float a = (0.22f + 0.22f * crease + 0.45f * shine + 0.25f * Smooth(edge - 0.15f, edge, r)) * cover;
        return new Vector4(Vector3.Min(c, Vector3.One), MathF.Min(a, 1f));
    });

    /// <summary>The plastic sheet under the cells: a rounded, see-through panel with a soft sheen.</summary>
    public static Texture2D WrapSheet() => WrapSheet(256, 320);

    /// <summary>The film of a bubble sheet <paramref name="w"/> × <paramref name="h"/> pixels: its rounded corners keep
    /// the same size in pixels whatever the sheet's shape.</summary>
    public static Texture2D WrapSheet(int w, int h) => Paint(w == 256 && h == 320 ? "WrapSheet" : $"WrapSheet {w}x{h}", w, h, (u, v) =>
    {
        float cu = 36f / w, cv = 36f / h;
        float dx = MathF.Max(0, MathF.Abs(u - 0.5f) * 2 - (1 - cu)) / cu, dy = MathF.Max(0, MathF.Abs(v - 0.5f) * 2 - (1 - cv)) / cv;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float cover = Smooth(1f, 0.93f, d);
        if (cover <= 0) return default;
        float sheen = 0.5f + 0.5f * MathF.Sin((u * 0.8f + v) * 9f);
        var c = Vector3.Lerp(Hex(0xE9F6FF), Hex(0xFFFFFF), 0.3f * sheen);
        float a = (0.55f + 0.1f * sheen + 0.25f * Smooth(0.7f, 1f, d)) * cover;
        return new Vector4(c, a);
    });

    /// <summary>A soap bubble: nearly clear in the middle, a thin film of shifting rainbow colours towards the rim,
    /// a window-shaped highlight at the top left and a small glint at the bottom right.</summary>
    public static Texture2D SoapBubble() => Paint("SoapBubble", 256, 256, (u, v) =>
    {
        float x = u * 2 - 1, y = v * 2 - 1, r = MathF.Sqrt(x * x + y * y);
        float cover = Smooth(1f, 0.965f, r);
        if (cover <= 0) return default;
        float ang = MathF.Atan2(y, x);
        // Film thickness: thinner at the top (it drains), gently swirled; the colours are those of a thin film.
        float thick = 0.45f * r * r + 0.3f * (1 - v) + 0.07f * MathF.Sin(ang * 2 + r * 3) + 0.04f * MathF.Sin(ang * 5 - 2);
        var film = Palette.Hsv((thick * 1.4f + 0.55f) % 1f, 0.5f, 1f);
        float fres = MathF.Pow(Smooth(0.35f, 1f, r), 2.2f);
        // A soft crescent of window light at the top left, a small glint at the bottom right.
        float crescent = Smooth(0.2f, 0.0f, MathF.Abs(r - 0.74f)) * Smooth(-0.1f, 0.8f, (-x + y) * 0.7f) * 0.9f;
        float hl = Smooth(0.16f, 0.02f, Vector2.Distance(new Vector2(x, y), new Vector2(-0.42f, 0.46f)));
        float hl2 = Smooth(0.09f, 0.0f, Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, -0.5f)));
        float rimLine = Smooth(0.9f, 0.985f, r) * Smooth(1f, 0.97f, r);
        float white = MathF.Min(1, hl + hl2 + crescent * 0.6f);
        var c = Vector3.Lerp(film, Vector3.One, white * 0.95f + 0.2f * rimLine);
        float a = (0.025f + 0.55f * fres + 0.9f * hl + 0.8f * hl2 + 0.45f * crescent + 0.35f * rimLine) * cover;
        return new Vector4(c, MathF.Min(a, 0.95f));
    });

    /// <summary>A droplet of the burst when a soap bubble pops.</summary>
    public static Texture2D Droplet() => Paint("Droplet", 32, 32, (u, v) =>
    {
        float x = u * 2 - 1, y = v * 2 - 1, r = MathF.Sqrt(x * x + y * y);
        float a = Smooth(1f, 0.3f, r);
        var c = Vector3.Lerp(Vector3.One, Hex(0xBFEFFF), Smooth(0.1f, 0.9f, r));
        return new Vector4(c, a * 0.9f);
    });

    /// <summary>A shiny gold coin with a bevelled rim and a raised star.</summary>
    public static Texture2D Coin() => Paint("Coin", 128, 128, (u, v) =>
    {
        float x = u * 2 - 1, y = v * 2 - 1, r = MathF.Sqrt(x * x + y * y);
        float cover = Smooth(0.98f, 0.93f, r);
        if (cover <= 0) return default;
        var gold = Hex(0xFFC93C); var deep = Hex(0xE89A0C); var light = Hex(0xFFF1A8);
        float bevel = Smooth(0.74f, 0.8f, r) * Smooth(0.95f, 0.88f, r);
        float lightDir = (-x + y) * 0.5f + 0.5f;
        var c = Vector3.Lerp(deep, gold, 0.4f + 0.6f * lightDir);
        if (r > 0.76f) c = Vector3.Lerp(c, Vector3.Lerp(deep, light, lightDir), bevel);
        // The star: five points, raised (lit from the top left).
        float ang = MathF.Atan2(y, x) - MathF.PI / 2;
        float f = ang * 5f / (2 * MathF.PI); f -= MathF.Floor(f);
        float tip = MathF.Abs(f - 0.5f) * 2;
        float edgeR = 0.25f + 0.31f * tip * tip;
        float star = Smooth(edgeR + 0.02f, edgeR - 0.02f, r);
        var starC = Vector3.Lerp(gold, light, Math.Clamp(lightDir + 0.25f * (1 - r / MathF.Max(edgeR, 0.01f)), 0f, 1f));
        c = Vector3.Lerp(c, starC, star * 0.95f);
        // A soft arc of light along the upper left of the face, and a dark line around the star.
        float arc = Smooth(0.08f, 0f, MathF.Abs(r - 0.62f)) * Smooth(0.1f, 0.7f, -x + y) * 0.45f;
        float outline = Smooth(0.035f, 0.0f, MathF.Abs(r - edgeR)) * (r < 0.7f ? 1f : 0f);
        c = Vector3.Lerp(c, deep * 0.85f, outline * 0.6f) + new Vector3(arc);
        return new Vector4(Vector3.Min(c, Vector3.One), cover);
    });

    /// <summary>White icons for the round buttons: "home", "camera", "reset", "back", "picture", "menu".</summary>
    public static Texture2D Icon(string kind) => Paint("Icon_" + kind, 96, 96, (u, v) =>
    {
        float x = u * 2 - 1, y = v * 2 - 1;
        float d = kind switch
        {
            "home" => Home(x, y),
            "camera" => Camera(x, y),
            "reset" => Reset(x, y),
            "back" => Back(x, y),
            "picture" => PictureIcon(x, y),
            _ => Menu(x, y),
        };
        float a = Smooth(0.03f, -0.03f, d);
        return new Vector4(1, 1, 1, a);
    });

    static float Box(float x, float y, float cx, float cy, float hw, float hh, float round = 0.05f)
    {
        float dx = MathF.Abs(x - cx) - hw + round, dy = MathF.Abs(y - cy) - hh + round;
        return MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0)) + MathF.Min(MathF.Max(dx, dy), 0) - round;
    }

    static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    static float Home(float x, float y)
    {
        float roof = MathF.Max(MathF.Abs(x) * 0.8f + (y - 0.62f) * 0.8f, -(y - 0.02f));
        float body = Box(x, y, 0, -0.28f, 0.45f, 0.34f);
        float door = Box(x, y, 0, -0.42f, 0.13f, 0.2f, 0.02f);
        return MathF.Max(MathF.Min(roof, body), -door);
    }

    static float Camera(float x, float y)
    {
        float body = Box(x, y, 0, -0.08f, 0.72f, 0.45f, 0.14f);
        float top = Box(x, y, -0.1f, 0.42f, 0.24f, 0.12f, 0.05f);
        float lens = Circle(x, y, 0, -0.08f, 0.27f);
        float lensIn = Circle(x, y, 0, -0.08f, 0.16f);
        return MathF.Min(MathF.Max(MathF.Min(body, top), -lens), lensIn);
    }

    static float Reset(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float ring = MathF.Abs(r - 0.52f) - 0.11f;
        float ang = MathF.Atan2(y, x);
        // Open at the top right, an arrow head there.
        if (ang > 0.15f && ang < 1.1f) ring = 1f;
        float head = MathF.Max(MathF.Max(-(y - 0.1f), (x - 0.86f) * 0.9f + (y - 0.1f) * 0.2f), -(x - 0.3f) * 0.9f + (y - 0.1f) * -0.2f);
        head = MathF.Max(MathF.Max(y - 0.5f - (x - 0.58f) * 0, -(y - 0.08f)), MathF.Abs(x - 0.58f) - (0.5f - y) * 0.75f);
        return MathF.Min(ring, head);
    }

    static float Back(float x, float y)
    {
        float shaft = Box(x, y, 0.12f, 0, 0.48f, 0.1f);
        float head = MathF.Max(MathF.Abs(y) - (x + 0.62f) * 0.95f, x - 0.05f);
        return MathF.Min(shaft, MathF.Max(head, -(x + 0.62f)));
    }

    static float PictureIcon(float x, float y)
    {
        float frame = Box(x, y, 0, 0, 0.72f, 0.58f, 0.1f);
        float inner = Box(x, y, 0, 0, 0.58f, 0.44f, 0.04f);
        float hill = MathF.Max(y + 0.44f - 0.5f + MathF.Abs(x + 0.1f) * 0.9f, inner);
        float sun = Circle(x, y, 0.3f, 0.18f, 0.12f);
        return MathF.Min(MathF.Min(MathF.Max(frame, -inner), hill), sun);
    }

    static float Menu(float x, float y)
    {
        float a = Box(x, y, 0, 0.4f, 0.6f, 0.09f), b = Box(x, y, 0, 0, 0.6f, 0.09f), c = Box(x, y, 0, -0.4f, 0.6f, 0.09f);
        return MathF.Min(a, MathF.Min(b, c));
    }

    /// <summary>A soft pastel backdrop: a vertical blend of two colours with big blurred light circles and a few
    /// tiny sparkles. The seed moves the circles.</summary>
    public static Texture2D Backdrop(string name, uint top, uint bottom, int seed) => Paint("Backdrop_" + name, 216, 384, (u, v) =>
    {
        var c = Vector3.Lerp(Hex(bottom), Hex(top), Smooth(0f, 1f, v));
        var rng = new SeededRandom(seed);
        for (int i = 0; i < 9; i++)
        {
            float cx = rng.Next(), cy = rng.Next(), rr = 0.08f + 0.18f * rng.Next();
            float dx = (u - cx) * 0.5625f, dy = v - cy;
            float d = MathF.Sqrt(dx * dx + dy * dy) / rr;
            c += new Vector3(0.045f) * Smooth(1f, 0.1f, d);
        }
        for (int i = 0; i < 24; i++)
        {
            float cx = rng.Next(), cy = rng.Next();
            float dx = (u - cx) * 216, dy = (v - cy) * 384;
            float d2 = dx * dx + dy * dy;
            c += new Vector3(0.5f) * MathF.Exp(-d2 / 1.2f);
        }
        return new Vector4(Vector3.Min(c, Vector3.One), 1);
    });

    /// <summary>The picture slime's own picture before the user picks one: a pastel rainbow with hearts and stars.</summary>
    public static Texture2D DefaultPicture() => Paint("PictureDefault", 256, 256, (u, v) =>
    {
        float x = u * 2 - 1, y = v * 2 - 1;
        var sky = Vector3.Lerp(Hex(0xFFE6F2), Hex(0xDDF1FF), v);
        float r = MathF.Sqrt(x * x + (y + 0.55f) * (y + 0.55f));
        Vector3 c = sky;
        if (y > -0.55f && r > 0.55f && r < 1.15f)
        {
            float band = (r - 0.55f) / 0.6f;
            c = Vector3.Lerp(sky, Palette.Hsv(band * 0.8f, 0.38f, 1f), Smooth(0.56f, 0.59f, r) * Smooth(1.15f, 1.12f, r));
        }
        // Hearts: two discs and a point, at a few places.
        ReadOnlySpan<Vector3> hearts = stackalloc[] { new Vector3(-0.55f, -0.45f, 0.16f), new Vector3(0.5f, -0.5f, 0.2f), new Vector3(0.05f, -0.1f, 0.24f) };
        foreach (var h in hearts)
        {
            float hx = (x - h.X) / h.Z, hy = (y - h.Y) / h.Z;
            float d = MathF.Pow(hx * hx + hy * hy - 1, 3) - hx * hx * hy * hy * hy;
            if (d < 0) c = Vector3.Lerp(Hex(0xFF6FA5), Hex(0xFFB3CF), Math.Clamp(hy * 0.5f + 0.5f, 0, 1));
        }
        ReadOnlySpan<Vector2> stars = stackalloc[] { new Vector2(-0.7f, 0.7f), new Vector2(0.72f, 0.62f), new Vector2(0.1f, 0.82f) };
        foreach (var st in stars)
        {
            float dx = MathF.Abs(x - st.X), dy = MathF.Abs(y - st.Y);
            float d = MathF.Sqrt(dx) + MathF.Sqrt(dy);
            if (d < 0.32f) c = Vector3.Lerp(c, Hex(0xFFE27A), Smooth(0.32f, 0.26f, d));
        }
        return new Vector4(c, 1);
    });

    /// <summary>A soft oval shadow.</summary>
    public static Texture2D Shadow() => Paint("Shadow", 128, 64, (u, v) =>
    {
        float x = u * 2 - 1, y = v * 2 - 1, r = MathF.Sqrt(x * x + y * y);
        return new Vector4(0.45f, 0.3f, 0.5f, 0.35f * Smooth(1f, 0.2f, r));
    });
}
