using System.Numerics;

namespace Gloop.Game.Modes;

/// <summary>A soft jelly body on a mesh object. Every vertex springs back to its rest position
/// (<see cref="bounceSpeed"/>) and is damped (<see cref="stiffness"/>); presses push vertices away. The body works
/// on its own copy of the object's mesh and rewrites it every frame with fresh bounds, normals and tangents.
/// A controllable body can be dragged, and a physics body that hits it presses it at the contact point.</summary>
public sealed class Jellyfier : Behaviour, ICollisionEnterHandler
{
    /// <summary>Press of a body that hits a controllable jelly.</summary>
    public const float HitPressure = 5f, HitElevation = 0.05f, HitFollow = 0f, HitMaxFollow = 0f, HitAoe = 1f, HitSum = 0.005f;

    public float bounceSpeed = 30f;
    public float stiffness = 3f;
    public bool controllable;
    public Mesh? mesh;
    public JellyVertex[] jellyVertices = Array.Empty<JellyVertex>();
    public Vector3[] currentMeshVertices = Array.Empty<Vector3>();

    MeshFilter? _filter;

    protected override void Start() => SetUp();

    /// <summary>Takes the object's mesh (as a private copy) and makes one vertex state per mesh vertex at rest.</summary>
    public void SetUp()
    {
        _filter ??= GetComponent<MeshFilter>();
        if (_filter?.sharedMesh == null)
        {
            Log.Warning($"The jelly '{name}' has no mesh to move");
            return;
        }
        if (mesh == null || !ReferenceEquals(_filter.sharedMesh, mesh))
        {
            mesh = Copy(_filter.sharedMesh);
            _filter.sharedMesh = mesh;
        }
        var v = mesh.Vertices;
        if (jellyVertices.Length != v.Length) jellyVertices = new JellyVertex[v.Length];
        if (currentMeshVertices.Length != v.Length) currentMeshVertices = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            jellyVertices[i] = new JellyVertex(i, v[i]);
            currentMeshVertices[i] = v[i];
        }
    }

    /// <summary>Gives the body another shape: a copy of <paramref name="shape"/> at rest (the wobble of the old
    /// shape cannot carry over to other vertices). The same shape again keeps the body as it is.</summary>
    public void SetMesh(Mesh shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        _filter ??= GetComponent<MeshFilter>();
        if (_filter == null) return;
        if (ReferenceEquals(_shapeSource, shape) && mesh != null) return;
        _shapeSource = shape;
        mesh = null;
        _filter.sharedMesh = shape;
        SetUp();
    }
    Mesh? _shapeSource;

    static Mesh Copy(Mesh src)
    {
        var m = new Mesh { name = src.name + " (jelly)" };
        m.SetVertices(src.Vertices);
        m.SetUVs(src.UV);
        if (src.Colors.Length == src.vertexCount) m.SetColors(src.Colors);
        m.SetTriangles(src.Triangles);
        m.MarkDynamic();
        m.RecalculateNormals();
        m.RecalculateTangents();
        m.RecalculateBounds();
        return m;
    }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>The spring step of every vertex, then the mesh is rewritten with its bounds, normals and tangents.</summary>
    public void Step(float dt)
    {
        if (mesh == null) return;
        var jv = jellyVertices; var cur = currentMeshVertices;
        if (cur.Length != jv.Length || mesh.vertexCount != jv.Length) return;
        float k = bounceSpeed, s = stiffness;
        for (int i = 0; i < jv.Length; i++)
        {
            jv[i].Step(k, s, dt);
            cur[i] = jv[i].currentVertexPosition;
        }
        mesh.SetVertices(cur);
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
    }

    /// <summary>Presses every vertex, in order, at the world point (see <see cref="JellyVertex.ApplyPressureToVertex"/>),
    /// with this frame's time.</summary>
    public void ApplyPressureToPoint(Vector3 point, float pressure, float targetElevation, float follow, float maxFollow, float aoe, float sum)
        => ApplyPressureToPoint(point, pressure, targetElevation, follow, maxFollow, aoe, sum, Time.deltaTime);

    public void ApplyPressureToPoint(Vector3 point, float pressure, float targetElevation, float follow, float maxFollow, float aoe, float sum, float dt)
    {
        if (!Mathf.IsFinite(point)) return;
        // The point in the body's own space, once for all vertices.
        var p = transform.InverseTransformPoint(point);
        if (!Mathf.IsFinite(p)) return;
        var jv = jellyVertices;
        for (int i = 0; i < jv.Length; i++)
            jv[i].ApplyPressureToVertex(p, pressure, targetElevation, follow, maxFollow, aoe, sum, dt);
    }

    /// <summary>A body that hits a controllable jelly presses it at the first contact point.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (!controllable || collision.contactCount == 0) return;
        ApplyPressureToPoint(collision.GetContact(0).point, HitPressure, HitElevation, HitFollow, HitMaxFollow, HitAoe, HitSum);
    }
}
