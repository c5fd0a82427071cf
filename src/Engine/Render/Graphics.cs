namespace Gloop.Engine;

/// <summary>Entry point for drawing: the loop's frame render, a camera's one-off render, read-backs and blits.</summary>
public static class Graphics
{
    public static IRenderBackend Backend { get => S._backend; set => S._backend = value ?? new HeadlessRenderBackend(); }


    /// <summary>Draws the frame: every enabled camera that renders to the window, by depth, then the UI.</summary>
    internal static void RenderFrame()
    {
        var s = S;
        s._backend.BeginFrame(Screen.width, Screen.height);
        s._cams.Clear();
        var cams = Camera.allCameras;
        for (int i = 0; i < cams.Count; i++) { var c = cams[i]; if (c.isActiveAndEnabled && c.targetTexture == null) s._cams.Add(c); }
        s._cams.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order));
        for (int i = 0; i < s._cams.Count; i++) RenderCamera(s._cams[i]);
        s._canvases.Clear();
        var cvs = Canvas.allCanvases;
        for (int i = 0; i < cvs.Count; i++) if (cvs[i].isActiveAndEnabled) s._canvases.Add(cvs[i]);
        s._canvases.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.order.CompareTo(b.order));
        try { s._backend.RenderUI(s._canvases); }
        catch (Exception e) { Log.Exception(e, "Drawing the UI failed"); }
        s._backend.EndFrame();
    }

    /// <summary>Draws one camera now.</summary>
    public static void RenderCamera(Camera cam)
    {
        var s = S;
        s._visible.Clear();
        var all = Renderer.allRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.isActiveAndEnabled && (cam.cullingMask & (1 << (r.gameObject.layer & 31))) != 0) s._visible.Add(r);
        }
        // Ties keep creation order, so equal renderers never swap places between frames.
        s._visible.Sort(static (a, b) =>
        {
            int qa = a.sharedMaterial?.renderQueue ?? 2000, qb = b.sharedMaterial?.renderQueue ?? 2000;
            return qa != qb ? qa.CompareTo(qb) : a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.order.CompareTo(b.order);
        });
        s._lights.Clear();
        var lights = Light.allLights;
        for (int i = 0; i < lights.Count; i++) if (lights[i].isActiveAndEnabled) s._lights.Add(lights[i]);
        try { s._backend.RenderCamera(cam, s._visible, s._lights); }
        catch (Exception e) { Log.Exception(e, $"Drawing camera '{cam.gameObject.name}' failed"); }
    }

    /// <summary>Reads the active render target (or the window) into a texture.</summary>
    public static void ReadPixels(Rect rect, Texture2D dest, int dx = 0, int dy = 0)
        => S._backend.ReadPixels(RenderTexture.active, rect, dest, dx, dy);

    public static void Blit(Texture source, RenderTexture dest) => S._backend.Blit(source, dest);

    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>This part of the state of one <see cref="EngineWorld"/>.</summary>
    internal sealed class WorldPart : EngineWorld.IKept
    {
        internal IRenderBackend _backend = new HeadlessRenderBackend();
        internal readonly List<Camera> _cams = new();
        internal readonly List<Renderer> _visible = new();
        internal readonly List<Light> _lights = new();
        internal readonly List<Canvas> _canvases = new();
    }
}
