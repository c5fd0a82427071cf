/*
 * Callback for a pointer press, given that pointer's event data.
 */
namespace Gloop.Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
