using System.Numerics;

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

    static readonly float[] _axes = new float[6];
    static KeyCode _stickKey = KeyCode.None;
    static float _stickHeld;
    static bool _fingerDown;

    /// <summary>The finger is down (the right stick or a trigger is in use).</summary>
    public static bool FingerDown => _fingerDown;

    public static void ReportButton(Button b, bool down)
    {
        var k = b switch
        {
            Button.South => KeyCode.Return,
            Button.East => KeyCode.Escape,
            Button.Start => KeyCode.GamepadStart,
            Button.North => KeyCode.R,
            Button.DpadUp => KeyCode.UpArrow,
            Button.DpadDown => KeyCode.DownArrow,
            Button.DpadLeft => KeyCode.LeftArrow,
            Button.DpadRight => KeyCode.RightArrow,
            _ => KeyCode.None,
        };
        if (k != KeyCode.None) Input.ReportKey(k, down);
    }

    /// <summary>An axis moved: sticks from -1 to 1 (y down, as the devices report it), triggers from 0 to 1.</summary>
    public static void ReportAxis(Axis a, float value)
    {
        _axes[(int)a] = Math.Clamp(value, -1f, 1f);
        if (a is Axis.LeftX or Axis.LeftY) Stick();
        else Finger();
    }

    /// <summary>Called once a frame by the loop: a stick held over repeats its arrow.</summary>
    internal static void Tick(float dt)
    {
        if (_stickKey == KeyCode.None) return;
        float before = _stickHeld;
        _stickHeld += dt;
        if (before < RepeatAfter && _stickHeld < RepeatAfter) return;
        float n0 = MathF.Floor((before - RepeatAfter) / RepeatEvery), n1 = MathF.Floor((_stickHeld - RepeatAfter) / RepeatEvery);
        if (before < RepeatAfter || n1 > n0) { Input.ReportKey(_stickKey, true); Input.ReportKey(_stickKey, false); }
    }

    static void Stick()
    {
        float x = _axes[(int)Axis.LeftX], y = _axes[(int)Axis.LeftY];
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (_stickKey != KeyCode.None)
        {
            if (m >= StickRelease) return;
            _stickKey = KeyCode.None;
            return;
        }
        if (m < StickPress) return;
        _stickKey = MathF.Abs(x) >= MathF.Abs(y) ? (x > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow) : (y > 0 ? KeyCode.DownArrow : KeyCode.UpArrow);
        _stickHeld = 0;
        Input.ReportKey(_stickKey, true);
        Input.ReportKey(_stickKey, false);
    }

    static void Finger()
    {
        var stick = new Vector2(_axes[(int)Axis.RightX], -_axes[(int)Axis.RightY]);
        bool want = stick.Length() > FingerThreshold || _axes[(int)Axis.LeftTrigger] > FingerThreshold || _axes[(int)Axis.RightTrigger] > FingerThreshold;
        var pos = new Vector2(Screen.width / 2f, Screen.height / 2f) + stick * (FingerReach * Math.Min(Screen.width, Screen.height));
        if (want && !_fingerDown) Input.ReportFingerDown(Input.GamepadFinger, pos);
        else if (want) Input.ReportFingerMove(Input.GamepadFinger, pos);
        else if (_fingerDown) Input.ReportFingerUp(Input.GamepadFinger);
        _fingerDown = want;
    }

    /// <summary>Forgets every axis (a new run, or the gamepad went away): the finger lifts.</summary>
    public static void Release()
    {
        Array.Clear(_axes);
        _stickKey = KeyCode.None;
        if (_fingerDown) Input.ReportFingerUp(Input.GamepadFinger);
        _fingerDown = false;
    }

    internal static void Reset() { Array.Clear(_axes); _stickKey = KeyCode.None; _fingerDown = false; }
}
