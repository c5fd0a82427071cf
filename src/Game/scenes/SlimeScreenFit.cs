using System.Numerics;
using Gloop.Game.Slimes;

namespace Gloop.Game.Scenes;

/// <summary>Sizes the slime for the window the way it is sized for a phone screen, keeps the camera so that the
/// sheet covers the whole view, and follows window resizes by scaling the slime object (the lattice is kept).</summary>
public sealed class SlimeScreenFit : Behaviour
{
    /// <summary>Fallback sheet size for screens the size table does not list; 0 means "from the window's aspect".</summary>
    public float NewX, NewY;
    int _w, _h;
    float _builtX, _builtY;

    protected override void Update() => Fit(force: false);

    /// <summary>Applies the size rule when the window size changed (or always with <paramref name="force"/>).</summary>
    public void Fit(bool force)
    {
        int w = Screen.width, h = Screen.height;
        if (!force && w == _w && h == _h) return;
        _w = w; _h = h;
        var slime = GetComponent<Slimer>();
        if (slime == null) return;
        float fallbackY = NewY > 0 ? NewY : 9f;
        float fallbackX = NewX > 0 ? NewX : fallbackY * w / h;
        var (xs, ys) = SlimeSizing.SizeFor(w, h, fallbackX, fallbackY);
        if (slime.vecData.Length == 0)
        {
            // Before the first lattice: the sizes go straight into the lattice.
            Log.Debug("Window " + w + " x " + h);
            slime.xSize = xs; slime.ySize = ys;
            _builtX = xs; _builtY = ys;
            transform.localScale = Vector3.One;
        }
        else
        {
            if (_builtX == 0) { _builtX = slime.xSize; _builtY = slime.ySize; }
            transform.localScale = new Vector3(xs / _builtX, ys / _builtY, 1f);
        }
        var cam = slime.mainCamera ?? Camera.main;
        if (cam != null)
        {
            float aspect = (float)w / h;
            // Half the view height such that the view lies inside the sheet, border rows just off screen.
            cam.orthographicSize = MathF.Min(ys / 2f, xs / 2f / aspect) * 0.985f;
            slime.initialCameraSize = cam.orthographicSize;
            var c = cam.WorldToScreenPoint(transform.position);
            Input.mirrorCentre = new Vector2(c.X, c.Y);
        }
    }
}
