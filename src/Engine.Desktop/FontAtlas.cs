using System.Runtime.InteropServices;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Gloop.Engine.Desktop;

/// <summary>The UI font and its fallbacks in one alpha atlas, with kerning and line metrics, and the text layout
/// (shaping and right-to-left order by <see cref="TextShaper"/>, wrapping at word boundaries, nine alignments) in
/// pixels. The main font's common characters are baked up front into the top half of the atlas; any other
/// character is drawn into the bottom half the first time it is laid out, from the main font when it has the
/// glyph, else from the first fallback font that has it (so Greek, Cyrillic, Hebrew, Arabic and symbols such as
/// "✨" show as typed); a character no font has shows as "?". When the bottom half is full it is cleared and
/// refilled (<see cref="Generation"/> changes, so cached layouts are dropped).</summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel height the glyphs are baked at; drawn sizes scale from it.</summary>
    public const float BakeSize = 48f;
    public const int AtlasWidth = 2048, AtlasHeight = 2048;
    /// <summary>Rows of the atlas that hold the up-front glyphs; the rest are for glyphs drawn on demand.</summary>
    const int BakedRows = 1024;
    const int Oversample = 2;

    static readonly (int first, int count)[] Ranges =
    {
        (32, 95), (160, 96), (0x2013, 2), (0x2018, 2), (0x201C, 2), (0x2022, 1), (0x2026, 1), (0x20AC, 1), (0x2122, 1),
    };

    /// <summary>A glyph in the atlas: its atlas rectangle, its quad relative to the pen on the baseline (y down) and
    /// its advance, all in pixels at <see cref="BakeSize"/>, and the font it came from.</summary>
    readonly record struct Glyph(int Font, int GlyphIndex, float X0, float Y0, float X1, float Y1,
        float XOff, float YOff, float XOff2, float YOff2, float Advance);

    sealed class Face
    {
        public GCHandle Pin;
        public readonly stbtt_fontinfo Info = new();
        public float Scale;
    }

    readonly List<Face> _faces = new();
    readonly Dictionary<int, Glyph> _baked = new();
    readonly Dictionary<int, Glyph> _dynamic = new();
    readonly Dictionary<long, float> _kern = new();
    public readonly byte[] Alpha = new byte[AtlasWidth * AtlasHeight];
    /// <summary>Ascent, descent (negative) and line gap at <see cref="BakeSize"/> (of the main font).</summary>
    public readonly float Ascent, Descent, LineGap;
    /// <summary>Changes whenever pixels of the atlas change (upload again).</summary>
    public int Version { get; private set; }
    /// <summary>Changes when the on-demand half was cleared (glyph positions changed: lay texts out again).</summary>
    public int Generation { get; private set; }
    int _shelfX, _shelfY = BakedRows, _shelfH;

    /// <summary>Fallback fonts looked for beside the main font, in the order they are asked.</summary>
    public static readonly string[] FallbackFiles = { "DejaVuSans-Bold.ttf", "Symbola.ttf" };

    /// <summary>The font at the path with the fallback fonts found beside it (a missing or broken fallback is
    /// logged and left out; a missing or broken main font throws).</summary>
    public static FontAtlas Load(string fontPath)
    {
        var main = File.ReadAllBytes(fontPath);
        var dir = Path.GetDirectoryName(Path.GetFullPath(fontPath)) ?? ".";
        var fallbacks = new List<byte[]>();
        foreach (var name in FallbackFiles)
        {
            var p = Path.Combine(dir, name);
            try { fallbacks.Add(File.ReadAllBytes(p)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The fallback font '{p}' could not be read ({e.Message}); characters only it has show as '?'");
            }
        }
        return new FontAtlas(main, fallbacks.ToArray());
    }

    /// <summary>The main font and, in order, the fonts asked for characters it lacks.</summary>
    public FontAtlas(byte[] ttf, params byte[][] fallbacks)
    {
        AddFace(ttf, "the file is not a TrueType font");
        foreach (var fb in fallbacks)
        {
            try { AddFace(fb, "a fallback font is not a TrueType font"); }
            catch (InvalidDataException e) { Log.Warning("Font fallback left out: " + e.Message); }
        }
        var main = _faces[0];
        int a, d, g;
        stbtt_GetFontVMetrics(main.Info, &a, &d, &g);
        Ascent = a * main.Scale; Descent = d * main.Scale; LineGap = g * main.Scale;

        var pc = new stbtt_pack_context();
        byte* data = (byte*)main.Pin.AddrOfPinnedObject();
        fixed (byte* px = Alpha)
        {
            if (stbtt_PackBegin(pc, px, AtlasWidth, BakedRows, AtlasWidth, 1, null) == 0) throw new InvalidOperationException("font atlas could not start");
            stbtt_PackSetOversampling(pc, Oversample, Oversample);
            foreach (var (first, count) in Ranges)
            {
                var chars = new stbtt_packedchar[count];
                fixed (stbtt_packedchar* cp = chars)
                {
                    if (stbtt_PackFontRange(pc, data, 0, BakeSize, first, count, cp) == 0)
                        Log.Warning($"Font atlas: some glyphs from U+{first:X4} did not fit");
                }
                for (int i = 0; i < count; i++)
                {
                    int gi = stbtt_FindGlyphIndex(main.Info, first + i);
                    if (gi == 0 && first + i != 32) continue;
                    var c = chars[i];
                    _baked[first + i] = new Glyph(0, gi, c.x0, c.y0, c.x1, c.y1, c.xoff, c.yoff, c.xoff2, c.yoff2, c.xadvance);
                }
            }
            stbtt_PackEnd(pc);
        }
        Version = 1;
    }

    void AddFace(byte[] ttf, string error)
    {
        var f = new Face { Pin = GCHandle.Alloc(ttf, GCHandleType.Pinned) };
        byte* data = (byte*)f.Pin.AddrOfPinnedObject();
        if (ttf.Length < 12 || stbtt_InitFont(f.Info, data, stbtt_GetFontOffsetForIndex(data, 0)) == 0)
        {
            f.Pin.Free();
            throw new InvalidDataException(error);
        }
        f.Scale = stbtt_ScaleForPixelHeight(f.Info, BakeSize);
        _faces.Add(f);
    }

    /// <summary>Whether some font has a glyph for the code point.</summary>
    public bool Has(int cp)
    {
        if (_baked.ContainsKey(cp) || _dynamic.ContainsKey(cp)) return true;
        foreach (var f in _faces) if (stbtt_FindGlyphIndex(f.Info, cp) != 0) return true;
        return false;
    }

    /// <summary>The glyph for a code point, drawn into the atlas on first use; '?' when no font has one.</summary>
    Glyph Get(int cp)
    {
        if (_baked.TryGetValue(cp, out var g) || _dynamic.TryGetValue(cp, out g)) return g;
        for (int fi = 0; fi < _faces.Count; fi++)
        {
            int gi = stbtt_FindGlyphIndex(_faces[fi].Info, cp);
            if (gi == 0) continue;
            if (Draw(fi, gi) is { } drawn) { _dynamic[cp] = drawn; return drawn; }
            break;
        }
        return cp == '?' ? default : Get('?');
    }

    /// <summary>Draws glyph <paramref name="gi"/> of font <paramref name="fi"/> into the on-demand half (at
    /// <see cref="Oversample"/> times the bake size); null when it cannot fit even in an empty half.</summary>
    Glyph? Draw(int fi, int gi)
    {
        var f = _faces[fi];
        float s = f.Scale * Oversample;
        int x0, y0, x1, y1, adv, lsb;
        stbtt_GetGlyphBitmapBox(f.Info, gi, s, s, &x0, &y0, &x1, &y1);
        stbtt_GetGlyphHMetrics(f.Info, gi, &adv, &lsb);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0)
            return new Glyph(fi, gi, 0, 0, 0, 0, 0, 0, 0, 0, adv * f.Scale);
        if (w + 2 > AtlasWidth || h + 2 > AtlasHeight - BakedRows) return null;
        if (_shelfX + w + 1 > AtlasWidth) { _shelfY += _shelfH + 1; _shelfX = 0; _shelfH = 0; }
        if (_shelfY + h + 1 > AtlasHeight)
        {
            // Full: start the on-demand half again. Glyphs laid out before must be laid out anew.
            Array.Clear(Alpha, BakedRows * AtlasWidth, (AtlasHeight - BakedRows) * AtlasWidth);
            _dynamic.Clear();
            _shelfX = 0; _shelfY = BakedRows; _shelfH = 0;
            Generation++;
        }
        int ax = _shelfX, ay = _shelfY;
        fixed (byte* px = Alpha)
            stbtt_MakeGlyphBitmap(f.Info, px + ay * AtlasWidth + ax, w, h, AtlasWidth, s, s, gi);
        _shelfX += w + 1;
        _shelfH = Math.Max(_shelfH, h);
        Version++;
        return new Glyph(fi, gi, ax, ay, ax + w, ay + h, x0 / (float)Oversample, y0 / (float)Oversample,
            x1 / (float)Oversample, y1 / (float)Oversample, adv * f.Scale);
    }

    float Advance(int cp) => Get(cp).Advance;

    float Kern(int a, int b)
    {
        long key = ((long)a << 32) | (uint)b;
        if (_kern.TryGetValue(key, out float k)) return k;
        var ga = Get(a); var gb = Get(b);
        // Pairs are kerned only within one font.
        k = ga.Font == gb.Font && ga.GlyphIndex != 0 && gb.GlyphIndex != 0
            ? stbtt_GetGlyphKernAdvance(_faces[ga.Font].Info, ga.GlyphIndex, gb.GlyphIndex) * _faces[ga.Font].Scale : 0;
        _kern[key] = k;
        return k;
    }

    /// <summary>Width of a run of code points (in drawing order) at <see cref="BakeSize"/>.</summary>
    public float Measure(ReadOnlySpan<int> cps)
    {
        float w = 0;
        for (int i = 0; i < cps.Length; i++)
        {
            w += Advance(cps[i]);
            if (i + 1 < cps.Length) w += Kern(cps[i], cps[i + 1]);
        }
        return w;
    }

    /// <summary>Width of one line of text at <see cref="BakeSize"/>, shaped as it is drawn.</summary>
    public float Measure(string text) => Measure(TextShaper.Logical(text ?? ""));

    public readonly record struct Quad(float X0, float Y0, float X1, float Y1, float S0, float T0, float S1, float T1);

    /// <summary>Lays text out in a screen rectangle (pixels, y up) at a pixel size; returns glyph quads (y up).</summary>
    public void Layout(string text, float pixelSize, Rect rect, TextAnchor align, bool wrap, List<Quad> into)
    {
        int generation = Generation;
        LayoutOnce(text, pixelSize, rect, align, wrap, into);
        // Drawing a new glyph cleared the on-demand half in the middle of this layout: lay it out once more
        // (a single text never fills the half on its own, so this settles).
        if (Generation != generation) LayoutOnce(text, pixelSize, rect, align, wrap, into);
    }

    void LayoutOnce(string text, float pixelSize, Rect rect, TextAnchor align, bool wrap, List<Quad> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return;
        float k = pixelSize / BakeSize;
        float maxW = rect.width / k;
        var lines = new List<int[]>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            var logical = TextShaper.Logical(para);
            bool rtl = TextShaper.IsRightToLeft(logical);
            var logicalLines = new List<int[]>();
            if (!wrap || maxW <= 0) logicalLines.Add(logical);
            else WrapInto(logical, maxW, logicalLines);
            foreach (var l in logicalLines) lines.Add(TextShaper.Visual(l, rtl));
        }
        float lineH = Ascent - Descent + LineGap;
        float blockH = lines.Count * lineH - LineGap;
        int row = (int)align / 3, col = (int)align % 3;
        float top = row switch
        {
            0 => rect.yMax / k,
            1 => (rect.y + rect.height / 2) / k + blockH / 2,
            _ => rect.y / k + blockH,
        };
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float w = Measure(line);
            float x = col switch { 0 => rect.x / k, 1 => (rect.x + rect.width / 2) / k - w / 2, _ => rect.xMax / k - w };
            float baseline = top - Ascent - li * lineH;
            for (int i = 0; i < line.Length; i++)
            {
                int cp = line[i];
                var g = Get(cp);
                if (cp != ' ' && g.X1 > g.X0)
                {
                    // Atlas quads are y-down from the baseline; flip into y-up pixels.
                    float gx0 = x + g.XOff, gx1 = x + g.XOff2, gy0 = baseline - g.YOff2, gy1 = baseline - g.YOff;
                    into.Add(new Quad(gx0 * k, gy0 * k, gx1 * k, gy1 * k,
                        g.X0 / AtlasWidth, g.Y1 / AtlasHeight, g.X1 / AtlasWidth, g.Y0 / AtlasHeight));
                }
                x += g.Advance;
                if (i + 1 < line.Length) x += Kern(cp, line[i + 1]);
            }
        }
    }

    void WrapInto(int[] cps, float maxW, List<int[]> lines)
    {
        int start = 0;
        while (start < cps.Length)
        {
            int end = start, lastBreak = -1;
            float w = 0;
            while (end < cps.Length)
            {
                float adv = Advance(cps[end]) + (end > start ? Kern(cps[end - 1], cps[end]) : 0);
                if (w + adv > maxW + 0.5f && end > start && cps[end] != ' ') break; // half a pixel of slack: text measured to fit stays on one line
                if (cps[end] == ' ') lastBreak = end;
                w += adv;
                end++;
            }
            if (end < cps.Length && lastBreak > start) end = lastBreak; // break at the last space
            lines.Add(cps[start..end]);
            start = end;
            while (start < cps.Length && cps[start] == ' ') start++;
        }
        if (cps.Length == 0) lines.Add(cps);
    }

    public void Dispose()
    {
        foreach (var f in _faces) if (f.Pin.IsAllocated) f.Pin.Free();
    }
}
