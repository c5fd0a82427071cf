using System.Globalization;

namespace Gloop.Game.Content;

/// <summary>The built-in slime materials, one per slime number, all drawn with the lit "Gloop/Slime" shader.
/// Values as the slime shader reads them: "_Glossiness" 0..1 sets how tight and how strong the highlight is
/// (0.35 a broad satin sheen, 0.9 a small wet glint); "_Shininess" and "_GlossMapScale" carry the same kind of
/// value for stored material descriptions (which set both to one number); "_Metallic" 0..1 tints the highlight
/// with the texture and darkens the diffuse part; "_RimColor" (alpha = strength) and "_RimPower" (exponent, higher
/// = thinner) make the rim light; "_EmissionColor" (with "_EMISSION") times the "_EmissionMap" picture makes the
/// bright parts glow in the dark; "_DetailAlbedoMap_ST" (a colour: scale x, y, offset x, y) tiles the glitter
/// detail map. The preset's ambient light colour replaces <see cref="SlimeLook.Tint"/> when a slime is applied,
/// so the tints double as suggested ambient colours.</summary>
public static class SlimeMaterialLibrary
{
    public const string Shader = "Gloop/Slime";

    static Color C(uint rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);
    static readonly Color White = Color.white;
    static readonly Color SoftRim = new(1f, 0.95f, 1f, 1f);
    /// <summary>Tiling of the glitter detail map over the sheet (square glints on the 1:2 sheet).</summary>
    public static readonly Color GlitterDetailTiling = new(3f, 6f, 0f, 0f);

    static readonly string[] Candy = { DecorationLibrary.CandyPink, DecorationLibrary.CandyBlue, DecorationLibrary.CandyYellow, DecorationLibrary.CandyGreen, DecorationLibrary.CandyPurple, DecorationLibrary.CandyOrange };
    static readonly string[] Pastel = { DecorationLibrary.PastelPink, DecorationLibrary.PastelBlue, DecorationLibrary.PastelMint, DecorationLibrary.PastelLilac, DecorationLibrary.PearlWhite };
    static readonly string[] GlitterSet = { DecorationLibrary.GlitterGold, DecorationLibrary.GlitterSilver, DecorationLibrary.GlitterRose, DecorationLibrary.GlitterHolo };

    /// <summary>The 28 built-in looks, index = slime number. 0..23 are the core set; 24 to 27 add four more (27's picture
    /// flows upward, see the launcher).</summary>
    public static IReadOnlyList<SlimeLook> Looks { get; } = new SlimeLook[]
    {
        new(0, "Clear", SlimeTextures.Clear, "glossy see-through slime; faint caustics, strong highlight and rim", C(0xF4FCFF), 0.95f, 0.9f, 0f, 2.0f, C(0xE8FBFF),
            SuggestedSound: SlimeSounds.WetSquish),
        new(1, "Butter", SlimeTextures.Butter, "soft butter slime; creamy yellow, matte satin highlight", C(0xFFF6DC), 0.35f, 0.35f, 0f, 3.5f, C(0xFFF3D0),
            SuggestedSound: SlimeSounds.WetSquish),
        new(2, "Jelly", SlimeTextures.Jelly, "stiff bouncy jelly; raspberry red with light streaks, very glossy", C(0xFFE4EC), 0.9f, 0.95f, 0f, 2.2f, C(0xFFB3C8),
            SuggestedSound: SlimeSounds.JellyWobble),
        new(3, "Honey", SlimeTextures.Honey, "sticky honey slime for sticky bubbles; amber, wet highlight", C(0xFFF0D0), 0.85f, 0.9f, 0f, 2.5f, C(0xFFD58A),
            SuggestedSound: SlimeSounds.StickyPull),
        new(4, "Foam", SlimeTextures.Foam, "bubbly foam slime; white-pink froth, soft highlight", C(0xFFFFFF), 0.3f, 0.4f, 0f, 3.0f, C(0xFFE0EE),
            SuggestedSound: SlimeSounds.FoamFizz, SuggestedDecoration: DecorationLibrary.FoamBall, SuggestedChildMaterials: new[] { DecorationLibrary.FoamWhite, DecorationLibrary.PastelPink, DecorationLibrary.PastelBlue }),
        new(5, "Crunchy", SlimeTextures.Crunchy, "crunchy slime with beads; sky-teal with candy specks", C(0xF4FFFF), 0.7f, 0.75f, 0f, 2.8f, C(0xD8FBFF),
            SuggestedSound: SlimeSounds.BeadCrunch, SuggestedDecoration: DecorationLibrary.Bead, SuggestedChildMaterials: Candy),
        new(6, "Glitter", SlimeTextures.Glitter, "glitter slime; hot pink with dense sparkles and tilting flakes", C(0xFFF0FA), 0.9f, 0.9f, 0.2f, 2.2f, C(0xFFC8EC),
            GlitterDetail: true, SuggestedSound: SlimeSounds.WetSquish, SuggestedDecoration: DecorationLibrary.Flake3D, SuggestedChildMaterials: GlitterSet),
        new(7, "Galaxy", SlimeTextures.Galaxy, "galaxy slime; deep navy-purple nebula with stars", C(0xF0ECFF), 0.9f, 0.9f, 0.1f, 2.0f, C(0x9F8CFF),
            GlitterDetail: true, SuggestedSound: SlimeSounds.WetSquish, SuggestedDecoration: DecorationLibrary.Star3D, SuggestedChildMaterials: new[] { DecorationLibrary.GlitterSilver, DecorationLibrary.GlitterGold, DecorationLibrary.PearlWhite }),
        new(8, "Pastel Marble", SlimeTextures.PastelMarble, "pastel marble; soft lavender-pink-mint swirls", C(0xFFFFFF), 0.6f, 0.6f, 0f, 3.0f, SoftRim,
            SuggestedSound: SlimeSounds.WetSquish),
        new(9, "Rainbow", SlimeTextures.Rainbow, "rainbow slime; bright bands in a swirl, glossy", C(0xFFFFFF), 0.85f, 0.9f, 0f, 2.5f, White,
            SuggestedSound: SlimeSounds.WetSquish, SuggestedDecoration: DecorationLibrary.Sprinkle, SuggestedChildMaterials: Candy),
        new(10, "Metallic", SlimeTextures.Silver, "metallic silver slime; brushed chrome with a metallic map", C(0xF2F4F8), 0.9f, 0.85f, 0.5f, 1.8f, C(0xE6ECFF),
            MetallicMap: true, SuggestedSound: SlimeSounds.StickyPull),
        new(11, "Glow", SlimeTextures.Glow, "glow-in-the-dark; dark base, neon green veins that emit light", C(0xE8FFE8), 0.8f, 0.8f, 0f, 2.0f, C(0x7CFF8A),
            Emission: new Color(0.45f, 1f, 0.5f, 1f), SuggestedSound: SlimeSounds.JellyWobble),
        new(12, "Cotton Candy", SlimeTextures.CottonCandy, "cotton candy; fluffy pink and baby blue", C(0xFFFFFF), 0.4f, 0.45f, 0f, 3.0f, SoftRim,
            SuggestedSound: SlimeSounds.FoamFizz),
        new(13, "Ocean", SlimeTextures.Ocean, "ocean slime; deep blue to teal with caustics", C(0xF0FAFF), 0.9f, 0.95f, 0f, 2.2f, C(0xA8F0FF),
            SuggestedSound: SlimeSounds.WetSquish, SuggestedDecoration: DecorationLibrary.Bead, SuggestedChildMaterials: new[] { DecorationLibrary.PearlWhite, DecorationLibrary.PastelBlue, DecorationLibrary.PastelMint }),
        new(14, "Lava", SlimeTextures.Lava, "lava slime; dark crust with glowing cracks (emission)", C(0xFFF0E8), 0.7f, 0.7f, 0f, 2.5f, C(0xFF8A3C),
            Emission: new Color(1f, 0.55f, 0.3f, 1f), SuggestedSound: SlimeSounds.Crackle),
        new(15, "Mint Choc Chip", SlimeTextures.MintChoc, "mint choc chip; mint cream with chocolate chips", C(0xFFFFFF), 0.45f, 0.5f, 0f, 3.2f, C(0xE8FFF4),
            SuggestedSound: SlimeSounds.BeadCrunch, SuggestedDecoration: DecorationLibrary.Sprinkle, SuggestedChildMaterials: new[] { DecorationLibrary.ChocBrown }),
        new(16, "Strawberry Milk", SlimeTextures.StrawberryMilk, "strawberry milk; milky pink, cream and berry ribbons", C(0xFFFFFF), 0.5f, 0.55f, 0f, 3.0f, C(0xFFE4EC),
            SuggestedSound: SlimeSounds.WetSquish, SuggestedDecoration: DecorationLibrary.Heart3D, SuggestedChildMaterials: new[] { DecorationLibrary.CandyPink, DecorationLibrary.PearlWhite, DecorationLibrary.CandyRed }),
        new(17, "Grape", SlimeTextures.Grape, "grape jelly; juicy purple swirls", C(0xF8F0FF), 0.9f, 0.9f, 0f, 2.2f, C(0xD8B8FF),
            SuggestedSound: SlimeSounds.JellyWobble),
        new(18, "Lemon", SlimeTextures.Lemon, "lemon slime; bright yellow with pulp cells", C(0xFFFFF0), 0.8f, 0.8f, 0f, 2.6f, C(0xFFF8B0),
            SuggestedSound: SlimeSounds.Crackle),
        new(19, "Unicorn", SlimeTextures.Unicorn, "unicorn swirl; pastel rainbow with glitter and stars", C(0xFFFFFF), 0.85f, 0.9f, 0.1f, 2.4f, C(0xF4E8FF),
            GlitterDetail: true, SuggestedSound: SlimeSounds.WetSquish, SuggestedDecoration: DecorationLibrary.Star3D, SuggestedChildMaterials: Pastel),
        new(20, "Bubblegum", SlimeTextures.Bubblegum, "bubblegum; bright pink, chewy and glossy", C(0xFFF0F6), 0.75f, 0.8f, 0f, 2.6f, C(0xFFC0DC),
            SuggestedSound: SlimeSounds.StickyPull, SuggestedDecoration: DecorationLibrary.Heart3D, SuggestedChildMaterials: new[] { DecorationLibrary.PastelBlue, DecorationLibrary.PearlWhite }),
        new(21, "Matcha", SlimeTextures.Matcha, "matcha latte; green whisked into cream, satin", C(0xFFFFF4), 0.4f, 0.45f, 0f, 3.2f, C(0xF0FFD8),
            SuggestedSound: SlimeSounds.FoamFizz),
        new(22, "Black Holo", SlimeTextures.BlackHolo, "black holographic; glossy black with rainbow sheen and holo flakes", C(0xFFFFFF), 0.95f, 0.9f, 0.4f, 1.6f, C(0xC8B8FF),
            GlitterDetail: true, SuggestedSound: SlimeSounds.Crackle, SuggestedDecoration: DecorationLibrary.Flake3D, SuggestedChildMaterials: new[] { DecorationLibrary.GlitterHolo, DecorationLibrary.GlitterSilver }),
        new(23, "Recolour", SlimeTextures.CandyHearts, "recolourable candy hearts picture (one strong hue; for a texture hue override)", C(0xFFFFFF), 0.8f, 0.85f, 0f, 2.5f, White,
            SuggestedSound: SlimeSounds.WetSquish),
        new(24, "Peach", SlimeTextures.Peach, "peach slime; peach to coral with a blush swirl", C(0xFFF8F0), 0.6f, 0.65f, 0f, 2.8f, C(0xFFE0D0),
            SuggestedSound: SlimeSounds.WetSquish),
        new(25, "Gold", SlimeTextures.Gold, "metallic gold slime; brushed gold with a metallic map", C(0xFFF8E8), 0.9f, 0.85f, 0.5f, 1.8f, C(0xFFE6A0),
            MetallicMap: true, SuggestedSound: SlimeSounds.StickyPull, SuggestedDecoration: DecorationLibrary.Flake3D, SuggestedChildMaterials: new[] { DecorationLibrary.GlitterGold }),
        new(26, "Cola", SlimeTextures.Cola, "fizzy cola slime; dark caramel amber with rising foam bubbles", C(0xFFF4EC), 0.9f, 0.9f, 0f, 2.4f, C(0xFFC890),
            SuggestedSound: SlimeSounds.FoamFizz),
        new(27, "Lava Lamp", SlimeTextures.LavaLamp, "lava lamp slime; warm pink and violet swirls that keep flowing upward", C(0xFFFFFF), 0.85f, 0.9f, 0f, 2.4f, C(0xFFB8D8),
            SuggestedSound: SlimeSounds.WetSquish),
    };

    /// <summary>Number of built-in slime materials.</summary>
    public static int Count => Looks.Count;

    /// <summary>Material name of slime <paramref name="index"/> ("Slime07 Galaxy"), or null outside the table.</summary>
    public static string? MaterialName(int index) => index >= 0 && index < Looks.Count ? Looks[index].MaterialName : null;

    /// <summary>Makes every built-in slime material (index = slime number) anew and registers each as
    /// "Materials/" + name, replacing what was there. Their textures (and the detail and metallic maps) are
    /// registered as "Textures/" + name: made the first time, reused from the asset library by later calls. The
    /// slime scene calls it when it is built, with <paramref name="lazy"/> so that a texture's pixels are made only
    /// when the slime is first shown.</summary>
    public static Material[] Build(bool lazy = false)
    {
        var names = Looks.Select(l => l.Texture).Append(SlimeTextures.GlitterDetail).Append(SlimeTextures.MetalGlossMap).Distinct().ToList();
        var textures = ContentLibrary.TexturesFor(names, lazy);
        var result = new Material[Looks.Count];
        for (int i = 0; i < Looks.Count; i++)
        {
            var m = Make(Looks[i], textures);
            Assets.Register("Materials/" + m.name, m);
            result[i] = m;
        }
        return result;
    }

    /// <summary>One material from its look and the textures by name.</summary>
    internal static Material Make(SlimeLook look, IReadOnlyDictionary<string, Texture2D> textures)
    {
        var m = new Material(Shader, look.MaterialName) { color = look.Tint };
        m.SetTexture("_MainTex", textures[look.Texture]);
        m.SetFloat("_Shininess", look.Shininess);
        m.SetFloat("_GlossMapScale", look.Shininess);
        m.SetFloat("_Glossiness", look.Glossiness);
        m.SetFloat("_Metallic", look.Metallic);
        m.SetFloat("_BumpScale", 1f);
        m.SetFloat("_RimPower", look.RimPower);
        // Rim strength rises with gloss: wet slimes get a bright edge, satin ones a soft one.
        var rim = look.RimColor;
        m.SetColor("_RimColor", new Color(rim.r, rim.g, rim.b, 0.3f + 0.35f * look.Glossiness));
        if (look.Emission is Color e)
        {
            // The picture is also the emission map: the shader multiplies the emission colour by it, so the
            // bright veins or cracks glow while the dark base stays dark.
            m.EnableKeyword("_EMISSION");
            m.SetColor("_EmissionColor", e);
            m.SetTexture("_EmissionMap", textures[look.Texture]);
        }
        else m.SetColor("_EmissionColor", Color.black);
        if (look.MetallicMap)
        {
            m.SetTexture("_MetallicGlossMap", textures[SlimeTextures.MetalGlossMap]);
            m.EnableKeyword("_METALLICGLOSSMAP");
        }
        if (look.GlitterDetail)
        {
            m.SetTexture("_DetailAlbedoMap", textures[SlimeTextures.GlitterDetail]);
            m.SetColor("_DetailAlbedoMap_ST", GlitterDetailTiling);
            m.EnableKeyword("_DETAIL_MULX2");
        }
        return m;
    }

    /// <summary>A readable table of the looks (index, material, texture, sound, decoration, look), for notes and logs.</summary>
    public static string Describe()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var l in Looks)
            sb.Append(CultureInfo.InvariantCulture, $"{l.Index,2} | {l.MaterialName} | {l.Texture} | sound {l.SuggestedSound} {SlimeSounds.MovementNames[l.SuggestedSound]} | {(l.SuggestedDecoration == "" ? "-" : l.SuggestedDecoration)} | {l.Look}\n");
        return sb.ToString();
    }
}
