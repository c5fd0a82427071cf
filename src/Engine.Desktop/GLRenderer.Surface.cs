using System.Numerics;
using Silk.NET.OpenGL;

namespace Gloop.Engine.Desktop;

// The smooth surface: a grid mesh (the slime sheet) drawn as a smooth surface through its points, blended on the
// GPU between its last two shapes.
public sealed unsafe partial class GLRenderer
{
    /// <summary>The most points per lattice cell side of a grid mesh drawn as a smooth surface (1 draws the lattice
    /// itself, still with the surface's normals; see <see cref="DesktopOptions.SurfaceDensity"/> and
    /// <see cref="SurfaceCellPixels"/>).</summary>
    public int SurfaceDensity { get; set; } = 3;

    static bool IsSmooth(Mesh m) => m.gridWidth >= 2 && m.gridHeight >= 2 && m.vertexCount == m.gridWidth * m.gridHeight;

    /// <summary>A grid mesh as a smooth surface through its points (<see cref="SmoothSurface"/>). Each new shape of
    /// the grid is evaluated and uploaded once, into one half of the vertex buffer; the other half keeps the shape
    /// before it, and a frame drawn between two updates is blended from one to the other by the vertex shader
    /// (<see cref="SurfaceBlend"/>), so such a frame uploads nothing. The vertices carry position, normal, texture
    /// coordinate and where on the surface they lie. Cells that the lattice's own flat cell shows the same (outline,
    /// normal and texture coordinate within the tolerances) are drawn as two triangles, the others at the surface's
    /// full density: a software rasterizer pays for every triangle.</summary>
    MeshHandle UploadSmooth(Mesh mesh, Matrix4x4 model)
    {
        var h = Handle(mesh, smooth: true);
        var s = h.Surface;
        int density = DensityFor(mesh, model, s?.Density ?? 0);
        if (s == null || s.LatticeWidth != mesh.gridWidth || s.LatticeHeight != mesh.gridHeight || s.Density != density)
        {
            h.Surface = s = new SmoothSurface(mesh.gridWidth, mesh.gridHeight, density);
            h.SurfaceVertices = new float[s.VertexCount * SmoothSurface.VertexFloats];
            h.SurfaceIndices = new uint[s.MaxAdaptiveIndexCount];
            _gl.BindBuffer(BufferTargetARB.ArrayBuffer, h.Vbo);
            _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(2 * h.SurfaceVertices.Length * sizeof(float)), null, BufferUsageARB.DynamicDraw);
            if (h.SurfaceVao2 == 0) h.SurfaceVao2 = _gl.GenVertexArray();
            int half = h.SurfaceVertices.Length;
            SurfaceArrays(h.Vao, h, latest: 0, previous: half);
            SurfaceArrays(h.SurfaceVao2, h, latest: half, previous: 0);
            _gl.BindVertexArray(h.Vao);
            _gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(h.SurfaceIndices.Length * sizeof(uint)), null, BufferUsageARB.DynamicDraw);
            _gl.BindVertexArray(0);
            h.IndexCount = 0;
            h.Version = int.MinValue;
            h.SurfaceHasPrevious = false;
        }
        if (h.Version == mesh.version) return h;
        var lattice = mesh.Vertices;
        var uv = mesh.UV;
        bool first = h.Version == int.MinValue;
        h.Version = mesh.version;
        if (!first && lattice.SequenceEqual(h.SurfaceLattice) && uv.SequenceEqual(h.SurfaceLatticeUV))
        {
            // The same shape again: nothing to blend from.
            h.SurfaceHasPrevious = false;
            return h;
        }
        var prev = mesh.PreviousVertices;
        var prevUv = mesh.PreviousUV;
        bool hasPrevious = prev.Length == lattice.Length;
        int latest = 1 - h.SurfaceLatest;
        if (hasPrevious && (first || !prev.SequenceEqual(h.SurfaceLattice) || !prevUv.SequenceEqual(h.SurfaceLatticeUV)))
            UploadSurfaceHalf(h, h.SurfaceLatest, prev, prevUv.Length == uv.Length ? prevUv : uv); // the previous shape is not the one held
        UploadSurfaceHalf(h, latest, lattice, uv);
        h.SurfaceLatest = latest;
        h.SurfaceHasPrevious = hasPrevious;
        if (h.SurfaceLattice.Length != lattice.Length) h.SurfaceLattice = new Vector3[lattice.Length];
        lattice.CopyTo(h.SurfaceLattice);
        if (h.SurfaceLatticeUV.Length != uv.Length) h.SurfaceLatticeUV = new Vector2[uv.Length];
        uv.CopyTo(h.SurfaceLatticeUV);
        // How big a local unit of the mesh is on screen decides what a pixel is. The triangles follow the latest
        // shape (evaluated last into the scratch vertices); the frames blended towards it share them.
        float ppu = PixelsPerUnit(model);
        float tol = ppu > 0 ? SurfacePixelTolerance / ppu : 0f;
        int count = s.WriteAdaptiveTriangles(h.SurfaceVertices, h.SurfaceIndices, tol, SurfaceNormalTolerance, SurfaceUVTolerance);
        _gl.BindVertexArray(h.Vao);
        fixed (uint* p = h.SurfaceIndices) _gl.BufferSubData(BufferTargetARB.ElementArrayBuffer, 0, (nuint)(count * sizeof(uint)), p);
        _gl.BindVertexArray(0);
        h.IndexCount = count;
        return h;
    }

    /// <summary>The widest a cell of the smooth surface may be on screen (window pixels): a grid whose lattice cells
    /// show larger is drawn with more points per cell side, up to <see cref="SurfaceDensity"/>. The lighting is
    /// worked out per point and blended across the triangles, and an outline bent along 8 px chords strays less than
    /// a tenth of a pixel from the curve of a finger's dent; smaller cells only cost: a software rasterizer shades
    /// whole 4 × 4 pixel blocks for every triangle that touches them, so at 540 × 960 (lattice cells of 13 px) two
    /// points per side instead of three cost a quarter less processor time per dragged frame.</summary>
    public float SurfaceCellPixels { get; set; } = 8f;

    /// <summary>Points per lattice cell side for a grid drawn with <paramref name="model"/>: enough that its cells
    /// show at most <see cref="SurfaceCellPixels"/> wide (judged from its corners), at most
    /// <see cref="SurfaceDensity"/> (<see cref="SurfaceDensityFor"/>).</summary>
    int DensityFor(Mesh mesh, Matrix4x4 model, int current)
    {
        int max = Math.Max(1, SurfaceDensity);
        var v = mesh.Vertices;
        int w = mesh.gridWidth, n = v.Length, rows = mesh.gridHeight;
        float ppu = PixelsPerUnit(model);
        if (!(ppu > 0) || n < w * rows) return max;
        float cell = MathF.Max((v[w - 1] - v[0]).Length() / (w - 1), (v[n - w] - v[0]).Length() / (rows - 1)) * ppu;
        return SurfaceDensityFor(cell, SurfaceCellPixels, max, current);
    }

    /// <summary>Points per side of a lattice cell <paramref name="cellPixels"/> wide on screen so that the drawn cells
    /// are at most <paramref name="widest"/> wide, from 1 to <paramref name="max"/>. Within a tenth of a step of the
    /// boundary the density in use (<paramref name="current"/>, 0 for none) stays, so a sheet whose corners jitter
    /// there is not rebuilt every frame.</summary>
    public static int SurfaceDensityFor(float cellPixels, float widest, int max, int current)
    {
        max = Math.Max(1, max);
        if (!(widest > 0)) return max;
        float steps = cellPixels / widest;
        if (!float.IsFinite(steps)) return max;
        int wanted = Math.Clamp((int)MathF.Ceiling(steps), 1, max);
        if (current >= 1 && current <= max && Math.Abs(current - wanted) == 1 && MathF.Abs(steps - MathF.Min(current, wanted)) < 0.1f)
            return current;
        return wanted;
    }

    /// <summary>How far a flat cell's normals (unit vectors) and texture coordinates may stray from the blend of its
    /// corners': both are interpolated across the triangles, so a cell that bends more is drawn at full density.</summary>
    public float SurfaceNormalTolerance { get; set; } = 0.03f;
    public float SurfaceUVTolerance { get; set; } = 0.002f;

    /// <summary>How far from the grid's previous shape towards its latest the surface is drawn in this frame: part of
    /// the way in a frame between two updates, else all of it.</summary>
    static float SurfaceBlend(Mesh mesh, MeshHandle h) =>
        h.SurfaceHasPrevious && mesh.shapeFrame == Time.frameCount ? Math.Clamp(Time.frameInterpolation, 0f, 1f) : 1f;

    /// <summary>Shapes of smooth surfaces evaluated and uploaded so far (frames between updates add none).</summary>
    public long SurfaceShapesUploaded { get; private set; }

    /// <summary>The surface evaluated at one shape into one half of the vertex buffer.</summary>
    void UploadSurfaceHalf(MeshHandle h, int half, ReadOnlySpan<Vector3> lattice, ReadOnlySpan<Vector2> uv)
    {
        SurfaceShapesUploaded++;
        h.Surface!.Evaluate(default, lattice, 1f, default, uv, h.SurfaceVertices);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, h.Vbo);
        fixed (float* p = h.SurfaceVertices)
            _gl.BufferSubData(BufferTargetARB.ArrayBuffer, (nint)(half * h.SurfaceVertices.Length * sizeof(float)),
                (nuint)(h.SurfaceVertices.Length * sizeof(float)), p);
    }

    /// <summary>A vertex array of the surface: position, normal, texture coordinate and place of the latest shape at
    /// locations 0–3, position, normal and texture coordinate of the previous one at 9–11 (offsets in floats), the
    /// model matrix per instance at 5–8, and the surface's indices.</summary>
    void SurfaceArrays(uint vao, MeshHandle h, int latest, int previous)
    {
        _gl.BindVertexArray(vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, h.Vbo);
        uint stride = SmoothSurface.VertexFloats * sizeof(float);
        Attr(0, 3, stride, latest); Attr(1, 3, stride, latest + 3); Attr(2, 2, stride, latest + 6); Attr(3, 2, stride, latest + 8);
        _gl.DisableVertexAttribArray(4);
        Attr(9, 3, stride, previous); Attr(10, 3, stride, previous + 3); Attr(11, 2, stride, previous + 6);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _instanceVbo);
        for (uint r = 0; r < 4; r++)
        {
            _gl.EnableVertexAttribArray(5 + r);
            _gl.VertexAttribPointer(5 + r, 4, VertexAttribPointerType.Float, false, 64, (void*)(r * 16));
            _gl.VertexAttribDivisor(5 + r, 1);
        }
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, h.Ibo);
        _gl.BindVertexArray(0);
    }

    /// <summary>How far (window pixels) the smooth surface may leave a flat lattice cell before the cell is drawn
    /// at full density. This moves the picture and the outline by up to this much, smoothly (no facet shows);
    /// under a software rasterizer every triangle costs set-up and shading of whole pixel blocks, and 1.5 px draws a
    /// dragged sheet with about 30 % fewer triangles than 0.75 px.</summary>
    public float SurfacePixelTolerance { get; set; } = 1.5f;

    /// <summary>How much of the picture's width and height a sheet shows so that the picture keeps its shape: the
    /// picture covers the sheet as it appears on screen (its corners, which stay put) and what does not fit is cropped
    /// evenly from both sides. (1, 1) shows all of it.</summary>
    Vector2 PictureFit(Mesh mesh, Matrix4x4 model, Texture? picture, out float acrossPx, out float upPx)
    {
        acrossPx = upPx = 0;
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
        acrossPx = across / 2; upPx = up / 2; // P gives twice the window pixels
        if (picture == null || picture.width <= 0 || picture.height <= 0) return Vector2.One;
        if (!(across > 0) || !(up > 0)) return Vector2.One;
        float sheet = across / up, pic = picture.width / (float)picture.height;
        return sheet > pic ? new Vector2(1f, pic / sheet) : new Vector2(sheet / pic, 1f);
    }

    /// <summary>The mipmap level at which a picture spread over <paramref name="acrossPx"/> × <paramref name="upPx"/>
    /// window pixels shows (the part <paramref name="partX"/> × <paramref name="partY"/> of it, repeats counted):
    /// log2 of the texels a pixel spans along the more squeezed side, 0 when the picture is enlarged.</summary>
    static float PictureLod(Texture? picture, float partX, float partY, float acrossPx, float upPx)
    {
        if (picture == null || !(acrossPx > 0) || !(upPx > 0)) return 0f;
        float texelsPerPixel = MathF.Max(picture.width * partX / acrossPx, picture.height * partY / upPx);
        return texelsPerPixel > 1f ? MathF.Log2(texelsPerPixel) : 0f;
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
