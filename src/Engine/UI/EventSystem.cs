using System.Numerics;

namespace Gloop.Engine;

/// <summary>What the event system knows about one pointer (finger or mouse).</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public GameObject? pointerPress;
    public GameObject? pointerEnter;
    public bool dragging;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e, Vector2 wheel); }

/// <summary>Finds the topmost UI element under a screen point and sends pointer events to it.</summary>
public static class UIRaycaster
{
    static readonly List<Graphic> _scratch = new();

    /// <summary>Raycast targets under the point, topmost first (later canvases and later-drawn elements on top).</summary>
    public static void RaycastAll(Vector2 screen, List<Graphic> hits)
    {
        hits.Clear();
        var canvases = Canvas.allCanvases;
        // Canvases with a higher sorting order are on top; within a canvas, draw order (depth first) is bottom to top.
        var order = canvases.Where(c => c.isActiveAndEnabled).OrderByDescending(c => c.sortingOrder).ToArray();
        foreach (var cv in order)
        {
            _scratch.Clear();
            Collect(cv.transform, _scratch);
            for (int i = _scratch.Count - 1; i >= 0; i--)
            {
                var g = _scratch[i];
                if (g.rectTransform.ContainsScreenPoint(screen)) hits.Add(g);
            }
        }
    }

    static void Collect(Transform t, List<Graphic> into)
    {
        if (!t.gameObject.activeSelf) return;
        foreach (var c in t.gameObject.Components)
            if (c is Graphic g && g.enabled && g.raycastTarget && !g.IsDestroyed && g.alpha > 0) into.Add(g);
        foreach (var ch in t.Children) Collect(ch, into);
    }

    static readonly List<Graphic> _hits = new();

    /// <summary>The topmost raycast target under the point, or null.</summary>
    public static Graphic? Topmost(Vector2 screen)
    {
        RaycastAll(screen, _hits);
        return _hits.Count > 0 ? _hits[0] : null;
    }

    /// <summary>True when a UI element catches the pointer at this screen point.</summary>
    public static bool IsOverUI(Vector2 screen) => Topmost(screen) != null;
}
