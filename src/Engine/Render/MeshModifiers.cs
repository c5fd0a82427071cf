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
    [NonSerialized] int _baseVersion;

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
        _baseVersion++;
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
                catch (Exception e) { Log.Error($"{_mods[i].GetType().Name} on '{gameObject.name}' failed: {e.GetType().Name}: {e.Message}"); }
            }
        }
        _mesh.SetVertices(_work);
        if (recalculateNormals) _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();
        _wasIdle = !active;
        _mods.Clear();
    }
}

/// <summary>One deformation of a <see cref="Deformable"/> on the same object. Positions are in the mesh's local space.</summary>
public abstract class MeshModifier : Behaviour
{
    /// <summary>False when the modifier would leave every position where it is (the deformable then skips the work).</summary>
    public virtual bool IsActive => true;
    /// <summary>Moves the positions in place; <paramref name="time"/> is the scaled game time.</summary>
    public abstract void Modify(Span<Vector3> positions, float time);
}

public enum DeformAxis { X, Y }

/// <summary>Rolls the part of the mesh beyond <see cref="center"/> around a cylinder of <see cref="radius"/>, like the end
/// of a paper scroll. Along <see cref="axis"/>, the side given by <see cref="side"/> (+1 the positions above the centre,
/// −1 those below) curls towards <see cref="direction"/> on the view axis (−1 towards the viewer, +1 away); the rest
/// stays flat. Past <see cref="maxAngle"/> degrees of curl the sheet goes on straight along the tangent.</summary>
public sealed class BendModifier : MeshModifier
{
    public Vector3 center;
    public DeformAxis axis = DeformAxis.X;
    public float side = 1f;
    public float radius = 0.25f;
    public float maxAngle = 720f;
    public float direction = -1f;

    public override bool IsActive => radius > 0 && float.IsFinite(radius) && float.IsFinite(center.X) && float.IsFinite(center.Y);

    public override void Modify(Span<Vector3> positions, float time)
    {
        float s = side < 0 ? -1f : 1f, dir = direction < 0 ? -1f : 1f;
        float r = radius, maxA = MathF.Max(0, maxAngle) * (MathF.PI / 180f);
        bool onX = axis == DeformAxis.X;
        float c = onX ? center.X : center.Y;
        float sinM = MathF.Sin(maxA), cosM = MathF.Cos(maxA);
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            float u = onX ? p.X : p.Y;
            float d = (u - c) * s;
            if (d <= 0) continue;
            float a = d / r, along, lift;
            if (a <= maxA) { along = r * MathF.Sin(a); lift = r * (1 - MathF.Cos(a)); }
            else
            {
                // Beyond the last turn: straight on along the tangent at the end of the curl.
                float rest = d - maxA * r;
                along = r * sinM + rest * cosM;
                lift = r * (1 - cosM) + rest * sinM;
            }
            float nu = c + s * along;
            if (onX) p.X = nu; else p.Y = nu;
            p.Z += dir * lift;
            positions[i] = p;
        }
    }
}

/// <summary>Circular waves on the view axis: each <see cref="Ripple"/> sends a ring out from a point at
/// <see cref="speed"/>; its height falls off with distance (<see cref="falloff"/> per unit) and with age: the
/// amplitude keeps (1 − <see cref="damping"/>) of itself per second. A standing wave with <see cref="amplitude"/> &gt; 0
/// runs all the time around <see cref="center"/>. Up to <see cref="MaxRipples"/> rings at once; a new one replaces the
/// weakest.</summary>
public sealed class RippleModifier : MeshModifier
{
    public const int MaxRipples = 8;

    /// <summary>Centre of the standing wave (local).</summary>
    public Vector3 center;
    /// <summary>Height of the standing wave (0: none).</summary>
    public float amplitude;
    public float wavelength = 0.6f;
    /// <summary>Units per second the rings travel.</summary>
    public float speed = 1.5f;
    /// <summary>Share of a ring's height lost per second (0 keeps it, 1 ends it at once).</summary>
    public float damping = 0.5f;
    /// <summary>Fall-off of the height with distance from the ring's centre, per unit.</summary>
    public float falloff = 1f;
    /// <summary>A ring is dropped once its height is below this.</summary>
    public float threshold = 0.0005f;

    [NonSerialized] readonly Vector3[] _at = new Vector3[MaxRipples];
    [NonSerialized] readonly float[] _height = new float[MaxRipples];
    [NonSerialized] readonly float[] _age = new float[MaxRipples];
    [NonSerialized] int _count;

    /// <summary>Rings running now.</summary>
    public int ActiveRipples => _count;

    public override bool IsActive => _count > 0 || (amplitude != 0 && float.IsFinite(amplitude));

    /// <summary>Starts a ring at a point in the mesh's local space with the given height.</summary>
    public void Ripple(Vector3 localPoint, float height)
    {
        if (!float.IsFinite(height) || height == 0 || !Mathf.IsFinite(localPoint)) return;
        int slot = _count;
        if (_count == MaxRipples)
        {
            slot = 0;
            for (int i = 1; i < MaxRipples; i++) if (MathF.Abs(Current(i)) < MathF.Abs(Current(slot))) slot = i;
        }
        else _count++;
        _at[slot] = localPoint; _height[slot] = height; _age[slot] = 0;
    }

    /// <summary>Starts a ring at a world point (taken into the object's local space).</summary>
    public void RippleAtWorld(Vector3 worldPoint, float height) => Ripple(transform.InverseTransformPoint(worldPoint), height);

    float Keep => Math.Clamp(1f - damping, 0f, 1f);
    float Current(int i) => _height[i] * MathF.Pow(Keep, _age[i]);

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = _count - 1; i >= 0; i--)
        {
            _age[i] += dt;
            if (!(MathF.Abs(Current(i)) >= threshold))
            {
                _count--;
                _at[i] = _at[_count]; _height[i] = _height[_count]; _age[i] = _age[_count];
            }
        }
    }

    public override void Modify(Span<Vector3> positions, float time)
    {
        float k = 2 * MathF.PI / MathF.Max(1e-4f, wavelength);
        float fall = MathF.Max(0, falloff);
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            float dz = 0;
            if (amplitude != 0)
            {
                float r = Planar(p, center);
                dz += amplitude * MathF.Sin(k * r - k * speed * time) * MathF.Exp(-fall * r);
            }
            for (int j = 0; j < _count; j++)
            {
                float r = Planar(p, _at[j]);
                float front = speed * _age[j];
                if (r > front) continue; // the ring has not reached this point yet
                // Zero at the front, so the ring grows out of the flat sheet without a step.
                float h = Current(j) * MathF.Exp(-fall * r);
                dz += h * MathF.Sin(k * (front - r));
            }
            p.Z -= dz;
            positions[i] = p;
        }
    }

    static float Planar(Vector3 a, Vector3 b) { float dx = a.X - b.X, dy = a.Y - b.Y; return MathF.Sqrt(dx * dx + dy * dy); }
}
