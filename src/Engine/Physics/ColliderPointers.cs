using System.Numerics;

namespace Gloop.Engine;

/// <summary>Sends pointer messages to the components on the objects of 2D colliders, for every finger and for the
/// mouse, once a frame after the UI event system (3D colliders are reached with <see cref="Physics.Raycast(Ray, out RaycastHit, float, int)"/>). Each pointer is over at most one object: the 2D collider nearest the viewer. A pointer over a UI
/// element is over no collider. Fingers made by the game (demo hands) and the mouse's own fingers are left out: the
/// mouse is one pointer (id −1) that hovers, pressed while its left or right button is held.</summary>
public static class ColliderPointers
{
    internal sealed class State
    {
        public GameObject? over, press;
        public bool pressed, seen;
        public readonly ColliderPointerEventData data = new();
    }

    const long MouseKey = long.MinValue + 7;

    /// <summary>Switch the messages off (for scenes that drive their colliders themselves).</summary>
    public static bool enabled { get => S.enabled; set => S.enabled = value; }

    /// <summary>The camera the pointers look through: the main camera, else the enabled window camera drawn last.</summary>
    public static Camera? ViewCamera()
    {
        var main = Camera.main;
        if (main != null && main.targetTexture == null) return main;
        Camera? best = null;
        var all = Camera.allCameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.isActiveAndEnabled && c.targetTexture == null && (best == null || c.depth >= best.depth)) best = c;
        }
        return best;
    }

    /// <summary>Called by the loop after the UI event system.</summary>
    internal static void ProcessFrame()
    {
        if (S._states.Count == 0 && (!enabled || Collider2D.all.Count == 0)) return;
        try
        {
            if (Collider2D.all.Count == 0 || !enabled)
            {
                // Nothing left to point at (a scene without 2D colliders): end every pointer once.
                foreach (var s in S._states.Values) { Release(s); S._free.Push(s); }
                S._states.Clear();
                return;
            }
            Process();
        }
        catch (Exception e) { Log.Exception(e, "Collider pointer messages failed"); }
    }

    static void Process()
    {
        foreach (var s in S._states.Values) s.seen = false;
        var cam = ViewCamera();
        var fingers = Input.fingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.IsMouse || f.IsSynthetic) continue;
            if (!f.Set && !f.LastSet) continue;
            var s = Get(f.sourceId + 0);
            s.seen = true;
            Handle(s, cam, f.Index, f.ScreenPosition, f.Down, f.Up, f.Set, hovers: false);
        }
        if (Input.mousePresent)
        {
            var s = Get(MouseKey);
            s.seen = true;
            var mp = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            bool held = Input.GetMouseButton(0) || Input.GetMouseButton(1);
            bool down = (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) && !s.pressed;
            bool up = !held && s.pressed;
            Handle(s, cam, -1, mp, down, up, held, hovers: true);
        }
        S._gone.Clear();
        foreach (var (k, s) in S._states)
            if (!s.seen)
            {
                Release(s);
                S._gone.Add(k);
            }
        for (int i = 0; i < S._gone.Count; i++) { S._free.Push(S._states[S._gone[i]]); S._states.Remove(S._gone[i]); }
    }

    static State Get(long key)
    {
        if (!S._states.TryGetValue(key, out var s))
        {
            s = S._free.Count > 0 ? S._free.Pop() : new State();
            s.over = s.press = null; s.pressed = false;
            S._states[key] = s;
        }
        return s;
    }

    static void Handle(State s, Camera? cam, int id, Vector2 screen, bool down, bool up, bool held, bool hovers)
    {
        var d = s.data;
        d.pointerId = id;
        d.screenPosition = screen;
        d.pressed = held || down;
        GameObject? hit = null;
        if (cam != null && (hovers || held || down || up))
        {
            var ray = cam.ScreenPointToRay(new Vector3(screen, 0));
            d.worldPosition = OnPlane(ray);
            if (!UIRaycaster.IsOverUI(screen))
                hit = Physics2D.OverlapPoint(d.worldPosition)?.gameObject;
        }
        if (!up) SetOver(s, hit);
        if (down && !s.pressed)
        {
            s.pressed = true;
            s.press = hit;
            if (hit != null) Send(hit, d, 2, hit == s.over);
        }
        if (s.pressed && held && !down && s.press != null) Send(s.press, d, 3, s.press == s.over);
        if (up && s.pressed)
        {
            s.pressed = false;
            d.pressed = false;
            var p = s.press; s.press = null;
            if (p != null) Send(p, d, 4, p == hit);
        }
        // A finger that lifts is over nothing from now on; the mouse stays where it is.
        if (up) SetOver(s, hovers ? hit : null);
    }

    static Vector2 OnPlane(Ray ray)
    {
        if (MathF.Abs(ray.direction.Z) > 1e-6f)
        {
            float t = -ray.origin.Z / ray.direction.Z;
            var p = ray.GetPoint(t);
            return new Vector2(p.X, p.Y);
        }
        return new Vector2(ray.origin.X, ray.origin.Y);
    }

    static void SetOver(State s, GameObject? hit)
    {
        var old = s.over;
        if (old != null && old.destroyed) old = null;
        if (old == hit) { s.over = hit; return; }
        s.over = hit;
        if (old != null) Send(old, s.data, 1, false);
        if (hit != null) Send(hit, s.data, 0, true);
    }

    static void Release(State s)
    {
        s.data.pressed = false;
        if (s.pressed && s.press != null) Send(s.press, s.data, 4, false);
        s.pressed = false; s.press = null;
        SetOver(s, null);
    }

    /// <summary>Kinds: 0 enter, 1 exit, 2 down, 3 drag, 4 up.</summary>
    static void Send(GameObject go, ColliderPointerEventData d, int kind, bool isOver)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        d.target = go;
        d.isOver = isOver;
        var comps = go.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || c is Behaviour { isActiveAndEnabled: false }) continue;
            try
            {
                switch (kind)
                {
                    case 0: if (c is IMouseEnterHandler a) a.OnMouseEnter(d); break;
                    case 1: if (c is IMouseExitHandler b) b.OnMouseExit(d); break;
                    case 2: if (c is IMouseDownHandler e) e.OnMouseDown(d); break;
                    case 3: if (c is IMouseDragHandler f) f.OnMouseDrag(d); break;
                    case 4: if (c is IMouseUpHandler g) g.OnMouseUp(d); break;
                }
            }
            catch (Exception ex)
            {
                string what = kind switch { 0 => "OnMouseEnter", 1 => "OnMouseExit", 2 => "OnMouseDown", 3 => "OnMouseDrag", _ => "OnMouseUp" };
                Log.Exception(ex, $"{c.GetType().Name} on '{go.name}' failed in {what}");
            }
        }
    }


    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>This part of the state of one <see cref="EngineWorld"/>.</summary>
    internal sealed class WorldPart
    {
        internal bool enabled = true;
        internal readonly Dictionary<long, State> _states = new();
        internal readonly List<long> _gone = new();
        internal readonly Stack<State> _free = new();
    }
}
