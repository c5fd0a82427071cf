using System.Numerics;

namespace Gloop.Game.Content;

public static partial class ShellArt
{
    /// <summary>The app's icon at <paramref name="n"/> × <paramref name="n"/> pixels, as straight RGBA bytes with
    /// the top row first (the order image files and window systems want): the splash's slime drop standing on a
    /// rounded candy tile, pink at the top to lilac below, with a soft shadow under the drop. Painted from signed
    /// distances, so every size from 16 to 512 pixels has smooth edges.</summary>
    public static byte[] AppIcon(int n)
    {
        if (n < 8 || n > 4096) throw new ArgumentOutOfRangeException(nameof(n), n, "an icon is 8 to 4096 pixels");
        var px = new byte[n * n * 4];
        float aa = 2f * 1.5f / n;
        var top = new Vector3(1f, 0.62f, 0.8f);
        var bottom = new Vector3(0.7f, 0.56f, 1f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // p in [-1, 1]², y up; the file's rows go down.
                var p = new Vector2((x + 0.5f) / n * 2f - 1f, 1f - (y + 0.5f) / n * 2f);
                float tile = Box(p, Vector2.Zero, new Vector2(0.94f, 0.94f), 0.42f);
                float t = Math.Clamp(0.5f - p.Y * 0.5f, 0f, 1f);
                var c = Vector3.Lerp(top, bottom, t);
                // A wide, soft sheen across the tile's upper half.
                float sheen = Math.Clamp(1f - Vector2.Distance(p, new Vector2(-0.3f, 0.75f)) / 0.9f, 0f, 1f);
                c = Vector3.Lerp(c, Vector3.One, sheen * sheen * 0.35f);
                (Vector3 c, float a) o = (c, Cover(tile, aa));
                // The drop's shadow, then the drop itself (the splash's mascot), a little smaller than the tile.
                float shadow = new Vector2(p.X / 0.62f, (p.Y + 0.7f) / 0.12f).Length() - 1f;
                o = Over(o, new Vector3(0.42f, 0.24f, 0.55f), Math.Clamp(-shadow * 0.8f, 0f, 1f) * 0.35f * o.a);
                var (dc, da) = Shade(Blob, p / 0.78f + new Vector2(0, 0.02f), aa / 0.78f);
                o = Over(o, dc, da * o.a);
                Put(px, (y * n + x) * 4, o.c, o.a);
            }
        return px;
    }
}
