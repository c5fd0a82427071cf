namespace Gloop.Engine.Tests;

/// <summary>The mixer: no gain moves faster than its ramp, voices start and end on exact samples, the pan law.</summary>
public class SoundMixerTests
{
    const int Rate = 48000;
    // A steady level the limiter leaves alone even hard to one side (0.5 · √2 < its threshold).
    const float Dc = 0.5f;

    static AudioClip Steady(int frames = Rate) => new("dc", Enumerable.Repeat(Dc, frames).ToArray());

    static float[] Mix(SoundMixer m, int frames)
    {
        var o = new float[frames * 2];
        // In uneven blocks, as a device asks.
        for (int at = 0, k = 0; at < frames; k++)
        {
            int n = Math.Min(frames - at, 97 + 61 * (k % 5));
            var block = new float[n * 2];
            m.Mix(block, n);
            block.CopyTo(o, at * 2);
            at += n;
        }
        return o;
    }

    /// <summary>The largest change from one sample to the next in either channel.</summary>
    static float LargestStep(float[] stereo, float[]? before = null)
    {
        float max = 0;
        for (int c = 0; c < 2; c++)
        {
            float last = before != null ? before[^(2 - c)] : stereo[c];
            for (int i = c; i < stereo.Length; i += 2) { max = MathF.Max(max, MathF.Abs(stereo[i] - last)); last = stereo[i]; }
        }
        return max;
    }

    public static TheoryData<string> Changes() => new() { "volume up", "volume down", "pan across", "stop", "pause", "unpause", "restart", "global down", "release", "pitch" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void No_gain_change_steps_faster_than_the_ramp(string change)
    {
        var m = new SoundMixer(Rate);
        var ch = new object();
        var clip = Steady();
        m.Play(ch, clip, change == "volume up" ? 0f : 1f, change == "pan across" ? -1f : 0f, 1f, loop: true);
        if (change == "unpause") m.Pause(ch, true);
        var settled = Mix(m, 2000);
        switch (change)
        {
            case "volume up": m.Set(ch, 1f, 0f, 1f, true); break;
            case "volume down": m.Set(ch, 0f, 0f, 1f, true); break;
            case "pan across": m.Set(ch, 1f, 1f, 1f, true); break;
            case "stop": m.Stop(ch); break;
            case "pause": m.Pause(ch, true); break;
            case "unpause": m.Pause(ch, false); break;
            case "restart": m.Play(ch, new AudioClip("quiet", Enumerable.Repeat(-Dc, Rate).ToArray()), 1f, 0f, 1f, true); break;
            case "global down": m.SetGlobal(0f); break;
            case "release": m.Release(ch); break;
            case "pitch": m.Set(ch, 1f, 0f, 2f, true); break;
        }
        var after = Mix(m, 3000);
        // A steady signal of Dc changes only through its gains, each by at most MaxGainStep a sample (a restart
        // crosses from +Dc to −Dc: the old voice fades while the new one rises at its start ramp).
        float allowed = Dc * (change == "restart" ? m.MaxGainStep + m.StartStep : m.MaxGainStep * MathF.Sqrt(2f)) * 1.001f;
        float step = LargestStep(after, settled);
        Assert.True(step <= allowed, $"{change}: a step of {step:E3}, the ramp allows {allowed:E3}");
        // And the change is made within the ramp's time (plus one block): the last samples are where they aim.
        float l = after[^2], r = after[^1];
        (float wl, float wr) = change switch
        {
            "volume down" or "stop" or "pause" or "global down" or "release" => (0f, 0f),
            "pan across" => (0f, Dc * MathF.Sqrt(2f)),
            "restart" => (-Dc, -Dc),
            _ => (Dc, Dc),
        };
        Assert.True(MathF.Abs(l - wl) < 1e-4f && MathF.Abs(r - wr) < 1e-4f, $"{change}: ends at ({l}, {r}), wanted ({wl}, {wr})");
        int rampFrames = (int)(SoundMixer.RampSeconds * Rate * MathF.Sqrt(2f)) + 2;
        Assert.True(MathF.Abs(after[2 * rampFrames] - wl) < 1e-4f, $"{change}: not there after {rampFrames} frames ({after[2 * rampFrames]})");
    }

    [Fact]
    public void A_press_raising_the_volume_from_silence_gives_no_click()
    {
        // The movement channel plays silently; a press sets its volume to 1 at once. What is heard is a ramp.
        var m = new SoundMixer(Rate);
        var ch = new object();
        var noise = new float[Rate];
        var rnd = new Random(3);
        for (int i = 0; i < noise.Length; i++) noise[i] = (float)(rnd.NextDouble() - 0.5) * 0.4f;
        m.Play(ch, new AudioClip("n", noise), 0f, 0f, 1f, true);
        Mix(m, 1000);
        m.Set(ch, 1f, 0f, 1f, true);
        var o = Mix(m, 200);
        // The first samples after the press are tiny: gain grows by MaxGainStep a sample.
        for (int i = 0; i < 20; i++) Assert.True(MathF.Abs(o[2 * i]) <= 0.2f * m.MaxGainStep * (i + 1) + 1e-6f, $"sample {i}: {o[2 * i]}");
    }

    [Fact]
    public void A_one_shot_starts_on_the_first_sample_of_the_next_block_and_ends_after_its_length()
    {
        var m = new SoundMixer(Rate);
        var ch = new object();
        var clip = new AudioClip("tick", Enumerable.Repeat(0.5f, 100).ToArray());
        Mix(m, 100);
        m.PlayOneShot(ch, clip, 1f, 0f, 1f, 1f);
        Assert.True(m.IsPlaying(ch));
        var o = new float[2 * 128];
        m.Mix(o, 97);
        Assert.True(o[0] > 0 && o[1] > 0, "it sounds from the block's first sample");
        int rise = (int)MathF.Ceiling(SoundMixer.StartSeconds * Rate);
        Assert.True(o[2 * (rise - 2)] < 0.5f, "it rises over the start ramp");
        Assert.Equal(0.5f, o[2 * rise], 5);
        Assert.True(m.IsPlaying(ch), "three samples are left");
        m.Mix(o, 3);
        Assert.Equal(0.5f, o[4], 5);
        Assert.False(m.IsPlaying(ch));
        Assert.Equal(0, m.VoiceCount);
    }

    [Fact]
    public void Pitch_plays_the_clip_faster_and_a_loop_wraps_without_a_seam()
    {
        var m = new SoundMixer(Rate);
        var ch = new object();
        // A ramp 0..0.5 over 100 samples played at double speed: 50 frames per pass, wrapping to the start.
        var ramp = Enumerable.Range(0, 100).Select(i => i / 200f).ToArray();
        m.Play(ch, new AudioClip("ramp", ramp), 1f, 0f, 2f, true);
        var o = new float[2 * 120];
        m.Mix(o, 120);
        Assert.Equal(0f, o[0], 5);
        Assert.Equal(0.01f * 2 * m.StartStep, o[2], 5);  // second frame: source sample 2, still rising
        Assert.Equal(0.0f, o[2 * 50], 5);                // one pass later it starts again
        Assert.Equal(0.01f, o[2 * 51], 5);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.5f)]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void The_pan_law_keeps_the_power_and_the_centre_at_unity(float pan)
    {
        var (l, r) = SoundMixer.PanGains(pan);
        Assert.Equal(2f, l * l + r * r, 4);
        Assert.Equal(SoundMixer.PanGains(-pan).right, l, 5); // mirror image
        if (pan == 0) { Assert.Equal(1f, l, 5); Assert.Equal(1f, r, 5); }
        if (pan < 0) Assert.True(l > r);
    }

    [Fact]
    public void A_sound_panned_to_a_side_is_louder_there_in_the_mix()
    {
        var m = new SoundMixer(Rate);
        var ch = new object();
        m.Play(ch, Steady(), 1f, -0.5f, 1f, true);
        var o = Mix(m, 1000);
        double db = 20 * Math.Log10(o[^2] / o[^1]);
        Assert.True(db > 7, $"left over right {db:F1} dB");
    }

    [Fact]
    public void A_wide_loop_plays_its_other_half_on_the_right_and_stays_as_loud()
    {
        var m = new SoundMixer(Rate);
        var ch = new object();
        var rnd = new Random(5);
        var noise = Enumerable.Range(0, Rate).Select(_ => (float)(rnd.NextDouble() - 0.5) * 0.5f).ToArray();
        m.Play(ch, new AudioClip("bed", noise), 1f, 0f, 1f, true, spread: 1f);
        var o = Mix(m, Rate);
        double ll = 0, rr = 0, lr = 0;
        for (int i = 2000; i < Rate; i++) { ll += o[2 * i] * o[2 * i]; rr += o[2 * i + 1] * o[2 * i + 1]; lr += o[2 * i] * o[2 * i + 1]; }
        Assert.True(Math.Abs(lr / Math.Sqrt(ll * rr)) < 0.1, $"correlation {lr / Math.Sqrt(ll * rr):F2}");
        Assert.InRange(10 * Math.Log10(ll / rr), -0.5, 0.5);
        Assert.Equal(noise[(Rate - 1 + Rate / 2) % Rate], o[2 * (Rate - 1) + 1], 4);
    }

    sealed class Counter : IAudioGenerator
    {
        public int Rendered, Restarts;
        public int Channels => 1;
        public void Render(Span<float> data, int frames, int rate) { for (int i = 0; i < frames; i++) data[i] = 0.1f; Rendered += frames; }
        public void Restart() => Restarts++;
        public float GainOf(float volume) => MathF.Sqrt(volume);
    }

    [Fact]
    public void A_generated_sound_plays_until_stopped_on_its_own_volume_curve_and_rests_at_zero_gain()
    {
        var m = new SoundMixer(Rate);
        var ch = new object();
        var gen = new Counter();
        m.Play(ch, new AudioClip("gen", gen), 0.25f, 0f, 1f, loop: false);
        Assert.Equal(1, gen.Restarts);
        var o = Mix(m, 5000);
        Assert.True(m.IsPlaying(ch), "a generated sound has no end");
        Assert.Equal(0.1f * 0.5f, o[^1], 4);   // volume 0.25 heard as its square root
        m.Set(ch, 0f, 0f, 1f, false);
        Mix(m, 2000);
        int rendered = gen.Rendered;
        Mix(m, 2000);
        Assert.Equal(rendered, gen.Rendered);  // silent: not asked for samples
        m.Stop(ch);
        Mix(m, 1000);
        Assert.False(m.IsPlaying(ch));
        Assert.Equal(0, m.VoiceCount);
    }

    [Fact]
    public void Many_loud_voices_stay_under_the_ceiling()
    {
        var m = new SoundMixer(Rate);
        for (int k = 0; k < 8; k++) m.Play(new object(), Steady(), 1f, k % 2 == 0 ? -1f : 1f, 1f, true);
        var o = Mix(m, 4000);
        Assert.All(o, v => Assert.True(MathF.Abs(v) <= OutputLimiter.Ceiling));
    }
}
