using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Modes;
using Gloop.Game.Shell;

namespace Gloop.Game.Tests.Shell;

/// <summary>The Record button drives the platform's clip recorder: a press or the R key starts, the next stops, the
/// ring follows the recorded time and the badge is handed over once.</summary>
public class RecordButtonTests
{
    sealed class FakeRecorder : IClipRecorder
    {
        public ClipState State { get; set; }
        public double RecordedSeconds { get; set; }
        public double MaxSeconds => 15;
        public float SaveProgress { get; set; }
        public int Starts, Stops, Badges;
        public bool Start() { Starts++; State = ClipState.Recording; return true; }
        public void Stop() { Stops++; State = ClipState.Saving; }
        public RectTransform? Badge;
        public void SetBadge(RectTransform? badge) { Badges++; Badge = badge; }
    }

    static int Lit(RecordButton b) => b.dots.Count(d => d.color.a > 0.9f);

    [Fact]
    public void R_and_the_button_start_and_stop_and_the_ring_shows_the_time()
    {
        var host = new HeadlessHost();
        var fake = new FakeRecorder();
        Clips.Recorder = fake;
        try
        {
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var rb = RecordButton.Add(canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
            host.Step(2);
            Assert.Equal(1, fake.Badges);
            // The screenshots' badge: the word on a pill, hidden on screen.
            Assert.Equal("Gloop", fake.Badge!.transform.Find("Label")!.gameObject.GetComponent<Text>()!.text);
            Assert.False(fake.Badge.gameObject.activeSelf);
            Assert.Equal(0, Lit(rb));

            host.Press(KeyCode.R);
            host.Step();
            Assert.Equal((1, ClipState.Recording), (fake.Starts, fake.State));
            fake.RecordedSeconds = 7.5; // half of the longest clip: half the ring
            host.Step();
            Assert.Equal(RecordButton.Dots / 2, Lit(rb));
            Assert.Same(Gloop.Game.Content.ShellArt.Get(Gloop.Game.Content.ShellArt.StopRecording), rb.icon!.sprite);

            host.Click(1080 / 2f, 1920 / 2f); // the button in the middle of the canvas
            Assert.Equal((1, ClipState.Saving), (fake.Stops, fake.State));
            // While the clip is saved a press starts nothing.
            host.Press(KeyCode.R);
            host.Step();
            Assert.Equal(1, fake.Starts);
            fake.SaveProgress = 1f;
            host.Step();
            Assert.Equal(RecordButton.Dots, Lit(rb));

            // An r typed into a text field is a letter.
            fake.State = ClipState.Idle;
            var field = GameObject.CreateUI("Name", canvas.transform).AddComponent<InputField>();
            field.ActivateInputField();
            host.Step();
            Assert.True(field.isFocused);
            host.Press(KeyCode.R);
            host.Step();
            Assert.Equal(1, fake.Starts);
        }
        finally { Clips.Recorder = null!; host.Dispose(); }
    }
}
