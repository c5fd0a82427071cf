/*
 * Checks the synthesised sounds by measuring their samples: level, offset, length, loop seam and
 * how much the movement sounds differ. Looping sounds are judged by the step from their end to
 * their start, one-shots by silence at both ends, and IsLoop separates the two. Most tests work on
 * raw samples from GenerateSamples and need no host. Only the clip test constructs a HeadlessHost,
 * because clips are registered in the shared asset library.
 */
using Gloop.Engine;

namespace Gloop.Game.Tests.Content;

public class SoundTests
{
    public static TheoryData<string> AllSounds()
    {
        var d = new TheoryData<string>();
        foreach (var n in SlimeSounds.AllNames) d.Add(n);
        return d;
    }

    public static TheoryData<int> MovementIndices()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < SlimeSounds.MovementNames.Length; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Sounds_never_clip_have_no_offset_and_are_not_silent(string name)
    {
        // No seed is passed, so the limits below are checked for the default version of each sound
        // only.
        var s = SlimeSounds.GenerateSamples(name);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        float peak = s.Max(MathF.Abs);
        // The limit of 0.9 leaves headroom below full scale, and the lower limit catches a sound
        // that was scaled far too low.
        Assert.True(peak <= 0.9f, $"{name}: peak {peak}");
        Assert.True(peak > 0.3f, $"{name}: peak only {peak}");
        // Summed as double, since float rounding over many thousand samples could blur a limit as
        // small as 0.001.
        double mean = s.Average(v => (double)v);
        Assert.True(Math.Abs(mean) < 1e-3, $"{name}: DC offset {mean}");
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(rms > 0.02, $"{name}: too quiet (rms {rms:F3})");
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Same_seed_same_samples(string name)
    {
        Assert.Equal(SlimeSounds.GenerateSamples(name, 5), SlimeSounds.GenerateSamples(name, 5));
    }

    [Theory]
    [MemberData(nameof(MovementIndices))]
    public void Movement_loops_are_two_to_four_seconds_and_loop_without_a_jump(int index)
    {
        var s = SlimeSounds.GenerateSamples(SlimeSounds.MovementNames[index]);
        // At 48,000 samples per second this allows 96,000 to 192,000 samples.
        Assert.InRange(s.Length / 48000.0, 2.0, 4.0);
        // The step from the last sample back to the first is no bigger than the steps inside the sound usually are.
        var steps = new float[s.Length - 1];
        for (int i = 0; i + 1 < s.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // The steps are sorted, so this is the value that only about 1% of them exceed. A 3 second
        // loop has 143,999 steps and reads index 142,559. Using the largest step instead would let
        // one sharp crackle excuse an audible seam.
        float p99 = steps[(int)(steps.Length * 0.99)];
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= p99, $"seam step {seam:F4} vs 99th percentile step {p99:F4}");
        // And the neighbourhood of the seam is as loud as the rest (no dip or burst from the crossfade).
        double Rms(IEnumerable<float> x) => Math.Sqrt(x.Average(v => (double)v * v));
        int w = 4800;
        // Joins the last 2,400 samples to the first 2,400 in playing order, which makes 100 ms
        // around the seam.
        double around = Rms(s.Skip(s.Length - w / 2).Concat(s.Take(w / 2)));
        double all = Rms(s);
        Assert.InRange(around / all, 0.25, 3.0);
    }

    [Fact]
    public void One_shots_start_and_end_at_silence()
    {
        // Loops are left out because they may start at any level, as long as their end meets it.
        foreach (var name in SlimeSounds.AllNames.Where(n => !SlimeSounds.IsLoop(n)))
        {
            var s = SlimeSounds.GenerateSamples(name);
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name} starts or ends with a click");
            Assert.InRange(s.Length / 48000.0, 0.03, 3.0);
        }
    }

    /// <summary>Energy shares in four bands and the zero-crossing rate: a rough fingerprint of a sound.</summary>
    static double[] Fingerprint(float[] s)
    {
        var bands = new[] { (0.0, 300.0), (300.0, 1200.0), (1200.0, 4000.0), (4000.0, 16000.0) };
        var f = new double[bands.Length + 1];
        double total = 0;
        for (int b = 0; b < bands.Length; b++)
        {
            // The lowest band starts at 0 Hz, which is no usable cutoff for a high-pass, so it is
            // raised to 20 Hz.
            var hp = Synth.Biquad.HighPass(Math.Max(20, bands[b].Item1));
            var lp = Synth.Biquad.LowPass(bands[b].Item2);
            double e = 0;
            // High-pass followed by low-pass leaves just the band between them. The filters carry
            // state from sample to sample, so each band needs a new pair.
            foreach (var v in s) { double y = lp.Process(hp.Process(v)); e += y * y; }
            f[b] = e; total += e;
        }
        // Shares instead of raw energy keep loudness out of the comparison. This needs a sound
        // that isn't silent, because a total of zero would give NaN.
        for (int b = 0; b < bands.Length; b++) f[b] /= total;
        int zc = 0;
        // A 1 kHz tone changes sign 2,000 times a second, which gives 2000 / 48000 * 10, or about
        // 0.42.
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) zc++;
        f[^1] = zc / (double)s.Length * 10; // crossings per sample, scaled to weigh like a band share
        return f;
    }

    [Fact]
    public void Movement_sounds_differ_from_each_other()
    {
        var fp = SlimeSounds.MovementNames.Select(n => Fingerprint(SlimeSounds.GenerateSamples(n))).ToArray();
        for (int a = 0; a < fp.Length; a++)
            for (int b = a + 1; b < fp.Length; b++)
            {
                // The distance adds up the absolute differences, so moving a tenth of the energy
                // from one band to another counts twice, as 0.2, and is already enough to pass.
                double d = fp[a].Zip(fp[b], (x, y) => Math.Abs(x - y)).Sum();
                Assert.True(d > 0.15, $"{SlimeSounds.MovementNames[a]} and {SlimeSounds.MovementNames[b]} sound alike ({d:F3})");
            }
    }

    [Fact]
    public void Clips_are_mono_48k_registered_and_indexed_by_sound_index()
    {
        new HeadlessHost();
        var clips = SlimeSounds.MovementClips();
        Assert.Equal(6, clips.Length);
        for (int i = 0; i < clips.Length; i++)
        {
            Assert.Equal(SlimeSounds.MovementNames[i], clips[i].name);
            Assert.Equal(1, clips[i].channels);
            Assert.Equal(48000, clips[i].frequency);
            // The library must hand out the same clip object, so the sound isn't generated again
            // for each lookup.
            Assert.Same(clips[i], Assets.Load<AudioClip>("Audio/" + clips[i].name));
            Assert.Same(clips[i], SlimeSounds.Movement(i));
        }
        // Indexes outside 0 to 5 give null, so a stored index that is out of range doesn't throw.
        Assert.Null(SlimeSounds.Movement(6));
        Assert.Null(SlimeSounds.Movement(-1));
        var oneShots = new[] { SlimeSounds.TouchStart(), SlimeSounds.TouchStop(), SlimeSounds.Bubble(), SlimeSounds.Pop(), SlimeSounds.Drip(), SlimeSounds.Pour(), SlimeSounds.UiClick(), SlimeSounds.Coin() };
        Assert.Equal(oneShots.Length, oneShots.Select(c => c.name).Distinct().Count());
        foreach (var c in oneShots) Assert.Same(c, Assets.Load<AudioClip>("Audio/" + c.name));
        Assert.Throws<ArgumentException>(() => SlimeSounds.Create("Nope"));
    }

    [Fact]
    public void A_folded_loop_continues_smoothly_across_its_end()
    {
        // A slow sine folded into a loop whose length is not a whole number of periods still has no jump.
        int loop = 1000, x = 200;
        // The body holds 200 samples more than the loop, which FoldLoop needs for blending. Simply
        // cut at 1,000 samples, this sine would jump from about -0.92 to 0.
        var body = Enumerable.Range(0, loop + x).Select(i => Math.Sin(i * 0.0137 * 2 * Math.PI)).ToArray();
        var o = Synth.FoldLoop(body, loop);
        Assert.Equal(loop, o.Length);
        // Neighbouring samples of this sine differ by at most about 0.086, so a seam below 0.1 is
        // hardly larger than a normal step.
        Assert.True(Math.Abs(o[0] - o[^1]) < 0.1, $"jump {o[0] - o[^1]:F3}");
        // A body exactly as long as the loop has no samples left over to fold, and that is
        // refused.
        Assert.Throws<ArgumentException>(() => Synth.FoldLoop(new double[10], 10));
    }
}
