using System.Numerics;

namespace Gloop.Game.Shell;

/// <summary>Places a sheet for the window's shape. In a tall window it keeps the place its builder gave it (a sheet
/// rising from the bottom). In a wide one it stands at the right edge as a side panel with its tall-window
/// proportions (<see cref="designSize"/>), scaled evenly to fit the height below <see cref="topRoom"/>, so its rows
/// keep their room and what it works on (the slime) stays in view at the left.</summary>
public sealed class SideSheet : Behaviour
{
    /// <summary>The sheet's size in canvas units as a side panel, before its scale.</summary>
    public Vector2 designSize = new(1040, 1260);
    public float margin = 20f;
    /// <summary>Canvas units kept free above the side panel (the scene's header stays in view and in reach).</summary>
    public float topRoom;
    /// <summary>Width ÷ height of the canvas above which the sheet stands at the side.</summary>
    public float wideFrom = 1.15f;
    /// <summary>The largest share of the canvas width the side panel takes.</summary>
    public float maxWidthShare = 0.62f;

    [NonSerialized] Vector2 _room = new(-1, -1);
    // The builder's placement, taken at the first layout and given back in a tall window.
    [NonSerialized] bool _kept;
    [NonSerialized] Vector2 _anchorMin, _anchorMax, _pivot, _size, _position;
    [NonSerialized] Vector3 _scale;

    public bool Wide { get; private set; }

    protected override void OnEnable() { _room = new Vector2(-1, -1); Place(); }
    protected override void LateUpdate() => Place();

    /// <summary>The side panel's scale in a room of <paramref name="room"/> canvas units (never above 1).</summary>
    public static float ScaleFor(Vector2 room, Vector2 design, float margin, float topRoom, float maxWidthShare) =>
        MathF.Max(0.1f, MathF.Min(1f, MathF.Min((room.Y - 2 * margin - topRoom) / design.Y, room.X * maxWidthShare / design.X)));

    void Place()
    {
        // The room is the parent's (the canvas, or a layer kept clear of a banner): the panel follows both.
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        var size = parent.LayoutRect().size;
        if (size == _room) return;
        _room = size;
        if (!_kept)
        {
            _kept = true;
            _anchorMin = rt.anchorMin; _anchorMax = rt.anchorMax; _pivot = rt.pivot; _size = rt.sizeDelta; _position = rt.anchoredPosition;
            _scale = rt.localScale;
        }
        Wide = size.X > size.Y * wideFrom;
        if (!Wide)
        {
            rt.anchorMin = _anchorMin; rt.anchorMax = _anchorMax; rt.pivot = _pivot; rt.sizeDelta = _size; rt.anchoredPosition = _position;
            rt.localScale = _scale;
            return;
        }
        float s = ScaleFor(size, designSize, margin, topRoom, maxWidthShare);
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 0.5f);
        rt.pivot = new Vector2(1f, 0.5f);
        rt.sizeDelta = designSize;
        rt.anchoredPosition = new Vector2(-margin, -topRoom / 2);
        rt.localScale = new Vector3(s, s, 1f);
    }
}
