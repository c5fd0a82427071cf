namespace Gloop.Engine;

/// <summary>Size of the window's drawable area in pixels, and the safe area.</summary>
public static class Screen
{
    public static int width { get; set; } = 1080;
    public static int height { get; set; } = 1920;
    public static float dpi { get; set; } = 96;
    public static Rect safeArea { get; set; } = new(0, 0, 1080, 1920);
    public static bool fullScreen { get; set; }
    public static int sleepTimeout { get; set; }

    /// <summary>Sets the size and a full safe area (backends, tests).</summary>
    public static void SetSize(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); safeArea = new Rect(0, 0, width, height); }
}
