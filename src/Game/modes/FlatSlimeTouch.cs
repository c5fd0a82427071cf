namespace Gloop.Game.Modes;

/// <summary>Squishes a flat classic slime: where a finger presses or moves over the sheet, its ripple modifier
/// sends out a ring, deeper the faster the finger moves.</summary>
public sealed class FlatSlimeTouch : Behaviour
{
    public Camera? rayCamera;
    /// <summary>Height of the ring a press makes (negative dents the sheet away from the viewer).</summary>
    public float pressHeight = 0.06f;
    /// <summary>Extra height per screen width of finger movement in a frame.</summary>
    public float moveHeight = 0.5f;
    /// <summary>Least time between two rings from the same finger.</summary>
    public float interval = 0.06f;
    [NonSerialized] float _next;
    [NonSerialized] RippleModifier? _ripple;
    [NonSerialized] Collider? _collider;

    protected override void Start() { _ripple = GetComponent<RippleModifier>(); _collider = GetComponent<Collider>(); }

    protected override void Update()
    {
        var cam = rayCamera != null && rayCamera.isActiveAndEnabled ? rayCamera : Camera.main;
        if (cam == null || _ripple == null || _collider == null) return;
        var fs = Input.fingers;
        bool due = Time.time >= _next;
        for (int i = 0; i < fs.Count; i++)
        {
            var f = fs[i];
            if (!f.Set || f.StartedOverGui) continue;
            if (!f.Down && !due) continue;
            float speed = f.ScreenDelta.Length() / Math.Max(1, Screen.width);
            if (!f.Down && speed < 0.002f) continue;
            var ray = cam.ScreenPointToRay(new(f.ScreenPosition.X, f.ScreenPosition.Y, 0));
            if (!_collider.Raycast(ray, out var hit, 1000f)) continue;
            _ripple.RippleAtWorld(hit.point, -(f.Down ? pressHeight : pressHeight * 0.4f + speed * moveHeight));
            _next = Time.time + interval;
        }
    }
}
