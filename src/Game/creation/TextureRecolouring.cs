using System.Diagnostics;
using System.Globalization;
using Gloop.Engine;

namespace Gloop.Game.Creation;

/// <summary>Recolouring of the slime texture: every texel is turned so that the texture's average hue becomes the
/// wanted one, always starting from the colours of set-up so that repeated changes never drift. Works on the
/// material of the slime's renderer; follows the slime's wanted hue once a frame.</summary>
public sealed class TextureRecolouring
{
    readonly Slimer _slime;
    bool _recolourErrorLogged;

    public Color[] reusablePixels = Array.Empty<Color>();
    public float[][] defaultHSVs = Array.Empty<float[]>();
    public float defaultTextureHue;
    public float currentTextureHue;

    public TextureRecolouring(Slimer slime) => _slime = slime;

    /// <summary>Set-up when the lattice is built: keeps the texture's colours and their HSV values, gives the material
    /// a writable copy and recolours at once when the record asks for a hue of its own.</summary>
    public void SetUpTextureHue()
    {
        try
        {
            var mat = _slime.meshRenderer?.sharedMaterial;
            var tex = mat?.mainTexture;
            if (mat == null || tex == null) return;
            var copy1 = GameUtils.TextureToReadable(tex);
            reusablePixels = copy1.GetPixels();
            defaultHSVs = GetPixelHSVs(reusablePixels);
            var copy2 = GameUtils.TextureToReadable(tex);
            mat.mainTexture = copy2;
            float h = GetAverageHue(copy2.GetPixels());
            defaultTextureHue = currentTextureHue = h;
            if (_slime.overrideTextureHue) ChangeTextureHueSaturation(_slime.textureHue, _slime.textureHue == -1 ? 0 : -1);
        }
        catch (Exception e)
        {
            Log.Error("Preparing the slime texture failed: " + e.Message);
        }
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
        long start = Stopwatch.GetTimestamp();
        float d = hue - defaultTextureHue;
        if (d > 1) d -= 1;
        else if (d < 0) d += 1;
        int n = Math.Min(reusablePixels.Length, defaultHSVs.Length);
        for (int i = 0; i < n; i++)
        {
            var hsv = defaultHSVs[i];
            float h = hsv[0], s = hsv[1], v = hsv[2];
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
            if (!_recolourErrorLogged) Log.Error("Recolouring the slime texture failed: " + e.Message);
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
