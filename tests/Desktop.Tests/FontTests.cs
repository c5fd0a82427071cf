using Gloop.Engine;
using Gloop.Engine.Desktop;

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
