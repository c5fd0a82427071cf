namespace Gloop.Engine.Desktop;

public sealed class DesktopOptions
{
    public string Title = "Gloop";
    public int Width = 540, Height = 960;
    public bool Fullscreen;
    /// <summary>The window's top-left corner on the desktop; null lets the system centre it.</summary>
    public int? X, Y;
    /// <summary>The app's version and its identifier for the desktop (the window class on X11).</summary>
    public string Version = "1.0", AppId = "gloop";
    /// <summary>The window's icon: <see cref="IconSize"/> squared straight RGBA pixels, top row first; null: none.</summary>
    public byte[]? Icon;
    public int IconSize;
    /// <summary>The UI font (TrueType); null when missing.</summary>
    public string? FontPath;
    public bool Mute;

    // The renderer's tuning (see GLRenderer's properties of the same names).

    /// <summary>The most points per lattice cell side of a slime sheet drawn as a smooth surface, 1…8 (GLOOP_SMOOTH
    /// sets it; 1 draws the lattice itself, still with the surface's normals). Fewer are drawn where the lattice's
    /// cells are small on screen (<see cref="GLRenderer.SurfaceCellPixels"/>).</summary>
    public int SurfaceDensity =
        int.TryParse(Environment.GetEnvironmentVariable("GLOOP_SMOOTH"), out int d) && d is >= 1 and <= 8 ? d : 3;
    /// <summary>How far (window pixels) the smooth surface may leave a flat lattice cell before the cell is drawn at
    /// full density.</summary>
    public float SurfacePixelTolerance = 1.5f;
    /// <summary>Keep and reuse the window camera's picture while nothing it draws changes (GLOOP_RETAIN=0 turns it off).</summary>
    public bool RetainStillFrames = Environment.GetEnvironmentVariable("GLOOP_RETAIN") != "0";
}
