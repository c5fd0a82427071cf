using System.Numerics;

namespace Gloop.Game.Modes;

/// <summary>A soap bubble that rises and sways; a press pops it with a burst of droplets. It lives
/// <see cref="lifetime"/> seconds, or 3 s after it was popped. Bubbles of a gun go back to the gun instead of being
/// destroyed, and start afresh when shot again.</summary>
public sealed class SoapBubble : Behaviour, IMouseDownHandler
{
    public const float RemoveAfterPop = 3f;

    public float upSpeed = 1.9f;
    public float upSpeedFork = 0.5f;
    public float sideMagnitude = 0.45f;
    public float sideFrequency = 1.4f;
    public float lifetime = 5f;
    public float life;
    public Vector2 initialPos;
    public BurstParticles? explodeParticles;
    public SpriteRenderer? renderer;
    public Collider2D? collider;

    [NonSerialized] SoapBubblesGun? _gun;
    [NonSerialized] float _baseUp = float.NaN, _baseSide, _baseFreq;
    [NonSerialized] float _poppedFor = -1;
    [NonSerialized] bool _gone;
    /// <summary>Share of the lifetime already gone when the bubble starts (bubbles in the air at the start).</summary>
    [NonSerialized] internal float pendingHead;

    public bool Exploded => _poppedFor >= 0;

    protected override void Start()
    {
        renderer ??= GetComponent<SpriteRenderer>();
        collider ??= GetComponent<Collider2D>();
        for (var t = transform.parent; t != null && _gun == null; t = t.parent) _gun = t.gameObject.GetComponent<SoapBubblesGun>();
        Begin();
    }

    /// <summary>Draws the bubble's own speed, sway and size and starts its life at the current place.</summary>
    internal void Begin()
    {
        if (float.IsNaN(_baseUp)) { _baseUp = upSpeed; _baseSide = sideMagnitude; _baseFreq = sideFrequency; }
        upSpeed = _baseUp + Rng.Range(-upSpeedFork, upSpeedFork);
        var p = transform.position;
        initialPos = new Vector2(p.X, p.Y);
        sideMagnitude = _baseSide + Rng.Range(-0.5f * _baseSide, 0.5f * _baseSide);
        sideFrequency = _baseFreq + Rng.Range(-0.5f * _baseFreq, 0.5f * _baseFreq);
        float s = Rng.Range(0.3f, 1f);
        transform.localScale = new Vector3(s, s, s);
        life = pendingHead * lifetime; pendingHead = 0; _poppedFor = -1; _gone = false;
        if (renderer != null) renderer.enabled = true;
        if (collider != null) collider.enabled = true;
    }

    protected override void Update()
    {
        if (_gone) return;
        float dt = Time.deltaTime;
        life += dt;
        if (_poppedFor >= 0) _poppedFor += dt;
        if (life >= lifetime || _poppedFor >= RemoveAfterPop) { Remove(); return; }
        var p = transform.position;
        transform.position = new Vector3(initialPos.X + sideMagnitude * MathF.Sin(Time.time * sideFrequency), p.Y + upSpeed * dt, 0);
    }

    public void OnMouseDown(ColliderPointerEventData e) => Explode();

    /// <summary>Pops the bubble: the burst plays, the bubble disappears and cannot be pressed again, the gun plays a pop.</summary>
    public void Explode()
    {
        if (_poppedFor >= 0 || _gone) return;
        _poppedFor = 0;
        explodeParticles?.Play();
        if (renderer != null) renderer.enabled = false;
        if (collider != null) collider.enabled = false;
        _gun?.BubblePopped(this);
    }

    void Remove()
    {
        _gone = true;
        if (_gun != null && !_gun.IsDestroyed) _gun.Recycle(this);
        else GameObject.Destroy(gameObject);
    }
}
