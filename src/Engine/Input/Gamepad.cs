namespace Gloop.Engine;

/// <summary>A gamepad as the UI and the slime see it. The backend reports buttons and axes; this turns them into
/// the keys every scene already knows and into one finger: the d-pad and the left stick are the arrow keys (the stick
/// presses once each time it is pushed past half way, and repeats while held), A is Enter, B is Escape (back), Start
/// is <see cref="KeyCode.GamepadStart"/> (settings), Y (north) is R (record a clip); the right stick or either trigger puts a finger on the screen
/// that the stick moves around the middle, so the slime can be squished.</summary>
public static class Gamepad
{
    public enum Button { South, East, West, North, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight }
    public enum Axis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

    /// <summary>Past this share of its travel the left stick presses an arrow; it must come back under
    /// <see cref="StickRelease"/> before it presses again.</summary>
    public const float StickPress = 0.5f, StickRelease = 0.3f;
    /// <summary>The right stick or a trigger past this share of its travel puts the finger down.</summary>
    public const float FingerThreshold = 0.25f;
    /// <summary>How far the right stick reaches from the middle, as a share of the window's shorter side.</summary>
    public const float FingerReach = 0.35f;
    /// <summary>A stick held over: first repeat after this long, then every <see cref="RepeatEvery"/> seconds.</summary>
    public const float RepeatAfter = 0.45f, RepeatEvery = 0.12f;

    static GamepadState S => EngineWorld.Current.Gamepad;

    /// <summary>The finger is down (the right stick or a trigger is in use).</summary>
    public static bool FingerDown => S.FingerDown;
    public static void ReportButton(Button b, bool down) => S.ReportButton(b, down);
    /// <summary>An axis moved: sticks from -1 to 1 (y down, as the devices report it), triggers from 0 to 1.</summary>
    public static void ReportAxis(Axis a, float value) => S.ReportAxis(a, value);
    /// <summary>Called once a frame by the loop: a stick held over repeats its arrow.</summary>
    internal static void Tick(float dt) => S.Tick(dt);
    /// <summary>Forgets every axis (a new run, or the gamepad went away): the finger lifts.</summary>
    public static void Release() => S.Release();
}
