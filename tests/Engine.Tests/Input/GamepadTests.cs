/*
 * Reports raw button and axis values to the static Gamepad and checks what they become on Input:
 * keys for buttons and the left stick, a finger for the triggers and the right stick. A report
 * takes effect in the host's next Step, so the tests report, step and then read. A reported value
 * stays until another replaces it, which is why holding needs no further reports and letting go
 * must be reported.
 */
using System.Numerics;

namespace Gloop.Engine.Tests;

public class GamepadTests
{
    [Theory]
    [InlineData(Gamepad.Button.DpadUp, KeyCode.UpArrow)]
    [InlineData(Gamepad.Button.DpadDown, KeyCode.DownArrow)]
    [InlineData(Gamepad.Button.DpadLeft, KeyCode.LeftArrow)]
    [InlineData(Gamepad.Button.DpadRight, KeyCode.RightArrow)]
    [InlineData(Gamepad.Button.South, KeyCode.Return)]
    [InlineData(Gamepad.Button.East, KeyCode.Escape)]
    [InlineData(Gamepad.Button.Start, KeyCode.GamepadStart)]
    [InlineData(Gamepad.Button.North, KeyCode.R)]
    public void A_button_is_the_key_of_its_role_held_as_long_as_the_button(Gamepad.Button b, KeyCode k)
    {
        var host = new HeadlessHost();
        Gamepad.ReportButton(b, true);
        host.Step();
        Assert.True(Input.GetKeyDown(k));
        // The button is not reported again, yet the key stays held; GetKeyDown is true only in the
        // step where the press arrives.
        host.Step();
        Assert.True(Input.GetKey(k));
        Assert.False(Input.GetKeyDown(k));
        Gamepad.ReportButton(b, false);
        host.Step();
        Assert.True(Input.GetKeyUp(k));
    }

    [Fact]
    public void The_left_stick_presses_an_arrow_once_past_half_way_and_again_only_after_it_came_back()
    {
        var host = new HeadlessHost();
        int presses = 0;
        // Looks after each single step, because GetKeyDown lasts one step and a press inside a
        // longer run would be missed.
        void Frame() { host.Step(); if (Input.GetKeyDown(KeyCode.DownArrow)) presses++; }
        Gamepad.ReportAxis(Gamepad.Axis.LeftY, 0.4f); Frame();
        Assert.Equal(0, presses);
        Gamepad.ReportAxis(Gamepad.Axis.LeftY, 0.9f); Frame();
        Assert.Equal(1, presses);
        // Wobbling around the top, and back to 0.35 (above the release point): no new press.
        Gamepad.ReportAxis(Gamepad.Axis.LeftY, 0.6f); Frame();
        Gamepad.ReportAxis(Gamepad.Axis.LeftY, 0.95f); Frame();
        Gamepad.ReportAxis(Gamepad.Axis.LeftY, 0.35f); Frame();
        Gamepad.ReportAxis(Gamepad.Axis.LeftY, 0.9f); Frame();
        Assert.Equal(1, presses);
        // 0.1 lies below the release point, so the next 0.9 counts as a new press. The separate
        // press and release points keep a trembling stick from pressing repeatedly.
        Gamepad.ReportAxis(Gamepad.Axis.LeftY, 0.1f); Frame();
        Gamepad.ReportAxis(Gamepad.Axis.LeftY, 0.9f); Frame();
        Assert.Equal(2, presses);
        // Held over: it repeats after a pause, at a steady rate (1 s held: 0.45 s, then every 0.12 s).
        presses = 0;
        // Sixty steps make one second: repeats fall at about 0.45, 0.57, 0.69, 0.81 and 0.93 s,
        // five in all. The range allows one either way for rounding to whole frames.
        for (int i = 0; i < 60; i++) Frame();
        Assert.InRange(presses, 4, 6);
        // The counter is cleared after the step that centres the stick, so the next second counts
        // only repeats that outlive the release.
        Gamepad.ReportAxis(Gamepad.Axis.LeftY, 0f); Frame();
        presses = 0;
        for (int i = 0; i < 60; i++) Frame();
        Assert.Equal(0, presses);
        // Up and to the side: the stronger direction wins.
        Gamepad.ReportAxis(Gamepad.Axis.LeftX, -0.8f); Gamepad.ReportAxis(Gamepad.Axis.LeftY, -0.6f); host.Step();
        // Both axes are past half way, so only their sizes decide: 0.8 to the left beats 0.6 up.
        Assert.True(Input.GetKeyDown(KeyCode.LeftArrow));
        Assert.False(Input.GetKeyDown(KeyCode.UpArrow));
    }

    [Fact]
    public void A_trigger_puts_a_finger_in_the_middle_the_right_stick_moves_it_and_letting_go_lifts_it()
    {
        var host = new HeadlessHost(800, 600);
        Gamepad.ReportAxis(Gamepad.Axis.RightTrigger, 0.8f);
        host.Step();
        var f = Assert.Single(Input.fingers);
        Assert.True(f.Down && f.IsGamepad);
        Assert.Equal(new Vector2(400, 300), f.ScreenPosition);
        // Stick right and up (devices report y down): the finger goes right and up by its reach of the shorter side.
        Gamepad.ReportAxis(Gamepad.Axis.RightX, 1f);
        Gamepad.ReportAxis(Gamepad.Axis.RightY, -0.5f);
        host.Step();
        // The reach is 0.35 · 600 = 210 pixels, so the finger stands at (610, 405). Screen y grows
        // upwards, hence the reported −0.5 adds 105.
        Assert.Equal(new Vector2(400 + 0.35f * 600, 300 + 0.5f * 0.35f * 600), f.ScreenPosition);
        // The trigger lets go but the stick still leans: the finger stays.
        Gamepad.ReportAxis(Gamepad.Axis.RightTrigger, 0f);
        host.Step();
        // f is still the object taken in the first step, so these checks also need the finger to
        // be updated in place.
        Assert.True(f.Set);
        Gamepad.ReportAxis(Gamepad.Axis.RightX, 0.1f);
        // A stick resting at 0.1 on both axes counts as let go; it need not return to exact zero.
        // Up shows in that step and the finger is gone in the next.
        Gamepad.ReportAxis(Gamepad.Axis.RightY, 0.1f);
        host.Step();
        Assert.True(f.Up);
        host.Step();
        Assert.Empty(Input.fingers);
        // The stick alone squishes too.
        Gamepad.ReportAxis(Gamepad.Axis.RightX, 0f);
        Gamepad.ReportAxis(Gamepad.Axis.RightY, 1f);
        host.Step();
        Assert.Equal(new Vector2(400, 300 - 0.35f * 600), Assert.Single(Input.fingers).ScreenPosition);
        // Release overrides the stick's last report of 1: one step later no touch is left.
        Gamepad.Release();
        host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void The_gamepads_finger_never_presses_the_UI_under_it()
    {
        var host = new HeadlessHost(800, 600);
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<EventSystem>();
        var b = GameObject.CreateUI("Button", canvasGo.transform);
        b.AddComponent<Image>();
        // Anchors in opposite corners with no extra size stretch the button over the whole canvas,
        // so the gamepad's finger in the middle lies on it.
        b.rectTransform!.anchorMin = Vector2.Zero; b.rectTransform.anchorMax = Vector2.One; b.rectTransform.sizeDelta = Vector2.Zero;
        int clicks = 0;
        b.AddComponent<Button>().onClick.AddListener(() => clicks++);
        host.Step();
        Gamepad.ReportAxis(Gamepad.Axis.LeftTrigger, 1f);
        host.Step(3);
        Gamepad.ReportAxis(Gamepad.Axis.LeftTrigger, 0f);
        // The steps after letting go matter, since a click would come with the release and not
        // with the press.
        host.Step(3);
        Assert.Equal(0, clicks);
        // A real finger there does press it (the button works).
        host.FingerDown(5, 400, 300); host.Step(); host.FingerUp(5); host.Step(2);
        // The same spot, (400, 300), gives exactly one click, so the zero before it comes from the
        // kind of finger and not from the layout.
        Assert.Equal(1, clicks);
    }
}
