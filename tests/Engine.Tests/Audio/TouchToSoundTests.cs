namespace Gloop.Engine.Tests;

/// <summary>The touch-to-sound measurement: mixed buffers handed over at known times, a press at a known time.</summary>
public class TouchToSoundTests
{
    const int Rate = 48000, Frames = 128;
    const long BufferNs = Frames * 1_000_000_000L / Rate; // 2.67 ms

    /// <summary>One stereo buffer: <paramref name="level"/> from frame <paramref name="from"/> on, <paramref name="before"/> until then.</summary>
    static float[] Buffer(float level, int from = 0, float before = 0)
    {
        var b = new float[2 * Frames];
        for (int f = 0; f < Frames; f++) b[2 * f] = b[2 * f + 1] = (f >= from ? level : before) * (f % 2 == 0 ? 1 : -1);
        return b;
    }

    [Theory]
    // background level, press in buffer, sound starts in buffer, at frame, sound level; expected ms (NaN: not measured)
    [InlineData(0f, 2, 9, 40, 0.3f, true)]       // over silence
    [InlineData(0.01f, 2, 9, 40, 0.3f, true)]    // over a quiet tail: the rise above it counts
    [InlineData(0.01f, 2, 9, 40, 0.02f, false)]  // a rise too small to tell from the tail: no sound within the wait
    [InlineData(0.2f, 2, 9, 40, 0.5f, false)]    // over loud sound: not measured
    [InlineData(0f, 2, 2, 0, 0.3f, true)]        // heard in the very buffer after the press
    public void A_press_is_timed_to_the_first_sample_of_its_sound(float background, int pressIn, int soundIn, int atFrame, float level, bool heard)
    {
        var m = new TouchToSound();
        long t0 = 5_000_000_000;
        long press = t0 + pressIn * BufferNs - BufferNs / 3;
        for (int k = 0; k < 400; k++)
        {
            if (k == pressIn) m.Touched(press);
            var buf = k < soundIn ? Buffer(background) : k == soundIn ? Buffer(level, atFrame, background) : Buffer(level);
            m.Mixed(buf, 2, Rate, t0 + k * BufferNs);
        }
        m.Collect();
        if (background > TouchToSound.QuietPeak)
        {
            Assert.Equal((0, 0, 1), (m.Count, m.Silent, m.PressedOverSound));
            return;
        }
        if (!heard)
        {
            Assert.Equal((0, 1), (m.Count, m.Silent));
            Assert.Contains("1 brought no sound", m.Summary());
            return;
        }
        Assert.Equal((1, 0), (m.Count, m.Silent));
        double want = (t0 + soundIn * BufferNs + atFrame * 1e9 / Rate - press) / 1e6;
        Assert.Equal(want, m.LastMilliseconds, 3);
        Assert.Equal(press, m.LastPressNs);
    }

    [Fact]
    public void The_summary_gives_median_95_percent_and_longest_and_the_update_that_took_each_press()
    {
        var m = new TouchToSound();
        long t = 1_000_000_000;
        for (int i = 1; i <= 20; i++)
        {
            for (int k = 0; k < 40; k++) { m.Mixed(Buffer(0), 2, Rate, t); t += BufferNs; } // silence between presses
            m.Touched(t);
            m.UpdateBegins(t + 1_000_000);                                  // its update 1 ms later
            m.Mixed(Buffer(0), 2, Rate, t + (i - 1) * 1_000_000L);           // not yet
            m.Mixed(Buffer(0.5f), 2, Rate, t + i * 1_000_000L);              // heard after i ms
            Assert.Equal(1, m.Collect());
            Assert.Equal(i, m.LastMilliseconds, 3);
            Assert.Equal(1, m.LastToStepMilliseconds, 3);
            t += (i + 1) * 1_000_000L;
            for (int k = 0; k < 40; k++) { m.Mixed(Buffer(0.5f), 2, Rate, t); t += BufferNs; }
        }
        Assert.Equal(20, m.Count);
        Assert.Equal("Touch to sound over 20 presses: median 10.5 ms, 95 % 19.1 ms, longest 20.0 ms", m.Summary());
    }
}
