namespace Gloop.Engine;

/// <summary>What a drawing backend does for the engine. The engine decides what to draw and in which order;
/// the backend turns it into pixels.</summary>
public interface IRenderBackend
{
    /// <summary>Start of a frame's drawing into a window of this size in pixels.</summary>
    void BeginFrame(int width, int height);
    /// <summary>Draws the renderers the camera sees (already culled by layer and sorted) with these lights,
    /// into the camera's target texture or the window.</summary>
    void RenderCamera(Camera camera, IReadOnlyList<Renderer> renderers, IReadOnlyList<Light> lights);
    /// <summary>Draws the UI canvases over everything, in order.</summary>
    void RenderUI(IReadOnlyList<Canvas> canvases);
    /// <summary>Copies a texture into a render target, scaled to fill it.</summary>
    void Blit(Texture source, RenderTexture dest);
    /// <summary>Reads pixels of a render target (or the window when null) into a texture at (dx, dy).</summary>
    void ReadPixels(RenderTexture? source, Rect rect, Texture2D dest, int dx, int dy);
    /// <summary>Frees the backend resources of a texture or target.</summary>
    void Release(Texture texture);
    /// <summary>End of a frame's drawing (before end-of-frame sequences and the present).</summary>
    void EndFrame();
}
