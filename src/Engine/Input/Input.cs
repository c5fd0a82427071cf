using System.Numerics;

namespace Gloop.Engine;

/// <summary>Input of the current frame of the current <see cref="EngineWorld"/> (the state and its rules live in
/// its <see cref="InputState"/>). Backends report raw events; the loop turns them into frame state at the start of
/// every frame.</summary>
public static class Input
{
    static InputState S => EngineWorld.Current.Input;

    internal const long MouseFinger = InputState.MouseFinger, MirrorFinger = InputState.MirrorFinger, GamepadFinger = InputState.GamepadFinger;

    /// <inheritdoc cref="InputState.fingers"/>
    public static IReadOnlyList<Finger> fingers => S.fingers;
    public static int touchCount => S.touchCount;
    public static Vector3 mousePosition => S.mousePosition;
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static Vector3 acceleration { get => S.acceleration; set => S.acceleration = value; }
    public static string inputString => S.inputString;
    public static bool mousePresent { get => S.mousePresent; set => S.mousePresent = value; }
    /// <inheritdoc cref="InputState.touchInUse"/>
    public static bool touchInUse => S.touchInUse;
    /// <inheritdoc cref="InputState.mirrorCentre"/>
    public static Vector2? mirrorCentre { get => S.mirrorCentre; set => S.mirrorCentre = value; }
    /// <inheritdoc cref="InputState.mouseActsAsFinger"/>
    public static bool mouseActsAsFinger { get => S.mouseActsAsFinger; set => S.mouseActsAsFinger = value; }
    /// <inheritdoc cref="InputState.overUiTest"/>
    public static Func<Vector2, bool>? overUiTest { get => S.overUiTest; set => S.overUiTest = value; }

    public static bool GetKey(KeyCode k) => S.GetKey(k);
    /// <inheritdoc cref="InputState.GetKeyPresses"/>
    public static int GetKeyPresses(KeyCode k) => S.GetKeyPresses(k);
    /// <summary>Either Control key is held.</summary>
    public static bool control => S.control;
    /// <summary>Either Shift key is held.</summary>
    public static bool shift => S.shift;
    /// <inheritdoc cref="InputState.compositionString"/>
    public static string compositionString => S.compositionString;
    public static int compositionCursor => S.compositionCursor;
    /// <inheritdoc cref="InputState.textInputArea"/>
    public static Rect? textInputArea { get => S.textInputArea; set => S.textInputArea = value; }
    public static float textInputCaret { get => S.textInputCaret; set => S.textInputCaret = value; }
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    /// <inheritdoc cref="InputState.UseKeyDown"/>
    public static void UseKeyDown(KeyCode k) => S.UseKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static bool anyKeyDown => S.anyKeyDown;
    /// <inheritdoc cref="InputState.GetAxis"/>
    public static float GetAxis(string name) => S.GetAxis(name);

    // ---- raw events, from a backend or a script (screen pixels, origin bottom left) ----
    public static void ReportFingerDown(long id, Vector2 pos) => S.ReportFingerDown(id, pos);
    public static void ReportFingerMove(long id, Vector2 pos) => S.ReportFingerMove(id, pos);
    public static void ReportFingerUp(long id) => S.ReportFingerUp(id);
    public static void ReportMouseMove(Vector2 pos) => S.ReportMouseMove(pos);
    public static void ReportMouseButton(int button, bool down) => S.ReportMouseButton(button, down);
    /// <inheritdoc cref="InputState.PressWaiting"/>
    internal static bool PressWaiting => S.PressWaiting;
    public static void ReportWheel(Vector2 delta) => S.ReportWheel(delta);
    public static void ReportKey(KeyCode k, bool down) => S.ReportKey(k, down);
    public static void ReportText(string s) => S.ReportText(s);
    /// <inheritdoc cref="InputState.ReportKeyRepeat"/>
    public static void ReportKeyRepeat(KeyCode k) => S.ReportKeyRepeat(k);
    /// <inheritdoc cref="InputState.ReportComposition"/>
    public static void ReportComposition(string text, int cursor) => S.ReportComposition(text, cursor);
    /// <summary>Drops every finger and held key/button (focus lost).</summary>
    public static void ReleaseAll() => S.ReleaseAll();

    /// <summary>Turns the events since the last frame into this frame's state.</summary>
    internal static void BeginFrame(float dt) => S.BeginFrame(dt);
}
