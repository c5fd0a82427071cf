using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Content;

public class AmbienceTests
{
    static readonly Dictionary<(string, int), (float[] st, AmbienceSynth synth)> Made = new();

    /// <summary>A minute of an ambience (made once per test run).</summary>
    static (float[] st, AmbienceSynth synth) Minute(string name, int seed = AmbientSounds.DefaultSeed)
    {
        lock (Made)
        {
            if (Made.TryGetValue((name, seed), out var m)) return m;
            var synth = AmbientSounds.Synth(name, seed);
            m = (AmbientSounds.Render(synth, 60), synth);
            Made[(name, seed)] = m;
            return m;
        }
    }

    static float[] Mid(float[] st)
    {
        var m = new float[st.Length / 2];
        for (int i = 0; i < m.Length; i++) m[i] = 0.5f * (st[2 * i] + st[2 * i + 1]);
        return m;
    }

    static double Correlation(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        double ab = 0, aa = 0, bb = 0, ma = 0, mb = 0;
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++) { ma += a[i]; mb += b[i]; }
        ma /= n; mb /= n;
        for (int i = 0; i < n; i++) { double x = a[i] - ma, y = b[i] - mb; ab += x * y; aa += x * x; bb += y * y; }
        return ab / Math.Sqrt(aa * bb + 1e-30);
    }

    /// <summary>RMS of every 50 ms of a sound: its level over time.</summary>
    static float[] Envelope(float[] mono)
    {
        const int w = 2400;
        var e = new float[mono.Length / w];
        for (int k = 0; k < e.Length; k++) { double s = 0; for (int i = k * w; i < (k + 1) * w; i++) s += mono[i] * (double)mono[i]; e[k] = (float)Math.Sqrt(s / w); }
        return e;
    }

    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in AmbientSounds.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_minute_is_bounded_wide_and_at_the_family_loudness_under_the_ceiling(string name)
    {
        var (st, synth) = Minute(name);
        Assert.All(st, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= AmbienceSynth.Peak, $"{name}: sample {v}"));
        double tp = Loudness.Db(Loudness.TruePeak(st, 2));
        Assert.True(tp <= -1, $"{name}: true peak {tp:F2} dBTP");
        double lufs = Loudness.Integrated(st, 2);
        Assert.True(Math.Abs(lufs - AmbientSounds.AmbienceLufs) <= 1.5, $"{name}: {lufs:F1} LUFS");
        // The knee is for the odd loud moment, not a way of making it loud: it bends under 1 % of the samples.
        Assert.True(synth.Bent < st.Length / 100, $"{name}: {synth.Bent / (double)st.Length:P2} of the samples bent");
        // True stereo: the two channels share the sound, not its moments, and neither side is louder.
        double ll = 0, rr = 0, lr = 0;
        for (int i = 0; i + 1 < st.Length; i += 2) { ll += st[i] * (double)st[i]; rr += st[i + 1] * (double)st[i + 1]; lr += st[i] * (double)st[i + 1]; }
        Assert.True(lr / Math.Sqrt(ll * rr) < 0.5, $"{name}: the channels correlate {lr / Math.Sqrt(ll * rr):F2}");
        Assert.InRange(10 * Math.Log10(ll / rr), -2.5, 2.5);
        // DC: none.
        Assert.True(Math.Abs(st.Average(v => (double)v)) < 1e-3, $"{name}: offset");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Nothing_comes_round_again_at_the_old_loop_length(string name)
    {
        // The old ambiences were 8 s loops: a sound and itself 8 s later correlated fully, sample by sample and in
        // their level over time. Now neither the samples nor the swells and gusts line up.
        var mid = Mid(Minute(name).st);
        int lag = 8 * 48000;
        double samples = Correlation(mid.AsSpan(0, mid.Length - lag), mid.AsSpan(lag));
        Assert.True(Math.Abs(samples) < 0.05, $"{name}: samples 8 s apart correlate {samples:F3}");
        var env = Envelope(mid);
        double level = Correlation(env.AsSpan(0, env.Length - 160), env.AsSpan(160));
        Assert.True(level < 0.5, $"{name}: the level 8 s apart correlates {level:F2}");
    }

    [Fact]
    public void The_ambiences_lie_within_two_loudness_units_of_each_other_at_another_seed_too()
    {
        foreach (int seed in new[] { AmbientSounds.DefaultSeed, 77 })
        {
            var l = AmbientSounds.Names.Select(n => Loudness.Integrated(seed == AmbientSounds.DefaultSeed ? Minute(n).st : AmbientSounds.Render(n, 60, seed), 2)).ToArray();
            Assert.True(l.Max() - l.Min() <= 2, $"seed {seed}: " + string.Join(", ", l.Select(v => v.ToString("F1"))));
        }
    }

    [Theory]
    [InlineData("Rain", 60, 260)]   // near drops and their splashes
    [InlineData("Fizz", 150, 700)]  // micro-bubbles, runs of them and larger ones
    [InlineData("Fire", 4, 60)]     // crackles and pops
    public void Events_fall_at_their_rate_and_the_pool_stays_bounded(string name, int low, int high)
    {
        var synth = Minute(name).synth;
        Assert.InRange(synth.Struck / 60.0, low, high);
        Assert.InRange(synth.Sounding, 0, AmbienceSynth.MaxEvents);
    }

    [Theory]
    [InlineData("Fire", 8)]   // crackles snap out of the roar
    [InlineData("Fizz", 8)]   // bubbles out of the hiss
    [InlineData("Night", 5)]  // the crickets' pulses
    public void Its_events_stand_out_as_sharp_transients(string name, double perSecond)
    {
        double sharp = SoundMeasure.TransientsPerSecond(Mid(Minute(name).st));
        Assert.True(sharp >= perSecond, $"{name}: {sharp:F1} sharp transients a second above 2 kHz");
    }

    [Fact]
    public void Same_seed_same_sound_and_other_seeds_other_sounds()
    {
        var a = AmbientSounds.Render("Waves", 2, 5);
        Assert.Equal(a, AmbientSounds.Render("Waves", 2, 5));
        Assert.True(Math.Abs(Correlation(a, AmbientSounds.Render("Waves", 2, 6))) < 0.1);
    }

    [Fact]
    public void In_the_mixer_an_ambience_fades_in_and_out_on_the_ramps_and_rests_unmade_at_zero_volume()
    {
        var m = new SoundMixer(48000);
        var ch = new object();
        var synth = AmbientSounds.Synth("Rain");
        m.Play(ch, new AudioClip("rain", synth), 0f, 0f, 1f, loop: true);
        var o = new float[2 * 4800];
        m.Mix(o, 4800);
        Assert.Equal(0, synth.Frames);   // at volume 0 the generator is not asked for sound
        Assert.All(o, v => Assert.Equal(0f, v));
        m.Set(ch, 1f, 0f, 1f, true);
        m.Mix(o, 4800);
        // Rising: no sample above the peak times the gain the ramp allows by then.
        for (int i = 0; i < 4800; i++)
        {
            float g = MathF.Min(1f, (i + 1) * m.MaxGainStep);
            Assert.True(MathF.Abs(o[2 * i]) <= AmbienceSynth.Peak * g + 1e-4f && MathF.Abs(o[2 * i + 1]) <= AmbienceSynth.Peak * g + 1e-4f, $"sample {i}");
        }
        Assert.True(o.Skip(4000).Any(v => MathF.Abs(v) > 0.01f), "heard once up");
        m.Stop(ch);
        m.Mix(o, 4800);
        for (int i = 0; i < 4800; i++)
        {
            float g = MathF.Max(0f, 1f - i * m.MaxGainStep);
            Assert.True(MathF.Abs(o[2 * i]) <= AmbienceSynth.Peak * g + 1e-4f, $"sample {i} after the stop");
        }
        Assert.Equal(0, m.VoiceCount);
    }
}
