using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Gloop.Game.Simulation;

// The touch: every finger's path over the lattice, the per-vertex touch and fold protection.
public sealed partial class SlimeSheet
{
    bool _nanFingerLogged, _touchErrorLogged;
    /// <summary>Per finger sub-step: the vertices in reach, in visiting order, and their weights.</summary>
    internal int[] _touchIndex = Array.Empty<int>();
    internal float[] _touchWeight = Array.Empty<float>();
    /// <summary>The lifting finger being worked kicked at least one vertex.</summary>
    bool _liftKicked;

    /// <summary>Every finger of this frame, in order, drags, presses and pins the lattice near its path.</summary>
    public void Touch(ReadOnlySpan<SheetFinger> fingers)
    {
        isFingerActive = false;
        try
        {
            for (int k = 0; k < fingers.Length; k++) OneFinger(fingers[k]);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Touching the sheet failed");
        }
    }

    /// <summary>One finger: its move from <see cref="SheetFinger.last"/> to <see cref="SheetFinger.current"/> in up to
    /// five sub-steps, each a sweep over the interior.</summary>
    public void OneFinger(in SheetFinger finger)
    {
        Vector3 last = finger.last, cur = finger.current;
        Vector3 delta = cur - last;
        float moved = delta.Length();
        if (!float.IsFinite(moved))
        {
            if (!_nanFingerLogged) { Log.Error($"Finger {finger.index} has no valid screen position; it is ignored"); _nanFingerLogged = true; }
            return;
        }

        // Activity (never for the demonstration hand), then the listeners: sound, onboarding.
        if (finger.countsAsPlay && moved > 0.05f) isFingerActive = true;
        MovedBy?.Invoke(finger, moved);
        _liftKicked = false;
        TouchPath(finger.up, last, delta, moved);
        if (finger.up) FingerLifted?.Invoke(finger, _liftKicked);
    }

    void TouchPath(bool lifting, Vector3 last, Vector3 delta, float moved)
    {
        // Each finger starts from the previous finger's result.
        SwapBuffers();

        // Up to five sub-steps, each a full sweep over the interior.
        int n = SubSteps(moved);
        int xStart, xEnd, xStep, yStart, yEnd, yStep;
        if (delta.X > 0) { xStart = xmax - 2; xEnd = 0; xStep = -1; } else { xStart = 1; xEnd = xmax - 1; xStep = 1; }
        if (delta.Y > 0) { yStart = ymax - 2; yEnd = 0; yStep = -1; } else { yStart = 1; yEnd = ymax - 1; yStep = 1; }
        float r2 = fingerRadius * fingerRadius;
        // Vertices whose weight is surely at most 0.25 are only copied by the touch: w ≤ 0.25 exactly when
        // √q ≥ 1 − (0.5 − ln 3 / 9) / (fingerStrength + 1); with a margin far above rounding they are skipped.
        float reach2 = r2;
        if (fingerStrength + 1f > 0f)
        {
            float t = 1f - (0.5f - MathF.Log(3f) / 9f) / (fingerStrength + 1f) + 1e-3f;
            if (t > 0f && t < 1f) reach2 = t * t * r2;
        }
        var prev = prevPos; var next = newPos;
        if (_touchIndex.Length < prev.Length) { _touchIndex = new int[prev.Length]; _touchWeight = new float[prev.Length]; }
        for (int s = 0; s < n; s++)
        {
            float h = (float)s / n;
            Vector3 f = last + h * delta;
            // A vertex out of reach keeps its position; copying the whole buffer first gives that result for
            // all of them at once, and the sweep below only works on the vertices the finger can reach.
            Array.Copy(prev, next, next.Length);
            // The weights depend only on the planar positions in prevPos, which no touch changes, so they are
            // worked out first for every vertex in reach (in visiting order) in a tight loop whose exponentials
            // overlap; the touches then run in the same order with those weights.
            int count = GatherTouches(f, reach2, xStart, xEnd, xStep, yStart, yEnd, yStep);
            int k = 0;
            while (k < count)
            {
                try
                {
                    TouchRun(lifting, ref k, count, delta);
                }
                catch (Exception e)
                {
                    // As for a single touch: the vertex that failed is logged and left, the others go on.
                    if (!_touchErrorLogged) { Log.Exception(e, "Touching along a finger's path failed"); _touchErrorLogged = true; }
                    k++;
                }
            }
        }
    }

    /// <summary>The touches of the listed vertices from position at on, in order (an exception leaves the failing
    /// vertex's position in the list in at). The common touch (a held finger, a
    /// vertex that is no bubble, no fold protection) is worked out here in one loop without calls; everything else
    /// goes through <see cref="TouchVertex"/>.</summary>
    /// <summary>When false every touch goes through <see cref="TouchVertex"/> (the reference for the loop above).</summary>
    internal bool fastTouches = true;

    void TouchRun(bool lifting, ref int at, int count, Vector3 delta)
    {
        var prev = prevPos; var next = newPos; var vd = vecData;
        var touchIndex = _touchIndex; var touchWeight = _touchWeight;
        int w = xmax, n = prev.Length;
        bool plain = fastTouches && !lifting && (int)flipProtectionLevel < 50;
        bool pin = isFixedDuringSwipe;
        float limX = relativeMovementConstraint * xSize, limY = relativeMovementConstraint * ySize;
        float press = fingerPressStrength;
        float mx = delta.X, my = delta.Y;
        for (int k = at; k < count; k++)
        {
            at = k;
            int i = touchIndex[k];
            float wt = touchWeight[k];
            var d = vd[i];
            if (!plain || d.childBubbles != null || d.isBubble || (uint)(i - w - 1) >= (uint)(n - 2 * w - 2))
            {
                TouchVertex(lifting, i, prev[i], delta, wt);
                continue;
            }
            d.isCurFixed = pin;
            ref Vector3 pos = ref prev[i];
            ref Vector3 R = ref prev[i + 1];
            ref Vector3 L = ref prev[i - 1];
            ref Vector3 U = ref prev[i + w];
            ref Vector3 D = ref prev[i - w];
            next[i] = DragAndPress(pos, R, L, U, D, wt, mx, my, limX, limY, press);
        }
        at = count;
    }

    /// <summary>Lists the vertices the finger point f reaches with a weight above 0.25, in visiting order, with their
    /// weights (in _touchIndex and _touchWeight); returns how many. The reach test runs first over the whole
    /// interior in a loop without calls, then the weights of the vertices in reach, so that the exponential's call
    /// does not make every loop variable go through memory.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal int GatherTouches(Vector3 f, float reach2, int xStart, int xEnd, int xStep, int yStart, int yEnd, int yStep)
    {
        var prev = prevPos;
        var touchIndex = _touchIndex;
        var touchWeight = _touchWeight;
        int w = xmax;
        float fx = f.X, fy = f.Y;
        float r2 = fingerRadius * fingerRadius;
        int inReach = 0;
        // The wide test reads eight vertices at a time without bounds checks, so only on a buffer that holds the
        // whole lattice.
        if (wideReach && Avx2.IsSupported && w >= 10 && prev.Length == w * ymax)
            return WeighTouches(GatherInReachWide(fx, fy, reach2, r2, xStep, yStart, yEnd, yStep));
        for (int y = yStart; y != yEnd; y += yStep)
        {
            int row = y * w;
            for (int x = xStart; x != xEnd; x += xStep)
            {
                int i = row + x;
                ref Vector3 p = ref prev[i];
                float dx = p.X - fx, dy = p.Y - fy;
                // Out of reach: the touch would only copy the vertex (done for all of them before).
                if (dx * dx + dy * dy > reach2) continue;
                touchIndex[inReach] = i;
                // q of the weight: the squared planar distance over the squared finger radius.
                touchWeight[inReach] = (dx * dx + dy * dy) / r2;
                inReach++;
            }
        }
        return WeighTouches(inReach);
    }

    /// <summary>When false the reach test goes vertex by vertex (the reference for the wide test).</summary>
    internal bool wideReach = true;

    /// <summary>The reach test eight vertices at a time: per row a bit per column in reach, then the vertices of the
    /// set bits in visiting order (the same test and the same q as the one-by-one loop).</summary>
    int GatherInReachWide(float fx, float fy, float reach2, float r2, int xStep, int yStart, int yEnd, int yStep)
    {
        var prev = prevPos;
        var touchIndex = _touchIndex;
        var touchWeight = _touchWeight;
        int w = xmax;
        int words = (w + 63) / 64;
        Span<ulong> bits = stackalloc ulong[words];
        var vfx = Vector256.Create(fx);
        var vfy = Vector256.Create(fy);
        var vreach = Vector256.Create(reach2);
        // Eight vertices are 24 floats in three vectors; x of vertex k sits at float 3k, y at 3k + 1.
        var px0 = Vector256.Create(0, 3, 6, 0, 0, 0, 0, 0);
        var px1 = Vector256.Create(0, 0, 0, 1, 4, 7, 0, 0);
        var px2 = Vector256.Create(0, 0, 0, 0, 0, 0, 2, 5);
        var py0 = Vector256.Create(1, 4, 7, 0, 0, 0, 0, 0);
        var py1 = Vector256.Create(0, 0, 0, 2, 5, 0, 0, 0);
        var py2 = Vector256.Create(0, 0, 0, 0, 0, 0, 3, 6);
        ref float f0 = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(prev));
        int last = w - 9;    // first column of the last chunk of eight (columns 1 … w − 2 are visited)
        int inReach = 0;
        for (int y = yStart; y != yEnd; y += yStep)
        {
            int row = y * w;
            bits.Clear();
            for (int c = 1; ; c += 8)
            {
                int c0 = Math.Min(c, last);
                // Vertices row + c0 … row + c0 + 7 lie inside the array (the row ends with its border vertex).
                nuint at = (nuint)(3 * (row + c0));
                var v0 = Vector256.LoadUnsafe(ref f0, at);
                var v1 = Vector256.LoadUnsafe(ref f0, at + 8);
                var v2 = Vector256.LoadUnsafe(ref f0, at + 16);
                var x = Avx.Blend(Avx.Blend(Avx2.PermuteVar8x32(v0, px0), Avx2.PermuteVar8x32(v1, px1), 0b0011_1000), Avx2.PermuteVar8x32(v2, px2), 0b1100_0000);
                var yv = Avx.Blend(Avx.Blend(Avx2.PermuteVar8x32(v0, py0), Avx2.PermuteVar8x32(v1, py1), 0b0001_1000), Avx2.PermuteVar8x32(v2, py2), 0b1110_0000);
                var dx = x - vfx;
                var dy = yv - vfy;
                // Out of reach exactly when the sum is above reach2 (a NaN sum stays in, as one by one).
                uint outOf = Vector256.GreaterThan(dx * dx + dy * dy, vreach).ExtractMostSignificantBits();
                ulong inMask = ~outOf & 0xFFu;
                int word = c0 >> 6, shift = c0 & 63;
                bits[word] |= inMask << shift;
                if (shift > 56 && word + 1 < words) bits[word + 1] |= inMask >> (64 - shift);
                if (c0 == last) break;
            }
            if (xStep > 0)
            {
                for (int wd = 0; wd < words; wd++)
                {
                    ulong b = bits[wd];
                    while (b != 0)
                    {
                        int col = wd * 64 + BitOperations.TrailingZeroCount(b);
                        b &= b - 1;
                        AddInReach(prev, row + col, fx, fy, r2, touchIndex, touchWeight, ref inReach);
                    }
                }
            }
            else
            {
                for (int wd = words - 1; wd >= 0; wd--)
                {
                    ulong b = bits[wd];
                    while (b != 0)
                    {
                        int bit = 63 - BitOperations.LeadingZeroCount(b);
                        b &= ~(1UL << bit);
                        AddInReach(prev, row + wd * 64 + bit, fx, fy, r2, touchIndex, touchWeight, ref inReach);
                    }
                }
            }
        }
        return inReach;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void AddInReach(Vector3[] prev, int i, float fx, float fy, float r2, int[] touchIndex, float[] touchWeight, ref int inReach)
    {
        ref Vector3 p = ref prev[i];
        float dx = p.X - fx, dy = p.Y - fy;
        touchIndex[inReach] = i;
        touchWeight[inReach] = (dx * dx + dy * dy) / r2;
        inReach++;
    }

    /// <summary>Turns the listed q values of the vertices in reach into weights, keeping (in order) those above 0.25;
    /// returns how many.</summary>
    int WeighTouches(int inReach)
    {
        var touchIndex = _touchIndex;
        var touchWeight = _touchWeight;
        float strength = fingerStrength + 1f;
        int count = 0;
        for (int k = 0; k < inReach; k++)
        {
            float q = touchWeight[k];
            // Beyond the radius, or no reach at all (q not a number).
            if (!(q <= 1f)) continue;
            float wt = WeightOf(q, strength);
            // A weight of at most 0.25 (or none) only copies the vertex.
            if (!(wt > 0.25f)) continue;
            touchIndex[count] = touchIndex[k];
            touchWeight[count] = wt;
            count++;
        }
        return count;
    }

    /// <summary>Sub-steps of a finger that moved this far: one per 0.4 units, at least one and at most five.</summary>
    internal static int SubSteps(float moved) => Math.Clamp((int)MathF.Ceiling(moved / 0.4f), 1, 5);

    /// <summary>Deforms one vertex: drag, press, pin, fold protection; a lifting finger kicks it in depth.
    /// pos is the vertex in prevPos, fingerPos the finger point of the sub-step, fingerDistance the finger's move.</summary>
    public void CalculateFingerTouch(bool lifting, int i, Vector3 pos, Vector3 fingerPos, Vector3 fingerDistance)
    {
        float w;
        try
        {
            w = TouchWeight(pos, fingerPos);
        }
        catch (Exception e)
        {
            if (!_touchErrorLogged) { Log.Exception(e, "Touching a vertex failed"); _touchErrorLogged = true; }
            return;
        }
        if (!(w > 0.25f))
        {
            // Out of reach, too weak, or no reach at all (a NaN weight from a finger radius of 0).
            try { newPos[i] = prevPos[i]; }
            catch (Exception e) { if (!_touchErrorLogged) { Log.Exception(e, "Touching a vertex failed"); _touchErrorLogged = true; } }
            return;
        }
        TouchVertex(lifting, i, pos, fingerDistance, w);
    }

    /// <summary>The finger's weight at a vertex: 1 / (1 + e^(−9·((1 − √q)·(fingerStrength + 1) − 0.5))) with q the
    /// squared planar distance over the squared finger radius; 0 beyond the radius (q &gt; 1, or q not a number).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    float TouchWeight(Vector3 pos, Vector3 fingerPos)
    {
        float dx = pos.X - fingerPos.X, dy = pos.Y - fingerPos.Y;
        float q = (dx * dx + dy * dy) / (fingerRadius * fingerRadius);
        if (!(q <= 1f)) return 0f;
        return WeightOf(q, fingerStrength + 1f);
    }

    /// <summary>1 / (1 + e^(−9·((1 − √q)·strength − 0.5))), strength being fingerStrength + 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float WeightOf(float q, float strength) => 1f / (1f + MathF.Exp(-9f * ((1f - MathF.Sqrt(q)) * strength - 0.5f)));

    /// <summary>The drag (undone when it would tear the vertex from a neighbour) and the press (also when the drag
    /// was undone) of a vertex at pos with weight w, the finger having moved (mx, my); R, L, U, D its neighbours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 DragAndPress(in Vector3 pos, in Vector3 R, in Vector3 L, in Vector3 U, in Vector3 D, float w,
        float mx, float my, float limX, float limY, float press)
    {
        float px = pos.X + w * mx;
        float py = pos.Y + w * my;
        if (FartherThan(px, py, R, limX) || FartherThan(px, py, L, limX) || FartherThan(px, py, U, limY) || FartherThan(px, py, D, limY))
        {
            px = pos.X; py = pos.Y;
        }
        float a = (0.5f * w + 0.5f) * 3.4f * press;
        float b = pos.Z + w * press;
        float t = press > 0 ? MathF.Min(a, b) : MathF.Max(a, b);
        float pz = (R.Z + L.Z + U.Z + D.Z + 6f * (t + 0.7f * (pos.Z - t))) / 10f;
        return new Vector3(px, py, pz);
    }

    /// <summary>The touch of a vertex in reach with weight w &gt; 0.25: lift kick, bubble pop, or drag, press, pin
    /// and fold protection.</summary>
    void TouchVertex(bool lifting, int i, Vector3 pos, Vector3 fingerDistance, float w)
    {
        try
        {
            var prev = prevPos;
            var vd = vecData[i];
            if (lifting)
            {
                newPos[i] = prev[i];
                vd.velocity.Z += currentPhysicsSpeed * -2f * materialStickiness;
                _liftKicked = true;
                return;
            }
            if (vd.childBubbles != null)
            {
                PopBubble(i);
                // The popped centre lies flat at once, in both buffers, so it never leaves a spike.
                prev[i].Z = 0;
                newPos[i] = prev[i];
                return;
            }
            if (vd.isBubble) { newPos[i] = prev[i]; return; }

            vd.isCurFixed = isFixedDuringSwipe;

            ref Vector3 R = ref prev[i + 1];
            ref Vector3 L = ref prev[i - 1];
            ref Vector3 U = ref prev[i + xmax];
            ref Vector3 D = ref prev[i - xmax];

            float limX = relativeMovementConstraint * xSize, limY = relativeMovementConstraint * ySize;
            var p = DragAndPress(pos, R, L, U, D, w, fingerDistance.X, fingerDistance.Y, limX, limY, fingerPressStrength);

            // Fold protection.
            int level = (int)flipProtectionLevel;
            if (level >= 50)
            {
                Vector3 UR = prev[i + xmax + 1], DL = prev[i - xmax - 1];
                if (level <= 75)
                {
                    p = HandleTriangleFlip(pos, p, R, D);
                    p = HandleTriangleFlip(pos, p, D, DL);
                    p = HandleTriangleFlip(pos, p, DL, L);
                    p = HandleTriangleFlip(pos, p, L, U);
                    p = HandleTriangleFlip(pos, p, U, UR);
                    p = HandleTriangleFlip(pos, p, UR, R);
                }
                if (level >= 75)
                {
                    if (Folds(p, R, D) || Folds(p, D, DL) || Folds(p, DL, L) || Folds(p, L, U) || Folds(p, U, UR) || Folds(p, UR, R))
                        p = pos;
                }
            }

            newPos[i] = p;
        }
        catch (Exception e)
        {
            if (!_touchErrorLogged) { Log.Exception(e, "Touching a vertex failed"); _touchErrorLogged = true; }
        }
    }

    internal static float Planar(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Exactly Planar(a, b) &gt; lim, mostly without the square root: the rounded root of s exceeds lim only
    /// when s exceeds lim² (rounding never crosses lim), and surely does when s is above lim² by more than four units
    /// in the last place of lim; only the thin band between them takes the root.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool FartherThan(Vector3 a, Vector3 b, float lim) => FartherThan(a.X, a.Y, b, lim);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool FartherThan(float ax, float ay, in Vector3 b, float lim)
    {
        float dx = ax - b.X, dy = ay - b.Y;
        float s = dx * dx + dy * dy;
        if (lim > 0f && lim < float.MaxValue)
        {
            double l2 = (double)lim * lim;
            if (s <= l2) return false;
            if (s > l2 * (1 + 1e-6)) return true;
        }
        return MathF.Sqrt(s) > lim;
    }

    /// <summary>The triangle (p, A, B) is turned over when the planar cross product is positive.</summary>
    static bool Folds(Vector3 p, Vector3 A, Vector3 B)
        => (A.X - p.X) * (B.Y - p.Y) - (A.Y - p.Y) * (B.X - p.X) > 0;

    /// <summary>Gives a2 pulled back so that the move from a1 does not cross the line through b1 and b2 (planar; z of a2 kept).</summary>
    public static Vector3 HandleTriangleFlip(Vector3 a1, Vector3 a2, Vector3 b1, Vector3 b2)
    {
        float den = (a1.X - a2.X) * (b1.Y - b2.Y) - (a1.Y - a2.Y) * (b1.X - b2.X);
        if (den == 0) return a2;
        float c = a1.X * a2.Y - a1.Y * a2.X;
        float e = b1.X * b2.Y - b1.Y * b2.X;
        float px = (c * (b1.X - b2.X) - (a1.X - a2.X) * e) / den;
        float py = (c * (b1.Y - b2.Y) - (a1.Y - a2.Y) * e) / den;
        bool onMove;
        if (a2.X != a1.X)
            onMove = a2.X > a1.X ? a1.X <= px && px < a2.X : a2.X < px && px <= a1.X;
        else
            onMove = a2.Y > a1.Y ? a1.Y <= py && py < a2.Y : a2.Y < py && py <= a1.Y;
        if (!onMove) return a2;
        return new Vector3(a1.X + 0.9f * (px - a1.X), a1.Y + 0.9f * (py - a1.Y), a2.Z);
    }
}
