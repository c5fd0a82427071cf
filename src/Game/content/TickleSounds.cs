using System.Runtime.CompilerServices;
using static Gloop.Game.Content.Synth;

namespace Gloop.Game.Content;

/// <summary>The tickle slimes' sounds, mono at 48 kHz: for each voice a loop played while a finger presses the
/// jelly (a bed of wet noise with jelly wobbles at the voice's pitch, seamless) and a release sound played once
/// when the last finger lifts (a springy "bloop" gliding from the voice's pitch). Pure functions of the voice.</summary>
public static class TickleSounds
{
    /// <summary>One voice: pitch of its wobbles (Hz), how fast they come (per second), how wet and how long the
    /// release is, and the glide of the release (ratio of end to start pitch).</summary>
    public sealed record Voice(string Name, double Pitch, double Rate, double Wetness, double ReleaseLength, double Glide, int Seed);

    public static IReadOnlyList<Voice> Voices { get; } = new Voice[]
    {
        new("Strawberry", 190, 3.2, 0.45, 0.42, 0.55, 11),
        new("Lime", 320, 5.0, 0.25, 0.22, 0.8, 12),
        new("Lemon", 420, 4.2, 0.3, 0.3, 1.6, 13),
        new("Cherry", 260, 3.6, 0.5, 0.38, 0.6, 14),
        new("Blue", 150, 2.6, 0.7, 0.5, 0.5, 15),
        new("Caramel", 120, 3.0, 0.55, 0.45, 0.7, 16),
        new("Grape", 360, 5.6, 0.35, 0.26, 0.75, 17),
        new("Marshmallow", 230, 2.2, 0.6, 0.55, 1.3, 18),
    };

    public static string LoopName(Voice v) => "Tickle " + v.Name + " Loop";
    public static string ReleaseName(Voice v) => "Tickle " + v.Name + " Release";

    /// <summary>Every clip name, two per voice.</summary>
    public static IEnumerable<string> AllNames => Voices.SelectMany(v => new[] { LoopName(v), ReleaseName(v) });

    public static AudioClip Loop(Voice v) => new(LoopName(v), LoopSamples(v), 1, Rate);
    public static AudioClip Release(Voice v) => new(ReleaseName(v), ReleaseSamples(v), 1, Rate);

    /// <summary>The clip for a name of <see cref="AllNames"/>.</summary>
    public static AudioClip Create(string name)
    {
        foreach (var v in Voices)
        {
            if (name == LoopName(v)) return Loop(v);
            if (name == ReleaseName(v)) return Release(v);
        }
        throw new ArgumentException($"No tickle sound named '{name}'", nameof(name));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LoopSamples(Voice v)
    {
        var rng = new SeededRandom(v.Seed * 7919);
        const double seconds = 2.0;
        int n = Samples(seconds), x = Samples(0.2);
        // Wet bed: pink noise band-passed around a slowly moving centre.
        var body = new double[n + x];
        var pink = new Pink();
        var svf = new Svf();
        for (int i = 0; i < body.Length; i++)
        {
            double t = (double)i / Rate;
            double centre = 500 + 350 * v.Wetness + 200 * Math.Sin(2 * Math.PI * 0.8 * t);
            body[i] = svf.BandPass(pink.Next(ref rng), centre, 1.6) * (0.25 + 0.35 * v.Wetness);
        }
        var loop = FoldLoop(body, n);
        // Jelly wobbles: a short boing at the voice's pitch, settling from above, with vibrato.
        double at = rng.Range(0.02f, 0.06f);
        while (at < seconds)
        {
            double len = rng.Range(0.18f, 0.34f);
            int m = Samples(len);
            var g = new double[m];
            double f0 = v.Pitch * rng.Range(0.85f, 1.2f), phase = 0, wob = rng.Range(8f, 13f);
            for (int i = 0; i < m; i++)
            {
                double t = (double)i / Rate;
                double f = f0 * (1 + 0.4 * Math.Exp(-t / 0.05)) * (1 + 0.06 * Math.Sin(2 * Math.PI * wob * t));
                phase += 2 * Math.PI * f / Rate;
                g[i] = (Math.Sin(phase) + 0.3 * Math.Sin(2 * phase)) * AttackDecay(t, 0.008, len * 0.3) * (1 - t / len);
            }
            AddWrapped(loop, Samples(at), g, rng.Range(0.5f, 0.85f));
            at += 1.0 / v.Rate * rng.Range(0.7f, 1.3f);
        }
        FilterLoop(loop, Biquad.LowPass(7000, 0.6));
        return FinishLoop(loop, 0.12, 0.8);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ReleaseSamples(Voice v)
    {
        var rng = new SeededRandom(v.Seed * 104729);
        int n = Samples(v.ReleaseLength);
        var s = new double[n];
        double phase = 0;
        var svf = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate, k = t / v.ReleaseLength;
            // The pitch glides to Glide × start and wobbles as the jelly springs back.
            double f = v.Pitch * 1.6 * Math.Pow(v.Glide, Math.Min(1, k * 1.5)) * (1 + 0.08 * Math.Sin(2 * Math.PI * 11 * t) * Math.Exp(-t / 0.15));
            phase += 2 * Math.PI * f / Rate;
            double tone = Math.Sin(phase) + 0.35 * Math.Sin(2 * phase) + 0.1 * Math.Sin(3 * phase);
            double wet = svf.BandPass(White(ref rng), f * 3, 3) * v.Wetness * 1.5;
            s[i] = (tone + wet) * AttackDecay(t, 0.006, v.ReleaseLength * 0.28);
        }
        return FinishOneShot(s, 0.8);
    }
}
