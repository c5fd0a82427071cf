using System.Numerics;

namespace Gloop.Game.Modes;

/// <summary>The tickle slime's touch driver. Every frame: drags a controllable jelly that the pointer went down
/// on; presses every jelly under a finger (all fingers when two or more touch, else the pointer); plays the loop
/// sound from the first touch on a jelly until the last finger lifts, then the release sound once.
/// Touches that began on a button or panel do not press or drag.</summary>
public sealed class Raycaster : Behaviour
{
    public float pressure = 2f;
    public float targetElevation = 0.05f;
    public float followFactor;
    public float maxFollow;
    public float aoe = 2f;
    public float sum = 0.5f;
    public Camera? mainCamera;
    /// <summary>Index 0 plays the loop while touched, index 1 the release sound.</summary>
    public AudioSource?[] loopReleaseSounds = new AudioSource?[2];
    public bool playingSound;

    // drag state
    public GameObject? target;
    public Vector3 screenPosition;
    public bool isMouseDrag;
    public Vector3 offset;

    /// <summary>Keeps a dragged jelly's centre inside the view (a share of the half view size from the edge).</summary>
    public float dragMargin = 0.15f;

    protected override void Start() => Time.targetFrameRate = 60;

    protected override void Update()
    {
        var cam = mainCamera ?? Camera.main;
        if (cam == null) return;
        HandleDrag(cam);

        int touches = CountTouches();
        if (touches >= 2)
        {
            var fingers = Input.fingers;
            for (int i = 0; i < fingers.Count; i++)
            {
                var f = fingers[i];
                if (!f.Set || f.StartedOverGui) continue;
                PressAt(cam, f.ScreenPosition);
            }
            return;
        }
        if (touches == 1 || PointerHeld())
        {
            if (PointerPosition(out var p)) PressAt(cam, p);
            return;
        }
        if (playingSound)
        {
            var loop = Source(0);
            loop?.Stop();
            var release = Source(1);
            if (release != null && release.clip != null) release.Play();
        }
        playingSound = false;
    }

    AudioSource? Source(int k) => k < loopReleaseSounds.Length ? loopReleaseSounds[k] : null;

    static int CountTouches()
    {
        int n = 0;
        var fingers = Input.fingers;
        for (int i = 0; i < fingers.Count; i++) if (fingers[i].Set) n++;
        return n;
    }

    /// <summary>Presses the jelly under a screen point, if the nearest thing there is one.</summary>
    void PressAt(Camera cam, Vector2 screen)
    {
        var ray = cam.ScreenPointToRay(new Vector3(screen, 0));
        if (!Physics.Raycast(ray, out var hit)) return;
        var jelly = hit.collider.GetComponent<Jellyfier>();
        if (jelly == null || !jelly.isActiveAndEnabled) return;
        jelly.ApplyPressureToPoint(hit.point, pressure, targetElevation, followFactor, maxFollow, aoe, sum);
        if (!playingSound)
        {
            Source(0)?.Play();
            playingSound = true;
        }
    }

    void HandleDrag(Camera cam)
    {
        if (PointerWentDown() && PointerPosition(out var p))
        {
            var ray = cam.ScreenPointToRay(new Vector3(p, 0));
            if (Physics.Raycast(ray, out var hit) && hit.collider.GetComponent<Jellyfier>() is { controllable: true } jelly && jelly.isActiveAndEnabled)
            {
                target = jelly.gameObject;
                Log.Debug("Tickle target position: " + target.transform.position);
                screenPosition = cam.WorldToScreenPoint(target.transform.position);
                offset = target.transform.position - cam.ScreenToWorldPoint(new Vector3(p, screenPosition.Z));
                isMouseDrag = true;
            }
            return;
        }
        if (PointerWentUp())
        {
            isMouseDrag = false;
            return;
        }
        if (isMouseDrag && target != null && PointerPosition(out var q))
        {
            var world = cam.ScreenToWorldPoint(new Vector3(q, screenPosition.Z)) + offset;
            if (Mathf.IsFinite(world)) target.transform.position = KeepInView(cam, world);
        }
    }

    Vector3 KeepInView(Camera cam, Vector3 world)
    {
        if (!cam.orthographic) return world;
        float h = cam.orthographicSize, w = h * cam.aspect;
        var c = cam.transform.position;
        float mx = w * (1 - dragMargin), my = h * (1 - dragMargin);
        return new Vector3(Math.Clamp(world.X, c.X - mx, c.X + mx), Math.Clamp(world.Y, c.Y - my, c.Y + my), world.Z);
    }

    // The pointer is the left mouse button, or on a touch screen the one finger that touches.

    static bool PointerHeld() => Input.GetMouseButton(0);

    static bool PointerWentDown()
    {
        if (Input.GetMouseButtonDown(0)) return !MouseStartedOverUi();
        var f = SoleFinger();
        return f != null && f.Down && !f.IsMouse && !f.StartedOverGui;
    }

    static bool PointerWentUp()
    {
        if (Input.GetMouseButtonUp(0)) return true;
        var fingers = Input.fingers;
        for (int i = 0; i < fingers.Count; i++) if (fingers[i].Up && !fingers[i].IsMouse) return true;
        return false;
    }

    static bool MouseStartedOverUi()
    {
        var fingers = Input.fingers;
        for (int i = 0; i < fingers.Count; i++) if (fingers[i].IsMouse && fingers[i].Set) return fingers[i].StartedOverGui;
        return false;
    }

    static Finger? SoleFinger()
    {
        Finger? one = null;
        var fingers = Input.fingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            if (!fingers[i].Set) continue;
            if (one != null) return null;
            one = fingers[i];
        }
        return one;
    }

    /// <summary>Where the pointer is: the one touching finger, else the mouse. False when that began over the UI.</summary>
    static bool PointerPosition(out Vector2 p)
    {
        var f = SoleFinger();
        if (f != null) { p = f.ScreenPosition; return !f.StartedOverGui; }
        var m = Input.mousePosition;
        p = new Vector2(m.X, m.Y);
        return !MouseStartedOverUi();
    }
}
