using System.Numerics;

namespace Gloop.Engine;

/// <summary>Turns the fingers and the mouse into pointer events for the topmost UI element under them, once per
/// frame right after input is read (before every-frame calls). Events go to the first object, from the hit
/// object up through its parents, with an enabled component that handles them: down, up, click (released over
/// the object that took the press), begin-drag/drag/end-drag, enter/exit, scroll. Keeps the selected object.</summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>The enabled event system (the last one enabled).</summary>
    public static EventSystem? current { get => S.current; private set => S.current = value; }

    /// <summary>Pixels a pointer must move while pressed before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    GameObject? _selected;
    public GameObject? currentSelectedGameObject => _selected != null && !_selected.destroyed ? _selected : null;

    readonly Dictionary<long, PointerEventData> _pointers = new();
    readonly List<long> _gone = new();
    Func<Vector2, bool>? _hook;


    protected internal override void OnEnable()
    {
        S._enabled.Remove(this);
        S._enabled.Add(this);
        current = this;
        _hook ??= IsPointerOverUI;
        Input.overUiTest = _hook;
    }

    protected internal override void OnDisable()
    {
        S._enabled.Remove(this);
        foreach (var p in _pointers.Values) ReleaseAll(p);
        _pointers.Clear();
        if (current == this)
        {
            // Another enabled event system (the most recently enabled) takes over.
            current = S._enabled.Count > 0 ? S._enabled[^1] : null;
            if (current == null && Input.overUiTest == _hook) Input.overUiTest = null;
        }
    }

    /// <summary>True when a UI raycast target lies under this screen point.</summary>
    public static bool IsPointerOverUI(Vector2 screen) => UIRaycaster.IsOverUI(screen);

    /// <summary>True when the mouse or any finger was over a UI element this frame.</summary>
    public bool IsPointerOverGameObject()
    {
        foreach (var p in _pointers.Values) if (p.pointerEnter != null) return true;
        return false;
    }

    /// <summary>True when this pointer (−1 the mouse, else a finger index) was over a UI element this frame.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        foreach (var p in _pointers.Values) if (p.pointerId == pointerId && p.pointerEnter != null) return true;
        return false;
    }

    /// <summary>Makes an object the selected one (null clears); the old one is told first.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        var old = currentSelectedGameObject;
        if (old == go) return;
        _selected = go;
        if (old != null) foreach (var h in Handlers<IDeselectHandler>(old)) Safe(h, () => h.OnDeselect(), "OnDeselect");
        if (go != null && _selected == go) foreach (var h in Handlers<ISelectHandler>(go)) Safe(h, () => h.OnSelect(), "OnSelect");
    }

    /// <summary>Called by the loop after input is read.</summary>
    internal static void ProcessFrame()
    {
        var es = current;
        if (es == null || !es.isActiveAndEnabled) return;
        try { es.Process(); }
        catch (Exception e) { Log.Exception(e, $"EventSystem on '{es.gameObject.name}' failed"); }
    }

    void Process()
    {
        foreach (var p in _pointers.Values) p.seen = false;
        var fingers = Input.fingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.IsMouse || f.IsSynthetic || f.IsGamepad) continue; // the mouse is handled as the mouse; the gamepad's finger only squishes
            if (!f.Set && !f.LastSet) continue;
            var p = Pointer(f.sourceId, f.Index);
            p.seen = true;
            Handle(p, f.ScreenPosition, f.Down, f.Up, f.Set, hovers: false, wheel: default);
        }
        if (Input.mousePresent)
        {
            var p = Pointer(long.MinValue, -1);
            p.seen = true;
            var mp = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            Handle(p, mp, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.GetMouseButton(0), hovers: true, Input.mouseScrollDelta);
        }
        _gone.Clear();
        foreach (var (id, p) in _pointers) if (!p.seen) { ReleaseAll(p); _gone.Add(id); }
        foreach (var id in _gone) _pointers.Remove(id);
    }

    PointerEventData Pointer(long key, int id)
    {
        if (!_pointers.TryGetValue(key, out var p)) { p = new PointerEventData { pointerId = id }; _pointers[key] = p; }
        p.pointerId = id;
        return p;
    }

    void Handle(PointerEventData p, Vector2 pos, bool down, bool up, bool held, bool hovers, Vector2 wheel)
    {
        p.delta = pos - p.position;
        if (down) p.delta = Vector2.Zero;
        p.position = pos;
        p.scrollDelta = wheel;
        var hit = UIRaycaster.Topmost(pos)?.gameObject;
        // Fingers hover only while touching (and on the frame they lift).
        if (!hovers && !held && !up && !down) hit = null;
        SetEnter(p, hit);

        if (down && !p.pressed)
        {
            p.pressed = true;
            p.pressPosition = pos;
            p.eligibleForClick = true;
            p.dragging = false;
            var downTarget = hit == null ? null : Send<IPointerDownHandler>(hit, p, static (h, e) => h.OnPointerDown(e), "OnPointerDown");
            p.pointerPress = downTarget ?? (hit == null ? null : HandlerObject<IPointerClickHandler>(hit));
            p.pointerDrag = hit == null ? null : (HandlerObject<IDragHandler>(hit) ?? HandlerObject<IBeginDragHandler>(hit));
            var sel = hit == null ? null : HandlerObject<ISelectHandler>(hit);
            if (sel != currentSelectedGameObject) SetSelectedGameObject(sel);
        }

        if (p.pressed && !up)
        {
            if (!p.dragging && p.pointerDrag != null && Vector2.Distance(pos, p.pressPosition) >= pixelDragThreshold)
            {
                p.dragging = true;
                SendExact<IBeginDragHandler>(p.pointerDrag, p, static (h, e) => h.OnBeginDrag(e), "OnBeginDrag");
                // A drag taken by another object than the pressed one ends the press (no click follows).
                if (p.pointerPress != null && p.pointerPress != p.pointerDrag)
                {
                    SendExact<IPointerUpHandler>(p.pointerPress, p, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
                    p.pointerPress = null;
                }
                p.eligibleForClick = false;
            }
            if (p.dragging && p.pointerDrag != null && p.delta != Vector2.Zero)
                SendExact<IDragHandler>(p.pointerDrag, p, static (h, e) => h.OnDrag(e), "OnDrag");
        }

        if (up && p.pressed)
        {
            if (p.dragging && p.pointerDrag != null && p.delta != Vector2.Zero)
                SendExact<IDragHandler>(p.pointerDrag, p, static (h, e) => h.OnDrag(e), "OnDrag");
            var press = p.pointerPress;
            if (press != null && !press.destroyed)
            {
                SendExact<IPointerUpHandler>(press, p, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
                var clickTarget = hit == null ? null : HandlerObject<IPointerClickHandler>(hit);
                if (p.eligibleForClick && clickTarget == press)
                    SendExact<IPointerClickHandler>(press, p, static (h, e) => h.OnPointerClick(e), "OnPointerClick");
            }
            if (p.dragging && p.pointerDrag != null && !p.pointerDrag.destroyed)
                SendExact<IEndDragHandler>(p.pointerDrag, p, static (h, e) => h.OnEndDrag(e), "OnEndDrag");
            p.pressed = false; p.dragging = false; p.pointerPress = null; p.pointerDrag = null;
            if (!hovers) SetEnter(p, null);
        }

        if (wheel != Vector2.Zero && hit != null) Scroll(p, hit, wheel);
    }

    // Apart from Handle: the closure over the pointer and the wheel would otherwise be made on every call of Handle,
    // for every pointer every frame.
    static void Scroll(PointerEventData p, GameObject hit, Vector2 wheel)
    {
        var target = HandlerObject<IScrollHandler>(hit);
        if (target != null)
            foreach (var h in Handlers<IScrollHandler>(target)) Safe(h, () => h.OnScroll(p, wheel), "OnScroll");
    }

    /// <summary>Ends a pointer whose finger went away (or the system switched off): up, end of drag, exit.</summary>
    void ReleaseAll(PointerEventData p)
    {
        if (p.pressed)
        {
            if (p.pointerPress is { destroyed: false } press) SendExact<IPointerUpHandler>(press, p, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
            if (p.dragging && p.pointerDrag is { destroyed: false } drag) SendExact<IEndDragHandler>(drag, p, static (h, e) => h.OnEndDrag(e), "OnEndDrag");
        }
        p.pressed = false; p.dragging = false; p.pointerPress = null; p.pointerDrag = null;
        SetEnter(p, null);
    }

    /// <summary>Exit for the objects the pointer left, enter for those it came onto (parents that stay get neither).</summary>
    void SetEnter(PointerEventData p, GameObject? hit)
    {
        var old = p.pointerEnter;
        if (old != null && old.destroyed) old = null;
        if (old == hit) { p.pointerEnter = hit; return; }
        Chain(old, S._chainOld);
        Chain(hit, S._chainNew);
        p.pointerEnter = hit;
        foreach (var go in S._chainOld)
            if (!S._chainNew.Contains(go)) Exit(go, p);
        foreach (var go in S._chainNew)
            if (!S._chainOld.Contains(go)) Enter(go, p);
        S._chainOld.Clear(); S._chainNew.Clear();
    }

    // The closures live in methods of their own, so that a pointer that stays where it is makes none.
    static void Exit(GameObject go, PointerEventData p)
    {
        foreach (var h in Handlers<IPointerExitHandler>(go)) Safe(h, () => h.OnPointerExit(p), "OnPointerExit");
    }

    static void Enter(GameObject go, PointerEventData p)
    {
        foreach (var h in Handlers<IPointerEnterHandler>(go)) Safe(h, () => h.OnPointerEnter(p), "OnPointerEnter");
    }

    static void Chain(GameObject? go, List<GameObject> into)
    {
        into.Clear();
        for (var t = go?.transform; t != null; t = t.parent) into.Add(t.gameObject);
    }

    /// <summary>The first object from <paramref name="go"/> up through its parents with an enabled handler of type T.</summary>
    public static GameObject? HandlerObject<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is not Behaviour { isActiveAndEnabled: false } && !comps[i].destroyed) return t.gameObject;
        }
        return null;
    }

    static List<T> Handlers<T>(GameObject go) where T : class
    {
        var list = HandlerList<T>.Items;
        list.Clear();
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T h && comps[i] is not Behaviour { isActiveAndEnabled: false } && !comps[i].destroyed) list.Add(h);
        // A copy so that a handler may change the components while the others are told.
        var copy = new List<T>(list);
        list.Clear();
        return copy;
    }

    // One scratch list per handler kind and thread (two engines may run on two threads).
    static class HandlerList<T> { [ThreadStatic] static List<T>? _items; internal static List<T> Items => _items ??= new(); }

    /// <summary>Sends the event to the first handling object from <paramref name="go"/> upward; returns that object.</summary>
    static GameObject? Send<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call, string what) where T : class
    {
        var target = HandlerObject<T>(go);
        if (target == null) return null;
        foreach (var h in Handlers<T>(target))
        {
            try { call(h, e); }
            catch (Exception ex) { Log.Exception(ex, $"{h.GetType().Name} on '{target.name}' failed in {what}"); }
        }
        return target;
    }

    /// <summary>Sends the event to the handlers on exactly this object (the one that took the press or the drag);
    /// nothing when it has gone or been hidden meanwhile.</summary>
    static void SendExact<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call, string what) where T : class
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        foreach (var h in Handlers<T>(go))
        {
            try { call(h, e); }
            catch (Exception ex) { Log.Exception(ex, $"{h.GetType().Name} on '{go.name}' failed in {what}"); }
        }
    }

    static void Safe(object h, Action a, string what)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, $"{h.GetType().Name} on '{(h as Component)?.gameObject?.name}' failed in {what}"); }
    }

    static WorldPart S => EngineWorld.Current.Part<WorldPart>();

    /// <summary>This part of the state of one <see cref="EngineWorld"/>.</summary>
    internal sealed class WorldPart
    {
        internal readonly List<GameObject> _chainOld = new(), _chainNew = new();
        internal EventSystem? current;
        internal readonly List<EventSystem> _enabled = new();
    }
}
