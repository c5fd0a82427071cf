using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Content;

/// <summary>The movement sounds made of grains: their density bounds, peaks with five fingers, sharp transients,
/// the curve from finger speed to sound, and that nothing repeats.</summary>
public class GrainSynthTests
{
    const int Rate = 48000;
    const float FiveFingers = 5 * SlimeSounds.FastSpeed;

    public static TheoryData<int> Families()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < SlimeSounds.MovementNames.Length; i++) d.Add(i);
        return d;
    }

    static GrainSynth Synth(int family, int seed = 1) => new(SlimeSounds.MovementRecipes[family], seed);

    static float[] Render(GrainSynth g, float speed, double seconds)
    {
        g.Speed = speed;
        var s = new float[(int)(seconds * Rate)];
        for (int at = 0; at < s.Length; at += 480) g.Render(s.AsSpan(at, Math.Min(480, s.Length - at)), Math.Min(480, s.Length - at), Rate);
        return s;
    }

    /// <summary>Grains started a second at a steady speed (after the drive settled).</summary>
    static double Density(int family, float speed)
    {
        var g = Synth(family);
        Render(g, speed, 0.5);
        long before = g.Started;
        Render(g, speed, 4);
        return (g.Started - before) / 4.0;
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Density_grows_with_speed_and_stays_bounded_however_many_fingers(int family)
    {
        var r = SlimeSounds.MovementRecipes[family];
        double slow = Density(family, SlimeSounds.SlowSpeed), fast = Density(family, SlimeSounds.FastSpeed), five = Density(family, FiveFingers);
        Assert.True(fast > 1.5 * slow, $"slow {slow:F0}/s, fast {fast:F0}/s");
        // The drive saturates: five fingers make no more grains than the recipe's top rates allow.
        double top = r.ClickRate1 + r.ClusterRate1 * r.ClusterMax + r.BloopRate1 + r.PopRate1;
        Assert.True(five <= 1.3 * top, $"five fingers {five:F0}/s, the recipe's top {top:F0}/s");
        Assert.True(five <= 1.2 * Density(family, GrainSynth.FullSpeed), $"five fingers {five:F0}/s beyond full speed");
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Five_fast_fingers_never_clip(int family)
    {
        var s = Render(Synth(family), FiveFingers, 5);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.True(s.Max(MathF.Abs) <= GrainSynth.Peak, $"peak {s.Max(MathF.Abs)}");
        Assert.True(Loudness.Db(Loudness.TruePeak(s.AsSpan(0, Rate))) <= SlimeSounds.CeilingDbtp + 0.3);
    }

    [Fact]
    public void Five_fingers_with_their_touch_sounds_in_the_mixer_stay_under_the_ceiling()
    {
        var mixer = new SoundMixer(Rate);
        var move = new object();
        var grains = Synth(SlimeSounds.WetSquish);
        grains.Speed = FiveFingers;
        mixer.Play(move, new AudioClip("move", grains), 1f, 0f, 1f, true);
        var touch = SlimeSounds.Create(SlimeSounds.TouchStartName);
        var pop = SlimeSounds.Create(SlimeSounds.PopName);
        var o = new float[2 * Rate * 2];
        for (int k = 0; k < 20; k++)
        {
            // Presses, pops and bubbles on top of the movement, every 0.1 s, at five places.
            var ch = new object();
            mixer.PlayOneShot(ch, touch, 1f, -1f + k % 5 * 0.5f, 1f, 1f);
            mixer.PlayOneShot(ch, pop, 1f, 1f - k % 5 * 0.5f, 1f, 1f);
            mixer.Mix(o.AsSpan(k * 2 * 4800, 2 * 4800), 4800);
        }
        Assert.All(o, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= OutputLimiter.Ceiling));
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void A_fast_drag_has_at_least_fifteen_sharp_transients_a_second_above_2_kHz(int family)
    {
        var s = SlimeSounds.RenderMovement(family, SlimeSounds.FastSpeed, 4);
        double t = SoundMeasure.TransientsPerSecond(s);
        Assert.True(t >= 15, $"{SlimeSounds.MovementNames[family]}: {t:F1} a second");
    }

    /// <summary>Loudness of a drag as the channel plays it: the grains at the speed, times the gain of the
    /// volume the movement rule gives at that speed (0.08 slow, 0.9 fast, as measured in the app).</summary>
    static double Heard(int family, float speed, float volume)
    {
        var g = Synth(family);
        Render(g, speed, 0.3);
        var s = Render(g, speed, 6);
        float gain = g.GainOf(volume);
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return Loudness.Integrated(s);
    }

    /// <summary>Brightness: the energy above 2 kHz over the energy below it.</summary>
    static double Brightness(float[] s)
    {
        var hp = Gloop.Game.Content.Synth.Biquad.HighPass(2000);
        var lp = Gloop.Game.Content.Synth.Biquad.LowPass(2000);
        double hi = 0, lo = 0;
        foreach (var v in s) { double h = hp.Process(v), l = lp.Process(v); hi += h * h; lo += l * l; }
        return hi / lo;
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Speed_drives_level_and_brightness_on_a_gentle_curve(int family)
    {
        double slow = Heard(family, SlimeSounds.SlowSpeed, 0.08f), fast = Heard(family, SlimeSounds.FastSpeed, 0.9f);
        Assert.True(fast - slow <= 10, $"slow {slow:F1} LUFS, fast {fast:F1} LUFS");
        Assert.True(slow > -40, $"a slow drag is clearly audible ({slow:F1} LUFS)");
        // Louder the faster, step by step within the sparse grains' spread of 1 LU (with the volume the movement rule gives at each speed, about 0.4 a unit).
        float[] speeds = { 0.1f, 0.22f, 0.5f, 1f, 2.2f };
        var levels = speeds.Select(v => Heard(family, v, MathF.Min(1f, 0.4f * v))).ToArray();
        for (int i = 1; i < levels.Length; i++) Assert.True(levels[i] > levels[i - 1] - 1, string.Join(", ", levels.Select(l => l.ToString("F1"))));
        Assert.True(levels[^1] - levels[0] >= 3, "speed changes the level: " + string.Join(", ", levels.Select(l => l.ToString("F1"))));
        double bSlow = Brightness(Render(Synth(family), SlimeSounds.SlowSpeed, 4)), bFast = Brightness(Render(Synth(family), SlimeSounds.FastSpeed, 4));
        Assert.True(bFast > bSlow * 1.1, $"brightness slow {bSlow:F3}, fast {bFast:F3}");
    }

    [Fact]
    public void The_curve_from_speed_to_drive_is_concave_and_saturates()
    {
        Assert.Equal(0f, GrainSynth.DriveOf(0));
        Assert.Equal(1f, GrainSynth.DriveOf(GrainSynth.FullSpeed), 4);
        Assert.Equal(1f, GrainSynth.DriveOf(100));
        // A tenth of the speed keeps more than a quarter of the drive; equal steps of speed add less and less.
        Assert.InRange(GrainSynth.DriveOf(SlimeSounds.SlowSpeed), 0.25f, 0.4f);
        float last = float.MaxValue;
        for (float v = 0; v < 2; v += 0.5f)
        {
            float step = GrainSynth.DriveOf(v + 0.5f) - GrainSynth.DriveOf(v);
            Assert.True(step > 0 && step < last, $"from {v}: {step}");
            last = step;
        }
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void The_sound_never_repeats_and_a_new_press_draws_new_grains(int family)
    {
        var g = Synth(family);
        var s = Render(g, SlimeSounds.FastSpeed, 8);
        // The 5 ms envelope's autocorrelation at every lag from 0.2 s to 4 s stays low: no loop comes round again.
        int w = 240, n = s.Length / w;
        var env = new double[n];
        for (int k = 0; k < n; k++) { double e = 0; for (int i = k * w; i < (k + 1) * w; i++) e += s[i] * s[i]; env[k] = Math.Sqrt(e / w); }
        double mean = env.Average();
        for (int k = 0; k < n; k++) env[k] -= mean;
        double zero = env.Sum(v => v * v);
        double worst = 0;
        for (int lag = 40; lag <= 800; lag++)
        {
            double c = 0;
            for (int k = 0; k + lag < n; k++) c += env[k] * env[k + lag];
            worst = Math.Max(worst, c / zero * n / (n - lag));
        }
        Assert.True(worst < 0.3, $"the envelope comes back with correlation {worst:F2}");

        g.Restart();
        var again = Render(g, SlimeSounds.FastSpeed, 0.5);
        Assert.NotEqual(s.Take(again.Length), again);
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void A_slime_at_rest_is_silent(int family)
    {
        var g = Synth(family);
        Render(g, SlimeSounds.FastSpeed, 0.5);
        var s = Render(g, 0, 2);
        Assert.True(SoundMeasure.RmsDb(s.AsSpan(Rate)) < -80, $"{SoundMeasure.RmsDb(s.AsSpan(Rate)):F1} dB after a second at rest");
    }
}
