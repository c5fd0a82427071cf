using System.Numerics;

namespace Gloop.Engine;

/// <summary>What a body learns when it starts touching another: the other collider, its body (null for a
/// collider without one), the contact points (normals pointing towards the receiver) and the velocity of the
/// receiver relative to the other.</summary>
public sealed class Collision
{
    public Collider collider { get; }
    public Rigidbody? rigidbody { get; }
    public ContactPoint[] contacts { get; }
    public Vector3 relativeVelocity { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];

    public Collision(Collider other, Rigidbody? otherBody, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        collider = other;
        rigidbody = otherBody;
        this.contacts = contacts;
        this.relativeVelocity = relativeVelocity;
    }
}
