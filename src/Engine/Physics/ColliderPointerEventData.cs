using System.Numerics;

namespace Gloop.Engine;

/// <summary>What a collider's components are told about one pointer (a finger or the mouse).</summary>
public sealed class ColliderPointerEventData
{
    /// <summary>−1 for the mouse, else the finger's index.</summary>
    public int pointerId;
    public Vector2 screenPosition;
    /// <summary>The pointer in the scene, on the plane z = 0 (orthographic cameras: any plane).</summary>
    public Vector2 worldPosition;
    /// <summary>The finger touches, or a mouse button is held.</summary>
    public bool pressed;
    /// <summary>The pointer is over the collider the message is about (drags go on off the collider).</summary>
    public bool isOver;
    /// <summary>The object the message is about.</summary>
    public GameObject? target;
}
