using System.Numerics;

namespace Gloop.Engine.Tests;

public class SmoothSurfaceTests
{
    const int F = SmoothSurface.VertexFloats;

    /// <summary>A w × h lattice over [0, w−1] × [0, h−1] with depth z(x, y) and texture coordinates across it.</summary>
    /// <summary>Pushes the lattice's points away from <paramref name="at"/> in its plane, most within about
    /// √<paramref name="spread"/> of it.</summary>
    static void Bulge(Vector3[] p, Vector2 at, float spread, float amount)
    {
        for (int i = 0; i < p.Length; i++)
        {
            var q = new Vector2(p[i].X - at.X, p[i].Y - at.Y);
            float f = MathF.Exp(-q.LengthSquared() / spread) * amount;
            p[i].X += q.X * f; p[i].Y += q.Y * f;
        }
    }

    static (Vector3[] pos, Vector2[] uv) Lattice(int w, int h, Func<float, float, float> z)
    {
        var p = new Vector3[w * h];
        var uv = new Vector2[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                p[x + y * w] = new Vector3(x, y, z(x, y));
                uv[x + y * w] = new Vector2(x / (w - 1f), y / (h - 1f));
            }
        return (p, uv);
    }

    static Vector3 Pos(float[] o, int k) => new(o[k * F], o[k * F + 1], o[k * F + 2]);
    static Vector3 Normal(float[] o, int k) => new(o[k * F + 3], o[k * F + 4], o[k * F + 5]);
    static Vector2 UV(float[] o, int k) => new(o[k * F + 6], o[k * F + 7]);

    [Theory]
    [InlineData(2, 2, 1)]
    [InlineData(5, 4, 3)]
    [InlineData(41, 82, 3)]
    [InlineData(9, 7, 4)]
    public void A_flat_lattice_gives_the_flat_sheet_with_normals_towards_the_viewer(int w, int h, int d)
    {
        var (p, uv) = Lattice(w, h, (_, _) => 0f);
        var s = new SmoothSurface(w, h, d);
        var o = new float[s.VertexCount * F];
        s.Evaluate(default, p, 1f, default, uv, o);
        Assert.Equal((w - 1) * d + 1, s.Width);
        Assert.Equal((h - 1) * d + 1, s.Height);
        for (int row = 0; row < s.Height; row++)
            for (int col = 0; col < s.Width; col++)
            {
                int k = s.VertexIndex(col, row);
                Assert.Equal(col / (float)d, Pos(o, k).X, 3);
                Assert.Equal(row / (float)d, Pos(o, k).Y, 3);
                Assert.Equal(0f, Pos(o, k).Z, 5);
                Assert.Equal(-1f, Normal(o, k).Z, 5);
                Assert.Equal(col / (float)(s.Width - 1), UV(o, k).X, 4);
                Assert.Equal(row / (float)(s.Height - 1), UV(o, k).Y, 4);
                Assert.Equal((col + 0.5f) / s.Width, o[k * F + 8], 5);
                Assert.Equal((row + 0.5f) / s.Height, o[k * F + 9], 5);
            }
    }

    [Fact]
    public void The_surface_passes_through_every_lattice_point_and_is_smooth_between_them()
    {
        // A dent around (4, 4). Through the lattice points exactly; and its normals turn gradually, where the
        // lattice's own flat cells would turn them in steps at every cell edge.
        const int w = 9, h = 9, d = 3;
        var (p, uv) = Lattice(w, h, (x, y) => MathF.Exp(-((x - 4) * (x - 4) + (y - 4) * (y - 4)) / 3f));
        var s = new SmoothSurface(w, h, d);
        var o = new float[s.VertexCount * F];
        s.Evaluate(default, p, 1f, default, uv, o);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var q = Pos(o, s.VertexIndex(x * d, y * d));
                Assert.Equal(p[x + y * w].X, q.X, 5); Assert.Equal(p[x + y * w].Y, q.Y, 5); Assert.Equal(p[x + y * w].Z, q.Z, 5);
            }
        float smoothStep = 0, facetStep = 0;
        int row = 4 * d;
        for (int col = 1; col < s.Width; col++)
            smoothStep = MathF.Max(smoothStep, (Normal(o, s.VertexIndex(col, row)) - Normal(o, s.VertexIndex(col - 1, row))).Length());
        // Facets along row 4: the slope of each lattice segment, compared with the next one.
        for (int x = 1; x < w - 1; x++)
        {
            float a = MathF.Atan(p[x + 4 * w].Z - p[x - 1 + 4 * w].Z), b = MathF.Atan(p[x + 1 + 4 * w].Z - p[x + 4 * w].Z);
            facetStep = MathF.Max(facetStep, MathF.Abs(b - a));
        }
        Assert.True(smoothStep < facetStep / 2, $"normals turn by {smoothStep} between neighbours; facets would by {facetStep}");
        // Normals face the viewer, are unit length and lean away from the dent on its sides.
        for (int k = 0; k < s.VertexCount; k++) { Assert.True(Normal(o, k).Z < 0); Assert.Equal(1f, Normal(o, k).Length(), 4); }
        Assert.True(Normal(o, s.VertexIndex(4 * d - 2, row)).X > 0.1f);
        Assert.True(Normal(o, s.VertexIndex(4 * d + 2, row)).X < -0.1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void A_blend_shows_the_shape_part_of_the_way_between_two_shapes(float t)
    {
        const int w = 6, h = 5, d = 3;
        var (a, uvA) = Lattice(w, h, (x, y) => 0.1f * x);
        var (b, uvB) = Lattice(w, h, (x, y) => 0.5f - 0.2f * y);
        for (int i = 0; i < b.Length; i++) { b[i].X += 0.3f; uvB[i] += new Vector2(0.1f, -0.05f); }
        var s = new SmoothSurface(w, h, d);
        var blended = new float[s.VertexCount * F];
        s.Evaluate(a, b, t, uvA, uvB, blended);
        var mix = new Vector3[a.Length];
        var mixUv = new Vector2[a.Length];
        for (int i = 0; i < a.Length; i++) { mix[i] = Vector3.Lerp(a[i], b[i], t); mixUv[i] = Vector2.Lerp(uvA[i], uvB[i], t); }
        var expected = new float[s.VertexCount * F];
        s.Evaluate(default, mix, 1f, default, mixUv, expected);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], blended[i], 4);
    }

    [Fact]
    public void Texels_hold_normal_and_texture_coordinate_left_to_right()
    {
        const int w = 5, h = 4, d = 3;
        var (p, uv) = Lattice(w, h, (x, y) => 0.2f * x * x);
        var s = new SmoothSurface(w, h, d);
        var o = new float[s.VertexCount * F];
        s.Evaluate(default, p, 1f, default, uv, o);
        var tex = new float[s.VertexCount * 4];
        s.WriteSurfaceTexels(o, tex);
        // Written during the evaluation they are the same.
        var during = new float[s.VertexCount * 4];
        s.Evaluate(default, p, 1f, default, uv, o, during);
        Assert.Equal(tex, during);
        for (int row = 0; row < s.Height; row++)
            for (int col = 0; col < s.Width; col++)
            {
                int k = s.VertexIndex(col, row), q = (row * s.Width + col) * 4;
                Assert.Equal(Normal(o, k).X, tex[q]);
                Assert.Equal(Normal(o, k).Y, tex[q + 1]);
                Assert.Equal(UV(o, k), new Vector2(tex[q + 2], tex[q + 3]));
            }
    }

    /// <summary>Every output cell is covered once by the triangles: the summed signed areas in the picture's plane
    /// equal the sheet's area, and no triangle is turned over.</summary>
    static void AssertCovers(SmoothSurface s, float[] o, ReadOnlySpan<uint> tris, float area) =>
        Assert.Equal(area, Area(o, tris, checkTurn: true), 2);

    [Fact]
    public void Flat_cells_are_drawn_as_two_triangles_and_curved_ones_in_full_without_gaps()
    {
        const int w = 12, h = 10, d = 3;
        // In-plane bulge around (5, 5): the cells near it leave the flat cell's outline, the far ones do not.
        var (p, uv) = Lattice(w, h, (_, _) => 0f);
        Bulge(p, new Vector2(5, 5), 2f, 0.4f);
        var s = new SmoothSurface(w, h, d);
        var o = new float[s.VertexCount * F];
        s.Evaluate(default, p, 1f, default, uv, o);
        var full = new uint[s.TriangleIndexCount];
        s.WriteTriangles(full);
        var adaptive = new uint[s.MaxAdaptiveIndexCount];
        int n = s.WriteAdaptiveTriangles(o, adaptive, 0.01f, float.PositiveInfinity, float.PositiveInfinity);
        Assert.InRange(s.DenseCells, 1, (w - 1) * (h - 1) - 1);
        Assert.True(n < full.Length);
        float area = (w - 1) * (h - 1);
        AssertCovers(s, o, full, area);
        AssertCovers(s, o, adaptive.AsSpan(0, n), area);
        // Everything flat: two triangles a cell.
        var (flat, flatUv) = Lattice(w, h, (_, _) => 0f);
        s.Evaluate(default, flat, 1f, default, flatUv, o);
        Assert.Equal(6 * (w - 1) * (h - 1), s.WriteAdaptiveTriangles(o, adaptive, 0.01f, 0.01f, 0.001f));
        Assert.Equal(0, s.DenseCells);
    }

    [Fact]
    public void A_cell_drawn_flat_never_leaves_its_outline_by_more_than_the_tolerance()
    {
        // A sheet bent in the plane by waves of several sizes: wherever the quick bend test draws a cell flat, the
        // exact test (every evaluated point against the cell's corners) agrees.
        const int w = 20, h = 30, d = 3;
        var (p, uv) = Lattice(w, h, (_, _) => 0f);
        for (int i = 0; i < p.Length; i++)
        {
            float x = p[i].X, y = p[i].Y;
            p[i].X += 0.3f * MathF.Sin(y * 0.7f) + 0.05f * MathF.Sin(x * 2.1f + y);
            p[i].Y += 0.2f * MathF.Cos(x * 0.5f) * MathF.Sin(y * 0.3f);
        }
        var s = new SmoothSurface(w, h, d);
        var o = new float[s.VertexCount * F];
        s.Evaluate(default, p, 1f, default, uv, o);
        var quick = new uint[s.MaxAdaptiveIndexCount];
        var exact = new uint[s.MaxAdaptiveIndexCount];
        var full = new uint[s.TriangleIndexCount];
        s.WriteTriangles(full);
        float area = Area(o, full);
        foreach (float tol in new[] { 0.002f, 0.01f, 0.05f })
        {
            int nq = s.WriteAdaptiveTriangles(o, quick, tol, float.PositiveInfinity, float.PositiveInfinity);
            int quickDense = s.DenseCells;
            int ne = s.WriteAdaptiveTriangles(o, exact, tol, 1e9f, 1e9f);
            Assert.True(quickDense >= s.DenseCells, $"tolerance {tol}: the quick test draws {quickDense} cells in full, the exact one {s.DenseCells}");
            // Flat cells replace their curved outline by a straight one: the area drawn stays within the tolerance's
            // worth of the full surface's.
            Assert.True(ne > 0);
            float drawn = Area(o, quick.AsSpan(0, nq));
            Assert.True(MathF.Abs(drawn - area) <= tol * 2 * (w + h) * 2, $"tolerance {tol}: area {drawn} against {area}");
        }
    }

    /// <summary>The area the triangles cover in the plane (they are wound clockwise); with <paramref name="checkTurn"/>
    /// none may be turned over.</summary>
    static float Area(float[] o, ReadOnlySpan<uint> tris, bool checkTurn = false)
    {
        float sum = 0;
        for (int k = 0; k < tris.Length; k += 3)
        {
            var a = Pos(o, (int)tris[k]); var b = Pos(o, (int)tris[k + 1]); var c = Pos(o, (int)tris[k + 2]);
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (checkTurn) Assert.True(cross <= 1e-6f, "a triangle is turned over");
            sum -= cross / 2;
        }
        return sum;
    }

    /// <summary>Every edge inside the sheet is shared by exactly two triangles and the ones used once run along the
    /// sheet's border: no gap and no point of one triangle on another's side (where the rasterizer can open a crack).</summary>
    static void AssertWatertight(SmoothSurface s, ReadOnlySpan<uint> tris)
    {
        var edges = new Dictionary<(uint, uint), int>();
        for (int k = 0; k < tris.Length; k += 3)
            for (int e = 0; e < 3; e++)
            {
                uint a = tris[k + e], b = tris[k + (e + 1) % 3];
                var key = a < b ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        bool OnBorder(uint v)
        {
            int row = (int)v / s.Width, col = Enumerable.Range(0, s.Width).First(c => s.ColumnToIndex(c) == (int)v % s.Width);
            return row == 0 || row == s.Height - 1 || col == 0 || col == s.Width - 1;
        }
        foreach (var ((a, b), n) in edges)
        {
            Assert.True(n <= 2, $"edge {a}-{b} is used {n} times");
            if (n == 1) Assert.True(OnBorder(a) && OnBorder(b), $"edge {a}-{b} inside the sheet belongs to one triangle only");
        }
    }

    /// <summary>How far (x, y and depth apart) the drawn triangles put any evaluated point of the surface from where the
    /// surface has it: each point is found in the triangle that holds its place on the surface.</summary>
    static (float xy, float z) DrawnError(SmoothSurface s, float[] o, ReadOnlySpan<uint> tris)
    {
        float xy = 0, z = 0;
        for (int k = 0; k < tris.Length; k += 3)
        {
            int ia = (int)tris[k], ib = (int)tris[k + 1], ic = (int)tris[k + 2];
            var a = new Vector2(o[ia * F + 8], o[ia * F + 9]); var b = new Vector2(o[ib * F + 8], o[ib * F + 9]); var c = new Vector2(o[ic * F + 8], o[ic * F + 9]);
            float det = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (MathF.Abs(det) < 1e-12f) continue;
            for (int v = 0; v < s.VertexCount; v++)
            {
                var q = new Vector2(o[v * F + 8], o[v * F + 9]);
                float u = ((q.X - a.X) * (c.Y - a.Y) - (q.Y - a.Y) * (c.X - a.X)) / det;
                float t = ((b.X - a.X) * (q.Y - a.Y) - (b.Y - a.Y) * (q.X - a.X)) / det;
                if (u < -1e-5f || t < -1e-5f || u + t > 1 + 1e-5f) continue;
                var drawn = Pos(o, ia) * (1 - u - t) + Pos(o, ib) * u + Pos(o, ic) * t;
                var d = drawn - Pos(o, v);
                xy = MathF.Max(xy, MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)));
                z = MathF.Max(z, MathF.Abs(d.Z));
            }
        }
        return (xy, z);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]      // flat: blocks everywhere they fit
    [InlineData(0.4f, 0f, 0f)]    // a bulge in the plane: blocks only away from it
    [InlineData(0f, 0.6f, 0f)]    // a dent in depth: the plane stays flat, the blocks avoid the dent
    [InlineData(0.25f, 0.3f, 0f)]
    [InlineData(0f, 0f, 0.05f)]   // a long gentle wave: every cell is flat, a large block would not be
    public void Where_only_the_outline_counts_flat_blocks_are_drawn_as_one_without_cracks_and_within_the_tolerance(float bulge, float dent, float wave)
    {
        const int w = 21, h = 19, d = 3;
        const float tol = 0.01f;
        var (p, uv) = Lattice(w, h, (x, y) => -dent * MathF.Exp(-((x - 6) * (x - 6) + (y - 9) * (y - 9)) / 3f));
        for (int i = 0; i < p.Length; i++)
        {
            var q = new Vector2(p[i].X - 14, p[i].Y - 8);
            float f = MathF.Exp(-q.LengthSquared() / 3f) * bulge;
            p[i].X += q.X * f + wave * MathF.Sin(p[i].Y * 0.35f); p[i].Y += q.Y * f;
        }
        var s = new SmoothSurface(w, h, d);
        var o = new float[s.VertexCount * F];
        s.Evaluate(default, p, 1f, default, uv, o);
        var idx = new uint[s.MaxAdaptiveIndexCount];
        int n = s.WriteAdaptiveTriangles(o, idx, tol, float.PositiveInfinity, float.PositiveInfinity);
        var tris = idx.AsSpan(0, n);
        Assert.True(s.MergedBlocks > 0);
        int cellsOneByOne = 2 * ((w - 1) * (h - 1) - s.DenseCells) + 2 * d * d * s.DenseCells;
        Assert.True(n / 3 < cellsOneByOne, $"{n / 3} triangles, {cellsOneByOne} drawing the cells one by one");
        if (bulge == 0 && dent == 0) Assert.Equal(0, s.DenseCells);
        AssertWatertight(s, tris);
        var full = new uint[s.TriangleIndexCount];
        s.WriteTriangles(full);
        float area = Area(o, full), drawnArea = Area(o, tris, checkTurn: true);
        Assert.True(MathF.Abs(drawnArea - area) <= tol * 2 * (w + h) * 2, $"area {drawnArea} against {area}");
        var (xy, z) = DrawnError(s, o, tris);
        Assert.True(xy <= tol, $"a point is drawn {xy} away in the plane");
        // Depth is only held to the tolerance inside blocks; a single flat cell draws it straight as before.
        if (bulge == 0 && dent == 0 && wave == 0) Assert.True(z <= tol, $"a point is drawn {z} away in depth");
    }

    [Fact]
    public void With_normal_or_texture_tolerances_no_blocks_are_merged()
    {
        var (p, uv) = Lattice(21, 19, (_, _) => 0f);
        var s = new SmoothSurface(21, 19, 3);
        var o = new float[s.VertexCount * F];
        s.Evaluate(default, p, 1f, default, uv, o);
        var idx = new uint[s.MaxAdaptiveIndexCount];
        Assert.Equal(6 * 20 * 18, s.WriteAdaptiveTriangles(o, idx, 0.01f, 0.01f, 0.001f));
        Assert.Equal(0, s.MergedBlocks);
    }

    /// <summary>The surface straight from its definition, in double precision: per output point the 4 × 4 lattice
    /// points around its cell (continued in a straight line beyond the lattice's edges) weighted by the Catmull–Rom
    /// weights along x and y, the normal from the derivatives along y and x, turned towards the viewer.</summary>
    static double[] Reference(int w, int h, int d, Vector3[] pos, Vector2[] uv)
    {
        int W = (w - 1) * d + 1, H = (h - 1) * d + 1;
        double P(int x, int y, int ch)
        {
            // Straight continuation: p(−1) = 2p(0) − p(1), p(n − 1 + k) = p(n − 1) + k·(p(n − 1) − p(n − 2)).
            if (x < 0) return 2 * P(0, y, ch) - P(1, y, ch);
            if (x > w - 1) return P(w - 1, y, ch) + (x - (w - 1)) * (P(w - 1, y, ch) - P(w - 2, y, ch));
            if (y < 0) return 2 * P(x, 0, ch) - P(x, 1, ch);
            if (y > h - 1) return P(x, h - 1, ch) + (y - (h - 1)) * (P(x, h - 1, ch) - P(x, h - 2, ch));
            int i = y * w + x;
            return ch switch { 0 => pos[i].X, 1 => pos[i].Y, 2 => pos[i].Z, 3 => uv[i].X, _ => uv[i].Y };
        }
        static (double[] v, double[] dv) Weights(double t) => (
            new[] { 0.5 * (-t * t * t + 2 * t * t - t), 0.5 * (3 * t * t * t - 5 * t * t + 2), 0.5 * (-3 * t * t * t + 4 * t * t + t), 0.5 * (t * t * t - t * t) },
            new[] { 0.5 * (-3 * t * t + 4 * t - 1), 0.5 * (9 * t * t - 10 * t), 0.5 * (-9 * t * t + 8 * t + 1), 0.5 * (3 * t * t - 2 * t) });
        var o = new double[W * H * F];
        for (int row = 0; row < H; row++)
            for (int col = 0; col < W; col++)
            {
                int cx = Math.Min(col / d, w - 1), cy = Math.Min(row / d, h - 1);
                var (wx, dwx) = Weights((col - cx * d) / (double)d);
                var (wy, dwy) = Weights((row - cy * d) / (double)d);
                var val = new double[5]; var ux = new double[3]; var uy = new double[3];
                for (int b = 0; b < 4; b++)
                    for (int a = 0; a < 4; a++)
                        for (int ch = 0; ch < 5; ch++)
                        {
                            double p = P(cx - 1 + a, cy - 1 + b, ch);
                            val[ch] += wx[a] * wy[b] * p;
                            if (ch < 3) { ux[ch] += dwx[a] * wy[b] * p; uy[ch] += wx[a] * dwy[b] * p; }
                        }
                double nx = uy[1] * ux[2] - uy[2] * ux[1], ny = uy[2] * ux[0] - uy[0] * ux[2], nz = -Math.Abs(uy[0] * ux[1] - uy[1] * ux[0]);
                double len = Math.Sqrt(nx * nx + ny * ny + nz * nz);
                int k = (row * W + col) * F;
                o[k] = val[0]; o[k + 1] = val[1]; o[k + 2] = val[2];
                o[k + 3] = nx / len; o[k + 4] = ny / len; o[k + 5] = nz / len;
                o[k + 6] = val[3]; o[k + 7] = val[4];
                o[k + 8] = (col + 0.5) / W; o[k + 9] = (row + 0.5) / H;
            }
        return o;
    }

    /// <summary>A sheet of 0.25-unit cells bent in the plane and in depth by a few waves (the shape the slime takes
    /// under the fingers, without folding over), and a second shape moved a little from it.</summary>
    static (Vector3[] a, Vector2[] uvA, Vector3[] b, Vector2[] uvB) Bent(int w, int h)
    {
        var a = new Vector3[w * h]; var b = new Vector3[w * h];
        var uvA = new Vector2[w * h]; var uvB = new Vector2[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float px = 0.25f * x - 4, py = 0.25f * y - 8;
                var p = new Vector3(px + 0.06f * MathF.Sin(py * 1.3f + px), py + 0.05f * MathF.Cos(px * 1.7f),
                    -0.4f * MathF.Exp(-((px - 1) * (px - 1) + (py + 2) * (py + 2)) / 2f) + 0.1f * MathF.Sin(px * 2 + py));
                int i = y * w + x;
                a[i] = p; b[i] = p + new Vector3(0.03f * MathF.Cos(py), -0.02f, 0.05f * MathF.Sin(px + py));
                uvA[i] = new Vector2(x / (w - 1f), y / (h - 1f)); uvB[i] = uvA[i] + new Vector2(0.01f, 0.02f * MathF.Sin(x));
            }
        return (a, uvA, b, uvB);
    }

    [Theory]
    [InlineData(2, 2, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(7, 5, 3)]   // rows narrower than a vector of points
    [InlineData(8, 3, 3)]   // exactly one vector
    [InlineData(9, 6, 4)]
    [InlineData(13, 11, 3)]
    [InlineData(17, 4, 5)]
    [InlineData(41, 82, 3)] // the slime's lattice
    [InlineData(41, 82, 2)]
    [InlineData(41, 82, 4)]
    public void The_surface_and_its_texels_are_its_patches_evaluated_point_by_point(int w, int h, int d)
    {
        var (a, uvA, b, uvB) = Bent(w, h);
        const float t = 0.3f;
        var mix = new Vector3[a.Length]; var mixUv = new Vector2[a.Length];
        for (int i = 0; i < a.Length; i++) { mix[i] = Vector3.Lerp(a[i], b[i], t); mixUv[i] = Vector2.Lerp(uvA[i], uvB[i], t); }
        var s = new SmoothSurface(w, h, d);
        // Longer buffers than needed, filled with a marker: every float of the surface is written and nothing beyond it.
        var o = Enumerable.Repeat(float.NaN, s.VertexCount * F + 37).ToArray();
        var tex = Enumerable.Repeat(float.NaN, s.VertexCount * 4 + 37).ToArray();
        s.Evaluate(a, b, t, uvA, uvB, o, tex);
        var want = Reference(w, h, d, mix, mixUv);
        for (int row = 0; row < s.Height; row++)
            for (int col = 0; col < s.Width; col++)
            {
                int k = s.VertexIndex(col, row) * F, r = (row * s.Width + col) * F;
                for (int f = 0; f < F; f++)
                    Assert.True(Math.Abs(o[k + f] - want[r + f]) <= 1e-5, $"column {col}, row {row}, float {f}: {o[k + f]}, not {want[r + f]}");
                int q = (row * s.Width + col) * 4;
                Assert.Equal(o[k + 3], tex[q]); Assert.Equal(o[k + 4], tex[q + 1]);
                Assert.Equal(o[k + 6], tex[q + 2]); Assert.Equal(o[k + 7], tex[q + 3]);
            }
        Assert.All(o.AsSpan(s.VertexCount * F).ToArray(), v => Assert.True(float.IsNaN(v), "a float beyond the vertices was written"));
        Assert.All(tex.AsSpan(s.VertexCount * 4).ToArray(), v => Assert.True(float.IsNaN(v), "a float beyond the texels was written"));
        // Without texture coordinates they are zero.
        s.Evaluate(a, b, t, default, default, o);
        for (int k = 0; k < s.VertexCount; k++) Assert.Equal(Vector2.Zero, UV(o, k));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    public void At_every_density_the_adaptive_triangles_cover_the_sheet_without_cracks_and_within_the_tolerance(int d)
    {
        // A bulge by the right edge (where a row of cells ends part way into a vector of cells) and a dent.
        const int w = 21, h = 19;
        const float tol = 0.01f;
        var (p, uv) = Lattice(w, h, (x, y) => -0.5f * MathF.Exp(-((x - 5) * (x - 5) + (y - 12) * (y - 12)) / 3f));
        Bulge(p, new Vector2(18, 6), 3f, 0.3f);
        var s = new SmoothSurface(w, h, d);
        var o = new float[s.VertexCount * F];
        s.Evaluate(default, p, 1f, default, uv, o);
        var full = new uint[s.TriangleIndexCount];
        s.WriteTriangles(full);
        float area = Area(o, full);
        var idx = new uint[s.MaxAdaptiveIndexCount];
        foreach (bool outlineOnly in new[] { true, false })
        {
            int n = outlineOnly ? s.WriteAdaptiveTriangles(o, idx, tol, float.PositiveInfinity, float.PositiveInfinity)
                : s.WriteAdaptiveTriangles(o, idx, tol, 1e9f, 1e9f);
            var tris = idx.AsSpan(0, n);
            Assert.InRange(s.DenseCells, 1, (w - 1) * (h - 1) - 1);
            AssertWatertight(s, tris);
            Assert.True(MathF.Abs(Area(o, tris, checkTurn: true) - area) <= tol * 2 * (w + h) * 2);
            // The cells the exact test draws flat are held to the tolerance against the blend of their corners, not
            // against their two triangles, so only the outline's triangles are held to it here.
            if (!outlineOnly) continue;
            var (xy, _) = DrawnError(s, o, tris);
            Assert.True(xy <= tol, $"a point is drawn {xy} away in the plane");
        }
    }

    [Fact]
    public void Evaluating_allocates_nothing()
    {
        var (p, uv) = Lattice(41, 82, (x, y) => MathF.Sin(x * 0.3f) * MathF.Cos(y * 0.2f));
        var s = new SmoothSurface(41, 82, 3);
        var o = new float[s.VertexCount * F];
        var idx = new uint[s.MaxAdaptiveIndexCount];
        var tex = new float[s.VertexCount * 4];
        s.Evaluate(p, p, 0.5f, uv, uv, o);
        s.WriteAdaptiveTriangles(o, idx, 0.01f, 0.05f, 0.001f);
        s.WriteSurfaceTexels(o, tex);
        // Past the runtime's recompiling of hot methods first, which may allocate a little on this thread once.
        for (int k = 0; k < 40; k++)
        {
            s.Evaluate(p, p, 0.5f, uv, uv, o, tex);
            s.WriteAdaptiveTriangles(o, idx, 0.01f, float.PositiveInfinity, float.PositiveInfinity);
            s.WriteSurfaceTexels(o, tex);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 5; k++)
        {
            s.Evaluate(p, p, 0.5f, uv, uv, o, tex);
            s.WriteAdaptiveTriangles(o, idx, 0.01f, float.PositiveInfinity, float.PositiveInfinity);
            s.WriteSurfaceTexels(o, tex);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
