/*
 * Callback for a pointer release, given that pointer's event data.
 */
namespace Gloop.Engine;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
