namespace Gloop.Game.Content;

/// <summary>Measures of a sound that loudness does not give: how many sharp transients it has in its high band
/// (clicks and pops as the ear picks them out) and its level over time. Mono at 48 kHz. Used to check the grain
/// sounds and by the contact sheets' sound figures.</summary>
public static class SoundMeasure
{
    /// <summary>Sharp transients a second above <paramref name="aboveHz"/>: 1 ms frames of the high-passed sound
    /// whose energy jumps at least 8 times (9 dB) over the mean of the 10 ms before and whose level is above
    /// <paramref name="floor"/> (RMS); a transient counts once (the next may come 3 ms later).</summary>
    public static double TransientsPerSecond(ReadOnlySpan<float> s, double aboveHz = 2000, double floor = 0.003)
    {
        if (s.Length == 0) return 0;
        var hp1 = Synth.Biquad.HighPass(aboveHz);
        var hp2 = Synth.Biquad.HighPass(aboveHz);
        const int frame = 48;
        int frames = s.Length / frame;
        var e = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            double sum = 0;
            for (int i = f * frame; i < (f + 1) * frame; i++) { double y = hp2.Process(hp1.Process(s[i])); sum += y * y; }
            e[f] = sum / frame;
        }
        int count = 0, quietUntil = 0;
        double floorE = floor * floor;
        for (int f = 10; f < frames; f++)
        {
            if (f < quietUntil) continue;
            double before = 0;
            for (int k = f - 10; k < f; k++) before += e[k];
            before /= 10;
            if (e[f] > floorE && e[f] > 8 * before) { count++; quietUntil = f + 3; }
        }
        return count / (s.Length / 48000.0);
    }

    /// <summary>RMS level in dB of full scale (−∞ for silence).</summary>
    public static double RmsDb(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return s.Length == 0 || sum == 0 ? double.NegativeInfinity : 10 * Math.Log10(sum / s.Length);
    }
}
