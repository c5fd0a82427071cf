using System.Numerics;

namespace Gloop.Game.Modes;

/// <summary>Keeps a 1 : 2 portrait backdrop quad covering the whole view of an orthographic camera, whatever the
/// window's shape (it grows past the view on the short side instead of stretching).</summary>
public sealed class BackdropFit : Behaviour
{
    public Camera? view;
    public float aspect = 0.5f;

    protected override void Update()
    {
        var cam = view ?? Camera.main;
        if (cam == null || !cam.orthographic) return;
        float h = 2 * cam.orthographicSize * 1.04f, w = h * cam.aspect;
        // Cover: the larger of "full height" and "full width" at the picture's aspect.
        float sh = MathF.Max(h, w / aspect);
        var s = new Vector3(sh * aspect, sh, 1f);
        if (transform.localScale != s) transform.localScale = s;
        var c = cam.transform.position;
        var p = transform.position;
        if (p.X != c.X || p.Y != c.Y) transform.position = new Vector3(c.X, c.Y, p.Z);
    }
}
