using System.Numerics;

namespace Gloop.Game.Modes;

/// <summary>Squishes the mesh of its object: forces move vertices (along the negated force, the part of it along each
/// vertex's rest normal), springs pull them back to their rest place, damped more or less while the pointer is down.
/// Works on its own copy of the mesh.</summary>
public sealed class MeshDeformer : Behaviour
{
    public float springForce = 20f;
    /// <summary>Damping while the pointer is down.</summary>
    public float dampingDown = 5f;
    /// <summary>Damping while the pointer is up.</summary>
    public float dampingUp = 5f;
    /// <summary>The pointer is down; shared by every deformer.</summary>
    public static bool mouseDown;
    public float uniformScale = 1f;

    [NonSerialized] Mesh? deformingMesh;
    [NonSerialized] Vector3[] originalVertices = Array.Empty<Vector3>();
    [NonSerialized] Vector3[] displacedVertices = Array.Empty<Vector3>();
    [NonSerialized] Vector3[] vertexVelocities = Array.Empty<Vector3>();
    [NonSerialized] Vector3[] restNormals = Array.Empty<Vector3>();

    public Mesh? DeformingMesh => deformingMesh;
    public ReadOnlySpan<Vector3> OriginalVertices => originalVertices;
    public ReadOnlySpan<Vector3> DisplacedVertices => displacedVertices;
    public ReadOnlySpan<Vector3> VertexVelocities => vertexVelocities;

    protected override void Start() => TakeMesh();

    /// <summary>Takes a private copy of the object's mesh and starts from rest (called before the first frame;
    /// call it again after the object gets another mesh).</summary>
    public void TakeMesh()
    {
        var filter = GetComponent<MeshFilter>();
        var src = filter?.sharedMesh;
        if (filter == null || src == null) { Log.Warning($"MeshDeformer on '{gameObject.name}' has no mesh to deform"); return; }
        if (src != deformingMesh)
        {
            deformingMesh = Copy(src);
            filter.sharedMesh = deformingMesh;
        }
        originalVertices = deformingMesh.vertices;
        displacedVertices = (Vector3[])originalVertices.Clone();
        vertexVelocities = new Vector3[originalVertices.Length];
        restNormals = WeldedNormals(originalVertices, deformingMesh.Normals);
    }

    /// <summary>The rest normals, one direction for all the vertices at one place (a sphere's seam and poles repeat
    /// their vertices), so that copies of one vertex move together and the seam never opens.</summary>
    static Vector3[] WeldedNormals(Vector3[] vertices, ReadOnlySpan<Vector3> normals)
    {
        if (normals.Length != vertices.Length) return Array.Empty<Vector3>();
        var sum = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < vertices.Length; i++)
            sum[vertices[i]] = sum.GetValueOrDefault(vertices[i]) + normals[i];
        var result = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var n = sum[vertices[i]];
            float len = n.Length();
            result[i] = len > 1e-6f ? n / len : Vector3.Zero;
        }
        return result;
    }

    static Mesh Copy(Mesh m)
    {
        var c = new Mesh { name = m.name + " (deformed)", isDynamic = true, bounds = m.bounds };
        c.SetVertices(m.Vertices); c.SetUVs(m.UV); c.SetTriangles(m.Triangles);
        if (m.Colors.Length > 0) c.SetColors(m.Colors);
        if (m.Normals.Length == m.vertexCount) c.SetNormals(m.Normals); else c.RecalculateNormals();
        return c;
    }

    /// <summary>Pushes every vertex away from a scene point; the force is negated here, so a positive force dents.</summary>
    public void AddDeformingForce(Vector3 point, float force)
    {
        if (deformingMesh == null) return;
        var local = transform.InverseTransformPoint(point);
        if (!Mathf.IsFinite(local) || !float.IsFinite(force)) return;
        float dt = Time.deltaTime;
        for (int i = 0; i < displacedVertices.Length; i++) AddForceToVertex(i, local, -force, dt);
    }

    void AddForceToVertex(int i, Vector3 point, float force, float dt)
    {
        var v = (displacedVertices[i] - point) * uniformScale;
        float attenuated = force / (1f + v.LengthSquared());
        float len = v.Length();
        var dir = len > 1e-5f ? v / len : Vector3.Zero;
        var push = dir * (attenuated * dt);
        // Only the part of the push along the vertex's own normal: sideways, the vertices round a finger cross one
        // another, and the surface folds into spikes while it is rubbed.
        var nr = i < restNormals.Length ? restNormals[i] : Vector3.Zero;
        if (nr != Vector3.Zero) push = nr * Vector3.Dot(push, nr);
        vertexVelocities[i] += push;
    }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One step: springs and damping move the vertices, then the mesh and its normals follow.</summary>
    public void Step(float dt)
    {
        if (deformingMesh == null) return;
        uniformScale = transform.localScale.X;
        // A flattened object would divide by zero and ruin the mesh for good: it just holds still.
        if (MathF.Abs(uniformScale) < 1e-6f || !float.IsFinite(uniformScale)) return;
        float damping = mouseDown ? dampingDown : dampingUp;
        float keep = 1f - damping * dt, spring = springForce * dt, move = dt / uniformScale;
        var orig = originalVertices; var disp = displacedVertices; var vel = vertexVelocities;
        for (int i = 0; i < disp.Length; i++)
        {
            var velocity = vel[i] - (disp[i] - orig[i]) * spring;
            velocity *= keep;
            vel[i] = velocity;
            disp[i] += velocity * move;
        }
        deformingMesh.SetVertices(disp);
        deformingMesh.RecalculateNormals();
    }
}
