using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gloop.Game.Simulation;

// The frame step: integration and the centre-out spring relaxation, in a fixed order.
public sealed partial class SlimeSheet
{
    /// <summary>Sum of the vertex speeds at the start of the last integration (handed to the credit rule).</summary>
    public float lastTotalVelocity;

    /// <summary>The whole frame of a sheet on its own: pins released, the fingers' touch, a bubble perhaps, the
    /// integration and springs, the shading into <see cref="normals"/> and <see cref="uvs"/>, and the stiffness
    /// relaxing by <paramref name="stiffnessFollow"/> (the share of the way back to <see cref="physicsSpeed"/>).</summary>
    public void Step(ReadOnlySpan<SheetFinger> fingers, float stiffnessFollow)
    {
        if (!IsBuilt) return;
        ReleasePins();
        Touch(fingers);
        CreateBubbleEffect();
        Advance();
        bool axesReady = CheckShape();
        CalculateNormals(normals, axesReady);
        CalculateRefractions(axesReady);
        RelaxStiffness(stiffnessFollow);
    }

    /// <summary>True when the vertex arrays fit the lattice (a step does nothing otherwise).</summary>
    public bool IsBuilt => vecData.Length != 0 && vecData.Length == xmax * ymax;

    /// <summary>The pins of the last frame are released (bubble vertices keep theirs).</summary>
    public void ReleasePins()
    {
        var vd = vecData;
        for (int i = 0; i < vd.Length; i++)
            if (!vd[i].isBubble) vd[i].isCurFixed = false;
    }

    /// <summary>A new frame buffer from the current shape, the integration and the centre-out spring relaxation;
    /// a shape gone NaN or infinite goes back to the last good one before anything else reads it. Ends with
    /// <see cref="Stepped"/>.</summary>
    public void Advance()
    {
        SwapBuffers();
        bool finite;
        if (scheduledRelaxation && ScheduleReady())
        {
            // The copy, the integration and the gathering of the sweep's work arrays in one pass over the
            // vertices, then the scheduled sweep, whose write-back also checks the shape.
            lastTotalVelocity = CopyIntegrateAndGather();
            finite = RelaxGathered();
        }
        else
        {
            Array.Copy(prevPos, newPos, newPos.Length);
            lastTotalVelocity = Integrate();
            RelaxSprings();
            finite = ShapeIsFinite();
        }
        if (!finite) RestoreLastGoodShape();
        Stepped?.Invoke(lastTotalVelocity);
    }

    /// <summary>The stiffness relaxes towards <see cref="physicsSpeed"/>: <paramref name="follow"/> is the share of
    /// the way it goes this frame.</summary>
    public void RelaxStiffness(float follow)
    {
        float f = Mathf.Clamp(follow, 0f, 1f);
        currentPhysicsSpeed = physicsSpeed + f * (currentPhysicsSpeed - physicsSpeed);
    }

    /// <summary>Moves every free vertex by its decayed velocity; returns the summed speeds before decay.</summary>
    internal float Integrate()
    {
        float decay = currentPhysicsSpeed > 1.1f * physicsSpeed ? 0.3f : velocityDecay;
        physicsStrength = MathF.Pow(currentPhysicsSpeed, 4f);
        float total = 0;
        var vd = vecData; var np = newPos;
        float keep = 1f - decay;
        for (int i = 0; i < vd.Length; i++)
        {
            var d = vd[i];
            var v = d.velocity;
            total += MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);
            if (d.isFixed || d.isCurFixed) d.velocity = Vector3.Zero;
            else
            {
                v.X *= keep; v.Y *= keep; v.Z *= keep;
                d.velocity = v;
                ref Vector3 p = ref np[i];
                p.X += v.X; p.Y += v.Y; p.Z += v.Z;
            }
        }
        return total;
    }

    /// <summary>Relaxes every vertex's springs, rows and columns from the middle outwards: rows ymid, ymid − 1, …, 0,
    /// then ymid + 1, …, ymax − 1; within a row columns xmid, …, 0, then xmid + 1, ….</summary>
    internal void RelaxSprings()
    {
        if (!scheduledRelaxation || !RelaxScheduled()) RelaxPlain();
    }

    /// <summary>The sweep exactly as written: vertex by vertex in centre-out order.</summary>
    internal void RelaxPlain()
    {
        for (int r = 0; r < ymax; r++) RelaxRow(CentreOut(r, ymid));
    }

    /// <summary>When false the step takes the plain vertex-by-vertex sweep (the reference for the schedule).</summary>
    internal bool scheduledRelaxation = true;

    void RelaxRow(int row)
    {
        int rowStart = row * xmax;
        for (int l = 0; l < xmax; l++) ApplyMaterialStretch(rowStart + CentreOut(l, xmid));
    }

    /// <summary>The k-th row (or column) of the centre-out order: mid, mid − 1, …, 0, then mid + 1, mid + 2, ….</summary>
    internal static int CentreOut(int k, int mid) => mid - k >= 0 ? mid - k : k;

    /// <summary>Relaxes the springs stored on vertex i, moving both ends at once.</summary>
    public void ApplyMaterialStretch(int i)
    {
        try
        {
            StretchVertex(i);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Relaxing the springs failed");
        }
    }

    /// <summary>One vertex's spring pass: its position and velocity carried in locals (every spring ends at another
    /// vertex) and written back once.</summary>
    struct Stretch
    {
        public float ax, ay, az, vx, vy, vz;
        public bool free, bubble;
    }

    void StretchVertex(int i)
    {
        var a = vecData[i];
        var springs = CollectionsMarshal.AsSpan(a.constraints);
        if (springs.Length == 0) return;
        var st = Begin(a, i);
        for (int s = 0; s < springs.Length; s++) Spring(ref st, springs[s]);
        End(ref st, a, i);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Stretch Begin(VectorData a, int i)
    {
        var p = newPos[i];
        return new Stretch
        {
            ax = p.X, ay = p.Y, az = p.Z,
            vx = a.velocity.X, vy = a.velocity.Y, vz = a.velocity.Z,
            free = !(a.isFixed || a.isCurFixed), bubble = a.isBubble,
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void End(ref Stretch st, VectorData a, int i)
    {
        ref Vector3 p = ref newPos[i];
        p.X = st.ax; p.Y = st.ay; p.Z = st.az;
        if (st.free) a.velocity = new Vector3(st.vx, st.vy, st.vz);
    }

    /// <summary>One spring: d = (p_j − p_i)·strength·physicsStrength·stretchFactor·(1 − restDistance·(2 − tightnessFactor) / |p_j − p_i|),
    /// added to a free i (position and velocity), to a pinned bubble i in the plane only, and taken from j likewise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Spring(ref Stretch st, Constraint c)
    {
        if (!c.isActive) return;
        int j = c.i;
        ref Vector3 pb = ref newPos[j];
        float dx = pb.X - st.ax, dy = pb.Y - st.ay, dz = pb.Z - st.az;
        float len = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        if (len > 0)
        {
            float k = 1f - c.restDistance * (2f - tightnessFactor) / len;
            float g = physicsStrength, sf = stretchFactor, w = c.strength;
            dx = dx * w * g * sf * k;
            dy = dy * w * g * sf * k;
            dz = dz * w * g * sf * k;
        }
        else { dx = 0; dy = 0; dz = 0; }

        if (st.free) { st.vx += dx; st.vy += dy; st.vz += dz; st.ax += dx; st.ay += dy; st.az += dz; }
        else if (st.bubble) { st.ax += dx; st.ay += dy; }

        var b = vecData[j];
        if (!(b.isFixed || b.isCurFixed))
        {
            b.velocity.X -= dx; b.velocity.Y -= dy; b.velocity.Z -= dz;
            pb.X -= dx; pb.Y -= dy; pb.Z -= dz;
        }
        else if (b.isBubble) { pb.X -= dx; pb.Y -= dy; }
    }
}
