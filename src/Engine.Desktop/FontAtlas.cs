using System.Runtime.InteropServices;
using static StbTrueTypeSharp.StbTrueType;

namespace Gloop.Engine.Desktop;

/// <summary>The UI font and its fallbacks, rasterised into atlas pages at the size they are drawn, and the text
/// layout in pixels: text is shaped by HarfBuzz (joining, ligatures, Indic and Thai clusters, mark placement,
/// kerning) in runs of one direction and one font, the runs put in visual order (<see cref="TextShaper"/>), wrapped
/// at spaces (or between clusters when a word alone is too long) and aligned nine ways. Layout is measured at
/// <see cref="MeasureSize"/> and scaled; each glyph is drawn into the atlas the first time it is laid out at a size
/// (sizes rounded to <see cref="SizeStep"/> steps), so a 14 px label is as crisp as a 90 px title and nothing is
/// rasterised for sizes or characters never shown. A character takes the first font that has it: the main font,
/// then the bundled fallbacks, then an installed font found through fontconfig (<see cref="SystemFonts"/>), so
/// Chinese, Devanagari or Thai show wherever the system has a font for them; a character no font has shows as "?".
/// Pages are added up to <see cref="MaxPages"/>; when all are full the one used least recently is cleared and
/// refilled (<see cref="Generation"/> changes, so cached layouts are dropped).</summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel size layouts are measured at (advances, offsets, metrics); drawn sizes scale from it.</summary>
    public const float MeasureSize = 48f;
    /// <summary>Side of one square atlas page of outlines (one byte a texel), and of one page of colour glyphs
    /// (four bytes a texel), in texels.</summary>
    public const int PageSize = 1024, ColourPageSize = 512;
    /// <summary>Pages kept at most, of outlines (1 MB each) and of colour glyphs (1 MB each).</summary>
    public const int MaxPages = 6, MaxColourPages = 2;
    /// <summary>Largest size a glyph is rasterised at; larger text scales that one up (it is soft only past it).</summary>
    public const int MaxRasterSize = 256;

    /// <summary>A glyph in the atlas at one raster size: its page and rectangle there, and its bitmap's corner
    /// relative to the pen on the baseline (y down), in pixels at <see cref="Size"/>.</summary>
    readonly record struct Glyph(int Page, int X0, int Y0, int W, int H, int XOff, int YOff, int Size);

    /// <summary>Where a glyph's bitmap goes: the outlines' alpha pages or the colour pages.</summary>
    enum Kind { Alpha = 0, Colour = 1 }

    /// <summary>One square of the atlas: its texels (coverage, or straight RGBA for colour glyphs), the shelf being
    /// filled, the rows changed since the last upload.</summary>
    public sealed class Page
    {
        public Page(int size, int channels) { Size = size; Channels = channels; Pixels = new byte[size * size * channels]; }
        /// <summary>Side in texels.</summary>
        public int Size { get; }
        /// <summary>1: coverage (drawn in the text's colour); 4: RGBA colour glyphs.</summary>
        public int Channels { get; }
        public byte[] Pixels { get; }
        internal int ShelfX, ShelfY, ShelfH;
        internal long LastUsed;
        /// <summary>Rows [DirtyFrom, DirtyTo) changed since <see cref="TakeDirty"/> was last asked.</summary>
        internal int DirtyFrom = int.MaxValue, DirtyTo;
        /// <summary>Changes when the page is cleared for new glyphs.</summary>
        public int Version { get; internal set; }

        internal void MarkDirty(int y0, int y1) { DirtyFrom = Math.Min(DirtyFrom, y0); DirtyTo = Math.Max(DirtyTo, y1); }

        /// <summary>The rows changed since the last call (empty when none), and forgets them.</summary>
        public (int from, int to) TakeDirty()
        {
            var d = DirtyTo > DirtyFrom ? (DirtyFrom, DirtyTo) : (0, 0);
            DirtyFrom = int.MaxValue; DirtyTo = 0;
            return d;
        }
    }

    sealed class Face
    {
        public GCHandle Pin;
        public readonly stbtt_fontinfo Info = new();
        /// <summary>Font units to pixels at <see cref="MeasureSize"/>.</summary>
        public float Scale;
        public HarfBuzzSharp.Blob? Blob;
        public HarfBuzzSharp.Face? HbFace;
        public HarfBuzzSharp.Font? HbFont;
        /// <summary>A colour bitmap font (PNG strikes, as colour emoji fonts have): no outlines for stb, so its
        /// characters, metrics and bitmaps come from HarfBuzz.</summary>
        public bool Colour;
    }

    readonly List<Face> _faces = new();
    readonly List<Page> _pages = new();
    /// <summary>Glyphs by font, raster size and glyph index (<see cref="Key"/>).</summary>
    readonly Dictionary<long, Glyph> _glyphs = new();
    /// <summary>The font of each character asked for so far (-1: none has it).</summary>
    readonly Dictionary<int, int> _faceOf = new();
    readonly Dictionary<(string, int), int> _systemFaces = new();
    /// <summary>Installed fonts taken in at most (each may be large).</summary>
    const int MaxSystemFaces = 12;
    /// <summary>Counts layouts, so the page used least recently is known.</summary>
    long _clock;
    /// <summary>The page new glyphs of each <see cref="Kind"/> go to (-1 before the first; the others are full).</summary>
    readonly int[] _filling = { -1, -1 };
    /// <summary>The installed colour emoji font: not looked for yet (-2), none (-1), or its face.</summary>
    int _colourFace = -2;

    static long Key(int face, int size, int glyph) => ((long)face << 40) | ((long)size << 24) | (uint)glyph;
    /// <summary>Ascent, descent (negative) and line gap at <see cref="MeasureSize"/> (of the main font).</summary>
    public readonly float Ascent, Descent, LineGap;
    /// <summary>The pages so far (a renderer keeps one texture for each).</summary>
    public IReadOnlyList<Page> Pages => _pages;
    /// <summary>Changes whenever pixels of some page change (upload the dirty rows).</summary>
    public int Version { get; private set; }
    /// <summary>Changes when a page was cleared (glyph positions changed: lay texts out again).</summary>
    public int Generation { get; private set; }
    /// <summary>Glyph bitmaps drawn so far (for the log and tests).</summary>
    public int GlyphsDrawn { get; private set; }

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
        var atlas = new FontAtlas(main, fallbacks.ToArray());
        atlas.WarmUp();
        return atlas;
    }

    /// <summary>Shapes and rasterises a word once, into a scratch buffer (the atlas is left as it was): this runs on
    /// the worker that loads the fonts, so the first frame does not pay for compiling that code.</summary>
    void WarmUp()
    {
        _ = Clusters("Gloop 1", 20);
        var f = _faces[0];
        float s = f.Scale * 20 / MeasureSize;
        int gi = stbtt_FindGlyphIndex(f.Info, 'g'), x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(f.Info, gi, s, s, &x0, &y0, &x1, &y1);
        var scratch = new byte[64 * 64];
        fixed (byte* p = scratch)
            stbtt_MakeGlyphBitmap(f.Info, p, Math.Clamp(x1 - x0, 1, 64), Math.Clamp(y1 - y0, 1, 64), 64, s, s, gi);
    }

    /// <summary>The main font and, in order, the fonts asked for characters it lacks. Nothing is rasterised yet.</summary>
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
    }

    /// <summary>The size a glyph drawn at <paramref name="pixelSize"/> is rasterised at: every whole pixel up to
    /// 32 px, then steps of 2, 4 and 8 px (a glyph drawn a step off is scaled by at most ~3 %, which does not show,
    /// and an animated size does not rasterise every fraction), never above <see cref="MaxRasterSize"/>.</summary>
    public static int SizeStep(float pixelSize)
    {
        int r = (int)MathF.Round(pixelSize);
        int step = r <= 32 ? 1 : r <= 64 ? 2 : r <= 128 ? 4 : 8;
        r = (r + step / 2) / step * step;
        return Math.Clamp(r, 1, MaxRasterSize);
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
        f.Scale = stbtt_ScaleForPixelHeight(f.Info, MeasureSize);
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
            if (GlyphOf(fi, cp) != 0) found = fi;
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
            if (fi >= 0 && GlyphOf(fi, cp) != 0) found = fi;
        }
        _faceOf[cp] = found;
        return found;
    }

    /// <summary>The main font's '?' (its glyph and advance at <see cref="MeasureSize"/>), shown for what no font has.</summary>
    (int glyph, float advance) Question()
    {
        var f = _faces[0];
        int qi = stbtt_FindGlyphIndex(f.Info, '?');
        int adv, lsb;
        stbtt_GetGlyphHMetrics(f.Info, qi, &adv, &lsb);
        return (qi, adv * f.Scale);
    }

    /// <summary>Glyph <paramref name="gi"/> of font <paramref name="fi"/> rasterised at <paramref name="size"/> px,
    /// drawn into a page on first use; null when it cannot be (larger than a page).</summary>
    Glyph? Get(int fi, int gi, int size)
    {
        long key = Key(fi, size, gi);
        if (!_glyphs.TryGetValue(key, out var g))
        {
            if (Draw(fi, gi, size) is not { } drawn) return null;
            _glyphs[key] = g = drawn;
        }
        if (g.W > 0) _pages[g.Page].LastUsed = _clock;
        return g;
    }

    Glyph? Draw(int fi, int gi, int size)
    {
        var f = _faces[fi];
        if (f.Colour) return DrawColour(fi, gi, size);
        float s = f.Scale * size / MeasureSize;
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(f.Info, gi, s, s, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return new Glyph(0, 0, 0, 0, 0, 0, 0, size);
        if (w + 2 > PageSize || h + 2 > PageSize) return null;
        var (pi, ax, ay) = Place(Kind.Alpha, w, h);
        var page = _pages[pi];
        fixed (byte* px = page.Pixels)
            stbtt_MakeGlyphBitmap(f.Info, px + ay * PageSize + ax, w, h, PageSize, s, s, gi);
        page.MarkDirty(ay, ay + h);
        GlyphsDrawn++;
        Version++;
        return new Glyph(pi, ax, ay, w, h, x0, y0, size);
    }

    /// <summary>A colour glyph: the font's PNG for it, resampled (<see cref="ColourBitmaps.Resample"/>) to the box the
    /// glyph covers at <paramref name="size"/> px.</summary>
    Glyph? DrawColour(int fi, int gi, int size)
    {
        var f = _faces[fi];
        if (!f.HbFont!.TryGetGlyphExtents((uint)gi, out var ext)) return null;
        float s = f.Scale * size / MeasureSize;
        int x0 = (int)MathF.Floor(ext.XBearing * s), y0 = (int)MathF.Floor(-ext.YBearing * s);
        int w = (int)MathF.Ceiling((ext.XBearing + ext.Width) * s) - x0, h = (int)MathF.Ceiling((-ext.YBearing - ext.Height) * s) - y0;
        if (w <= 0 || h <= 0) return new Glyph(0, 0, 0, 0, 0, 0, 0, size);
        if (w + 2 > ColourPageSize || h + 2 > ColourPageSize) return null;
        var png = ColourBitmaps.Png(f.HbFont, gi);
        if (png == null) return null;
        StbImageSharp.ImageResult img;
        try { img = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException) { return null; }
        var (pi, ax, ay) = Place(Kind.Colour, w, h);
        var page = _pages[pi];
        ColourBitmaps.Resample(img.Data, img.Width, img.Height, page.Pixels, page.Size, ax, ay, w, h);
        page.MarkDirty(ay, ay + h);
        GlyphsDrawn++;
        Version++;
        return new Glyph(pi, ax, ay, w, h, x0, y0, size);
    }

    /// <summary>Room for a w x h bitmap with a blank texel around it: on the page of that kind being filled, else
    /// on a new page, else on the page of that kind used least recently, cleared (its glyphs are forgotten and
    /// drawn again when next laid out).</summary>
    (int page, int x, int y) Place(Kind kind, int w, int h)
    {
        int k = (int)kind;
        if (_filling[k] >= 0 && Fit(_pages[_filling[k]], w, h) is { } at) return (_filling[k], at.x, at.y);
        int channels = kind == Kind.Colour ? 4 : 1;
        int count = 0;
        foreach (var pg in _pages) if (pg.Channels == channels) count++;
        if (count < (kind == Kind.Colour ? MaxColourPages : MaxPages))
        {
            _pages.Add(new Page(kind == Kind.Colour ? ColourPageSize : PageSize, channels) { ShelfX = 1, ShelfY = 1 });
            _filling[k] = _pages.Count - 1;
        }
        else
        {
            int pi = -1;
            for (int i = 0; i < _pages.Count; i++)
                if (_pages[i].Channels == channels && (pi < 0 || _pages[i].LastUsed < _pages[pi].LastUsed)) pi = i;
            var p = _pages[pi];
            Array.Clear(p.Pixels);
            p.ShelfX = 1; p.ShelfY = 1; p.ShelfH = 0;
            p.Version++;
            p.MarkDirty(0, p.Size);
            var gone = new List<long>();
            foreach (var (key, g) in _glyphs) if (g.W > 0 && g.Page == pi) gone.Add(key);
            foreach (var key in gone) _glyphs.Remove(key);
            _filling[k] = pi;
            Generation++;
        }
        var fresh = Fit(_pages[_filling[k]], w, h) ?? throw new InvalidOperationException("a glyph smaller than a page did not fit an empty page");
        return (_filling[k], fresh.x, fresh.y);
    }

    static (int x, int y)? Fit(Page p, int w, int h)
    {
        if (p.ShelfX + w + 1 > p.Size) { p.ShelfY += p.ShelfH + 1; p.ShelfX = 1; p.ShelfH = 0; }
        if (p.ShelfY + h + 1 > p.Size) return null;
        var at = (p.ShelfX, p.ShelfY);
        p.ShelfX += w + 1;
        p.ShelfH = Math.Max(p.ShelfH, h);
        return at;
    }

    /// <summary>The glyph of a code point in a font (0: none).</summary>
    int GlyphOf(int fi, int cp)
    {
        var f = _faces[fi];
        if (!f.Colour) return stbtt_FindGlyphIndex(f.Info, cp);
        return f.HbFont!.TryGetNominalGlyph((uint)cp, out uint g) ? (int)g : 0;
    }

    bool IsBlank(int fi, int gi) => !_faces[fi].Colour && stbtt_IsGlyphEmpty(_faces[fi].Info, gi) != 0;

    /// <summary>The installed colour emoji font, taken in the first time an emoji is laid out; -1 when there is none
    /// (emoji then come from the outline fallbacks, in the text's colour).</summary>
    int ColourFace()
    {
        if (_colourFace != -2) return _colourFace;
        _colourFace = -1;
        if (SystemFonts.ColourEmoji() is not { } found) return -1;
        HarfBuzzSharp.Blob? blob = null; HarfBuzzSharp.Face? face = null;
        try
        {
            blob = HarfBuzzSharp.Blob.FromFile(found.file);
            face = new HarfBuzzSharp.Face(blob, found.index);
            if (!face.HasColorPng || face.GlyphCount == 0)
            {
                Log.Info($"The emoji font '{found.file}' has no colour bitmaps this app can draw; emoji are drawn as outlines");
                face.Dispose(); blob.Dispose();
                return -1;
            }
            var font = new HarfBuzzSharp.Font(face);
            int upem = face.UnitsPerEm;
            font.SetScale(upem, upem);
            float height = font.TryGetHorizontalFontExtents(out var ext) ? ext.Ascender - ext.Descender : upem;
            _faces.Add(new Face { Blob = blob, HbFace = face, HbFont = font, Colour = true, Scale = MeasureSize / Math.Max(1f, height) });
            _colourFace = _faces.Count - 1;
            Log.Info($"Colour emoji from {found.file}");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            face?.Dispose(); blob?.Dispose();
            Log.Warning($"The emoji font '{found.file}' could not be used: {e.Message}");
        }
        return _colourFace;
    }

    /// <summary>One glyph of a shaped line, in visual order: its font and glyph, the UTF-16 index in the line of
    /// the cluster it belongs to, its advance and its offset from the pen (y up), in pixels at <see cref="MeasureSize"/>.</summary>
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
            else if (prev >= 0 && (cp == ' ' || cp == 0xA0) && GlyphOf(prev, cp) != 0) f = prev;
            else if (TextShaper.ShowsAsEmoji(line, i) && ColourFace() is int cf and >= 0 && GlyphOf(cf, cp) != 0) f = cf;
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
                foreach (int i in idx) result.Add(new ShapedGlyph(0, q.glyph, i, q.advance, 0, 0));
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
                    result.Add(new ShapedGlyph(0, q.glyph, cluster, q.advance, 0, 0));
                    continue;
                }
                result.Add(new ShapedGlyph(fi, gi, cluster, pos[g].XAdvance * f.Scale, pos[g].XOffset * f.Scale, pos[g].YOffset * f.Scale));
            }
        }
        return result;
    }

    /// <summary>The clusters of one line as drawn at <paramref name="pixelSize"/>, in visual order: for each cluster
    /// HarfBuzz made, the characters it covers, its stretch of the line and its direction (for carets and selections
    /// in mixed-direction text). Null for text the layout would change first (controls, invisible format
    /// characters), whose places would not match the characters.</summary>
    public List<TextCluster>? Clusters(string line, float pixelSize)
    {
        if (TextShaper.Clean(line) != line) return null;
        var result = new List<TextCluster>();
        if (line.Length == 0) return result;
        bool rtl = TextShaper.IsRightToLeft(line);
        var levels = TextShaper.Levels(line, rtl);
        float k = pixelSize / MeasureSize;
        var span = new SortedDictionary<int, (float x0, float x1)>();
        float x = 0;
        foreach (var g in ShapeLine(line, rtl))
        {
            float x1 = x + g.Advance * k;
            span[g.Cluster] = span.TryGetValue(g.Cluster, out var had) ? (Math.Min(had.x0, x), Math.Max(had.x1, x1)) : (x, x1);
            x = x1;
        }
        var starts = span.Keys.ToList();
        for (int i = 0; i < starts.Count; i++)
        {
            int start = starts[i], end = i + 1 < starts.Count ? starts[i + 1] : line.Length;
            var (x0, xe) = span[start];
            result.Add(new TextCluster(start, end, x0, xe, levels[start] % 2 == 1));
        }
        // In visual order, left to right.
        result.Sort((a, b) => a.X0 != b.X0 ? a.X0.CompareTo(b.X0) : a.X1.CompareTo(b.X1));
        return result;
    }

    /// <summary>Width of a run of code points at <see cref="MeasureSize"/>, shaped as one line.</summary>
    public float Measure(ReadOnlySpan<int> cps)
    {
        var sb = new System.Text.StringBuilder(cps.Length);
        foreach (int cp in cps) sb.Append(char.ConvertFromUtf32(cp));
        return Measure(sb.ToString());
    }

    /// <summary>Width of one line of text at <see cref="MeasureSize"/>, shaped as it is drawn.</summary>
    public float Measure(string text)
    {
        var line = TextShaper.Clean(text ?? "");
        float w = 0;
        foreach (var g in ShapeLine(line, TextShaper.IsRightToLeft(line))) w += g.Advance;
        return w;
    }

    /// <summary>A glyph to draw: its screen corners (pixels, y up), its texture corners, the atlas page, and whether
    /// it is a colour glyph (drawn as a picture, only the text's opacity applied).</summary>
    public readonly record struct Quad(float X0, float Y0, float X1, float Y1, float S0, float T0, float S1, float T1, int Page, bool Colour = false);

    /// <summary>Lays text out in a screen rectangle (pixels, y up) at a pixel size; returns glyph quads (y up).
    /// Glyphs are rasterised at that size (<see cref="SizeStep"/>) and put on whole pixels, so each texel lands on
    /// one pixel of the screen.</summary>
    public void Layout(string text, float pixelSize, Rect rect, TextAnchor align, bool wrap, List<Quad> into)
    {
        _clock++;
        int generation = Generation;
        LayoutOnce(text, pixelSize, rect, align, wrap, into);
        // Drawing a new glyph cleared a page in the middle of this layout: lay it out once more (the page cleared
        // is the one used least recently, never one this text just used, so this settles).
        if (Generation != generation) LayoutOnce(text, pixelSize, rect, align, wrap, into);
    }

    void LayoutOnce(string text, float pixelSize, Rect rect, TextAnchor align, bool wrap, List<Quad> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return;
        float k = pixelSize / MeasureSize;
        int size = SizeStep(pixelSize);
        // Screen pixels per texel: 1 (a glyph between two steps is drawn at the nearer one: a resampled bitmap is
        // blurred, a glyph up to ~1.5 % off its size is not seen), scaled only past the largest raster size.
        float texel = pixelSize > MaxRasterSize ? pixelSize / MaxRasterSize : 1f;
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
                // Blanks have no outline: nothing to draw.
                if (!IsBlank(sg.Face, sg.Glyph) && Get(sg.Face, sg.Glyph, size) is { W: > 0 } g)
                {
                    // The pen in screen pixels (y up), on a whole pixel; the bitmap's corner is y down from it.
                    float px = MathF.Round((x + sg.XOffset) * k), py = MathF.Round((baseline + sg.YOffset) * k);
                    float gx0 = px + g.XOff * texel, gy1 = py - g.YOff * texel;
                    var page = _pages[g.Page];
                    float n = page.Size;
                    into.Add(new Quad(gx0, gy1 - g.H * texel, gx0 + g.W * texel, gy1,
                        g.X0 / n, (g.Y0 + g.H) / n, (g.X0 + g.W) / n, g.Y0 / n, g.Page, page.Channels == 4));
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
