/*
 * Rescales the sprite on its own object in LateUpdate, and only when the window size or the
 * camera's size or aspect differs from the remembered values.
 */
using System.Numerics;

namespace Gloop.Game.Scenes;

/// <summary>Scales a sprite so that it covers the whole view of the main camera, whatever the window's shape.</summary>
public sealed class FitToView : Behaviour
{
    [NonSerialized] int _w, _h;
    [NonSerialized] float _size, _aspect;

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        float size = cam?.orthographicSize ?? 0, aspect = cam?.aspect ?? 0;
        if (Screen.width == _w && Screen.height == _h && size == _size && aspect == _aspect) return;
        _w = Screen.width; _h = Screen.height; _size = size; _aspect = aspect;
        var sr = GetComponent<SpriteRenderer>();
        if (cam == null || sr?.sprite == null) return;
        float viewH = cam.orthographicSize * 2, viewW = viewH * cam.aspect;
        var sp = sr.sprite;
        float w = sp.rect.width / sp.pixelsPerUnit, h = sp.rect.height / sp.pixelsPerUnit;
        // The larger ratio wins, so neither side falls short: a 5 × 10 sprite in an 8 × 10 view
        // gets max(1.6, 1) = 1.6.
        float s = MathF.Max(viewW / w, viewH / h);
        transform.localScale = new Vector3(s, s, 1);
    }
}
