using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gloop.Engine;

/// <summary>A smooth surface through a lattice of points: a Catmull–Rom patch per lattice cell, evaluated at
/// <see cref="Density"/> points along each side of a cell, with normals from the patch's own derivatives (so no
/// facets or stair-steps show however coarse the lattice is). The lattice positions and texture coordinates are
/// first blended between two shapes (the last two updates), so a drawing made between updates shows the surface
/// part of the way from one to the next.
///
/// The surface goes through every lattice point. Beyond the lattice's edges the end segments continue in a straight
/// line, so an evenly spaced lattice gives an evenly spaced surface right up to its edges.
///
/// Output vertices run row by row (<see cref="Height"/> rows); within a row the points on lattice columns come
/// first (<see cref="LatticeWidth"/> of them), then the points one step into every cell, and so on, so that every
/// pass runs over contiguous floats a vector at a time. <see cref="ColumnToIndex"/> maps an output column to its
/// place in a row; <see cref="WriteTriangles"/> writes the matching triangle list. Nothing is allocated after
/// construction.</summary>
public sealed class SmoothSurface
{
    /// <summary>Floats per output vertex: position (3), normal (3), texture coordinate (2), and where the vertex
    /// lies on the surface (2: 0…1 across and up, at the centre of its texel in <see cref="WriteSurfaceTexels"/>).</summary>
    public const int VertexFloats = 10;

    public int LatticeWidth { get; }
    public int LatticeHeight { get; }
    /// <summary>Output points per lattice cell side.</summary>
    public int Density { get; }
    /// <summary>Output points per row: (LatticeWidth − 1)·Density + 1.</summary>
    public int Width { get; }
    /// <summary>Output rows: (LatticeHeight − 1)·Density + 1.</summary>
    public int Height { get; }
    public int VertexCount => Width * Height;
    public int TriangleIndexCount => 6 * (Width - 1) * (Height - 1);

    static readonly int V = Vector<float>.Count;

    readonly int _padW;     // a padded lattice row: one point before, two after, vector slack
    readonly int _rowLen;   // an output row in floats, with vector slack
    readonly float[] _w, _dw; // per sub-position s: 4 value weights and 4 derivative weights (per lattice step)
    readonly float[] _px, _py, _pz, _pu, _pv;               // blended lattice, padded rows
    readonly float[] _rx, _ry, _rz, _ru, _rv, _rdx, _rdy, _rdz; // the row pass: values and derivatives along x
    readonly float[][] _rowChannels;
    readonly float[] _ox, _oy, _oz, _onx, _ony, _onz, _ou, _ov; // one output row before interleaving
    readonly int[] _rowOf; // output row → (first source row, sub-position)
    readonly bool[] _dense; // per lattice cell: drawn at full density by the last adaptive triangle list
    readonly float[] _bend; // per lattice point: how much the last blend bends there (see Bend)
    readonly int[] _block;   // per lattice cell: side of the block it belongs to (0: none), at the block's first cell
    readonly bool[] _corner; // per lattice point: a corner of something the last adaptive triangle list draws
    readonly int[] _colIndex; // output column → place in a row
    readonly float[] _texS;   // place in a row → its texel centre across

    /// <summary>The larger side of the lattice's bounding box at the last evaluation (local units).</summary>
    public float Extent { get; private set; }
    /// <summary>The longest triangle list <see cref="WriteAdaptiveTriangles"/> can write.</summary>
    public int MaxAdaptiveIndexCount => TriangleIndexCount;
    /// <summary>Cells drawn at full density by the last adaptive triangle list.</summary>
    public int DenseCells { get; private set; }
    /// <summary>Blocks of flat cells drawn together by the last adaptive triangle list (outline only).</summary>
    public int MergedBlocks { get; private set; }
    /// <summary>Sides (in cells) of the square blocks of flat cells that are drawn together, largest first.</summary>
    static readonly int[] BlockSides = { 8, 4 };

    public SmoothSurface(int latticeWidth, int latticeHeight, int density)
    {
        if (latticeWidth < 2 || latticeHeight < 2) throw new ArgumentException("A smooth surface needs a lattice of at least 2 × 2 points");
        if (density < 1) throw new ArgumentOutOfRangeException(nameof(density));
        LatticeWidth = latticeWidth; LatticeHeight = latticeHeight; Density = density;
        Width = (latticeWidth - 1) * density + 1;
        Height = (latticeHeight - 1) * density + 1;
        _padW = latticeWidth + 3 + V;
        _rowLen = Width + V;
        _w = new float[4 * density]; _dw = new float[4 * density];
        for (int s = 0; s < density; s++)
        {
            float t = s / (float)density, t2 = t * t, t3 = t2 * t;
            // Catmull–Rom through p1 (t = 0) and p2 (t = 1) with tangents (p2 − p0)/2 and (p3 − p1)/2.
            _w[4 * s] = 0.5f * (-t3 + 2 * t2 - t);
            _w[4 * s + 1] = 0.5f * (3 * t3 - 5 * t2 + 2);
            _w[4 * s + 2] = 0.5f * (-3 * t3 + 4 * t2 + t);
            _w[4 * s + 3] = 0.5f * (t3 - t2);
            _dw[4 * s] = 0.5f * (-3 * t2 + 4 * t - 1);
            _dw[4 * s + 1] = 0.5f * (9 * t2 - 10 * t);
            _dw[4 * s + 2] = 0.5f * (-9 * t2 + 8 * t + 1);
            _dw[4 * s + 3] = 0.5f * (3 * t2 - 2 * t);
        }
        int lat = latticeHeight * _padW;
        _px = new float[lat]; _py = new float[lat]; _pz = new float[lat]; _pu = new float[lat]; _pv = new float[lat];
        int rows = (latticeHeight + 2) * _rowLen; // with a row continued beyond each end
        _rx = new float[rows]; _ry = new float[rows]; _rz = new float[rows]; _ru = new float[rows]; _rv = new float[rows];
        _rdx = new float[rows]; _rdy = new float[rows]; _rdz = new float[rows];
        _rowChannels = new[] { _rx, _ry, _rz, _ru, _rv, _rdx, _rdy, _rdz };
        _ox = new float[_rowLen]; _oy = new float[_rowLen]; _oz = new float[_rowLen];
        _onx = new float[_rowLen]; _ony = new float[_rowLen]; _onz = new float[_rowLen];
        _ou = new float[_rowLen]; _ov = new float[_rowLen];
        _dense = new bool[(latticeWidth - 1) * (latticeHeight - 1)];
        _bend = new float[latticeWidth * latticeHeight];
        _block = new int[(latticeWidth - 1) * (latticeHeight - 1)];
        _corner = new bool[latticeWidth * latticeHeight];
        _colIndex = new int[Width];
        _texS = new float[Width];
        for (int c = 0; c < Width; c++) { _colIndex[c] = ColumnToIndex(c); _texS[_colIndex[c]] = (c + 0.5f) / Width; }
        _rowOf = new int[2 * Height];
        for (int o = 0; o < Height; o++)
        {
            int cy = Math.Min(o / density, latticeHeight - 1);
            _rowOf[2 * o] = cy; _rowOf[2 * o + 1] = o - cy * density;
        }
    }

    /// <summary>Where output column <paramref name="column"/> (0 … Width − 1, left to right) lies within a row.</summary>
    public int ColumnToIndex(int column)
    {
        int cell = Math.Min(column / Density, LatticeWidth - 1), s = column - cell * Density;
        return s == 0 ? cell : LatticeWidth + (s - 1) * (LatticeWidth - 1) + cell;
    }

    /// <summary>The output vertex at output column <paramref name="column"/> and row <paramref name="row"/>.</summary>
    public int VertexIndex(int column, int row) => row * Width + ColumnToIndex(column);

    /// <summary>Two triangles per output cell, wound like the lattice's own: (a, above a, above right of a) and
    /// (above right of a, right of a, a).</summary>
    public void WriteTriangles(Span<uint> dst)
    {
        if (dst.Length < TriangleIndexCount) throw new ArgumentException("The triangle buffer is too short", nameof(dst));
        int k = 0;
        for (int y = 0; y < Height - 1; y++)
            for (int x = 0; x < Width - 1; x++)
            {
                uint a = (uint)VertexIndex(x, y), b = (uint)VertexIndex(x, y + 1), c = (uint)VertexIndex(x + 1, y + 1), d = (uint)VertexIndex(x + 1, y);
                dst[k++] = a; dst[k++] = b; dst[k++] = c;
                dst[k++] = c; dst[k++] = d; dst[k++] = a;
            }
    }

    /// <summary>Evaluates the surface through the lattice blended from <paramref name="from"/> to
    /// <paramref name="to"/> by <paramref name="t"/> (0: <paramref name="from"/>, 1: <paramref name="to"/>), with
    /// texture coordinates blended likewise (empty spans: zero), into <paramref name="dst"/>: <see cref="VertexFloats"/>
    /// floats per vertex, in output order. Normals face the viewer (−z): one that points away has its z mirrored.
    /// Empty <paramref name="from"/> spans mean "the same as <paramref name="to"/>".</summary>
    public void Evaluate(ReadOnlySpan<Vector3> from, ReadOnlySpan<Vector3> to, float t,
        ReadOnlySpan<Vector2> uvFrom, ReadOnlySpan<Vector2> uvTo, Span<float> dst) => Evaluate(from, to, t, uvFrom, uvTo, dst, default);

    /// <summary>As <see cref="Evaluate(ReadOnlySpan{Vector3}, ReadOnlySpan{Vector3}, float, ReadOnlySpan{Vector2}, ReadOnlySpan{Vector2}, Span{float})"/>,
    /// also writing the surface's texels (see <see cref="WriteSurfaceTexels"/>) into <paramref name="texels"/> when it is not empty.</summary>
    public void Evaluate(ReadOnlySpan<Vector3> from, ReadOnlySpan<Vector3> to, float t,
        ReadOnlySpan<Vector2> uvFrom, ReadOnlySpan<Vector2> uvTo, Span<float> dst, Span<float> texels)
    {
        if (!texels.IsEmpty && texels.Length < VertexCount * 4) throw new ArgumentException("The texel buffer is too short", nameof(texels));
        int w = LatticeWidth, h = LatticeHeight, n = w * h;
        if (to.Length != n) throw new ArgumentException($"The lattice has {n} points, not {to.Length}", nameof(to));
        if (dst.Length < VertexCount * VertexFloats) throw new ArgumentException("The output buffer is too short", nameof(dst));
        if (from.Length != n) { from = to; t = 1; }
        bool hasUv = uvTo.Length == n;
        if (uvFrom.Length != n) uvFrom = uvTo;
        if (!float.IsFinite(t)) t = 1;
        t = Math.Clamp(t, 0f, 1f);
        Blend(from, to, t, uvFrom, uvTo, hasUv);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int r = 0; r < h; r += h - 1)
            for (int x = 1; x <= w; x += w - 1)
            {
                float px = _px[r * _padW + x], py = _py[r * _padW + x];
                minX = MathF.Min(minX, px); maxX = MathF.Max(maxX, px); minY = MathF.Min(minY, py); maxY = MathF.Max(maxY, py);
            }
        Extent = MathF.Max(maxX - minX, maxY - minY);
        for (int r = 0; r < h; r++) RowPass(r);
        ExtendRows();
        for (int o = 0; o < Height; o++)
            ColumnPass(o, dst.Slice(o * Width * VertexFloats, Width * VertexFloats), texels.IsEmpty ? default : texels.Slice(o * Width * 4, Width * 4));
    }

    void Blend(ReadOnlySpan<Vector3> from, ReadOnlySpan<Vector3> to, float t, ReadOnlySpan<Vector2> uvFrom, ReadOnlySpan<Vector2> uvTo, bool hasUv)
    {
        int w = LatticeWidth, h = LatticeHeight;
        float s = 1f - t;
        for (int r = 0; r < h; r++)
        {
            int o = r * _padW + 1, i0 = r * w;
            for (int x = 0; x < w; x++)
            {
                var a = from[i0 + x]; var b = to[i0 + x];
                _px[o + x] = a.X * s + b.X * t;
                _py[o + x] = a.Y * s + b.Y * t;
                _pz[o + x] = a.Z * s + b.Z * t;
                if (hasUv)
                {
                    var ua = uvFrom[i0 + x]; var ub = uvTo[i0 + x];
                    _pu[o + x] = ua.X * s + ub.X * t;
                    _pv[o + x] = ua.Y * s + ub.Y * t;
                }
                else { _pu[o + x] = 0; _pv[o + x] = 0; }
            }
            Pad(_px, r); Pad(_py, r); Pad(_pz, r); Pad(_pu, r); Pad(_pv, r);
        }
    }

    /// <summary>The points beyond a row's ends continue its end segments in a straight line (so an evenly spaced
    /// row stays evenly spaced up to its ends).</summary>
    void Pad(float[] p, int r)
    {
        int o = r * _padW, w = LatticeWidth;
        p[o] = 2 * p[o + 1] - p[o + 2];
        float last = p[o + w], step = p[o + w] - p[o + w - 1];
        for (int k = w + 1; k < _padW; k++) p[o + k] = last + (k - w) * step;
    }

    /// <summary>Lattice row r along x: for every sub-position, the values of all five channels and the x-derivative
    /// of the position, a vector of cells at a time. A segment's last vector may spill into the start of the next
    /// segment, which is written after it.</summary>
    void RowPass(int r)
    {
        int w = LatticeWidth, d = Density;
        int src = r * _padW, dstRow = (r + 1) * _rowLen;
        for (int s = 0; s < d; s++)
        {
            int count = s == 0 ? w : w - 1;
            int off = dstRow + (s == 0 ? 0 : w + (s - 1) * (w - 1));
            var w0 = new Vector<float>(_w[4 * s]); var w1 = new Vector<float>(_w[4 * s + 1]);
            var w2 = new Vector<float>(_w[4 * s + 2]); var w3 = new Vector<float>(_w[4 * s + 3]);
            var d0 = new Vector<float>(_dw[4 * s]); var d1 = new Vector<float>(_dw[4 * s + 1]);
            var d2 = new Vector<float>(_dw[4 * s + 2]); var d3 = new Vector<float>(_dw[4 * s + 3]);
            for (int c = 0; c < count; c += V)
            {
                int i = src + c, o = off + c;
                Both(_px, _rx, _rdx, i, o, w0, w1, w2, w3, d0, d1, d2, d3);
                Both(_py, _ry, _rdy, i, o, w0, w1, w2, w3, d0, d1, d2, d3);
                Both(_pz, _rz, _rdz, i, o, w0, w1, w2, w3, d0, d1, d2, d3);
                Value(_pu, _ru, i, o, w0, w1, w2, w3);
                Value(_pv, _rv, i, o, w0, w1, w2, w3);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector<float> Load(float[] a, int i) => Vector.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(a), (nuint)i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Store(float[] a, int i, Vector<float> v) => v.StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(a), (nuint)i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Both(float[] p, float[] val, float[] der, int i, int o,
        Vector<float> w0, Vector<float> w1, Vector<float> w2, Vector<float> w3,
        Vector<float> d0, Vector<float> d1, Vector<float> d2, Vector<float> d3)
    {
        var a = Load(p, i); var b = Load(p, i + 1); var c = Load(p, i + 2); var e = Load(p, i + 3);
        Store(val, o, a * w0 + b * w1 + c * w2 + e * w3);
        Store(der, o, a * d0 + b * d1 + c * d2 + e * d3);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Value(float[] p, float[] val, int i, int o, Vector<float> w0, Vector<float> w1, Vector<float> w2, Vector<float> w3)
    {
        var a = Load(p, i); var b = Load(p, i + 1); var c = Load(p, i + 2); var e = Load(p, i + 3);
        Store(val, o, a * w0 + b * w1 + c * w2 + e * w3);
    }

    /// <summary>The row-pass rows beyond the first and last continue the end rows in a straight line.</summary>
    void ExtendRows()
    {
        int h = LatticeHeight, L = _rowLen;
        foreach (var a in _rowChannels)
        {
            var s = a.AsSpan();
            for (int j = 0; j < L; j++)
            {
                s[j] = 2 * s[L + j] - s[2 * L + j];
                s[(h + 1) * L + j] = 2 * s[h * L + j] - s[(h - 1) * L + j];
            }
        }
    }

    /// <summary>Output row o: the four row-pass rows around it blended along y, the normal from the derivatives
    /// along x and y, then interleaved into the output.</summary>
    void ColumnPass(int o, Span<float> dst, Span<float> texels)
    {
        int h = LatticeHeight, cy = _rowOf[2 * o], s = _rowOf[2 * o + 1];
        // Stored rows are shifted by one (row 0 continues the lattice below its first row).
        int r0 = cy * _rowLen, r1 = (cy + 1) * _rowLen, r2 = (cy + 2) * _rowLen, r3 = Math.Min(cy + 3, h + 1) * _rowLen;
        var w0 = new Vector<float>(_w[4 * s]); var w1 = new Vector<float>(_w[4 * s + 1]);
        var w2 = new Vector<float>(_w[4 * s + 2]); var w3 = new Vector<float>(_w[4 * s + 3]);
        var d0 = new Vector<float>(_dw[4 * s]); var d1 = new Vector<float>(_dw[4 * s + 1]);
        var d2 = new Vector<float>(_dw[4 * s + 2]); var d3 = new Vector<float>(_dw[4 * s + 3]);
        var tiny = new Vector<float>(1e-24f);
        int W = Width;
        for (int j = 0; j < W; j += V)
        {
            // Position and its derivative along y.
            var ax = Load(_rx, r0 + j); var bx = Load(_rx, r1 + j); var cx = Load(_rx, r2 + j); var ex = Load(_rx, r3 + j);
            var ay = Load(_ry, r0 + j); var by = Load(_ry, r1 + j); var cyv = Load(_ry, r2 + j); var ey = Load(_ry, r3 + j);
            var az = Load(_rz, r0 + j); var bz = Load(_rz, r1 + j); var cz = Load(_rz, r2 + j); var ez = Load(_rz, r3 + j);
            Store(_ox, j, ax * w0 + bx * w1 + cx * w2 + ex * w3);
            Store(_oy, j, ay * w0 + by * w1 + cyv * w2 + ey * w3);
            Store(_oz, j, az * w0 + bz * w1 + cz * w2 + ez * w3);
            var vx = ax * d0 + bx * d1 + cx * d2 + ex * d3;
            var vy = ay * d0 + by * d1 + cyv * d2 + ey * d3;
            var vz = az * d0 + bz * d1 + cz * d2 + ez * d3;
            // Derivative along x, blended along y.
            var ux = Load(_rdx, r0 + j) * w0 + Load(_rdx, r1 + j) * w1 + Load(_rdx, r2 + j) * w2 + Load(_rdx, r3 + j) * w3;
            var uy = Load(_rdy, r0 + j) * w0 + Load(_rdy, r1 + j) * w1 + Load(_rdy, r2 + j) * w2 + Load(_rdy, r3 + j) * w3;
            var uz = Load(_rdz, r0 + j) * w0 + Load(_rdz, r1 + j) * w1 + Load(_rdz, r2 + j) * w2 + Load(_rdz, r3 + j) * w3;
            // The normal towards the viewer: along y × along x (a flat sheet gives −z); one pointing away is mirrored in z.
            var nx = vy * uz - vz * uy;
            var ny = vz * ux - vx * uz;
            var nz = vx * uy - vy * ux;
            nz = -Vector.Abs(nz);
            var inv = Vector<float>.One / Vector.SquareRoot(Vector.Max(nx * nx + ny * ny + nz * nz, tiny));
            Store(_onx, j, nx * inv); Store(_ony, j, ny * inv); Store(_onz, j, nz * inv);
            Store(_ou, j, Load(_ru, r0 + j) * w0 + Load(_ru, r1 + j) * w1 + Load(_ru, r2 + j) * w2 + Load(_ru, r3 + j) * w3);
            Store(_ov, j, Load(_rv, r0 + j) * w0 + Load(_rv, r1 + j) * w1 + Load(_rv, r2 + j) * w2 + Load(_rv, r3 + j) * w3);
        }
        ref float d = ref MemoryMarshal.GetReference(dst);
        float texT = (o + 0.5f) / Height;
        for (int j = 0, k = 0; j < W; j++, k += VertexFloats)
        {
            Unsafe.Add(ref d, k) = _ox[j]; Unsafe.Add(ref d, k + 1) = _oy[j]; Unsafe.Add(ref d, k + 2) = _oz[j];
            Unsafe.Add(ref d, k + 3) = _onx[j]; Unsafe.Add(ref d, k + 4) = _ony[j]; Unsafe.Add(ref d, k + 5) = _onz[j];
            Unsafe.Add(ref d, k + 6) = _ou[j]; Unsafe.Add(ref d, k + 7) = _ov[j];
            Unsafe.Add(ref d, k + 8) = _texS[j]; Unsafe.Add(ref d, k + 9) = texT;
        }
        if (texels.IsEmpty) return;
        ref float tx = ref MemoryMarshal.GetReference(texels);
        for (int c = 0, q = 0; c < W; c++, q += 4)
        {
            int j = _colIndex[c];
            Unsafe.Add(ref tx, q) = _onx[j]; Unsafe.Add(ref tx, q + 1) = _ony[j];
            Unsafe.Add(ref tx, q + 2) = _ou[j]; Unsafe.Add(ref tx, q + 3) = _ov[j];
        }
    }

    /// <summary>A triangle list for the surface last evaluated into <paramref name="vertices"/> that draws a lattice
    /// cell as its two corner triangles where that shows the same surface (every evaluated point of the cell within
    /// <paramref name="positionTolerance"/> in x and y, <paramref name="normalTolerance"/> in normal and
    /// <paramref name="uvTolerance"/> in texture coordinate of the blend of the cell's corners), and at the surface's
    /// full density elsewhere. Where a dense cell meets a flat one, the dense cell's points on the shared side are
    /// moved to the side's ends, so both draw the same straight side and no gap opens. Returns the number of indices.
    ///
    /// With neither a normal nor a texture coordinate tolerance (only the outline counts: the drawing looks normals and
    /// texture coordinates up per pixel), the flatness of a cell comes from how much the lattice bends at its corners,
    /// and square blocks of flat cells that together stay as flat (in x, y and depth) are drawn as one: a fan from the
    /// block's middle point to every point on its border that something beside it has as a corner, so the block's
    /// sides meet its neighbours' exactly.</summary>
    public int WriteAdaptiveTriangles(ReadOnlySpan<float> vertices, Span<uint> dst, float positionTolerance, float normalTolerance, float uvTolerance)
    {
        if (vertices.Length < VertexCount * VertexFloats) throw new ArgumentException("The vertex buffer is too short", nameof(vertices));
        if (dst.Length < MaxAdaptiveIndexCount) throw new ArgumentException("The triangle buffer is too short", nameof(dst));
        int cw = LatticeWidth - 1, ch = LatticeHeight - 1, d = Density;
        int dense = 0;
        bool outlineOnly = !float.IsFinite(normalTolerance) && !float.IsFinite(uvTolerance);
        if (outlineOnly) Bend();
        for (int cy = 0; cy < ch; cy++)
            for (int cx = 0; cx < cw; cx++)
            {
                bool isDense = d > 1 && (outlineOnly ? !CellIsFlatByBend(cx, cy, positionTolerance) : !CellIsFlat(vertices, cx, cy, positionTolerance, normalTolerance, uvTolerance));
                _dense[cy * cw + cx] = isDense;
                if (isDense) dense++;
            }
        DenseCells = dense;
        MergedBlocks = outlineOnly ? FindBlocks(positionTolerance) : ClearBlocks();
        int k = 0;
        Span<uint> ix = stackalloc uint[(d + 1) * (d + 1)];
        for (int cy = 0; cy < ch; cy++)
            for (int cx = 0; cx < cw; cx++)
            {
                int cell = cy * cw + cx;
                if (_block[cell] < 0) continue; // inside a block, drawn with it
                int c0 = cx * d, r0 = cy * d;
                if (_block[cell] > 0) { k = WriteBlock(dst, k, cx, cy, _block[cell]); continue; }
                if (!_dense[cell])
                {
                    uint a = At(c0, r0), b = At(c0, r0 + d), c = At(c0 + d, r0 + d), e = At(c0 + d, r0);
                    dst[k++] = a; dst[k++] = b; dst[k++] = c;
                    dst[k++] = c; dst[k++] = e; dst[k++] = a;
                    continue;
                }
                bool flatL = cx > 0 && !_dense[cell - 1], flatR = cx < cw - 1 && !_dense[cell + 1];
                bool flatB = cy > 0 && !_dense[cell - cw], flatT = cy < ch - 1 && !_dense[cell + cw];
                for (int j = 0; j <= d; j++)
                    for (int i = 0; i <= d; i++)
                    {
                        int si = i, sj = j;
                        // A point inside a side shared with a flat cell goes to the nearer end of that side.
                        if ((i == 0 && flatL) || (i == d && flatR)) { if (j > 0 && j < d) sj = 2 * j < d ? 0 : d; }
                        if ((j == 0 && flatB) || (j == d && flatT)) { if (i > 0 && i < d) si = 2 * i < d ? 0 : d; }
                        ix[j * (d + 1) + i] = At(c0 + si, r0 + sj);
                    }
                for (int j = 0; j < d; j++)
                    for (int i = 0; i < d; i++)
                    {
                        uint a = ix[j * (d + 1) + i], b = ix[(j + 1) * (d + 1) + i], c = ix[(j + 1) * (d + 1) + i + 1], e = ix[j * (d + 1) + i + 1];
                        if (a != b && b != c && c != a) { dst[k++] = a; dst[k++] = b; dst[k++] = c; }
                        if (c != e && e != a && a != c) { dst[k++] = c; dst[k++] = e; dst[k++] = a; }
                    }
            }
        return k;
    }

    int ClearBlocks()
    {
        Array.Clear(_block);
        return 0;
    }

    /// <summary>Marks the blocks of flat cells drawn as one (<see cref="_block"/>: the side at a block's first cell,
    /// −1 at its other cells) and the lattice points that are corners of what is drawn (<see cref="_corner"/>).
    /// Blocks are aligned to their own size, the larger tried first. Returns how many there are.</summary>
    int FindBlocks(float tol)
    {
        int w = LatticeWidth, cw = w - 1, ch = LatticeHeight - 1, blocks = 0;
        Array.Clear(_block);
        foreach (int side in BlockSides)
            for (int by = 0; by + side <= ch; by += side)
                for (int bx = 0; bx + side <= cw; bx += side)
                    if (BlockIsFree(bx, by, side) && BlockIsFlat(bx, by, side, tol))
                    {
                        for (int j = 0; j < side; j++)
                            for (int i = 0; i < side; i++) _block[(by + j) * cw + bx + i] = -1;
                        _block[by * cw + bx] = side;
                        blocks++;
                    }
        Array.Clear(_corner);
        for (int cy = 0; cy < ch; cy++)
            for (int cx = 0; cx < cw; cx++)
            {
                int b = _block[cy * cw + cx];
                if (b < 0) continue;
                int side = Math.Max(b, 1), a = cy * w + cx;
                _corner[a] = _corner[a + side] = _corner[a + side * w] = _corner[a + side * w + side] = true;
                if (b > 0) _corner[a + side / 2 * w + side / 2] = true; // the fan's middle
            }
        return blocks;
    }

    bool BlockIsFree(int bx, int by, int side)
    {
        int cw = LatticeWidth - 1;
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
            {
                int c = (by + j) * cw + bx + i;
                if (_dense[c] || _block[c] != 0) return false;
            }
        return true;
    }

    /// <summary>A block can be drawn as one when the surface inside it stays within the tolerance of any straight-sided
    /// triangles between its lattice points: every lattice point within e of the blend of the block's corners, in x, y
    /// and depth, where twice e, plus a quarter of the corners' twist, plus the most any cell's patch leaves its own flat
    /// cell (see <see cref="CellIsFlatByBend"/>), stays within the tolerance.</summary>
    bool BlockIsFlat(int bx, int by, int side, float tol)
    {
        int w = LatticeWidth, P = _padW;
        int a = by * P + bx + 1, b = a + side, c = a + side * P, e = c + side;
        float tx = MathF.Abs(_px[a] - _px[b] - _px[c] + _px[e]), ty = MathF.Abs(_py[a] - _py[b] - _py[c] + _py[e]);
        float tz = MathF.Abs(_pz[a] - _pz[b] - _pz[c] + _pz[e]);
        float bend = 0;
        for (int j = 0; j <= side; j++)
            for (int i = 0; i <= side; i++) bend = MathF.Max(bend, _bend[(by + j) * w + bx + i]);
        float limitXY = (tol - 0.25f * MathF.Max(tx, ty) - 0.3f * bend) * 0.5f, limitZ = (tol - 0.25f * tz) * 0.5f;
        if (!(limitXY > 0) || !(limitZ > 0)) return false;
        float inv = 1f / side;
        for (int j = 0; j <= side; j++)
        {
            float fy = j * inv;
            int row = (by + j) * P + bx + 1;
            for (int i = 0; i <= side; i++)
            {
                float fx = i * inv;
                float wa = (1 - fx) * (1 - fy), wb = fx * (1 - fy), wc = (1 - fx) * fy, we = fx * fy;
                int q = row + i;
                if (MathF.Abs(_px[q] - (wa * _px[a] + wb * _px[b] + wc * _px[c] + we * _px[e])) > limitXY) return false;
                if (MathF.Abs(_py[q] - (wa * _py[a] + wb * _py[b] + wc * _py[c] + we * _py[e])) > limitXY) return false;
                if (MathF.Abs(_pz[q] - (wa * _pz[a] + wb * _pz[b] + wc * _pz[c] + we * _pz[e])) > limitZ) return false;
            }
        }
        return true;
    }

    /// <summary>A block of flat cells: two triangles when nothing beside it has a corner on its sides, else a fan
    /// from its middle point round its border (clockwise, like the cells' own triangles) through every such corner.</summary>
    int WriteBlock(Span<uint> dst, int k, int bx, int by, int side)
    {
        int w = LatticeWidth;
        bool inner = false;
        for (int s = 1; s < side && !inner; s++)
            inner = _corner[by * w + bx + s] || _corner[(by + side) * w + bx + s] || _corner[(by + s) * w + bx] || _corner[(by + s) * w + bx + side];
        if (!inner)
        {
            uint a = LatticeAt(bx, by), b = LatticeAt(bx, by + side), c = LatticeAt(bx + side, by + side), e = LatticeAt(bx + side, by);
            dst[k++] = a; dst[k++] = b; dst[k++] = c;
            dst[k++] = c; dst[k++] = e; dst[k++] = a;
            return k;
        }
        uint mid = LatticeAt(bx + side / 2, by + side / 2);
        uint first = LatticeAt(bx, by), prev = first;
        // Up the left side, along the top, down the right side, back along the bottom.
        for (int n = 1; n <= 4 * side; n++)
        {
            int s = n % side, x, y;
            switch (n / side)
            {
                case 0: x = bx; y = by + s; break;
                case 1: x = bx + s; y = by + side; break;
                case 2: x = bx + side; y = by + side - s; break;
                case 3: x = bx + side - s; y = by; break;
                default: x = bx; y = by; break;
            }
            if (s != 0 && !_corner[y * w + x]) continue;
            uint cur = LatticeAt(x, y);
            dst[k++] = mid; dst[k++] = prev; dst[k++] = cur;
            prev = cur;
        }
        return k;
    }

    uint LatticeAt(int x, int y) => At(x * Density, y * Density);

    uint At(int column, int row) => (uint)(row * Width + _colIndex[column]);

    /// <summary>Per lattice point of the last blend: how much the lattice bends there in the picture's plane (the
    /// larger second difference of x and y along the row, plus the same along the column).</summary>
    void Bend()
    {
        int w = LatticeWidth, h = LatticeHeight;
        for (int r = 0; r < h; r++)
        {
            int o = r * _padW + 1, up = Math.Min(r + 1, h - 1) * _padW + 1, down = Math.Max(r - 1, 0) * _padW + 1;
            bool inside = r > 0 && r < h - 1;
            for (int x = 0; x < w; x++)
            {
                int i = o + x;
                float bx = MathF.Max(MathF.Abs(_px[i - 1] - 2 * _px[i] + _px[i + 1]), MathF.Abs(_py[i - 1] - 2 * _py[i] + _py[i + 1]));
                float by = inside ? MathF.Max(MathF.Abs(_px[down + x] - 2 * _px[i] + _px[up + x]), MathF.Abs(_py[down + x] - 2 * _py[i] + _py[up + x])) : 0f;
                _bend[r * w + x] = bx + by;
            }
        }
    }

    /// <summary>A Catmull–Rom segment leaves its chord by at most 4/27 of half the sum of the second differences at
    /// its ends; across a cell that adds up along both directions (with a margin for the patch's small negative
    /// weights). A cell whose corners bend so little cannot leave its flat outline by more than the tolerance.</summary>
    bool CellIsFlatByBend(int cx, int cy, float posTol)
    {
        int w = LatticeWidth, a = cy * w + cx;
        float m = MathF.Max(MathF.Max(_bend[a], _bend[a + 1]), MathF.Max(_bend[a + w], _bend[a + w + 1]));
        return 0.3f * m <= posTol;
    }

    bool CellIsFlat(ReadOnlySpan<float> v, int cx, int cy, float posTol, float nTol, float uvTol)
    {
        int d = Density, c0 = cx * d, r0 = cy * d;
        int a = (int)At(c0, r0) * VertexFloats, b = (int)At(c0 + d, r0) * VertexFloats;
        int c = (int)At(c0, r0 + d) * VertexFloats, e = (int)At(c0 + d, r0 + d) * VertexFloats;
        float inv = 1f / d, n2 = nTol * nTol;
        bool checkNormal = float.IsFinite(nTol), checkUv = float.IsFinite(uvTol);
        for (int j = 0; j <= d; j++)
        {
            float fy = j * inv;
            for (int i = 0; i <= d; i++)
            {
                if ((i == 0 || i == d) && (j == 0 || j == d)) continue;
                float fx = i * inv;
                float wa = (1 - fx) * (1 - fy), wb = fx * (1 - fy), wc = (1 - fx) * fy, we = fx * fy;
                int p = (int)At(c0 + i, r0 + j) * VertexFloats;
                // Position in the plane of the picture.
                float ex = v[p] - (wa * v[a] + wb * v[b] + wc * v[c] + we * v[e]);
                float ey = v[p + 1] - (wa * v[a + 1] + wb * v[b + 1] + wc * v[c + 1] + we * v[e + 1]);
                if (MathF.Abs(ex) > posTol || MathF.Abs(ey) > posTol) return false;
                if (checkNormal)
                {
                    float nx = v[p + 3] - (wa * v[a + 3] + wb * v[b + 3] + wc * v[c + 3] + we * v[e + 3]);
                    float ny = v[p + 4] - (wa * v[a + 4] + wb * v[b + 4] + wc * v[c + 4] + we * v[e + 4]);
                    float nz = v[p + 5] - (wa * v[a + 5] + wb * v[b + 5] + wc * v[c + 5] + we * v[e + 5]);
                    if (nx * nx + ny * ny + nz * nz > n2) return false;
                }
                if (checkUv)
                {
                    float eu = v[p + 6] - (wa * v[a + 6] + wb * v[b + 6] + wc * v[c + 6] + we * v[e + 6]);
                    float ev = v[p + 7] - (wa * v[a + 7] + wb * v[b + 7] + wc * v[c + 7] + we * v[e + 7]);
                    if (MathF.Abs(eu) > uvTol || MathF.Abs(ev) > uvTol) return false;
                }
            }
        }
        return true;
    }

    /// <summary>The surface last evaluated into <paramref name="vertices"/> as texels, <see cref="Width"/> ×
    /// <see cref="Height"/>, left to right and bottom to top, four floats each: the normal's x and y (its z is the
    /// negative rest of a unit length) and the texture coordinate. Drawing can look the surface up per pixel there.</summary>
    public void WriteSurfaceTexels(ReadOnlySpan<float> vertices, Span<float> texels)
    {
        if (vertices.Length < VertexCount * VertexFloats) throw new ArgumentException("The vertex buffer is too short", nameof(vertices));
        if (texels.Length < VertexCount * 4) throw new ArgumentException("The texel buffer is too short", nameof(texels));
        int W = Width;
        for (int o = 0; o < Height; o++)
        {
            var row = vertices.Slice(o * W * VertexFloats, W * VertexFloats);
            var tex = texels.Slice(o * W * 4, W * 4);
            for (int c = 0; c < W; c++)
            {
                int p = _colIndex[c] * VertexFloats, q = c * 4;
                tex[q] = row[p + 3]; tex[q + 1] = row[p + 4]; tex[q + 2] = row[p + 6]; tex[q + 3] = row[p + 7];
            }
        }
    }
}
