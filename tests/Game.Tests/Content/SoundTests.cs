/*
 * Measures the generated sounds for level, offset, length, variety and repeatability, and checks
 * how their clips are registered. Most tests take raw samples from SlimeSounds.GenerateSamples and
 * need no host; the clip test constructs one because it looks clips up in the shared asset
 * library. Limits depend on the kind of sound, which SlimeSounds.IsLoop and IsSlimeShot decide.
 * Times are worked out at 48000 samples a second.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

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

    /// <summary>
    /// Picks out the short sounds of the slime itself, which are held to tighter limits of loudness
    /// and length than the other one-shots. A new sound of that kind must be added here, or it gets
    /// the looser limits.
    /// </summary>
    static bool IsSlimeShot(string name) => name is SlimeSounds.TouchStartName or SlimeSounds.TouchStopName or SlimeSounds.BubbleName
        or SlimeSounds.PopName or SlimeSounds.DripName;

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Sounds_stay_under_the_true_peak_ceiling_have_no_offset_and_are_not_silent(string name)
    {
        var s = SlimeSounds.GenerateSamples(name);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        double mean = s.Average(v => (double)v);
        Assert.True(Math.Abs(mean) < 1e-3, $"{name}: DC offset {mean}");
        double tp = Loudness.Db(Loudness.TruePeak(s));
        double lufs = Loudness.Integrated(s);
        // Loops and slime shots are held to the true peak, which also counts the wave between
        // samples. The others are held to a plain sample peak of 0.9, about -0.9 dB.
        if (SlimeSounds.IsLoop(name) || IsSlimeShot(name)) Assert.True(tp <= SlimeSounds.CeilingDbtp + 0.1, $"{name}: true peak {tp:F2} dBTP");
        else Assert.True(s.Max(MathF.Abs) <= 0.9f, $"{name}: peak {s.Max(MathF.Abs)}");
        Assert.True(lufs > -40, $"{name}: too quiet ({lufs:F1} LUFS)");
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Same_seed_same_samples(string name)
    {
        Assert.Equal(SlimeSounds.GenerateSamples(name, 5), SlimeSounds.GenerateSamples(name, 5));
    }

    [Fact]
    public void Every_movement_sound_has_the_family_loudness_at_a_fast_drag_and_the_one_shots_sit_well_under_it()
    {
        var movement = SlimeSounds.MovementNames.Select(n => Loudness.Integrated(SlimeSounds.GenerateSamples(n))).ToArray();
        for (int i = 0; i < movement.Length; i++)
            Assert.True(Math.Abs(movement[i] - SlimeSounds.MovementLufs) <= 1.5, $"{SlimeSounds.MovementNames[i]}: {movement[i]:F1} LUFS");
        // Being within 1.5 of the target would still let two sounds lie 3 apart, so the spread is
        // limited separately.
        Assert.True(movement.Max() - movement.Min() <= 2, string.Join(", ", movement.Select(v => v.ToString("F1"))));
        foreach (var name in SlimeSounds.AllNames.Where(IsSlimeShot))
        {
            double l = Loudness.Integrated(SlimeSounds.GenerateSamples(name));
            Assert.InRange(l, SlimeSounds.MovementLufs - 12, SlimeSounds.MovementLufs - 4);
        }
    }

    [Fact]
    public void One_shots_start_and_end_at_silence_and_the_slime_s_are_short_events()
    {
        foreach (var name in SlimeSounds.AllNames.Where(n => !SlimeSounds.IsLoop(n)))
        {
            var s = SlimeSounds.GenerateSamples(name);
            float peak = s.Max(MathF.Abs);
            // The limit scales with the sound's own peak: at a peak of 0.5 the first and last
            // samples must be below 0.001.
            Assert.True(MathF.Abs(s[0]) < 2e-3f * peak && MathF.Abs(s[^1]) < 2e-3f * peak, $"{name} starts or ends with a click");
            if (IsSlimeShot(name)) Assert.InRange(s.Length / 48000.0, 0.02, 0.06);
            else Assert.InRange(s.Length / 48000.0, 0.03, 3.0);
        }
    }

    [Fact]
    public void The_lift_sounds_at_the_lift()
    {
        // Its loudest moment comes within its first 15 ms, not after a pause.
        var s = SlimeSounds.GenerateSamples(SlimeSounds.TouchStopName);
        // MaxBy returns the signed sample of greatest magnitude, so IndexOf can find it in the
        // array. At 48 samples a millisecond, 15 ms is 720 samples.
        int at = Array.IndexOf(s, s.MaxBy(MathF.Abs));
        Assert.True(at < 48 * 15, $"the lift's peak at {at / 48.0:F1} ms");
    }

    /// <summary>Energy shares in four bands and the zero-crossing rate: a rough fingerprint of a sound.</summary>
    static double[] Fingerprint(float[] s)
    {
        var bands = new[] { (0.0, 300.0), (300.0, 1200.0), (1200.0, 4000.0), (4000.0, 16000.0) };
        var f = new double[bands.Length + 1];
        double total = 0;
        for (int b = 0; b < bands.Length; b++)
        {
            // The lowest band's edge of 0 is raised to 20 Hz to give the high-pass a usable
            // cutoff. Filters carry state from sample to sample, so each band gets a fresh pair.
            var hp = Synth.Biquad.HighPass(Math.Max(20, bands[b].Item1));
            var lp = Synth.Biquad.LowPass(bands[b].Item2);
            double e = 0;
            foreach (var v in s) { double y = lp.Process(hp.Process(v)); e += y * y; }
            f[b] = e; total += e;
        }
        // Shares make the fingerprint independent of loudness. A silent sound would divide zero by
        // zero, and the resulting NaN fails the distance check that uses it.
        for (int b = 0; b < bands.Length; b++) f[b] /= total;
        int zc = 0;
        // Zero counts as positive, so -0.1, 0, 0.1 is one crossing and not two.
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) zc++;
        // A 1 kHz tone crosses zero 2000 times a second, which gives 2000 / 48000 * 10, about
        // 0.42.
        f[^1] = zc / (double)s.Length * 10; // crossings per sample, scaled to weigh like a band share
        return f;
    }

    [Fact]
    public void Movement_sounds_and_the_press_and_lift_differ_from_each_other()
    {
        var names = SlimeSounds.MovementNames.Append(SlimeSounds.TouchStartName).Append(SlimeSounds.TouchStopName).ToArray();
        var fp = names.Select(n => Fingerprint(SlimeSounds.GenerateSamples(n))).ToArray();
        for (int a = 0; a < fp.Length; a++)
            for (int b = a + 1; b < fp.Length; b++)
            {
                // The distance is the sum of the absolute differences. Moving 8% of the energy
                // from one band to another counts twice and gives 0.16, just enough to pass.
                double d = fp[a].Zip(fp[b], (x, y) => Math.Abs(x - y)).Sum();
                Assert.True(d > 0.15, $"{names[a]} and {names[b]} sound alike ({d:F3})");
            }
    }

    [Fact]
    public void Clips_are_mono_48k_registered_and_indexed_by_sound_index_and_movement_is_made_as_it_plays()
    {
        new HeadlessHost();
        var clips = SlimeSounds.MovementClips();
        Assert.Equal(6, clips.Length);
        for (int i = 0; i < clips.Length; i++)
        {
            Assert.Equal(SlimeSounds.MovementNames[i], clips[i].name);
            Assert.IsType<GrainSynth>(clips[i].generator);
            Assert.Equal(1, clips[i].channels);
            Assert.Equal(48000, clips[i].frequency);
            Assert.Same(clips[i], Assets.Load<AudioClip>("Audio/" + clips[i].name));
            Assert.Same(clips[i], SlimeSounds.Movement(i));
        }
        // Indexes just outside the six sounds give null, while an unknown name passed to Create
        // throws.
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
        // The body is 200 samples longer than the loop, which gives the fold its overlap. At 13.7
        // periods in 1000 samples, a plain cut would jump by about 0.92 from the last sample to
        // the first.
        var body = Enumerable.Range(0, loop + x).Select(i => Math.Sin(i * 0.0137 * 2 * Math.PI)).ToArray();
        var o = Synth.FoldLoop(body, loop);
        Assert.Equal(loop, o.Length);
        // The sine itself moves by up to 0.086 from one sample to the next, so 0.1 allows an
        // ordinary step but no audible jump.
        Assert.True(Math.Abs(o[0] - o[^1]) < 0.1, $"jump {o[0] - o[^1]:F3}");
        // A body no longer than the loop leaves nothing to overlap and is refused.
        Assert.Throws<ArgumentException>(() => Synth.FoldLoop(new double[10], 10));
    }
}
