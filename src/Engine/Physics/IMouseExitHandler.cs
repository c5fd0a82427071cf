namespace Gloop.Engine;

/// <summary>The pointer left the object's collider, or lifted while over it.</summary>
public interface IMouseExitHandler { void OnMouseExit(ColliderPointerEventData e); }
