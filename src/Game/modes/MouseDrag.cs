namespace Gloop.Game.Modes;

/// <summary>Tells the maker whether the slime is being rubbed: while the pointer that was pressed on the slime is
/// held, <see cref="CreateSlimes.mouseMoving"/> follows whether it moved sideways this frame.</summary>
public sealed class MouseDrag : Behaviour
{
    /// <summary>The camera the pointer looks through; the main camera when not set.</summary>
    public Camera? rayCamera;
    [NonSerialized] bool _dragging;
    [NonSerialized] int _lastLogged = -1;

    public bool IsDragging => _dragging;

    protected override void Update()
    {
        if (ClassicPointer.Down && HitsMe()) _dragging = true;
        if (!ClassicPointer.Held)
        {
            // Released: the rubbing stops this very frame.
            if (_dragging) CreateSlimes.mouseMoving = false;
            _dragging = false;
            return;
        }
        if (_dragging) OnMouseDrag();
    }

    void OnMouseDrag()
    {
        bool moving = ClassicPointer.DeltaX != 0;
        CreateSlimes.mouseMoving = moving;
        // The state goes to the log when it changes (once a frame would flood the log file).
        int s = moving ? 1 : 0;
        if (s != _lastLogged) { _lastLogged = s; Log.Debug(moving ? "Mouse drag started" : "Mouse drag ended"); }
    }

    bool HitsMe()
    {
        var cam = rayCamera != null && rayCamera.isActiveAndEnabled ? rayCamera : Camera.main;
        if (cam == null) return false;
        var p = ClassicPointer.Position;
        var ray = cam.ScreenPointToRay(new(p.X, p.Y, 0));
        foreach (var h in Physics.RaycastAll(ray)) if (h.collider.gameObject == gameObject) return true;
        return false;
    }
}
