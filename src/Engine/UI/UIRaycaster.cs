using System.Numerics;

namespace Gloop.Engine;

/// <summary>Finds the topmost UI element under a screen point.</summary>
public static class UIRaycaster
{
    // Scratch lists, one per thread (two engines may run on two threads).
    [ThreadStatic] static List<Graphic>? t_scratch;
    [ThreadStatic] static List<Canvas>? t_canvases;
    static List<Graphic> _scratch => t_scratch ??= new();
    static List<Canvas> _canvases => t_canvases ??= new();

    /// <summary>Raycast targets under the point, topmost first (canvases with a higher sorting order on top,
    /// within a canvas later-drawn elements on top). Hidden objects, disabled graphics, graphics that are not
    /// raycast targets and fully faded ones are skipped.</summary>
    public static void RaycastAll(Vector2 screen, List<Graphic> hits)
    {
        hits.Clear();
        _canvases.Clear();
        var all = Canvas.allCanvases;
        for (int n = 0; n < all.Count; n++)
        {
            var c = all[n];
            if (!c.isActiveAndEnabled) continue;
            // Same order as drawing: by sorting order, ties by creation; the later one is drawn on top.
            int i = _canvases.Count;
            while (i > 0 && (_canvases[i - 1].sortingOrder > c.sortingOrder || (_canvases[i - 1].sortingOrder == c.sortingOrder && _canvases[i - 1].order > c.order))) i--;
            _canvases.Insert(i, c);
        }
        for (int k = _canvases.Count - 1; k >= 0; k--)
        {
            _scratch.Clear();
            Collect(_canvases[k].transform, _scratch);
            for (int i = _scratch.Count - 1; i >= 0; i--)
            {
                var g = _scratch[i];
                if (g.transform is RectTransform rt && rt.ContainsScreenPoint(screen)) hits.Add(g);
            }
        }
        _scratch.Clear();
    }

    static void Collect(Transform t, List<Graphic> into)
    {
        if (!t.gameObject.activeSelf || t.gameObject.destroyed) return;
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.enabled && g.raycastTarget && !g.destroyed && g.alpha > 0) into.Add(g);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], into);
    }

    [ThreadStatic] static List<Graphic>? t_hits;
    static List<Graphic> _hits => t_hits ??= new();

    /// <summary>The topmost raycast target under the point, or null.</summary>
    public static Graphic? Topmost(Vector2 screen)
    {
        RaycastAll(screen, _hits);
        var g = _hits.Count > 0 ? _hits[0] : null;
        _hits.Clear();
        return g;
    }

    /// <summary>True when a UI element catches the pointer at this screen point.</summary>
    public static bool IsOverUI(Vector2 screen) => Topmost(screen) != null;
}
