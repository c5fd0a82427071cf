using System.Numerics;

namespace Gloop.Game.Content;

/// <summary>Decoration templates (beads, stars, hearts, glitter flakes, foam balls, sprinkles) and their
/// candy-coloured materials. Every mesh is built at unit size: it fits a 1 × 1 × 1 box centred on the origin
/// (1 unit across its largest side), so a decoration's <c>childScale</c> is its size in world units when the
/// slime object is unscaled; 0.1–0.2 suits the 8.5 × 17 sheet. Names with "3D" are meant to tilt fully with the
/// surface. Meshes face the viewer along −z (the scene looks along +z) and have outward normals.</summary>
public static class DecorationLibrary
{
    // Template names (registered as "Meshes/" + name).
    public const string Bead = "Bead3D", Star3D = "Star3D", Heart3D = "Heart3D", Flake = "Flake", Flake3D = "Flake3D",
        FoamBall = "FoamBall", Sprinkle = "Sprinkle";

    // Material names (registered as "Materials/" + name).
    public const string CandyPink = "Candy Pink", CandyBlue = "Candy Blue", CandyYellow = "Candy Yellow", CandyGreen = "Candy Green",
        CandyPurple = "Candy Purple", CandyOrange = "Candy Orange", CandyRed = "Candy Red", PastelPink = "Pastel Pink",
        PastelBlue = "Pastel Blue", PastelMint = "Pastel Mint", PastelLilac = "Pastel Lilac", PearlWhite = "Pearl White",
        FoamWhite = "Foam White", ChocBrown = "Choc Brown", GlitterGold = "Glitter Gold", GlitterSilver = "Glitter Silver",
        GlitterRose = "Glitter Rose", GlitterHolo = "Glitter Holo";

    sealed record TemplateDef(string Name, string DefaultMaterial, Func<Mesh> Build);

    static readonly TemplateDef[] Templates =
    {
        new(Bead, CandyPink, () => Sphere("Bead", 8, 6, new Vector3(1f, 1f, 0.85f))),
        new(Star3D, CandyYellow, () => PuffyPrism("Star", StarOutline(5, 0.5f, 0.21f), 0.16f, 0.09f)),
        new(Heart3D, CandyRed, () => PuffyPrism("Heart", HeartOutline(20), 0.18f, 0.1f)),
        new(Flake, GlitterSilver, () => FlatPolygon("Flake", Polygon(6, 0.5f))),
        new(Flake3D, GlitterGold, () => FlatPolygon("Flake", Polygon(6, 0.5f))),
        new(FoamBall, FoamWhite, () => IcoSphere("FoamBall", 1)),
        new(Sprinkle, CandyBlue, () => Capsule("Sprinkle", 1f, 0.13f, 8, 2)),
    };

    public static IReadOnlyList<string> TemplateNames { get; } = Templates.Select(t => t.Name).ToArray();

    sealed record MaterialDef(string Name, uint Rgb, float Shininess, float Glossiness, float Metallic, float Glow = 0f);

    static readonly MaterialDef[] Materials =
    {
        new(CandyPink, 0xFF4FA3, 0.85f, 0.9f, 0f), new(CandyBlue, 0x3FA9FF, 0.85f, 0.9f, 0f),
        new(CandyYellow, 0xFFD93B, 0.85f, 0.9f, 0f), new(CandyGreen, 0x4CE07A, 0.85f, 0.9f, 0f),
        new(CandyPurple, 0xA45CFF, 0.85f, 0.9f, 0f), new(CandyOrange, 0xFF8A3D, 0.85f, 0.9f, 0f),
        new(CandyRed, 0xF2244F, 0.85f, 0.9f, 0f), new(PastelPink, 0xFFB8D9, 0.7f, 0.7f, 0f),
        new(PastelBlue, 0xAED8FF, 0.7f, 0.7f, 0f), new(PastelMint, 0xB4F2D4, 0.7f, 0.7f, 0f),
        new(PastelLilac, 0xD7C2FF, 0.7f, 0.7f, 0f), new(PearlWhite, 0xFBF6F0, 0.9f, 0.95f, 0.3f),
        new(FoamWhite, 0xFFFFFF, 0.3f, 0.35f, 0f), new(ChocBrown, 0x4A2814, 0.5f, 0.5f, 0f),
        // Glitter: a little metallic (the highlight takes the flake's colour) and a faint glow of its own, so
        // flakes tilted away from the light stay coloured instead of turning grey.
        new(GlitterGold, 0xFFD24A, 0.95f, 0.95f, 0.35f, 0.3f), new(GlitterSilver, 0xF2F5FF, 0.95f, 0.95f, 0.35f, 0.3f),
        new(GlitterRose, 0xFF7FBF, 0.95f, 0.95f, 0.35f, 0.3f), new(GlitterHolo, 0x9FF0FF, 0.95f, 0.95f, 0.3f, 0.3f),
    };

    public static IReadOnlyList<string> MaterialNames { get; } = Materials.Select(m => m.Name).ToArray();

    /// <summary>The unit-size mesh of a template; null for an unknown name.</summary>
    public static Mesh? CreateMesh(string templateName)
        => Templates.FirstOrDefault(t => t.Name == templateName)?.Build();

    /// <summary>A decoration material: the lit slime shader, candy colour, no texture; null for an unknown name.</summary>
    public static Material? CreateMaterial(string name)
    {
        var s = Materials.FirstOrDefault(m => m.Name == name);
        if (s == null) return null;
        var c = new Color(((s.Rgb >> 16) & 255) / 255f, ((s.Rgb >> 8) & 255) / 255f, (s.Rgb & 255) / 255f, 1f);
        var m = new Material(SlimeMaterialLibrary.Shader, s.Name) { color = c };
        m.SetFloat("_Shininess", s.Shininess);
        m.SetFloat("_GlossMapScale", s.Shininess);
        m.SetFloat("_Glossiness", s.Glossiness);
        m.SetFloat("_Metallic", s.Metallic);
        m.SetFloat("_BumpScale", 1f);
        m.SetFloat("_RimPower", 3f);
        m.SetColor("_RimColor", Color.Lerp(c, Color.white, 0.6f));
        // Shiny decorations glint as they tilt (glitter most, satin foam and chocolate hardly at all).
        m.SetFloat("_Glint", s.Metallic > 0f ? 1f : s.Glossiness >= 0.7f ? 0.6f : 0.2f);
        if (s.Glow > 0)
        {
            m.EnableKeyword("_EMISSION");
            m.SetColor("_EmissionColor", new Color(c.r * s.Glow, c.g * s.Glow, c.b * s.Glow, 1f));
        }
        else m.SetColor("_EmissionColor", Color.black);
        return m;
    }

    /// <summary>A template object: inactive, kept across scene changes, with a <see cref="MeshFilter"/> holding the
    /// unit mesh and a <see cref="MeshRenderer"/> with its default material (from the asset library when registered
    /// there, so all copies share one material). Copies start inactive too; the code that copies switches them on.
    /// Null for an unknown name.</summary>
    public static GameObject? CreateTemplate(string templateName)
    {
        var def = Templates.FirstOrDefault(t => t.Name == templateName);
        if (def == null) return null;
        var go = new GameObject(def.Name);
        go.SetActive(false);
        GameObject.DontDestroyOnLoad(go);
        var mesh = def.Build();
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var material = Assets.Load<Material>("Materials/" + def.DefaultMaterial) ?? CreateMaterial(def.DefaultMaterial);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    // ---- mesh building -------------------------------------------------------------------------------

    sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> T = new();

        public int Add(Vector3 p, Vector2 uv) { V.Add(p); UV.Add(uv); return V.Count - 1; }

        /// <summary>Adds a triangle wound so that its face normal points away from the origin (every shape here
        /// is star-shaped around the origin); the engine's normal of (a, b, c) is (b − a) × (c − a).</summary>
        public void Tri(int a, int b, int c)
        {
            var n = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            var centroid = (V[a] + V[b] + V[c]) / 3f;
            if (Vector3.Dot(n, centroid) < 0) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        public Mesh Finish(string name)
        {
            var m = new Mesh { name = name };
            m.SetVertices(V.ToArray());
            m.SetUVs(UV.ToArray());
            m.SetTriangles(T.ToArray());
            m.RecalculateNormals();
            m.RecalculateBounds();
            return m;
        }
    }

    /// <summary>Latitude-longitude sphere of diameter 1 (then scaled per axis): 2·segments·(rings − 1) triangles.</summary>
    static Mesh Sphere(string name, int segments, int rings, Vector3 scale)
    {
        var b = new Builder();
        int top = b.Add(new Vector3(0, 0.5f, 0) * scale, new Vector2(0.5f, 1));
        var ring = new int[rings - 1, segments];
        for (int i = 1; i < rings; i++)
        {
            float phi = MathF.PI * i / rings;
            for (int j = 0; j < segments; j++)
            {
                float th = 2 * MathF.PI * j / segments;
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)) * 0.5f;
                ring[i - 1, j] = b.Add(p * scale, new Vector2((float)j / segments, 1 - (float)i / rings));
            }
        }
        int bottom = b.Add(new Vector3(0, -0.5f, 0) * scale, new Vector2(0.5f, 0));
        for (int j = 0; j < segments; j++)
        {
            int j1 = (j + 1) % segments;
            b.Tri(top, ring[0, j], ring[0, j1]);
            b.Tri(bottom, ring[rings - 2, j], ring[rings - 2, j1]);
            for (int i = 0; i < rings - 2; i++)
            {
                b.Tri(ring[i, j], ring[i + 1, j], ring[i + 1, j1]);
                b.Tri(ring[i, j], ring[i + 1, j1], ring[i, j1]);
            }
        }
        return b.Finish(name);
    }

    /// <summary>Icosahedron subdivided <paramref name="subdivisions"/> times, diameter 1 (20·4^n triangles).</summary>
    static Mesh IcoSphere(string name, int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var pts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Normalize(pts[i]) * 0.5f;
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var mid = new Dictionary<(int, int), int>();
            int Mid(int a, int c)
            {
                var key = a < c ? (a, c) : (c, a);
                if (!mid.TryGetValue(key, out int idx))
                {
                    idx = pts.Count;
                    pts.Add(Vector3.Normalize(pts[a] + pts[c]) * 0.5f);
                    mid[key] = idx;
                }
                return idx;
            }
            var next = new List<(int, int, int)>();
            foreach (var (a, c, d) in faces)
            {
                int ab = Mid(a, c), bc = Mid(c, d), ca = Mid(d, a);
                next.Add((a, ab, ca)); next.Add((c, bc, ab)); next.Add((d, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var b = new Builder();
        foreach (var p in pts) b.Add(p, new Vector2(0.5f + MathF.Atan2(p.Z, p.X) / (2 * MathF.PI), 0.5f + p.Y));
        foreach (var (a, c, d) in faces) b.Tri(a, c, d);
        return b.Finish(name);
    }

    /// <summary>Capsule along x: total length <paramref name="length"/>, radius <paramref name="radius"/>.</summary>
    static Mesh Capsule(string name, float length, float radius, int segments, int capRings)
    {
        var b = new Builder();
        float half = length / 2 - radius;
        // Rings from the left tip to the right tip: cap rings, then the two body rings, then cap rings.
        var rings = new List<(float x, float r)>();
        for (int i = 1; i <= capRings; i++) { float a = MathF.PI / 2 * i / (capRings + 1); rings.Add((-half - radius * MathF.Cos(a), radius * MathF.Sin(a))); }
        rings.Add((-half, radius)); rings.Add((half, radius));
        for (int i = capRings; i >= 1; i--) { float a = MathF.PI / 2 * i / (capRings + 1); rings.Add((half + radius * MathF.Cos(a), radius * MathF.Sin(a))); }
        int left = b.Add(new Vector3(-length / 2, 0, 0), new Vector2(0, 0.5f));
        var idx = new int[rings.Count, segments];
        for (int i = 0; i < rings.Count; i++)
            for (int j = 0; j < segments; j++)
            {
                float th = 2 * MathF.PI * j / segments;
                idx[i, j] = b.Add(new Vector3(rings[i].x, rings[i].r * MathF.Cos(th), rings[i].r * MathF.Sin(th)), new Vector2((rings[i].x / length) + 0.5f, (float)j / segments));
            }
        int right = b.Add(new Vector3(length / 2, 0, 0), new Vector2(1, 0.5f));
        for (int j = 0; j < segments; j++)
        {
            int j1 = (j + 1) % segments;
            b.Tri(left, idx[0, j], idx[0, j1]);
            b.Tri(right, idx[rings.Count - 1, j], idx[rings.Count - 1, j1]);
            for (int i = 0; i < rings.Count - 1; i++)
            {
                b.Tri(idx[i, j], idx[i + 1, j], idx[i + 1, j1]);
                b.Tri(idx[i, j], idx[i + 1, j1], idx[i, j1]);
            }
        }
        return b.Finish(name);
    }

    static Vector2[] Polygon(int n, float r)
    {
        var p = new Vector2[n];
        for (int i = 0; i < n; i++) { float a = MathF.PI / 2 + 2 * MathF.PI * i / n; p[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r; }
        return p;
    }

    static Vector2[] StarOutline(int points, float outer, float inner)
    {
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            float a = MathF.PI / 2 + MathF.PI * i / points;
            p[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }
        // Centre the star's box on the origin (a five-point star reaches lower on the sides than at the top).
        float minY = p.Min(q => q.Y), maxY = p.Max(q => q.Y);
        for (int i = 0; i < p.Length; i++) p[i].Y -= (minY + maxY) / 2;
        return p;
    }

    static Vector2[] HeartOutline(int n)
    {
        var p = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = 2 * MathF.PI * i / n;
            float s = MathF.Sin(t);
            p[i] = new Vector2(16 * s * s * s, 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t));
        }
        float minX = p.Min(q => q.X), maxX = p.Max(q => q.X), minY = p.Min(q => q.Y), maxY = p.Max(q => q.Y);
        float size = MathF.Max(maxX - minX, maxY - minY);
        var centre = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
        for (int i = 0; i < n; i++) p[i] = (p[i] - centre) / size;
        return p;
    }

    /// <summary>A flat polygon in the xy plane, as a fan of triangles from its first corner. Glitter flakes are this:
    /// they lie in the slime tilted at most a little, and the lit shader lights a face from whichever side is seen,
    /// so a prism's back face and its sides (half a pixel thick on screen) add nothing visible but triangles, of
    /// which a thousand flakes would otherwise draw 24 000.</summary>
    static Mesh FlatPolygon(string name, Vector2[] outline)
    {
        var b = new Builder();
        foreach (var q in outline) b.Add(new Vector3(q.X, q.Y, 0), q + new Vector2(0.5f, 0.5f));
        for (int i = 1; i + 1 < outline.Length; i++) { b.T.Add(0); b.T.Add(i); b.T.Add(i + 1); }
        return b.Finish(name);
    }

    /// <summary>Extrudes a closed outline (star-shaped around the origin) to a slab of the given thickness;
    /// each face's centre bulges out by <paramref name="puff"/> so the light rolls over it like a candy.
    /// Caps and sides have their own vertices, so the rim stays crisp.</summary>
    static Mesh PuffyPrism(string name, Vector2[] outline, float thickness, float puff)
    {
        var b = new Builder();
        float h = thickness / 2;
        foreach (float side in new[] { -1f, 1f })
        {
            int c = b.Add(new Vector3(0, 0, side * (h + puff)), new Vector2(0.5f, 0.5f));
            var ring = outline.Select(q => b.Add(new Vector3(q.X, q.Y, side * h), q + new Vector2(0.5f, 0.5f))).ToArray();
            for (int i = 0; i < ring.Length; i++) b.Tri(c, ring[i], ring[(i + 1) % ring.Length]);
        }
        for (int i = 0; i < outline.Length; i++)
        {
            var q0 = outline[i]; var q1 = outline[(i + 1) % outline.Length];
            float u0 = (float)i / outline.Length, u1 = (float)(i + 1) / outline.Length;
            int a = b.Add(new Vector3(q0.X, q0.Y, -h), new Vector2(u0, 0)), bb = b.Add(new Vector3(q1.X, q1.Y, -h), new Vector2(u1, 0));
            int c = b.Add(new Vector3(q1.X, q1.Y, h), new Vector2(u1, 1)), d = b.Add(new Vector3(q0.X, q0.Y, h), new Vector2(u0, 1));
            b.Tri(a, bb, c); b.Tri(a, c, d);
        }
        return b.Finish(name);
    }
}
