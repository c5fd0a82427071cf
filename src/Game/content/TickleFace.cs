using System.Numerics;

namespace Gloop.Game.Content;

/// <summary>The friendly face of the tickle slimes, the one their menu cards wear: two shiny dark eyes, a small smile
/// and pink cheeks, on a clear picture laid over the jelly. Made once and kept.</summary>
public static class TickleFace
{
    public const int Width = 384, Height = 240;
    /// <summary>The face's span in the units of the card's badge (the badge is −1 to 1 across).</summary>
    public const float SpanU = 1.2f, SpanV = 0.75f;
    const float V0 = -0.45f;

    static Sprite? _sprite;

    /// <summary>The face picture; one world unit wide (its pixels per unit are its width).</summary>
    public static Sprite Sprite()
    {
        if (_sprite != null) return _sprite;
        var tex = new Texture2D(Width, Height) { name = "Tickle face", wrapMode = TextureWrapMode.Clamp };
        var px = tex.RawArray;
        float aa = SpanU / Width * 1.5f;
        var ink = new Vector3(0.22f, 0.12f, 0.3f);
        var cheekColour = new Vector3(1f, 0.55f, 0.7f);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float u = ((x + 0.5f) / Width - 0.5f) * SpanU, v = V0 + (y + 0.5f) / Height * SpanV;
                var c = Vector3.Zero; float a = 0;
                // Straight-alpha "over": the colour is that of what covers it, not darkened by the clear ground.
                void Over(Vector3 col, float cover)
                {
                    float na = cover + a * (1 - cover);
                    if (na > 0) c = (col * cover + c * a * (1 - cover)) / na;
                    a = na;
                }
                float cheek = MathF.Min(Vector2.Distance(new(u, v), new(0.42f, -0.08f)), Vector2.Distance(new(u, v), new(-0.42f, -0.08f))) - 0.08f;
                Over(cheekColour, Cover(cheek, aa * 6) * 0.5f);
                foreach (float ex in new[] { -0.26f, 0.26f })
                {
                    // An ellipse, measured in its own stretched units and brought back to distance.
                    float dx = (u - ex) / 0.085f, dy = (v - 0.08f) / 0.12f;
                    float e = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * 0.085f;
                    Over(ink, Cover(e, aa));
                    Over(Vector3.One, Cover(Vector2.Distance(new(u, v), new(ex - 0.03f, 0.13f)) - 0.03f, aa));
                }
                float ring = MathF.Abs(Vector2.Distance(new(u, v), new(0f, -0.05f)) - 0.17f) - 0.022f;
                ring = MathF.Max(ring, v + 0.1f);
                ring = MathF.Max(ring, MathF.Abs(u) - 0.13f);
                Over(ink, Cover(ring, aa));
                PixelBytes.Put(px, (y * Width + x) * 4, c, a);
            }
        tex.Apply();
        return _sprite = new Sprite(tex, new Rect(0, 0, Width, Height), new Vector2(0.5f, 0.5f), Width);
    }

    static float Cover(float d, float aa) => Math.Clamp(0.5f - d / aa, 0f, 1f);
}
