/*
 * Callback for a pointer click; InputField selects itself in it.
 */
namespace Gloop.Engine;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
