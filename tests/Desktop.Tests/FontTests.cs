using Gloop.Engine;
using Gloop.Engine.Desktop;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Simulation;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>The baked font's layout: kerning, wrapping at spaces, the nine alignments.</summary>
public class FontTests
{
    static readonly Lazy<FontAtlas> Font = new(() => new FontAtlas(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Comfortaa-Bold.ttf"))));

    static List<FontAtlas.Quad> Lay(string text, Rect r, TextAnchor a = TextAnchor.UpperLeft, bool wrap = true, float size = 48)
    {
        var q = new List<FontAtlas.Quad>();
        Font.Value.Layout(text, size, r, a, wrap, q);
        return q;
    }

    /// <summary>Lines of left-aligned text: glyphs come in reading order, and each new line starts back at the left.</summary>
    static int Lines(List<FontAtlas.Quad> q) => q.Count == 0 ? 0 : 1 + q.Zip(q.Skip(1)).Count(p => p.Second.X0 < p.First.X0 - 1);

    static int[] Cp(string s) => s.Select(c => (int)c).ToArray();

    [Fact]
    public void Kerning_pulls_pairs_together()
    {
        var f = Font.Value;
        float separate = f.Measure(Cp("A")) + f.Measure(Cp("V"));
        Assert.True(f.Measure(Cp("AV")) < separate - 0.5f, $"AV {f.Measure(Cp("AV"))} vs {separate}");
    }

    [Fact]
    public void Text_wraps_at_spaces_only_when_it_does_not_fit()
    {
        var one = Lay("soft glossy slime", new Rect(0, 0, 2000, 200));
        Assert.Equal(1, Lines(one));
        var three = Lay("soft glossy slime", new Rect(0, 0, 200, 400));
        Assert.Equal(3, Lines(three));
        Assert.Equal(one.Count, three.Count); // spaces draw nothing; every letter is still there
        var noWrap = Lay("soft glossy slime", new Rect(0, 0, 200, 400), wrap: false);
        Assert.Equal(1, Lines(noWrap));
        Assert.Equal(2, Lines(Lay("two\nlines", new Rect(0, 0, 2000, 400))));
        // Exactly the measured width still fits on one line.
        float w = Font.Value.Measure(Cp("soft glossy slime"));
        Assert.Equal(1, Lines(Lay("soft glossy slime", new Rect(0, 0, w, 200))));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor a)
    {
        var r = new Rect(100, 100, 1000, 600);
        var q = Lay("Gloop", r, a);
        float x0 = q.Min(g => g.X0), x1 = q.Max(g => g.X1), y0 = q.Min(g => g.Y0), y1 = q.Max(g => g.Y1);
        Assert.True(x0 >= r.x - 5 && x1 <= r.xMax + 5 && y0 >= r.y - 20 && y1 <= r.yMax + 5, $"inside: {x0} {y0} {x1} {y1}");
        int col = (int)a % 3, row = (int)a / 3;
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
        if (col == 0) Assert.InRange(x0, r.x - 5, r.x + 15);
        if (col == 1) Assert.InRange(cx, r.center.X - 10, r.center.X + 10);
        if (col == 2) Assert.InRange(x1, r.xMax - 15, r.xMax + 5);
        if (row == 0) Assert.InRange(y1, r.yMax - 20, r.yMax + 2);
        if (row == 1) Assert.InRange(cy, r.center.Y - 15, r.center.Y + 15);
        if (row == 2) Assert.InRange(y0, r.y - 20, r.y + 20);
    }

    [Fact]
    public void Drawn_size_follows_the_font_size()
    {
        var small = Lay("Gloop", new Rect(0, 0, 4000, 400), size: 24);
        var big = Lay("Gloop", new Rect(0, 0, 4000, 400), size: 96);
        float ws = small.Max(g => g.X1) - small.Min(g => g.X0), wb = big.Max(g => g.X1) - big.Min(g => g.X0);
        Assert.InRange(wb / ws, 3.8f, 4.2f);
        Assert.Empty(Lay("", new Rect(0, 0, 100, 100)));
    }
}

/// <summary>Characters the main font lacks come from the fallback fonts; Arabic is joined and right-to-left runs are
/// drawn in visual order.</summary>
public class FontFallbackTests
{
    static readonly Lazy<FontAtlas> Font = new(() => FontAtlas.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Comfortaa-Bold.ttf")));

    static int[] Cps(string s)
    {
        var c = TextShaper.Clean(s);
        var list = new List<int>();
        for (int i = 0; i < c.Length; i += char.IsSurrogatePair(c, i) ? 2 : 1) list.Add(char.ConvertToUtf32(c, i));
        return list.ToArray();
    }

    /// <summary>The characters of a line in the order their glyphs are drawn (one per cluster).</summary>
    static string Visual(string logical, bool rtl)
    {
        var line = TextShaper.Clean(logical);
        var sb = new System.Text.StringBuilder();
        int last = -1;
        foreach (var g in Font.Value.ShapeLine(line, rtl))
        {
            if (g.Cluster == last) continue;
            last = g.Cluster;
            sb.Append(char.ConvertFromUtf32(char.ConvertToUtf32(line, g.Cluster)));
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData("Bubblegum ✨")]
    [InlineData("Καλημέρα γλίτσα")]
    [InlineData("Слайм для друга")]
    [InlineData("שלום עולם")]
    [InlineData("سلام عليكم")]
    [InlineData("🍓 slime 🌈")]
    public void Every_character_of_a_label_has_a_glyph_in_some_font(string label)
    {
        foreach (int cp in Cps(label))
            Assert.True(Font.Value.Has(cp), $"U+{cp:X4} of '{label}' has no glyph");
    }

    [Fact]
    public void A_label_in_another_script_draws_a_quad_per_letter_and_no_question_marks()
    {
        var f = Font.Value;
        var q = new List<FontAtlas.Quad>();
        f.Layout("Слайм ✨", 48, new Rect(0, 0, 4000, 200), TextAnchor.UpperLeft, false, q);
        Assert.Equal(6, q.Count);   // five letters and the sparkles; the space draws nothing
        var marks = new List<FontAtlas.Quad>();
        f.Layout("??????", 48, new Rect(0, 0, 4000, 200), TextAnchor.UpperLeft, false, marks);
        // No drawn glyph uses the atlas place of '?'.
        Assert.DoesNotContain(q, g => g.S0 == marks[0].S0 && g.T0 == marks[0].T0);
    }

    [Fact]
    public void A_character_no_font_has_shows_as_a_question_mark()
    {
        var f = Font.Value;
        Assert.False(f.Has(0x10FFFD));
        var a = new List<FontAtlas.Quad>(); var b = new List<FontAtlas.Quad>();
        f.Layout("\U0010FFFD", 48, new Rect(0, 0, 400, 200), TextAnchor.UpperLeft, false, a);
        f.Layout("?", 48, new Rect(0, 0, 400, 200), TextAnchor.UpperLeft, false, b);
        Assert.Equal(b, a);
    }

    [Fact]
    public void Arabic_letters_join_and_lam_alef_is_one_ligature()
    {
        var f = Font.Value;
        var word = f.ShapeLine("سلام", true);
        // seen, the lam-alef ligature, meem: three glyphs for four letters.
        Assert.Equal(3, word.Count);
        // Joined seen is not the seen that stands alone.
        var alone = Assert.Single(f.ShapeLine("س", true));
        var seen = word.Single(g => g.Cluster == 0);
        Assert.NotEqual(alone.Glyph, seen.Glyph);
        // A vowel mark between two letters does not break the join: beh keeps its joined form.
        var joined = f.ShapeLine("بب", true).Single(g => g.Cluster == 0).Glyph;
        Assert.Equal(joined, f.ShapeLine("بَب", true).First(g => g.Cluster == 0 && g.Advance > 0).Glyph);
    }

    [Theory]
    [InlineData("abc", false, "abc")]
    [InlineData("אבג", true, "גבא")]
    [InlineData("ab אבג cd", false, "ab גבא cd")]
    [InlineData("אבג 123 דה", true, "הד 123 גבא")]   // numbers keep their order inside right-to-left text
    [InlineData("slime ✨", false, "slime ✨")]
    public void Right_to_left_runs_are_reversed_and_numbers_keep_their_order(string logical, bool rtl, string visual)
    {
        Assert.Equal(visual, Visual(logical, rtl));
        Assert.Equal(rtl, TextShaper.IsRightToLeft(logical));
    }

    [Fact]
    public void Brackets_are_mirrored_in_right_to_left_text()
    {
        var f = Font.Value;
        var open = Assert.Single(f.ShapeLine("(", false)).Glyph;
        var close = Assert.Single(f.ShapeLine(")", false)).Glyph;
        var line = f.ShapeLine("אב (ג)", true);
        // Drawn right to left: the logical "(" at index 3 shows as ")".
        Assert.Equal(close, line.Single(g => g.Cluster == 3).Glyph);
        Assert.Equal(open, line.Single(g => g.Cluster == 5).Glyph);
    }

    [Fact]
    public void Hebrew_marks_stay_with_their_letter_when_reversed()
    {
        // bet + dagesh, then gimel: visually gimel first, then bet with its mark.
        var line = Font.Value.ShapeLine("\u05D1\u05BC\u05D2", true);
        Assert.Equal(2, line[0].Cluster);
        Assert.All(line.Skip(1), g => Assert.Equal(0, g.Cluster));
    }

    [Fact]
    public void Controls_and_invisible_format_characters_are_dropped_but_joiners_and_selectors_stay_for_the_shaper()
    {
        Assert.Equal("a\u200D\uFE0Fb", TextShaper.Clean("a\u0001\u200D\uFE0F\u202Eb\u0007"));
        Assert.Equal("\uFFFD", TextShaper.Clean("\uD800"));
        Assert.Equal("a b", TextShaper.Clean("a\tb\u200E"));
    }

    [Fact]
    public void Many_new_glyphs_fill_the_pages_then_the_least_used_page_is_refilled_and_layouts_stay_valid()
    {
        var f = FontAtlas.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Comfortaa-Bold.ttf"));
        var q = new List<FontAtlas.Quad>();
        f.Layout("Bubblegum ✨", 48, new Rect(0, 0, 4000, 200), TextAnchor.UpperLeft, false, q);
        int gen = f.Generation;
        // Thousands of symbols and letters from the fallbacks, large: more than all pages hold.
        for (int cp = 0x2460; cp < 0x2B73; cp += 16)
        {
            var sb = new System.Text.StringBuilder();
            for (int k = 0; k < 16; k++) sb.Append(char.ConvertFromUtf32(cp + k));
            f.Layout(sb.ToString(), 120, new Rect(0, 0, 8000, 200), TextAnchor.UpperLeft, false, q);
            foreach (var g in q) Assert.True(g.T1 <= g.T0 && g.T0 <= 1 && g.T1 >= 0 && g.Page >= 0 && g.Page < f.Pages.Count);
            Assert.True(f.Pages.Count(p => p.Channels == 1) <= FontAtlas.MaxPages && f.Pages.Count(p => p.Channels == 4) <= FontAtlas.MaxColourPages, $"{f.Pages.Count} pages");
        }
        Assert.True(f.Generation > gen, "a page should have been refilled");
        var again = new List<FontAtlas.Quad>();
        f.Layout("Bubblegum ✨", 48, new Rect(0, 0, 4000, 200), TextAnchor.UpperLeft, false, again);
        Assert.Equal(10, again.Count);
        // Every glyph of the label is drawn again where its quad says: the texels under each quad show ink.
        foreach (var g in again)
        {
            var page = f.Pages[g.Page];
            int n = page.Size, c = page.Channels;
            int x0 = (int)(g.S0 * n), x1 = (int)(g.S1 * n), y0 = (int)(g.T1 * n), y1 = (int)(g.T0 * n);
            int ink = 0;
            for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) if (page.Pixels[(y * n + x) * c + c - 1] > 128) ink++;
            Assert.True(ink > 5, $"a quad of the label shows {ink} inked texels");
        }
    }
}

/// <summary>Glyphs are rasterised at the size they are drawn, only when first laid out, and land on whole pixels.</summary>
public class GlyphRasterTests
{
    static FontAtlas Fresh() => new(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Comfortaa-Bold.ttf")));

    [Theory]
    [InlineData(11f)]
    [InlineData(14f)]
    [InlineData(23f)]
    [InlineData(37f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void A_glyph_is_drawn_texel_for_pixel_at_whole_pixel_positions(float size)
    {
        var f = Fresh();
        var q = new List<FontAtlas.Quad>();
        f.Layout("Gloop slime", size, new Rect(10.3f, 20.7f, 4000, 400), TextAnchor.MiddleCenter, false, q);
        Assert.Equal(10, q.Count);
        float texel = size > FontAtlas.MaxRasterSize ? size / FontAtlas.MaxRasterSize : 1;
        foreach (var g in q)
        {
            // The quad covers as many pixels as its bitmap has texels (scaled only past the largest raster size).
            Assert.Equal((g.S1 - g.S0) * FontAtlas.PageSize * texel, g.X1 - g.X0, 2);
            Assert.Equal((g.T0 - g.T1) * FontAtlas.PageSize * texel, g.Y1 - g.Y0, 2);
            if (texel == 1) { Assert.Equal(MathF.Round(g.X0), g.X0, 3); Assert.Equal(MathF.Round(g.Y1), g.Y1, 3); }
        }
    }

    [Fact]
    public void Nothing_is_rasterised_until_laid_out_and_each_glyph_once_per_size()
    {
        var f = Fresh();
        Assert.Equal(0, f.GlyphsDrawn);
        Assert.Empty(f.Pages);
        var q = new List<FontAtlas.Quad>();
        f.Measure("Gloop");   // measuring draws nothing
        Assert.Equal(0, f.GlyphsDrawn);
        f.Layout("Gloop", 20, new Rect(0, 0, 400, 100), TextAnchor.UpperLeft, false, q);
        Assert.Equal(4, f.GlyphsDrawn);                     // G, l, o, p
        f.Layout("pool polo", 20, new Rect(0, 0, 400, 100), TextAnchor.UpperLeft, false, q);
        Assert.Equal(4, f.GlyphsDrawn);                     // the same glyphs at the same size
        f.Layout("Gloop", 20.3f, new Rect(0, 0, 400, 100), TextAnchor.UpperLeft, false, q);
        Assert.Equal(4, f.GlyphsDrawn);                     // a fraction off rounds to the same size
        f.Layout("Gloop", 30, new Rect(0, 0, 400, 100), TextAnchor.UpperLeft, false, q);
        Assert.Equal(8, f.GlyphsDrawn);                     // another size is rasterised on its own
        Assert.Single(f.Pages);
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(13.4f, 13)]
    [InlineData(32f, 32)]
    [InlineData(33f, 34)]
    [InlineData(65f, 64)]
    [InlineData(66.5f, 68)]
    [InlineData(131f, 128)]
    [InlineData(900f, FontAtlas.MaxRasterSize)]
    public void Sizes_round_to_few_steps(float size, int step) => Assert.Equal(step, FontAtlas.SizeStep(size));

    [Fact]
    public void Small_text_is_sharper_than_the_same_text_scaled_down_from_a_large_bitmap()
    {
        // Rasterised at 14 px, a stem is a run of nearly solid pixels; scaled down from 48 px it would be grey.
        var f = Fresh();
        var q = new List<FontAtlas.Quad>();
        f.Layout("lll", 14, new Rect(0, 0, 400, 100), TextAnchor.UpperLeft, false, q);
        var g = q[0];
        var page = f.Pages[g.Page];
        int x0 = (int)(g.S0 * FontAtlas.PageSize), x1 = (int)(g.S1 * FontAtlas.PageSize);
        int y0 = (int)(g.T1 * FontAtlas.PageSize), y1 = (int)(g.T0 * FontAtlas.PageSize);
        int solid = 0;
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) if (page.Pixels[y * FontAtlas.PageSize + x] > 200) solid++;
        Assert.True(solid >= (y1 - y0) * 0.8f, $"{solid} solid texels in a stem {y1 - y0} tall");
    }
}

/// <summary>Persian, Hindi and Thai words shaped by the layout give exactly HarfBuzz's own glyphs and clusters for
/// the font that has them (the bundled fallback for Persian, installed fonts found through fontconfig for Hindi and
/// Thai: scripts/setup.sh installs small ones), and Chinese comes from an installed font when there is one.</summary>
public class ShapingTests
{
    static readonly Lazy<FontAtlas> Font = new(() => FontAtlas.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Comfortaa-Bold.ttf")));

    static string FcMatch(int cp)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("--format=%{file}");
        psi.ArgumentList.Add($":charset={cp:x}");
        using var p = System.Diagnostics.Process.Start(psi)!;
        var file = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return file;
    }

    /// <summary>HarfBuzz on its own: the font file, the whole word, its direction and script guessed.</summary>
    static List<(int glyph, int cluster)> Reference(string file, string word, bool rtl)
    {
        using var blob = HarfBuzzSharp.Blob.FromFile(file);
        using var face = new HarfBuzzSharp.Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        using var buf = new HarfBuzzSharp.Buffer();
        buf.AddUtf16(word);
        buf.Direction = rtl ? HarfBuzzSharp.Direction.RightToLeft : HarfBuzzSharp.Direction.LeftToRight;
        buf.GuessSegmentProperties();
        font.Shape(buf);
        return buf.GlyphInfos.Select(g => ((int)g.Codepoint, (int)g.Cluster)).ToList();
    }

    [Theory]
    [InlineData("سلام دوست من", true, null)]          // Persian: "hello my friend", with the bundled fallback
    [InlineData("می‌خواهم", true, null)]                // a zero-width non-joiner inside the word keeps its letters apart
    [InlineData("नमस्ते दुनिया", false, 0x928)]          // Hindi: conjuncts and vowel signs
    [InlineData("สวัสดีครับ", false, 0xE2A)]             // Thai: marks above and below
    public void A_word_is_shaped_as_HarfBuzz_shapes_it_with_the_font_that_has_it(string word, bool rtl, int? systemChar)
    {
        var file = systemChar is int cp ? FcMatch(cp) : Path.Combine(AppContext.BaseDirectory, "assets", "DejaVuSans-Bold.ttf");
        Assert.True(File.Exists(file), $"no installed font for U+{systemChar:X4} (scripts/setup.sh installs one)");
        var f = Font.Value;
        Assert.True(f.Has(char.ConvertToUtf32(word, 0)), "the layout found no font for the word");
        var ours = f.ShapeLine(word, rtl);
        var want = Reference(file, word, rtl);
        Assert.Equal(want, ours.Select(g => (g.Glyph, g.Cluster)).ToList());
        Assert.Single(ours.Select(g => g.Face).Distinct());
        Assert.DoesNotContain(ours, g => g.Glyph == 0);
    }

    [Fact]
    public void Clusters_join_letters_as_the_script_needs()
    {
        var f = Font.Value;
        // Hindi: "ste" (sa, virama, ta, vowel sign e) is one cluster, so fewer clusters than characters.
        var hindi = f.ShapeLine("नमस्ते", false);
        Assert.True(hindi.Select(g => g.Cluster).Distinct().Count() < "नमस्ते".Length);
        // Thai: the vowel above sa takes no room of its own.
        var thai = f.ShapeLine("สวัสดี", false);
        Assert.Contains(thai, g => g.Advance == 0);
        // Arabic script: initial, medial and final beh are three glyphs, none of them the beh that stands alone.
        var three = f.ShapeLine("ببب", true).Select(g => g.Glyph).ToList();
        Assert.Equal(3, three.Distinct().Count());
        Assert.DoesNotContain(Assert.Single(f.ShapeLine("ب", true)).Glyph, three);
    }

    [Fact]
    public void A_Chinese_label_draws_every_character_from_an_installed_font_when_one_has_them()
    {
        if (!File.Exists(FcMatch(0x53F2)) || !FcMatch(0x53F2).Contains("CJK", StringComparison.OrdinalIgnoreCase))
            return; // no Chinese font on this machine: nothing to find
        var f = Font.Value;
        var line = f.ShapeLine("史莱姆玩具", false);
        Assert.Equal(5, line.Count);
        Assert.DoesNotContain(line, g => g.Face == 0); // none fell back to the main font's '?'
    }
}

/// <summary>The clusters a text field's caret and selection follow, from the real shaping of mixed Latin, Hebrew
/// and Persian.</summary>
public class LineClusterTests
{
    static readonly Lazy<FontAtlas> Font = new(() => FontAtlas.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Comfortaa-Bold.ttf")));

    [Fact]
    public void Hebrew_inside_Latin_is_drawn_right_to_left_and_the_caret_walks_it_leftwards()
    {
        const string line = "ab \u05E9\u05DC\u05D5\u05DD cd";   // "ab shalom cd"
        var c = Font.Value.Clusters(line, 40)!;
        Assert.Equal(line.Length, c.Sum(k => k.End - k.Start));          // every character in one cluster
        Assert.True(c.Zip(c.Skip(1)).All(p => p.First.X1 <= p.Second.X0 + 0.01f), "clusters are left to right and apart");
        Assert.All(c, k => Assert.Equal(k.Start is >= 3 and <= 6, k.RightToLeft));
        // In the word the caret moves left as it moves on through the text; Latin goes right.
        var xs = Enumerable.Range(3, 5).Select(i => LineCarets.X(c, i)).ToList();
        Assert.True(xs.Zip(xs.Skip(1)).Take(3).All(p => p.Second < p.First - 1), string.Join(" ", xs));
        Assert.True(LineCarets.X(c, 1) < LineCarets.X(c, 2));
        // The first letter, shin, is drawn at the right end of the word.
        var shin = c.Single(k => k.Start == 3);
        Assert.Equal(c.Where(k => k.RightToLeft).Max(k => k.X1), shin.X1, 2);
        // Selecting "b shin" covers the Latin b and space, and shin apart at the right of the word.
        var spans = LineCarets.Selection(c, 1, 4);
        Assert.Equal(2, spans.Count);
        Assert.Equal(shin.X0, spans[1].x0, 2);
        Assert.Equal(shin.X1, spans[1].x1, 2);
    }

    [Fact]
    public void A_Persian_word_is_one_right_to_left_stretch_and_a_ligature_holds_its_letters()
    {
        const string line = "\u0633\u0644\u0627\u0645 slime";   // "salaam slime": lam and alef join into one glyph
        var c = Font.Value.Clusters(line, 40)!;
        Assert.Equal(line.Length, c.Sum(k => k.End - k.Start));
        var lamAlef = c.Single(k => k.Start == 1);
        Assert.Equal(3, lamAlef.End);
        Assert.True(lamAlef.RightToLeft);
        // The caret between lam and alef stands inside the ligature, between its edges.
        Assert.InRange(LineCarets.X(c, 2), lamAlef.X0 + 0.5f, lamAlef.X1 - 0.5f);
        // The paragraph starts right to left: the Latin word is drawn on the left of the Persian one.
        Assert.True(c.Single(k => k.Start == 5).X1 <= c.Single(k => k.Start == 0).X0);
        Assert.True(LineCarets.RightToLeftAt(c, 0));
        Assert.False(LineCarets.RightToLeftAt(c, 6));
    }

    [Fact]
    public void Text_the_layout_would_clean_first_gets_no_clusters() => Assert.Null(Font.Value.Clusters("a\u200Eb", 40));
}

/// <summary>Emoji are drawn in colour from the installed colour emoji font (scripts/setup.sh installs one for the
/// tests; the app falls back to the bundled outlines without it).</summary>
public class ColourEmojiTests
{
    static readonly Lazy<FontAtlas> Font = new(() => FontAtlas.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Comfortaa-Bold.ttf")));

    static List<FontAtlas.Quad> Lay(string text, float size = 40)
    {
        var q = new List<FontAtlas.Quad>();
        Font.Value.Layout(text, size, new Rect(0, 0, 4000, 200), TextAnchor.UpperLeft, false, q);
        return q;
    }

    [Theory]
    [InlineData("🍓", true)]
    [InlineData("✨", true)]
    [InlineData("🌈", true)]
    [InlineData("\u2764", false)]          // a heart shows as text unless asked for as an emoji
    [InlineData("\u2764\uFE0F", true)]
    [InlineData("✨\uFE0E", false)]        // asked for as text
    [InlineData("a", false)]
    public void Pictographs_show_as_colour_emoji_and_others_as_text(string text, bool colour)
    {
        Assert.NotNull(SystemFonts.ColourEmoji());
        Assert.Equal(colour, TextShaper.ShowsAsEmoji(text, 0));
        var q = Assert.Single(Lay(text));
        Assert.Equal(colour, q.Colour);
    }

    [Fact]
    public void A_colour_emoji_keeps_its_colours_and_sits_on_the_line_with_the_letters()
    {
        var q = Lay("slime 🍓", 40);
        Assert.Equal(6, q.Count);
        var berry = q[^1];
        Assert.True(berry.Colour);
        Assert.All(q.Take(5), g => Assert.False(g.Colour));
        // About as tall as a capital letter or more, and not far above or below the letters.
        var l = q[1];
        Assert.InRange(berry.Y1 - berry.Y0, (l.Y1 - l.Y0) * 0.8f, 60);
        Assert.InRange(berry.Y0, l.Y0 - 15, l.Y0 + 15);
        // Its texels are red and green (a strawberry), not one colour.
        var page = Font.Value.Pages[berry.Page];
        int n = page.Size;
        int red = 0, green = 0;
        for (int y = (int)(berry.T1 * n); y < (int)(berry.T0 * n); y++)
            for (int x = (int)(berry.S0 * n); x < (int)(berry.S1 * n); x++)
            {
                int o = (y * n + x) * 4;
                if (page.Pixels[o + 3] < 200) continue;
                if (page.Pixels[o] > 180 && page.Pixels[o + 1] < 90) red++;
                if (page.Pixels[o + 1] > 120 && page.Pixels[o] < 120) green++;
            }
        Assert.True(red > 40 && green > 5, $"{red} red and {green} green texels");
    }

    [Fact]
    public void Colour_bitmaps_resample_without_dark_fringes_or_blocks()
    {
        // Opaque red beside fully transparent black: shrunk, the edge texel is half as opaque but still pure red.
        byte[] src = { 255, 0, 0, 255, 0, 0, 0, 0, 255, 0, 0, 255, 0, 0, 0, 0 };   // 2 x 2: red, clear / red, clear
        var page = new byte[4 * 4 * 4];
        ColourBitmaps.Resample(src, 2, 2, page, 4, 1, 1, 1, 1);
        int o = (1 * 4 + 1) * 4;
        Assert.Equal(new byte[] { 255, 0, 0 }, page[o..(o + 3)]);
        Assert.InRange(page[o + 3], 120, 135);
        // Grown from 2 to 4 texels, red to blue: the texels between blend, not repeat the nearest.
        byte[] rb = { 255, 0, 0, 255, 0, 0, 255, 255 };   // 2 x 1
        var row = new byte[4 * 1 * 4 * 4];
        ColourBitmaps.Resample(rb, 2, 1, row, 4, 0, 0, 4, 1);
        Assert.Equal(255, row[0]);                      // the ends keep their colours
        Assert.Equal(255, row[3 * 4 + 2]);
        Assert.InRange(row[1 * 4], 150, 230);           // the inner two are mixes
        Assert.InRange(row[1 * 4 + 2], 20, 110);
        Assert.True(row[1 * 4] > row[2 * 4] && row[2 * 4 + 2] > row[1 * 4 + 2]);
    }

    [Fact]
    public void An_emoji_sequence_joined_by_zero_width_joiners_is_one_glyph()
    {
        // rainbow flag: white flag, selector, joiner, rainbow
        var line = Font.Value.ShapeLine("\U0001F3F3\uFE0F\u200D\U0001F308", false);
        Assert.Single(line.Where(g => g.Glyph != 0 && g.Advance > 0));
        Assert.Single(Lay("\U0001F3F3\uFE0F\u200D\U0001F308"));
    }
}

/// <summary>Labels in many scripts drawn in the real window: every one shows ink (a picture is kept under
/// GLOOP_SHOTS for a look).</summary>
[Collection("Window")]
public class ScriptLabelWindowTests
{
    readonly HostFixture _f;
    public ScriptLabelWindowTests(HostFixture f) { _f = f; }

    static readonly string[] Labels =
    {
        "Gloop slime", "سلام دوست من", "می‌خواهم اسلایم", "שלום (עולם) 123", "नमस्ते दुनिया", "স্লাইম বন্ধু", "வணக்கம் நண்பா", "สวัสดีครับ", "史莱姆玩具", "スライム", "슬라임",
    };

    [WindowFact]
    public void Emoji_show_in_their_own_colours_whatever_the_text_colour()
    {
        var canvas = GameObject.CreateUI("EmojiCanvas");
        canvas.AddComponent<Canvas>();
        try
        {
            var bg = GameObject.CreateUI("Paper", canvas.transform);
            bg.rectTransform!.Stretch();
            bg.AddComponent<Image>().color = Color.white;
            var t = GameObject.CreateUI("Label", canvas.transform).AddComponent<Text>();
            t.text = "Berry 🍓🌈✨"; t.fontSize = 80; t.color = new Color(0.2f, 0.1f, 0.3f, 1f); t.wrap = false;
            t.rectTransform.Stretch();
            _f.Frames(3);
            var px = _f.Host.Renderer.ReadWindow(out int w, out int h);
            ScreenCapture.WritePng(Path.Combine(AppProcess.ShotsDir("scripts"), "emoji.png"), px, w, h);
            int red = 0, yellow = 0;
            for (int i = 0; i < w * h; i++)
            {
                int r = px[i * 4], g = px[i * 4 + 1], b = px[i * 4 + 2];
                if (r > 180 && g < 90 && b < 110) red++;
                if (r > 200 && g > 170 && b < 90) yellow++;
            }
            Assert.True(red > 100 && yellow > 30, $"{red} red and {yellow} yellow pixels");
        }
        finally { GameObject.DestroyImmediate(canvas); }
    }

    [WindowFact]
    public void A_selection_in_a_field_of_Latin_and_Hebrew_lies_over_the_letters_it_holds()
    {
        var canvas = GameObject.CreateUI("FieldCanvas");
        canvas.AddComponent<Canvas>();
        var events = new GameObject("Events");
        events.AddComponent<EventSystem>();
        try
        {
            var bg = GameObject.CreateUI("Paper", canvas.transform);
            bg.rectTransform!.Stretch();
            bg.AddComponent<Image>().color = Color.white;
            var box = GameObject.CreateUI("Field", canvas.transform);
            box.rectTransform!.anchorMin = new System.Numerics.Vector2(0.05f, 0.45f);
            box.rectTransform.anchorMax = new System.Numerics.Vector2(0.95f, 0.55f);
            box.rectTransform.sizeDelta = System.Numerics.Vector2.Zero;
            var label = GameObject.CreateUI("Text", box.transform).AddComponent<Text>();
            label.rectTransform.Stretch();
            label.fontSize = 80; label.alignment = TextAnchor.MiddleLeft; label.wrap = false; label.color = Color.black;
            var field = box.AddComponent<InputField>();
            field.textComponent = label;
            field.selectionColor = new Color(0f, 0.8f, 0f, 0.5f);
            field.text = "ab \u05E9\u05DC\u05D5\u05DD cd";
            _f.Frames(1);
            field.ActivateInputField();
            _f.Frames(1);
            field.Select(1, 4);   // "b", the space and shin, the first Hebrew letter (drawn at the word's right end)
            _f.Frames(2);
            var px = _f.Host.Renderer.ReadWindow(out int w, out int h);
            ScreenCapture.WritePng(Path.Combine(AppProcess.ShotsDir("scripts"), "rtl-selection.png"), px, w, h);
            var spans = label.transform.Children.Where(t => t.gameObject.name.StartsWith("Selection", StringComparison.Ordinal) && t.gameObject.activeSelf)
                .Select(t => ((RectTransform)t).ScreenRect()).OrderBy(r => r.x).ToList();
            Assert.Equal(2, spans.Count);
            // Each stretch shows dark ink (the letters under it) within its green.
            foreach (var r in spans)
            {
                int ink = 0, green = 0;
                for (int y = (int)r.y; y < (int)r.yMax; y++)
                    for (int x = (int)r.x + 1; x < (int)r.xMax - 1; x++)
                    {
                        int o = (y * w + x) * 4;
                        if (px[o] < 60 && px[o + 1] < 130) ink++;   // black under the half-transparent green
                        else if (px[o + 1] > 150 && px[o] < 200) green++;
                    }
                Assert.True(ink > 100 && green > 100, $"a stretch at {r.x:F0}..{r.xMax:F0} shows {ink} ink and {green} green pixels");
            }
            // Between the stretches stand the rest of the Hebrew word (not selected); right of shin only the space.
            int Ink(float x0, float x1)
            {
                int n = 0;
                for (int y = (int)spans[0].y; y < (int)spans[0].yMax; y++)
                    for (int x = (int)x0; x < (int)x1; x++)
                        if (px[(y * w + x) * 4] < 60) n++;
                return n;
            }
            Assert.True(Ink(spans[0].xMax + 1, spans[1].x - 1) > 300, $"{spans[0]} {spans[1]}: the unselected letters between them");
            Assert.Equal(0, Ink(spans[1].xMax + 1, spans[1].xMax + 6));
        }
        finally { GameObject.DestroyImmediate(canvas); GameObject.DestroyImmediate(events); }
    }

    [WindowFact]
    public void Labels_in_many_scripts_all_show()
    {
        var canvas = GameObject.CreateUI("ScriptCanvas");
        var cv = canvas.AddComponent<Canvas>();
        try
        {
            var bg = GameObject.CreateUI("Paper", canvas.transform);
            bg.rectTransform!.Stretch();
            bg.AddComponent<Image>().color = Color.white;
            float rowH = cv.CanvasSize.Y / Labels.Length;
            for (int i = 0; i < Labels.Length; i++)
            {
                var t = GameObject.CreateUI("Label" + i, canvas.transform).AddComponent<Text>();
                t.text = Labels[i]; t.fontSize = rowH * 0.55f; t.color = new Color(0.2f, 0.1f, 0.3f, 1f); t.wrap = false;
                t.rectTransform.anchorMin = new System.Numerics.Vector2(0, 1 - (i + 1f) / Labels.Length);
                t.rectTransform.anchorMax = new System.Numerics.Vector2(1, 1 - (float)i / Labels.Length);
                t.rectTransform.sizeDelta = System.Numerics.Vector2.Zero;
            }
            _f.Frames(3);
            var px = _f.Host.Renderer.ReadWindow(out int w, out int h);
            ScreenCapture.WritePng(Path.Combine(AppProcess.ShotsDir("scripts"), "labels.png"), px, w, h);
            for (int i = 0; i < Labels.Length; i++)
            {
                int y0 = (int)(h * (1 - (i + 1f) / Labels.Length)), y1 = (int)(h * (1 - (float)i / Labels.Length));
                int ink = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = 0; x < w; x++)
                        if (px[(y * w + x) * 4] < 128) ink++;
                Assert.True(ink > 150, $"'{Labels[i]}' shows {ink} dark pixels");
            }
        }
        finally { GameObject.DestroyImmediate(canvas); }
    }
}
