using System.Runtime.InteropServices;
using static StbTrueTypeSharp.StbTrueType;

namespace Gloop.Engine.Desktop;

/// <summary>The UI font and its fallbacks in one alpha atlas, and the text layout in pixels: text is shaped by
/// HarfBuzz (joining, ligatures, Indic and Thai clusters, mark placement, kerning) in runs of one direction and one
/// font, the runs put in visual order (<see cref="TextShaper"/>), wrapped at spaces (or between clusters when a word
/// alone is too long) and aligned nine ways. The main font's common characters are baked up front into the top half
/// of the atlas; any other glyph is drawn into the bottom half the first time it is laid out. A character takes the
/// first font that has it: the main font, then the bundled fallbacks, then an installed font found through
/// fontconfig (<see cref="SystemFonts"/>), so Chinese, Devanagari or Thai show wherever the system has a font for
/// them; a character no font has shows as "?". When the bottom half is full it is cleared and refilled
/// (<see cref="Generation"/> changes, so cached layouts are dropped).</summary>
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
        public HarfBuzzSharp.Blob? Blob;
        public HarfBuzzSharp.Face? HbFace;
        public HarfBuzzSharp.Font? HbFont;
    }

    readonly List<Face> _faces = new();
    /// <summary>Glyphs by font and glyph index (<see cref="Key"/>): baked up front, and drawn on demand.</summary>
    readonly Dictionary<long, Glyph> _baked = new();
    readonly Dictionary<long, Glyph> _dynamic = new();
    /// <summary>The font of each character asked for so far (-1: none has it).</summary>
    readonly Dictionary<int, int> _faceOf = new();
    readonly Dictionary<(string, int), int> _systemFaces = new();
    /// <summary>Installed fonts taken in at most (each may be large).</summary>
    const int MaxSystemFaces = 12;

    static long Key(int face, int glyph) => ((long)face << 32) | (uint)glyph;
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
        AddFace(ttf, 0, "the file is not a TrueType font");
        foreach (var fb in fallbacks)
        {
            try { AddFace(fb, 0, "a fallback font is not a TrueType font"); }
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
                    _baked[Key(0, gi)] = new Glyph(0, gi, c.x0, c.y0, c.x1, c.y1, c.xoff, c.yoff, c.xoff2, c.yoff2, c.xadvance);
                }
            }
            stbtt_PackEnd(pc);
        }
        Version = 1;
    }

    int AddFace(byte[] ttf, int index, string error)
    {
        var f = new Face { Pin = GCHandle.Alloc(ttf, GCHandleType.Pinned) };
        byte* data = (byte*)f.Pin.AddrOfPinnedObject();
        int offset = ttf.Length < 12 ? -1 : stbtt_GetFontOffsetForIndex(data, index);
        if (offset < 0 || stbtt_InitFont(f.Info, data, offset) == 0)
        {
            f.Pin.Free();
            throw new InvalidDataException(error);
        }
        f.Scale = stbtt_ScaleForPixelHeight(f.Info, BakeSize);
        f.Blob = new HarfBuzzSharp.Blob((IntPtr)data, ttf.Length, HarfBuzzSharp.MemoryMode.ReadOnly);
        f.HbFace = new HarfBuzzSharp.Face(f.Blob, index);
        f.HbFont = new HarfBuzzSharp.Font(f.HbFace);
        int upem = f.HbFace.UnitsPerEm;
        f.HbFont.SetScale(upem, upem); // positions in font units, as stb measures them
        _faces.Add(f);
        return _faces.Count - 1;
    }

    /// <summary>Whether some font (bundled or installed) has a glyph for the code point.</summary>
    public bool Has(int cp) => FaceFor(cp) >= 0;

    /// <summary>Names of the installed fonts taken in so far (for the log and tests).</summary>
    public IReadOnlyCollection<(string file, int index)> SystemFacesUsed => _systemFaces.Keys;

    /// <summary>The first font that has the code point: bundled ones first, then an installed one; -1 for none.</summary>
    int FaceFor(int cp)
    {
        if (_faceOf.TryGetValue(cp, out int known)) return known;
        int found = -1;
        for (int fi = 0; fi < _faces.Count && found < 0; fi++)
            if (stbtt_FindGlyphIndex(_faces[fi].Info, cp) != 0) found = fi;
        if (found < 0 && SystemFonts.For(cp) is { } sys)
        {
            if (!_systemFaces.TryGetValue(sys, out int fi) && _systemFaces.Count < MaxSystemFaces)
            {
                fi = -1;
                try
                {
                    fi = AddFace(File.ReadAllBytes(sys.file), sys.index, "not a font this app can draw");
                    Log.Info($"Installed font taken in for U+{cp:X4}: {sys.file}" + (sys.index > 0 ? $" #{sys.index}" : ""));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                {
                    Log.Warning($"The installed font '{sys.file}' could not be used: {e.Message}");
                }
                _systemFaces[sys] = fi;
            }
            if (fi >= 0 && stbtt_FindGlyphIndex(_faces[fi].Info, cp) != 0) found = fi;
        }
        _faceOf[cp] = found;
        return found;
    }

    /// <summary>A glyph of a font, drawn into the atlas on first use; the main font's '?' when it cannot be.</summary>
    Glyph Get(int fi, int gi)
    {
        long key = Key(fi, gi);
        if (_baked.TryGetValue(key, out var g) || _dynamic.TryGetValue(key, out g)) return g;
        if (fi >= 0 && fi < _faces.Count && gi != 0 && Draw(fi, gi) is { } drawn) { _dynamic[key] = drawn; return drawn; }
        return Question();
    }

    Glyph Question()
    {
        int qi = stbtt_FindGlyphIndex(_faces[0].Info, '?');
        long key = Key(0, qi);
        if (_baked.TryGetValue(key, out var g) || _dynamic.TryGetValue(key, out g)) return g;
        return qi != 0 && Draw(0, qi) is { } d ? (_dynamic[key] = d) : default;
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

    /// <summary>One glyph of a shaped line, in visual order: its font and glyph, the UTF-16 index in the line of
    /// the cluster it belongs to, its advance and its offset from the pen (y up), in pixels at <see cref="BakeSize"/>.</summary>
    public readonly record struct ShapedGlyph(int Face, int Glyph, int Cluster, float Advance, float XOffset, float YOffset);

    /// <summary>Shapes one line of cleaned text (<see cref="TextShaper.Clean"/>): runs of one direction and one
    /// font, each shaped by HarfBuzz, in visual order (left to right).</summary>
    public List<ShapedGlyph> ShapeLine(string line, bool paragraphRtl)
    {
        var result = new List<ShapedGlyph>(line.Length);
        if (line.Length == 0) return result;
        var levels = TextShaper.Levels(line, paragraphRtl);
        // The font of every UTF-16 unit: marks, joiners and selectors take their letter's; blanks keep the font
        // before them when it has them (so a run is not cut at every space).
        var face = new int[line.Length];
        int prev = -1;
        for (int i = 0; i < line.Length;)
        {
            int cp = char.ConvertToUtf32(line, i);
            int len = cp > 0xFFFF ? 2 : 1;
            int f;
            if (prev >= 0 && TextShaper.Attaches(cp)) f = prev;
            else if (prev >= 0 && (cp == ' ' || cp == 0xA0) && stbtt_FindGlyphIndex(_faces[prev].Info, cp) != 0) f = prev;
            else f = FaceFor(cp);
            for (int k = 0; k < len; k++) face[i + k] = f;
            prev = f;
            i += len;
        }
        var runs = new List<(int start, int end)>();
        var runLevels = new List<byte>();
        for (int i = 0; i < line.Length;)
        {
            int j = i + 1;
            while (j < line.Length && levels[j] == levels[i] && face[j] == face[i]) j++;
            runs.Add((i, j));
            runLevels.Add(levels[i]);
            i = j;
        }
        foreach (int r in TextShaper.VisualOrder(runLevels))
        {
            var (start, end) = runs[r];
            int fi = face[start];
            bool rtl = runLevels[r] % 2 == 1;
            if (fi < 0)
            {
                // No font has these: a '?' for each character, in the run's order.
                var q = Question();
                var idx = new List<int>();
                for (int i = start; i < end; i += char.IsSurrogatePair(line, i) ? 2 : 1) idx.Add(i);
                if (rtl) idx.Reverse();
                foreach (int i in idx) result.Add(new ShapedGlyph(0, q.GlyphIndex, i, q.Advance, 0, 0));
                continue;
            }
            var f = _faces[fi];
            using var buf = new HarfBuzzSharp.Buffer();
            buf.AddUtf16(line, start, end - start);
            buf.Direction = rtl ? HarfBuzzSharp.Direction.RightToLeft : HarfBuzzSharp.Direction.LeftToRight;
            buf.GuessSegmentProperties();
            f.HbFont!.Shape(buf);
            var infos = buf.GlyphInfos;
            var pos = buf.GlyphPositions;
            for (int g = 0; g < infos.Length; g++)
            {
                int gi = (int)infos[g].Codepoint;
                int cluster = (int)infos[g].Cluster;
                if (gi == 0)
                {
                    var q = Question();
                    result.Add(new ShapedGlyph(0, q.GlyphIndex, cluster, q.Advance, 0, 0));
                    continue;
                }
                result.Add(new ShapedGlyph(fi, gi, cluster, pos[g].XAdvance * f.Scale, pos[g].XOffset * f.Scale, pos[g].YOffset * f.Scale));
            }
        }
        return result;
    }

    /// <summary>Width of a run of code points at <see cref="BakeSize"/>, shaped as one line.</summary>
    public float Measure(ReadOnlySpan<int> cps)
    {
        var sb = new System.Text.StringBuilder(cps.Length);
        foreach (int cp in cps) sb.Append(char.ConvertFromUtf32(cp));
        return Measure(sb.ToString());
    }

    /// <summary>Width of one line of text at <see cref="BakeSize"/>, shaped as it is drawn.</summary>
    public float Measure(string text)
    {
        var line = TextShaper.Clean(text ?? "");
        float w = 0;
        foreach (var g in ShapeLine(line, TextShaper.IsRightToLeft(line))) w += g.Advance;
        return w;
    }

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
        var lines = new List<List<ShapedGlyph>>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            var para = TextShaper.Clean(raw);
            bool rtl = TextShaper.IsRightToLeft(para);
            if (!wrap || maxW <= 0) { lines.Add(ShapeLine(para, rtl)); continue; }
            foreach (var l in Wrap(para, rtl, maxW)) lines.Add(ShapeLine(l, rtl));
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
            float w = 0;
            foreach (var g in line) w += g.Advance;
            float x = col switch { 0 => rect.x / k, 1 => (rect.x + rect.width / 2) / k - w / 2, _ => rect.xMax / k - w };
            float baseline = top - Ascent - li * lineH;
            foreach (var sg in line)
            {
                // Blanks have no outline (their packed box may still have a size): nothing to draw.
                bool blank = stbtt_IsGlyphEmpty(_faces[sg.Face].Info, sg.Glyph) != 0;
                var g = blank ? default : Get(sg.Face, sg.Glyph);
                if (g.X1 > g.X0)
                {
                    // Atlas quads are y-down from the baseline; flip into y-up pixels.
                    float px = x + sg.XOffset, py = baseline + sg.YOffset;
                    float gx0 = px + g.XOff, gx1 = px + g.XOff2, gy0 = py - g.YOff2, gy1 = py - g.YOff;
                    into.Add(new Quad(gx0 * k, gy0 * k, gx1 * k, gy1 * k,
                        g.X0 / AtlasWidth, g.Y1 / AtlasHeight, g.X1 / AtlasWidth, g.Y0 / AtlasHeight));
                }
                x += sg.Advance;
            }
        }
    }

    /// <summary>Lines of a paragraph that fit <paramref name="maxW"/>: broken at the last space that fits, or, for a
    /// word too long on its own, between clusters.</summary>
    List<string> Wrap(string para, bool rtl, float maxW)
    {
        var lines = new List<string>();
        if (para.Length == 0) { lines.Add(para); return lines; }
        // Advance of every cluster, by the index it starts at (shaped once, for the whole paragraph).
        var adv = new float[para.Length];
        var starts = new bool[para.Length + 1];
        foreach (var g in ShapeLine(para, rtl)) { adv[g.Cluster] += g.Advance; starts[g.Cluster] = true; }
        starts[para.Length] = true;
        int start = 0;
        while (start < para.Length)
        {
            int end = start, lastBreak = -1;
            float w = 0;
            while (end < para.Length)
            {
                int next = end + 1;
                while (next < para.Length && !starts[next]) next++;
                float a = 0;
                for (int i = end; i < next; i++) a += adv[i];
                if (w + a > maxW + 0.5f && end > start && para[end] != ' ') break; // half a pixel of slack: text measured to fit stays on one line
                if (para[end] == ' ') lastBreak = end;
                w += a;
                end = next;
            }
            if (end < para.Length && lastBreak > start) end = lastBreak; // break at the last space
            lines.Add(para[start..end]);
            start = end;
            while (start < para.Length && para[start] == ' ') start++;
        }
        return lines;
    }

    public void Dispose()
    {
        foreach (var f in _faces)
        {
            f.HbFont?.Dispose(); f.HbFace?.Dispose(); f.Blob?.Dispose();
            if (f.Pin.IsAllocated) f.Pin.Free();
        }
    }
}
