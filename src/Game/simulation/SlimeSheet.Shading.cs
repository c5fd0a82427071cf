using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Gloop.Game.Simulation;

// Shading: the shape check, normals that face the viewer, refraction texture coordinates.
public sealed partial class SlimeSheet
{
    bool _badShapeLogged;
    float _lastBadShapeLog = float.NegativeInfinity;

    /// <summary>Last shape that was shaded with only finite positions; restored when a frame produced NaN or infinity.</summary>
    Vector3[] lastGoodPos = Array.Empty<Vector3>();

    /// <summary>The shape before shading: a broken one goes back to the last good one, a good one is kept as the
    /// last good one; the bounds are measured on the way. True when the positions are left split by axis for the
    /// normals and refraction passes (hand it to them).</summary>
    public bool CheckShape()
    {
        if (!ShapeIsFinite(splitAxes: true))
        {
            RestoreLastGoodShape();
            ShapeIsFinite(splitAxes: true);
        }
        else Array.Copy(newPos, lastGoodPos, newPos.Length);
        return FiniteCheckSplitsAxes;
    }

    /// <summary>The bounds of the shape measured by the last check.</summary>
    public Bounds shapeBounds => _shapeBounds;

    /// <summary>A normal that points away from the viewer (+z) is mirrored towards it and normalised again.</summary>
    public static Vector3 FaceViewer(Vector3 nr)
    {
        if (!(nr.Z > 0)) return nr;
        nr.Z = -nr.Z;
        float len = nr.Length();
        return len < 0.00001f ? Vector3.Zero : nr / len;
    }

    /// <summary>Face normals of each cell's two triangles, indexed by the cell's first vertex (plain pass; kept between frames).</summary>
    Vector3[] _cellNormal1 = Array.Empty<Vector3>(), _cellNormal2 = Array.Empty<Vector3>();

    /// <summary>Smooth viewer-facing normals of the lattice into <see cref="normals"/>.</summary>
    public void CalculateNormals() => CalculateNormals(normals, axesReady: false);

    /// <summary>Smooth viewer-facing normals of the lattice into <paramref name="into"/> (one per vertex), computed
    /// from the lattice's own triangles: each cell's two face normals added to its vertices in the triangles' order
    /// starting from zero, normalised, and mirrored towards the viewer (the results of a mesh's generic normals of
    /// these triangles followed by <see cref="FaceViewer"/>). Each vertex sums its faces in registers.
    /// <paramref name="axesReady"/> when the last <see cref="CheckShape"/> said so. False (nothing done) when the
    /// buffer or the positions do not fit the lattice.</summary>
    public bool CalculateNormals(Span<Vector3> into, bool axesReady)
    {
        int w = xmax, h = ymax, n = w * h;
        var v = newPos;
        if (v.Length != n || into.Length != n) return false;
        if (VectorShading && w >= 9 && h >= 2) LatticeNormalsAvx(v, into, w, h, axesReady);
        else LatticeNormalsScalar(v, into, w, h);
        return true;
    }

    /// <summary>The vector passes run when the processor has them; tests switch them off to check the plain ones.</summary>
    internal static bool useVectorShading = true;

    static bool VectorShading => Avx2.IsSupported && useVectorShading;

    void LatticeNormalsScalar(Vector3[] v, Span<Vector3> nr, int w, int h)
    {
        int n = w * h;
        if (_cellNormal1.Length != n) { _cellNormal1 = new Vector3[n]; _cellNormal2 = new Vector3[n]; }
        var f1 = _cellNormal1; var f2 = _cellNormal2;
        for (int y = 0; y < h - 1; y++)
        {
            int row = y * w;
            for (int x = 0; x < w - 1; x++)
            {
                // The cell's two triangles, in the mesh's order: (a, a + w, a + w + 1) and (a + w + 1, a + 1, a).
                int a = row + x, b = a + w, c = b + 1, d = a + 1;
                Vector3 pa = v[a], pb = v[b], pc = v[c], pd = v[d];
                f1[a] = Vector3.Cross(pb - pa, pc - pa);
                f2[a] = Vector3.Cross(pd - pc, pa - pc);
            }
        }
        // A vertex lies in the triangles of up to four cells; in the mesh's triangle order these are the cell below
        // left (both triangles), below (first), left (second) and its own (both).
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                int a = row + x;
                Vector3 s = Vector3.Zero;
                if (y > 0)
                {
                    if (x > 0) { s += f1[a - w - 1]; s += f2[a - w - 1]; }
                    if (x < w - 1) s += f1[a - w];
                }
                if (y < h - 1)
                {
                    if (x > 0) s += f2[a - 1];
                    if (x < w - 1) { s += f1[a]; s += f2[a]; }
                }
                float len = s.Length();
                s = len > 1e-20f ? s / len : Vector3.Zero;
                nr[a] = FaceViewer(s);
            }
        }
    }

    // ---- vector passes ----
    //
    // The positions are first split into one array per axis, so that eight neighbouring vertices of a row fill the
    // lanes of a vector. Every lane then does exactly the operations, in exactly the order, that the plain code does
    // for its vertex (no fused multiply-adds, no reciprocals), so the results agree bit for bit. Rows whose length is
    // not a multiple of eight end with a chunk that overlaps the one before it; the overlapped vertices are simply
    // computed twice with the same result.

    /// <summary>Slack in front of the axis arrays, so that a row's left neighbour may be loaded for its first vertex.</summary>
    const int AxisPad = 8;

    /// <summary>The positions split by axis, each starting at <see cref="AxisPad"/> (kept between frames).</summary>
    float[] _axisX = Array.Empty<float>(), _axisY = Array.Empty<float>(), _axisZ = Array.Empty<float>();

    /// <summary>Scratch of the vector normals pass: a row of zeros and three rotating cell rows of face normals, each
    /// as six runs (first triangle x, y, z, second triangle x, y, z) of <c>xmax + 1</c> floats with the cell in
    /// column cx at cx + 1, then one row of normalised vertex normals (x, y and z runs of <c>xmax</c> floats). The
    /// first and last float of every cell run stay zero and stand for the missing cells left and right of the
    /// lattice, the zero row for the missing cells beyond its first and last row: a border vertex adds +0 for each
    /// missing face, and a sum that starts from +0 is left unchanged by adding +0.</summary>
    float[] _cellRows = Array.Empty<float>();

    void SizeAxes(int n)
    {
        if (_axisX.Length != n + AxisPad)
        {
            _axisX = new float[n + AxisPad]; _axisY = new float[n + AxisPad]; _axisZ = new float[n + AxisPad];
        }
    }

    void SplitAxes(Vector3[] src)
    {
        int n = src.Length;
        SizeAxes(n);
        ref float s0 = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(src));
        ref float x0 = ref MemoryMarshal.GetArrayDataReference(_axisX);
        ref float y0 = ref MemoryMarshal.GetArrayDataReference(_axisY);
        ref float z0 = ref MemoryMarshal.GetArrayDataReference(_axisZ);
        for (int i = 0; i < n; i += 8)
        {
            int k = Math.Min(i, n - 8);
            LoadXyz(ref Unsafe.Add(ref s0, 3 * k), out var x, out var y, out var z);
            x.StoreUnsafe(ref x0, (nuint)(AxisPad + k));
            y.StoreUnsafe(ref y0, (nuint)(AxisPad + k));
            z.StoreUnsafe(ref z0, (nuint)(AxisPad + k));
        }
    }

    /// <summary>Eight consecutive Vector3 (24 floats) split into their x, y and z lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void LoadXyz(ref float p, out Vector256<float> x, out Vector256<float> y, out Vector256<float> z)
    {
        // Lower 128-bit halves hold vertices 0 to 3, upper halves 4 to 7.
        var m03 = Vector256.Create(Vector128.LoadUnsafe(ref p), Vector128.LoadUnsafe(ref p, 12));   // x0 y0 z0 x1
        var m14 = Vector256.Create(Vector128.LoadUnsafe(ref p, 4), Vector128.LoadUnsafe(ref p, 16)); // y1 z1 x2 y2
        var m25 = Vector256.Create(Vector128.LoadUnsafe(ref p, 8), Vector128.LoadUnsafe(ref p, 20)); // z2 x3 y3 z3
        var xy = Avx.Shuffle(m14, m25, 0x9E); // x2 y2 x3 y3
        var yz = Avx.Shuffle(m03, m14, 0x49); // y0 z0 y1 z1
        x = Avx.Shuffle(m03, xy, 0x8C);       // x0 x1 x2 x3
        y = Avx.Shuffle(yz, xy, 0xD8);        // y0 y1 y2 y3
        z = Avx.Shuffle(yz, m25, 0xCD);       // z0 z1 z2 z3
    }

    /// <summary>The reverse of <see cref="LoadXyz"/>: eight x, y and z lanes stored as eight consecutive Vector3.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void StoreXyz(ref float p, Vector256<float> x, Vector256<float> y, Vector256<float> z)
    {
        var rxy = Avx.Shuffle(x, y, 0x88);     // x0 x2 y0 y2
        var ryz = Avx.Shuffle(y, z, 0xDD);     // y1 y3 z1 z3
        var rzx = Avx.Shuffle(z, x, 0xD8);     // z0 z2 x1 x3
        var r03 = Avx.Shuffle(rxy, rzx, 0x88); // x0 y0 z0 x1
        var r14 = Avx.Shuffle(ryz, rxy, 0xD8); // y1 z1 x2 y2
        var r25 = Avx.Shuffle(rzx, ryz, 0xDD); // z2 x3 y3 z3
        Avx.Permute2x128(r03, r14, 0x20).StoreUnsafe(ref p);
        Avx.Permute2x128(r25, r03, 0x30).StoreUnsafe(ref p, 8);
        Avx.Permute2x128(r14, r25, 0x31).StoreUnsafe(ref p, 16);
    }

    /// <summary>The lattice normals eight vertices of a row at a time. Row by row, the face normals of the cells
    /// between a row and the next are worked out into one of three rotating cell rows; one row later (so that those
    /// stores have settled) the vertices of the row are summed from the cell rows on either side, normalised into a
    /// row buffer, and then mirrored where needed and stored. Keeping the branch-free normalisation apart from the
    /// mirroring, which only some chunks need, lets the processor overlap the square roots and divisions of
    /// neighbouring chunks. Everything a row needs stays in the first-level cache. Needs at least nine columns and
    /// two rows.</summary>
    void LatticeNormalsAvx(Vector3[] v, Span<Vector3> nr, int w, int h, bool axesReady)
    {
        if (!axesReady) SplitAxes(v);
        int stride = w + 1, rowFloats = 6 * stride;
        if (_cellRows.Length != 4 * rowFloats + 3 * w) _cellRows = new float[4 * rowFloats + 3 * w];
        ref float px = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_axisX), AxisPad);
        ref float py = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_axisY), AxisPad);
        ref float pz = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_axisZ), AxisPad);
        ref float cells = ref MemoryMarshal.GetArrayDataReference(_cellRows);
        ref float qRow = ref Unsafe.Add(ref cells, 4 * rowFloats);
        ref float nr0 = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetReference(nr));
        nuint s1 = (nuint)stride, s2 = 2 * s1, s3 = 3 * s1, s4 = 4 * s1, s5 = 5 * s1, qw = (nuint)w, qw2 = 2 * qw;
        var zero = Vector256<float>.Zero;
        var tiny = Vector256.Create(1e-20f);
        var small = Vector256.Create(0.00001f);
        for (int cy = 0; cy <= h; cy++)
        {
            if (cy < h - 1)
            {
                // The cells between rows cy and cy + 1: triangles (a, b, c) and (c, d, a) with a at (x, cy),
                // b at (x, cy + 1), c at (x + 1, cy + 1) and d at (x + 1, cy).
                ref float f = ref Unsafe.Add(ref cells, (1 + cy % 3) * rowFloats + 1);
                for (int x = 0; x < w - 1; x += 8)
                {
                    int k = Math.Min(x, w - 9);
                    nuint ia = (nuint)(cy * w + k), ib = ia + (nuint)w;
                    var ax = Vector256.LoadUnsafe(ref px, ia); var ay = Vector256.LoadUnsafe(ref py, ia); var az = Vector256.LoadUnsafe(ref pz, ia);
                    var bx = Vector256.LoadUnsafe(ref px, ib); var by = Vector256.LoadUnsafe(ref py, ib); var bz = Vector256.LoadUnsafe(ref pz, ib);
                    var cx = Vector256.LoadUnsafe(ref px, ib + 1); var cyy = Vector256.LoadUnsafe(ref py, ib + 1); var cz = Vector256.LoadUnsafe(ref pz, ib + 1);
                    var dx = Vector256.LoadUnsafe(ref px, ia + 1); var dy = Vector256.LoadUnsafe(ref py, ia + 1); var dz = Vector256.LoadUnsafe(ref pz, ia + 1);
                    var ux = bx - ax; var uy = by - ay; var uz = bz - az;
                    var wx = cx - ax; var wy = cyy - ay; var wz = cz - az;
                    nuint o = (nuint)k;
                    (uy * wz - uz * wy).StoreUnsafe(ref f, o);
                    (uz * wx - ux * wz).StoreUnsafe(ref f, s1 + o);
                    (ux * wy - uy * wx).StoreUnsafe(ref f, s2 + o);
                    ux = dx - cx; uy = dy - cyy; uz = dz - cz;
                    wx = ax - cx; wy = ay - cyy; wz = az - cz;
                    (uy * wz - uz * wy).StoreUnsafe(ref f, s3 + o);
                    (uz * wx - ux * wz).StoreUnsafe(ref f, s4 + o);
                    (ux * wy - uy * wx).StoreUnsafe(ref f, s5 + o);
                }
            }
            if (cy == 0) continue;
            int y = cy - 1;
            ref float below = ref Unsafe.Add(ref cells, y == 0 ? 0 : (1 + (y - 1) % 3) * rowFloats);
            ref float own = ref Unsafe.Add(ref cells, y == h - 1 ? 0 : (1 + y % 3) * rowFloats);
            for (int x = 0; x < w; x += 8)
            {
                int k = Math.Min(x, w - 8);
                // Cells left of the vertices sit at k, the vertices' own cells at k + 1; the order is that of the
                // plain pass: below left (both triangles), below (first), left (second), own (both).
                nuint l = (nuint)k, r = l + 1;
                var sx = zero + Vector256.LoadUnsafe(ref below, l) + Vector256.LoadUnsafe(ref below, s3 + l) + Vector256.LoadUnsafe(ref below, r)
                    + Vector256.LoadUnsafe(ref own, s3 + l) + Vector256.LoadUnsafe(ref own, r) + Vector256.LoadUnsafe(ref own, s3 + r);
                var sy = zero + Vector256.LoadUnsafe(ref below, s1 + l) + Vector256.LoadUnsafe(ref below, s4 + l) + Vector256.LoadUnsafe(ref below, s1 + r)
                    + Vector256.LoadUnsafe(ref own, s4 + l) + Vector256.LoadUnsafe(ref own, s1 + r) + Vector256.LoadUnsafe(ref own, s4 + r);
                var sz = zero + Vector256.LoadUnsafe(ref below, s2 + l) + Vector256.LoadUnsafe(ref below, s5 + l) + Vector256.LoadUnsafe(ref below, s2 + r)
                    + Vector256.LoadUnsafe(ref own, s5 + l) + Vector256.LoadUnsafe(ref own, s2 + r) + Vector256.LoadUnsafe(ref own, s5 + r);
                var len = Vector256.Sqrt(sx * sx + sy * sy + sz * sz);
                var keep = Vector256.GreaterThan(len, tiny);
                Vector256.ConditionalSelect(keep, sx / len, zero).StoreUnsafe(ref qRow, l);
                Vector256.ConditionalSelect(keep, sy / len, zero).StoreUnsafe(ref qRow, qw + l);
                Vector256.ConditionalSelect(keep, sz / len, zero).StoreUnsafe(ref qRow, qw2 + l);
            }
            for (int x = 0; x < w; x += 8)
            {
                int k = Math.Min(x, w - 8);
                nuint l = (nuint)k;
                var qx = Vector256.LoadUnsafe(ref qRow, l);
                var qy = Vector256.LoadUnsafe(ref qRow, qw + l);
                var qz = Vector256.LoadUnsafe(ref qRow, qw2 + l);
                // Normals that point away from the viewer are mirrored and normalised again.
                var flip = Vector256.GreaterThan(qz, zero);
                if (Vector256.ExtractMostSignificantBits(flip) != 0)
                {
                    var fz = -qz;
                    var len2 = Vector256.Sqrt(qx * qx + qy * qy + fz * fz);
                    var drop = Vector256.LessThan(len2, small);
                    qx = Vector256.ConditionalSelect(flip, Vector256.ConditionalSelect(drop, zero, qx / len2), qx);
                    qy = Vector256.ConditionalSelect(flip, Vector256.ConditionalSelect(drop, zero, qy / len2), qy);
                    qz = Vector256.ConditionalSelect(flip, Vector256.ConditionalSelect(drop, zero, fz / len2), qz);
                }
                StoreXyz(ref Unsafe.Add(ref nr0, 3 * (y * w + k)), qx, qy, qz);
            }
        }
    }

    Bounds _shapeBounds;

    /// <summary>True when every position is finite; measures the shape's bounds on the way.</summary>
    bool ShapeIsFinite() => ShapeIsFinite(splitAxes: false);

    /// <summary>True when the finite check (with <c>splitAxes</c>) leaves all of <see cref="newPos"/> split by axis.</summary>
    bool FiniteCheckSplitsAxes => VectorShading && newPos.Length >= 8;

    /// <summary>True when every position is finite; measures the shape's bounds on the way, and in the vector pass
    /// also splits the positions by axis for the passes that follow when <paramref name="splitAxes"/> is set.</summary>
    bool ShapeIsFinite(bool splitAxes)
    {
        var np = newPos;
        if (np.Length == 0) return true;
        Vector3 mn, mx;
        if (VectorShading && np.Length >= 8)
        {
            if (splitAxes) SizeAxes(np.Length);
            if (!FiniteBoundsAvx(np, out mn, out mx, splitAxes)) return false;
        }
        else
        {
            mn = np[0]; mx = np[0];
            for (int i = 0; i < np.Length; i++)
            {
                var p = np[i];
                if (!float.IsFinite(p.X + p.Y + p.Z)) return false;
                mn = Vector3.Min(mn, p);
                mx = Vector3.Max(mx, p);
            }
        }
        _shapeBounds = new Bounds((mn + mx) / 2, mx - mn);
        return true;
    }

    /// <summary>The finite check and bounds eight positions at a time (at least eight). A position counts as finite
    /// when x + y + z is. The minimum and maximum are taken on the floats' bit patterns turned into integers of the
    /// same order (negative ones with their magnitude bits flipped): for numbers that order is the one of
    /// <see cref="Vector3.Min"/> and <see cref="Vector3.Max"/>, -0 below +0 included, and as it is a total order the
    /// grouping of the comparisons cannot change the result. Every position is looked at, so with
    /// <paramref name="split"/> the axis arrays are complete even when the answer is false.</summary>
    bool FiniteBoundsAvx(Vector3[] np, out Vector3 mn, out Vector3 mx, bool split)
    {
        int n = np.Length;
        ref float p0 = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(np));
        ref float ax = ref MemoryMarshal.GetArrayDataReference(_axisX);
        ref float ay = ref MemoryMarshal.GetArrayDataReference(_axisY);
        ref float az = ref MemoryMarshal.GetArrayDataReference(_axisZ);
        LoadXyz(ref p0, out var x, out var y, out var z);
        Vector256<int> lox = OrderKey(x), loy = OrderKey(y), loz = OrderKey(z), hix = lox, hiy = loy, hiz = loz;
        var check = Vector256<float>.Zero;
        for (int i = 0; i < n; i += 8)
        {
            int k = Math.Min(i, n - 8);
            LoadXyz(ref Unsafe.Add(ref p0, 3 * k), out x, out y, out z);
            if (split)
            {
                x.StoreUnsafe(ref ax, (nuint)(AxisPad + k));
                y.StoreUnsafe(ref ay, (nuint)(AxisPad + k));
                z.StoreUnsafe(ref az, (nuint)(AxisPad + k));
            }
            var sum = x + y + z;
            // s - s is +0 for a finite s and NaN otherwise, and a NaN stays in the running sum.
            check += sum - sum;
            var kx = OrderKey(x); var ky = OrderKey(y); var kz = OrderKey(z);
            lox = Vector256.Min(lox, kx); loy = Vector256.Min(loy, ky); loz = Vector256.Min(loz, kz);
            hix = Vector256.Max(hix, kx); hiy = Vector256.Max(hiy, ky); hiz = Vector256.Max(hiz, kz);
        }
        int mnx = lox[0], mny = loy[0], mnz = loz[0], mxx = hix[0], mxy = hiy[0], mxz = hiz[0];
        for (int k = 1; k < 8; k++)
        {
            mnx = Math.Min(mnx, lox[k]); mny = Math.Min(mny, loy[k]); mnz = Math.Min(mnz, loz[k]);
            mxx = Math.Max(mxx, hix[k]); mxy = Math.Max(mxy, hiy[k]); mxz = Math.Max(mxz, hiz[k]);
        }
        mn = new Vector3(FromKey(mnx), FromKey(mny), FromKey(mnz));
        mx = new Vector3(FromKey(mxx), FromKey(mxy), FromKey(mxz));
        return Vector256.EqualsAll(check, Vector256<float>.Zero);
    }

    /// <summary>A float's bits as an integer that orders like the float (-0 just below +0); applying it twice gives
    /// the bits back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<int> OrderKey(Vector256<float> f)
    {
        var b = f.AsInt32();
        return b ^ Vector256.ShiftRightLogical(Vector256.ShiftRightArithmetic(b, 31), 1);
    }

    static float FromKey(int key) => BitConverter.Int32BitsToSingle(key ^ (int)((uint)(key >> 31) >> 1));

    /// <summary>A frame produced NaN or infinity: both buffers go back to the last good shape and the slime stops moving.</summary>
    void RestoreLastGoodShape()
    {
        if (!_badShapeLogged || Time.realtimeSinceStartup - _lastBadShapeLog > 5f)
        {
            Log.Error("The slime shape became invalid (NaN or infinity); restoring the last valid shape");
            _badShapeLogged = true;
            _lastBadShapeLog = Time.realtimeSinceStartup;
        }
        var good = lastGoodPos.Length == newPos.Length ? lastGoodPos : origPos;
        Array.Copy(good, newPos1, newPos1.Length);
        Array.Copy(good, newPos2, newPos2.Length);
        foreach (var d in vecData)
        {
            d.velocity = Vector3.Zero;
        }
        if (!float.IsFinite(currentPhysicsSpeed)) currentPhysicsSpeed = physicsSpeed;
        Torn?.Invoke();
    }

    /// <summary>Texture coordinates that follow the vertices' x and y, shifted by the depth slopes (a refracting
    /// jelly), into <see cref="uvs"/>; true when they were written (the slime refracts, or just stopped).</summary>
    public bool CalculateRefractions() => CalculateRefractions(axesReady: false);

    /// <summary>The refraction pass; <paramref name="axesReady"/> when the axis arrays already hold <see cref="newPos"/>.</summary>
    public bool CalculateRefractions(bool axesReady)
    {
        try
        {
            if (refractionLevel == 0 && !isRefractionChanged) return false;
            var np = newPos;
            if (uvs.Length != np.Length) return false;
            float level = refractionLevel;
            if (VectorShading && xmax >= 8 && ymax >= 1 && np.Length == xmax * ymax) RefractionsAvx(np, level, axesReady);
            else
            {
                for (int y = 0; y < ymax; y++)
                {
                    for (int x = 0; x < xmax; x++)
                    {
                        int i = x + y * xmax;
                        float sx = x > 0 ? (np[i].Z - np[i - 1].Z) * level : 0f;
                        float sy = y > 0 ? (np[i].Z - np[i - xmax].Z) * level : 0f;
                        uvs[i] = new Vector2((np[i].X + xSize / 2f) / xSize - sx, (np[i].Y + ySize / 2f) / ySize - sy);
                    }
                }
            }
            isRefractionChanged = refractionLevel != 0;
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Calculating the refractions failed");
            return false;
        }
    }

    /// <summary>The refraction coordinates eight vertices of a row at a time. The first column and the first row
    /// take no slope along their axis: their lanes subtract +0, as the plain pass does. Needs at least eight columns
    /// and exactly one position per lattice vertex.</summary>
    void RefractionsAvx(Vector3[] np, float level, bool axesReady)
    {
        if (!axesReady) SplitAxes(np);
        int w = xmax, h = ymax;
        ref float px = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_axisX), AxisPad);
        ref float py = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_axisY), AxisPad);
        ref float pz = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_axisZ), AxisPad);
        ref float pzLeft = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_axisZ), AxisPad - 1);
        ref float uv0 = ref Unsafe.As<Vector2, float>(ref MemoryMarshal.GetArrayDataReference(uvs));
        var halfX = Vector256.Create(xSize / 2f); var sizeX = Vector256.Create(xSize);
        var halfY = Vector256.Create(ySize / 2f); var sizeY = Vector256.Create(ySize);
        var lv = Vector256.Create(level);
        var zero = Vector256<float>.Zero;
        var allLanes = Vector256<float>.AllBitsSet;
        var butFirst = Vector256.Create(0, -1, -1, -1, -1, -1, -1, -1).AsSingle();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x += 8)
            {
                int k = Math.Min(x, w - 8);
                nuint i = (nuint)(y * w + k);
                var z = Vector256.LoadUnsafe(ref pz, i);
                var sx = ((z - Vector256.LoadUnsafe(ref pzLeft, i)) * lv) & (k == 0 ? butFirst : allLanes);
                var sy = y > 0 ? (z - Vector256.LoadUnsafe(ref pz, i - (nuint)w)) * lv : zero;
                var u = (Vector256.LoadUnsafe(ref px, i) + halfX) / sizeX - sx;
                var v = (Vector256.LoadUnsafe(ref py, i) + halfY) / sizeY - sy;
                var lo = Avx.UnpackLow(u, v);   // u0 v0 u1 v1 | u4 v4 u5 v5
                var hi = Avx.UnpackHigh(u, v);  // u2 v2 u3 v3 | u6 v6 u7 v7
                Avx.Permute2x128(lo, hi, 0x20).StoreUnsafe(ref uv0, 2 * i);
                Avx.Permute2x128(lo, hi, 0x31).StoreUnsafe(ref uv0, 2 * i + 8);
            }
        }
    }
}
