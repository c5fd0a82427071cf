using System.Numerics;

namespace Gloop.Game.Modes;

/// <summary>Keeps a portrait backdrop quad (of <see cref="aspect"/>, width over height) covering the whole view of
/// a camera, whatever the window's shape: it grows past the view on the short side instead of stretching. An
/// orthographic camera's backdrop follows the camera; a perspective camera's stays where it was put and covers the
/// view at its distance, never smaller than <see cref="least"/> (the size it was designed at, so a window that
/// design already covers looks as designed, and a wide one shows the same art at its sides instead of bare colour).</summary>
public sealed class BackdropFit : Behaviour
{
    public Camera? view;
    public float aspect = 0.5f;
    /// <summary>The smallest size (width, height) to keep; zero for none.</summary>
    public Vector2 least;

    protected override void Update()
    {
        var cam = view ?? Camera.main;
        if (cam == null) return;
        var c = cam.transform.position;
        var p = transform.position;
        float h, w;
        if (cam.orthographic)
        {
            h = 2 * cam.orthographicSize * 1.04f; w = h * cam.aspect;
            if (p.X != c.X || p.Y != c.Y) transform.position = new Vector3(c.X, c.Y, p.Z);
        }
        else
        {
            // The view's height at the backdrop's distance, widened by how far the backdrop is off the camera's axis.
            float d = MathF.Abs(p.Z - c.Z);
            float vh = 2 * d * MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
            h = (vh + 2 * MathF.Abs(p.Y - c.Y)) * 1.04f;
            w = (vh * cam.aspect + 2 * MathF.Abs(p.X - c.X)) * 1.04f;
        }
        // Cover: the larger of "full height" and "full width" at the picture's aspect.
        float sh = MathF.Max(MathF.Max(h, w / aspect), MathF.Max(least.Y, least.X / aspect));
        var s = new Vector3(sh * aspect, sh, 1f);
        if (transform.localScale != s) transform.localScale = s;
    }
}
