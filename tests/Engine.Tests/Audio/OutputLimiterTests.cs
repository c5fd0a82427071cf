/*
 * Feeds generated tones to OutputLimiter.Process, which changes the buffer in place, and then
 * checks the samples and CurrentGain. Tests that compare with the input clone it first. The gain
 * carries over from one Process call to the next, so each test builds its own limiter.
 */
namespace Gloop.Engine.Tests;

public class OutputLimiterTests
{
    /// <summary>
    /// Interleaves the channels, with the same value in each channel of a frame; the result holds
    /// frames * channels samples.
    /// </summary>
    static float[] Sine(int frames, float amplitude, float freq = 440, int rate = 48000, int channels = 2)
    {
        var s = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) s[i * channels + c] = amplitude * MathF.Sin(2 * MathF.PI * freq * i / rate);
        return s;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.0f)]
    [InlineData(3.0f)]
    [InlineData(40f)]
    public void No_sample_reaches_full_scale(float amplitude)
    {
        var lim = new OutputLimiter(48000);
        var s = Sine(4800, amplitude);
        lim.Process(s, 2);
        Assert.All(s, x => Assert.True(MathF.Abs(x) < 1f, $"{x}"));
        Assert.True(s.Max(MathF.Abs) <= OutputLimiter.Ceiling);
    }

    [Fact]
    public void A_quiet_mix_passes_unchanged()
    {
        var lim = new OutputLimiter(48000);
        var s = Sine(4800, 0.6f);
        var before = (float[])s.Clone();
        lim.Process(s, 2);
        Assert.Equal(before, s);
        Assert.Equal(1f, lim.CurrentGain);
    }

    [Fact]
    public void A_loud_moment_is_held_at_the_threshold_and_the_gain_recovers_smoothly()
    {
        var lim = new OutputLimiter(48000, threshold: 0.8f, releaseSeconds: 0.15f);
        var loud = Sine(4800, 2f);
        lim.Process(loud, 2);
        // After the first peak every sample stays at or under the threshold (the gain holds the peak level).
        Assert.True(loud.Skip(2 * 60).Max(MathF.Abs) <= 0.8f + 1e-4f);
        float g0 = lim.CurrentGain;
        // The gain that brings a peak of 2 down to 0.8 is 0.4.
        Assert.InRange(g0, 0.35f, 0.45f);
        // Then quiet: the gain climbs back without jumps, sample by sample.
        var quiet = Sine(48000, 0.3f);
        float last = g0, biggestStep = 0;
        // Each step is 96 samples, 48 frames or 1 ms. The whole second is over six release times,
        // enough to return to 1 within three decimals.
        for (int k = 0; k < quiet.Length; k += 96)
        {
            lim.Process(quiet.AsSpan(k, 96), 2);
            biggestStep = MathF.Max(biggestStep, lim.CurrentGain - last);
            last = lim.CurrentGain;
        }
        Assert.True(biggestStep < 0.05f, $"the gain jumped by {biggestStep}");
        Assert.Equal(1f, lim.CurrentGain, 3);
    }

    [Fact]
    public void Limiting_adds_no_click_a_step_in_the_output_is_never_bigger_than_in_the_input()
    {
        // A loud burst starting in the middle of a quiet tone.
        var lim = new OutputLimiter(48000);
        var s = Sine(9600, 0.3f, channels: 1);
        // Raises the amplitude from 0.3 to 1.8. The tone crosses zero at sample 4800, after 44
        // full periods, so the input itself has no jump there.
        for (int i = 4800; i < 9600; i++) s[i] *= 6f;
        var input = (float[])s.Clone();
        lim.Process(s, 1);
        float maxIn = 0, maxOut = 0;
        for (int i = 1; i < s.Length; i++)
        {
            maxIn = MathF.Max(maxIn, MathF.Abs(input[i] - input[i - 1]));
            maxOut = MathF.Max(maxOut, MathF.Abs(s[i] - s[i - 1]));
        }
        Assert.True(maxOut <= maxIn, $"output steps {maxOut}, input steps {maxIn}");
    }

    [Fact]
    public void Samples_that_are_not_numbers_become_silence()
    {
        var lim = new OutputLimiter(48000);
        // The bad values sit in different frames and channels; their neighbours must come through
        // unchanged, so an infinite sample must not pull the gain down.
        var s = new[] { 0.1f, float.NaN, float.PositiveInfinity, -0.2f };
        lim.Process(s, 2);
        Assert.Equal(new[] { 0.1f, 0f, 0f, -0.2f }, s);
    }
}
