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
}
