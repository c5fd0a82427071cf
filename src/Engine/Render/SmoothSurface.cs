using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
/// construction.
///
/// The work is done eight points at a time: the blend and the pass along the lattice rows fill one block of eight
/// channels per lattice row (position, texture coordinate, and the position's derivative along x); the pass along
/// the columns then makes each output row from four such blocks, with its normals, and writes it straight into the
/// interleaved vertices and the texels.</summary>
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

    const int Lanes = 8; // floats per vector
    // The channels of a row-pass block, each a row of _rowLen floats.
    const int X = 0, Y = 1, Z = 2, U = 3, V = 4, DX = 5, DY = 6, DZ = 7, Channels = 8;

    readonly int _padW;     // a padded lattice row: one point before, two after, vector slack
    readonly int _rowLen;   // an output row in floats, with vector slack
    readonly int _bendW;    // a row of _bend, with vector slack
    readonly float[] _w, _dw; // per sub-position s: 4 value weights and 4 derivative weights (per lattice step)
    readonly float[] _px, _py, _pz, _pu, _pv;               // blended lattice, padded rows
    readonly float[] _rows; // the row pass: per lattice row (and one continued beyond each end) a block of the channels
    readonly float[] _tail; // the channels of an output row's last few vertices, before they are copied out one by one
    readonly int[] _rowOf; // output row → (first source row, sub-position)
    readonly bool[] _dense; // per lattice cell: drawn at full density by the last adaptive triangle list
    readonly float[] _bend; // per lattice point, in rows of _bendW: how much the last blend bends there (see Bend)
    readonly int[] _block;   // per lattice cell: side of the block it belongs to (0: none), at the block's first cell
    readonly bool[] _corner; // per lattice point: a corner of something the last adaptive triangle list draws
    readonly int[] _colIndex; // output column → place in a row
    readonly int[] _colOf;    // place in a row → output column (with vector slack)
    readonly float[] _texS;   // place in a row → its texel centre across (with vector slack)
    // The triangles of a cell, relative to its first corner (row·Width + place in row of the cell's lower left point):
    // per side mask of a dense cell (1 left, 2 right, 4 below, 8 above: the neighbour there is flat) its full-density
    // triangles, with the points on flat sides moved to the sides' ends.
    readonly uint[] _cellTris;
    readonly int[] _cellTrisStart, _cellTrisLength;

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
        _padW = latticeWidth + 3 + Lanes;
        _rowLen = Width + Lanes;
        _bendW = latticeWidth + Lanes;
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
        _rows = new float[(latticeHeight + 2) * Channels * _rowLen]; // with a row continued beyond each end
        _tail = new float[Channels * Lanes];
        _dense = new bool[(latticeWidth - 1) * (latticeHeight - 1)];
        _bend = new float[_bendW * latticeHeight];
        _block = new int[(latticeWidth - 1) * (latticeHeight - 1)];
        _corner = new bool[latticeWidth * latticeHeight];
        _colIndex = new int[Width];
        _colOf = new int[_rowLen];
        _texS = new float[_rowLen];
        for (int c = 0; c < Width; c++) { _colIndex[c] = ColumnToIndex(c); _colOf[_colIndex[c]] = c; _texS[_colIndex[c]] = (c + 0.5f) / Width; }
        _rowOf = new int[2 * Height];
        for (int o = 0; o < Height; o++)
        {
            int cy = Math.Min(o / density, latticeHeight - 1);
            _rowOf[2 * o] = cy; _rowOf[2 * o + 1] = o - cy * density;
        }
        (_cellTris, _cellTrisStart, _cellTrisLength) = CellTriangles();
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
        ref float vertices = ref MemoryMarshal.GetReference(dst);
        ref float tex = ref MemoryMarshal.GetReference(texels);
        bool withTexels = !texels.IsEmpty;
        for (int o = 0; o < Height; o++)
            ColumnPass(o, ref Unsafe.Add(ref vertices, o * Width * VertexFloats), ref Unsafe.Add(ref tex, withTexels ? o * Width * 4 : 0), withTexels);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Load(ref float a, int i) => Vector256.LoadUnsafe(ref a, (nuint)i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Store(ref float a, int i, Vector256<float> v) => v.StoreUnsafe(ref a, (nuint)i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Fma(Vector256<float> a, Vector256<float> b, Vector256<float> c) => Vector256.FusedMultiplyAdd(a, b, c);

    /// <summary>a·w0 + b·w1 + c·w2 + e·w3.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Mix(Vector256<float> a, Vector256<float> b, Vector256<float> c, Vector256<float> e,
        Vector256<float> w0, Vector256<float> w1, Vector256<float> w2, Vector256<float> w3) => Fma(e, w3, Fma(c, w2, Fma(b, w1, a * w0)));

    /// <summary>The lattice blended into padded rows of its five channels (see <see cref="Pad"/>).</summary>
    void Blend(ReadOnlySpan<Vector3> from, ReadOnlySpan<Vector3> to, float t, ReadOnlySpan<Vector2> uvFrom, ReadOnlySpan<Vector2> uvTo, bool hasUv)
    {
        int w = LatticeWidth, h = LatticeHeight;
        float s = 1f - t;
        ref float fa = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetReference(from));
        ref float fb = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetReference(to));
        ref float ua = ref Unsafe.As<Vector2, float>(ref MemoryMarshal.GetReference(uvFrom));
        ref float ub = ref Unsafe.As<Vector2, float>(ref MemoryMarshal.GetReference(uvTo));
        ref float px = ref MemoryMarshal.GetArrayDataReference(_px), py = ref MemoryMarshal.GetArrayDataReference(_py);
        ref float pz = ref MemoryMarshal.GetArrayDataReference(_pz), pu = ref MemoryMarshal.GetArrayDataReference(_pu);
        ref float pv = ref MemoryMarshal.GetArrayDataReference(_pv);
        bool vector = Avx2.IsSupported && w >= Lanes;
        var vs = Vector256.Create(s); var vt = Vector256.Create(t);
        for (int r = 0; r < h; r++)
        {
            int o = r * _padW + 1, i0 = r * w;
            if (vector)
            {
                // Eight points at a time; the last eight of the row overlap the ones before and write the same values.
                for (int x = 0; ; x += Lanes)
                {
                    if (x > w - Lanes) x = w - Lanes;
                    int q = 3 * (i0 + x);
                    var a = Fma(Load(ref fb, q), vt, Load(ref fa, q) * vs);
                    var b = Fma(Load(ref fb, q + Lanes), vt, Load(ref fa, q + Lanes) * vs);
                    var c = Fma(Load(ref fb, q + 2 * Lanes), vt, Load(ref fa, q + 2 * Lanes) * vs);
                    // a: x0 y0 z0 x1 y1 z1 x2 y2, b: z2 x3 y3 z3 x4 y4 z4 x5, c: y5 z5 x6 y6 z6 x7 y7 z7.
                    var mx = Avx.Blend(Avx.Blend(a, b, 0b10010010), c, 0b00100100);
                    var my = Avx.Blend(Avx.Blend(a, b, 0b00100100), c, 0b01001001);
                    var mz = Avx.Blend(Avx.Blend(a, b, 0b01001001), c, 0b10010010);
                    Store(ref px, o + x, Avx2.PermuteVar8x32(mx, Vector256.Create(0, 3, 6, 1, 4, 7, 2, 5)));
                    Store(ref py, o + x, Avx2.PermuteVar8x32(my, Vector256.Create(1, 4, 7, 2, 5, 0, 3, 6)));
                    Store(ref pz, o + x, Avx2.PermuteVar8x32(mz, Vector256.Create(2, 5, 0, 3, 6, 1, 4, 7)));
                    if (hasUv)
                    {
                        int p = 2 * (i0 + x);
                        var e = Fma(Load(ref ub, p), vt, Load(ref ua, p) * vs);
                        var f = Fma(Load(ref ub, p + Lanes), vt, Load(ref ua, p + Lanes) * vs);
                        // e: u0 v0 … u3 v3, f: u4 v4 … u7 v7; the shuffle gives u0 u1 u4 u5 | u2 u3 u6 u7.
                        Store(ref pu, o + x, Avx2.Permute4x64(Avx.Shuffle(e, f, 0x88).AsDouble(), 0xD8).AsSingle());
                        Store(ref pv, o + x, Avx2.Permute4x64(Avx.Shuffle(e, f, 0xDD).AsDouble(), 0xD8).AsSingle());
                    }
                    else { Store(ref pu, o + x, default); Store(ref pv, o + x, default); }
                    if (x == w - Lanes) break;
                }
            }
            else
                for (int x = 0; x < w; x++)
                {
                    int q = 3 * (i0 + x), p = 2 * (i0 + x);
                    Unsafe.Add(ref px, o + x) = Unsafe.Add(ref fa, q) * s + Unsafe.Add(ref fb, q) * t;
                    Unsafe.Add(ref py, o + x) = Unsafe.Add(ref fa, q + 1) * s + Unsafe.Add(ref fb, q + 1) * t;
                    Unsafe.Add(ref pz, o + x) = Unsafe.Add(ref fa, q + 2) * s + Unsafe.Add(ref fb, q + 2) * t;
                    Unsafe.Add(ref pu, o + x) = hasUv ? Unsafe.Add(ref ua, p) * s + Unsafe.Add(ref ub, p) * t : 0;
                    Unsafe.Add(ref pv, o + x) = hasUv ? Unsafe.Add(ref ua, p + 1) * s + Unsafe.Add(ref ub, p + 1) * t : 0;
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
    /// of the position, a vector of cells at a time, into block r + 1 of the row pass. A segment's last vector may
    /// spill into the start of the next segment, which is written after it.</summary>
    void RowPass(int r)
    {
        int w = LatticeWidth, d = Density, L = _rowLen;
        int src = r * _padW;
        ref float blk = ref MemoryMarshal.GetArrayDataReference(_rows);
        blk = ref Unsafe.Add(ref blk, (r + 1) * Channels * L);
        ref float px = ref MemoryMarshal.GetArrayDataReference(_px), py = ref MemoryMarshal.GetArrayDataReference(_py);
        ref float pz = ref MemoryMarshal.GetArrayDataReference(_pz), pu = ref MemoryMarshal.GetArrayDataReference(_pu);
        ref float pv = ref MemoryMarshal.GetArrayDataReference(_pv);
        for (int s = 0; s < d; s++)
        {
            int count = s == 0 ? w : w - 1;
            int off = s == 0 ? 0 : w + (s - 1) * (w - 1);
            var w0 = Vector256.Create(_w[4 * s]); var w1 = Vector256.Create(_w[4 * s + 1]);
            var w2 = Vector256.Create(_w[4 * s + 2]); var w3 = Vector256.Create(_w[4 * s + 3]);
            var d0 = Vector256.Create(_dw[4 * s]); var d1 = Vector256.Create(_dw[4 * s + 1]);
            var d2 = Vector256.Create(_dw[4 * s + 2]); var d3 = Vector256.Create(_dw[4 * s + 3]);
            for (int c = 0; c < count; c += Lanes)
            {
                int i = src + c, o = off + c;
                var a = Load(ref px, i); var b = Load(ref px, i + 1); var e = Load(ref px, i + 2); var f = Load(ref px, i + 3);
                Store(ref blk, X * L + o, Mix(a, b, e, f, w0, w1, w2, w3));
                Store(ref blk, DX * L + o, Mix(a, b, e, f, d0, d1, d2, d3));
                a = Load(ref py, i); b = Load(ref py, i + 1); e = Load(ref py, i + 2); f = Load(ref py, i + 3);
                Store(ref blk, Y * L + o, Mix(a, b, e, f, w0, w1, w2, w3));
                Store(ref blk, DY * L + o, Mix(a, b, e, f, d0, d1, d2, d3));
                a = Load(ref pz, i); b = Load(ref pz, i + 1); e = Load(ref pz, i + 2); f = Load(ref pz, i + 3);
                Store(ref blk, Z * L + o, Mix(a, b, e, f, w0, w1, w2, w3));
                Store(ref blk, DZ * L + o, Mix(a, b, e, f, d0, d1, d2, d3));
                Store(ref blk, U * L + o, Mix(Load(ref pu, i), Load(ref pu, i + 1), Load(ref pu, i + 2), Load(ref pu, i + 3), w0, w1, w2, w3));
                Store(ref blk, V * L + o, Mix(Load(ref pv, i), Load(ref pv, i + 1), Load(ref pv, i + 2), Load(ref pv, i + 3), w0, w1, w2, w3));
            }
        }
    }

    /// <summary>The row-pass blocks beyond the first and last continue the end rows in a straight line.</summary>
    void ExtendRows()
    {
        int h = LatticeHeight, B = Channels * _rowLen;
        ref float r = ref MemoryMarshal.GetArrayDataReference(_rows);
        var two = Vector256.Create(2f);
        for (int j = 0; j < B; j += Lanes)
        {
            Store(ref r, j, Fma(two, Load(ref r, B + j), -Load(ref r, 2 * B + j)));
            Store(ref r, (h + 1) * B + j, Fma(two, Load(ref r, h * B + j), -Load(ref r, (h - 1) * B + j)));
        }
    }

    /// <summary>Output row o: the four row-pass blocks around it blended along y, the normal from the derivatives
    /// along x and y, written into the row's vertices (and texels) eight at a time.</summary>
    void ColumnPass(int o, ref float dst, ref float texels, bool withTexels)
    {
        int h = LatticeHeight, cy = _rowOf[2 * o], s = _rowOf[2 * o + 1], L = _rowLen, B = Channels * L;
        // Stored blocks are shifted by one (block 0 continues the lattice below its first row).
        ref float rows = ref MemoryMarshal.GetArrayDataReference(_rows);
        ref float q0 = ref Unsafe.Add(ref rows, cy * B), q1 = ref Unsafe.Add(ref rows, (cy + 1) * B);
        ref float q2 = ref Unsafe.Add(ref rows, (cy + 2) * B), q3 = ref Unsafe.Add(ref rows, Math.Min(cy + 3, h + 1) * B);
        var w0 = Vector256.Create(_w[4 * s]); var w1 = Vector256.Create(_w[4 * s + 1]);
        var w2 = Vector256.Create(_w[4 * s + 2]); var w3 = Vector256.Create(_w[4 * s + 3]);
        var d0 = Vector256.Create(_dw[4 * s]); var d1 = Vector256.Create(_dw[4 * s + 1]);
        var d2 = Vector256.Create(_dw[4 * s + 2]); var d3 = Vector256.Create(_dw[4 * s + 3]);
        var tiny = Vector256.Create(1e-24f);
        var texT = Vector256.Create((o + 0.5f) / Height);
        ref float texS = ref MemoryMarshal.GetArrayDataReference(_texS);
        ref int colOf = ref MemoryMarshal.GetArrayDataReference(_colOf);
        int W = Width;
        // A row on a lattice row takes that row's values as they are and its derivative along y from the rows on
        // either side (the weights 0, 1, 0, 0 and −½, 0, ½, 0 give the same floats).
        bool onLattice = s == 0;
        var half = Vector256.Create(0.5f); var minusHalf = Vector256.Create(-0.5f);
        for (int j = 0; j < W; j += Lanes)
        {
            Vector256<float> x, y, z, vx, vy, vz, ux, uy, uz, u, v;
            if (onLattice)
            {
                x = Load(ref q1, X * L + j); vx = Fma(Load(ref q2, X * L + j), half, Load(ref q0, X * L + j) * minusHalf);
                y = Load(ref q1, Y * L + j); vy = Fma(Load(ref q2, Y * L + j), half, Load(ref q0, Y * L + j) * minusHalf);
                z = Load(ref q1, Z * L + j); vz = Fma(Load(ref q2, Z * L + j), half, Load(ref q0, Z * L + j) * minusHalf);
                ux = Load(ref q1, DX * L + j); uy = Load(ref q1, DY * L + j); uz = Load(ref q1, DZ * L + j);
                u = Load(ref q1, U * L + j); v = Load(ref q1, V * L + j);
            }
            else
            {
                // Position and its derivative along y.
                var a = Load(ref q0, X * L + j); var b = Load(ref q1, X * L + j); var c = Load(ref q2, X * L + j); var e = Load(ref q3, X * L + j);
                x = Mix(a, b, c, e, w0, w1, w2, w3); vx = Mix(a, b, c, e, d0, d1, d2, d3);
                a = Load(ref q0, Y * L + j); b = Load(ref q1, Y * L + j); c = Load(ref q2, Y * L + j); e = Load(ref q3, Y * L + j);
                y = Mix(a, b, c, e, w0, w1, w2, w3); vy = Mix(a, b, c, e, d0, d1, d2, d3);
                a = Load(ref q0, Z * L + j); b = Load(ref q1, Z * L + j); c = Load(ref q2, Z * L + j); e = Load(ref q3, Z * L + j);
                z = Mix(a, b, c, e, w0, w1, w2, w3); vz = Mix(a, b, c, e, d0, d1, d2, d3);
                // Derivative along x, blended along y.
                ux = Mix(Load(ref q0, DX * L + j), Load(ref q1, DX * L + j), Load(ref q2, DX * L + j), Load(ref q3, DX * L + j), w0, w1, w2, w3);
                uy = Mix(Load(ref q0, DY * L + j), Load(ref q1, DY * L + j), Load(ref q2, DY * L + j), Load(ref q3, DY * L + j), w0, w1, w2, w3);
                uz = Mix(Load(ref q0, DZ * L + j), Load(ref q1, DZ * L + j), Load(ref q2, DZ * L + j), Load(ref q3, DZ * L + j), w0, w1, w2, w3);
                u = Mix(Load(ref q0, U * L + j), Load(ref q1, U * L + j), Load(ref q2, U * L + j), Load(ref q3, U * L + j), w0, w1, w2, w3);
                v = Mix(Load(ref q0, V * L + j), Load(ref q1, V * L + j), Load(ref q2, V * L + j), Load(ref q3, V * L + j), w0, w1, w2, w3);
            }
            // The normal towards the viewer: along y × along x (a flat sheet gives −z); one pointing away is mirrored in z.
            var nx = Fma(vy, uz, -(vz * uy));
            var ny = Fma(vz, ux, -(vx * uz));
            var nz = -Vector256.Abs(Fma(vx, uy, -(vy * ux)));
            var inv = InverseLength(Vector256.MaxNative(Fma(nx, nx, Fma(ny, ny, nz * nz)), tiny));
            nx *= inv; ny *= inv; nz *= inv;
            var ts = Load(ref texS, j);
            if (j + Lanes <= W)
                Write(ref Unsafe.Add(ref dst, j * VertexFloats), ref texels, ref Unsafe.Add(ref colOf, j), withTexels, x, y, z, nx, ny, nz, u, v, ts, texT);
            else
                WriteTail(ref Unsafe.Add(ref dst, j * VertexFloats), ref texels, ref Unsafe.Add(ref colOf, j), withTexels, W - j, x, y, z, nx, ny, nz, u, v, ts, texT);
        }
    }

    /// <summary>1/√q: the processor's estimate refined by one Newton step (within a few parts in 10⁷), or the exact
    /// one where there is no estimate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> InverseLength(Vector256<float> q)
    {
        if (!Avx.IsSupported) return Vector256<float>.One / Vector256.Sqrt(q);
        var r = Avx.ReciprocalSqrt(q);
        // r·(3 − q·r²)/2
        return r * Fma(q * Vector256.Create(-0.5f), r * r, Vector256.Create(1.5f));
    }

    /// <summary>Eight vertices from their channels into their ten floats each (and four texel floats each, at the
    /// texels' own columns).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Write(ref float vtx, ref float texels, ref int cols, bool withTexels,
        Vector256<float> x, Vector256<float> y, Vector256<float> z, Vector256<float> nx, Vector256<float> ny, Vector256<float> nz,
        Vector256<float> u, Vector256<float> v, Vector256<float> ts, Vector256<float> tt)
    {
        if (!Avx.IsSupported) { WriteEach(ref vtx, ref texels, ref cols, withTexels, Lanes, x, y, z, nx, ny, nz, u, v, ts, tt); return; }
        // An 8 × 8 transpose: vertex i's first eight floats end up in one vector.
        var t0 = Avx.UnpackLow(x, y); var t1 = Avx.UnpackHigh(x, y);
        var t2 = Avx.UnpackLow(z, nx); var t3 = Avx.UnpackHigh(z, nx);
        var t4 = Avx.UnpackLow(ny, nz); var t5 = Avx.UnpackHigh(ny, nz);
        var t6 = Avx.UnpackLow(u, v); var t7 = Avx.UnpackHigh(u, v);
        var s0 = Avx.Shuffle(t0, t2, 0x44); var s1 = Avx.Shuffle(t0, t2, 0xEE);
        var s2 = Avx.Shuffle(t1, t3, 0x44); var s3 = Avx.Shuffle(t1, t3, 0xEE);
        var s4 = Avx.Shuffle(t4, t6, 0x44); var s5 = Avx.Shuffle(t4, t6, 0xEE);
        var s6 = Avx.Shuffle(t5, t7, 0x44); var s7 = Avx.Shuffle(t5, t7, 0xEE);
        Store(ref vtx, 0, Avx.Permute2x128(s0, s4, 0x20));
        Store(ref vtx, VertexFloats, Avx.Permute2x128(s1, s5, 0x20));
        Store(ref vtx, 2 * VertexFloats, Avx.Permute2x128(s2, s6, 0x20));
        Store(ref vtx, 3 * VertexFloats, Avx.Permute2x128(s3, s7, 0x20));
        Store(ref vtx, 4 * VertexFloats, Avx.Permute2x128(s0, s4, 0x31));
        Store(ref vtx, 5 * VertexFloats, Avx.Permute2x128(s1, s5, 0x31));
        Store(ref vtx, 6 * VertexFloats, Avx.Permute2x128(s2, s6, 0x31));
        Store(ref vtx, 7 * VertexFloats, Avx.Permute2x128(s3, s7, 0x31));
        // Where on the surface: (across, up) pairs, s0 T s1 T | s4 T s5 T and s2 T s3 T | s6 T s7 T.
        var p0 = Avx.UnpackLow(ts, tt).AsUInt64(); var p1 = Avx.UnpackHigh(ts, tt).AsUInt64();
        Pair(ref vtx, 0, p0.GetElement(0)); Pair(ref vtx, 1, p0.GetElement(1));
        Pair(ref vtx, 4, p0.GetElement(2)); Pair(ref vtx, 5, p0.GetElement(3));
        Pair(ref vtx, 2, p1.GetElement(0)); Pair(ref vtx, 3, p1.GetElement(1));
        Pair(ref vtx, 6, p1.GetElement(2)); Pair(ref vtx, 7, p1.GetElement(3));
        if (!withTexels) return;
        // Texels: nx ny u v, vertices i and i + 4 in the halves of one vector.
        var n0 = Avx.UnpackLow(nx, ny); var n1 = Avx.UnpackHigh(nx, ny);
        var e0 = Avx.Shuffle(n0, t6, 0x44); var e1 = Avx.Shuffle(n0, t6, 0xEE);
        var e2 = Avx.Shuffle(n1, t7, 0x44); var e3 = Avx.Shuffle(n1, t7, 0xEE);
        Texel(ref texels, Unsafe.Add(ref cols, 0), e0.GetLower()); Texel(ref texels, Unsafe.Add(ref cols, 4), e0.GetUpper());
        Texel(ref texels, Unsafe.Add(ref cols, 1), e1.GetLower()); Texel(ref texels, Unsafe.Add(ref cols, 5), e1.GetUpper());
        Texel(ref texels, Unsafe.Add(ref cols, 2), e2.GetLower()); Texel(ref texels, Unsafe.Add(ref cols, 6), e2.GetUpper());
        Texel(ref texels, Unsafe.Add(ref cols, 3), e3.GetLower()); Texel(ref texels, Unsafe.Add(ref cols, 7), e3.GetUpper());
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Pair(ref float vtx, int i, ulong pair) =>
        Unsafe.WriteUnaligned(ref Unsafe.As<float, byte>(ref Unsafe.Add(ref vtx, i * VertexFloats + 8)), pair);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Texel(ref float texels, int column, Vector128<float> texel) => texel.StoreUnsafe(ref texels, (nuint)(column * 4));

    /// <summary>The last vertices of a row, fewer than eight, one by one.</summary>
    void WriteTail(ref float vtx, ref float texels, ref int cols, bool withTexels, int count,
        Vector256<float> x, Vector256<float> y, Vector256<float> z, Vector256<float> nx, Vector256<float> ny, Vector256<float> nz,
        Vector256<float> u, Vector256<float> v, Vector256<float> ts, Vector256<float> tt)
    {
        ref float tmp = ref MemoryMarshal.GetArrayDataReference(_tail);
        Store(ref tmp, 0, x); Store(ref tmp, Lanes, y); Store(ref tmp, 2 * Lanes, z); Store(ref tmp, 3 * Lanes, nx);
        Store(ref tmp, 4 * Lanes, ny); Store(ref tmp, 5 * Lanes, nz); Store(ref tmp, 6 * Lanes, u); Store(ref tmp, 7 * Lanes, v);
        for (int i = 0; i < count; i++)
        {
            ref float p = ref Unsafe.Add(ref vtx, i * VertexFloats);
            for (int ch = 0; ch < 8; ch++) Unsafe.Add(ref p, ch) = Unsafe.Add(ref tmp, ch * Lanes + i);
            Unsafe.Add(ref p, 8) = ts.GetElement(i); Unsafe.Add(ref p, 9) = tt.GetElement(i);
            if (!withTexels) continue;
            ref float q = ref Unsafe.Add(ref texels, Unsafe.Add(ref cols, i) * 4);
            q = Unsafe.Add(ref tmp, 3 * Lanes + i); Unsafe.Add(ref q, 1) = Unsafe.Add(ref tmp, 4 * Lanes + i);
            Unsafe.Add(ref q, 2) = Unsafe.Add(ref tmp, 6 * Lanes + i); Unsafe.Add(ref q, 3) = Unsafe.Add(ref tmp, 7 * Lanes + i);
        }
    }

    /// <summary>As <see cref="Write"/>, one vertex at a time (no shuffles on this processor).</summary>
    static void WriteEach(ref float vtx, ref float texels, ref int cols, bool withTexels, int count,
        Vector256<float> x, Vector256<float> y, Vector256<float> z, Vector256<float> nx, Vector256<float> ny, Vector256<float> nz,
        Vector256<float> u, Vector256<float> v, Vector256<float> ts, Vector256<float> tt)
    {
        for (int i = 0; i < count; i++)
        {
            ref float p = ref Unsafe.Add(ref vtx, i * VertexFloats);
            p = x.GetElement(i); Unsafe.Add(ref p, 1) = y.GetElement(i); Unsafe.Add(ref p, 2) = z.GetElement(i);
            Unsafe.Add(ref p, 3) = nx.GetElement(i); Unsafe.Add(ref p, 4) = ny.GetElement(i); Unsafe.Add(ref p, 5) = nz.GetElement(i);
            Unsafe.Add(ref p, 6) = u.GetElement(i); Unsafe.Add(ref p, 7) = v.GetElement(i);
            Unsafe.Add(ref p, 8) = ts.GetElement(i); Unsafe.Add(ref p, 9) = tt.GetElement(i);
            if (!withTexels) continue;
            ref float q = ref Unsafe.Add(ref texels, Unsafe.Add(ref cols, i) * 4);
            q = nx.GetElement(i); Unsafe.Add(ref q, 1) = ny.GetElement(i); Unsafe.Add(ref q, 2) = u.GetElement(i); Unsafe.Add(ref q, 3) = v.GetElement(i);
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
        bool outlineOnly = !float.IsFinite(normalTolerance) && !float.IsFinite(uvTolerance);
        if (outlineOnly) Bend();
        if (d == 1) { Array.Clear(_dense); DenseCells = 0; }
        else if (outlineOnly) DenseCells = MarkDenseByBend(positionTolerance);
        else
        {
            int dense = 0;
            for (int cy = 0; cy < ch; cy++)
                for (int cx = 0; cx < cw; cx++)
                {
                    bool isDense = !CellIsFlat(vertices, cx, cy, positionTolerance, normalTolerance, uvTolerance);
                    _dense[cy * cw + cx] = isDense;
                    if (isDense) dense++;
                }
            DenseCells = dense;
        }
        MergedBlocks = outlineOnly ? FindBlocks(positionTolerance) : ClearBlocks();
        bool anyBlock = MergedBlocks > 0;
        int k = 0, rowStep = d * Width;
        ref uint o = ref MemoryMarshal.GetReference(dst);
        ref uint tris = ref MemoryMarshal.GetArrayDataReference(_cellTris);
        ref bool dn = ref MemoryMarshal.GetArrayDataReference(_dense);
        uint flatUp = (uint)rowStep;
        for (int cy = 0; cy < ch; cy++)
        {
            int rowCell = cy * cw;
            for (int cx = 0; cx < cw; cx++)
            {
                int cell = rowCell + cx;
                if (anyBlock && _block[cell] != 0)
                {
                    if (_block[cell] > 0) k = WriteBlock(dst, k, cx, cy, _block[cell]);
                    continue; // inside a block, drawn with it
                }
                uint first = (uint)(cy * rowStep + cx);
                if (!Unsafe.Add(ref dn, cell))
                {
                    // The cell's corners: a, above a, above right of a, right of a.
                    ref uint q = ref Unsafe.Add(ref o, k);
                    q = first; Unsafe.Add(ref q, 1) = first + flatUp; Unsafe.Add(ref q, 2) = first + flatUp + 1;
                    Unsafe.Add(ref q, 3) = first + flatUp + 1; Unsafe.Add(ref q, 4) = first + 1; Unsafe.Add(ref q, 5) = first;
                    k += 6;
                    continue;
                }
                int mask = (cx > 0 && !Unsafe.Add(ref dn, cell - 1) ? 1 : 0) | (cx < cw - 1 && !Unsafe.Add(ref dn, cell + 1) ? 2 : 0)
                    | (cy > 0 && !Unsafe.Add(ref dn, cell - cw) ? 4 : 0) | (cy < ch - 1 && !Unsafe.Add(ref dn, cell + cw) ? 8 : 0);
                int start = _cellTrisStart[mask], len = _cellTrisLength[mask];
                ref uint src = ref Unsafe.Add(ref tris, start);
                ref uint q2 = ref Unsafe.Add(ref o, k);
                if (len >= Lanes)
                {
                    // Eight at a time; the last eight overlap the ones before and write the same values.
                    var f = Vector256.Create(first);
                    for (int i = 0; ; i += Lanes)
                    {
                        if (i > len - Lanes) i = len - Lanes;
                        (Vector256.LoadUnsafe(ref src, (nuint)i) + f).StoreUnsafe(ref q2, (nuint)i);
                        if (i == len - Lanes) break;
                    }
                }
                else
                    for (int i = 0; i < len; i++) Unsafe.Add(ref q2, i) = Unsafe.Add(ref src, i) + first;
                k += len;
            }
        }
        return k;
    }

    /// <summary>The full-density triangles of a dense cell for every mask of flat neighbours (see <see cref="_cellTris"/>).</summary>
    (uint[] tris, int[] start, int[] length) CellTriangles()
    {
        int d = Density, w = LatticeWidth;
        var list = new List<uint>();
        var start = new int[16]; var length = new int[16];
        var ix = new uint[(d + 1) * (d + 1)];
        // Place in a row of the point si steps into a cell from its left side, relative to the cell's left corner.
        uint Offset(int si) => si == 0 ? 0u : si == d ? 1u : (uint)(w + (si - 1) * (w - 1));
        for (int mask = 0; mask < 16; mask++)
        {
            bool flatL = (mask & 1) != 0, flatR = (mask & 2) != 0, flatB = (mask & 4) != 0, flatT = (mask & 8) != 0;
            for (int j = 0; j <= d; j++)
                for (int i = 0; i <= d; i++)
                {
                    int si = i, sj = j;
                    // A point inside a side shared with a flat cell goes to the nearer end of that side.
                    if ((i == 0 && flatL) || (i == d && flatR)) { if (j > 0 && j < d) sj = 2 * j < d ? 0 : d; }
                    if ((j == 0 && flatB) || (j == d && flatT)) { if (i > 0 && i < d) si = 2 * i < d ? 0 : d; }
                    ix[j * (d + 1) + i] = (uint)(sj * Width) + Offset(si);
                }
            start[mask] = list.Count;
            for (int j = 0; j < d; j++)
                for (int i = 0; i < d; i++)
                {
                    uint a = ix[j * (d + 1) + i], b = ix[(j + 1) * (d + 1) + i], c = ix[(j + 1) * (d + 1) + i + 1], e = ix[j * (d + 1) + i + 1];
                    if (a != b && b != c && c != a) { list.Add(a); list.Add(b); list.Add(c); }
                    if (c != e && e != a && a != c) { list.Add(c); list.Add(e); list.Add(a); }
                }
            length[mask] = list.Count - start[mask];
        }
        return (list.ToArray(), start, length);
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
        if (blocks == 0) return 0; // the corners only matter to blocks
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
    /// cell (see <see cref="MarkDenseByBend"/>), stays within the tolerance.</summary>
    bool BlockIsFlat(int bx, int by, int side, float tol)
    {
        int P = _padW;
        int a = by * P + bx + 1, b = a + side, c = a + side * P, e = c + side;
        float tx = MathF.Abs(_px[a] - _px[b] - _px[c] + _px[e]), ty = MathF.Abs(_py[a] - _py[b] - _py[c] + _py[e]);
        float tz = MathF.Abs(_pz[a] - _pz[b] - _pz[c] + _pz[e]);
        // The points of a row of the block, eight at a time (the lanes past its end masked off).
        var lane = Vector256.Create(0f, 1, 2, 3, 4, 5, 6, 7);
        ref float bendRef = ref MemoryMarshal.GetArrayDataReference(_bend);
        var most = Vector256<float>.Zero;
        for (int j = 0; j <= side; j++)
            for (int i0 = 0, row = (by + j) * _bendW + bx; i0 <= side; i0 += Lanes)
            {
                var inside = Vector256.LessThanOrEqual(lane, Vector256.Create((float)(side - i0)));
                most = Vector256.Max(most, Vector256.ConditionalSelect(inside, Load(ref bendRef, row + i0), Vector256<float>.Zero));
            }
        float bend = 0;
        for (int i = 0; i < Lanes; i++) bend = MathF.Max(bend, most.GetElement(i));
        float limitXY = (tol - 0.25f * MathF.Max(tx, ty) - 0.3f * bend) * 0.5f, limitZ = (tol - 0.25f * tz) * 0.5f;
        if (!(limitXY > 0) || !(limitZ > 0)) return false;
        float inv = 1f / side;
        ref float px = ref MemoryMarshal.GetArrayDataReference(_px), py = ref MemoryMarshal.GetArrayDataReference(_py);
        ref float pz = ref MemoryMarshal.GetArrayDataReference(_pz);
        var ax = Vector256.Create(_px[a]); var bxv = Vector256.Create(_px[b]); var cx = Vector256.Create(_px[c]); var ex = Vector256.Create(_px[e]);
        var ay = Vector256.Create(_py[a]); var by2 = Vector256.Create(_py[b]); var cy = Vector256.Create(_py[c]); var ey = Vector256.Create(_py[e]);
        var az = Vector256.Create(_pz[a]); var bz = Vector256.Create(_pz[b]); var cz = Vector256.Create(_pz[c]); var ez = Vector256.Create(_pz[e]);
        var one = Vector256<float>.One; var vinv = Vector256.Create(inv);
        var limXY = Vector256.Create(limitXY); var limZ = Vector256.Create(limitZ);
        for (int j = 0; j <= side; j++)
        {
            float fy = j * inv;
            var gy = Vector256.Create(1 - fy); var fyv = Vector256.Create(fy);
            int row = (by + j) * P + bx + 1;
            for (int i0 = 0; i0 <= side; i0 += Lanes)
            {
                // The same weights and sums, in the same order, as one point at a time would take.
                var fx = (lane + Vector256.Create((float)i0)) * vinv;
                var gx = one - fx;
                var wa = gx * gy; var wb = fx * gy; var wc = gx * fyv; var we = fx * fyv;
                int q = row + i0;
                var outside = Vector256.GreaterThan(Vector256.Abs(Load(ref px, q) - (wa * ax + wb * bxv + wc * cx + we * ex)), limXY)
                    | Vector256.GreaterThan(Vector256.Abs(Load(ref py, q) - (wa * ay + wb * by2 + wc * cy + we * ey)), limXY)
                    | Vector256.GreaterThan(Vector256.Abs(Load(ref pz, q) - (wa * az + wb * bz + wc * cz + we * ez)), limZ);
                var inside = Vector256.LessThanOrEqual(lane, Vector256.Create((float)(side - i0)));
                if ((outside & inside) != Vector256<float>.Zero) return false;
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
    /// larger second difference of x and y along the row, plus the same along the column), eight points at a time.</summary>
    void Bend()
    {
        int w = LatticeWidth, h = LatticeHeight, P = _padW;
        ref float px = ref MemoryMarshal.GetArrayDataReference(_px), py = ref MemoryMarshal.GetArrayDataReference(_py);
        ref float bend = ref MemoryMarshal.GetArrayDataReference(_bend);
        for (int r = 0; r < h; r++)
        {
            int o = r * P + 1;
            bool inside = r > 0 && r < h - 1;
            for (int x = 0; x < w; x += Lanes)
            {
                int i = o + x;
                var cx = Load(ref px, i); var cy = Load(ref py, i);
                var cx2 = cx + cx; var cy2 = cy + cy;
                var b = Vector256.MaxNative(Vector256.Abs(Load(ref px, i - 1) - cx2 + Load(ref px, i + 1)),
                    Vector256.Abs(Load(ref py, i - 1) - cy2 + Load(ref py, i + 1)));
                if (inside)
                    b += Vector256.MaxNative(Vector256.Abs(Load(ref px, i - P) - cx2 + Load(ref px, i + P)),
                        Vector256.Abs(Load(ref py, i - P) - cy2 + Load(ref py, i + P)));
                Store(ref bend, r * _bendW + x, b);
            }
        }
    }

    /// <summary>Marks the cells that may leave their flat outline by more than the tolerance as dense, eight cells at
    /// a time; returns how many there are. A Catmull–Rom segment leaves its chord by at most 4/27 of half the sum of
    /// the second differences at its ends; across a cell that adds up along both directions (with a margin for the
    /// patch's small negative weights). A cell whose corners bend so little (0.3 of the most any corner bends, see
    /// <see cref="Bend"/>) cannot leave its flat outline by more than the tolerance.</summary>
    int MarkDenseByBend(float posTol)
    {
        int cw = LatticeWidth - 1, ch = LatticeHeight - 1, dense = 0;
        ref float bend = ref MemoryMarshal.GetArrayDataReference(_bend);
        ref bool dn = ref MemoryMarshal.GetArrayDataReference(_dense);
        var tol = Vector256.Create(posTol); var k = Vector256.Create(0.3f);
        for (int cy = 0; cy < ch; cy++)
        {
            int a = cy * _bendW;
            for (int cx = 0; cx < cw; cx += Lanes)
            {
                int i = a + cx;
                var m = Vector256.MaxNative(Vector256.MaxNative(Load(ref bend, i), Load(ref bend, i + 1)),
                    Vector256.MaxNative(Load(ref bend, i + _bendW), Load(ref bend, i + _bendW + 1)));
                // Flat where 0.3·m ≤ tolerance (a bend that is not a number is not flat).
                uint flat = Vector256.LessThanOrEqual(k * m, tol).ExtractMostSignificantBits();
                int n = Math.Min(Lanes, cw - cx);
                flat &= (1u << n) - 1;
                dense += n - BitOperations.PopCount(flat);
                for (int j = 0; j < n; j++) Unsafe.Add(ref dn, cy * cw + cx + j) = (flat & (1u << j)) == 0;
            }
        }
        return dense;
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
