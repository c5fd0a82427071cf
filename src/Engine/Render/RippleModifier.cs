using System.Numerics;

namespace Gloop.Engine;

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
