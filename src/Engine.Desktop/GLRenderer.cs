using System.Numerics;
using System.Runtime.CompilerServices;
using Silk.NET.OpenGL;

namespace Gloop.Engine.Desktop;

/// <summary>Draws the engine's cameras, meshes, sprites and UI with OpenGL 3.3 core.
/// Renderers that share a mesh and a material in a run of equal queue and sorting order are drawn as one
/// instanced call. GPU copies of meshes and textures follow their versions and are freed when the
/// engine object is collected or released. Its parts: cameras (GLRenderer.Cameras.cs), batches and materials
/// (.Batches), the slime sheet's smooth surface (.Surface), meshes, textures, targets and the kept still picture
/// (.Retained).</summary>
public sealed unsafe partial class GLRenderer : IRenderBackend
{
    const int VertexFloats = 16; // pos 3, normal 3, uv 2, colour 4, tangent 4
    const int MaxLights = 8;

    readonly GL _gl;
    readonly ShaderProgram _unlit, _blit;
    // Lit shader variants by light count and keywords, each with the camera generation its uniforms are from.
    readonly Dictionary<int, ShaderProgram> _litVariants = new();
    readonly Dictionary<ShaderProgram, int> _litGen = new();
    int _camGen;
    Matrix4x4 _vp;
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
        LitVariant(1, 0, false, false, false, sheet: true, ortho: true);
        _unlit = new ShaderProgram(gl, "Unlit", Shaders.MeshVertex, Shaders.UnlitFragment);
        _blit = new ShaderProgram(gl, "Blit", Shaders.BlitVertex, Shaders.BlitFragment);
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

    /// <summary>The studio the slime sheet mirrors, made once: an octahedral picture whose mipmap levels are the
    /// roughnesses, filtered across levels.</summary>
    static uint MakeStudio(GL gl)
    {
        uint t = gl.GenTexture();
        gl.ActiveTexture(TextureUnit.Texture7);
        gl.BindTexture(TextureTarget.Texture2D, t);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
        for (int level = 0; level < StudioLight.Levels; level++)
        {
            var px = StudioLight.MakeLevel(level);
            int n = Math.Max(1, StudioLight.Size >> level);
            fixed (float* p = px)
                gl.TexImage2D(TextureTarget.Texture2D, level, InternalFormat.Rgb16f, (uint)n, (uint)n, 0, PixelFormat.Rgb, PixelType.Float, p);
        }
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.LinearMipmapLinear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureBaseLevel, 0);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, StudioLight.Levels - 1);
        gl.ActiveTexture(TextureUnit.Texture0);
        return t;
    }

    readonly uint _studio;

    /// <summary>The studio at the roughness of a slime lit per vertex (to a twentieth), one picture each, made on first
    /// use: its coat reads one level with no mipmaps per pixel, the cheapest filtered read a software rasterizer has.</summary>
    readonly Dictionary<int, uint> _coatStudios = new();

    uint CoatStudio(float roughness)
    {
        int q = Math.Clamp((int)MathF.Round(roughness * 20f), 0, 20);
        if (_coatStudios.TryGetValue(q, out uint t)) return t;
        float r = q / 20f;
        int n = StudioLight.SizeFor(r);
        var px = StudioLight.Make(n, r);
        t = _gl.GenTexture();
        _gl.ActiveTexture(TextureUnit.Texture8);
        _gl.BindTexture(TextureTarget.Texture2D, t);
        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
        fixed (float* p = px)
            _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgb16f, (uint)n, (uint)n, 0, PixelFormat.Rgb, PixelType.Float, p);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Linear);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Linear);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _coatStudios[q] = t;
        return t;
    }

    bool _multisample = true;
    /// <summary>Mipmaps made on the CPU when a picture brings none: a software renderer's own generation costs some
    /// 100 ms the first time and more than the CPU's afterwards.</summary>
    public bool CpuMipmaps { get; init; }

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

    /// <summary>Frees GPU copies whose engine objects are gone.</summary>
    void Sweep()
    {
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            if (_meshes[i].mesh.TryGetTarget(out _)) continue;
            var h = _meshes[i].h;
            _gl.DeleteVertexArray(h.Vao); _gl.DeleteBuffer(h.Vbo); _gl.DeleteBuffer(h.Ibo);
            if (h.SurfaceVao2 != 0) _gl.DeleteVertexArray(h.SurfaceVao2);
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
        catch (Exception e) { Log.Exception(e, "Work after the cameras failed"); }
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _ui.PrepareTexts(canvases);
        _ui.Begin(_winW, _winH);
        foreach (var cv in canvases)
        {
            try { _ui.DrawCanvas(cv); }
            catch (Exception e) { Log.Exception(e, $"Drawing canvas '{cv.gameObject.name}' failed"); }
        }
        try { Overlay?.Invoke(_ui); }
        catch (Exception e) { Log.Exception(e, "Drawing the overlay failed"); }
        _ui.End();
    }
}
