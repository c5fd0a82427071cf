/*
 * Callback for a pointer leaving, given that pointer's event data.
 */
namespace Gloop.Engine;

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
