using System.Numerics;
using System.Runtime.CompilerServices;
using static Gloop.Game.Content.Palette;

namespace Gloop.Game.Content;

/// <summary>The generated slime pictures, the recolourable picture, the scene background and the helper maps
/// (glitter detail, brushed-metal gloss map). Every picture is a pure function of its name and seed; all but the
/// backdrop tile seamlessly (the slime's refraction pushes texture coordinates a little past the edges). Pictures are portrait
/// 1:2 like the slime sheet; the helper maps are square.</summary>
public static class SlimeTextures
{
    /// <summary>
    /// Used both as the default argument and as the one seed the cache is built for. Callers bake a
    /// constant default in when they are compiled, so a new value reaches them only after a
    /// rebuild, and it changes the pattern of the pictures made with it.
    /// </summary>
    public const int DefaultSeed = 20251;

    // Names of the pictures (asset names under "Textures/").
    public const string Clear = "Slime Clear", Butter = "Slime Butter", Jelly = "Slime Jelly", Honey = "Slime Honey",
        Foam = "Slime Foam", Crunchy = "Slime Crunchy", Glitter = "Slime Glitter", Galaxy = "Slime Galaxy",
        PastelMarble = "Slime Pastel Marble", Rainbow = "Slime Rainbow", Silver = "Slime Silver", Glow = "Slime Glow",
        CottonCandy = "Slime Cotton Candy", Ocean = "Slime Ocean", Lava = "Slime Lava", MintChoc = "Slime Mint Choc Chip",
        StrawberryMilk = "Slime Strawberry Milk", Grape = "Slime Grape", Lemon = "Slime Lemon", Unicorn = "Slime Unicorn Swirl",
        Bubblegum = "Slime Bubblegum", Matcha = "Slime Matcha", BlackHolo = "Slime Black Holo", CandyHearts = "Slime Candy Hearts",
        Peach = "Slime Peach", Gold = "Slime Gold", Cola = "Slime Cola", LavaLamp = "Slime Lava Lamp";
    public const string Background = "Background Pastel";
    public const string GlitterDetail = "Detail Glitter";
    public const string MetalGlossMap = "Map Brushed Metal";

    /// <param name="Exposure">Scale applied to the finished colours: pale pictures keep headroom below white,
    /// because the light and the highlight brighten a squished slime well past its picture.</param>
    sealed record Entry(TextureInfo Info, Recipe Recipe, float Exposure = 1f);

    /// <summary>How a picture is painted: a per-pixel fill made from the picture's noise (the seed mixed with
    /// <paramref name="Salt"/>), then, when there are any, marks drawn over it from a random stream of its own (the
    /// seed mixed with <paramref name="MarksSalt"/>). <see cref="Paint"/> is the one routine that follows a recipe.</summary>
    sealed record Recipe(int Salt, Func<Noise, Picture.Shader> Fill, int MarksSalt = 0, MarksPainter? Marks = null);

    /// <summary>Draws a picture's marks into one band; the same marks in the same order on every call.</summary>
    delegate void MarksPainter(PictureBand band, ref SeededRandom rng);

    static readonly Entry[] Entries =
    {
        E(Clear, 256, 512, "clear gel over a pastel polka-dot backdrop, faint aqua tint, bright caustic ripples, a few air bubbles", new(0x11, ClearFill, 0x1100, ClearMarks)),
        E(Butter, 256, 512, "warm creamy butter-yellow gradient with soft whipped folds", new(0x22, ButterFill), 0.88f),
        E(Jelly, 256, 512, "saturated raspberry red-pink with long light streaks", new(0x33, JellyFill)),
        E(Honey, 256, 512, "deep amber honey with golden flowing highlights and tiny air bubbles", new(0x44, HoneyFill, 0x4400, HoneyMarks)),
        E(Foam, 512, 1024, "strawberry-pink froth: packed cells of two sizes with thin bright walls and soft shines, a few air bubbles", new(0x55, FoamFill, 0x5500, FoamMarks), 0.88f),
        E(Crunchy, 512, 1024, "sky-teal base full of white and candy-coloured crunchy specks", new(0x66, CrunchyFill, 0x6600, CrunchyMarks)),
        E(Glitter, 512, 1024, "hot pink-magenta dense with gold, silver and cyan sparkles", new(0x77, GlitterFill, 0x7700, GlitterMarks)),
        E(Galaxy, 512, 1024, "deep navy and purple nebula with pink clouds and bright stars", new(0x88, GalaxyFill, 0x8800, GalaxyMarks)),
        E(PastelMarble, 256, 512, "marbled clay: broad folded bands of cream, lavender, pink, mint and baby blue", new(0x99, PastelMarbleFill), 0.88f),
        E(Rainbow, 256, 512, "candy rainbow bands (pink to purple) swirled, with soft white edges", new(0xAA, RainbowFill)),
        E(Silver, 256, 512, "brushed silver chrome with swirling light and dark reflection bands", new(0xBB, n => BrushedMetalFill(n, false))),
        E(Glow, 512, 1024, "near-black green with bright neon-green veins (emission)", new(0xCC, GlowFill)),
        E(CottonCandy, 256, 512, "fluffy mix of candy pink and baby blue with white wisps", new(0xDD, CottonCandyFill), 0.88f),
        E(Ocean, 256, 512, "deep blue to teal water with bright cyan caustics", new(0xEE, OceanFill, 0xEE00, OceanMarks)),
        E(Lava, 512, 1024, "dark crust with glowing orange-yellow cracks", new(0xF1, LavaFill)),
        E(MintChoc, 512, 1024, "mint green ice cream with dark chocolate chips", new(0xF2, MintChocFill, 0xF200, MintChocMarks), 0.88f),
        E(StrawberryMilk, 512, 1024, "milky pink with cream and strawberry ribbons and seed specks", new(0xF3, StrawberryMilkFill, 0xF300, StrawberryMilkMarks), 0.88f),
        E(Grape, 256, 512, "juicy purple with darker grape swirls and lavender gloss", new(0xF4, GrapeFill)),
        E(Lemon, 256, 512, "bright lemon yellow with pale citrus pulp cells", new(0xF5, LemonFill), 0.88f),
        E(Unicorn, 512, 1024, "pastel rainbow swirl with white and gold glitter", new(0xF6, UnicornFill, 0xF600, UnicornMarks), 0.88f),
        E(Bubblegum, 256, 512, "bright bubblegum pink with light swirls and blue flecks", new(0xF7, BubblegumFill, 0xF700, BubblegumMarks), 0.88f),
        E(Matcha, 256, 512, "matcha green folded into latte cream in soft swirls, cream ribbons, a soft powdery grain", new(0xF8, MatchaFill), 0.88f),
        E(BlackHolo, 512, 1024, "glossy black with an iridescent holographic sheen and holo glitter", new(0xF9, BlackHoloFill, 0xF900, BlackHoloMarks)),
        E(CandyHearts, 256, 512, "candy-pink picture of hearts and dots on stripes (one strong hue, for recolouring)", new(0xFA, CandyHeartsFill, 0xFA00, CandyHeartsMarks)),
        E(Peach, 256, 512, "peach sorbet: peach and coral swirled with cream ribbons, a blush, velvety, a few fruit flecks", new(0xFB, PeachFill, 0xFB00, PeachMarks), 0.88f),
        E(Gold, 256, 512, "brushed gold with warm swirling reflection bands", new(0xBC, n => BrushedMetalFill(n, true))),
        E(Cola, 256, 512, "dark cola brown with amber glints and rising fizz bubbles", new(0x1C0, ColaFill, 0x1C00, ColaMarks)),
        E(LavaLamp, 256, 512, "violet liquid with glowing pink-to-orange wax blobs and a warm halo round them, tiling upward", new(0x1D0, LavaLampFill), 0.92f),
        E(Background, 256, 512, "soft pastel gradient (lavender, pink, peach) with faint bokeh circles", new(0xFC, BackgroundFill, 0xFC00, BackgroundMarks)),
        E(GlitterDetail, 256, 256, "detail map: neutral grey with tiny bright glints (multiplied x2)", new(0xFD, GlitterDetailFill, 0xFD00, GlitterDetailMarks)),
        E(MetalGlossMap, 256, 256, "metallic map: high metallic in red and blue, brushed smoothness strokes in green", new(0xFE, MetalMapFill)),
    };

    static Entry E(string name, int w, int h, string look, Recipe recipe, float exposure = 1f) => new(new TextureInfo(name, w, h, look), recipe, exposure);

    /// <summary>Paints <paramref name="p"/> by <paramref name="r"/>: the fill, then the marks, each band of them
    /// starting the marks' random stream afresh so that the bands draw the same marks.</summary>
    static void Paint(Picture p, int seed, Recipe r)
    {
        p.Fill(r.Fill(new Noise(seed ^ r.Salt)));
        if (r.Marks is not { } marks) return;
        int marksSeed = seed ^ r.MarksSalt;
        p.Marks([MethodImpl(MethodImplOptions.AggressiveOptimization)] (k) =>
        {
            var rng = new SeededRandom(marksSeed);
            marks(k, ref rng);
        });
    }

    /// <summary>
    /// Matching is ordinal, so case and spaces count. Two rows with the same name would make
    /// ToDictionary throw while the class loads, and the whole class would then be unusable, not
    /// just that picture.
    /// </summary>
    static readonly Dictionary<string, Entry> ByName = Entries.ToDictionary(e => e.Info.Name, StringComparer.Ordinal);

    /// <summary>Every generated picture, in a fixed order.</summary>
    public static IReadOnlyList<TextureInfo> All { get; } = Entries.Select(e => e.Info).ToArray();

    /// <summary>
    /// An unknown name gives false, but null makes the dictionary throw.
    /// </summary>
    public static bool Exists(string name) => ByName.ContainsKey(name);

    // Pictures of the app's seed that took longer than 50 ms to make keep their raw bytes in memory (never on
    // disk); other seeds (tests, tools) are never kept.
    static readonly GeneratedCache<byte> Cache = new("texture", typeof(SlimeTextures), DefaultSeed, thresholdMs: 50);

    /// <summary>The picture's pixels: RGBA, rows bottom to top, opaque. Same name and seed, same bytes.</summary>
    public static byte[] GenerateRaw(string name, int seed = DefaultSeed)
    {
        if (!ByName.TryGetValue(name, out var e)) throw new ArgumentException($"No generated texture named '{name}'", nameof(name));
        return Cache.GetOrMake(name, seed, e, static (entry, s) =>
        {
            var pic = new Picture(entry.Info.Width, entry.Info.Height);
            Paint(pic, s, entry.Recipe);
            if (entry.Exposure != 1f) { float k = entry.Exposure; pic.Map((c, _, _) => c * k); }
            return pic.ToRgba();
        });
    }

    /// <summary>True when the disk cache holds the picture of the app's seed.</summary>
    public static bool IsOnDisk(string name) => Cache.IsOnDisk(name, DefaultSeed);

    /// <summary>A new texture with the picture, named <paramref name="name"/>, mip-mapped, repeating when the picture
    /// tiles; its pixels are made now, and made again after <see cref="Texture2D.Unload"/>.</summary>
    public static Texture2D Create(string name, int seed = DefaultSeed)
    {
        var info = ByName.TryGetValue(name, out var e) ? e.Info : throw new ArgumentException($"No generated texture named '{name}'", nameof(name));
        var tex = NewTexture(info, seed, GenerateRaw(name, seed));
        tex.Apply();
        return tex;
    }

    /// <summary>The texture of <see cref="Create"/> with nothing made yet: its pixels are made (or read from the disk
    /// cache) the first time it is drawn or read, so a picture never shown costs nothing.</summary>
    public static Texture2D CreateLazy(string name, int seed = DefaultSeed)
    {
        var info = ByName.TryGetValue(name, out var e) ? e.Info : throw new ArgumentException($"No generated texture named '{name}'", nameof(name));
        return NewTexture(info, seed, made: null);
    }

    static Texture2D NewTexture(TextureInfo info, int seed, byte[]? made)
    {
        string name = info.Name;
        Texture2D? tex = null;
        tex = Texture2D.Deferred(info.Width, info.Height, mipmaps: true, () =>
        {
            // A prefetch made the smaller pictures too, on its worker; made here, the card makes them.
            if (TakePrefetched(name, seed) is { } ready)
            {
                tex!.SetMipLevels(ready.Mips);
                return ready.Pixels;
            }
            return GenerateRaw(name, seed);
        }, made);
        tex.name = name;
        tex.wrapMode = info.Tiles ? TextureWrapMode.Repeat : TextureWrapMode.Clamp;
        tex.filterMode = FilterMode.Trilinear;
        return tex;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, int), Task<(byte[] Pixels, byte[][] Mips)>> Prefetched = new();

    /// <summary>Starts making (or reading) the picture's pixels on a worker, so that the texture that needs them next
    /// takes them ready instead of making them on its own thread. Several calls start it once.</summary>
    public static Task Prefetch(string name, int seed = DefaultSeed)
    {
        if (!ByName.ContainsKey(name)) throw new ArgumentException($"No generated texture named '{name}'", nameof(name));
        return Prefetched.GetOrAdd((name, seed), k => Task.Run(() =>
        {
            var raw = GenerateRaw(k.Item1, k.Item2);
            var info = ByName[k.Item1].Info;
            return (raw, MipChain.Make(raw, info.Width, info.Height));
        }));
    }

    /// <summary>True when a <see cref="Prefetch"/> of the picture has finished and waits to be taken.</summary>
    public static bool IsPrefetched(string name, int seed = DefaultSeed) => Prefetched.TryGetValue((name, seed), out var t) && t.IsCompleted;

    /// <summary>Forgets a prefetch that was not taken (its pixels are no longer wanted soon).</summary>
    public static void DropPrefetched(string name, int seed = DefaultSeed) => Prefetched.TryRemove((name, seed), out _);

    /// <summary>The prefetched pixels (waiting for a prefetch under way: it is further along than a new start), or
    /// null when none was started or it failed.</summary>
    static (byte[] Pixels, byte[][] Mips)? TakePrefetched(string name, int seed)
    {
        if (!Prefetched.TryRemove((name, seed), out var task)) return null;
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception) { return null; }
    }

    /// <summary>Makes several textures at once (in parallel); the result keeps the order of the names.</summary>
    public static Texture2D[] CreateMany(IReadOnlyList<string> names, int seed = DefaultSeed)
    {
        var raw = new byte[names.Count][];
        // Each picture is itself painted in parallel; a few at a time keeps the memory in flight small.
        Parallel.For(0, names.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => raw[i] = GenerateRaw(names[i], seed));
        var result = new Texture2D[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            var tex = NewTexture(ByName[names[i]].Info, seed, raw[i]);
            tex.Apply();
            result[i] = tex;
        }
        return result;
    }

    // ---- the recipes' parts: each picture's fill (made from its noise) and its marks (drawn from its random
    // stream), named after the picture; the table above puts them together with their salts ----------------
    // Noise coordinates: u·P cells across and v·2P cells up, with period (P, 2P), so cells are square on
    // the 1:2 picture and everything tiles.

    static Picture.Shader ClearFill(Noise n)
    {
        // What a clear slime shows: the pastel polka-dot backdrop behind it, seen through a faintly aqua gel that
        // throws bright caustic ripples and is a little deeper (darker) where it is thicker. Kept well below white:
        // the light and the highlight brighten a squished slime a lot.
        var pink = Hex(0xF2BFD8); var lilac = Hex(0xCFC2F0); var mint = Hex(0xBCE6DE); var gel = Hex(0xCDEFF5);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            // The backdrop: a soft gradient up the picture (one cycle, so it tiles) with offset rows of soft dots.
            float g = 0.5f + 0.5f * MathF.Sin(v * MathF.PI * 2f);
            var c = g < 0.5f ? Vector3.Lerp(mint, lilac, g * 2f) : Vector3.Lerp(lilac, pink, g * 2f - 1f);
            float gx = u * 5, gy = v * 10 + ((int)MathF.Floor(u * 5) & 1) * 0.5f;
            float dx = gx - MathF.Floor(gx) - 0.5f, dy = gy - MathF.Floor(gy) - 0.5f;
            float dot = Smooth(0.2f, 0.14f, MathF.Sqrt(dx * dx + dy * dy));
            c = Vector3.Lerp(c, new Vector3(0.98f, 0.96f, 0.98f), dot * 0.85f);
            // The gel: its tint, thicker and thinner in slow waves.
            float thick = 0.5f + 0.5f * n.Fbm(u * 2, v * 4, 2, 4, 3);
            c = Vector3.Lerp(c, gel, 0.15f + 0.15f * thick) * (0.98f - 0.06f * thick);
            // Caustics: bright thin ripples of light focused by the gel.
            float wx = u * 3, wy = v * 6;
            n.Warp(ref wx, ref wy, 3, 6, 0.8f, 2);
            float caustic = n.Ridged(wx, wy, 3, 6, 2, 14, 3);
            c += new Vector3(0.75f, 0.92f, 1f) * (caustic * 0.2f);
            return Vector3.Min(c, new Vector3(0.94f));
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void ClearMarks(PictureBand k, ref SeededRandom rng)
    {
        // A few small air bubbles caught in the gel.
        for (int i = 0; i < 24; i++)
            k.Bubble(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(1.5f, 4f), Hex(0xCFEFF6), Hex(0xF4FCFF), 0.5f);
    }

    static Picture.Shader ButterFill(Noise n)
    {
        var light = Hex(0xFFE89A); var deep = Hex(0xF5C453); var cream = Hex(0xFFF4CF);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 3, y = v * 6;
            n.Warp(ref x, ref y, 3, 6, 1.1f, 3);
            float g = MathF.Sin(v * MathF.PI * 2f) * 0.5f + 0.5f;
            var c = Vector3.Lerp(deep, light, 0.35f + 0.45f * g + 0.25f * n.Fbm(x, y, 3, 6, 3));
            float fold = 0.5f + 0.5f * MathF.Sin((y * (4f / 3f) + n.Fbm(x, y, 3, 6, 2, 0.5f, 5) * 2.2f) * MathF.PI);
            c = Vector3.Lerp(c, cream, Smooth(0.5f, 1f, fold) * 0.3f);
            c -= new Vector3(0.02f, 0.05f, 0.06f) * Smooth(0.0f, 0.25f, 1 - fold);
            return c;
        };
    }

    static Picture.Shader JellyFill(Noise n)
    {
        var deep = Hex(0xB0104A); var mid = Hex(0xEC1E5E); var light = Hex(0xFF7AA2);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 4, y = v * 8;
            n.Warp(ref x, ref y, 4, 8, 0.5f, 2);
            float body = 0.5f + 0.5f * n.Fbm(x, y, 4, 8, 3);
            var c = Ramp(body, stackalloc[] { deep, mid, mid, light });
            // Streaks: noise stretched along v (16 cells across, 2 up).
            float sx = u * 16 + n.Fbm(u * 2, v * 4, 2, 4, 2, 0.5f, 3) * 1.5f, sy = v * 2;
            float s = MathF.Max(0, n.Gradient(sx, sy, 16, 2, 11));
            float streak = MathF.Pow(s * 1.3f, 3f);
            c = Screen(c, new Vector3(1f, 0.85f, 0.9f) * Math.Clamp(streak, 0, 1) * 0.75f);
            return c;
        };
    }

    static Picture.Shader HoneyFill(Noise n)
    {
        var deep = Hex(0xA84E07); var amber = Hex(0xE58A10); var gold = Hex(0xFFC23A); var glint = Hex(0xFFE9A0);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 3, y = v * 6;
            n.Warp(ref x, ref y, 3, 6, 1.6f, 3);
            float t = 0.5f + 0.5f * n.Fbm(x, y, 3, 6, 4);
            var c = Ramp(t, stackalloc[] { deep, amber, amber, gold });
            float flow = n.Ridged(x, y, 3, 6, 2, 5, 9);
            c = Vector3.Lerp(c, glint, flow * 0.45f);
            return c;
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void HoneyMarks(PictureBand k, ref SeededRandom rng)
    {
        for (int i = 0; i < 90; i++)
        {
            float r = rng.Range(1.2f, 5f);
            k.Bubble(rng.Range(0f, k.Width), rng.Range(0f, k.Height), r, Hex(0xFFD36A), Hex(0xFFF4C8), 0.7f);
        }
    }

    static Picture.Shader ColaFill(Noise n)
    {
        var deep = Hex(0x3A1608); var brown = Hex(0x6E2E0E); var amber = Hex(0xB8621E);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 3, y = v * 6;
            n.Warp(ref x, ref y, 3, 6, 1.2f, 3);
            float t = 0.5f + 0.5f * n.Fbm(x, y, 3, 6, 4);
            var c = Ramp(t, stackalloc[] { deep, brown, brown, amber });
            return Vector3.Lerp(c, Hex(0xE8A050), n.Ridged(x, y, 3, 6, 2, 5, 3) * 0.35f);
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void ColaMarks(PictureBand k, ref SeededRandom rng)
    {
        for (int i = 0; i < 160; i++)
            k.Bubble(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(1f, 4.5f), Hex(0xC07A3A), Hex(0xFFE2B8), 0.75f);
    }

    static Picture.Shader LavaLampFill(Noise n)
    {
        // A lava lamp: round wax blobs rising through violet liquid lit from below. The liquid glows warmer towards
        // the blobs, each blob is hot orange in its core and pink at its rim, and a faint glow rings it.
        var violet = Hex(0x5A1F9E); var plum = Hex(0x8E3CC4); var pink = Hex(0xFF6FB5); var orange = Hex(0xFFA24A); var hot = Hex(0xFFD08A);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            // Wax blobs stretched upward (more cells across than up), so the flow reads as rising.
            float x = u * 4, y = v * 4;
            n.Warp(ref x, ref y, 4, 4, 0.7f, 2);
            float field = n.Fbm(x, y, 4, 4, 3);
            float wax = Smooth(0.14f, 0.26f, field);
            float core = Smooth(0.3f, 0.6f, field);
            float halo = Smooth(-0.05f, 0.14f, field) * (1f - wax);
            var liquid = Vector3.Lerp(violet, plum, 0.5f + 0.5f * n.Fbm(u * 2, v * 4, 2, 4, 2));
            liquid = Vector3.Lerp(liquid, pink, halo * 0.35f);
            var blob = Vector3.Lerp(Vector3.Lerp(pink, orange, Smooth(0.2f, 0.45f, field)), hot, core * 0.6f);
            return Vector3.Lerp(liquid, blob, wax);
        };
    }

    static Picture.Shader FoamFill(Noise n)
    {
        // Packed froth: cells of two sizes (cellular noise), each a pale dome shaded a little darker towards its
        // walls with a soft shine at its upper left; the walls between them are thin, bright films.
        var film = Hex(0xFFF0F6); var deep = Hex(0xF286B6); var body = Hex(0xFFB3D3);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float tone = 0.5f + 0.5f * n.Fbm(u * 4, v * 8, 4, 8, 3);
            var c = Vector3.Lerp(body, deep, Smooth(0.35f, 0.9f, tone) * 0.5f);
            // The froth flows a little, so the cells do not line up in rows.
            float wx = u * 4, wy = v * 8;
            n.Warp(ref wx, ref wy, 4, 8, 0.35f, 2, 300);
            float fu = wx / 4, fv = wy / 8;
            // Where the froth is fine, the small cells show over the big ones.
            float fine = Smooth(0.45f, 0.75f, 0.5f + 0.5f * n.Fbm(u * 2, v * 4, 2, 4, 2, 0.5f, 700));
            float shade = 0, walls = 0, shine = 0;
            for (int level = 0; level < 2; level++)
            {
                int across = level == 0 ? 7 : 18;
                var (f1, f2, ox, oy) = Cells(n, fu, fv, across, 500u + (uint)level * 100u);
                float wall = Smooth(0.1f, 0.0f, f2 - f1);
                float weight = level == 0 ? 1f - 0.7f * fine : 0.3f + 0.7f * fine;
                walls = MathF.Max(walls, wall * weight);
                shade += Smooth(0.15f, 0.6f, f1) * 0.18f * weight;
                // The shine: a soft spot up and to the left of each cell's centre.
                float sx = ox + 0.18f, sy = oy - 0.18f;
                shine = MathF.Max(shine, Smooth(0.16f, 0.02f, MathF.Sqrt(sx * sx + sy * sy)) * weight);
            }
            c *= 1f - shade;
            c = Vector3.Lerp(c, film, walls * 0.85f);
            return Vector3.Lerp(c, film, shine * 0.5f);
        };
    }

    /// <summary>Cellular noise on a jittered grid of <paramref name="across"/> cells (twice as many up), tileable:
    /// the distances to the nearest and second-nearest cell centre, in cells, and the offset of the point from
    /// the nearest centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static (float f1, float f2, float ox, float oy) Cells(Noise n, float u, float v, int across, uint salt)
    {
        float cx = u * across, cy = v * across * 2;
        int ix = (int)MathF.Floor(cx), iy = (int)MathF.Floor(cy);
        float best = 9, second = 9, bx = 0, by = 0;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int gx = ix + i, gy = iy + j;
                float jx = n.Value(gx + 0.5f, gy + 0.5f, across, across * 2, salt);
                float jy = n.Value(gx + 0.5f, gy + 0.5f, across, across * 2, salt + 1);
                float dx = cx - (gx + jx), dy = cy - (gy + jy);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < best) { second = best; best = d; bx = dx; by = dy; }
                else if (d < second) second = d;
            }
        return (best, second, bx, by);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void FoamMarks(PictureBand k, ref SeededRandom rng)
    {
        // A few round air bubbles caught in the froth.
        for (int i = 0; i < 60; i++)
            k.Bubble(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(3f, 9f), Hex(0xFFE3EF), Hex(0xFFFFFF), 0.55f);
    }

    static Picture.Shader CrunchyFill(Noise n)
    {
        var a = Hex(0x7FD8EA); var b = Hex(0xA9E9F3);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) => Vector3.Lerp(a, b, 0.5f + 0.5f * n.Fbm(u * 4, v * 8, 4, 8, 3));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void CrunchyMarks(PictureBand k, ref SeededRandom rng)
    {
        var colours = new[] { Hex(0xFFFFFF), Hex(0xFFFFFF), Hex(0xFFFFFF), Hex(0xFF8FC8), Hex(0xFFE066), Hex(0xB98CFF), Hex(0x7CF0A4), Hex(0xFF9F6B) };
        for (int i = 0; i < 5200; i++)
        {
            float r = rng.Range(1.6f, 4.2f);
            var c = colours[rng.Range(0, colours.Length)];
            float cx = rng.Range(0f, k.Width), cy = rng.Range(0f, k.Height);
            k.Disc(cx + 0.6f, cy - 0.6f, r, c * 0.6f, 0.35f);
            k.Disc(cx, cy, r, c);
            k.Disc(cx - r * 0.3f, cy + r * 0.3f, r * 0.35f, Vector3.One, 0.6f);
        }
    }

    static Picture.Shader GlitterFill(Noise n)
    {
        var deep = Hex(0xA8146E); var mid = Hex(0xE0359B); var light = Hex(0xFF7CC6);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 4, y = v * 8;
            n.Warp(ref x, ref y, 4, 8, 0.8f, 2);
            return Ramp(0.5f + 0.5f * n.Fbm(x, y, 4, 8, 3), stackalloc[] { deep, mid, light });
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void GlitterMarks(PictureBand k, ref SeededRandom rng)
    {
        var colours = new[] { Hex(0xFFE27A), Hex(0xFFFFFF), Hex(0xE6E8FF), Hex(0x8CF5FF), Hex(0xFFB3E6), Hex(0xFFD0F0) };
        for (int i = 0; i < 16000; i++)
        {
            var c = colours[rng.Range(0, colours.Length)] * rng.Range(0.35f, 0.9f);
            float cx = rng.Range(0f, k.Width), cy = rng.Range(0f, k.Height);
            k.Glow(cx, cy, rng.Range(1.4f, 2.6f), c);
        }
        for (int i = 0; i < 420; i++)
        {
            var c = colours[rng.Range(0, colours.Length)];
            k.Sparkle(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(3f, 8f), c * 0.9f, rng.Next() < 0.3f);
        }
    }

    static Picture.Shader GalaxyFill(Noise n)
    {
        var stops = new[] { Hex(0x05031A), Hex(0x120C4A), Hex(0x2B1A8C), Hex(0x6A22A8), Hex(0xD04FB8), Hex(0xFFB0E8) };
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 3, y = v * 6;
            n.Warp(ref x, ref y, 3, 6, 1.4f, 3);
            float t = 0.5f + 0.5f * n.Fbm(x, y, 3, 6, 4, 0.55f);
            t = Smooth(0.15f, 1f, t);
            var c = Ramp(t * t, stops);
            float cy = n.Fbm(x * 2 + 5, y * 2, 6, 12, 4, 0.5f, 40);
            c += new Vector3(0.05f, 0.30f, 0.55f) * Smooth(0.25f, 0.9f, cy) * 0.6f;
            return c;
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void GalaxyMarks(PictureBand k, ref SeededRandom rng)
    {
        for (int i = 0; i < 3500; i++)
        {
            float b = MathF.Pow(rng.Next(), 3f);
            k.Glow(rng.Range(0f, k.Width), rng.Range(0f, k.Height), 1.2f + 1.5f * b, new Vector3(0.9f, 0.92f, 1f) * (0.35f + 0.9f * b));
        }
        for (int i = 0; i < 70; i++)
        {
            var c = rng.Next() < 0.5f ? Hex(0xFFFFFF) : rng.Next() < 0.5f ? Hex(0xBFD8FF) : Hex(0xFFD6F2);
            float cx = rng.Range(0f, k.Width), cy = rng.Range(0f, k.Height);
            k.Glow(cx, cy, rng.Range(6f, 12f), c * 0.35f);
            k.Sparkle(cx, cy, rng.Range(5f, 13f), c, true);
        }
    }

    static Picture.Shader PastelMarbleFill(Noise n)
    {
        // Marbled clay: broad folded bands of cream, lavender, pink, mint and baby blue, stretched and folded into
        // one another, each band shading softly into the next with a thin pale line where two layers meet.
        var stops = new[] { Hex(0xFFF1E6), Hex(0xC8AEFF), Hex(0xFFA8CC), Hex(0xFFF1E6), Hex(0x9EE6CC), Hex(0xA2C4FF) };
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 2, y = v * 4;
            n.Warp(ref x, ref y, 2, 4, 1.6f, 3);
            n.Warp(ref x, ref y, 2, 4, 0.8f, 2, 50);
            // The layers: one cycle of the colours runs up the picture, bent by the folds.
            float m = y * 0.25f + 0.45f * n.Fbm(x, y, 2, 4, 3);
            var c = CyclicRamp(m, stops);
            float seam = MathF.Abs(MathF.Sin(m * MathF.PI * stops.Length));
            c = Vector3.Lerp(c, Vector3.One, Smooth(0.06f, 0f, seam) * 0.25f);
            return c * (0.97f + 0.03f * n.Fbm(x * 2, y * 2, 4, 8, 2, 0.5f, 5));
        };
    }

    static Picture.Shader RainbowFill(Noise n)
    {
        var stops = new[] { Hex(0xFF4F8B), Hex(0xFF9A3C), Hex(0xFFE14A), Hex(0x5EDC7A), Hex(0x3FB4FF), Hex(0x9B6BFF) };
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 2, y = v * 4;
            n.Warp(ref x, ref y, 2, 4, 1.6f, 3);
            n.Warp(ref x, ref y, 2, 4, 0.5f, 2, 70);
            // Two full colour cycles up the picture and one across (stays tileable), bent into swirls by the warp.
            float h = y * 0.5f + x * 0.5f + 0.15f * n.Fbm(x, y, 2, 4, 2);
            var c = CyclicRamp(h, stops);
            float edge = MathF.Abs(MathF.Sin(h * MathF.PI * 6f));
            c = Vector3.Lerp(c, Vector3.One, Smooth(0.12f, 0f, edge) * 0.55f);
            return c;
        };
    }

    static Picture.Shader BrushedMetalFill(Noise n, bool gold)
    {
        Vector3[] stops = gold
            ? new[] { Hex(0x7A4D10), Hex(0xC58B2A), Hex(0xFFD36B), Hex(0xFFF1C2), Hex(0xD99F38) }
            : new[] { Hex(0x7A808C), Hex(0xB4BAC6), Hex(0xEEF1F6), Hex(0xFFFFFF), Hex(0xC8CDD8) };
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            // Liquid metal: the reflected bands of a studio (three up the picture) swirl with the flow.
            float x = u * 2, y = v * 4;
            n.Warp(ref x, ref y, 2, 4, 0.9f, 3);
            float env = 0.5f + 0.5f * MathF.Sin((y * 0.75f + 0.45f * n.Fbm(x, y, 2, 4, 2)) * MathF.PI * 2f);
            var c = CyclicRamp(env * 0.999f, stops);
            // Brushing: faint short strokes (16 to 32 pixels long, 3 to 5 tall) that follow the flow. Strokes the
            // width of the picture and a pixel tall read as the scan lines of a screen, not as metal.
            float brush = n.Gradient(x * 4, y * 24, 8, 96, 5) * 0.6f + n.Gradient(x * 8, y * 48, 16, 192, 6) * 0.4f;
            return c * (1f + 0.05f * brush);
        };
    }

    static Picture.Shader GlowFill(Noise n)
    {
        var dark = Hex(0x06140A); var dark2 = Hex(0x0C2A14); var neon = Hex(0x5CFF6A); var hot = Hex(0xE6FFB8);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 3, y = v * 6;
            n.Warp(ref x, ref y, 3, 6, 1.2f, 3);
            var c = Vector3.Lerp(dark, dark2, 0.5f + 0.5f * n.Fbm(x, y, 3, 6, 3));
            float veins = n.Ridged(x, y, 3, 6, 3, 9, 7);
            float fine = n.Ridged(x * 2, y * 2, 6, 12, 1, 14, 31);
            float g = Math.Clamp(veins * 1.1f + fine * 0.35f, 0, 1.4f);
            c += neon * (g * g * 0.9f);
            c = Vector3.Lerp(c, hot, Smooth(0.85f, 1.2f, g) * 0.7f);
            return c;
        };
    }

    static Picture.Shader CottonCandyFill(Noise n)
    {
        var pink = Hex(0xFFA6D2); var blue = Hex(0x9FD2FF); var lilac = Hex(0xD6B8FF);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 3, y = v * 6;
            n.Warp(ref x, ref y, 3, 6, 1.0f, 3);
            float m = n.Fbm(x, y, 3, 6, 5, 0.6f);
            var c = Vector3.Lerp(pink, blue, Smooth(-0.15f, 0.15f, m));
            c = Vector3.Lerp(c, lilac, MathF.Exp(-m * m * 40f) * 0.6f);
            float wisp = 0.5f + 0.5f * n.Fbm(x * 3, y * 3, 9, 18, 3, 0.5f, 77);
            c = Vector3.Lerp(c, Vector3.One, Smooth(0.62f, 0.9f, wisp) * 0.55f);
            return c;
        };
    }

    static Picture.Shader OceanFill(Noise n)
    {
        var deep = Hex(0x063C8C); var mid = Hex(0x0C7BC0); var teal = Hex(0x16C2C8);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 3, y = v * 6;
            float d = 0.5f + 0.5f * n.Fbm(x, y, 3, 6, 3);
            var c = Ramp(0.5f + 0.5f * MathF.Sin(v * MathF.PI * 2f) * 0.6f + (d - 0.5f) * 0.8f, stackalloc[] { deep, mid, teal });
            float wx = u * 5, wy = v * 10;
            n.Warp(ref wx, ref wy, 5, 10, 0.8f, 2, 3);
            float caustic = n.Ridged(wx, wy, 5, 10, 2, 8, 13);
            c += new Vector3(0.55f, 0.95f, 1f) * caustic * 0.45f;
            return c;
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void OceanMarks(PictureBand k, ref SeededRandom rng)
    {
        for (int i = 0; i < 60; i++)
            k.Bubble(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(1.5f, 4.5f), Hex(0x9EEBFF), Hex(0xE8FCFF), 0.6f);
    }

    static Picture.Shader LavaFill(Noise n)
    {
        var stops = new[] { Hex(0x1A0505), Hex(0x4A0A06), Hex(0xC2260A), Hex(0xFF7A12), Hex(0xFFE066) };
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 3, y = v * 6;
            n.Warp(ref x, ref y, 3, 6, 1.0f, 3);
            float crust = 0.5f + 0.5f * n.Fbm(x * 2, y * 2, 6, 12, 3);
            float cracks = n.Ridged(x, y, 3, 6, 3, 6, 5);
            float heat = Math.Clamp(cracks * 1.15f - 0.15f + (0.5f + 0.5f * n.Fbm(x, y, 3, 6, 2, 0.5f, 60)) * 0.25f, 0, 1);
            var c = Ramp(heat, stops);
            return c * (0.85f + 0.3f * crust);
        };
    }

    static Picture.Shader MintChocFill(Noise n)
    {
        var mint = Hex(0xA6F2CC); var mint2 = Hex(0x8EE6BC); var cream = Hex(0xE4FFF1);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 4, y = v * 8;
            n.Warp(ref x, ref y, 4, 8, 0.8f, 2);
            var c = Vector3.Lerp(mint2, mint, 0.5f + 0.5f * n.Fbm(x, y, 4, 8, 4));
            c = Vector3.Lerp(c, cream, Smooth(0.4f, 0.8f, n.Fbm(x * 2, y * 2, 8, 16, 2, 0.5f, 5)) * 0.4f);
            return c;
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MintChocMarks(PictureBand k, ref SeededRandom rng)
    {
        var chocs = new[] { Hex(0x3A1F10), Hex(0x4A2A16), Hex(0x2E170B) };
        for (int i = 0; i < 520; i++)
        {
            float r = rng.Next() < 0.8f ? rng.Range(2.5f, 6f) : rng.Range(6f, 11f);
            k.Blob(rng.Range(0f, k.Width), rng.Range(0f, k.Height), r, chocs[rng.Range(0, chocs.Length)], ref rng, 0.45f);
        }
    }

    static Picture.Shader StrawberryMilkFill(Noise n)
    {
        var milk = Hex(0xFFC4D4); var cream = Hex(0xFFF2F5); var berry = Hex(0xF2557A);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 2, y = v * 4;
            n.Warp(ref x, ref y, 2, 4, 1.4f, 3);
            float m = 0.5f + 0.5f * MathF.Sin((y * 0.5f + 0.5f * n.Fbm(x, y, 2, 4, 3)) * MathF.PI * 2f * 3f);
            var c = Vector3.Lerp(milk, cream, Smooth(0.55f, 0.95f, m) * 0.85f);
            float ribbon = n.Ridged(x, y, 2, 4, 2, 10, 21);
            c = Vector3.Lerp(c, berry, Smooth(0.55f, 0.95f, ribbon) * 0.8f);
            return c;
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void StrawberryMilkMarks(PictureBand k, ref SeededRandom rng)
    {
        for (int i = 0; i < 900; i++)
        {
            float cx = rng.Range(0f, k.Width), cy = rng.Range(0f, k.Height);
            k.Disc(cx, cy, rng.Range(0.9f, 1.8f), Hex(0xFFE27A), 0.9f);
        }
    }

    static Picture.Shader GrapeFill(Noise n)
    {
        var deep = Hex(0x3D0C6E); var mid = Hex(0x6E24B0); var light = Hex(0xA066E6); var gloss = Hex(0xE4CCFF);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 3, y = v * 6;
            n.Warp(ref x, ref y, 3, 6, 1.5f, 3);
            float t = 0.5f + 0.5f * n.Fbm(x, y, 3, 6, 4);
            var c = Ramp(t, stackalloc[] { deep, mid, mid, light });
            float ring = MathF.Abs(MathF.Sin(t * MathF.PI * 7f));
            c *= 0.85f + 0.15f * ring;
            float hl = n.Ridged(x, y, 3, 6, 2, 12, 17);
            c = Vector3.Lerp(c, gloss, hl * 0.4f);
            return c;
        };
    }

    static Picture.Shader LemonFill(Noise n)
    {
        var lemon = Hex(0xFFE433); var deep = Hex(0xFFC814); var pale = Hex(0xFFF7A8);
        int cells = 10;
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 3, y = v * 6;
            n.Warp(ref x, ref y, 3, 6, 0.7f, 2);
            var c = Vector3.Lerp(deep, lemon, 0.5f + 0.5f * n.Fbm(x, y, 3, 6, 3));
            // Pulp: irregular juice cells (distance to the nearest and second-nearest jittered cell centre),
            // their grid bent by a tileable warp so they do not line up.
            float cx = u * cells + 0.5f + 0.45f * n.Fbm(u * 3, v * 6, 3, 6, 2, 0.5f, 300);
            float cy = v * cells * 2 + 0.5f + 0.45f * n.Fbm(u * 3, v * 6, 3, 6, 2, 0.5f, 400);
            float best = 9, second = 9;
            int ix = (int)MathF.Floor(cx), iy = (int)MathF.Floor(cy);
            for (int j = -1; j <= 1; j++)
                for (int i = -1; i <= 1; i++)
                {
                    int gx = ix + i, gy = iy + j;
                    float jx = n.Value(gx + 0.5f, gy + 0.5f, cells, cells * 2, 101);
                    float jy = n.Value(gx + 0.5f, gy + 0.5f, cells, cells * 2, 202);
                    float dx = gx + 0.1f + 0.8f * jx - cx, dy = (gy + 0.1f + 0.8f * jy - cy) * 0.7f;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    if (d < best) { second = best; best = d; } else if (d < second) second = d;
                }
            float edge = second - best;
            c = Vector3.Lerp(c, pale, Smooth(0.12f, 0.0f, edge) * 0.75f);
            c = Vector3.Lerp(c, pale, Smooth(0.25f, 0f, best) * 0.25f);
            return c;
        };
    }

    static Picture.Shader UnicornFill(Noise n)
    {
        var stops = new[] { Hex(0xFFB3D9), Hex(0xFFD9B3), Hex(0xFFF5B3), Hex(0xB8F5D0), Hex(0xB3E0FF), Hex(0xD4BFFF) };
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 2, y = v * 4;
            n.Warp(ref x, ref y, 2, 4, 1.8f, 3);
            n.Warp(ref x, ref y, 2, 4, 0.8f, 2, 60);
            float m = (x / 2f) * 1f + (y / 4f) * 2f + 0.3f * n.Fbm(x, y, 2, 4, 2);
            var c = CyclicRamp(m, stops);
            float vein = MathF.Abs(MathF.Sin(m * MathF.PI * 6f));
            c = Vector3.Lerp(c, Vector3.One, Smooth(0.06f, 0f, vein) * 0.5f);
            return c;
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void UnicornMarks(PictureBand k, ref SeededRandom rng)
    {
        for (int i = 0; i < 3000; i++)
        {
            var c = rng.Next() < 0.6f ? Hex(0xFFFFFF) : Hex(0xFFD86B);
            k.Glow(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(1.3f, 2.4f), c * rng.Range(0.4f, 0.8f));
        }
        for (int i = 0; i < 120; i++)
            k.Sparkle(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(3f, 7f), Hex(0xFFFFFF) * 0.9f);
    }

    static Picture.Shader BubblegumFill(Noise n)
    {
        var pink = Hex(0xFF5FA8); var light = Hex(0xFF9CCB); var pale = Hex(0xFFD3E7);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 2, y = v * 4;
            n.Warp(ref x, ref y, 2, 4, 1.2f, 3);
            float m = 0.5f + 0.5f * MathF.Sin((x * 0.5f + y * 0.25f + 0.6f * n.Fbm(x, y, 2, 4, 3)) * MathF.PI * 2f * 2f);
            var c = Vector3.Lerp(pink, light, Smooth(0.3f, 0.9f, m));
            c = Vector3.Lerp(c, pale, Smooth(0.9f, 1f, m) * 0.8f);
            return c;
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BubblegumMarks(PictureBand k, ref SeededRandom rng)
    {
        for (int i = 0; i < 260; i++)
            k.Disc(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(0.8f, 1.7f), rng.Next() < 0.5f ? Hex(0x8FD8FF) : Hex(0xFFFFFF), 0.9f);
        for (int i = 0; i < 14; i++)
            k.Bubble(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(5f, 14f), Hex(0xFFB6D9), Hex(0xFFE8F3), 0.7f);
    }

    static Picture.Shader MatchaFill(Noise n)
    {
        // Matcha whisked into milk: deep green and latte cream folded into each other in soft swirls, the green
        // a little grainy where the powder has not quite dissolved.
        var deep = Hex(0x4E7F22); var matcha = Hex(0x7FAF3C); var light = Hex(0xA8C868); var latte = Hex(0xEDEFCB);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 2, y = v * 4;
            n.Warp(ref x, ref y, 2, 4, 1.4f, 3);
            n.Warp(ref x, ref y, 2, 4, 0.6f, 2, 80);
            float fold = 0.5f + 0.5f * n.Fbm(x, y, 2, 4, 4, 0.55f);
            var c = Ramp(Smooth(0.2f, 0.85f, fold), stackalloc[] { deep, matcha, matcha, light, latte });
            // Thin cream ribbons where the milk was folded in last.
            float ribbon = n.Ridged(x, y, 2, 4, 2, 8, 19);
            c = Vector3.Lerp(c, latte, Smooth(0.6f, 0.95f, ribbon) * 0.6f);
            // Powdery grain at the scale of a few pixels, only in the green.
            float grain = n.Fbm(u * 64, v * 128, 64, 128, 2, 0.5f, 33);
            float green = 1f - Smooth(0.6f, 0.9f, fold);
            return c * (1f + 0.05f * grain * green);
        };
    }

    static Picture.Shader BlackHoloFill(Noise n)
    {
        var black = Hex(0x0B0A12); var ink = Hex(0x1A1730);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 3, y = v * 6;
            n.Warp(ref x, ref y, 3, 6, 1.0f, 3);
            var c = Vector3.Lerp(black, ink, 0.5f + 0.5f * n.Fbm(x, y, 3, 6, 3));
            float sheen = n.Ridged(x, y, 3, 6, 2, 3, 15);
            float h = u + v * 2f + 0.5f * n.Fbm(x, y, 3, 6, 2, 0.5f, 44);
            c += Hsv(h, 0.75f, 1f) * (sheen * sheen * 0.55f);
            return c;
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BlackHoloMarks(PictureBand k, ref SeededRandom rng)
    {
        for (int i = 0; i < 5000; i++)
        {
            float h = rng.Next();
            k.Glow(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(1.2f, 2.2f), Hsv(h, 0.6f, 1f) * rng.Range(0.3f, 0.8f));
        }
        for (int i = 0; i < 90; i++)
            k.Sparkle(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(3f, 7f), Hsv(rng.Next(), 0.35f, 1f), rng.Next() < 0.4f);
    }

    static Picture.Shader CandyHeartsFill(Noise n)
    {
        var a = Hex(0xFF8AB8); var b = Hex(0xFFB0CF);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            // Diagonal stripes, 8 across (tileable: whole stripes per period in both directions).
            float s = u * 8 + v * 16;
            float stripe = Smooth(0.45f, 0.55f, 0.5f + 0.5f * MathF.Sin(s * MathF.PI * 2f));
            var c = Vector3.Lerp(a, b, stripe);
            return c * (0.96f + 0.08f * n.Fbm(u * 4, v * 8, 4, 8, 2));
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void CandyHeartsMarks(PictureBand k, ref SeededRandom rng)
    {
        var reds = new[] { Hex(0xE8155E), Hex(0xFF2D74), Hex(0xC20E4E), Hex(0xFF5E95) };
        for (int i = 0; i < 160; i++)
            k.Disc(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(1.5f, 3.5f), Hex(0xFFE5EF), 0.95f);
        for (int i = 0; i < 70; i++)
            Heart(k, rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(7f, 18f), rng.Range(-0.5f, 0.5f), reds[rng.Range(0, reds.Length)]);
    }

    /// <summary>A filled heart with a white shine, size = half width in pixels, tilted by <paramref name="angle"/> radians.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Heart(PictureBand p, float cx, float cy, float size, float angle, Vector3 c)
    {
        float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
        // The box reaches 1.4 times the size, which leaves room for the tilted heart and its soft
        // edge. A size of 18 gives 26, so the loops visit 53 by 53 pixels.
        int r = (int)MathF.Ceiling(size * 1.4f);
        for (int y = -r; y <= r; y++)
            for (int x = -r; x <= r; x++)
            {
                // Turns the pixel offset back by the tilt and divides by the size, so the formula
                // below can work on an upright heart of unit size.
                float lx = (x * cs + y * sn) / size, ly = (-x * sn + y * cs) / size;
                // Implicit heart (x² + y² − 1)³ − x²y³ ≤ 0, shifted so the heart is centred.
                float hy = ly * 1.15f + 0.15f, hx = lx * 1.1f;
                float q = hx * hx + hy * hy - 1;
                float f = q * q * q - hx * hx * hy * hy * hy;
                // f is 0 on the outline and negative inside, so the outline gets half cover. For
                // size 10, f of -0.1 gives full cover and 0.05 gives 0.2. Multiplying by the size
                // keeps the soft edge similar in pixels for small and large hearts.
                float cover = Math.Clamp(-f * size * 0.6f + 0.5f, 0f, 1f);
                if (cover <= 0) continue;
                // The shine is centred in the upper left of the heart and fades out at 0.35 of its
                // size. It uses the turned coordinates, so it tilts with the heart.
                float shine = Smooth(0.35f, 0.0f, MathF.Sqrt((lx + 0.4f) * (lx + 0.4f) + (ly - 0.35f) * (ly - 0.35f)));
                var col = Vector3.Lerp(c * (0.9f + 0.15f * ly), Vector3.One, shine * 0.6f);
                // The centre is rounded down to a whole pixel. Near a border the coordinates can
                // be negative or beyond the picture, so this depends on Blend accepting them.
                p.Blend((int)MathF.Floor(cx) + x, (int)MathF.Floor(cy) + y, col, cover);
            }
    }

    static Picture.Shader PeachFill(Noise n)
    {
        // Peach sorbet: warm peach and coral swirled with cream, a soft blush here and there, velvety.
        var stops = new[] { Hex(0xFFA87E), Hex(0xFF8A6E), Hex(0xFFBC94), Hex(0xFFD2B2), Hex(0xFF9E84) };
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            float x = u * 2, y = v * 4;
            n.Warp(ref x, ref y, 2, 4, 1.3f, 3);
            n.Warp(ref x, ref y, 2, 4, 0.5f, 2, 90);
            float m = y * 0.25f + 0.35f * n.Fbm(x, y, 2, 4, 3);
            var c = CyclicRamp(m, stops);
            // Cream folded through in soft broad ribbons.
            float cream = n.Ridged(x, y, 2, 4, 2, 4, 23);
            c = Vector3.Lerp(c, Hex(0xFFEBD8), Smooth(0.6f, 0.95f, cream) * 0.4f);
            float blush = 0.5f + 0.5f * n.Fbm(x * 2, y * 2, 4, 8, 2, 0.5f, 8);
            c = Vector3.Lerp(c, Hex(0xFF8A96), Smooth(0.7f, 0.95f, blush) * 0.3f);
            // Velvet: a faint soft grain a few pixels across (a grain a pixel wide only flickers).
            float fuzz = n.Fbm(u * 48, v * 96, 48, 96, 2, 0.5f, 12);
            return c * (1f + 0.035f * fuzz);
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void PeachMarks(PictureBand k, ref SeededRandom rng)
    {
        // A few soft flecks of fruit.
        for (int i = 0; i < 70; i++)
            k.Disc(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(1.2f, 2.4f), Hex(0xFF7F6A), 0.45f, 2f);
    }

    static Picture.Shader BackgroundFill(Noise n)
    {
        var lavender = Hex(0xE9DDFF); var pink = Hex(0xFFE1EE); var peach = Hex(0xFFEEDD);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            var c = Ramp(1 - v, stackalloc[] { lavender, pink, peach });
            c *= 0.98f + 0.04f * n.Fbm(u * 2, v * 4, 2, 4, 2);
            // Soft polka dots.
            float gx = u * 8, gy = v * 16 + ((int)MathF.Floor(u * 8) % 2) * 0.5f;
            float dx = gx - MathF.Floor(gx) - 0.5f, dy = gy - MathF.Floor(gy) - 0.5f;
            float dot = Smooth(0.12f, 0.09f, MathF.Sqrt(dx * dx + dy * dy));
            return Vector3.Lerp(c, Vector3.One, dot * 0.45f);
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BackgroundMarks(PictureBand k, ref SeededRandom rng)
    {
        var tints = new[] { Hex(0xFFFFFF), Hex(0xFFD6EA), Hex(0xDCCBFF), Hex(0xCFF3FF) };
        for (int i = 0; i < 18; i++)
            k.Disc(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(14f, 40f), tints[rng.Range(0, tints.Length)], 0.22f, 12f);
    }

    static Picture.Shader GlitterDetailFill(Noise n)
    {
        // 0.5 is neutral for a ×2 detail map; glints push towards white, slight mottling below.
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) => new Vector3(0.5f) * (0.94f + 0.06f * n.Value(u * 64, v * 64, 64, 64, 3));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void GlitterDetailMarks(PictureBand k, ref SeededRandom rng)
    {
        for (int i = 0; i < 900; i++)
            k.Glow(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(1.2f, 2.4f), new Vector3(rng.Range(0.2f, 0.5f)));
        for (int i = 0; i < 40; i++)
            k.Sparkle(rng.Range(0f, k.Width), rng.Range(0f, k.Height), rng.Range(2.5f, 5f), new Vector3(0.45f));
    }

    static Picture.Shader MetalMapFill(Noise n)
    {
        // Red and blue = metallic, green = brushed smoothness variation. The map is opaque like every
        // generated picture, so a shader that reads smoothness from alpha gets full smoothness. Metallic stays
        // near one half: the slime is lit by lights only (no reflected surroundings), and a fully metallic
        // surface would lose its diffuse light and look dark grey.
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        {
            // Short strokes, several pixels tall, like the picture's brushing (a line a pixel tall across the whole
            // map shows as a scan line in the highlight).
            float brush = 0.5f + 0.5f * (n.Gradient(u * 24, v * 48, 24, 48, 1) * 0.6f + n.Gradient(u * 48, v * 96, 48, 96, 2) * 0.4f);
            float metal = 0.5f + 0.06f * n.Fbm(u * 4, v * 4, 4, 4, 2);
            return new Vector3(metal, 0.6f + 0.35f * brush, metal);
        };
    }
}
