namespace Gloop.Engine.Desktop;

public sealed class DesktopOptions
{
    public string Title = "Gloop";
    public int Width = 540, Height = 960;
    public bool Fullscreen;
    /// <summary>The UI font (TrueType); null when missing.</summary>
    public string? FontPath;
    public bool Mute;
}
