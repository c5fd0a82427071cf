namespace Gloop.Game.Shell;

/// <summary>A line that says what a counter is: shown under it while the pointer is over it, and on a tap or click
/// (for touch screens), hidden again when the pointer leaves or on the next tap.</summary>
public sealed class HoverHint : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public GameObject? hint;

    public bool Showing => hint is { activeSelf: true };

    public void OnPointerEnter(PointerEventData e) { if (e.pointerId < 0) hint?.SetActive(true); }
    public void OnPointerExit(PointerEventData e) => hint?.SetActive(false);
    /// <summary>A finger has no hover: its tap shows the hint and the next one hides it.</summary>
    public void OnPointerClick(PointerEventData e) { if (e.pointerId >= 0) hint?.SetActive(!Showing); }

    /// <summary>A hint card under <paramref name="owner"/> saying <paramref name="text"/>, wired to it.</summary>
    public static HoverHint Add(RectTransform owner, string text, float width = 600f)
    {
        var card = Scenes.UiKit.Panel(owner, "Hint", new Color(0.36f, 0.22f, 0.5f, 0.94f), 30, raycast: false);
        // Drawn above whatever the scene builds after the counter.
        card.gameObject.AddComponent<Canvas>().sortingOrder = 60;
        card.rectTransform.Place(new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(width, 150), new System.Numerics.Vector2(0, -14), new System.Numerics.Vector2(0.5f, 1f));
        var label = Scenes.UiKit.Label(card.transform, "Text", text, 34, Color.white);
        label.raycastTarget = false;
        label.rectTransform.Stretch(24, 12, 24, 12);
        card.gameObject.SetActive(false);
        var h = owner.gameObject.AddComponent<HoverHint>();
        h.hint = card.gameObject;
        return h;
    }
}
