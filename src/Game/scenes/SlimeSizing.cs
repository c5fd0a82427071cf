/*
 * Looks up the sheet's width and height separately from a pixel size, so one may come from the
 * tables while the other falls back to the caller's value.
 */
namespace Gloop.Game.Scenes;

/// <summary>Sheet size by exact screen size in pixels, as for phone screens; other sizes get the fallback.</summary>
public static class SlimeSizing
{
    static readonly int[] NineHeights = { 2960, 1280, 1024, 2048, 2732, 480, 1560, 1366, 1920, 854, 2560, 960, 2246, 3120, 2340, 2280, 2880, 1520, 2160, 2116, 910 };

    public static (float xSize, float ySize) SizeFor(int w, int h, float newX, float newY)
    {
        // Width needs a matching pair unless the arm ignores the height: 800 × 600 gives 5.8, but
        // 1440 × 2560 has no arm and gives newX.
        float x = (w, h) switch
        {
            (1440, 2960) or (1440, 2880) => 4.8f,
            (800, _) => 5.8f,
            (768, 1280) => 5.4f,
            (720, 1520) => 4.4f,
            (1080, 2340) => 4.4f,
            (1080, 1920) or (540, _) => 5.2f,
            (1080, 2160) or (1080, 2280) or (1440, 3120) or (1080, 2116) or (1080, 2246) => 4.6f,
            (600, _) => 5.2f,
            (768, 1024) => 7.0f,
            (1536, _) or (2048, _) => 7.0f,
            (1312, _) => 4.8f,
            (320, _) or (640, _) => 6.0f,
            (1440, 1560) => 8.3f,
            (768, 1366) => 5.1f,
            (1200, _) or (1600, _) => 5.7f,
            (480, _) => 5.2f,
            (720, _) => 4.6f,
            (455, _) => 4.8f,
            _ => newX,
        };
        // Only the height counts here: 1440 × 2560 still gets 9 because 2560 is listed, while 800
        // × 600 gets newY.
        float y = Array.IndexOf(NineHeights, h) >= 0 ? 9.0f : newY;
        return (x, y);
    }
}
