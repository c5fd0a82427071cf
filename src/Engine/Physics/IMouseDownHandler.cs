namespace Gloop.Engine;

/// <summary>A finger touched down, or a mouse button went down, over the object's collider.</summary>
public interface IMouseDownHandler { void OnMouseDown(ColliderPointerEventData e); }
