namespace Gloop.Engine;

/// <summary>Size of the window's drawable area in pixels, and the safe area, of the current <see cref="EngineWorld"/>.</summary>
public static class Screen
{
    static ScreenState S => EngineWorld.Current.Screen;

    public static int width { get => S.width; set => S.width = value; }
    public static int height { get => S.height; set => S.height = value; }
    public static float dpi { get => S.dpi; set => S.dpi = value; }
    public static Rect safeArea { get => S.safeArea; set => S.safeArea = value; }
    public static bool fullScreen { get => S.fullScreen; set => S.fullScreen = value; }
    public static int sleepTimeout { get => S.sleepTimeout; set => S.sleepTimeout = value; }

    /// <summary>Sets the size and a full safe area (backends, tests).</summary>
    public static void SetSize(int w, int h) => S.SetSize(w, h);
}
