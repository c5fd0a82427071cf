using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Gloop.Engine.Desktop;

/// <summary>Draws the engine's cameras, meshes, sprites and UI with OpenGL 3.3 core.
/// Renderers that share a mesh and a material in a run of equal queue and sorting order are drawn as one
/// instanced call. GPU copies of meshes and textures follow their versions and are freed when the
/// engine object is collected or released.</summary>
public sealed unsafe partial class GLRenderer : IRenderBackend
{
    const int VertexFloats = 16; // pos 3, normal 3, uv 2, colour 4, tangent 4
    const int MaxLights = 8;

    readonly GL _gl;
    readonly ShaderProgram _unlit, _blit, _sheetGeometry;
    // Lit shader variants by light count and keywords, each with the camera generation its uniforms are from.
    readonly Dictionary<int, ShaderProgram> _litVariants = new();
    readonly Dictionary<ShaderProgram, int> _litGen = new();
    int _camGen;
    Matrix4x4 _vp, _invVp;
    int _vpX, _vpY, _vpW = 1, _vpH = 1;
    uint _fbo; // the framebuffer the current camera draws into
    Vector3 _camPos, _camFwd;
    bool _ortho;
    readonly float[] _lightPos = new float[MaxLights * 4], _lightCol = new float[MaxLights * 4];
    int _lightCount, _pointMask;
    readonly UIRenderer _ui;
    readonly uint _instanceVbo, _blitVao, _blitVbo;
    readonly uint _white;
    int _winW = 1, _winH = 1;
    readonly List<(WeakReference<Mesh> mesh, MeshHandle h)> _meshes = new();
    readonly ConditionalWeakTable<Mesh, MeshHandle> _meshTable = new();
    readonly List<(WeakReference<Texture> tex, object h)> _textures = new();
    float[] _vertexScratch = new float[VertexFloats * 1024];
    float[] _instanceScratch = new float[16 * 256];
    readonly HashSet<string> _warnedShaders = new();
    readonly Mesh _quad;
    int _frame;
    // The window is cleared once per frame: by the first camera when it clears all of it, else to black.
    bool _needWindowClear;

    void ClearWindowIfNeeded()
    {
        if (!_needWindowClear) return;
        _needWindowClear = false;
        _gl.Disable(EnableCap.ScissorTest);
        _gl.ClearColor(0, 0, 0, 1);
        _gl.DepthMask(true);
        _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit);
    }

    /// <summary>Draw calls of the last frame (meshes, sprites, UI batches).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Mesh draw calls of the last frame (each an instanced batch of one mesh and material).</summary>
    public int MeshDrawCalls { get; private set; }
    int _drawCalls, _meshDraws;
    /// <summary>Extra drawing after the canvases, in the UI pass (toasts).</summary>
    public event Action<UIRenderer>? Overlay;
    /// <summary>Raised in each frame once the cameras are in the window and before the interface is drawn over them
    /// (clip recording reads the window here, so buttons, banners and toasts stay out of it).</summary>
    public event Action? CamerasDrawn;
    public UIRenderer UI => _ui;
    public GL GL => _gl;

    public GLRenderer(GL gl, string? fontPath, Task<FontAtlas>? fontBaking = null)
    {
        _gl = gl;
        LitVariant(1, 0, false, false, false); // a directional light: the common case, compiled up front
        LitVariant(1, 0, false, false, false, sheet: SheetPass.FromGeometry, ortho: true);
        _unlit = new ShaderProgram(gl, "Unlit", Shaders.MeshVertex, Shaders.UnlitFragment);
        _blit = new ShaderProgram(gl, "Blit", Shaders.BlitVertex, Shaders.BlitFragment);
        _sheetGeometry = new ShaderProgram(gl, "Sheet geometry", Shaders.SheetGeometryVertex, Shaders.SheetGeometryFragment);
        _instanceVbo = gl.GenBuffer();
        _white = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, _white);
        uint px = 0xFFFFFFFF;
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, 1, 1, 0, PixelFormat.Rgba, PixelType.UnsignedByte, &px);
        SetSampling(FilterMode.Point, TextureWrapMode.Repeat, false);

        _blitVao = gl.GenVertexArray();
        gl.BindVertexArray(_blitVao);
        _blitVbo = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _blitVbo);
        float* quad = stackalloc float[] { -1, -1, 1, -1, 1, 1, -1, -1, 1, 1, -1, 1 };
        gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(12 * sizeof(float)), quad, BufferUsageARB.StaticDraw);
        gl.EnableVertexAttribArray(0);
        gl.VertexAttribPointer(0, 2, VertexAttribPointerType.Float, false, 8, (void*)0);
        gl.BindVertexArray(0);

        _quad = new Mesh { name = "SpriteQuad" };
        _quad.vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) };
        _quad.uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        _quad.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        _quad.normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };

        _studio = MakeStudio(gl);

        _ui = new UIRenderer(gl, this, fontPath, fontBaking);
        Text.measureWidth = _ui.MeasureText;
        Text.lineClusters = _ui.LineClusters;
        gl.Enable(EnableCap.Multisample);
    }

    /// <summary>The studio the slime sheet mirrors, made once: one layer per roughness, filtered across layers.</summary>
    static uint MakeStudio(GL gl)
    {
        var px = StudioLight.Make();
        uint t = gl.GenTexture();
        gl.ActiveTexture(TextureUnit.Texture7);
        gl.BindTexture(TextureTarget.Texture3D, t);
        fixed (float* p = px)
            gl.TexImage3D(TextureTarget.Texture3D, 0, InternalFormat.Rgb16f, StudioLight.Width, StudioLight.Height, StudioLight.Layers, 0,
                PixelFormat.Rgb, PixelType.Float, p);
        gl.TexParameter(TextureTarget.Texture3D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Linear);
        gl.TexParameter(TextureTarget.Texture3D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Linear);
        gl.TexParameter(TextureTarget.Texture3D, TextureParameterName.TextureWrapS, (int)GLEnum.Repeat);
        gl.TexParameter(TextureTarget.Texture3D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture3D, TextureParameterName.TextureWrapR, (int)GLEnum.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture3D, TextureParameterName.TextureMaxLevel, 0);
        gl.ActiveTexture(TextureUnit.Texture0);
        return t;
    }

    readonly uint _studio;

    bool _multisample = true;
    /// <summary>Multisampled drawing (when the window has samples); off makes software renderers much faster.</summary>
    public bool Multisample
    {
        get => _multisample;
        set { _multisample = value; if (value) _gl.Enable(EnableCap.Multisample); else _gl.Disable(EnableCap.Multisample); }
    }

    internal uint WhiteTexture => _white;
    internal void CountDraw() => _drawCalls++;

    public void BeginFrame(int width, int height)
    {
        _winW = Math.Max(1, width); _winH = Math.Max(1, height);
        _drawCalls = 0; _meshDraws = 0;
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.Viewport(0, 0, (uint)_winW, (uint)_winH);
        _gl.Disable(EnableCap.ScissorTest);
        _needWindowClear = true;
        _inFrame = true;
        EndRetainedFrame();
        if (++_frame % 300 == 0) Sweep();
    }

    int _glErrorsReported;

    public void EndFrame()
    {
        FlushQueued();
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        ClearWindowIfNeeded();
        // A GL error means a bug here; say so (a few times, not every frame).
        var err = _gl.GetError();
        if (err != GLEnum.NoError && _glErrorsReported < 5)
        {
            _glErrorsReported++;
            Log.Warning($"OpenGL reported {err} while drawing frame {_frame}");
            while (_gl.GetError() != GLEnum.NoError) { }
        }
        DrawCalls = _drawCalls;
        MeshDrawCalls = _meshDraws;
    }

    // ---------------- cameras ----------------

    // Window cameras of the frame are held until the UI pass: a camera that clears the whole window hides
    // everything the cameras before it drew, so those are skipped.
    bool _inFrame;
    readonly List<(Camera cam, List<Renderer> renderers, List<Light> lights)> _queued = new();
    readonly Stack<List<Renderer>> _freeRenderers = new();
    readonly Stack<List<Light>> _freeLights = new();

    public void RenderCamera(Camera camera, IReadOnlyList<Renderer> renderers, IReadOnlyList<Light> lights)
    {
        if (!_inFrame || camera.targetTexture != null) { RenderCameraNow(camera, renderers, lights); return; }
        bool clearsAll = camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
            && camera.rect.x <= 0 && camera.rect.y <= 0 && camera.rect.xMax >= 1 && camera.rect.yMax >= 1;
        if (clearsAll) ReleaseQueued();
        var rs = _freeRenderers.Count > 0 ? _freeRenderers.Pop() : new List<Renderer>();
        var ls = _freeLights.Count > 0 ? _freeLights.Pop() : new List<Light>();
        rs.Clear(); ls.Clear();
        for (int i = 0; i < renderers.Count; i++) rs.Add(renderers[i]);
        for (int i = 0; i < lights.Count; i++) ls.Add(lights[i]);
        _queued.Add((camera, rs, ls));
    }

    void ReleaseQueued()
    {
        foreach (var q in _queued) { _freeRenderers.Push(q.renderers); _freeLights.Push(q.lights); }
        _queued.Clear();
    }

    void FlushQueued()
    {
        _inFrame = false;
        for (int i = 0; i < _queued.Count; i++)
        {
            var (cam, rs, ls) = _queued[i];
            if (cam.IsDestroyed) continue;
            try { RenderCameraNow(cam, rs, ls, MayRetain(i)); }
            catch (Exception e)
            {
                _retainedValid = false;
                Log.Error($"Drawing camera '{cam.gameObject.name}' failed: {e.GetType().Name}: {e.Message}");
            }
        }
        ReleaseQueued();
    }

    /// <param name="retain">the camera may show its kept picture, or keep this one (see <see cref="RetainStillFrames"/>)</param>
    void RenderCameraNow(Camera camera, IReadOnlyList<Renderer> renderers, IReadOnlyList<Light> lights, bool retain = false)
    {
        var vp = camera.viewProjectionMatrix;
        // The lights first: the kept picture's signature includes them.
        SetupLit(vp, camera.transform.position, camera.transform.forward, camera.orthographic, lights, camera.cullingMask);
        bool keep = false;
        if (retain)
        {
            bool same = SameAsLastFrame(camera, renderers);
            if (same && _retainedValid && _retained is { } kept && kept.Width == _winW && kept.Height == _winH)
            {
                _needWindowClear = false;
                ShowRetained();
                RetainedFrames++;
                return;
            }
            _retainedValid = false;
            keep = same;
            DrawnCameraFrames++;
        }
        int tw, th;
        if (camera.targetTexture is { } rt) { var t = Target(rt); _fbo = t.Fbo; _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _fbo); tw = rt.width; th = rt.height; }
        else
        {
            // The second frame alike is drawn into the kept picture, then shown from it (unless the target cannot be made).
            uint kept = keep ? RetainedTarget().Fbo : 0;
            keep &= RetainStillFrames;
            _fbo = keep ? kept : 0;
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _fbo); tw = _winW; th = _winH;
            bool clearsAll = camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
                && camera.rect.x <= 0 && camera.rect.y <= 0 && camera.rect.xMax >= 1 && camera.rect.yMax >= 1;
            if (clearsAll) _needWindowClear = false; else ClearWindowIfNeeded();
        }
        var r = camera.rect;
        int vx = (int)MathF.Round(r.x * tw), vy = (int)MathF.Round(r.y * th);
        int vw = Math.Max(1, (int)MathF.Round(r.width * tw)), vh = Math.Max(1, (int)MathF.Round(r.height * th));
        _gl.Viewport(vx, vy, (uint)vw, (uint)vh);
        _vpX = vx; _vpY = vy; _vpW = vw; _vpH = vh;
        _gl.Enable(EnableCap.ScissorTest);
        _gl.Scissor(vx, vy, (uint)vw, (uint)vh);
        var bg = camera.backgroundColor;
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
            case CameraClearFlags.Skybox:
                _gl.ClearColor(bg.r, bg.g, bg.b, bg.a);
                _gl.DepthMask(true);
                _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
                break;
            case CameraClearFlags.Depth:
                _gl.DepthMask(true);
                _gl.Clear(ClearBufferMask.DepthBufferBit);
                break;
        }
        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthFunc(DepthFunction.Lequal);
        _gl.Disable(EnableCap.CullFace);
        _gl.Enable(EnableCap.Blend);
        _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);

        SetupUnlit(vp);

        DrawRenderers(renderers);

        _gl.Disable(EnableCap.ScissorTest);
        _gl.Disable(EnableCap.DepthTest);
        if (keep) { ShowRetained(); _retainedValid = true; }
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.Viewport(0, 0, (uint)_winW, (uint)_winH);
    }

    ShaderProgram LitVariant(int lights, int pointMask, bool detail, bool metallicMap, bool emissionMap, bool envMap = false,
        SheetPass sheet = SheetPass.None, bool ortho = false)
    {
        int key = lights | (pointMask << 4) | (detail ? 1 << 12 : 0) | (metallicMap ? 1 << 13 : 0) | (emissionMap ? 1 << 14 : 0) | (envMap ? 1 << 15 : 0)
            | ((int)sheet << 16) | (ortho ? 1 << 18 : 0);
        if (!_litVariants.TryGetValue(key, out var p))
        {
            string name = $"Gloop/Slime ({lights} lights{(detail ? ", detail" : "")}{(metallicMap ? ", metallic map" : "")}{(emissionMap ? ", emission map" : "")}" +
                $"{(envMap ? ", reflection" : "")}{(sheet == SheetPass.Direct ? ", sheet" : sheet == SheetPass.FromGeometry ? ", sheet from its geometry" : "")}{(ortho ? ", orthographic" : "")})";
            string vertex = sheet switch { SheetPass.Direct => Shaders.SheetVertex, SheetPass.FromGeometry => Shaders.SheetScreenVertex, _ => Shaders.MeshVertex };
            _litVariants[key] = p = new ShaderProgram(_gl, name, vertex,
                Shaders.LitFragment(lights, pointMask, detail, metallicMap, emissionMap, sheet: sheet != SheetPass.None, envMap: envMap,
                    fromGeometry: sheet == SheetPass.FromGeometry, ortho: ortho));
        }
        return p;
    }

    enum SheetPass { None, Direct, FromGeometry }

    /// <summary>How the mesh being drawn is shaded: a plain mesh, or a slime sheet (a grid drawn as a smooth surface,
    /// with the sheet's look) shaded as it is rasterized or from its geometry buffer.</summary>
    SheetPass _sheet;
    /// <summary>The lit program the last material was set up with.</summary>
    ShaderProgram? _currentProgram;

    /// <summary>The lit program for a material under the current camera, with the camera's uniforms set.</summary>
    ShaderProgram Lit(bool detail, bool metallicMap, bool emissionMap, bool envMap = false)
    {
        var p = LitVariant(_lightCount, _pointMask, detail, metallicMap, emissionMap, envMap, _sheet, _ortho);
        _gl.UseProgram(p.Id);
        _currentProgram = p;
        if (!_litGen.TryGetValue(p, out int g) || g != _camGen)
        {
            _litGen[p] = _camGen;
            var vp = _vp;
            _gl.UniformMatrix4(p["uVP"], 1, false, (float*)&vp);
            _gl.Uniform3(p["uCamPos"], _camPos.X, _camPos.Y, _camPos.Z);
            var view = _ortho ? -Vector3.Normalize(_camFwd) : Vector3.Zero;
            _gl.Uniform3(p["uViewDir"], view.X, view.Y, view.Z);
            var inv = _invVp;
            _gl.UniformMatrix4(p["uInvVP"], 1, false, (float*)&inv);
            _gl.Uniform2(p["uGeometryOrigin"], _vpX, _vpY);
            _gl.Uniform1(p["uGeometry"], 6);
            _gl.Uniform1(p["uMainTex"], 0);
            _gl.Uniform1(p["uDetailTex"], 1);
            _gl.Uniform1(p["uMetallicTex"], 2);
            _gl.Uniform1(p["uEmissionTex"], 3);
            _gl.Uniform1(p["uEnvTex"], 4);
            _gl.Uniform1(p["uSurface"], 5);
            _gl.Uniform1(p["uStudio"], 7);
            _gl.Uniform3(p["uAmbient"], 0.3f, 0.3f, 0.34f);
            fixed (float* pp = _lightPos) _gl.Uniform4(p["uLightPos[0]"], (uint)MaxLights, pp);
            fixed (float* cp = _lightCol) _gl.Uniform4(p["uLightColor[0]"], (uint)MaxLights, cp);
        }
        return p;
    }

    void SetupLit(Matrix4x4 vp, Vector3 camPos, Vector3 camFwd, bool ortho, IReadOnlyList<Light> lights, int cullingMask)
    {
        _camGen++;
        _vp = vp; _camPos = camPos; _camFwd = camFwd; _ortho = ortho;
        if (!Matrix4x4.Invert(vp, out _invVp)) _invVp = Matrix4x4.Identity;
        Array.Clear(_lightPos); Array.Clear(_lightCol);
        var pos = _lightPos; var col = _lightCol;
        int n = 0;
        foreach (var l in lights)
        {
            if (n == MaxLights) break;
            if (l.type != LightType.Directional && l.type != LightType.Point && l.type != LightType.Spot) continue;
            if (l.intensity <= 0 || (l.cullingMask & cullingMask) == 0) continue;
            if (l.type == LightType.Directional)
            {
                var d = Vector3.Normalize(-l.transform.forward); // light travels along its forward; surfaces look back towards it
                pos[n * 4] = d.X; pos[n * 4 + 1] = d.Y; pos[n * 4 + 2] = d.Z; pos[n * 4 + 3] = 0;
            }
            else
            {
                var p = l.transform.position;
                pos[n * 4] = p.X; pos[n * 4 + 1] = p.Y; pos[n * 4 + 2] = p.Z; pos[n * 4 + 3] = 1;
            }
            col[n * 4] = l.color.r * l.intensity; col[n * 4 + 1] = l.color.g * l.intensity; col[n * 4 + 2] = l.color.b * l.intensity;
            col[n * 4 + 3] = l.range;
            n++;
        }
        _lightCount = n;
        _pointMask = 0;
        for (int i = 0; i < n; i++) if (pos[i * 4 + 3] > 0.5f) _pointMask |= 1 << i;
    }

    void SetupUnlit(Matrix4x4 vp)
    {
        _gl.UseProgram(_unlit.Id);
        _gl.UniformMatrix4(_unlit["uVP"], 1, false, (float*)&vp);
        _gl.Uniform1(_unlit["uMainTex"], 0);
    }

    enum Kind { Lit, UnlitTexture, UnlitColor, Sprite }

    Kind KindOf(Material m)
    {
        switch (m.shader)
        {
            case "Gloop/Slime": return Kind.Lit;
            case "Unlit/Texture": return Kind.UnlitTexture;
            case "Unlit/Color": return Kind.UnlitColor;
            case "Sprites/Default": return Kind.Sprite;
        }
        var s = m.shader ?? "";
        var k = s.Contains("Unlit", StringComparison.OrdinalIgnoreCase) ? Kind.UnlitTexture
            : s.Contains("Sprite", StringComparison.OrdinalIgnoreCase) || s.StartsWith("UI/", StringComparison.OrdinalIgnoreCase) ? Kind.Sprite : Kind.Lit;
        if (_warnedShaders.Add(s)) Log.Warning($"Shader '{s}' is not known here; drawing it as {k}");
        return k;
    }

    readonly List<(Mesh mesh, Material mat, List<Matrix4x4> models)> _batches = new();
    readonly Stack<List<Matrix4x4>> _freeLists = new();

    void DrawRenderers(IReadOnlyList<Renderer> renderers)
    {
        int i = 0;
        while (i < renderers.Count)
        {
            // A run of equal queue and sorting order may be reordered freely: batch it by mesh and material.
            int q = renderers[i].sharedMaterial?.renderQueue ?? 2000, so = renderers[i].sortingOrder;
            int j = i;
            while (j < renderers.Count && (renderers[j].sharedMaterial?.renderQueue ?? 2000) == q && renderers[j].sortingOrder == so) j++;
            _batches.Clear();
            for (int k = i; k < j; k++)
            {
                var r = renderers[k];
                try
                {
                    if (r is MeshRenderer mr) Collect(mr);
                    else if (r is SpriteRenderer sr) { FlushBatches(); DrawSprite(sr); }
                }
                catch (Exception e) { Log.Error($"Drawing '{r.gameObject.name}' failed: {e.GetType().Name}: {e.Message}"); }
            }
            FlushBatches();
            i = j;
        }
    }

    void Collect(MeshRenderer mr)
    {
        var mesh = mr.Mesh;
        if (mesh == null || mesh.vertexCount == 0 || mesh.Triangles.Length < 3) return;
        var model = mr.transform.drawnLocalToWorldMatrix;
        var mats = mr.sharedMaterials;
        for (int m = 0; m < mats.Length; m++)
        {
            var mat = mats[m];
            if (mat == null) continue;
            int found = -1;
            for (int b = 0; b < _batches.Count; b++) if (_batches[b].mesh == mesh && _batches[b].mat == mat) { found = b; break; }
            if (found < 0)
            {
                var list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<Matrix4x4>();
                list.Clear();
                _batches.Add((mesh, mat, list));
                found = _batches.Count - 1;
            }
            _batches[found].models.Add(model);
        }
    }

    void FlushBatches()
    {
        foreach (var (mesh, mat, models) in _batches)
        {
            try { DrawInstanced(mesh, mat, models); }
            catch (Exception e) { Log.Error($"Drawing mesh '{mesh.name}' failed: {e.GetType().Name}: {e.Message}"); }
            _freeLists.Push(models);
        }
        _batches.Clear();
    }

    void DrawInstanced(Mesh mesh, Material mat, List<Matrix4x4> models)
    {
        var h = IsSmooth(mesh) ? UploadSmooth(mesh, models[0]) : Upload(mesh);
        if (h.IndexCount == 0) return;
        var kind = KindOf(mat);
        var sheet = h.Surface == null || kind != Kind.Lit ? SheetPass.None
            : Multisample || (long)(h.IndexCount / 3) * SheetPixelsPerTriangle < (long)_vpW * _vpH ? SheetPass.Direct : SheetPass.FromGeometry;
        int n = models.Count;
        if (_instanceScratch.Length < n * 16) _instanceScratch = new float[n * 16];
        MemoryMarshal.Cast<Matrix4x4, float>(CollectionsMarshal.AsSpan(models)).CopyTo(_instanceScratch);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _instanceVbo);
        fixed (float* p = _instanceScratch)
            _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(n * 16 * sizeof(float)), p, BufferUsageARB.StreamDraw);
        if (sheet == SheetPass.FromGeometry) DrawSheetGeometry(h, n);
        _sheet = sheet;
        try { ApplyMaterial(mat, kind); }
        finally { _sheet = SheetPass.None; }
        if (sheet != SheetPass.None && _currentProgram is { } sp)
        {
            // The sheet is drawn once, with its normal matrix worked out here: the inverse of the model's 3 × 3
            // part, which GL reads transposed.
            if (!Matrix4x4.Invert(models[0], out var inv)) inv = Matrix4x4.Identity;
            float* nm = stackalloc float[9] { inv.M11, inv.M12, inv.M13, inv.M21, inv.M22, inv.M23, inv.M31, inv.M32, inv.M33 };
            _gl.UniformMatrix3(sp["uNormalMat"], 1, true, nm);
            var fit = PictureFit(mesh, models[0], mat.mainTexture);
            _gl.Uniform2(sp["uPictureFit"], fit.X, fit.Y);
            // The smooth surface's vertices have no colour or tangent arrays: constant values stand in.
            _gl.VertexAttrib4(4, 1f, 0f, 0f, 1f);
            _gl.ActiveTexture(TextureUnit.Texture7);
            _gl.BindTexture(TextureTarget.Texture3D, _studio);
            _gl.ActiveTexture(TextureUnit.Texture5);
            _gl.BindTexture(TextureTarget.Texture2D, h.SurfaceTexture);
            if (sheet == SheetPass.FromGeometry)
            {
                _gl.ActiveTexture(TextureUnit.Texture6);
                _gl.BindTexture(TextureTarget.Texture2D, _geometry!.Color);
            }
            _gl.ActiveTexture(TextureUnit.Texture0);
        }
        bool transparent = mat.renderQueue >= 3000;
        _gl.DepthMask(!transparent);
        // The sheet covers most of the view: where it is opaque, it replaces what is under it without the blend's read.
        bool noBlend = sheet != SheetPass.None && IsOpaque(mat);
        if (noBlend) _gl.Disable(EnableCap.Blend);
        if (sheet == SheetPass.FromGeometry)
        {
            // Every pixel of the view once; the ones the sheet does not cover are dropped.
            _gl.BindVertexArray(_blitVao);
            _gl.DrawArrays(PrimitiveType.Triangles, 0, 6);
        }
        else
        {
            _gl.BindVertexArray(h.Vao);
            _gl.DrawElementsInstanced(PrimitiveType.Triangles, (uint)h.IndexCount, DrawElementsType.UnsignedInt, (void*)0, (uint)n);
        }
        if (noBlend) _gl.Enable(EnableCap.Blend);
        _drawCalls++; _meshDraws++;
        _gl.BindVertexArray(0);
        _gl.DepthMask(true);
    }

    /// <summary>Below this many pixels per triangle of its view a sheet is shaded from its geometry buffer instead of
    /// as it is rasterized (software rasterizers shade whole blocks of pixels for every small triangle). 0, the default,
    /// always shades it as it is rasterized: measured under Mesa's llvmpipe, the geometry buffer takes about a seventh
    /// less processor time in all for a bent sheet (at 96) but the frame waits for the buffer before shading, and the
    /// frame rate comes out lower. Worth it where processor time is short and waiting is cheap.</summary>
    public static int SheetPixelsPerTriangle { get; set; }

    /// <summary>The sheet's geometry buffer: for every pixel of the view, where on the surface the nearest part of the
    /// sheet is (x, y: 0…1 across and up; −1 where there is none), its depth in the mesh (z) and its window depth (w).</summary>
    TargetHandle? _geometry;

    /// <summary>Rasterizes the sheet's triangles into its geometry buffer, with a shader that only says where on the
    /// surface each pixel lies. The costly shading then runs once per pixel over the whole view, instead of once per
    /// triangle for every block of pixels that a triangle touches: a software rasterizer shades whole blocks, and
    /// the sheet's triangles are small where it bends.</summary>
    void DrawSheetGeometry(MeshHandle h, int instances)
    {
        var g = _geometry;
        if (g == null || g.Width != _vpW || g.Height != _vpH)
        {
            if (g != null) FreeTarget(g);
            _geometry = g = NewTarget(_vpW, _vpH, InternalFormat.Rgba32f, PixelType.Float, stencil: false, out var status);
            if (status != GLEnum.FramebufferComplete) Log.Error($"The sheet's geometry buffer {g.Width}x{g.Height} is incomplete ({status})");
        }
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, g.Fbo);
        _gl.Viewport(0, 0, (uint)g.Width, (uint)g.Height);
        _gl.Disable(EnableCap.ScissorTest);
        _gl.Disable(EnableCap.Blend);
        _gl.ClearColor(-1f, -1f, 0f, 1f);
        _gl.DepthMask(true);
        _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        _gl.UseProgram(_sheetGeometry.Id);
        var vp = _vp;
        _gl.UniformMatrix4(_sheetGeometry["uVP"], 1, false, (float*)&vp);
        _gl.BindVertexArray(h.Vao);
        _gl.DrawElementsInstanced(PrimitiveType.Triangles, (uint)h.IndexCount, DrawElementsType.UnsignedInt, (void*)0, (uint)instances);
        _drawCalls++;
        _gl.BindVertexArray(0);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _fbo);
        _gl.Viewport(_vpX, _vpY, (uint)_vpW, (uint)_vpH);
        _gl.Enable(EnableCap.ScissorTest);
        _gl.Enable(EnableCap.Blend);
    }

    void ApplyMaterial(Material mat, Kind kind, Color? tintOverride = null, Vector4? stOverride = null)
    {
        var c = tintOverride ?? mat.color;
        var st = stOverride ?? new Vector4(mat.mainTextureScale.X, mat.mainTextureScale.Y, mat.mainTextureOffset.X, mat.mainTextureOffset.Y);
        if (kind == Kind.Lit)
        {
            bool detail = mat.IsKeywordEnabled("_DETAIL_MULX2") && mat.GetTexture("_DetailAlbedoMap") != null;
            bool metMap = mat.IsKeywordEnabled("_METALLICGLOSSMAP") && mat.GetTexture("_MetallicGlossMap") != null;
            bool emission = mat.IsKeywordEnabled("_EMISSION");
            var emissionTex = emission ? mat.GetTexture("_EmissionMap") : null;
            // An environment picture under "_Cube" switches on the reflection ("_CubeStrength", default 0.6).
            var envTex = mat.GetTexture("_Cube");
            var lit = Lit(detail, metMap, emissionTex != null, envTex != null);
            _gl.Uniform4(lit["uColor"], c.r, c.g, c.b, c.a);
            _gl.Uniform4(lit["uMainST"], st.X, st.Y, st.Z, st.W);
            BindTexture(0, mat.mainTexture);
            // Gloss: "_Glossiness" (0..1 smoothness) or the older "_Shininess" (0..1 of 128).
            float power, strength;
            if (mat.TryGetFloat("_Glossiness", out float g)) { g = Math.Clamp(g, 0f, 1f); power = MathF.Pow(2, 1 + 10 * g); strength = 0.15f + 0.95f * g; }
            else if (mat.TryGetFloat("_Shininess", out float s)) { power = Math.Max(1f, Math.Clamp(s, 0f, 1f) * 128f); strength = 0.9f; }
            else { power = 64f; strength = 0.9f; }
            _gl.Uniform1(lit["uSpecPower"], power);
            // The wet coat's roughness: the gloss's complement, never quite a mirror.
            _gl.Uniform1(lit["uRoughness"], 0.15f + 0.7f * Math.Clamp(1f - MathF.Log2(power / 2f) / 10f, 0f, 1f));
            _gl.Uniform1(lit["uSpecStrength"], strength);
            _gl.Uniform1(lit["uMetallic"], mat.TryGetFloat("_Metallic", out float met) ? Math.Clamp(met, 0f, 1f) : 0f);
            _gl.Uniform1(lit["uGlint"], mat.TryGetFloat("_Glint", out float glint) ? Math.Clamp(glint, 0f, 2f) : 0f);
            var rim = mat.Colors.TryGetValue("_RimColor", out var rc) ? rc : new Color(1, 1, 1, 0.35f);
            _gl.Uniform4(lit["uRimColor"], rim.r, rim.g, rim.b, rim.a);
            _gl.Uniform1(lit["uRimPower"], mat.TryGetFloat("_RimPower", out float rp) && rp > 0 ? rp : 3f);
            var em = emission && mat.Colors.TryGetValue("_EmissionColor", out var ec) ? ec : Color.clear;
            _gl.Uniform4(lit["uEmission"], em.r, em.g, em.b, 0);
            if (detail)
            {
                BindTexture(1, mat.GetTexture("_DetailAlbedoMap"));
                var ds = mat.Colors.TryGetValue("_DetailAlbedoMap_ST", out var dst) ? new Vector4(dst.r, dst.g, dst.b, dst.a) : new Vector4(1, 1, 0, 0);
                _gl.Uniform4(lit["uDetailST"], ds.X, ds.Y, ds.Z, ds.W);
            }
            else _gl.Uniform4(lit["uDetailST"], 1f, 1f, 0f, 0f);
            if (metMap) BindTexture(2, mat.GetTexture("_MetallicGlossMap"));
            if (emissionTex != null) BindTexture(3, emissionTex);
            // The highlight's colour: "_SpecColor" when the material sets one, else white.
            var spc = mat.Colors.TryGetValue("_SpecColor", out var sc) ? sc : Color.white;
            _gl.Uniform4(lit["uSpecColor"], spc.r, spc.g, spc.b, spc.a);
            if (envTex != null)
            {
                BindTexture(4, envTex);
                _gl.Uniform1(lit["uEnvStrength"], mat.TryGetFloat("_CubeStrength", out float es) ? Math.Clamp(es, 0f, 1f) : 0.6f);
            }
            _gl.ActiveTexture(TextureUnit.Texture0);
        }
        else
        {
            _gl.UseProgram(_unlit.Id);
            _gl.Uniform4(_unlit["uColor"], c.r, c.g, c.b, c.a);
            _gl.Uniform4(_unlit["uMainST"], st.X, st.Y, st.Z, st.W);
            _gl.Uniform1(_unlit["uVertexColor"], kind == Kind.Sprite ? 1 : 0);
            BindTexture(0, kind == Kind.UnlitColor ? null : mat.mainTexture);
        }
    }

    readonly Material _spriteMaterial = new("Sprites/Default", "Sprite");

    void DrawSprite(SpriteRenderer sr)
    {
        var sp = sr.sprite;
        if (sp == null) return;
        var mat = sr.sharedMaterial ?? _spriteMaterial;
        float w = sp.rect.width / sp.pixelsPerUnit, h = sp.rect.height / sp.pixelsPerUnit;
        // Unit quad (0..1) → sprite size around its pivot, flipped as asked, then placed in the world.
        var local = Matrix4x4.CreateTranslation(-sp.pivot.X, -sp.pivot.Y, 0) * Matrix4x4.CreateScale(w * (sr.flipX ? -1 : 1), h * (sr.flipY ? -1 : 1), 1);
        var model = local * sr.transform.drawnLocalToWorldMatrix;
        float tw = sp.texture.width, th = sp.texture.height;
        var st = new Vector4(sp.rect.width / tw, sp.rect.height / th, sp.rect.x / tw, sp.rect.y / th);
        var tint = mat.color * sr.color;
        _gl.UseProgram(_unlit.Id);
        _gl.Uniform4(_unlit["uColor"], tint.r, tint.g, tint.b, tint.a);
        _gl.Uniform4(_unlit["uMainST"], st.X, st.Y, st.Z, st.W);
        _gl.Uniform1(_unlit["uVertexColor"], 1);
        BindTexture(0, sp.texture);
        var h2 = Upload(_quad);
        _gl.DepthMask(false);
        _gl.BindVertexArray(h2.Vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _instanceVbo);
        _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)sizeof(Matrix4x4), &model, BufferUsageARB.StreamDraw);
        _gl.DrawElementsInstanced(PrimitiveType.Triangles, (uint)h2.IndexCount, DrawElementsType.UnsignedInt, (void*)0, 1);
        _drawCalls++;
        _gl.BindVertexArray(0);
        _gl.DepthMask(true);
    }

    // ---------------- meshes ----------------

    /// <summary>Points per lattice cell side of a grid mesh drawn as a smooth surface (GLOOP_SMOOTH overrides; 1
    /// draws the lattice itself, still with the surface's normals).</summary>
    public static int SurfaceDensity { get; set; } =
        int.TryParse(Environment.GetEnvironmentVariable("GLOOP_SMOOTH"), out int d) && d is >= 1 and <= 8 ? d : 3;

    static bool IsSmooth(Mesh m) => m.gridWidth >= 2 && m.gridHeight >= 2 && m.vertexCount == m.gridWidth * m.gridHeight;

    /// <summary>A grid mesh as a smooth surface through its points (<see cref="SmoothSurface"/>), blended between
    /// its last two shapes when the frame lies between two updates. Its vertices carry position, normal and texture
    /// coordinate only. Cells that the lattice's own flat cell would show the same (to a third of a pixel, a few
    /// degrees of normal) are drawn as two triangles, the others at the surface's full density: a software
    /// rasterizer pays for every triangle.</summary>
    MeshHandle UploadSmooth(Mesh mesh, Matrix4x4 model)
    {
        var h = Handle(mesh, smooth: true);
        var s = h.Surface;
        if (s == null || s.LatticeWidth != mesh.gridWidth || s.LatticeHeight != mesh.gridHeight || s.Density != SurfaceDensity)
        {
            h.Surface = s = new SmoothSurface(mesh.gridWidth, mesh.gridHeight, SurfaceDensity);
            h.SurfaceVertices = new float[s.VertexCount * SmoothSurface.VertexFloats];
            h.SurfaceIndices = new uint[s.MaxAdaptiveIndexCount];
            h.SurfaceTexels = new float[s.VertexCount * 4];
            if (h.SurfaceTexture == 0) h.SurfaceTexture = _gl.GenTexture();
            _gl.ActiveTexture(TextureUnit.Texture0);
            _gl.BindTexture(TextureTarget.Texture2D, h.SurfaceTexture);
            _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba32f, (uint)s.Width, (uint)s.Height, 0, PixelFormat.Rgba, PixelType.Float, (void*)0);
            _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Linear);
            _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Linear);
            _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
            _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
            _gl.BindVertexArray(h.Vao);
            _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, h.Ibo);
            _gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(h.SurfaceIndices.Length * sizeof(uint)), null, BufferUsageARB.DynamicDraw);
            _gl.BindVertexArray(0);
            _gl.BindBuffer(BufferTargetARB.ArrayBuffer, h.Vbo);
            _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(h.SurfaceVertices.Length * sizeof(float)), null, BufferUsageARB.DynamicDraw);
            h.IndexCount = 0;
            h.Version = int.MinValue;
        }
        // Between updates the surface is shown part of the way from the grid's previous shape to its last one.
        float t = mesh.shapeFrame == Time.frameCount ? Time.frameInterpolation : 1f;
        if (h.Version != mesh.version || h.SurfaceBlend != t)
        {
            s.Evaluate(mesh.PreviousVertices, mesh.Vertices, t, mesh.PreviousUV, mesh.UV, h.SurfaceVertices, h.SurfaceTexels);
            _gl.BindBuffer(BufferTargetARB.ArrayBuffer, h.Vbo);
            fixed (float* p = h.SurfaceVertices)
                _gl.BufferSubData(BufferTargetARB.ArrayBuffer, 0, (nuint)(h.SurfaceVertices.Length * sizeof(float)), p);
            // Normals and texture coordinates are looked up per pixel from the surface's texels, so the geometry only
            // needs its full density where the surface's outline in the picture's plane leaves the flat cell.
            _gl.ActiveTexture(TextureUnit.Texture0);
            _gl.BindTexture(TextureTarget.Texture2D, h.SurfaceTexture);
            _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
            fixed (float* p = h.SurfaceTexels)
                _gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, (uint)s.Width, (uint)s.Height, PixelFormat.Rgba, PixelType.Float, p);
            // How big a local unit of the mesh is on screen decides what a pixel is.
            float ppu = PixelsPerUnit(model);
            float tol = ppu > 0 ? SurfacePixelTolerance / ppu : 0f;
            int count = s.WriteAdaptiveTriangles(h.SurfaceVertices, h.SurfaceIndices, tol, float.PositiveInfinity, float.PositiveInfinity);
            _gl.BindVertexArray(h.Vao);
            _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, h.Ibo);
            fixed (uint* p = h.SurfaceIndices) _gl.BufferSubData(BufferTargetARB.ElementArrayBuffer, 0, (nuint)(count * sizeof(uint)), p);
            _gl.BindVertexArray(0);
            h.IndexCount = count;
            h.Version = mesh.version; h.SurfaceBlend = t;
        }
        return h;
    }

    /// <summary>How far (window pixels) the smooth surface may leave a flat lattice cell before the cell is drawn
    /// at full density. Normals and texture coordinates come per pixel from the surface's texels whatever the
    /// triangles, so this only moves the picture and the outline by up to this much, smoothly (no facet shows);
    /// under a software rasterizer every triangle costs set-up and shading of whole pixel blocks, and 1.5 px draws a
    /// dragged sheet with about 30 % fewer triangles than 0.75 px.</summary>
    public static float SurfacePixelTolerance { get; set; } = 1.5f;

    /// <summary>How much of the picture's width and height a sheet shows so that the picture keeps its shape: the
    /// picture covers the sheet as it appears on screen (its corners, which stay put) and what does not fit is cropped
    /// evenly from both sides. (1, 1) shows all of it.</summary>
    Vector2 PictureFit(Mesh mesh, Matrix4x4 model, Texture? picture)
    {
        if (picture == null || picture.width <= 0 || picture.height <= 0) return Vector2.One;
        var v = mesh.Vertices;
        int w = mesh.gridWidth, n = v.Length;
        var m = model * _vp;
        Vector2 P(Vector3 q)
        {
            var c = Vector4.Transform(new Vector4(q, 1), m);
            return c.W != 0 ? new Vector2(c.X / c.W * _vpW, c.Y / c.W * _vpH) : Vector2.Zero;
        }
        Vector2 a = P(v[0]), b = P(v[w - 1]), c = P(v[n - w]);
        float across = (b - a).Length(), up = (c - a).Length();
        if (!(across > 0) || !(up > 0)) return Vector2.One;
        float sheet = across / up, pic = picture.width / (float)picture.height;
        return sheet > pic ? new Vector2(1f, pic / sheet) : new Vector2(sheet / pic, 1f);
    }

    /// <summary>Window pixels per local unit of a mesh drawn with <paramref name="model"/> by the current camera.</summary>
    float PixelsPerUnit(Matrix4x4 model)
    {
        var m = model * _vp;
        var o = Vector4.Transform(new Vector4(0, 0, 0, 1), m);
        var ax = Vector4.Transform(new Vector4(1, 0, 0, 1), m);
        var ay = Vector4.Transform(new Vector4(0, 1, 0, 1), m);
        if (!(o.W > 0) || !(ax.W > 0) || !(ay.W > 0)) return 0;
        float px = new Vector2((ax.X / ax.W - o.X / o.W) * _vpW / 2, (ax.Y / ax.W - o.Y / o.W) * _vpH / 2).Length();
        float py = new Vector2((ay.X / ay.W - o.X / o.W) * _vpW / 2, (ay.Y / ay.W - o.Y / o.W) * _vpH / 2).Length();
        return MathF.Max(px, py);
    }

    /// <summary>The mesh's GPU copy, made on first use: its vertex array reads the interleaved vertex buffer (a plain
    /// mesh's vertices, or the smooth surface's: position, normal, texture coordinate and, in the colour slot, where on
    /// the surface) and, per instance, the four rows of the model matrix.</summary>
    MeshHandle Handle(Mesh mesh, bool smooth)
    {
        if (_meshTable.TryGetValue(mesh, out var h)) return h;
        h = new MeshHandle { Vao = _gl.GenVertexArray(), Vbo = _gl.GenBuffer(), Ibo = _gl.GenBuffer() };
        _meshTable.Add(mesh, h);
        _meshes.Add((new WeakReference<Mesh>(mesh), h));
        _gl.BindVertexArray(h.Vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, h.Vbo);
        if (smooth)
        {
            uint stride = SmoothSurface.VertexFloats * sizeof(float);
            Attr(0, 3, stride, 0); Attr(1, 3, stride, 3); Attr(2, 2, stride, 6); Attr(3, 2, stride, 8);
            _gl.DisableVertexAttribArray(4);
        }
        else
        {
            uint stride = VertexFloats * sizeof(float);
            Attr(0, 3, stride, 0); Attr(1, 3, stride, 3); Attr(2, 2, stride, 6); Attr(3, 4, stride, 8); Attr(4, 4, stride, 12);
        }
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _instanceVbo);
        for (uint r = 0; r < 4; r++)
        {
            _gl.EnableVertexAttribArray(5 + r);
            _gl.VertexAttribPointer(5 + r, 4, VertexAttribPointerType.Float, false, 64, (void*)(r * 16));
            _gl.VertexAttribDivisor(5 + r, 1);
        }
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, h.Ibo);
        _gl.BindVertexArray(0);
        return h;
    }

    MeshHandle Upload(Mesh mesh)
    {
        var h = Handle(mesh, smooth: false);
        if (h.Version != mesh.version)
        {
            int n = mesh.vertexCount;
            if (_vertexScratch.Length < n * VertexFloats) _vertexScratch = new float[n * VertexFloats];
            var v = mesh.Vertices; var nr = mesh.Normals; var uv = mesh.UV; var col = mesh.Colors; var tan = mesh.Tangents;
            bool hasN = nr.Length == n, hasUV = uv.Length == n, hasC = col.Length == n, hasT = tan.Length == n;
            var d = _vertexScratch;
            for (int i = 0, o = 0; i < n; i++, o += VertexFloats)
            {
                d[o] = v[i].X; d[o + 1] = v[i].Y; d[o + 2] = v[i].Z;
                if (hasN) { d[o + 3] = nr[i].X; d[o + 4] = nr[i].Y; d[o + 5] = nr[i].Z; } else { d[o + 3] = 0; d[o + 4] = 0; d[o + 5] = -1; }
                if (hasUV) { d[o + 6] = uv[i].X; d[o + 7] = uv[i].Y; } else { d[o + 6] = 0; d[o + 7] = 0; }
                if (hasC) { d[o + 8] = col[i].r; d[o + 9] = col[i].g; d[o + 10] = col[i].b; d[o + 11] = col[i].a; } else { d[o + 8] = d[o + 9] = d[o + 10] = d[o + 11] = 1; }
                if (hasT) { d[o + 12] = tan[i].X; d[o + 13] = tan[i].Y; d[o + 14] = tan[i].Z; d[o + 15] = tan[i].W; } else { d[o + 12] = 1; d[o + 13] = 0; d[o + 14] = 0; d[o + 15] = 1; }
            }
            _gl.BindBuffer(BufferTargetARB.ArrayBuffer, h.Vbo);
            fixed (float* p = d)
            {
                nuint bytes = (nuint)(n * VertexFloats * sizeof(float));
                if (n > h.VertexCapacity || (!mesh.isDynamic && n != h.VertexCapacity))
                {
                    _gl.BufferData(BufferTargetARB.ArrayBuffer, bytes, p, mesh.isDynamic ? BufferUsageARB.DynamicDraw : BufferUsageARB.StaticDraw);
                    h.VertexCapacity = n;
                }
                else _gl.BufferSubData(BufferTargetARB.ArrayBuffer, 0, bytes, p);
            }
            h.Version = mesh.version;
        }
        // Indices are checked against the vertex count, so a change of either rebuilds them.
        if (h.TopologyVersion != mesh.topologyVersion || h.IndexedVertexCount != mesh.vertexCount)
        {
            var t = mesh.Triangles;
            int n = mesh.vertexCount;
            // Indices out of range would read past the buffer: drop such triangles.
            int count = 0;
            var idx = new uint[t.Length];
            for (int k = 0; k + 2 < t.Length; k += 3)
            {
                if ((uint)t[k] >= (uint)n || (uint)t[k + 1] >= (uint)n || (uint)t[k + 2] >= (uint)n) continue;
                idx[count++] = (uint)t[k]; idx[count++] = (uint)t[k + 1]; idx[count++] = (uint)t[k + 2];
            }
            _gl.BindVertexArray(h.Vao);
            _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, h.Ibo);
            fixed (uint* p = idx) _gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(count * sizeof(uint)), p, BufferUsageARB.StaticDraw);
            _gl.BindVertexArray(0);
            h.IndexCount = count;
            h.TopologyVersion = mesh.topologyVersion;
            h.IndexedVertexCount = n;
        }
        return h;
    }

    void Attr(uint index, int size, uint stride, int offsetFloats)
    {
        _gl.EnableVertexAttribArray(index);
        _gl.VertexAttribPointer(index, size, VertexAttribPointerType.Float, false, stride, (void*)(offsetFloats * sizeof(float)));
    }

    // ---------------- textures and targets ----------------

    internal void BindTexture(int unit, Texture? tex)
    {
        _gl.ActiveTexture(TextureUnit.Texture0 + unit);
        _gl.BindTexture(TextureTarget.Texture2D, tex == null ? _white : TextureId(tex));
    }

    internal uint TextureId(Texture tex)
    {
        if (tex is RenderTexture rt) return Target(rt).Color;
        if (tex is not Texture2D t2) return _white;
        if (tex.gpuHandle is not TextureHandle h)
        {
            h = new TextureHandle { Id = _gl.GenTexture() };
            tex.gpuHandle = h;
            _textures.Add((new WeakReference<Texture>(tex), h));
        }
        _gl.BindTexture(TextureTarget.Texture2D, h.Id);
        if (h.Version != t2.version || h.Width != t2.width || h.Height != t2.height)
        {
            fixed (byte* p = t2.RawArray)
            {
                _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
                if (h.Width == t2.width && h.Height == t2.height)
                    _gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, (uint)t2.width, (uint)t2.height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
                else
                    _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)t2.width, (uint)t2.height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
            }
            if (t2.mipmaps) _gl.GenerateMipmap(TextureTarget.Texture2D);
            h.Version = t2.version; h.Width = t2.width; h.Height = t2.height;
            h.Opaque = AllOpaque(t2.RawArray);
            h.Filter = (FilterMode)(-1);
        }
        if (h.Filter != tex.filterMode || h.Wrap != tex.wrapMode)
        {
            SetSampling(tex.filterMode, tex.wrapMode, t2.mipmaps);
            h.Filter = tex.filterMode; h.Wrap = tex.wrapMode;
        }
        return h.Id;
    }

    static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>A material whose colour and picture are fully opaque: blending it would only copy it.</summary>
    bool IsOpaque(Material mat) =>
        mat.color.a >= 1f && mat.renderQueue < 3000 && (mat.mainTexture == null || (mat.mainTexture is Texture2D && mat.mainTexture.gpuHandle is TextureHandle { Opaque: true }));

    void SetSampling(FilterMode f, TextureWrapMode w, bool mips)
    {
        int min = f == FilterMode.Point ? (int)(mips ? GLEnum.NearestMipmapNearest : GLEnum.Nearest)
            : (int)(mips ? (f == FilterMode.Trilinear ? GLEnum.LinearMipmapLinear : GLEnum.LinearMipmapNearest) : GLEnum.Linear);
        int mag = f == FilterMode.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
        int wrap = w switch { TextureWrapMode.Clamp => (int)GLEnum.ClampToEdge, TextureWrapMode.Mirror => (int)GLEnum.MirroredRepeat, _ => (int)GLEnum.Repeat };
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, min);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, mag);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, wrap);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, wrap);
    }

    TargetHandle Target(RenderTexture rt)
    {
        if (rt.gpuHandle is TargetHandle t && t.Width == rt.width && t.Height == rt.height) return t;
        if (rt.gpuHandle is TargetHandle old) FreeTarget(old);
        t = new TargetHandle { Width = rt.width, Height = rt.height, Fbo = _gl.GenFramebuffer(), Color = _gl.GenTexture() };
        _gl.BindTexture(TextureTarget.Texture2D, t.Color);
        _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)rt.width, (uint)rt.height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        SetSampling(rt.filterMode, TextureWrapMode.Clamp, false);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, t.Fbo);
        _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, t.Color, 0);
        if (rt.depth > 0)
        {
            t.Depth = _gl.GenRenderbuffer();
            _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, t.Depth);
            _gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)rt.width, (uint)rt.height);
            _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, t.Depth);
        }
        var status = _gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete) Log.Error($"Render target {rt.width}x{rt.height} is incomplete ({status})");
        _gl.ClearColor(0, 0, 0, 0);
        _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        rt.gpuHandle = t;
        _textures.Add((new WeakReference<Texture>(rt), t));
        return t;
    }

    /// <summary>A target of its own for the drawing: a point-sampled colour texture of <paramref name="color"/> and a
    /// depth buffer (with stencil if asked), left bound for drawing; freed with <see cref="FreeTarget"/>.</summary>
    TargetHandle NewTarget(int width, int height, InternalFormat color, PixelType texel, bool stencil, out GLEnum status)
    {
        var t = new TargetHandle { Width = width, Height = height, Fbo = _gl.GenFramebuffer(), Color = _gl.GenTexture(), Depth = _gl.GenRenderbuffer() };
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(TextureTarget.Texture2D, t.Color);
        _gl.TexImage2D(TextureTarget.Texture2D, 0, color, (uint)width, (uint)height, 0, PixelFormat.Rgba, texel, null);
        SetSampling(FilterMode.Point, TextureWrapMode.Clamp, false);
        _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, t.Depth);
        _gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, stencil ? InternalFormat.Depth24Stencil8 : InternalFormat.DepthComponent24, (uint)width, (uint)height);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, t.Fbo);
        _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, t.Color, 0);
        _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, stencil ? FramebufferAttachment.DepthStencilAttachment : FramebufferAttachment.DepthAttachment,
            RenderbufferTarget.Renderbuffer, t.Depth);
        status = _gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        return t;
    }

    void FreeTarget(TargetHandle t)
    {
        if (t.Fbo != 0) _gl.DeleteFramebuffer(t.Fbo);
        if (t.Color != 0) _gl.DeleteTexture(t.Color);
        if (t.Depth != 0) _gl.DeleteRenderbuffer(t.Depth);
        t.Fbo = t.Color = t.Depth = 0;
    }

    public void Blit(Texture source, RenderTexture dest)
    {
        var t = Target(dest);
        uint src = TextureId(source);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, t.Fbo);
        _gl.Viewport(0, 0, (uint)dest.width, (uint)dest.height);
        _gl.Disable(EnableCap.Blend); _gl.Disable(EnableCap.DepthTest); _gl.Disable(EnableCap.ScissorTest);
        _gl.UseProgram(_blit.Id);
        _gl.Uniform1(_blit["uTex"], 0);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(TextureTarget.Texture2D, src);
        _gl.BindVertexArray(_blitVao);
        _gl.DrawArrays(PrimitiveType.Triangles, 0, 6);
        _drawCalls++;
        _gl.BindVertexArray(0);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.Viewport(0, 0, (uint)_winW, (uint)_winH);
        _gl.Enable(EnableCap.Blend);
    }

    public void ReadPixels(RenderTexture? source, Rect rect, Texture2D dest, int dx, int dy)
    {
        int sw = source?.width ?? _winW, sh = source?.height ?? _winH;
        int x0 = Math.Max(0, (int)rect.x), y0 = Math.Max(0, (int)rect.y);
        int x1 = Math.Min(sw, (int)(rect.x + rect.width)), y1 = Math.Min(sh, (int)(rect.y + rect.height));
        if (x1 <= x0 || y1 <= y0) return;
        int w = x1 - x0, h = y1 - y0;
        var buf = new byte[w * h * 4];
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, source != null ? Target(source).Fbo : 0);
        if (source == null) _gl.ReadBuffer(ReadBufferMode.Back);
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = buf) _gl.ReadPixels(x0, y0, (uint)w, (uint)h, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        var d = dest.RawArray;
        int ox = dx + (x0 - (int)rect.x), oy = dy + (y0 - (int)rect.y);
        for (int y = 0; y < h; y++)
        {
            int ty = oy + y;
            if ((uint)ty >= (uint)dest.height) continue;
            int from = Math.Max(0, -ox), to = Math.Min(w, dest.width - ox);
            if (to <= from) continue;
            System.Buffer.BlockCopy(buf, (y * w + from) * 4, d, (ty * dest.width + ox + from) * 4, (to - from) * 4);
        }
    }

    /// <summary>The window's back buffer as RGBA rows, bottom row first.</summary>
    public byte[] ReadWindow(out int width, out int height)
    {
        width = _winW; height = _winH;
        var buf = new byte[width * height * 4];
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        _gl.ReadBuffer(ReadBufferMode.Back);
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = buf) _gl.ReadPixels(0, 0, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        return buf;
    }

    public void Release(Texture texture)
    {
        switch (texture.gpuHandle)
        {
            case TargetHandle t: FreeTarget(t); break;
            case TextureHandle h: if (h.Id != 0) _gl.DeleteTexture(h.Id); h.Id = 0; break;
        }
        texture.gpuHandle = null;
        _textures.RemoveAll(x => !x.tex.TryGetTarget(out var tt) || tt == texture);
    }

    /// <summary>Frees GPU copies whose engine objects are gone.</summary>
    void Sweep()
    {
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            if (_meshes[i].mesh.TryGetTarget(out _)) continue;
            var h = _meshes[i].h;
            _gl.DeleteVertexArray(h.Vao); _gl.DeleteBuffer(h.Vbo); _gl.DeleteBuffer(h.Ibo);
            if (h.SurfaceTexture != 0) _gl.DeleteTexture(h.SurfaceTexture);
            _meshes.RemoveAt(i);
        }
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            if (_textures[i].tex.TryGetTarget(out _)) continue;
            switch (_textures[i].h)
            {
                case TargetHandle t: FreeTarget(t); break;
                case TextureHandle h: if (h.Id != 0) _gl.DeleteTexture(h.Id); break;
            }
            _textures.RemoveAt(i);
        }
    }

    // ---------------- UI ----------------

    public void RenderUI(IReadOnlyList<Canvas> canvases)
    {
        FlushQueued();
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.Viewport(0, 0, (uint)_winW, (uint)_winH);
        ClearWindowIfNeeded();
        try { CamerasDrawn?.Invoke(); }
        catch (Exception e) { Log.Error($"Work after the cameras failed: {e.GetType().Name}: {e.Message}"); }
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _ui.PrepareTexts(canvases);
        _ui.Begin(_winW, _winH);
        foreach (var cv in canvases)
        {
            try { _ui.DrawCanvas(cv); }
            catch (Exception e) { Log.Error($"Drawing canvas '{cv.gameObject.name}' failed: {e.GetType().Name}: {e.Message}"); }
        }
        try { Overlay?.Invoke(_ui); }
        catch (Exception e) { Log.Error($"Drawing the overlay failed: {e.GetType().Name}: {e.Message}"); }
        _ui.End();
    }
}
