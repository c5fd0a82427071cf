using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Layout;

/// <summary>The rules every window shape must keep, checked on what the scene shows now: every control the user can
/// reach lies inside the window, no two controls overlap, and none lies under a shown banner. Controls in a scrolling
/// list only need to be inside its viewport's width (the list scrolls the rest into view); while a popup is open only
/// its own controls count (the rest is covered on purpose).</summary>
internal static class LayoutRules
{
    /// <summary>Pixels two rectangles may share before they count as overlapping (anti-aliased edges, rounding).</summary>
    const float Slack = 2f;

    /// <summary>The faults; <paramref name="seen"/> is how many controls were looked at (a check of nothing passes).</summary>
    public static List<string> Check(int width, int height, out int seen, float bannerPixels = 0)
    {
        var faults = new List<string>();
        var controls = Shown();
        var top = Gloop.Game.Shell.Modal.Top;
        if (top != null) controls = controls.Where(c => IsUnder(c.transform, top.transform)).ToList();
        // A page over the whole window on a canvas above (the slime scene's list of the user's slimes) covers the
        // canvases below it on purpose.
        int cover = CoveringOrder(width, height, bannerPixels);
        controls = controls.Where(c => OrderOf(c.transform) >= cover).ToList();
        seen = controls.Count;
        foreach (var c in controls)
        {
            var r = ((RectTransform)c.transform).ScreenRect();
            var list = ScrollOf(c.transform);
            if (list == null)
            {
                if (r.x < -1 || r.y < -1 || r.xMax > width + 1 || r.yMax > height + 1)
                    faults.Add($"{Path(c)} at {Describe(r)} is outside the {width}x{height} window");
            }
            else
            {
                var v = (list.viewport ?? list.transform as RectTransform)!.ScreenRect();
                if (r.x < v.x - 1 || r.xMax > v.xMax + 1)
                    faults.Add($"{Path(c)} at {Describe(r)} runs out of the side of its list {Describe(v)}");
                // What the list shows of it (the rest is clipped away until it scrolls into view).
                float y0 = MathF.Max(r.y, v.y), y1 = MathF.Min(r.yMax, v.yMax);
                if (y1 - y0 <= 1) continue;
                r = new Rect(r.x, y0, r.width, y1 - y0);
            }
            if (bannerPixels > 0 && r.y < bannerPixels - 1 && r.yMax > 0 && !IsBannerOwn(c.transform))
                faults.Add($"{Path(c)} at {Describe(r)} lies under the banner (bottom {bannerPixels:F0} px)");
        }
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i]; var b = controls[j];
                if (IsUnder(a.transform, b.transform) || IsUnder(b.transform, a.transform)) continue;
                // Cards of one list scroll together; a card and a control outside its list are not compared.
                if (ScrollOf(a.transform) != ScrollOf(b.transform)) continue;
                var ra = ((RectTransform)a.transform).ScreenRect(); var rb = ((RectTransform)b.transform).ScreenRect();
                float ox = MathF.Min(ra.xMax, rb.xMax) - MathF.Max(ra.x, rb.x), oy = MathF.Min(ra.yMax, rb.yMax) - MathF.Max(ra.y, rb.y);
                if (ox > Slack && oy > Slack) faults.Add($"{Path(a)} {Describe(ra)} overlaps {Path(b)} {Describe(rb)}");
            }
        return faults;
    }

    /// <summary>The controls the scene shows: active, enabled, with an area (a clear hit area counts: it takes clicks).</summary>
    static List<Selectable> Shown() =>
        SceneManager.FindAll<Selectable>().Where(s => s.isActiveAndEnabled && s.transform is RectTransform rt && !InClosedDrawer(s.transform)
            && rt.ScreenRect() is { width: > 1, height: > 1 }).ToList();

    static int OrderOf(Transform t)
    {
        int order = int.MinValue;
        for (var p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is { } cv) order = Math.Max(order, cv.sortingOrder);
        return order;
    }

    /// <summary>The sorting order of the highest canvas with a shown picture over the whole window above the banner
    /// (the lowest order when none).</summary>
    static int CoveringOrder(int width, int height, float bannerPixels)
    {
        int best = int.MinValue;
        foreach (var img in SceneManager.FindAll<Image>())
        {
            if (!img.isActiveAndEnabled || !img.raycastTarget || img.color.a < 0.9f || img.transform is not RectTransform rt) continue;
            var r = rt.ScreenRect();
            if (r.x > 1 || r.y > bannerPixels + 1 || r.xMax < width - 1 || r.yMax < height - 1) continue;
            if (img.gameObject.GetComponent<Canvas>() != null) continue;
            int order = OrderOf(img.transform);
            if (order > best) best = order;
        }
        return best;
    }

    /// <summary>Under a bottom bar that is slid away (it opens with its own button).</summary>
    static bool InClosedDrawer(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Gloop.Game.Modes.BottomScroll>() is { IsOpen: false }) return true;
        return false;
    }

    public static string Names() => string.Join(", ", Shown().Select(s => Path(s)));

    static ScrollRect? ScrollOf(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent)
            if (p.gameObject.GetComponent<ScrollRect>() is { } sr) return sr;
        return null;
    }

    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    static bool IsBannerOwn(Transform t)
    {
        for (var p = t; p != null; p = p.parent) if (p.gameObject.GetComponent<Gloop.Game.Platform.HouseAdOverlay>() != null) return true;
        return false;
    }

    static string Path(Component c)
    {
        var names = new List<string>();
        for (var p = c.transform; p != null && names.Count < 3; p = p.parent) names.Insert(0, p.gameObject.name);
        return string.Join("/", names);
    }

    static string Describe(Rect r) => $"[{r.x:F0},{r.y:F0} {r.width:F0}x{r.height:F0}]";
}
