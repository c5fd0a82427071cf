/*
 * Callback for a pointer entering, given that pointer's event data.
 */
namespace Gloop.Engine;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
