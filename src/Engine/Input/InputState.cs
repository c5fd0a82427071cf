using System.Numerics;

namespace Gloop.Engine;

/// <summary>Input of the current frame of one <see cref="EngineWorld"/> (game code reads it through
/// <see cref="Input"/>). Backends report raw events; the loop turns them into frame state at the start of every
/// frame. The mouse's left button is a finger; the right button puts down that finger and its mirror image through
/// <see cref="mirrorCentre"/>, so a mouse can pinch.</summary>
public sealed class InputState
{
    readonly ScreenState _screen;

    internal InputState(ScreenState screen) => _screen = screen;

    readonly List<Finger> _fingers = new();
    readonly List<Finger> _pool = new();
    readonly Dictionary<long, Vector2> _rawDown = new();
    readonly List<(long id, RawInputKind kind, Vector2 pos)> _events = new();
    readonly HashSet<KeyCode> _held = new(), _down = new(), _up = new(), _pendingDown = new(), _pendingUp = new(), _carryUp = new();
    Vector2 _mousePos, _lastMousePos, _wheel, _pendingWheel;
    readonly bool[] _mouseHeld = new bool[3], _mouseDown = new bool[3], _mouseUp = new bool[3];
    readonly System.Text.StringBuilder _text = new();
    string _inputString = "";
    readonly Dictionary<KeyCode, int> _pendingRepeat = new(), _repeat = new();
    string _pendingComposition = "";
    int _pendingCompositionCursor;
    bool _compositionChanged;

    internal const long MouseFinger = long.MinValue, MirrorFinger = long.MinValue + 1, GamepadFinger = long.MinValue + 2;

    /// <summary>Fingers of this frame, including those that went up this frame.</summary>
    public IReadOnlyList<Finger> fingers => _fingers;
    public int touchCount { get { int n = 0; foreach (var f in _fingers) if (f.Set) n++; return n; } }

    public Vector3 mousePosition => new(_mousePos, 0);
    public Vector2 mouseScrollDelta => _wheel;
    public Vector3 acceleration { get; set; }
    public string inputString => _inputString;
    public bool mousePresent { get; set; } = true;

    /// <summary>The last press came from a touch screen rather than the mouse (words like "tap" or "click" follow it).</summary>
    public bool touchInUse { get; private set; }

    /// <summary>Screen point the right-button mirror finger is reflected through; null means the screen centre.</summary>
    public Vector2? mirrorCentre { get; set; }
    /// <summary>The left mouse button acts as a finger (and the right button as two).</summary>
    public bool mouseActsAsFinger { get; set; } = true;

    /// <summary>Asked when a finger goes down: is this screen point over a UI element? Set by the running
    /// <see cref="EventSystem"/> (the one owner of the answer) and cleared when the last one stops; a test may put its
    /// own in.</summary>
    public Func<Vector2, bool>? overUiTest { get; set; }

    public bool GetKey(KeyCode k) => _held.Contains(k);
    /// <summary>How many times the key acted this frame: once when it went down, and once for every repeat the
    /// system sent while it is held (editing keys use this; a switch between slimes uses <see cref="GetKeyDown"/>).</summary>
    public int GetKeyPresses(KeyCode k) => (_down.Contains(k) ? 1 : 0) + _repeat.GetValueOrDefault(k);
    /// <summary>Either Control key is held.</summary>
    public bool control => _held.Contains(KeyCode.LeftControl) || _held.Contains(KeyCode.RightControl);
    /// <summary>Either Shift key is held.</summary>
    public bool shift => _held.Contains(KeyCode.LeftShift) || _held.Contains(KeyCode.RightShift);

    /// <summary>Text being composed in an input method (not yet typed), and the place of its cursor in it; empty
    /// when no composition is under way. The composed text arrives in <see cref="inputString"/> when it is done.</summary>
    public string compositionString { get; private set; } = "";
    public int compositionCursor { get; private set; }

    /// <summary>Where the text being edited is, in screen pixels (origin bottom left), and the caret's distance
    /// from its left edge: the backend puts the input method's candidate window there. Null while nothing is
    /// edited.</summary>
    public Rect? textInputArea { get; set; }
    public float textInputCaret { get; set; }
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    /// <summary>Takes this frame's press of <paramref name="k"/>: a component that acted on it keeps the components
    /// after it from acting on it too.</summary>
    public void UseKeyDown(KeyCode k) => _down.Remove(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _mouseHeld[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _mouseDown[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && _mouseUp[b];
    public bool anyKeyDown => _down.Count > 0 || _mouseDown[0] || _mouseDown[1] || _mouseDown[2];

    /// <summary>Axis values: "Mouse X" and "Mouse Y" are the pointer movement of the frame in hundredths of the screen width.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => (_mousePos.X - _lastMousePos.X) * 20f / Math.Max(1, _screen.width),
        "Mouse Y" => (_mousePos.Y - _lastMousePos.Y) * 20f / Math.Max(1, _screen.width),
        _ => 0f,
    };

    // ---- raw events, from a backend or a script (screen pixels, origin bottom left) ----
    public void ReportFingerDown(long id, Vector2 pos) { lock (_events) { _events.Add((id, RawInputKind.FingerDown, pos)); _pressWaiting = true; } }
    public void ReportFingerMove(long id, Vector2 pos) { lock (_events) _events.Add((id, RawInputKind.FingerMove, pos)); }
    public void ReportFingerUp(long id) { lock (_events) _events.Add((id, RawInputKind.FingerUp, default)); }
    public void ReportMouseMove(Vector2 pos) { lock (_events) _events.Add((0, RawInputKind.MouseMove, pos)); }
    public void ReportMouseButton(int button, bool down) { lock (_events) { _events.Add((button, down ? RawInputKind.MouseDown : RawInputKind.MouseUp, default)); _pressWaiting |= down; } }

    bool _pressWaiting;
    /// <summary>A finger or mouse button went down since the last update took the input (the loop hurries to the
    /// next update rather than draw a frame that would make it late).</summary>
    internal bool PressWaiting { get { lock (_events) return _pressWaiting; } }
    public void ReportWheel(Vector2 delta) { lock (_events) _pendingWheel += delta; }
    public void ReportKey(KeyCode k, bool down) { lock (_events) { if (down) _pendingDown.Add(k); else _pendingUp.Add(k); } }
    public void ReportText(string s) { lock (_events) _text.Append(s); }
    /// <summary>The system repeats a held key (its first press came with <see cref="ReportKey"/>).</summary>
    public void ReportKeyRepeat(KeyCode k) { lock (_events) _pendingRepeat[k] = _pendingRepeat.GetValueOrDefault(k) + 1; }
    /// <summary>The input method's text being composed changed (empty: the composition ended).</summary>
    public void ReportComposition(string text, int cursor)
    {
        lock (_events) { _pendingComposition = text ?? ""; _pendingCompositionCursor = Math.Clamp(cursor, 0, _pendingComposition.Length); _compositionChanged = true; }
    }


    /// <summary>Drops every finger and held key/button (focus lost).</summary>
    public void ReleaseAll()
    {
        lock (_events)
        {
            foreach (var id in _rawDown.Keys.ToArray()) _events.Add((id, RawInputKind.FingerUp, default));
            for (int b = 0; b < 3; b++) if (_mouseHeld[b]) _events.Add((b, RawInputKind.MouseUp, default));
            foreach (var k in _held) _pendingUp.Add(k);
        }
    }

    /// <summary>Turns the events since the last frame into this frame's state.</summary>
    internal void BeginFrame(float dt)
    {
        lock (_events)
        {
            _pressWaiting = false;
            _down.Clear(); _up.Clear();
            foreach (var k in _carryUp) if (_held.Remove(k)) _up.Add(k);
            _carryUp.Clear();
            foreach (var k in _pendingDown) { if (_held.Add(k)) _down.Add(k); }
            // A key pressed and released between two frames is down (and held) this frame and up the next.
            foreach (var k in _pendingUp)
            {
                if (_pendingDown.Contains(k)) _carryUp.Add(k);
                else if (_held.Remove(k)) _up.Add(k);
            }
            _pendingDown.Clear(); _pendingUp.Clear();
            _repeat.Clear();
            foreach (var (k, n) in _pendingRepeat) if (_held.Contains(k)) _repeat[k] = n;
            _pendingRepeat.Clear();
            if (_compositionChanged) { compositionString = _pendingComposition; compositionCursor = _pendingCompositionCursor; _compositionChanged = false; }
            _inputString = _text.Length == 0 ? "" : _text.ToString();
            _text.Clear();
            _wheel = _pendingWheel; _pendingWheel = default;
            _lastMousePos = _mousePos;
            Array.Clear(_mouseDown); Array.Clear(_mouseUp);

            // Retire fingers that went up last frame; keep LastSet current.
            for (int i = _fingers.Count - 1; i >= 0; i--)
            {
                var f = _fingers[i];
                if (!f.Set) { _fingers.RemoveAt(i); _pool.Add(f); continue; }
                f.LastSet = f.Set;
                f.LastScreenPosition = f.ScreenPosition;
                f.Age += dt;
                if (f.releasePending) { f.Set = false; f.releasePending = false; }
            }

            foreach (var (id, kind, pos) in _events)
            {
                switch (kind)
                {
                    case RawInputKind.FingerDown: Down(id, pos); break;
                    case RawInputKind.FingerMove: Move(id, pos); break;
                    case RawInputKind.FingerUp: Up(id); break;
                    case RawInputKind.MouseMove:
                        _mousePos = pos;
                        if (_mouseHeld[0] || _mouseHeld[1]) { Move(MouseFinger, pos); Move(MirrorFinger, Mirror(pos)); }
                        break;
                    case RawInputKind.MouseDown:
                        if (id is >= 0 and < 3 && !_mouseHeld[id])
                        {
                            touchInUse = false;
                            _mouseHeld[id] = true; _mouseDown[id] = true;
                            if (mouseActsAsFinger && id == 0 && !_mouseHeld[1]) Down(MouseFinger, _mousePos);
                            if (mouseActsAsFinger && id == 1 && !_mouseHeld[0]) { Down(MouseFinger, _mousePos); Down(MirrorFinger, Mirror(_mousePos)); }
                        }
                        break;
                    case RawInputKind.MouseUp:
                        if (id is >= 0 and < 3 && _mouseHeld[id])
                        {
                            _mouseHeld[id] = false; _mouseUp[id] = true;
                            if (!_mouseHeld[0] && !_mouseHeld[1]) Up(MouseFinger);
                            if (id == 1) Up(MirrorFinger);
                        }
                        break;
                }
            }
            _events.Clear();
        }
    }

    Vector2 Mirror(Vector2 p)
    {
        var c = mirrorCentre ?? new Vector2(_screen.width / 2f, _screen.height / 2f);
        return 2 * c - p;
    }

    Finger? ById(long id)
    {
        foreach (var f in _fingers) if (f.sourceId == id && f.Set && !f.IsSynthetic) return f;
        return null;
    }

    void Down(long id, Vector2 pos)
    {
        var existing = ById(id);
        if (existing != null)
        {
            // A second press of a finger that is already down restarts it.
            existing.ScreenPosition = pos;
            return;
        }
        int index = 0;
        while (_fingers.Any(f => f.Index == index)) index++;
        var fr = _pool.Count > 0 ? _pool[^1] : new Finger();
        if (_pool.Count > 0) _pool.RemoveAt(_pool.Count - 1);
        if (id != MouseFinger && id != MirrorFinger && id != GamepadFinger) touchInUse = true;
        fr.Index = index; fr.sourceId = id; fr.Set = true; fr.LastSet = false; fr.releasePending = false; fr.IsSynthetic = false;
        fr.ScreenPosition = fr.LastScreenPosition = fr.StartScreenPosition = pos; fr.Age = 0;
        // The gamepad's finger squishes what is under it; it never presses the UI.
        try { fr.StartedOverGui = id != GamepadFinger && (overUiTest?.Invoke(pos) ?? false); }
        catch (Exception e) { fr.StartedOverGui = false; Log.Exception(e, "The over-UI test failed"); }
        _fingers.Add(fr);
        _rawDown[id] = pos;
    }

    void Move(long id, Vector2 pos)
    {
        var f = ById(id);
        if (f != null) f.ScreenPosition = pos;
    }

    void Up(long id)
    {
        _rawDown.Remove(id);
        var f = ById(id);
        if (f == null) return;
        // A finger that went down this very frame stays down for it and lifts the next.
        if (!f.LastSet) f.releasePending = true; else f.Set = false;
    }
}
