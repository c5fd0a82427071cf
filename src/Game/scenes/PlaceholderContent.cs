using Gloop.Game.Slimes;


namespace Gloop.Game.Scenes;

/// <summary>Simple generated textures, materials and sounds for the slime scene.</summary>
public static class PlaceholderContent
{
    public static Material?[] Materials()
    {
        var mats = new Material?[5];
        for (int k = 0; k < mats.Length; k++)
        {
            var m = new Material("Gloop/Slime", "Slime" + k) { mainTexture = Texture(k), color = Color.white };
            // Index 3 is the clear dotted grid, so it alone gets the higher gloss; reordering the
            // texture kinds means changing this test too.
            m.SetFloat("_Shininess", k == 3 ? 0.95f : 0.75f);
            m.SetFloat("_Glossiness", k == 3 ? 0.95f : 0.7f);
            mats[k] = m;
        }
        return mats;
    }

    /// <summary>256 × 256 candy pictures: pink stripes, blue clouds, green speckles, a clear dotted grid, a rainbow.</summary>
    public static Texture2D Texture(int kind)
    {
        const int N = 256;
        var t = new Texture2D(N, N) { name = "SlimeTexture" + kind };
        var px = t.RawArray;
        for (int y = 0; y < N; y++)
        {
            for (int x = 0; x < N; x++)
            {
                float u = x / (float)N, v = y / (float)N;
                // The sine weights are scaled to stay within 0 to 1. For kind 2, x / 6 and y / 6
                // give all pixels of a 6 × 6 block the same hash, and roughly 15% of blocks exceed
                // 0.85 and become full speckles. Any kind outside 0 to 3 falls through to the
                // rainbow.
                Color c = kind switch
                {
                    0 => Mix(new Color(1f, 0.55f, 0.72f), new Color(1f, 0.8f, 0.88f), 0.5f + 0.5f * MathF.Sin((u + v) * 40f)),
                    1 => Mix(new Color(0.45f, 0.7f, 1f), new Color(0.85f, 0.93f, 1f), 0.5f + 0.25f * MathF.Sin(u * 9f + MathF.Sin(v * 7f) * 2f) + 0.25f * MathF.Sin(v * 11f)),
                    2 => Mix(new Color(0.45f, 0.85f, 0.45f), new Color(0.9f, 1f, 0.6f), Hash(x / 6, y / 6) > 0.85f ? 1f : 0.25f * MathF.Sin(v * 20f) + 0.25f),
                    3 => Grid(u, v),
                    _ => Rainbow(u, v),
                };
                // Four bytes per pixel, row by row: x = 1, y = 1 starts at (256 + 1) * 4 = 1028.
                int i = (y * N + x) * 4;
                px[i] = B(c.r); px[i + 1] = B(c.g); px[i + 2] = B(c.b); px[i + 3] = 255;
            }
        }
        t.Apply();
        return t;
    }

    static Color Grid(float u, float v)
    {
        // Splits the picture into 16 × 16 cells and measures from each cell's centre, -0.5 to 0.5
        // before Abs. The limit 0.06 is a squared radius, so a dot reaches about 0.245 of a cell,
        // or 4 pixels.
        float gx = MathF.Abs((u * 16f % 1f) - 0.5f), gy = MathF.Abs((v * 16f % 1f) - 0.5f);
        bool dot = gx * gx + gy * gy < 0.06f;
        return dot ? new Color(0.55f, 0.45f, 0.95f) : Mix(new Color(0.93f, 0.95f, 1f), new Color(0.8f, 0.85f, 1f), v);
    }

    static Color Rainbow(float u, float v)
    {
        // The sum stays between 0 and 1.3 for u and v in 0 to 1, so the remainder is a valid hue
        // that wraps at most once.
        float h = (u * 0.7f + v * 0.5f + 0.1f * MathF.Sin(v * 12f)) % 1f;
        return Slimer.HSVToRGB(h, 0.55f, 1f);
    }

    static float Hash(int x, int y)
    {
        // The products overflow int for larger cells and rely on C#'s default unchecked
        // wrap-around; a checked build would throw here.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h & 0xFFFF) / 65535f;
    }

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 becomes 128.
    /// </summary>
    static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    /// <summary>Short generated sounds by name.</summary>
    public static Dictionary<string, AudioClip> Clips()
    {
        const int rate = 22050;
        var d = new Dictionary<string, AudioClip>
        {
            ["move0"] = Noise("move0", rate, 2f, 0.25f, 0.08f),
            ["move1"] = Noise("move1", rate, 2f, 0.25f, 0.2f),
            ["touchStart"] = Blip("touchStart", rate, 0.12f, 320f, 0.4f),
            ["touchStop"] = Blip("touchStop", rate, 0.15f, 220f, 0.4f),
            ["bubble"] = Blip("bubble", rate, 0.2f, 600f, 0.3f),
            ["pop"] = Blip("pop", rate, 0.08f, 900f, 0.5f),
            ["drip"] = Blip("drip", rate, 0.25f, 700f, 0.3f),
            ["pour"] = Noise("pour", rate, 1f, 0.2f, 0.3f),
        };
        return d;
    }

    public static AudioClip?[] MovementClips(Dictionary<string, AudioClip> clips) => new AudioClip?[] { clips["move0"], clips["move1"] };

    /// <summary>Smoothed noise that loops without a click (the ends fade into each other).</summary>
    static AudioClip Noise(string name, int rate, float seconds, float gain, float smooth)
    {
        int n = (int)(rate * seconds);
        var s = new float[n];
        // The mask keeps the seed between 0 and 32767. Modern .NET randomises string hashes per
        // process, so the noise can differ between runs.
        var r = new Random(name.GetHashCode(StringComparison.Ordinal) & 0x7fff);
        float y = 0;
        // A one-pole low-pass: y moves a fraction of the way towards each random value, so a
        // smaller smooth sounds duller.
        for (int i = 0; i < n; i++) { y += smooth * ((float)(r.NextDouble() * 2 - 1) - y); s[i] = y; }
        int fade = rate / 20;
        // Blends the last 1102 samples into the first. Sample 0 becomes exactly s[n - fade], the
        // successor of the clip's last sample, so the loop joins up. The sound must last longer
        // than the 0.05 s fade.
        for (int i = 0; i < fade; i++)
        {
            float a = i / (float)fade;
            s[i] = s[i] * a + s[n - fade + i] * (1 - a);
        }
        var clip = new float[n - fade];
        // The tiny start value avoids dividing by zero on silence.
        float peak = 1e-6f;
        for (int i = 0; i < clip.Length; i++) peak = MathF.Max(peak, MathF.Abs(s[i]));
        for (int i = 0; i < clip.Length; i++) clip[i] = s[i] / peak * gain;
        return new AudioClip(name, clip, 1, rate);
    }

    static AudioClip Blip(string name, int rate, float seconds, float freq, float gain)
    {
        int n = (int)(rate * seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            // The attack reaches full level after 2.5 ms, which avoids a click at the start.
            float env = MathF.Exp(-t * 18f) * MathF.Min(1f, t * 400f);
            // The phase is quadratic in t, so the pitch falls steadily to 40% of freq at the end:
            // 320 Hz drops to 128 Hz.
            s[i] = gain * env * MathF.Sin(2 * MathF.PI * freq * t * (1f - 0.3f * t / seconds));
        }
        return new AudioClip(name, s, 1, rate);
    }
}
