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

/// <summary>Entry point for drawing: the loop's frame render, a camera's one-off render, read-backs and blits.</summary>
public static class Graphics
{
    static IRenderBackend _backend = new HeadlessRenderBackend();
    public static IRenderBackend Backend { get => _backend; set => _backend = value ?? new HeadlessRenderBackend(); }

    static readonly List<Camera> _cams = new();
    static readonly List<Renderer> _visible = new();
    static readonly List<Light> _lights = new();
    static readonly List<Canvas> _canvases = new();

    /// <summary>Draws the frame: every enabled camera that renders to the window, by depth, then the UI.</summary>
    internal static void RenderFrame()
    {
        _backend.BeginFrame(Screen.width, Screen.height);
        _cams.Clear();
        var cams = Camera.allCameras;
        for (int i = 0; i < cams.Count; i++) { var c = cams[i]; if (c.isActiveAndEnabled && c.targetTexture == null) _cams.Add(c); }
        _cams.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order));
        for (int i = 0; i < _cams.Count; i++) RenderCamera(_cams[i]);
        _canvases.Clear();
        var cvs = Canvas.allCanvases;
        for (int i = 0; i < cvs.Count; i++) if (cvs[i].isActiveAndEnabled) _canvases.Add(cvs[i]);
        _canvases.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.order.CompareTo(b.order));
        try { _backend.RenderUI(_canvases); }
        catch (Exception e) { Log.Error($"Drawing the UI failed: {e.GetType().Name}: {e.Message}"); }
        _backend.EndFrame();
    }

    /// <summary>Draws one camera now.</summary>
    public static void RenderCamera(Camera cam)
    {
        _visible.Clear();
        var all = Renderer.allRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.isActiveAndEnabled && (cam.cullingMask & (1 << (r.gameObject.layer & 31))) != 0) _visible.Add(r);
        }
        // Ties keep creation order, so equal renderers never swap places between frames.
        _visible.Sort(static (a, b) =>
        {
            int qa = a.sharedMaterial?.renderQueue ?? 2000, qb = b.sharedMaterial?.renderQueue ?? 2000;
            return qa != qb ? qa.CompareTo(qb) : a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.order.CompareTo(b.order);
        });
        _lights.Clear();
        var lights = Light.allLights;
        for (int i = 0; i < lights.Count; i++) if (lights[i].isActiveAndEnabled) _lights.Add(lights[i]);
        try { _backend.RenderCamera(cam, _visible, _lights); }
        catch (Exception e) { Log.Error($"Drawing camera '{cam.gameObject.name}' failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>Reads the active render target (or the window) into a texture.</summary>
    public static void ReadPixels(Rect rect, Texture2D dest, int dx = 0, int dy = 0)
        => _backend.ReadPixels(RenderTexture.active, rect, dest, dx, dy);

    public static void Blit(Texture source, RenderTexture dest) => _backend.Blit(source, dest);
}

/// <summary>Drawing without a window: records what was drawn; render targets hold CPU pixels
/// (a camera render clears to its background colour, a blit copies the source scaled).</summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    public int Frames { get; private set; }
    public int CameraRenders { get; private set; }
    public int LastRendererCount { get; private set; }
    public int LastCanvasCount { get; private set; }
    byte[] _window = Array.Empty<byte>();
    int _w, _h;

    public void BeginFrame(int width, int height)
    {
        if (_w != width || _h != height) { _w = width; _h = height; _window = new byte[width * height * 4]; }
    }

    public void RenderCamera(Camera camera, IReadOnlyList<Renderer> renderers, IReadOnlyList<Light> lights)
    {
        CameraRenders++;
        LastRendererCount = renderers.Count;
        var bg = (Color32)camera.backgroundColor;
        byte[] px; int w, h;
        if (camera.targetTexture is { } rt) { px = rt.cpuPixels ??= new byte[rt.width * rt.height * 4]; w = rt.width; h = rt.height; }
        else { px = _window; w = _w; h = _h; }
        if (camera.clearFlags == CameraClearFlags.SolidColor || camera.clearFlags == CameraClearFlags.Skybox)
        {
            // One 32-bit fill (vectorised) instead of four byte stores per pixel.
            uint rgba = bg.r | (uint)bg.g << 8 | (uint)bg.b << 16 | (uint)bg.a << 24;
            if (!BitConverter.IsLittleEndian) rgba = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(rgba);
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(px.AsSpan(0, Math.Min(px.Length, w * h * 4))).Fill(rgba);
        }
    }

    public void RenderUI(IReadOnlyList<Canvas> canvases) => LastCanvasCount = canvases.Count;

    public void Blit(Texture source, RenderTexture dest)
    {
        dest.cpuPixels ??= new byte[dest.width * dest.height * 4];
        if (source is not Texture2D src) return;
        var s = src.RawArray;
        for (int y = 0; y < dest.height; y++)
        {
            int sy = Math.Min(src.height - 1, y * src.height / dest.height);
            for (int x = 0; x < dest.width; x++)
            {
                int sx = Math.Min(src.width - 1, x * src.width / dest.width);
                Buffer.BlockCopy(s, (sy * src.width + sx) * 4, dest.cpuPixels, (y * dest.width + x) * 4, 4);
            }
        }
    }

    public void ReadPixels(RenderTexture? source, Rect rect, Texture2D dest, int dx, int dy)
    {
        byte[] px; int w, h;
        if (source != null) { px = source.cpuPixels ??= new byte[source.width * source.height * 4]; w = source.width; h = source.height; }
        else { px = _window; w = _w; h = _h; }
        var d = dest.RawArray;
        for (int y = 0; y < (int)rect.height; y++)
            for (int x = 0; x < (int)rect.width; x++)
            {
                int sx = (int)rect.x + x, sy = (int)rect.y + y, tx = dx + x, ty = dy + y;
                if ((uint)sx >= (uint)w || (uint)sy >= (uint)h || (uint)tx >= (uint)dest.width || (uint)ty >= (uint)dest.height) continue;
                Buffer.BlockCopy(px, (sy * w + sx) * 4, d, (ty * dest.width + tx) * 4, 4);
            }
    }

    public void Release(Texture texture) { if (texture is RenderTexture rt) rt.cpuPixels = null; }
    public void EndFrame() => Frames++;
}
