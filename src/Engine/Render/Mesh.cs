using System.Numerics;

namespace Gloop.Engine;

/// <summary>Triangle mesh with per-vertex positions, texture coordinates, colours, normals and tangents.
/// <see cref="version"/> grows on every change so a backend re-uploads only what changed.</summary>
public sealed class Mesh
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector4[] _tangents = Array.Empty<Vector4>();
    int[] _triangles = Array.Empty<int>();

    public string name = "Mesh";
    public Bounds bounds;
    /// <summary>Changes every frame (a backend keeps a streaming buffer).</summary>
    public bool isDynamic;
    /// <summary>Grows with every change of vertex data.</summary>
    public int version { get; private set; }
    /// <summary>Grows with every change of the triangle list.</summary>
    public int topologyVersion { get; private set; }

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices { get => (Vector3[])_vertices.Clone(); set { _vertices = (Vector3[])value.Clone(); version++; } }
    public Vector2[] uv { get => (Vector2[])_uv.Clone(); set { _uv = (Vector2[])value.Clone(); version++; } }
    public Color[] colors { get => (Color[])_colors.Clone(); set { _colors = (Color[])value.Clone(); version++; } }
    public Vector3[] normals { get => (Vector3[])_normals.Clone(); set { _normals = (Vector3[])value.Clone(); version++; } }
    public Vector4[] tangents { get => (Vector4[])_tangents.Clone(); set { _tangents = (Vector4[])value.Clone(); version++; } }
    public int[] triangles { get => (int[])_triangles.Clone(); set { _triangles = (int[])value.Clone(); version++; topologyVersion++; } }

    /// <summary>The live arrays, for backends and for code that must not allocate (do not resize them).</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<Vector2> UV => _uv;
    public ReadOnlySpan<Color> Colors => _colors;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector4> Tangents => _tangents;
    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>Copies positions in without allocating when the count is unchanged. On a grid mesh the first
    /// change of a frame keeps the shape it replaces as the previous shape.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> src)
    {
        if (gridWidth > 0) KeepPreviousShape(src.Length);
        if (_vertices.Length != src.Length) _vertices = new Vector3[src.Length];
        src.CopyTo(_vertices); version++;
    }

    // ---- grid meshes ----
    Vector3[] _prevVertices = Array.Empty<Vector3>();
    Vector2[] _prevUv = Array.Empty<Vector2>();

    /// <summary>Columns of a grid mesh (its vertices row by row, <see cref="gridWidth"/> × <see cref="gridHeight"/>);
    /// 0 for other meshes. A backend may draw a grid mesh as a smooth surface through its vertices, and between
    /// frames as the shape part of the way from <see cref="PreviousVertices"/> to <see cref="Vertices"/>.</summary>
    public int gridWidth { get; private set; }
    public int gridHeight { get; private set; }
    /// <summary>The frame (<see cref="Time.frameCount"/>) whose update last gave the grid a new shape.</summary>
    public int shapeFrame { get; private set; } = -1;
    /// <summary>The grid's shape and texture coordinates before the last frame's change (empty until there was one).</summary>
    public ReadOnlySpan<Vector3> PreviousVertices => _prevVertices;
    public ReadOnlySpan<Vector2> PreviousUV => _prevUv;

    /// <summary>Declares the vertices a grid of <paramref name="width"/> × <paramref name="height"/> points, row by row.</summary>
    public void MarkGrid(int width, int height)
    {
        if (width < 2 || height < 2) { gridWidth = gridHeight = 0; return; }
        gridWidth = width; gridHeight = height;
        version++;
    }

    void KeepPreviousShape(int newCount)
    {
        int frame = Time.frameCount;
        if (frame == shapeFrame) return;
        shapeFrame = frame;
        if (_vertices.Length != newCount) { _prevVertices = Array.Empty<Vector3>(); _prevUv = Array.Empty<Vector2>(); return; }
        if (_prevVertices.Length != _vertices.Length) _prevVertices = new Vector3[_vertices.Length];
        _vertices.CopyTo(_prevVertices, 0);
        if (_prevUv.Length != _uv.Length) _prevUv = new Vector2[_uv.Length];
        _uv.CopyTo(_prevUv, 0);
    }

    public void SetUVs(ReadOnlySpan<Vector2> src)
    {
        if (_uv.Length != src.Length) _uv = new Vector2[src.Length];
        src.CopyTo(_uv); version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> src)
    {
        if (_normals.Length != src.Length) _normals = new Vector3[src.Length];
        src.CopyTo(_normals); version++;
    }

    public void SetColors(ReadOnlySpan<Color> src)
    {
        if (_colors.Length != src.Length) _colors = new Color[src.Length];
        src.CopyTo(_colors); version++;
    }

    public void SetTriangles(ReadOnlySpan<int> src)
    {
        if (_triangles.Length != src.Length) _triangles = new int[src.Length];
        src.CopyTo(_triangles); version++; topologyVersion++;
    }

    /// <summary>Writable view of the normals (length = vertex count after <see cref="RecalculateNormals"/>); call <see cref="MarkChanged"/> after writing.</summary>
    public Span<Vector3> NormalsForWrite => _normals;
    public void MarkChanged() => version++;

    public void MarkDynamic() => isDynamic = true;

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>(); _uv = Array.Empty<Vector2>(); _colors = Array.Empty<Color>();
        _normals = Array.Empty<Vector3>(); _tangents = Array.Empty<Vector4>(); _triangles = Array.Empty<int>();
        version++; topologyVersion++;
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of the (area-weighted) normals of its triangles.
    /// The winding is clockwise as seen by the viewer (left-handed), so a sheet facing the viewer gets normals towards −z.</summary>
    public void RecalculateNormals()
    {
        int n = _vertices.Length;
        if (_normals.Length != n) _normals = new Vector3[n];
        else Array.Clear(_normals);
        var v = _vertices; var t = _triangles; var nr = _normals;
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            int a = t[k], b = t[k + 1], c = t[k + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            var fn = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            nr[a] += fn; nr[b] += fn; nr[c] += fn;
        }
        for (int i = 0; i < n; i++)
        {
            float len = nr[i].Length();
            nr[i] = len > 1e-20f ? nr[i] / len : Vector3.Zero;
        }
        version++;
    }

    Vector3[] _tanScratch = Array.Empty<Vector3>(), _bitScratch = Array.Empty<Vector3>();

    /// <summary>Tangents along the texture's u direction, with handedness in w.</summary>
    public void RecalculateTangents()
    {
        int n = _vertices.Length;
        if (_tangents.Length != n) _tangents = new Vector4[n];
        if (_uv.Length != n || _normals.Length != n) { Array.Fill(_tangents, new Vector4(1, 0, 0, 1)); version++; return; }
        // Scratch sums kept between calls, so that a mesh deformed every frame recomputes without allocating.
        if (_tanScratch.Length != n) { _tanScratch = new Vector3[n]; _bitScratch = new Vector3[n]; }
        else { Array.Clear(_tanScratch); Array.Clear(_bitScratch); }
        var tan = _tanScratch; var bit = _bitScratch;
        var t = _triangles; var v = _vertices; var uv = _uv; var nrm = _normals; var outT = _tangents;
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            int a = t[k], b = t[k + 1], c = t[k + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            var va = v[a];
            var e1 = v[b] - va; var e2 = v[c] - va;
            var ua = uv[a];
            var d1 = uv[b] - ua; var d2 = uv[c] - ua;
            float r = d1.X * d2.Y - d2.X * d1.Y;
            if (MathF.Abs(r) < 1e-12f) continue;
            r = 1f / r;
            var sd = (e1 * d2.Y - e2 * d1.Y) * r;
            var td = (e2 * d1.X - e1 * d2.X) * r;
            tan[a] += sd; tan[b] += sd; tan[c] += sd;
            bit[a] += td; bit[b] += td; bit[c] += td;
        }
        for (int i = 0; i < n; i++)
        {
            var nn = nrm[i];
            var ti = tan[i];
            var tt = ti - nn * Vector3.Dot(nn, ti);
            float len2 = tt.LengthSquared();
            tt = len2 > 1e-24f ? tt * (1f / MathF.Sqrt(len2)) : Vector3.UnitX;
            float w = Vector3.Dot(Vector3.Cross(nn, tt), bit[i]) < 0 ? -1f : 1f;
            outT[i] = new Vector4(tt, w);
        }
        version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        var v = _vertices;
        for (int i = 0; i < v.Length; i++) { mn = Vector3.Min(mn, v[i]); mx = Vector3.Max(mx, v[i]); }
        bounds = new Bounds((mn + mx) / 2, mx - mn);
    }
}
