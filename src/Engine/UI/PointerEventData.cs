using System.Numerics;

namespace Gloop.Engine;

/// <summary>What the event system knows about one pointer (finger or mouse).</summary>
public sealed class PointerEventData
{
    /// <summary>−1 for the mouse, else the finger's index.</summary>
    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>The object that took the press (its down or click handler).</summary>
    public GameObject? pointerPress;
    /// <summary>The topmost UI object under the pointer.</summary>
    public GameObject? pointerEnter;
    /// <summary>The object that takes the drag.</summary>
    public GameObject? pointerDrag;
    public bool dragging;
    /// <summary>Wheel movement of this frame (scroll events).</summary>
    public Vector2 scrollDelta;
    /// <summary>False once a drag started: the release then is no click.</summary>
    public bool eligibleForClick;
    internal bool pressed;
    internal bool seen;
}
