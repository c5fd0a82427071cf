using Gloop.Game.Creation;


namespace Gloop.Game.Slimes;

// The slime's recolouring operations; the work is done by its TextureRecolouring.
public sealed partial class Slimer
{
    public Color[] reusablePixels { get => _recolouring.reusablePixels; set => _recolouring.reusablePixels = value; }
    public float[][] defaultHSVs { get => _recolouring.defaultHSVs; set => _recolouring.defaultHSVs = value; }
    public float defaultTextureHue { get => _recolouring.defaultTextureHue; set => _recolouring.defaultTextureHue = value; }
    public float currentTextureHue { get => _recolouring.currentTextureHue; set => _recolouring.currentTextureHue = value; }

    /// <summary>Recolours the slime texture. hue −1 keeps the hues; saturation −1 or 0 keeps the saturations.</summary>
    public void ChangeTextureHueSaturation(float hue, float saturation) => _recolouring.ChangeTextureHueSaturation(hue, saturation);

    /// <summary>Hue, saturation and value (each 0..1) of every colour, in order.</summary>
    public static float[][] GetPixelHSVs(Color[] colors) => TextureRecolouring.GetPixelHSVs(colors);

    /// <summary>Hue of the colour whose red, green and blue are the means of all colours (alpha ignored).</summary>
    public static float GetAverageHue(Color[] colors) => TextureRecolouring.GetAverageHue(colors);

    /// <summary>Hexcone HSV: red at hue 0, green at 1/3, blue at 2/3; a grey has hue 0 and saturation 0.</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v) => TextureRecolouring.RGBToHSV(c, out h, out s, out v);

    /// <summary>RGB of (h, s, v) with alpha 1; value is not clamped.</summary>
    public static Color HSVToRGB(float h, float s, float v) => TextureRecolouring.HSVToRGB(h, s, v);
}
