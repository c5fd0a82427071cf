namespace Gloop.Engine;

/// <summary>A push button: <see cref="onClick"/> on a click (press and release over it); pressed tint while held.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEvent onClick = new();

    public void OnPointerDown(PointerEventData e) => SetPressed(true);
    public void OnPointerUp(PointerEventData e) => SetPressed(false);
    public void OnPointerClick(PointerEventData e) { if (IsInteractable()) onClick.Invoke(); }
}
