/*
 * Feeds hand-made SDL events to a running host and checks the engine's input state after the
 * frames that handle them. Small helpers build touch and mouse events, a push puts them in SDL's
 * queue, and nothing reaches the engine until the fixture runs a frame. The expected positions
 * assume a window of 540 by 960, which the resize test changes and then restores. Input state is
 * static and outlives a test, so presses are followed by their releases.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Gloop.Engine;
using SDL;
using static SDL.SDL3;

namespace Gloop.Desktop.Tests;

/// <summary>SDL events pushed into the real window arrive as the engine's fingers, mouse, keys and text, with the
/// screen's origin at the bottom left; SDL's synthetic mouse-from-touch and touch-from-mouse events are ignored.</summary>
[Collection("Window")]
public unsafe class InputTests
{
    readonly HostFixture _f;
    public InputTests(HostFixture f) { _f = f; }

    /// <summary>
    /// The event is a by-value parameter, so its address can be taken without pinning. SDL copies
    /// the struct into its queue but not the text it points to, so text memory has to live until a
    /// frame has handled the event.
    /// </summary>
    static void Push(SDL_Event e) => Assert.True(SDL_PushEvent(&e), SDL_GetError());

    /// <summary>
    /// SDL gives touch positions as fractions of the window, 0 to 1 from the top left, whereas
    /// mouse positions are in window coordinates.
    /// </summary>
    static SDL_Event Finger(SDL_EventType type, ulong touch, ulong finger, float x, float y)
    {
        var e = new SDL_Event();
        e.tfinger.type = type; e.tfinger.touchID = (SDL_TouchID)touch; e.tfinger.fingerID = (SDL_FingerID)finger;
        e.tfinger.x = x; e.tfinger.y = y; e.tfinger.pressure = 1;
        return e;
    }

    /// <summary>
    /// Button 1 is the left and 3 the right. The default id stands for an ordinary mouse;
    /// SDL_TOUCH_MOUSEID marks a press that SDL made out of a touch.
    /// </summary>
    static SDL_Event Button(bool down, byte button, float x, float y, SDL_MouseID which = (SDL_MouseID)1)
    {
        var e = new SDL_Event();
        e.button.type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
        e.button.which = which; e.button.button = button; e.button.down = down; e.button.x = x; e.button.y = y;
        return e;
    }

    /// <summary>
    /// Keeps the order of the engine's list, which the touch test relies on when it indexes the
    /// result.
    /// </summary>
    Finger[] Down() => Input.fingers.Where(f => f.Set).ToArray();

    [WindowFact]
    public void Touch_fingers_arrive_in_screen_pixels_from_the_bottom_left()
    {
        _f.Frames(1);
        Push(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 7, 1, 0.25f, 0.25f));
        Push(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 7, 2, 0.75f, 0.5f));
        _f.Frames(1);
        var fs = Down();
        Assert.Equal(2, fs.Length);
        // 0.25 of 540 is 135, and 0.25 down from the top is 0.75 of 960 up from the bottom, 720.
        // The second finger is at 0.75 * 540 = 405 and 0.5 * 960 = 480.
        Assert.Equal(new Vector2(135, 720), fs[0].ScreenPosition);
        Assert.Equal(new Vector2(405, 480), fs[1].ScreenPosition);
        Push(Finger(SDL_EventType.SDL_EVENT_FINGER_MOTION, 7, 1, 0.5f, 0.5f));
        _f.Frames(1);
        Assert.Equal(new Vector2(270, 480), Down()[0].ScreenPosition);
        Push(Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 7, 1, 0.5f, 0.5f));
        // A cancelled touch has to end its finger just as a lifted one does.
        Push(Finger(SDL_EventType.SDL_EVENT_FINGER_CANCELED, 7, 2, 0.5f, 0.5f));
        _f.Frames(2);
        Assert.Empty(Down());
    }

    [WindowFact]
    public void Synthetic_mouse_and_touch_events_are_ignored()
    {
        _f.Frames(1);
        // SDL_MOUSE_TOUCHID marks a touch made out of a mouse press. Were such copies read, one
        // press would count both as a mouse button and as a touch.
        Push(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, (ulong)SDL_MOUSE_TOUCHID, 1, 0.5f, 0.5f));
        Push(Button(true, 1, 100, 100, SDL_TOUCH_MOUSEID));
        _f.Frames(1);
        Assert.Empty(Down());
        Assert.False(Input.GetMouseButton(0));
        Push(Button(false, 1, 100, 100, SDL_TOUCH_MOUSEID));
        _f.Frames(1);
    }

    [WindowFact]
    public void The_left_button_is_one_finger_and_the_right_button_two_mirrored_ones()
    {
        _f.Frames(1);
        Push(Button(true, 1, 100, 100));
        _f.Frames(1);
        var one = Down();
        Assert.Single(one);
        // 100 down from the top of a 960 high window is 860 up from the bottom.
        Assert.Equal(new Vector2(100, 860), one[0].ScreenPosition);
        Push(Button(false, 1, 100, 100));
        _f.Frames(2);
        Assert.Empty(Down());

        Push(Button(true, 3, 100, 100));
        _f.Frames(1);
        // Sorted by X, so the test does not depend on which of the two fingers is listed first.
        var two = Down().Select(f => f.ScreenPosition).OrderBy(p => p.X).ToArray();
        // The second finger is the first mirrored through the middle of the screen: 540 - 100 =
        // 440 and 960 - 860 = 100.
        Assert.Equal(new[] { new Vector2(100, 860), new Vector2(440, 100) }, two);
        Push(Button(false, 3, 100, 100));
        _f.Frames(2);
        Assert.Empty(Down());
    }

    [WindowFact]
    public void Keys_wheel_and_text_reach_the_engine()
    {
        _f.Frames(1);
        var k = new SDL_Event();
        k.key.type = SDL_EventType.SDL_EVENT_KEY_DOWN; k.key.key = SDL_Keycode.SDLK_LSHIFT; k.key.down = true;
        Push(k);
        var w = new SDL_Event();
        w.wheel.type = SDL_EventType.SDL_EVENT_MOUSE_WHEEL; w.wheel.which = (SDL_MouseID)1; w.wheel.y = 2;
        Push(w);
        // Unmanaged memory, since the event carries a bare pointer. It is freed only at the end,
        // after the frame that reads it. The ü takes two bytes in UTF-8, so a wrong decoding would
        // show.
        var text = Marshal.StringToCoTaskMemUTF8("Glüp");
        var t = new SDL_Event();
        t.text.type = SDL_EventType.SDL_EVENT_TEXT_INPUT; t.text.text = (byte*)text;
        Push(t);
        _f.Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.LeftShift));
        Assert.Equal(new Vector2(0, 2), Input.mouseScrollDelta);
        Assert.Equal("Glüp", Input.inputString);
        k.key.type = SDL_EventType.SDL_EVENT_KEY_UP; k.key.down = false;
        Push(k);
        _f.Frames(1);
        Assert.False(Input.GetKey(KeyCode.LeftShift));
        Marshal.FreeCoTaskMem(text);
    }

    [WindowFact]
    public void Held_keys_repeat_and_input_method_composition_arrives_with_its_cursor_and_the_caret_area_reaches_SDL()
    {
        _f.Frames(1);
        var k = new SDL_Event();
        k.key.type = SDL_EventType.SDL_EVENT_KEY_DOWN; k.key.key = SDL_Keycode.SDLK_BACKSPACE; k.key.down = true;
        Push(k);
        _f.Frames(1);
        Assert.Equal(1, Input.GetKeyPresses(KeyCode.Backspace));
        // SDL sets this flag on the presses it repeats while a key is held.
        k.key.repeat = true;
        Push(k); Push(k);
        _f.Frames(1);
        // Both repeats fall in one frame and both count, so held deletion keeps pace at low frame
        // rates. GetKeyDown stays false because the key was already down.
        Assert.Equal(2, Input.GetKeyPresses(KeyCode.Backspace));
        Assert.False(Input.GetKeyDown(KeyCode.Backspace));
        k.key.type = SDL_EventType.SDL_EVENT_KEY_UP; k.key.down = false; k.key.repeat = false;
        Push(k);
        _f.Frames(1);
        Assert.False(Input.GetKey(KeyCode.Backspace));

        // SDL counts the composition's cursor in characters: after the emoji and one kana is UTF-16 index 3.
        var text = Marshal.StringToCoTaskMemUTF8("\U0001F600にほ");
        var ed = new SDL_Event();
        ed.edit.type = SDL_EventType.SDL_EVENT_TEXT_EDITING; ed.edit.text = (byte*)text; ed.edit.start = 2; ed.edit.length = 0;
        Push(ed);
        _f.Frames(1);
        Assert.Equal("\U0001F600にほ", Input.compositionString);
        // The emoji takes two UTF-16 units and the kana one, so a cursor of 2 characters becomes 2
        // + 1 = 3.
        Assert.Equal(3, Input.compositionCursor);
        ed.edit.text = null;
        var empty = Marshal.StringToCoTaskMemUTF8("");
        ed.edit.text = (byte*)empty; ed.edit.start = 0;
        // An empty text is how a composition ends, and the engine must drop the old string then.
        Push(ed);
        _f.Frames(1);
        Assert.Equal("", Input.compositionString);
        Marshal.FreeCoTaskMem(text);
        Marshal.FreeCoTaskMem(empty);

        // The edited field's place goes to SDL in window coordinates (origin top left).
        try
        {
            // The engine's rectangle is measured from the bottom: it starts at 960 - 300 = 660 and
            // is 80 high, so its upper edge is at 740. From the top that is 960 - 740 = 220, the y
            // expected from SDL. The caret offset of 120 runs along x and needs no flip.
            Input.textInputArea = new Rect(100, Screen.height - 300, 400, 80);
            Input.textInputCaret = 120;
            _f.Frames(2);
            // SDL allocates this array, and the using declaration frees it.
            using var windows = SDL_GetWindows();
            Assert.NotNull(windows);
            SDL_Rect r; int cursor;
            Assert.True(SDL_GetTextInputArea(windows![0], &r, &cursor), SDL_GetError());
            Assert.Equal((100, 220, 400, 80, 120), (r.x, r.y, r.w, r.h, cursor));
        }
        finally { Input.textInputArea = null; _f.Frames(1); }
    }

    [WindowFact]
    public void A_resize_reaches_the_screen_size_and_the_canvas_scale()
    {
        var canvas = GameObject.CreateUI("ResizeCanvas");
        var cv = canvas.AddComponent<Canvas>();
        try
        {
            _f.Host.SetWindowSize(800, 600);
            _f.Frames(2);
            Assert.Equal((800, 600), (Screen.width, Screen.height));
            // The scale is the geometric mean of the width and height ratios to 1080 by 1920: the
            // square root of 0.741 * 0.3125, about 0.481.
            Assert.Equal(MathF.Sqrt(800f / 1080 * (600f / 1920)), cv.scaleFactor, 3);
            // Reading the window back shows that what is drawn has the new size too, and not only
            // the reported screen size.
            var px = _f.Host.Renderer.ReadWindow(out int w, out int h);
            Assert.Equal((800, 600), (w, h));
            // A click maps through the new size: window (100, 100) is screen (100, 500).
            Push(Button(true, 1, 100, 100));
            _f.Frames(1);
            Assert.Equal(new Vector2(100, 500), Down().Single().ScreenPosition);
            Push(Button(false, 1, 100, 100));
            _f.Frames(2);
        }
        finally
        {
            GameObject.DestroyImmediate(canvas);
            // The other tests' expected positions are worked out for this size, so it is restored
            // even after a failure.
            _f.Host.SetWindowSize(540, 960);
            _f.Frames(1);
        }
    }
}
