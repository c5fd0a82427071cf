using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Gloop.Game.Simulation;

// The spring sweep run from a precomputed schedule.
//
// The sweep is one long sequence of spring visits, and every visit reads and writes only its two end vertices. Two
// visits that share no vertex may therefore run in either order without changing a single bit of the result, as
// long as every vertex still sees its own visits in the sweep's order. The schedule gives each visit a level: one
// more than the highest level of the earlier visits that touch either of its ends. Running the visits level by
// level keeps each vertex's visits in order, and the visits of one level are independent of each other. On the
// default 41 × 82 lattice the 19,439 visits fall into about 800 levels of 24 visits on average.
//
// Each level is cut into groups of four visits (the last group of a level is filled up with visits of a spare
// vertex that never moves), and a group's four square roots and divisions are taken together in vector lanes.
// Every lane does exactly the arithmetic of the written-out formula, in the same order, so the result is the
// plain sweep's bit for bit. The visits work on padded four-float copies of the positions and velocities.
public sealed partial class SlimeSheet
{
    /// <summary>The scheduled visits, four per group: the vertex that stores the spring, its other end, rest
    /// length and strength.</summary>
    int[] _visitFrom = Array.Empty<int>();
    int[] _visitTo = Array.Empty<int>();
    float[] _visitRest = Array.Empty<float>();
    float[] _visitStrength = Array.Empty<float>();
    /// <summary>The vertex table, the number of springs and the spring change count the schedule was built from.</summary>
    VectorData[]? _schedFor;
    int _schedSpringCount = -1;
    int _schedChanges;

    /// <summary>Per sweep: how each vertex takes a correction (0 free, 1 pinned bubble: plane only, 2 not at all),
    /// and four-float copies of the positions and velocities; one spare entry at the end for the filler visits.</summary>
    byte[] _relaxMode = Array.Empty<byte>();
    /// <summary>Position of vertex i at 2i, its velocity at 2i + 1 (one cache line holds two whole vertices).</summary>
    Vector128<float>[] _relaxState = Array.Empty<Vector128<float>>();

    /// <summary>Builds the schedule from the springs as they stand, in the sweep's centre-out order.</summary>
    internal void BuildSpringSchedule()
    {
        var vd = vecData;
        int n = vd.Length;
        _schedFor = null;
        if (n == 0 || n != xmax * ymax) return;
        int changesAtStart = Volatile.Read(ref Constraint.changes);
        int total = 0, active = 0;
        for (int i = 0; i < n; i++)
        {
            total += vd[i].constraints.Count;
            foreach (var c in vd[i].constraints) if (c.isActive) active++;
        }

        var visits = new Constraint[active];
        var from = new int[active];
        var level = new int[active];
        var last = new int[n];
        int k = 0, depth = 0;
        for (int r = 0; r < ymax; r++)
        {
            int rowStart = CentreOut(r, ymid) * xmax;
            for (int l = 0; l < xmax; l++)
            {
                int i = rowStart + CentreOut(l, xmid);
                foreach (var c in vd[i].constraints)
                {
                    if (!c.isActive) continue;
                    int j = c.i;
                    if ((uint)j >= (uint)n) return; // a spring into nowhere: the plain sweep reports it
                    int lv = Math.Max(last[i], last[j]) + 1;
                    last[i] = lv; last[j] = lv;
                    if (lv > depth) depth = lv;
                    visits[k] = c; from[k] = i; level[k] = lv;
                    k++;
                }
            }
        }

        // Levels 1 … depth, each rounded up to whole groups of four; a stable counting sort keeps the sweep's order
        // within a level.
        var size = new int[depth + 1];
        for (int m = 0; m < active; m++) size[level[m]]++;
        var start = new int[depth + 2];
        for (int lv = 1; lv <= depth; lv++) start[lv + 1] = start[lv] + (size[lv] + 3) / 4 * 4;
        int slots = start[depth + 1];
        var vFrom = new int[slots];
        var vTo = new int[slots];
        var vRest = new float[slots];
        var vStrength = new float[slots];
        Array.Fill(vFrom, n);
        Array.Fill(vTo, n);
        var at = (int[])start.Clone();
        for (int m = 0; m < active; m++)
        {
            int s = at[level[m]]++;
            var c = visits[m];
            vFrom[s] = from[m];
            vTo[s] = c.i;
            vRest[s] = c.restDistance;
            vStrength[s] = c.strength;
        }

        _visitFrom = vFrom;
        _visitTo = vTo;
        _visitRest = vRest;
        _visitStrength = vStrength;
        _schedSpringCount = total;
        _schedChanges = changesAtStart;
        _schedFor = vd;
        if (_relaxMode.Length != n + 1)
        {
            _relaxMode = new byte[n + 1];
            _relaxState = new Vector128<float>[2 * (n + 1)];
        }
        _relaxMode[n] = 2;
    }

    /// <summary>Makes sure the schedule fits the lattice and springs as they stand; false when there is none (the
    /// caller sweeps plainly).</summary>
    bool ScheduleReady()
    {
        var vd = vecData;
        int n = vd.Length;
        if (n == 0 || n != xmax * ymax || newPos.Length != n || prevPos.Length != n) return false;
        if (!ReferenceEquals(_schedFor, vd) || _schedChanges != Volatile.Read(ref Constraint.changes)) BuildSpringSchedule();
        return ReferenceEquals(_schedFor, vd);
    }

    /// <summary>The sweep from the schedule; false when there is no valid schedule (the caller sweeps plainly).</summary>
    bool RelaxScheduled()
    {
        if (!ScheduleReady()) return false;
        var vd = vecData;
        var np = newPos;
        int n = vd.Length;
        var mode = _relaxMode;
        var state = _relaxState;
        int total = 0;
        for (int i = 0; i < n; i++)
        {
            var d = vd[i];
            mode[i] = d.isFixed || d.isCurFixed ? (d.isBubble ? (byte)1 : (byte)2) : (byte)0;
            state[2 * i] = np[i].AsVector128();
            state[2 * i + 1] = d.velocity.AsVector128();
            total += d.constraints.Count;
        }
        _gatheredSprings = total;
        RelaxGathered();
        return true;
    }

    /// <summary>Springs counted while the work arrays were gathered.</summary>
    int _gatheredSprings;

    /// <summary>Steps 7 (copy) and 8 (integration) of the frame, gathering the sweep's work arrays on the way: every
    /// position is the previous one plus the decayed velocity for a free vertex; returns the summed speeds before
    /// decay. Needs a ready schedule.</summary>
    float CopyIntegrateAndGather()
    {
        float decay = currentPhysicsSpeed > 1.1f * physicsSpeed ? 0.3f : velocityDecay;
        physicsStrength = MathF.Pow(currentPhysicsSpeed, 4f);
        float total = 0;
        var vd = vecData; var np = newPos; var prev = prevPos;
        var mode = _relaxMode;
        var state = _relaxState;
        float keep = 1f - decay;
        int springs = 0;
        for (int i = 0; i < vd.Length; i++)
        {
            var d = vd[i];
            var v = d.velocity;
            var p = prev[i];
            total += MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);
            if (d.isFixed || d.isCurFixed)
            {
                d.velocity = Vector3.Zero;
                v = Vector3.Zero;
                mode[i] = d.isBubble ? (byte)1 : (byte)2;
            }
            else
            {
                v.X *= keep; v.Y *= keep; v.Z *= keep;
                d.velocity = v;
                p.X += v.X; p.Y += v.Y; p.Z += v.Z;
                mode[i] = 0;
            }
            np[i] = p;
            state[2 * i] = p.AsVector128();
            state[2 * i + 1] = v.AsVector128();
            springs += d.constraints.Count;
        }
        _gatheredSprings = springs;
        return total;
    }

    /// <summary>The scheduled sweep over the gathered work arrays, written back to the positions and the free
    /// vertices' velocities; true when every position came out finite.</summary>
    bool RelaxGathered()
    {
        var vd = vecData;
        if (_gatheredSprings != _schedSpringCount)
        {
            // Springs were added or removed since the schedule was made; the gathered vertices stay valid.
            BuildSpringSchedule();
            if (!ReferenceEquals(_schedFor, vd))
            {
                // No schedule for these springs: the plain sweep, from the positions already integrated.
                RelaxPlain();
                return ShapeIsFinite();
            }
        }

        if (Sse.IsSupported) RunGroups(); else RunVisits();

        var np = newPos;
        var mode = _relaxMode;
        var state = _relaxState;
        var bad = Vector128<float>.Zero;
        for (int i = 0; i < vd.Length; i++)
        {
            var p = state[2 * i];
            // p − p is 0 for a finite coordinate and NaN otherwise; NaN stays in the sum.
            bad += p - p;
            np[i] = p.AsVector3();
            if (mode[i] == 0) vd[i].velocity = state[2 * i + 1].AsVector3();
        }
        return bad.AsVector3() == Vector3.Zero;
    }

    /// <summary>Every visit: d = (p_j − p_i)·strength·physicsStrength·stretchFactor·(1 − restDistance·(2 − tightnessFactor) / |p_j − p_i|)
    /// (the zero vector when |p_j − p_i| is not above 0), added to a free i (position and velocity), to a pinned
    /// bubble i in the plane only, and taken from j likewise. Four visits at a time.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    void RunGroups()
    {
        int slots = _visitFrom.Length;
        // Every index in the schedule was checked against the vertex count when it was built, and the work arrays
        // have one entry more than that; the slot arrays all have the same length, a multiple of four.
        ref int from0 = ref MemoryMarshal.GetArrayDataReference(_visitFrom);
        ref int to0 = ref MemoryMarshal.GetArrayDataReference(_visitTo);
        ref float rest0 = ref MemoryMarshal.GetArrayDataReference(_visitRest);
        ref float w0 = ref MemoryMarshal.GetArrayDataReference(_visitStrength);
        ref Vector128<float> p0 = ref MemoryMarshal.GetArrayDataReference(_relaxState);
        ref byte m0 = ref MemoryMarshal.GetArrayDataReference(_relaxMode);
        var rest = Vector128.Create(2f - tightnessFactor);
        var g = Vector128.Create(physicsStrength);
        var sf = Vector128.Create(stretchFactor);
        var one = Vector128.Create(1f);
        for (int s = 0; s < slots; s += 4)
        {
            int i0 = Unsafe.Add(ref from0, s), i1 = Unsafe.Add(ref from0, s + 1), i2 = Unsafe.Add(ref from0, s + 2), i3 = Unsafe.Add(ref from0, s + 3);
            int j0 = Unsafe.Add(ref to0, s), j1 = Unsafe.Add(ref to0, s + 1), j2 = Unsafe.Add(ref to0, s + 2), j3 = Unsafe.Add(ref to0, s + 3);
            var d0 = Unsafe.Add(ref p0, 2 * j0) - Unsafe.Add(ref p0, 2 * i0);
            var d1 = Unsafe.Add(ref p0, 2 * j1) - Unsafe.Add(ref p0, 2 * i1);
            var d2 = Unsafe.Add(ref p0, 2 * j2) - Unsafe.Add(ref p0, 2 * i2);
            var d3 = Unsafe.Add(ref p0, 2 * j3) - Unsafe.Add(ref p0, 2 * i3);

            // Lanes: x, y and z of the four visits.
            var t0 = Sse.UnpackLow(d0, d1);   // x0 x1 y0 y1
            var t1 = Sse.UnpackLow(d2, d3);   // x2 x3 y2 y3
            var t2 = Sse.UnpackHigh(d0, d1);  // z0 z1 . .
            var t3 = Sse.UnpackHigh(d2, d3);  // z2 z3 . .
            var x = Sse.MoveLowToHigh(t0, t1);
            var y = Sse.MoveHighToLow(t1, t0);
            var z = Sse.MoveLowToHigh(t2, t3);

            var len = Vector128.Sqrt(x * x + y * y + z * z);
            var f = one - Vector128.LoadUnsafe(ref rest0, (nuint)s) * rest / len;
            var w = Vector128.LoadUnsafe(ref w0, (nuint)s);
            var some = Vector128.GreaterThan(len, Vector128<float>.Zero);
            x = Vector128.BitwiseAnd(x * w * g * sf * f, some);
            y = Vector128.BitwiseAnd(y * w * g * sf * f, some);
            z = Vector128.BitwiseAnd(z * w * g * sf * f, some);

            // Back to one vector per visit (fourth lane zero).
            var zero = Vector128<float>.Zero;
            var a0 = Sse.UnpackLow(x, y);     // x0 y0 x1 y1
            var a1 = Sse.UnpackHigh(x, y);    // x2 y2 x3 y3
            var b0 = Sse.UnpackLow(z, zero);  // z0 0 z1 0
            var b1 = Sse.UnpackHigh(z, zero); // z2 0 z3 0
            Apply(ref p0, ref m0, i0, j0, Sse.MoveLowToHigh(a0, b0));
            Apply(ref p0, ref m0, i1, j1, Sse.MoveHighToLow(b0, a0));
            Apply(ref p0, ref m0, i2, j2, Sse.MoveLowToHigh(a1, b1));
            Apply(ref p0, ref m0, i3, j3, Sse.MoveHighToLow(b1, a1));
        }
    }

    /// <summary>One visit at a time, for processors without the lane shuffles used above.</summary>
    void RunVisits()
    {
        int slots = _visitFrom.Length;
        ref int from0 = ref MemoryMarshal.GetArrayDataReference(_visitFrom);
        ref int to0 = ref MemoryMarshal.GetArrayDataReference(_visitTo);
        ref float rest0 = ref MemoryMarshal.GetArrayDataReference(_visitRest);
        ref float w0 = ref MemoryMarshal.GetArrayDataReference(_visitStrength);
        ref Vector128<float> p0 = ref MemoryMarshal.GetArrayDataReference(_relaxState);
        ref byte m0 = ref MemoryMarshal.GetArrayDataReference(_relaxMode);
        float rest = 2f - tightnessFactor;
        var g = Vector128.Create(physicsStrength);
        var sf = Vector128.Create(stretchFactor);
        for (int s = 0; s < slots; s++)
        {
            int i = Unsafe.Add(ref from0, s), j = Unsafe.Add(ref to0, s);
            var d = Unsafe.Add(ref p0, 2 * j) - Unsafe.Add(ref p0, 2 * i);
            var sq = d * d;
            float len = MathF.Sqrt(sq.GetElement(0) + sq.GetElement(1) + sq.GetElement(2));
            if (len > 0)
            {
                float f = 1f - Unsafe.Add(ref rest0, s) * rest / len;
                d = d * Vector128.Create(Unsafe.Add(ref w0, s)) * g * sf * Vector128.Create(f);
            }
            else d = Vector128<float>.Zero;
            Apply(ref p0, ref m0, i, j, d);
        }
    }

    /// <summary>Adds d to vertex i and takes it from vertex j, each by its mode.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Apply(ref Vector128<float> p0, ref byte m0, int i, int j, Vector128<float> d)
    {

        var planeOnly = Vector128.Create(-1, -1, 0, 0).AsSingle();
        int mi = Unsafe.Add(ref m0, i);
        ref Vector128<float> pa = ref Unsafe.Add(ref p0, 2 * i);
        if (mi == 0)
        {
            pa += d;
            ref Vector128<float> ua = ref Unsafe.Add(ref pa, 1);
            ua += d;
        }
        else if (mi == 1) pa = Vector128.ConditionalSelect(planeOnly, pa + d, pa);

        int mj = Unsafe.Add(ref m0, j);
        ref Vector128<float> pb = ref Unsafe.Add(ref p0, 2 * j);
        if (mj == 0)
        {
            pb -= d;
            ref Vector128<float> ub = ref Unsafe.Add(ref pb, 1);
            ub -= d;
        }
        else if (mj == 1) pb = Vector128.ConditionalSelect(planeOnly, pb - d, pb);
    }
}
