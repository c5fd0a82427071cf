/*
 * Play builds the droplets on its first call, then sets them on a small ring with outward
 * velocities. Update moves, drops and fades them, and hides them for reuse when the time is up.
 * Both share _t, which is negative while idle, so calling Play during a burst restarts it.
 */
using System.Numerics;

namespace Gloop.Game.Modes;

/// <summary>A little burst of droplets flying out from the object and fading, made of a fixed set of sprite children
/// (no objects are made while it plays).</summary>
public sealed class BurstParticles : Behaviour
{
    public Sprite? droplet;
    public int count = 10;
    public float speed = 2.2f;
    public float seconds = 0.45f;
    public float size = 0.16f;
    public Color color = new(1f, 1f, 1f, 0.95f);

    [NonSerialized] SpriteRenderer[]? _parts;
    [NonSerialized] Vector2[]? _vel;
    [NonSerialized] float _t = -1;

    public bool IsPlaying => _t >= 0;

    void Make()
    {
        // Later bursts reuse these droplets, so changing count or droplet after the first one has
        // no effect.
        if (_parts != null) return;
        _parts = new SpriteRenderer[count];
        _vel = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Droplet");
            go.transform.SetParent(transform, false);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = droplet; sr.color = color; sr.sortingOrder = 10;
            go.SetActive(false);
            _parts[i] = sr;
        }
    }

    public void Play()
    {
        Make();
        _t = 0;
        for (int i = 0; i < _parts!.Length; i++)
        {
            // The random part stays below 0.6 of a slot, so droplets keep their order round the
            // circle: with 10, each strays at most 21.6 of its 36 degrees.
            float a = (i + Rng.value * 0.6f) / _parts.Length * MathF.PI * 2;
            float v = speed * Rng.Range(0.6f, 1.1f);
            _vel![i] = new Vector2(MathF.Cos(a) * v, MathF.Sin(a) * v);
            var tr = _parts[i].transform;
            tr.localPosition = new Vector3(MathF.Cos(a) * 0.35f, MathF.Sin(a) * 0.35f, -0.01f);
            tr.localScale = new Vector3(size * 10, size * 10, 1);
            _parts[i].gameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (_t < 0 || _parts == null) return;
        float dt = Time.deltaTime;
        _t += dt;
        float k = MathF.Min(1, _t / seconds);
        var s = transform.lossyScale;
        // Turns world-space steps into local ones: at a scale of 2 the local step is halved. A
        // zero scale falls back to 1 to avoid dividing by zero.
        float inv = s.X != 0 ? 1 / s.X : 1;
        for (int i = 0; i < _parts.Length; i++)
        {
            var sr = _parts[i];
            var tr = sr.transform;
            var p = tr.localPosition;
            _vel![i].Y -= 3f * dt;
            tr.localPosition = new Vector3(p.X + _vel[i].X * dt * inv, p.Y + _vel[i].Y * dt * inv, p.Z);
            var c = color; c.a *= 1 - k;
            sr.color = c;
            if (k >= 1) sr.gameObject.SetActive(false);
        }
        if (k >= 1) _t = -1;
    }
}
