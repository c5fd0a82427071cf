using System.Numerics;

namespace Gloop.Engine;

/// <summary>Deforms the mesh of its object's <see cref="MeshFilter"/> with the <see cref="MeshModifier"/> components on
/// the same object, in component order, after all per-frame work (so modifiers set during the frame's every-frame calls
/// are seen the same frame). The deformable takes its own copy of the mesh when it starts (a template and its copies
/// never share a deformed mesh) and keeps the undeformed positions; every frame with an active modifier it starts from
/// them, lets each modifier move the positions, writes them back and recomputes normals (optional) and bounds.
/// Another component that moves the vertices itself hands its positions in with <see cref="SetBaseVertices"/>.</summary>
public sealed class Deformable : Behaviour
{
    /// <summary>Recompute the normals after deforming (lit surfaces).</summary>
    public bool recalculateNormals = true;

    [NonSerialized] Mesh? _mesh;
    [NonSerialized] Vector3[] _base = Array.Empty<Vector3>();
    [NonSerialized] Vector3[] _work = Array.Empty<Vector3>();
    [NonSerialized] readonly List<MeshModifier> _mods = new();
    [NonSerialized] bool _wasIdle;

    /// <summary>The deformed mesh (null before the deformable found one).</summary>
    public Mesh? mesh => _mesh;
    /// <summary>The undeformed positions, in the mesh's local space.</summary>
    public ReadOnlySpan<Vector3> BaseVertices => _base;

    protected internal override void Start() => Bind();

    /// <summary>Takes the object's mesh (copying it once) and its undeformed positions. Called when it starts; call it
    /// again after giving the object another mesh.</summary>
    public void Bind()
    {
        var mf = GetComponent<MeshFilter>();
        var src = mf?.sharedMesh;
        if (mf == null || src == null) { _mesh = null; return; }
        if (src != _mesh)
        {
            var copy = new Mesh { name = src.name + " (deformed)", isDynamic = true };
            copy.SetVertices(src.Vertices);
            copy.SetUVs(src.UV);
            if (src.Colors.Length == src.vertexCount) copy.SetColors(src.Colors);
            copy.SetTriangles(src.Triangles);
            if (src.Normals.Length == src.vertexCount) copy.SetNormals(src.Normals); else copy.RecalculateNormals();
            copy.RecalculateBounds();
            mf.sharedMesh = copy;
            _mesh = copy;
            _base = src.Vertices.ToArray();
            _work = new Vector3[_base.Length];
        }
        _wasIdle = false;
    }

    /// <summary>New undeformed positions (same count as the mesh); the modifiers apply on top of them from this frame.</summary>
    public void SetBaseVertices(ReadOnlySpan<Vector3> positions)
    {
        if (_mesh == null) Bind();
        if (_mesh == null) return;
        if (positions.Length != _base.Length)
        {
            Log.Warning($"Deformable on '{gameObject.name}': {positions.Length} positions given for a mesh of {_base.Length}; ignored");
            return;
        }
        positions.CopyTo(_base);
        _wasIdle = false;
    }

    protected internal override void LateUpdate()
    {
        if (_mesh == null) { Bind(); if (_mesh == null) return; }
        if (_mesh.vertexCount != _base.Length) return;
        _mods.Clear();
        var comps = gameObject.components;
        bool active = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshModifier m && m.isActiveAndEnabled)
            {
                _mods.Add(m);
                active |= m.IsActive;
            }
        // Nothing moves: keep the last written shape (the undeformed one once every modifier went idle).
        if (!active && _wasIdle) return;
        _base.AsSpan().CopyTo(_work);
        if (active)
        {
            float t = Time.time;
            for (int i = 0; i < _mods.Count; i++)
            {
                try { if (_mods[i].IsActive) _mods[i].Modify(_work, t); }
                catch (Exception e) { Log.Exception(e, $"{_mods[i].GetType().Name} on '{gameObject.name}' failed"); }
            }
        }
        _mesh.SetVertices(_work);
        if (recalculateNormals) _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();
        _wasIdle = !active;
        _mods.Clear();
    }
}
