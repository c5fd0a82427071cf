using System.Numerics;

namespace Gloop.Game.Content;

/// <summary>Straight float colours (0 to 1, anything outside clamped, NaN black) into a texture's RGBA bytes.</summary>
public static class PixelBytes
{
    public static byte Of(float f) => !(f > 0) ? (byte)0 : f >= 1 ? (byte)255 : (byte)(f * 255f + 0.5f);

    /// <summary>Writes one pixel at byte offset <paramref name="i"/>.</summary>
    public static void Put(byte[] raw, int i, Vector3 c, float a)
    {
        raw[i] = Of(c.X); raw[i + 1] = Of(c.Y); raw[i + 2] = Of(c.Z); raw[i + 3] = Of(a);
    }

    /// <summary>Fills the texture with the pixels (as many as it has, row 0 at the bottom) and uploads it.</summary>
    public static Texture2D Fill(Texture2D t, Vector4[] px)
    {
        var raw = t.RawArray;
        for (int i = 0; i < px.Length; i++)
        {
            var p = px[i];
            Put(raw, i * 4, new Vector3(p.X, p.Y, p.Z), p.W);
        }
        t.Apply();
        return t;
    }
}
