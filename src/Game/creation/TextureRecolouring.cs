using System.Diagnostics;
using System.Globalization;
using Gloop.Game.Slimes;
using Gloop.Game.Util;

namespace Gloop.Game.Creation;

/// <summary>Recolouring of the slime texture: every texel is turned so that the texture's average hue becomes the
/// wanted one, always starting from the colours of set-up so that repeated changes never drift. Works on the
/// material of the slime's renderer; follows the slime's wanted hue once a frame.
///
/// Set-up runs at every lattice build, so on every switch of slime; most slimes are never recoloured. It therefore
/// only takes the picture and its average hue (remembered per picture); the texel colours, their HSV values and the
/// material's private writable copy of the picture are made when a recolouring first needs them (or the colours are
/// read), from the picture of set-up, into buffers this object keeps and reuses while the picture's size stays.</summary>
public sealed class TextureRecolouring
{
    readonly Slimer _slime;
    bool _recolourErrorLogged;

    /// <summary>The picture of the last set-up, whose colours the recolouring starts from.</summary>
    Texture2D? _setUpFrom;
    /// <summary>The private writable copy this object gave the material (null until a recolouring needed one).</summary>
    Texture2D? _copy;
    /// <summary>The colours of <see cref="_setUpFrom"/> are still to be taken into the pixel buffer, and its HSV values
    /// into the HSV table.</summary>
    bool _pixelsPending, _hsvPending;
    /// <summary>Picture and version whose HSV values the table holds (switching back to a slime reuses them).</summary>
    Texture2D? _hsvFrom;
    int _hsvVersion = -1;

    Color[] _pixels = Array.Empty<Color>();
    /// <summary>Hue, saturation and value of texel i at 3i, 3i + 1, 3i + 2: one array, not one per texel (a 512 × 1024
    /// picture would otherwise hold half a million small arrays).</summary>
    float[] _hsvs = Array.Empty<float>();

    /// <summary>One entry per texel; the output of every recolouring. Holds the colours of set-up until the first one.</summary>
    public Color[] reusablePixels
    {
        get { TakeColours(); return _pixels; }
        set { _pixels = value; _pixelsPending = _hsvPending = false; }
    }

    /// <summary>Hue, saturation and value of every texel as set up, in the order of <see cref="reusablePixels"/>.</summary>
    public float[][] defaultHSVs
    {
        get
        {
            TakeColours();
            var r = new float[_hsvs.Length / 3][];
            for (int i = 0; i < r.Length; i++) r[i] = new[] { _hsvs[3 * i], _hsvs[3 * i + 1], _hsvs[3 * i + 2] };
            return r;
        }
        set
        {
            var flat = new float[value.Length * 3];
            for (int i = 0; i < value.Length; i++) { flat[3 * i] = value[i][0]; flat[3 * i + 1] = value[i][1]; flat[3 * i + 2] = value[i][2]; }
            _hsvs = flat;
            _pixelsPending = _hsvPending = false; _hsvFrom = null;
        }
    }

    public float defaultTextureHue;
    public float currentTextureHue;

    public TextureRecolouring(Slimer slime) => _slime = slime;

    /// <summary>Set-up when the lattice is built: takes the texture (its colours and HSV values are taken when first
    /// needed), its average hue, and recolours at once when the record asks for a hue of its own. A texture that is
    /// not a CPU image is replaced by a readable copy at once.</summary>
    public void SetUpTextureHue()
    {
        try
        {
            var mat = _slime.meshRenderer?.sharedMaterial;
            var tex = mat?.mainTexture;
            if (mat == null || tex == null) return;
            if (tex is not Texture2D picture)
            {
                picture = GameUtils.TextureToReadable(tex);
                mat.mainTexture = picture;
                _copy = picture;
            }
            _setUpFrom = picture;
            _pixelsPending = true;
            _hsvPending = !ReferenceEquals(_hsvFrom, picture) || _hsvVersion != picture.version;
            defaultTextureHue = currentTextureHue = AverageHueOf(picture);
            if (_slime.overrideTextureHue) ChangeTextureHueSaturation(_slime.textureHue, _slime.textureHue == -1 ? 0 : -1);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Preparing the slime texture failed");
        }
    }

    /// <summary>Takes the colours of the picture of set-up into the pixel buffer and their HSV values into the table,
    /// when that is still to do. The buffers are reused when they have the picture's size.</summary>
    void TakeColours()
    {
        var from = _setUpFrom;
        if (from == null || (!_pixelsPending && !_hsvPending)) return;
        int n = from.width * from.height;
        if (_pixels.Length != n) _pixels = new Color[n];
        from.GetPixels(_pixels);
        _pixelsPending = false;
        if (!_hsvPending) return;
        if (_hsvs.Length != 3 * n) _hsvs = new float[3 * n];
        var hsvs = _hsvs;
        for (int i = 0; i < n; i++)
        {
            RGBToHSV(_pixels[i], out hsvs[3 * i], out hsvs[3 * i + 1], out hsvs[3 * i + 2]);
        }
        _hsvFrom = from;
        _hsvVersion = from.version;
        _hsvPending = false;
    }

    sealed class HueMemo
    {
        public int version = -1;
        public float hue;
    }

    /// <summary>Average hues of pictures already set up (pictures are shared by every slime that shows them).</summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, HueMemo> AverageHues = new();

    /// <summary><see cref="GetAverageHue(Color[])"/> of the picture's colours, read from its bytes without making the
    /// colours (the same sums in the same order, so the same hue), remembered per picture and version.</summary>
    public static float AverageHueOf(Texture2D tex)
    {
        var memo = AverageHues.GetOrCreateValue(tex);
        if (memo.version == tex.version) return memo.hue;
        var raw = tex.RawArray;
        int n = tex.width * tex.height;
        float hue = 0;
        if (n > 0)
        {
            const float k = 1f / 255f;
            double r = 0, g = 0, b = 0;
            for (int i = 0; i < n * 4; i += 4) { r += raw[i] * k; g += raw[i + 1] * k; b += raw[i + 2] * k; }
            RGBToHSV(new Color((float)(r / n), (float)(g / n), (float)(b / n), 1), out hue, out _, out _);
        }
        memo.version = tex.version;
        memo.hue = hue;
        return hue;
    }

    /// <summary>Once a frame: recolours when the wanted hue differs from the one last applied.</summary>
    public void TextureHueFollow()
    {
        float target = _slime.overrideTextureHue ? _slime.textureHue : defaultTextureHue;
        if (target != currentTextureHue) ChangeTextureHueSaturation(target, target == -1 ? 0 : -1);
    }

    /// <summary>Hue, saturation and value (each 0..1) of every colour, in order.</summary>
    public static float[][] GetPixelHSVs(Color[] colors)
    {
        var r = new float[colors.Length][];
        for (int i = 0; i < colors.Length; i++)
        {
            RGBToHSV(colors[i], out float h, out float s, out float v);
            r[i] = new[] { h, s, v };
        }
        return r;
    }

    /// <summary>Hue of the colour whose red, green and blue are the means of all colours (alpha ignored).</summary>
    public static float GetAverageHue(Color[] colors)
    {
        if (colors.Length == 0) return 0;
        double r = 0, g = 0, b = 0;
        foreach (var c in colors) { r += c.r; g += c.g; b += c.b; }
        int n = colors.Length;
        RGBToHSV(new Color((float)(r / n), (float)(g / n), (float)(b / n), 1), out float h, out _, out _);
        return h;
    }

    /// <summary>Recolours the slime texture. hue −1 keeps the hues; saturation −1 or 0 keeps the saturations.</summary>
    public void ChangeTextureHueSaturation(float hue, float saturation)
    {
        var mat = _slime.meshRenderer?.sharedMaterial;
        if (mat?.mainTexture == null) return;
        TakeColours();
        // The picture of set-up is shared (a preset's, another material's): the material gets its own copy to write.
        if (_setUpFrom != null && ReferenceEquals(mat.mainTexture, _setUpFrom) && !ReferenceEquals(_setUpFrom, _copy))
        {
            _copy = _setUpFrom.Copy();
            mat.mainTexture = _copy;
        }
        var reusablePixels = _pixels;
        var defaultHSVs = _hsvs;
        long start = Stopwatch.GetTimestamp();
        float d = hue - defaultTextureHue;
        if (d > 1) d -= 1;
        else if (d < 0) d += 1;
        int n = Math.Min(reusablePixels.Length, defaultHSVs.Length / 3);
        for (int i = 0; i < n; i++)
        {
            float h = defaultHSVs[3 * i], s = defaultHSVs[3 * i + 1], v = defaultHSVs[3 * i + 2];
            if (saturation != -1 && saturation != 0) s = s * saturation % 1f;
            if (hue != -1) h = (d + h) % 1f;
            reusablePixels[i] = HSVToRGB(h, s, v);
        }
        Log.Info(">>>> hsv: " + Seconds(start));
        long applyStart = Stopwatch.GetTimestamp();
        try
        {
            if (mat.mainTexture is not Texture2D tex) throw new InvalidOperationException($"The slime texture '{mat.mainTexture.name}' is not a writable image");
            tex.SetPixels(reusablePixels);
            tex.Apply();
        }
        catch (Exception e)
        {
            // Tried again every frame; said once until it works.
            if (!_recolourErrorLogged) Log.Exception(e, "Recolouring the slime texture failed");
            _recolourErrorLogged = true;
            return;
        }
        _recolourErrorLogged = false;
        currentTextureHue = hue;
        Log.Info(">>>> Apply: " + Seconds(applyStart));
        Log.Info(">>>> Total: " + Seconds(start));
    }

    static string Seconds(long since) => Stopwatch.GetElapsedTime(since).TotalSeconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>Hexcone HSV: red at hue 0, green at 1/3, blue at 2/3; a grey has hue 0 and saturation 0.</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        if (c.b > c.g && c.b > c.r) Helper(4f, c.b, c.r, c.g, out h, out s, out v);
        else if (c.g > c.r) Helper(2f, c.g, c.b, c.r, out h, out s, out v);
        else Helper(0f, c.r, c.g, c.b, out h, out s, out v);

        static void Helper(float offset, float dominant, float c1, float c2, out float h, out float s, out float v)
        {
            v = dominant;
            if (v != 0)
            {
                float small = c1 > c2 ? c2 : c1;
                float diff = v - small;
                if (diff != 0)
                {
                    s = diff / v;
                    h = offset + (c1 - c2) / diff;
                }
                else
                {
                    s = 0;
                    h = offset + (c1 - c2);
                }
                h /= 6f;
                if (h < 0) h += 1f;
            }
            else { s = 0; h = 0; }
        }
    }

    /// <summary>RGB of (h, s, v) with alpha 1; value is not clamped.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        if (s == 0) return new Color(v, v, v, 1);
        if (v == 0) return new Color(0, 0, 0, 1);
        float t = h * 6f;
        int sector = (int)MathF.Floor(t);
        float f = t - sector;
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float u = v * (1f - s * (1f - f));
        return sector switch
        {
            0 or 6 => new Color(v, u, p, 1),
            1 => new Color(q, v, p, 1),
            2 => new Color(p, v, u, 1),
            3 => new Color(p, q, v, 1),
            4 => new Color(u, p, v, 1),
            _ => new Color(v, p, q, 1),
        };
    }
}
