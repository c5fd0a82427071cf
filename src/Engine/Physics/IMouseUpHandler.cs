namespace Gloop.Engine;

/// <summary>The pointer that went down on the object's collider lifted.</summary>
public interface IMouseUpHandler { void OnMouseUp(ColliderPointerEventData e); }
