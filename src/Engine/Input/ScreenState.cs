namespace Gloop.Engine;

/// <summary>Size of the window's drawable area in pixels, and the safe area, of one <see cref="EngineWorld"/>;
/// game code reads them through <see cref="Screen"/>.</summary>
public sealed class ScreenState
{
    public int width { get; set; } = 1080;
    public int height { get; set; } = 1920;
    public float dpi { get; set; } = 96;
    public Rect safeArea { get; set; } = new(0, 0, 1080, 1920);
    public bool fullScreen { get; set; }
    public int sleepTimeout { get; set; }

    /// <summary>Sets the size and a full safe area (backends, tests).</summary>
    public void SetSize(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); safeArea = new Rect(0, 0, width, height); }
}
