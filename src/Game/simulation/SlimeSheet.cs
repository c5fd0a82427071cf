using System.Numerics;

namespace Gloop.Game.Simulation;

/// <summary>The slime sheet: a lattice of vertices held by springs, squished by fingers given in the sheet's own
/// coordinates, stepped once a frame and shaded (normals and refraction texture coordinates). It knows no scene
/// objects, settings, UI or sound; what happens to it is told through its events. The lattice, the step, the
/// touch, the spring schedule, the bubbles and the shading live beside this file as partial files.</summary>
public sealed partial class SlimeSheet
{
    // ---- lattice geometry ----
    public int xmax = 41;
    public int ymax = 82;
    public float xSize = 8.5f;
    public float ySize = 17f;
    public int xmid;
    public int ymid;

    // ---- vertex arrays (replaced by every Build) ----
    public Vector3[] origPos = Array.Empty<Vector3>();
    public Vector3[] newPos1 = Array.Empty<Vector3>();
    public Vector3[] newPos2 = Array.Empty<Vector3>();
    public Vector3[] newPos = Array.Empty<Vector3>();
    public Vector3[] prevPos = Array.Empty<Vector3>();
    public VectorData[] vecData = Array.Empty<VectorData>();
    /// <summary>Refraction texture coordinates (written by the refraction pass while the slime refracts).</summary>
    public Vector2[] uvs = Array.Empty<Vector2>();
    public Vector2[] gridUvs = Array.Empty<Vector2>();
    public Color[] colors = Array.Empty<Color>();
    public int[] tris = Array.Empty<int>();
    /// <summary>Viewer-facing normals written by <see cref="CalculateNormals()"/> (a caller may have them written
    /// into a buffer of its own instead).</summary>
    public Vector3[] normals = Array.Empty<Vector3>();

    // ---- parameters (a record overwrites them) ----
    public float velocityDecay = 0.01f;
    public float stretchFactor = 0.49f;
    public float tightnessFactor = 1f;
    public float physicsSpeed = 1f;
    public FlipProtectionLevel flipProtectionLevel = FlipProtectionLevel.None;
    public bool isFixedDuringSwipe = true;
    public float materialStickiness;
    public float relativeMovementConstraint = 0.2f;
    public float fingerPressStrength = 0.5f;
    public float fingerRadius = 1f;
    public float fingerStrength = 1f;
    public bool isStickyBubble;
    public float bubbleFrequency;
    public float refractionLevel;
    public bool applyInitialForces;

    // ---- run-time state ----
    public float currentPhysicsSpeed = 1f;
    public float physicsStrength;
    /// <summary>A finger that is not the demonstration hand moved the sheet this frame.</summary>
    public bool isFingerActive;
    public bool isRefractionChanged;

    /// <summary>Where a bubble may rise (a point of the sheet's frame): on screen and not under the UI. Unset, anywhere.</summary>
    public Func<Vector3, bool>? canRaiseBubbleAt;

    // ---- events ----

    /// <summary>A finger touched the sheet this frame and moved this far (sheet units), before it deforms it.</summary>
    public event Action<SheetFinger, float>? MovedBy;
    /// <summary>A finger left the sheet this frame; true when its lifting kicked vertices in its reach.</summary>
    public event Action<SheetFinger, bool>? FingerLifted;
    /// <summary>A bubble rose at this centre vertex.</summary>
    public event Action<int>? BubbleRaised;
    /// <summary>A finger popped the sticky bubble of this centre vertex.</summary>
    public event Action<int>? BubblePopped;
    /// <summary>The shape became invalid (NaN or infinity) and went back to the last valid one.</summary>
    public event Action? Torn;
    /// <summary>The frame's integration and springs are done; the summed vertex speeds before decay.</summary>
    public event Action<float>? Stepped;

    /// <summary>Index of the vertex at column x, row y.</summary>
    public int vi(int x, int y) => x + y * xmax;

    /// <summary>Swaps the two position buffers without copying: the current shape becomes the one read from.</summary>
    internal void SwapBuffers()
    {
        prevPos = newPos;
        newPos = ReferenceEquals(newPos, newPos1) ? newPos2 : newPos1;
    }

    /// <summary>Builds the lattice, springs and rest shape from the current parameters, with the refraction
    /// coordinates of the rest shape and the optional start-up impulses. Replaces every vertex array; velocities
    /// start at zero. True when the refraction coordinates were written.</summary>
    public bool Build()
    {
        if (xmax < 3 || ymax < 3)
        {
            Log.Error($"A slime lattice of {xmax} x {ymax} vertices has no inside; using {Math.Max(3, xmax)} x {Math.Max(3, ymax)}");
            xmax = Math.Max(3, xmax); ymax = Math.Max(3, ymax);
        }
        if (!(xSize > 0) || !float.IsFinite(xSize) || !(ySize > 0) || !float.IsFinite(ySize))
        {
            Log.Error($"A slime sheet of {xSize} x {ySize} units cannot be built; using 8.5 x 17");
            xSize = 8.5f; ySize = 17f;
        }

        // Arrays.
        int n = xmax * ymax;
        newPos1 = new Vector3[n];
        newPos2 = new Vector3[n];
        origPos = new Vector3[n];
        vecData = new VectorData[n];
        colors = new Color[n];
        uvs = new Vector2[n];
        gridUvs = new Vector2[n];
        normals = new Vector3[n];
        tris = new int[6 * (xmax - 1) * (ymax - 1)];
        lastGoodPos = new Vector3[n];
        xmid = xmax / 2;
        ymid = ymax / 2;

        // Rest shape, grid texture coordinates, colours.
        for (int y = 0; y < ymax; y++)
        {
            for (int x = 0; x < xmax; x++)
            {
                int i = x + y * xmax;
                float u = Mathf.Clamp01((float)x / (xmax - 1));
                float v = Mathf.Clamp01((float)y / (ymax - 1));
                float px = u * xSize - xSize / 2f;
                float py = v * ySize - ySize / 2f;
                float r = 0.6f * xmax;
                float dx = x - xmid, dy = y - ymid;
                float m = MathF.Max(0f, r * r - dx * dx - dy * dy);
                float pz = xSize * (-MathF.Sqrt(m) / xmax) * 0.01f;
                origPos[i] = new Vector3(px, py, pz);
                gridUvs[i] = new Vector2(u, v);
                colors[i] = new Color(0, 0, 1, 1);
            }
        }

        // Triangles, two per cell, row-major.
        int t = 0;
        for (int y = 0; y < ymax - 1; y++)
        {
            for (int x = 0; x < xmax - 1; x++)
            {
                int a = x + y * xmax;
                tris[t++] = a; tris[t++] = a + xmax; tris[t++] = a + xmax + 1;
                tris[t++] = a + xmax + 1; tris[t++] = a + 1; tris[t++] = a;
            }
        }

        // Both buffers start at rest.
        Array.Copy(origPos, newPos1, n);
        Array.Copy(origPos, newPos2, n);
        Array.Copy(origPos, lastGoodPos, n);
        newPos = newPos1;
        prevPos = newPos2;

        // Vertex records and springs. All records (with their empty spring lists) are made first and the springs
        // after them, so that the records lie packed in memory (the step walks them every frame) and the spring
        // lists' storage lies with the springs.
        for (int y = 0; y < ymax; y++)
            for (int x = 0; x < xmax; x++)
                vecData[x + y * xmax] = new VectorData(x == 0 || x == xmax - 1 || y == 0 || y == ymax - 1);
        for (int y = 0; y < ymax; y++)
        {
            for (int x = 0; x < xmax; x++)
            {
                vecData[x + y * xmax].constraints.Capacity = 6;
                AddConstraint(x, y, x + 1, y, 1f);
                AddConstraint(x, y, x, y + 1, 1f);
                AddConstraint(x, y, x + 1, y + 1, 1f);
                AddConstraint(x, y, x + 2, y, 0.7f);
                AddConstraint(x, y, x, y + 2, 0.7f);
                AddConstraint(x, y, x + 2, y + 2, 0.7f);
            }
        }
        BuildSpringSchedule();

        // Refraction of the rest shape.
        isRefractionChanged = false;
        bool refracted = CalculateRefractions();

        // Optional start-up impulses (never closer than two steps to the border).
        if (applyInitialForces && xmax > 6 && ymax > 6)
        {
            for (int k = 0; k < 60; k++)
            {
                float r = Rng.Range(-0.2f, 0.2f);
                int cx = Rng.Range(3, xmax - 3);
                int cy = Rng.Range(3, ymax - 3);
                vecData[vi(cx, cy)].velocity = new Vector3(0, 0, r);
                var side = new Vector3(0, 0, 0.4f * r);
                vecData[vi(cx + 1, cy)].velocity = side;
                vecData[vi(cx - 1, cy)].velocity = side;
                vecData[vi(cx, cy + 1)].velocity = side;
                vecData[vi(cx, cy - 1)].velocity = side;
            }
        }
        return refracted;
    }

    /// <summary>Adds a spring from vertex (x1, y1) to vertex (x2, y2); nothing when (x2, y2) is outside the lattice.</summary>
    public void AddConstraint(int x1, int y1, int x2, int y2, float strength)
    {
        if (x2 < 0 || y2 < 0 || x2 >= xmax || y2 >= ymax) return;
        int a = vi(x1, y1), b = vi(x2, y2);
        vecData[a].AddConstraint(b, Vector3.Distance(origPos[a], origPos[b]), strength);
    }

    /// <summary>Takes over the lattice size and every parameter of another sheet (not its vertices: build it).</summary>
    public void CopyParametersFrom(SlimeSheet o)
    {
        xmax = o.xmax; ymax = o.ymax; xSize = o.xSize; ySize = o.ySize;
        velocityDecay = o.velocityDecay; stretchFactor = o.stretchFactor; tightnessFactor = o.tightnessFactor;
        physicsSpeed = o.physicsSpeed; flipProtectionLevel = o.flipProtectionLevel; isFixedDuringSwipe = o.isFixedDuringSwipe;
        materialStickiness = o.materialStickiness; relativeMovementConstraint = o.relativeMovementConstraint;
        fingerPressStrength = o.fingerPressStrength; fingerRadius = o.fingerRadius; fingerStrength = o.fingerStrength;
        isStickyBubble = o.isStickyBubble; bubbleFrequency = o.bubbleFrequency; refractionLevel = o.refractionLevel;
        applyInitialForces = o.applyInitialForces; currentPhysicsSpeed = o.currentPhysicsSpeed;
    }

    /// <summary>A jolt (a shaken device): the sheet goes back to full stiffness at once.</summary>
    public void Wake() => currentPhysicsSpeed = 1f;
}
