using System.Numerics;

namespace Gloop.Engine;

/// <summary>A moving physics body. Its object's <see cref="SphereCollider"/> is its shape. Every frame it falls
/// with <see cref="gravity"/>, slows with <see cref="drag"/>, moves, and is pushed out of every other enabled
/// collider it overlaps, bouncing off with <see cref="bounciness"/>. When it starts touching a collider it did not
/// touch the frame before, every <see cref="ICollisionEnterHandler"/> on both objects hears of it, each with the
/// contact normal pointing towards itself. A kinematic body does not move by itself (it is placed by code) but is
/// still hit by the others.</summary>
public sealed class Rigidbody : Behaviour
{
    /// <summary>Acceleration of every body that uses gravity (world units per second squared).</summary>
    public static Vector3 gravity = new(0, -9.81f, 0);

    public Vector3 velocity;
    public bool useGravity = true;
    public bool isKinematic;
    /// <summary>Share of the speed towards a surface that is kept, reversed, after a hit (0 stops, 1 bounces fully).</summary>
    public float bounciness = 0.5f;
    /// <summary>Loss of speed per second (0 none).</summary>
    public float drag;
    /// <summary>Speeds above this are clamped (a body never tunnels through a thin surface in one frame).</summary>
    public float maxSpeed = 40f;

    readonly List<Collider> _touching = new();
    readonly List<Collider> _touchingNow = new();
    SphereCollider? _shape;

    /// <summary>The colliders the body touched in its last step.</summary>
    public IReadOnlyList<Collider> touching => _touching;

    public void AddForce(Vector3 impulse) { if (Mathf.IsFinite(impulse)) velocity += impulse; }

    protected internal override void Update()
    {
        if (isKinematic) return;
        Step(Time.deltaTime);
    }

    /// <summary>One step of <paramref name="dt"/> seconds: motion, then contacts.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        if (!Mathf.IsFinite(velocity)) velocity = Vector3.Zero;
        if (useGravity) velocity += gravity * dt;
        if (drag > 0) velocity *= MathF.Max(0f, 1f - drag * dt);
        float speed = velocity.Length();
        if (speed > maxSpeed) velocity *= maxSpeed / speed;
        transform.position += velocity * dt;
        ResolveContacts();
    }

    void ResolveContacts()
    {
        _shape ??= GetComponent<SphereCollider>();
        _touchingNow.Clear();
        if (_shape == null || !_shape.isActiveAndEnabled) { _touching.Clear(); return; }
        var all = Collider.all;
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (other.gameObject == gameObject || !other.isActiveAndEnabled) continue;
            var centre = transform.TransformPoint(_shape.center);
            float r = Contacts.WorldRadius(_shape);
            if (!Contacts.SphereAgainst(centre, r, other, out var c)) continue;
            c.thisCollider = _shape;
            var otherBody = other.GetComponent<Rigidbody>();
            bool sharesPush = otherBody != null && !otherBody.isKinematic;
            var n = c.normal;
            // A contact whose normal points along the motion would pull the body through: turn it round.
            if (Vector3.Dot(n, velocity) > 0 && c.separation < -r) { n = -n; c.normal = n; }
            float depth = -c.separation;
            if (depth > 0) transform.position += n * (sharesPush ? depth * 0.5f : depth);
            var rel = velocity - (otherBody?.velocity ?? Vector3.Zero);
            float into = Vector3.Dot(rel, n);
            if (into < 0)
            {
                var change = -(1f + Math.Clamp(bounciness, 0f, 1f)) * into * n;
                velocity += sharesPush ? change * 0.5f : change;
                if (sharesPush) otherBody!.velocity -= change * 0.5f;
            }
            _touchingNow.Add(other);
            if (!_touching.Contains(other) && !(otherBody != null && otherBody._touching.Contains(_shape)))
                Notify(other, otherBody, c, rel);
        }
        _touching.Clear();
        _touching.AddRange(_touchingNow);
    }

    /// <summary>Tells both objects about a new touch (each with the normal towards itself).</summary>
    void Notify(Collider other, Rigidbody? otherBody, ContactPoint c, Vector3 rel)
    {
        var mine = new Collision(other, otherBody, new[] { c }, rel);
        var theirsContact = new ContactPoint { point = c.point, normal = -c.normal, separation = c.separation, thisCollider = other, otherCollider = c.thisCollider };
        var theirs = new Collision(c.thisCollider, this, new[] { theirsContact }, -rel);
        Send(gameObject, mine);
        Send(other.gameObject, theirs);
    }

    static void Send(GameObject go, Collision collision)
    {
        foreach (var h in go.GetComponents<ICollisionEnterHandler>())
        {
            if (h is Behaviour { isActiveAndEnabled: false }) continue;
            try { h.OnCollisionEnter(collision); }
            catch (Exception e) { Log.Exception(e, $"{h} failed in OnCollisionEnter"); }
        }
    }
}
