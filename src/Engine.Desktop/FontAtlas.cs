using System.Runtime.InteropServices;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Gloop.Engine.Desktop;

/// <summary>The UI font baked once into an alpha atlas, with kerning and line metrics, and the text layout
/// (wrapping at word boundaries, nine alignments) in pixels.</summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel height the glyphs are baked at; drawn sizes scale from it.</summary>
    public const float BakeSize = 48f;
    public const int AtlasWidth = 2048, AtlasHeight = 1024;

    static readonly (int first, int count)[] Ranges =
    {
        (32, 95), (160, 96), (0x2013, 2), (0x2018, 2), (0x201C, 2), (0x2022, 1), (0x2026, 1), (0x20AC, 1), (0x2122, 1),
    };

    readonly GCHandle _pin;
    readonly byte[] _ttf;
    readonly stbtt_fontinfo _info = new();
    readonly Dictionary<int, stbtt_packedchar> _glyphs = new();
    readonly Dictionary<long, float> _kern = new();
    public readonly byte[] Alpha = new byte[AtlasWidth * AtlasHeight];
    readonly float _scale;
    /// <summary>Ascent, descent (negative) and line gap at <see cref="BakeSize"/>.</summary>
    public readonly float Ascent, Descent, LineGap;

    public FontAtlas(byte[] ttf)
    {
        _ttf = ttf;
        _pin = GCHandle.Alloc(_ttf, GCHandleType.Pinned);
        byte* data = (byte*)_pin.AddrOfPinnedObject();
        if (stbtt_InitFont(_info, data, stbtt_GetFontOffsetForIndex(data, 0)) == 0)
        {
            _pin.Free();
            throw new InvalidDataException("the file is not a TrueType font");
        }
        _scale = stbtt_ScaleForPixelHeight(_info, BakeSize);
        int a, d, g;
        stbtt_GetFontVMetrics(_info, &a, &d, &g);
        Ascent = a * _scale; Descent = d * _scale; LineGap = g * _scale;

        var pc = new stbtt_pack_context();
        fixed (byte* px = Alpha)
        {
            if (stbtt_PackBegin(pc, px, AtlasWidth, AtlasHeight, AtlasWidth, 1, null) == 0) throw new InvalidOperationException("font atlas could not start");
            stbtt_PackSetOversampling(pc, 2, 2);
            foreach (var (first, count) in Ranges)
            {
                var chars = new stbtt_packedchar[count];
                fixed (stbtt_packedchar* cp = chars)
                {
                    if (stbtt_PackFontRange(pc, data, 0, BakeSize, first, count, cp) == 0)
                        Log.Warning($"Font atlas: some glyphs from U+{first:X4} did not fit");
                }
                for (int i = 0; i < count; i++)
                    if (stbtt_FindGlyphIndex(_info, first + i) != 0 || first + i == 32) _glyphs[first + i] = chars[i];
            }
            stbtt_PackEnd(pc);
        }
    }

    public bool Has(int cp) => _glyphs.ContainsKey(cp);

    int Resolve(int cp) => _glyphs.ContainsKey(cp) ? cp : cp == '\t' ? ' ' : '?';

    float Advance(int cp) => _glyphs.TryGetValue(cp, out var g) ? g.xadvance : 0;

    float Kern(int a, int b)
    {
        long key = ((long)a << 32) | (uint)b;
        if (!_kern.TryGetValue(key, out float k)) _kern[key] = k = stbtt_GetCodepointKernAdvance(_info, a, b) * _scale;
        return k;
    }

    /// <summary>Width of a run of text at <see cref="BakeSize"/>.</summary>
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

    public readonly record struct Quad(float X0, float Y0, float X1, float Y1, float S0, float T0, float S1, float T1);

    /// <summary>Lays text out in a screen rectangle (pixels, y up) at a pixel size; returns glyph quads (y up).</summary>
    public void Layout(string text, float pixelSize, Rect rect, TextAnchor align, bool wrap, List<Quad> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return;
        float k = pixelSize / BakeSize;
        float maxW = rect.width / k;
        var lines = new List<int[]>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            var cps = ToCodepoints(para);
            if (!wrap || maxW <= 0) { lines.Add(cps); continue; }
            WrapInto(cps, maxW, lines);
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
                if (cp != ' ' && _glyphs.TryGetValue(cp, out var g) && g.x1 > g.x0)
                {
                    // Packed quads are y-down from the baseline; flip into y-up pixels.
                    float gx0 = x + g.xoff, gx1 = x + g.xoff2, gy0 = baseline - g.yoff2, gy1 = baseline - g.yoff;
                    into.Add(new Quad(gx0 * k, gy0 * k, gx1 * k, gy1 * k,
                        g.x0 / (float)AtlasWidth, g.y1 / (float)AtlasHeight, g.x1 / (float)AtlasWidth, g.y0 / (float)AtlasHeight));
                }
                x += Advance(cp);
                if (i + 1 < line.Length) x += Kern(cp, line[i + 1]);
            }
        }
    }

    int[] ToCodepoints(string s)
    {
        var list = new List<int>(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            int cp = char.IsSurrogatePair(s, i) ? char.ConvertToUtf32(s[i], s[++i]) : s[i];
            list.Add(Resolve(cp));
        }
        return list.ToArray();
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

    public void Dispose() { if (_pin.IsAllocated) _pin.Free(); }
}
