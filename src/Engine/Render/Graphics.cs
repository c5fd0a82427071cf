namespace Gloop.Engine;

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
        catch (Exception e) { Log.Exception(e, "Drawing the UI failed"); }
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
        catch (Exception e) { Log.Exception(e, $"Drawing camera '{cam.gameObject.name}' failed"); }
    }

    /// <summary>Reads the active render target (or the window) into a texture.</summary>
    public static void ReadPixels(Rect rect, Texture2D dest, int dx = 0, int dy = 0)
        => _backend.ReadPixels(RenderTexture.active, rect, dest, dx, dy);

    public static void Blit(Texture source, RenderTexture dest) => _backend.Blit(source, dest);
}
