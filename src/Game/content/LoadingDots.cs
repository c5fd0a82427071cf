/*
 * Paints the three pictures pixel by pixel on the first call and returns the same cached list from
 * then on, so callers share one list and its sprites.
 */
namespace Gloop.Game.Content;

/// <summary>The flip-book of the loading indicator: three candy dots, one of them big in each picture.</summary>
public static class LoadingDots
{
    static List<Sprite>? _frames;

    public static List<Sprite> Frames()
    {
        if (_frames != null) return _frames;
        const int W = 192, H = 64;
        var colors = new[] { (1f, 0.5f, 0.72f), (0.45f, 0.7f, 1f), (0.42f, 0.85f, 0.72f) };
        var list = new List<Sprite>();
        for (int f = 0; f < 3; f++)
        {
            var t = new Texture2D(W, H) { name = "LoadingDots" + f, wrapMode = TextureWrapMode.Clamp };
            var px = t.RawArray;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    int i = (y * W + x) * 4;
                    for (int k = 0; k < 3; k++)
                    {
                        // Centres fall at x = 32, 96 and 160; even the big radius of 26 stays
                        // inside its 64-pixel cell, so dots never overlap and need no blending.
                        float cx = 32 + k * 64, cy = 32, r = k == f ? 26 : 16;
                        float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                        // Edge coverage fades over one pixel: for r = 16, d = 15.5 gives 1, 16
                        // gives 0.5, 16.5 gives 0.
                        float a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                        if (a <= 0) continue;
                        var (cr, cg, cb) = colors[k];
                        // Highlight strength, 1 at a point offset towards smaller x and larger y,
                        // falling to 0 at 0.4 r from it.
                        float hl = Math.Clamp(1f - MathF.Sqrt((x - cx + r * 0.35f) * (x - cx + r * 0.35f) + (y - cy - r * 0.35f) * (y - cy - r * 0.35f)) / (r * 0.4f), 0f, 1f);
                        px[i] = (byte)(255 * (cr + (1 - cr) * hl * 0.8f)); px[i + 1] = (byte)(255 * (cg + (1 - cg) * hl * 0.8f));
                        px[i + 2] = (byte)(255 * (cb + (1 - cb) * hl * 0.8f)); px[i + 3] = (byte)(255 * a);
                    }
                }
            t.Apply();
            list.Add(Sprite.Create(t));
        }
        return _frames = list;
    }
}
