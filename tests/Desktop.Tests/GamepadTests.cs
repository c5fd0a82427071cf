/*
 * Drives virtual SDL pads through a running desktop host and checks what the engine's static input
 * state holds afterwards. A test attaches a pad, runs frames so the host can open it, changes its
 * sensor, buttons or axes, runs more frames and then reads the input state. Some sensor events are
 * pushed straight into SDL's queue instead, to test which pad and sensor the host listens to.
 * Pads, log handlers and input values outlive a test, so each window test undoes its own in a
 * finally block.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Desktop;
using SDL;
using static SDL.SDL3;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>A gamepad's accelerometer feeds the engine's acceleration in g. The pad is one of SDL's virtual
/// joysticks with an accelerometer, so its readings take SDL's whole path: the pad is found, its sensor switched
/// on, and readings come back as sensor events.</summary>
[Collection("Window")]
public unsafe class GamepadTests
{
    readonly HostFixture _f;
    public GamepadTests(HostFixture f) { _f = f; }

    /// <summary>
    /// Standard gravity in metres per second squared, the unit of SDL's accelerometer readings. A
    /// reading divided by it is in g, so 2 * G comes out as 2.
    /// </summary>
    const float G = 9.80665f;

    /// <summary>
    /// Returns the new pad's instance id. The host has not opened the pad yet at that point, so
    /// callers run a frame before they use it. The descriptor points at a local, so it is only good
    /// for the call made here.
    /// </summary>
    static SDL_JoystickID AttachPad(bool accelerometer)
    {
        var sensor = new SDL_VirtualJoystickSensorDesc { type = SDL_SensorType.SDL_SENSOR_ACCEL, rate = 100 };
        // SDL recognises the struct's layout by its size, given as the version. Six axes and
        // fifteen buttons reach the highest indexes the tests use, axis 5 for the right trigger
        // and button 13 for d-pad left. The sensor count and pointer must agree: one and an
        // address, or zero and null.
        var desc = new SDL_VirtualJoystickDesc
        {
            version = (uint)sizeof(SDL_VirtualJoystickDesc),
            type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD,
            naxes = 6, nbuttons = 15, nsensors = (ushort)(accelerometer ? 1 : 0), sensors = accelerometer ? &sensor : null,
        };
        var id = SDL_AttachVirtualJoystick(&desc);
        // Zero is SDL's invalid joystick id, so it also serves the tests below as "nothing
        // attached".
        Assert.True(id != 0, SDL_GetError());
        return id;
    }

    static void Send(SDL_JoystickID id, float x, float y, float z)
    {
        // This finds only pads that are already open, and nothing here opens one, so null means
        // the host has not picked the pad up.
        var pad = SDL_GetGamepadFromID(id);
        Assert.True(pad != null, "the host opened the pad");
        float* d = stackalloc float[] { x, y, z };
        Assert.True(SDL_SendJoystickVirtualSensorData(SDL_GetGamepadJoystick(pad), SDL_SensorType.SDL_SENSOR_ACCEL, 1, d, 3), SDL_GetError());
    }

    /// <summary>
    /// Puts a sensor event straight into SDL's queue, past the pad itself. That way an event can
    /// name a sensor the pad was never given, such as a gyroscope.
    /// </summary>
    static void Push(SDL_JoystickID which, SDL_SensorType type, float x, float y, float z)
    {
        var e = new SDL_Event();
        e.gsensor.type = SDL_EventType.SDL_EVENT_GAMEPAD_SENSOR_UPDATE;
        e.gsensor.which = which; e.gsensor.sensor = (int)type;
        e.gsensor.data[0] = x; e.gsensor.data[1] = y; e.gsensor.data[2] = z;
        Assert.True(SDL_PushEvent(&e), SDL_GetError());
    }

    /// <summary>
    /// Dividing by G rounds, so vectors count as equal when they are less than 0.00001 apart.
    /// </summary>
    static void Near(Vector3 want, Vector3 got) => Assert.True(Vector3.Distance(want, got) < 1e-5f, $"{want} != {got}");

    /// <summary>
    /// Only the conversion is called, without the fixture's frames. The rows check sign (-G gives
    /// -1), scale on two axes at once (2 * G and -0.5 * G give 2 and -0.5) and zero.
    /// </summary>
    [Theory]
    [InlineData(0f, -G, 0f, 0f, -1f, 0f)]
    [InlineData(2 * G, 0f, -0.5f * G, 2f, 0f, -0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Readings_in_metres_per_second_squared_become_g_on_the_same_axes(float x, float y, float z, float gx, float gy, float gz) =>
        Near(new Vector3(gx, gy, gz), DesktopHost.AccelerationFromSdl(x, y, z));

    [WindowFact]
    public void A_pad_with_an_accelerometer_feeds_the_acceleration_until_it_is_unplugged()
    {
        var lines = new List<string>();
        // The lock keeps the list whole if a line is logged on another thread while the test
        // searches it.
        void OnLog(LogLevel l, string m) { lock (lines) lines.Add(m); }
        Log.Written += OnLog;
        SDL_JoystickID plain = 0, shaker = 0;
        try
        {
            _f.Frames(1);
            Input.acceleration = Vector3.Zero;
            // A pad without the sensor is opened but gives nothing.
            plain = AttachPad(accelerometer: false);
            _f.Frames(1);
            // Zero stands for no pad chosen.
            Assert.Equal(0u, _f.Host.AccelerometerPad);
            Assert.Equal(Vector3.Zero, Input.acceleration);

            shaker = AttachPad(accelerometer: true);
            _f.Frames(1);
            Assert.Equal((uint)shaker, _f.Host.AccelerometerPad);
            lock (lines) Assert.Single(lines, m => m.Contains("has an accelerometer"));
            // The three axes get different values, so swapped axes would fail the check as well as
            // a wrong scale.
            Send(shaker, 1.5f, -G, 3f);
            // A virtual reading waits for SDL's next joystick update before it becomes an event,
            // hence more than one frame.
            _f.Frames(2);
            Near(new Vector3(1.5f / G, -1f, 3f / G), Input.acceleration);

            // Pushed events: the gyroscope and other pads are not read, the chosen pad's accelerometer is.
            Push(shaker, SDL_SensorType.SDL_SENSOR_GYRO, 5, 5, 5);
            // A reading of 5 would show as about 0.51 g on each axis, so an event let through by
            // mistake would move the acceleration well beyond the tolerance.
            Push(plain, SDL_SensorType.SDL_SENSOR_ACCEL, 5, 5, 5);
            _f.Frames(1);
            Near(new Vector3(1.5f / G, -1f, 3f / G), Input.acceleration);
            // The same route with the right pad and sensor does change the value, which shows that
            // the two events before were turned down and not merely lost.
            Push(shaker, SDL_SensorType.SDL_SENSOR_ACCEL, 0, 0, 2 * G);
            _f.Frames(1);
            Near(new Vector3(0, 0, 2), Input.acceleration);

            // Unplugged: back to rest, and no pad is read any more.
            Assert.True(SDL_DetachVirtualJoystick(shaker), SDL_GetError());
            // Cleared so that the finally block does not detach the same pad again.
            shaker = 0;
            _f.Frames(2);
            Assert.Equal(0u, _f.Host.AccelerometerPad);
            Assert.Equal(Vector3.Zero, Input.acceleration);
        }
        finally
        {
            Log.Written -= OnLog;
            if (shaker != 0) SDL_DetachVirtualJoystick(shaker);
            if (plain != 0) SDL_DetachVirtualJoystick(plain);
            // Lets the host handle the removals before the acceleration is reset for the next
            // test.
            _f.Frames(1);
            Input.acceleration = Vector3.Zero;
        }
    }

    /// <summary>Frames until the condition holds (virtual pad input reaches SDL's queue on its next joystick update).</summary>
    bool FramesUntil(Func<bool> cond, int max = 20)
    {
        // The condition is tested after each frame, so at least one frame runs even if it already
        // holds. False means it did not hold after any of max frames.
        for (int i = 0; i < max; i++) { _f.Frames(1); if (cond()) return true; }
        return false;
    }

    [WindowFact]
    public void A_pads_buttons_arrive_as_the_keys_of_their_roles_and_its_right_trigger_as_a_finger()
    {
        SDL_JoystickID id = 0;
        try
        {
            _f.Frames(1);
            id = AttachPad(accelerometer: false);
            _f.Frames(2);
            var pad = SDL_GetGamepadFromID(id);
            Assert.True(pad != null, "the host opened the pad");
            // The joystick belongs to the gamepad the host opened, so the test does not close it.
            var joy = SDL_GetGamepadJoystick(pad);
            // If a trigger at rest already counted as pulled, the trigger check further down would
            // pass without any pull.
            Assert.False(Gamepad.FingerDown, "a pad at rest put a finger down");
            (SDL_GamepadButton button, KeyCode key)[] roles =
            {
                (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, KeyCode.Return),
                (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST, KeyCode.Escape),
                (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START, KeyCode.GamepadStart),
                (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN, KeyCode.DownArrow),
                (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT, KeyCode.LeftArrow),
            };
            // Each button is let go, and its key seen to rise, before the next is pressed, so a
            // key cannot appear held because of an earlier button. The gamepad button's number is
            // used directly as the virtual joystick's button index.
            foreach (var (button, key) in roles)
            {
                Assert.True(SDL_SetJoystickVirtualButton(joy, (int)button, true), SDL_GetError());
                Assert.True(FramesUntil(() => Input.GetKey(key)), $"{button} did not hold {key}");
                Assert.True(SDL_SetJoystickVirtualButton(joy, (int)button, false), SDL_GetError());
                Assert.True(FramesUntil(() => !Input.GetKey(key)), $"{button} did not let go of {key}");
            }

            // On a raw axis from -32768 to 32767, 30000 is a pull of about 96 percent.
            Assert.True(SDL_SetJoystickVirtualAxis(joy, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHT_TRIGGER, 30000), SDL_GetError());
            Assert.True(FramesUntil(() => Input.fingers.Any(f => f.IsGamepad && f.Set)), "the trigger put no finger down");
            var finger = Input.fingers.First(f => f.IsGamepad);
            // The finger starts at the middle of the screen, and the stick has not been touched
            // yet, so the match can be exact.
            Assert.Equal(new Vector2(Screen.width / 2f, Screen.height / 2f), finger.ScreenPosition);
            Assert.True(SDL_SetJoystickVirtualAxis(joy, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTX, 32767), SDL_GetError());
            // The same finger object is read again, so the stick has to move this finger and not
            // put down another. Ten pixels is a clear move whose exact speed does not matter.
            Assert.True(FramesUntil(() => finger.ScreenPosition.X > Screen.width / 2f + 10), "the right stick did not move the finger");
            Assert.True(SDL_SetJoystickVirtualAxis(joy, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTX, 0), SDL_GetError());
            // A virtual pad's trigger spans the whole raw axis: its lowest value is the trigger let go.
            Assert.True(SDL_SetJoystickVirtualAxis(joy, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHT_TRIGGER, short.MinValue), SDL_GetError());
            Assert.True(FramesUntil(() => !Input.fingers.Any(f => f.IsGamepad && f.Set)), "the finger did not lift");
        }
        finally
        {
            // The pad goes even when an assertion failed, and the frames after it let the host see
            // that before another test runs.
            if (id != 0) SDL_DetachVirtualJoystick(id);
            _f.Frames(2);
        }
    }
}
