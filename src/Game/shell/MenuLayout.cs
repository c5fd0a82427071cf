using System.Numerics;

namespace Gloop.Game.Shell;

/// <summary>Arranges the menu for the window's shape: in a tall window the tabs form a bar at the bottom; in a wide
/// one they stand in a rail on the left, so the cards get the height.</summary>
public sealed class MenuLayout : Behaviour
{
    public RectTransform? tabBar;
    public RectTransform[] tabs = Array.Empty<RectTransform>();
    public RectTransform? pages;
    /// <summary>Lists with round buttons floating at their right edge: they leave a gutter for the buttons instead
    /// of running under them.</summary>
    public RectTransform[] gutterLists = Array.Empty<RectTransform>();
    public float gutter = 190f;
    public float header = 186f, tabBarHeight = 180f, footer = 84f, railWidth = 300f;
    /// <summary>Width ÷ height above which the rail is used.</summary>
    public float wideFrom = 1.15f;

    public bool Wide { get; private set; }
    bool _placed;

    protected override void OnEnable() => Place(force: true);
    protected override void Update() => Place(force: false);

    void Place(bool force)
    {
        bool wide = Screen.height > 0 && Screen.width / (float)Screen.height > wideFrom;
        if (!force && _placed && wide == Wide) return;
        _placed = true;
        Wide = wide;
        if (tabBar == null || pages == null) return;
        int n = tabs.Length;
        if (wide)
        {
            tabBar.anchorMin = new Vector2(0, 0); tabBar.anchorMax = new Vector2(0, 1); tabBar.pivot = new Vector2(0, 0.5f);
            tabBar.sizeDelta = new Vector2(railWidth, -(header + footer + 16));
            tabBar.anchoredPosition = new Vector2(20, (footer + 8 - header) / 2f);
            for (int i = 0; i < n; i++)
            {
                var t = tabs[i];
                t.anchorMin = new Vector2(0, 1 - (i + 1) / (float)n); t.anchorMax = new Vector2(1, 1 - i / (float)n);
                t.sizeDelta = new Vector2(-20, -16); t.anchoredPosition = Vector2.Zero;
            }
            pages.Stretch(railWidth + 30, footer, 0, header);
            foreach (var g in gutterLists) g.Stretch(0, 0, gutter, 0);
        }
        else
        {
            tabBar.anchorMin = new Vector2(0, 0); tabBar.anchorMax = new Vector2(1, 0); tabBar.pivot = new Vector2(0.5f, 0f);
            tabBar.sizeDelta = new Vector2(-40, tabBarHeight - 24);
            tabBar.anchoredPosition = new Vector2(0, footer + 8);
            for (int i = 0; i < n; i++)
            {
                var t = tabs[i];
                t.anchorMin = new Vector2(i / (float)n, 0); t.anchorMax = new Vector2((i + 1) / (float)n, 1);
                t.sizeDelta = new Vector2(-20, -20); t.anchoredPosition = Vector2.Zero;
            }
            pages.Stretch(0, tabBarHeight + footer, 0, header);
            foreach (var g in gutterLists) g.Stretch(0, 0, gutter - 20, 0);
        }
    }
}
