namespace Gloop.Engine.Desktop;

/// <summary>Placeholder until the SDL3 and OpenGL backend lands.</summary>
internal static class DesktopInfo { }
