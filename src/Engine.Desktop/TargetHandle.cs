namespace Gloop.Engine.Desktop;

/// <summary>A render target: framebuffer, colour texture, depth-stencil buffer.</summary>
sealed class TargetHandle
{
    public uint Fbo, Color, Depth;
    public int Width, Height;
}
