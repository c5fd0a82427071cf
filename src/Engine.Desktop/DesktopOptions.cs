using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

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
