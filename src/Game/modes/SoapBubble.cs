using System.Numerics;
using Gloop.Engine;

namespace Gloop.Game;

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
    public bool Gone => _gone;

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

/// <summary>Shoots soap bubbles: <see cref="rate"/> a second, each a copy of the template (or a bubble that has
/// finished, kept for reuse) at a whole-number x from −4 to 3 of the gun's own space, at the gun's height. A rate of 0
/// becomes 0.01 (one bubble every 100 s).</summary>
public sealed class SoapBubblesGun : Behaviour
{
    public GameObject? bubble;
    public float rate = 2.5f;
    public float time;
    public AudioSource[] popSounds = Array.Empty<AudioSource>();
    /// <summary>Shows the number popped (optional).</summary>
    public Text? countText;

    [NonSerialized] readonly Stack<SoapBubble> _free = new();
    [NonSerialized] readonly List<SoapBubble> _live = new();
    [NonSerialized] int _popped, _shown = -1;

    public int PoppedCount => _popped;
    public int LiveCount => _live.Count;
    public IReadOnlyList<SoapBubble> Live => _live;

    /// <summary>Bubbles already in the air when the scene opens.</summary>
    public int prewarm;

    protected override void Start()
    {
        if (!(rate > 0) || !float.IsFinite(rate)) rate = 0.01f;
        ShowCount();
        for (int i = 0; i < prewarm; i++)
        {
            var b = Shoot(Rng.Range(-4, 4));
            if (b == null) break;
            // Spread over the lower two thirds of their way up, part of their life already gone.
            float k = (i + 0.5f) / prewarm;
            b.transform.localPosition = new Vector3(b.transform.localPosition.X, 2f + k * 9f, 0);
            b.pendingHead = k * 0.6f;
        }
    }

    protected override void Update()
    {
        if (time < 1f / rate) { time += Time.deltaTime; return; }
        time = 0;
        Shoot(Rng.Range(-4, 4));
    }

    /// <summary>Shoots one bubble at local x.</summary>
    public SoapBubble? Shoot(float x)
    {
        if (bubble == null) return null;
        var local = new Vector3(x, 0, 0);
        SoapBubble? b = null;
        while (_free.Count > 0 && b == null) { b = _free.Pop(); if (b.IsDestroyed) b = null; }
        if (b != null)
        {
            b.transform.localPosition = local;
            b.gameObject.SetActive(true);
            b.Begin();
        }
        else
        {
            var go = GameObject.Instantiate(bubble, transform);
            go.transform.localPosition = local;
            go.transform.localRotation = Quaternion.Identity;
            go.SetActive(true);
            b = go.GetComponent<SoapBubble>();
            if (b == null) return null;
        }
        _live.Add(b);
        return b;
    }

    internal void Recycle(SoapBubble b)
    {
        _live.Remove(b);
        b.gameObject.SetActive(false);
        _free.Push(b);
    }

    internal void BubblePopped(SoapBubble b)
    {
        _popped++;
        PlayPopSound();
        ShowCount();
    }

    void ShowCount()
    {
        if (countText == null || _shown == _popped) return;
        _shown = _popped;
        countText.text = _popped == 0 ? "Tap the bubbles!" : _popped == 1 ? "1 bubble popped" : $"{_popped} bubbles popped";
    }

    public void PlayPopSound()
    {
        if (popSounds.Length == 0) return;
        var s = popSounds[Rng.Range(0, popSounds.Length)];
        if (s == null) return;
        s.pitch = Rng.Range(0.9f, 1.15f);
        s.Play();
    }
}
