namespace Gloop.Engine;

/// <summary>The pointer came onto the object's collider (the mouse also when it only hovers; a finger when it touches
/// down on it or slides onto it).</summary>
public interface IMouseEnterHandler { void OnMouseEnter(ColliderPointerEventData e); }
