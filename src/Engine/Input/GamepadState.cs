using System.Numerics;

namespace Gloop.Engine;

/// <summary>The gamepad's sticks and triggers of one <see cref="EngineWorld"/>, turned into keys and a finger (see
/// <see cref="Gamepad"/>, through which game code and the backend reach it).</summary>
public sealed class GamepadState
{
    readonly InputState _input;
    readonly ScreenState _screen;

    internal GamepadState(InputState input, ScreenState screen) { _input = input; _screen = screen; }

    readonly float[] _axes = new float[6];
    KeyCode _stickKey = KeyCode.None;
    float _stickHeld;
    bool _fingerDown;

    /// <summary>The finger is down (the right stick or a trigger is in use).</summary>
    public bool FingerDown => _fingerDown;

    public void ReportButton(Gamepad.Button b, bool down)
    {
        var k = b switch
        {
            Gamepad.Button.South => KeyCode.Return,
            Gamepad.Button.East => KeyCode.Escape,
            Gamepad.Button.Start => KeyCode.GamepadStart,
            Gamepad.Button.North => KeyCode.R,
            Gamepad.Button.DpadUp => KeyCode.UpArrow,
            Gamepad.Button.DpadDown => KeyCode.DownArrow,
            Gamepad.Button.DpadLeft => KeyCode.LeftArrow,
            Gamepad.Button.DpadRight => KeyCode.RightArrow,
            _ => KeyCode.None,
        };
        if (k != KeyCode.None) _input.ReportKey(k, down);
    }

    /// <summary>An axis moved: sticks from -1 to 1 (y down, as the devices report it), triggers from 0 to 1.</summary>
    public void ReportAxis(Gamepad.Axis a, float value)
    {
        _axes[(int)a] = Math.Clamp(value, -1f, 1f);
        if (a is Gamepad.Axis.LeftX or Gamepad.Axis.LeftY) Stick();
        else Finger();
    }

    /// <summary>Called once a frame by the loop: a stick held over repeats its arrow.</summary>
    internal void Tick(float dt)
    {
        if (_stickKey == KeyCode.None) return;
        float before = _stickHeld;
        _stickHeld += dt;
        if (before < Gamepad.RepeatAfter && _stickHeld < Gamepad.RepeatAfter) return;
        float n0 = MathF.Floor((before - Gamepad.RepeatAfter) / Gamepad.RepeatEvery), n1 = MathF.Floor((_stickHeld - Gamepad.RepeatAfter) / Gamepad.RepeatEvery);
        if (before < Gamepad.RepeatAfter || n1 > n0) { _input.ReportKey(_stickKey, true); _input.ReportKey(_stickKey, false); }
    }

    void Stick()
    {
        float x = _axes[(int)Gamepad.Axis.LeftX], y = _axes[(int)Gamepad.Axis.LeftY];
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (_stickKey != KeyCode.None)
        {
            if (m >= Gamepad.StickRelease) return;
            _stickKey = KeyCode.None;
            return;
        }
        if (m < Gamepad.StickPress) return;
        _stickKey = MathF.Abs(x) >= MathF.Abs(y) ? (x > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow) : (y > 0 ? KeyCode.DownArrow : KeyCode.UpArrow);
        _stickHeld = 0;
        _input.ReportKey(_stickKey, true);
        _input.ReportKey(_stickKey, false);
    }

    void Finger()
    {
        var stick = new Vector2(_axes[(int)Gamepad.Axis.RightX], -_axes[(int)Gamepad.Axis.RightY]);
        bool want = stick.Length() > Gamepad.FingerThreshold || _axes[(int)Gamepad.Axis.LeftTrigger] > Gamepad.FingerThreshold || _axes[(int)Gamepad.Axis.RightTrigger] > Gamepad.FingerThreshold;
        var pos = new Vector2(_screen.width / 2f, _screen.height / 2f) + stick * (Gamepad.FingerReach * Math.Min(_screen.width, _screen.height));
        if (want && !_fingerDown) _input.ReportFingerDown(InputState.GamepadFinger, pos);
        else if (want) _input.ReportFingerMove(InputState.GamepadFinger, pos);
        else if (_fingerDown) _input.ReportFingerUp(InputState.GamepadFinger);
        _fingerDown = want;
    }

    /// <summary>Forgets every axis (a new run, or the gamepad went away): the finger lifts.</summary>
    public void Release()
    {
        Array.Clear(_axes);
        _stickKey = KeyCode.None;
        if (_fingerDown) _input.ReportFingerUp(InputState.GamepadFinger);
        _fingerDown = false;
    }
}
