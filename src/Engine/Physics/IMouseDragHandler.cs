namespace Gloop.Engine;

/// <summary>Every frame while the pointer that went down on the object's collider stays down, over it or not.</summary>
public interface IMouseDragHandler { void OnMouseDrag(ColliderPointerEventData e); }
