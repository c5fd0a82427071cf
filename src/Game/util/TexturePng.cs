using StbImageWriteSharp;

namespace Gloop.Game.Util;

/// <summary>PNG pictures of readable textures, for textures stored inside slime records.</summary>
internal static class TexturePng
{
    /// <summary>The texture as an RGBA PNG (rows top to bottom, as PNG keeps them; the texture keeps them bottom up).</summary>
    public static byte[] Encode(Texture2D tx)
    {
        int w = tx.width, h = tx.height, row = w * 4;
        var src = tx.RawArray;
        var flipped = new byte[src.Length];
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(src, (h - 1 - y) * row, flipped, y * row, row);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(flipped, w, h, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
