using System.Numerics;
using Silk.NET.OpenGL;

namespace Gloop.Engine.Desktop;

// The smooth surface: a grid mesh (the slime sheet) drawn as a smooth surface through its points, shaded as it is
// rasterized or from its geometry buffer.
public sealed unsafe partial class GLRenderer
{
    /// <summary>Below this many pixels per triangle of its view a sheet is shaded from its geometry buffer instead of
    /// as it is rasterized (software rasterizers shade whole blocks of pixels for every small triangle). 0, the default,
    /// always shades it as it is rasterized: measured under Mesa's llvmpipe, the geometry buffer takes about a seventh
    /// less processor time in all for a bent sheet (at 96) but the frame waits for the buffer before shading, and the
    /// frame rate comes out lower. Worth it where processor time is short and waiting is cheap.</summary>
    public int SheetPixelsPerTriangle { get; set; }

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

    /// <summary>Points per lattice cell side of a grid mesh drawn as a smooth surface (1 draws the lattice itself,
    /// still with the surface's normals; see <see cref="DesktopOptions.SurfaceDensity"/>).</summary>
    public int SurfaceDensity { get; set; } = 3;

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
    public float SurfacePixelTolerance { get; set; } = 1.5f;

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
}
